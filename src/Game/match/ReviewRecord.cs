namespace TarnuChess.Game;

/// <summary>
/// The engine's verdicts kept in a game's PGN record, as other chess programs read them: each move's evaluation
/// in a "[%eval …]" comment, a NAG on the moves that lost ($6 "?!", $2 "?", $4 "??") and the better move as a
/// one-move variation; and read back from there, so that a game reviewed once is not analysed again.
/// </summary>
public static class ReviewRecord
{
    /// <summary>Writes <paramref name="verdicts"/> (one per move, in order) into <paramref name="game"/>'s notes.</summary>
    public static void Annotate(PgnGame game, IReadOnlyList<MoveVerdict> verdicts) => GameReview.Keep(game, verdicts);

    /// <summary>
    /// The verdicts a record carries for every move of <paramref name="replay"/>, or null when it lacks any move's
    /// evaluation (a game not reviewed yet, or reviewed only in part).
    /// </summary>
    public static MoveVerdict[]? Read(PgnGame game, GameReplay replay)
    {
        if (game.Moves.Count != replay.PlyCount || replay.PlyCount == 0) return null;
        // The start's evaluation stands in a comment before the first move, which not every reader keeps; without
        // it the start counts as level, which only the first move's accuracy feels.
        int before = game.StartEval ?? 0;
        var verdicts = new MoveVerdict[replay.PlyCount];
        for (int ply = 0; ply < replay.PlyCount; ply++)
        {
            var note = game.NoteAt(ply);
            if (note.Eval is not { } after || game.Moves[ply] != replay.Moves[ply]) return null;
            bool white = replay.IsWhiteMove(ply + 1);
            int sign = white ? 1 : -1;
            var moveClass = GameReview.ClassOfNag(note.Nag) ?? GameReview.Classify(GameReview.Loss(sign * before, sign * after), engineChoice: note.Better is null);
            string? betterSan = note.Better is { } b ? BetterSan(replay, ply, b) : null;
            verdicts[ply] = new MoveVerdict(ply, replay.Moves[ply].ToString(), replay.Sans[ply], before, after, moveClass, note.Better?.ToString(), betterSan)
            {
                White = white,
            };
            before = after;
        }
        return verdicts;
    }

    // A better move that does not fit the position (a record edited by hand) is left unnamed.
    private static string? BetterSan(GameReplay replay, int ply, ChessMove better)
    {
        try
        {
            return new SanBoard(replay.StartFen, replay.RulesMovesTo(ply)).Play(better);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
