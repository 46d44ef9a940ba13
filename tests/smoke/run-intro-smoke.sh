#!/usr/bin/env bash
# Real-window test of the way into the game: starts the game as the README does in a real window on a
# virtual X display, signs in at the start-up gate with real keys (a new adult account), has the game
# save pictures (F12) during clip one and clip two, presses a real key during clip two
# and has the game save a picture of what follows (F12); then clicks "开始游戏" with the real pointer,
# pictures the loading screen waiting for a tap, taps, and pictures the first level. On the way an
# instant click (xdotool's, shorter than a frame) opens the options panel. Checks clip one, clip two
# with its hint, the main menu, the options panel, the loading screen and the level.
# Needs: Xvfb, xdotool, python3-pil, the desktop host and a built src/App (dotnet build).
# SMOKE_OUT=DIR keeps the pictures there (default: a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

smoke_name="intro smoke"
# shellcheck source=tests/smoke/window-session.sh
source tests/smoke/window-session.sh

# The game as the README starts it: the start-up gate's sign-in panel first (shown by frame 10).
rm -f "$out/accounts.json"
start_game frame-00010.png --size 1280x720 --fps 30 --seed 1 --screenshot-at 10

press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }
# A new account: its name, Enter, its age, Enter; the platform lets an adult in and the intro begins.
for key in a d a Return 3 0 Return; do press "$key"; sleep 0.05; done

# Clip one runs 7 s, clip two 7.5 s after it.
sleep 2.5
press F12
one=$(key_shot 1 20)
sleep 6.5
press F12
two=$(key_shot 2 20)
press space
sleep 1
press F12
menu=$(key_shot 3 20)

# "设置" with an instant click (press and release between two frames): the options panel opens; "返回" closes it.
xdotool mousemove --window "$window" 267 560 click 1
sleep 1
press F12
options=$(key_shot 4 20)
xdotool mousemove --window "$window" 640 634 click 1
sleep 0.5

# "开始游戏": the button's middle, (-560, 30) from the centre of the 1920 x 1080 layout, two thirds of it here.
tap() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
tap 267 340
sleep 1.5
press F12
loading=$(key_shot 5 20)
tap 640 500
sleep 1.5
press F12
level=$(key_shot 6 20)

/usr/bin/python3 tests/smoke/check_intro.py "$one" "$two" "$menu" "$options" "$loading" "$level"
echo "intro smoke: pictures in $out"
