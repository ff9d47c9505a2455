using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// Unfolds an element each time it is shown: it grows across from nothing, or, for a group, fades in.
/// Runs on real time, so a tab opened over the pause screen still unfolds.
/// </summary>
public sealed class UITabAnimate : Behaviour
{
    public const float WidthSmooth = 0.1f;
    public const float GroupSmooth = 0.3f;

    public bool forGroup;

    private CanvasGroup? group;
    private float value, target, velocity, smooth;

    protected override void OnEnable()
    {
        value = 0f;
        target = 1f;
        velocity = 0f;
        if (forGroup)
        {
            group ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent(new CanvasGroup());
            group.Alpha = 0f;
            smooth = GroupSmooth;
        }
        else
        {
            var s = Owner.LocalScale;
            Owner.LocalScale = new Vector3(0f, s.Y, s.Z);
            smooth = WidthSmooth;
        }
    }

    protected override void Update()
    {
        value = Spring.Step(value, target, ref velocity, smooth, Clock.RealDeltaTime);
        if (forGroup)
        {
            if (group is not null) group.Alpha = value;
        }
        else
        {
            var s = Owner.LocalScale;
            Owner.LocalScale = new Vector3(value, s.Y, s.Z);
        }
    }
}
