#!/usr/bin/env bash
# Builds the self-contained game for one platform into a folder. The folder then holds the program
# (Zentaro.Desktop, or Zentaro.Desktop.exe), its native libraries (the window library and SQLite),
# appsettings.json and assets/; copy the whole folder. No debug symbols, no XML docs.
# Where this machine can compile for the platform (the same system and processor, and clang on Linux) the program
# is compiled to machine code ahead of time. Elsewhere Linux gets one file of precompiled code that the .NET runtime
# in it runs (also with --ready-to-run), and Windows and macOS a folder of precompiled assemblies beside that
# runtime: a single file does not start under Wine ("Failed to load System.Private.CoreLib.dll"), the folder does.
# scripts/release.sh packs these folders into the archives players download.
set -euo pipefail
cd "$(dirname "$0")/.."
usage="usage: scripts/publish.sh [--ready-to-run] linux-x64|win-x64|osx-arm64 [OUTPUT_FOLDER]"
native=auto
case "${1:-}" in
  -h | --help)
    echo "$usage"
    echo "Builds the self-contained game for one platform into OUTPUT_FOLDER (default artifacts/publish/PLATFORM)."
    echo "  --ready-to-run  precompiled code run by the .NET runtime, even where the machine could compile it natively"
    exit 0 ;;
  --ready-to-run) native=false; shift ;;
esac
if [ $# -lt 1 ] || [ $# -gt 2 ]; then echo "$usage" >&2; exit 2; fi
rid="$1"
case "$rid" in
  linux-x64 | win-x64 | osx-arm64) ;;
  *) echo "publish: unsupported platform '$rid': linux-x64, win-x64 or osx-arm64." >&2; echo "$usage" >&2; exit 2 ;;
esac
out="${2:-artifacts/publish/$rid}"
if [ "$native" = auto ]; then
  case "$rid/$(uname -s)/$(uname -m)" in
    linux-x64/Linux/x86_64 | osx-arm64/Darwin/arm64 | win-x64/MINGW*/x86_64 | win-x64/MSYS*/x86_64) native=true ;;
    *) native=false ;;
  esac
  if [ "$native" = true ] && [ "$rid" = linux-x64 ] && ! command -v clang >/dev/null 2>&1; then
    echo "publish: clang is not installed, so this is the ready-to-run build (install clang for the native one)." >&2
    native=false
  fi
fi
if [ "$native" = true ]; then form=(-p:PublishAot=true); kind=native
elif [ "$rid" = linux-x64 ]; then form=(-p:PublishSingleFile=true); kind=ready-to-run
else form=(-p:PublishSingleFile=false); kind="ready-to-run folder"
fi
dotnet publish src/Zentaro.Desktop/Zentaro.Desktop.csproj -c Release -r "$rid" --self-contained "${form[@]}" \
  -p:DebugType=none -p:DebugSymbols=false -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
  -o "$out" -v quiet -nologo
# The standalone server's launcher comes along with its project; the game is its own replay worker.
rm -f "$out/Zentaro.Server.exe" "$out/Zentaro.Server"
echo "$out: $(du -sh "$out" | cut -f1) ($kind)"
