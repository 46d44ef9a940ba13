"""Interface pieces. Drawn at half size and doubled, so the interface shares the world's chunky pixels.
Panels, boxes and bars keep their decoration in the corners and a plain middle, for 9-slice use."""
import math

import numpy as np
from PIL import Image, ImageDraw

from px import Layer, save_sheet, save_single, col, mix, disc, limb, poly, outlined, scale, new

K = 2  # every art pixel is two interface pixels


def up(img):
    return scale(img, K)


def ring_button(r, pressed, icon):
    size = 2 * r + 4
    lay = Layer(size, size, size / 2, size / 2)
    drop = 0 if pressed else 1
    disc(lay, (0, -1), r, "ink", outline=None)
    face = "slate2" if not pressed else "slate1"
    disc(lay, (0, drop * 0.5), r - 1, face, light="slate3" if not pressed else None, shade="slate0", outline="ink")
    # ember rim, brighter while held
    img, d = lay.part()
    cx, cy = lay.xy((0, drop * 0.5))
    rr = r - 2
    d.ellipse([cx - rr, cy - rr, cx + rr, cy + rr], outline=col("ember4" if pressed else "ember2"), width=1)
    lay.put(img, outline=None)
    icon(lay, (0, drop * 0.5 - (0 if not pressed else 0.5)), "ember5" if pressed else "ember4")
    return lay.img


def ic_jump(lay, c, k):
    x, y = c
    for dy in (-5, 1):
        poly(lay, [(x - 8, y + dy), (x, y + dy + 8), (x + 8, y + dy), (x + 5, y + dy - 2), (x, y + dy + 3),
                   (x - 5, y + dy - 2)], k, outline="ink")


def ic_dash(lay, c, k):
    x, y = c
    for dx in (-6, 2):
        poly(lay, [(x + dx + 6, y + 8), (x + dx - 3, y), (x + dx + 6, y - 8), (x + dx + 8, y - 6),
                   (x + dx + 1, y), (x + dx + 8, y + 6)], k, outline="ink")


def ic_attack(lay, c, k):
    x, y = c
    limb(lay, [(x - 7, y - 7), (x + 8, y + 8)], 3, "steel2", outline="ink")
    limb(lay, [(x - 9, y - 3), (x - 3, y - 9)], 2, k, outline="ink")
    limb(lay, [(x - 8, y - 8), (x - 10, y - 10)], 2, "wood", outline="ink")


def ic_fire(lay, c, k):
    x, y = c
    poly(lay, [(x - 7, y - 6), (x - 6, y + 2), (x - 2, y), (x, y + 10), (x + 3, y + 2), (x + 6, y + 5),
               (x + 7, y - 6), (x, y - 9)], k, outline="ink")
    poly(lay, [(x - 3, y - 6), (x, y + 2), (x + 3, y - 6), (x, y - 8)], "ember6", outline=None)


def ic_reveal(lay, c, k):
    x, y = c
    pts = [(x + 10 * math.cos(a), y + 6 * math.sin(a)) for a in np.linspace(0, 2 * math.pi, 24, endpoint=False)]
    poly(lay, pts, "bone", outline="ink")
    disc(lay, (x, y), 4, "mana", outline="ink")
    disc(lay, (x, y), 1.5, "ink", outline=None)
    limb(lay, [(x - 1, y + 2), (x, y + 2)], 1, "white", outline=None)


def ic_pack(lay, c, k):
    x, y = c
    poly(lay, [(x - 8, y - 8), (x + 8, y - 8), (x + 7, y + 4), (x - 7, y + 4)], "wood", light="wood2", outline="ink")
    poly(lay, [(x - 8, y + 1), (x + 8, y + 1), (x + 6, y + 6), (x - 6, y + 6)], "wood2", outline="ink")
    limb(lay, [(x - 3, y + 6), (x - 3, y + 9), (x + 3, y + 9), (x + 3, y + 6)], 1, "wood0", outline=None)
    disc(lay, (x, y - 1), 1.5, k, outline="ink")


def ic_pause(lay, c, k):
    x, y = c
    for dx in (-4, 4):
        poly(lay, [(x + dx - 2, y - 8), (x + dx + 2, y - 8), (x + dx + 2, y + 8), (x + dx - 2, y + 8)], k, outline="ink")


def ic_talk(lay, c, k):
    x, y = c
    pts = [(x + 9 * math.cos(a), y + 2 + 6 * math.sin(a)) for a in np.linspace(0, 2 * math.pi, 24, endpoint=False)]
    poly(lay, pts, "bone", outline="ink")
    poly(lay, [(x - 5, y - 2), (x - 8, y - 9), (x - 1, y - 3)], "bone", outline="ink")
    for dx in (-4, 0, 4):
        disc(lay, (x + dx, y + 2), 1.2, k, outline=None)


def ic_quest(lay, c, k):
    x, y = c
    poly(lay, [(x - 7, y - 8), (x + 7, y - 8), (x + 7, y + 8), (x - 7, y + 8)], "bone", light="white", outline="ink")
    for dy in (4, 0, -4):
        limb(lay, [(x - 4, y + dy), (x + 4, y + dy)], 1, "wood", outline=None)
    disc(lay, (x + 5, y - 7), 2.5, k, outline="ink")


def buttons():
    icons = [("jump", ic_jump), ("dash", ic_dash), ("attack", ic_attack), ("fire", ic_fire), ("reveal", ic_reveal),
             ("backpack", ic_pack), ("pause", ic_pause), ("talk", ic_talk), ("quests", ic_quest)]
    frames = []
    for name, fn in icons:
        frames.append((name, up(ring_button(24, False, fn))))
        frames.append((f"{name}_pressed", up(ring_button(24, True, fn))))
    save_sheet(frames, "sprites/ui/buttons.png", (0.5, 0.5), cols=4)
    # the cool-down cover: a dark disc the size of a button face, to be drawn with a radial fill
    lay = Layer(52, 52, 26, 26)
    disc(lay, (0, 0.5), 23, (10, 12, 20, 170), outline=None)
    save_single(up(lay.img), "sprites/ui/cooldown.png")
    # the same as a ring, for indicators that show a thin arc
    lay = Layer(52, 52, 26, 26)
    img, d = lay.part()
    d.ellipse([3, 3, 48, 48], outline=col("ember5"), width=2)
    lay.put(img, outline=None)
    save_single(up(lay.img), "sprites/ui/cooldown_ring.png")


def stick():
    lay = Layer(96, 96, 48, 48)
    disc(lay, (0, 0), 45, (20, 24, 36, 150), outline=None)
    img, d = lay.part()
    d.ellipse([4, 4, 91, 91], outline=col("slate4", 200), width=2)
    d.ellipse([20, 20, 75, 75], outline=col("slate3", 120), width=1)
    lay.put(img, outline=None)
    for a in (90, 0, 180, 270):
        v = (math.cos(math.radians(a)), math.sin(math.radians(a)))
        n = (-v[1], v[0])
        tip = (v[0] * 40, v[1] * 40)
        poly(lay, [tip, (v[0] * 35 + n[0] * 4, v[1] * 35 + n[1] * 4), (v[0] * 35 - n[0] * 4, v[1] * 35 - n[1] * 4)],
             "ember2", outline=None)
    save_single(up(lay.img), "sprites/ui/stick_base.png")
    lay = Layer(40, 40, 20, 20)
    disc(lay, (0, -1), 17, "ink", outline=None)
    disc(lay, (0, 0), 16, "slate3", light="slate5", shade="slate1")
    disc(lay, (-1, 1), 9, "slate4", outline=None)
    img, d = lay.part()
    d.ellipse([8, 8, 31, 31], outline=col("ember3"), width=1)
    lay.put(img, outline=None)
    save_single(up(lay.img), "sprites/ui/stick_knob.png")


def frame_box(w, h, fill, border="slate3", corner="ember3", inner="slate0", gold=True):
    """A framed box with decorated corners; the middle is flat so it stretches cleanly."""
    img = new(w, h)
    d = ImageDraw.Draw(img)
    d.rectangle([0, 0, w - 1, h - 1], fill=col("ink"))
    d.rectangle([1, 1, w - 2, h - 2], fill=col(border))
    d.rectangle([2, 2, w - 3, h - 3], fill=col(inner))
    d.rectangle([3, 3, w - 4, h - 4], fill=col(fill))
    d.line([2, 2, w - 3, 2], fill=col(mix(border, "white", 0.25)))
    if gold:
        for cx, cy in ((0, 0), (w - 7, 0), (0, h - 7), (w - 7, h - 7)):
            d.rectangle([cx, cy, cx + 6, cy + 6], fill=col("ink"))
            d.rectangle([cx + 1, cy + 1, cx + 5, cy + 5], fill=col("gold0"))
            d.rectangle([cx + 2, cy + 2, cx + 4, cy + 4], fill=col("gold"))
            d.point((cx + 3, cy + 3), fill=col(corner))
    return img


def panels():
    save_single(up(frame_box(48, 48, (30, 36, 52, 235))), "sprites/ui/panel.png")
    save_single(up(frame_box(48, 48, (20, 16, 26, 240), border="ember1", corner="ember5")), "sprites/ui/panel_dark.png")
    save_single(up(frame_box(360, 90, (16, 20, 32, 230))), "sprites/ui/dialogue_box.png")
    save_single(up(frame_box(100, 20, "slate2", gold=False)), "sprites/ui/name_plate.png")
    # the engine stretches images whole, so the common panel sizes come ready-made (interface pixels)
    for name, (w, h) in {"panel_tip": (320, 120), "panel_small": (480, 320), "panel_medium": (640, 440),
                         "panel_large": (960, 600), "panel_menu": (480, 640)}.items():
        save_single(up(frame_box(w // K, h // K, (30, 36, 52, 235))), f"sprites/ui/{name}.png")
    # backpack slot: a sunken square, and its selected look
    for name, b in (("slot", "slate2"), ("slot_selected", "ember3")):
        img = new(36, 36)
        d = ImageDraw.Draw(img)
        d.rectangle([0, 0, 35, 35], fill=col("ink"))
        d.rectangle([1, 1, 34, 34], fill=col(b))
        d.rectangle([2, 2, 33, 33], fill=col("slate0"))
        d.rectangle([3, 3, 32, 32], fill=col("slate1"))
        d.line([3, 32, 32, 32], fill=col("slate2"))
        save_single(up(img), f"sprites/ui/{name}.png")
    # menu buttons
    for name, (fill, border, dy) in {"menu_button": ("slate2", "slate4", 0), "menu_button_hover": ("slate3", "ember3", 0),
                                     "menu_button_pressed": ("slate1", "ember4", 1)}.items():
        img = new(120, 30)
        box = frame_box(120, 28, fill, border=border, gold=False)
        img.paste(col("ink"), (0, 2, 120, 30))
        img.alpha_composite(box, (0, dy))
        save_single(up(img), f"sprites/ui/{name}.png")
    # close and arrow glyphs for panels
    lay = Layer(16, 16, 8, 8)
    limb(lay, [(-4, -4), (4, 4)], 2, "ember4")
    limb(lay, [(-4, 4), (4, -4)], 2, "ember4")
    save_single(up(lay.img), "sprites/ui/icon_close.png")
    lay = Layer(16, 16, 8, 8)
    poly(lay, [(-3, 5), (4, 0), (-3, -5)], "ember4")
    save_single(up(lay.img), "sprites/ui/icon_next.png")


def bar(w, h, kind):
    img = new(w, h)
    a = np.zeros((h, w, 4), np.uint8)
    tones = {"health": ("ember1", "ember2", "ember4"), "mana": ("blue2", "mana", "mana2"),
             "progress": ("ember2", "ember3", "ember5"), "boss": ("blood", "ember1", "ember2")}[kind]
    for y in range(h):
        c = tones[2] if y < h // 4 else (tones[1] if y < h * 3 // 4 else tones[0])
        a[y, :] = col(c)
    # tick marks every eighth of the way
    for x in range(w // 8, w, w // 8):
        a[:, x] = col(mix(tones[0], "ink", 0.3))
    return Image.fromarray(a)


def bars():
    # frames with room for a 120 x 8 fill (art pixels), inset 4 on the left and 4 at top and bottom
    for name in ("bar_frame",):
        img = frame_box(128, 16, "night", border="slate3", gold=True)
        save_single(up(img), f"sprites/ui/{name}.png")
    for kind in ("health", "mana", "boss"):
        save_single(up(bar(120, 8, kind)), f"sprites/ui/bar_{kind}_fill.png")
    save_single(up(frame_box(248, 16, "night", border="slate3", gold=True)), "sprites/ui/progress_frame.png")
    save_single(up(bar(240, 8, "progress")), "sprites/ui/progress_fill.png")
    # small enemy health bar over heads
    img = new(34, 5)
    d = ImageDraw.Draw(img)
    d.rectangle([0, 0, 33, 4], fill=col("ink"))
    d.rectangle([1, 1, 32, 3], fill=col("slate0"))
    save_single(img, "sprites/ui/enemy_bar_back.png")
    img = new(32, 3)
    d = ImageDraw.Draw(img)
    d.rectangle([0, 0, 31, 2], fill=col("ember2"))
    d.line([0, 0, 31, 0], fill=col("ember4"))
    save_single(img, "sprites/ui/enemy_bar_fill.png")


def hearts():
    frames = []
    for name, c, hi in (("full", "ember2", "ember4"), ("empty", "slate1", "slate2")):
        lay = Layer(16, 16, 8, 8)
        poly(lay, [(0, -6), (-7, 1), (-6, 5), (-3, 6), (0, 3), (3, 6), (6, 5), (7, 1)], c, light=hi, shade="ink")
        if name == "full":
            limb(lay, [(-4, 3), (-3, 3)], 1, "ember6", outline=None)
        frames.append((name, up(lay.img)))
    save_sheet(frames, "sprites/ui/heart.png", (0.5, 0.5), cols=2)


def mana_orb():
    lay = Layer(16, 16, 8, 8)
    poly(lay, [(0, 7), (5, 0), (0, -7), (-5, 0)], "mana", light="mana2", shade="blue1")
    save_single(up(lay.img), "sprites/ui/mana_icon.png")


# 5x7 glyphs for the key caps of the swordsman's key hints
GLYPHS = {
    "W": ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
}


def key_cap(w, h=22):
    """A light key cap seen from above: a darker rim below the face reads as its height."""
    img = new(w, h)
    d = ImageDraw.Draw(img)
    d.rounded_rectangle([0, 0, w - 1, h - 1], 4, fill=col("ink"))
    d.rounded_rectangle([1, 1, w - 2, h - 2], 3, fill=col("bone2"))
    d.rounded_rectangle([2, 1, w - 3, h - 5], 3, fill=col("bone"))
    d.line([4, 2, w - 5, 2], fill=col("white"))
    return img, d


def glyph(d, rows, x0, y0, c="ink"):
    for y, row in enumerate(rows):
        for x, bit in enumerate(row):
            if bit == "1":
                d.point((x0 + x, y0 + y), fill=col(c))


def mouse_cap(side):
    """A mouse with the button to press lit."""
    w, h = 22, 26
    img = new(w, h)
    d = ImageDraw.Draw(img)
    d.rounded_rectangle([3, 1, w - 4, h - 2], 7, fill=col("ink"))
    d.rounded_rectangle([4, 2, w - 5, h - 3], 6, fill=col("bone"))
    mid = w // 2
    lit = [4, 2, mid - 1, 11] if side == "left" else [mid, 2, w - 5, 11]
    d.rounded_rectangle(lit, 3, fill=col("ember3"))
    d.line([mid, 2, mid, 11], fill=col("ink"))
    d.line([4, 12, w - 5, 12], fill=col("ink"))
    d.line([6, 21, w - 7, 21], fill=col("bone2"))
    return img


def keycaps():
    for name in ("W", "S", "A", "D", "1"):
        img, d = key_cap(22)
        glyph(d, GLYPHS[name], 9, 6)
        save_single(up(img), f"sprites/ui/keys/key_{name.lower()}.png")
    img, d = key_cap(64)
    d.rectangle([16, 12, 47, 13], fill=col("ink"))
    d.rectangle([16, 9, 17, 13], fill=col("ink"))
    d.rectangle([46, 9, 47, 13], fill=col("ink"))
    save_single(up(img), "sprites/ui/keys/key_space.png")
    for side in ("left", "right"):
        save_single(up(mouse_cap(side)), f"sprites/ui/keys/mouse_{side}.png")


def build():
    keycaps()
    buttons()
    stick()
    panels()
    bars()
    hearts()
    mana_orb()
