using System.Numerics;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// Hands the primary pointer to the canvases once a frame: the topmost element under the pointer across all
/// canvases (higher sort order first) gets it. A press whose target belongs to a button, toggle or slider is
/// marked consumed on the input (<see cref="InputState.PointerDownConsumed"/>) so the board ignores it.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly List<Canvas> order = [];
    private Selectable? hovered;
    private Selectable? pressed;

    /// <summary>The element being pressed, if any.</summary>
    public Selectable? Pressed => pressed;

    public Selectable? Hovered => hovered;

    public void LayoutAll(Scene scene, Screen screen)
    {
        foreach (var c in scene.Canvases)
            if (c.IsActiveAndEnabled) c.Layout(screen.Width, screen.Height);
    }

    /// <summary>The topmost catching graphic under the point across all canvases.</summary>
    public Graphic? HitTest(Scene scene, Vector2 screen)
    {
        SortCanvases(scene);
        foreach (var c in order)
        {
            var g = c.HitTest(screen);
            if (g is not null) return g;
        }
        return null;
    }

    public void Dispatch(Scene scene, Screen screen, InputState input)
    {
        try
        {
            DispatchCore(scene, screen, input);
        }
        catch (Exception e) when (scene.Loop.CatchErrors)
        {
            scene.Loop.ReportError(e);
        }
    }

    private void DispatchCore(Scene scene, Screen screen, InputState input)
    {
        LayoutAll(scene, screen);
        var pos = input.PointerPosition;
        var hit = HitTest(scene, pos);
        input.PointerOverUi = hit is not null;
        var target = hit?.Owner.GetComponentInParent<Selectable>();
        if (target is { IsActiveAndEnabled: false }) target = null;

        if (hovered != target)
        {
            if (hovered is not null) hovered.Hovered = false;
            hovered = target;
            if (hovered is not null) hovered.Hovered = true;
        }

        if (input.PointerDown)
        {
            if (target is not null)
            {
                input.PointerDownConsumed = true;
                if (target.IsInteractable)
                {
                    pressed = target;
                    pressed.Held = true;
                    pressed.OnPointerDown(pos);
                }
            }
        }
        else if (input.PointerHeld && pressed is not null && pressed.IsActiveAndEnabled)
        {
            pressed.OnDrag(pos);
        }

        if ((input.PointerUp || !input.PointerHeld) && pressed is not null)
        {
            var p = pressed;
            pressed = null;
            p.Held = false;
            if (p.IsActiveAndEnabled)
            {
                p.OnPointerUp();
                if (target == p && p.IsInteractable) p.OnClick();
            }
        }
    }

    /// <summary>Forgets elements of a scene that is going away.</summary>
    public void Reset()
    {
        hovered = null;
        pressed = null;
    }

    private void SortCanvases(Scene scene)
    {
        order.Clear();
        foreach (var c in scene.Canvases)
            if (c.IsActiveAndEnabled) order.Add(c);
        // Highest sort order first; among equals the later canvas is on top. Insertion sort: a handful of canvases.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].SortOrder <= c.SortOrder)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
    }
}
