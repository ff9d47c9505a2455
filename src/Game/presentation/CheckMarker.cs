using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>The check line from the checking piece to the king, with a ring at each end.</summary>
internal sealed class CheckMarker
{
    private SceneObject? root;
    private LineRenderer? line;
    private SceneObject? fromRing;
    private SceneObject? toRing;

    /// <summary>The marker's parent, its line and its two rings.</summary>
    public void Find(SceneObject? parent, LineRenderer? checkLine, SceneObject? ringAtChecker, SceneObject? ringAtKing)
    {
        root = parent;
        line = checkLine;
        fromRing = ringAtChecker;
        toRing = ringAtKing;
    }

    /// <summary>The line from <paramref name="from"/> to <paramref name="to"/>, a ring at each end.</summary>
    public void Show(Vector3 from, Vector3 to)
    {
        root?.SetActive(true);
        if (line is not null)
        {
            line.SetPosition(0, from);
            line.SetPosition(1, to);
        }

        if (fromRing is not null) fromRing.Position = from;
        if (toRing is not null) toRing.Position = to;
    }

    public void Hide() => root?.SetActive(false);
}
