namespace TarnuChess.Platform.Math;

/// <summary>
/// The glide of a piece: a clock runs from 0 to 1 over the move time, and each frame the progress
/// closes a smoothstep-weighted share of the remaining gap. Start slow, rush, settle.
/// </summary>
public struct MoveEasing
{
    /// <summary>Progress at which a move counts as arrived.</summary>
    public const float DoneAt = 0.999f;

    public float Clock;
    public float Progress;

    public readonly bool IsDone => Progress >= DoneAt;

    public void Reset()
    {
        Clock = 0f;
        Progress = 0f;
    }

    /// <summary>Advances one frame; returns true once the move has arrived.</summary>
    public bool Step(float deltaTime, float moveTime)
    {
        Clock += moveTime > 0f ? deltaTime / moveTime : 1f;
        float s = SmoothStep(Clock);
        Progress += (1f - Progress) * s;
        return IsDone;
    }

    /// <summary>3t² − 2t³ of t clamped to 0..1.</summary>
    public static float SmoothStep(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
