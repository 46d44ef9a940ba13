#!/usr/bin/env bash
# Builds the downloadable game: self-contained folders for Linux x64 and Windows x64, each with the
# program, the .NET runtime, the window library and content/ beside the executable, and an archive of
# each (tar.gz for Linux, zip for Windows).
# Usage: tools/publish-release.sh [OUT] [RID...]   (OUT defaults to release/, RIDs to linux-x64 win-x64)
# Needs: the .NET 10 SDK (it fetches the runtime packs once), tar, python3 for the zip.
set -euo pipefail
cd "$(dirname "$0")/.."

out="$(realpath -m "${1:-release}")"
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
mkdir -p "$out"

for rid in "${rids[@]}"; do
  folder="$out/EmberBlade-$rid"
  rm -rf "$folder"
  dotnet publish src/App -c Release -r "$rid" --self-contained -o "$folder" --nologo -v quiet
  case "$rid" in
    win-*) exe="$folder/EmberBlade.exe" ;;
    *) exe="$folder/EmberBlade" ;;
  esac
  for need in "$exe" "$folder/content/build.json"; do
    [ -f "$need" ] || { echo "publish $rid: $need is missing" >&2; exit 1; }
  done
  case "$rid" in
    win-*) (cd "$out" && rm -f "EmberBlade-$rid.zip" && /usr/bin/python3 -m zipfile -c "EmberBlade-$rid.zip" "EmberBlade-$rid") ;;
    *) tar -C "$out" -czf "$out/EmberBlade-$rid.tar.gz" "EmberBlade-$rid" ;;
  esac
  echo "publish $rid: $folder"
done
