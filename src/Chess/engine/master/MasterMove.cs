namespace TarnuChess.Chess;

/// <summary>
/// The master engine's move in one int: from-square (6 bits), to-square (6 bits) and a 4-bit
/// kind. Squares count a1 = 0 .. h8 = 63. Zero is no move.
/// </summary>
internal static class MasterMove
{
    public const int NONE = 0;

    public const int QUIET = 0;
    public const int DOUBLE_PUSH = 1;
    public const int CASTLE = 2;
    public const int EN_PASSANT = 3;
    public const int PROMOTE_KNIGHT = 4;
    public const int PROMOTE_QUEEN = 7;

    public static int Make(int from, int to, int flag = QUIET) => from | (to << 6) | (flag << 12);

    public static int From(int move) => move & 63;

    public static int To(int move) => (move >> 6) & 63;

    public static int Flag(int move) => move >> 12;

    public static bool IsPromotion(int move) => move >> 12 >= PROMOTE_KNIGHT;

    /// <summary>The piece type a promotion makes (knight 1 .. queen 4).</summary>
    public static int PromotionType(int move) => (move >> 12) - 3;

    /// <summary>The move as 'e2e4' or 'e7e8q'.</summary>
    public static string Text(int move)
    {
        Span<char> text = stackalloc char[5];
        int from = From(move), to = To(move);
        text[0] = (char)('a' + (from & 7));
        text[1] = (char)('1' + (from >> 3));
        text[2] = (char)('a' + (to & 7));
        text[3] = (char)('1' + (to >> 3));
        if (!IsPromotion(move)) return new string(text[..4]);
        text[4] = "nbrq"[PromotionType(move) - 1];
        return new string(text);
    }

    /// <summary>The move as the game's other engine writes it (a8 = 0 squares), for search listeners.</summary>
    public static SechChal ToSechChal(int move) =>
        new(From(move) ^ 56, To(move) ^ 56, IsPromotion(move) ? PromotionType(move) : 0, 0);
}
