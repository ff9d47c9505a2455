using System.Numerics;

namespace TarnuChess.Chess;

/// <summary>
/// Attack tables for the master engine's bitboards (a1 = 0 .. h8 = 63): steppers by table,
/// sliders by magic multiplication. The magics are found once, at start-up, from a fixed seed,
/// so every run builds the same tables.
/// </summary>
internal static class MasterAttacks
{
    public static readonly ulong[] Knight = new ulong[64];
    public static readonly ulong[] King = new ulong[64];

    /// <summary>Squares a pawn of the colour (0 white, 1 black) on the square attacks.</summary>
    public static readonly ulong[,] Pawn = new ulong[2, 64];

    /// <summary>Squares strictly between two squares on a line; empty when they share none.</summary>
    public static readonly ulong[,] Between = new ulong[64, 64];

    public const ulong FILE_A = 0x0101010101010101UL;
    public const ulong RANK_1 = 0xFFUL;

    private static readonly ulong[] RookMask = new ulong[64];
    private static readonly ulong[] RookMagic = new ulong[64];
    private static readonly int[] RookShift = new int[64];
    private static readonly int[] RookOffset = new int[64];
    private static readonly ulong[] BishopMask = new ulong[64];
    private static readonly ulong[] BishopMagic = new ulong[64];
    private static readonly int[] BishopShift = new int[64];
    private static readonly int[] BishopOffset = new int[64];
    private static readonly ulong[] SliderTable;

    private static readonly (int File, int Rank)[] RookSteps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static readonly (int File, int Rank)[] BishopSteps = [(1, 1), (1, -1), (-1, 1), (-1, -1)];

    private const ulong MAGIC_SEED = 0x9E3779B97F4A7C15UL;

    static MasterAttacks()
    {
        for (var s = 0; s < 64; s++)
        {
            Knight[s] = Steps(s, [(1, 2), (2, 1), (2, -1), (1, -2), (-1, -2), (-2, -1), (-2, 1), (-1, 2)]);
            King[s] = Steps(s, [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)]);
            Pawn[0, s] = Steps(s, [(-1, 1), (1, 1)]);
            Pawn[1, s] = Steps(s, [(-1, -1), (1, -1)]);
        }

        var size = 0;
        for (var s = 0; s < 64; s++)
        {
            RookMask[s] = RelevantMask(s, RookSteps);
            BishopMask[s] = RelevantMask(s, BishopSteps);
            RookOffset[s] = size;
            size += 1 << BitOperations.PopCount(RookMask[s]);
            BishopOffset[s] = size;
            size += 1 << BitOperations.PopCount(BishopMask[s]);
        }
        SliderTable = new ulong[size];
        var seed = MAGIC_SEED;
        for (var s = 0; s < 64; s++)
        {
            RookMagic[s] = FindMagic(s, RookMask[s], RookSteps, RookOffset[s], ref seed, out RookShift[s]);
            BishopMagic[s] = FindMagic(s, BishopMask[s], BishopSteps, BishopOffset[s], ref seed, out BishopShift[s]);
        }

        for (var a = 0; a < 64; a++)
        {
            for (var b = 0; b < 64; b++)
            {
                if (a == b) continue;
                var both = (1UL << a) | (1UL << b);
                if ((Rook(a, 0) & (1UL << b)) != 0) Between[a, b] = Rook(a, both) & Rook(b, both);
                else if ((Bishop(a, 0) & (1UL << b)) != 0) Between[a, b] = Bishop(a, both) & Bishop(b, both);
            }
        }
    }

    public static ulong Rook(int square, ulong occupied) =>
        SliderTable[RookOffset[square] + (int)(((occupied & RookMask[square]) * RookMagic[square]) >> RookShift[square])];

    public static ulong Bishop(int square, ulong occupied) =>
        SliderTable[BishopOffset[square] + (int)(((occupied & BishopMask[square]) * BishopMagic[square]) >> BishopShift[square])];

    public static ulong Queen(int square, ulong occupied) => Rook(square, occupied) | Bishop(square, occupied);

    private static ulong Steps(int square, (int File, int Rank)[] steps)
    {
        ulong result = 0;
        foreach (var (df, dr) in steps)
        {
            int f = (square & 7) + df, r = (square >> 3) + dr;
            if (f is >= 0 and < 8 && r is >= 0 and < 8) result |= 1UL << (r * 8 + f);
        }
        return result;
    }

    private static ulong Walk(int square, ulong occupied, (int File, int Rank)[] steps)
    {
        ulong result = 0;
        foreach (var (df, dr) in steps)
        {
            int f = (square & 7) + df, r = (square >> 3) + dr;
            while (f is >= 0 and < 8 && r is >= 0 and < 8)
            {
                var bit = 1UL << (r * 8 + f);
                result |= bit;
                if ((occupied & bit) != 0) break;
                f += df;
                r += dr;
            }
        }
        return result;
    }

    // The squares whose occupancy changes the attack: the rays without their last square.
    private static ulong RelevantMask(int square, (int File, int Rank)[] steps)
    {
        ulong result = 0;
        foreach (var (df, dr) in steps)
        {
            int f = (square & 7) + df, r = (square >> 3) + dr;
            while (f + df is >= 0 and < 8 && r + dr is >= 0 and < 8)
            {
                result |= 1UL << (r * 8 + f);
                f += df;
                r += dr;
            }
        }
        return result;
    }

    private static ulong FindMagic(int square, ulong mask, (int File, int Rank)[] steps, int offset, ref ulong seed, out int shift)
    {
        var bits = BitOperations.PopCount(mask);
        var count = 1 << bits;
        shift = 64 - bits;
        var occupancies = new ulong[count];
        var attacks = new ulong[count];
        ulong subset = 0;
        for (var i = 0; i < count; i++)
        {
            occupancies[i] = subset;
            attacks[i] = Walk(square, subset, steps);
            subset = (subset - mask) & mask;
        }

        var filledBy = new int[count];
        for (var attempt = 1; ; attempt++)
        {
            var magic = Next(ref seed) & Next(ref seed) & Next(ref seed);
            if (BitOperations.PopCount((mask * magic) & 0xFF00000000000000UL) < 6) continue;
            var fits = true;
            for (var i = 0; i < count && fits; i++)
            {
                var index = (int)((occupancies[i] * magic) >> shift);
                if (filledBy[index] != attempt)
                {
                    filledBy[index] = attempt;
                    SliderTable[offset + index] = attacks[i];
                }
                else if (SliderTable[offset + index] != attacks[i])
                {
                    fits = false;
                }
            }
            if (fits) return magic;
        }
    }

    private static ulong Next(ref ulong state)
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }
}
