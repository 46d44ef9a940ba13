#!/usr/bin/env bash
# Real-window smoke test of the first level: starts it in a real window on a virtual X display, runs
# the character with a pointer drag on the stick, jumps with Space, dashes with K (real key and
# pointer events from xdotool), has the game save screenshots (F12) and checks what they show.
# Needs: Xvfb, xdotool, python3-pil, and a built src/App (dotnet build).
# SMOKE_OUT=DIR keeps the screenshots there (default: a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

smoke_name="smoke"
# shellcheck source=tests/smoke/window-session.sh
source tests/smoke/window-session.sh

start_game frame-00030.png --scene level1 --size 1280x720 --no-vsync --seed 1 --screenshot-at 30

# The stick's knob: (260, 250) from the lower left of the 1920 x 1080 layout, two thirds of it here.
knob_x=173; knob_y=553; knob_to=253

press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }

# 1. Drag the stick right and hold it: the character runs right.
xdotool mousemove --window "$window" "$knob_x" "$knob_y"
sleep 0.3
xdotool mousedown 1
for x in $(seq "$knob_x" 10 "$knob_to") "$knob_to"; do
  xdotool mousemove --window "$window" "$x" "$knob_y"
  sleep 0.03
done
sleep 0.8
press F12
running=$(key_shot 1 20)

# 2. Still running, jump twice with Space: the character is in the air.
press space
sleep 0.3
press space
sleep 0.2
press F12
jumping=$(key_shot 2 20)
xdotool mouseup 1
sleep 1.2

# 3. Dash with K and catch the trail of afterimages.
press k
sleep 0.12
press F12
dashing=$(key_shot 3 20)

/usr/bin/python3 tests/smoke/check_player_shots.py "$out/frame-00030.png" "$running" "$jumping" "$dashing"
# The game's own log goes beside the settings file it was given, not into the player's folder.
grep -q "scene loaded: level1" "$out/logs/game.log" \
  || { echo "smoke: no game log beside the given settings file ($out/logs/game.log)" >&2; exit 1; }
if grep -E "ERROR|WARNING: [^n]" "$out/game.log" | grep -v "no sound device\|AUDIO:" >&2; then
  echo "smoke: the game log has warnings or errors" >&2
  exit 1
fi

# Left standing in the level, the window's frames allocate nothing once it has settled (input, game,
# sound, drawing and the overlay's own figure): the host writes the sum of its last frames as it closes.
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=""
dotnet "$app" --scene level1 --size 1280x720 --seed 1 --quit-after 900 --settings "$out/settings.json" >"$out/steady.log" 2>&1
grep -q "the last 300 allocated 0 B" "$out/steady.log" \
  || { echo "smoke: the window's steady frames allocated: $(grep 'window closed' "$out/steady.log")" >&2; exit 1; }
echo "smoke: screenshots in $out"
