using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Makes a sparkle glint: its picture swells and fades on a loop with a slow turn. Sparkles of one group
/// take different <see cref="Phase"/>s so they never flash together.
/// </summary>
public sealed class Twinkle : Behaviour
{
    private const float MinScale = 0.45f, MinAlpha = 0.15f, TurnPerSecond = 40f;

    /// <summary>Seconds of one glint.</summary>
    public float Period { get; set; } = 1.3f;

    /// <summary>Share of a period this sparkle runs ahead of the others, 0..1.</summary>
    public float Phase { get; set; }

    private Image? image;
    private float baseAlpha = -1f;
    private float time;

    protected override void Start()
    {
        image = Owner.GetComponent<Image>();
        if (image is not null) baseAlpha = image.Color.A;
    }

    protected override void Update()
    {
        time += Clock.RealDeltaTime;
        float t = (time / Period + Phase) % 1f;
        // A quick rise and a slower fall reads as a glint rather than a pulse.
        float k = t < 0.3f ? t / 0.3f : 1f - (t - 0.3f) / 0.7f;
        k = k * k * (3f - 2f * k);
        float s = MinScale + (1f - MinScale) * k;
        Owner.LocalScale = new Vector3(s, s, 1f);
        Owner.LocalEulerAngles = new Vector3(0f, 0f, -TurnPerSecond * time % 360f);
        if (image is not null && baseAlpha >= 0f) image.Color = image.Color.WithAlpha(baseAlpha * (MinAlpha + (1f - MinAlpha) * k));
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        image = null;
        baseAlpha = -1f;
    }
}
