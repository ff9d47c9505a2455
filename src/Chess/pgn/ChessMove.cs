namespace TarnuChess.Chess;

/// <summary>
/// One move as the engine writes it: from-square, to-square and, for a promotion, the piece the
/// pawn becomes ('e2e4', 'e7e8q'). A castling is the king's two-square step ('e1g1').
/// </summary>
public readonly record struct ChessMove(string From, string To, char Promotion = '\0')
{
    public const char NoPromotion = '\0';

    private const string PromotionLetters = "QRBN";

    public bool IsPromotion => Promotion != NoPromotion;

    /// <summary>Engine notation: 'e2e4', 'e7e8q'.</summary>
    public override string ToString() =>
        IsPromotion ? From + To + char.ToLowerInvariant(Promotion) : From + To;

    /// <summary>Reads 'e2e4' or 'e7e8q' (either case for the piece); false for anything else.</summary>
    public static bool TryParse(string? text, out ChessMove move)
    {
        move = default;
        if (text is null || text.Length is < 4 or > 5) return false;
        var from = text[..2];
        var to = text[2..4];
        if (!IsSquare(from) || !IsSquare(to)) return false;
        var promotion = NoPromotion;
        if (text.Length == 5)
        {
            promotion = char.ToUpperInvariant(text[4]);
            if (!PromotionLetters.Contains(promotion)) return false;
        }
        move = new ChessMove(from, to, promotion);
        return true;
    }

    private static bool IsSquare(ReadOnlySpan<char> s) => s.Length == 2 && s[0] is >= 'a' and <= 'h' && s[1] is >= '1' and <= '8';

    /// <summary>
    /// The moves of a rules move list ('e2e4e7e5e1g1[0]e7e8[N]'): four characters each, followed by
    /// "[x]" for a promotion to x or a castling ("[0]", the rook's part being implied).
    /// </summary>
    public static List<ChessMove> FromRulesList(string movesList)
    {
        var moves = new List<ChessMove>(movesList.Length / 4);
        var i = 0;
        while (i + 4 <= movesList.Length)
        {
            var from = movesList.Substring(i, 2);
            var to = movesList.Substring(i + 2, 2);
            i += 4;
            var promotion = NoPromotion;
            if (i + 3 <= movesList.Length && movesList[i] == '[')
            {
                if (PromotionLetters.Contains(movesList[i + 1])) promotion = movesList[i + 1];
                i += 3;
            }
            moves.Add(new ChessMove(from, to, promotion));
        }
        return moves;
    }
}
