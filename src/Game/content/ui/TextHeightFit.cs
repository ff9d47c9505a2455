using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Gives its element the height its label's text takes at the label's width, plus a margin, kept between a least
/// and a greatest height; past the greatest the label's own best fit shrinks the text. A notice with a long path
/// in it thus wraps onto more lines instead of shrinking to an unreadable size.
/// </summary>
public sealed class TextHeightFit : Behaviour
{
    public Text? Label { get; set; }

    /// <summary>Canvas units added to the text's height: the label's inset above and below it together.</summary>
    public float Margin { get; set; }

    public float MinHeight { get; set; }

    public float MaxHeight { get; set; } = float.MaxValue;

    private int fittedVersion = -1;
    private float fittedWidth = -1f;

    protected override void Update() => Fit();

    /// <summary>Sizes the element now for the label's text; nothing is measured while the text stays as it was.</summary>
    public void Fit()
    {
        var rt = Owner.GetComponent<RectTransform>();
        if (Label is null || rt is null) return;
        float width = Label.RectTransform.Rect.Width;
        if (width <= 0f || (Label.Version == fittedVersion && width == fittedWidth)) return;
        fittedVersion = Label.Version;
        fittedWidth = width;
        float height = Math.Clamp(Label.PreferredHeight(width) + Margin, MinHeight, MaxHeight);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}
