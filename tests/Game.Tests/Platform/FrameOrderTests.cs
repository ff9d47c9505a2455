/*
 * Pins down the order of work inside one GameLoop frame and how the loop loads scenes, spends its
 * build budget and handles exceptions. Small behaviours and scene builders write to logs or
 * counters, the test advances the loop frame by frame, and the result shows what ran in which
 * frame. A loaded scene is built by an enumerator that yields its progress; it becomes current
 * only when activation is allowed and a further step is made.
 */
using System.Collections;
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Platform;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Logs one entry for each stage of a frame. Moving must be set before the first frame, since
    /// Update and the end-of-frame routine use it without a null check.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = [];
        public RectTransform? Moving;

        protected override void Start()
        {
            Log.Add("start");
            // A zero delay still does not run at once: the call comes later in the same frame,
            // after Update.
            Invoke("Due", () => Log.Add("scheduled"), 0f);
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
        }

        protected override void Update()
        {
            Log.Add("update");
            // The button starts centred at x = 640, so this puts its centre at 740 once layout has
            // run. Repeating it each frame changes nothing more.
            Moving!.AnchoredPosition = new Vector2(100f, 0f);
        }

        private IEnumerator NextFrame()
        {
            // Started during the first frame, the routine resumes in the second, after that
            // frame's Update.
            yield return null;
            Log.Add("routine");
        }

        private IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            // Layout has run: the move made in Update already shows on screen.
            Log.Add(Moving!.ScreenRect.Center.X == 740f ? "end of frame after layout" : "end of frame before layout");
        }
    }

    [Fact]
    public void OneFrameRunsItsStagesInOrder()
    {
        Recorder? rec = null;
        var h = new GameHarness(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var b = scene.CreateObject("Button", canvas);
            var rt = b.AddComponent<RectTransform>();
            b.AddComponent<Image>();
            var button = b.AddComponent<Button>();
            rec = scene.CreateObject("Main").AddComponent<Recorder>();
            rec.Moving = rt;
            button.PointerDown.AddListener(() => rec.Log.Add("pointer"));
        });
        // Posted work waits in a queue until the loop steps, and then runs before input is
        // dispatched.
        h.Loop.MainThread.Post(() => rec!.Log.Add("main thread"));
        // Aims at the button's place before Update moves it, which works because pointer events go
        // out before Start and Update.
        h.PointerDownAt(new Vector2(640f, 360f));
        h.Step();
        Assert.Equal(["main thread", "pointer", "start", "update", "scheduled", "end of frame after layout"], rec!.Log);
        rec.Log.Clear();
        h.Step();
        // Start, the scheduled call and the end-of-frame routine each ran once, so only Update and
        // the routine waiting for the next frame are left.
        Assert.Equal(["update", "routine"], rec.Log);
    }

    [Fact]
    public void ASceneBuiltInTheBackgroundWaitsForActivation()
    {
        var loop = new GameLoop();
        var splash = loop.Scene.CreateObject("Splash");
        int steps = 0;
        loop.RegisterScene("main", scene => Build(scene));
        IEnumerable<float> Build(Scene scene)
        {
            // Yields 0.25, 0.5, 0.75 and 1. The loop reports 0.9 of each, 0.225 for the first, and
            // keeps the last tenth for activation.
            for (int i = 1; i <= 4; i++)
            {
                scene.CreateObject("Part" + i);
                steps++;
                yield return i / 4f;
            }
        }

        var op = loop.LoadSceneAsync("main");
        var progress = new List<float>();
        // Four frames build the parts; the other three show that waiting neither advances the
        // progress nor runs the builder again.
        for (int i = 0; i < 7; i++)
        {
            loop.Step(0.1f);
            progress.Add(op.Progress);
        }
        // One step a frame, 0..0.9, then held at 0.9 with the splash still current.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f], progress, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(4, steps);
        Assert.False(op.IsDone);
        Assert.Same(splash, loop.Scene.Find("Splash"));

        // Allowing activation does nothing by itself; the next Step makes the switch, removes the
        // old scene's objects and leaves the new scene's clock at 0 rather than 0.1.
        op.AllowActivation = true;
        loop.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.Equal("main", loop.Scene.Name);
        Assert.NotNull(loop.Scene.Find("Part4"));
        Assert.Null(loop.Scene.Find("Splash"));
        Assert.True(splash.IsRemoved);
        Assert.Equal(0f, loop.Clock.TimeSinceSceneLoad);
    }

    [Fact]
    public void ALoadBudgetBuildsQuickStepsTogetherAndStopsAfterASlowOne()
    {
        // Five seconds is far more than four trivial steps need, so all of them fit into one frame
        // even on a slow machine.
        var loop = new GameLoop { LoadBudgetMilliseconds = 5_000 };
        int steps = 0;
        loop.RegisterScene("main", Build);
        IEnumerable<float> Build(Scene scene)
        {
            for (int i = 1; i <= 4; i++)
            {
                steps++;
                // The third step outlasts a small budget.
                if (i == 3 && loop.LoadBudgetMilliseconds < 100) Thread.Sleep(20);
                yield return i / 4f;
            }
        }

        var op = loop.LoadSceneAsync("main");
        loop.Step(0.1f);
        Assert.Equal((4, 0.9f), (steps, op.Progress));

        // Activates the first load, so that the second one starts afresh with its own builder.
        op.AllowActivation = true;
        loop.Step(0.1f);
        steps = 0;
        // Steps 1 and 2 take almost no time, then step 3 sleeps 20 ms and overruns the 5 ms. The
        // budget is checked between steps, not inside one, so step 3 completes and step 4 is left
        // for the next frame.
        loop.LoadBudgetMilliseconds = 5;
        op = loop.LoadSceneAsync("main");
        loop.Step(0.1f);
        Assert.Equal(3, steps);
        loop.Step(0.1f);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void ABuilderWaitingForAWorkerGetsOneStepAFrameHowEverLargeTheBudget()
    {
        // A builder that gives a worker a few frames of patience before blocking on it, as the main scene does.
        var loop = new GameLoop { LoadBudgetMilliseconds = 5_000 };
        // Completed by hand below, so the moment the worker finishes does not depend on thread
        // timing.
        var worker = new TaskCompletionSource();
        int waits = 0;
        bool blocked = false;
        loop.RegisterScene("main", Build);
        IEnumerable<float> Build(Scene scene)
        {
            yield return 0.1f;
            // Yields the same 0.1 again and again. Steps that report no progress must not be run
            // together, or the three waits would be used up within a single frame.
            for (int f = 0; f < 3 && !worker.Task.IsCompleted; f++)
            {
                waits++;
                yield return 0.1f;
            }
            // Noted before the blocking wait, because afterwards the task may have completed and
            // the difference would be lost.
            blocked = !worker.Task.IsCompleted;
            // Bounded, so that a loop that spins through the patience fails here instead of hanging.
            worker.Task.Wait(TimeSpan.FromSeconds(2));
            yield return 1f;
        }

        var op = loop.LoadSceneAsync("main");
        loop.Step(0.1f);
        loop.Step(0.1f);
        Assert.Equal(2, waits);
        // Two of the three waits are used, so the builder finds the task complete, leaves the loop
        // early and passes the blocking wait at once.
        worker.SetResult();
        loop.Step(0.1f);
        loop.Step(0.1f);
        Assert.False(blocked);
        Assert.Equal(0.9f, op.Progress);
    }

    private sealed class Switcher(List<string> log) : Behaviour
    {
        protected override void Update()
        {
            // Within a frame this only records the request, so the log line that follows still
            // names the old scene.
            Scene.Loop.LoadScene("next");
            log.Add("switch asked in " + Scene.Loop.Scene.Name);
        }
    }

    [Fact]
    public void ASceneSwitchAskedForDuringAFrameHappensAtItsEnd()
    {
        var loop = new GameLoop();
        // Lets an exception from a behaviour fail the test directly instead of being counted by
        // the loop.
        loop.CatchErrors = false;
        var log = new List<string>();
        loop.RegisterScene("first", scene =>
        {
            scene.CreateObject("A").AddComponent(new Switcher(log));
            scene.CreateObject("B").AddComponent<Counter>();
            return [];
        });
        loop.RegisterScene("next", _ => []);
        // Outside a frame the load takes effect at once, so B can be looked up on the next line.
        // The reference is taken now because that scene is gone after the step.
        loop.LoadScene("first");
        var later = loop.Scene.Find("B")!.GetComponent<Counter>()!;
        loop.Step(0.1f);
        // The behaviour after the switcher still ran its update in the old scene.
        Assert.Equal(["switch asked in first"], log);
        Assert.Equal(1, later.Updates);
        Assert.Equal("next", loop.Scene.Name);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void AFailingPieceOfWorkIsLoggedAndTheFrameCarriesOnUnlessErrorsPropagate()
    {
        var loop = new GameLoop();
        loop.Scene.CreateObject("bad").AddComponent<Thrower>();
        var counter = loop.Scene.CreateObject("good").AddComponent<Counter>();
        int calls = 0;
        // One failure comes from a behaviour and one from a scheduled call, each with a healthy
        // neighbour behind it. That gives two counted errors while both neighbours still run.
        loop.Scheduler.Schedule(this, "bad", () => throw new InvalidOperationException("boom"), 0f);
        loop.Scheduler.Schedule(this, "good", () => calls++, 0f);
        loop.Step(0.1f);
        Assert.Equal(1, counter.Updates);
        Assert.Equal(1, calls);
        Assert.Equal(2, loop.ErrorCount);

        loop.CatchErrors = false;
        // Thrower throws in every Update, and with catching off its exception must leave Step
        // itself.
        Assert.Throws<InvalidOperationException>(() => loop.Step(0.1f));
    }
}
