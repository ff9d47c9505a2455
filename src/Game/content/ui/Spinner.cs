using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Turns its element steadily, clockwise, on real time, so a loading ring keeps moving while the game
/// is paused or a screen switch runs.
/// </summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float Speed { get; set; } = 300f;

    private float angle;

    protected override void Update()
    {
        angle = (angle - Speed * Clock.RealDeltaTime) % 360f;
        var e = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = new Vector3(e.X, e.Y, angle);
    }
}
