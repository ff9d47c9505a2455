using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>A motion test: the object swings side to side and hops on the upper half of each swing.</summary>
public sealed class SineTest : Behaviour
{
    /// <summary>Shapes the hop: 0 is a flat step, 1 a sine arch, larger values a sharper peak.</summary>
    public float powVal;

    protected override void Update()
    {
        float t = MathF.PI * Clock.Time;
        float hop = MathF.Pow(MathF.Max(MathF.Sin(t), 0f), MathF.Abs(powVal));
        Owner.LocalPosition = new Vector3(2f * MathF.Cos(t), hop, 0f);
    }
}
