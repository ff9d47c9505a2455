using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>Pulses and/or rocks a canvas element on game time, so it stills while the game is paused.</summary>
public sealed class UIBobAnim : Behaviour
{
    public bool animScale;
    public bool animRotate;
    public float scaleAmount = 0.2f;
    public float scaleSpeed = 5f;

    /// <summary>Degrees either way.</summary>
    public float rotateAmount = 10f;
    public float rotateSpeed = 5f;

    protected override void Update()
    {
        float t = Clock.Time;
        if (animScale)
        {
            float k = 1f + scaleAmount * MathF.Sin(t * scaleSpeed);
            Owner.LocalScale = new Vector3(k, k, 0f);
        }

        if (animRotate) Owner.LocalRotation = MathUtil.FromEuler(0f, 0f, rotateAmount * MathF.Sin(t * rotateSpeed));
    }
}
