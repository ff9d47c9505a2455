/*
 * Checks small interface animations and bindings by attaching them to one object and stepping the
 * harness at 60 frames a second. Most tests build that object with Element, then compare alpha,
 * scale, position or text after a known number of frames. Some components act as soon as they are
 * attached or shown, so the order in which objects are built, fields set and frames stepped
 * matters.
 */
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class AnimationComponentsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Puts one element under a canvas and adds the components in the order given, so a component
    /// that needs another must come after it. The harness has to run the callback before its
    /// constructor returns, because the result relies on the captured object being set.
    /// </summary>
    private static (GameHarness H, SceneObject O) Element(params Component[] components)
    {
        SceneObject? o = null;
        var h = new GameHarness(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            o = scene.CreateObject("Element", canvas);
            o.AddComponent<RectTransform>();
            foreach (var c in components) o.AddComponent(c);
        }, frameTime: Frame);
        return (h, o!);
    }

    [Fact]
    public void TheBlinkingTextSwingsBetweenHalfAndFullTwiceASecond()
    {
        var (h, o) = Element(new CanvasGroup(), new UIBlinkingText());
        var group = o.GetComponent<CanvasGroup>()!;
        // Frame n runs at real time n/60: 15 frames is 0.25 s, 30 is 0.5 s.
        h.Step(15);
        Assert.Equal(1f, group.Alpha, 3);
        h.Step(15);
        Assert.Equal(0.5f, group.Alpha, 3);
        // Frame 37 lies between a low point and the next peak, so only the range is checked here.
        h.Step(7);
        Assert.InRange(group.Alpha, 0.5f, 1f);
    }

    /// <summary>
    /// The values fit a distance travelled of time × speed, folded back at the ends, less half the
    /// distance. For 0.25 s at speed 10 over 4 that is 2.5 - 2 = 0.5; for 0.5 s at 30 over 10, 15
    /// folds back to 5, giving 0.
    /// </summary>
    [Theory]
    // real time, speed, distance, offset from the start
    [InlineData(0f, 30f, 10f, -5f)]
    [InlineData(1f / 6f, 30f, 10f, 0f)]
    [InlineData(1f / 3f, 30f, 10f, 5f)]
    [InlineData(0.5f, 30f, 10f, 0f)]
    [InlineData(2f / 3f, 30f, 10f, -5f)]
    [InlineData(0.25f, 10f, 4f, 0.5f)]
    public void ThePingPongSlideIsATriangleWaveAroundTheStart(float t, float speed, float distance, float offset) =>
        Assert.Equal(offset, UIPingPongAnim.Offset(t, speed, distance), 3);

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void ThePingPongSlideMovesTheChosenAxisOnly(bool flipped, float sign)
    {
        var anim = new UIPingPongAnim { dirX = true, isFlipped = flipped };
        var (h, o) = Element(anim);
        var rt = o.GetComponent<RectTransform>()!;
        // Set after the component is attached but before the first frame, and the swing must still
        // centre on this position.
        rt.AnchoredPosition = new Vector2(100f, 50f);
        h.Step(20);
        // 20 frames is 1/3 s: the far end of the swing.
        Assert.Equal(100f + sign * 5f, rt.AnchoredPosition.X, 3);
        Assert.Equal(50f, rt.AnchoredPosition.Y);
    }

    [Fact]
    public void ATabFadesInEachTimeItIsShownAlsoWhilePaused()
    {
        var (h, o) = Element(new CanvasGroup(), new UITabAnimate { forGroup = true });
        var group = o.GetComponent<CanvasGroup>()!;
        h.Step(60);
        Assert.True(group.Alpha > 0.99f);

        // The second showing happens at time scale 0, so the fade can only move on if it runs on
        // real time.
        o.SetActive(false);
        h.Loop.Clock.TimeScale = 0f;
        o.SetActive(true);
        // Checked before any step: showing the tab must clear the alpha at once, or it would flash
        // at full strength for a frame.
        Assert.Equal(0f, group.Alpha);
        h.Step(9);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        h.Step(60);
        Assert.True(group.Alpha > 0.99f);
    }

    [Fact]
    public void ATabMarkerUnfoldsAcross()
    {
        // Without forGroup the component scales the object in x instead of fading a group,
        // starting from 0 as soon as it is attached.
        var (h, o) = Element(new UITabAnimate());
        Assert.Equal(0f, o.LocalScale.X);
        h.Step(30);
        Assert.True(o.LocalScale.X > 0.99f);
        Assert.Equal(1f, o.LocalScale.Y);
    }

    [Fact]
    public void AToggleThatIsOnHidesItsBackground()
    {
        var toggle = new Toggle();
        var (h, o) = Element(new Image(), toggle, new UIToggleOnEnabled());
        // The background is found by its name among the toggle's children, and here it is added
        // after the component but before the first step.
        var background = h.Scene.CreateObject(UIToggleOnEnabled.BackgroundName, o).AddComponent(new Image());
        h.Step();
        Assert.True(background.Enabled);
        // No step follows, so the background must react to the change itself and not to a later
        // update.
        toggle.IsOn = true;
        Assert.False(background.Enabled);
        toggle.IsOn = false;
        Assert.True(background.Enabled);
    }

    /// <summary>
    /// A source whose fields are looked up by name. The null label covers a value with nothing to
    /// show.
    /// </summary>
    private sealed class Counter : Component
    {
        public int count = 42;
        public string? label = null;
    }

    [Fact]
    public void ATextShowsAnotherComponentsFieldWhenShown()
    {
        var binding = new SetTextFromVariable { targetScript = nameof(Counter), targetVariable = nameof(Counter.count) };
        var (h, o) = Element(new Text());
        var source = h.Scene.CreateObject("Source").AddComponent(new Counter());
        // The source must be set before the binding is attached, because the text is expected to
        // read 42 without a step.
        binding.targetGameObject = source.Owner;
        o.AddComponent(binding);
        var text = o.GetComponent<Text>()!;
        Assert.Equal("42", text.Content);

        source.count = 7;
        // The binding reads the field when it is shown, so hiding and showing the object is what
        // brings the new value in.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("7", text.Content);

        binding.targetVariable = nameof(Counter.label);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(string.Empty, text.Content);
    }

    [Fact]
    public void TheBowIsSymmetricAndPulledDownInTheMiddle()
    {
        var pts = new Vector3[BowLineRend.PointCount];
        BowLineRend.Fill(pts, -0.2f, 9f, 2f);
        // The ends mirror each other in x and share one height, while point 14 hangs lower but not
        // below zero.
        Assert.Equal(-pts[^1].X, pts[0].X, 4);
        Assert.Equal(pts[^1].Y, pts[0].Y, 4);
        Assert.True(pts[14].Y < pts[0].Y && pts[14].Y >= 0f);

        var (h, o) = Element();
        o.AddComponent(new LineRenderer());
        o.AddComponent(new BowLineRend { bowPullVal = 1f });
        h.Step();
        Assert.Equal(BowLineRend.PointCount, o.GetComponent<LineRenderer>()!.PositionCount);
        // A full pull of 1 must give the same curve as a direct fill with 10 as the third
        // argument; comparing one point exactly shows both take the same path.
        BowLineRend.Fill(pts, -0.2f, 10f, 2f);
        Assert.Equal(pts[3], o.GetComponent<LineRenderer>()!.GetPosition(3));
    }
}
