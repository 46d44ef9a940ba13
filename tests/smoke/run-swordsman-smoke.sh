#!/usr/bin/env bash
# Real-window smoke test of the swordsman's trial: starts the scene in a real window on a virtual X
# display, holds D (run), D and Space (jump), then S (sit) with real key events from xdotool, has the
# game save screenshots (F12) and checks that each held key's picture in the key-hint overlay went grey
# and came back when let go; Escape then leaves for the start menu's scene.
# Needs: Xvfb, xdotool, python3-pil, and a built src/App (dotnet build).
# SMOKE_OUT=DIR keeps the screenshots there (default: a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

smoke_name="swordsman smoke"
# shellcheck source=tests/smoke/window-session.sh
source tests/smoke/window-session.sh

start_game frame-00030.png --scene swordsman --size 1280x720 --no-vsync --seed 1 --screenshot-at 30

xdotool keydown d
sleep 0.5
xdotool key F12
running=$(key_shot 1 20)

xdotool keydown space
sleep 0.15
xdotool key F12
jumping=$(key_shot 2 20)
xdotool keyup space
xdotool keyup d
sleep 1

xdotool keydown s
sleep 0.4
xdotool key F12
sitting=$(key_shot 3 20)
xdotool keyup s
sleep 0.4
xdotool key F12
standing=$(key_shot 4 20)

xdotool key Escape
sleep 1.5
xdotool key F12
left=$(key_shot 5 20)

/usr/bin/python3 tests/smoke/check_swordsman_shots.py "$out/frame-00030.png" "$running" "$jumping" "$sitting" "$standing" "$left"
if grep -E "ERROR|WARNING: [^n]" "$out/game.log" | grep -v "no sound device\|AUDIO:" >&2; then
  echo "swordsman smoke: the game log has warnings or errors" >&2
  exit 1
fi
echo "swordsman smoke: screenshots in $out"
