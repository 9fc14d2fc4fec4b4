#!/usr/bin/env bash
# Memory over a long window session: the published game (scripts/publish.sh, or GAME_FOLDER) under an Xvfb of our
# own, the greedy bot playing game after game with the ads on (it closes each full-window ad with the close key
# as soon as the card can close), the memory report every minute. Prints the resident memory after one and five
# minutes and at the end, the end against the fifth minute (goal: within 5 MB), and what the report's parts did
# (the collector's committed memory, malloc's memory in use and free in its arenas). The report's lines and the
# run's line stay in OUTPUT_FOLDER.
# usage: bench/window/soak.sh MINUTES OUTPUT_FOLDER [GAME_FOLDER] [-- extra game arguments]
set -euo pipefail
cd "$(dirname "$0")/../.."
[ $# -ge 2 ] || { echo "usage: bench/window/soak.sh MINUTES OUTPUT_FOLDER [GAME_FOLDER] [-- extra game arguments]" >&2; exit 2; }
minutes="$1"; out="$2"; shift 2
game=""
if [ $# -gt 0 ] && [ "$1" != "--" ]; then game="$1"; shift; fi
[ "${1:-}" = "--" ] && shift
mkdir -p "$out"
out="$(cd "$out" && pwd)"
if [ -z "$game" ]; then
  game="$out/game"
  scripts/publish.sh linux-x64 "$game" >&2
fi
rm -rf "$out/data"
xvfb=""
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null' EXIT
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$out/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$out/display" ] && break; sleep 0.05; done
echo "load at the start: $(cut -d' ' -f1-3 /proc/loadavg)" >"$out/load.txt"
DISPLAY=":$(cat "$out/display")" "$game/Zentaro.Desktop" --bot greedy --data-dir "$out/data" \
  --seconds "$((minutes * 60))" --memory-report 1 "$@" >"$out/line.json" 2>"$out/report.txt" || true
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)" >>"$out/load.txt"

# "memory after 5.0 min: resident 161.2 MB, managed heap ... (committed 12.4 MB), malloc in use 25.8 MB (free in arenas 7.8 MB), ..."
# The report made as the program closes (the window gone) is left out: the last figure is the last minute's.
awk -v goal=5 -v minutes="$minutes" '
  /^memory after/ && $3 + 0 <= minutes + 0.05 {
    t = $3; r = $6; c = $0; sub(/.*committed /, "", c); sub(/ MB.*/, "", c)
    m = $0; sub(/.*malloc in use /, "", m); sub(/ MB.*/, "", m)
    f = $0; sub(/.*free in arenas /, "", f); sub(/ MB.*/, "", f)
    if (t + 0 >= 1 && one == "") { one = r }
    if (t + 0 >= 5 && five == "") { five = r; c5 = c; m5 = m; f5 = f }
    last = r; tl = t; cl = c; ml = m; fl = f
  }
  END {
    if (five == "") { print "the run was shorter than five minutes"; exit 1 }
    printf "resident: %s MB after 1 min, %s MB after 5, %s MB after %s (%+.1f MB from the fifth minute; goal: within %d)\n", one, five, last, tl, last - five, goal
    printf "from the fifth minute to the end: collector committed %s -> %s MB, malloc in use %s -> %s MB, free in its arenas %s -> %s MB\n", c5, cl, m5, ml, f5, fl
  }' "$out/report.txt"
grep -o '"games":[0-9]*\|"interstitialsShown":[0-9]*\|"exceptions":[0-9]*' "$out/line.json" | tr '\n' ' '; echo
cat "$out/load.txt"
