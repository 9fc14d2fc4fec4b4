#!/usr/bin/env bash
# A long headless run: does its memory stay flat, do its replays stay the size of a game, does a signal end it?
#
#   bench/longrun/run.sh [GAMES] [FPS] [SIGNAL_AFTER_GAMES] [SIGNAL] [-- EXTRA ARGUMENTS]
#
# Plays GAMES (default 100000) games of "--headless --bot greedy --seed 3" at FPS frames a second (default 60;
# the step is fixed, so fewer frames a second play the same kind of game with fewer frames), offline, in a fresh
# data folder, and samples the process's resident memory (VmRSS) every second. Prints the resident memory after
# the first 100 games and at the end, the largest replay kept, and the run's line. With SIGNAL_AFTER_GAMES, sends
# SIGNAL (default TERM) once that many games have ended and prints how long the process took to exit. Extra
# arguments go to the game after the others (--Services:BaseAddress= with nothing: no services at all).
set -euo pipefail
games=${1:-100000}
fps=${2:-60}
signal_after=${3:-0}
signal=${4:-TERM}
shift $(( $# > 4 ? 4 : $# )) || true
[ "${1:-}" = "--" ] && shift
extra=("$@")

repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(mktemp -d "${TMPDIR:-/tmp}/zentaro-longrun-XXXXXX")
dotnet build "$repo/src/Zentaro.Desktop" -c Release -nologo -v quiet -o "$out/bin" >/dev/null
data="$out/data"
mkdir -p "$data"
echo "games=$games fps=$fps extra=${extra[*]:-} load=$(cut -d' ' -f1-3 /proc/loadavg) folder=$out"

# Each game's end is one line on standard error; the count of them is the games played so far. The game gets
# SIGINT's default handling back: a script's background commands (and anything started from a non-interactive
# shell) inherit it ignored, so Ctrl+C would not reach the game as it does from a terminal.
set -m
env --default-signal=INT dotnet "$out/bin/Zentaro.Desktop.dll" --headless --bot greedy --seed 3 --games "$games" --fps "$fps" --data-dir "$data" \
  --Services:BaseAddress=http://127.0.0.1:9 "${extra[@]}" \
  2> >(exec grep --line-buffered -F 'Game Over prepare to write score' > "$out/ends") > "$out/line" &
pid=$!
start=$(date +%s)

rss() { awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0; }
played() { wc -l < "$out/ends" 2>/dev/null || echo 0; }

rss100="" last=0 max=0 signalled=""
while kill -0 "$pid" 2>/dev/null; do
  sleep 1
  now=$(rss); n=$(played)
  [ "${now:-0}" -gt 0 ] && last=$now
  [ "${now:-0}" -gt "$max" ] && max=$now
  if [ -z "$rss100" ] && [ "$n" -ge 100 ]; then rss100=$now; echo "after $n games ($(( $(date +%s) - start )) s): VmRSS $now kB"; fi
  if [ $(( $(date +%s) % 300 )) -lt 1 ]; then echo "  $n games, $(( $(date +%s) - start )) s: VmRSS $now kB, load $(cut -d' ' -f1 /proc/loadavg)"; fi
  if [ "$signal_after" -gt 0 ] && [ -z "$signalled" ] && [ "$n" -ge "$signal_after" ]; then
    signalled=$(date +%s%N)
    kill "-$signal" "$pid"
    wait "$pid" || true
    break
  fi
done
wait "$pid" 2>/dev/null || true
ended=$(date +%s%N)

echo "games played: $(played) in $(( $(date +%s) - start )) s"
echo "VmRSS after 100 games: ${rss100:-n/a} kB; last sample: $last kB; largest: $max kB"
[ -n "$rss100" ] && echo "difference: $(( (last - rss100) / 1024 )) MB"
[ -n "$signalled" ] && echo "SIG$signal after $signal_after games: exited $(( (ended - signalled) / 1000000 )) ms later"
largest=$(find "$data/replays" -name '*.zrpl' -printf '%s %f\n' 2>/dev/null | sort -n | tail -1)
echo "largest replay: ${largest:-none} bytes; replays kept: $(find "$data/replays" -name '*.zrpl' 2>/dev/null | wc -l)"
echo "line: $(cut -c1-400 "$out/line")"
echo "load=$(cut -d' ' -f1-3 /proc/loadavg)"
