"""Checks the first level's smoke screenshots: start, running with the stick held, in the air, dashing
(after a key with no finger down, so with the on-screen controls faded).

Each check names what it looked for. The layout is the interface's 1920 x 1080 design at 1280 x 720.
"""
import sys
from PIL import Image, ImageChops, ImageStat

start, running, jumping, dashing = (Image.open(p).convert("RGB") for p in sys.argv[1:5])
failures = []


def check(ok, what):
    if not ok:
        failures.append(what)


def count(img, box, test):
    region = img.crop(box)
    return sum(1 for p in region.getdata() if test(p))


def changed(a, b, box):
    diff = ImageChops.difference(a.crop(box), b.crop(box))
    return sum(ImageStat.Stat(diff).mean)


jump_button = (1100, 530, 1240, 660)


def bright_jump(shot):
    return count(shot, jump_button, lambda p: p[0] > 180 and 90 < p[1] < 190 and p[2] < 90)


for name, shot in (("start", start), ("running", running), ("jumping", jumping), ("dashing", dashing)):
    check(shot.size == (1280, 720), f"{name}: a 1280 x 720 picture")
    check(count(shot, (40, 25, 340, 50), lambda p: p[0] > 150 and p[1] < 120) > 2000, f"{name}: the red health bar at the top left")
    check(count(shot, (40, 70, 340, 95), lambda p: p[2] > 150 and p[0] < 120) > 2000, f"{name}: the blue mana bar under it")
    bright = bright_jump(shot)
    if name == "dashing":
        # The dash came from a key with no finger on the screen: the controls stand faded, yet drawn.
        # Bright level art can show through the faded button (a loaded machine runs further before the
        # shot), so the test is against the button drawn in full at the start, not a fixed count.
        full = bright_jump(start)
        check(bright * 3 < full, f"{name}: the jump button faded after a key with no finger down ({bright} bright pixels, {full} unfaded)")
        check(count(shot, jump_button, lambda p: p[0] > p[2] + 15) > 800, f"{name}: the faded jump button still drawn")
    else:
        check(bright > 300, f"{name}: the orange jump button at the lower right")
    check(count(shot, (20, 110, 220, 150), lambda p: p[0] > 180 and p[1] < 110) > 200, f"{name}: the row of hearts")

# The knob leans right while the drag holds it.
knob_lean = (205, 513, 285, 593)
check(changed(start, running, knob_lean) > 20, "running: the knob leaned right under the finger")

# The level moves: the camera follows the character as it runs, jumps and dashes.
world = (380, 140, 1000, 480)
check(changed(start, running, world) > 4, "running: the level scrolled as the character ran")
check(changed(running, jumping, world) > 4, "jumping: the view moved with the jump")
check(changed(jumping, dashing, world) > 4, "dashing: the view moved with the dash")

# The trail: pale copies of the character behind it, drawn over the level while it dashes.
trail = count(dashing, (300, 200, 980, 520), lambda p: p[2] > 170 and p[0] > 120 and abs(p[0] - p[1]) < 40)
check(trail > 150, f"dashing: a pale trail of afterimages ({trail} pale pixels)")

if failures:
    print("smoke: " + "; ".join(failures), file=sys.stderr)
    sys.exit(1)
print("smoke: screenshots show the bars, hearts, buttons (faded after a key), the stick leaning, the run, the jump and the dash trail")
