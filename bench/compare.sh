#!/usr/bin/env bash
# Runs the real desktop program and a bare Raylib-cs window side by side, each on its own Xvfb screen with
# software GL, one at a time, and prints the time to the first frame, the peak memory and the CPU of each
# still and animating screen, with the ratios to the bare window next to the targets. The first frame is
# measured on published builds of both, alternated on one Xvfb kept running (see bench/first_frame.py).
#
# Usage: bench/compare.sh [--runs N] [--pairs N] [--first-start] [--seconds S] [--shots DIR] [--only LIST] [--keep]
#   --runs N     runs of every measurement; the table shows medians (default 3)
#   --pairs N    rounds of the first frame's measure: the bare window, the game, the bare window, the game on
#                its menu, one after the other on one X server (default 7; one more round first is not counted)
#   --first-start  every first-frame start with new settings, as the very first start on a computer (by
#                default each program keeps the settings, history and window place its first start left)
#   --seconds S  how long the CPU of a screen is read (default 10; the intermission lasts 3 s, so it is
#                read over a shorter fixed span, see INTERMISSION_SECONDS)
#   --shots DIR  save a screenshot of every screen (first run, after its span) to DIR (needs ImageMagick)
#   --bare-flags F  the bare window's raylib flags (default "ConfigFlags.ResizableWindow|ConfigFlags.VSyncHint":
#                a plain window that redraws every frame, the reference the targets are set against);
#                "game" takes the flags the game's window opens with by default
#   --only LIST  run only these measurements (comma-separated: first-frame, menu, question, intermission,
#                countdown, board; the bare window's CPU always runs, as every ratio needs it)
#   --keep       keep the work folder (logs, events files) and print where it is
# Needs: dotnet, Xvfb, xdotool, python3. Other programs running on the machine make the CPU figures noisy: compare
# the ratios, not the percentages, and only between runs of this script.
set -euo pipefail

RUNS=3
SECONDS_PER_SCREEN=10
INTERMISSION_SECONDS=2.5
SETTLE_SECONDS=2
KEEP=0
SHOTS=""
BARE_FLAGS=""
ONLY="first-frame,menu,question,intermission,countdown,board"
PAIRS=7
FIRST_START=""
while [[ $# -gt 0 ]]; do
    case "$1" in
        --runs) RUNS="$2"; shift 2 ;;
        --pairs) PAIRS="$2"; shift 2 ;;
        --first-start) FIRST_START="--fresh"; shift ;;
        --seconds) SECONDS_PER_SCREEN="$2"; shift 2 ;;
        --keep) KEEP=1; shift ;;
        --only) ONLY="$2"; shift 2 ;;
        --bare-flags) BARE_FLAGS="$2"; shift 2 ;;
        --shots) SHOTS="$2"; mkdir -p "$SHOTS"; shift 2 ;;
        -h|--help) sed -n '2,23p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "compare.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
    esac
done

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
WORK="$(mktemp -d "${TMPDIR:-/tmp}/tt-compare.XXXXXX")"
CLK_TCK="$(getconf CLK_TCK)"
STARTED_PIDS=()

# Every process this script starts is in STARTED_PIDS; all of them end here, whatever happened.
cleanup() {
    local pid
    for pid in "${STARTED_PIDS[@]}"; do
        kill -TERM "$pid" 2>/dev/null || true
    done
    for pid in "${STARTED_PIDS[@]}"; do
        for _ in 1 2 3 4 5 6 7 8 9 10; do
            kill -0 "$pid" 2>/dev/null || break
            sleep 0.1
        done
        kill -KILL "$pid" 2>/dev/null || true
        wait "$pid" 2>/dev/null || true
    done
    STARTED_PIDS=()
    if [[ $KEEP == 1 ]]; then
        echo "work folder kept: $WORK" >&2
    else
        rm -rf "$WORK"
    fi
}
trap cleanup EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

forget_pid() {
    local keep=() p
    for p in "${STARTED_PIDS[@]}"; do [[ $p != "$1" ]] && keep+=("$p"); done
    STARTED_PIDS=("${keep[@]}")
}

stop_pid() {
    local pid="$1"
    kill -TERM "$pid" 2>/dev/null || true
    for _ in $(seq 1 30); do
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    kill -KILL "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    forget_pid "$pid"
}

die() { echo "compare.sh: $*" >&2; exit 1; }

for tool in dotnet Xvfb xdotool; do
    command -v "$tool" >/dev/null || die "$tool is not installed"
done

# ---- builds ----

echo "Building the game (Release)..." >&2
dotnet build "$ROOT/src/TimesTables.Desktop/TimesTables.Desktop.csproj" -c Release -nologo -v quiet >"$WORK/game-build.log" 2>&1 \
    || { cat "$WORK/game-build.log" >&2; die "the game did not build"; }
GAME="$ROOT/src/TimesTables.Desktop/bin/Release/net10.0/TimesTables.Desktop"
[[ -x $GAME ]] || die "no program at $GAME after the build"

if [[ -z $BARE_FLAGS ]]; then
    BARE_FLAGS="ConfigFlags.ResizableWindow|ConfigFlags.VSyncHint"
elif [[ $BARE_FLAGS == game ]]; then
    # The flags the window opens with by default (the line that names them together), not opt-in ones.
    BARE_FLAGS=$(grep -h 'ConfigFlags flags =' "$ROOT"/src/Platform.Raylib/*.cs | grep -o 'ConfigFlags\.[A-Za-z0-9]*' | sort -u | paste -sd'|')
fi
[[ -n $BARE_FLAGS ]] || die "found no ConfigFlags in src/Platform.Raylib; give them with --bare-flags"
echo "Building the bare window (Release, Raylib-cs 7.0.2 from NuGet) with $BARE_FLAGS..." >&2
BARE_SRC="$WORK/bare"
mkdir -p "$BARE_SRC"
cat >"$BARE_SRC/Bare.csproj" <<'EOF'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <Nullable>enable</Nullable>
    <ImplicitUsings>enable</ImplicitUsings>
    <AllowUnsafeBlocks>true</AllowUnsafeBlocks>
  </PropertyGroup>
  <ItemGroup>
    <PackageReference Include="Raylib-cs" Version="7.0.2" />
  </ItemGroup>
</Project>
EOF
cat >"$BARE_SRC/Program.cs" <<'EOF'
// The reference: a window opened as the game opens its own, that clears and draws one rectangle every frame.
using System.Diagnostics;
using Raylib_cs;

bool once = args.Contains("--once");
// Opened before the window, so the first frame's line goes out at once, written straight to the pipe.
Stream stdout = Console.OpenStandardOutput();
Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("BARE_VERBOSE") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);
Raylib.SetConfigFlags(@FLAGS@);
Raylib.InitWindow(1280, 720, "Bare window");
int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
Raylib.SetTargetFPS(refresh is > 0 and <= 1000 ? refresh : 60);
bool first = true;
double nextReport = 5;
long frames = 0, framesAtReport = 0;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(245, 248, 252, 255));
    Raylib.DrawRectangle(100, 100, 400, 200, new Color(0, 114, 178, 255));
    Raylib.EndDrawing();
    frames++;
    if (first)
    {
        first = false;
        stdout.Write("info: first frame\n"u8);
        stdout.Flush();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"info: first frame after {ms:0} ms");
        if (once)
        {
            break;
        }
    }

    if (Raylib.GetTime() >= nextReport)
    {
        // Counted here: raylib's GetFPS read 900 to 1800 under Xvfb while 60 frames a second were drawn.
        Console.WriteLine($"info: {(frames - framesAtReport) / 5.0:0} fps");
        framesAtReport = frames;
        nextReport += 5;
    }
}

Raylib.CloseWindow();
EOF
sed -i "s/@FLAGS@/${BARE_FLAGS//|/ | }/" "$BARE_SRC/Program.cs"
dotnet build "$BARE_SRC/Bare.csproj" -c Release -nologo -v quiet -o "$BARE_SRC/out" >"$WORK/bare-build.log" 2>&1 \
    || { cat "$WORK/bare-build.log" >&2; die "the bare window did not build"; }
BARE="$BARE_SRC/out/Bare"

# The first frame is measured on published builds, both made by the same command: self-contained, for this
# machine, precompiled (ReadyToRun). The game's project adds its own trimming to that; the bare window has none.
case "$(uname -m)" in
    x86_64) RID=linux-x64 ;;
    aarch64) RID=linux-arm64 ;;
    *) RID="" ;;
esac
publish() {
    dotnet publish "$1" -c Release -r "$RID" --self-contained -p:PublishReadyToRun=true -nologo -v quiet -o "$2" >"$3" 2>&1
}
if [[ ",$ONLY," == *",first-frame,"* ]]; then
    [[ -n $RID ]] || die "no runtime identifier for $(uname -m)"
    command -v python3 >/dev/null || die "python3 is not installed (the first frame's measure needs it)"
    echo "Publishing the game and the bare window ($RID, self-contained, ReadyToRun)..." >&2
    publish "$ROOT/src/TimesTables.Desktop/TimesTables.Desktop.csproj" "$WORK/game-published" "$WORK/game-publish.log" \
        || { cat "$WORK/game-publish.log" >&2; die "the game did not publish"; }
    publish "$BARE_SRC/Bare.csproj" "$WORK/bare-published" "$WORK/bare-publish.log" \
        || { cat "$WORK/bare-publish.log" >&2; die "the bare window did not publish"; }
fi
GAME_PUBLISHED="$WORK/game-published/TimesTables.Desktop"
BARE_PUBLISHED="$WORK/bare-published/Bare"

# ---- one program on its own screen ----

XVFB_PID=""
DISPLAY_NAME=""
APP_PID=""
APP_T0=""
APP_DIR=""

start_xvfb() {
    local fdfile="$WORK/display.$RANDOM"
    : >"$fdfile"
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$fdfile" 2>"$WORK/xvfb.log" &
    XVFB_PID=$!
    STARTED_PIDS+=("$XVFB_PID")
    for _ in $(seq 1 300); do
        if [[ -s $fdfile ]]; then
            DISPLAY_NAME=":$(tr -d '[:space:]' <"$fdfile")"
            rm -f "$fdfile"
            return 0
        fi
        kill -0 "$XVFB_PID" 2>/dev/null || die "Xvfb exited: $(cat "$WORK/xvfb.log")"
        sleep 0.05
    done
    die "Xvfb gave no display within 15 s"
}

# launch NAME PREFS_JSON PROGRAM ARGS...: starts the program on a fresh screen with its own settings folder.
launch() {
    local name="$1" prefs="$2"
    shift 2
    start_xvfb
    APP_DIR="$WORK/$name.$RANDOM"
    mkdir -p "$APP_DIR/config/times-tables"
    [[ -n $prefs ]] && printf '%s\n' "$prefs" >"$APP_DIR/config/times-tables/preferences.json"
    : >"$APP_DIR/events.txt"
    # The pointer starts outside the window (which opens in the middle of the screen), so nothing shows as hovered.
    DISPLAY="$DISPLAY_NAME" xdotool mousemove 1900 1070 >/dev/null 2>&1 || true
    local args=() arg
    for arg in "$@"; do args+=("${arg//@EVENTS@/$APP_DIR/events.txt}"); done
    APP_T0=$EPOCHREALTIME
    env -u WAYLAND_DISPLAY DISPLAY="$DISPLAY_NAME" XDG_CONFIG_HOME="$APP_DIR/config" XDG_DATA_HOME="$APP_DIR/data" XDG_DOCUMENTS_DIR="$APP_DIR/documents" LIBGL_ALWAYS_SOFTWARE=1 \
        "${args[@]}" >"$APP_DIR/out.txt" 2>&1 &
    APP_PID=$!
    STARTED_PIDS+=("$APP_PID")
}

finish() {
    [[ -n $APP_PID ]] && stop_pid "$APP_PID"
    [[ -n $XVFB_PID ]] && stop_pid "$XVFB_PID"
    APP_PID=""
    XVFB_PID=""
}

ms_since_start() { awk -v a="$APP_T0" -v b="$EPOCHREALTIME" 'BEGIN { printf "%.0f", (b - a) * 1000 }'; }

# wait_for FILE REGEX [TIMEOUT_S]: waits for a line matching REGEX in FILE; prints the line.
wait_for() {
    local file="$1" re="$2" limit="${3:-60}" line
    local deadline=$((SECONDS + limit))
    while ((SECONDS < deadline)); do
        if line="$(grep -m1 -E -- "$re" "$file" 2>/dev/null)"; then
            printf '%s\n' "$line"
            return 0
        fi
        kill -0 "$APP_PID" 2>/dev/null || { tail -5 "$APP_DIR/out.txt" >&2; die "the program exited while waiting for /$re/"; }
        sleep 0.005
    done
    tail -5 "$APP_DIR/out.txt" >&2
    die "waited ${limit} s for /$re/ in $(basename "$file")"
}

cpu_ticks() { awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$1/stat"; }
peak_kib() { awk '/^VmHWM:/ { print $2 }' "/proc/$1/status"; }

# measure SECONDS: CPU % of the program over that span, then its peak memory; sets CPU and PEAK_MIB.
measure() {
    local span="$1" t0 t1 c0 c1
    c0=$(cpu_ticks "$APP_PID"); t0=$EPOCHREALTIME
    sleep "$span"
    c1=$(cpu_ticks "$APP_PID"); t1=$EPOCHREALTIME
    CPU=$(awk -v c="$((c1 - c0))" -v hz="$CLK_TCK" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", 100 * c / hz / (b - a) }')
    PEAK_MIB=$(awk -v k="$(peak_kib "$APP_PID")" 'BEGIN { printf "%.0f", k / 1024 }')
}

# shot NAME [TITLE]: a picture of the window after its span, on the first run only, when asked for.
shot() {
    if [[ -n $SHOTS && ${run:-1} == 1 ]]; then
        local w
        w=$(DISPLAY="$DISPLAY_NAME" xdotool search --onlyvisible --name "^${2:-Times Tables}\$" | head -1)
        import -display "$DISPLAY_NAME" -window "$w" "png24:$SHOTS/$1.png" 2>/dev/null \
            || echo "warning: no screenshot of $1 (is ImageMagick installed?)" >&2
    fi
}

window_id() { DISPLAY="$DISPLAY_NAME" xdotool search --sync --onlyvisible --name '^Times Tables$' | head -1; }

# Keys and typing through X, as a child would press them; the window is given the focus first (no window manager).
press() { local w; w=$(window_id); DISPLAY="$DISPLAY_NAME" xdotool windowfocus --sync "$w" key --delay 60 "$@"; }
type_text() { local w; w=$(window_id); DISPLAY="$DISPLAY_NAME" xdotool windowfocus --sync "$w" type --delay 40 -- "$1"; }

QUIZ_PREFS='{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0}'
COUNTDOWN_PREFS='{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":20}'

# start_game NAME PREFS ARGS...: the game, with its events file in its own folder.
start_game() {
    local name="$1" prefs="$2"
    shift 2
    launch "$name" "$prefs" "$GAME" --events @EVENTS@ "$@"
}

# ---- the measurements ----

declare -A RESULT_CPU RESULT_MEM
FIRST_BARE=()
FIRST_GAME=()
FIRST_GAME_SELF=()
FIRST_BARE_SELF=()
FIRST_GAME_SOURCE=""
BARE_FPS=""

add() { RESULT_CPU[$1]+="$2 "; RESULT_MEM[$1]+="$3 "; }

run_bare_first_frame() {
    launch bare-first "" "$BARE" --once
    local line
    line=$(wait_for "$APP_DIR/out.txt" '^info: first frame after [0-9]+ ms')
    FIRST_BARE+=("$(ms_since_start)")
    FIRST_BARE_SELF+=("$(sed -E 's/.* after ([0-9]+) ms.*/\1/' <<<"$line")")
    finish
}

run_game_first_frame() {
    start_game game-first ""
    # The program's own first-frame line when it prints one; else the events file's "scene Splash" line.
    local deadline=$((SECONDS + 60)) line proxy=""
    while ((SECONDS < deadline)); do
        if line="$(grep -m1 -E 'first frame after [0-9]+ ms' "$APP_DIR/out.txt" 2>/dev/null)"; then
            FIRST_GAME+=("$(ms_since_start)")
            FIRST_GAME_SELF+=("$(sed -E 's/.* after ([0-9]+) ms.*/\1/' <<<"$line")")
            FIRST_GAME_SOURCE="its \"first frame after N ms\" line"
            break
        fi
        # The scene line comes a frame before the picture; it stands in only if no first-frame line follows it.
        if [[ -z ${proxy:-} ]] && grep -q -x 'scene Splash' "$APP_DIR/events.txt" 2>/dev/null; then
            proxy="$(ms_since_start)"
            deadline=$((SECONDS + 5))
        fi
        if [[ -n ${proxy:-} ]] && ((SECONDS >= deadline - 1)) && ! grep -q 'first frame after' "$APP_DIR/out.txt" 2>/dev/null; then
            FIRST_GAME+=("$proxy")
            FIRST_GAME_SELF+=("-")
            FIRST_GAME_SOURCE="PROXY: the events file's \"scene Splash\" line (the game printed no first-frame line; the event comes in the first frame's update, just before it is presented)"
            break
        fi
        kill -0 "$APP_PID" 2>/dev/null || die "the game exited before its first frame: $(tail -5 "$APP_DIR/out.txt")"
        sleep 0.005
    done
    [[ ${#FIRST_GAME[@]} -gt 0 ]] || die "no first frame from the game within 60 s"
    finish
}

run_bare() {
    launch bare "" "$BARE"
    wait_for "$APP_DIR/out.txt" '^info: first frame after' >/dev/null
    sleep "$SETTLE_SECONDS"
    measure "$SECONDS_PER_SCREEN"
    add bare "$CPU" "$PEAK_MIB"
    # The bare window counts its frames every 5 s; a shorter span has no count yet.
    BARE_FPS+="$({ grep -o '[0-9]* fps' "$APP_DIR/out.txt" || echo '-'; } | tail -1 | cut -d' ' -f1) "
    shot bare "Bare window"
    finish
}

run_menu() {
    start_game menu "" --screen Menu
    wait_for "$APP_DIR/events.txt" '^scene Menu$' >/dev/null
    sleep "$SETTLE_SECONDS"
    measure "$SECONDS_PER_SCREEN"
    add menu "$CPU" "$PEAK_MIB"
    shot menu
    finish
}

# Opens the game screen with the preferences and presses Return on its instructions (Start has the focus).
start_quiz() {
    start_game "$1" "$2" --screen Game
    wait_for "$APP_DIR/events.txt" '^scene Game$' >/dev/null
    sleep 0.5
    press Return
}

run_question() {
    start_quiz question "$QUIZ_PREFS"
    wait_for "$APP_DIR/events.txt" '^ready 1$' >/dev/null
    sleep 1
    measure "$SECONDS_PER_SCREEN"
    add question "$CPU" "$PEAK_MIB"
    shot question
    finish
}

run_intermission() {
    start_quiz intermission "$QUIZ_PREFS"
    # The cogs turn for 3 s after Start, until "ready 1": read them over a shorter span inside that.
    wait_for "$APP_DIR/events.txt" '^question 1 ' >/dev/null
    sleep 0.2
    measure "$INTERMISSION_SECONDS"
    grep -q -x 'ready 1' "$APP_DIR/events.txt" && echo "warning: the intermission ended inside the measured span" >&2
    add intermission "$CPU" "$PEAK_MIB"
    shot intermission
    finish
}

run_countdown() {
    start_quiz countdown "$COUNTDOWN_PREFS"
    wait_for "$APP_DIR/events.txt" '^ready 1$' >/dev/null
    sleep 0.5
    measure "$SECONDS_PER_SCREEN"
    grep -q '^answer 1 ' "$APP_DIR/events.txt" && echo "warning: the countdown ran out inside the measured span" >&2
    add countdown "$CPU" "$PEAK_MIB"
    shot countdown
    finish
}

run_board() {
    start_quiz board "$QUIZ_PREFS"
    local i line x y
    for i in 1 2 3; do
        wait_for "$APP_DIR/events.txt" "^ready $i\$" >/dev/null
        line=$(grep -E "^question $i [0-9]+ x [0-9]+$" "$APP_DIR/events.txt" | tail -1)
        read -r _ _ x _ y <<<"$line"
        type_text "$((x * y))"
        sleep 0.2
        press Return
        wait_for "$APP_DIR/events.txt" "^answer $i " >/dev/null
    done
    wait_for "$APP_DIR/events.txt" '^board ' >/dev/null
    sleep "$SETTLE_SECONDS"
    measure "$SECONDS_PER_SCREEN"
    add board "$CPU" "$PEAK_MIB"
    shot board
    finish
}

median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
# paired_ratio "A1 A2 ..." "B1 B2 ...": the median of A_i / B_i, each game run against the bare window of the
# same round, so a machine that gets busier or quieter between rounds moves both sides of a ratio alike.
paired_ratio() {
    awk -v a="$1" -v b="$2" 'BEGIN {
        n = split(a, x, " "); split(b, y, " "); m = 0
        for (i = 1; i <= n; i++) if (y[i] > 0) r[++m] = x[i] / y[i]
        if (m == 0) { print "-"; exit }
        for (i = 1; i <= m; i++) for (j = i + 1; j <= m; j++) if (r[j] < r[i]) { t = r[i]; r[i] = r[j]; r[j] = t }
        printf "%.2fx", (m % 2) ? r[(m + 1) / 2] : (r[m / 2] + r[m / 2 + 1]) / 2
    }'
}

# ratio_spread "A1 A2 ..." "B1 B2 ...": the lowest and highest of A_i / B_i.
ratio_spread() {
    awk -v a="$1" -v b="$2" 'BEGIN {
        n = split(a, x, " "); split(b, y, " "); lo = ""; hi = ""
        for (i = 1; i <= n; i++) if (y[i] > 0) { r = x[i] / y[i]; if (lo == "" || r < lo) lo = r; if (hi == "" || r > hi) hi = r }
        if (lo == "") print "-"; else printf "%.2fx to %.2fx", lo, hi
    }'
}

# The GL the screens draw with, from raylib's own start-up lines.
launch glinfo "" env BARE_VERBOSE=1 "$BARE" --once
wait_for "$APP_DIR/out.txt" 'first frame after' >/dev/null
GL_RENDERER=$(grep -m1 -o 'Renderer: .*' "$APP_DIR/out.txt" || echo "unknown")
GL_VERSION=$(grep -m1 -o 'Version: .*' "$APP_DIR/out.txt" || echo "unknown")
finish

wanted() { [[ ",$ONLY," == *",$1,"* ]]; }

# The first frame as a user sees it: one X server for every start, the programs one after the other, each start
# timed from just before it until its line comes through its output pipe (first_frame.py).
FF_BARE_A=(); FF_BARE_B=(); FF_GAME=(); FF_MENU=()
FF_BARE_A_OWN=(); FF_BARE_B_OWN=(); FF_GAME_OWN=(); FF_MENU_OWN=()
if wanted first-frame; then
    echo "First frames: $PAIRS rounds of bare window, game, bare window, game --screen menu on one X server..." >&2
    start_xvfb
    mkdir -p "$WORK/first-frames"
    DISPLAY="$DISPLAY_NAME" LIBGL_ALWAYS_SOFTWARE=1 python3 "$ROOT/bench/first_frame.py" --rounds "$PAIRS" --work "$WORK/first-frames" $FIRST_START \
        bare-a="$BARE_PUBLISHED" --once -- game="$GAME_PUBLISHED" -- bare-b="$BARE_PUBLISHED" --once -- menu="$GAME_PUBLISHED" --screen menu \
        >"$WORK/first-frames.txt" || die "the first frame's measure failed"
    stop_pid "$XVFB_PID"
    XVFB_PID=""
    while read -r name ms own; do
        case "$name" in
            bare-a) FF_BARE_A+=("$ms"); FF_BARE_A_OWN+=("$own") ;;
            bare-b) FF_BARE_B+=("$ms"); FF_BARE_B_OWN+=("$own") ;;
            game) FF_GAME+=("$ms"); FF_GAME_OWN+=("$own") ;;
            menu) FF_MENU+=("$ms"); FF_MENU_OWN+=("$own") ;;
        esac
    done <"$WORK/first-frames.txt"
fi

for run in $(seq 1 "$RUNS"); do
    echo "Run $run of $RUNS..." >&2
    if wanted first-frame; then
        run_bare_first_frame
        run_game_first_frame
    fi
    run_bare
    for screen in menu question intermission countdown board; do
        if wanted "$screen"; then "run_$screen"; fi
    done
done

# ---- the table ----


echo
echo "Side by side, medians of $RUNS runs; each program alone on its own Xvfb screen (1920x1080x24), LIBGL_ALWAYS_SOFTWARE=1."
echo "GL: $GL_RENDERER; $GL_VERSION"
echo "The bare window opens with $BARE_FLAGS."
echo "The bare window ran at ${BARE_FPS}fps (its own count over its last 5 s, one figure a run)."
echo "Values are medians; \"x bare\" is the median of each run's ratio to the bare window of the same round."
echo "CPU over ${SECONDS_PER_SCREEN} s (the intermission over ${INTERMISSION_SECONDS} s), from utime+stime in /proc/PID/stat; peak memory is VmHWM at the end of that span."
echo
printf '%-34s %8s %9s %9s   %9s %7s %8s   %s\n' "screen" "CPU %" "x bare" "target" "peak MiB" "x bare" "target" "runs (CPU %)"
row() {
    local key="$1" label="$2" target="$3" cpu mem
    [[ -n ${RESULT_CPU[$key]:-} ]] || return 0
    cpu=$(median <<<"${RESULT_CPU[$key]}")
    mem=$(median <<<"${RESULT_MEM[$key]}")
    printf '%-34s %8s %9s %9s   %9s %7s %8s   %s\n' "$label" "$cpu" "$(paired_ratio "${RESULT_CPU[$key]}" "${RESULT_CPU[bare]}")" "$target" "$mem" "$(paired_ratio "${RESULT_MEM[$key]}" "${RESULT_MEM[bare]}")" "$([[ $key == bare ]] && echo "" || echo "<= 1.2x")" "${RESULT_CPU[$key]}"
}
row bare "bare window (redraws every frame)" ""
row menu "menu, still" "<= 0.25x"
row question "question waiting for input" "<= 0.25x"
row intermission "intermission (cogs), animating" "<= 1.5x"
row countdown "countdown running" "<= 1.5x"
row board "results board, still" "<= 0.25x"
wanted first-frame || exit 0
echo
echo "First frame: published builds ($RID, self-contained, ReadyToRun; the game trimmed as its project says), one"
echo "Xvfb kept running for every start, $PAIRS rounds of bare window, game, bare window, game --screen menu (one round"
echo "before them not counted), $([[ -n $FIRST_START ]] && echo "each start with new settings (a first start)" || echo "each program with the settings its uncounted start left"), timed from just before the"
echo "process is started until its first-frame line is read from its output pipe. Ratios: each game start against the"
echo "bare start just before it."
printf '%-34s %8s %9s %9s   %-17s %s\n' "first frame" "ms" "x bare" "target" "spread (x bare)" "runs (ms)"
printf '%-34s %8s %9s %9s   %-17s %s\n' "bare window" "$(median <<<"${FF_BARE_A[*]} ${FF_BARE_B[*]}")" "" "" "" "${FF_BARE_A[*]} / ${FF_BARE_B[*]}"
printf '%-34s %8s %9s %9s   %-17s %s\n' "game, opening screen" "$(median <<<"${FF_GAME[*]}")" "$(paired_ratio "${FF_GAME[*]}" "${FF_BARE_A[*]}")" "<= 1.2x" "$(ratio_spread "${FF_GAME[*]}" "${FF_BARE_A[*]}")" "${FF_GAME[*]}"
printf '%-34s %8s %9s %9s   %-17s %s\n' "game, --screen menu" "$(median <<<"${FF_MENU[*]}")" "$(paired_ratio "${FF_MENU[*]}" "${FF_BARE_B[*]}")" "<= 1.4x" "$(ratio_spread "${FF_MENU[*]}" "${FF_BARE_B[*]}")" "${FF_MENU[*]}"
echo "By the programs' own counts (from the process's start as the kernel keeps it, in whole clock ticks): bare window"
echo "$(median <<<"${FF_BARE_A_OWN[*]} ${FF_BARE_B_OWN[*]}") ms, opening screen $(median <<<"${FF_GAME_OWN[*]}") ms ($(paired_ratio "${FF_GAME_OWN[*]}" "${FF_BARE_A_OWN[*]}")), menu $(median <<<"${FF_MENU_OWN[*]}") ms ($(paired_ratio "${FF_MENU_OWN[*]}" "${FF_BARE_B_OWN[*]}"))."

FF_BARE=$(median <<<"${FIRST_BARE[*]}")
FF_GAME=$(median <<<"${FIRST_GAME[*]}")
echo
echo "For the record, the measure used before: the Release builds from bin/, a fresh Xvfb for every start, the"
echo "line found by polling the output file every 5 ms; $RUNS runs, each bare window then the game."
printf '%-34s %8s %9s %9s   %s\n' "first frame, as before" "ms" "x bare" "target" "runs (ms from process start, seen by this script)"
printf '%-34s %8s %9s %9s   %s\n' "bare window" "$FF_BARE" "" "" "${FIRST_BARE[*]} (self-reported: ${FIRST_BARE_SELF[*]})"
printf '%-34s %8s %9s %9s   %s\n' "game (Splash)" "$FF_GAME" "$(paired_ratio "${FIRST_GAME[*]}" "${FIRST_BARE[*]}")" "(<= 1.3x)" "${FIRST_GAME[*]} (self-reported: ${FIRST_GAME_SELF[*]})"
echo "The game's first frame is taken from $FIRST_GAME_SOURCE."
# Each program's own count starts at its process start as the kernel records it (whole clock ticks, so up to 10 ms
# early) and ends just after its first frame; the script's view adds its polling and the time to write the line.
if [[ ! " ${FIRST_GAME_SELF[*]} " =~ " - " ]]; then
    echo "By the programs' own counts: bare window $(median <<<"${FIRST_BARE_SELF[*]}") ms, game $(median <<<"${FIRST_GAME_SELF[*]}") ms, $(paired_ratio "${FIRST_GAME_SELF[*]}" "${FIRST_BARE_SELF[*]}") the bare window's."
fi
