#!/usr/bin/python3
"""Checks the intro's real-window pictures (1280 x 720): clip one is showing, then clip two with the
skip hint in the lower right corner, and after a key the main menu with its start button."""
import sys

from PIL import Image, ImageChops, ImageStat

# Boxes in window pixels (left, top, right, bottom), from the 1920 x 1080 layout at 2/3.
HINT = (1090, 655, 1260, 695)
START_LABEL = (560, 320, 720, 370)
MENU_BACKGROUND = (14, 17, 24)

failures = []


def check(condition, message):
    print(("ok   " if condition else "FAIL ") + message)
    if not condition:
        failures.append(message)


def light(img, box):
    return sum(1 for p in img.crop(box).getdata() if min(p) > 200)


def mean_difference(a, b):
    return sum(ImageStat.Stat(ImageChops.difference(a, b)).mean) / 3


def share_near(img, colour, tolerance=12):
    pixels = list(img.getdata())
    return sum(1 for p in pixels if all(abs(p[i] - colour[i]) <= tolerance for i in range(3))) / len(pixels)


one, two, menu = (Image.open(path).convert("RGB") for path in sys.argv[1:4])

check(ImageStat.Stat(one).stddev[0] > 10, "clip one shows a picture")
check(light(one, HINT) == 0, "no skip hint during clip one")
check(mean_difference(one, two) > 5, "clip two shows other pictures than clip one")
check(light(two, HINT) > 100, "the skip hint shows during clip two")
check(light(menu, START_LABEL) > 100, "the main menu shows its start button after the key")
check(light(menu, HINT) == 0, "the hint went with the intro")
check(share_near(menu, MENU_BACKGROUND) > 0.5, "the menu covers the window, no clip behind it")

if failures:
    sys.exit(f"{len(failures)} intro check(s) failed")
