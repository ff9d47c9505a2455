using System.Numerics;

namespace TarnuChess.Chess;

/// <summary>
/// The master engine's evaluation: every term has a middlegame and an endgame weight, blended
/// by how much material is left (the phase). Material and piece-square values are kept up to
/// date by the board; the pawn structure is counted once per placement of the pawns (see
/// <see cref="MasterPawnTable"/>), and mobility over safe squares, king danger, threats,
/// outposts, rook files and the passed pawns' way forward are counted here from both sides'
/// attack maps. Scores are centipawns for the side to move.
/// </summary>
internal static class MasterEval
{
    /// <summary>Phase contributed by each piece type; 24 with every piece on the board.</summary>
    public static readonly int[] PhaseWeight = [0, 1, 1, 2, 4, 0];

    public const int MAX_PHASE = 24;

    /// <summary>Middlegame values by type, for ordering captures and pruning.</summary>
    public static readonly int[] Value = [90, 320, 340, 500, 980, 20000];

    internal static readonly int[] MgValue = [82, 349, 369, 469, 1037, 0];
    internal static readonly int[] EgValue = [90, 281, 309, 500, 948, 0];

    /// <summary>Material plus square value at piece * 64 + square (piece: colour * 6 + type).</summary>
    public static readonly int[] Mg = new int[12 * 64];
    public static readonly int[] Eg = new int[12 * 64];

    /// <summary>Changes whenever the weights do, so that cached pawn terms are counted again.</summary>
    internal static int WeightsVersion { get; private set; }

    // Weights as (middlegame, endgame) pairs unless they say otherwise.
    private const int MG = 0, EG = 1;
    internal static readonly int[] Tempo = [8];
    internal static readonly int[] BishopPair = [42, 62];
    internal static readonly int[] Doubled = [18, 8];
    internal static readonly int[] Isolated = [6, 15];
    internal static readonly int[] Backward = [4, 14];
    internal static readonly int[] RookOpen = [29, 2];
    internal static readonly int[] RookHalfOpen = [24, -3];

    // A pawn defended by a pawn or standing beside one, by its rank counted from its own side (0 .. 7).
    internal static readonly int[] ConnectedMg = [0, 4, 10, 5, 8, 16, 41, 0];
    internal static readonly int[] ConnectedEg = [0, -6, -8, -1, 20, 12, 23, 0];

    // A king's pawn shield: a pawn advanced, a pawn missing, a file with no pawn at all.
    internal static readonly int[] Shield = [2, 13, 3];

    // A passed pawn by its rank, and then by how far it has come: the kings' distances from its
    // stop square (the enemy's, the own, per square), a way to the last rank that no enemy
    // piece stands on or watches, a stop square the enemy does not watch.
    internal static readonly int[] PassedMg = [0, 1, 0, 4, 13, 33, 71, 0];
    internal static readonly int[] PassedEg = [0, 6, 10, 14, 40, 62, 111, 0];
    internal static readonly int[] PasserScale = [0, 0, 0, 1, 2, 3, 5, 0];
    internal static readonly int[] PasserKingDistance = [9, 6];
    internal static readonly int[] PasserFreePath = [8, 20];
    internal static readonly int[] PasserSafeStop = [-2, 13];

    // A pawn the enemy king cannot catch when the enemy has no pieces left.
    internal static readonly int[] Unstoppable = [-8, 338];

    // Mobility by the number of safe squares a piece reaches.
    internal static readonly int[] KnightMobilityMg = [-27, -16, 0, 4, 14, 20, 17, 29, 16];
    internal static readonly int[] KnightMobilityEg = [-33, -16, -2, 8, 0, 14, 19, 18, 8];
    internal static readonly int[] BishopMobilityMg = [-26, -20, -8, 4, 11, 13, 18, 26, 25, 20, 22, 32, 50, 28];
    internal static readonly int[] BishopMobilityEg = [-48, -16, -2, 8, 12, 23, 25, 38, 42, 33, 36, 26, 52, 30];
    internal static readonly int[] RookMobilityMg = [-37, -14, -6, -2, -3, 0, 7, 10, 13, 11, 21, 27, 33, 35, 21];
    internal static readonly int[] RookMobilityEg = [-52, -36, -18, -8, 20, 27, 30, 28, 42, 47, 48, 56, 60, 59, 46];
    internal static readonly int[] QueenMobilityMg =
        [-20, -14, 3, 0, 4, -5, 18, 8, 7, 13, 14, 12, 13, 26, 11, 20, 8, 9, 30, 34, 34, 35, 11, 11, 36, 28, 12, 20];
    internal static readonly int[] QueenMobilityEg =
        [-35, -22, -29, -22, 8, -10, 19, 24, 16, 11, 34, 37, 35, 29, 43, 45, 46, 47, 49, 46, 50, 27, 28, 28, 53, 33, 30, 30];

    // A knight or bishop on a square no enemy pawn can ever attack, defended by a pawn, by type.
    internal static readonly int[] OutpostMg = [0, 42, 11, 0, 0, 0];
    internal static readonly int[] OutpostEg = [0, 18, 10, 0, 0, 0];

    // Per own pawn on the bishop's square colour.
    internal static readonly int[] BadBishop = [6, 0];

    // A knight or bishop with a pawn straight in front of it, out of the way of enemy rooks.
    internal static readonly int[] MinorBehindPawn = [6, 6];

    // Per square between a king and the nearest own pawn, in the endgame.
    internal static readonly int[] KingPawnDistance = [18];

    // King danger, in units: per square near the king each attacker type reaches, scaled by the
    // number of attackers (percent); per square near the king attacked and defended by nothing
    // but the king; for a check a piece type can give from a square the defender does not watch.
    internal static readonly int[] KingAttackWeight = [0, 19, 18, 21, 26, 0];
    internal static readonly int[] AttackerScale = [0, 0, 50, 75, 88, 94, 97, 99];
    internal static readonly int[] WeakKingSquare = [20];
    internal static readonly int[] SafeCheck = [0, 42, 32, 42, 37, 0];

    // Danger units become a middlegame score by their square over this, an endgame one linearly.
    private const int DANGER_DIVISOR = 256;
    private const int DANGER_ENDGAME_DIVISOR = 8;
    private const int MAX_DANGER_SCORE = 800;

    // Threats against enemy pieces, by the victim's type: from a pawn, from a knight or bishop
    // (the victim defended by a pawn or not defended well), from a rook (the victim not defended
    // well); and per piece attacked and not defended at all.
    internal static readonly int[] ThreatByPawn = [43, 36];
    internal static readonly int[] ThreatByMinorMg = [3, 32, 30, 28, 52, 0];
    internal static readonly int[] ThreatByMinorEg = [15, 12, 37, 43, 48, 0];
    internal static readonly int[] ThreatByRookMg = [-2, 8, 32, 4, 40, 0];
    internal static readonly int[] ThreatByRookEg = [24, 30, 30, -2, 16, 0];
    internal static readonly int[] Hanging = [18, 3];

    // Attack maps are kept at colour * ATTACK_KINDS + type, with every type together last.
    private const int ATTACK_KINDS = 7;
    private const int ALL = 6;

    private const ulong LIGHT_SQUARES = 0x55AA55AA55AA55AAUL;
    private const ulong NOT_FILE_A = ~MasterAttacks.FILE_A;
    private const ulong NOT_FILE_H = ~(MasterAttacks.FILE_A << 7);

    private static readonly ulong[] FileMask = new ulong[8];
    private static readonly ulong[] AdjacentFiles = new ulong[8];

    // Squares in front of a pawn on its own and the neighbouring files, at colour * 64 + square;
    // and the ranks at and behind a square, from its colour's side.
    private static readonly ulong[] PassedSpan = new ulong[2 * 64];
    private static readonly ulong[] FrontSpan = new ulong[2 * 64];
    private static readonly ulong[] NotAhead = new ulong[2 * 64];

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
            NotAhead[s] = ~whiteAhead;
            NotAhead[64 + s] = ~blackAhead;
        }
    }

    /// <summary>Every weight the tuner may change, by name.</summary>
    internal static IReadOnlyList<(string Name, int[] Values)> Tunable =>
    [
        (nameof(MgValue), MgValue), (nameof(EgValue), EgValue),
        (nameof(PawnMg), PawnMg), (nameof(PawnEg), PawnEg), (nameof(KnightMg), KnightMg), (nameof(KnightEg), KnightEg),
        (nameof(BishopMg), BishopMg), (nameof(BishopEg), BishopEg), (nameof(RookMg), RookMg), (nameof(RookEg), RookEg),
        (nameof(QueenMg), QueenMg), (nameof(QueenEg), QueenEg), (nameof(KingMg), KingMg), (nameof(KingEg), KingEg),
        (nameof(PassedMg), PassedMg), (nameof(PassedEg), PassedEg), (nameof(PasserScale), PasserScale),
        (nameof(PasserKingDistance), PasserKingDistance), (nameof(PasserFreePath), PasserFreePath),
        (nameof(PasserSafeStop), PasserSafeStop), (nameof(Unstoppable), Unstoppable),
        (nameof(KnightMobilityMg), KnightMobilityMg), (nameof(KnightMobilityEg), KnightMobilityEg),
        (nameof(BishopMobilityMg), BishopMobilityMg), (nameof(BishopMobilityEg), BishopMobilityEg),
        (nameof(RookMobilityMg), RookMobilityMg), (nameof(RookMobilityEg), RookMobilityEg),
        (nameof(QueenMobilityMg), QueenMobilityMg), (nameof(QueenMobilityEg), QueenMobilityEg),
        (nameof(OutpostMg), OutpostMg), (nameof(OutpostEg), OutpostEg), (nameof(BadBishop), BadBishop),
        (nameof(MinorBehindPawn), MinorBehindPawn), (nameof(KingPawnDistance), KingPawnDistance),
        (nameof(KingAttackWeight), KingAttackWeight), (nameof(WeakKingSquare), WeakKingSquare), (nameof(SafeCheck), SafeCheck),
        (nameof(ThreatByPawn), ThreatByPawn), (nameof(ThreatByMinorMg), ThreatByMinorMg), (nameof(ThreatByMinorEg), ThreatByMinorEg),
        (nameof(ThreatByRookMg), ThreatByRookMg), (nameof(ThreatByRookEg), ThreatByRookEg), (nameof(Hanging), Hanging),
        (nameof(Tempo), Tempo), (nameof(BishopPair), BishopPair), (nameof(Doubled), Doubled), (nameof(Isolated), Isolated),
        (nameof(Backward), Backward), (nameof(ConnectedMg), ConnectedMg), (nameof(ConnectedEg), ConnectedEg),
        (nameof(RookOpen), RookOpen), (nameof(RookHalfOpen), RookHalfOpen), (nameof(Shield), Shield),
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
        WeightsVersion++;
    }

    public static int Evaluate(MasterBoard b, MasterPawnTable pawnTable)
    {
        var whitePawns = b.Bitboard(MasterBoard.WHITE, MasterBoard.PAWN);
        var blackPawns = b.Bitboard(MasterBoard.BLACK, MasterBoard.PAWN);
        ref readonly var pawns = ref pawnTable.Probe(whitePawns, blackPawns);

        int mg = b.MgScore[0] - b.MgScore[1] + pawns.Mg;
        int eg = b.EgScore[0] - b.EgScore[1] + pawns.Eg;

        Span<ulong> attacked = stackalloc ulong[2 * ATTACK_KINDS];
        for (var colour = 0; colour < 2; colour++)
        {
            var pawnAttacks = PawnAttacks(colour, b.Bitboard(colour, MasterBoard.PAWN));
            var king = MasterAttacks.King[b.KingSquare(colour)];
            attacked[colour * ATTACK_KINDS + MasterBoard.PAWN] = pawnAttacks;
            attacked[colour * ATTACK_KINDS + MasterBoard.KING] = king;
            attacked[colour * ATTACK_KINDS + ALL] = pawnAttacks | king;
        }

        Span<int> kingAttack = stackalloc int[4];
        Pieces(b, MasterBoard.WHITE, pawns.SpanBlack, attacked, kingAttack, ref mg, ref eg, 1);
        Pieces(b, MasterBoard.BLACK, pawns.SpanWhite, attacked, kingAttack[2..], ref mg, ref eg, -1);

        for (var us = 0; us < 2; us++)
        {
            var sign = us == MasterBoard.WHITE ? 1 : -1;
            int m = 0, e = 0;
            KingDanger(b, us, attacked, kingAttack[(us * 2)..], ref m, ref e);
            Threats(b, us, attacked, ref m, ref e);
            Passers(b, us, us == MasterBoard.WHITE ? pawns.PassedWhite : pawns.PassedBlack, attacked, ref m, ref e);
            m -= PawnShieldPenalty(us, b.KingSquare(us), b.Bitboard(us, MasterBoard.PAWN), b.Bitboard(us ^ 1, MasterBoard.PAWN));
            mg += sign * m;
            eg += sign * e;
        }

        var phase = Math.Min(b.Phase, MAX_PHASE);
        var score = (mg * phase + eg * (MAX_PHASE - phase)) / MAX_PHASE;
        score = ScaleDrawish(b, score);
        return (b.SideToMove == MasterBoard.WHITE ? score : -score) + Tempo[0];
    }

    private static ulong PawnAttacks(int colour, ulong pawns) => colour == MasterBoard.WHITE
        ? ((pawns & NOT_FILE_A) << 7) | ((pawns & NOT_FILE_H) << 9)
        : ((pawns & NOT_FILE_A) >> 9) | ((pawns & NOT_FILE_H) >> 7);

    /// <summary>
    /// Counts the pawn structure of both sides into <paramref name="entry"/>: white's score less
    /// black's, the passed pawns and the pawns' attack spans. The pawn table's filler, and the
    /// uncached reference its entries are checked against.
    /// </summary>
    internal static void CountPawns(ulong white, ulong black, ref MasterPawnTable.Entry entry)
    {
        int mg = 0, eg = 0;
        for (var us = 0; us < 2; us++)
        {
            var own = us == MasterBoard.WHITE ? white : black;
            var enemy = us == MasterBoard.WHITE ? black : white;
            var enemyAttacks = PawnAttacks(us ^ 1, enemy);
            int m = 0, e = 0;
            ulong passed = 0, span = 0;
            for (var p = own; p != 0; p &= p - 1)
            {
                var s = BitOperations.TrailingZeroCount(p);
                var f = s & 7;
                var relativeRank = us == MasterBoard.WHITE ? s >> 3 : 7 - (s >> 3);
                var stop = us == MasterBoard.WHITE ? s + 8 : s - 8;
                span |= PassedSpan[us * 64 + s] & AdjacentFiles[f];
                if ((FrontSpan[us * 64 + s] & own) != 0)
                {
                    m -= Doubled[MG];
                    e -= Doubled[EG];
                }
                var supported = MasterAttacks.Pawn[(us ^ 1) * 64 + s] & own;
                var beside = AdjacentFiles[f] & (MasterAttacks.RANK_1 << (s & 56)) & own;
                if ((supported | beside) != 0)
                {
                    m += ConnectedMg[relativeRank];
                    e += ConnectedEg[relativeRank];
                }
                else if ((AdjacentFiles[f] & own) == 0)
                {
                    m -= Isolated[MG];
                    e -= Isolated[EG];
                }
                else if ((AdjacentFiles[f] & NotAhead[us * 64 + s] & own) == 0 && (enemyAttacks & (1UL << stop)) != 0)
                {
                    // Every neighbour has gone ahead and the next step is covered: it stays behind.
                    m -= Backward[MG];
                    e -= Backward[EG];
                }
                if ((PassedSpan[us * 64 + s] & enemy) == 0 && (FrontSpan[us * 64 + s] & own) == 0)
                {
                    passed |= 1UL << s;
                    m += PassedMg[relativeRank];
                    e += PassedEg[relativeRank];
                }
            }
            var sign = us == MasterBoard.WHITE ? 1 : -1;
            mg += sign * m;
            eg += sign * e;
            if (us == MasterBoard.WHITE)
            {
                entry.PassedWhite = passed;
                entry.SpanWhite = span;
            }
            else
            {
                entry.PassedBlack = passed;
                entry.SpanBlack = span;
            }
        }
        entry.Mg = mg;
        entry.Eg = eg;
    }

    // One side's pieces: mobility over safe squares, outposts, bad bishops, rook files and the
    // bishop pair, with the side's attack maps filled in and its attack on the enemy king
    // counted (the number of attackers, their weight).
    private static void Pieces(MasterBoard b, int us, ulong enemySpan, Span<ulong> attacked, Span<int> kingAttack, ref int mg, ref int eg, int sign)
    {
        var them = us ^ 1;
        int m = 0, e = 0;
        var occupied = b.Occupied;
        var ownPawns = b.Bitboard(us, MasterBoard.PAWN);
        var enemyPawns = b.Bitboard(them, MasterBoard.PAWN);
        var enemyKing = b.KingSquare(them);
        var o = us * 6;
        var a = us * ATTACK_KINDS;

        // Squares worth reaching: not the own king's, not an own pawn's that is stuck or not yet
        // out, not one an enemy pawn covers.
        const ulong lowRanksWhite = 0xFFFF00UL;
        const ulong lowRanksBlack = 0xFFFF0000000000UL;
        var stuck = us == MasterBoard.WHITE
            ? ownPawns & ((occupied >> 8) | lowRanksWhite)
            : ownPawns & ((occupied << 8) | lowRanksBlack);
        var area = ~(stuck | b.Bitboard(us, MasterBoard.KING) | attacked[them * ATTACK_KINDS + MasterBoard.PAWN]);
        var kingZone = MasterAttacks.King[enemyKing] | (1UL << enemyKing);
        var pawnGuarded = attacked[a + MasterBoard.PAWN];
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
                attacked[a + type] |= attacks;
                attacked[a + ALL] |= attacks;
                var reach = BitOperations.PopCount(attacks & area);
                switch (type)
                {
                    case MasterBoard.KNIGHT:
                        m += KnightMobilityMg[reach];
                        e += KnightMobilityEg[reach];
                        break;
                    case MasterBoard.BISHOP:
                        m += BishopMobilityMg[reach];
                        e += BishopMobilityEg[reach];
                        var sameColour = ((1UL << s) & LIGHT_SQUARES) != 0 ? LIGHT_SQUARES : ~LIGHT_SQUARES;
                        var blocking = BitOperations.PopCount(ownPawns & sameColour);
                        m -= BadBishop[MG] * blocking;
                        e -= BadBishop[EG] * blocking;
                        break;
                    case MasterBoard.ROOK:
                        m += RookMobilityMg[reach];
                        e += RookMobilityEg[reach];
                        var file = FileMask[s & 7];
                        if ((file & ownPawns) == 0)
                        {
                            var open = (file & enemyPawns) == 0;
                            m += open ? RookOpen[MG] : RookHalfOpen[MG];
                            e += open ? RookOpen[EG] : RookHalfOpen[EG];
                        }
                        break;
                    default:
                        m += QueenMobilityMg[reach];
                        e += QueenMobilityEg[reach];
                        break;
                }
                if (type <= MasterBoard.BISHOP)
                {
                    var relativeRank = us == MasterBoard.WHITE ? s >> 3 : 7 - (s >> 3);
                    var bit = 1UL << s;
                    var front = us == MasterBoard.WHITE ? bit << 8 : bit >> 8;
                    if ((front & (ownPawns | enemyPawns)) != 0)
                    {
                        m += MinorBehindPawn[MG];
                        e += MinorBehindPawn[EG];
                    }
                    if (relativeRank is >= 3 and <= 5 && (pawnGuarded & bit) != 0 && (enemySpan & bit) == 0)
                    {
                        m += OutpostMg[type];
                        e += OutpostEg[type];
                    }
                }
                var near = attacks & kingZone;
                if (near != 0)
                {
                    attackers++;
                    attackWeight += KingAttackWeight[type] * BitOperations.PopCount(near);
                }
            }
        }
        kingAttack[0] = attackers;
        kingAttack[1] = attackWeight;

        if (BitOperations.PopCount(b.Pieces[o + MasterBoard.BISHOP]) >= 2)
        {
            m += BishopPair[MG];
            e += BishopPair[EG];
        }

        if (ownPawns != 0)
        {
            var ownKing = b.KingSquare(us);
            var nearest = 7;
            for (var p = ownPawns; p != 0 && nearest > 1; p &= p - 1) nearest = Math.Min(nearest, Distance(ownKing, BitOperations.TrailingZeroCount(p)));
            e -= KingPawnDistance[0] * nearest;
        }

        mg += sign * m;
        eg += sign * e;
    }

    // The danger our pieces put the enemy king in: attackers near it, squares near it nobody but
    // the king defends, and checks from squares the defender does not watch.
    private static void KingDanger(MasterBoard b, int us, ReadOnlySpan<ulong> attacked, ReadOnlySpan<int> kingAttack, ref int m, ref int e)
    {
        var them = us ^ 1;
        var a = us * ATTACK_KINDS;
        var d = them * ATTACK_KINDS;
        var king = b.KingSquare(them);
        var zone = MasterAttacks.King[king] | (1UL << king);
        var units = kingAttack[1] * AttackerScale[Math.Min(kingAttack[0], AttackerScale.Length - 1)] / 100;

        var defended = attacked[d + MasterBoard.PAWN] | attacked[d + MasterBoard.KNIGHT] | attacked[d + MasterBoard.BISHOP]
            | attacked[d + MasterBoard.ROOK] | attacked[d + MasterBoard.QUEEN];
        units += WeakKingSquare[0] * BitOperations.PopCount(zone & attacked[a + ALL] & ~defended);

        var safe = ~b.Colour[us] & ~attacked[d + ALL];
        var diagonal = MasterAttacks.Bishop(king, b.Occupied);
        var straight = MasterAttacks.Rook(king, b.Occupied);
        if ((MasterAttacks.Knight[king] & attacked[a + MasterBoard.KNIGHT] & safe) != 0) units += SafeCheck[MasterBoard.KNIGHT];
        if ((diagonal & attacked[a + MasterBoard.BISHOP] & safe) != 0) units += SafeCheck[MasterBoard.BISHOP];
        if ((straight & attacked[a + MasterBoard.ROOK] & safe) != 0) units += SafeCheck[MasterBoard.ROOK];
        if (((diagonal | straight) & attacked[a + MasterBoard.QUEEN] & safe) != 0) units += SafeCheck[MasterBoard.QUEEN];

        // Without a queen an attack seldom mates.
        if (b.Bitboard(us, MasterBoard.QUEEN) == 0) units /= 2;
        if (units <= 0) return;
        m += Math.Min(units * units / DANGER_DIVISOR, MAX_DANGER_SCORE);
        e += units / DANGER_ENDGAME_DIVISOR;
    }

    // Enemy pieces our pawns, minor pieces and rooks attack, and those left with no defence.
    private static void Threats(MasterBoard b, int us, ReadOnlySpan<ulong> attacked, ref int m, ref int e)
    {
        var them = us ^ 1;
        var a = us * ATTACK_KINDS;
        var d = them * ATTACK_KINDS;
        var enemy = b.Colour[them] & ~b.Bitboard(them, MasterBoard.KING);
        var enemyPieces = enemy & ~b.Bitboard(them, MasterBoard.PAWN);

        var byPawn = BitOperations.PopCount(enemyPieces & attacked[a + MasterBoard.PAWN]);
        m += ThreatByPawn[MG] * byPawn;
        e += ThreatByPawn[EG] * byPawn;

        var pawnDefended = attacked[d + MasterBoard.PAWN];
        var weak = enemy & ~pawnDefended & attacked[a + ALL];
        for (var victims = ((enemyPieces & pawnDefended) | weak) & (attacked[a + MasterBoard.KNIGHT] | attacked[a + MasterBoard.BISHOP]); victims != 0; victims &= victims - 1)
        {
            var type = MasterBoard.TypeOf(b.Squares[BitOperations.TrailingZeroCount(victims)]);
            m += ThreatByMinorMg[type];
            e += ThreatByMinorEg[type];
        }
        for (var victims = weak & attacked[a + MasterBoard.ROOK]; victims != 0; victims &= victims - 1)
        {
            var type = MasterBoard.TypeOf(b.Squares[BitOperations.TrailingZeroCount(victims)]);
            m += ThreatByRookMg[type];
            e += ThreatByRookEg[type];
        }
        var hanging = BitOperations.PopCount(weak & enemyPieces & ~attacked[d + ALL]);
        m += Hanging[MG] * hanging;
        e += Hanging[EG] * hanging;
    }

    // What a passed pawn is worth beyond its rank: the kings' distances in the endgame, a way
    // forward, and the race a lone king cannot win.
    private static void Passers(MasterBoard b, int us, ulong passed, ReadOnlySpan<ulong> attacked, ref int m, ref int e)
    {
        var them = us ^ 1;
        var ownKing = b.KingSquare(us);
        var enemyKing = b.KingSquare(them);
        var watched = attacked[them * ATTACK_KINDS + ALL] | b.Colour[them];
        var enemyHasPieces = b.HasPieces(them);
        for (var p = passed; p != 0; p &= p - 1)
        {
            var s = BitOperations.TrailingZeroCount(p);
            var relativeRank = us == MasterBoard.WHITE ? s >> 3 : 7 - (s >> 3);
            var stop = us == MasterBoard.WHITE ? s + 8 : s - 8;
            var path = FrontSpan[us * 64 + s];
            if (!enemyHasPieces && (path & b.Occupied) == 0)
            {
                // The rule of the square: the king must reach the queening square first.
                var queening = us == MasterBoard.WHITE ? 56 + (s & 7) : s & 7;
                var pawnSteps = Math.Min(7 - relativeRank, 5);
                var kingSteps = Distance(enemyKing, queening) - (b.SideToMove == them ? 1 : 0);
                if (kingSteps > pawnSteps)
                {
                    m += Unstoppable[MG];
                    e += Unstoppable[EG];
                }
            }
            var weight = PasserScale[relativeRank];
            if (weight == 0) continue;
            e += (PasserKingDistance[0] * Math.Min(Distance(enemyKing, stop), 5) - PasserKingDistance[1] * Math.Min(Distance(ownKing, stop), 5)) * weight;
            if ((b.Occupied & (1UL << stop)) != 0) continue;
            if ((path & watched) == 0)
            {
                m += PasserFreePath[MG] * weight;
                e += PasserFreePath[EG] * weight;
            }
            else if ((watched & (1UL << stop)) == 0)
            {
                m += PasserSafeStop[MG] * weight;
                e += PasserSafeStop[EG] * weight;
            }
        }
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

    // With no pawns, a small material lead seldom wins: pull the score towards a draw. Bishops
    // of opposite colours alone with pawns draw often too.
    private static int ScaleDrawish(MasterBoard b, int score)
    {
        var strong = score > 0 ? MasterBoard.WHITE : MasterBoard.BLACK;
        if (b.Bitboard(strong, MasterBoard.PAWN) == 0)
        {
            var lead = PieceMaterial(b, strong) - PieceMaterial(b, strong ^ 1);
            if (PieceMaterial(b, strong) <= Value[MasterBoard.BISHOP]) return score / 16;
            if (lead < Value[MasterBoard.ROOK]) return score / 4;
        }
        return OppositeBishopsOnly(b) ? score / 2 : score;
    }

    private static bool OppositeBishopsOnly(MasterBoard b)
    {
        var white = b.Bitboard(MasterBoard.WHITE, MasterBoard.BISHOP);
        var black = b.Bitboard(MasterBoard.BLACK, MasterBoard.BISHOP);
        if (BitOperations.PopCount(white) != 1 || BitOperations.PopCount(black) != 1) return false;
        if ((b.Colour[MasterBoard.WHITE] & ~(white | b.Bitboard(MasterBoard.WHITE, MasterBoard.PAWN) | b.Bitboard(MasterBoard.WHITE, MasterBoard.KING))) != 0) return false;
        if ((b.Colour[MasterBoard.BLACK] & ~(black | b.Bitboard(MasterBoard.BLACK, MasterBoard.PAWN) | b.Bitboard(MasterBoard.BLACK, MasterBoard.KING))) != 0) return false;
        return ((white & LIGHT_SQUARES) != 0) != ((black & LIGHT_SQUARES) != 0);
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
         46,  62,  62,  38,  38,  62,  62,  46,
         22,  27,  32,  18,  18,  32,  27,  22,
        -12,   1,  10,  13,  13,  10,   1, -12,
         -1,  -4,  17,  12,  12,  17,  -4,  -1,
         -5,  -1,   0,  -7,  -7, -10,  -1,  -5,
         -9,   0,  -8,  -3,  -3,   2,  10,  -9,
          0,   0,   0,   0,   0,   0,   0,   0,
    ];

    internal static readonly int[] PawnEg =
    [
          0,   0,   0,   0,   0,   0,   0,   0,
         28,  36,  39,  26,  26,  39,  36,  28,
         21,  13,  16,  11,  11,  16,  13,  21,
         16,   8,  -4,  -7,  -7,  -4,   8,  16,
         -3,   1,  -4,  -8,  -8,  -4,   1,  -3,
          0,   0,   0,  -4,  -4,   0,   0,   0,
          8,   0,   8,  17,  17,   8,   0,   8,
          0,   0,   0,   0,   0,   0,   0,   0,
    ];

    internal static readonly int[] KnightMg =
    [
        -48, -26, -32, -27, -27, -32, -26, -48,
        -18, -27,  -7,   2,   2,  -7, -27, -18,
        -23,  17,   3,  13,  13,   3,  17, -23,
          2,   2,  32,  22,  22,  32,   2,   2,
        -14,   1,  23,  20,  20,  23,   1, -14,
        -16, -12,  10,  -2,  -2,  10, -12, -16,
        -42, -27, -17,  13,  13, -17, -27, -42,
        -62, -13, -28, -11, -11, -28, -13, -62,
    ];

    internal static readonly int[] KnightEg =
    [
        -28, -13,  -3, -22, -22,  -3, -13, -28,
        -13,   2,  12,  17,  17,  12,   2, -13,
         -3,   4,  22,  11,  11,  22,   4,  -3,
          2,  -7,  27,  24,  24,  27,  -7,   2,
         -2,  -3,   3,   8,   8,   3,  -3,  -2,
        -11,   8,  -2,  11,  11,  -2,   8, -11,
        -21,   2, -12,  -3,  -3, -12,   2, -21,
        -52, -13, -15,   2,   2, -15, -13, -52,
    ];

    internal static readonly int[] BishopMg =
    [
        -16, -22, -22, -22, -22, -22, -22, -16,
        -22, -12,  12, -12, -12,  12, -12, -22,
        -22,  12,  17,  22,  22,  17,  12, -22,
        -18,  -3,  17,   2,   2,  17,  -3, -18,
        -14,  -4,  10,  14,  14,  10,  -4, -14,
         -6,   6,   2,  -2,  -2,   2,   6,  -6,
          2,   2,  -8,   1,   1,  -8,   2,   2,
        -20, -22, -11, -22, -22, -11, -22, -20,
    ];

    internal static readonly int[] BishopEg =
    [
         -3, -18, -17,  -1,  -1, -17, -18,  -3,
        -22,   7,   0,   4,   4,   0,   7, -22,
         -9,   4,  17,   5,   5,  17,   4,  -9,
        -17,  -4,  17,   6,   6,  17,  -4, -17,
        -13,   4,  17,   2,   2,  17,   4, -13,
        -13,  12,  -3,   9,   9,  -3,  12, -13,
          2, -17,  -8, -12, -12,  -8, -17,   2,
         -3, -22,  -5,   3,   3,  -5, -22,  -3,
    ];

    internal static readonly int[] RookMg =
    [
         17,   6,  22,  27,  27,  22,   6,  17,
         24,  13,  17,  21,  21,  17,  13,  24,
        -12,  17,  17,  17,  17,  17,  17, -12,
         -5, -12,   4,  -8,  -8,   4, -12,  -5,
        -17, -12, -12,  12,  12, -12, -12, -17,
          7,  -8,  12, -12, -12,  12,  -8,   7,
        -10,   7, -12,  -4,  -4, -12,   7, -10,
          7,  -8,  13,  22,  22,  13,  -8,   7,
    ];

    internal static readonly int[] RookEg =
    [
         22,   6,  10,  10,  10,  10,   6,  22,
          7,  11,   7,   3,   3,   7,  11,   7,
          9,   5,  13,  13,  13,  13,   5,   9,
         12,  -4,   8, -12, -12,   8,  -4,  12,
          8,  12,  -4,  12,  12,  -4,  12,   8,
         -8, -12,   0, -12, -12,   0, -12,  -8,
          3, -17,   3,  -9,  -9,   3, -17,   3,
         -5,  -5, -12, -12, -12, -12,  -5,  -5,
    ];

    internal static readonly int[] QueenMg =
    [
        -32,   2,   2,   7,   7,   2,   2, -32,
          2,   2,   0,  12,  12,   0,   2,   2,
          2,  12,  17,  17,  17,  17,  12,   2,
        -17,  -8,  13,  17,  17,  13,  -8, -17,
         -5,   8,   9,  -3,  -3,   9,   8,  -5,
        -22,   0,   5,   5,   5,   5,   0, -22,
        -22,   4,  13,   1,   1,   8,   4, -22,
        -32,   2, -22,   0,  -5, -22,   2, -32,
    ];

    internal static readonly int[] QueenEg =
    [
         -8,   2,   2,   3,   3,   2,   2,  -8,
          2,  12,  17,  17,  17,  17,  12,   2,
          2,  17,  22,  15,  15,  22,  17,   2,
         -5,  17,  27,  32,  32,  27,  17,  -5,
          7,  17,  27,  32,  32,  27,  17,   7,
        -22,   5,  -2,   7,   7,  -2,   5, -22,
          2, -12,  -7,  -7,  -7,  -7, -12,   2,
        -32, -22, -22,   7,   7, -22, -22, -32,
    ];

    internal static readonly int[] KingMg =
    [
        -72, -58, -58, -68, -68, -58, -58, -72,
        -38, -72, -48, -70, -70, -48, -72, -38,
        -52, -46, -38, -72, -72, -38, -46, -52,
        -42, -52, -52, -62, -62, -52, -52, -42,
        -32, -42, -18, -52, -52, -18, -42, -32,
        -22, -24, -32, -29, -29, -32, -24, -22,
         27,  19,   2, -32, -32,   2,  19,  27,
         32,  47,   6, -15,   0, -14,  47,  32,
    ];

    internal static readonly int[] KingEg =
    [
        -62, -23, -13,  -8,  -8, -13, -23, -62,
        -18,  -7,   7,  12,  12,   7,  -7, -18,
        -37,   7,  27,   8,   8,  27,   7, -37,
        -32,  -4,   8,  18,  18,   8,  -4, -32,
        -12,  -4,  12,  18,  18,  12,  -4, -12,
        -37,   7,   6,   8,   8,   6,   7, -37,
        -30,  -3,  12,  -3,  -3,  12,  -3, -30,
        -38, -27, -29, -28, -28, -29, -27, -38,
    ];
}
