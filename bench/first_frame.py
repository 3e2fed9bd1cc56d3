#!/usr/bin/env python3
"""The first frame as a user sees it: from just before a program is started until it says its first frame is up.

Started by compare.sh, on an X server that is already running (DISPLAY) and stays up across every run. Each
round starts the programs one after the other, in the order given; a round that is not counted comes first, so
that every counted start finds the files in the page cache. A program's line is read from its output pipe
(stdout and stderr together) as it is written: the time is taken when the read returns.

Each program keeps one settings folder (XDG_CONFIG_HOME, XDG_DATA_HOME) through all of its starts, so that the
counted ones start as a child's every day does, with the settings, history and window place of the last time;
with --fresh every start gets a new one, as the very first start on a computer.

Usage: first_frame.py --rounds N --work DIR [--fresh] NAME=PROGRAM [ARGS...] [-- NAME=PROGRAM ...]
Prints, for every counted start: NAME MS SELF, where SELF is the program's own count (or -).
"""
import os
import re
import signal
import subprocess
import sys
import tempfile
import threading
import time

# The moment is the first line that names the first frame; the program's own count may come with it or after it.
LINE = re.compile(rb"first frame\b")
OWN = re.compile(rb"first frame after ([0-9]+) ms")
TIMEOUT_S = 60


def start_once(command, home):
    """Starts the program with its settings under HOME; returns (ms to its line, its own count)."""
    env = dict(os.environ)
    env.pop("WAYLAND_DISPLAY", None)
    env.update(XDG_CONFIG_HOME=f"{home}/config", XDG_DATA_HOME=f"{home}/data", XDG_DOCUMENTS_DIR=f"{home}/documents")
    t0 = time.monotonic()
    child = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, stdin=subprocess.DEVNULL,
                             env=env, start_new_session=True)
    timer = threading.Timer(TIMEOUT_S, lambda: os.killpg(child.pid, signal.SIGKILL))
    timer.start()
    seen, own, lines = None, None, []
    try:
        for line in child.stdout:
            if seen is None and LINE.search(line):
                seen = (time.monotonic() - t0) * 1000
            if match := OWN.search(line):
                own = match.group(1).decode()
            if seen is not None and own is not None:
                break
            lines.append(line)
    finally:
        timer.cancel()
        # The game keeps its window until asked to end; the bare window ends by itself with --once.
        try:
            os.killpg(child.pid, signal.SIGTERM)
        except ProcessLookupError:
            pass
        try:
            child.communicate(timeout=10)
        except subprocess.TimeoutExpired:
            os.killpg(child.pid, signal.SIGKILL)
            child.communicate()
    if seen is None:
        tail = b"".join(lines[-5:]).decode(errors="replace")
        sys.exit(f"first_frame.py: no first-frame line from {' '.join(command)} (exit {child.returncode}):\n{tail}")
    return seen, own


def main(argv):
    rounds, work, fresh, programs = 5, None, False, []
    i = 0
    while i < len(argv) and argv[i].startswith("--") and argv[i] != "--":
        if argv[i] == "--rounds":
            rounds = int(argv[i + 1])
        elif argv[i] == "--work":
            work = argv[i + 1]
        elif argv[i] == "--fresh":
            fresh = True
            i -= 1
        else:
            sys.exit(f"first_frame.py: unknown option {argv[i]}")
        i += 2
    current = None
    for arg in argv[i:]:
        if arg == "--":
            current = None
        elif current is None:
            name, _, program = arg.partition("=")
            current = [program]
            programs.append((name, current))
        else:
            current.append(arg)
    if work is None or not programs or not all(p[1] for p in programs):
        sys.exit(__doc__)
    homes = {name: tempfile.mkdtemp(dir=work) for name, _ in programs}
    for round_ in range(rounds + 1):
        for name, command in programs:
            seen, own = start_once(command, tempfile.mkdtemp(dir=work) if fresh else homes[name])
            if round_ > 0:
                print(f"{name} {seen:.1f} {own or '-'}", flush=True)


if __name__ == "__main__":
    main(sys.argv[1:])
