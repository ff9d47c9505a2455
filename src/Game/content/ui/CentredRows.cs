using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Lines up chosen children of its element in rows from the top edge down, each row centred. A hidden
/// child leaves no gap in its row and a row with nothing shown leaves none in the column, so a screen
/// whose buttons come and go with the build's settings never shows a hole where one is missing. The
/// children stay where the scene put them in the hierarchy.
/// </summary>
public sealed class CentredRows : Behaviour
{
    private readonly List<(SceneObject[] Items, float Height, float Spacing)> rows = [];

    /// <summary>Space between one shown row and the next, canvas units.</summary>
    public float RowSpacing { get; set; } = 24f;

    /// <summary>Adds a row of the given height whose shown items stand <paramref name="spacing"/> apart.</summary>
    public void AddRow(float height, float spacing, params SceneObject[] items) => rows.Add((items, height, spacing));

    protected override void Update() => Arrange();

    public void Arrange()
    {
        float top = 0f;
        foreach (var (items, height, spacing) in rows)
        {
            float width = 0f;
            int shown = 0;
            foreach (var item in items)
            {
                if (!Shown(item, out var rt)) continue;
                width += rt.SizeDelta.X;
                shown++;
            }

            if (shown == 0) continue;
            float x = -(width + spacing * (shown - 1)) * 0.5f;
            foreach (var item in items)
            {
                if (!Shown(item, out var rt)) continue;
                var size = rt.SizeDelta;
                rt.AnchorMin = UiKit.Top;
                rt.AnchorMax = UiKit.Top;
                // Each item is centred on the row's middle line, whatever its own height and pivot.
                rt.AnchoredPosition = new Vector2(x + size.X * rt.Pivot.X, -top - (height - size.Y) * 0.5f - size.Y * (1f - rt.Pivot.Y));
                x += size.X + spacing;
            }

            top += height + RowSpacing;
        }
    }

    private static bool Shown(SceneObject item, out RectTransform rt)
    {
        var found = item.GetComponent<RectTransform>();
        rt = found!;
        return found is not null && item.ActiveSelf && !item.IsRemoved;
    }
}
