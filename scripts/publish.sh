#!/usr/bin/env bash
# Builds the self-contained, single-file game for one platform:
#   scripts/publish.sh linux-x64|win-x64|osx-arm64 [OUTPUT_FOLDER]
# The folder then holds the program (Zentaro.Desktop, or Zentaro.Desktop.exe), its native libraries (the window
# library and SQLite), appsettings.json and assets/; copy the whole folder. No debug symbols, no XML docs.
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:?usage: scripts/publish.sh linux-x64|win-x64|osx-arm64 [OUTPUT_FOLDER]}"
case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "unsupported platform '$rid': linux-x64, win-x64 or osx-arm64" >&2; exit 2 ;; esac
out="${2:-artifacts/publish/$rid}"
dotnet publish src/Zentaro.Desktop/Zentaro.Desktop.csproj -c Release -r "$rid" --self-contained \
  -p:PublishSingleFile=true -p:DebugType=none -p:DebugSymbols=false -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
  -o "$out" -v quiet -nologo
if [ "$rid" = linux-x64 ]; then cp packaging/linux/zentaro.desktop packaging/linux/zentaro.svg "$out/"; fi
echo "$out: $(du -sh "$out" | cut -f1)"
