namespace TarnuChess.Game;

/// <summary>
/// The engine's verdicts on one game, by ply, as they come in: which game they are about (its record's id), how
/// many of its moves are judged, and the verdicts themselves. A verdict for another ply than the game has is
/// ignored, so a late one from an analysis of another game cannot land here.
/// </summary>
public sealed class ReviewVerdicts
{
    private MoveVerdict?[] byPly = [];
    private int known;

    /// <summary>The record id of the game judged; empty for none.</summary>
    public string GameId { get; private set; } = "";

    public int PlyCount => byPly.Length;

    /// <summary>Moves judged so far.</summary>
    public int Known => known;

    /// <summary>Every move of the game is judged.</summary>
    public bool Complete => byPly.Length > 0 && known == byPly.Length;

    /// <summary>Share of the moves judged, 0 to 1; 1 for a game without moves.</summary>
    public float Progress => byPly.Length == 0 ? 1f : (float)known / byPly.Length;

    /// <summary>Makes these the verdicts on game <paramref name="id"/> of <paramref name="plies"/> moves; false (and kept) when they already are.</summary>
    public bool For(string id, int plies)
    {
        if (GameId == id && byPly.Length == plies) return false;
        GameId = id;
        byPly = new MoveVerdict?[Math.Max(plies, 0)];
        known = 0;
        return true;
    }

    public void Clear()
    {
        GameId = "";
        byPly = [];
        known = 0;
    }

    /// <summary>The verdict on the move at <paramref name="ply"/>, or null before it is known.</summary>
    public MoveVerdict? At(int ply) => ply >= 0 && ply < byPly.Length ? byPly[ply] : null;

    /// <summary>Takes one verdict in; false when it is for no move of this game.</summary>
    public bool Take(MoveVerdict v)
    {
        if (v.Ply < 0 || v.Ply >= byPly.Length) return false;
        if (byPly[v.Ply] is null) known++;
        byPly[v.Ply] = v;
        return true;
    }

    /// <summary>The verdicts judged so far, in the order of the moves.</summary>
    public List<MoveVerdict> Judged() => [.. byPly.OfType<MoveVerdict>()];
}
