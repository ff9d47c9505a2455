using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// Something a canvas draws in its element's <see cref="RectTransform.ScreenRect"/>: the host multiplies
/// <see cref="Color"/>'s alpha by <see cref="RectTransform.GroupAlpha"/>. With <see cref="RaycastTarget"/> it also
/// catches the pointer, which is how an element stops presses from reaching what lies behind it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect ??= Owner.GetComponent<RectTransform>() ?? Owner.AddComponent(new RectTransform());

    /// <summary>Alpha to draw with: the colour's alpha times the canvas groups' opacity.</summary>
    public float DrawAlpha => Color.A * RectTransform.GroupAlpha;

    /// <summary>The screen rectangle a <see cref="RectMask"/> above it clips it to (as of the last layout), or null.</summary>
    public Rect? ScreenClip { get; internal set; }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        rect = null;
    }
}

/// <summary>Fades, and optionally disables, a whole branch of the canvas.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
