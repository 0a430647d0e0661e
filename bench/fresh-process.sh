#!/usr/bin/env bash
# The first play of a fresh process, each way side by side: the level harness (`level MAP --plays 2`) started
# again and again in new processes, the ways alternating, so that a shared machine's load falls on all of them.
#   plain IL      the build without its precompiled images, the runtime's default tiering delay, no warm-ups
#   precompiled   the Release build as it is (images ahead of time, no tiering delay), no warm-ups
#   as the game   the same with the warm-ups the game starts at launch (physics, JSON records, generics, network)
# Usage: bench/fresh-process.sh [MAP] [ROUNDS]   (after `dotnet build PigGuard.slnx -c Release`)
set -euo pipefail
cd "$(dirname "$0")/.."
map=${1:-Map0}
rounds=${2:-3}
il=artifacts/bench-il
if [ ! -f "$il/PigGuard.Bench.dll" ] || [ bench/bin/Release/net10.0/PigGuard.Bench.dll -nt "$il/PigGuard.Bench.dll" ]; then
  dotnet build bench/PigGuard.Bench.csproj -c Release -nologo -v q -clp:ErrorsOnly -p:ReadyToRunOnBuild=false \
    -o "$il" >/dev/null
fi
run() { # label, then the command
  local label=$1; shift
  "$@" level "$map" --plays 2 ${WARM:-} 2>&1 | grep -E "^$map " | sed -E 's/ \(frame:phase:ms .*\); main/; main/; s/; slowest by wall time [0-9.]+ ms//' |
    sed "s/^/$label: /"
}
for r in $(seq "$rounds"); do
  echo "# round $r"
  DOTNET_TC_CallCountingDelayMs=100 run "plain IL   " dotnet "$il/PigGuard.Bench.dll"
  run "precompiled" dotnet bench/bin/Release/net10.0/PigGuard.Bench.dll
  WARM=--warm-up run "as the game" dotnet bench/bin/Release/net10.0/PigGuard.Bench.dll
done
