using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// A vertical list inside a window: dragging inside <see cref="Viewport"/> (or turning the wheel over it)
/// moves <see cref="Contents"/> up and down within the rows' extent. The window carries a
/// <see cref="RectMask"/>, so rows are cut off at its edges and cannot be pressed outside it.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private const float WheelStep = 60f;
    private const float Smooth = 14f;

    public RectTransform? Contents { get; set; }

    public RectTransform? Viewport { get; set; }

    /// <summary>How far the contents are scrolled, canvas units from the top.</summary>
    public float Offset { get; private set; }

    private float target;
    private float applied;
    private bool dragging;
    private float lastPointerY;

    /// <summary>Back to the top at once, as when the table is filled again.</summary>
    public void ScrollToTop()
    {
        Offset = target = 0f;
        Apply();
    }

    /// <summary>Canvas units of rows below the top of the contents.</summary>
    public float ContentHeight()
    {
        if (Contents is null) return 0f;
        var o = Contents.Owner;
        float bottom = Contents.SizeDelta.Y;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsRemoved) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt is null) continue;
            bottom = MathF.Max(bottom, -rt.AnchoredPosition.Y + rt.SizeDelta.Y * rt.Pivot.Y);
        }
        return bottom;
    }

    protected override void Update()
    {
        if (Contents is null || Viewport is null) return;
        // The table's own code may place the contents (to bring the player's row into view): follow it.
        if (Contents.AnchoredPosition.Y != applied) Offset = target = applied = Contents.AnchoredPosition.Y;
        var view = Viewport.ScreenRect;
        float scale = Viewport.ScreenScale.Y > 0f ? Viewport.ScreenScale.Y : 1f;
        var p = Input.PointerPosition;
        bool over = view.Contains(p);
        if (Input.PointerDown && over)
        {
            dragging = true;
            lastPointerY = p.Y;
        }
        if (dragging)
        {
            if (!Input.PointerHeld) dragging = false;
            else
            {
                // Screen y grows upwards: dragging up brings later rows into view.
                target += (p.Y - lastPointerY) / scale;
                lastPointerY = p.Y;
            }
        }
        if (over && Input.MouseWheel != 0f) target -= Input.MouseWheel * WheelStep;

        float max = MathF.Max(0f, ContentHeight() - Viewport.Rect.Height);
        target = Math.Clamp(target, 0f, max);
        Offset = dragging ? target : Offset + (target - Offset) * MathF.Min(1f, Smooth * Clock.RealDeltaTime);
        if (MathF.Abs(Offset - target) < 0.01f) Offset = target;
        Apply();
    }

    private void Apply()
    {
        if (Contents is null || Viewport is null) return;
        Contents.AnchoredPosition = new Vector2(Contents.AnchoredPosition.X, Offset);
        applied = Offset;
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        var o = (ScrollView)original;
        Contents = map.Remap(o.Contents);
        Viewport = map.Remap(o.Viewport);
        dragging = false;
    }
}
