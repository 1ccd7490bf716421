#!/usr/bin/env bash
# Measures what watching a shot costs in the window: two games, each in its own 1280×720 window on its own virtual
# display (Xvfb, started by the bench: a window sharing a display with another may lose the focus, and a window
# without focus draws at most 10 frames a second), meet on one server (in the bench's process, which funds their accounts); the first breaks at full power
# and the second watches. Per run it prints the delay from the shooter's stroke to the watcher's first frame with a
# ball moved, and each game's CPU (a percentage of one core) while the shot moves on its own table, the watcher's
# as a ratio to the shooter's of the same run; then min / median / max over the runs. Times are read from the two
# games' logs (one wall clock), CPU from /proc sampled every 5 ms.
#   bench/watcher/replay.sh [GAME.dll] [runs, default 3]
set -euo pipefail
cd "$(dirname "$0")/../.."
game=${1:-src/Quorrel.Desktop/bin/Release/net10.0/Quorrel.dll}
runs=${2:-3}
if [ ! -f "$game" ]; then dotnet build -c Release src/Quorrel.Desktop >/dev/null; fi
dotnet build -c Release bench/Quorrel.Watcher.Bench >/dev/null
bench=bench/Quorrel.Watcher.Bench/bin/Release/net10.0/Quorrel.Watcher.Bench.dll
exec dotnet exec "$bench" "$(realpath "$game")" "$runs"
