#!/usr/bin/env bash
# Builds the self-contained game for one platform:
#   scripts/publish.sh [--ready-to-run] linux-x64|win-x64|osx-arm64 [OUTPUT_FOLDER]
# The folder then holds the program (Zentaro.Desktop, or Zentaro.Desktop.exe), its native libraries (the window
# library and SQLite), appsettings.json and assets/; copy the whole folder. No debug symbols, no XML docs.
# Where this machine can compile for the platform (the same system and processor, and clang on Linux) the program
# is compiled to machine code ahead of time; elsewhere, or with --ready-to-run, it is one file of precompiled code
# that the .NET runtime in it runs.
set -euo pipefail
cd "$(dirname "$0")/.."
usage="usage: scripts/publish.sh [--ready-to-run] linux-x64|win-x64|osx-arm64 [OUTPUT_FOLDER]"
native=auto
if [ "${1:-}" = --ready-to-run ]; then native=false; shift; fi
rid="${1:?$usage}"
case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "unsupported platform '$rid': linux-x64, win-x64 or osx-arm64" >&2; exit 2 ;; esac
out="${2:-artifacts/publish/$rid}"
if [ "$native" = auto ]; then
  case "$rid/$(uname -s)/$(uname -m)" in
    linux-x64/Linux/x86_64 | osx-arm64/Darwin/arm64 | win-x64/MINGW*/x86_64 | win-x64/MSYS*/x86_64) native=true ;;
    *) native=false ;;
  esac
  if [ "$native" = true ] && [ "$rid" = linux-x64 ] && ! command -v clang >/dev/null 2>&1; then
    echo "publish: clang is not installed, so this is the ready-to-run build (install clang for the native one)" >&2
    native=false
  fi
fi
if [ "$native" = true ]; then form=(-p:PublishAot=true); else form=(-p:PublishSingleFile=true); fi
dotnet publish src/Zentaro.Desktop/Zentaro.Desktop.csproj -c Release -r "$rid" --self-contained "${form[@]}" \
  -p:DebugType=none -p:DebugSymbols=false -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
  -o "$out" -v quiet -nologo
if [ "$rid" = linux-x64 ]; then cp packaging/linux/zentaro.desktop packaging/linux/zentaro.svg "$out/"; fi
echo "$out: $(du -sh "$out" | cut -f1) ($([ "$native" = true ] && echo native || echo ready-to-run))"
