"""Small pixel-art kit: the palette, layers with outlines and rim shading, and the sheet writer.

Everything is drawn at final resolution (32 pixels to a world unit) without anti-aliasing, so the
pictures stay crisp when the game scales them by whole steps.
"""
import json
import math
import os

import numpy as np
from PIL import Image, ImageDraw

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
PPU = 32


def hexrgb(h, a=255):
    h = h.lstrip("#")
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a)


# The one palette. Warm embers over cool slate.
P = {k: hexrgb(v) for k, v in {
    "ink": "14101a",      # outline
    "night": "0d1120",
    "slate0": "1b2130",
    "slate1": "262e40",
    "slate2": "343f56",
    "slate3": "4a5873",
    "slate4": "6b7a96",
    "slate5": "98a5bd",
    "blue0": "141c33",
    "blue1": "1e2b4d",
    "blue2": "2b4170",
    "blue3": "3f6199",
    "mana": "3f8fd8",
    "mana2": "8fd0ff",
    "blood0": "3d0c12",
    "blood": "6e1420",
    "ember0": "5c1a1a",
    "ember1": "8e2a1e",
    "ember2": "c2401f",
    "ember3": "e8662a",
    "ember4": "f59a3c",
    "ember5": "ffd27a",
    "ember6": "fff3d1",
    "skin": "e0a883",
    "skin2": "a86a4c",
    "steel0": "5d6878",
    "steel": "a9b4c2",
    "steel2": "e3e9f0",
    "gold0": "7a4f1c",
    "gold": "d19a3a",
    "gold2": "f2d27a",
    "wood0": "3a2418",
    "wood": "5e3a22",
    "wood2": "8a5a34",
    "bone": "d8cdb4",
    "bone2": "9d937c",
    "moss": "3e5a3a",
    "white": "ffffff",
}.items()}


def col(c, a=None):
    """A palette name or an RGBA tuple; optionally with another opacity."""
    rgba = P[c] if isinstance(c, str) else tuple(c)
    if len(rgba) == 3:
        rgba = (*rgba, 255)
    return rgba if a is None else (rgba[0], rgba[1], rgba[2], a)


def mix(a, b, t):
    a, b = col(a), col(b)
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(4))


def new(w, h):
    return Image.new("RGBA", (w, h), (0, 0, 0, 0))


class Layer:
    """A drawing surface in a y-up coordinate system with its origin at (ox, oy) pixels from the
    bottom-left of the picture; parts are drawn on it and composited with an outline."""

    def __init__(self, w, h, ox=0, oy=0):
        self.w, self.h, self.ox, self.oy = w, h, ox, oy
        self.img = new(w, h)

    def xy(self, p):
        return (int(round(self.ox + p[0])), int(round(self.h - 1 - (self.oy + p[1]))))

    def part(self):
        img = new(self.w, self.h)
        return img, ImageDraw.Draw(img)

    def put(self, img, outline="ink", shade=None, light=None):
        """Composite a part; outline it first, give it rim light and shade if asked."""
        if shade or light:
            img = rim(img, light, shade)
        if outline:
            img = outlined(img, outline)
        self.img.alpha_composite(img)


def alpha(img):
    return np.array(img)[:, :, 3] > 0


def shifted(m, dx, dy):
    out = np.zeros_like(m)
    h, w = m.shape
    xs0, xs1 = max(0, -dx), min(w, w - dx)
    ys0, ys1 = max(0, -dy), min(h, h - dy)
    out[ys0 + dy:ys1 + dy, xs0 + dx:xs1 + dx] = m[ys0:ys1, xs0:xs1]
    return out


def outlined(img, c="ink"):
    a = np.array(img)
    m = a[:, :, 3] > 0
    grown = m | shifted(m, 1, 0) | shifted(m, -1, 0) | shifted(m, 0, 1) | shifted(m, 0, -1)
    edge = grown & ~m
    a[edge] = col(c)
    return Image.fromarray(a)


def rim(img, light=None, shade=None):
    """Light the upper-left edge (the blade's glow side) and shade the lower-right edge of a part."""
    a = np.array(img)
    m = a[:, :, 3] > 0
    if shade:
        s = m & ~shifted(m, -1, -1)
        a[s] = col(shade)
    if light:
        li = m & ~shifted(m, 1, 1)
        a[li] = col(light)
    return Image.fromarray(a)


def silhouette(img, c):
    a = np.array(img)
    m = a[:, :, 3] > 0
    out = np.zeros_like(a)
    out[m] = col(c)
    return Image.fromarray(out)


def tint(img, c, t):
    """Blend every opaque pixel toward a colour by t (0..1)."""
    a = np.array(img).astype(np.float32)
    cc = np.array(col(c), dtype=np.float32)
    m = a[:, :, 3] > 0
    a[m, :3] = a[m, :3] * (1 - t) + cc[:3] * t
    return Image.fromarray(a.clip(0, 255).astype(np.uint8))


def fade(img, t):
    a = np.array(img).astype(np.float32)
    a[:, :, 3] *= t
    return Image.fromarray(a.astype(np.uint8))


def dither_mask(w, h, level, seed=0):
    """Ordered (Bayer 4x4) dither mask: True where a pixel of a ramp at `level` (0..1) is set."""
    b = np.array([[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]]) / 16.0
    tile = np.tile(b, (h // 4 + 1, w // 4 + 1))[:h, :w]
    return tile < level


# --- simple shapes in y-up layer coordinates -------------------------------------------------

def limb(layer, pts, width, c, outline="ink", shade=None, light=None):
    img, d = layer.part()
    q = [layer.xy(p) for p in pts]
    d.line(q, fill=col(c), width=width, joint="curve")
    r = width / 2.0
    for x, y in q:
        if width > 2:
            d.ellipse([x - r + 0.5, y - r + 0.5, x + r - 0.5, y + r - 0.5], fill=col(c))
    layer.put(img, outline, shade, light)


def poly(layer, pts, c, outline="ink", shade=None, light=None):
    img, d = layer.part()
    d.polygon([layer.xy(p) for p in pts], fill=col(c))
    layer.put(img, outline, shade, light)


def disc(layer, center, rx, c, ry=None, outline="ink", shade=None, light=None):
    ry = rx if ry is None else ry
    img, d = layer.part()
    x, y = layer.xy(center)
    d.ellipse([x - rx, y - ry, x + rx, y + ry], fill=col(c))
    layer.put(img, outline, shade, light)


def rot(v, deg):
    a = math.radians(deg)
    return (v[0] * math.cos(a) - v[1] * math.sin(a), v[0] * math.sin(a) + v[1] * math.cos(a))


def add(a, b):
    return (a[0] + b[0], a[1] + b[1])


def polar(length, deg):
    """A vector of `length` pointing at `deg` degrees (0 = +x, 90 = up)."""
    a = math.radians(deg)
    return (length * math.cos(a), length * math.sin(a))


# --- sheets ----------------------------------------------------------------------------------

def save_png(img, rel):
    path = os.path.join(CONTENT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    img.save(path, optimize=True)
    return path


def save_single(img, rel, pivot=(0.5, 0.5), ppu=PPU):
    save_png(img, rel)
    if pivot != (0.5, 0.5) or ppu != PPU:
        with open(os.path.join(CONTENT, rel) + ".json", "w") as f:
            json.dump({"pixelsPerUnit": ppu, "pivot": list(pivot)}, f)
            f.write("\n")


def feet_pivot(img, x_frac):
    """A pivot whose y is the bottom of the lowest drawn pixel: the figure then stands on the pivot."""
    a = np.array(img)[:, :, 3] > 0
    rows = np.nonzero(a.any(axis=1))[0]
    return (x_frac, (img.height - 1 - rows.max()) / img.height)


def save_sheet(frames, rel, pivot, cols=8, ppu=PPU, stand=False):
    """frames: list of (name, image) all of one size. Writes the picture and its side file with the
    cell size, the pivot and every frame by name; frames also answer to their index. With `stand`,
    the pivot's height is taken from the first frame's feet."""
    w, h = frames[0][1].size
    if stand:
        pivot = feet_pivot(frames[0][1], pivot[0])
    for name, im in frames:
        assert im.size == (w, h), f"{rel}: frame {name} is {im.size}, not {(w, h)}"
    cols = min(cols, len(frames))
    rows = (len(frames) + cols - 1) // cols
    sheet = new(w * cols, h * rows)
    table = {}
    for i, (name, im) in enumerate(frames):
        x, y = (i % cols) * w, (i // cols) * h
        sheet.alpha_composite(im, (x, y))
        assert name not in table, f"{rel}: frame {name} twice"
        table[name] = [x, y, w, h]
    save_png(sheet, rel)
    side = {"pixelsPerUnit": ppu, "pivot": [round(pivot[0], 4), round(pivot[1], 4)], "cell": [w, h], "frames": table}
    with open(os.path.join(CONTENT, rel) + ".json", "w") as f:
        json.dump(side, f, indent=1)
        f.write("\n")
    return table


def sheet_from_layers(named, **kw):
    return save_sheet([(n, l.img if isinstance(l, Layer) else l) for n, l in named], **kw)


def scale(img, k):
    return img.resize((img.width * k, img.height * k), Image.NEAREST)


def preview(rel, out, k=3, bg="slate1"):
    """A magnified copy of a content picture on a backdrop, to look at during development."""
    im = Image.open(os.path.join(CONTENT, rel)).convert("RGBA")
    back = Image.new("RGBA", im.size, col(bg))
    back.alpha_composite(im)
    scale(back, k).save(out)
