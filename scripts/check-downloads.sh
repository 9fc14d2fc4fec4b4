#!/usr/bin/env bash
# Makes the release's downloads (scripts/release.sh) and checks each as a player or a packager would meet it:
# - the Linux archive: install.sh into a fresh home, the installed command plays the plain build's seeded game,
#   the menu entry and the metadata pass desktop-file-validate and appstreamcli, gio launch of the entry starts
#   the game under Xvfb, a DESTDIR install names PREFIX, and --uninstall leaves the home as it was;
# - the Debian package: lintian reports no error, apt-get installs it, the installed command plays the same game,
#   its entry launches, and apt-get purge leaves none of its files;
# - the Windows zip under Wine (wine64, under Xvfb): --version, the same seeded game, and a window whose screenshot
#   shows the board;
# - the macOS zip: an app bundle with its Info.plist, program and icon (built, not run: no macOS here);
# - SHA256SUMS matches every download.
# The Debian package is installed into this machine's system, so that part runs only as root (CI); elsewhere it is
# skipped with the reason, and under CI a missing tool fails the check.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$PWD"
usage="usage: scripts/check-downloads.sh [RELEASE_FOLDER]   (without it, scripts/release.sh makes the downloads first)"
case "${1:-}" in
  -h | --help) echo "$usage"; exit 0 ;;
  -*) echo "check-downloads: unknown option '$1'." >&2; echo "$usage" >&2; exit 2 ;;
esac
if [ $# -gt 1 ]; then echo "$usage" >&2; exit 2; fi
given="${1:+$(cd "$1" && pwd)}"
work="$(mktemp -d)"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "check-downloads: $*" >&2; exit 1; }
skip() {
  if [ -n "${CI:-}" ]; then fail "$* (CI is set, so this part may not be skipped)"; fi
  echo "check-downloads: skipped: $*"
}
step_start=$SECONDS
took() { echo "check-downloads: $1 ($((SECONDS - step_start)) s)"; step_start=$SECONDS; }
for tool in python3 desktop-file-validate appstreamcli gio xvfb-run; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is not installed (.ci/run installs it)"
done

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
if [ -n "$given" ]; then
  release="$given"
else
  scripts/release.sh "$work/release"
  release="$work/release"
  took "made the downloads"
fi
(cd "$release" && sha256sum --quiet -c SHA256SUMS) || fail "SHA256SUMS does not match the downloads"
[ "$(wc -l < "$release/SHA256SUMS")" = 4 ] || fail "SHA256SUMS should list the four downloads: $(cat "$release/SHA256SUMS")"

dotnet build src/Zentaro.Desktop -c Release -nologo -v quiet > /dev/null
plain() { dotnet "$repo/src/Zentaro.Desktop/bin/Release/net10.0/Zentaro.Desktop.dll" "$@"; }
seeded=(--headless --bot greedy --seed 5)
# The line without the kept replay's file name, which differs from run to run.
line() { sed -E 's/"replayFile":"[^"]*",?//' | tr -d '\r'; }
# A guest's name is the data folder's own (made once from the system's random source): every run gets the same.
guest() { mkdir -p "$1"; echo Guest_4242 > "$1/guest-name.txt"; }
guest "$work/plain"
expect="$(plain "${seeded[@]}" --data-dir "$work/plain" 2>/dev/null | line)"
[ -n "$expect" ] || fail "the plain build printed no line"

# Starts a desktop entry under Xvfb with gio launch and waits for the game's log to say its window run started.
launch_entry() { # DESKTOP_FILE DATA_HOME
  local entry="$1" data="$2" pid=""
  mkdir -p "$data"
  rm -f "$work/launched"
  # The display stays until the game has gone (or a minute has passed).
  XDG_DATA_HOME="$data" xvfb-run -a -s "-screen 0 1280x1024x24" sh -c \
    'gio launch "$1" || exit 1; for i in $(seq 1 300); do [ -e "$2" ] && break; sleep 0.2; done' sh "$entry" "$work/launched" \
    > "$work/launch.txt" 2>&1 &
  pids+=($!)
  for _ in $(seq 1 100); do
    if [ -f "$data/Zentaro/zentaro.log" ] && pid="$(grep -m1 -o 'window run, pid [0-9]*' "$data/Zentaro/zentaro.log" | grep -o '[0-9]*$')"; then
      break
    fi
    sleep 0.2
  done
  [ -n "$pid" ] || fail "gio launch $entry did not start the game: $(cat "$work/launch.txt")"
  # The game runs: let it draw for a moment, then ask it to stop as the window manager would.
  sleep 1
  kill -0 "$pid" 2>/dev/null || fail "the game launched from $entry stopped at once: $(tail -5 "$data/Zentaro/zentaro.log")"
  kill -TERM "$pid"
  for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
  ! kill -0 "$pid" 2>/dev/null || fail "the game launched from $entry did not stop on SIGTERM"
  touch "$work/launched"
  wait "${pids[-1]}" 2>/dev/null || true
}

validate_entries() { # ROOT: the share folder of an install
  desktop-file-validate "$1/applications/com.pelmonix.zentaro3d.desktop" || fail "desktop-file-validate refused $1/applications"
  appstreamcli validate --no-net "$1/metainfo/com.pelmonix.zentaro3d.metainfo.xml" >/dev/null ||
    fail "appstreamcli refused the metainfo: $(appstreamcli validate --no-net "$1/metainfo/com.pelmonix.zentaro3d.metainfo.xml")"
}

# --- The Linux archive -----------------------------------------------------------------------------------------
mkdir -p "$work/linux"
tar -C "$work/linux" -xzf "$release/zentaro-$version-linux-x64.tar.gz"
[ "$(ls "$work/linux")" = "zentaro-$version-linux-x64" ] || fail "the archive's top folder is not zentaro-$version-linux-x64: $(ls "$work/linux")"
folder="$work/linux/zentaro-$version-linux-x64"
for f in Zentaro.Desktop install.sh LICENSE THIRD-PARTY-NOTICES README appsettings.json libraylib.so libe_sqlite3.so assets/fonts/Nunito-Bold.ttf; do
  test -e "$folder/$f" || fail "the archive has no $f"
done
for f in Zentaro.Server.runtimeconfig.json zentaro-server.json Zentaro.Server; do
  test ! -e "$folder/$f" || fail "the archive carries $f, which the game does not use"
done
for part in Jitter2 Raylib-cs Npgsql Microsoft.Data.Sqlite SQLitePCLRaw.core System.Formats.Nrbf "SIL Open Font License" svg-country-flags "raylib 5.5" SQLite ".NET licence"; do
  grep -q "$part" "$folder/THIRD-PARTY-NOTICES" || fail "THIRD-PARTY-NOTICES does not name $part"
done
"$folder/install.sh" --help | grep -q '^usage: ./install.sh' || fail "install.sh --help prints no usage line"

home="$work/home"
mkdir -p "$home"
before="$(cd "$home" && find . | sort)"
HOME="$home" PATH="$home/.local/bin:$PATH" "$folder/install.sh" > "$work/install.txt"
zentaro="$home/.local/bin/zentaro"
[ "$("$zentaro" --version)" = "Zentaro 3D $version" ] || fail "the installed zentaro --version printed $("$zentaro" --version)"
guest "$work/installed"
installed="$(HOME="$home" "$zentaro" "${seeded[@]}" --data-dir "$work/installed" 2>/dev/null | line)"
[ "$installed" = "$expect" ] || fail "the installed game printed"$'\n'"$installed"$'\n'"where the plain build printed"$'\n'"$expect"
# Without a display the program names the command it was started with.
message="$(cd "$work" && env -u DISPLAY -u WAYLAND_DISPLAY HOME="$home" PATH="$home/.local/bin:$PATH" zentaro --frames 1 2>&1 || true)"
[[ "$message" == *"xvfb-run zentaro."* ]] || fail "without a display the installed game said: $message"
validate_entries "$home/.local/share"
grep -qx "Exec=$home/.local/bin/zentaro" "$home/.local/share/applications/com.pelmonix.zentaro3d.desktop" ||
  fail "the installed entry does not start $home/.local/bin/zentaro"
launch_entry "$home/.local/share/applications/com.pelmonix.zentaro3d.desktop" "$work/launched-home"
HOME="$home" "$folder/install.sh" --uninstall > /dev/null
after="$(cd "$home" && find . | sort)"
[ "$before" = "$after" ] || fail "install.sh --uninstall left:"$'\n'"$(diff <(echo "$before") <(echo "$after") | grep '^>')"
# A packager's staged install: files under DESTDIR, paths naming PREFIX.
DESTDIR="$work/stage" PREFIX=/usr "$folder/install.sh" > /dev/null
grep -qx "Exec=/usr/bin/zentaro" "$work/stage/usr/share/applications/com.pelmonix.zentaro3d.desktop" || fail "a DESTDIR install names DESTDIR in its entry"
[ "$(readlink "$work/stage/usr/bin/zentaro")" = ../lib/zentaro/Zentaro.Desktop ] || fail "a DESTDIR install's command does not point into PREFIX/lib"
DESTDIR="$work/stage" PREFIX=/usr "$folder/install.sh" --uninstall > /dev/null
[ -z "$(find "$work/stage" -mindepth 2)" ] || fail "a DESTDIR uninstall left: $(find "$work/stage" -mindepth 2)"
took "the Linux archive installs, plays, launches from its entry and uninstalls"

# --- The Debian package ----------------------------------------------------------------------------------------
deb="$release/zentaro_${version}_amd64.deb"
if ! command -v lintian >/dev/null 2>&1; then
  skip "lintian is not installed (apt-get install lintian)"
else
  lintian --tag-display-limit 0 "$deb" > "$work/lintian.txt" 2>&1 || true
  cat "$work/lintian.txt"
  ! grep -q '^E: ' "$work/lintian.txt" || fail "lintian reports errors in the package"
fi
if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
  skip "installing the Debian package needs root and apt-get"
elif dpkg -s zentaro >/dev/null 2>&1; then
  skip "a zentaro package is already installed on this machine"
else
  export DEBIAN_FRONTEND=noninteractive
  apt-get install -y -qq "$deb" > "$work/apt.txt" 2>&1 || fail "apt-get install of the package failed: $(tail -20 "$work/apt.txt")"
  mapfile -t owned < <(dpkg -L zentaro)
  [ "$(/usr/games/zentaro --version)" = "Zentaro 3D $version" ] || fail "the package's zentaro --version printed $(/usr/games/zentaro --version)"
  guest "$work/packaged"
  packaged="$(/usr/games/zentaro "${seeded[@]}" --data-dir "$work/packaged" 2>/dev/null | line)"
  [ "$packaged" = "$expect" ] || fail "the packaged game printed"$'\n'"$packaged"$'\n'"where the plain build printed"$'\n'"$expect"
  validate_entries /usr/share
  launch_entry /usr/share/applications/com.pelmonix.zentaro3d.desktop "$work/launched-deb"
  apt-get purge -y -qq zentaro > "$work/apt.txt" 2>&1 || fail "apt-get purge failed: $(tail -20 "$work/apt.txt")"
  left=()
  for path in "${owned[@]}"; do
    # Folders the system shares (/usr/share/applications, ...) stay; the package's own files and folders go.
    if [ -e "$path" ] || [ -L "$path" ]; then
      if [ ! -d "$path" ] || [[ "$path" == /usr/lib/zentaro* || "$path" == /usr/share/doc/zentaro ]]; then left+=("$path"); fi
    fi
  done
  [ ${#left[@]} -eq 0 ] || fail "apt-get purge left: ${left[*]}"
  took "the Debian package passes lintian, installs, plays, launches from its entry and purges"
fi

# --- Windows, under Wine -----------------------------------------------------------------------------------------
wine=""
for candidate in /usr/lib/wine/wine64 "$(command -v wine64 2>/dev/null || true)" "$(command -v wine 2>/dev/null || true)"; do
  if [ -n "$candidate" ] && [ -x "$candidate" ]; then wine="$candidate"; break; fi
done
if [ -z "$wine" ]; then
  skip "Wine is not installed (apt-get install wine64)"
else
  mkdir -p "$work/win"
  python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$release/zentaro-$version-win-x64.zip" "$work/win"
  [ "$(ls "$work/win")" = "zentaro-$version-win-x64" ] || fail "the Windows zip's top folder is not zentaro-$version-win-x64"
  game="$work/win/zentaro-$version-win-x64"
  test ! -e "$game/Zentaro.Server.exe" || fail "the Windows zip carries Zentaro.Server.exe, which the game does not use"
  export WINEPREFIX="$work/wine" WINEDEBUG=-all
  under_wine() { (cd "$game" && xvfb-run -a -s "-screen 0 1280x1024x24" "$wine" ./Zentaro.Desktop.exe "$@"); }
  first=$SECONDS
  shown="$(under_wine --version 2>/dev/null | tr -d '\r')"
  echo "check-downloads: Wine's first start (a new prefix) and --version took $((SECONDS - first)) s"
  [ "$shown" = "Zentaro 3D $version" ] || fail "under Wine --version printed '$shown'"
  guest "$WINEPREFIX/drive_c/zentaro-seeded"
  windows="$(under_wine "${seeded[@]}" --data-dir 'C:\zentaro-seeded' 2>/dev/null | line)"
  [ "$windows" = "$expect" ] || fail "under Wine the game printed"$'\n'"$windows"$'\n'"where the plain build printed"$'\n'"$expect"
  # A daily score: the game's local services check it by playing its replay in a worker process, which in a
  # self-contained build is the game program again, started by Wine's process API.
  guest "$WINEPREFIX/drive_c/zentaro-daily"
  daily="$(under_wine "${seeded[@]}" --daily 2027-01-04 --data-dir 'C:\zentaro-daily' 2>/dev/null | line)"
  guest "$work/plain-daily"
  [ "$daily" = "$(plain "${seeded[@]}" --daily 2027-01-04 --data-dir "$work/plain-daily" 2>/dev/null | line)" ] ||
    fail "under Wine the daily game printed $daily"
  grep -q '\[info\] Daily 2027-01-04: [0-9]* points; best [0-9]*, rank 1 of 1\.' "$WINEPREFIX/drive_c/zentaro-daily/zentaro.log" ||
    fail "under Wine the local services did not take the daily score: $(grep -i daily "$WINEPREFIX/drive_c/zentaro-daily/zentaro.log")"
  under_wine --frames 90 --seed 5 --screenshot 'C:\zentaro-shot.png' --data-dir 'C:\zentaro-window' > "$work/wine-window.txt" 2>&1 ||
    fail "the window under Wine failed: $(tail -5 "$work/wine-window.txt")"
  shot="$WINEPREFIX/drive_c/zentaro-shot.png"
  test -s "$shot" || fail "the window under Wine saved no screenshot: $(tail -5 "$work/wine-window.txt")"
  # The board shows: the cubes' front faces in their pure colours cover a good part of the window.
  python3 - "$shot" <<'PY' || fail "the screenshot under Wine does not show the board"
import struct, sys, zlib

def rows(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit("not a PNG")
    pos, idat = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            channels = {2: 3, 6: 4}[colour]
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride, prev, out = zlib.decompress(idat), width * channels, bytearray(width * channels), []
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b, c = prev[i], prev[i - channels] if i >= channels else 0
            if kind == 1: line[i] = (line[i] + a) & 255
            elif kind == 2: line[i] = (line[i] + b) & 255
            elif kind == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out.append(bytes(line))
        prev = line
    return width, channels, out

faces = {"yellow": (255, 255, 0), "blue": (0, 0, 255), "red": (255, 0, 0), "green": (0, 128, 0),
         "magenta": (255, 0, 255), "cyan": (0, 255, 255)}
width, channels, picture = rows(sys.argv[1])
counts, total = dict.fromkeys(faces, 0), 0
for line in picture:
    for x in range(0, width * channels, channels * 2):
        total += 1
        for name, face in faces.items():
            if all(abs(line[x + k] - face[k]) < 70 for k in range(3)):
                counts[name] += 1
                break
share = {name: count / total for name, count in counts.items()}
print("check-downloads: face colours in the Wine window: " + ", ".join(f"{n} {100 * s:.1f} %" for n, s in share.items()))
if sum(share.values()) < 0.15 or sum(s >= 0.01 for s in share.values()) < 3:
    sys.exit(1)
PY
  cp "$shot" "${CHECK_DOWNLOADS_WINE_SHOT:-$work/wine-shot.png}"
  took "the Windows zip under Wine: --version, the seeded and the daily game, and the board in a window"
fi

# --- macOS: the bundle's shape -------------------------------------------------------------------------------------
python3 - "$release/zentaro-$version-osx-arm64.zip" "$version" <<'PY' || fail "the macOS zip is not a runnable app bundle"
import plistlib, sys, zipfile
archive, version = zipfile.ZipFile(sys.argv[1]), sys.argv[2]
names = set(archive.namelist())
contents = "Zentaro 3D.app/Contents/"
info = plistlib.loads(archive.read(contents + "Info.plist"))
assert info["CFBundleShortVersionString"] == version, info
program = contents + "MacOS/" + info["CFBundleExecutable"]
assert program in names, program
assert (archive.getinfo(program).external_attr >> 16) & 0o111, "the program is not executable"
assert contents + "Resources/" + info["CFBundleIconFile"] + ".icns" in names, "no icon"
assert contents + "MacOS/libraylib.dylib" in names and contents + "MacOS/libe_sqlite3.dylib" in names, "no native libraries"
assert all(n.startswith("Zentaro 3D.app/") for n in names), "more than the app in the zip"
PY
took "the macOS zip holds the app bundle"

(cd "$release" && for f in *; do echo "check-downloads: $f $(du -h "$f" | cut -f1)"; done)
echo "check-downloads: every download installs, plays and (where this machine can) runs"
