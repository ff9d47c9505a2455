using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// The pool of move markers: one blue for the selected piece, green ones for its targets, two red for the last move.
/// The pool is made on the first marker put down and never destroyed: a marker is hidden by sending it far above the
/// table. The green and the red markers are put down in turn, so a colour's next marker is always the one after its last.
/// </summary>
internal sealed class MoveMarkers
{
    /// <summary>Green markers in the pool; no piece ever has more than 27 targets.</summary>
    public const int GREEN_COUNT = 40;

    private const int RED_COUNT = 2;

    /// <summary>Unused markers wait here, far above the table and out of view.</summary>
    public static readonly Vector3 HiddenPoint = new(0f, 100f, 0f);

    private SceneObject? parent;
    private SceneObject? blueTemplate;
    private SceneObject? greenTemplate;
    private SceneObject? redTemplate;

    private bool made;
    private readonly SceneObject?[] red = new SceneObject?[RED_COUNT];
    private readonly SceneObject?[] green = new SceneObject?[GREEN_COUNT];
    // The single blue marker, kept in a list of one so every colour reads alike.
    private readonly SceneObject?[] blue = new SceneObject?[1];
    private int nextRed;
    private int nextGreen;

    /// <summary>The markers' parent and the three templates the pool is copied from.</summary>
    public void Find(SceneObject? markersParent, SceneObject? blueMarker, SceneObject? greenMarker, SceneObject? redMarker)
    {
        parent = markersParent;
        blueTemplate = blueMarker;
        greenTemplate = greenMarker;
        redTemplate = redMarker;
    }

    /// <summary>The markers of one colour, shown or hidden.</summary>
    public IReadOnlyList<SceneObject?> Of(ROTACIDNI rang) => rang switch
    {
        ROTACIDNI.LAL => red,
        ROTACIDNI.HARA => green,
        _ => blue,
    };

    /// <summary>Puts the next marker of colour <paramref name="rang"/> down at <paramref name="at"/>, making the pool first if need be.</summary>
    public void Put(Scene scene, ROTACIDNI rang, Vector3 at)
    {
        if (!made) Make(scene);
        if (Next(rang) is { } marker) marker.Position = at;
    }

    /// <summary>Sends every marker out of view.</summary>
    public void HideAll()
    {
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).Position = HiddenPoint;
    }

    /// <summary>Sends the markers of one colour out of view, as when their setting is switched off.</summary>
    public void Hide(ROTACIDNI rang)
    {
        var list = Of(rang);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } m) m.Position = HiddenPoint;
        }
    }

    // The copies are made in the order the scene has always listed them: blue and red with the first green, red with the second.
    private void Make(Scene scene)
    {
        for (int i = 0; i < GREEN_COUNT; i++)
        {
            if (i == 0)
            {
                blue[0] = Copy(scene, blueTemplate);
                red[0] = Copy(scene, redTemplate);
            }
            else if (i == 1)
            {
                red[1] = Copy(scene, redTemplate);
            }

            green[i] = Copy(scene, greenTemplate);
        }

        made = true;
        HideAll();
    }

    private SceneObject? Copy(Scene scene, SceneObject? template)
    {
        if (template is null || parent is null) return null;
        var c = scene.Copy(template, parent);
        c.SetActive(true);
        return c;
    }

    private SceneObject? Next(ROTACIDNI rang)
    {
        switch (rang)
        {
            case ROTACIDNI.HARA:
                var g = green[nextGreen];
                nextGreen = (nextGreen + 1) % GREEN_COUNT;
                return g;
            case ROTACIDNI.LAL:
                var r = red[nextRed];
                nextRed = (nextRed + 1) % RED_COUNT;
                return r;
            case ROTACIDNI.NILA:
                return blue[0];
            default:
                return null;
        }
    }
}
