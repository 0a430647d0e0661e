#!/usr/bin/env bash
# Screenshots of four levels for the README, each replaying its recorded solution in a real window:
# one just before the submit press, one after the shot. Run under Xvfb from the repository root:
#   dotnet build app -c Release && xvfb-run -a -s "-screen 0 1280x1400x24" tools/screenshots/level-grid.sh
# Writes docs/screenshots/levels/MapN-before.png and MapN-after.png.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
APP=$ROOT/app/bin/Release/net10.0/PigGuard
OUT=${OUT:-$ROOT/docs/screenshots/levels}
LEVELS=${LEVELS:-"2 5 10 19"}
INTRO=212 # frames of the introduction before play begins (3.5 s of 1/60 s frames, and the frame it is seen)
mkdir -p "$OUT"
for n in $LEVELS; do
  rec=$ROOT/app/content/Solutions/Map$n.json
  # the frame of the last recorded event: the submit press
  last=$(grep -o '^ *\[[0-9]*,' "$rec" | tail -1 | tr -dc '0-9')
  for shot in before after; do
    if [ "$shot" = before ]; then frame=$((INTRO + last - 4)); else frame=$((INTRO + last + 190)); fi
    data=$(mktemp -d)
    "$APP" --size 624x1344 --data-dir "$data" --replay "$rec" --frames "$frame" --screenshot "$OUT/Map$n-$shot.png" --timeout 120 >"$data/app.log" 2>&1 ||
      { echo "Map$n $shot failed:"; tail -5 "$data/app.log"; exit 1; }
    rm -rf "$data"
    echo "Map$n $shot: frame $frame"
  done
done
