#!/usr/bin/env bash
# The published game's first frame against a bare Raylib-cs window's, run side by side, interleaved, under Xvfb.
# usage: first-frame.sh [ROUNDS] [BUSY]
#   ROUNDS  pairs of runs (default 7); BUSY  extra spinning processes for the run's length (default 0), to measure
#   under a known load. Publishes both (NativeAOT, linux-x64) first unless VELDRA_BIN / BARE_BIN point at builds;
#   VELDRA_BIN may name several builds (separated by spaces), each run in every round, to compare them.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
rounds=${1:-7}
busy=${2:-0}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

read -r -a games <<< "${VELDRA_BIN:-}"
bare=${BARE_BIN:-}
if ((${#games[@]} == 0)); then
    dotnet publish "$root/src/Desktop" -c Release -r linux-x64 -v quiet -nologo -o "$out/game" > /dev/null
    games=("$out/game/veldra")
fi
if [[ -z $bare ]]; then
    dotnet publish "$here/BareWindow" -c Release -r linux-x64 -v quiet -nologo -o "$out/bare" > /dev/null
    bare=$out/bare/bare-window
fi

pids=()
if ((busy > 0)); then
    mapfile -t pids < <("$here/busy.sh" "$busy" $((rounds * 6 + 10)))
    sleep 3
fi
stop_busy() { for p in "${pids[@]}"; do kill "$p" 2> /dev/null || true; done; }
trap 'stop_busy; rm -rf "$out"' EXIT

figure() { sed -n 's/^first frame presented \([0-9]*\) ms after start.*/\1/p'; }
median() { sort -n | awk '{a[NR] = $1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

echo "load at start: $(cut -d' ' -f1-3 /proc/loadavg)  (extra busy processes: $busy)"
for ((r = 1; r <= rounds; r++)); do
    line="round $r:"
    for i in "${!games[@]}"; do
        rm -rf "$out/data"
        g=$(xvfb-run -a -s "-screen 0 1280x720x24" "${games[$i]}" --data-dir "$out/data" --bench --frames 20 2> /dev/null | figure)
        echo "$g" >> "$out/g$i"
        line+=" game$((i + 1)) $g ms,"
    done
    b=$(xvfb-run -a -s "-screen 0 1280x720x24" "$bare" 2> /dev/null | figure)
    echo "$b" >> "$out/b"
    echo "$line bare window $b ms, load $(cut -d' ' -f1 /proc/loadavg)"
done
bm=$(median < "$out/b")
for i in "${!games[@]}"; do
    gm=$(median < "$out/g$i")
    echo "median: game$((i + 1)) (${games[$i]}) $gm ms, bare window $bm ms, ratio $(awk -v g="$gm" -v b="$bm" 'BEGIN {printf "%.2f", g / b}')x"
done
echo "load at end: $(cut -d' ' -f1-3 /proc/loadavg)"
