/*
 * Answers which squares a piece attacks from a given square, so that move generation and check
 * tests read a table instead of walking the rays. The static constructor fills the stepper tables,
 * gives each square two runs of slots in one shared slider table, and stores there the walked
 * result for each blocker pattern. Rook and Bishop find a slot again with the same mask, magic
 * number, shift and offset that Fill used, so these four must stay in agreement.
 */
using System.Numerics;

namespace TarnuChess.Chess;

/// <summary>
/// Attack tables for the master engine's bitboards (a1 = 0 .. h8 = 63): steppers by table,
/// sliders by magic multiplication. The magic numbers were found by a random search (each maps
/// every blocker pattern on a square's rays to a slot of its own); start-up only fills the tables.
/// </summary>
internal static class MasterAttacks
{
    /// <summary>
    /// Entries ignore what stands on the board, so callers must mask off their own pieces.
    /// </summary>
    public static readonly ulong[] Knight = new ulong[64];
    public static readonly ulong[] King = new ulong[64];

    /// <summary>Squares a pawn attacks, at colour * 64 + square (colour 0 white, 1 black).</summary>
    public static readonly ulong[] Pawn = new ulong[2 * 64];

    /// <summary>
    /// Shifts give the other lines: FILE_A &lt;&lt; 7 is the h-file and RANK_1 &lt;&lt; 56 the
    /// eighth rank.
    /// </summary>
    public const ulong FILE_A = 0x0101010101010101UL;
    public const ulong RANK_1 = 0xFFUL;

    /// <summary>
    /// The blockers that matter for each square; the number of set bits also fixes how many slots
    /// the square gets.
    /// </summary>
    private static readonly ulong[] RookMask = new ulong[64];
    private static readonly ulong[] RookMagic =
    [
        0x0080021620804001UL, 0x0040001000200041UL, 0x0200102200088040UL, 0x4080040800821000UL,
        0x2200020004200810UL, 0x4B00020C000D0008UL, 0x01000C4183000600UL, 0x2080010000402C80UL,
        0x8002800826864000UL, 0x0410802000884000UL, 0x0C01004010200100UL, 0xC802001200084023UL,
        0x0202000A00102004UL, 0x4010800200040080UL, 0x8804000208048110UL, 0x0C40800080004100UL,
        0xA2018880024004A0UL, 0x0100908020004000UL, 0x1010410010200101UL, 0x2010008008008010UL,
        0x0A08010004110008UL, 0x0802080104209040UL, 0x0080040090010802UL, 0x0280020000841069UL,
        0x080C400080248000UL, 0x2048850100224008UL, 0x00200800C0300040UL, 0x11400D0100201000UL,
        0x0208040080800800UL, 0x0060040080800200UL, 0x0420010080800200UL, 0x9008010200004084UL,
        0x0080002000400040UL, 0x0420100040400020UL, 0x0190130045002000UL, 0x4010004402400800UL,
        0x0104080101001004UL, 0x0000020080800400UL, 0x0600420804008110UL, 0x692C004482001524UL,
        0x0020803040008001UL, 0x0020084030004000UL, 0x0480200104450010UL, 0x0190100025010008UL,
        0x0401008801110004UL, 0x0809001400090046UL, 0x2004889001040002UL, 0x000803A24C020003UL,
        0x9000400080002080UL, 0x0200401000200040UL, 0x8299A00890008480UL, 0x0224080010008480UL,
        0x0028002900102500UL, 0x3101844020100801UL, 0x1001000E00040300UL, 0x0080110880440200UL,
        0x8100944080052101UL, 0x0C00820040210012UL, 0x0A20122000C10901UL, 0x0620210004100109UL,
        0x0002002008041002UL, 0x0002000104100802UL, 0x8420500208011084UL, 0x0001000020420081UL,
    ];

    /// <summary>
    /// 64 minus the number of mask bits: a rook on a1 has 12, so its shift is 52 and its slot
    /// number runs from 0 to 4095.
    /// </summary>
    private static readonly int[] RookShift = new int[64];
    private static readonly int[] RookOffset = new int[64];
    private static readonly ulong[] BishopMask = new ulong[64];
    private static readonly ulong[] BishopMagic =
    [
        0x8049010808004080UL, 0x20A09C0410404004UL, 0x0010011200200000UL, 0x00020A020A002000UL,
        0x0841104048189088UL, 0x0051104210402001UL, 0x02010090846004C1UL, 0x2100220100A01080UL,
        0x0020100202440400UL, 0x0C00202204010034UL, 0x0000080808508200UL, 0x0020022082028011UL,
        0xC000040420008010UL, 0x1204382A30100020UL, 0x0002850801900800UL, 0x2880042212104440UL,
        0xA80810C090019200UL, 0x0004C0208C2C0040UL, 0x0008823014004088UL, 0x0208004422022000UL,
        0x4242889400A00618UL, 0x400A000109012002UL, 0x0001280084100222UL, 0x0440400890441040UL,
        0x0020083110108108UL, 0x0408840022440800UL, 0x8920900108002020UL, 0x8044010050100408UL,
        0x0991004104004051UL, 0x0008020006411880UL, 0x0501220204008402UL, 0x8200920004210400UL,
        0x82A1044001111080UL, 0x0101040384101000UL, 0x0022011000010048UL, 0x2011020082080080UL,
        0x0000501040040040UL, 0x0210010201404040UL, 0x0010040041A08208UL, 0x8088024148210300UL,
        0x0000884808204082UL, 0xC824011403041001UL, 0x0002008024002080UL, 0xF4D0011144019800UL,
        0x0200210122000400UL, 0x8102601400200501UL, 0x0004080801280442UL, 0x0C0242004112D200UL,
        0x1014240404044000UL, 0x0103090082200020UL, 0x0C0001041104004CUL, 0x4080805084041020UL,
        0x080A102044240002UL, 0x0000401102448484UL, 0x100BA00114010000UL, 0xA410022204242600UL,
        0x182A010882100200UL, 0x1020004202100200UL, 0x90011C0034020800UL, 0x20E1000000208800UL,
        0x2000004090A02204UL, 0x0001000920A80880UL, 0x1200206089A10100UL, 0x0110541004420023UL,
    ];

    private static readonly int[] BishopShift = new int[64];
    private static readonly int[] BishopOffset = new int[64];
    /// <summary>
    /// Shared by rooks and bishops, and assigned in the constructor because its length is known
    /// only once the mask bits are counted.
    /// </summary>
    private static readonly ulong[] SliderTable;

    private static readonly (int File, int Rank)[] RookSteps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static readonly (int File, int Rank)[] BishopSteps = [(1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>
    /// Field initialisers run before this body, so the magic numbers and step lists are ready here.
    /// An exception from Fill surfaces as a TypeInitializationException where the class is first
    /// used.
    /// </summary>
    static MasterAttacks()
    {
        for (var s = 0; s < 64; s++)
        {
            Knight[s] = Steps(s, [(1, 2), (2, 1), (2, -1), (1, -2), (-1, -2), (-2, -1), (-2, 1), (-1, 2)]);
            King[s] = Steps(s, [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)]);
            // White attacks one rank up and black one rank down; a step that leaves the board adds
            // nothing, so a white entry on the eighth rank is zero.
            Pawn[s] = Steps(s, [(-1, 1), (1, 1)]);
            Pawn[64 + s] = Steps(s, [(-1, -1), (1, -1)]);
        }

        var size = 0;
        for (var s = 0; s < 64; s++)
        {
            RookMask[s] = RelevantMask(s, RookSteps);
            BishopMask[s] = RelevantMask(s, BishopSteps);
            // A square takes two to the power of its mask bits: a bishop on a1 looks at b2 to g7,
            // six squares, hence 64 slots. Rook and bishop runs alternate without overlapping.
            RookOffset[s] = size;
            size += 1 << BitOperations.PopCount(RookMask[s]);
            BishopOffset[s] = size;
            size += 1 << BitOperations.PopCount(BishopMask[s]);
        }
        SliderTable = new ulong[size];
        for (var s = 0; s < 64; s++)
        {
            // Needs the offsets and the allocated table from above, since Fill writes straight
            // into the square's run.
            RookShift[s] = Fill(s, RookMask[s], RookMagic[s], RookSteps, RookOffset[s]);
            BishopShift[s] = Fill(s, BishopMask[s], BishopMagic[s], BishopSteps, BishopOffset[s]);
        }
    }

    /// <summary>
    /// The mask drops pieces that cannot change the answer, the multiplication gathers the
    /// remaining bits at the top, and the shift turns them into a slot number. The first blocker in
    /// each direction is included whatever its colour.
    /// </summary>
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
            // File and rank are tested separately because the square number alone would wrap: one
            // step right of h1 (7) is 8, which is a2.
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
                // Stops only after adding the blocker: a rook on a1 with a piece on a3 gets a2 and
                // a3 on that file, but not a4.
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
            // Looks one step ahead, so the edge square is left out: a ray ends there whether it is
            // occupied or not. A rook on a1 gets b1 to g1 and a2 to a7.
            while (f + df is >= 0 and < 8 && r + dr is >= 0 and < 8)
            {
                result |= 1UL << (r * 8 + f);
                f += df;
                r += dr;
            }
        }
        return result;
    }

    // Writes every blocker pattern's attacks into the square's slots; returns the shift.
    private static int Fill(int square, ulong mask, ulong magic, (int File, int Rank)[] steps, int offset)
    {
        var shift = 64 - BitOperations.PopCount(mask);
        ulong subset = 0;
        do
        {
            var index = offset + (int)((subset * magic) >> shift);
            var attacks = Walk(square, subset, steps);
            // Zero means the slot is still unwritten, which works because a slider attacks at
            // least one square on any blocker pattern. Patterns with equal attacks may share a
            // slot; different attacks would make lookups wrong, so start-up stops.
            if (SliderTable[index] != 0 && SliderTable[index] != attacks) throw new InvalidOperationException($"magic number of square {square} collides");
            SliderTable[index] = attacks;
            // Steps through the subsets of the mask in rising order and returns to zero after the
            // full mask. With mask 101 the sequence is 000, 001, 100, 101, then 000, which ends
            // the loop.
            subset = (subset - mask) & mask;
        }
        while (subset != 0);
        return shift;
    }
}
