/*
 * Maps a horizontal pointer position or an assigned number to a stored value and places two
 * rectangles to match. A press or drag runs through OnDrag, NormalizedValue and Value into Set,
 * where the limit and rounding properties end too. Set alone writes the value field; it then moves
 * the rectangles and raises ValueChanged last.
 */
using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing and dragging along the
/// element from left to right. <see cref="FillRect"/> is stretched from the left to the value and
/// <see cref="HandleRect"/> stands at it; the host simply draws those children.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> ValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Refitting the value can raise the event: from limits 0 and 1 at value 0, setting
            // MinValue to 5 gives 1, then MaxValue to 10 gives 5.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide by zero.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = System.Math.Clamp(v, lo, hi);
        // Midpoints round to the even number.
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Needed even for an unchanged value, as a new limit shifts its share of the range; done
        // before the event so that listeners see the moved rectangles.
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    internal override void OnPointerDown(Vector2 screen)
    {
        // PointerDown listeners run before the value moves.
        base.OnPointerDown(screen);
        OnDrag(screen);
    }

    internal override void OnDrag(Vector2 screen)
    {
        if (!IsInteractable) return;
        var r = Owner.GetComponent<RectTransform>();
        if (r is null || r.ScreenRect.Width <= 0f) return;
        // With the left edge at 100 and a width of 200, a pointer at 150 gives 0.25; on limits 0
        // to 10 that is 2.5, or 2 in whole numbers.
        NormalizedValue = (screen.X - r.ScreenRect.X) / r.ScreenRect.Width;
    }

    /// <summary>
    /// Assigning FillRect or HandleRect moves nothing by itself, so they are placed here.
    /// </summary>
    protected internal override void Start() => UpdateVisuals();

    protected override void OnCopied(Scenes.Component original, Scenes.CopyMap map)
    {
        base.OnCopied(original, map);
        var o = (Slider)original;
        // A new event leaves the copy without listeners.
        ValueChanged = new UiEvent<float>();
        FillRect = map.Remap(o.FillRect);
        HandleRect = map.Remap(o.HandleRect);
    }
}
