#!/usr/bin/env bash
# Turns an ordinary video file into a clip the game plays: content/clips/NAME/ with numbered PNG
# pictures, a WAV sound track (when the video has sound) and clip.json (see docs/ui-audio-video.md).
#
#   tools/video-to-clip.sh INPUT NAME [FRAME_RATE] [WIDTH]
#
# FRAME_RATE defaults to 15 pictures per second, WIDTH to 960 pixels (the height keeps the
# proportions). Needs Debian's ffmpeg (apt-get install ffmpeg).
set -euo pipefail

if [[ $# -lt 2 || $# -gt 4 ]]; then
  echo "usage: $0 INPUT NAME [FRAME_RATE] [WIDTH]" >&2
  exit 2
fi
input=$1
name=$2
rate=${3:-15}
width=${4:-960}

# The name becomes a folder under content/clips; keep it to a plain word so it cannot go elsewhere.
if [[ ! $name =~ ^[A-Za-z0-9_-]+$ ]]; then
  echo "clip name '$name' must be letters, digits, '-' or '_'" >&2
  exit 2
fi
if [[ ! $rate =~ ^[0-9]+$ || $rate -lt 1 || $rate -gt 60 ]]; then
  echo "frame rate '$rate' must be a whole number from 1 to 60" >&2
  exit 2
fi
if [[ ! $width =~ ^[0-9]+$ || $width -lt 16 || $width -gt 3840 ]]; then
  echo "width '$width' must be a whole number from 16 to 3840" >&2
  exit 2
fi
if [[ ! -f $input ]]; then
  echo "no video file '$input'" >&2
  exit 2
fi
for tool in ffmpeg ffprobe; do
  command -v "$tool" >/dev/null || { echo "$tool is missing: apt-get install ffmpeg" >&2; exit 2; }
done

root=$(cd "$(dirname "$0")/.." && pwd)
clips="$root/content/clips"
final="$clips/$name"
mkdir -p -- "$clips"
# Everything is written to a fresh folder beside the clip; the clip is replaced only once it is whole,
# so a broken video or a failing ffmpeg leaves an existing clip as it was.
out=$(mktemp -d "$clips/.$name.new.XXXXXX")
trap 'rm -rf -- "$out"' EXIT

# Even height keeps every encoder and scaler happy; point sampling is not wanted for film.
ffmpeg -nostdin -loglevel error -i "$input" -an -vf "fps=$rate,scale=$width:-2:flags=lanczos" \
  -start_number 1 -- "$out/frame%04d.png"

count=$(find "$out" -maxdepth 1 -name 'frame*.png' | wc -l)
if [[ $count -eq 0 ]]; then
  echo "ffmpeg wrote no pictures from '$input'" >&2
  exit 1
fi
size=$(ffprobe -v error -select_streams v:0 -show_entries stream=width,height -of csv=p=0:s=x -- "$out/frame0001.png")
w=${size%x*}
h=${size#*x}

audio_field=""
if [[ -n $(ffprobe -v error -select_streams a -show_entries stream=index -of csv=p=0 -- "$input") ]]; then
  ffmpeg -nostdin -loglevel error -i "$input" -vn -ac 2 -ar 44100 -c:a pcm_s16le -- "$out/audio.wav"
  audio_field=", \"audio\": \"clips/$name/audio.wav\""
fi

cat > "$out/clip.json" <<JSON
{ "frameRate": $rate, "frameCount": $count, "framePattern": "frame%04d.png", "firstFrame": 1,
  "width": $w, "height": $h$audio_field }
JSON

chmod 755 "$out"
if [[ -e $final ]]; then
  old=$(mktemp -d "$clips/.$name.old.XXXXXX")
  mv -- "$final" "$old/clip"
  mv -- "$out" "$final"
  rm -rf -- "$old"
else
  mv -- "$out" "$final"
fi
echo "clips/$name: $count pictures of ${w}x$h at $rate per second${audio_field:+, with sound}"
