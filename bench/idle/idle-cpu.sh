#!/usr/bin/env bash
# Measures the whole game process's CPU while it sits idle on the table: starts the game in a window
# (under a virtual display when there is none), waits for start-up, then samples the process's CPU time
# over the measuring window and prints it as a percentage of one core.
#   bench/idle/idle-cpu.sh [GAME.dll] [start-up seconds, default 12] [measured seconds, default 10]
set -euo pipefail
cd "$(dirname "$0")/../.."
game=${1:-src/Quorrel.Desktop/bin/Release/net10.0/Quorrel.dll}
startup=${2:-12}
measured=${3:-10}
if [ ! -f "$game" ]; then dotnet build -c Release src/Quorrel.Desktop >/dev/null; fi
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x900x24" "$0" "$game" "$startup" "$measured"; fi

home=$(mktemp -d)
QUORREL_HOME="$home" dotnet exec "$game" >/dev/null 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; rm -rf "$home"' EXIT

ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
sleep "$startup"
hz=$(getconf CLK_TCK)
threads=$(ls "/proc/$pid/task" | wc -l)
before=$(ticks); sleep "$measured"; after=$(ticks)
awk -v b="$before" -v a="$after" -v hz="$hz" -v s="$measured" -v t="$threads" \
  'BEGIN { printf "idle on the table: %.0f%% CPU (of one core) over %d s, %d threads\n", (a - b) / hz / s * 100, s, t }'
