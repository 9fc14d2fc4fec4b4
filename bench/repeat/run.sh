#!/usr/bin/env bash
# The same seeded run, many times at once, each in a fresh data folder: how many distinct lines did they print?
# A run is a function of its arguments, so the goal is 1 for each mode.
#
#   bench/repeat/run.sh [RUNS] [PARALLEL] [-- EXTRA ARGUMENTS]
#
# RUNS (default 1000) runs of each of: classic and daily (--daily 2027-01-04), with the embedded services and
# offline (every service address on a closed loopback port), of "--headless --seed 7 --frames 190" and the extra
# arguments, each in a fresh data folder that holds only the install's guest name; PARALLEL (default: the
# processors) at a time. Prints one line per mode: runs, distinct lines, and the
# most frequent line's share; the distinct lines themselves go to a folder it names.
set -euo pipefail
runs=${1:-1000}
parallel=${2:-$(nproc)}
shift $(( $# > 2 ? 2 : $# )) || true
[ "${1:-}" = "--" ] && shift
extra=("$@")

repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(mktemp -d "${TMPDIR:-/tmp}/zentaro-repeat-XXXXXX")
dotnet build "$repo/src/Zentaro.Desktop" -c Release -nologo -v quiet -o "$out/bin" >/dev/null
program="$out/bin/Zentaro.Desktop.dll"

run_one() {
  local program=$1 mode=$2 services=$3 i=$4 out=$5; shift 5
  local data
  data=$(mktemp -d "$out/data-XXXXXX")
  # The player's name is the data folder's own: every run plays as the same install.
  echo "Guest_4242" > "$data/guest-name.txt"
  local args=(--headless --seed 7 --frames 190 --data-dir "$data" "$@")
  [ "$mode" = daily ] && args+=(--daily 2027-01-04)
  [ "$services" = offline ] && args+=(--Services:BaseAddress=http://127.0.0.1:9)
  dotnet "$program" "${args[@]}" 2>/dev/null | tail -n 1 > "$out/line-$mode-$services-$i" || true
  rm -rf "$data"
}
export -f run_one

echo "runs=$runs parallel=$parallel load=$(cut -d' ' -f1-3 /proc/loadavg) extra=${extra[*]:-}"
for mode in classic daily; do
  for services in embedded offline; do
    seq 1 "$runs" | xargs -P "$parallel" -I{} bash -c 'run_one "$@"' _ "$program" "$mode" "$services" {} "$out" "${extra[@]}"
    cat "$out"/line-"$mode"-"$services"-* | sort | uniq -c | sort -rn > "$out/distinct-$mode-$services.txt"
    rm -f "$out"/line-"$mode"-"$services"-*
    distinct=$(wc -l < "$out/distinct-$mode-$services.txt")
    top=$(head -n 1 "$out/distinct-$mode-$services.txt" | awk '{print $1}')
    echo "$mode $services: $runs runs, $distinct distinct line(s), the commonest $top"
  done
done
rm -rf "$out/bin"
echo "distinct lines in $out"
