#!/usr/bin/env bash
# Races the first Circuit course headless with a boat on autopilot over 20 seeds per difficulty and
# prints the player's places, their median and the wins and podiums.
#   scripts/difficulty-table.sh [boat] [seeds]
set -euo pipefail
boat=${1:-0}
seeds=${2:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Spindrift" -c Release -v q >/dev/null
dll="$root/src/Spindrift/bin/Release/net10.0/Spindrift.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for difficulty in easy normal hard; do
  for seed in $(seq 1 "$seeds"); do
    dotnet "$dll" --headless --scene 2 --autopilot --seconds 300 --json --seed "$seed" --boat "$boat" \
      --difficulty "$difficulty" --data-dir "$work/$difficulty-$seed" > "$work/$difficulty-$seed.json"
  done
  python3 - "$work" "$difficulty" "$seeds" <<'PY'
import json, statistics, sys
work, difficulty, seeds = sys.argv[1], sys.argv[2], int(sys.argv[3])
places = []
for seed in range(1, seeds + 1):
    place = json.load(open(f"{work}/{difficulty}-{seed}.json"))["playerPlace"]
    places.append(int(place[0]) if place[:1].isdigit() else 9)
print(f"{difficulty:7} median {statistics.median(places):g}  wins {places.count(1):2}  podiums {sum(p <= 3 for p in places):2}  places {places}")
PY
done
