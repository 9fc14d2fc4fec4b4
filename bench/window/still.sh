#!/usr/bin/env bash
# Processor use of the window while it stands still, beside what it costs playing and beside a plain Raylib window
# at 60 frames a second (bench/Zentaro.BareWindow), all in one run under an Xvfb of our own with a window manager
# (openbox), so that the game's window can be minimised and lose its focus the way a desktop does it (xdotool).
# Each figure is the whole process's processor time (all of its threads, from /proc/PID/stat) over SECONDS, after
# three seconds at rest in that state, as a share of one core:
#   the start screen nobody touches; the greedy bot playing; the window unfocused (the plain window takes the
#   focus) and minimised, with the game's default Game:PauseOnFocusLoss=true (so the game is paused) and with it
#   false (so the game plays on); the paused window once it is back in front; the plain window alone.
# usage: bench/window/still.sh [SECONDS (default 10)] [GAME_FOLDER (default: publish one)]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds="${1:-10}"
work="$(mktemp -d)"
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
trap 'echo "still: failed at line $LINENO" >&2' ERR
for tool in Xvfb openbox xdotool; do
  command -v "$tool" >/dev/null || { echo "still: $tool is not installed (apt-get install xvfb openbox xdotool)." >&2; exit 2; }
done

game="${2:-}"
if [ -z "$game" ]; then
  game="$work/game"
  scripts/publish.sh linux-x64 "$game" >&2
fi
dotnet publish bench/Zentaro.BareWindow/Zentaro.BareWindow.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishAot=true -p:DebugType=none -o "$work/bare" -v quiet -nologo >&2

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
pids+=($!)
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
export DISPLAY=":$(cat "$work/display")"
openbox >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 100); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id' && break; sleep 0.05; done

ticks=$(getconf CLK_TCK)
# cpu PID: the process's share of one core over $seconds, after three seconds for it to come to rest.
cpu() {
  sleep 3
  local a b t0 t1
  a=$(awk '{print $14 + $15}' "/proc/$1/stat"); t0=$(date +%s.%N)
  sleep "$seconds"
  b=$(awk '{print $14 + $15}' "/proc/$1/stat"); t1=$(date +%s.%N)
  awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" -v hz="$ticks" 'BEGIN { printf "%.1f", (b - a) / hz / (t1 - t0) * 100 }'
}
# window PID NAME: the id of the window NAME of process PID, once it is shown.
window() {
  for _ in $(seq 200); do
    local id
    id=$(xdotool search --onlyvisible --pid "$1" --name "$2" 2>/dev/null | head -1) && [ -n "$id" ] && { echo "$id"; return; }
    sleep 0.1
  done
  echo "still: the window '$2' did not show." >&2
  exit 1
}
# start the game with a fresh data folder and the given arguments; prints its pid. Its window is then brought to
# the front with the focus, as a game a player starts.
start_game() {
  local data="$work/data-$RANDOM"
  mkdir -p "$data"
  "$game/Zentaro.Desktop" --data-dir "$data" --seed 3 "$@" >/dev/null 2>&1 &
  echo $!
}
stop() { kill "$1" 2>/dev/null || true; wait "$1" 2>/dev/null || true; }
# The plain window runs for the whole measurement: the other window that takes the focus, and the peer.
"$work/bare/Zentaro.BareWindow" 1000000 >/dev/null 2>&1 &
bare=$!; pids+=("$bare")
bare_window=$(window "$bare" "bare window")
xdotool windowminimize "$bare_window"

load_before=$(cut -d' ' -f1-3 /proc/loadavg)
g=$(start_game); pids+=("$g"); w=$(window "$g" "Zentaro 3D"); xdotool windowactivate --sync "$w"
idle=$(cpu "$g")
stop "$g"

g=$(start_game --bot greedy); pids+=("$g"); w=$(window "$g" "Zentaro 3D"); xdotool windowactivate --sync "$w"
playing=$(cpu "$g")
xdotool windowactivate --sync "$bare_window"
unfocused_paused=$(cpu "$g")
xdotool windowminimize "$w"
minimised_paused=$(cpu "$g")
xdotool windowactivate --sync "$w"
paused=$(cpu "$g")
stop "$g"

g=$(start_game --bot greedy --Game:PauseOnFocusLoss=false); pids+=("$g"); w=$(window "$g" "Zentaro 3D"); xdotool windowactivate --sync "$w"
xdotool windowactivate --sync "$bare_window"
unfocused_playing=$(cpu "$g")
xdotool windowminimize "$w"
minimised_playing=$(cpu "$g")
stop "$g"

xdotool windowactivate --sync "$bare_window"
plain=$(cpu "$bare")
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

echo "processor use, % of one core over $seconds s (load $load_before before, $load_after after):"
echo "  idle start screen $idle; playing $playing (goal for the idle start screen: under a quarter of playing)"
echo "  pausing on focus loss (the default): unfocused $unfocused_paused, minimised $minimised_paused, paused in front $paused (goal: under 10)"
echo "  playing on (Game:PauseOnFocusLoss=false): unfocused $unfocused_playing, minimised $minimised_playing"
echo "  plain Raylib window at 60 frames a second: $plain"
