#!/usr/bin/env bash
# The strength ladder: each of the game's levels against Stockfish at Skill Level 0, 3 and 6, and
# the levels against one another, played through UCI and scored by chesscli's own arbiter. A
# benchmark, not a test: it plays several hundred games (about a quarter of an hour on a few
# cores) and prints each pairing's score with its error. Arguments go to `chesscli ladder`,
# e.g. --games 40 --jobs 6 --stockfish-go "go movetime 100" --log /tmp/ladder.tsv.
set -euo pipefail
cd "$(dirname "$0")/../.."

stockfish=$(command -v stockfish || true)
if [ -z "$stockfish" ] && [ -x /usr/games/stockfish ]; then stockfish=/usr/games/stockfish; fi
if [ -z "$stockfish" ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "ladder: Stockfish is missing; install Debian's package (apt-get install stockfish) and run again" >&2
    exit 1
  fi
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq stockfish >/dev/null
  stockfish=/usr/games/stockfish
fi

dotnet build tools/ChessCli -c Release -v quiet -nologo
exec tools/ChessCli/bin/Release/net10.0/chesscli ladder --stockfish "$stockfish" "$@"
