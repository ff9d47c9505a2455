namespace TarnuChess.Platform.Time;

/// <summary>
/// The frame clock. Each frame the host hands over the real time the last frame took; the scaled frame
/// time is that times <see cref="TimeScale"/>, so a scale of 0 freezes everything that runs on scaled
/// time (game animation, scheduled calls, scaled waits) while real-time work carries on.
/// </summary>
public sealed class Clock
{
    /// <summary>A hitch (a long search, a window drag) is not allowed to jump scaled time further than this.</summary>
    public const float MaxScaledDelta = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Scaled frame time of the current frame, seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real frame time of the current frame, seconds, whatever the time scale.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled time since the loop started.</summary>
    public float Time { get; private set; }

    /// <summary>Real time since the loop started.</summary>
    public float RealTime { get; private set; }

    /// <summary>Scaled time since the current scene was loaded.</summary>
    public float TimeSinceSceneLoad { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frame rate the host is asked to hold.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value));
            timeScale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaxScaledDelta) * timeScale;
        Time += DeltaTime;
        TimeSinceSceneLoad += DeltaTime;
    }

    internal void SceneLoaded() => TimeSinceSceneLoad = 0f;
}
