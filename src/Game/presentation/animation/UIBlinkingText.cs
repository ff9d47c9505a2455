using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// Swings its group's opacity between half and full and back twice a second, to draw the eye to a status line.
/// Asked to, it fades out over a moment of game time, still blinking, and then hides its object.
/// </summary>
public sealed class UIBlinkingText : Behaviour
{
    private CanvasGroup? group;
    private float fadeTime;
    private float fadeLeft;

    /// <summary>True while a fade-out is under way.</summary>
    public bool Fading => fadeLeft > 0f;

    protected override void Start() => group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent(new CanvasGroup());

    /// <summary>Fades the line out over <paramref name="seconds"/> of game time, then hides it.</summary>
    public void FadeOut(float seconds)
    {
        if (!Owner.ActiveSelf || Fading) return;
        fadeTime = fadeLeft = MathF.Max(seconds, 1e-3f);
    }

    /// <summary>Back to blinking at full strength, as when the line is shown anew.</summary>
    public void CancelFade() => fadeLeft = 0f;

    protected override void Update()
    {
        if (group is null) return;
        float f = 2f * Clock.RealTime;
        f -= MathF.Floor(f);
        float blink = 0.5f + (0.5f - MathF.Abs(f - 0.5f));
        if (!Fading)
        {
            group.Alpha = blink;
            return;
        }

        fadeLeft -= Clock.DeltaTime;
        if (fadeLeft <= 0f)
        {
            fadeLeft = 0f;
            Owner.SetActive(false);
            return;
        }
        group.Alpha = blink * fadeLeft / fadeTime;
    }
}
