using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Small factories for the canvas: placed nodes, panels, labels, buttons, switches and sliders in the
/// game's one style. Positions are canvas units (y up) against the 1280×720 reference canvas.
/// </summary>
public static class UiKit
{
    public const float PanelRadius = 22f;
    public const float ButtonRadius = 16f;
    public const float BorderWidth = 1.5f;

    public const float TitleSize = 44f;
    public const float HeadingSize = 30f;
    public const float BodySize = 24f;
    public const float ButtonTextSize = 26f;
    public const float SmallSize = 19f;

    public const float PlateRadius = 12f;
    private const float PlatePadding = 12f;
    // A bold capital's average advance in the interface font, as a share of its size, with a little to spare.
    private const float BoldCapsAdvance = 0.64f;

    private const float ShineAlpha = 0.07f;
    private const float SwitchWidth = 78f, SwitchHeight = 40f, KnobInset = 5f;
    private const float SliderTrackHeight = 12f, SliderHandle = 34f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    // ----- placement -----

    /// <summary>A new element that fills its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static RectTransform Rt(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>Pins the element at one anchor point of its parent with a fixed size; the pivot defaults to the anchor.</summary>
    public static SceneObject At(this SceneObject o, Vector2 anchor, float x, float y, float w, float h, Vector2? pivot = null)
    {
        var rt = o.Rt();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>Fills the parent less the given insets (left, bottom, right, top); negative insets reach beyond it.</summary>
    public static SceneObject Inset(this SceneObject o, float left, float bottom, float right, float top)
    {
        var rt = o.Rt();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Centre;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return o;
    }

    public static SceneObject Inset(this SceneObject o, float all) => o.Inset(all, all, all, all);

    /// <summary>A band across the parent's width at a height from its top.</summary>
    public static SceneObject TopBand(this SceneObject o, float fromTop, float height, float sideInset = 0f)
    {
        var rt = o.Rt();
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-2f * sideInset, height);
        rt.AnchoredPosition = new Vector2(0f, -fromTop);
        return o;
    }

    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static CanvasGroup Group(this SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();

    // ----- graphics -----

    public static Image Fill(SceneObject o, Color colour, float radius = 0f, Texture? texture = null)
    {
        var img = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = radius;
        img.Texture = texture;
        return img;
    }

    /// <summary>A child picture that does not catch the pointer.</summary>
    public static Image Picture(SceneObject parent, string name, Texture? texture, Color colour)
    {
        var o = Node(parent, name);
        var img = Fill(o, colour, 0f, texture);
        img.PreserveAspect = texture is not null;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A raised panel: a soft drop shadow, then a face with a thin gold border and a faint rim of light.
    /// The shadow and face are children, so the panel may be resized or hidden as one.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Color? face = null, float radius = PanelRadius, bool shadow = true)
    {
        var o = Node(parent, name);
        AddPanelLayers(o, face ?? Palette.Panel, radius, shadow);
        return o;
    }

    public static void AddPanelLayers(SceneObject o, Color face, float radius, bool shadow)
    {
        if (shadow)
        {
            var far = Node(o, "Shadow").Inset(-10f, -16f, -10f, -4f);
            NoHit(Fill(far, Palette.Shadow.WithAlpha(0.18f), radius + 10f));
            var near = Node(far, "Near").Inset(6f, 8f, 6f, 2f);
            NoHit(Fill(near, Palette.Shadow.WithAlpha(0.30f), radius + 4f));
        }
        var f = Node(o, "Face");
        var img = Fill(f, face, radius);
        img.OutlineColor = Palette.PanelBorder;
        img.OutlineWidth = BorderWidth;
        // A hairline of light just inside the top edge lifts the face off the table.
        var rim = Node(f, "Rim").TopBand(BorderWidth + 1f, 1.5f, radius * 0.6f);
        NoHit(Fill(rim, Color.White.WithAlpha(0.08f), 0.75f));
    }

    /// <summary>A full-screen dimmer that also keeps presses from reaching the board behind a modal box.</summary>
    public static Image Dim(SceneObject parent, string name = "Dim", float alpha = 0.62f)
    {
        var o = Node(parent, name);
        return Fill(o, Palette.Backdrop.WithAlpha(alpha));
    }

    public static Image NoHit(Image img)
    {
        img.RaycastTarget = false;
        return img;
    }

    // ----- text -----

    public static Text Label(SceneObject parent, string name, string content, float size = BodySize, Color? colour = null,
        TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var o = Node(parent, name);
        return SetLabel(o, content, size, colour, align, bold);
    }

    public static Text SetLabel(SceneObject o, string content, float size = BodySize, Color? colour = null,
        TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var t = o.GetComponent<Text>() ?? o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = colour ?? Palette.Ivory;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// A label on a dark rounded plate of its own, for text that stands straight over the table and the board,
    /// where a light square or a white piece may lie behind it. The plate is the label's own rectangle: give it
    /// <see cref="PlateWidth"/> and a height a little over the text's.
    /// </summary>
    public static Text PlatedLabel(SceneObject parent, string name, string content, float size, Color? colour = null, float radius = PlateRadius)
    {
        var o = Node(parent, name);
        // The plate goes on first, so that it is drawn beneath the text.
        var plate = NoHit(Fill(o, Palette.Plate, radius));
        plate.OutlineColor = Palette.PanelBorder;
        plate.OutlineWidth = 1f;
        return SetLabel(o, content, size, colour, TextAlignment.MiddleCenter, bold: true);
    }

    /// <summary>Width of a plate that holds one line of bold capitals with room at both ends.</summary>
    public static float PlateWidth(string text, float size) => text.Length * size * BoldCapsAdvance + 2f * PlatePadding;

    /// <summary>A screen title in gold capitals with a short rule beneath.</summary>
    public static Text Title(SceneObject parent, string name, string content, float fromTop = 34f, float size = TitleSize)
    {
        var t = Label(parent, name, content, size, Palette.Gold, TextAlignment.MiddleCenter, bold: true);
        t.Owner.TopBand(fromTop, size + 18f, 40f);
        var rule = Node(t.Owner, "Rule").At(Bottom, 0f, -6f, 120f, 3f, Top);
        NoHit(Fill(rule, Palette.GoldDeep.WithAlpha(0.8f), 1.5f));
        return t;
    }

    // ----- buttons -----

    public static void Paint(Selectable s, ButtonColours c)
    {
        s.NormalColor = c.Normal;
        s.HighlightedColor = c.Hover;
        s.PressedColor = c.Pressed;
        s.DisabledColor = c.Disabled;
    }

    /// <summary>
    /// A button whose face is the object's own image (tinted by state), with its caption in a child "Text"
    /// and an optional icon on the left (or centred, when there is no caption).
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, ButtonColours colours, Texture? icon = null,
        float textSize = ButtonTextSize, float radius = ButtonRadius, bool round = false, bool sheen = true)
    {
        var o = Node(parent, name);
        var face = Fill(o, Color.White, radius);
        face.OutlineColor = colours.Equals(Palette.Primary) ? Palette.GoldBright.WithAlpha(0.55f) : Palette.PanelBorder;
        face.OutlineWidth = BorderWidth;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        Paint(b, colours);
        // A sheen over the upper half; a round button would show its square-cornered half, and on a tall card
        // the sheen's edge would cut through the content, so those have none.
        if (sheen && !round)
        {
            var top = Node(o, "Sheen").Inset(BorderWidth, 0f, BorderWidth, BorderWidth);
            top.Rt().AnchorMin = new Vector2(0f, 0.5f);
            NoHit(Fill(top, Color.White.WithAlpha(ShineAlpha), radius - BorderWidth));
        }
        var ink = colours.Equals(Palette.Primary) ? Palette.InkOnGold : Palette.Ivory;
        if (icon is not null)
        {
            var pic = Picture(o, "Icon", icon, ink);
            if (caption.Length == 0) pic.Owner.Inset(12f);
            else pic.Owner.At(Left, 18f, 0f, 34f, 34f, Left);
        }
        if (caption.Length > 0)
        {
            var t = Label(o, "Text", caption, textSize, ink, TextAlignment.MiddleCenter, bold: true);
            t.Owner.Inset(icon is null ? 12f : 58f, 4f, 12f, 4f);
            t.BestFit = true;
            t.Wrap = false;
        }
        return b;
    }

    /// <summary>A round icon button, as used along the screen edges.</summary>
    public static Button IconButton(SceneObject parent, string name, Texture icon, ButtonColours? colours = null, float size = 64f)
    {
        var b = Button(parent, name, "", colours ?? Palette.Ghost, icon, radius: size * 0.5f, round: true);
        b.Owner.Rt().SizeDelta = new Vector2(size, size);
        return b;
    }

    // ----- switches and sliders -----

    /// <summary>
    /// A labelled on/off switch: the row is the toggle; its "Background" track holds a knob that slides
    /// across, and its "Checkmark" is the gold fill shown while on.
    /// </summary>
    public static Toggle Switch(SceneObject parent, string name, string caption, bool on = false)
    {
        var o = Node(parent, name);
        // An invisible face makes the whole row, caption included, the place to click.
        Fill(o, Color.White.WithAlpha(0f), 14f);
        var t = o.AddComponent<Toggle>();
        var label = Label(o, "Label", caption, BodySize, Palette.Ivory, TextAlignment.MiddleLeft);
        label.Owner.Inset(18f, 0f, SwitchWidth + 30f, 0f);
        label.BestFit = true;

        var track = Node(o, "Background").At(Right, -18f, 0f, SwitchWidth, SwitchHeight, Right);
        var trackImg = Fill(track, Color.White, SwitchHeight * 0.5f);
        trackImg.OutlineColor = Palette.PanelBorder;
        trackImg.OutlineWidth = BorderWidth;
        t.TargetGraphic = trackImg;
        Paint(t, new ButtonColours(Palette.PanelInset.WithAlpha(1f), Palette.Hex(0x1C2947), Palette.Hex(0x0A101C), Palette.PanelInset.WithAlpha(0.5f)));
        var check = Node(track, "Checkmark").Inset(0f);
        var checkImg = NoHit(Fill(check, Palette.Gold, SwitchHeight * 0.5f));
        t.Checkmark = checkImg;
        var knob = Node(track, "Knob").At(Left, KnobInset, 0f, SwitchHeight - 2f * KnobInset, SwitchHeight - 2f * KnobInset, Left);
        NoHit(Fill(knob, Palette.Ivory, (SwitchHeight - 2f * KnobInset) * 0.5f));
        var anim = o.AddComponent<SwitchKnob>();
        anim.Toggle = t;
        anim.Knob = knob.Rt();
        anim.Travel = SwitchWidth - SwitchHeight;
        anim.Inset = KnobInset;
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A horizontal slider: a dark track, a gold fill up to the value and a round ivory handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, bool wholeNumbers, float value)
    {
        var o = Node(parent, name);
        // The element itself is the hit area; the track is drawn thinner inside it.
        Fill(o, Color.White.WithAlpha(0f));
        var s = o.AddComponent<Slider>();
        var track = Node(o, "Background");
        var trt = track.Rt();
        trt.AnchorMin = new Vector2(0f, 0.5f);
        trt.AnchorMax = new Vector2(1f, 0.5f);
        trt.SizeDelta = new Vector2(0f, SliderTrackHeight);
        var trackImg = NoHit(Fill(track, Palette.PanelInset.WithAlpha(1f), SliderTrackHeight * 0.5f));
        trackImg.OutlineColor = Palette.PanelBorder;
        trackImg.OutlineWidth = 1f;
        var fill = Node(track, "Fill");
        NoHit(Fill(fill, Palette.Gold, SliderTrackHeight * 0.5f));
        var handle = Node(track, "Handle");
        var hrt = handle.Rt();
        hrt.SizeDelta = new Vector2(SliderHandle, SliderHandle);
        hrt.AnchorMin = hrt.AnchorMax = new Vector2(0f, 0.5f);
        var himg = NoHit(Fill(handle, Color.White, SliderHandle * 0.5f));
        himg.OutlineColor = Palette.GoldDeep;
        himg.OutlineWidth = 2f;
        s.TargetGraphic = himg;
        Paint(s, new ButtonColours(Palette.Ivory, Palette.GoldBright, Palette.Gold, Palette.Muted));
        s.FillRect = fill.Rt();
        s.HandleRect = hrt;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
