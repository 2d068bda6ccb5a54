#!/usr/bin/env bash
# Plays the kept session by hand in the real window, as a person would, and records it:
#   tools/hand-session.sh [OUT]   (default: tests/Crease.Desktop.Tests/Replay/Sessions/hand-played.replay)
# Needs Xvfb, xdotool and ffmpeg (for the screenshots left in $SHOTS, default /tmp/crease-hand-session).
# Keys: Tab, Enter, Esc, Space and the arrows; clicks on the settings; a drag of the iron. 3000 frames.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT=$(realpath -m "${1:-tests/Crease.Desktop.Tests/Replay/Sessions/hand-played.replay}")
SHOTS=${SHOTS:-/tmp/crease-hand-session}
mkdir -p "$SHOTS"
DATA=$(mktemp -d)
dotnet build src/Crease.Desktop >/dev/null
exec 3>"$SHOTS/display"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -ac >/dev/null 2>&1 &
XVFB=$!
trap 'kill $XVFB 2>/dev/null; rm -rf "$DATA"' EXIT
sleep 1
export DISPLAY=":$(cat "$SHOTS/display")"
LOG="$SHOTS/game.log"
dotnet src/Crease.Desktop/bin/Debug/net10.0/Crease.dll --window 540x960 --seed 5 --data-dir "$DATA" --record "$OUT" --frames 3000 >"$LOG" 2>&1 &
GAME=$!
W=
for _ in $(seq 1 80); do W=$(xdotool search --name '^Crease$' 2>/dev/null | head -1 || true); [ -n "$W" ] && break; sleep 0.25; done
# The console shows warnings only; the game's own log says when it is up.
for _ in $(seq 1 240); do grep -qs "Initialize !" "$DATA/logs/crease.log" && break; sleep 0.25; done
sleep 1.5
G=$(xdotool getwindowgeometry "$W" | awk '/Position/{print $2}')
shot() { ffmpeg -loglevel error -y -f x11grab -video_size 540x960 -i "$DISPLAY+$G" -frames:v 1 "$SHOTS/$1.png"; }
click() { xdotool mousemove --window "$W" "$1" "$2"; sleep 0.1; xdotool click 1; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
# While the iron is held the cursor is taken, so the hand moves the mouse by steps, as a mouse reports them.
step() { for _ in $(seq 1 "$3"); do xdotool mousemove_relative -- "$1" "$2"; sleep 0.012; done; }

# The focus ring: Tab twice, Enter opens the skin menu, a focus there, Esc closes it.
xdotool key Tab; sleep 0.4; shot 1-tab
xdotool key Tab; sleep 0.4; shot 2-tab
xdotool key Return; sleep 1.2; shot 3-menu
xdotool key Tab; sleep 0.3; xdotool key Right; sleep 0.3; shot 4-menu-focus
xdotool key Escape; sleep 1.0
# The settings by the mouse: the vibration off, closed by its button.
click 56 122; sleep 0.9; click 360 300; sleep 0.5; shot 5-settings; click 440 210; sleep 0.9
# A drag starts the level: up onto the cloth, across and back.
xdotool mousemove --window "$W" 270 620; sleep 0.1; xdotool mousedown 1; sleep 0.3
step 0 -4 20; step -4 0 20; step 4 0 40; step -4 0 20
xdotool mouseup 1; sleep 0.5; shot 6-drag
# Space holds the iron down while the arrows sweep the cloth lane by lane.
xdotool keydown space; sleep 0.3
hold Left 0.7; hold Down 0.5
for _ in 1 2 3 4 5 6 7; do hold Right 0.55; hold Up 0.12; hold Left 0.55; hold Up 0.12; done
xdotool keyup space; sleep 0.3; shot 7-keys
xdotool keydown space; sleep 0.3
hold Down 0.9
for _ in 1 2 3 4 5 6; do hold Right 0.55; hold Up 0.14; hold Left 0.55; hold Up 0.14; done
# The edges last: along the right side and the top, where wrinkles are left.
hold Right 0.8; hold Down 0.6; hold Up 0.7; hold Left 0.8; hold Down 0.15; hold Right 0.8; hold Down 0.6
xdotool keyup space; sleep 3; shot 8-after
xdotool key Tab; sleep 0.5; shot 9-focus; xdotool key Return; sleep 3; shot 10-end
wait $GAME
echo "recorded $OUT; screenshots in $SHOTS"
