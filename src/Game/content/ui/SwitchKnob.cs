using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>Slides a switch's knob to the side its toggle stands on, eased so a click reads as motion.</summary>
public sealed class SwitchKnob : Behaviour
{
    private const float SmoothTime = 0.06f;

    private float value = -1f, velocity;

    public Toggle? Toggle { get; set; }

    public RectTransform? Knob { get; set; }

    /// <summary>How far the knob travels from off to on, canvas units.</summary>
    public float Travel { get; set; }

    public float Inset { get; set; }

    protected override void Update()
    {
        if (Toggle is null || Knob is null) return;
        float target = Toggle.IsOn ? 1f : 0f;
        // The first frame shows the switch as it stands rather than sliding into place.
        if (value < 0f) value = target;
        else value = Spring.Step(value, target, ref velocity, SmoothTime, Clock.RealDeltaTime);
        Knob.AnchoredPosition = new Vector2(Inset + Travel * MathUtil.Clamp01(value), 0f);
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        var o = (SwitchKnob)original;
        Toggle = map.Remap(o.Toggle);
        Knob = map.Remap(o.Knob);
        value = -1f;
        velocity = 0f;
    }
}
