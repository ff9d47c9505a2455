#!/usr/bin/env bash
# Share of one core the game takes over 10 s while it sits on the main menu (the view swaying behind it), all
# threads, read from /proc; the game is run as a player runs it (no benchmark switches), under Xvfb.
# usage: idle-menu.sh [ROUNDS] [BUSY] [WxH]   (defaults 3, 0 extra spinning processes, 1280x720)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
rounds=${1:-3}
busy=${2:-0}
size=${3:-1280x720}
# VELDRA_BIN may name several builds (separated by spaces), each run in every round, to compare them.
read -r -a games <<< "${VELDRA_BIN:-$here/../../src/Desktop/bin/Release/net10.0/veldra}"
tick=$(getconf CLK_TCK)
out=$(mktemp -d)
pids=()
stop_busy() { for p in "${pids[@]}"; do kill "$p" 2> /dev/null || true; done; }
trap 'stop_busy; rm -rf "$out"' EXIT
if ((busy > 0)); then
    mapfile -t pids < <("$here/busy.sh" "$busy" $((rounds * ${#games[@]} * 30 + 10)))
    sleep 3
fi
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
echo "size $size; load at start: $(cut -d' ' -f1-3 /proc/loadavg)  (extra busy processes: $busy)"
measure() {
    local r=$1 game=$2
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
    awk -v a="$a" -v b="$b" -v t="$tick" 'BEGIN {printf "%.1f", (b - a) / t / 10 * 100}'
}
for ((r = 1; r <= rounds; r++)); do
    line="round $r:"
    for i in "${!games[@]}"; do line+=" game$((i + 1)) $(measure "$r" "${games[$i]}") % of one core;"; done
    echo "$line load $(cut -d' ' -f1 /proc/loadavg)"
done
for i in "${!games[@]}"; do echo "game$((i + 1)): ${games[$i]}"; done
