using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// Fills the frame-rate display with the frames counted over the last half second of real time.
/// Each figure's text is made once and kept, so a steady rate writes no new strings.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    public const float SAMPLE_TIME = 0.5f;
    private const int MAX_SHOWN = 999;

    private readonly string?[] labels = new string?[MAX_SHOWN + 1];
    private Text? text;
    private float elapsed;
    private int frames;

    /// <summary>The last rate shown, in frames per second.</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        elapsed = 0f;
        frames = 0;
    }

    protected override void Update()
    {
        text ??= Owner.GetComponent<Text>();
        frames++;
        elapsed += Clock.RealDeltaTime;
        if (elapsed < SAMPLE_TIME) return;

        Shown = Math.Clamp((int)MathF.Round(frames / elapsed), 0, MAX_SHOWN);
        frames = 0;
        elapsed = 0f;
        if (text is not null) text.Content = labels[Shown] ??= Shown + " FPS";
    }
}
