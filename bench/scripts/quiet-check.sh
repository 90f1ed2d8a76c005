#!/usr/bin/env bash
# The whole quiet-machine check in one go: the window cost run (window-cost.sh: bare window, idle game and
# combat-stress under one Xvfb, CPU from /proc, the ratios, the uncapped frame rates), then a windowed run of each
# hitch scenario (combat-early, board-full) at 60 frames a second, with every frame over 25 ms after loading
# counted by its cause; a summary table at the end, each figure with the machine's load while it was taken.
#   bench/scripts/quiet-check.sh [COST_SECONDS] [HITCH_SECONDS]      (defaults 30 and 120; builds Release first)
set -euo pipefail

cd "$(dirname "$0")/../.."
cost_seconds="${1:-30}"
hitch_seconds="${2:-120}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
load() { cut -d' ' -f1-3 /proc/loadavg; }

echo "Quiet check on $(nproc) cores; load before: $(load)"
bench/scripts/window-cost.sh "$cost_seconds" | tee "$work/cost.txt"
cost_load="$(load)"

app="src/Tollvane.App/bin/Release/net10.0/Tollvane.App.dll"
frames=$((hitch_seconds * 60))
for scenario in combat-early board-full; do
    echo
    echo "Hitch run: $scenario, $frames frames in a window (about $hitch_seconds s); load before: $(load)"
    mkdir -p "$work/$scenario"
    xvfb-run -a -s "-screen 0 720x1280x24" dotnet "$app" --data-dir "$work/$scenario/data" --scenario "$scenario" \
        --frames "$frames" >"$work/$scenario/log.txt" 2>&1 || echo "  the run exited with $?"
    echo "$(load)" >"$work/$scenario/load.txt"
    grep -o 'Frame times after loading.*' "$work/$scenario/log.txt" || echo "  no frame-time report: see the log below"
    if grep -q ' took .* ms:' "$work/$scenario/log.txt"; then
        echo "  hitches by cause:"
        grep -o ' ms: [^;]*;' "$work/$scenario/log.txt" | sed 's/^ ms: //; s/;$//' | sort | uniq -c | sort -rn | sed 's/^/   /'
        echo "  the longest five:"
        grep -o 'Frame [0-9]* took .*' "$work/$scenario/log.txt" | sort -t' ' -k4 -rn | head -5 | sed 's/^/    /'
    fi
    if ! grep -q 'Frame times after loading' "$work/$scenario/log.txt"; then
        tail -20 "$work/$scenario/log.txt"
    fi
done

ratio() { grep -o "$1 [0-9.]*x" "$work/cost.txt" | head -1 | grep -o '[0-9.]*x' || echo "?"; }
uncapped="$(grep -o 'idle game [0-9]* fps: [0-9]* %' "$work/cost.txt" | grep -o '[0-9]* %$' || echo "?")"
hitches() { grep -o 'after loading: [0-9]* frames, [0-9]* over' "$work/$1/log.txt" | sed -E 's/after loading: ([0-9]+) frames, ([0-9]+) over/\2 of \1 frames/' || echo "?"; }
echo
echo "| What | Result | Target | Load (1, 5, 15 min) |"
echo "|---|---|---|---|"
echo "| Idle CPU vs bare clear window | $(ratio 'idle') | at most 3.5x | $cost_load |"
echo "| Stress CPU vs bare clear window | $(ratio 'combat-stress') | at most 5x | $cost_load |"
echo "| Uncapped idle fps vs bare scene | $uncapped | at least 60 % | $cost_load |"
for scenario in combat-early board-full; do
    echo "| Frames over 25 ms after loading, $scenario | $(hitches "$scenario") | none | $(cat "$work/$scenario/load.txt") |"
done
