#!/usr/bin/env bash
# Makes the README's pictures from the real game window: a calm board, the results card, and a short animated
# picture of play; and docs/playing.md's landscape windows.
# Needs an X display (Xvfb is started when DISPLAY is not set) and ffmpeg
# (apt-get install xvfb ffmpeg). Not part of the tests; run it from anywhere: ./docs/make-pictures.sh
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true' EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb -displayfd 3 -screen 0 2560x1600x24 -nolisten tcp 3>"$work/display" &
  xvfb=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"
fi

dotnet build -c Release src/Zentaro.Desktop -v quiet -nologo
game() { dotnet "src/Zentaro.Desktop/bin/Release/net10.0/Zentaro.Desktop.dll" --data-dir "$work/data" "$@" > /dev/null; }

# A calm board a few seconds in (seed 3 opens without a line).
game --seed 3 --frames 240 --screenshot docs/screenshot.png

# The results card: a whole game of seed 44, whose opening cascade scores and adds time.
game --seed 44 --seconds 80 --screenshot "$work/card.png"
ffmpeg -loglevel error -y -i "$work/card.png" -vf scale=360:-1 docs/results-card.png

# Three seconds of play: the opening cascade of seed 44 and a few swipes, every fifth frame at 12 pictures a second.
game --seed 44 --frames 180 --record-frames "$work/frames" \
  --script "swipe:174,655>174,575@70; swipe:366,462>446,462@110; swipe:270,750>270,670@150"
ffmpeg -loglevel error -y -framerate 12 -pattern_type glob -i "$work/frames/*.png" \
  -vf "scale=240:-1:flags=lanczos,split[a][b];[a]palettegen=max_colors=64[p];[b][p]paletteuse=dither=bayer:bayer_scale=4" \
  -loop 0 docs/play.gif
# The leaderboard with names in six scripts and an emoji (needs fonts-dejavu-core, fonts-wqy-microhei, fonts-symbola).
ZENTARO_NAMES_PICTURE="$PWD/docs/names-in-every-script.png" dotnet test tests/Zentaro.Desktop.Tests -v quiet -nologo \
  --filter "FullyQualifiedName~NamesInEveryScriptWindowTests.Leaderboard_rows" > /dev/null
# The same calm board in landscape windows of the usual desktop sizes (the screen must be larger than the window).
game --seed 3 --frames 240 --screenshot docs/landscape-1280.png --Window:Width=1280 --Window:Height=720
game --seed 3 --frames 240 --screenshot docs/landscape-1920.png --Window:Width=1920 --Window:Height=1080
ls -l docs/names-in-every-script.png docs/screenshot.png docs/results-card.png docs/play.gif docs/landscape-1280.png docs/landscape-1920.png
