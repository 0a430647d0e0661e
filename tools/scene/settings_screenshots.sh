#!/usr/bin/env bash
# Screenshots of the settings panel in English and in French, under Xvfb, into docs/screenshots/.
# The main scene is copied with the settings panel shown from the start; the language comes from a fresh data
# folder whose preference file holds the saved choice (LANGUAGE1), exactly as the language button leaves it.
set -euo pipefail
cd "$(dirname "$0")/../.."
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb)" >&2; exit 1; }
dotnet build app -c Release -nologo -v q -clp:ErrorsOnly
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
python3 - "$work/settings-open.json" <<'PY'
import json, sys
scene = json.load(open("app/content/Scenes/Main.json", encoding="utf-8"))
for child in scene["roots"][0]["children"]:
    if child["name"] == "SettingManager":
        child["active"] = True
json.dump(scene, open(sys.argv[1], "w", encoding="utf-8"), ensure_ascii=False)
PY
mkdir -p docs/screenshots
for lang in EN FR; do
  data="$work/data-$lang"
  mkdir -p "$data"
  printf '{"format": 1, "values": {"LANGUAGE1": {"string": "%s"}}}\n' "$lang" > "$data/prefs.json"
  out="docs/screenshots/settings-panel-$(echo "$lang" | tr 'A-Z' 'a-z').png"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project app -c Release --no-build -- \
    --scene "$work/settings-open.json" --data-dir "$data" --size 496x1068 --screenshot "$out" --frames 30 --timeout 60
  echo "$out"
done
