#!/usr/bin/env bash
# Real-window test of the intro: starts the intro scene in a real window on a virtual X display,
# takes pictures during clip one and clip two, presses a real key during clip two and has the game
# save a picture of what follows (F12), then checks clip one, clip two with its hint, and the main menu.
# Needs: Xvfb, xdotool, python3-pil, the desktop host and a built src/App (dotnet build).
# SMOKE_OUT=DIR keeps the pictures there (default: a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

smoke_name="intro smoke"
# shellcheck source=tests/smoke/window-session.sh
source tests/smoke/window-session.sh

# At 30 frames per second clip one (7 s) covers frame 60 and clip two frame 240.
start_game frame-00240.png --scene intro --size 1280x720 --fps 30 --seed 1 --screenshot-at 60,240

press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }
press space
sleep 1
press F12
menu=""
for _ in $(seq 200); do
  menu=$(find "$out" -maxdepth 1 -name 'screenshot-*.png' -size +0 | sort | head -n 1)
  [ -n "$menu" ] && break
  sleep 0.1
done
[ -n "$menu" ] || { echo "intro smoke: no F12 picture within 20 s" >&2; tail -n 30 "$out/game.log" >&2; exit 1; }
sleep 0.2

/usr/bin/python3 tests/smoke/check_intro.py "$out/frame-00060.png" "$out/frame-00240.png" "$menu"
echo "intro smoke: pictures in $out"
