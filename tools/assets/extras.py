"""Smaller pieces: the keyboard swordsman, the spinning fire totem, the reveal lens and the ember pit."""
import math

import numpy as np
from PIL import Image

from px import Layer, save_sheet, save_single, col, disc, limb, poly, outlined, tint
from puppet import Figure, Pose, draw
import hero
import fx
import world

SWORDSMAN = Figure(hood=False, scarf=False, cape_len=18, weapon="sword", weapon_len=24, chest_w=12, hip_w=9,
                   eye="ink", colors={"torso": "ember1", "torso_hi": "ember2", "torso_sh": "ember0", "cape": "slate2",
                                      "cape_hi": "slate3", "arm": "ember1", "arm_b": "ember0", "leg": "slate2",
                                      "leg_b": "slate1", "hand": "skin2", "skin": "skin"})


def topknot(lay, parts):
    h = parts["head"]
    disc(lay, (h[0] + 1, h[1] + 3), 4.5, "ink", ry=3, outline=None)
    disc(lay, (h[0] + 3, h[1] + 7), 2, "ink", outline=None)
    limb(lay, [(h[0] + 4, h[1] + 2), (h[0] + 8, h[1] - 2)], 1, "ember3", outline=None)


def sframe(pose):
    lay = Layer(hero.W, hero.H, hero.OX, hero.OY)
    parts = draw(SWORDSMAN, pose, lay)
    topknot(lay, parts)
    return lay.img


def swordsman():
    frames = []
    for i in range(6):
        frames.append((f"idle_{i}", sframe(hero.idle(i))))
    for i in range(8):
        frames.append((f"run_{i}", sframe(hero.run(i))))
    for k in range(4):
        frames.append((f"attack_{k}", sframe(hero.side_attack(k))))
    for k in range(4):
        frames.append((f"jump_{k}", sframe(hero.jump(k))))
    sit = Pose(hip=(0, 14), lean=12, thigh_f=85, shin_f=-5, thigh_b=75, shin_b=-15, arm_f=40, fore_f=80, arm_b=-10,
               fore_b=20, weapon=120, cape=0)
    frames.append(("sit_0", sframe(sit)))
    for k in range(3):
        frames.append((f"die_{k}", sframe(hero.die(k))))
    save_sheet(frames, "sprites/swordsman/swordsman.png", hero.pivot(), cols=8)


STEEL = ["steel0", "steel", "steel2", "white"]


def swordsman_slashes():
    """Cold steel arcs on the swordsman's cell: the side, up and down cuts at full swing."""
    frames = [("side", fx.arc((-2, 34), 120, 250, 18, 34, 1.0, 1.0, STEEL)),
              ("up", fx.arc((0, 42), 20, 170, 16, 32, 1.0, 1.0, STEEL)),
              ("down", fx.arc((0, 22), 200, 340, 14, 30, 1.0, 1.0, STEEL))]
    save_sheet(frames, "sprites/swordsman/slash.png", hero.pivot(), cols=3)


def dummy():
    """A straw training dummy on a post, standing on its pivot."""
    lay = Layer(40, 64, 20, 0)
    limb(lay, [(0, 0), (0, 40)], 4, "wood", light="wood2", shade="wood0")
    poly(lay, [(-8, 14), (8, 14), (10, 40), (-10, 40)], "gold", light="gold2", shade="gold0")
    limb(lay, [(-16, 34), (16, 34)], 3, "wood", light="wood2", shade="wood0")
    for x in (-16, 16):
        disc(lay, (x, 34), 3, "gold", light="gold2", shade="gold0")
    limb(lay, [(-9, 22), (9, 22)], 1, "wood0", outline=None)
    disc(lay, (0, 28), 5, "bone", light="white", shade="bone2")
    disc(lay, (0, 28), 2.5, "ember2", outline=None)
    disc(lay, (0, 49), 8, "bone", ry=8, light="white", shade="bone2")
    limb(lay, [(-3, 50), (-1, 48)], 1, "ink", outline=None)
    limb(lay, [(3, 50), (1, 48)], 1, "ink", outline=None)
    limb(lay, [(-6, 43), (6, 43)], 1, "wood0", outline=None)
    save_single(lay.img, "sprites/swordsman/dummy.png", pivot=(0.5, 0.0))


def totem():
    """A wheel of ember runes that spins in place and calls down fire."""
    frames = []
    for k in range(4):
        lay = Layer(64, 64, 32, 32)
        disc(lay, (0, 0), 26, "slate2", light="slate3", shade="slate0")
        disc(lay, (0, 0), 20, "slate1", outline="ink")
        for i in range(6):
            a = math.radians(i * 60 + k * 15)
            p = (math.cos(a) * 23, math.sin(a) * 23)
            disc(lay, p, 2.5, "ember4" if i % 2 == k % 2 else "ember2", outline="ink")
        for i in range(3):
            a = math.radians(i * 120 - k * 15)
            limb(lay, [(0, 0), (math.cos(a) * 16, math.sin(a) * 16)], 2, "ember3", outline=None)
        disc(lay, (0, 0), 6, "ember5", light="ember6", outline="ember1")
        frames.append((f"totem_{k}", lay.img))
    save_sheet(frames, "sprites/enemies/totem.png", (0.5, 0.5), cols=4)


def lens():
    w = 192
    x, y = fx.grid(w, w, w / 2, w / 2)
    r = np.hypot(x, y)
    a = np.zeros((w, w, 4), np.uint8)
    inside = r < 92
    a[inside] = col("mana2", 28)
    a[inside & (r > 84)] = col("mana", 110)
    a[inside & (r > 89)] = col("mana2", 200)
    dm = fx.noise(w, w, 300, 6) > 0.7
    a[inside & dm & (r < 84)] = col("mana2", 45)
    save_single(Image.fromarray(a), "sprites/world/reveal_lens.png")


def ember_pit():
    frames = []
    for k in range(4):
        n = world.periodic_noise(32, 32, 4, 400) * 0.6 + world.periodic_noise(32, 32, 8, 401 + k) * 0.4
        n = np.roll(n, k * 2, axis=1)
        a = world.paint(n, [(0, "ember0"), (0.35, "ember1"), (0.5, "ember2"), (0.62, "ember3"), (0.75, "ember5")])
        a[0:2, :] = col("ember4")
        a[0, ::5] = col("ember6")
        frames.append((f"pit_{k}", Image.fromarray(a)))
    save_sheet(frames, "sprites/world/ember_pit.png", (0.5, 0.5), cols=4)
    save_single(frames[0][1], "sprites/world/ember_pit_still.png")


def build():
    swordsman()
    swordsman_slashes()
    dummy()
    totem()
    lens()
    ember_pit()
