#!/usr/bin/env bash
# Checks tools/video-to-clip.sh on a copy of the tool in a throwaway tree: a broken video leaves an
# existing clip as it was, a good one replaces it whole, and no half-written folder is left behind.
# Needs ffmpeg (apt-get install ffmpeg). Run from the repository root: bash tests/tools/video-to-clip-test.sh
set -euo pipefail

tree=$(mktemp -d)
trap 'rm -rf -- "$tree"' EXIT
mkdir -p "$tree/tools" "$tree/content/clips/intro"
cp tools/video-to-clip.sh "$tree/tools/"
echo '{ "frameRate": 15, "frameCount": 1 }' > "$tree/content/clips/intro/clip.json"
echo 'old picture' > "$tree/content/clips/intro/frame0001.png"
clips="$tree/content/clips"

fail() { echo "not ok $1" >&2; exit 1; }

echo 'this is not a video' > "$tree/broken.mp4"
if bash "$tree/tools/video-to-clip.sh" "$tree/broken.mp4" intro 2>/dev/null; then fail "a broken video was taken"; fi
[[ $(cat "$clips/intro/frame0001.png") == 'old picture' && -f $clips/intro/clip.json ]] || fail "the broken video destroyed the existing clip"
[[ -z $(find "$clips" -mindepth 1 -maxdepth 1 -name '.*') ]] || fail "the broken video left a temporary folder"
echo "ok   a broken video leaves the existing clip as it was"

ffmpeg -nostdin -loglevel error -f lavfi -i testsrc=size=64x48:rate=10:duration=1 \
  -f lavfi -i sine=frequency=440:duration=1 -shortest "$tree/good.mp4"
bash "$tree/tools/video-to-clip.sh" "$tree/good.mp4" intro 10 32 >/dev/null
grep -q '"frameCount": 10' "$clips/intro/clip.json" || fail "the good video's clip.json is not there: $(cat "$clips/intro/clip.json")"
grep -q '"audio": "clips/intro/audio.wav"' "$clips/intro/clip.json" || fail "the good video's sound is not named"
[[ -f $clips/intro/audio.wav && -f $clips/intro/frame0010.png ]] || fail "the good video's files are missing"
[[ $(head -c 4 "$clips/intro/frame0001.png" | od -An -c | tr -d ' ') == '211PNG' ]] || fail "the old picture was kept"
[[ -z $(find "$clips" -mindepth 1 -maxdepth 1 -name '.*') ]] || fail "a temporary folder was left behind"
echo "ok   a good video replaces the clip whole"
