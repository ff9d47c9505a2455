#!/usr/bin/env bash
# Time and peak memory of `chesscli pgn --read` on three made-up files: a 100 MB archive of ordinary
# 40-ply games, and single games of 10,000 and 100,000 plies (knights stepping out and back). A
# benchmark, not a test. Usage: tools/ChessCli/pgn-bench.sh [CHESSCLI] [FOLDER]
set -euo pipefail
cd "$(dirname "$0")/../.."
cli=${1:-tools/ChessCli/bin/Release/net10.0/chesscli}
dir=${2:-$(mktemp -d)}
[ -x "$cli" ] || dotnet build tools/ChessCli -c Release -v quiet -nologo >/dev/null
mkdir -p "$dir"

body="1. e4 e5 2. Nf3 Nc6 3. Bb5 a6 4. Ba4 Nf6 5. O-O Be7 6. Re1 b5 7. Bb3 d6 8. c3
O-O 9. h3 Nb8 10. d4 Nbd7 11. Nbd2 Bb7 12. Bc2 Re8 13. Nf1 Bf8 14. Ng3 g6
15. Bg5 h6 16. Bd2 Bg7 17. a4 c5 18. d5 c4 19. b4 Nb6 20. a5 Nbd7 *"
[ -s "$dir/archive.pgn" ] || awk -v body="$body" 'BEGIN {
  for (i = 1; size < 100 * 1024 * 1024; i++) {
    g = sprintf("[Event \"Game %d\"]\n[Site \"?\"]\n[Date \"2026.12.26\"]\n[Round \"%d\"]\n[White \"A\"]\n[Black \"B\"]\n[Result \"*\"]\n\n%s\n\n", i, i, body)
    printf "%s", g; size += length(g)
  }
}' > "$dir/archive.pgn"

for plies in 10000 100000; do
  [ -s "$dir/long$plies.pgn" ] || awk -v n="$plies" 'BEGIN {
    split("Nf3 Nf6 Ng1 Ng8", step, " ")
    print "[Event \"long\"]\n[Result \"*\"]\n"
    line = ""
    for (p = 0; p < n; p++) {
      t = (p % 2 == 0 ? (p / 2 + 1) ". " : "") step[p % 4 + 1]
      if (length(line) + length(t) + 1 > 79) { print line; line = "" }
      line = line == "" ? t : line " " t
    }
    print line " *"
  }' > "$dir/long$plies.pgn"
done

for f in archive long10000 long100000; do
  /usr/bin/time -f "$f.pgn: %e s, %M KB peak" "$cli" pgn --read "$dir/$f.pgn" > /dev/null
done
