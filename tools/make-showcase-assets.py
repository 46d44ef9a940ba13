#!/usr/bin/python3
"""Makes the showcase scene's own assets (the rest of it uses the game's art): a white picture that
the bars and fills tint, in content/sprites/showcase/, and a short silent clip of a campfire at night in
content/clips/showcase/ (the clip format of docs/ui-audio-video.md).

Needs Debian's python3-pil. Run it again after changing a shape below; the output is the same each time.
"""
import json
import math
import pathlib

from PIL import Image, ImageDraw

CONTENT = pathlib.Path(__file__).resolve().parent.parent / "content"
WOOD = [(168, 112, 56, 255), (200, 140, 72, 255), (120, 76, 36, 255)]


def white():
    folder = CONTENT / "sprites" / "showcase"
    folder.mkdir(parents=True, exist_ok=True)
    Image.new("RGBA", (4, 4), (255, 255, 255, 255)).save(folder / "white.png")


def clip():
    """Twelve pictures of a flickering campfire under the stars, eight a second."""
    folder = CONTENT / "clips" / "showcase"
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
    white()
    clip()
    print("showcase assets written under", CONTENT)
