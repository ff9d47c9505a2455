#!/usr/bin/env bash
# Depth and speed in one second: `chesscli uci` searches five middlegames for 1000 ms each at the
# strength given and prints each one's last depth and nodes a second, then the medians. A
# benchmark, not a test. Usage: tools/ChessCli/depth.sh [CHESSCLI] [STRENGTH]
set -euo pipefail
cd "$(dirname "$0")/../.."
cli=${1:-tools/ChessCli/bin/Release/net10.0/chesscli}
strength=${2:-Master}
[ -x "$cli" ] || dotnet build tools/ChessCli -c Release -v quiet -nologo >/dev/null

fens=(
  "r4rk1/1pp1qppp/p1np1n2/2b1p1B1/2B1P1b1/P1NP1N2/1PP1QPPP/R4RK1 w - - 0 10"
  "r1bq1rk1/pp2bppp/2n1pn2/3p4/2PP4/2N1PN2/PP3PPP/R2QKB1R w KQ - 0 9"
  "2rq1rk1/pp1bppbp/3p1np1/4n3/3NP3/1BN1BP2/PPPQ2PP/2KR3R w - - 0 12"
  "r1b2rk1/2q1bppp/p2p1n2/np2p3/3PP3/2P2N1P/PPB2PP1/RNBQR1K1 w - - 0 13"
  "r2qr1k1/1b1nbppp/p2p1n2/1p2p3/3PP3/1BP2N1P/PP1N1PP1/R1BQR1K1 w - - 0 14"
)
depths=()
speeds=()
for fen in "${fens[@]}"; do
  last=$( { echo "setoption name Strength value $strength"; echo "setoption name OwnBook value false"
            echo "position fen $fen"; echo "go movetime 1000"; sleep 1.6; echo quit; } \
          | "$cli" uci | grep '^info depth' | tail -1)
  depth=$(awk '{for (i = 1; i < NF; i++) if ($i == "depth") print $(i + 1)}' <<<"$last")
  nps=$(awk '{for (i = 1; i < NF; i++) if ($i == "nps") print $(i + 1)}' <<<"$last")
  echo "depth $depth  nps $nps  $fen"
  depths+=("$depth")
  speeds+=("$nps")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR] = $1} END {print a[int((NR + 1) / 2)]}'; }
echo "median depth $(median "${depths[@]}"), median nodes/s $(median "${speeds[@]}") ($strength)"
