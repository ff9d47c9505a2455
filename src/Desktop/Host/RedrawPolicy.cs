namespace TarnuChess.Desktop.Host;

/// <summary>What the window does with one frame's picture.</summary>
public enum RedrawDecision
{
    /// <summary>Nothing is drawn; the picture on screen stays.</summary>
    Skip,
    /// <summary>The frame is drawn.</summary>
    Draw,
    /// <summary>The frame is drawn with smooth edges: the picture has come to rest.</summary>
    DrawFine,
    /// <summary>A step of a slow drift is drawn, and what only mirrors show may stay as the step before drew it: soft
    /// and faint, a reflection a step behind cannot be told from one drawn anew.</summary>
    DrawKeepingMirrors,
}

/// <summary>
/// One frame as the redraw policy sees it.
/// </summary>
/// <param name="Signature">Digest of everything the frame would show.</param>
/// <param name="Content">The same without where the view looks from and where the canvas elements stand; two frames with
/// equal content differ only by things moving on screen.</param>
/// <param name="Shift">How far, in pixels, anything on screen has moved since the picture there was drawn, as far as
/// the places tell it (meaningful when the content is unchanged).</param>
/// <param name="Activity">The player touched the mouse or the keyboard this frame.</param>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="LastFrame">The run ends after this frame (its picture is kept).</param>
/// <param name="Frames">How long this frame lasted, in frames at the steady rate: more than 1 after a slow frame, in
/// which anything drifting went further than in one frame's time.</param>
public readonly record struct RedrawFrame(ulong Signature, ulong Content, float Shift, bool Activity, int Width, int Height, bool LastFrame = false,
    float Frames = 1f);

/// <summary>
/// Decides, frame by frame, whether the window draws. A frame whose picture would equal the one on screen is not
/// drawn. A picture that moves quickly (a camera glide, a piece on its way) is drawn once something has moved a pixel.
/// A picture that only drifts (the slow sway of the view behind the menus, a gently pulsing button) is drawn at an
/// even, lower rate, with its reflections renewed every other step: on a software renderer each drawn frame costs
/// tens of milliseconds of processor time, and a sway of a fraction of a pixel a frame looks the same drawn five
/// times a second as thirty. Once the picture has come to rest it is drawn one more time with smooth edges, and
/// kept so.
/// </summary>
public sealed class RedrawPolicy(bool drawEveryFrame = false)
{
    // Even a still picture is drawn again now and then (every 10 s at 60 a second), in case the window system lost it.
    public const int RefreshEveryFrames = 600;
    public const float DriftRedrawPixels = 1.0f;
    public const int MaxDriftSkippedFrames = 8;
    // Slower than this (pixels a frame at the fastest point, since the last drawing) a moving picture is a slow drift.
    public const float SlowDriftPixelsPerFrame = 1.0f;
    public const int SlowDriftFrames = 12;
    // A spring settling moves things by ever smaller fractions of a pixel; below this the picture is at rest.
    public const float RestPixels = 0.05f;
    // A picture unchanged for this many frames (a fifth of a second) is drawn once more, finer.
    public const int SettleFrames = 12;
    // Above a full-HD window the finer picture would take a quarter of a second and a large target: not worth it.
    public const int FineMaxWindowPixels = 1920 * 1080;

    // What the picture on screen was drawn from.
    private bool hasDrawn;
    private ulong drawnSignature, drawnContent;
    private bool drawnFine;
    private int framesSinceDraw;
    // The time since then, in frames at the steady rate: a drift's speed is measured against it.
    private float timeSinceDraw;
    private int framesAtRest;
    private bool mirrorsKept;

    /// <summary>Frames in a row whose picture has not moved visibly and that had no input.</summary>
    public int FramesAtRest => framesAtRest;

    /// <summary>Decides for <paramref name="frame"/> and takes it that the decision is carried out.</summary>
    public RedrawDecision Decide(in RedrawFrame frame)
    {
        float moved = !hasDrawn ? float.PositiveInfinity
            : frame.Signature == drawnSignature ? 0f
            : frame.Content == drawnContent ? frame.Shift
            : float.PositiveInfinity;
        bool atRest = !frame.Activity && moved < RestPixels;
        framesAtRest = atRest ? framesAtRest + 1 : 0;
        bool fine = !drawEveryFrame && framesAtRest >= SettleFrames && (long)frame.Width * frame.Height <= FineMaxWindowPixels;
        float elapsed = timeSinceDraw + frame.Frames;
        bool slowDrift = !drawEveryFrame && !frame.Activity && moved < float.PositiveInfinity
            && moved / elapsed < SlowDriftPixelsPerFrame;
        bool driftDue = slowDrift
            ? moved >= RestPixels && elapsed >= SlowDriftFrames
            : moved >= DriftRedrawPixels || (moved >= RestPixels && framesSinceDraw >= MaxDriftSkippedFrames);
        bool mustDraw = drawEveryFrame || frame.LastFrame || frame.Activity || driftDue
            || framesSinceDraw >= RefreshEveryFrames
            || (fine && !drawnFine);
        if (!mustDraw)
        {
            framesSinceDraw++;
            timeSinceDraw = elapsed;
            return RedrawDecision.Skip;
        }
        bool keepMirrors = slowDrift && driftDue && !frame.LastFrame && !mirrorsKept;
        mirrorsKept = keepMirrors;
        hasDrawn = true;
        drawnSignature = frame.Signature;
        drawnContent = frame.Content;
        drawnFine = fine;
        framesSinceDraw = 0;
        timeSinceDraw = 0f;
        return fine ? RedrawDecision.DrawFine : keepMirrors ? RedrawDecision.DrawKeepingMirrors : RedrawDecision.Draw;
    }
}
