using System.Numerics;

namespace TarnuChess.Chess;

/// <summary>
/// The master engine's position: one bitboard per piece (a1 = 0 .. h8 = 63), a square table,
/// a Zobrist key and the material-and-square sums the evaluation starts from, all kept up to
/// date by <see cref="Make"/> and <see cref="Unmake"/>. The keys of every position since the
/// game's start are kept too, so that a repetition is seen whether it began before the search
/// or inside it. Every buffer is made here; playing and taking back moves allocates nothing.
/// </summary>
internal sealed partial class MasterBoard
{
    public const int WHITE = 0, BLACK = 1;
    public const int PAWN = 0, KNIGHT = 1, BISHOP = 2, ROOK = 3, QUEEN = 4, KING = 5;
    public const int NONE = 12;

    public const int CASTLE_WK = 1, CASTLE_WQ = 2, CASTLE_BK = 4, CASTLE_BQ = 8;

    /// <summary>The most plies a search may stack on the game.</summary>
    public const int MAX_SEARCH_PLY = 128;

    private const int START_HISTORY = 1024;

    public readonly ulong[] Pieces = new ulong[12];
    public readonly ulong[] Colour = new ulong[2];
    public readonly int[] Squares = new int[64];
    public ulong Occupied;
    public int SideToMove;
    public int Castling;
    public int EnPassant = -1;
    public int HalfmoveClock;
    public int FullmoveNumber = 1;
    public ulong Key;

    // Material and piece-square sums by colour, middlegame and endgame, and the game phase.
    public readonly int[] MgScore = new int[2];
    public readonly int[] EgScore = new int[2];
    public int Phase;

    private readonly Undo[] undo = new Undo[MAX_SEARCH_PLY + 8];
    private int undoCount;

    // Keys of every position from the game's start; the last is the current one's.
    private ulong[] keys = new ulong[START_HISTORY];
    private int keyCount;

    private struct Undo
    {
        public int Move;
        public int Captured;
        public int Castling;
        public int EnPassant;
        public int HalfmoveClock;
        public ulong Key;
    }

    public static int ColourOf(int piece) => piece / 6;

    public static int TypeOf(int piece) => piece % 6;

    public static int PieceOf(int colour, int type) => colour * 6 + type;

    public ulong Bitboard(int colour, int type) => Pieces[colour * 6 + type];

    public int KingSquare(int colour) => BitOperations.TrailingZeroCount(Pieces[colour * 6 + KING]);

    public bool InCheck => IsAttacked(KingSquare(SideToMove), SideToMove ^ 1);

    /// <summary>
    /// Reads a FEN. False, leaving the board unusable, when it cannot be read or the position
    /// cannot arise: a side without exactly one king, pawns on the first or last rank, or the
    /// side not to move in check.
    /// </summary>
    public bool SetFen(string fen)
    {
        Array.Fill(Pieces, 0UL);
        Array.Fill(Colour, 0UL);
        Array.Fill(Squares, NONE);
        Occupied = 0;
        MgScore[0] = MgScore[1] = EgScore[0] = EgScore[1] = Phase = 0;
        undoCount = 0;
        keyCount = 0;

        var fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 2) return false;
        int rank = 7, file = 0;
        foreach (var c in fields[0])
        {
            if (c == '/')
            {
                if (file != 8 || rank == 0) return false;
                rank--;
                file = 0;
            }
            else if (c is >= '1' and <= '8')
            {
                file += c - '0';
                if (file > 8) return false;
            }
            else
            {
                var type = "pnbrqk".IndexOf(char.ToLowerInvariant(c));
                if (type < 0 || file > 7) return false;
                Put(PieceOf(char.IsUpper(c) ? WHITE : BLACK, type), rank * 8 + file);
                file++;
            }
        }
        if (rank != 0 || file != 8) return false;

        if (fields[1] is not ("w" or "b")) return false;
        SideToMove = fields[1] == "w" ? WHITE : BLACK;

        Castling = 0;
        if (fields.Length > 2 && fields[2] != "-")
        {
            foreach (var c in fields[2])
            {
                var right = "KQkq".IndexOf(c);
                if (right < 0) return false;
                Castling |= 1 << right;
            }
        }
        // A right without its king and rook at home cannot be used; drop it.
        if (Squares[4] != PieceOf(WHITE, KING)) Castling &= ~(CASTLE_WK | CASTLE_WQ);
        if (Squares[60] != PieceOf(BLACK, KING)) Castling &= ~(CASTLE_BK | CASTLE_BQ);
        if (Squares[7] != PieceOf(WHITE, ROOK)) Castling &= ~CASTLE_WK;
        if (Squares[0] != PieceOf(WHITE, ROOK)) Castling &= ~CASTLE_WQ;
        if (Squares[63] != PieceOf(BLACK, ROOK)) Castling &= ~CASTLE_BK;
        if (Squares[56] != PieceOf(BLACK, ROOK)) Castling &= ~CASTLE_BQ;

        EnPassant = -1;
        if (fields.Length > 3 && fields[3] != "-")
        {
            var ep = fields[3];
            if (ep.Length != 2 || ep[0] is < 'a' or > 'h' || ep[1] is not ('3' or '6')) return false;
            var square = (ep[1] - '1') * 8 + (ep[0] - 'a');
            if (CanTakeEnPassant(square)) EnPassant = square;
        }

        HalfmoveClock = fields.Length > 4 && int.TryParse(fields[4], out var half) && half >= 0 ? Math.Min(half, 10_000) : 0;
        FullmoveNumber = fields.Length > 5 && int.TryParse(fields[5], out var full) && full >= 1 ? Math.Min(full, 100_000) : 1;

        if (BitOperations.PopCount(Pieces[PieceOf(WHITE, KING)]) != 1 || BitOperations.PopCount(Pieces[PieceOf(BLACK, KING)]) != 1) return false;
        const ulong backRanks = 0xFF000000000000FFUL;
        if (((Pieces[PieceOf(WHITE, PAWN)] | Pieces[PieceOf(BLACK, PAWN)]) & backRanks) != 0) return false;
        if (IsAttacked(KingSquare(SideToMove ^ 1), SideToMove)) return false;

        Key = ComputeKey();
        keys[keyCount++] = Key;
        return true;
    }

    /// <summary>
    /// Sets the pieces and the side to move alone, as the evaluation tuner stores positions;
    /// castling, en passant and the history are cleared.
    /// </summary>
    public void LoadPieces(ReadOnlySpan<ulong> pieces, int sideToMove)
    {
        Array.Fill(Pieces, 0UL);
        Array.Fill(Colour, 0UL);
        Array.Fill(Squares, NONE);
        Occupied = 0;
        MgScore[0] = MgScore[1] = EgScore[0] = EgScore[1] = Phase = 0;
        for (var piece = 0; piece < 12; piece++)
        {
            for (var b = pieces[piece]; b != 0; b &= b - 1) Put(piece, BitOperations.TrailingZeroCount(b));
        }
        SideToMove = sideToMove;
        Castling = 0;
        EnPassant = -1;
        HalfmoveClock = 0;
        undoCount = 0;
        keyCount = 0;
        Key = ComputeKey();
    }

    // The en-passant square counts only when a pawn of the side to move can take there, so
    // that a position's key does not depend on a capture nobody can make.
    private bool CanTakeEnPassant(int square)
    {
        var us = SideToMove;
        var pushedPawn = us == WHITE ? square - 8 : square + 8;
        if (pushedPawn is < 0 or > 63 || Squares[pushedPawn] != PieceOf(us ^ 1, PAWN)) return false;
        return (MasterAttacks.Pawn[(us ^ 1) * 64 + square] & Pieces[PieceOf(us, PAWN)]) != 0;
    }

    public ulong ComputeKey()
    {
        ulong key = 0;
        for (var s = 0; s < 64; s++)
        {
            if (Squares[s] != NONE) key ^= Zobrist.Piece[Squares[s] * 64 + s];
        }
        key ^= Zobrist.Castling[Castling];
        if (EnPassant >= 0) key ^= Zobrist.EnPassantFile[EnPassant & 7];
        if (SideToMove == BLACK) key ^= Zobrist.Side;
        return key;
    }

    private void Put(int piece, int square)
    {
        var bit = 1UL << square;
        Pieces[piece] |= bit;
        Colour[ColourOf(piece)] |= bit;
        Occupied |= bit;
        Squares[square] = piece;
        var colour = ColourOf(piece);
        MgScore[colour] += MasterEval.Mg[piece * 64 + square];
        EgScore[colour] += MasterEval.Eg[piece * 64 + square];
        Phase += MasterEval.PhaseWeight[TypeOf(piece)];
    }

    private void Remove(int piece, int square)
    {
        var bit = ~(1UL << square);
        Pieces[piece] &= bit;
        Colour[ColourOf(piece)] &= bit;
        Occupied &= bit;
        Squares[square] = NONE;
        var colour = ColourOf(piece);
        MgScore[colour] -= MasterEval.Mg[piece * 64 + square];
        EgScore[colour] -= MasterEval.Eg[piece * 64 + square];
        Phase -= MasterEval.PhaseWeight[TypeOf(piece)];
    }

    private void Shift(int piece, int from, int to)
    {
        var bits = (1UL << from) | (1UL << to);
        Pieces[piece] ^= bits;
        Colour[ColourOf(piece)] ^= bits;
        Occupied ^= bits;
        Squares[from] = NONE;
        Squares[to] = piece;
        var colour = ColourOf(piece);
        MgScore[colour] += MasterEval.Mg[piece * 64 + to] - MasterEval.Mg[piece * 64 + from];
        EgScore[colour] += MasterEval.Eg[piece * 64 + to] - MasterEval.Eg[piece * 64 + from];
    }

    public bool IsAttacked(int square, int by)
    {
        var pieces = Pieces;
        var o = by * 6;
        if ((MasterAttacks.Pawn[(by ^ 1) * 64 + square] & pieces[o + PAWN]) != 0) return true;
        if ((MasterAttacks.Knight[square] & pieces[o + KNIGHT]) != 0) return true;
        if ((MasterAttacks.King[square] & pieces[o + KING]) != 0) return true;
        var diagonal = pieces[o + BISHOP] | pieces[o + QUEEN];
        if (diagonal != 0 && (MasterAttacks.Bishop(square, Occupied) & diagonal) != 0) return true;
        var straight = pieces[o + ROOK] | pieces[o + QUEEN];
        return straight != 0 && (MasterAttacks.Rook(square, Occupied) & straight) != 0;
    }

    /// <summary>Every piece of either colour that attacks the square through <paramref name="occupied"/>.</summary>
    public ulong AttackersOf(int square, ulong occupied)
    {
        var p = Pieces;
        return (MasterAttacks.Pawn[BLACK * 64 + square] & p[PAWN])
            | (MasterAttacks.Pawn[WHITE * 64 + square] & p[6 + PAWN])
            | (MasterAttacks.Knight[square] & (p[KNIGHT] | p[6 + KNIGHT]))
            | (MasterAttacks.King[square] & (p[KING] | p[6 + KING]))
            | (MasterAttacks.Bishop(square, occupied) & (p[BISHOP] | p[6 + BISHOP] | p[QUEEN] | p[6 + QUEEN]))
            | (MasterAttacks.Rook(square, occupied) & (p[ROOK] | p[6 + ROOK] | p[QUEEN] | p[6 + QUEEN]));
    }

    /// <summary>
    /// Plays a pseudo-legal move; false, with the board as it was, when it leaves the mover's
    /// king attacked.
    /// </summary>
    public bool Make(int move)
    {
        var from = MasterMove.From(move);
        var to = MasterMove.To(move);
        var flag = MasterMove.Flag(move);
        var piece = Squares[from];
        var us = SideToMove;
        var captured = flag == MasterMove.EN_PASSANT ? PieceOf(us ^ 1, PAWN) : Squares[to];

        ref var u = ref undo[undoCount++];
        u.Move = move;
        u.Captured = captured;
        u.Castling = Castling;
        u.EnPassant = EnPassant;
        u.HalfmoveClock = HalfmoveClock;
        u.Key = Key;

        var key = Key;
        if (EnPassant >= 0) key ^= Zobrist.EnPassantFile[EnPassant & 7];
        EnPassant = -1;

        if (captured != NONE)
        {
            var at = flag == MasterMove.EN_PASSANT ? to ^ 8 : to;
            Remove(captured, at);
            key ^= Zobrist.Piece[captured * 64 + at];
        }

        if (MasterMove.IsPromotion(move))
        {
            var promoted = PieceOf(us, MasterMove.PromotionType(move));
            Remove(piece, from);
            Put(promoted, to);
            key ^= Zobrist.Piece[piece * 64 + from] ^ Zobrist.Piece[promoted * 64 + to];
        }
        else
        {
            Shift(piece, from, to);
            key ^= Zobrist.Piece[piece * 64 + from] ^ Zobrist.Piece[piece * 64 + to];
            if (flag == MasterMove.CASTLE)
            {
                var (rookFrom, rookTo) = CastlingRook(to);
                var rook = PieceOf(us, ROOK);
                Shift(rook, rookFrom, rookTo);
                key ^= Zobrist.Piece[rook * 64 + rookFrom] ^ Zobrist.Piece[rook * 64 + rookTo];
            }
            else if (flag == MasterMove.DOUBLE_PUSH)
            {
                SideToMove ^= 1;
                var target = (from + to) / 2;
                if (CanTakeEnPassant(target)) EnPassant = target;
                SideToMove ^= 1;
                if (EnPassant >= 0) key ^= Zobrist.EnPassantFile[EnPassant & 7];
            }
        }

        key ^= Zobrist.Castling[Castling];
        Castling &= CastleKeep[from] & CastleKeep[to];
        key ^= Zobrist.Castling[Castling];

        HalfmoveClock = captured != NONE || TypeOf(piece) == PAWN ? 0 : HalfmoveClock + 1;
        SideToMove ^= 1;
        Key = key ^ Zobrist.Side;
        PushKey(Key);

        if (IsAttacked(KingSquare(us), us ^ 1))
        {
            Unmake();
            return false;
        }
        return true;
    }

    public void Unmake()
    {
        ref var u = ref undo[--undoCount];
        keyCount--;
        var move = u.Move;
        SideToMove ^= 1;
        var us = SideToMove;
        var from = MasterMove.From(move);
        var to = MasterMove.To(move);
        var flag = MasterMove.Flag(move);

        if (MasterMove.IsPromotion(move))
        {
            Remove(Squares[to], to);
            Put(PieceOf(us, PAWN), from);
        }
        else
        {
            Shift(Squares[to], to, from);
            if (flag == MasterMove.CASTLE)
            {
                var (rookFrom, rookTo) = CastlingRook(to);
                Shift(PieceOf(us, ROOK), rookTo, rookFrom);
            }
        }
        if (u.Captured != NONE) Put(u.Captured, flag == MasterMove.EN_PASSANT ? to ^ 8 : to);

        Castling = u.Castling;
        EnPassant = u.EnPassant;
        HalfmoveClock = u.HalfmoveClock;
        Key = u.Key;
    }

    /// <summary>Passes the move: for the search's null-move test.</summary>
    public void MakeNull()
    {
        ref var u = ref undo[undoCount++];
        u.Move = MasterMove.NONE;
        u.Captured = NONE;
        u.Castling = Castling;
        u.EnPassant = EnPassant;
        u.HalfmoveClock = HalfmoveClock;
        u.Key = Key;
        if (EnPassant >= 0) Key ^= Zobrist.EnPassantFile[EnPassant & 7];
        EnPassant = -1;
        HalfmoveClock++;
        SideToMove ^= 1;
        Key ^= Zobrist.Side;
        PushKey(Key);
    }

    public void UnmakeNull()
    {
        ref var u = ref undo[--undoCount];
        keyCount--;
        SideToMove ^= 1;
        EnPassant = u.EnPassant;
        HalfmoveClock = u.HalfmoveClock;
        Key = u.Key;
    }

    /// <summary>Makes a played move part of the game: it can no longer be taken back, and a long game never fills the undo stack.</summary>
    public void Commit()
    {
        undoCount = 0;
        if (SideToMove == WHITE) FullmoveNumber++;
    }

    private void PushKey(ulong key)
    {
        if (keyCount == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        keys[keyCount++] = key;
    }

    /// <summary>
    /// Whether the position, with the same side to move, has stood before since the last capture
    /// or pawn move.
    /// </summary>
    public bool IsRepetition()
    {
        var last = keyCount - 1;
        var earliest = Math.Max(0, last - HalfmoveClock);
        for (var i = last - 4; i >= earliest; i -= 2)
        {
            if (keys[i] == Key) return true;
        }
        return false;
    }

    /// <summary>Neither side can ever mate: bare kings, or one minor piece against a bare king.</summary>
    public bool IsInsufficientMaterial()
    {
        var p = Pieces;
        if ((p[PAWN] | p[6 + PAWN] | p[ROOK] | p[6 + ROOK] | p[QUEEN] | p[6 + QUEEN]) != 0) return false;
        return BitOperations.PopCount(p[KNIGHT] | p[6 + KNIGHT] | p[BISHOP] | p[6 + BISHOP]) <= 1;
    }

    /// <summary>Whether the side has a piece other than pawns and king (where a null move is safe).</summary>
    public bool HasPieces(int colour) =>
        (Colour[colour] & ~(Pieces[colour * 6 + PAWN] | Pieces[colour * 6 + KING])) != 0;

    private static (int From, int To) CastlingRook(int kingTo) => kingTo switch
    {
        6 => (7, 5),
        2 => (0, 3),
        62 => (63, 61),
        _ => (56, 59),
    };

    // Castling rights kept after a move from or to each square.
    private static readonly int[] CastleKeep = BuildCastleKeep();

    private static int[] BuildCastleKeep()
    {
        var keep = new int[64];
        Array.Fill(keep, 15);
        keep[4] &= ~(CASTLE_WK | CASTLE_WQ);
        keep[7] &= ~CASTLE_WK;
        keep[0] &= ~CASTLE_WQ;
        keep[60] &= ~(CASTLE_BK | CASTLE_BQ);
        keep[63] &= ~CASTLE_BK;
        keep[56] &= ~CASTLE_BQ;
        return keep;
    }

    /// <summary>The square's name, 'e4'.</summary>
    public static string SquareName(int square) => $"{(char)('a' + (square & 7))}{(char)('1' + (square >> 3))}";

    private static class Zobrist
    {
        public static readonly ulong[] Piece = new ulong[12 * 64];
        public static readonly ulong[] Castling = new ulong[16];
        public static readonly ulong[] EnPassantFile = new ulong[8];
        public static readonly ulong Side;

        static Zobrist()
        {
            var state = 0x2545F4914F6CDD1DUL;
            for (var p = 0; p < 12; p++)
            {
                for (var s = 0; s < 64; s++) Piece[p * 64 + s] = Next(ref state);
            }
            for (var i = 0; i < 16; i++) Castling[i] = Next(ref state);
            for (var i = 0; i < 8; i++) EnPassantFile[i] = Next(ref state);
            Side = Next(ref state);
        }

        private static ulong Next(ref ulong state)
        {
            // splitmix64
            var z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
