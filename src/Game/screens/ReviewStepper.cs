using TarnuChess.Platform.Input;

namespace TarnuChess.Game;

/// <summary>
/// Where the review of a finished game stands: the ply whose board is shown, from 0 (the start) to the
/// game's last, and the keys that move it (Left and Right a move, Home and End to either end).
/// </summary>
public sealed class ReviewStepper
{
    private int ply;
    private int plyCount;

    /// <summary>The ply shown: after this many moves.</summary>
    public int Ply => ply;

    public int PlyCount => plyCount;

    /// <summary>A game of <paramref name="plies"/> moves, looked at from its end.</summary>
    public void Begin(int plies)
    {
        plyCount = Math.Max(plies, 0);
        ply = plyCount;
    }

    /// <summary>The ply the step keys pressed this frame ask for, or null when they ask for none.</summary>
    public int? Asked(InputState input)
    {
        if (input.GetKeyDown(Key.Home)) return 0;
        if (input.GetKeyDown(Key.End)) return plyCount;
        if (input.GetKeyDown(Key.Left)) return ply - 1;
        if (input.GetKeyDown(Key.Right)) return ply + 1;
        return null;
    }

    /// <summary>Moves to <paramref name="target"/> (kept within the game); false when that is where it already stands.</summary>
    public bool Go(int target)
    {
        int to = Math.Clamp(target, 0, plyCount);
        if (to == ply) return false;
        ply = to;
        return true;
    }
}
