namespace TarnuChess.Game;

/// <summary>
/// The text a move's animation is queued in by the rules, and in which the undo reads a played move back:
/// one part per model that moves, origin square then target square ("e2e4"), the move's last part followed
/// by a marker where the move has one, "[Q]", "[R]", "[B]" or "[N]" for a promotion and "[0]" for castling
/// ("e7e8[Q]", "e1g1h1f1[0]").
/// </summary>
internal static class MoveQueue
{
    /// <summary>Characters of a part: its origin and target squares.</summary>
    public const int PART_LENGTH = 4;

    /// <summary>Characters of a part that carries its move's marker.</summary>
    public const int MARKED_PART_LENGTH = 7;

    /// <summary>The marker of a part that carries none.</summary>
    public const string NO_MARKER = " ";

    /// <summary>The marker letter of castling.</summary>
    public const string CASTLING = "0";

    private const char MARKER_OPEN = '[';
    private const string CASTLING_MARKER = "[0]";

    /// <summary>The marker letter following the front part, or <see cref="NO_MARKER"/>.</summary>
    public static string Marker(string parts) =>
        parts.Length > PART_LENGTH && parts[PART_LENGTH] == MARKER_OPEN ? parts.Substring(PART_LENGTH + 1, 1) : NO_MARKER;

    /// <summary>Whether the front part is the move's last.</summary>
    public static bool IsLastPart(string parts) => parts.Length <= MARKED_PART_LENGTH;

    /// <summary>Whether a played move's text is castling: the king's part and the castling marker.</summary>
    public static bool IsCastling(string parts) =>
        parts.Length >= MARKED_PART_LENGTH && parts.Substring(PART_LENGTH, CASTLING_MARKER.Length) == CASTLING_MARKER;

    /// <summary>Whether a marker letter is a promotion's: "Q", "R", "B" or "N".</summary>
    public static bool IsPromotion(string marker) => marker is "Q" or "R" or "B" or "N";

    /// <summary>The parts after the front one, whose marker is <paramref name="marker"/>.</summary>
    public static string DropPart(string parts, string marker)
    {
        int length = marker == NO_MARKER ? PART_LENGTH : MARKED_PART_LENGTH;
        return parts.Length > length ? parts.Substring(length) : string.Empty;
    }
}
