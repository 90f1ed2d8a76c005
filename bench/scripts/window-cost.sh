#!/usr/bin/env bash
# The window cost run: under one Xvfb, a bare window of the game's size, the idle game and combat-stress each
# run for a while, and each one's CPU is read from /proc (all threads, the GL rasteriser's threads and the main
# thread apart), with the ratios to the bare window. Then the uncapped frame rates of the idle game and of bare
# windows drawing straight to the back buffer. The game keeps Mesa's software rasteriser to four
# threads (LP_NUM_THREADS); the bare windows are measured both with the driver's default and with that.
#   bench/scripts/window-cost.sh [SECONDS]        (run from the repository; builds Release first)
set -euo pipefail

cd "$(dirname "$0")/../.."
seconds="${1:-30}"
work="$(mktemp -d)"
trap 'kill "${xvfb:-0}" 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build -c Release src/Tollvane.App -v q -nologo >/dev/null
dotnet build -c Release bench/Tollvane.Benchmarks -v q -nologo >/dev/null
app="src/Tollvane.App/bin/Release/net10.0/Tollvane.App.dll"
bench="bench/Tollvane.Benchmarks/bin/Release/net10.0/Tollvane.Benchmarks.dll"

display=":$((300 + RANDOM % 200))"
Xvfb "$display" -screen 0 720x1280x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
export DISPLAY="$display"
hz=$(getconf CLK_TCK)

# ticks PID: user+system ticks of the whole process, of its llvmpipe threads and of its main thread.
ticks() {
    local pid=$1 all=0 raster=0 main=0 t comm v
    for t in /proc/"$pid"/task/*; do
        [ -r "$t/stat" ] || continue
        comm=$(cat "$t/comm" 2>/dev/null || echo "?")
        v=$(awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "$t/stat" 2>/dev/null || echo 0)
        all=$((all + v))
        case "$comm" in llvmpipe*) raster=$((raster + v)) ;; esac
        [ "$(basename "$t")" = "$pid" ] && main=$v
    done
    echo "$all $raster $main"
}

# measure NAME WARMUP COMMAND...: runs the command, waits WARMUP s, samples for $seconds s, stops it.
measure() {
    local name=$1 warm=$2
    shift 2
    "$@" >"$work/$name.log" 2>&1 &
    local pid=$!
    sleep "$warm"
    read -r a0 r0 m0 < <(ticks "$pid")
    sleep "$seconds"
    read -r a1 r1 m1 < <(ticks "$pid")
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    local cpu raster main
    cpu=$(awk -v d=$((a1 - a0)) -v hz="$hz" -v s="$seconds" 'BEGIN { printf "%.0f", d * 100 / hz / s }')
    raster=$(awk -v d=$((r1 - r0)) -v hz="$hz" -v s="$seconds" 'BEGIN { printf "%.0f", d * 100 / hz / s }')
    main=$(awk -v d=$((m1 - m0)) -v hz="$hz" -v s="$seconds" 'BEGIN { printf "%.0f", d * 100 / hz / s }')
    printf '%-28s CPU %4s %%   rasteriser %4s %%   main thread %3s %%\n' "$name" "$cpu" "$raster" "$main"
    eval "cpu_${name//-/_}=$cpu"
}

game() { local dir="$work/data-$1"; shift; mkdir -p "$dir"; exec dotnet "$app" --data-dir "$dir" "$@"; }

echo "Window cost: ${seconds} s each at 60 fps, 648 x 1152 on a 720 x 1280 screen, $(nproc) cores"
measure bare-clear 2 dotnet "$bench" window-bare clear --seconds 600
measure bare-clear-4-threads 2 env LP_NUM_THREADS=4 dotnet "$bench" window-bare clear --seconds 600
measure bare-scene 2 dotnet "$bench" window-bare scene --seconds 600
measure idle 8 game idle
measure combat-stress 8 game stress --scenario combat-stress
awk -v b="$cpu_bare_clear" -v b4="$cpu_bare_clear_4_threads" -v s="$cpu_bare_scene" -v i="$cpu_idle" -v c="$cpu_combat_stress" 'BEGIN {
    printf "ratios to the bare clear window: idle %.2fx (target 3.5x), combat-stress %.2fx (target 5x), naive bare scene %.2fx\n", i / b, c / b, s / b
    printf "ratios to the bare clear window on four rasteriser threads: idle %.2fx, combat-stress %.2fx\n", i / b4, c / b4 }'

echo "Uncapped frame rates (the bare windows straight to the back buffer):"
fps_of() { grep -Eo '[0-9.]+ fps' "$1" | tail -1 | grep -Eo '[0-9.]+'; }
LP_NUM_THREADS=4 dotnet "$bench" window-bare clear --uncapped --seconds 15 >"$work/bare-clear-uncapped.log" 2>&1
LP_NUM_THREADS=4 dotnet "$bench" window-bare scene --uncapped --seconds 15 >"$work/bare-scene-uncapped.log" 2>&1
dotnet "$bench" window-bare scene --uncapped --seconds 15 >"$work/bare-scene-uncapped-default.log" 2>&1
(game idle-uncapped --uncapped --frames 3000) >"$work/idle-uncapped.log" 2>&1 || true
bc=$(fps_of "$work/bare-clear-uncapped.log"); bs=$(fps_of "$work/bare-scene-uncapped.log"); bd=$(fps_of "$work/bare-scene-uncapped-default.log"); gi=$(fps_of "$work/idle-uncapped.log")
awk -v bc="$bc" -v bs="$bs" -v bd="$bd" -v gi="$gi" 'BEGIN {
    printf "four rasteriser threads: bare clear %.0f fps, bare naive scene %.0f fps; idle game %.0f fps: %.0f %% of the bare scene (target 60 %%), %.0f %% of the bare clear\n", bc, bs, gi, gi * 100 / bs, gi * 100 / bc
    printf "the driver'"'"'s default threads: bare naive scene %.0f fps\n", bd }'
for log in "$work"/idle.log "$work"/combat-stress.log "$work"/idle-uncapped.log; do
    printf '  %s: %s\n' "$(basename "$log" .log)" "$(grep -c 'took .* ms:' "$log" || true) frames over 25 ms logged"
done
echo "machine load during the run: $(cut -d' ' -f1-3 /proc/loadavg)"
