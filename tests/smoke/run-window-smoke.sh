#!/usr/bin/env bash
# Real-window smoke test: starts the game's showcase scene in a real window on a virtual X display,
# clicks its button and drags its slider knob with real pointer events (xdotool), has the game save
# screenshots (the F12 key, also sent as a real event) and checks that the pictures changed as they should.
# Needs: Xvfb, xdotool, python3-pil, and a built src/App (dotnet build).
# SMOKE_OUT=DIR keeps the screenshots there (default: a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

smoke_name="smoke"
# shellcheck source=tests/smoke/window-session.sh
source tests/smoke/window-session.sh

start_game frame-00030.png --scene showcase --size 1280x720 --no-vsync --seed 1 --screenshot-at 30

# Where the showcase puts its controls (1920 x 1080 layout, at 1280 x 720 two thirds of it).
button_x=293; button_y=613
knob_x=647; knob_y=613; knob_to=867

# Presses are held for a tenth of a second, as a hand would: a window samples buttons once a frame.
press() { xdotool "${1}down" "$2"; sleep 0.1; xdotool "${1}up" "$2"; }

xdotool mousemove --window "$window" "$button_x" "$button_y"
sleep 0.3
press mouse 1
sleep 0.5
press key F12
clicked=$(key_shot 1 20)

xdotool mousemove --window "$window" "$knob_x" "$knob_y"
sleep 0.3
xdotool mousedown 1
for x in $(seq "$knob_x" 20 "$knob_to") "$knob_to"; do
  xdotool mousemove --window "$window" "$x" "$knob_y"
  sleep 0.03
done
sleep 0.2
xdotool mouseup 1
sleep 0.5
press key F12
dragged=$(key_shot 2 20)

/usr/bin/python3 tests/smoke/check_screenshots.py "$out/frame-00030.png" "$clicked" "$dragged"
echo "smoke: screenshots in $out"
