using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Ui;

/// <summary>Pointer state of a button, toggle or slider, for the host to show.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>
/// A canvas element that reacts to the pointer. It receives the pointer when its own graphic, or a graphic
/// below it in the hierarchy, is the topmost one under the pointer. The host multiplies the colour of
/// <see cref="TargetGraphic"/> by <see cref="CurrentTint"/> to show <see cref="State"/>.
/// Order of events for a press: <see cref="PointerDown"/>; on release <see cref="PointerUp"/>, then
/// <see cref="Click"/> when the release is still over the element.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    private Graphic? targetGraphic;

    /// <summary>The graphic that shows the state; when not set, the graphic on the element's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? (IsAttached ? Owner.GetComponent<Graphic>() : null);
        set => targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public UiEvent PointerDown { get; private set; } = new();

    public UiEvent PointerUp { get; private set; } = new();

    public UiEvent Click { get; private set; } = new();

    internal bool Hovered { get; set; }

    internal bool Held { get; set; }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            var rt = Owner.GetComponent<RectTransform>();
            return rt is null || rt.GroupInteractable;
        }
    }

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : Held ? SelectionState.Pressed
        : Hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    internal virtual void OnPointerDown(Vector2 screen) => PointerDown.Invoke();

    internal virtual void OnDrag(Vector2 screen)
    {
    }

    internal virtual void OnPointerUp() => PointerUp.Invoke();

    internal virtual void OnClick() => Click.Invoke();

    protected override void OnCopied(Component original, CopyMap map)
    {
        var o = (Selectable)original;
        // Handlers are wired by the code that made the element; a copy starts without them.
        PointerDown = new UiEvent();
        PointerUp = new UiEvent();
        Click = new UiEvent();
        targetGraphic = map.Remap(o.targetGraphic);
        Hovered = Held = false;
    }
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable;
