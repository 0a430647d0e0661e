#!/usr/bin/env bash
# Takes the screenshots of the ad screens and the consent panel under Xvfb, into docs/screenshots/.
# Each run starts the game with a configuration that brings one screen up (AdsDebugShow) and saves a frame
# once the close button (or the reward progress) is visible. Needs xvfb-run (./test.sh installs it).
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
dotnet build app/PigGuard.csproj -c Release -nologo -v q -clp:ErrorsOnly

shot() { # screen, file, frames
  printf '{ "AdsDebugShow": "%s", "AdLoadSeconds": 0.2, "AdLoadFailureRate": 0, "AdConsentDialogState": 1 }\n' "$1" > "$work/$1.json"
  xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --project app -c Release --no-build -- \
    --config "$work/$1.json" --data-dir "$work/data-$1" --size 624x1344 --screenshot "$out/$2" --frames "$3" --timeout 120 2>"$work/$1.log" || { cat "$work/$1.log" >&2; exit 1; }
  echo "wrote $out/$2"
}

shot interstitial ad-interstitial.png 320
shot rewarded ad-rewarded.png 320
shot banner ad-banner.png 90
shot consent consent-panel.png 90
