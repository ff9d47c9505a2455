/*
 * Lays out the real canvas in a harness and checks where its elements land at several window
 * sizes, how sliding and fading parts move, and whether words and icons show as they should. Most
 * tests share the lazily built Main scene, so those that depend on a screen or window size set it
 * first through ShowOnly or Resize, and those that move or open parts put them back. Resize ends
 * with a harness step, so rectangles read after it belong to the new size. The stack and score
 * list tests build small scenes of their own.
 */
using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using UiCanvas = TarnuChess.Platform.Ui.Canvas;

namespace TarnuChess.Game.Tests.Content;

/// <summary>Where the canvas puts things, at the window sizes players use, and the pieces that move them.</summary>
public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The shared scene is built from this same library because the view button test compares icon
    /// textures by reference.
    /// </summary>
    private static readonly ContentLibrary Content = new();

    private static readonly Lazy<GameHarness> Main = new(() =>
    {
        var h = new GameHarness(scene =>
        {
            // The progress values are not wanted here, but the loop has to run to its end because
            // enumerating Build is what drives the construction.
            foreach (var _ in CanvasBuilder.Build(scene, Content))
            {
            }
        });
        // Hold every screen fully shown, whatever the shared switch value is doing in other tests.
        var anims = new List<ScreenSwitchAnim>();
        h.Scene.Find(CanvasBuilder.RootName)!.GetComponentsInChildren(anims);
        // 0 is the fully shown end of the switch value and 1 the fully faded one.
        foreach (var a in anims) a.Value = () => 0f;
        return h;
    });

    private static Scene Scene => Main.Value.Scene;

    private static UiCanvas Canvas => Scene.Find(CanvasBuilder.RootName)!.GetComponent<UiCanvas>()!;

    /// <summary>
    /// Two shapes narrower or wider than the 1280 by 720 reference, and one window smaller than it
    /// in both directions.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 1024, 768 }, { 2560, 1080 }, { 800, 600 } };

    /// <summary>Shows one screen alone, as the screen machine does, in a window of the given size.</summary>
    private static void ShowOnly(string screen, int width, int height)
    {
        // Switching the others off matters because the scene is shared and an earlier test may
        // have left another screen on. The resize comes last so that its step lays out the new set
        // of active objects.
        foreach (var name in CanvasBuilder.ScreenNames) Scene.Find("Canvas/A/" + name)!.SetActive(name == screen);
        Scene.Find("Canvas/A/" + CanvasBuilder.KeyboardName)!.SetActive(false);
        Resize(width, height);
    }

    private static void Resize(int width, int height)
    {
        var h = Main.Value;
        h.Loop.Screen.Width = width;
        h.Loop.Screen.Height = height;
        h.Step();
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_screen_stays_inside_the_window(int width, int height)
    {
        const float Slack = 2f;
        // Offenders are gathered over all screens, so one failure names them together.
        var outside = new List<string>();
        foreach (var screen in CanvasBuilder.ScreenNames)
        {
            ShowOnly(screen, width, height);
            // The whole reference area fits, whatever the window's shape.
            Assert.True(Canvas.Size.X >= 1280f - 0.01f && Canvas.Size.Y >= 720f - 0.01f, $"canvas {Canvas.Size}");
            foreach (var g in Canvas.DrawList)
            {
                // Invisible graphics cannot be seen to stick out. The slash after the screen's
                // name keeps the check to objects below that screen, and shuts out a screen whose
                // name merely begins the same way.
                if (g.DrawAlpha <= 0f || !g.Owner.Path.StartsWith("Canvas/A/" + screen + "/", StringComparison.Ordinal)) continue;
                // Soft shadows may spill a little past a panel that sits near the edge.
                if (g.Owner.Name is "Shadow" or "Near") continue;
                var r = g.RectTransform.ScreenRect;
                if (r.XMin < -Slack || r.YMin < -Slack || r.XMax > width + Slack || r.YMax > height + Slack)
                    outside.Add($"{g.Owner.Path} {r}");
            }
        }
        // Goes back to a known screen and size before the list is asserted, so a failure there
        // does not leave the shared canvas at the last size tried.
        ShowOnly("MainMenu", 1280, 720);
        Assert.Empty(outside);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Sliding_parts_leave_the_window_entirely_at_their_hidden_end(int width, int height)
    {
        ShowOnly("InGame", width, height);
        var keyboard = Scene.Find("Canvas/A/Keyboard")!;
        keyboard.SetActive(true);
        var banner = Scene.Find(MainScript.NOTIF_PATH)!;
        var bottom = Scene.Find(MainScript.NOTIF_BTM_PATH)!;
        banner.SetActive(true);
        bottom.SetActive(true);
        var bg = keyboard.FindChild("BG")!.Rt();
        var top = banner.Rt();
        var low = bottom.Rt();
        // The resting places are noted before anything moves; the finally block writes them back
        // even when an assertion fails, since other tests read the same objects.
        var rests = (bg.AnchoredPosition, top.AnchoredPosition, low.AnchoredPosition);
        try
        {
            // ShowOnly took its step before these three parts were switched on, so another one is
            // needed before their rectangles are read.
            Resize(width, height);
            // At rest everything is in view.
            Assert.True(bg.ScreenRect.YMax > 0f && bg.ScreenRect.YMax <= height);
            Assert.True(top.ScreenRect.YMin >= 0f && top.ScreenRect.YMax <= height);
            Assert.True(low.ScreenRect.YMin >= 0f && low.ScreenRect.YMax <= height);

            // The slides' far ends: the keyboard and the top banner travel 1.1 times their resting offset, the
            // bottom banner starts its way in from 0.
            bg.AnchoredPosition = rests.Item1 with { Y = rests.Item1.Y * -0.1f };
            // Travelling 1.1 times the offset from a rest at Y ends at Y - 1.1 Y = -0.1 Y, so a
            // rest of 100 ends at -10.
            top.AnchoredPosition = rests.Item2 with { Y = rests.Item2.Y * -0.1f };
            low.AnchoredPosition = rests.Item3 with { Y = 0f };
            Resize(width, height);
            // Screen Y grows upwards: a part is gone below the window when its top is at 0 or
            // less, and gone above it when its bottom is at the window's height or more.
            Assert.True(bg.ScreenRect.YMax <= 0f, $"keyboard top at {bg.ScreenRect.YMax}");
            Assert.True(top.ScreenRect.YMin >= height, $"banner bottom at {top.ScreenRect.YMin}");
            Assert.True(low.ScreenRect.YMax <= 0f, $"bottom banner top at {low.ScreenRect.YMax}");
        }
        finally
        {
            (bg.AnchoredPosition, top.AnchoredPosition, low.AnchoredPosition) = rests;
            keyboard.SetActive(false);
            banner.SetActive(false);
            bottom.SetActive(false);
        }
    }

    [Fact]
    public void The_bottom_banner_rests_where_the_notification_code_puts_it()
    {
        // The canvas and the notification code both hold this height. If they differed, the banner
        // would come to rest somewhere other than where it was laid out.
        var rt = Scene.Find(MainScript.NOTIF_BTM_PATH)!.Rt();
        Assert.Equal(MainScript.NOTIF_BTM_REST_Y, rt.AnchoredPosition.Y);
    }

    [Fact]
    public void A_screen_fades_and_its_parts_drop_and_shrink_with_the_switch_value_then_return_exactly()
    {
        var screen = Scene.Find("Canvas/A/Settings")!;
        var anim = screen.GetComponent<ScreenSwitchAnim>()!;
        var box = screen.FindChild("Box")!;
        var rest = box.Rt().AnchoredPosition;
        // Makes sure the screen has parts that move, so the checks on the box below mean
        // something.
        Assert.True(anim.MovingCount > 0);

        anim.Apply(1f);
        Assert.Equal(0f, screen.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(box.Rt().AnchoredPosition.Y < rest.Y);
        Assert.True(box.LocalScale.X < 1f);

        anim.Apply(0.5f);
        Assert.InRange(screen.GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.99f);

        anim.Apply(0f);
        Assert.Equal(1f, screen.GetComponent<CanvasGroup>()!.Alpha);
        // Compared with no tolerance: rounding errors left behind by a switch would add up over
        // many of them and let the screen creep.
        Assert.Equal(rest, box.Rt().AnchoredPosition);
        Assert.Equal(1f, box.LocalScale.X);
    }

    [Fact]
    public void The_board_screens_only_fade()
    {
        // The in-game display and the lesson screen lie over the board: sliding them would shift their buttons.
        foreach (var name in new[] { "InGame", "Tutorial" })
            Assert.Equal(0, Scene.Find("Canvas/A/" + name)!.GetComponent<ScreenSwitchAnim>()!.MovingCount);
    }

    [Fact]
    public void A_stack_closes_the_gap_of_a_hidden_row()
    {
        var h = new GameHarness(scene =>
        {
            var root = scene.CreateObject("Root");
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 400f);
            var stack = root.AddComponent<StackLayout>();
            stack.Spacing = 10f;
            for (int i = 0; i < 3; i++) UiKit.Node(root, "R" + i).At(UiKit.Centre, 0f, 0f, 100f, 40f);
        });
        var root = h.Scene.Find("Root")!;
        var stack = root.GetComponent<StackLayout>()!;
        // Arrange is called directly, so no frame has to run before the positions are read.
        stack.Arrange();
        float y0 = root.GetChild(0).Rt().AnchoredPosition.Y, y2 = root.GetChild(2).Rt().AnchoredPosition.Y;
        // Rows 40 high with a gap of 10 have centres 50 apart, so the first and third are 100
        // apart.
        Assert.Equal(100f, y0 - y2, 3);

        root.GetChild(1).SetActive(false);
        stack.Arrange();
        y0 = root.GetChild(0).Rt().AnchoredPosition.Y;
        y2 = root.GetChild(2).Rt().AnchoredPosition.Y;
        // With the middle row hidden the other two become neighbours, 40 + 10 = 50 apart, at 25
        // and -25.
        Assert.Equal(50f, y0 - y2, 3);
        // Still centred on the element.
        Assert.Equal(0f, y0 + y2, 3);
    }

    [Fact]
    public void A_score_list_scrolls_within_its_rows_and_follows_the_table_placing_it()
    {
        const float Row = 80f, Step = 82f, View = 300f;
        var h = new GameHarness(scene =>
        {
            var canvas = scene.CreateObject("C");
            canvas.AddComponent<RectTransform>().Stretch();
            canvas.AddComponent<UiCanvas>();
            var area = UiKit.Node(canvas, "Area").At(UiKit.Centre, 0f, 0f, 600f, View);
            UiKit.Fill(area, TarnuChess.Platform.Math.Color.White);
            // Ten rows at a step of 82, less the gap of 2 that would follow the last, make 818 of
            // height behind a view of 300.
            var contents = UiKit.Node(area, "Contents").TopBand(0f, 10 * Step - 2f);
            for (int i = 0; i < 10; i++)
            {
                var r = UiKit.Node(contents, "Row" + i).TopBand(0f, Row);
                r.Rt().AnchoredPosition = new Vector2(0f, -Step * i);
                UiKit.Fill(r, TarnuChess.Platform.Math.Color.White);
            }
            area.AddComponent<RectMask>();
            var sv = area.AddComponent<ScrollView>();
            sv.Contents = contents.Rt();
            sv.Viewport = area.Rt();
        });
        var sv = h.Scene.Find("C/Area")!.GetComponent<ScrollView>()!;
        var contents = h.Scene.Find("C/Area/Contents")!;
        var canvas = h.Scene.Find("C")!.GetComponent<UiCanvas>()!;
        h.Step();
        // A row is drawn clipped to the window and can be pressed only where the window shows it.
        Graphic? HitOnRow(int row) => canvas.HitTest(contents.GetChild(row).GetComponent<RectTransform>()!.ScreenRect.Center);
        Graphic RowFill(int row) => contents.GetChild(row).GetComponent<Image>()!;
        Assert.Equal(h.Scene.Find("C/Area")!.GetComponent<RectTransform>()!.ScreenRect, RowFill(0).ScreenClip);
        Assert.Same(RowFill(0), HitOnRow(0));
        // The centre of row 5 lies 5 * 82 + 40 = 450 below the top of the contents, past the 300
        // in view; that of row 0 is at 40.
        Assert.Null(HitOnRow(5));

        // Drag upwards by 200 pixels (the harness window is at the reference scale): later rows come up.
        var centre = new Vector2(640f, 360f);
        // Press and movement go into separate steps, so that the first fixes where the drag began
        // and the second has a distance to measure from it.
        h.Queue(i => i.SetPointer(centre, true));
        h.Step();
        h.Queue(i => i.SetPointer(centre + new Vector2(0f, 200f), true));
        h.Step();
        Assert.Equal(200f, sv.Offset, 2);
        Assert.Equal(200f, contents.Rt().AnchoredPosition.Y, 2);

        // Far beyond the end, it stops with the last row at the bottom of the window.
        h.Queue(i => i.SetPointer(centre + new Vector2(0f, 5000f), true));
        h.Step();
        // Released where it was last held, so letting go adds no movement, and no drag is still
        // running when the contents are placed by hand further down.
        h.Queue(i => i.SetPointer(centre + new Vector2(0f, 5000f), false));
        h.Step();
        // The furthest offset is 818 - 300 = 518. Row 9 has its centre at 778, which now shows 260
        // below the top of the view, while row 0 has gone out above it.
        Assert.Equal(10 * Step - 2f - View, sv.Offset, 2);
        Assert.Same(RowFill(9), HitOnRow(9));
        Assert.Null(HitOnRow(0));

        // The table's code puts the player's row in view by placing the contents itself.
        contents.Rt().AnchoredPosition = new Vector2(0f, 160f);
        h.Step();
        Assert.Equal(160f, sv.Offset, 2);
        Assert.Equal(160f, contents.Rt().AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_empty_save_slots_grey_words_read_on_its_card_whatever_lies_behind_it(int slot)
    {
        var card = Scene.Find("Canvas/A/SvSlotSel/A/B/" + slot)!;
        var button = card.GetComponent<Button>()!;
        var text = card.FindChild("T")!.GetComponent<Text>()!;
        // The markup gives stretches of the text their own colours, and Runs returns them
        // separately, so each can be measured in the colour it is drawn in.
        text.Content = "<color=orange><size=35>SLOT " + (slot + 1) + "</size></color>" + MainScript.SLOT_EMPTY_TEXT;
        // A light square, a white piece or the dark table may stand behind the card.
        foreach (var behind in new[] { Color.White, Palette.Hex(0xE8DCC0), Color.Black })
        {
            foreach (var face in new[] { button.NormalColor, button.HighlightedColor })
            {
                // The card's face may let the background through, so it is blended with what lies
                // behind first, and the words are then blended over that result.
                var shown = Over(face, behind);
                foreach (var run in text.Runs)
                {
                    // Blank runs draw nothing that has to be read.
                    if (run.Text.Trim().Length == 0) continue;
                    double ratio = Contrast(Over(run.Color, shown), shown);
                    // Small text wants 4.5 : 1; the card's hover may dip a little below while the pointer is on it.
                    double least = face == button.NormalColor ? 4.5 : 3.5;
                    Assert.True(ratio >= least, $"\"{run.Text.Trim()}\" at {ratio:F2} : 1 on {face} over {behind}");
                }
            }
        }
    }

    /// <summary>
    /// Plain alpha blending onto a bottom taken as opaque; the bottom's own alpha is ignored. Black
    /// at alpha 0.5 over white gives 0.5 in each channel.
    /// </summary>
    private static Color Over(Color top, Color bottom) =>
        new(top.R * top.A + bottom.R * (1f - top.A), top.G * top.A + bottom.G * (1f - top.A), top.B * top.A + bottom.B * (1f - top.A), 1f);

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to (1 + 0.05) / (0 + 0.05) = 21 for black
    /// and white. The lighter colour goes on top of the fraction, so the order of the arguments
    /// does not matter.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, because luminance is a weighted sum of linear light.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData("3D")]
    [InlineData("2D")]
    public void The_view_button_shows_the_symbol_of_the_label_the_game_writes(string label)
    {
        ShowOnly("InGame", 1280, 720);
        var group = Scene.Find("Canvas/A/InGame/LSB/CameraBtn/BtnsParent")!;
        // The button's parent is opened so that the button takes part in the step, which is when
        // the icon follows the label just written.
        group.SetActive(true);
        Scene.Find("Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn/Text")!.GetComponent<Text>()!.Content = label;
        Main.Value.Step();
        var icon = Scene.Find("Canvas/A/InGame/LSB/CameraBtn/BtnsParent/2D3DBtn/Icon")!.GetComponent<Image>()!;
        // Closed again before the assertion, so a failure does not leave the buttons open in the
        // shared scene.
        group.SetActive(false);
        Assert.Same(UiArt.Icon(Content, label == "3D" ? IconKind.View3D : IconKind.View2D), icon.Texture);
    }
}
