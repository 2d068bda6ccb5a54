#!/usr/bin/env bash
# Screenshots of the game's screens under Xvfb, for review. Usage: tools/screens.sh [OUT_DIR] (default /tmp/screens).
# Each screen gets its own data folder with the store prepared by sqlite3, and the built-in player (--autoplay,
# which steps at the fixed 1/60 s, so a seed gives the same frames every run) brings the game to the screen.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-/tmp/screens}"
mkdir -p "$OUT"
dotnet build src/Crease.Desktop -v q >/dev/null

# shot NAME FRAME "SQL" [extra options...]: runs to FRAME from a store prepared with SQL and saves OUT/NAME.png.
shot() {
    local name="$1" frame="$2" sql="$3"
    shift 3
    local data="$OUT/$name.data"
    rm -rf "$data" && mkdir -p "$data"
    sqlite3 "$data/prefs.db" "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value); $sql"
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/Crease.Desktop -- \
        --seed 1 --frames "$frame" --data-dir "$data" --screenshot "$OUT/$name.png" "$@" 2>&1 | grep -i "screenshot" || true
    if [ -s "$OUT/$name.png" ]; then echo "$OUT/$name.png"; else echo "no shot: $name"; fi
}

# Key chest: three keys held, level 1 won by the player; two gifts open, the video offer up (the frame moves
# a little whenever the ironing changes: look, and adjust).
shot key-chest 555 "INSERT OR REPLACE INTO prefs VALUES('KEYS1', 3);" --autoplay
# Big gift: level 2 won with fewer than three keys; the box grown, the offer up, then the payout.
shot big-gift 560 "INSERT OR REPLACE INTO prefs VALUES('LEVEL1', 2);" --autoplay
shot big-gift-payout 1000 "INSERT OR REPLACE INTO prefs VALUES('LEVEL1', 2);" --autoplay

# Unlock popup and skin menu: bonus level 10 from 400 diamonds with the videos off, so the counter pays what was
# picked up (617 in all) and skins 5 and 15 become affordable: the popup over the home screen, then the player's
# "Go" and the skin menu with skin 5 just bought (its burst, the selection frame, the price row, locks and badges).
printf '{"rewardedFailLoad": true}' > "$OUT/no-videos.json"
shot unlock-popup 1222 "INSERT OR REPLACE INTO prefs VALUES('LEVEL1', 10); INSERT OR REPLACE INTO prefs VALUES('DIAMONDS1', 400);" --autoplay --config "$OUT/no-videos.json"
shot skin-menu 1270 "INSERT OR REPLACE INTO prefs VALUES('LEVEL1', 10); INSERT OR REPLACE INTO prefs VALUES('DIAMONDS1', 400);" --autoplay --config "$OUT/no-videos.json"

# Home screen (the unlock popup's shot above shows the new-skin badge on the skin button), win screen (level 1
# ironed by the player, the cloth flown up) and the rating prompt (two won levels already counted: the next win
# brings it, and the player puts it off half a second later).
shot home 60 ""
shot win 380 "" --autoplay
shot rate 447 "INSERT OR REPLACE INTO prefs VALUES('RATE_PROMPT_WON_LEVELS', 2);" --autoplay

# The rewarded video over the big gift: the built-in player has pressed OPEN; the video plays for 5 s.
shot video 700 "INSERT OR REPLACE INTO prefs VALUES('LEVEL1', 2);" --autoplay

# person NAME "ACTIONS" [options...]: a person's mouse in the window (xdotool, Debian package), and a grab of the
# window (ffmpeg's x11grab) once ACTIONS are done. ACTIONS run in bash with $win the window and $data the data
# folder; the game runs at most 20 s.
person() {
    local name="$1" actions="$2"
    shift 2
    local data="$OUT/$name.data"
    rm -rf "$data" && mkdir -p "$data"
    xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
        data="$1" png="$2" actions="$3"
        shift 3
        dotnet src/Crease.Desktop/bin/Debug/net10.0/Crease.dll --frames 1200 --data-dir "$data" "$@" >/dev/null 2>&1 &
        win=$(xdotool search --sync --name "^Crease\$" | head -1)
        # The game is up once its analytics stand-in has been started, a moment after the loading screen.
        for i in $(seq 300); do [ -s "$data/sdk-calls.ndjson" ] && break; sleep 0.1; done
        sleep 1
        xdotool windowfocus "$win"; sleep 0.2
        eval "$actions"
        eval "$(xdotool getwindowgeometry --shell "$win")"
        ffmpeg -hide_banner -loglevel error -y -f x11grab -draw_mouse 0 -video_size "${WIDTH}x${HEIGHT}" -i "$DISPLAY+$X,$Y" -frames:v 1 "$png"
        echo "$png"
        xdotool mouseup 1 || true
        wait' bash "$data" "$OUT/$name.png" "$actions" "$@"
}

# Settings popup over the home screen: a click on the cog (57, 124 in the 540 x 960 window).
person settings 'xdotool mousemove --window "$win" 57 124 click 1; sleep 0.8'

# Lose screen: a follower (obstacle 1) on level 1. The person presses the iron and moves it away from the
# follower and back through it, again and again, until it has taken the three lives (the analytics stand-in
# records the failed level) and the screen is up.
person lose 'xdotool mousemove --window "$win" 270 620 mousedown 1
    for i in $(seq 16); do
        grep -q "\"status\":\"fail\"" "$data/sdk-calls.ndjson" 2>/dev/null && break
        sleep 0.8; xdotool mousemove_relative -- 0 $(( i % 2 ? -90 : 90 ))
    done
    sleep 0.7' --dev --sample obstaclesv2 --force-obstacle 1
