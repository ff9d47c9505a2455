#!/usr/bin/env bash
# Share of one core the game takes over 10 s while it sits on the main menu (the view swaying behind it), all
# threads, read from /proc; the game is run as a player runs it (no benchmark switches), under Xvfb.
# usage: idle-menu.sh [ROUNDS] [BUSY] [WxH]   (defaults 3, 0 extra spinning processes, 1280x720)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
rounds=${1:-3}
busy=${2:-0}
size=${3:-1280x720}
game=${VELDRA_BIN:-$here/../../src/Desktop/bin/Release/net10.0/veldra}
tick=$(getconf CLK_TCK)
out=$(mktemp -d)
pids=()
stop_busy() { for p in "${pids[@]}"; do kill "$p" 2> /dev/null || true; done; }
trap 'stop_busy; rm -rf "$out"' EXIT
if ((busy > 0)); then
    mapfile -t pids < <("$here/busy.sh" "$busy" $((rounds * 30 + 10)))
    sleep 3
fi
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
echo "size $size; load at start: $(cut -d' ' -f1-3 /proc/loadavg)  (extra busy processes: $busy)"
for ((r = 1; r <= rounds; r++)); do
    rm -rf "$out/data"
    # Xvfb runs apart, so that the game's own process is the one measured.
    Xvfb :$((90 + r)) -screen 0 "${size}x24" -nolisten tcp > /dev/null 2>&1 &
    xvfb=$!
    sleep 1
    DISPLAY=:$((90 + r)) "$game" --data-dir "$out/data" --size "$size" > /dev/null 2>&1 &
    game_pid=$!
    # The main menu is up about 11 s after start.
    sleep 13
    a=$(cpu_ticks "$game_pid")
    sleep 10
    b=$(cpu_ticks "$game_pid")
    kill "$game_pid" "$xvfb" 2> /dev/null || true
    wait "$game_pid" "$xvfb" 2> /dev/null || true
    echo "round $r: $(awk -v a="$a" -v b="$b" -v t="$tick" 'BEGIN {printf "%.1f", (b - a) / t / 10 * 100}') % of one core, load $(cut -d' ' -f1 /proc/loadavg)"
done
