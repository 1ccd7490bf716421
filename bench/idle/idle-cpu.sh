#!/usr/bin/env bash
# Measures the whole game process's CPU while a player's session sits idle: on the menu (logged in as a
# guest) and on the table against the computer with the player to shoot and the turn clock running. Each
# run starts the menu and then the table as a player would start them (the window at its natural size for
# the screen), waits for start-up, samples the process's CPU time over the measuring window and prints it
# as a percentage of one core; the table's figure is also given as a ratio to the menu's of the same run.
# Two screens: 1600×900 (a 1280×720 window) and 1920×1080 (1536×864), each on its own virtual display.
#   bench/idle/idle-cpu.sh [GAME.dll] [runs, default 3] [start-up seconds, default 14] [measured seconds, default 10]
set -euo pipefail
cd "$(dirname "$0")/../.."
game=${1:-src/Quorrel.Desktop/bin/Release/net10.0/Quorrel.dll}
runs=${2:-3}
startup=${3:-14}
measured=${4:-10}
if [ ! -f "$game" ]; then dotnet build -c Release src/Quorrel.Desktop >/dev/null; fi
game=$(realpath "$game")
here=$(realpath "$0")

if [ -z "${IDLE_CPU_SCREEN:-}" ]; then
  for screen in 1600x900 1920x1080; do
    IDLE_CPU_SCREEN=$screen xvfb-run -a -s "-screen 0 ${screen}x24" "$here" "$game" "$runs" "$startup" "$measured"
  done
  exit 0
fi

home=$(mktemp -d)
pid=
cleanup() {
  if [ -n "$pid" ]; then kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; fi
  rm -rf "$home"
}
trap cleanup EXIT

# A guest account first, so that later starts log in by themselves and open the menu; the first-time help
# marked as seen, so that the table opens with the player to shoot rather than under the overlay.
cat > "$home/login.json" <<'EOF'
{"scene": "LoginSplash", "steps": [{"wait": {"for": "GuestButton", "within": 120}}, {"click": "GuestButton"}, {"wait": {"scene": "Menu", "within": 120}}]}
EOF
QUORREL_HOME="$home" dotnet exec "$game" --script "$home/login.json" >/dev/null
python3 - "$home/config/prefs.json" <<'EOF'
import json, sys
path = sys.argv[1]
with open(path) as f: prefs = json.load(f)
prefs["values"]["howToPlaySeen"] = {"type": "int", "value": 1}
with open(path, "w") as f: json.dump(prefs, f, indent=2)
EOF

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }

# Starts the game with the given options, waits for start-up and prints its CPU over the measured seconds
# as a percentage of one core.
measure() {
  QUORREL_HOME="$home" dotnet exec "$game" "$@" >/dev/null 2>&1 &
  pid=$!
  sleep "$startup"
  local before after
  before=$(ticks); sleep "$measured"; after=$(ticks)
  kill "$pid"; wait "$pid" 2>/dev/null || true
  pid=
  awk -v b="$before" -v a="$after" -v hz="$hz" -v s="$measured" 'BEGIN { printf "%.1f", (a - b) / hz / s * 100 }'
}

size=$(xdpyinfo 2>/dev/null | awk '/dimensions:/ { split($2, d, "x"); printf "%dx%d", d[1] * 0.8, d[2] * 0.8 }' || true)
echo "screen $IDLE_CPU_SCREEN (window ${size:-80% of it}), $runs runs, ${measured} s measured after ${startup} s, load $(cut -d' ' -f1-3 /proc/loadavg)"
menus=(); tables=(); ratios=()
for run in $(seq "$runs"); do
  menu=$(measure)
  table=$(measure --vs-computer easy)
  ratio=$(awk -v t="$table" -v m="$menu" 'BEGIN { printf "%.2f", (m > 0 ? t / m : 0) }')
  echo "  run $run: menu $menu %, table $table % of a core (table/menu $ratio)"
  menus+=("$menu"); tables+=("$table"); ratios+=("$ratio")
done
stats() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { printf "%s / %s / %s", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
echo "  min / median / max: menu $(stats "${menus[@]}") %, table $(stats "${tables[@]}") %, table/menu $(stats "${ratios[@]}")"
