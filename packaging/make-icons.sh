#!/bin/sh
# Regenerates the game's icons from the icon the game draws itself (--write-icon): packaging/times-tables.png
# (Linux), packaging/times-tables.ico (the Windows program's icon, built into the exe) and packaging/times-tables.icns
# (the macOS bundle's). Needs Xvfb (xvfb-run) and ImageMagick. Usage: packaging/make-icons.sh
set -eu
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

HOME="$work" XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data" \
    xvfb-run -a dotnet run --project "$repo/src/TimesTables.Desktop" -- --screen test-card --frames 5 --write-icon "$work/icon.png" >"$work/run.log" 2>&1 \
    || { cat "$work/run.log"; echo "the game did not write its icon"; exit 1; }
test -s "$work/icon.png" || { cat "$work/run.log"; echo "the game wrote no icon"; exit 1; }

cp "$work/icon.png" "$repo/packaging/times-tables.png"
for size in 16 24 32 48 64; do
    convert "$work/icon.png" -filter Lanczos -resize "${size}x${size}" "PNG32:$work/icon-$size.png"
done
# Every size Windows shows up to the drawn 128 (a larger one would only be blurred from it).
convert "$work/icon-16.png" "$work/icon-24.png" "$work/icon-32.png" "$work/icon-48.png" "$work/icon-64.png" \
    "$work/icon.png" "$repo/packaging/times-tables.ico"

# An .icns is a list of typed PNG images: ic07 is 128 x 128, ic11 32 x 32 (16 at twice the density).
python3 - "$work" "$repo/packaging/times-tables.icns" <<'PY'
import struct, sys
work, out = sys.argv[1], sys.argv[2]
chunks = b""
for kind, name in (("ic11", "icon-32.png"), ("ic07", "icon.png")):
    data = open(f"{work}/{name}", "rb").read()
    chunks += kind.encode() + struct.pack(">I", len(data) + 8) + data
open(out, "wb").write(b"icns" + struct.pack(">I", len(chunks) + 8) + chunks)
PY
echo "wrote packaging/times-tables.png, times-tables.ico and times-tables.icns"
