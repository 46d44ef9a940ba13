"""Enemies drawn with the jointed figure: the ash ghoul (patrol, melee), the cinder caster (ranged),
the flame brute (state-machine enemy) and the cinder warden (arena boss)."""
import math

import numpy as np
from PIL import Image

from px import Layer, save_sheet, tint, silhouette, fade, col, disc, limb, poly, mix
from puppet import Figure, Pose, draw
import fx


def render(fig, pose, w, h, ox, oy, under=None, over=None):
    lay = Layer(w, h, ox, oy)
    if under:
        under(lay)
    draw(fig, pose, lay)
    if over:
        over(lay)
    return lay.img


def dissolve(img, t, seed=1):
    """Break a picture into embers: pixels vanish by a noise threshold, edges glow."""
    a = np.array(img).copy()
    h, w = a.shape[:2]
    n = fx.noise(w, h, seed, 4)
    m = a[:, :, 3] > 0
    gone = n < t
    edge = (n < t + 0.12) & ~gone & m
    a[gone] = 0
    a[edge] = col("ember4")
    # embers drift up
    out = Image.fromarray(a)
    return out


# --- ash ghoul: hunched, horned, with a cleaver --------------------------------------------------

GHOUL = Figure(thigh=11, shin=11, upper=10, fore=10, torso=15, head_r=5, leg_w=5, arm_w=5, hip_w=9, chest_w=14,
               horns=True, weapon="cleaver", weapon_len=14, eye="ember4", face=True, belt=False, tail=False,
               colors={"skin": "slate4", "torso": "slate4", "torso_hi": "slate5", "torso_sh": "slate2",
                       "arm": "slate4", "arm_b": "slate3", "leg": "slate3", "leg_b": "slate2", "hand": "slate5",
                       "boot": "slate1", "horn": "bone2"})
GW, GH, GOX, GOY = 96, 80, 48, 12


def ghoul_walk(i, n=6):
    t = i / n * 2 * math.pi
    s = math.sin(t)
    return Pose(hip=(0, 21 + abs(math.cos(t))), lean=32, head=-20, thigh_f=25 * s, shin_f=25 * s - 15,
                thigh_b=-25 * s, shin_b=-25 * s - 15, arm_f=20 - 20 * s, fore_f=50 - 10 * s, arm_b=10 + 20 * s,
                fore_b=30, weapon=110 - 20 * s, wave=t)


def ghoul_attack(k):
    a = [(170, 200, 210), (150, 170, 190), (60, 40, 20), (30, 30, 60)][k]
    return Pose(hip=(-[0, 0, 4, 3][k], 21), lean=[15, 10, 45, 38][k], head=-20, thigh_f=20, shin_f=0, thigh_b=-25,
                shin_b=-30, arm_f=a[0], fore_f=a[1], arm_b=-20, fore_b=0, weapon=a[2])


def ghoul_hurt(k):
    return Pose(hip=(2 + k, 21), lean=5, head=-35, thigh_f=10, shin_f=0, thigh_b=-15, shin_b=-25, arm_f=-30,
                fore_f=-10, arm_b=-40, fore_b=-20, weapon=200, eyes_closed=True)


def ghoul_idle(i, n=4):
    t = i / n * 2 * math.pi
    return Pose(hip=(0, 21 + 0.6 * math.sin(t)), lean=30, head=-18, thigh_f=12, shin_f=-5, thigh_b=-12, shin_b=-20,
                arm_f=20 + 3 * math.sin(t), fore_f=40, arm_b=5, fore_b=20, weapon=120)


def ghoul():
    frames = []
    for i in range(4):
        frames.append((f"idle_{i}", render(GHOUL, ghoul_idle(i), GW, GH, GOX, GOY)))
    for i in range(6):
        frames.append((f"move_{i}", render(GHOUL, ghoul_walk(i), GW, GH, GOX, GOY)))
    for k in range(4):
        frames.append((f"attack_{k}", render(GHOUL, ghoul_attack(k), GW, GH, GOX, GOY)))
    for k in range(2):
        frames.append((f"hurt_{k}", render(GHOUL, ghoul_hurt(k), GW, GH, GOX, GOY)))
    save_sheet(frames, "sprites/enemies/ghoul.png", (GOX / GW, GOY / GH), cols=8, stand=True)


# --- cinder caster: robed, hooded, with an ember staff ----------------------------------------

CASTER = Figure(thigh=12, shin=12, upper=9, fore=9, torso=18, head_r=5, leg_w=5, arm_w=4, hip_w=12, chest_w=12,
                hood=True, cape_len=28, weapon="staff", weapon_len=34, eye="ember5", belt=True, skirt=20,
                colors={"torso": "ember1", "torso_hi": "ember2", "torso_sh": "ember0", "hood": "ember0",
                        "hood_hi": "ember1", "cape": "slate1", "cape_hi": "slate2", "arm": "ember1", "arm_b": "ember0",
                        "leg": "slate1", "leg_b": "slate0", "hand": "bone2", "face": "night", "belt": "gold0"})
CW, CH, COX, COY = 80, 88, 40, 12


def caster_pose(i, kind):
    if kind == "idle":
        t = i / 4 * 2 * math.pi
        return Pose(hip=(0, 25 + 0.6 * math.sin(t)), lean=2, thigh_f=6, shin_f=0, thigh_b=-6, shin_b=-4, arm_f=30,
                    fore_f=60, arm_b=-10, fore_b=10, weapon=175, wave=t, weapon_glow=0.6 if i % 2 else 0)
    if kind == "shoot":
        a = [(40, 80, 170, 0), (90, 120, 150, 1), (100, 95, 100, 1), (60, 80, 160, 0)][i]
        return Pose(hip=(0, 25), lean=[0, -4, 8, 2][i], thigh_f=10, shin_f=0, thigh_b=-10, shin_b=-8, arm_f=a[0],
                    fore_f=a[1], arm_b=-20, fore_b=20, weapon=a[2], wave=i, weapon_glow=a[3])
    # jump: crouch, leap, fall
    return [Pose(hip=(0, 19), lean=15, thigh_f=60, shin_f=-20, thigh_b=40, shin_b=-40, arm_f=20, fore_f=50,
                 arm_b=-30, fore_b=0, weapon=160, cape=-0.2),
            Pose(hip=(0, 27), lean=5, thigh_f=30, shin_f=-10, thigh_b=-10, shin_b=-30, arm_f=90, fore_f=120,
                 arm_b=-60, fore_b=-40, weapon=170, cape=-0.4, wave=1),
            Pose(hip=(0, 26), lean=0, thigh_f=15, shin_f=0, thigh_b=-5, shin_b=-15, arm_f=60, fore_f=90, arm_b=-80,
                 fore_b=-60, weapon=170, cape=0.3, wave=2)][i]


def caster():
    frames = []
    for kind, n in (("idle", 4), ("shoot", 4), ("jump", 3)):
        for i in range(n):
            frames.append((f"{kind}_{i}", render(CASTER, caster_pose(i, kind), CW, CH, COX, COY)))
    hurt = caster_pose(0, "idle")
    hurt.lean, hurt.head, hurt.eyes_closed, hurt.hip = -12, -15, True, (2, 25)
    frames.append(("hurt_0", render(CASTER, hurt, CW, CH, COX, COY)))
    save_sheet(frames, "sprites/enemies/caster.png", (COX / CW, COY / CH), cols=8, stand=True)


# --- flame brute: the state-machine enemy, bulky with a burning mane --------------------------

BRUTE = Figure(thigh=15, shin=14, upper=14, fore=13, torso=22, head_r=7, leg_w=8, arm_w=7, hip_w=16, chest_w=22,
               horns=True, weapon=None, eye="ember6", belt=True, tail=True,
               colors={"skin": "ember1", "torso": "slate2", "torso_hi": "slate3", "torso_sh": "slate0",
                       "arm": "slate2", "arm_b": "slate1", "leg": "slate2", "leg_b": "slate1", "hand": "ember3",
                       "boot": "slate0", "horn": "bone2", "belt": "ember1"})
BW, BH, BOX, BOY = 128, 112, 64, 12


def mane(lay, pose, flick):
    # fire licking up from the shoulders
    h = pose.hip
    ax = -math.sin(math.radians(pose.lean))
    sh = (h[0] + ax * 22, h[1] + 22 * math.cos(math.radians(pose.lean)))
    for j in range(5):
        x = sh[0] + 4 - j * 3
        hgt = 8 + ((j * 5 + flick) % 7)
        poly(lay, [(x - 3, sh[1] - 2), (x + 3, sh[1] - 2), (x + 1 + (j % 2), sh[1] + hgt)],
             "ember3", outline="ember1", light="ember5")


def brute_pose(i, kind):
    if kind == "idle":
        t = i / 4 * 2 * math.pi
        return Pose(hip=(0, 28 + math.sin(t)), lean=15, head=-10, thigh_f=15, shin_f=-5, thigh_b=-15, shin_b=-15,
                    arm_f=15, fore_f=30, arm_b=-5, fore_b=15, wave=t)
    if kind in ("run", "chase"):
        n = 6
        t = i / n * 2 * math.pi
        s = math.sin(t)
        amp = 28 if kind == "run" else 40
        return Pose(hip=(0, 27 + abs(math.cos(t)) * 2), lean=20 if kind == "run" else 32, head=-15,
                    thigh_f=amp * s, shin_f=amp * s - 25, thigh_b=-amp * s, shin_b=-amp * s - 25,
                    arm_f=-amp * s * 0.8 + 10, fore_f=-amp * s * 0.8 + 50, arm_b=amp * s * 0.8, fore_b=amp * s + 30,
                    wave=t * 2)
    if kind == "attack":
        a = [(170, 200), (160, 190), (80, 70), (95, 90), (40, 60)][i]
        return Pose(hip=(-[0, 0, 4, 5, 2][i], 27), lean=[0, -5, 30, 35, 15][i], head=-10, thigh_f=25, shin_f=5,
                    thigh_b=-25, shin_b=-35, arm_f=a[0], fore_f=a[1], arm_b=[150, 140, 60, 70, 20][i],
                    fore_b=[180, 170, 80, 80, 40][i], wave=i)
    # jump: crouch, up, peak, slam
    return [Pose(hip=(0, 20), lean=30, thigh_f=70, shin_f=-20, thigh_b=50, shin_b=-40, arm_f=-20, fore_f=0,
                 arm_b=-30, fore_b=-10),
            Pose(hip=(0, 30), lean=10, thigh_f=20, shin_f=-10, thigh_b=-20, shin_b=-40, arm_f=160, fore_f=170,
                 arm_b=150, fore_b=170, wave=1),
            Pose(hip=(0, 30), lean=20, thigh_f=60, shin_f=0, thigh_b=40, shin_b=-20, arm_f=170, fore_f=200,
                 arm_b=160, fore_b=190, wave=2),
            Pose(hip=(0, 22), lean=35, thigh_f=50, shin_f=-10, thigh_b=-10, shin_b=-50, arm_f=60, fore_f=40,
                 arm_b=50, fore_b=30, wave=3)][i]


def brute():
    frames = []
    for kind, n in (("idle", 4), ("run", 6), ("chase", 6), ("attack", 5), ("jump", 4)):
        for i in range(n):
            p = brute_pose(i, kind)
            img = render(BRUTE, p, BW, BH, BOX, BOY, under=lambda l, p=p, i=i: mane(l, p, i * 3))
            if kind == "attack" and i in (2, 3):
                # the fireball fan leaves the hands
                lay = Layer(BW, BH, BOX, BOY)
                lay.img = img
                disc(lay, (-40, 44), 6 - (i - 2) * 2, "ember5", outline="ember2")
                img = lay.img
            frames.append((f"{kind}_{i}", img))
    save_sheet(frames, "sprites/enemies/brute.png", (BOX / BW, BOY / BH), cols=8, stand=True)


# --- cinder warden: the arena boss, an armoured giant with a greatsword ----------------------

WARDEN = Figure(thigh=20, shin=19, upper=15, fore=15, torso=28, neck=3, head_r=8, leg_w=11, arm_w=9, hip_w=18,
                chest_w=26, helm=True, horns=True, cape_len=44, weapon="greatsword", weapon_len=44, eye="ember5",
                pauldron=10, foot=7, core=True,
                colors={"torso": "steel0", "torso_hi": "steel", "torso_sh": "slate1", "helm": "slate3",
                        "helm_hi": "slate5", "arm": "slate3", "arm_b": "slate2", "leg": "slate3", "leg_b": "slate2",
                        "hand": "slate4", "boot": "slate1", "cape": "ember1", "cape_hi": "ember2", "horn": "bone",
                        "belt": "gold0"})
WW, WH, WOX, WOY = 192, 160, 96, 16


def warden_pose(i, kind):
    if kind == "idle":
        t = i / 4 * 2 * math.pi
        return Pose(hip=(0, 39 + 0.8 * math.sin(t)), lean=4, thigh_f=12, shin_f=0, thigh_b=-12, shin_b=-6,
                    arm_f=20, fore_f=60, arm_b=-10, fore_b=10, weapon=175, wave=t, cape=0.1)
    if kind == "walk":
        t = i / 6 * 2 * math.pi
        s = math.sin(t)
        return Pose(hip=(0, 38 + abs(math.cos(t)) * 1.5), lean=8, thigh_f=22 * s, shin_f=22 * s - 12,
                    thigh_b=-22 * s, shin_b=-22 * s - 12, arm_f=25 - 8 * s, fore_f=60, arm_b=8 * s, fore_b=20,
                    weapon=170, wave=t, cape=0.2)
    if kind == "attack":  # overhead cleave
        a = [(160, 200, 220), (175, 210, 230), (80, 80, 95), (50, 40, 40), (30, 40, 90)][i]
        return Pose(hip=(-[0, 0, 8, 10, 6][i], 38 - [0, 0, 3, 4, 2][i]), lean=[-4, -8, 22, 28, 14][i],
                    thigh_f=20 + 10 * (i >= 2), shin_f=5, thigh_b=-25, shin_b=-35, arm_f=a[0], fore_f=a[1],
                    arm_b=-20, fore_b=0, weapon=a[2], wave=i, weapon_glow=1 if i in (2, 3) else 0, cape=0.3)
    if kind == "attack2":  # wide horizontal sweep
        a = [(-30, 20, 300), (-10, 40, 280), (80, 90, 95), (110, 110, 120), (60, 80, 150)][i]
        return Pose(hip=(-[0, 0, 10, 12, 6][i], 37), lean=[-6, -10, 18, 20, 8][i], thigh_f=30, shin_f=5,
                    thigh_b=-30, shin_b=-40, arm_f=a[0], fore_f=a[1], arm_b=-30, fore_b=-10, weapon=a[2], wave=i,
                    weapon_glow=1 if i in (2, 3) else 0, cape=0.5)
    if kind == "shoot":  # thrusts the blade, ember bolt leaves the tip
        a = [(120, 130, 120), (95, 95, 95), (92, 92, 92), (70, 80, 120)][i]
        return Pose(hip=(0, 38), lean=[0, 10, 12, 4][i], thigh_f=20, shin_f=0, thigh_b=-20, shin_b=-25,
                    arm_f=a[0], fore_f=a[1], arm_b=-10, fore_b=10, weapon=a[2], wave=i, weapon_glow=i in (1, 2))
    if kind == "dash":
        return Pose(hip=(0, 33), lean=40, head=-15, thigh_f=60, shin_f=10, thigh_b=-40, shin_b=-60, arm_f=-60,
                    fore_f=-60, arm_b=-70, fore_b=-50, weapon=260, wave=i * 2, cape=1.0, weapon_glow=1)
    if kind == "defence":
        return Pose(hip=(0, 36), lean=6, thigh_f=25, shin_f=0, thigh_b=-25, shin_b=-30, arm_f=70, fore_f=160,
                    arm_b=60, fore_b=150, weapon=180, wave=i, cape=0.1, weapon_glow=i)
    if kind == "second":  # rises in rage, blade ablaze
        a = [(20, 60, 175), (120, 170, 180), (170, 180, 180), (170, 180, 180)][i]
        return Pose(hip=(0, 39), lean=[4, -6, -10, -10][i], head=[0, -15, -20, -20][i], thigh_f=15, shin_f=0,
                    thigh_b=-15, shin_b=-10, arm_f=a[0], fore_f=a[1], arm_b=-40, fore_b=-30, weapon=a[2],
                    wave=i, weapon_glow=1 if i else 0, cape=0.2 + 0.2 * i)
    if kind == "death":
        return [Pose(hip=(3, 37), lean=-15, head=-20, thigh_f=12, shin_f=0, thigh_b=-20, shin_b=-30, arm_f=-30,
                     fore_f=-10, arm_b=-40, fore_b=-20, weapon=210, cape=0.2, eyes_closed=True),
                # down on one knee, leaning on the planted blade
                Pose(hip=(2, 23), lean=22, head=25, thigh_f=88, shin_f=-2, thigh_b=-8, shin_b=-88, arm_f=55,
                     fore_f=25, arm_b=-20, fore_b=0, weapon=4, cape=-0.1, eyes_closed=True)][min(i, 1)]


def aura(lay, k):
    for j in range(9):
        x = -28 + j * 7
        h = 6 + (j * 7 + k * 5) % 10
        poly(lay, [(x - 3, 0), (x + 3, 0), (x + (j % 3) - 1, h)], "ember3", outline="ember1", light="ember5")


def warden():
    frames = []
    for kind, n in (("idle", 4), ("walk", 6), ("attack", 5), ("attack2", 5), ("shoot", 4), ("dash", 2),
                    ("defence", 2), ("second", 4)):
        for i in range(n):
            p = warden_pose(i, kind)
            under = (lambda l, i=i: aura(l, i)) if kind == "second" and i >= 2 else None
            frames.append((f"{kind}_{i}", render(WARDEN, p, WW, WH, WOX, WOY, under=under)))
    idle0 = frames[0][1]
    # flash: the blink of a teleport, the body burning away and back
    for i, t in enumerate((0.0, 0.45, 0.85, 0.45)):
        img = tint(idle0, "ember5", 0.5) if i == 0 else dissolve(idle0, t, seed=5)
        frames.append((f"flash_{i}", img))
    # death: stagger, kneel, then the kneeling body burns to nothing
    kneel = render(WARDEN, warden_pose(1, "death"), WW, WH, WOX, WOY)
    frames.append(("death_0", render(WARDEN, warden_pose(0, "death"), WW, WH, WOX, WOY)))
    frames.append(("death_1", kneel))
    for i, t in enumerate((0.15, 0.35, 0.55, 0.75, 0.9, 1.01)):
        frames.append((f"death_{i + 2}", dissolve(tint(kneel, "ember1", 0.3), t, seed=9)))
    save_sheet(frames, "sprites/bosses/warden.png", (WOX / WW, WOY / WH), cols=8, stand=True)


def build():
    ghoul()
    caster()
    brute()
    warden()
