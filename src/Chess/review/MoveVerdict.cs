namespace TarnuChess.Chess;

/// <summary>How much a move gave away against the engine's choice, from none to a lot.</summary>
public enum MoveClass
{
    Best,
    Good,
    Inaccuracy,
    Mistake,
    Blunder,
}

/// <summary>
/// One analysed move. Evals are from white's side in centipawns (mates as ±(10000 − plies), the engine's
/// convention); <see cref="EvalBefore"/> is the position before the move, <see cref="EvalAfter"/> after it.
/// <see cref="BetterMove"/>/<see cref="BetterSan"/> are the engine's choice when it differs from the move
/// played and the move lost something (null otherwise).
/// </summary>
/// <param name="Ply">the move's place in the game, from 0</param>
/// <param name="Move">the move in engine text ('e2e4')</param>
/// <param name="San">the move in SAN with its check sign</param>
public sealed record MoveVerdict(int Ply, string Move, string San, int EvalBefore, int EvalAfter, MoveClass Class,
    string? BetterMove, string? BetterSan)
{
    /// <summary>Whether white made the move; by default, as in a game from the standard start, an even ply.</summary>
    public bool White { get; init; } = Ply % 2 == 0;

    /// <summary>The PGN glyph of the class: "?!", "?", "??", or empty for a best or good move.</summary>
    public string Glyph => GameReview.Glyph(Class);
}

/// <summary>One player's moves in a review: how many of each class, and an accuracy from 0 to 100.</summary>
public sealed record PlayerSummary(int Best, int Good, int Inaccuracies, int Mistakes, int Blunders, int Accuracy)
{
    public int Moves => Best + Good + Inaccuracies + Mistakes + Blunders;
}
