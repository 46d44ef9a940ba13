# Shared by the real-window smoke tests: builds the game, starts a virtual X display and gives the
# helpers the tests wait with. Source it from the repository root after setting smoke_name.
# SMOKE_OUT=DIR keeps the pictures there (default: a new temporary folder).

out="${SMOKE_OUT:-$(mktemp -d)}"
mkdir -p "$out"
rm -f "$out"/*.png
app="src/App/bin/Debug/net10.0/EmberBlade.dll"
dotnet build src/App --nologo -v quiet >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }

display=99
while [ -e "/tmp/.X${display}-lock" ]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb_pid=$!
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  kill "$xvfb_pid" 2>/dev/null || true
  wait 2>/dev/null || true
}
trap cleanup EXIT
export DISPLAY=":$display"
for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done

wait_for() { # file, seconds
  for _ in $(seq $(($2 * 10))); do [ -s "$1" ] && return 0; sleep 0.1; done
  echo "$smoke_name: $1 did not appear within $2 s" >&2
  tail -n 30 "$out/game.log" >&2 || true
  return 1
}

# F12 pictures are named by the time they were taken; the Nth one, once it is there.
key_shot() { # count, seconds
  for _ in $(seq $(($2 * 10))); do
    local shot
    shot=$(find "$out" -maxdepth 1 -name 'screenshot-*.png' -size +0 | sort | sed -n "$1p")
    if [ -n "$shot" ]; then sleep 0.2; echo "$shot"; return 0; fi
    sleep 0.1
  done
  echo "$smoke_name: F12 picture $1 did not appear within $2 s" >&2
  tail -n 30 "$out/game.log" >&2 || true
  return 1
}

# Starts the game with the given options (a screenshot folder and its log are added), waits until its
# window is there and the picture FIRST has been saved, and gives the window the keyboard.
start_game() { # first picture, game options...
  local first="$1"
  shift
  dotnet "$app" "$@" --settings "$out/settings.json" --screenshot-dir "$out" >"$out/game.log" 2>&1 &
  game_pid=$!
  window=$(timeout 60 xdotool search --sync --onlyvisible --name "Ember Blade" | head -n 1)
  wait_for "$out/$first" 60
  xdotool windowfocus --sync "$window" 2>/dev/null || xdotool windowfocus "$window"
}
