#!/usr/bin/env bash
# Plays the drawing level in a real window and writes one screenshot. Run under Xvfb, e.g.
#   xvfb-run -a -s "-screen 0 1280x1400x24" docs/screenshots/drawing-level-shots.sh before.png 480 0
#   xvfb-run -a -s "-screen 0 1280x1400x24" docs/screenshots/drawing-level-shots.sh impact.png 700 1
# $1 = screenshot path, $2 = frame to capture, $3 = 1 to press submit after the stroke.
# Needs xdotool and a Release build of app/ (dotnet build app -c Release).
set -u
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
APP=$ROOT/app/bin/Release/net10.0/PigGuard
DATA=$(mktemp -d)
"$APP" --size 624x1344 --level 1 --data-dir "$DATA" --frames "$2" --screenshot "$1" --timeout 60 > "$DATA/app.log" 2>&1 &
PID=$!
WID=$(xdotool search --sync --name . 2>/dev/null | head -1)
sleep 5.5 # the level's introduction: play begins 3.5 s in, the camera has settled by 4 s
drag() {
  xdotool mousemove --window "$WID" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.05
  shift 2
  while [ $# -ge 2 ]; do xdotool mousemove --window "$WID" "$1" "$2"; sleep 0.03; shift 2; done
  sleep 0.05; xdotool mouseup 1
}
# a tent over the pig, (1.7, 1.25) -> (3.0, 3.1) -> (4.3, 1.25) in the play plane, seen by the play camera
pts=""
for i in $(seq 0 12); do pts="$pts $((400 + 70 * i / 12)) $((676 - 95 * i / 12))"; done
for i in $(seq 1 12); do pts="$pts $((470 + 64 * i / 12)) $((581 + 95 * i / 12))"; done
# shellcheck disable=SC2086
drag $pts
if [ "$3" = 1 ]; then
  sleep 1.0
  xdotool mousemove --window "$WID" 312 1164; sleep 0.05; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
fi
wait $PID
