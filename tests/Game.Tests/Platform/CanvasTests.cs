/*
 * Exercises the canvas UI through a test harness: scaling, anchor layout, pointer dispatch, canvas
 * groups, toggles and a slider. Each harness test builds a small scene, steps a frame so that
 * layout has run, then sends pointer input in window pixels with y growing upwards, and checks
 * rectangles, states or a log of events. The pointer tests share Build, whose two overlapping
 * buttons write into one ordered list, so a missing, extra or misdirected event shows up as a
 * different sequence. Expected positions assume the harness's default window, where one canvas
 * unit is one pixel.
 */
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Platform;

public sealed class CanvasTests
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle. Where both anchors coincide, size is the
    /// element's own size; where they are apart, size is added to the span between them, so anchors
    /// 0 and 1 with zero size fill the parent. A null pivot means the centre.
    /// </summary>
    private static RectTransform Element(Scene scene, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        return rt;
    }

    /// <summary>
    /// The root carries both a RectTransform and the Canvas, and elements parented to it are laid
    /// out in canvas units. The scale depends on the window and on match: 0 follows the width, 1
    /// the height.
    /// </summary>
    private static SceneObject NewCanvas(Scene scene, float match = 0.5f)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().MatchWidthOrHeight = match;
        return root;
    }

    /// <summary>
    /// The rows pin down a reference of 1280×720 and a geometric blend of the two ratios. At
    /// 640×1440 the ratios are 0.5 and 2; half-way between them gives √(0.5 × 2) = 1, where a plain
    /// average would give 1.25.
    /// </summary>
    [Theory]
    // width, height, match, scale
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(640, 1440, 0.5f, 1f)]
    public void CanvasScalesTheReferenceResolutionToTheWindow(int w, int h, float match, float scale) =>
        Assert.Equal(scale, Canvas.ComputeScale(new Vector2(w, h), Canvas.DefaultReferenceResolution, match), 4);

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceElementsInTheirParent()
    {
        // Twice the reference resolution in both directions, so that canvas units and pixels
        // differ and a missing scale factor cannot go unnoticed.
        var h = new GameHarness(_ => { }, 2560, 1440);
        var root = NewCanvas(h.Scene);
        // Top-right corner, pivot at its own top-right, 20 units in from each edge.
        var corner = Element(h.Scene, "Corner", root, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 50f), Vector2.One);
        // Stretched across the bottom strip with 10-unit margins and a height of 60.
        var strip = Element(h.Scene, "Strip", root, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
        // The offsets are the distances of the lower-left and upper-right corners from their
        // anchors. Setting them replaces the zero position and size passed to Element: x runs from
        // 10 to 1280 - 10, y from 10 to 70.
        strip.OffsetMin = new Vector2(10f, 10f);
        strip.OffsetMax = new Vector2(-10f, 70f);
        // A child of the strip, centred, inside a strip scaled by half about its pivot.
        var inner = Element(h.Scene, "Inner", strip.Owner, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(40f, 20f));
        h.Step();

        // Canvas scale 2 at 2560×1440: everything in pixels is twice the canvas units.
        Assert.Equal(new Rect(2 * (1280 - 20 - 100), 2 * (720 - 20 - 50), 200, 100), corner.ScreenRect);
        Assert.Equal(new Rect(20, 20, 2 * 1260, 120), strip.ScreenRect);
        // Position is the lower offset plus the pivot's share of the size: 10 + 0.5 × -20 = 0
        // across, and 10 + 0 × 60 = 10 up.
        Assert.Equal(new Vector2(0f, 10f), strip.AnchoredPosition);
        // Size is the upper offset minus the lower: -10 - 10 = -20 and 70 - 10 = 60. The negative
        // width means 20 units less than the anchor span, hence 1260 on screen.
        Assert.Equal(new Vector2(-20f, 60f), strip.SizeDelta);
        // The strip's centre is 40 units up; the inner pivot 30 above that, at 70 units = 140 px.
        Assert.Equal(new Rect(1280 - 40, 140 - 20, 80, 40), inner.ScreenRect);

        // Scaling changes the drawn rectangle about the pivot and carries over to children. The
        // rectangles are read again only after another frame, so that layout has taken in the new
        // scale.
        strip.Owner.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        h.Step();
        // The strip's pivot (bottom centre, at 1280, 20 px) stays; its child's offset from that pivot
        // (60 units) halves to 60 px, and so does its size.
        Assert.Equal(new Rect(1280 - 630, 20, 1260, 60), strip.ScreenRect);
        Assert.Equal(new Rect(1280 - 20, 20 + 60 - 10, 40, 20), inner.ScreenRect);
    }

    private sealed class Ui
    {
        /// <summary>
        /// The required members make Build supply the whole fixture; Log is filled later by the
        /// button listeners, and tests clear it between clicks where they need a fresh sequence.
        /// </summary>
        public required GameHarness H;
        public required Button Back;
        public required Button Front;
        public required Image Panel;
        public readonly List<string> Log = [];
    }

    // Two overlapping buttons (Front later, so on top), a label inside Front, and a bare panel with no handler.
    private static Ui Build()
    {
        // Filled by the callback, which the harness runs inside its constructor, so root is set by
        // the time the elements below are made.
        SceneObject? root = null;
        var h = new GameHarness(scene => root = NewCanvas(scene));
        var scene = h.Scene;
        Button MakeButton(string name, Vector2 pos)
        {
            var rt = Element(scene, name, root!, new Vector2(0.5f), new Vector2(0.5f), pos, new Vector2(200f, 100f));
            rt.Owner.AddComponent<Image>();
            return rt.Owner.AddComponent<Button>();
        }
        // Creation order matters: siblings made later lie on top, so swapping these two lines
        // would turn the overlap around.
        var back = MakeButton("Back", Vector2.Zero);
        var front = MakeButton("Front", new Vector2(150f, 0f));
        var label = Element(scene, "Label", front.Owner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Being a raycast target, the label is itself hit by presses on Front. They reach the
        // button only by passing from child to parent.
        label.Owner.AddComponent<Text>().RaycastTarget = true;
        // Anchored to the lower-left corner with a centred pivot, the panel spans 50..150 in both
        // directions, clear of the buttons.
        var panelRt = Element(scene, "Panel", root!, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f));
        var ui = new Ui { H = h, Back = back, Front = front, Panel = panelRt.Owner.AddComponent<Image>() };
        // Each pass has its own b and n, so every listener keeps the name of its own button.
        foreach (var (b, n) in new[] { (back, "back"), (front, "front") })
        {
            b.PointerDown.AddListener(() => ui.Log.Add(n + " down"));
            b.PointerUp.AddListener(() => ui.Log.Add(n + " up"));
            b.Click.AddListener(() => ui.Log.Add(n + " click"));
        }
        // Lays the elements out before a test aims at them.
        h.Step();
        return ui;
    }

    [Fact]
    public void TheLaterSiblingIsOnTopAndAChildsPressGoesToItsButton()
    {
        var ui = Build();
        // x = 720 lies inside both buttons (Back spans 540..740, Front 690..890); Front (and its label) covers Back there.
        ui.H.Click(new Vector2(720f, 360f));
        Assert.Equal(["front down", "front up", "front click"], ui.Log);
        ui.Log.Clear();
        // x = 560 is inside Back but left of Front's edge at 690, so nothing covers Back there.
        ui.H.Click(new Vector2(560f, 360f));
        Assert.Equal(["back down", "back up", "back click"], ui.Log);
    }

    [Fact]
    public void PressesOnInteractiveElementsAreConsumedAndOthersReachTheBoard()
    {
        var ui = Build();
        var seen = new List<(bool Down, bool Consumed, bool OverUi)>();
        // The spy stands in for game code under the UI and reads the input flags in its own
        // Update, which runs after the pointer has been dispatched.
        ui.H.Scene.CreateObject("Board").AddComponent(new InputSpy(seen));
        ui.H.Step();
        // Press and release get a frame each, so that the spy sees each press on its own. The
        // second point is the panel's top-right corner exactly, so the expected hit also requires
        // that edge to count as inside.
        foreach (var p in new[] { new Vector2(720f, 360f), new Vector2(150f, 150f), new Vector2(1000f, 600f) })
        {
            ui.H.PointerDownAt(p);
            ui.H.Step();
            ui.H.PointerUpAt(p);
            ui.H.Step();
        }
        // The spy also records the first idle frame and the release frames; only the presses
        // matter here.
        var downs = seen.Where(s => s.Down).ToList();
        // On a button: consumed. On a bare panel: over the canvas but not consumed. On nothing: neither.
        Assert.Equal([(true, true, true), (true, false, true), (true, false, false)], downs);
    }

    /// <summary>
    /// Tuple element names do not affect type identity, so the caller's list with named elements
    /// can be passed here and is filled in place.
    /// </summary>
    private sealed class InputSpy(List<(bool, bool, bool)> seen) : Behaviour
    {
        protected override void Update() => seen.Add((Input.PointerDown, Input.PointerDownConsumed, Input.PointerOverUi));
    }

    [Fact]
    public void ReleasingOutsideTheButtonIsNotAClick()
    {
        var ui = Build();
        ui.H.PointerDownAt(new Vector2(560f, 360f));
        ui.H.Step();
        Assert.Equal(SelectionState.Pressed, ui.Back.State);
        // The release is far from every element, yet Back still gets its up event because it took
        // the press. Only the click is withheld, as it needs the release over the button too.
        ui.H.PointerUpAt(new Vector2(10f, 10f));
        ui.H.Step();
        Assert.Equal(["back down", "back up"], ui.Log);
        Assert.Equal(SelectionState.Normal, ui.Back.State);
    }

    [Fact]
    public void DisabledButtonsAndGroupsSwallowPressesWithoutEvents()
    {
        var ui = Build();
        ui.Front.Interactable = false;
        ui.H.Click(new Vector2(720f, 360f));
        // The empty log also rules out Back: a disabled button still covers what lies under it, so
        // the press does not fall through.
        Assert.Empty(ui.Log);
        Assert.Equal(SelectionState.Disabled, ui.Front.State);

        // Back's own Interactable is left alone; the group alone must switch it off, as the last
        // assertion checks through IsInteractable.
        var group = ui.Back.Owner.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.H.Step();
        ui.H.Click(new Vector2(560f, 360f));
        Assert.Empty(ui.Log);
        Assert.False(ui.Back.IsInteractable);
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsThePointerThroughAndFades()
    {
        var ui = Build();
        var group = ui.Front.Owner.AddComponent<CanvasGroup>();
        // The flag must cover Front's children as well, since otherwise the label, a raycast
        // target, would still catch the press at 720.
        group.BlocksRaycasts = false;
        group.Alpha = 0.25f;
        ui.H.Step();
        ui.H.Click(new Vector2(720f, 360f));
        Assert.Equal(["back down", "back up", "back click"], ui.Log);
        // The label has no group of its own, so its 0.25 comes down from the group on Front.
        var label = ui.H.Get<Text>("Canvas/Front/Label");
        Assert.Equal(0.25f, label.DrawAlpha, 5);
    }

    [Fact]
    public void ClickButtonByPathUsesTheRealDispatchAndRefusesCoveredButtons()
    {
        var ui = Build();
        // The label lies over Front's centre, but a button's own child does not count as covering
        // it.
        ui.H.ClickButton("Canvas/Front");
        Assert.Equal(["front down", "front up", "front click"], ui.Log);
        // Back's centre is free, so it can be clicked; hide Back behind a full-screen panel and it cannot.
        var cover = Element(ui.H.Scene, "Cover", ui.H.Find("Canvas"), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        cover.Owner.AddComponent<Image>();
        ui.H.Step();
        Assert.Throws<InvalidOperationException>(() => ui.H.ClickButton("Canvas/Back"));
        cover.Owner.SetActive(false);
        // Works without an explicit Step after hiding the cover. Back's centre at x = 640 is clear
        // of Front, which starts at 690.
        ui.H.ClickButton("Canvas/Back");
        Assert.Contains("back click", ui.Log);
    }

    [Fact]
    public void TogglesFlipOnClickAndKeepOneOnInAGroup()
    {
        var h = new GameHarness(scene => NewCanvas(scene));
        var root = h.Find("Canvas");
        var group = root.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        Toggle Make(string name, float x)
        {
            var rt = Element(h.Scene, name, root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(50f, 50f));
            rt.Owner.AddComponent<Image>();
            var check = Element(h.Scene, "Check", rt.Owner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Owner.AddComponent<Image>();
            var t = rt.Owner.AddComponent<Toggle>();
            // The toggle shows its state by enabling or disabling this image, which the assertions
            // below read.
            t.Checkmark = check;
            t.ValueChanged.AddListener(v => changes.Add(name + "=" + v));
            return t;
        }
        var a = Make("A", -100f);
        var b = Make("B", 100f);
        a.Group = group;
        b.Group = group;
        // Sets the starting state silently, so that changes holds only what the clicks cause.
        a.SetIsOnWithoutNotify(true);
        h.Step();
        Assert.Empty(changes);

        h.ClickButton("Canvas/B");
        // The group switches the old toggle off before the new one reports on, and both listeners
        // hear of it.
        Assert.Equal(["A=False", "B=True"], changes);
        Assert.False(a.Checkmark!.Enabled);
        Assert.True(b.Checkmark!.Enabled);
        // Clicking the one that is on leaves it on: the group does not allow all off.
        h.ClickButton("Canvas/B");
        // The count below stays at 2, so the refused change raises no event either.
        Assert.True(b.IsOn);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void SliderFollowsADragInWholeNumbers()
    {
        var h = new GameHarness(scene => NewCanvas(scene));
        var rt = Element(h.Scene, "Slider", h.Find("Canvas"), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 40f));
        rt.Owner.AddComponent<Image>();
        var slider = rt.Owner.AddComponent<Slider>();
        // Only the maximum is set; the expected values rest on a range that starts at 0.
        slider.MaxValue = 3f;
        slider.WholeNumbers = true;
        var fill = Element(h.Scene, "Fill", rt.Owner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var values = new List<float>();
        slider.ValueChanged.AddListener(values.Add);
        h.Step();

        // The slider spans x = 490..790.
        h.PointerDownAt(new Vector2(500f, 360f));
        h.Step();
        h.PointerMoveTo(new Vector2(640f, 360f));
        h.Step();
        // 110 pixels past the right end: the drag stays with the slider that took the press, even
        // when the pointer has left it.
        h.PointerMoveTo(new Vector2(900f, 360f));
        h.Step();
        h.PointerUpAt(new Vector2(900f, 360f));
        h.Step();
        // 0.03 rounds to 0 (no change), 0.5 × 3 = 1.5 rounds to 2, beyond the end clamps to 3.
        Assert.Equal([2f, 3f], values);
        Assert.Equal(1f, fill.AnchorMax.X);
        // 1.4 rounds to 1, so whole numbers also hold for values set from code, while the silent
        // setter leaves the list at two entries.
        slider.SetValueWithoutNotify(1.4f);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(2, values.Count);
    }
}
