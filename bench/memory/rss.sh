#!/usr/bin/env bash
# Measures the game's resident memory where a player meets it: in the window at the login dialog, on the
# menu logged in as a guest, at the table, and after each of N offline matches started from the menu (each
# a break, then "Leave game"); then a headless scripted break. Figures are the process's resident set
# (VmRSS) when the script reaches each point, in MB.
#   bench/memory/rss.sh [GAME.dll] [matches, default 30]
# With BREAKDOWN=1 it also writes where the memory goes at the menu, the first and second table and the
# last one: the mappings grouped (GC heap and other anonymous memory, the GL driver, native and managed
# code), the GC's own figures and the managed heap by type (dotnet-counters and dotnet-dump, NuGet tools:
# dotnet tool install --global dotnet-counters dotnet-dump), into bench/memory/out/.
set -euo pipefail
cd "$(dirname "$0")/../.."
game=${1:-src/Quorrel.Desktop/bin/Release/net10.0/Quorrel.dll}
matches=${2:-30}
if [ ! -f "$game" ]; then dotnet build -c Release src/Quorrel.Desktop >/dev/null; fi
game=$(realpath "$game")
here=$(realpath "$0")
# The diagnostic tools, where `dotnet tool install --global` puts them.
[ -d "$HOME/.dotnet/tools" ] && PATH="$PATH:$HOME/.dotnet/tools"
out=bench/memory/out
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1600x900x24" "$here" "$game" "$matches"; fi

home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
rss() { awk '/^VmRSS:/ { printf "%.0f", $2 / 1024 }' "/proc/$1/status"; }

# Where the memory of process $1 goes, written to $out/$2.txt.
breakdown() {
  mkdir -p "$out"
  {
    echo "== $2: resident ${3} MB"
    awk '
      /^[0-9a-f]+-[0-9a-f]+ / { name = NF >= 6 ? $6 : "[anonymous]"
        if (name ~ /dri|LLVM|gallium|libGL|libglapi/) group = "GL driver (code and data)"
        else if (name ~ /\.dll$/) group = "managed assemblies"
        else if (name ~ /\.so/) group = "native libraries"
        else if (name ~ /doublemapper/) group = "JIT code"
        else if (name ~ /^\//) group = "other files"
        else group = name
        next }
      /^Rss:/ { kb[group] += $2 }
      END { for (g in kb) printf "  %8.1f MB  %s\n", kb[g] / 1024, g }' "/proc/$1/smaps" | sort -rn
    if command -v dotnet-counters >/dev/null; then
      dotnet-counters collect -p "$1" --duration 00:00:03 --format csv -o "$home/counters.csv" \
        --counters System.Runtime >/dev/null 2>&1 || true
      echo "  GC (last values):"
      awk -F, 'NR > 1 { v[$3] = $NF } END { for (k in v) if (k ~ /heap.size|committed|fragmentation|working_set/) printf "    %s = %.1f MB\n", k, v[k] / 1048576 }' \
        "$home/counters.csv" 2>/dev/null | sort || true
    fi
    if command -v dotnet-dump >/dev/null; then
      dotnet-dump collect -p "$1" --type Heap -o "$home/heap.dump" >/dev/null 2>&1 || true
      echo "  managed heap, largest types:"
      dotnet-dump analyze "$home/heap.dump" -c "dumpheap -stat" -c exit 2>/dev/null \
        | awk '/^[0-9a-f]+ +[0-9,]+ +[0-9,]+ / { gsub(",", "", $3); print }' | sort -k3 -rn | head -25 | sed 's/^/    /' || true
      rm -f "$home/heap.dump"
    fi
  } > "$out/$2.txt"
}

# The login dialog, the menu, then each match from the menu: a break, then "Leave game".
{
  printf '{"scene": "LoginSplash", "steps": [{"wait": {"for": "GuestButton", "within": 120}}, {"wait": {"seconds": 2}}, {"dump": "login"},'
  printf ' {"click": "GuestButton"}, {"wait": {"scene": "Menu", "within": 120}}, {"wait": {"seconds": 3}}, {"dump": "menu"}'
  for m in $(seq "$matches"); do
    printf ', {"click": "PlayOfflineButton"}, {"wait": {"scene": "GameScene"}}, {"wait": {"seconds": 1}}'
    printf ', {"place": {"ball": 0, "x": -3.2, "y": -0.6465}}, {"aim": 0}, {"stroke": {"power": 50}}, {"wait": {"seconds": 2}}, {"dump": "match %d"}' "$m"
    printf ', {"click": "MenuButton"}, {"wait": {"frames": 20}}, {"click": "LeaveButton"}, {"wait": {"frames": 20}}, {"click": "ConfirmLeaveButton"}, {"wait": {"scene": "Menu"}}, {"wait": {"frames": 30}}'
  done
  printf ']}\n'
} > "$home/matches.json"
echo '[{"place": {"ball": 0, "x": -3.2, "y": -0.6465}}, {"aim": 0}, {"stroke": {"power": 50}}, {"wait": "settled"}, {"dump": "headless"}]' > "$home/break.json"

# Reads the dumps as the game prints them and samples the process's memory at each.
sample() {
  local pid=$1 label
  declare -gA seen
  while IFS= read -r line; do
    label=$(sed -n 's/.*"label":"\([^"]*\)".*/\1/p' <<<"$line")
    [ -n "$label" ] || continue
    local mb; mb=$(rss "$pid")
    seen[$label]=$mb
    if [ "${BREAKDOWN:-0}" = 1 ]; then
      case "$label" in menu | "match 1" | "match 2" | "match $matches") breakdown "$pid" "${label// /-}" "$mb" ;; esac
    fi
  done
}

echo "load $(cut -d' ' -f1-3 /proc/loadavg); the window at 1280×720"
coproc GAME { QUORREL_HOME="$home" exec dotnet exec "$game" --script "$home/matches.json" 2>/dev/null; }
game_pid=$GAME_PID
sample "$game_pid" <&"${GAME[0]}"
wait "$game_pid" || true
printf '  login %s MB, menu %s MB, table (match 1) %s MB, match 2 %s MB' "${seen[login]:-?}" "${seen[menu]:-?}" "${seen[match 1]:-?}" "${seen[match 2]:-?}"
[ "$matches" -ge 10 ] && printf ', match 10 %s MB' "${seen[match 10]:-?}"
printf ', match %s %s MB\n' "$matches" "${seen[match $matches]:-?}"
tables=(); for m in $(seq "$matches"); do tables+=("${seen[match $m]:-0}"); done
printf '  at the table, min / median / max over the matches: %s MB\n' \
  "$(printf '%s\n' "${tables[@]}" | sort -n | awk '{ v[NR] = $1 } END { printf "%s / %s / %s", v[1], v[int((NR + 1) / 2)], v[NR] }')"

# Headless the script ends at once: its peak resident set is the figure.
QUORREL_HOME="$home" /usr/bin/time -o "$home/peak" -f '%M' dotnet exec "$game" --headless --script "$home/break.json" >/dev/null 2>&1
peak=$(tail -1 "$home/peak")
echo "  headless (a scripted break) peak $(( peak / 1024 )) MB"
