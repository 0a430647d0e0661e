#!/usr/bin/env bash
# Builds everything in Release (warnings are errors) and runs every test project.
# The window tests need Xvfb and xdotool; they are installed here when we may (root or password-less sudo),
# otherwise this says what to install. Ends with one line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0)
# the window's short-click latch reads the X server's raw button events through libXi
dpkg -s libxi6 >/dev/null 2>&1 || need+=(libxi6)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  if [ "$(id -u)" = 0 ]; then sudo=""; elif sudo -n true 2>/dev/null; then sudo="sudo -n"; else sudo="none"; fi
  if [ "$sudo" = none ]; then
    echo "cannot install packages here; please run: sudo apt-get install -y ${need[*]}" >&2
  else
    export DEBIAN_FRONTEND=noninteractive
    $sudo apt-get install -y -q "${need[@]}" >/dev/null 2>&1 ||
      { $sudo apt-get update -q >/dev/null 2>&1 && $sudo apt-get install -y -q "${need[@]}" >/dev/null 2>&1; } ||
      echo "apt-get could not install ${need[*]}" >&2
  fi
fi

results=artifacts/test-results
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build PigGuard.slnx -c Release -nologo -v q -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

run_tests() { # project name, then the command prefix (maybe empty)
  local project=$1; shift
  "$@" dotnet test "tests/$project/PigGuard.$project.csproj" -c Release --no-build -nologo \
    --logger "trx;LogFileName=$project.trx" --results-directory "$results" -- RunConfiguration.TestSessionTimeout=2400000
}

status=0
for p in Engine.Tests Game.Tests Content.Tests Server.Tests; do
  run_tests "$p" || status=1
done
if command -v xvfb-run >/dev/null 2>&1; then
  run_tests Window.Tests xvfb-run -a -s "-screen 0 1280x1024x24" || status=1
else
  echo "xvfb-run is missing: window tests not run" >&2
  status=1
fi

passed=0 failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  p=$(grep -o '<Counters [^>]*' "$trx" | grep -o ' passed="[0-9]*"' | grep -o '[0-9]*')
  f=$(grep -o '<Counters [^>]*' "$trx" | grep -o ' failed="[0-9]*"' | grep -o '[0-9]*')
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
echo "$passed passed, $failed failed"
if [ "$failed" -gt 0 ] || [ "$passed" -eq 0 ] || [ "$status" -ne 0 ]; then
  exit 1
fi
