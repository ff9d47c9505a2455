/*
 * Fills moveList with the current ply's pseudo-legal moves, each with an ordering score. A ply's
 * moves start at moveIndexList[ply] and end before moveIndexList[ply + 1], so the plies' lists lie
 * end to end in one array. Both generators empty that slice, scan the board and pass each move to
 * AddPlyMove, which stores it and advances the end, or hands a pawn reaching the last row to
 * AddPlyPromotionMove. Generating again for a ply replaces its list and can overwrite the entries
 * of deeper plies.
 */
namespace TarnuChess.Chess;

public sealed partial class SechDMG
{
    /// <summary>
    /// The base lifts captures over history values, which have to stay below it for that order to
    /// hold. The weight of 10 exceeds any difference between attackers' piece codes, so the victim
    /// decides first.
    /// </summary>
    private const int CAPTURE_SCORE = 1_000_000;
    private const int VICTIM_WEIGHT = 10;

    // The kinds of move the generator hands to AddPlyMove, as SechChal's bits.
    private const int QUIET = 0;
    private const int PIECE_CAPTURE = SechChal.CAPTURE;
    private const int PAWN_PUSH = SechChal.PAWN_MOVE;
    private const int PAWN_CAPTURE = SechChal.PAWN_MOVE | SechChal.CAPTURE;
    private const int PAWN_DOUBLE_PUSH = SechChal.PAWN_MOVE | SechChal.PAWN_DOUBLE;
    private const int EN_PASSANT_CAPTURE = SechChal.PAWN_MOVE | SechChal.CAPTURE | SechChal.EN_PASSANT;
    private const int CASTLING = SechChal.CASTLE;

    /// <summary>
    /// Appends the side to move's pseudo-legal moves for this ply. Castling is offered on the
    /// rights alone; <see cref="Make"/> tests the squares and the attacks.
    /// </summary>
    internal void GeneratePlyMoves()
    {
        // Start and end are made equal, which empties this ply's slice; each added move then
        // pushes the end on.
        moveIndexList[ply + 1] = moveIndexList[ply];
        int side = cSide, other = xSide;
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            if (pColor[s] != side) continue;
            var p = piece[s];
            if (p == SANYA)
            {
                var col = s & 7;
                if (side == DHOLA)
                {
                    // White moves toward lower square numbers. The column tests stop a capture
                    // from wrapping round the board edge: from a4 (32), s - 9 would be 23, which
                    // is h6.
                    if (col != 0 && pColor[s - 9] == KOLA) AddPlyMove(s, s - 9, PAWN_CAPTURE);
                    if (col != 7 && pColor[s - 7] == KOLA) AddPlyMove(s, s - 7, PAWN_CAPTURE);
                    if (pColor[s - 8] == SUNYA)
                    {
                        AddPlyMove(s, s - 8, PAWN_PUSH);
                        // Nested in the single-step test so that a pawn cannot jump over a piece.
                        // From e2 (52) the target is 36, e4.
                        if (s >= 48 && pColor[s - 16] == SUNYA) AddPlyMove(s, s - 16, PAWN_DOUBLE_PUSH);
                    }
                }
                else
                {
                    if (col != 0 && pColor[s + 7] == DHOLA) AddPlyMove(s, s + 7, PAWN_CAPTURE);
                    if (col != 7 && pColor[s + 9] == DHOLA) AddPlyMove(s, s + 9, PAWN_CAPTURE);
                    if (pColor[s + 8] == SUNYA)
                    {
                        AddPlyMove(s, s + 8, PAWN_PUSH);
                        if (s <= 15 && pColor[s + 16] == SUNYA) AddPlyMove(s, s + 16, PAWN_DOUBLE_PUSH);
                    }
                }
                continue;
            }

            var steps = offset[p];
            var slides = khasriSakto[p];
            // Stepping happens on the bordered mailbox board, where leaving the edge reads as a
            // negative value; plain square numbers would wrap into the next row.
            var box = mailbox64[s];
            for (int d = 0, dn = offsets[p]; d < dn; d++)
            {
                var step = steps[d];
                var cell = box;
                while (true)
                {
                    cell += step;
                    var t = mailbox[cell];
                    if (t < 0) break;
                    var c = pColor[t];
                    if (c != SUNYA)
                    {
                        // Either colour ends the ray, but only an opposing piece yields a move.
                        if (c == other) AddPlyMove(s, t, PIECE_CAPTURE);
                        break;
                    }
                    AddPlyMove(s, t, QUIET);
                    if (!slides) break;
                }
            }
        }

        if (side == KOLA)
        {
            // Bits 4 and 8 are black's rights toward g8 and c8, bits 1 and 2 white's toward g1 and
            // c1.
            if ((castle & 4) != 0) AddPlyMove(E8, G8, CASTLING);
            if ((castle & 8) != 0) AddPlyMove(E8, C8, CASTLING);
        }
        else
        {
            if ((castle & 1) != 0) AddPlyMove(E1, G1, CASTLING);
            if ((castle & 2) != 0) AddPlyMove(E1, C1, CASTLING);
        }
        AddEnPassant();
    }

    /// <summary>Captures, en passant and promoting steps only: the capture search's moves.</summary>
    internal void GeneratePlyCaptureMoves()
    {
        moveIndexList[ply + 1] = moveIndexList[ply];
        int side = cSide, other = xSide;
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            if (pColor[s] != side) continue;
            var p = piece[s];
            if (p == SANYA)
            {
                var col = s & 7;
                if (side == DHOLA)
                {
                    if (col != 0 && pColor[s - 9] == KOLA) AddPlyMove(s, s - 9, PAWN_CAPTURE);
                    if (col != 7 && pColor[s - 7] == KOLA) AddPlyMove(s, s - 7, PAWN_CAPTURE);
                    // Only a pawn on row 1 can promote by stepping, so this push becomes four
                    // promotions in AddPlyMove.
                    if (s <= 15 && pColor[s - 8] == SUNYA) AddPlyMove(s, s - 8, PAWN_PUSH);
                }
                else
                {
                    if (col != 0 && pColor[s + 7] == DHOLA) AddPlyMove(s, s + 7, PAWN_CAPTURE);
                    if (col != 7 && pColor[s + 9] == DHOLA) AddPlyMove(s, s + 9, PAWN_CAPTURE);
                    if (s >= 48 && pColor[s + 8] == SUNYA) AddPlyMove(s, s + 8, PAWN_PUSH);
                }
                continue;
            }

            var steps = offset[p];
            var slides = khasriSakto[p];
            var box = mailbox64[s];
            for (int d = 0, dn = offsets[p]; d < dn; d++)
            {
                var step = steps[d];
                var cell = box;
                while (true)
                {
                    cell += step;
                    var t = mailbox[cell];
                    if (t < 0) break;
                    var c = pColor[t];
                    if (c != SUNYA)
                    {
                        if (c == other) AddPlyMove(s, t, PIECE_CAPTURE);
                        break;
                    }
                    // An empty square adds no move here, but a sliding piece must still look past
                    // it for something to capture.
                    if (!slides) break;
                }
            }
        }
        AddEnPassant();
    }

    /// <summary>
    /// Looks backward from the target square yonP (-1 for none) to the pawns that could capture
    /// onto it. With black to move and e3 (44) as the target, those stand on d4 (35) and f4 (37).
    /// The column tests prevent wrapping: for a3 (40), ep - 9 would be h5.
    /// </summary>
    private void AddEnPassant()
    {
        var ep = yonP;
        if (ep == -1) return;
        var col = ep & 7;
        if (cSide == KOLA)
        {
            if (col != 0 && Holds(ep - 9, KOLA, SANYA)) AddPlyMove(ep - 9, ep, EN_PASSANT_CAPTURE);
            if (col != 7 && Holds(ep - 7, KOLA, SANYA)) AddPlyMove(ep - 7, ep, EN_PASSANT_CAPTURE);
        }
        else
        {
            if (col != 0 && Holds(ep + 7, DHOLA, SANYA)) AddPlyMove(ep + 7, ep, EN_PASSANT_CAPTURE);
            if (col != 7 && Holds(ep + 9, DHOLA, SANYA)) AddPlyMove(ep + 9, ep, EN_PASSANT_CAPTURE);
        }
    }

    /// <summary>
    /// Appends one move with its ordering score: captures by most valuable victim, then least
    /// valuable attacker, above every quiet move, which is ordered by its history value.
    /// </summary>
    internal void AddPlyMove(int mFrom, int mTo, int bits)
    {
        // The pawn bit is needed because other pieces reach the last row without promoting.
        if ((bits & SechChal.PAWN_MOVE) != 0 && (cSide == DHOLA ? mTo <= H8 : mTo >= A1))
        {
            AddPlyPromotionMove(mFrom, mTo, bits);
            return;
        }
        var i = moveIndexList[ply + 1];
        // The index runs across all plies, so MAX_MOV limits the moves of the whole current line,
        // not of one position.
        if (i >= MAX_MOV) throw new InvalidOperationException("The move list is full.");
        // Taken by reference so that the struct in the array is written in place. Both fields are
        // set because slots are reused.
        ref var k = ref moveList[i];
        k.move = new SechChal(mFrom, mTo, 0, bits);
        // The target square's occupant decides, not the bits, so en passant is ordered by history.
        // A pawn taking a queen gets 1000040, a queen taking a pawn 999996.
        k.s = pColor[mTo] == SUNYA
            ? heuristicHistory[mFrom, mTo]
            : CAPTURE_SCORE + VICTIM_WEIGHT * piece[mTo] - piece[mFrom];
        moveIndexList[ply + 1] = i + 1;
    }

    /// <summary>Appends the four promotions, knight first, queen last and best ordered.</summary>
    internal void AddPlyPromotionMove(int mFrom, int mTo, int bits)
    {
        var i = moveIndexList[ply + 1];
        // Room for all four is checked before the first is written, so a full list throws without
        // a partial set.
        if (i + 4 > MAX_MOV) throw new InvalidOperationException("The move list is full.");
        for (var p = HAST; p <= CHAMYA; p++)
        {
            ref var k = ref moveList[i++];
            k.move = new SechChal(mFrom, mTo, p, bits | SechChal.PROMOTION);
            // Knight gets 1000010 and queen 1000040, whether or not the step also captures; the
            // incoming bits keep the capture flag.
            k.s = CAPTURE_SCORE + VICTIM_WEIGHT * p;
        }
        moveIndexList[ply + 1] = i;
    }
}
