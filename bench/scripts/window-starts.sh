#!/usr/bin/env bash
# Starts the game in a window under Xvfb many times, a batch at a time, and keeps a core dump of any start
# that dies on a signal, so a rare crash at start can be caught and read with gdb.
#   bench/scripts/window-starts.sh APP_DIR [STARTS] [PARALLEL] [OUT_DIR]
set -uo pipefail

app_dir="${1:?usage: window-starts.sh APP_DIR [STARTS] [PARALLEL] [OUT_DIR]}"
starts="${2:-300}"
parallel="${3:-10}"
out="${4:-$(mktemp -d)}"
app="$app_dir/Tollvane.App.dll"
[ -f "$app" ] || { echo "error: '$app' not found; build src/Tollvane.App first." >&2; exit 2; }
mkdir -p "$out"

one() {
    local n=$1 slot=$2 dir="$out/start-$1"
    mkdir -p "$dir"
    (
        cd "$dir" || exit 99
        ulimit -c unlimited
        # Each slot has its own display number, so parallel servers never race for one.
        timeout 60 xvfb-run -n $((200 + slot)) -s "-screen 0 720x1280x24" \
            dotnet "$app" --data-dir "$dir/data" --frames 30 >"$dir/out.log" 2>&1
    )
    local rc=$?
    echo "$n $rc" >>"$out/results.txt"
    # A clean start leaves nothing worth keeping; a failed one keeps its log and its core.
    if [ "$rc" -eq 0 ]; then rm -rf "$dir"; fi
}

: >"$out/results.txt"
for ((first = 1; first <= starts; first += parallel)); do
    for ((slot = 0; slot < parallel && first + slot <= starts; slot++)); do
        one $((first + slot)) "$slot" &
    done
    wait
done

failed=$(awk '$2 != 0' "$out/results.txt" | wc -l)
echo "starts: $starts, failed: $failed (results in $out)"
awk '$2 != 0 { print "  start " $1 ": exit " $2 }' "$out/results.txt"
find "$out" -name 'core*' -type f 2>/dev/null | sed 's/^/  core: /'
