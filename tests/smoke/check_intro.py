#!/usr/bin/python3
"""Checks the intro's real-window pictures (1280 x 720): clip one is showing, then clip two with the
skip hint in the lower right corner, after a key the main menu with its start button over its key
art, after an instant click on the settings button the options panel, after a click on the start button the loading screen with a full bar and its tap prompt, and
after a tap the first level with the player's interface."""
import sys

from PIL import Image, ImageChops, ImageStat

# Boxes in window pixels (left, top, right, bottom), from the 1920 x 1080 layout at 2/3.
HINT = (1090, 655, 1260, 695)
START_LABEL = (200, 323, 334, 357)
# The options panel's orange title, top middle.
OPTIONS_TITLE = (560, 50, 720, 105)
KEY_ART = "content/sprites/ui/menu_background.png"
# The right half of the menu is key art only; the buttons stand in the left half.
ART_SIDE = (700, 0, 1280, 720)
LOADING_BACKGROUND = (7, 8, 12)
BAR_FILL = (325, 350, 955, 370)
PROMPT = (540, 410, 740, 450)
# The level's health and mana bars, top left.
STATUS = (20, 15, 520, 110)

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


one, two, menu, options, loading, level = (Image.open(path).convert("RGB") for path in sys.argv[1:7])
art = Image.open(KEY_ART).convert("RGB").resize(menu.size)

check(ImageStat.Stat(one).stddev[0] > 10, "clip one shows a picture")
check(light(one, HINT) == 0, "no skip hint during clip one")
check(mean_difference(one, two) > 5, "clip two shows other pictures than clip one")
check(light(two, HINT) > 100, "the skip hint shows during clip two")
check(light(menu, START_LABEL) > 100, "the main menu shows its start button after the key")
check(light(menu, HINT) == 0, "the hint went with the intro")
check(mean_difference(menu.crop(ART_SIDE), art.crop(ART_SIDE)) < 12, "the menu shows its key art, no clip behind it")
orange = sum(1 for p in options.crop(OPTIONS_TITLE).getdata() if p[0] > 200 and 110 < p[1] < 200 and p[2] < 130)
check(orange > 150, f"an instant click on the settings button opened the options panel ({orange} title pixels)")
check(share_near(loading, LOADING_BACKGROUND) > 0.6, "the start button opened the loading screen")
check(ImageStat.Stat(loading.crop(BAR_FILL)).mean[0] > 120, "the loading bar is full while it waits")
check(light(loading, PROMPT) > 60, "the tap prompt shows under the bar")
check(share_near(level, LOADING_BACKGROUND) < 0.2 and mean_difference(level, menu) > 10, "a tap left the loading screen")
check(ImageStat.Stat(level.crop(STATUS)).stddev[0] > 20, "the first level is drawn with the player's bars")

if failures:
    sys.exit(f"{len(failures)} intro check(s) failed")
