namespace TarnuChess.Chess;

/// <summary>
/// The computer's strengths in one table, read by the game's computer turn and by the engine
/// that chess programs drive, so that the two cannot drift apart: each level's search depth,
/// whether its first look leaves out the capture search, and which answers "Normal" takes a
/// second, sharper look at. The first four are the game's own search (<see cref="SechDMG"/>);
/// "Master" is <see cref="MasterEngine"/>, which deepens for as long as its clock allows.
/// </summary>
public static class DMGMuskl
{
    public const int EASY = 0;
    public const int NORMAL = 1;
    public const int MEDIUM = 2;
    public const int HARD = 3;
    public const int MASTER = 4;

    public static IReadOnlyList<string> Names { get; } = ["Easy", "Normal", "Medium", "Hard", "Master"];

    /// <summary>Search depth in plies, by level; Master's is where a clock or a node budget ends it.</summary>
    public static IReadOnlyList<int> Depths { get; } = [1, 1, 2, 4, MasterEngine.MAX_DEPTH];

    /// <summary>Whether the level is played by <see cref="MasterEngine"/> rather than the game's own search.</summary>
    public static bool IsMaster(int level) => level == MASTER;

    /// <summary>From this many losses in a row, "Normal" only looks again at queen moves.</summary>
    public const int RECONSIDER_QUEEN_ONLY_AT = -2;

    public const string RECONSIDER_PIECES = "QBR";
    public const string RECONSIDER_QUEEN = "Q";

    /// <summary>Whether a request at <paramref name="level"/> leaves out the capture search; a second look never does.</summary>
    public static bool SkipsCaptureSearch(int level, bool secondLook) => level is EASY or NORMAL && !secondLook;

    /// <summary>
    /// Whether a first answer that moves the piece <paramref name="pieceLetter"/> ('Q', 'B', 'R', …)
    /// is dropped for a second look. <paramref name="winRun"/> is the player's run of wins against
    /// the computer (negative for losses).
    /// </summary>
    public static bool LooksAgain(int level, char pieceLetter, int winRun)
    {
        if (level != NORMAL) return false;
        var pieces = winRun <= RECONSIDER_QUEEN_ONLY_AT ? RECONSIDER_QUEEN : RECONSIDER_PIECES;
        return pieces.Contains(pieceLetter);
    }
}
