"""The world: tiles, platforms, hazards, doors, checkpoints, pick-ups, signs, the portal and the
three scrolling background layers. Tiles repeat without seams; backgrounds repeat horizontally."""
import math

import numpy as np
from PIL import Image, ImageDraw

from px import (Layer, save_sheet, save_single, save_png, col, mix, disc, limb, poly, outlined, rim, new, scale,
                dither_mask)
import fx

T = 32


def periodic_noise(w, h, cells, seed):
    """Smooth noise that wraps in both directions (cells must divide w and h)."""
    rng = np.random.default_rng(seed)
    cy = max(1, cells * h // w)
    g = rng.random((cy, cells))
    big = np.tile(g, (3, 3))
    img = Image.fromarray((big * 255).astype(np.uint8)).resize((3 * w, 3 * h), Image.BILINEAR)
    return np.array(img)[h:2 * h, w:2 * w] / 255.0


def paint(field, steps):
    """Map a 0..1 field onto a list of (threshold, colour) steps, first match from the top."""
    h, w = field.shape
    out = np.zeros((h, w, 4), np.uint8)
    for thr, c in steps:
        out[field >= thr] = col(c)
    return out


# --- tiles ----------------------------------------------------------------------------------

def stone_fill(seed=1):
    n = periodic_noise(T, T, 4, seed) * 0.35 + periodic_noise(T, T, 8, seed + 1) * 0.45 + \
        periodic_noise(T, T, 16, seed + 2) * 0.2
    a = paint(n, [(0, "slate1"), (0.42, "slate2"), (0.74, "slate3")])
    # a few flecks, wrapped so the tile stays seamless
    rng = np.random.default_rng(seed + 5)
    for _ in range(6):
        x, y = rng.integers(0, T, 2)
        a[y % T, x % T] = col("slate0")
        a[y % T, (x + 1) % T] = col("slate0")
    for _ in range(3):
        x, y = rng.integers(0, T, 2)
        a[y, x] = col("slate4")
    return Image.fromarray(a)


def ground_top(seed=1):
    img = stone_fill(seed)
    a = np.array(img)
    n = periodic_noise(T, T, 8, seed + 9)[0]
    for x in range(T):
        d = 5 + int(n[x] * 4)
        a[0:d, x] = col("slate4")
        a[0, x] = col("slate5")
        a[d, x] = col("ink")
        if n[x] > 0.75:
            a[d - 1, x] = col("ember2")  # embers glowing in the crust
    rng = np.random.default_rng(seed + 3)
    for _ in range(4):
        x = rng.integers(0, T)
        a[1:3, x] = col("slate3")
    return Image.fromarray(a)


def bricks(seed=2, base=("slate1", "slate2", "slate3"), mortar="slate0", runes=False):
    a = np.zeros((T, T, 4), np.uint8)
    a[:] = col(mortar)
    n = periodic_noise(T, T, 8, seed)
    for row in range(4):
        y0 = row * 8
        off = 0 if row % 2 == 0 else 8
        for b in range(2):
            x0 = (off + b * 16) % T
            for y in range(y0 + 1, y0 + 8):
                for dx in range(1, 16):
                    x = (x0 + dx) % T
                    v = n[y, x]
                    c = base[1] if v > 0.4 else base[0]
                    if y == y0 + 1 or dx == 1:
                        c = base[2]
                    a[y, x] = col(c)
    if runes:
        for y, x in ((12, 10), (13, 11), (14, 12), (12, 12), (14, 10), (20, 22), (21, 22), (22, 22), (21, 21)):
            a[y, x] = col("mana")
    return Image.fromarray(a)


def edge_piece(img, side):
    """A ground tile with its left or right side finished by a dark rim."""
    a = np.array(img).copy()
    xs = range(0, 2) if side == "left" else range(T - 2, T)
    for x in xs:
        a[:, x] = col("ink") if x in (0, T - 1) else col("slate1")
    return Image.fromarray(a)


def tiles():
    gt = ground_top(1)
    gf = stone_fill(1)
    wall = bricks(2)
    hidden = bricks(2, runes=True)
    dark = bricks(4, base=("slate0", "slate1", "slate2"), mortar="night")
    single = {
        "ground_top": gt, "ground_fill": gf, "wall": wall, "wall_dark": dark, "hidden_wall": hidden,
    }
    for name, im in single.items():
        save_single(im, f"sprites/world/{name}.png")
    # the lens shows the hidden wall as a faint outline where it stands
    ghost = np.array(hidden).astype(np.float32)
    ghost[:, :, 3] = 70
    ghost[0, :, 3] = ghost[-1, :, 3] = ghost[:, 0, 3] = ghost[:, -1, 3] = 160
    save_single(Image.fromarray(ghost.astype(np.uint8)), "sprites/world/hidden_wall_revealed.png")
    frames = [("ground_top", gt), ("ground_fill", gf), ("ground_top_left", edge_piece(gt, "left")),
              ("ground_top_right", edge_piece(gt, "right")), ("ground_left", edge_piece(gf, "left")),
              ("ground_right", edge_piece(gf, "right")), ("wall", wall), ("wall_dark", dark),
              ("hidden_wall", hidden), ("ground_top_2", ground_top(7)), ("ground_fill_2", stone_fill(8))]
    save_sheet(frames, "sprites/world/tiles.png", (0.5, 0.5), cols=6)


# --- platforms and hazards --------------------------------------------------------------------

def plank(w, h=12):
    lay = Layer(w, h + 4, 0, 0)
    poly(lay, [(0, 4), (w - 1, 4), (w - 1, h + 3), (0, h + 3)], "wood", light="wood2", shade="wood0", outline=None)
    a = np.array(lay.img)
    for x in range(0, w, 16):
        a[4:4 + h, x] = col("wood0")
    a[4, :] = col("ink")
    a[h + 3 - 1, :] = col("wood2")
    # iron straps and nail heads
    for x in range(6, w, 16):
        a[6:h + 2, x] = col("steel0")
        a[7, x] = col("steel")
    # brackets hanging under the plank
    for x in range(3, w, 16):
        a[0:4, x:x + 2] = col("steel0")
    return Image.fromarray(a)


def moving_platform():
    w, h = 96, 20
    lay = Layer(w, h, 0, 0)
    poly(lay, [(1, 2), (w - 2, 2), (w - 2, h - 2), (1, h - 2)], "slate3", light="slate4", shade="slate1")
    a = np.array(lay.img)
    for x in range(16, w - 8, 16):
        a[4:h - 3, x] = col("slate1")
    for x in (24, 48, 72):
        a[9:12, x - 1:x + 2] = col("ember3")
        a[10, x] = col("ember5")
    return Image.fromarray(a)


def spikes():
    w, h = 32, 16
    lay = Layer(w, h, 0, 0)
    poly(lay, [(0, 0), (31, 0), (31, 3), (0, 3)], "slate1", outline=None)
    for i in range(4):
        x = i * 8
        poly(lay, [(x + 1, 3), (x + 7, 3), (x + 4, 14)], "steel0", light="steel2", shade="slate1", outline="ink")
        a_ = lay.img.load()
        tx, ty = lay.xy((x + 4, 13))
        a_[tx, ty] = col("blood")
    return lay.img


def saw_blade():
    frames = []
    for k in range(4):
        lay = Layer(64, 64, 32, 32)
        pts = []
        for i in range(32):
            a = math.radians(i * 360 / 32 + k * 360 / 64)
            r = 30 if i % 2 == 0 else 24
            pts.append((math.cos(a) * r, math.sin(a) * r))
        poly(lay, pts, "steel0", light="steel", shade="slate1")
        disc(lay, (0, 0), 18, "slate2", light="slate3", outline="ink")
        for i in range(3):
            a = math.radians(i * 120 + k * 30)
            limb(lay, [(math.cos(a) * 6, math.sin(a) * 6), (math.cos(a) * 15, math.sin(a) * 15)], 2, "ember3",
                 outline=None)
        disc(lay, (0, 0), 5, "ember4", light="ember6", outline="ink")
        frames.append((f"saw_{k}", lay.img))
    save_sheet(frames, "sprites/world/saw_blade.png", (0.5, 0.5), cols=4)
    save_single(frames[0][1], "sprites/world/saw_blade_still.png")


def spiked_log():
    w, h = 128, 32
    lay = Layer(w, h, 0, 16)
    for x in range(8, w - 8, 12):
        poly(lay, [(x - 3, 6), (x + 3, 6), (x, 15)], "steel0", light="steel")
        poly(lay, [(x - 3, -6), (x + 3, -6), (x, -15)], "steel0", light="steel")
    poly(lay, [(2, -7), (w - 3, -7), (w - 3, 7), (2, 7)], "wood", light="wood2", shade="wood0")
    a = np.array(lay.img)
    for x in range(10, w - 10, 24):
        a[9:23, x:x + 3] = col("steel0")
        a[9:23, x + 1] = col("steel")
    return Image.fromarray(a)


# --- door, checkpoint, portal, sign -------------------------------------------------------------

def door_frames():
    """A portcullis barrier one unit wide and three tall; it rises in five steps."""
    frames = []
    w, h = 32, 96
    for k in range(5):
        lay = Layer(w, h, 0, 0)
        lift = k * 20
        # stone frame
        poly(lay, [(0, 0), (3, 0), (3, 95), (0, 95)], "slate2", outline=None)
        poly(lay, [(28, 0), (31, 0), (31, 95), (28, 95)], "slate2", outline=None)
        top = Layer(w, h, 0, 0)
        bars = []
        for x in (7, 13, 19, 25):
            limb(top, [(x, lift + 4), (x, 92)], 3, "steel0", light="steel", outline="ink")
            poly(top, [(x - 2, lift + 4), (x + 2, lift + 4), (x, lift)], "steel", outline="ink")
        for y in (24, 52, 80):
            if y > lift + 6:
                limb(top, [(5, y), (27, y)], 3, "steel0", light="steel", outline="ink")
        lay.img.alpha_composite(top.img)
        # lintel with a rune that glows while shut
        poly(lay, [(0, 88), (31, 88), (31, 95), (0, 95)], "slate3", light="slate4", shade="slate1")
        disc(lay, (15.5, 91.5), 2, "ember4" if k == 0 else ("ember2" if k < 3 else "slate1"), outline=None)
        frames.append((f"door_{k}", lay.img))
    frames.insert(0, ("closed", frames[0][1]))
    frames.append(("open", frames[-1][1]))
    save_sheet(frames, "sprites/world/door.png", (0.5, 0.0), cols=7)


def checkpoint():
    """A brazier with a blade planted in it: cold ash until touched, then a steady ember fire."""
    w, h = 48, 64
    frames = []

    def base(lay, lit):
        poly(lay, [(-12, 0), (12, 0), (8, 6), (-8, 6)], "slate2", light="slate3", shade="slate1")
        poly(lay, [(-10, 6), (10, 6), (13, 16), (-13, 16)], "steel0", light="steel", shade="slate1")
        limb(lay, [(-13, 16), (13, 16)], 2, "gold0" if not lit else "gold", outline="ink")
        # the blade standing in the coals
        limb(lay, [(2, 14), (5, 50)], 3, "steel" if not lit else "ember5", light="steel2" if not lit else "ember6")
        limb(lay, [(-2, 42), (10, 44)], 2, "gold0", outline="ink")
        limb(lay, [(5, 45), (6, 52)], 2, "wood", outline="ink")

    lay = Layer(w, h, 24, 0)
    base(lay, False)
    disc(lay, (0, 16), 8, "slate3", ry=2, outline=None)
    frames.append(("inactive", lay.img))
    for k in range(4):
        w_, h_ = w, h
        x, y = fx.grid(w_, h_, 24, 14)
        n = fx.noise(w_, h_, 100 + k, 3)
        f = np.clip(1 - (np.abs(x) / (11 - y * 0.3 + 2 * n)), 0, 1) * (y > 0) * np.clip(1 - y / (26 + 6 * n), 0, 1)
        flame = fx.ramp(np.clip(f * (0.8 + 0.4 * n), 0, 1), fx.FIRE[2:], cut=0.1)
        lay = Layer(w, h, 24, 0)
        lay.img.alpha_composite(flame)
        base(lay, True)
        fl2 = fx.ramp(np.clip(f * 1.2 - 0.35, 0, 1), fx.FIRE[4:], cut=0.1)
        lay.img.alpha_composite(fl2)
        frames.append((f"active_{k}", lay.img))
    save_sheet(frames, "sprites/world/checkpoint.png", (0.5, 0.0), cols=5)


def portal():
    w, h = 64, 96
    frames = []
    for k in range(4):
        lay = Layer(w, h, 32, 0)
        # stone arch
        poly(lay, [(-26, 0), (-18, 0), (-18, 60), (-26, 60)], "slate2", light="slate3", shade="slate1")
        poly(lay, [(18, 0), (26, 0), (26, 60), (18, 60)], "slate2", light="slate3", shade="slate1")
        pts = [(math.cos(math.radians(a)) * 26, 60 + math.sin(math.radians(a)) * 26) for a in range(0, 181, 15)]
        pts += [(math.cos(math.radians(a)) * 18, 60 + math.sin(math.radians(a)) * 18) for a in range(180, -1, -15)]
        poly(lay, pts, "slate2", light="slate3", shade="slate1")
        x, y = fx.grid(w, h, 32, 50)
        n = fx.noise(w, h, 120 + k, 4)
        inside = (np.abs(x) < 17) & (y > -50) & (np.hypot(x, np.maximum(y - 10, 0)) < 17)
        swirl = (np.sin(np.hypot(x, y - 10) * 0.6 - k * 1.5 + np.arctan2(y - 10, x) * 2) * 0.5 + 0.5) * 0.6 + n * 0.4
        vortex = np.zeros((h, w, 4), np.uint8)
        vortex[inside] = col("blue2")
        vortex[inside & (swirl > 0.45)] = col("blue3")
        vortex[inside & (swirl > 0.7)] = col("ember3")
        vortex[inside & (swirl > 0.85)] = col("ember5")
        back = Image.fromarray(vortex)
        back.alpha_composite(lay.img)
        frames.append((f"portal_{k}", back))
    save_sheet(frames, "sprites/world/portal.png", (0.5, 0.0), cols=4)


def sign():
    lay = Layer(32, 48, 16, 0)
    limb(lay, [(0, 0), (0, 30)], 4, "wood", light="wood2")
    poly(lay, [(-13, 24), (13, 24), (15, 31), (13, 38), (-13, 38)], "wood", light="wood2", shade="wood0")
    for y in (28, 31, 34):
        limb(lay, [(-9, y), (9 if y != 34 else 4, y)], 1, "wood0", outline=None)
    disc(lay, (11, 36), 1.5, "ember4", outline=None)
    save_single(lay.img, "sprites/world/tip_sign.png", pivot=(0.5, 0.0))


# --- pick-ups ------------------------------------------------------------------------------

def flask(lay, liquid, hi):
    disc(lay, (0, -4), 8, liquid, light=hi, shade="ink")
    poly(lay, [(-3, 2), (3, 2), (3, 9), (-3, 9)], "steel", light="steel2", outline="ink")
    poly(lay, [(-3, 9), (3, 9), (3, 12), (-3, 12)], "wood", outline="ink")
    limb(lay, [(-4, -2), (-2, 0)], 1, "white", outline=None)


def items():
    out = []
    lay = Layer(32, 32, 16, 15)
    flask(lay, "ember2", "ember4")
    out.append(("potion_health", lay.img))
    lay = Layer(32, 32, 16, 15)
    flask(lay, "mana", "mana2")
    out.append(("potion_mana", lay.img))
    for name, c, hi in (("crystal_health", "ember2", "ember5"), ("crystal_mana", "blue3", "mana2")):
        lay = Layer(32, 32, 16, 16)
        poly(lay, [(0, 13), (8, 2), (0, -13), (-8, 2)], c, light=hi, shade="ink")
        limb(lay, [(0, 13), (0, -13)], 1, hi, outline=None)
        out.append((name, lay.img))
    lay = Layer(32, 32, 16, 16)
    disc(lay, (-7, 6), 6, "gold", light="gold2", shade="gold0")
    disc(lay, (-7, 6), 2.5, (0, 0, 0, 0), outline=None)
    img = np.array(lay.img)
    lay.img = Image.fromarray(img)
    limb(lay, [(-2, 2), (11, -10)], 3, "gold", light="gold2", shade="gold0")
    limb(lay, [(7, -6), (9, -3)], 2, "gold", outline="ink")
    limb(lay, [(10, -9), (12, -6)], 2, "gold", outline="ink")
    out.append(("key", lay.img))
    for name, seal in (("scroll", "ember2"), ("scroll_fire", "ember4"), ("scroll_reveal", "mana")):
        lay = Layer(32, 32, 16, 16)
        poly(lay, [(-9, -8), (9, -8), (9, 8), (-9, 8)], "bone", light="white", shade="bone2")
        limb(lay, [(-11, 9), (11, 9)], 4, "bone2", light="bone")
        limb(lay, [(-11, -9), (11, -9)], 4, "bone2", light="bone")
        for y in (4, 1, -2):
            limb(lay, [(-6, y), (6, y)], 1, "wood", outline=None)
        disc(lay, (5, -6), 3, seal, outline="ink")
        out.append((name, lay.img))
    # a sprig of herb: three leaves on a stem, gathered for the herbalist
    lay = Layer(32, 32, 16, 16)
    limb(lay, [(0, -12), (1, 6)], 2, "wood", outline="ink")
    for (x, y, r) in ((-5, 2, 5), (5, 4, 5), (1, 10, 5)):
        disc(lay, (x, y), r, "moss", light="gold2", shade="ink")
    out.append(("herb", lay.img))
    save_sheet(out, "sprites/world/items.png", (0.5, 0.5), cols=8)
    save_sheet([(n, scale(im, 2)) for n, im in out], "sprites/ui/item_icons.png", (0.5, 0.5), cols=8)


# --- backgrounds ---------------------------------------------------------------------------

BW, BH = 640, 360


def ridge(x, seed, periods, amp):
    rng = np.random.default_rng(seed)
    y = np.zeros_like(x, dtype=np.float64)
    for p in periods:
        y += np.sin(2 * np.pi * p * x / BW + rng.uniform(0, 6.28)) * amp / p ** 0.7
    return y


def fill_below(a, top, body, edge=None):
    """Paints each column of the picture array `a` in `body` from its height in `top` down, the top pixel in `edge`."""
    for xi in range(BW):
        a[int(top[xi]):, xi] = col(body)
        if edge:
            a[int(top[xi]), xi] = col(edge)


def wrap_draw(draw_fn):
    for dx in (-BW, 0, BW):
        draw_fn(dx)


def bg_far():
    ys = np.arange(BH)[:, None] * np.ones((1, BW))
    t = ys / BH
    a = np.zeros((BH, BW, 4), np.uint8)
    bands = [(0, "night"), (0.25, "blue0"), (0.5, "blue1"), (0.7, "blue2")]
    for thr, c in bands:
        m = t >= thr
        a[m] = col(c)
    # dither the band edges
    for thr, c in bands[1:]:
        band = (t >= thr - 0.03) & (t < thr)
        dm = np.tile(dither_mask(BW, 12, 0.5), (BH // 12 + 1, 1))[:BH]
        a[band & dm] = col(c)
    img = Image.fromarray(a)
    d = ImageDraw.Draw(img)
    rng = np.random.default_rng(5)
    for _ in range(90):
        x, y = rng.integers(0, BW), rng.integers(0, int(BH * 0.55))
        d.point((int(x), int(y)), fill=col("slate5" if rng.random() < 0.7 else "ember5"))
    # a low red moon
    mx, my = 470, 110
    d.ellipse([mx - 34, my - 34, mx + 34, my + 34], fill=col("ember1"))
    d.ellipse([mx - 30, my - 32, mx + 32, my + 30], fill=col("ember2"))
    d.ellipse([mx - 14, my - 20, mx + 2, my - 6], fill=col("ember1"))
    d.ellipse([mx + 8, my + 4, mx + 20, my + 14], fill=col("ember1"))
    # far mountains, periodic across the width
    x = np.arange(BW)
    top = 230 + ridge(x, 1, [1, 2, 3, 5, 8], 38)
    top2 = 262 + ridge(x, 2, [2, 3, 4, 7, 11], 22)
    a = np.array(img)
    fill_below(a, top, "blue1", "blue2")
    fill_below(a, top2, "slate1")
    # horizon glow of distant fires
    for xi in range(BW):
        g = int(top2[xi])
        if math.sin(xi * 2 * math.pi * 3 / BW) > 0.6:
            a[g:g + 2, xi] = col("ember1")
    return Image.fromarray(a)


def castle(d, dx, x0, base, w, h, c, window):
    d.rectangle([dx + x0, base - h, dx + x0 + w, base], fill=col(c))
    # battlements
    for bx in range(x0, x0 + w, 8):
        d.rectangle([dx + bx, base - h - 5, dx + bx + 3, base - h], fill=col(c))
    # broken top
    d.polygon([(dx + x0 + w - 6, base - h - 5), (dx + x0 + w + 6, base - h + 14), (dx + x0 + w, base - h - 1)],
              fill=(0, 0, 0, 0))
    for wy in range(base - h + 12, base - 16, 22):
        d.rectangle([dx + x0 + w // 2 - 2, wy, dx + x0 + w // 2 + 1, wy + 6], fill=col(window))


def bg_mid():
    x = np.arange(BW)
    hill = 290 + ridge(x, 3, [1, 2, 4, 6], 20)
    a = np.array(new(BW, BH))
    fill_below(a, hill, "slate1", "slate2")
    img = Image.fromarray(a)
    d = ImageDraw.Draw(img)

    def towers(dx):
        for x0, w, h, win in ((40, 34, 120, "ember3"), (90, 22, 80, "ember2"), (300, 40, 150, "ember3"),
                              (350, 26, 96, "ember1"), (500, 30, 110, "ember2")):
            castle(d, dx, x0, int(hill[min(BW - 1, x0 + w // 2)]) + 4, w, h, "slate1", win)
        # a bridge of broken arches
        for ax in range(150, 280, 26):
            base = int(hill[ax]) - 30
            d.rectangle([dx + ax, base, dx + ax + 26, base + 8], fill=col("slate1"))
            d.rectangle([dx + ax, base, dx + ax + 5, base + 50], fill=col("slate1"))
    wrap_draw(towers)
    return img


def dead_tree(d, dx, x0, base, h, c):
    d.polygon([(dx + x0 - 5, base), (dx + x0 + 5, base), (dx + x0 + 2, base - h), (dx + x0 - 2, base - h)], fill=col(c))
    rng = np.random.default_rng(x0)
    for i in range(5):
        y = base - h * (0.45 + i * 0.11)
        s = 1 if i % 2 else -1
        L = rng.uniform(14, 30) * (1 - i * 0.12)
        d.line([(dx + x0, y), (dx + x0 + s * L, y - L * 0.6)], fill=col(c), width=3)
        d.line([(dx + x0 + s * L * 0.6, y - L * 0.36), (dx + x0 + s * L * 0.8, y - L * 0.9)], fill=col(c), width=2)


def bg_near():
    x = np.arange(BW)
    ground = 330 + ridge(x, 4, [2, 3, 5, 9], 10)
    a = np.array(new(BW, BH))
    fill_below(a, ground, "slate0", "slate1")
    img = Image.fromarray(a)
    d = ImageDraw.Draw(img)

    def things(dx):
        for x0, h in ((60, 150), (250, 110), (430, 170), (590, 90)):
            dead_tree(d, dx, x0, int(ground[x0 % BW]) + 2, h, "slate0")
        for x0 in (150, 360, 520):
            base = int(ground[x0 % BW]) + 2
            d.rectangle([dx + x0, base - 70, dx + x0 + 14, base], fill=col("slate0"))
            d.polygon([(dx + x0 - 2, base - 70), (dx + x0 + 16, base - 70), (dx + x0 + 12, base - 80),
                       (dx + x0 + 3, base - 76)], fill=col("slate0"))
            d.rectangle([dx + x0 - 3, base - 8, dx + x0 + 17, base], fill=col("slate0"))
    wrap_draw(things)
    # drifting embers
    rng = np.random.default_rng(9)
    for _ in range(40):
        xx, yy = int(rng.integers(0, BW)), int(rng.integers(60, 320))
        d.point((xx, yy), fill=col("ember4" if rng.random() < 0.6 else "ember5"))
    return img


def backgrounds():
    for name, fn in (("bg_far", bg_far), ("bg_mid", bg_mid), ("bg_near", bg_near)):
        save_single(fn(), f"sprites/backgrounds/{name}.png")


# --- characters to talk to -------------------------------------------------------------------

def npcs():
    from puppet import Figure, Pose, draw
    smith = Figure(thigh=11, shin=11, upper=9, fore=9, torso=17, head_r=6, leg_w=6, arm_w=5, hip_w=12, chest_w=15,
                   weapon=None, eye="ink", belt=True,
                   colors={"torso": "wood", "torso_hi": "wood2", "torso_sh": "wood0", "arm": "skin2", "arm_b": "skin2",
                           "leg": "slate2", "leg_b": "slate1", "hand": "skin", "skin": "skin", "belt": "steel0"})
    pilgrim = Figure(thigh=11, shin=11, upper=8, fore=8, torso=15, head_r=5, leg_w=4, arm_w=3, hip_w=9, chest_w=10,
                     hood=True, cape_len=22, weapon="staff", weapon_len=30, eye="mana2", skirt=16,
                     colors={"torso": "blue2", "torso_hi": "blue3", "torso_sh": "blue1", "hood": "bone2",
                             "hood_hi": "bone", "cape": "bone2", "cape_hi": "bone", "arm": "blue2", "arm_b": "blue1",
                             "leg": "slate1", "leg_b": "slate0", "hand": "skin", "face": "skin2"})
    frames = []
    for i in range(4):
        t = i / 4 * 2 * math.pi
        lay = Layer(64, 80, 32, 8)
        p = Pose(hip=(0, 22 + 0.5 * math.sin(t)), lean=6, thigh_f=8, shin_f=0, thigh_b=-8, shin_b=-6, arm_f=40 + 8 * math.sin(t),
                 fore_f=80, arm_b=-5, fore_b=15, wave=t, eyes_closed=i == 3)
        parts = draw(smith, p, lay)
        # beard and hammer
        hd = parts["head"]
        poly(lay, [(hd[0] - 6, hd[1] - 1), (hd[0] + 1, hd[1] - 2), (hd[0] - 2, hd[1] - 10)], "bone", light="white")
        hand = parts["hand"]
        limb(lay, [hand, (hand[0] + 2, hand[1] + 10)], 2, "wood2")
        poly(lay, [(hand[0] - 2, hand[1] + 9), (hand[0] + 6, hand[1] + 9), (hand[0] + 6, hand[1] + 14),
                   (hand[0] - 2, hand[1] + 14)], "steel0", light="steel")
        frames.append((f"smith_{i}", lay.img))
    for i in range(4):
        t = i / 4 * 2 * math.pi
        lay = Layer(64, 80, 32, 8)
        p = Pose(hip=(0, 22 + 0.5 * math.sin(t)), lean=2, thigh_f=5, shin_f=0, thigh_b=-5, shin_b=-4, arm_f=30,
                 fore_f=60, arm_b=-10, fore_b=20, weapon=178, wave=t, weapon_glow=1 if i % 2 else 0,
                 eyes_closed=i == 2)
        draw(pilgrim, p, lay)
        frames.append((f"pilgrim_{i}", lay.img))
    # the herbalist: short, green-robed, a basket of herbs on her arm
    herbalist = Figure(thigh=9, shin=9, upper=7, fore=7, torso=13, head_r=5.5, leg_w=4, arm_w=3, hip_w=9, chest_w=10,
                       weapon=None, eye="ink", skirt=14, belt=True,
                       colors={"torso": "moss", "torso_hi": "gold2", "torso_sh": "wood0", "arm": "moss", "arm_b": "wood0",
                               "leg": "wood", "leg_b": "wood0", "hand": "skin", "skin": "skin", "belt": "gold0",
                               "scarf": "ember4", "scarf_hi": "ember5", "scarf_sh": "ember2"})
    for i in range(4):
        t = i / 4 * 2 * math.pi
        lay = Layer(64, 80, 32, 8)
        p = Pose(hip=(0, 18 + 0.5 * math.sin(t)), lean=1, thigh_f=4, shin_f=0, thigh_b=-4, shin_b=-3, arm_f=70 + 6 * math.sin(t),
                 fore_f=70, arm_b=-12, fore_b=10, wave=t, eyes_closed=i == 1)
        parts = draw(herbalist, p, lay)
        hd = parts["head"]
        # dark hair over the crown and down the back, tied in a bun
        poly(lay, [(hd[0] - 5, hd[1] + 2), (hd[0] - 2, hd[1] + 6), (hd[0] + 4, hd[1] + 6), (hd[0] + 6, hd[1] + 1),
                   (hd[0] + 6, hd[1] - 6), (hd[0] + 2, hd[1] - 3), (hd[0] - 1, hd[1] + 2)], "wood0", light="wood")
        disc(lay, (hd[0] + 6, hd[1] + 4), 3, "wood0", light="wood")
        limb(lay, [(hd[0] + 3, hd[1] + 7), (hd[0] + 6, hd[1] + 6)], 1, "ember4", outline=None)
        hand = parts["hand"]
        poly(lay, [(hand[0] - 6, hand[1] - 1), (hand[0] + 6, hand[1] - 1), (hand[0] + 4, hand[1] - 8),
                   (hand[0] - 4, hand[1] - 8)], "wood2", light="gold", shade="wood0")
        for dx in (-3, 0, 3):
            limb(lay, [(hand[0] + dx, hand[1] - 1), (hand[0] + dx + 1, hand[1] + 4)], 2, "moss", outline=None)
        frames.append((f"herbalist_{i}", lay.img))
    # the ferryman: tall, helmed, a long oar over his shoulder
    ferryman = Figure(thigh=13, shin=13, upper=10, fore=9, torso=18, head_r=5.5, leg_w=6, arm_w=5, hip_w=11, chest_w=14,
                      helm=True, cape_len=18, weapon="staff", weapon_len=40, eye="ember5", pauldron=4,
                      colors={"torso": "steel0", "torso_hi": "steel", "torso_sh": "slate1", "arm": "slate2", "arm_b": "slate1",
                              "leg": "blue1", "leg_b": "blue0", "hand": "skin2", "skin": "skin2", "cape": "ember1",
                              "cape_hi": "ember2", "belt": "wood0"})
    for i in range(4):
        t = i / 4 * 2 * math.pi
        lay = Layer(64, 80, 32, 8)
        p = Pose(hip=(0, 25 + 0.4 * math.sin(t)), lean=-2, thigh_f=6, shin_f=0, thigh_b=-6, shin_b=-4, arm_f=150,
                 fore_f=30, arm_b=-8, fore_b=12, weapon=120, wave=t, eyes_closed=i == 3)
        draw(ferryman, p, lay)
        frames.append((f"ferryman_{i}", lay.img))
    save_sheet(frames, "sprites/npcs/npcs.png", (0.5, 8 / 80), cols=4, stand=True)


def build():
    tiles()
    save_single(plank(32), "sprites/world/platform_oneway.png")
    save_single(plank(96), "sprites/world/platform_oneway_wide.png")
    save_single(moving_platform(), "sprites/world/platform_moving.png")
    save_single(spikes(), "sprites/world/spikes.png", pivot=(0.5, 0.0))
    save_single(spiked_log(), "sprites/world/spiked_log.png")
    saw_blade()
    door_frames()
    checkpoint()
    portal()
    sign()
    items()
    backgrounds()
    npcs()
