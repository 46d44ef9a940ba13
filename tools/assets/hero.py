"""The ember-blade hero: a hooded swordsman, 1.8 units (58 px) tall, with an ember scarf."""
import math

from px import Layer, save_sheet, silhouette, col, mix, fade, tint
from puppet import Figure, Pose, draw


W, H, OX, OY = 96, 112, 48, 16

HERO = Figure(
    hood=True, scarf=True, cape_len=22, chest_w=12, hip_w=9, torso=14, neck=2, weapon="sword", weapon_len=22, eye="ember5",
    colors={"torso": "slate3", "torso_hi": "slate4", "torso_sh": "slate2", "hood": "slate2", "hood_hi": "slate4",
            "cape": "blue2", "cape_hi": "blue3", "face": "night", "arm": "slate3", "arm_b": "slate2", "leg": "slate2",
            "leg_b": "slate1", "hand": "skin2"},
)


def frame(pose, extra=None, under=None):
    lay = Layer(W, H, OX, OY)
    if under:
        under(lay)
    draw(HERO, pose, lay)
    if extra:
        extra(lay)
    return lay.img


def idle(i, n=6):
    t = i / n * 2 * math.pi
    b = math.sin(t)
    return Pose(hip=(0, 25.5 + 0.5 * b), lean=3, thigh_f=8, shin_f=2, thigh_b=-8, shin_b=-4,
                arm_f=10 + b, fore_f=55, arm_b=-10, fore_b=5, weapon=165, cape=0.1, wave=t)


def run(i, n=8):
    t = i / n * 2 * math.pi
    s = math.sin(t)
    c = math.cos(t)
    bob = abs(math.cos(t)) * 1.5
    return Pose(hip=(0, 24 + bob), lean=14,
                thigh_f=30 * s, shin_f=30 * s - 20 - 25 * max(0, -c),
                thigh_b=-30 * s, shin_b=-30 * s - 20 - 25 * max(0, c),
                arm_f=-25 * s + 20, fore_f=-25 * s + 70, arm_b=25 * s, fore_b=25 * s + 30,
                weapon=115, cape=0.7, wave=t * 2)


def jump(k):
    # rise, rise (tucked), apex, fall
    return [
        Pose(hip=(0, 27), lean=6, thigh_f=35, shin_f=-10, thigh_b=-5, shin_b=-25, arm_f=60, fore_f=110,
             arm_b=-40, fore_b=-20, weapon=150, cape=0.5, wave=0.5),
        Pose(hip=(0, 28), lean=10, thigh_f=60, shin_f=0, thigh_b=20, shin_b=-30, arm_f=70, fore_f=120,
             arm_b=-50, fore_b=-30, weapon=160, cape=0.3, wave=1.5),
        Pose(hip=(0, 28), lean=8, thigh_f=45, shin_f=-5, thigh_b=10, shin_b=-20, arm_f=80, fore_f=100,
             arm_b=-70, fore_b=-50, weapon=140, cape=0.1, wave=2.5),
        Pose(hip=(0, 27), lean=2, thigh_f=20, shin_f=-10, thigh_b=-15, shin_b=-30, arm_f=100, fore_f=130,
             arm_b=-90, fore_b=-80, weapon=150, cape=-0.2, wave=3.5),
    ][k]


def side_attack(k, rising=False):
    """Wind-up, strike, follow-through, recover. The rising variant sweeps upward."""
    if not rising:
        arms = [(-40, 150, 200), (40, 80, 110), (90, 95, 70), (40, 60, 120)]
    else:
        arms = [(20, -10, 20), (70, 90, 100), (130, 150, 150), (60, 80, 130)]
    a, f, w = arms[k]
    lean = [0, 18, 22, 10][k]
    step = [0, 8, 10, 4][k]
    return Pose(hip=(-step * 0.4, 24 - [0, 2, 2.5, 1][k]), lean=lean, thigh_f=20 + step * 2, shin_f=step, thigh_b=-25 - step,
                shin_b=-30 - step, arm_f=a, fore_f=f, arm_b=-30, fore_b=-10, weapon=w, cape=0.4 + 0.1 * k,
                wave=k, weapon_glow=1 if k in (1, 2) else 0)


def up_attack(k):
    arms = [(60, 30, 60), (170, 175, 180), (175, 190, 200), (120, 150, 170)][k]
    return Pose(hip=(0, 25 + [0, 1.5, 1.5, 0.5][k]), lean=[4, -6, -8, 0][k], head=[0, -8, -10, 0][k], thigh_f=10,
                shin_f=0, thigh_b=-12, shin_b=-20, arm_f=arms[0], fore_f=arms[1], arm_b=-30, fore_b=-20,
                weapon=arms[2], cape=0.2, wave=k, weapon_glow=1 if k in (1, 2) else 0)


def down_attack(k):
    arms = [(150, 170, 180), (40, 20, 0), (20, 0, -10), (60, 50, 40)][k]
    return Pose(hip=(0, 28), lean=[0, 25, 30, 10][k], head=[0, 10, 12, 0][k], thigh_f=55, shin_f=-10, thigh_b=30,
                shin_b=-20, arm_f=arms[0], fore_f=arms[1], arm_b=-60, fore_b=-40, weapon=arms[2], cape=-0.4,
                wave=k, weapon_glow=1 if k in (1, 2) else 0)


def hurt(k):
    return Pose(hip=(2 + k, 24), lean=-18 - 6 * k, head=-10, thigh_f=10, shin_f=-5, thigh_b=-20, shin_b=-30,
                arm_f=-30, fore_f=10, arm_b=-60, fore_b=-30, weapon=200, cape=0.6, wave=k, eyes_closed=True)


def die(k):
    # stagger, knees, slump, fall, lie, lie (ember dims)
    if k == 0:
        return Pose(hip=(2, 24), lean=-20, head=-10, thigh_f=10, shin_f=-5, thigh_b=-20, shin_b=-30, arm_f=-40,
                    fore_f=0, arm_b=-60, fore_b=-40, weapon=210, cape=0.5, eyes_closed=True)
    if k == 1:
        return Pose(hip=(2, 16), lean=15, head=15, thigh_f=80, shin_f=-10, thigh_b=60, shin_b=-20, arm_f=10,
                    fore_f=20, arm_b=-10, fore_b=0, weapon=40, cape=0.1, eyes_closed=True)
    if k == 2:
        return Pose(hip=(2, 12), lean=40, head=20, thigh_f=90, shin_f=-5, thigh_b=80, shin_b=-10, arm_f=40,
                    fore_f=60, arm_b=20, fore_b=40, weapon=70, cape=0.0, eyes_closed=True)
    return None  # lying frames are drawn rotated


def lying(k):
    """The fallen figure: drawn upright, then turned onto its back."""
    from PIL import Image
    pose = Pose(hip=(0, 26), lean=0, thigh_f=5, shin_f=0, thigh_b=-5, shin_b=-5, arm_f=20, fore_f=30, arm_b=-20,
                fore_b=-10, weapon=150, cape=0, eyes_closed=True, weapon_glow=0)
    lay = Layer(W, H, OX, OY + 10)
    draw(HERO, pose, lay)
    img = lay.img.rotate(-80 if k == 0 else -90, resample=Image.NEAREST, center=(OX, H - 1 - OY - 10))
    # settle the lowest opaque row on the ground line
    import numpy as np
    a = np.array(img)
    rows = np.where(a[:, :, 3].max(axis=1) > 0)[0]
    shift = (H - 1 - OY) - rows.max()
    cols = np.where(a[:, :, 3].max(axis=0) > 0)[0]
    dx = OX - (cols.min() + cols.max()) // 2
    out = Image.new("RGBA", img.size, (0, 0, 0, 0))
    out.alpha_composite(img.transform(img.size, Image.AFFINE, (1, 0, -dx, 0, 1, -int(shift)), resample=Image.NEAREST))
    if k >= 2:
        out = tint(out, "slate1", 0.25 * (k - 1))
    return out


def wall_slide(k):
    # the wall is in front, where the wall probe is: the front hand and foot drag along it
    return Pose(hip=(2, 26), lean=-4, head=-8, thigh_f=55, shin_f=35, thigh_b=15, shin_b=-10, arm_f=85 + k * 3,
                fore_f=100 + k * 3, arm_b=-30, fore_b=-15, weapon=-25, cape=-0.5 + 0.1 * k, wave=k * 2)


def wall_sparks(k):
    def draw_(lay):
        from px import limb
        for i, (y, l) in enumerate(((44, 3), (38, 2), (20, 3), (14, 2))):
            yy = y + (k * 3 + i * 2) % 5
            limb(lay, [(-12, yy), (-12 + 1, yy + l)], 1, "ember5" if i % 2 == 0 else "ember3", outline=None)
    return draw_


def dash(k):
    return Pose(hip=(0, 22), lean=45 + k * 3, head=-20, thigh_f=70, shin_f=20, thigh_b=-40, shin_b=-60, arm_f=-60,
                fore_f=-70, arm_b=-70, fore_b=-60, weapon=270 - 5 * k, cape=1.0, wave=k * 3, weapon_glow=1)


def dash_streaks(lay):
    from px import limb
    for y, l in ((30, 14), (22, 10), (38, 8)):
        limb(lay, [(14, y), (14 + l, y)], 1, "ember4", outline=None)


def build_frames():
    frames = []
    for i in range(6):
        frames.append((f"idle_{i}", frame(idle(i))))
    for i in range(8):
        frames.append((f"run_{i}", frame(run(i))))
    for k in range(4):
        frames.append((f"jump_{k}", frame(jump(k))))
    for k in range(4):
        frames.append((f"attack_{k}", frame(side_attack(k))))
    for k in range(4):
        frames.append((f"rightAttack_{k}", frame(side_attack(k, rising=True))))
    for k in range(4):
        frames.append((f"upAttack_{k}", frame(up_attack(k))))
    for k in range(4):
        frames.append((f"downAttack_{k}", frame(down_attack(k))))
    for k in range(2):
        frames.append((f"hurt_{k}", frame(hurt(k))))
    for k in range(3):
        frames.append((f"die_{k}", frame(die(k))))
    for k in range(3):
        frames.append((f"die_{k + 3}", lying(k)))
    for k in range(2):
        frames.append((f"wallSlide_{k}", frame(wall_slide(k), extra=wall_sparks(k))))
    for k in range(2):
        frames.append((f"dash_{k}", frame(dash(k), extra=dash_streaks)))
    return frames


_pivot = None


def pivot():
    """The sheet's pivot: the idle pose's feet."""
    global _pivot
    if _pivot is None:
        from px import feet_pivot
        _pivot = feet_pivot(frame(idle(0)), OX / W)
    return _pivot


def build():
    frames = build_frames()
    p = pivot()
    save_sheet(frames, "sprites/hero/hero.png", p, cols=8)

    # afterimages: pale ember silhouettes of the poses a dash shows
    ghosts = []
    byname = dict(frames)
    for name in ("dash_0", "dash_1", "run_2", "run_6", "jump_2", "attack_1"):
        ghosts.append((name, silhouette(byname[name], mix("ember6", "ember4", 0.35))))
    save_sheet(ghosts, "sprites/hero/hero_afterimage.png", p, cols=6)
    # every frame as a white silhouette, same layout and names: afterimages that follow the pose, or a flash
    save_sheet([(n, silhouette(im, "white")) for n, im in frames], "sprites/hero/hero_white.png", p, cols=8)
    return frames
