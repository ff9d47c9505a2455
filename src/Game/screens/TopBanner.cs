using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The banner at the top of the game: a line of text with the avatar of the player it is for. It slides in from
/// above its resting place and out again on a value of its own (0 fully shown, 1 out of view).
/// </summary>
internal sealed class TopBanner
{
    /// <summary>Smoothing of the slide, and of the bottom banner's, in game seconds.</summary>
    public const float SMOOTH_TIME = 0.2f;

    /// <summary>Out of view the banner lies this many resting offsets beyond its place.</summary>
    private const float OUT_FACTOR = 1.1f;

    /// <summary>A slide out hides the banner once the value passes this.</summary>
    private const float HIDDEN_AT = 0.96f;

    private RectTransform? rect;
    private Text? text;
    private readonly Image?[] avatars = new Image?[2];
    private float restY;
    private float value = 1f;
    private float velocity;

    /// <summary>The banner's place when fully shown, as the scene lays it out.</summary>
    public float RestY => restY;

    /// <summary>The slide: 0 fully shown, 1 out of view.</summary>
    public float Value => value;

    /// <summary>Takes the banner's parts; its resting place is where the scene put it.</summary>
    public void Take(RectTransform? banner, Text? line, Image? avatar1, Image? avatar2)
    {
        rect = banner;
        text = line;
        avatars[0] = avatar1;
        avatars[1] = avatar2;
        if (banner is not null) restY = banner.AnchoredPosition.Y;
    }

    /// <summary>Puts the banner up at the top of its slide in, with <paramref name="message"/> and, with
    /// <paramref name="withAvatar"/>, the picture <paramref name="avatar"/> on player <paramref name="player"/>'s side.</summary>
    public void Show(string message, int player, Texture? avatar, bool withAvatar)
    {
        value = 1f;
        if (rect is not null)
        {
            SetY(0f);
            rect.Owner.SetActive(true);
        }

        if (text is not null) text.Content = message;
        for (int i = 0; i < avatars.Length; i++)
        {
            var img = avatars[i];
            if (img is null) continue;
            bool shown = withAvatar && i == player;
            if (shown) img.Texture = avatar;
            img.Owner.SetActive(shown);
        }
    }

    /// <summary>One frame of a slide towards <paramref name="target"/> (0 in, 1 out); true once a slide out has hidden the banner.</summary>
    public bool Slide(float target, float dt)
    {
        SetY(restY + value * (-OUT_FACTOR * restY));
        value = Spring.Step(value, target, ref velocity, SMOOTH_TIME, dt);
        if (value > HIDDEN_AT && target == 1f)
        {
            Hide();
            return true;
        }

        return false;
    }

    public void Hide() => rect?.Owner.SetActive(false);

    private void SetY(float y)
    {
        if (rect is not null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }
}
