#!/usr/bin/python3
"""Checks the real-window smoke test's screenshots of the showcase scene (1280 x 720):
the first picture is not blank and shows the title text and the health bar filled to 70%;
after the click only the click read-out changed in the UI; after the drag the slider's fill grew."""
import sys

from PIL import Image, ImageChops

# Boxes in window pixels (left, top, right, bottom), from the showcase's 1920 x 1080 layout at 2/3.
TITLE = (340, 33, 940, 127)
HEALTH_BAR = (173, 61, 373, 85)
CLICK_TEXT = (120, 503, 467, 550)
SLIDER = (547, 606, 947, 620)
SLIDER_TEXT = (960, 590, 1067, 637)
HEALTH_RED = (224, 72, 72)
SLIDER_GOLD = (240, 192, 80)

failures = []


def check(condition, message):
    print(("ok   " if condition else "FAIL ") + message)
    if not condition:
        failures.append(message)


def near(pixel, colour, tolerance=40):
    return all(abs(pixel[i] - colour[i]) <= tolerance for i in range(3))


def fraction_of(img, box, colour):
    region = img.crop(box)
    pixels = list(region.getdata())
    return sum(1 for p in pixels if near(p, colour)) / len(pixels)


def filled_columns(img, box, colour):
    """Fraction of the box's columns whose middle pixel has the colour (how far a bar is filled)."""
    left, top, right, bottom = box
    y = (top + bottom) // 2
    return sum(1 for x in range(left, right) if near(img.getpixel((x, y)), colour)) / (right - left)


def changed_pixels(a, b, box):
    diff = ImageChops.difference(a.crop(box), b.crop(box)).convert("L")
    return sum(1 for p in diff.getdata() if p > 40)


def main(first_path, clicked_path, dragged_path):
    first, clicked, dragged = (Image.open(p).convert("RGB") for p in (first_path, clicked_path, dragged_path))
    check(first.size == (1280, 720), f"window picture is 1280x720 (got {first.size})")
    colours = len(set(first.getdata()))
    check(colours > 64, f"first picture is not blank ({colours} colours)")
    white = sum(1 for p in first.crop(TITLE).getdata() if min(p) > 230)
    check(white > 300, f"title text drawn ({white} white pixels)")
    fill = filled_columns(first, HEALTH_BAR, HEALTH_RED)
    check(0.62 <= fill <= 0.78, f"health bar filled to 70% (measured {fill:.2f})")

    check(changed_pixels(first, clicked, CLICK_TEXT) > 150, "the click changed the click read-out")
    check(changed_pixels(first, clicked, HEALTH_BAR) < 10, "the click left the health bar alone")

    before = filled_columns(clicked, SLIDER, SLIDER_GOLD)
    after = filled_columns(dragged, SLIDER, SLIDER_GOLD)
    check(0.1 <= before <= 0.35, f"slider starts about a quarter full (measured {before:.2f})")
    check(after >= 0.7, f"dragging the knob filled the slider (measured {after:.2f})")
    check(changed_pixels(clicked, dragged, SLIDER_TEXT) > 100, "the drag changed the slider read-out")

    if failures:
        print(f"{len(failures)} check(s) failed", file=sys.stderr)
        sys.exit(1)


if __name__ == "__main__":
    if len(sys.argv) != 4:
        sys.exit("usage: check_screenshots.py FIRST.png CLICKED.png DRAGGED.png")
    main(*sys.argv[1:])
