#!/usr/bin/env bash
# Publishes the Linux release (natively compiled where clang is installed) into a folder outside the repository and
# checks that every mode works there:
# headless runs against its local services (the same JSON lines as the plain build of the same code), a daily score
# its services check, a kept replay, the settings and their errors, --help, and a window under Xvfb (a screenshot
# and the leaderboard panel). The release is trimmed, so what it lost shows at run time only: every game log is read,
# and a warning or an error in it that the game does not log by design fails the check.
# With RELEASE_FOLDER (the downloads scripts/release.sh made) it checks the game in the Linux archive there instead
# of publishing one of its own.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$PWD"
usage="usage: scripts/check-release.sh [RELEASE_FOLDER]   (without it, scripts/publish.sh publishes the game first)"
case "${1:-}" in
  -h | --help) echo "$usage"; exit 0 ;;
  -*) echo "check-release: unknown option '$1'." >&2; echo "$usage" >&2; exit 2 ;;
esac
if [ $# -gt 1 ]; then echo "$usage" >&2; exit 2; fi
given="${1:+$(cd "$1" && pwd)}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
if [ -n "$given" ]; then
  version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
  archive="$given/zentaro-$version-linux-x64.tar.gz"
  test -f "$archive" || { echo "check-release: no $archive (scripts/release.sh makes it)" >&2; exit 1; }
  mkdir -p "$work/linux"
  tar -C "$work/linux" -xzf "$archive"
  mv "$work/linux/zentaro-$version-linux-x64" "$work/game"
else
  scripts/publish.sh linux-x64 "$work/publish"
  cp -a "$work/publish" "$work/game"
fi
dotnet build src/Zentaro.Desktop -c Release -nologo -v quiet
plain() { dotnet "$repo/src/Zentaro.Desktop/bin/Release/net10.0/Zentaro.Desktop.dll" "$@"; }
cd "$work"
game="$work/game/Zentaro.Desktop"

fail() { echo "check-release: $*" >&2; exit 1; }

# Lines the game logs at warning or error level on purpose: the game-over line, a machine without sound, and a
# replay, which runs without the online services.
expected='^[^ ]+ (\[error\] Game Over prepare to write score|\[warn\] No audio device: the game runs without sound\.|\[error\] Could not resolve all Firebase dependencies: UnavailableDisabled)$'
check_log() {
  local log="$1/zentaro.log" unexpected
  test -s "$log" || fail "no game log in $1"
  unexpected="$(grep -E '^[^ ]+ \[(warn|error)\] ' "$log" | grep -Ev "$expected" || true)"
  [ -z "$unexpected" ] || fail "the published game logged in $1:"$'\n'"$unexpected"
}

# The published game plays exactly the games of the plain build (the replay file's name differs by build).
line() { sed -E 's/"replayFile":"[^"]*",?//'; }
# A guest's name is the data folder's own (made once from the system's random source): both builds get the same.
guest() { mkdir -p "$1"; echo Guest_4242 > "$1/guest-name.txt"; }
n=0
for args in "--bot random --seed 3" "--bot random --seed 21 --games 3" "--bot greedy --seed 5 --Player:Name=Ada"; do
  n=$((n + 1))
  guest "$work/seeded$n"
  guest "$work/plain$n"
  # shellcheck disable=SC2086 # the arguments are words
  published="$("$game" --headless $args --data-dir "$work/seeded$n" 2>/dev/null | tee "$work/seeded$n.json")"
  # shellcheck disable=SC2086
  expect="$(plain --headless $args --data-dir "$work/plain$n" 2>/dev/null)"
  [ "$(line <<<"$published")" = "$(line <<<"$expect")" ] ||
    fail "headless $args printed"$'\n'"$published"$'\n'"where the plain build printed"$'\n'"$expect"
  check_log "$work/seeded$n"
done

# Every local service answered the signed-in run: the update check, remote config, country, diagnostics, house ads,
# the games service (sign-in, score, board), the leaderboard post and analytics. A body the trimmed program could not
# write would be a warning above or a request missing here.
for request in 'GET /tralvane/pelmonix/master/ZentaroVersion.txt 200' 'GET /remote-config 200' 'POST /json 200' \
  'PUT /diagnostics 200' 'GET /ads 200' 'POST /games/players 201' 'POST /games/leaderboards/[^ ]+/scores 200' \
  'GET /games/leaderboards/[^ ]+/scores 200' 'GET /lb/\*\*\*/add-pipe 200' 'POST /analytics/events 204'; do
  grep -Eq "^[^ ]+ \[info\] services: ($request) " "$work/seeded3/zentaro.log" ||
    fail "the signed-in run's local services never answered '$request'"
done

# A kept replay (of the guest's game: a replay has no games service) plays back the line its run printed.
published="$(cat "$work/seeded1.json")"
replay="$(grep -o '"replayFile":"[^"]*"' <<<"$published" | cut -d'"' -f4)"
replayed="$("$game" --headless --replay "$work/seeded1/$replay" --data-dir "$work/seeded1" 2>/dev/null)" ||
  fail "the kept replay $replay did not play"
[ "$(line <<<"$replayed")" = "$(line <<<"$published")" ] || fail "the replay printed $replayed"$'\n'"after $published"
check_log "$work/seeded1"

# The saved score (a binary record) is read back at the next start.
score="$(grep -o '"score":[0-9]*' <<<"$published" | cut -d: -f2)"
next="$("$game" --headless --frames 1 --data-dir "$work/seeded1" 2>/dev/null)"
grep -q "\"highScore\":$score," <<<"$next" || fail "the next start did not read back the saved score $score: $next"

# A daily game is sent to the game's own local services, which play its replay back in a worker process: in a
# single file that worker is the game program itself.
"$game" --headless --daily today --bot random --seed 3 --data-dir "$work/daily" > daily.txt
grep -Eq '\[info\] Daily [0-9-]{10}: [0-9]+ points; best [0-9]+, rank 1 of 1\.$' "$work/daily/zentaro.log" ||
  fail "the published game's local services did not take its daily score: $(grep -i daily "$work/daily/zentaro.log")"
check_log "$work/daily"

# The settings: their keys and descriptions come from the option records, and a typo or a bad value is refused.
[ "$("$game" --help)" = "$(plain --help)" ] || fail "--help differs from the plain build's"
for case in '--Services:BaseAdress=x|did you mean Services:BaseAddress?' '--Game:PauseOnFocusLoss=maybe|it takes true or false'; do
  status=0
  message="$("$game" --headless --frames 1 "${case%%|*}" --data-dir "$work/settings" 2>&1 >/dev/null)" || status=$?
  [ "$status" = 2 ] && grep -Fq "${case#*|}" <<<"$message" || fail "${case%%|*} gave exit code $status and: $message"
done

xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 30 --screenshot "$work/shot.png" --data-dir "$work/window" > window.txt
test -s "$work/shot.png" || fail "the published game saved no screenshot"
# The leaderboard panel, over the scores the headless runs posted.
xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 150 --script "click:270,791@100" --screenshot "$work/board.png" \
  --data-dir "$work/seeded3" > board.txt
grep -q '"panel":"leaderboard"' board.txt || fail "the leaderboard panel did not open: $(cat board.txt)"
grep -Eq '"leaderboardRows":[1-9]' board.txt || fail "the leaderboard panel showed no row: $(cat board.txt)"
check_log "$work/window"
check_log "$work/seeded3"
echo "published game works headless, online, in a daily, a replay and a window; $(du -sh game | cut -f1) in all"
