#!/usr/bin/env bash
# Real-window test of the start-up gate at night: with the compliance clock set to 22:30 in the
# settings file, starts the game as the README does, types a minor's new account into the sign-in
# panel with real keys, has the game save pictures (F12) of the panel and of the refusal that
# follows, closes the refusal with Enter, presses the gate's sign-in button with the real pointer and
# pictures the panel open again. Checks the three pictures.
# Needs: Xvfb, xdotool, python3-pil, the desktop host and a built src/App (dotnet build).
# SMOKE_OUT=DIR keeps the pictures there (default: a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

smoke_name="gate smoke"
# shellcheck source=tests/smoke/window-session.sh
source tests/smoke/window-session.sh

rm -f "$out/accounts.json"
printf '{ "platform.clock": { "string": "2026-12-24T22:30" } }\n' >"$out/settings.json"
start_game frame-00010.png --size 1280x720 --fps 30 --seed 1 --screenshot-at 10

press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }
for key in c y; do press "$key"; sleep 0.05; done
sleep 0.3
press F12
panel=$(key_shot 1 20)
for key in Return 1 2 Return; do press "$key"; sleep 0.05; done
sleep 0.5
press F12
refusal=$(key_shot 2 20)
press Return
sleep 0.5

# The gate's "登录" button: (0, -220) from the centre of the 1920 x 1080 layout, two thirds of it here.
xdotool mousemove --window "$window" 640 507
sleep 0.2
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 0.5
press F12
again=$(key_shot 3 20)

/usr/bin/python3 tests/smoke/check_gate.py "$panel" "$refusal" "$again"
grep -q "code: 1001 error Message: 未成年人每日22点至8点不能进入游戏" "$out/game.log" \
  || { echo "gate smoke: the refusal is not in the log" >&2; tail -n 30 "$out/game.log" >&2; exit 1; }
echo "gate smoke: pictures in $out"
