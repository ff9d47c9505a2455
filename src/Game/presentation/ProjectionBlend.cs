using System.Numerics;
using TarnuChess.Platform.Time;

namespace TarnuChess.Game;

/// <summary>
/// The two projections the views blend between (the lens's perspective and the top view's orthographic box), the
/// window they were made for, and the blend under way: how far it has come and the routine that runs it.
/// </summary>
internal sealed class ProjectionBlend
{
    private Matrix4x4 perspective;
    private Matrix4x4 topBox;
    private int windowWidth;
    private int windowHeight;
    private RoutineHandle running;
    private float elapsed;
    private float duration;

    public bool HasPerspective => perspective != default;

    /// <summary>The routine of the blend under way, or the last one.</summary>
    public RoutineHandle Running => running;

    /// <summary>The share of the blend done, 0..1 (1 at once for a blend of no length).</summary>
    public float Fraction => duration > 0f ? elapsed / duration : 1f;

    public bool Done => elapsed >= duration;

    /// <summary>Seconds the blend under way still has to go.</summary>
    public float Remaining => MathF.Max(0f, duration - elapsed);

    /// <summary>The projection a view is drawn with: the top view's box, else the perspective.</summary>
    public Matrix4x4 For(CAM_MODE v) => v == CAM_MODE.TOP ? topBox : perspective;

    public bool MadeFor(int width, int height) => width == windowWidth && height == windowHeight;

    /// <summary>Both projections for a window of this size; a perspective already taken is kept unless a new one is given.</summary>
    public void MakeFor(int width, int height, Matrix4x4? newPerspective, Matrix4x4 newTopBox)
    {
        windowWidth = width;
        windowHeight = height;
        if (newPerspective is { } p) perspective = p;
        topBox = newTopBox;
    }

    public void Track(RoutineHandle routine) => running = routine;

    /// <summary>A blend of <paramref name="seconds"/> begins.</summary>
    public void Begin(float seconds)
    {
        elapsed = 0f;
        duration = seconds;
    }

    public void Advance(float realDeltaTime) => elapsed += realDeltaTime;
}
