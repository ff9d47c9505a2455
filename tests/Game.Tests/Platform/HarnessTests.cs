/*
 * Checks the test harness against a real scene: taps aimed at world points, frame-counted waiting,
 * one-frame key and text input, and frames that allocate no memory. BoardScene builds a camera
 * over three colliders and steps one frame, so tests that use it begin at frame 1. Spy behaviours
 * read the input in their Update, as game code would, and the tests compare what they saw.
 */
using System.Collections;
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Platform;

[Collection(AllocationMeasuringCollection.Name)]
public sealed class HarnessTests
{
    /// <summary>
    /// A layer is a bit number, so ray casts take 1 &lt;&lt; SquareLayer as their mask rather than
    /// the number itself.
    /// </summary>
    private const int SquareLayer = 8;

    // A camera above a row of three square colliders, and a behaviour that casts the game's tap ray.
    private sealed class Tapper : Behaviour
    {
        public readonly List<string> Hits = [];

        protected override void Update()
        {
            // A press already consumed by the UI must not also tap the board.
            if (!Input.PointerDown || Input.PointerDownConsumed) return;
            var cam = Scene.MainCamera!;
            if (Scene.Raycast(cam.ScreenPointToRay(Input.PointerPosition), 1000f, 1 << SquareLayer, out var hit))
                Hits.Add(hit.Object.Name);
        }
    }

    private static GameHarness BoardScene(out Tapper tapper)
    {
        Tapper? t = null;
        var h = new GameHarness(scene =>
        {
            var camObj = scene.CreateObject("Camera");
            // Ten units up and ten back with a 45° tilt points the camera at the origin, the
            // middle of Place_e4.
            camObj.Position = new Vector3(0f, 10f, -10f);
            camObj.Rotation = MathUtil.FromEuler(45f, 0f, 0f);
            camObj.AddComponent<Camera>();
            var places = scene.CreateObject("BoardPlaces");
            // The squares are one unit wide and one apart, so they touch: d4 covers x from -1.5 to
            // -0.5, e4 up to 0.5 and f4 up to 1.5.
            foreach (var (name, x) in new[] { ("Place_d4", -1f), ("Place_e4", 0f), ("Place_f4", 1f) })
            {
                var p = scene.CreateObject(name, places);
                p.Position = new Vector3(x, 0f, 0f);
                p.Layer = SquareLayer;
                p.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.05f, 1f);
            }
            t = scene.CreateObject("Main").AddComponent<Tapper>();
        });
        tapper = t!;
        h.Step();
        return h;
    }

    [Fact]
    public void TappingAWorldPointGoesThroughTheCameraAndTheRayCast()
    {
        var h = BoardScene(out var tapper);
        // The first two points are off centre but within f4 and d4. The third, x = 5, is past the
        // row, so it adds no name.
        h.TapWorld(new Vector3(1f, 0f, 0.2f));
        h.TapWorld(new Vector3(-0.9f, 0f, -0.3f));
        h.TapWorld(new Vector3(5f, 0f, 0f));
        Assert.Equal(["Place_f4", "Place_d4"], tapper.Hits);
        Assert.True(h.RaycastFromScreen(h.WorldToScreen(Vector3.Zero), 1 << SquareLayer, out var hit));
        Assert.Equal("Place_e4", hit.Object.Name);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrAtTheFrameCap()
    {
        var h = BoardScene(out _);
        bool done = false;
        // 0.5 × 60 = 30 frames, and the one already stepped by BoardScene brings the count to 31.
        h.Loop.Scheduler.Schedule(this, "Done", () => done = true, 0.5f);
        Assert.True(h.RunUntil(() => done));
        // 0.5 s at 60 frames a second: due in frame 30 after scheduling.
        Assert.Equal(31, h.Frames);
        // A condition that never holds stops at the cap and returns false, after exactly five more
        // frames: 31 + 5 = 36.
        Assert.False(h.RunUntil(() => false, maxFrames: 5));
        Assert.Equal(36, h.Frames);
    }

    [Fact]
    public void KeysAndTypedTextLastOneFrame()
    {
        var h = BoardScene(out _);
        var seen = new List<string>();
        h.Scene.CreateObject("Keys").AddComponent(new KeySpy(seen));
        // PressKey takes two frames, one for down and one for up, and Type takes one. The final
        // Step is a fourth, whose empty entry shows that the text did not linger.
        h.PressKey(TarnuChess.Platform.Input.Key.Escape);
        h.Type("ab");
        h.Step();
        Assert.Equal(["down", "up", "typed ab", ""], seen);
    }

    private sealed class KeySpy(List<string> seen) : Behaviour
    {
        protected override void Update()
        {
            var esc = TarnuChess.Platform.Input.Key.Escape;
            seen.Add(Input.GetKeyDown(esc) ? "down" : Input.GetKeyUp(esc) ? "up" : Input.TypedLength > 0 ? "typed " + Input.TypedText : "");
        }
    }

    // A steady frame — behaviours, a canvas, particles, a running routine and a repeating call — allocates nothing.
    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        var h = BoardScene(out _);
        var canvas = h.Scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var o = h.Scene.CreateObject("Item" + i, canvas);
            o.AddComponent<RectTransform>().AnchoredPosition = new Vector2(i * 10f, 0f);
            o.AddComponent<Image>();
            o.AddComponent<Button>();
            h.Scene.CreateObject("Label", o).AddComponent<Text>().Content = "<color=red>" + i + "</color>";
        }
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fx = h.Scene.CreateObject("Fx").AddComponent<ParticleSystem>();
        fx.EmissionRate = 30f;
        // At 30 particles a second living half a second, about 15 are alive once the system has
        // settled.
        fx.LifetimeMin = fx.LifetimeMax = 0.5f;
        int ticks = 0;
        h.Loop.Scheduler.Schedule(this, "Tick", () => ticks++, 0f, 0.05f);
        h.Loop.Routines.Start(Spin());
        h.PointerMoveTo(new Vector2(640f, 360f));
        // Two seconds of warm-up let buffers grow to their working size and first-use costs pass,
        // so that the measurement sees only steady frames.
        h.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Drives input and loop directly, so the harness's own stepping stays out of the
            // measurement.
            h.Loop.Input.BeginFrame();
            h.Loop.Step(1f / 60f);
        }
        // The counter covers the current thread only, so allocations by other threads do not
        // disturb it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Without a ticking call and live particles, a zero result would prove little.
        Assert.True(ticks > 0);
        Assert.True(fx.ParticleCount > 0);
    }

    /// <summary>
    /// Never ends, so its iterator is created once, before measuring, and is only resumed
    /// afterwards.
    /// </summary>
    private static IEnumerator Spin()
    {
        while (true) yield return Wait.NextFrame;
    }
}
