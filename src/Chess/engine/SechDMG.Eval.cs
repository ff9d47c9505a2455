/*
 * Scores a position in centipawns from material, piece placement, pawn structure and king shelter.
 * EvaluateBoard works in two passes: the first sums material and records the rearmost pawns in
 * pawnRank, the second scores the occupied squares against those totals. The pawn helpers read the
 * ranks through the Ranks span, while the king helpers read pawnRank and pieceMat from the fields,
 * so the first pass has to finish before any of them runs. White's squares index the tables
 * directly and black's go through flip.
 */
using System.Runtime.InteropServices;

namespace TarnuChess.Chess;

public sealed partial class SechDMG
{
    /// <summary>
    /// Weights on gutiDaam's scale, where a pawn is 100. The first three are subtracted from a
    /// pawn's score, P_P_B is multiplied by the pawn's distance from its own back row, and the last
    /// three are added for a rook.
    /// </summary>
    internal const int D_P_P = 10;
    internal const int I_P_P = 20;
    internal const int B_P_P = 8;
    internal const int P_P_B = 20;
    internal const int R_S_O_F_B = 10;
    internal const int R_O_F_B = 15;
    internal const int R_O_S_B = 20;

    // Above this much opposing piece material the king hides behind its pawns; at or below
    // it the king walks to the centre.
    private const int KING_SAFETY_MATERIAL = 1200;
    // Opposing piece material at the start: the king-safety term is scaled by the share left.
    private const int FULL_PIECE_MATERIAL = 3100;
    private const int OPEN_FILE_NEAR_KING = 10;

    /// <summary>
    /// Indexed by piece code, pawn first. A king's entry is 0, so it can be summed with the pieces
    /// without shifting the material thresholds.
    /// </summary>
    internal static readonly int[] gutiDaam = [100, 300, 300, 500, 900, 0, 0];

    // Tables below are drawn as the board is seen by white: rank 8 on top, a8 = entry 0.
    internal static readonly int[] pawnPcSq =
    [
          0,   0,   0,   0,   0,   0,   0,   0,
          5,  10,  15,  20,  20,  15,  10,   5,
          4,   8,  12,  16,  16,  12,   8,   4,
          3,   6,   9,  12,  12,   9,   6,   3,
          2,   4,   6,   8,   8,   6,   4,   2,
          1,   2,   3, -10, -10,   3,   2,   1,
          0,   0,   0, -40, -40,   0,   0,   0,
          0,   0,   0,   0,   0,   0,   0,   0,
    ];

    /// <summary>
    /// The -30 entries are b1 and g1, so a knight gains at least 20 by leaving home.
    /// </summary>
    internal static readonly int[] knightPcSq =
    [
        -10, -10, -10, -10, -10, -10, -10, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10, -30, -10, -10, -10, -10, -30, -10,
    ];

    internal static readonly int[] bishopPcSq =
    [
        -10, -10, -10, -10, -10, -10, -10, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10, -10, -20, -10, -10, -20, -10, -10,
    ];

    /// <summary>
    /// Applies while the opponent has more than KING_SAFETY_MATERIAL in pieces. The castled squares
    /// g1 and c1 score 40, and a king beyond its first two rows scores -40.
    /// </summary>
    internal static readonly int[] kingPcSq =
    [
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -40, -40, -40, -40, -40, -40, -40, -40,
        -20, -20, -20, -20, -20, -20, -20, -20,
          0,  20,  40, -20,   0, -20,  40,  20,
    ];

    internal static readonly int[] kingEndgamePcSq =
    [
          0,  10,  20,  30,  30,  20,  10,   0,
         10,  20,  30,  40,  40,  30,  20,  10,
         20,  30,  40,  50,  50,  40,  30,  20,
         30,  40,  50,  60,  60,  50,  40,  30,
         30,  40,  50,  60,  60,  50,  40,  30,
         20,  30,  40,  50,  50,  40,  30,  20,
         10,  20,  30,  40,  40,  30,  20,  10,
          0,  10,  20,  30,  30,  20,  10,   0,
    ];

    // The square seen from black's side: rank 1 and rank 8 swap.
    internal static readonly int[] flip = BuildFlip();

    private static int[] BuildFlip()
    {
        // The row becomes 7 - row and the file stays: e2 (52) gives (7 - 6) * 8 + 4 = 12, which is
        // e7.
        var f = new int[T_CHAUKANS];
        for (var s = 0; s < T_CHAUKANS; s++) f[s] = (7 - s / 8) * 8 + s % 8;
        return f;
    }

    // pawnRank[side, file + 1]: the row of the side's rearmost pawn on that file; 0 (white) or
    // 7 (black) when there is none. Columns 0 and 9 are the empty files beside a and h.
    internal readonly int[,] pawnRank = new int[2, 10];
    /// <summary>
    /// Piece totals leave pawns out, because the king terms test and scale by the opponent's pieces
    /// alone.
    /// </summary>
    internal readonly int[] pieceMat = new int[2];
    internal readonly int[] pawnMat = new int[2];

    // White's entries of pawnRank come first (files 0..9), black's next (10..19).
    private const int BLACK_RANKS = 10;

    /// <summary>
    /// A view, not a copy: rectangular arrays are stored row by row, so entry [side, f] is index
    /// side * 10 + f, and values written here are what the king helpers read from pawnRank.
    /// </summary>
    private Span<int> Ranks => MemoryMarshal.CreateSpan(ref pawnRank[0, 0], 2 * BLACK_RANKS);

    /// <summary>The position's score for the side to move.</summary>
    internal int EvaluateBoard()
    {
        var ranks = Ranks;
        // A pawn cannot stand on its promotion row (white) or behind its start (black), so... 0
        // and 7 are free to mean "none". They also let an empty file pass the passed-pawn
        // comparisons without a special case.
        ranks[..BLACK_RANKS].Fill(0);
        ranks[BLACK_RANKS..].Fill(7);
        var pc = pColor;
        var pi = piece;
        int whitePieces = 0, blackPieces = 0, whitePawns = 0, blackPawns = 0;

        // The occupied squares, kept for the second pass.
        Span<byte> occupied = stackalloc byte[T_CHAUKANS];
        var count = 0;
        for (var s = 0; s < T_CHAUKANS; s++)
        {
            var p = pi[s];
            if (p == SUNYA) continue;
            occupied[count++] = (byte)s;
            var f = (s & 7) + 1;
            var row = s >> 3;
            if (pc[s] == DHOLA)
            {
                if (p != SANYA) whitePieces += gutiDaam[p];
                else
                {
                    whitePawns += gutiDaam[SANYA];
                    // Row 7 is white's back row, so white's rearmost pawn has the highest row and
                    // black's the lowest. White pawns on e2 and e4 (rows 6 and 4) leave 6.
                    if (ranks[f] < row) ranks[f] = row;
                }
            }
            else if (p != SANYA) blackPieces += gutiDaam[p];
            else
            {
                blackPawns += gutiDaam[SANYA];
                if (ranks[BLACK_RANKS + f] > row) ranks[BLACK_RANKS + f] = row;
            }
        }
        // Stored before the second pass because EvalWhiteKing and EvalBlackKing scale by these
        // fields.
        pieceMat[DHOLA] = whitePieces;
        pieceMat[KOLA] = blackPieces;
        pawnMat[DHOLA] = whitePawns;
        pawnMat[KOLA] = blackPawns;

        var white = whitePieces + whitePawns;
        var black = blackPieces + blackPawns;

        for (var i = 0; i < count; i++)
        {
            int s = occupied[i];
            var p = pi[s];
            if (pc[s] == DHOLA)
            {
                // A queen matches no case: it counts for its material only.
                switch (p)
                {
                    case SANYA: white += WhitePawn(ranks, s); break;
                    case HAST: white += knightPcSq[s]; break;
                    case BAJIR: white += bishopPcSq[s]; break;
                    case NOKA:
                        var f = (s & 7) + 1;
                        // With no white pawn on the file, the rook gets 15 if black has none there
                        // either, otherwise 10. Standing on row 1 adds 20 whatever the file holds.
                        if (ranks[f] == 0) white += ranks[BLACK_RANKS + f] == 7 ? R_O_F_B : R_S_O_F_B;
                        if (s >> 3 == 1) white += R_O_S_B;
                        break;
                    case SENSA:
                        // Two black rooks (1000) select the endgame table; a queen and a rook
                        // (1400) still call for shelter.
                        white += blackPieces <= KING_SAFETY_MATERIAL ? kingEndgamePcSq[s] : EvalWhiteKing(s);
                        break;
                }
            }
            else
            {
                switch (p)
                {
                    case SANYA: black += BlackPawn(ranks, s); break;
                    case HAST: black += knightPcSq[flip[s]]; break;
                    case BAJIR: black += bishopPcSq[flip[s]]; break;
                    case NOKA:
                        var f = (s & 7) + 1;
                        if (ranks[BLACK_RANKS + f] == 7) black += ranks[f] == 0 ? R_O_F_B : R_S_O_F_B;
                        if (s >> 3 == 6) black += R_O_S_B;
                        break;
                    case SENSA:
                        black += whitePieces <= KING_SAFETY_MATERIAL ? kingEndgamePcSq[flip[s]] : EvalBlackKing(s);
                        break;
                }
            }
        }
        // Both sums are positive for their owner, so only the sign depends on who is to move.
        return cSide == DHOLA ? white - black : black - white;
    }

    /// <summary>
    /// Scores one pawn against pawnRank as it stands, so the ranks must already describe the
    /// current board.
    /// </summary>
    internal int EvalWhitePawn(int s) => WhitePawn(Ranks, s);

    internal int EvalBlackPawn(int s) => BlackPawn(Ranks, s);

    /// <summary>
    /// A lone white pawn on e4 (row 4) with no black pawn on d, e or f scores 8 from the table, -20
    /// for empty neighbour files and +60 for a clear path: 48.
    /// </summary>
    private static int WhitePawn(Span<int> ranks, int s)
    {
        var f = (s & 7) + 1;
        var r = s >> 3;
        var v = pawnPcSq[s];
        // A higher row is further back, so the front pawn of a pair pays and the rearmost does
        // not.
        if (ranks[f] > r) v -= D_P_P;
        // For an a or h pawn the missing neighbour is the always empty border column. The second
        // test needs both neighbours' rearmost pawns to be ahead; an empty file's 0 counts as
        // ahead too.
        if (ranks[f - 1] == 0 && ranks[f + 1] == 0) v -= I_P_P;
        else if (ranks[f - 1] < r && ranks[f + 1] < r) v -= B_P_P;
        // If black's rearmost pawn on each of the three files is level or behind, nothing can
        // block or capture this pawn on its way. The bonus grows from 20 on row 6 to 120 on row 1.
        if (ranks[BLACK_RANKS + f - 1] >= r && ranks[BLACK_RANKS + f] >= r && ranks[BLACK_RANKS + f + 1] >= r) v += (7 - r) * P_P_B;
        return v;
    }

    /// <summary>
    /// WhitePawn with the directions reversed: a lower row is further back, 7 marks an empty file,
    /// and the clear-path bonus runs from 20 on row 1 to 120 on row 6.
    /// </summary>
    private static int BlackPawn(Span<int> ranks, int s)
    {
        var f = (s & 7) + 1;
        var r = s >> 3;
        var v = pawnPcSq[flip[s]];
        if (ranks[BLACK_RANKS + f] < r) v -= D_P_P;
        if (ranks[BLACK_RANKS + f - 1] == 7 && ranks[BLACK_RANKS + f + 1] == 7) v -= I_P_P;
        else if (ranks[BLACK_RANKS + f - 1] > r && ranks[BLACK_RANKS + f + 1] > r) v -= B_P_P;
        if (ranks[f - 1] <= r && ranks[f] <= r && ranks[f + 1] <= r) v += r * P_P_B;
        return v;
    }

    internal int EvalWhiteKing(int s)
    {
        var v = kingPcSq[s];
        var c = s & 7;
        // On the a to c or f to h files the three wing pawns form the shelter. The one nearest the
        // centre counts half, truncated toward zero: -25 becomes -12.
        if (c < 3) v += EvalWhiteKingPawn(1) + EvalWhiteKingPawn(2) + EvalWhiteKingPawn(3) / 2;
        else if (c > 4) v += EvalWhiteKingPawn(8) + EvalWhiteKingPawn(7) + EvalWhiteKingPawn(6) / 2;
        else v -= OpenFilesBeside(c);
        // A king on g1 worth 40 keeps all of it against 3100 of black pieces, but only 20 against
        // 1550. Multiplying first keeps the integer division from dropping the fraction.
        return v * pieceMat[KOLA] / FULL_PIECE_MATERIAL;
    }

    internal int EvalBlackKing(int s)
    {
        var v = kingPcSq[flip[s]];
        var c = s & 7;
        if (c < 3) v += EvalBlackKingPawn(1) + EvalBlackKingPawn(2) + EvalBlackKingPawn(3) / 2;
        else if (c > 4) v += EvalBlackKingPawn(8) + EvalBlackKingPawn(7) + EvalBlackKingPawn(6) / 2;
        else v -= OpenFilesBeside(c);
        return v * pieceMat[DHOLA] / FULL_PIECE_MATERIAL;
    }

    // A king left in the centre pays for every file around it that no pawn closes.
    private int OpenFilesBeside(int c)
    {
        var penalty = 0;
        // c counts files from 0 and pawnRank's columns from 1, so c to c + 2 covers the file to
        // the left, the king's own and the one to the right.
        for (var f = c; f <= c + 2; f++)
        {
            if (pawnRank[DHOLA, f] == 0 && pawnRank[KOLA, f] == 7) penalty += OPEN_FILE_NEAR_KING;
        }
        return penalty;
    }

    /// <summary>
    /// An unmoved pawn (row 6) costs nothing, one step costs 10, further 20, and none at all 25.
    /// </summary>
    internal int EvalWhiteKingPawn(int f)
    {
        var v = pawnRank[DHOLA, f] switch
        {
            0 => -25,
            5 => -10,
            6 => 0,
            _ => -20,
        };
        // A missing black pawn opens the file to attack and costs 15; one that has come to row 5
        // or 4 costs 10 or 5. With both pawns gone the file totals -40.
        v -= pawnRank[KOLA, f] switch
        {
            7 => 15,
            5 => 10,
            4 => 5,
            _ => 0,
        };
        return v;
    }

    /// <summary>
    /// The same scale seen from black: its unmoved pawn is on row 1, and white's pawns press from
    /// rows 2 and 3.
    /// </summary>
    internal int EvalBlackKingPawn(int f)
    {
        var v = pawnRank[KOLA, f] switch
        {
            1 => 0,
            2 => -10,
            7 => -25,
            _ => -20,
        };
        v -= pawnRank[DHOLA, f] switch
        {
            0 => 15,
            2 => 10,
            3 => 5,
            _ => 0,
        };
        return v;
    }
}
