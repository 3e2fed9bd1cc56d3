#!/bin/sh
# Builds "Times Tables.app" for macOS from Linux: the self-contained build (runtime, raylib's libraylib.dylib and
# all) in Contents/MacOS, the icon in Contents/Resources, and an Info.plist. The .NET SDK signs the program ad hoc
# as it publishes (Apple silicon runs nothing unsigned); nothing here re-signs the bundle as a whole, as no signing
# tool for macOS exists on Linux here: Finder then asks once, on right-click > Open, before the first start.
# Usage: packaging/macos-app.sh [osx-arm64|osx-x64] [output-folder]   (default: osx-arm64, ./macos)
# It builds the committed source; SOURCE_TREE=FOLDER builds that working tree instead (the tests do).
set -eu
repo=$(cd "$(dirname "$0")/.." && pwd)
rid=${1:-osx-arm64}
out=$(realpath -m "${2:-macos}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$repo/src/TimesTables.Desktop/TimesTables.Desktop.csproj")

app="$out/Times Tables.app"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
source=${SOURCE_TREE:-}
if [ -z "$source" ]; then
    git -C "$repo" archive HEAD | tar -x -C "$work" --one-top-level=src-copy
    source="$work/src-copy"
fi
dotnet publish "$source/src/TimesTables.Desktop" -c Release -r "$rid" --self-contained --artifacts-path "$work/build" \
    -p:DebugType=none -o "$app/Contents/MacOS" -v quiet -nologo
test -f "$app/Contents/MacOS/libraylib.dylib" || { echo "the build carries no libraylib.dylib"; exit 1; }
cp "$repo/packaging/times-tables.icns" "$app/Contents/Resources/times-tables.icns"

# The floor is raylib's: the libraylib.dylib Raylib-cs carries is built for macOS 15.0 and later.
cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Times Tables</string>
  <key>CFBundleDisplayName</key><string>Times Tables</string>
  <key>CFBundleIdentifier</key><string>org.timestables.game</string>
  <key>CFBundleExecutable</key><string>TimesTables.Desktop</string>
  <key>CFBundleIconFile</key><string>times-tables</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSMinimumSystemVersion</key><string>15.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.education</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
echo "wrote $app"
