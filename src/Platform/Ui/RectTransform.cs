using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// Placement of a canvas element inside its parent's rectangle, in canvas units with y up. The anchors pick
/// a part of the parent's rectangle (0,0 bottom-left, 1,1 top-right); <see cref="SizeDelta"/> is added to that
/// part's size, and <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to the anchors' point
/// at the pivot's fraction. The object's <see cref="SceneObject.LocalScale"/> (x, y) scales the element and its
/// children about the pivot. The layout step fills <see cref="ScreenRect"/> (pixels, origin bottom-left, y up),
/// which is where the host draws the element and where the pointer is tested.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Anchors at the parent's corners with no offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Own rectangle in canvas units relative to the pivot (as of the last layout).</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Where the element is on the screen, in pixels (as of the last layout).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit of this element, scales of the element and its parents included.</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>The pivot on the screen, in pixels.</summary>
    public Vector2 ScreenPivot { get; internal set; }

    /// <summary>Turn about the screen normal in degrees (counter-clockwise), parents included; the host draws the
    /// element turned about its pivot. Pointer tests ignore it.</summary>
    public float ScreenRotation { get; internal set; }

    /// <summary>Opacity from the canvas groups above, 0..1.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group above blocks pointer tests.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>False when a canvas group above makes its elements non-interactive.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Frame of the layout that last reached this element; elements not reached were not on screen.</summary>
    internal int LayoutStamp { get; set; }

    /// <summary>Recomputes this element against a parent rectangle (canvas units, relative to the parent's pivot).</summary>
    internal Rect Place(Rect parentRect, out Vector2 pivotInParent)
    {
        var aMin = parentRect.Min + parentRect.Size * AnchorMin;
        var aMax = parentRect.Min + parentRect.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        pivotInParent = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var local = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        Rect = local;
        return local;
    }
}
