#!/bin/sh
# Installs Zentaro 3D from the folder this script is in: the game into PREFIX/lib/zentaro, the command
# PREFIX/bin/zentaro, the menu entry, the icon and the AppStream metadata into PREFIX/share. It writes down what it
# installed, so that --uninstall removes exactly that and nothing else.
set -eu
usage="usage: ./install.sh [--uninstall] [--help]   (environment: PREFIX, default ~/.local; DESTDIR for packagers)"
uninstall=false
for arg in "$@"; do
  case "$arg" in
    -h | --help)
      echo "$usage"
      echo "Installs Zentaro 3D for one user (PREFIX=~/.local) or for everyone (PREFIX=/usr/local, as root):"
      echo "  PREFIX/lib/zentaro                 the game"
      echo "  PREFIX/bin/zentaro                 the command (PREFIX/bin must be on PATH to type it)"
      echo "  PREFIX/share/applications, icons/hicolor, metainfo   the menu entry, the icon, the metadata"
      echo "--uninstall removes what an install with the same PREFIX and DESTDIR put there; the player's own"
      echo "files (~/.local/share/Zentaro: scores, settings, replays) stay."
      echo "DESTDIR stages the install into a folder (DESTDIR=/tmp/stage PREFIX=/usr ./install.sh): the files land"
      echo "under DESTDIR while every path written into them names PREFIX."
      exit 0 ;;
    --uninstall) uninstall=true ;;
    *) echo "install.sh: unknown argument '$arg'." >&2; echo "$usage" >&2; exit 2 ;;
  esac
done

if [ -z "${PREFIX:-}" ]; then
  if [ -z "${HOME:-}" ]; then echo "install.sh: HOME is not set: give PREFIX." >&2; exit 2; fi
  PREFIX="$HOME/.local"
fi
case "$PREFIX" in /*) ;; *) echo "install.sh: PREFIX must be an absolute path, not '$PREFIX'." >&2; exit 2 ;; esac
PREFIX="${PREFIX%/}"
DESTDIR="${DESTDIR:-}"
DESTDIR="${DESTDIR%/}"
id=com.pelmonix.zentaro3d
root="$DESTDIR$PREFIX"
game="$root/lib/zentaro"
manifest="$game/.installed"

if [ "$uninstall" = true ]; then
  if [ ! -f "$manifest" ]; then echo "install.sh: nothing to uninstall: $manifest is not there." >&2; exit 1; fi
  # The manifest lists files and links first, then the folders the install made (PREFIX's own too), deepest
  # first; a folder that holds something else by now stays.
  entries="$(cat "$manifest")"
  rm -f "$manifest"
  while IFS= read -r entry; do
    case "$entry" in
      "f "*) rm -f "$DESTDIR${entry#f }" ;;
      "d "*) rmdir "$DESTDIR${entry#d }" 2>/dev/null || true ;;
    esac
  done <<EOF
$entries
EOF
  echo "Zentaro 3D removed from $root."
  exit 0
fi

here="$(cd "$(dirname "$0")" && pwd)"
if [ ! -x "$here/Zentaro.Desktop" ]; then echo "install.sh: run it from the unpacked game folder (no Zentaro.Desktop in $here)." >&2; exit 1; fi
if [ -f "$manifest" ]; then
  echo "install.sh: Zentaro 3D is already installed in $root: ./install.sh --uninstall first." >&2
  exit 1
fi

if [ -n "$DESTDIR" ]; then mkdir -p "$DESTDIR"; fi
files=""
made=""
# Makes a folder and its parents (a path without DESTDIR), noting those that did not exist, shallowest first.
make_folder() {
  path="$DESTDIR"
  shown=""
  old_ifs="$IFS"
  IFS=/
  set -f
  for part in ${1#/}; do
    path="$path/$part"
    shown="$shown/$part"
    if [ ! -d "$path" ]; then
      mkdir "$path"
      made="$made$shown
"
    fi
  done
  set +f
  IFS="$old_ifs"
}
put() { # SOURCE TARGET MODE (TARGET without DESTDIR)
  make_folder "$(dirname "$2")"
  cp "$1" "$DESTDIR$2"
  chmod "$3" "$DESTDIR$2"
  files="$files$2
"
}

# The game: everything in this folder but the installer and what goes to share/.
list="$(cd "$here" && find . -path ./share -prune -o -path ./install.sh -prune -o -type f -print | sort)"
while IFS= read -r f; do
  f="${f#./}"
  if [ -x "$here/$f" ]; then mode=755; else mode=644; fi
  put "$here/$f" "$PREFIX/lib/zentaro/$f" "$mode"
done <<LIST
$list
LIST

make_folder "$PREFIX/bin"
ln -sf "../lib/zentaro/Zentaro.Desktop" "$root/bin/zentaro"
files="$files$PREFIX/bin/zentaro
"
# The menu entry starts the command by its full path, which works whether or not PREFIX/bin is on PATH.
entry="$PREFIX/share/applications/$id.desktop"
make_folder "$(dirname "$entry")"
command="$PREFIX/bin/zentaro"
case "$command" in *" "*) command="\"$command\"" ;; esac
while IFS= read -r line; do
  case "$line" in Exec=*) printf 'Exec=%s\n' "$command" ;; *) printf '%s\n' "$line" ;; esac
done < "$here/share/applications/$id.desktop" > "$DESTDIR$entry"
chmod 644 "$DESTDIR$entry"
files="$files$entry
"
for f in icons/hicolor/scalable/apps/$id.svg icons/hicolor/256x256/apps/$id.png metainfo/$id.metainfo.xml; do
  put "$here/share/$f" "$PREFIX/share/$f" 644
done

# Files first, then the folders made, deepest first.
{
  printf '%s' "$files" | sed '/^$/d; s/^/f /'
  printf '%s' "$made" | sed '/^$/d' | awk '{ print length($0) " " $0 }' | sort -rn | cut -d' ' -f2- | sed 's/^/d /'
} > "$manifest"
chmod 644 "$manifest"
echo "Zentaro 3D installed in $root: start it from the menu or with $PREFIX/bin/zentaro."
case ":${PATH:-}:" in *":$PREFIX/bin:"*) ;; *) echo "($PREFIX/bin is not on PATH, so 'zentaro' alone is not found yet.)" ;; esac
