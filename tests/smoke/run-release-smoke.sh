#!/usr/bin/env bash
# The downloadable build: publishes both targets as tools/publish-release.sh does (which checks each
# folder's executable and content/), then starts the Linux build from its own folder, with an empty
# working folder and no checkout around it, headless through the way in (gate-to-menu replay), and
# checks that the main menu came up from the content beside the executable.
# Needs: the .NET 10 SDK, python3. SMOKE_OUT=DIR keeps the builds and the trace there.
set -euo pipefail
cd "$(dirname "$0")/../.."

out="${SMOKE_OUT:-$(mktemp -d)}"
mkdir -p "$out"
tools/publish-release.sh "$out" linux-x64 win-x64 >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }

replay="$(realpath tests/replays/gate-to-menu.json)"
empty="$(mktemp -d)"
(cd "$empty" && "$out/EmberBlade-linux-x64/EmberBlade" --headless --replay "$replay" --trace "$out/gate-to-menu.jsonl")
rmdir "$empty"

/usr/bin/python3 - "$out/gate-to-menu.jsonl" <<'PY'
import json, sys
lines = [json.loads(l) for l in open(sys.argv[1], encoding="utf-8")]
loads = [l["subject"] for l in lines if l.get("event") == "sceneLoaded"]
states = {l["frame"]: l for l in lines if "objects" in l}
menu = lambda f: states[f]["objects"][0].get("active")
assert loads == ["start", "intro"], f"scenes loaded: {loads}"
assert menu(1) is not True and menu(250) is True and states[250]["scene"] == "intro", "the main menu did not come up"
print("release smoke: the published Linux build reached the main menu from its own folder")
PY
