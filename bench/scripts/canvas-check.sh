#!/usr/bin/env bash
# The canvas check: the window paints again only where a frame's draws changed, into a picture it keeps. Here
# the game runs under Xvfb with TOLLVANE_CANVAS_CHECK, which every EVERY frames paints the same frame whole into
# a second canvas and counts the pixels that differ from the kept picture: any is a stale pixel a player sees.
# Runs: combat-stress, board-full, combat-early, and a fresh start driven with taps (tutorial, dialogs opening
# and closing), window resizes and fullscreen toggles. Prints each checked frame that differs and a summary;
# the pictures of a frame that differs go to OUT/NAME/ (kept and full), each run's log to OUT/NAME.log. Exits 1 when any frame differed.
#   bench/scripts/canvas-check.sh [FRAMES] [EVERY] [OUT]    (run from the repository; builds Release first)
set -euo pipefail

cd "$(dirname "$0")/../.."
frames="${1:-600}"
every="${2:-30}"
out="${3:-$(mktemp -d)}"
work="$(mktemp -d)"
trap 'kill "${xvfb:-0}" 2>/dev/null || true; rm -rf "$work"' EXIT

command -v xdotool >/dev/null || { echo "xdotool is needed for the driven run (apt-get install xdotool)" >&2; exit 2; }
dotnet build -c Release src/Tollvane.App -v q -nologo >/dev/null
app="src/Tollvane.App/bin/Release/net10.0/Tollvane.App.dll"

display=":$((300 + RANDOM % 200))"
Xvfb "$display" -screen 0 720x1280x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
export DISPLAY="$display"

# tap FX FY: a press and release at a share of the game window's width and height.
tap() {
    local id x y w h
    id=$(xdotool search --name '^Tollvane$' 2>/dev/null | head -1) || return 0
    [ -n "$id" ] || return 0
    eval "$(xdotool getwindowgeometry --shell "$id")"
    x=$(awk -v a="$X" -v f="$1" -v s="$WIDTH" 'BEGIN { printf "%d", a + f * s }')
    y=$(awk -v a="$Y" -v f="$2" -v s="$HEIGHT" 'BEGIN { printf "%d", a + f * s }')
    xdotool mousemove "$x" "$y" mousedown 1 sleep 0.15 mouseup 1 2>/dev/null || true
}

resize() {
    local id
    id=$(xdotool search --name '^Tollvane$' 2>/dev/null | head -1) || return 0
    [ -n "$id" ] && xdotool windowsize "$id" "$1" "$2" 2>/dev/null || true
}

key() { xdotool key "$1" 2>/dev/null || true; }

# The fresh start: taps over the board, the HUD's corners and the middle (tutorial steps, dialogs opening and
# closing), then the window made smaller, wider than the game and back, and fullscreen on and off.
drive() {
    sleep 4
    local p
    for p in "0.5 0.5" "0.5 0.62" "0.5 0.75" "0.92 0.06" "0.5 0.5" "0.08 0.06" "0.5 0.85" "0.5 0.3" \
             "0.3 0.45" "0.7 0.45" "0.92 0.2" "0.5 0.5" "0.08 0.9" "0.5 0.5" "0.92 0.9" "0.5 0.5"; do
        # shellcheck disable=SC2086
        tap $p
        sleep 0.4
    done
    resize 400 710
    sleep 0.5
    resize 700 800
    sleep 0.5
    resize 648 1152
    sleep 0.5
    key F11
    sleep 0.7
    key F11
    sleep 0.5
    tap 0.5 0.5
}

total=0
bad=0
run() {
    local name=$1 count=$2
    shift 2
    mkdir -p "$out/$name"
    TOLLVANE_CANVAS_CHECK="$every" TOLLVANE_CANVAS_CHECK_DIR="$out/$name" \
        dotnet "$app" --data-dir "$work/$name" --frames "$count" "$@" >"$out/$name.log" 2>&1 &
    local pid=$!
    local driver=0
    if [ "$name" = fresh-driven ]; then
        drive &
        driver=$!
    fi
    wait "$pid" || echo "$name: the game exited with status $?"
    [ "$driver" -eq 0 ] || wait "$driver" 2>/dev/null || true
    local checked differed
    checked=$(grep -a -c 'Canvas check: frame' "$out/$name.log" || true)
    differed=$(grep -a -c 'Canvas check: frame .* [1-9][0-9]* pixels differ' "$out/$name.log" || true)
    grep -a 'Canvas check: frame .* [1-9][0-9]* pixels differ' "$out/$name.log" | sed "s/^.*Canvas check: /$name: /" || true
    printf '%-14s %4d frames checked, %4d differed\n' "$name" "$checked" "$differed"
    total=$((total + checked))
    bad=$((bad + differed))
    [ "$checked" -gt 0 ] || { echo "$name: no frame was checked; its log:"; tail -5 "$out/$name.log"; bad=$((bad + 1)); }
}

run combat-stress "$frames" --scenario combat-stress
run board-full "$frames" --scenario board-full
run combat-early "$frames" --scenario combat-early
run fresh-driven $((frames * 2))
echo "checked $total frames, $bad differed; pictures of those in $out"
[ "$bad" -eq 0 ]
