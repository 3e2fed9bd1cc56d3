#!/usr/bin/env python3
"""Checks a published build's layout without running it: `check-layout.py windows FOLDER EXE` (raylib.dll beside a
GUI-subsystem exe that carries an icon) or `check-layout.py macos APP` (the bundle's Info.plist keys, its program,
libraylib.dylib and icon, and the program's ad-hoc signature). Prints what it found; exits 1 on the first fault."""
import plistlib
import struct
import sys
from pathlib import Path


def fail(why):
    print("fault: " + why)
    sys.exit(1)


def windows(folder, exe):
    folder = Path(folder)
    if not (folder / "raylib.dll").is_file():
        fail("no raylib.dll in " + str(folder))
    data = (folder / exe).read_bytes()
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail(exe + " is not a PE file")
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    optional = struct.unpack_from("<H", data, pe + 20)[0]
    subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
    print(f"subsystem {subsystem}")
    if subsystem != 2:
        fail(f"{exe} has PE subsystem {subsystem}, not 2 (a windowed program)")
    # The resource table is data directory 2; its top level lists resource types by id (3 icon, 14 icon group, 24 manifest).
    magic = struct.unpack_from("<H", data, pe + 24)[0]
    directories = pe + 24 + (96 if magic == 0x10B else 112)
    rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    table = pe + 24 + optional
    offset = None
    for i in range(sections):
        at = table + 40 * i
        size, address, raw_size, raw = struct.unpack_from("<IIII", data, at + 8)
        if address <= rva < address + max(size, raw_size):
            offset = raw + rva - address
    if rva == 0 or offset is None:
        fail(exe + " has no resources")
    named, numbered = struct.unpack_from("<HH", data, offset + 12)
    types = [struct.unpack_from("<I", data, offset + 16 + 8 * (named + i))[0] for i in range(numbered)]
    print("resource types " + ",".join(map(str, types)))
    for kind, name in ((3, "icon"), (14, "icon group"), (24, "manifest")):
        if kind not in types:
            fail(f"{exe} carries no {name}")
    if b"PerMonitorV2" not in data:
        fail(exe + "'s manifest does not ask for per-monitor DPI awareness")


def macos(app):
    contents = Path(app) / "Contents"
    plist = plistlib.loads((contents / "Info.plist").read_bytes())
    for key in ("CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "CFBundleShortVersionString", "LSMinimumSystemVersion"):
        if not plist.get(key):
            fail("Info.plist has no " + key)
    if plist.get("CFBundlePackageType") != "APPL":
        fail("Info.plist does not say the bundle is an application")
    program = contents / "MacOS" / plist["CFBundleExecutable"]
    if not program.is_file():
        fail("no program " + str(program))
    if not (contents / "MacOS" / "libraylib.dylib").is_file():
        fail("no libraylib.dylib beside the program")
    icon = plist["CFBundleIconFile"]
    icon = contents / "Resources" / (icon if icon.endswith(".icns") else icon + ".icns")
    if icon.read_bytes()[:4] != b"icns":
        fail(str(icon) + " is not an icns file")
    data = program.read_bytes()
    if struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        fail(str(program) + " is not a 64-bit Mach-O program")
    count = struct.unpack_from("<I", data, 16)[0]
    at, commands = 32, []
    for _ in range(count):
        cmd, size = struct.unpack_from("<II", data, at)
        commands.append(cmd)
        at += size
    # LC_CODE_SIGNATURE: Apple silicon runs no program without at least an ad-hoc signature.
    if 0x1D not in commands:
        fail(str(program) + " is not signed")
    print(f"bundle {plist['CFBundleIdentifier']} {plist['CFBundleShortVersionString']}, macOS {plist['LSMinimumSystemVersion']} and later, program signed")


if __name__ == "__main__":
    if sys.argv[1:2] == ["windows"] and len(sys.argv) == 4:
        windows(sys.argv[2], sys.argv[3])
    elif sys.argv[1:2] == ["macos"] and len(sys.argv) == 3:
        macos(sys.argv[2])
    else:
        fail("usage: check-layout.py windows FOLDER EXE | macos APP")
    print("ok")
