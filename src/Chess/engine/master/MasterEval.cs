using System.Numerics;

namespace TarnuChess.Chess;

/// <summary>
/// The master engine's evaluation: every term has a middlegame and an endgame weight, blended
/// by how much material is left (the phase). Material and piece-square values are kept up to
/// date by the board; pawn structure, passed pawns, mobility, king safety and rook files are
/// counted here. Scores are centipawns for the side to move.
/// </summary>
internal static class MasterEval
{
    /// <summary>Phase contributed by each piece type; 24 with every piece on the board.</summary>
    public static readonly int[] PhaseWeight = [0, 1, 1, 2, 4, 0];

    public const int MAX_PHASE = 24;

    /// <summary>Middlegame values by type, for ordering captures and pruning.</summary>
    public static readonly int[] Value = [90, 320, 340, 500, 980, 20000];

    internal static readonly int[] MgValue = [82, 337, 365, 477, 1025, 0];
    internal static readonly int[] EgValue = [94, 281, 297, 512, 936, 0];

    /// <summary>Material plus square value at piece * 64 + square (piece: colour * 6 + type).</summary>
    public static readonly int[] Mg = new int[12 * 64];
    public static readonly int[] Eg = new int[12 * 64];

    // Weights as (middlegame, endgame) pairs unless they say otherwise.
    private const int MG = 0, EG = 1;
    internal static readonly int[] Tempo = [12];
    internal static readonly int[] BishopPair = [30, 50];
    internal static readonly int[] Doubled = [10, 20];
    internal static readonly int[] Isolated = [10, 15];
    internal static readonly int[] Connected = [6, 6];
    internal static readonly int[] RookOpen = [25, 10];
    internal static readonly int[] RookHalfOpen = [12, 5];

    // A king's pawn shield: a pawn advanced, a pawn missing, a file with no pawn at all.
    internal static readonly int[] Shield = [10, 25, 15];

    // Per square of distance from a passed pawn's stop square, for the enemy king and the own.
    internal static readonly int[] PasserKingDistance = [3, 1];

    // By the pawn's rank counted from its own side (0 .. 7).
    internal static readonly int[] PassedMg = [0, 5, 10, 15, 30, 50, 80, 0];
    internal static readonly int[] PassedEg = [0, 10, 15, 25, 45, 80, 130, 0];

    // Mobility: per reachable square beyond a usual count, by type.
    internal static readonly int[] MobilityMg = [0, 4, 5, 2, 1, 0];
    internal static readonly int[] MobilityEg = [0, 4, 5, 4, 2, 0];
    internal static readonly int[] MobilityUsual = [0, 4, 6, 7, 13, 0];

    // King danger: weight per square attacked near the king by type, scaled by how many pieces attack.
    internal static readonly int[] KingAttackWeight = [0, 20, 20, 40, 80, 0];
    internal static readonly int[] AttackerScale = [0, 0, 50, 75, 88, 94, 97, 99];

    private static readonly ulong[] FileMask = new ulong[8];
    private static readonly ulong[] AdjacentFiles = new ulong[8];

    // Squares in front of a pawn on its own and the neighbouring files, at colour * 64 + square.
    private static readonly ulong[] PassedSpan = new ulong[2 * 64];
    private static readonly ulong[] FrontSpan = new ulong[2 * 64];

    static MasterEval()
    {
        Rebuild();
        for (var f = 0; f < 8; f++)
        {
            FileMask[f] = MasterAttacks.FILE_A << f;
        }
        for (var f = 0; f < 8; f++)
        {
            AdjacentFiles[f] = (f > 0 ? FileMask[f - 1] : 0) | (f < 7 ? FileMask[f + 1] : 0);
        }
        for (var s = 0; s < 64; s++)
        {
            int f = s & 7, r = s >> 3;
            ulong whiteAhead = 0, blackAhead = 0;
            for (var rr = r + 1; rr < 8; rr++) whiteAhead |= MasterAttacks.RANK_1 << (8 * rr);
            for (var rr = r - 1; rr >= 0; rr--) blackAhead |= MasterAttacks.RANK_1 << (8 * rr);
            var files = FileMask[f] | AdjacentFiles[f];
            PassedSpan[s] = whiteAhead & files;
            PassedSpan[64 + s] = blackAhead & files;
            FrontSpan[s] = whiteAhead & FileMask[f];
            FrontSpan[64 + s] = blackAhead & FileMask[f];
        }
    }

    /// <summary>Every weight the tuner may change, by name, with the number of its own values.</summary>
    internal static IReadOnlyList<(string Name, int[] Values)> Tunable =>
    [
        (nameof(MgValue), MgValue), (nameof(EgValue), EgValue),
        (nameof(PawnMg), PawnMg), (nameof(PawnEg), PawnEg), (nameof(KnightMg), KnightMg), (nameof(KnightEg), KnightEg),
        (nameof(BishopMg), BishopMg), (nameof(BishopEg), BishopEg), (nameof(RookMg), RookMg), (nameof(RookEg), RookEg),
        (nameof(QueenMg), QueenMg), (nameof(QueenEg), QueenEg), (nameof(KingMg), KingMg), (nameof(KingEg), KingEg),
        (nameof(PassedMg), PassedMg), (nameof(PassedEg), PassedEg), (nameof(MobilityMg), MobilityMg), (nameof(MobilityEg), MobilityEg),
        (nameof(KingAttackWeight), KingAttackWeight), (nameof(Tempo), Tempo), (nameof(BishopPair), BishopPair),
        (nameof(Doubled), Doubled), (nameof(Isolated), Isolated), (nameof(Connected), Connected), (nameof(RookOpen), RookOpen),
        (nameof(RookHalfOpen), RookHalfOpen), (nameof(Shield), Shield), (nameof(PasserKingDistance), PasserKingDistance),
    ];

    /// <summary>Recomputes the material-and-square tables the board sums from the weights.</summary>
    internal static void Rebuild()
    {
        int[][] mgTables = [PawnMg, KnightMg, BishopMg, RookMg, QueenMg, KingMg];
        int[][] egTables = [PawnEg, KnightEg, BishopEg, RookEg, QueenEg, KingEg];
        for (var type = 0; type < 6; type++)
        {
            for (var s = 0; s < 64; s++)
            {
                // The tables are drawn from white's side, rank 8 first.
                Mg[type * 64 + s] = MgValue[type] + mgTables[type][s ^ 56];
                Eg[type * 64 + s] = EgValue[type] + egTables[type][s ^ 56];
                Mg[(6 + type) * 64 + s] = MgValue[type] + mgTables[type][s];
                Eg[(6 + type) * 64 + s] = EgValue[type] + egTables[type][s];
            }
        }
    }

    public static int Evaluate(MasterBoard b)
    {
        int mg = b.MgScore[0] - b.MgScore[1];
        int eg = b.EgScore[0] - b.EgScore[1];

        var whitePawns = b.Bitboard(MasterBoard.WHITE, MasterBoard.PAWN);
        var blackPawns = b.Bitboard(MasterBoard.BLACK, MasterBoard.PAWN);
        const ulong notFileA = ~MasterAttacks.FILE_A;
        const ulong notFileH = ~(MasterAttacks.FILE_A << 7);
        var whitePawnAttacks = ((whitePawns & notFileA) << 7) | ((whitePawns & notFileH) << 9);
        var blackPawnAttacks = ((blackPawns & notFileA) >> 9) | ((blackPawns & notFileH) >> 7);

        Side(b, MasterBoard.WHITE, whitePawns, blackPawns, blackPawnAttacks, ref mg, ref eg, 1);
        Side(b, MasterBoard.BLACK, blackPawns, whitePawns, whitePawnAttacks, ref mg, ref eg, -1);

        var phase = Math.Min(b.Phase, MAX_PHASE);
        var score = (mg * phase + eg * (MAX_PHASE - phase)) / MAX_PHASE;
        score = ScaleDrawish(b, score);
        return (b.SideToMove == MasterBoard.WHITE ? score : -score) + Tempo[0];
    }

    // Adds one side's structure, mobility and king-attack terms with the given sign.
    private static void Side(MasterBoard b, int us, ulong ownPawns, ulong enemyPawns, ulong enemyPawnAttacks, ref int mg, ref int eg, int sign)
    {
        var them = us ^ 1;
        int m = 0, e = 0;
        var occupied = b.Occupied;
        var ownKing = b.KingSquare(us);
        var enemyKing = b.KingSquare(them);

        for (var p = ownPawns; p != 0; p &= p - 1)
        {
            var s = BitOperations.TrailingZeroCount(p);
            var f = s & 7;
            var relativeRank = us == MasterBoard.WHITE ? s >> 3 : 7 - (s >> 3);
            if ((FrontSpan[us * 64 + s] & ownPawns) != 0)
            {
                m -= Doubled[MG];
                e -= Doubled[EG];
            }
            if ((AdjacentFiles[f] & ownPawns) == 0)
            {
                m -= Isolated[MG];
                e -= Isolated[EG];
            }
            else if ((MasterAttacks.Pawn[them * 64 + s] & ownPawns) != 0 || (MasterAttacks.King[s] & AdjacentFiles[f] & (MasterAttacks.RANK_1 << (s & 56)) & ownPawns) != 0)
            {
                m += Connected[MG];
                e += Connected[EG];
            }
            if ((PassedSpan[us * 64 + s] & enemyPawns) == 0 && (FrontSpan[us * 64 + s] & ownPawns) == 0)
            {
                m += PassedMg[relativeRank];
                e += PassedEg[relativeRank];
                if (relativeRank >= 3)
                {
                    var stop = us == MasterBoard.WHITE ? s + 8 : s - 8;
                    var weight = relativeRank - 2;
                    e += (PasserKingDistance[0] * Distance(enemyKing, stop) - PasserKingDistance[1] * Distance(ownKing, stop)) * weight;
                }
            }
        }

        var o = us * 6;
        if (BitOperations.PopCount(b.Pieces[o + MasterBoard.BISHOP]) >= 2)
        {
            m += BishopPair[MG];
            e += BishopPair[EG];
        }

        var safe = ~(b.Colour[us] | enemyPawnAttacks);
        var kingZone = MasterAttacks.King[enemyKing] | (1UL << enemyKing);
        int attackers = 0, attackWeight = 0;
        for (var type = MasterBoard.KNIGHT; type <= MasterBoard.QUEEN; type++)
        {
            for (var bb = b.Pieces[o + type]; bb != 0; bb &= bb - 1)
            {
                var s = BitOperations.TrailingZeroCount(bb);
                var attacks = type switch
                {
                    MasterBoard.KNIGHT => MasterAttacks.Knight[s],
                    MasterBoard.BISHOP => MasterAttacks.Bishop(s, occupied),
                    MasterBoard.ROOK => MasterAttacks.Rook(s, occupied),
                    _ => MasterAttacks.Queen(s, occupied),
                };
                var reach = BitOperations.PopCount(attacks & safe) - MobilityUsual[type];
                m += MobilityMg[type] * reach;
                e += MobilityEg[type] * reach;
                var near = attacks & kingZone;
                if (near != 0)
                {
                    attackers++;
                    attackWeight += KingAttackWeight[type] * BitOperations.PopCount(near);
                }
                if (type == MasterBoard.ROOK)
                {
                    var file = FileMask[s & 7];
                    if ((file & ownPawns) == 0)
                    {
                        var open = (file & enemyPawns) == 0;
                        m += open ? RookOpen[MG] : RookHalfOpen[MG];
                        e += open ? RookOpen[EG] : RookHalfOpen[EG];
                    }
                }
            }
        }
        // A lone attacker does little; the danger grows with their number.
        if (b.Pieces[o + MasterBoard.QUEEN] != 0) m += attackWeight * AttackerScale[Math.Min(attackers, 7)] / 100;

        m -= PawnShieldPenalty(us, ownKing, ownPawns, enemyPawns);

        mg += sign * m;
        eg += sign * e;
    }

    // Missing or advanced pawns in front of a king that has left the centre files.
    private static int PawnShieldPenalty(int us, int king, ulong ownPawns, ulong enemyPawns)
    {
        var kingFile = king & 7;
        var relativeRank = us == MasterBoard.WHITE ? king >> 3 : 7 - (king >> 3);
        if (relativeRank > 1 || kingFile is 3 or 4) return 0;
        var penalty = 0;
        for (var f = Math.Max(0, kingFile - 1); f <= Math.Min(7, kingFile + 1); f++)
        {
            var shield = FileMask[f] & FrontSpan[us * 64 + (king & 56 | f)] & ownPawns;
            if (shield == 0)
            {
                penalty += Shield[1];
                if ((FileMask[f] & enemyPawns) == 0) penalty += Shield[2];
                continue;
            }
            var nearest = us == MasterBoard.WHITE ? BitOperations.TrailingZeroCount(shield) : 63 - BitOperations.LeadingZeroCount(shield);
            if (Distance(nearest, king & 56 | f) > 1) penalty += Shield[0];
        }
        return penalty;
    }

    // With no pawns, a small material lead seldom wins: pull the score towards a draw.
    private static int ScaleDrawish(MasterBoard b, int score)
    {
        var strong = score > 0 ? MasterBoard.WHITE : MasterBoard.BLACK;
        if (b.Bitboard(strong, MasterBoard.PAWN) != 0) return score;
        var lead = PieceMaterial(b, strong) - PieceMaterial(b, strong ^ 1);
        if (PieceMaterial(b, strong) <= Value[MasterBoard.BISHOP]) return score / 16;
        return lead < Value[MasterBoard.ROOK] ? score / 4 : score;
    }

    private static int PieceMaterial(MasterBoard b, int colour)
    {
        var total = 0;
        for (var type = MasterBoard.KNIGHT; type <= MasterBoard.QUEEN; type++) total += Value[type] * BitOperations.PopCount(b.Bitboard(colour, type));
        return total;
    }

    public static int Distance(int a, int b) => Math.Max(Math.Abs((a & 7) - (b & 7)), Math.Abs((a >> 3) - (b >> 3)));

    // Square tables from white's side, rank 8 first, a-file first.
    internal static readonly int[] PawnMg =
    [
          0,   0,   0,   0,   0,   0,   0,   0,
         50,  50,  50,  50,  50,  50,  50,  50,
         10,  15,  20,  30,  30,  20,  15,  10,
          0,   5,  10,  25,  25,  10,   5,   0,
         -5,   0,   5,  20,  20,   5,   0,  -5,
         -5,  -5,   0,   5,   5, -10,  -5,  -5,
         -5,   0,   0, -15, -15,  10,  10,  -5,
          0,   0,   0,   0,   0,   0,   0,   0,
    ];

    internal static readonly int[] PawnEg =
    [
          0,   0,   0,   0,   0,   0,   0,   0,
         40,  40,  35,  30,  30,  35,  40,  40,
         25,  25,  20,  15,  15,  20,  25,  25,
         12,  12,   8,   5,   5,   8,  12,  12,
          5,   5,   0,   0,   0,   0,   5,   5,
          0,   0,   0,   0,   0,   0,   0,   0,
          0,   0,   0,   5,   5,   0,   0,   0,
          0,   0,   0,   0,   0,   0,   0,   0,
    ];

    internal static readonly int[] KnightMg =
    [
        -60, -30, -20, -15, -15, -20, -30, -60,
        -30, -15,   5,  10,  10,   5, -15, -30,
        -15,   5,  15,  25,  25,  15,   5, -15,
        -10,  10,  20,  30,  30,  20,  10, -10,
        -10,   5,  15,  20,  20,  15,   5, -10,
        -20,   0,  10,  10,  10,  10,   0, -20,
        -30, -15,  -5,   5,   5,  -5, -15, -30,
        -50, -25, -20, -15, -15, -20, -25, -50,
    ];

    internal static readonly int[] KnightEg =
    [
        -40, -25, -15, -10, -10, -15, -25, -40,
        -25, -10,   0,   5,   5,   0, -10, -25,
        -15,   0,  10,  15,  15,  10,   0, -15,
        -10,   5,  15,  20,  20,  15,   5, -10,
        -10,   5,  15,  20,  20,  15,   5, -10,
        -15,   0,  10,  15,  15,  10,   0, -15,
        -25, -10,   0,   5,   5,   0, -10, -25,
        -40, -25, -15, -10, -10, -15, -25, -40,
    ];

    internal static readonly int[] BishopMg =
    [
        -20, -10, -10, -10, -10, -10, -10, -20,
        -10,   0,   0,   0,   0,   0,   0, -10,
        -10,   0,   5,  10,  10,   5,   0, -10,
        -10,   5,   5,  10,  10,   5,   5, -10,
        -10,   0,  10,  10,  10,  10,   0, -10,
        -10,  10,  10,  10,  10,  10,  10, -10,
        -10,  10,   0,   5,   5,   0,  10, -10,
        -20, -10, -15, -10, -10, -15, -10, -20,
    ];

    internal static readonly int[] BishopEg =
    [
        -15, -10,  -5,  -5,  -5,  -5, -10, -15,
        -10,  -5,   0,   0,   0,   0,  -5, -10,
         -5,   0,   5,   5,   5,   5,   0,  -5,
         -5,   0,   5,  10,  10,   5,   0,  -5,
         -5,   0,   5,  10,  10,   5,   0,  -5,
         -5,   0,   5,   5,   5,   5,   0,  -5,
        -10,  -5,   0,   0,   0,   0,  -5, -10,
        -15, -10,  -5,  -5,  -5,  -5, -10, -15,
    ];

    internal static readonly int[] RookMg =
    [
          5,  10,  10,  15,  15,  10,  10,   5,
         20,  25,  25,  25,  25,  25,  25,  20,
          0,   5,   5,   5,   5,   5,   5,   0,
         -5,   0,   0,   0,   0,   0,   0,  -5,
         -5,   0,   0,   0,   0,   0,   0,  -5,
         -5,   0,   0,   0,   0,   0,   0,  -5,
        -10,  -5,   0,   0,   0,   0,  -5, -10,
         -5,   0,   5,  10,  10,   5,   0,  -5,
    ];

    internal static readonly int[] RookEg =
    [
         10,  10,  10,  10,  10,  10,  10,  10,
         15,  15,  15,  15,  15,  15,  15,  15,
          5,   5,   5,   5,   5,   5,   5,   5,
          0,   0,   0,   0,   0,   0,   0,   0,
          0,   0,   0,   0,   0,   0,   0,   0,
          0,   0,   0,   0,   0,   0,   0,   0,
         -5,  -5,  -5,  -5,  -5,  -5,  -5,  -5,
         -5,  -5,   0,   0,   0,   0,  -5,  -5,
    ];

    internal static readonly int[] QueenMg =
    [
        -20, -10, -10,  -5,  -5, -10, -10, -20,
        -10, -10,   0,   0,   0,   0, -10, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
         -5,   0,   5,   5,   5,   5,   0,  -5,
         -5,   0,   5,   5,   5,   5,   0,  -5,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   0,   5,   5,   5,   0,   0, -10,
        -20, -10, -10,   0,  -5, -10, -10, -20,
    ];

    internal static readonly int[] QueenEg =
    [
        -20, -10, -10,  -5,  -5, -10, -10, -20,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -10,   5,  10,  15,  15,  10,   5, -10,
         -5,   5,  15,  20,  20,  15,   5,  -5,
         -5,   5,  15,  20,  20,  15,   5,  -5,
        -10,   5,  10,  15,  15,  10,   5, -10,
        -10,   0,   5,   5,   5,   5,   0, -10,
        -20, -10, -10,  -5,  -5, -10, -10, -20,
    ];

    internal static readonly int[] KingMg =
    [
        -60, -70, -70, -80, -80, -70, -70, -60,
        -50, -60, -60, -70, -70, -60, -60, -50,
        -40, -50, -50, -60, -60, -50, -50, -40,
        -30, -40, -40, -50, -50, -40, -40, -30,
        -20, -30, -30, -40, -40, -30, -30, -20,
        -10, -20, -20, -25, -25, -20, -20, -10,
         15,  15, -10, -20, -20, -10,  15,  15,
         20,  35,  10, -15,   0, -10,  35,  20,
    ];

    internal static readonly int[] KingEg =
    [
        -50, -35, -25, -20, -20, -25, -35, -50,
        -30, -15,  -5,   0,   0,  -5, -15, -30,
        -25,  -5,  15,  20,  20,  15,  -5, -25,
        -20,   0,  20,  30,  30,  20,   0, -20,
        -20,   0,  20,  30,  30,  20,   0, -20,
        -25,  -5,  10,  20,  20,  10,  -5, -25,
        -30, -15,   0,   5,   5,   0, -15, -30,
        -50, -35, -25, -20, -20, -25, -35, -50,
    ];
}
