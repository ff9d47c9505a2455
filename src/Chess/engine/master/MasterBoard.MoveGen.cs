/*
 * Lists the moves of the side to move from the bitboards, and answers questions about single moves
 * without listing them all. Generate is pseudo-legal: a move that Make refuses is dropped by the
 * caller, as FindLegal and Perft do, and Unmake is called only after Make returned true. Castling
 * is the exception, as the king's path is tested for attacks while generating. IsPseudoLegal
 * repeats the rules of Generate for one move, so a change to either must be carried over to the
 * other.
 */
using System.Numerics;

namespace TarnuChess.Chess;

internal sealed partial class MasterBoard
{
    /// <summary>The most pseudo-legal moves any position has, with room to spare.</summary>
    public const int MAX_MOVES = 256;

    /// <summary>
    /// Writes the pseudo-legal moves into <paramref name="list"/> and returns how many.
    /// <paramref name="noisyOnly"/> keeps captures and queen promotions, for the capture search.
    /// </summary>
    public int Generate(Span<int> list, bool noisyOnly)
    {
        var n = 0;
        var us = SideToMove;
        var them = us ^ 1;
        var own = Colour[us];
        var enemy = Colour[them];
        var empty = ~Occupied;
        // Quiet moves drop out when only enemy squares are allowed; otherwise both empty and enemy
        // squares remain. Pawns do not use this mask, as they push and capture differently.
        var targets = noisyOnly ? enemy : ~own;
        // Piece boards lie six to a colour, so this is the index of our first one.
        var o = us * 6;

        n = GeneratePawnMoves(list, n, us, enemy, empty, noisyOnly);

        // Clearing the lowest set bit each round visits each piece once: 10100 gives square 2,
        // then 10000 gives square 4, then the loop ends.
        for (var b = Pieces[o + KNIGHT]; b != 0; b &= b - 1)
        {
            var from = BitOperations.TrailingZeroCount(b);
            n = AddAll(list, n, from, MasterAttacks.Knight[from] & targets);
        }
        for (var b = Pieces[o + BISHOP]; b != 0; b &= b - 1)
        {
            var from = BitOperations.TrailingZeroCount(b);
            n = AddAll(list, n, from, MasterAttacks.Bishop(from, Occupied) & targets);
        }
        for (var b = Pieces[o + ROOK]; b != 0; b &= b - 1)
        {
            var from = BitOperations.TrailingZeroCount(b);
            n = AddAll(list, n, from, MasterAttacks.Rook(from, Occupied) & targets);
        }
        for (var b = Pieces[o + QUEEN]; b != 0; b &= b - 1)
        {
            var from = BitOperations.TrailingZeroCount(b);
            n = AddAll(list, n, from, MasterAttacks.Queen(from, Occupied) & targets);
        }
        // Read without a loop or a test, so the side to move must have a king. Attacked target
        // squares are not filtered out here.
        var king = KingSquare(us);
        n = AddAll(list, n, king, MasterAttacks.King[king] & targets);

        // Castling captures nothing, so the capture search skips it; with no rights left the
        // attack tests are saved too.
        if (!noisyOnly && Castling != 0) n = GenerateCastling(list, n, us);
        return n;
    }

    /// <summary>
    /// Appends from position n and returns the new count, which the caller must store. Captures get
    /// no flag of their own, and IsPseudoLegal relies on that.
    /// </summary>
    private static int AddAll(Span<int> list, int n, int from, ulong targets)
    {
        for (; targets != 0; targets &= targets - 1) list[n++] = MasterMove.Make(from, BitOperations.TrailingZeroCount(targets));
        return n;
    }

    private int GeneratePawnMoves(Span<int> list, int n, int us, ulong enemy, ulong empty, bool noisyOnly)
    {
        var pawns = Pieces[us * 6 + PAWN];
        if (pawns == 0) return n;
        // These masks stop captures from wrapping round the board: a white pawn on a4 (24) shifted
        // by 7 would land on h4 (31).
        const ulong notFileA = ~MasterAttacks.FILE_A;
        const ulong notFileH = ~(MasterAttacks.FILE_A << 7);
        ulong lastRank, thirdRank;
        int forward;
        ulong pushes, leftCaptures, rightCaptures;
        if (us == WHITE)
        {
            forward = 8;
            lastRank = MasterAttacks.RANK_1 << 56;
            // A pawn that arrives here with a single push came from its starting rank, so it may
            // be pushed once more.
            thirdRank = MasterAttacks.RANK_1 << 16;
            pushes = (pawns << 8) & empty;
            leftCaptures = ((pawns & notFileA) << 7) & enemy;
            rightCaptures = ((pawns & notFileH) << 9) & enemy;
        }
        else
        {
            forward = -8;
            lastRank = MasterAttacks.RANK_1;
            thirdRank = MasterAttacks.RANK_1 << 40;
            pushes = (pawns >> 8) & empty;
            leftCaptures = ((pawns & notFileA) >> 9) & enemy;
            rightCaptures = ((pawns & notFileH) >> 7) & enemy;
        }
        // What was added to the origin square, so that it can be recovered from the target: a
        // white capture on d5 (35) with step 7 came from e4 (28). Black's steps are negative.
        var leftStep = us == WHITE ? 7 : -9;
        var rightStep = us == WHITE ? 9 : -7;

        // Captures are listed in both modes, and one that reaches the last rank brings all four
        // promotions even when only noisy moves are wanted.
        n = AddPawnMoves(list, n, leftCaptures, leftStep, lastRank);
        n = AddPawnMoves(list, n, rightCaptures, rightStep, lastRank);
        if (noisyOnly)
        {
            // A queen promotion changes the material as much as a capture.
            for (var b = pushes & lastRank; b != 0; b &= b - 1)
            {
                var to = BitOperations.TrailingZeroCount(b);
                list[n++] = MasterMove.Make(to - forward, to, MasterMove.PROMOTE_QUEEN);
            }
        }
        else
        {
            n = AddPawnMoves(list, n, pushes, forward, lastRank);
            // Starts from the single pushes, so the square jumped over is already known to be
            // empty; only the target needs testing.
            var doubles = us == WHITE ? ((pushes & thirdRank) << 8) & empty : ((pushes & thirdRank) >> 8) & empty;
            for (; doubles != 0; doubles &= doubles - 1)
            {
                var to = BitOperations.TrailingZeroCount(doubles);
                list[n++] = MasterMove.Make(to - 2 * forward, to, MasterMove.DOUBLE_PUSH);
            }
        }

        // Needs its own step because the target square is empty and the capture masks above keep
        // only occupied enemy squares. It counts as noisy, so both modes list it.
        if (EnPassant >= 0)
        {
            // Looks backwards from the target: our pawns that can capture there stand where an
            // enemy pawn on that square would attack. With white to move and d6 as target, those
            // are c5 and e5.
            for (var b = MasterAttacks.Pawn[(us ^ 1) * 64 + EnPassant] & pawns; b != 0; b &= b - 1)
                list[n++] = MasterMove.Make(BitOperations.TrailingZeroCount(b), EnPassant, MasterMove.EN_PASSANT);
        }
        return n;
    }

    /// <summary>
    /// Turns target squares into moves for pawns that all moved by the same step; a target on the
    /// last rank becomes four moves.
    /// </summary>
    private static int AddPawnMoves(Span<int> list, int n, ulong targets, int step, ulong lastRank)
    {
        for (; targets != 0; targets &= targets - 1)
        {
            var to = BitOperations.TrailingZeroCount(targets);
            var from = to - step;
            if (((1UL << to) & lastRank) == 0)
            {
                list[n++] = MasterMove.Make(from, to);
                continue;
            }
            // The queen goes in first, then the loop adds the rest. It relies on the promotion
            // flags being consecutive, with knight lowest and queen highest.
            list[n++] = MasterMove.Make(from, to, MasterMove.PROMOTE_QUEEN);
            for (var flag = MasterMove.PROMOTE_KNIGHT; flag < MasterMove.PROMOTE_QUEEN; flag++) list[n++] = MasterMove.Make(from, to, flag);
        }
        return n;
    }

    /// <summary>
    /// Adds at most two moves. King and rook are not looked up, so a castling right must be cleared
    /// as soon as either leaves its home square.
    /// </summary>
    private int GenerateCastling(Span<int> list, int n, int us)
    {
        var them = us ^ 1;
        if (us == WHITE)
        {
            // The mask 0x60 is f1 and g1, which must be empty; the king may not start on, cross or
            // reach an attacked square.
            if ((Castling & CASTLE_WK) != 0 && (Occupied & 0x60UL) == 0 && !IsAttacked(4, them) && !IsAttacked(5, them) && !IsAttacked(6, them))
                list[n++] = MasterMove.Make(4, 6, MasterMove.CASTLE);
            // The mask 0x0E is b1, c1 and d1. The b1 square must be empty for the rook to pass,
            // but it may be attacked, since the king does not cross it.
            if ((Castling & CASTLE_WQ) != 0 && (Occupied & 0x0EUL) == 0 && !IsAttacked(4, them) && !IsAttacked(3, them) && !IsAttacked(2, them))
                list[n++] = MasterMove.Make(4, 2, MasterMove.CASTLE);
        }
        else
        {
            // Black's masks are white's moved up seven ranks, 56 bits, and the squares are 56
            // higher: e1 (4) becomes e8 (60).
            if ((Castling & CASTLE_BK) != 0 && (Occupied & (0x60UL << 56)) == 0 && !IsAttacked(60, them) && !IsAttacked(61, them) && !IsAttacked(62, them))
                list[n++] = MasterMove.Make(60, 62, MasterMove.CASTLE);
            if ((Castling & CASTLE_BQ) != 0 && (Occupied & (0x0EUL << 56)) == 0 && !IsAttacked(60, them) && !IsAttacked(59, them) && !IsAttacked(58, them))
                list[n++] = MasterMove.Make(60, 58, MasterMove.CASTLE);
        }
        return n;
    }

    /// <summary>
    /// Whether <see cref="Generate"/> would list the move here: a move from the transposition
    /// table is played before any are generated, and a slot can hold another position's move.
    /// </summary>
    public bool IsPseudoLegal(int move)
    {
        if (move == MasterMove.NONE || MasterMove.Flag(move) > MasterMove.PROMOTE_QUEEN) return false;
        var from = MasterMove.From(move);
        var to = MasterMove.To(move);
        var flag = MasterMove.Flag(move);
        var us = SideToMove;
        var piece = Squares[from];
        // The stored move may come from another position, so the origin can be empty or hold an
        // enemy piece, and the target can hold one of our own.
        if (piece == NONE || ColourOf(piece) != us || (Colour[us] & (1UL << to)) != 0) return false;
        var type = TypeOf(piece);
        if (type == PAWN) return IsPawnMove(from, to, flag, us);
        if (flag == MasterMove.CASTLE) return type == KING && IsCastlingMove(move, us);
        // Captures by pieces also carry the quiet flag, so any other flag on a non-pawn cannot
        // have come from Generate.
        if (flag != MasterMove.QUIET) return false;
        var reach = type switch
        {
            KNIGHT => MasterAttacks.Knight[from],
            BISHOP => MasterAttacks.Bishop(from, Occupied),
            ROOK => MasterAttacks.Rook(from, Occupied),
            QUEEN => MasterAttacks.Queen(from, Occupied),
            _ => MasterAttacks.King[from],
        };
        return (reach & (1UL << to)) != 0;
    }

    /// <summary>
    /// Whether the pseudo-legal move checks the other king, without playing it: directly or by
    /// uncovering a line. Castling, en passant and promotions are answered true, as they may.
    /// </summary>
    public bool MayGiveCheck(int move)
    {
        if (MasterMove.Flag(move) is MasterMove.CASTLE or MasterMove.EN_PASSANT || MasterMove.IsPromotion(move)) return true;
        var from = MasterMove.From(move);
        var to = MasterMove.To(move);
        var us = SideToMove;
        var o = us * 6;
        var king = Pieces[(us ^ 1) * 6 + KING];
        // Requires an enemy king: an empty board here would give 64, beyond the attack tables.
        var kingSquare = BitOperations.TrailingZeroCount(king);
        var fromBit = 1UL << from;
        // The occupancy once the move is played. On a capture the target bit is already set, so
        // the OR leaves it as it is.
        var after = (Occupied ^ fromBit) | (1UL << to);
        // Uses the new occupancy so that a slider's old square no longer blocks its own line. A
        // king cannot give check itself, hence zero; it can still uncover a line, which is tested
        // below.
        var direct = TypeOf(Squares[from]) switch
        {
            PAWN => MasterAttacks.Pawn[us * 64 + to],
            KNIGHT => MasterAttacks.Knight[to],
            BISHOP => MasterAttacks.Bishop(to, after),
            ROOK => MasterAttacks.Rook(to, after),
            QUEEN => MasterAttacks.Queen(to, after),
            _ => 0UL,
        };
        if ((direct & king) != 0) return true;
        // A line opened by the piece leaving; a piece it takes stands on no line of ours.
        var diagonal = (Pieces[o + BISHOP] | Pieces[o + QUEEN]) & ~fromBit;
        // The moved piece is taken out because it no longer stands on its old square; its new
        // square was covered by the direct test.
        var straight = (Pieces[o + ROOK] | Pieces[o + QUEEN]) & ~fromBit;
        // Looks outwards from the enemy king: a slider it would see along a line sees the king
        // along the same line.
        return (MasterAttacks.Bishop(kingSquare, after) & diagonal) != 0 || (MasterAttacks.Rook(kingSquare, after) & straight) != 0;
    }

    private bool IsPawnMove(int from, int to, int flag, int us)
    {
        var forward = us == WHITE ? 8 : -8;
        var toBit = 1UL << to;
        var onLastRank = (to >> 3) == (us == WHITE ? 7 : 0);
        // Geometry only; what stands on the target is checked separately for each kind of move.
        var captures = (MasterAttacks.Pawn[us * 64 + from] & toBit) != 0;
        switch (flag)
        {
            case MasterMove.EN_PASSANT:
                // Without a target EnPassant is negative, and then no square can match.
                return captures && to == EnPassant;
            case MasterMove.DOUBLE_PUSH:
                // Both the square jumped over and the target must be empty, as in the generator.
                return (from >> 3) == (us == WHITE ? 1 : 6) && to == from + 2 * forward
                    && (Occupied & ((1UL << (from + forward)) | toBit)) == 0;
            case MasterMove.CASTLE:
                return false;
        }
        // A promotion flag must go with the last rank and only with it: e7e8 without one fails,
        // and so does e2e3 with one.
        if (onLastRank != flag >= MasterMove.PROMOTE_KNIGHT) return false;
        if (to == from + forward) return (Occupied & toBit) == 0;
        // A diagonal step needs an enemy piece on the target, so an en passant capture lacking its
        // flag is refused here.
        return captures && (Colour[us ^ 1] & toBit) != 0;
    }

    private bool IsCastlingMove(int move, int us)
    {
        Span<int> castles = stackalloc int[2];
        var n = GenerateCastling(castles, 0, us);
        // Compares whole moves, flag included, against what the generator gives now, so the
        // rights, empty squares and attack rules are not written twice. Two slots are enough, one
        // per wing.
        return castles[..n].Contains(move);
    }

    /// <summary>The legal move written as <paramref name="text"/> ('e2e4', 'e7e8q'; a promotion without a letter is a queen), or none.</summary>
    public int FindLegal(string text, Span<int> scratch)
    {
        if (text.Length is < 4 or > 5) return MasterMove.NONE;
        // The scratch span must have room for the whole list; MAX_MOVES is enough.
        var n = Generate(scratch, noisyOnly: false);
        for (var i = 0; i < n; i++)
        {
            var m = scratch[i];
            var name = MasterMove.Text(m);
            // Letters must match in case. The four-letter form picks the queen alone: 'e7e8'
            // matches e7e8q but not e7e8n.
            var matches = name == text || (text.Length == 4 && name.Length == 5 && name[4] == 'q' && name.StartsWith(text, StringComparison.Ordinal));
            // Make is tried only on a textual match, and a refused move needs no Unmake. A
            // successful one is taken back at once, so the position is unchanged on return.
            if (!matches || !Make(m)) continue;
            Unmake();
            return m;
        }
        return MasterMove.NONE;
    }

    /// <summary>Leaf count of the legal move tree to <paramref name="depth"/>, for checking the generator.</summary>
    public long Perft(int depth)
    {
        if (depth == 0) return 1;
        // Each level has its own list on the stack, 1 KB for 256 ints, so deeper calls cannot
        // overwrite the moves still to be tried here.
        Span<int> list = stackalloc int[MAX_MOVES];
        var n = Generate(list, noisyOnly: false);
        long count = 0;
        for (var i = 0; i < n; i++)
        {
            if (!Make(list[i])) continue;
            // At depth 1 each legal move is one leaf, which saves a call per move. A position
            // without legal moves adds nothing.
            count += depth == 1 ? 1 : Perft(depth - 1);
            Unmake();
        }
        return count;
    }
}
