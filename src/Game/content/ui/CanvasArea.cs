using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// A part of a window-filling canvas, placed as a rectangle transform places it: the points of the window its lower
/// left and upper right corners hang from (0..1 across and up) and their offsets from those points in canvas units.
/// </summary>
public readonly record struct CanvasArea(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    /// <summary>An area of a fixed size hanging from one point of the window.</summary>
    public static CanvasArea At(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, new Vector2(x, y), new Vector2(x + width, y + height));

    /// <summary>Where the area lies in a window of <paramref name="window"/> pixels at <paramref name="scale"/> pixels per canvas unit.</summary>
    public Rect InWindow(Vector2 window, float scale) =>
        Rect.FromMinMax(AnchorMin * window + OffsetMin * scale, AnchorMax * window + OffsetMax * scale);
}
