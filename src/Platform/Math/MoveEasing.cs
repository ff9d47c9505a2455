namespace TarnuChess.Platform.Math;

/// <summary>
/// The glide of a piece: a clock runs from 0 to 1 over the move time, and each frame the progress
/// closes a smoothstep-weighted share of the remaining gap. Start slow, rush, settle.
/// </summary>
public struct MoveEasing
{
    /// <summary>Progress at which a move counts as arrived; an arrived move stands at exactly 1.</summary>
    public const float DoneAt = 0.999f;

    public float Clock;
    public float Progress;

    public readonly bool IsDone => Progress >= DoneAt;

    public void Reset()
    {
        Clock = 0f;
        Progress = 0f;
    }

    /// <summary>
    /// Advances one frame of a move that takes <paramref name="moveTime"/>, run <paramref name="speedUp"/>
    /// times as fast; returns true once the move has arrived.
    /// </summary>
    public bool Step(float deltaTime, float moveTime, float speedUp = 1f)
    {
        Clock += moveTime > 0f ? deltaTime / moveTime * speedUp : 1f;
        float s = SmoothStep(Clock);
        Progress += (1f - Progress) * s;
        if (!IsDone) return false;
        Progress = 1f;
        return true;
    }

    /// <summary>3t² − 2t³ of t clamped to 0..1.</summary>
    public static float SmoothStep(float t)
    {
        t = MathUtil.Clamp01(t);
        return 3f * t * t - 2f * t * t * t;
    }
}
