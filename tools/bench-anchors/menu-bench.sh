#!/usr/bin/env bash
# The main menu's own --bench figures (process CPU per drawn frame over all threads, drawn frames a second, its
# allocation, how many mirror pictures were drawn), frames back to back under Xvfb, for several builds or several
# thread counts of the software renderer, interleaved round by round.
# usage: menu-bench.sh [WxH] [ROUNDS] [BUSY]   (defaults 1280x720, 3, 0 extra spinning processes)
#   VELDRA_BIN   builds to compare, separated by spaces (default: the Release build of src/Desktop)
#   LP_THREADS   llvmpipe thread counts to try with each build, separated by spaces (default: the driver's own choice)
#   FRAMES       frames a run lasts (default 1500; the main menu is up a few hundred frames in, and is measured from
#                120 frames after it showed)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
size=${1:-1280x720}
rounds=${2:-3}
busy=${3:-0}
frames=${FRAMES:-1500}
read -r -a games <<< "${VELDRA_BIN:-$here/../../src/Desktop/bin/Release/net10.0/veldra}"
read -r -a threads <<< "${LP_THREADS:-default}"
out=$(mktemp -d)
pids=()
stop_busy() { for p in "${pids[@]}"; do kill "$p" 2> /dev/null || true; done; }
trap 'stop_busy; rm -rf "$out"' EXIT
if ((busy > 0)); then
    mapfile -t pids < <("$here/busy.sh" "$busy" $((rounds * ${#games[@]} * ${#threads[@]} * 90 + 10)))
    sleep 3
fi

run() {
    local game=$1 t=$2
    rm -rf "$out/data"
    local env=()
    [[ $t != default ]] && env=(LP_NUM_THREADS="$t")
    env "${env[@]}" xvfb-run -a -s "-screen 0 ${size}x24" "$game" --data-dir "$out/data" --size "$size" --bench --unpaced --skip-splash \
        --frames "$frames" 2> /dev/null | sed -n 's/^on the main menu, from [0-9]* frames after it showed (\([0-9]*\) frames): /\1 frames: /p; s/^mirror pictures drawn: /mirror pictures /p' | paste -sd ';'
}

echo "size $size; load at start: $(cut -d' ' -f1-3 /proc/loadavg)  (extra busy processes: $busy)"
for ((r = 1; r <= rounds; r++)); do
    for i in "${!games[@]}"; do
        for t in "${threads[@]}"; do
            echo "round $r game$((i + 1)) threads $t: $(run "${games[$i]}" "$t"); load $(cut -d' ' -f1 /proc/loadavg)"
        done
    done
done
for i in "${!games[@]}"; do echo "game$((i + 1)): ${games[$i]}"; done
echo "load at end: $(cut -d' ' -f1-3 /proc/loadavg)"
