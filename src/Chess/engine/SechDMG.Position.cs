namespace TarnuChess.Chess;

public sealed partial class SechDMG
{
    private const int ZOBRIST_SIDE = 768;
    private const int ZOBRIST_CASTLE = 769;
    private const int ZOBRIST_EP_RANK6 = 773;
    private const int ZOBRIST_EP_RANK3 = 781;
    private const int ZOBRIST_COUNT = 789;

    // The book's keys were computed with this table, so the seed must never change.
    private const ulong ZOBRIST_SEED = 0x5EC4D3A9_1B2C7F01UL;

    internal static readonly long[] zChabis = BuildZobrist();

    private static long[] BuildZobrist()
    {
        var keys = new long[ZOBRIST_COUNT];
        var state = ZOBRIST_SEED;
        for (var i = 0; i < keys.Length; i++)
        {
            // SplitMix64: small, fixed, and independent of the runtime's own generator.
            state += 0x9E3779B97F4A7C15UL;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            keys[i] = unchecked((int)(uint)(z >> 32));
        }
        return keys;
    }

    /// <summary>Starts a request on the position <paramref name="a"/>; false when it cannot be read.</summary>
    internal bool Suru(string? a)
    {
        if (!SamjoPHAN(a)) return false;
        ply = 0;
        Array.Clear(heuristicHistory);
        Array.Clear(pv);
        Array.Clear(pvLength);
        return true;
    }

    /// <summary>
    /// Reads a six-field FEN into the board. Anything but a well-formed FEN of a position with
    /// pawns off the first and last ranks is refused. Castling rights whose king or rook is not
    /// at home, and an en passant square without a pawn that just passed it, are dropped: the
    /// move maker trusts both.
    /// </summary>
    internal bool SamjoPHAN(string? f)
    {
        if (f is null) return false;
        for (var i = 0; i < T_CHAUKANS; i++)
        {
            pColor[i] = SUNYA;
            piece[i] = SUNYA;
        }

        var pos = 0;
        var n = f.Length;
        var sq = 0;
        var fileInRank = 0;
        var rank = 0;
        while (pos < n && f[pos] != ' ')
        {
            var ch = f[pos++];
            if (ch == '/')
            {
                if (fileInRank != 8 || rank == 7) return false;
                rank++;
                fileInRank = 0;
                continue;
            }
            if (ch is >= '1' and <= '8')
            {
                fileInRank += ch - '0';
                if (fileInRank > 8) return false;
                sq += ch - '0';
                continue;
            }
            var kind = PieceOfLetter(ch);
            if (kind < 0 || fileInRank >= 8) return false;
            if (kind == SANYA && (rank == 0 || rank == 7)) return false;
            pColor[sq] = char.IsUpper(ch) ? DHOLA : KOLA;
            piece[sq] = kind;
            sq++;
            fileInRank++;
        }
        if (rank != 7 || fileInRank != 8) return false;

        if (!Space(f, ref pos)) return false;
        if (pos >= n) return false;
        switch (f[pos++])
        {
            case 'w':
                cSide = DHOLA;
                xSide = KOLA;
                break;
            case 'b':
                cSide = KOLA;
                xSide = DHOLA;
                break;
            default:
                return false;
        }

        if (!Space(f, ref pos)) return false;
        castle = 0;
        if (pos < n && f[pos] == '-')
        {
            pos++;
        }
        else
        {
            var start = pos;
            while (pos < n && f[pos] != ' ')
            {
                var bit = f[pos++] switch
                {
                    'K' => 1,
                    'Q' => 2,
                    'k' => 4,
                    'q' => 8,
                    _ => 0,
                };
                if (bit == 0 || (castle & bit) != 0) return false;
                castle |= bit;
            }
            if (pos == start) return false;
        }

        if (!Space(f, ref pos)) return false;
        yonP = -1;
        if (pos < n && f[pos] == '-')
        {
            pos++;
        }
        else
        {
            if (pos + 1 >= n) return false;
            var ep = SechChal.SquareOf(f[pos], f[pos + 1]);
            if (ep < 0) return false;
            pos += 2;
            yonP = ep;
        }

        if (!Space(f, ref pos) || !Number(f, ref pos, out fifty)) return false;
        if (!Space(f, ref pos) || !Number(f, ref pos, out moves)) return false;
        while (pos < n && char.IsWhiteSpace(f[pos])) pos++;
        if (pos != n) return false;

        TidyRights();
        CountKings();
        ForgetChecks();
        return true;
    }

    private static int PieceOfLetter(char ch) => ch switch
    {
        'P' or 'p' => SANYA,
        'N' or 'n' => HAST,
        'B' or 'b' => BAJIR,
        'R' or 'r' => NOKA,
        'Q' or 'q' => CHAMYA,
        'K' or 'k' => SENSA,
        _ => -1,
    };

    private static bool Space(string f, ref int pos)
    {
        if (pos >= f.Length || f[pos] != ' ') return false;
        pos++;
        return true;
    }

    private const int MAX_FEN_NUMBER_DIGITS = 6;

    private static bool Number(string f, ref int pos, out int value)
    {
        value = 0;
        var start = pos;
        while (pos < f.Length && f[pos] is >= '0' and <= '9')
        {
            if (pos - start >= MAX_FEN_NUMBER_DIGITS) return false;
            value = value * 10 + (f[pos] - '0');
            pos++;
        }
        return pos > start;
    }

    private bool Holds(int sq, int side, int kind) => pColor[sq] == side && piece[sq] == kind;

    private void TidyRights()
    {
        if (!Holds(E1, DHOLA, SENSA)) castle &= ~3;
        if (!Holds(H1, DHOLA, NOKA)) castle &= ~1;
        if (!Holds(A1, DHOLA, NOKA)) castle &= ~2;
        if (!Holds(E8, KOLA, SENSA)) castle &= ~12;
        if (!Holds(H8, KOLA, NOKA)) castle &= ~4;
        if (!Holds(A8, KOLA, NOKA)) castle &= ~8;

        if (yonP < 0) return;
        // White to move takes on rank 6 behind a black pawn; black on rank 3 behind a white one.
        var ok = cSide == DHOLA
            ? yonP / 8 == 2 && Holds(yonP + 8, KOLA, SANYA)
            : yonP / 8 == 5 && Holds(yonP - 8, DHOLA, SANYA);
        if (!ok || pColor[yonP] != SUNYA) yonP = -1;
    }

    private void CountKings()
    {
        for (var side = 0; side < 2; side++)
        {
            rajaSankhya[side] = 0;
            rajaGhar[side] = -1;
        }
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            if (piece[s] != SENSA) continue;
            var side = pColor[s];
            if (++rajaSankhya[side] == 1) rajaGhar[side] = s;
            else rajaGhar[side] = -1;
        }
    }

    private int FindKing(int side)
    {
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            if (piece[s] == SENSA && pColor[s] == side) return s;
        }
        return -1;
    }

    /// <summary>
    /// Plays <paramref name="chal"/>; false, with the position as it was, when the move would
    /// leave the mover's king attacked or castles out of, through or into check.
    /// </summary>
    internal bool Make(SechChal chal)
    {
        int from = chal.moveFrom, to = chal.moveTo, bits = chal.bits;
        if ((bits & SechChal.CASTLE) != 0)
        {
            if (SideToMoveInCheck()) return false;
            int rookFrom, rookTo;
            switch (to)
            {
                case G1:
                    if (pColor[F1] != SUNYA || pColor[G1] != SUNYA || Attacks(F1, xSide) || Attacks(G1, xSide)) return false;
                    rookFrom = H1;
                    rookTo = F1;
                    break;
                case C1:
                    if (pColor[B1] != SUNYA || pColor[C1] != SUNYA || pColor[D1] != SUNYA || Attacks(C1, xSide) || Attacks(D1, xSide)) return false;
                    rookFrom = A1;
                    rookTo = D1;
                    break;
                case G8:
                    if (pColor[F8] != SUNYA || pColor[G8] != SUNYA || Attacks(F8, xSide) || Attacks(G8, xSide)) return false;
                    rookFrom = H8;
                    rookTo = F8;
                    break;
                case C8:
                    if (pColor[B8] != SUNYA || pColor[C8] != SUNYA || pColor[D8] != SUNYA || Attacks(C8, xSide) || Attacks(D8, xSide)) return false;
                    rookFrom = A8;
                    rookTo = D8;
                    break;
                default:
                    return false;
            }
            if (pColor[rookFrom] == SUNYA) return false;
            pColor[rookTo] = pColor[rookFrom];
            piece[rookTo] = piece[rookFrom];
            pColor[rookFrom] = SUNYA;
            piece[rookFrom] = SUNYA;
        }

        var pc = pColor;
        var pi = piece;
        var side = cSide;
        var p = ply;
        ref var h = ref history[p];
        h.move = chal;
        var captured = pi[to];
        h.capture = captured;
        h.castle = castle;
        h.ep = yonP;
        h.fifty = fifty;
        ply = p + 1;

        castle &= castleMask[from] & castleMask[to];
        yonP = (bits & SechChal.PAWN_DOUBLE) != 0 ? (side == DHOLA ? to + 8 : to - 8) : -1;
        fifty = (bits & (SechChal.CAPTURE | SechChal.PAWN_MOVE)) != 0 ? 0 : fifty + 1;

        var mover = pi[from];
        // A plain move by a side not in check can only expose its king along the line
        // through the square it leaves; everything else gets the full test.
        var onlyDiscovered = mover != SENSA && (bits & (SechChal.EN_PASSANT | SechChal.CASTLE)) == 0 && !MoverInCheck(p);
        if (captured == SENSA) LoseKing(xSide);
        pc[to] = side;
        pi[to] = (bits & SechChal.PROMOTION) != 0 ? chal.promote : mover;
        pc[from] = SUNYA;
        pi[from] = SUNYA;
        if (mover == SENSA && rajaSankhya[side] == 1) rajaGhar[side] = to;
        if ((bits & SechChal.EN_PASSANT) != 0)
        {
            var behind = side == DHOLA ? to + 8 : to - 8;
            pc[behind] = SUNYA;
            pi[behind] = SUNYA;
        }

        (cSide, xSide) = (xSide, cSide);
        if (onlyDiscovered ? Discovered(xSide, from) : InCheck(xSide))
        {
            PichheLe();
            return false;
        }
        checkAtPly[ply] = UNKNOWN;
        return true;
    }

    private const sbyte UNKNOWN = -1;

    // Whether the side to move at each ply is in check, worked out once per position.
    private readonly sbyte[] checkAtPly = new sbyte[MAX_PLY + 1];

    private bool MoverInCheck(int atPly)
    {
        var c = checkAtPly[atPly];
        if (c == UNKNOWN)
        {
            // Read while the side to move at atPly is still cSide (Make has not swapped yet).
            c = InCheck(cSide) ? (sbyte)1 : (sbyte)0;
            checkAtPly[atPly] = c;
        }
        return c != 0;
    }

    /// <summary>True when side to move is in check; remembered for the position at this ply.</summary>
    internal bool SideToMoveInCheck() => MoverInCheck(ply);

    internal void ForgetChecks() => Array.Fill(checkAtPly, UNKNOWN);

    // Step in the 10-wide frame from the first square towards the second along a queen line, or 0.
    private static readonly sbyte[] lineStep = BuildLineSteps();

    private static sbyte[] BuildLineSteps()
    {
        var steps = new sbyte[T_CHAUKANS * T_CHAUKANS];
        for (var k = 0; k < T_CHAUKANS; k++)
        {
            foreach (var step in offset[CHAMYA])
            {
                var cell = mailbox64[k] + step;
                while (mailbox[cell] >= 0)
                {
                    steps[k * T_CHAUKANS + mailbox[cell]] = (sbyte)step;
                    cell += step;
                }
            }
        }
        return steps;
    }

    /// <summary>Whether side's king is attacked by a slider along the line through the emptied square.</summary>
    private bool Discovered(int side, int emptied)
    {
        var k = rajaGhar[side];
        if (k < 0) k = FindKing(side);
        if (k < 0) return true;
        int step = lineStep[k * T_CHAUKANS + emptied];
        if (step == 0) return false;
        var cell = mailbox64[k] + step;
        int t;
        while ((t = mailbox[cell]) >= 0)
        {
            var p = piece[t];
            if (p != SUNYA)
            {
                if (pColor[t] == side) return false;
                var diagonal = step is 9 or -9 or 11 or -11;
                return p == CHAMYA || p == (diagonal ? BAJIR : NOKA);
            }
            cell += step;
        }
        return false;
    }

    private void LoseKing(int side)
    {
        // Only reachable from positions where the side not to move was left in check.
        rajaSankhya[side]--;
        rajaGhar[side] = -1;
        if (rajaSankhya[side] == 1) rajaGhar[side] = FindKingExcept(side, history[ply - 1].move.moveTo);
    }

    private int FindKingExcept(int side, int skip)
    {
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            if (s != skip && piece[s] == SENSA && pColor[s] == side) return s;
        }
        return -1;
    }

    /// <summary>Takes back the move made last.</summary>
    internal void PichheLe()
    {
        var side = xSide;
        var other = cSide;
        cSide = side;
        xSide = other;
        var p = --ply;
        ref var h = ref history[p];
        var m = h.move;
        int from = m.moveFrom, to = m.moveTo, bits = m.bits;
        castle = h.castle;
        yonP = h.ep;
        fifty = h.fifty;

        var pc = pColor;
        var pi = piece;
        var mover = (bits & SechChal.PROMOTION) != 0 ? SANYA : pi[to];
        pc[from] = side;
        pi[from] = mover;
        if (mover == SENSA && rajaSankhya[side] == 1) rajaGhar[side] = from;
        var captured = h.capture;
        if (captured == SUNYA)
        {
            pc[to] = SUNYA;
            pi[to] = SUNYA;
        }
        else
        {
            pc[to] = other;
            pi[to] = captured;
            if (captured == SENSA)
            {
                rajaSankhya[other]++;
                rajaGhar[other] = rajaSankhya[other] == 1 ? to : -1;
            }
        }

        if ((bits & (SechChal.CASTLE | SechChal.EN_PASSANT)) == 0) return;
        if ((bits & SechChal.CASTLE) != 0)
        {
            int rookFrom, rookTo;
            switch (to)
            {
                case G1: rookFrom = F1; rookTo = H1; break;
                case C1: rookFrom = D1; rookTo = A1; break;
                case G8: rookFrom = F8; rookTo = H8; break;
                default: rookFrom = D8; rookTo = A8; break;
            }
            pc[rookTo] = pc[rookFrom];
            pi[rookTo] = pi[rookFrom];
            pc[rookFrom] = SUNYA;
            pi[rookFrom] = SUNYA;
        }
        else
        {
            var behind = side == DHOLA ? to + 8 : to - 8;
            pc[behind] = other;
            pi[behind] = SANYA;
        }
    }

    /// <summary>True when a piece of side <paramref name="sv"/> attacks square <paramref name="s"/>.</summary>
    internal bool Attacks(int s, int sv)
    {
        // Walked outward from the square: every step table is symmetric, so this finds the
        // same attackers as walking from each piece towards it.
        var col = s & 7;
        if (sv == DHOLA)
        {
            if (col != 7 && s + 9 < T_CHAUKANS && piece[s + 9] == SANYA && pColor[s + 9] == DHOLA) return true;
            if (col != 0 && s + 7 < T_CHAUKANS && piece[s + 7] == SANYA && pColor[s + 7] == DHOLA) return true;
        }
        else
        {
            if (col != 7 && s - 7 >= 0 && piece[s - 7] == SANYA && pColor[s - 7] == KOLA) return true;
            if (col != 0 && s - 9 >= 0 && piece[s - 9] == SANYA && pColor[s - 9] == KOLA) return true;
        }

        var box = mailbox64[s];
        var knight = offset[HAST];
        for (var d = 0; d < 8; d++)
        {
            var t = mailbox[box + knight[d]];
            if (t >= 0 && piece[t] == HAST && pColor[t] == sv) return true;
        }
        var king = offset[SENSA];
        for (var d = 0; d < 8; d++)
        {
            var t = mailbox[box + king[d]];
            if (t >= 0 && piece[t] == SENSA && pColor[t] == sv) return true;
        }
        var diag = offset[BAJIR];
        for (var d = 0; d < 4; d++)
        {
            var step = diag[d];
            var cell = box + step;
            int t;
            while ((t = mailbox[cell]) >= 0)
            {
                var p = piece[t];
                if (p != SUNYA)
                {
                    if (pColor[t] == sv && (p == BAJIR || p == CHAMYA)) return true;
                    break;
                }
                cell += step;
            }
        }
        var line = offset[NOKA];
        for (var d = 0; d < 4; d++)
        {
            var step = line[d];
            var cell = box + step;
            int t;
            while ((t = mailbox[cell]) >= 0)
            {
                var p = piece[t];
                if (p != SUNYA)
                {
                    if (pColor[t] == sv && (p == NOKA || p == CHAMYA)) return true;
                    break;
                }
                cell += step;
            }
        }
        return false;
    }

    /// <summary>True when side <paramref name="s"/>'s king is attacked, or the side has no king.</summary>
    internal bool InCheck(int s)
    {
        var k = rajaGhar[s];
        if (k < 0)
        {
            k = FindKing(s);
            if (k < 0) return true;
        }
        return Attacks(k, s ^ 1);
    }

    /// <summary>
    /// The position key. Every table entry is a sign-extended 32-bit number, so folding the
    /// halves of the 64-bit sum cancels the sign: the key is never negative.
    /// </summary>
    internal new int GetHashCode()
    {
        long k = 0;
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            if (piece[s] != SUNYA) k ^= zChabis[384 * pColor[s] + 64 * piece[s] + s];
        }
        if (cSide == DHOLA) k ^= zChabis[ZOBRIST_SIDE];
        for (var b = 0; b < 4; b++)
        {
            if ((castle & (1 << b)) != 0) k ^= zChabis[ZOBRIST_CASTLE + b];
        }
        if (yonP is >= 16 and <= 23) k ^= zChabis[ZOBRIST_EP_RANK6 + (yonP & 7)];
        else if (yonP is >= 40 and <= 47) k ^= zChabis[ZOBRIST_EP_RANK3 + (yonP & 7)];
        return (int)(k >> 32) ^ (int)k;
    }
}
