#!/usr/bin/env bash
# Publishes the Linux single-file game into a folder outside the repository and checks that it starts there:
# headless (the JSON line, and a daily score its local services check), and in a window under Xvfb (a screenshot).
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
scripts/publish.sh linux-x64 "$work/publish"
cp -a "$work/publish" "$work/game"
cd "$work"
./game/Zentaro.Desktop --headless --bot random --seed 1 --frames 600 --data-dir "$work/data" > headless.txt
grep -q '"frames":600' headless.txt || { echo "headless run of the published game printed: $(cat headless.txt)" >&2; exit 1; }
# A daily game is sent to the game's own local services, which play its replay back in a worker process: in a
# single file that worker is the game program itself.
./game/Zentaro.Desktop --headless --daily today --bot random --seed 3 --data-dir "$work/daily" > daily.txt
grep -Eq '\[info\] Daily [0-9-]{10}: [0-9]+ points; best [0-9]+, rank 1 of 1\.$' "$work/daily/zentaro.log" ||
  { echo "the published game's local services did not take its daily score: $(grep -i daily "$work/daily/zentaro.log")" >&2; exit 1; }
xvfb-run -a -s "-screen 0 1280x1024x24" ./game/Zentaro.Desktop --frames 30 --screenshot "$work/shot.png" --data-dir "$work/data" > window.txt
test -s "$work/shot.png" || { echo "the published game saved no screenshot" >&2; exit 1; }
echo "published game starts headless and in a window; $(du -sh game | cut -f1) in all"
