using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Lines up the active children of its element one after another, top down or left to right, centred
/// on the element. Hidden children leave no gap, so a menu whose continue button comes and goes stays
/// tidy, and rows that the game copies into a list fall into place by themselves.
/// </summary>
public sealed class StackLayout : Behaviour
{
    public bool Horizontal { get; set; }

    /// <summary>Space between neighbours, canvas units.</summary>
    public float Spacing { get; set; } = 12f;

    /// <summary>Start at the top (or left) edge rather than centring the run on the element.</summary>
    public bool FromStart { get; set; }

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var o = Owner;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsRemoved) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt is null) continue;
            total += Horizontal ? rt.SizeDelta.X : rt.SizeDelta.Y;
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float pos = FromStart ? 0f : (Horizontal ? -total * 0.5f : total * 0.5f);
        var own = o.GetComponent<RectTransform>();
        if (FromStart && own is not null)
            pos = Horizontal ? -own.Rect.Width * 0.5f : own.Rect.Height * 0.5f;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsRemoved) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (Horizontal)
            {
                float w = rt.SizeDelta.X;
                rt.AnchorMin = new Vector2(0.5f, rt.AnchorMin.Y);
                rt.AnchorMax = new Vector2(0.5f, rt.AnchorMax.Y);
                rt.AnchoredPosition = new Vector2(pos + w * rt.Pivot.X, rt.AnchoredPosition.Y);
                pos += w + Spacing;
            }
            else
            {
                float h = rt.SizeDelta.Y;
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 0.5f);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 0.5f);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, pos - h * (1f - rt.Pivot.Y));
                pos -= h + Spacing;
            }
        }
    }
}
