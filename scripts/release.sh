#!/usr/bin/env bash
# Makes the downloads of one release, named by the <Version> in Directory.Build.props, into OUTPUT_FOLDER:
#   zentaro-VERSION-linux-x64.tar.gz   the game folder with install.sh (docs/release.md)
#   zentaro_VERSION_amd64.deb          the Debian package: /usr/lib/zentaro, the command /usr/games/zentaro
#   zentaro-VERSION-win-x64.zip        the game folder for Windows
#   zentaro-VERSION-osx-arm64.zip      Zentaro 3D.app for macOS on Apple silicon
#   SHA256SUMS                         the checksums of the four
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$PWD"
usage="usage: scripts/release.sh [--only linux-x64|deb|win-x64|osx-arm64]... [OUTPUT_FOLDER]"
only=()
out=""
while [ $# -gt 0 ]; do
  case "$1" in
    -h | --help)
      echo "$usage"
      echo "Builds the release's archives and SHA256SUMS into OUTPUT_FOLDER (default artifacts/release)."
      echo "  --only KIND  just this download (repeatable): linux-x64 (the archive), deb, win-x64 or osx-arm64"
      echo "Needs the .NET SDK, clang (the native Linux build), python3 and dpkg-deb (for the Debian package)."
      exit 0 ;;
    --only)
      case "${2:-}" in linux-x64 | deb | win-x64 | osx-arm64) only+=("$2"); shift 2 ;;
        *) echo "release: --only takes linux-x64, deb, win-x64 or osx-arm64, not '${2:-}'." >&2; echo "$usage" >&2; exit 2 ;;
      esac ;;
    -*) echo "release: unknown option '$1'." >&2; echo "$usage" >&2; exit 2 ;;
    *) if [ -n "$out" ]; then echo "$usage" >&2; exit 2; fi; out="$1"; shift ;;
  esac
done
out="${out:-artifacts/release}"
wanted() { [ ${#only[@]} -eq 0 ] || [[ " ${only[*]} " == *" $1 "* ]]; }

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
# The update check compares MAJOR.MINOR as a decimal number, so the minor stays one digit (CONTRIBUTING.md).
if ! [[ "$version" =~ ^[0-9]+\.[0-9]\.[0-9]+$ ]]; then
  echo "release: the <Version> '$version' in Directory.Build.props is not MAJOR.MINOR.PATCH with a one-digit minor." >&2
  exit 1
fi
date="$(git log -1 --format=%cs 2>/dev/null || date -u +%F)"
# Every file in the archives carries the commit's time, so the same commit packs the same bytes.
epoch="$(git log -1 --format=%ct 2>/dev/null || date +%s)"
id=com.pelmonix.zentaro3d
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The .NET build of one platform, published once and kept for the downloads that use it.
published() {
  local rid="$1"
  if [ ! -d "$work/publish-$rid" ]; then
    local start=$SECONDS
    scripts/publish.sh "$rid" "$work/publish-$rid" >&2
    echo "release: published $rid in $((SECONDS - start)) s" >&2
    python3 scripts/third-party-notices.py src/Zentaro.Desktop/obj/project.assets.json "$dotnet_root" "$work/notices-$rid"
    if [ "$rid" = linux-x64 ]; then
      python3 scripts/third-party-notices.py --debian src/Zentaro.Desktop/obj/project.assets.json "$dotnet_root" "$work/notices-debian"
      # The native libraries arrive with their symbols and an execute bit that a library does not need.
      chmod 644 "$work/publish-$rid"/*.so
      strip --strip-unneeded "$work/publish-$rid"/*.so
    fi
  fi
  echo "$work/publish-$rid"
}
# LICENSE, the notices and the players' README beside the game (Windows and macOS get .txt names, CRLF for Windows).
add_documents() { # FOLDER RID SUFFIX
  local crlf=cat
  if [ "$2" = win-x64 ]; then crlf="sed s/\$/\r/"; fi
  $crlf < LICENSE > "$1/LICENSE$3"
  $crlf < "$work/notices-$2" > "$1/THIRD-PARTY-NOTICES$3"
  sed "s/@VERSION@/$version/" packaging/README.players.txt | $crlf > "$1/README$3"
}
metainfo() { sed "s/@VERSION@/$version/; s/@DATE@/$date/" "packaging/linux/$id.metainfo.xml"; }
# The linux-x64 game, its documents and its share/ files in FOLDER (the archive's top folder and the package's).
linux_folder() {
  local folder="$1" game
  game="$(published linux-x64)"
  mkdir -p "$folder"
  cp -a "$game/." "$folder/"
  add_documents "$folder" linux-x64 ""
  install -D -m 644 "packaging/linux/$id.desktop" "$folder/share/applications/$id.desktop"
  install -D -m 644 "packaging/linux/$id.svg" "$folder/share/icons/hicolor/scalable/apps/$id.svg"
  install -D -m 644 assets/icon.png "$folder/share/icons/hicolor/256x256/apps/$id.png"
  mkdir -p "$folder/share/metainfo"
  metainfo > "$folder/share/metainfo/$id.metainfo.xml"
}
tarball() { # FOLDER ARCHIVE: one top folder, owned by root, in name order, with the commit's time
  tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" \
    -cf - "$(basename "$1")" | gzip -9n > "$2"
}
zipped() { # FOLDER ARCHIVE: one top folder; programs keep their execute bit (macOS)
  python3 - "$1" "$2" "$epoch" <<'PY'
import os, sys, time, zipfile
folder, archive, epoch = sys.argv[1], sys.argv[2], int(sys.argv[3])
stamp = time.gmtime(max(epoch, 315532800))[:6]
base = os.path.dirname(folder)
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for top, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(top, name)
            info = zipfile.ZipInfo(os.path.relpath(path, base), stamp)
            info.external_attr = (0o100755 if os.access(path, os.X_OK) else 0o100644) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
}

made=()
if wanted linux-x64; then
  top="$work/linux/zentaro-$version-linux-x64"
  linux_folder "$top"
  install -m 755 packaging/linux/install.sh "$top/install.sh"
  tarball "$top" "$out/zentaro-$version-linux-x64.tar.gz"
  made+=("zentaro-$version-linux-x64.tar.gz")
fi

if wanted deb; then
  root="$work/deb/zentaro"
  linux_folder "$work/deb/game"
  game="$work/deb/game"
  install -d "$root/DEBIAN" "$root/usr/lib/zentaro" "$root/usr/games" "$root/usr/share/doc/zentaro" "$root/usr/share/man/man6"
  cp -a "$game/." "$root/usr/lib/zentaro/"
  rm -rf "$root/usr/lib/zentaro/share" "$root/usr/lib/zentaro/LICENSE" "$root/usr/lib/zentaro/THIRD-PARTY-NOTICES" "$root/usr/lib/zentaro/README"
  cp -a "$game/share" "$root/usr/"
  sed -i "s|^Exec=.*|Exec=/usr/games/zentaro|" "$root/usr/share/applications/$id.desktop"
  ln -s ../lib/zentaro/Zentaro.Desktop "$root/usr/games/zentaro"
  # Debian's place for the licences: the machine-readable copyright file, with the notices after it.
  {
    echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
    echo "Upstream-Name: Zentaro 3D"
    echo ""
    echo "Files: *"
    echo "Copyright: $(grep -m1 '^Copyright' LICENSE | sed 's/^Copyright (c) //')"
    echo "License: Expat"
    sed -n '/^Permission/,$p' LICENSE | sed 's/^$/./; s/^/ /'
    echo ""
    echo "Files: usr/lib/zentaro/*"
    echo "Copyright: see below"
    echo "License: various"
    echo " The program carries the .NET runtime, NuGet packages, native libraries, a font and flag pictures, each"
    echo " under its own licence; their notices and licence texts follow."
    echo " ."
    sed 's/^$/./; s/^/ /' "$work/notices-debian"
  } > "$root/usr/share/doc/zentaro/copyright"
  {
    echo "zentaro ($version) unstable; urgency=medium"
    echo ""
    echo "  * Release $version: see CHANGELOG.md in the game's source."
    echo ""
    echo " -- ${DEB_MAINTAINER:-The Zentaro 3D authors <zentaro@pelmonix.com>}  $(LC_ALL=C date -u -d "@$epoch" -R)"
  } | gzip -9n > "$root/usr/share/doc/zentaro/changelog.gz"
  sed "s/@VERSION@/$version/; s/@DATE@/$date/" packaging/linux/zentaro.6 | gzip -9n > "$root/usr/share/man/man6/zentaro.6.gz"
  # The program links only the C library; the window library opens the X11, OpenGL and sound libraries when it
  # starts, and .NET opens ICU (text and culture data) and OpenSSL (https): those are named here.
  size="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
  cat > "$root/DEBIAN/control" <<EOF
Package: zentaro
Version: $version
Architecture: amd64
Maintainer: ${DEB_MAINTAINER:-The Zentaro 3D authors <zentaro@pelmonix.com>}
Installed-Size: $size
Depends: libc6 (>= 2.34), libgl1, libglx-mesa0 | libglx0, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libxext6, libxrender1, libasound2 | libasound2t64, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64
Recommends: libgl1-mesa-dri
Section: games
Priority: optional
Homepage: https://play.google.com/store/apps/details?id=com.Pelmonix.Zentaro2020
Description: puzzle game of coloured cubes
 A board of 25 cubes, each with six coloured faces. Swipe a cube to give it a
 quarter turn; three or more neighbouring cubes that show the same colour, or
 stand the same way round, burst and earn points and seconds. A game lasts a
 minute, and a daily round gives every player the same board.
EOF
  # The .NET runtime compiled into the program carries its own zlib (zlib-ng, for System.IO.Compression); the
  # program cannot be linked against Debian's.
  install -d "$root/usr/share/lintian/overrides"
  printf '%s\n' "# The .NET runtime compiled into the program brings its own copy of zlib (zlib-ng)." \
    "zentaro: embedded-library zlib [usr/lib/zentaro/Zentaro.Desktop]" > "$root/usr/share/lintian/overrides/zentaro"
  find "$root" -exec touch -h -d "@$epoch" {} +
  dpkg-deb --root-owner-group -Zxz --build "$root" "$out/zentaro_${version}_amd64.deb" >/dev/null
  made+=("zentaro_${version}_amd64.deb")
fi

if wanted win-x64; then
  top="$work/win/zentaro-$version-win-x64"
  mkdir -p "$top"
  cp -a "$(published win-x64)/." "$top/"
  add_documents "$top" win-x64 .txt
  zipped "$top" "$out/zentaro-$version-win-x64.zip"
  made+=("zentaro-$version-win-x64.zip")
fi

if wanted osx-arm64; then
  app="$work/mac/Zentaro 3D.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$(published osx-arm64)/." "$app/Contents/MacOS/"
  add_documents "$app/Contents/Resources" osx-arm64 .txt
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  # An .icns of one 256-pixel PNG (type ic08).
  python3 - assets/icon.png "$app/Contents/Resources/zentaro.icns" <<'PY'
import struct, sys
png = open(sys.argv[1], "rb").read()
entry = b"ic08" + struct.pack(">I", 8 + len(png)) + png
open(sys.argv[2], "wb").write(b"icns" + struct.pack(">I", 8 + len(entry)) + entry)
PY
  zipped "$app" "$out/zentaro-$version-osx-arm64.zip"
  made+=("zentaro-$version-osx-arm64.zip")
fi

# The checksums of every download in the folder, this run's and any made before for the same version.
(cd "$out" && sha256sum -- $(ls zentaro-"$version"-* zentaro_"$version"_* 2>/dev/null | grep -v '\.sha256$') > SHA256SUMS)
for f in "${made[@]}"; do echo "$out/$f: $(du -h "$out/$f" | cut -f1)"; done
echo "$out/SHA256SUMS"
