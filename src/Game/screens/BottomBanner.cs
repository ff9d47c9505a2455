using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The banner at the foot of the game (castling, en passant): it slides up from below to rest a little above its
/// anchor, and on the way out a little further down than it came from before it goes away.
/// </summary>
internal sealed class BottomBanner
{
    /// <summary>The banner rests this high above its anchor.</summary>
    public const float REST_Y = 100f;

    // On the way out it slides 10% further than it came; a slide is done this close to its end.
    private const float OUT_TRAVEL = 110f;
    private const float DONE_AT = 0.98f;

    private RectTransform? rect;
    private Text? text;
    private bool slidingIn;
    private float value;
    private float velocity;

    public void Take(RectTransform? banner, Text? line)
    {
        rect = banner;
        text = line;
    }

    /// <summary>Starts a slide in (with <paramref name="line"/> when it is not empty) or out.</summary>
    public void Begin(bool slideIn, string line)
    {
        if (!string.IsNullOrEmpty(line) && text is not null) text.Content = line;
        if (slideIn) rect?.Owner.SetActive(true);
        slidingIn = slideIn;
        value = 0f;
        velocity = 0f;
    }

    /// <summary>One frame of the slide begun; true once it has come to rest, or the banner has gone away.</summary>
    public bool Slide(float dt)
    {
        value = Spring.Step(value, 1f, ref velocity, TopBanner.SMOOTH_TIME, dt);
        SetY(slidingIn ? value * REST_Y : REST_Y - OUT_TRAVEL * value);
        if (value < DONE_AT) return false;
        if (slidingIn) SetY(REST_Y);
        else Hide();
        return true;
    }

    public void Hide() => rect?.Owner.SetActive(false);

    private void SetY(float y)
    {
        if (rect is not null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }
}
