using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>Swings its group's opacity between half and full and back twice a second, to draw the eye to a status line.</summary>
public sealed class UIBlinkingText : Behaviour
{
    private CanvasGroup? group;

    protected override void Start() => group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent(new CanvasGroup());

    protected override void Update()
    {
        if (group is null) return;
        float f = 2f * Clock.RealTime;
        f -= MathF.Floor(f);
        group.Alpha = 0.5f + (0.5f - MathF.Abs(f - 0.5f));
    }
}
