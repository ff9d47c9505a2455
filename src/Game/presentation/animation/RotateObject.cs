using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>Spins an object about its own axes, optionally pulsing its size, on real time.</summary>
public sealed class RotateObject : Behaviour
{
    public const float PulseAmount = 0.2f;
    public const float PulseSpeed = 4f;

    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 rotationDir;

    public bool bAnimScale;

    protected override void Update()
    {
        Owner.RotateLocal(rotationDir * Clock.RealDeltaTime);
        if (!bAnimScale) return;
        float k = 1f + PulseAmount * MathF.Sin(PulseSpeed * Clock.RealTime);
        Owner.LocalScale = new Vector3(k, k, Owner.LocalScale.Z);
    }
}
