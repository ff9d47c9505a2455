using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// The root of a screen-space interface. Its children are laid out in canvas units against a reference
/// resolution and scaled to the window: with w, h the window and W, H the reference size,
/// scale = 2^lerp(log2(w/W), log2(h/H), <see cref="MatchWidthOrHeight"/>), so 0 keeps the reference width across
/// the window, 1 keeps the reference height, and values between blend the two. The canvas's size in canvas units
/// is the window divided by that scale.
/// <para>
/// Host use: after each frame, draw every canvas in increasing <see cref="SortOrder"/>, and in each the entries of
/// <see cref="DrawList"/> in order (hierarchy order: parents before children, later siblings on top), each in its
/// <see cref="RectTransform.ScreenRect"/> with <see cref="Graphic.DrawAlpha"/>. A canvas may sit anywhere in the
/// scene (for example under an overlay object); a canvas inside another canvas's branch is a canvas of its own.
/// Canvas elements are placed by their <see cref="RectTransform"/> only: the object's local position is not used.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    private List<Graphic> drawList = [];
    private int layoutFrame;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0: match width, 1: match height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (as of the last layout).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units (as of the last layout).</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceResolution;

    public IReadOnlyList<Graphic> DrawList => drawList;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float lw = MathF.Log2(screen.X / reference.X);
        float lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MathUtil.Clamp01(match));
    }

    /// <summary>Places every active element for a window of the given size and rebuilds the draw list.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        layoutFrame++;
        var screen = new Vector2(screenWidth, screenHeight);
        ScaleFactor = ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight);
        Size = screen / ScaleFactor;
        drawList.Clear();
        var root = Owner;
        var rootRect = new Rect(0f, 0f, Size.X, Size.Y);
        var rt = root.GetComponent<RectTransform>();
        if (rt is not null)
        {
            // The canvas's own rectangle is the whole window whatever its anchors say.
            rt.Rect = new Rect(-Size.X * rt.Pivot.X, -Size.Y * rt.Pivot.Y, Size.X, Size.Y);
            rt.ScreenRect = new Rect(0f, 0f, screen.X, screen.Y);
            rt.ScreenScale = new Vector2(ScaleFactor);
            rt.ScreenPivot = screen * rt.Pivot;
            rt.LayoutStamp = layoutFrame;
        }
        var state = new Frame(Vector2.Zero, new Vector2(ScaleFactor), 0f, 1f, true, true, null);
        var selfGroup = root.GetComponent<CanvasGroup>();
        if (selfGroup is { IsActiveAndEnabled: true }) state = state.With(selfGroup);
        if (rt is not null) ApplyGroup(rt, state);
        var childRect = rt is not null ? rt.Rect : rootRect;
        var origin = rt is not null ? rt.ScreenPivot : Vector2.Zero;
        AddGraphics(root, null);
        var childFrame = state with { Origin = origin };
        for (int i = 0; i < root.ChildCount; i++) Visit(root.GetChild(i), childRect, childFrame);
    }

    private readonly record struct Frame(Vector2 Origin, Vector2 Scale, float Rotation, float Alpha, bool Blocks, bool Interactable, Rect? Clip)
    {
        public Frame With(CanvasGroup g) => this with
        {
            Alpha = Alpha * g.Alpha,
            Blocks = Blocks && g.BlocksRaycasts,
            Interactable = Interactable && g.Interactable,
        };
    }

    private static void ApplyGroup(RectTransform rt, in Frame f)
    {
        rt.GroupAlpha = f.Alpha;
        rt.GroupBlocksRaycasts = f.Blocks;
        rt.GroupInteractable = f.Interactable;
    }

    // parentRect is the parent's own rectangle relative to its pivot, in its units; the frame maps those units
    // to screen pixels (origin = the parent's pivot on screen).
    private void Visit(SceneObject o, Rect parentRect, Frame parent)
    {
        // A canvas inside another is laid out and drawn on its own.
        if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() is not null) return;
        var rt = o.GetComponent<RectTransform>();
        var group = o.GetComponent<CanvasGroup>();
        var f = parent;
        if (group is { IsActiveAndEnabled: true }) f = f.With(group);
        Rect ownRect = parentRect;
        if (rt is not null)
        {
            ownRect = rt.Place(parentRect, out var pivotInParent);
            var s = new Vector2(o.LocalScale.X, o.LocalScale.Y);
            var origin = parent.Origin + pivotInParent * parent.Scale;
            var scale = parent.Scale * s;
            float rot = parent.Rotation + MathUtil.DeltaAngle(0f, o.LocalEulerAngles.Z);
            var min = origin + ownRect.Min * scale;
            var max = origin + ownRect.Max * scale;
            rt.ScreenRect = Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
            rt.ScreenScale = scale;
            rt.ScreenPivot = origin;
            rt.ScreenRotation = rot;
            rt.LayoutStamp = layoutFrame;
            f = f with { Origin = origin, Scale = scale, Rotation = rot };
            ApplyGroup(rt, f);
            if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) f = f with { Clip = Overlap(f.Clip, rt.ScreenRect) };
        }
        AddGraphics(o, f.Clip);
        for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), ownRect, f);
    }

    private static Rect Overlap(Rect? outer, Rect inner)
    {
        if (outer is not { } o) return inner;
        var min = Vector2.Max(o.Min, inner.Min);
        var max = Vector2.Max(min, Vector2.Min(o.Max, inner.Max));
        return Rect.FromMinMax(min, max);
    }

    private void AddGraphics(SceneObject o, Rect? clip)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.ScreenClip = clip;
            drawList.Add(g);
        }
    }

    /// <summary>The topmost graphic under a screen point that catches the pointer, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            if (!rt.GroupBlocksRaycasts) continue;
            if (g.ScreenClip is { } clip && !clip.Contains(screen)) continue;
            if (rt.ScreenRect.Contains(screen)) return g;
        }
        return null;
    }

    protected override void OnCopied(Component original, CopyMap map) => drawList = [];

    internal override void Register(Scene scene) => scene.Canvases.Add(this);

    internal override void Unregister(Scene scene) => scene.Canvases.Remove(this);
}
