#!/usr/bin/env bash
# Makes the README's pictures from the real game window: docs/menu.png (the menu), docs/question.png (a question
# being answered) and docs/results.png (the results board after a whole quiz, one marker selected).
#
# The game runs on a private virtual screen (Xvfb) with a settings folder of its own, is driven with xdotool like a
# child at the keyboard, and each picture is taken with ImageMagick's import once the game's events file says the
# screen is ready and its layout dump has come to rest; nothing waits a fixed time.
#
# Needs the .NET SDK, Xvfb, xdotool and ImageMagick (.ci/run installs them on Debian).
# Usage: tools/screenshots.sh [FOLDER]   (default: docs; SCREENSHOT_SIZE=WxH changes the window, default 1280x720)
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
out=${1:-docs}
size=${SCREENSHOT_SIZE:-1280x720}
for tool in Xvfb xdotool import dotnet; do
  command -v "$tool" >/dev/null || { echo "error: $tool is not installed" >&2; exit 1; }
done

echo "Building the game..."
dotnet build src/TimesTables.Desktop -c Release --nologo -v quiet >/dev/null
program=$PWD/src/TimesTables.Desktop/bin/Release/net10.0/TimesTables.Desktop.dll
mkdir -p "$out"

work=$(mktemp -d)
xvfb_pid=
game_pid=
cleanup() {
  [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null || true
  [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# Xvfb chooses a free display and writes its number to the descriptor given, once it takes connections.
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
deadline=$((SECONDS + 30))
until [[ -s $work/display ]]; do
  ((SECONDS < deadline)) || { echo "error: Xvfb did not start: $(cat "$work/xvfb.log")" >&2; exit 1; }
  sleep 0.1
done
export DISPLAY=:$(tr -d '[:space:]' <"$work/display")
unset WAYLAND_DISPLAY
# The README's pictures are of the English game, whatever the machine's language.
export LANG=C.UTF-8
unset LC_ALL LC_MESSAGES

events=$work/events.txt
dump=$work/layout.json

fail() {
  echo "error: $1" >&2
  [[ -f $events ]] && { echo "last events:" >&2; tail -n 5 "$events" >&2; }
  [[ -f $work/game.log ]] && { echo "last output:" >&2; tail -n 10 "$work/game.log" >&2; }
  exit 1
}

# Starts the game on a screen with the given settings file content, in a fresh settings folder.
start_game() {
  local screen=$1 settings=$2
  rm -rf "$work/config" "$work/home" "$events" "$dump"
  mkdir -p "$work/config/times-tables" "$work/home"
  printf '%s\n' "$settings" >"$work/config/times-tables/preferences.json"
  HOME=$work/home XDG_CONFIG_HOME=$work/config dotnet "$program" --size "$size" --screen "$screen" \
    --events "$events" --layout-dump "$dump" >"$work/game.log" 2>&1 &
  game_pid=$!
}

stop_game() {
  kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=
}

# Waits for an event line matching the extended regular expression; prints the last such line.
wait_for() {
  local pattern=$1 deadline=$((SECONDS + ${2:-60}))
  until grep -qE "$pattern" "$events" 2>/dev/null; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended while waiting for /$pattern/"
    ((SECONDS < deadline)) || fail "no event matched /$pattern/"
    sleep 0.05
  done
  grep -E "$pattern" "$events" | tail -n 1
}

# Waits until the layout dump has not changed for half a second (a screen at rest), or five seconds at most (a
# screen that keeps moving, such as the turning cogs).
settle() {
  local last= now still=0 deadline=$((SECONDS + 5))
  while ((still < 10 && SECONDS < deadline)); do
    now=$(cksum <"$dump" 2>/dev/null || true)
    if [[ $now == "$last" ]]; then still=$((still + 1)); else still=0; last=$now; fi
    sleep 0.05
  done
}

window() {
  local id deadline=$((SECONDS + 60))
  until id=$(xdotool search --onlyvisible --name '^Times Tables$' 2>/dev/null | head -n 1) && [[ -n $id ]]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended before its window appeared"
    ((SECONDS < deadline)) || fail "no game window appeared"
    sleep 0.1
  done
  echo "$id"
}

# The pointer to the screen's far corner, outside the window, so that no control shows as hovered.
pointer_away() { xdotool mousemove --window "$(window)" 4000 4000; }

# Keys to the window: there is no window manager on the private screen to give it the focus.
keys() { xdotool windowfocus --sync "$(window)" key --delay 60 "$@"; }
typed() { xdotool windowfocus --sync "$(window)" type --delay 40 -- "$1"; }

# The picture of the window alone, without the metadata (dates) that would change it on every run.
shoot() {
  settle
  import -display "$DISPLAY" -window "$(window)" -strip "png24:$out/$1.png"
  echo "  $out/$1.png"
}

# Rectangle (x y width height) of the first shown node whose path ends with the given pattern.
rect_of() {
  grep -oE "\"[^\"]*/$1\":\[[0-9.,]+\]" "$dump" | head -n 1 | sed -E 's/.*\[([^]]*)\]/\1/; s/,/ /g'
}

tables='"twoTimesTable":1,"threeTimesTable":1,"fourTimesTable":0,"fiveTimesTable":1,"sixTimesTable":0,"sevenTimesTable":1,"eightTimesTable":0,"nineTimesTable":0,"tenTimesTable":1,"elevenTimesTable":0,"twelveTimesTable":0'
quiz="{$tables,\"NumberOfQuestions\":25,\"SecondsPerQuestion\":10,\"TimerSwitch\":3,\"PracticeQuestionEnabled\":0,\"PlayerUsingCustomSettings\":1,\"Muted\":0,\"KeypadPlacement\":1}"

echo "The menu..."
start_game Menu "$quiz"
wait_for '^scene Menu$' >/dev/null
pointer_away
shoot menu
stop_game

echo "A question and the results board (a whole quiz of 25 questions)..."
start_game Game "$quiz"
wait_for '^scene Game$' >/dev/null
pointer_away
keys Return
for i in $(seq 1 25); do
  line=$(wait_for "^question $i [0-9]+ x [0-9]+$")
  read -r x y <<<"$(sed -E 's/^question [0-9]+ ([0-9]+) x ([0-9]+)$/\1 \2/' <<<"$line")"
  wait_for "^ready $i$" >/dev/null
  # Mostly right, a few wrong, and one left to the countdown: a board with all three kinds of marker.
  if ((i % 6 == 4)); then answer=$((x * y + 1)); else answer=$((x * y)); fi
  if ((i == 9)); then
    wait_for "^answer $i " 30 >/dev/null
    continue
  fi
  typed "$answer"
  if ((i == 3)); then shoot question; fi
  keys Return
  wait_for "^answer $i " >/dev/null
done
wait_for '^board ' >/dev/null
settle
read -r mx my mw mh <<<"$(rect_of 'Cell[0-9]+/Marker')"
[[ -n ${mh:-} ]] || fail "no marker on the results board"
# Held for a few frames: the game reads the button once a frame.
xdotool mousemove --window "$(window)" "$(awk "BEGIN { printf \"%d\", $mx + $mw / 2 }")" "$(awk "BEGIN { printf \"%d\", $my + $mh / 2 }")" \
  sleep 0.15 mousedown 1 sleep 0.15 mouseup 1
pointer_away
wait_for '^marker ' >/dev/null
shoot results
stop_game
echo "Done."
