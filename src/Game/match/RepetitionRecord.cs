namespace TarnuChess.Game;

/// <summary>The piece placements after each move of a game, to find the third time one comes.</summary>
internal sealed class RepetitionRecord
{
    private readonly List<string> placements = [];

    public IReadOnlyList<string> tFldRepLst => placements;

    /// <summary>How often the latest placement has come, this time included.</summary>
    public int tFldRepCountr { get; private set; }

    public void Add(string placement)
    {
        placements.Add(placement);
        int seen = 0;
        foreach (var p in placements)
        {
            if (p == placement) seen++;
        }

        tFldRepCountr = seen;
    }

    /// <summary>A move taken back takes its placement with it.</summary>
    public void ForgetLast()
    {
        if (placements.Count > 0) placements.RemoveAt(placements.Count - 1);
    }

    public void Clear()
    {
        placements.Clear();
        tFldRepCountr = 0;
    }
}
