using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Game;

/// <summary>
/// The in-game rig's orbit: this frame's drag, the yaw and the pitch with their targets and spring velocities,
/// and the distance. One finger drags (a flick keeps turning for a while after it lifts), two fingers pinch.
/// Angles are in degrees; 180 of yaw looks from white's side.
/// </summary>
internal sealed class CameraOrbit
{
    // Touch speed, pixels per second, is clamped to this range and divided by the pivot speed to weigh the drag.
    private const float DRAG_SPEED_MIN = 1f;
    private const float DRAG_SPEED_MAX = 1000f;
    private const float DRAG_SPEED_PIVOT = 120f;

    private const float FLICK_STOP = 0.0001f;

    /// <summary>How much one unit of pinch turns into distance.</summary>
    private const float PINCH_TO_DISTANCE = 5f;

    private const float YAW_SMOOTH = 0.05f;
    private const float PITCH_SMOOTH = 0.2f;

    /// <summary>The pitch the rig starts at, before the first reset tilts it to the default.</summary>
    private const float START_PITCH = 45f;

    // This frame's drag: x turns, y tilts.
    private Vector2 drag;

    // x: the yaw target; y: set with the pitch target.
    private Vector2 rotTarget;

    // x: the in-game rig's yaw; y: the pitch target, held within its range by each step.
    private Vector2 rotValue;
    private Vector2 rotVelocity;

    private float pitch = START_PITCH;
    private float pitchVelocity;
    private float distance = MainScript.CAM_DIST_DEFAULT;
    private bool canRotate = true;
    private bool flicking;

    public float Yaw => rotValue.X;

    public float YawTarget => rotTarget.X;

    public float Pitch => pitch;

    public float PitchTarget => rotValue.Y;

    public float Distance => distance;

    /// <summary>This frame's drag, a flick's included.</summary>
    public Vector2 Drag => drag;

    /// <summary>A flick still turns the camera after the finger left.</summary>
    public bool IsFlicking => flicking;

    /// <summary>The one-finger touch under way may turn the camera (it did not begin at an edge or on the canvas).</summary>
    public bool CanRotate => canRotate;

    /// <summary>The yaw the view is turning to looks from white's half of the table.</summary>
    public bool LooksFromWhite => MathF.Cos(rotTarget.X * MathUtil.Deg2Rad) < 0f;

    /// <summary>Both the pitch and the yaw can be given to the rig.</summary>
    public bool IsFinite => float.IsFinite(pitch) && float.IsFinite(rotValue.X);

    public void Reset()
    {
        rotValue = new Vector2(0f, MainScript.CAM_Y_DEFAULT);
        rotTarget = new Vector2(0f, MainScript.CAM_Y_DEFAULT);
    }

    /// <summary>A finger comes down: a running flick stops, and this touch turns the camera only if <paramref name="mayRotate"/>.</summary>
    public void TouchDown(bool mayRotate)
    {
        drag = Vector2.Zero;
        canRotate = mayRotate;
        flicking = false;
    }

    /// <summary>
    /// The finger moved by <paramref name="movement"/> pixels in <paramref name="seconds"/>: a faster movement weighs
    /// more, the drag is clamped per frame and then scaled by the player's <paramref name="sensitivity"/>. A touch
    /// that took no time gives no speed, and that frame's drag is skipped.
    /// </summary>
    public void TouchMoved(Vector2 movement, float seconds, float screenMul, float sensitivity)
    {
        if (!canRotate) return;
        float speed = movement.Length() / seconds;
        float f = Math.Clamp(speed, DRAG_SPEED_MIN, DRAG_SPEED_MAX) / DRAG_SPEED_PIVOT;
        if (float.IsNaN(f)) return;
        drag.X = Math.Clamp(f * movement.X / screenMul / MainScript.T_D_P_W, -MainScript.MAX_DRAG_PER_FRAME, MainScript.MAX_DRAG_PER_FRAME) * sensitivity;
        drag.Y = Math.Clamp(f * movement.Y / screenMul / MainScript.T_D_P_W, -MainScript.MAX_DRAG_PER_FRAME, MainScript.MAX_DRAG_PER_FRAME) * sensitivity;
    }

    /// <summary>The finger lifts: a fast enough drag carries on as a flick; a tilt never does.</summary>
    public void TouchUp()
    {
        if (MathF.Abs(drag.X) > MainScript.FLICK_MIN) flicking = true;
        else drag.X = 0f;
        drag.Y = 0f;
    }

    /// <summary>The finger is held still, or the touch was cancelled.</summary>
    public void TouchStill() => drag = Vector2.Zero;

    /// <summary>A flick slows each frame until it is negligible.</summary>
    public void EaseFlick()
    {
        if (!flicking) return;
        drag.X *= MainScript.FLICK_DECAY;
        if (MathF.Abs(drag.X) < FLICK_STOP)
        {
            drag.X = 0f;
            flicking = false;
        }
    }

    /// <summary>Two fingers whose gap shrank from <paramref name="previousGap"/> to <paramref name="currentGap"/> pixels:
    /// spreading them brings the camera nearer, always within its range.</summary>
    public void Pinch(float previousGap, float currentGap, float screenMul)
    {
        float change = (previousGap - currentGap) / screenMul / MainScript.T_D_P_W * PINCH_TO_DISTANCE;
        distance = Math.Clamp(distance + change, MainScript.CAM_DIST_MIN, MainScript.CAM_DIST_MAX);
    }

    /// <summary>One orbit step: with <paramref name="canTurn"/> the yaw follows the drag and a mostly vertical drag tilts;
    /// the pitch then follows its target, always within range.</summary>
    public void Step(bool canTurn, float dt)
    {
        if (canTurn)
        {
            rotTarget.X += drag.X;
            rotValue.X = Spring.StepAngle(rotValue.X, rotTarget.X, ref rotVelocity.X, YAW_SMOOTH, dt);
            if (MathF.Abs(drag.Y) > MainScript.TILT_DOMINANCE * MathF.Abs(drag.X)) rotValue.Y -= drag.Y;
        }

        rotValue.Y = Math.Clamp(rotValue.Y, MainScript.CAM_Y_MIN, MainScript.CAM_Y_MAX);
        pitch = Spring.StepAngle(pitch, rotValue.Y, ref pitchVelocity, PITCH_SMOOTH, dt);
    }

    /// <summary>Turns the yaw to <paramref name="yaw"/> at once, stopping a flick's turning; <paramref name="r"/> restores the
    /// distance and <paramref name="y"/> the tilt target.</summary>
    public void FaceSide(float yaw, bool r, bool y)
    {
        if (r) distance = MainScript.CAM_DIST_DEFAULT;
        if (y)
        {
            rotValue.Y = MainScript.CAM_Y_DEFAULT;
            rotTarget.Y = MainScript.CAM_Y_DEFAULT;
        }

        drag.X = 0f;
        rotTarget.X = yaw;
        rotValue.X = yaw;
    }
}
