#!/usr/bin/env bash
# Screenshots of every screen (each alone over the table through --show-screen) and of the main menu as the game
# opens it, for comparing the picture before and after a change to the drawing.
# usage: screens.sh OUTDIR [BIN] [WxH]       then: screens.sh --compare DIR_BEFORE DIR_AFTER
set -euo pipefail
if [[ ${1:-} == --compare ]]; then
    before=${2:?before}
    after=${3:?after}
    for f in "$before"/*.png; do
        name=$(basename "$f")
        [[ -f $after/$name ]] || { echo "$name: missing after"; continue; }
        psnr=$(compare -metric PSNR "$f" "$after/$name" null: 2>&1 || true)
        echo "$name PSNR $psnr dB"
    done
    exit 0
fi
out=${1:?output folder}
here=$(cd "$(dirname "$0")" && pwd)
bin=${2:-$here/../../src/Desktop/bin/Release/net10.0/veldra}
size=${3:-1280x720}
mkdir -p "$out"
screens=(Splash FirstLoading Keyboard About Console Customize EnterName GameOver GameOverSolo Help HighScores InGame
    LoadingAd Lobby MainMenu MessageBox ModeTpSel Pause PromoteAsk RateGameMsg Rules SelAvatar Settings Stats Tutorial
    TutSel SvSlotSel Loading)
shot() {
    local name=$1
    shift
    local data
    data=$(mktemp -d)
    xvfb-run -a -s "-screen 0 ${size}x24" "$bin" --data-dir "$data" --size "$size" --screenshot "$out/$name.png" "$@" > /dev/null 2>&1
    rm -rf "$data"
}
for s in "${screens[@]}"; do
    shot "screen-$s" --show-screen "$s" --frames 90 &
    # A few at a time: the machine is shared.
    while (($(jobs -rp | wc -l) >= 4)); do sleep 0.2; done
done
# The main menu as the game opens it, its view swaying behind it (so two runs differ a little by themselves).
shot game-main-menu --frames 800 &
wait
