#!/usr/bin/env bash
# The longest frame in the window while the computer thinks, against the same table without the search:
# runs the game's `--bench-frames N --vs-computer LEVEL` (N frames of a mid-game table, then N while the
# computer searches it again and again on its own threads, paced at the player's cap) RUNS times, each
# in a 1280x720 window on a virtual 1600x900 display when there is none, with its own QUORREL_HOME, and
# prints each run, then the longest frame of each phase as min / median / max over the runs, and the
# machine's load (other work on the cores shows in the reference too).
#   bench/frames/computer-thinks.sh [LEVEL, default hard] [frames per phase, default 1200] [runs, default 3]
set -euo pipefail
cd "$(dirname "$0")/../.."
level=${1:-hard}
frames=${2:-1200}
runs=${3:-3}
game=${GAME:-src/Quorrel.Desktop/bin/Release/net10.0/Quorrel.dll}
if [ ! -f "$game" ]; then dotnet build -c Release src/Quorrel.Desktop >/dev/null; fi
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x900x24" "$0" "$level" "$frames" "$runs"; fi

out=$(mktemp)
trap 'rm -f "$out"' EXIT
for run in $(seq "$runs"); do
  home=$(mktemp -d)
  echo "run $run, load average $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
  QUORREL_HOME="$home" dotnet exec "$game" --bench-frames "$frames" --vs-computer "$level" | tee -a "$out"
  rm -rf "$home"
done
for phase in reference searching; do
  grep -o "$phase: .*longest frame [0-9.]* ms" "$out" | sed 's/.*longest frame \([0-9.]*\) ms/\1/' | sort -n |
    awk -v p="$phase" '{ v[NR] = $1 } END { printf "longest frame, %s: min %.1f / median %.1f / max %.1f ms over %d runs\n", p, v[1], v[int((NR + 1) / 2)], v[NR], NR }'
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
