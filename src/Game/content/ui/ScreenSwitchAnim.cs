using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>Which published value an element follows.</summary>
public enum SwitchChannel
{
    /// <summary>The screen switch: 0 while a screen is shown, 1 at the top of its out phase.</summary>
    Screen = 0,

    /// <summary>The game-name header: 0 fully shown, 1 fully hidden.</summary>
    Header = 1,
}

/// <summary>
/// Lets a screen (or the header) follow a value that the screen machine publishes: as the value goes
/// from 0 to 1 the element fades out through its opacity group while its moving parts slide by
/// <see cref="SlideBy"/> and shrink by <see cref="ShrinkBy"/>; on the way back they return to their resting
/// places. The value is the controller's shared switch value (<see cref="MainScript.btnAnimValue"/>, or
/// <see cref="MainScript.gameNamePos"/> for the header) unless <see cref="Value"/> supplies another.
/// </summary>
public sealed class ScreenSwitchAnim : Behaviour
{
    public SwitchChannel Channel { get; set; }

    public Func<float>? Value { get; set; }

    /// <summary>The opacity group to fade; none leaves the opacity alone.</summary>
    public CanvasGroup? Fade { get; set; }

    /// <summary>Offset at value 1, canvas units.</summary>
    public Vector2 SlideBy { get; set; }

    /// <summary>Share of its size each moving element loses at value 1.</summary>
    public float ShrinkBy { get; set; }

    private List<RectTransform> moving = [];
    private List<Vector2> rests = [];

    public int MovingCount => moving.Count;

    /// <summary>Adds an element that slides and shrinks, resting where it stands now.</summary>
    public void AddMoving(RectTransform rt)
    {
        moving.Add(rt);
        rests.Add(rt.AnchoredPosition);
    }

    /// <summary>The last value applied, eased; 0 before any.</summary>
    public float Applied { get; private set; }

    protected override void Update() => Apply(Value?.Invoke() ?? SharedValue());

    private float SharedValue() => Channel == SwitchChannel.Header ? MainScript.gameNamePos : MainScript.btnAnimValue;

    /// <summary>Puts the element where value <paramref name="v"/> leaves it.</summary>
    public void Apply(float v)
    {
        float t = MathUtil.Clamp01(float.IsFinite(v) ? v : 0f);
        // Smoothstep keeps the start of each phase gentle; the spring behind the value does the rest.
        float e = t * t * (3f - 2f * t);
        Applied = e;
        if (Fade is not null) Fade.Alpha = 1f - e;
        float k = 1f - ShrinkBy * e;
        var offset = SlideBy * e;
        for (int i = 0; i < moving.Count; i++)
        {
            var rt = moving[i];
            rt.AnchoredPosition = rests[i] + offset;
            if (ShrinkBy != 0f)
            {
                var o = rt.Owner;
                o.LocalScale = new Vector3(k, k, o.LocalScale.Z);
            }
        }
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        var o = (ScreenSwitchAnim)original;
        Fade = map.Remap(o.Fade);
        moving = o.moving.ConvertAll(r => map.Remap(r)!);
        rests = [.. o.rests];
    }
}
