#!/usr/bin/env bash
# The README's pictures, made from the game's own frames under Xvfb. Usage: tools/readme-pictures.sh [OUT_DIR]
# (default docs/pictures). The built-in player (--autoplay, fixed 1/60 s steps, seed 1) irons level 1:
# - play.png: one frame of it, saved by the game itself (--screenshot), shrunk to 360 x 640;
# - ironing.gif: the window grabbed while it irons (ffmpeg's x11grab), 8 frames a second, 270 x 480.
# Needs xvfb-run, xdotool and ffmpeg (Debian packages xvfb, xdotool, ffmpeg).
set -euo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-docs/pictures}"
mkdir -p "$OUT"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release src/Crease.Desktop -v q >/dev/null
game=src/Crease.Desktop/bin/Release/net10.0/Crease.dll

# The still: mid-level, the iron landed and half the cloth ironed.
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --autoplay --seed 1 --frames 130 \
    --data-dir "$work/still" --screenshot "$work/play.png" >/dev/null 2>&1
ffmpeg -hide_banner -loglevel error -y -i "$work/play.png" -vf "scale=360:640:flags=lanczos" "$OUT/play.png"

# The animation: from the first press to the win screen. The software renderer may draw fewer than 60 frames
# a second, and the built-in player steps the game once a drawn frame, so the grab is timed by the game's own
# frame count: it lasts as long as the frames from the press to the win take here, and plays at 60 of them a second.
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    game="$1" work="$2"
    dotnet "$game" --autoplay --seed 1 --frames 420 --stats --data-dir "$work/anim" > "$work/stats.txt" 2>/dev/null &
    win=$(xdotool search --sync --name "^Crease\$" | head -1)
    for i in $(seq 300); do [ -s "$work/anim/sdk-calls.ndjson" ] && break; sleep 0.05; done
    sleep 0.3
    eval "$(xdotool getwindowgeometry --shell "$win")"
    start=$(date +%s.%N)
    ffmpeg -hide_banner -loglevel error -y -f x11grab -draw_mouse 0 -framerate 30 -video_size "${WIDTH}x${HEIGHT}" -i "$DISPLAY+$X,$Y" -c:v ffv1 "$work/grab.mkv" &
    grab=$!
    wait %1
    kill -INT "$grab"; wait "$grab" || true
    echo "$start $(date +%s.%N)" > "$work/times.txt"' bash "$game" "$work"

# Seconds grabbed against the 420 frames' 7 s of game time: the grab is sped up to play at the game's pace.
read -r from to < "$work/times.txt"
speed=$(awk -v a="$from" -v b="$to" 'BEGIN { s = (b - a) / 7.0; if (s < 1) s = 1; printf "%.3f", s }')
ffmpeg -hide_banner -loglevel error -y -i "$work/grab.mkv" -filter_complex \
    "setpts=PTS/$speed,fps=8,scale=270:480:flags=lanczos,split[a][b];[a]palettegen=max_colors=64:stats_mode=diff[p];[b][p]paletteuse=dither=bayer:bayer_scale=4:diff_mode=rectangle" \
    "$OUT/ironing.gif"
ls -l "$OUT/play.png" "$OUT/ironing.gif"
