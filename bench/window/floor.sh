#!/usr/bin/env bash
# The window's memory and start against its floor: the published game (scripts/publish.sh) and a bare Raylib
# window of the same library, size and sound device drawing the board's 25 cubes (bench/Zentaro.BareWindow,
# compiled the same way), in turn under one Xvfb of our own. Each run shows 120 frames; the peak is the process's
# maximum resident set, the first frame the time from the process's start to its first drawn frame (the game's
# log line "First game frame drawn"). Prints the medians and ranges, the differences and the goals.
# usage: bench/window/floor.sh [ROUNDS (default 7)] [GAME_FOLDER (default: publish one)]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-7}"
work="$(mktemp -d)"
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
command -v Xvfb >/dev/null || { echo "floor: Xvfb is not installed." >&2; exit 2; }
[ -x /usr/bin/time ] || { echo "floor: GNU time (/usr/bin/time) is not installed." >&2; exit 2; }

game="${2:-}"
if [ -z "$game" ]; then
  game="$work/game"
  scripts/publish.sh linux-x64 "$game" >&2
fi
dotnet publish bench/Zentaro.BareWindow/Zentaro.BareWindow.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishAot=true -p:DebugType=none -o "$work/bare" -v quiet -nologo >&2

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
export DISPLAY=":$(cat "$work/display")"
mkdir -p "$work/data"

run_game() {
  /usr/bin/time -f "%M" -o "$work/peak" "$game/Zentaro.Desktop" --data-dir "$work/data" --frames 120 >/dev/null 2>&1
  local first
  # A build older than that log line has no first-frame figure.
  first=$(grep -o "First game frame drawn [0-9]* ms" "$work/data/zentaro.log" | tail -1 | awk '{print $5}' || true)
  echo "$(cat "$work/peak") ${first:-nan}"
}
run_bare() {
  local out
  out=$(/usr/bin/time -f "%M" -o "$work/peak" "$work/bare/Zentaro.BareWindow" 120 2>/dev/null)
  echo "$(cat "$work/peak") $(echo "$out" | awk '/first frame/{print $3}')"
}

# One of each first: the data folder's files and the libraries in the page cache, as a player's second start.
run_game >/dev/null
run_bare >/dev/null
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
: >"$work/game.txt"; : >"$work/bare.txt"
for _ in $(seq "$rounds"); do
  run_game >>"$work/game.txt"
  run_bare >>"$work/bare.txt"
done
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

# median and range of column $2 of file $1, divided by $3
stat() { awk -v c="$2" -v d="$3" '{print $c / d}' "$1" | sort -n | awk '{v[NR]=$1} END {printf "%.1f (%.1f-%.1f)", (NR%2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2), v[1], v[NR]}'; }
median() { awk -v c="$2" -v d="$3" '{print $c / d}' "$1" | sort -n | awk '{v[NR]=$1} END {print (NR%2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
gp=$(median "$work/game.txt" 1 1024); bp=$(median "$work/bare.txt" 1 1024)
gf=$(median "$work/game.txt" 2 1); bf=$(median "$work/bare.txt" 2 1)
echo "rounds: $rounds in turn, load $load_before before, $load_after after"
echo "peak memory: game $(stat "$work/game.txt" 1 1024) MiB, bare window $(stat "$work/bare.txt" 1 1024) MiB; above the bare window $(awk -v a="$gp" -v b="$bp" 'BEGIN{printf "%.1f", a-b}') MiB (goal: at most 30)"
echo "first frame: game $(stat "$work/game.txt" 2 1) ms, bare window $(stat "$work/bare.txt" 2 1) ms after the process started; later by $(awk -v a="$gf" -v b="$bf" 'BEGIN{printf "%.0f", a-b}') ms (goal: at most 100)"
