"""The flying boss: an ash wraith with torn membrane wings, a skull face and a trailing tail."""
import math

from px import Layer, save_sheet, disc, limb, poly, tint
import enemies

W, H, OX, OY = 128, 96, 64, 48


def wing(lay, root, ang, spread, far):
    """A bat-like wing: an arm of three bones with membrane between them."""
    c, hi = ("slate1", "slate2") if far else ("slate2", "slate3")
    mem = "ember0" if far else "ember1"
    bones = []
    p = root
    a = ang
    for seg, turn in ((12, 0), (14, -22 * spread), (13, -28 * spread)):
        a2 = a + turn
        q = (p[0] + math.cos(math.radians(a2)) * seg, p[1] + math.sin(math.radians(a2)) * seg)
        bones.append(q)
        p, a = q, a2
    elbow, wrist, tip = bones
    fingers = [tip,
               (wrist[0] + math.cos(math.radians(a - 75)) * 22, wrist[1] + math.sin(math.radians(a - 75)) * 22),
               (wrist[0] + math.cos(math.radians(a - 125)) * 18, wrist[1] + math.sin(math.radians(a - 125)) * 18)]
    # membrane with a ragged trailing edge
    edge = [root, elbow, wrist, fingers[0]]
    mid1 = ((fingers[0][0] + fingers[1][0]) / 2 + 2, (fingers[0][1] + fingers[1][1]) / 2 - 3)
    mid2 = ((fingers[1][0] + fingers[2][0]) / 2 + 2, (fingers[1][1] + fingers[2][1]) / 2 - 3)
    edge += [mid1, fingers[1], mid2, fingers[2], (root[0] + 6, root[1] - 8)]
    poly(lay, edge, mem, light="ember2" if not far else None, shade="blood0")
    limb(lay, [root, elbow, wrist, tip], 3, c, light=hi)
    for f in fingers[1:]:
        limb(lay, [wrist, f], 2, c, outline=None)


def body(lay, lean, flap, jaw, claws, glow, wave):
    cx, cy = 0, 0
    # tail
    pts = [(cx + 8, cy - 2)]
    for i in range(1, 6):
        pts.append((cx + 8 + i * 6, cy - 4 - i * 2 + math.sin(wave + i) * 3))
    limb(lay, pts, 4, "slate2", light="slate3")
    poly(lay, [pts[-1], (pts[-1][0] + 6, pts[-1][1] + 3), (pts[-1][0] + 5, pts[-1][1] - 4)], "ember2")
    # far wing
    wing(lay, (cx + 4, cy + 6), 65 + flap * 50 + 10, 1 - abs(flap) * 0.3, True)
    # legs with talons
    reach = 1 if claws else 0
    for dx, far in ((4, True), (-2, False)):
        knee = (cx + dx - 3 - reach * 6, cy - 12)
        foot = (cx + dx - 6 - reach * 10, cy - 20 + reach * 4)
        limb(lay, [(cx + dx, cy - 6), knee, foot], 3, "slate1" if far else "slate3")
        for t in (-3, 0, 3):
            limb(lay, [foot, (foot[0] - 3, foot[1] - 3 + t * 0.6)], 1, "bone", outline=None)
    # torso
    disc(lay, (cx, cy), 11, "slate3", ry=9, light="slate4", shade="slate1")
    disc(lay, (cx - 3, cy - 1), 5, "ember1", ry=6, outline=None)  # burning chest
    disc(lay, (cx - 3, cy - 1), 2, "ember4", outline=None)
    # skull head, facing -x
    hx, hy = cx - 12 + lean * 0.1, cy + 6 - lean * 0.1
    poly(lay, [(hx + 4, hy + 6), (hx - 8, hy + 3), (hx - 12, hy - 1), (hx - 6, hy - 4), (hx + 4, hy - 3)], "bone",
         light="white", shade="bone2")
    poly(lay, [(hx - 2, hy - 3), (hx - 10, hy - 2 - jaw * 5), (hx - 3, hy - 6 - jaw * 3)], "bone2")
    disc(lay, (hx - 4, hy + 1), 1.5, "ember5" if not glow else "ember6", outline=None)
    limb(lay, [(hx + 2, hy + 5), (hx + 8, hy + 11), (hx + 14, hy + 12)], 3, "slate4")
    # near wing
    wing(lay, (cx + 2, cy + 5), 65 + flap * 50, 1 - abs(flap) * 0.3, False)


def frame(lean=0, flap=0.0, jaw=0, claws=False, glow=False, wave=0, rot=0):
    lay = Layer(W, H, OX, OY)
    body(lay, lean, flap, jaw, claws, glow, wave)
    img = lay.img
    if rot:
        from PIL import Image
        img = img.rotate(rot, resample=Image.NEAREST, center=(OX, H - OY))
    return img


def build():
    frames = []
    for i in range(6):
        t = i / 6 * 2 * math.pi
        frames.append((f"fly_{i}", frame(flap=math.cos(t), wave=t)))
    for i in range(3):
        frames.append((f"dive_{i}", frame(flap=[-0.2, -0.9, -1.0][i], jaw=1 if i else 0, claws=True, glow=True,
                                           wave=i, rot=[20, 35, 40][i])))
    for i in range(4):
        frames.append((f"attack_{i}", frame(flap=[0.9, 1.0, -0.5, 0.3][i], jaw=[0, 1, 1, 0][i],
                                             claws=i in (1, 2), glow=i in (1, 2), wave=i)))
    frames.append(("hurt_0", frame(flap=0.2, jaw=1, wave=1, rot=-10)))
    save_sheet(frames, "sprites/bosses/flyer.png", (OX / W, OY / H), cols=7)
