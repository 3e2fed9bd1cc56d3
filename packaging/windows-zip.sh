#!/bin/sh
# Publishes the self-contained Windows build from the committed source and zips it: a parent unpacks the zip and
# double-clicks "Times Tables.exe". Usage: packaging/windows-zip.sh [output.zip]   (default: ./times-tables-windows.zip)
set -eu
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${1:-times-tables-windows.zip}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

git -C "$repo" archive HEAD | tar -x -C "$work" --one-top-level=src-copy
dotnet publish "$work/src-copy/src/TimesTables.Desktop" -c Release -r win-x64 --self-contained \
    -p:DebugType=none -o "$work/Times Tables" -v quiet -nologo
test -f "$work/Times Tables/raylib.dll" || { echo "the build carries no raylib.dll"; exit 1; }
mv "$work/Times Tables/TimesTables.Desktop.exe" "$work/Times Tables/Times Tables.exe"
rm -f "$out"
(cd "$work" && zip -q -r -9 "$out" "Times Tables")
echo "wrote $out ($(du -h "$out" | cut -f1))"
