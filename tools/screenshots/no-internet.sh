#!/usr/bin/env bash
# The no-connection overlay under Xvfb: the main scene with the network forced down (the "offline" fixture),
# written to docs/screenshots/no-internet-overlay.png at half the reference size.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build app -c Release -nologo -v q -clp:ErrorsOnly
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project app -c Release --no-build -- \
  --fixture offline --size 624x1344 --frames 30 --screenshot docs/screenshots/no-internet-overlay.png
