#!/usr/bin/python3
"""Checks the start-up gate's real-window pictures (1280 x 720): the sign-in panel with the typed
account name, the refusal notice that replaced it (its message, no name field, no cancel button),
and the panel open again after the gate's button, the last name already in its field."""
import sys

from PIL import Image

# Boxes in window pixels (left, top, right, bottom), from the 1920 x 1080 layout at 2/3.
TITLE = (380, 190, 900, 240)
PROMPT = (370, 250, 910, 325)
FIELD = (450, 340, 830, 380)
CANCEL = (670, 465, 845, 510)

failures = []


def check(condition, message):
    print(("ok   " if condition else "FAIL ") + message)
    if not condition:
        failures.append(message)


def count(img, box, test):
    return sum(1 for p in img.crop(box).getdata() if test(p))


def white(p):
    return min(p) > 200


def orange(p):
    return p[0] > 200 and 120 < p[1] < 190 and p[2] < 130


panel, refusal, again = (Image.open(path).convert("RGB") for path in sys.argv[1:4])

for name, shot in (("panel", panel), ("refusal", refusal), ("again", again)):
    check(shot.size == (1280, 720), f"{name}: a 1280 x 720 picture")
    check(count(shot, TITLE, orange) > 300, f"{name}: the window's title in orange")
check(count(panel, FIELD, white) > 80, "panel: the typed name in the field")
check(count(panel, CANCEL, white) > 80, "panel: the cancel button's label")
check(count(refusal, PROMPT, white) > 600, "refusal: the message in the window")
check(count(refusal, FIELD, white) < 10, "refusal: no name field")
check(count(refusal, CANCEL, white) < 10, "refusal: no cancel button")
check(count(again, FIELD, white) > 80, "again: the last name is in the field")
check(count(again, CANCEL, white) > 80, "again: the sign-in's cancel button is back")

if failures:
    sys.exit(f"{len(failures)} gate check(s) failed")
