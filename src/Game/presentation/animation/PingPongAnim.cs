using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>A gentle breathing of an object's width and depth around the scale it started with.</summary>
public sealed class PingPongAnim : Behaviour
{
    public const float Amount = 0.08f;
    public const float Speed = 7f;

    private float startScale = 1f;

    protected override void Start() => startScale = Owner.LocalScale.X;

    protected override void Update()
    {
        float s = startScale + Amount * MathF.Sin(Speed * Clock.RealTime);
        Owner.LocalScale = new Vector3(s, 1f, s);
    }
}
