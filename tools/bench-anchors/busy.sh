#!/usr/bin/env bash
# Raises the machine's load for a bounded time: N processes that spin for SECONDS, then end by themselves.
# usage: busy.sh N SECONDS   (prints the ids of the spinning processes; they stop after SECONDS whatever happens)
set -euo pipefail
n=${1:?number of busy processes}
seconds=${2:?seconds}
for ((i = 0; i < n; i++)); do
    timeout "$seconds" sh -c 'while :; do :; done' &
    echo $!
done
