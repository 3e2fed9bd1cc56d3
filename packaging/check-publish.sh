#!/bin/sh
# Publishes the desktop program as a self-contained linux-x64 build from a clean copy of the committed source
# (so the working tree's build output is left alone), then starts it from its own folder on a private virtual
# screen with no .NET on the PATH and checks that it shows its first screen and exits cleanly.
# Needs Xvfb. Usage: packaging/check-publish.sh [output-folder]
set -eu
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
out=${1:-$work/publish}
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
xvfb=

git -C "$repo" archive HEAD | tar -x -C "$work" --one-top-level=src-copy
start=$(date +%s)
dotnet publish "$work/src-copy/src/TimesTables.Desktop" -c Release -r linux-x64 --self-contained -o "$out" -v quiet -nologo
echo "published in $(( $(date +%s) - start )) s: $(du -sh "$out" | cut -f1) in $out"
test -x "$out/TimesTables.Desktop"
test -f "$out/libcoreclr.so" || { echo "not self-contained: no libcoreclr.so in $out"; exit 1; }

display=:$(( 200 + $$ % 500 ))
Xvfb "$display" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
mkdir -p "$work/config"
cd "$out"
env -i PATH=/usr/bin:/bin DISPLAY="$display" XDG_CONFIG_HOME="$work/config" HOME="$work" \
    ./TimesTables.Desktop --frames 120 --events "$work/events.txt" > "$work/run.log" 2>&1 || { cat "$work/run.log"; echo "the published build failed"; exit 1; }
grep -q '^scene Splash$' "$work/events.txt" || { cat "$work/run.log"; echo "the published build never showed its first screen"; exit 1; }
test -f "$work/config/times-tables/window.json" || { echo "the published build kept no window placement"; exit 1; }
echo "the published build started from its folder, showed its first screen and exited cleanly"
