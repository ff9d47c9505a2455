using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game;

/// <summary>
/// Where the flat view puts the board in the window: as large as the window's shorter side allows, less whatever of
/// the display stands where the board would be. Nothing may lie over the board, so the board shrinks until every such
/// rectangle is beside it, above it or below it, and moves up or down from the window's middle only as far as it must.
/// </summary>
internal static class TopViewFrame
{
    // Halving the board's size this many times finds it to well under a pixel.
    private const int SEARCH_STEPS = 24;

    /// <summary>
    /// The board's side in pixels and the height of its middle above the window's lower edge, for a window of
    /// <paramref name="width"/> by <paramref name="height"/> pixels where the board may be at most
    /// <paramref name="largest"/> pixels across and must keep <paramref name="gap"/> pixels from each rectangle in
    /// <paramref name="over"/> (pixels from the lower left corner). A rectangle in the window's upper half bounds the
    /// board from above, one in the lower half from below.
    /// </summary>
    public static (float Side, float MiddleY) Place(int width, int height, float largest, ReadOnlySpan<Rect> over, float gap)
    {
        float side = largest;
        if (!Fits(width, height, side, over, gap, out _, out _))
        {
            float low = 0f, high = largest;
            for (int i = 0; i < SEARCH_STEPS; i++)
            {
                float mid = (low + high) / 2f;
                if (Fits(width, height, mid, over, gap, out _, out _)) low = mid;
                else high = mid;
            }

            // Where even the least board would lie under something, it is shown as large as ever.
            if (low <= 0f) return (largest, height / 2f);
            side = low;
        }

        Fits(width, height, side, over, gap, out float below, out float above);
        float middle = Math.Clamp(height / 2f, below + side / 2f, MathF.Max(below + side / 2f, height - above - side / 2f));
        return (side, middle);
    }

    /// <summary>
    /// The orthographic box that shows a board reaching <paramref name="reach"/> units from its middle at
    /// <paramref name="side"/> pixels across, its middle <paramref name="middleY"/> pixels up the window.
    /// </summary>
    public static Matrix4x4 Box(int width, int height, float side, float middleY, float reach, float near, float far)
    {
        float unitsPerPixel = 2f * reach / side;
        float halfW = width / 2f * unitsPerPixel;
        return Projection.Orthographic(-halfW, halfW, -middleY * unitsPerPixel, (height - middleY) * unitsPerPixel, near, far);
    }

    /// <summary>Whether a board <paramref name="side"/> pixels across, centred across the window, fits between what
    /// stands above and below it; <paramref name="below"/> and <paramref name="above"/> are the room those take.</summary>
    private static bool Fits(int width, int height, float side, ReadOnlySpan<Rect> over, float gap, out float below, out float above)
    {
        float left = (width - side) / 2f, right = (width + side) / 2f;
        below = 0f;
        above = 0f;
        foreach (var r in over)
        {
            if (r.XMax + gap <= left || r.XMin - gap >= right) continue;
            if (r.Y + r.Height / 2f > height / 2f) above = MathF.Max(above, height - r.YMin + gap);
            else below = MathF.Max(below, r.YMax + gap);
        }

        return side <= height - above - below;
    }
}
