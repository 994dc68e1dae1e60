#!/usr/bin/env bash
# Publishes the trimmed, self-contained linux-x64 build, prints its size, and checks that it plays:
# every scene of the catalogue runs headless, and (when xvfb-run is installed) a race draws in a
# virtual window and leaves a screenshot.
#   scripts/publish-trimmed.sh [OUT_DIR]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/artifacts/linux-x64-trimmed}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

dotnet publish "$root/src/Spindrift" -c Release -r linux-x64 --self-contained \
  -p:PublishTrimmed=true -o "$out" -warnaserror
echo "size: $(du -sh "$out" | cut -f1) in $(find "$out" -type f | wc -l) files"

played=0
for scene in $(seq 0 99); do
  set +e
  result="$("$out/Spindrift" --headless --scene "$scene" --autopilot --seconds 20 --json --data-dir "$data" 2>&1)"
  code=$?
  set -e
  if [ "$code" -eq 2 ] && grep -q "no scene with that index" <<<"$result"; then continue; fi
  if [ "$code" -ne 0 ] || ! grep -q '"gameSeconds"' <<<"$result"; then
    echo "scene $scene failed (exit $code):"; echo "$result"; exit 1
  fi
  played=$((played + 1))
done
echo "headless: $played scenes played"

if command -v xvfb-run >/dev/null; then
  shot="$data/race.png"
  xvfb-run -a -s "-screen 0 1280x720x24" "$out/Spindrift" --scene 2 --autopilot --screenshot "$shot" --after 4 --data-dir "$data" >/dev/null
  [ -s "$shot" ] || { echo "the windowed race wrote no screenshot"; exit 1; }
  echo "window: a race drew ($(stat -c %s "$shot") byte screenshot)"
fi
