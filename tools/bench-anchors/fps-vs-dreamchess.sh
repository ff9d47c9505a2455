#!/usr/bin/env bash
# Drawing rate of the game's main menu (the table and its mirror behind the menu, frames back to back) against
# DreamChess 0.3.0 in a game, both at the same size under Xvfb on the software renderer, interleaved, as Mesa's
# frame-rate counter (GALLIUM_HUD) sees them. DreamChess is run as a program, nothing more (apt-get install dreamchess).
# usage: fps-vs-dreamchess.sh [WxH] [ROUNDS] [BUSY]   (defaults 1280x720, 3, 0 extra spinning processes)
# VELDRA_BIN points at a built game (default: the Release build of src/Desktop); several, separated by spaces, are
# each run in every round, to compare builds.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
size=${1:-1280x720}
rounds=${2:-3}
busy=${3:-0}
w=${size%x*}
h=${size#*x}
read -r -a games <<< "${VELDRA_BIN:-$root/src/Desktop/bin/Release/net10.0/veldra}"
dreamchess=${DREAMCHESS:-/usr/games/dreamchess}
# Seconds measured, and when: the game's main menu is up about 11 s after start, DreamChess's board about 11 s.
measure=10
settle=13
out=$(mktemp -d)
pids=()
stop_busy() { for p in "${pids[@]}"; do kill "$p" 2> /dev/null || true; done; }
trap 'stop_busy; rm -rf "$out"' EXIT
if ((busy > 0)); then
    mapfile -t pids < <("$here/busy.sh" "$busy" $((rounds * (${#games[@]} + 1) * (settle + measure + 6) + 10)))
    sleep 3
fi

# Median of the per-second figures from second $settle for $measure seconds.
window_median() { tail -n +$((settle + 1)) "$1" | head -n "$measure" | sort -n | awk '{a[NR] = $1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

run_game() {
    local hud=$out/hud-game-$1
    mkdir -p "$hud"
    rm -rf "$out/data"
    GALLIUM_HUD=fps GALLIUM_HUD_DUMP_DIR=$hud GALLIUM_HUD_PERIOD=1 timeout $((settle + measure + 2)) \
        xvfb-run -a -s "-screen 0 ${w}x${h}x24" "$2" --data-dir "$out/data" --size "$size" --bench --unpaced > /dev/null 2>&1 || true
    window_median "$hud/fps"
}

run_dreamchess() {
    local hud=$out/hud-dc-$1
    mkdir -p "$hud"
    # Title screen, then the new-game dialog, then a game (the dialog's notice about the engine is dismissed).
    GALLIUM_HUD=fps GALLIUM_HUD_DUMP_DIR=$hud GALLIUM_HUD_PERIOD=1 timeout $((settle + measure + 2)) xvfb-run -a -s "-screen 0 ${w}x${h}x24" \
        sh -c "$dreamchess -W $w -H $h & sleep 7; xdotool key Return; sleep 2; xdotool key Return; sleep 3; xdotool key Return; wait" > /dev/null 2>&1 || true
    window_median "$hud/fps"
}

echo "size $size; load at start: $(cut -d' ' -f1-3 /proc/loadavg)  (extra busy processes: $busy)"
for ((r = 1; r <= rounds; r++)); do
    results=()
    for i in "${!games[@]}"; do results+=("$(run_game "$r-$i" "${games[$i]}")"); done
    d=$(run_dreamchess "$r")
    line="round $r: DreamChess $d fps;"
    for i in "${!games[@]}"; do
        line+=" game$((i + 1)) main menu ${results[$i]} fps = $(awk -v g="${results[$i]}" -v d="$d" 'BEGIN {printf "%.2f", g / d}')x;"
    done
    echo "$line load $(cut -d' ' -f1 /proc/loadavg)"
done
for i in "${!games[@]}"; do echo "game$((i + 1)): ${games[$i]}"; done
echo "load at end: $(cut -d' ' -f1-3 /proc/loadavg)"
