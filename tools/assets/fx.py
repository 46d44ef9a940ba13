"""Effects and projectiles: sword arcs, sparks, blood, strike circle, death puff, fire."""
import math

import numpy as np
from PIL import Image

from px import col, save_sheet, new, Layer, disc, limb, poly, outlined
import hero

FIRE = ["ember0", "ember1", "ember2", "ember3", "ember4", "ember5", "ember6"]
SMOKE = ["slate1", "slate2", "slate3", "slate4", "slate5"]
BLOOD = ["blood0", "blood", "ember1"]


def ramp(field, names, cut=0.08, alpha=255):
    """Map a field of 0..1 values onto palette steps; below `cut` stays transparent."""
    h, w = field.shape
    out = np.zeros((h, w, 4), np.uint8)
    n = len(names)
    for i, name in enumerate(names):
        lo = cut + (1 - cut) * i / n
        m = field >= lo
        out[m] = col(name, alpha)
    return Image.fromarray(out)


def grid(w, h, cx, cy):
    """Pixel centres relative to (cx, cy) in y-up coordinates."""
    ys, xs = np.mgrid[0:h, 0:w]
    return xs + 0.5 - cx, (h - 1 - ys) + 0.5 - cy


def noise(w, h, seed, scale=4):
    rng = np.random.default_rng(seed)
    small = rng.random((h // scale + 2, w // scale + 2))
    img = Image.fromarray((small * 255).astype(np.uint8)).resize((w + 2 * scale, h + 2 * scale), Image.BILINEAR)
    return np.array(img)[scale:scale + h, scale:scale + w] / 255.0


# --- sword arcs, aligned with the hero's cell so they can sit on the hero's origin ------------

def arc(center, a0, a1, r0, r1, t, fade_t, colors=None):
    w, h = hero.W, hero.H
    x, y = grid(w, h, hero.OX + center[0], hero.OY + center[1])
    r = np.hypot(x, y)
    ang = np.degrees(np.arctan2(y, x)) % 360
    lo, hi = min(a0, a1), max(a0, a1)
    span = hi - lo
    # the arc grows from a0 toward a1; the leading edge is brightest
    if a1 >= a0:
        u = ((ang - a0) % 360) / span
    else:
        u = ((a0 - ang) % 360) / span
    head = t
    inside = (u <= head) & (u >= 0)
    thick = (r1 - r0) * np.clip(1 - np.abs(u - head * 0.6) / 0.8, 0.2, 1)
    radial = 1 - np.abs(r - (r0 + r1) / 2) / (thick / 2 + 1e-6)
    f = np.where(inside, radial * (0.55 + 0.45 * np.clip(u / max(head, 1e-3), 0, 1)), 0) * fade_t
    return ramp(np.clip(f, 0, 1), colors or FIRE[2:], cut=0.05)


def slashes():
    frames = []
    ts = [(0.45, 1.0), (1.0, 1.0), (1.0, 0.7), (1.0, 0.35)]
    for k, (t, f) in enumerate(ts):
        frames.append((f"side_{k}", arc((-2, 34), 120, 250, 18, 34, t, f)))
    for k, (t, f) in enumerate(ts):
        frames.append((f"up_{k}", arc((0, 42), 20, 170, 16, 32, t, f)))
    for k, (t, f) in enumerate(ts):
        frames.append((f"down_{k}", arc((0, 22), 200, 340, 14, 30, t, f)))
    save_sheet(frames, "sprites/fx/slash.png", hero.pivot(), cols=4)


def sparks():
    frames = []
    rng = np.random.default_rng(3)
    rays = rng.uniform(0, 360, 8)
    for k in range(5):
        lay = Layer(32, 32, 16, 16)
        s = [0.4, 1.0, 0.8, 0.55, 0.3][k]
        disc(lay, (0, 0), [3, 5, 3, 2, 1][k], "ember6" if k < 2 else "ember5", outline=None)
        for i, a in enumerate(rays):
            L = (6 + (i % 3) * 3) * s + 2
            d0 = 3 + k * 2
            p0 = (math.cos(math.radians(a)) * d0, math.sin(math.radians(a)) * d0)
            p1 = (math.cos(math.radians(a)) * (d0 + L), math.sin(math.radians(a)) * (d0 + L))
            limb(lay, [p0, p1], 1, "ember6" if k < 2 else ("ember5" if k < 4 else "ember3"), outline=None)
        frames.append((str(k), lay.img))
    save_sheet([(f"spark_{n}", im) for n, im in frames], "sprites/fx/hit_spark.png", (0.5, 0.5), cols=5)


def blood():
    rng = np.random.default_rng(7)
    n = 14
    ang = rng.uniform(20, 160, n)
    spd = rng.uniform(10, 24, n)
    size = rng.integers(2, 5, n)
    frames = []
    for k in range(6):
        t = k / 5
        lay = Layer(48, 48, 24, 20)
        for i in range(n):
            vx = math.cos(math.radians(ang[i])) * spd[i]
            vy = math.sin(math.radians(ang[i])) * spd[i]
            px_ = vx * t * 1.3
            py_ = vy * t * 1.3 - 18 * t * t
            r = max(0.5, size[i] * (1 - 0.5 * t))
            disc(lay, (px_, py_), r, "blood" if i % 3 else "ember1", outline="blood0" if r > 1 else None)
        if k < 2:
            disc(lay, (0, 0), 4 - 2 * k, "ember2", outline="blood")
        frames.append((f"blood_{k}", lay.img))
    save_sheet(frames, "sprites/fx/blood.png", (0.5, 20 / 48), cols=6)


def strike_circle():
    frames = []
    for k in range(6):
        w = 64
        x, y = grid(w, w, 32, 32)
        r = np.hypot(x, y)
        R = 8 + k * 4.5
        th = max(1.5, 6 - k)
        f = np.clip(1 - np.abs(r - R) / th, 0, 1) * (1 - k / 7)
        inner = np.clip(1 - r / R, 0, 1) * 0.35 * (1 - k / 4) if k < 4 else 0
        frames.append((f"circle_{k}", ramp(np.maximum(f, inner), FIRE[2:], cut=0.1)))
    save_sheet(frames, "sprites/fx/strike_circle.png", (0.5, 0.5), cols=6)


def death_puff():
    frames = []
    rng = np.random.default_rng(11)
    blobs = [(rng.uniform(-12, 12), rng.uniform(-4, 12), rng.uniform(7, 11)) for _ in range(10)]
    for k in range(7):
        t = k / 6
        w = 64
        x, y = grid(w, w, 32, 24)
        f = np.zeros((w, w))
        for bx, by, br in blobs:
            cx, cy = bx * (0.6 + t), by * (0.5 + t) + t * 10
            rr = br * (0.6 + 0.8 * t)
            f = np.maximum(f, 1 - np.hypot(x - cx, y - cy) / rr)
        f = f * (1 - t * 0.7) + noise(w, w, 20 + k, 3) * 0.15 - 0.05
        img = ramp(np.clip(f, 0, 1), SMOKE, cut=0.15)
        if k < 3:
            core = ramp(np.clip((1 - np.hypot(x, y - 4) / (10 - 3 * k)), 0, 1), FIRE[3:], cut=0.1)
            img.alpha_composite(core)
        frames.append((f"puff_{k}", img))
    save_sheet(frames, "sprites/fx/death_puff.png", (0.5, 24 / 64), cols=7)


def heal_glow():
    frames = []
    for k in range(6):
        lay = Layer(48, 64, 24, 4)
        for i in range(7):
            x = ((i * 13) % 28) - 14
            y = (i * 9 + k * 7) % 52
            s = 1 if (i + k) % 3 else 2
            c = "mana2" if i % 2 else "ember5"
            limb(lay, [(x, y), (x, y + s * 2)], 1, c, outline=None)
            limb(lay, [(x - s, y + s), (x + s, y + s)], 1, c, outline=None)
        frames.append((f"heal_{k}", lay.img))
    save_sheet(frames, "sprites/fx/heal.png", (0.5, 4 / 64), cols=6)


# --- projectiles (they fly along negative x) -------------------------------------------------

def bullet():
    frames = []
    for k in range(4):
        w, h = 24, 16
        x, y = grid(w, h, 8, 8)
        wob = 0.6 * math.sin(k * math.pi / 2)
        core = 1 - np.hypot(x, y) / 5.5
        trail = np.where(x > 0, np.clip(1 - np.abs(y) / np.maximum(4 - x * 0.25 + wob, 0.1), 0, 1) * np.clip(1 - x / 15, 0, 1), 0)
        f = np.clip(np.maximum(core, trail * 0.7), 0, 1)
        frames.append((f"bullet_{k}", outlined(ramp(f, FIRE[1:], cut=0.05), "ember0")))
    save_sheet(frames, "sprites/fx/enemy_bullet.png", (8 / 24, 0.5), cols=4)


def feibiao():
    """The thrown fire: a four-bladed ember star that spins."""
    frames = []
    for k in range(4):
        lay = Layer(24, 24, 12, 12)
        base = k * 22.5
        for i in range(4):
            a = math.radians(base + i * 90)
            tip = (math.cos(a) * 10, math.sin(a) * 10)
            side = (math.cos(a + 0.9) * 4, math.sin(a + 0.9) * 4)
            poly(lay, [(0, 0), side, tip], "ember4", light="ember6", shade="ember2")
        disc(lay, (0, 0), 2.5, "ember6", outline="ember2")
        frames.append((f"spin_{k}", lay.img))
    save_sheet(frames, "sprites/fx/fire_throw.png", (0.5, 0.5), cols=4)


def boss_wave():
    frames = []
    for k in range(4):
        w, h = 48, 64
        x, y = grid(w, h, 20, 0)
        # a tall crescent leaning toward its flight (-x)
        cx = -0.004 * (y - 28) ** 2 + 6
        d = x - cx
        body = np.clip(1 - np.abs(d + 3) / (11 * np.clip(1 - np.abs(y - 28) / 34, 0, 1) + 0.01), 0, 1)
        flick = noise(w, h, 40 + k, 4)
        f = np.clip(body * (0.75 + 0.5 * flick) - (d > 0) * (d / 14), 0, 1)
        f = f * (y > 0) * (y < 62)
        frames.append((f"wave_{k}", outlined(ramp(f, FIRE[1:], cut=0.1), "ember0")))
    save_sheet(frames, "sprites/fx/boss_wave.png", (20 / 48, 0.0), cols=4)


def fire_pillar():
    frames = []
    heights = [20, 48, 80, 88, 86, 88, 60, 24]
    for k, hh in enumerate(heights):
        w, h = 32, 96
        x, y = grid(w, h, 16, 0)
        n = noise(w, h, 60 + k % 4, 4)
        width = 9 * np.clip(1 - y / (hh + 1), 0, 1) ** 0.5 + 2
        f = np.clip(1 - np.abs(x + 2 * np.sin(y / 9 + k)) / width, 0, 1) * (y < hh) * (0.7 + 0.5 * n)
        if k >= 6:
            f *= 0.8
        frames.append((f"pillar_{k}", ramp(np.clip(f, 0, 1), FIRE[1:], cut=0.12)))
    save_sheet(frames, "sprites/fx/fire_pillar.png", (0.5, 0.0), cols=8)


def fireball():
    """The state-machine enemy's fan shot: a larger flaming ball."""
    frames = []
    for k in range(4):
        w, h = 32, 24
        x, y = grid(w, h, 10, 12)
        n = noise(w, h, 80 + k, 3)
        core = 1 - np.hypot(x, y) / 8
        tail = np.where(x > 0, np.clip(1 - np.abs(y) / np.maximum(7 - x * 0.3, 0.1), 0, 1) * np.clip(1 - x / 22, 0, 1) * (0.6 + 0.6 * n), 0)
        f = np.clip(np.maximum(core, tail), 0, 1)
        frames.append((f"fireball_{k}", outlined(ramp(f, FIRE[1:], cut=0.06), "ember0")))
    save_sheet(frames, "sprites/fx/fireball.png", (10 / 32, 0.5), cols=4)


def build():
    slashes()
    sparks()
    blood()
    strike_circle()
    death_puff()
    heal_glow()
    bullet()
    feibiao()
    boss_wave()
    fire_pillar()
    fireball()
