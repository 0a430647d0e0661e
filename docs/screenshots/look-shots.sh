#!/usr/bin/env bash
# Writes the four screenshots of the README's "The look" section: the drawing level (level 1) and the
# construction level (level 2), each before submit and just after the ball's impact, played in a real window
# with real input events. Run from anywhere under Xvfb:
#   xvfb-run -a -s "-screen 0 1280x1400x24" docs/screenshots/look-shots.sh [OUTDIR [drawing|construction]]
# Needs xdotool, ffmpeg (to grab the window at a moment counted from the press on submit, whatever the frame
# rate) and a Release build of app/ (dotnet build app -c Release). OUTDIR defaults to docs/screenshots.
set -u
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
APP=$ROOT/app/bin/Release/net10.0/PigGuard
OUT=${1:-$ROOT/docs/screenshots}
ONLY=${2:-}
mkdir -p "$OUT"

drag() {
  xdotool mousemove --window "$WID" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.05
  shift 2
  while [ $# -ge 2 ]; do xdotool mousemove --window "$WID" "$1" "$2"; sleep 0.03; shift 2; done
  sleep 0.05; xdotool mouseup 1
}

click() { xdotool mousemove --window "$WID" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }

# the window as it shows now, into $1
grab() {
  xdotool mousemove 0 0 # the pointer out of the picture
  eval "$(xdotool getwindowgeometry --shell "$WID")"
  ffmpeg -loglevel error -y -f x11grab -video_size "${WIDTH}x${HEIGHT}" -i "$DISPLAY+$X,$Y" -frames:v 1 "$1"
}

# $1 = level, $2 = screenshot file, $3 = seconds after the last input to grab, $4 = 1 to press submit,
# $5 = submit button's y
shot() {
  local data; data=$(mktemp -d)
  "$APP" --size 624x1344 --level "$1" --data-dir "$data" --timeout 60 > "$data/app.log" 2>&1 &
  local pid=$!
  WID=$(xdotool search --sync --name . 2>/dev/null | head -1)
  sleep 5.5 # the level's introduction: play begins 3.5 s in, the camera has settled by 4 s
  if [ "$1" = 1 ]; then
    # a tent over the pig, drawn in the play plane
    local pts=""
    for i in $(seq 0 12); do pts="$pts $((400 + 70 * i / 12)) $((676 - 95 * i / 12))"; done
    for i in $(seq 1 12); do pts="$pts $((470 + 64 * i / 12)) $((581 + 95 * i / 12))"; done
    # shellcheck disable=SC2086
    drag $pts
  else
    # the long wood beam out of its slot, round by the left (a long beam is wider than the gap to the pig),
    # up, then over the pig
    local pts="390 1239"
    for i in $(seq 1 8); do pts="$pts $((390 - 250 * i / 8)) 1239"; done
    for i in $(seq 1 16); do pts="$pts 140 $((1239 - 680 * i / 16))"; done
    for i in $(seq 1 12); do pts="$pts $((140 + 345 * i / 12)) 559"; done
    # shellcheck disable=SC2086
    drag $pts
  fi
  if [ "$4" = 1 ]; then
    sleep 1.0
    click 312 "$5"
  fi
  sleep "$3"
  grab "$OUT/$2"
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  rm -rf "$data"
}

if [ "$ONLY" != construction ]; then
  shot 1 look-drawing-before.png 0.5 0 1164
  # the ball leaves 2.5 s after submit and is carried for 1 s: the impact comes a little after 3.5 s,
  # and its dust and the shake show for a moment after
  shot 1 look-drawing-after.png 4.2 1 1164
fi
if [ "$ONLY" != drawing ]; then
  shot 2 look-construction-before.png 0.5 0 1034
  shot 2 look-construction-after.png 4.2 1 1034
fi
