#!/usr/bin/python3
"""Makes the showcase scene's assets: pixel art (tiles, sky, hero, interface pieces) in
content/sprites/showcase/, a looping sound in content/sounds/, and a short clip of pictures in
content/clips/showcase/ (the clip format of docs/ui-audio-video.md).

Needs Debian's python3-pil. The pictures are small on purpose: the renderer scales them up with point
filtering, so every pixel stays crisp. Run it again after changing a palette or a shape below.
"""
import json
import pathlib

from PIL import Image, ImageDraw

OUT = pathlib.Path(__file__).resolve().parent.parent / "content" / "sprites" / "showcase"

INK = (28, 22, 36, 255)
GRASS = [(70, 160, 60, 255), (104, 196, 74, 255), (46, 120, 48, 255)]
DIRT = [(120, 78, 48, 255), (146, 98, 60, 255), (96, 60, 38, 255)]
STONE = [(112, 116, 132, 255), (140, 146, 160, 255), (80, 84, 100, 255)]
WOOD = [(168, 112, 56, 255), (200, 140, 72, 255), (120, 76, 36, 255)]


def noise(x, y, seed):
    v = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    v = ((v ^ (v >> 13)) * 1274126177) & 0xFFFFFFFF
    return (v >> 8) % 100


def fill_textured(img, box, palette, seed):
    x0, y0, x1, y1 = box
    for y in range(y0, y1):
        for x in range(x0, x1):
            n = noise(x, y, seed)
            img.putpixel((x, y), palette[1] if n < 18 else palette[2] if n < 30 else palette[0])


def tiles():
    img = Image.new("RGBA", (64, 16), (0, 0, 0, 0))
    d = ImageDraw.Draw(img)
    # 0: grass over dirt
    fill_textured(img, (0, 0, 16, 16), DIRT, 1)
    fill_textured(img, (0, 0, 16, 5), GRASS, 2)
    for x in range(0, 16, 3):
        img.putpixel((x, 5), GRASS[2])
        img.putpixel((x + 1, 6), GRASS[0]) if x + 1 < 16 else None
    # 1: dirt
    fill_textured(img, (16, 0, 32, 16), DIRT, 3)
    for (x, y) in ((19, 4), (26, 9), (22, 13), (29, 3)):
        d.rectangle((x, y, x + 1, y), fill=STONE[1])
    # 2: stone brick
    fill_textured(img, (32, 0, 48, 16), STONE, 4)
    for y in (0, 8):
        d.line((32, y, 47, y), fill=STONE[2])
    for x, y in ((32, 1), (40, 1), (36, 9), (44, 9)):
        d.line((x, y, x, y + 6), fill=STONE[2])
    # 3: crate
    fill_textured(img, (48, 0, 64, 16), WOOD, 5)
    d.rectangle((48, 0, 63, 15), outline=WOOD[2])
    d.rectangle((49, 1, 62, 14), outline=WOOD[1])
    d.line((50, 2, 61, 13), fill=WOOD[2])
    d.line((61, 2, 50, 13), fill=WOOD[2])
    img.save(OUT / "tiles.png")
    frames = {name: [16 * i, 0, 16, 16] for i, name in enumerate(["grass", "dirt", "brick", "crate"])}
    side = {"pixelsPerUnit": 16, "pivot": [0, 0], "cell": [16, 16], "frames": frames}
    (OUT / "tiles.png.json").write_text(json.dumps(side, indent=2) + "\n")


def sky():
    """96 x 64, wraps left to right: a gradient, two cloud puffs and a band of hills."""
    w, h = 96, 64
    img = Image.new("RGBA", (w, h))
    top, bottom = (72, 120, 200), (170, 210, 240)
    for y in range(h):
        t = y / (h - 1)
        c = tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(3)) + (255,)
        for x in range(w):
            img.putpixel((x, y), c)
    d = ImageDraw.Draw(img)
    for cx, cy in ((14, 14), (60, 22)):
        for dx, dy, r in ((0, 0, 5), (6, -2, 6), (12, 0, 5), (6, 2, 5)):
            d.ellipse((cx + dx - r, cy + dy - r // 2, cx + dx + r, cy + dy + r // 2 + 1), fill=(245, 248, 255, 255))
    import math
    for x in range(w):
        far = int(44 + 5 * math.sin(x / w * 2 * math.pi * 2) + 3 * math.sin(x / w * 2 * math.pi * 5))
        near = int(52 + 4 * math.sin(x / w * 2 * math.pi * 3 + 1))
        d.line((x, far, x, h - 1), fill=(96, 140, 150, 255))
        d.line((x, near, x, h - 1), fill=(64, 110, 90, 255))
    img.save(OUT / "sky.png")
    (OUT / "sky.png.json").write_text(json.dumps({"pixelsPerUnit": 8, "pivot": [0.5, 0.5]}, indent=2) + "\n")


def hero():
    """A 24 x 32 swordsman facing left (the game's unturned direction), feet at the bottom."""
    art = [
        "..........KKKK..........",
        ".........KHHHHK.........",
        "........KHHHHHHK........",
        "........KHSSSSHK........",
        "........KSSESSSK........",
        "........KSSSSSSK........",
        ".........KSSSSK.........",
        "........KRRRRRRK........",
        ".......KRRRRRRRRK.......",
        "......KRRBRRRRBRRK......",
        "...W..KRRBRRRRBRRK......",
        "...WW.KRRRRRRRRRRK......",
        "....WWKSRRRRRRRRSK......",
        ".....WKSKRRRRRRKSK......",
        "......KSKRRRRRRKSK......",
        ".......KKGGGGGGKK.......",
        "........KGGYYGGK........",
        "........KLLLLLLK........",
        "........KLLKKLLK........",
        "........KLLKKLLK........",
        "........KLLKKLLK........",
        "........KLLKKLLK........",
        "........KLLKKLLK........",
        ".......KBBBKKBBBK.......",
        ".......KBBBKKBBBK.......",
    ]
    colours = {
        "K": INK, "H": (80, 50, 40, 255), "S": (240, 196, 160, 255), "E": INK, "R": (190, 50, 48, 255),
        "B": (110, 70, 40, 255), "W": (220, 230, 240, 255), "G": (120, 80, 40, 255), "Y": (240, 200, 60, 255),
        "L": (60, 60, 90, 255),
    }
    img = Image.new("RGBA", (24, 32), (0, 0, 0, 0))
    top = 32 - len(art)
    for y, row in enumerate(art):
        for x, ch in enumerate(row):
            if ch in colours:
                img.putpixel((x, top + y), colours[ch])
    img.save(OUT / "hero.png")
    (OUT / "hero.png.json").write_text(json.dumps({"pixelsPerUnit": 16, "pivot": [0.5, 0]}, indent=2) + "\n")


def ui():
    """Interface pieces: white (tinted by the widgets), button looks, a knob, a flame icon (panels come from sprites/ui)."""
    Image.new("RGBA", (4, 4), (255, 255, 255, 255)).save(OUT / "white.png")

    for name, face, edge, shift in (("button", (210, 120, 50, 255), (120, 60, 30, 255), 0),
                                     ("button-pressed", (160, 84, 36, 255), (90, 44, 20, 255), 1)):
        b = Image.new("RGBA", (48, 16), (0, 0, 0, 0))
        d = ImageDraw.Draw(b)
        d.rounded_rectangle((0, 0, 47, 15), radius=4, fill=edge)
        d.rounded_rectangle((1, 1 + shift, 46, 13 + shift), radius=3, fill=face)
        if shift == 0:
            d.line((4, 2, 43, 2), fill=(250, 180, 110, 255))
        b.save(OUT / f"{name}.png")

    knob = Image.new("RGBA", (16, 16), (0, 0, 0, 0))
    d = ImageDraw.Draw(knob)
    d.ellipse((0, 0, 15, 15), fill=INK)
    d.ellipse((1, 1, 14, 14), fill=(240, 220, 160, 255))
    d.ellipse((4, 3, 8, 6), fill=(255, 250, 230, 255))
    knob.save(OUT / "knob.png")

    flame = Image.new("RGBA", (16, 16), (0, 0, 0, 0))
    d = ImageDraw.Draw(flame)
    d.rectangle((0, 0, 15, 15), fill=(150, 100, 70, 255))
    d.polygon([(8, 1), (13, 8), (12, 13), (4, 13), (3, 8)], fill=(240, 110, 40, 255))
    d.polygon([(8, 5), (11, 10), (10, 13), (6, 13), (5, 10)], fill=(255, 210, 80, 255))
    flame.save(OUT / "flame.png")


def loop_sound():
    """Two seconds of a soft chord whose partials all fit whole cycles, so the loop has no click."""
    import math
    import struct
    import wave
    rate, seconds = 22050, 2
    notes = (220.0, 277.5, 330.0)  # each a whole number of cycles in two seconds
    frames = bytearray()
    for i in range(rate * seconds):
        t = i / rate
        swell = 0.6 + 0.4 * math.sin(2 * math.pi * 0.5 * t)
        v = sum(math.sin(2 * math.pi * f * t) for f in notes) / len(notes)
        frames += struct.pack("<h", int(v * swell * 0.25 * 32767))
    path = OUT.parent.parent / "sounds" / "showcase-loop.wav"
    path.parent.mkdir(parents=True, exist_ok=True)
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


def clip():
    """Twelve pictures of a flickering campfire at night, eight a second."""
    import math
    folder = OUT.parent.parent / "clips" / "showcase"
    folder.mkdir(parents=True, exist_ok=True)
    count, w, h = 12, 80, 45
    for n in range(count):
        img = Image.new("RGBA", (w, h), (16, 18, 40, 255))
        d = ImageDraw.Draw(img)
        for i in range(14):
            x, y = (i * 37) % w, (i * 23) % 20
            if (i + n) % 5:
                img.putpixel((x, y), (230, 230, 255, 255))
        d.rectangle((0, 36, w - 1, h - 1), fill=(30, 40, 30, 255))
        d.line((30, 38, 50, 34), fill=WOOD[2], width=2)
        d.line((30, 34, 50, 38), fill=WOOD[0], width=2)
        phase = n / count * 2 * math.pi
        for layer, (colour, scale) in enumerate((((240, 90, 30, 255), 1.0), ((255, 190, 60, 255), 0.6), ((255, 250, 200, 255), 0.3))):
            height = (16 + 3 * math.sin(phase * 2 + layer)) * scale
            sway = 2 * math.sin(phase + layer)
            half = 8 * scale
            d.polygon([(40 - half, 36), (40 + half, 36), (40 + sway, 36 - height)], fill=colour)
        glow = int(40 + 15 * math.sin(phase * 3))
        d.ellipse((40 - 18, 30, 40 + 18, 44), outline=(glow * 4, glow * 2, 0, 255))
        img.save(folder / f"frame{n + 1:03d}.png")
    meta = {"frameRate": 8, "frameCount": count, "framePattern": "frame%03d.png", "firstFrame": 1}
    (folder / "clip.json").write_text(json.dumps(meta, indent=2) + "\n")


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    tiles()
    sky()
    hero()
    ui()
    loop_sound()
    clip()
    print("showcase assets written under", OUT.parent.parent)
