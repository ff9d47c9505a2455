namespace TarnuChess.Chess;

/// <summary>
/// The computer opponent. It keeps its own board in arrays, reads each request's position
/// from FEN, answers the first moves from its opening book and otherwise searches with
/// iterative-deepening alpha-beta and a capture search. One object serves a whole run;
/// every buffer is made here so that searching allocates nothing.
/// </summary>
public sealed partial class SechDMG
{
    // Squares run a8 = 0 .. h8 = 7 on the top row down to a1 = 56 .. h1 = 63.
    internal const int A8 = 0, B8 = 1, C8 = 2, D8 = 3, E8 = 4, F8 = 5, G8 = 6, H8 = 7;
    internal const int A1 = 56, B1 = 57, C1 = 58, D1 = 59, E1 = 60, F1 = 61, G1 = 62, H1 = 63;

    internal const int DHOLA = 0;
    internal const int KOLA = 1;

    internal const int SANYA = 0;
    internal const int HAST = 1;
    internal const int BAJIR = 2;
    internal const int NOKA = 3;
    internal const int CHAMYA = 4;
    internal const int SENSA = 5;
    internal const int SUNYA = 6;

    internal const int MX_D = 10;
    internal const int KK_SJ_C = 5;
    internal const int T_CHAUKANS = 64;
    internal const int PIECE_TYPE_NO = 12;
    internal const int MAX_PLY = 32;
    internal const int MAX_MOV = 1280;

    internal readonly int[] pColor = new int[T_CHAUKANS];
    internal readonly int[] piece = new int[T_CHAUKANS];
    internal int cSide;
    internal int xSide;
    internal int castle;
    internal int yonP;
    internal int fifty;
    internal int ply;
    internal int moves;

    // King squares kept up to date by Make and PichheLe while a side has exactly one king;
    // -1 otherwise, and the check test then looks the king up on the board.
    private readonly int[] rajaGhar = new int[2];
    private readonly int[] rajaSankhya = new int[2];

    internal readonly int[,] heuristicHistory = new int[T_CHAUKANS, T_CHAUKANS];
    internal readonly HistoryMove[] history = new HistoryMove[MAX_PLY];
    internal readonly KeemtiChal[] moveList = new KeemtiChal[MAX_MOV];
    internal readonly int[] moveIndexList = new int[MAX_PLY];
    internal readonly SechChal[,] pv = new SechChal[MAX_PLY, MAX_PLY];
    internal readonly int[] pvLength = new int[MAX_PLY];
    internal bool followPV;
    internal SechChal repMove;

    // Interlocked int behind the busy flag: 1 while a request runs.
    private int sochatAahe;

    internal bool bSochatAahe => Volatile.Read(ref sochatAahe) != 0;

    public SechDMG()
    {
        kk_idx = kk_idx_data;
        kk_chals = kk_chals_data;
        kk_rand = new Random(unchecked((int)DateTime.Now.Ticks));
        for (var i = 0; i < T_CHAUKANS; i++)
        {
            pColor[i] = SUNYA;
            piece[i] = SUNYA;
        }
        cSide = DHOLA;
        xSide = KOLA;
        yonP = -1;
        rajaGhar[0] = rajaGhar[1] = -1;
    }

    // The 10-wide, 12-high frame: -1 marks off-board cells so that a step off the edge is
    // one table read.
    internal static readonly int[] mailbox =
    [
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1,  0,  1,  2,  3,  4,  5,  6,  7, -1,
        -1,  8,  9, 10, 11, 12, 13, 14, 15, -1,
        -1, 16, 17, 18, 19, 20, 21, 22, 23, -1,
        -1, 24, 25, 26, 27, 28, 29, 30, 31, -1,
        -1, 32, 33, 34, 35, 36, 37, 38, 39, -1,
        -1, 40, 41, 42, 43, 44, 45, 46, 47, -1,
        -1, 48, 49, 50, 51, 52, 53, 54, 55, -1,
        -1, 56, 57, 58, 59, 60, 61, 62, 63, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
    ];

    internal static readonly int[] mailbox64 =
    [
        21, 22, 23, 24, 25, 26, 27, 28,
        31, 32, 33, 34, 35, 36, 37, 38,
        41, 42, 43, 44, 45, 46, 47, 48,
        51, 52, 53, 54, 55, 56, 57, 58,
        61, 62, 63, 64, 65, 66, 67, 68,
        71, 72, 73, 74, 75, 76, 77, 78,
        81, 82, 83, 84, 85, 86, 87, 88,
        91, 92, 93, 94, 95, 96, 97, 98,
    ];

    internal static readonly bool[] khasriSakto = [false, false, true, true, true, false];

    internal static readonly int[] offsets = [0, 8, 4, 4, 8, 8];

    internal static readonly int[][] offset =
    [
        [0, 0, 0, 0, 0, 0, 0, 0],
        [-21, -19, -12, -8, 8, 12, 19, 21],
        [-11, -9, 9, 11, 0, 0, 0, 0],
        [-10, -1, 1, 10, 0, 0, 0, 0],
        [-11, -10, -9, -1, 1, 9, 10, 11],
        [-11, -10, -9, -1, 1, 9, 10, 11],
    ];

    // Moving from or to one of these squares takes the matching rights away.
    internal static readonly int[] castleMask =
    [
         7, 15, 15, 15,  3, 15, 15, 11,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        13, 15, 15, 15, 12, 15, 15, 14,
    ];
}
