"""Checks the swordsman trial's smoke screenshots: at rest, D held, D and Space held, S held, S let go, after Escape.

The key hints sit in the upper left corner; the layout is the interface's 1920 x 1080 design at 1280 x 720.
A held key's picture is drawn at 180/255 of its brightness.
"""
import sys
from PIL import Image, ImageChops, ImageStat

rest, running, jumping, sitting, standing, left = (Image.open(p).convert("RGB") for p in sys.argv[1:7])
failures = []

# Centre parts of the key caps (window pixels at 1280 x 720).
CAPS = {"W": (72, 64, 92, 80), "S": (72, 97, 92, 113), "D": (105, 97, 125, 113), "Space": (50, 131, 115, 146)}


def check(ok, what):
    if not ok:
        failures.append(what)


def brightness(img, box):
    return sum(ImageStat.Stat(img.crop(box)).mean) / 3


def ratio(shot, key):
    return brightness(shot, CAPS[key]) / brightness(rest, CAPS[key])


def changed(a, b, box):
    return sum(ImageStat.Stat(ImageChops.difference(a.crop(box), b.crop(box))).mean)


def greyed(shot, name, held):
    for key in CAPS:
        r = ratio(shot, key)
        if key in held:
            check(0.6 < r < 0.8, f"{name}: the {key} key's picture is grey while held (brightness x{r:.2f})")
        else:
            check(r > 0.95, f"{name}: the {key} key's picture stays plain (brightness x{r:.2f})")


for name, shot in (("rest", rest), ("running", running), ("jumping", jumping), ("sitting", sitting), ("standing", standing)):
    check(shot.size == (1280, 720), f"{name}: a 1280 x 720 picture")
check(brightness(rest, CAPS["W"]) > 150, "rest: the key caps are light")

greyed(running, "running", {"D"})
greyed(jumping, "jumping", {"D", "Space"})
greyed(sitting, "sitting", {"S"})
greyed(standing, "standing", set())

world = (400, 150, 1280, 600)
check(changed(rest, running, world) > 4, "running: the scene moved as the swordsman ran and the camera followed")
check(changed(standing, sitting, (560, 250, 760, 480)) > 1, "sitting: the sit pose differs from standing")
check(changed(standing, left, (0, 0, 400, 200)) > 20, "after Escape: the key hints are gone, another scene shows")

if failures:
    for f in failures:
        print("FAIL", f)
    sys.exit(1)
print("swordsman smoke: key hints grey while held and plain when let go; the run, the sit and the way out show")
