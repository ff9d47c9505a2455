using System.Collections;
using System.Collections.Concurrent;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Platform;

/// <summary>
/// Runs the game one frame at a time. A host fills <see cref="Input"/> (after <see cref="InputState.BeginFrame"/>),
/// keeps <see cref="Screen"/> current, calls <see cref="Step"/> with the real time the last frame took, then draws
/// <see cref="Scene"/>: cameras, renderers, lines, particles, then the canvases.
/// <para>
/// One frame, in this order: work handed back from background tasks runs → the clock advances → the canvases
/// take the pointer → behaviours run their start hooks, then their per-frame hooks → due scheduled calls run →
/// routines whose wait is over resume → particles move and the canvases are laid out → end-of-frame routines
/// resume → removals (and a scene switch) take effect. Everything happens on the calling thread.
/// </para>
/// <para>
/// State that the game keeps for a whole run lives in the loop (<see cref="State{T}"/>), not in the process, so
/// that several loops (a test suite's games) run side by side without seeing each other's.
/// </para>
/// </summary>
public sealed class GameLoop
{
    // The loop at work in this flow of control. It follows the flow, not the thread: a game stepped by an async
    // test may resume on another thread, and work a frame hands to a worker still belongs to its loop.
    private static readonly AsyncLocal<GameLoop?> current = new();

    private readonly Dictionary<string, SceneBuilder> sceneBuilders = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, object> states = new();
    private SceneLoadOperation? loading;
    private SceneLoadOperation? pendingActivation;

    public GameLoop()
    {
        current.Value = this;
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Scene = new Scene(this, "empty");
        Scheduler.ErrorHandler = ReportError;
        Routines.ErrorHandler = ReportError;
    }

    /// <summary>
    /// On (the default for a player's run): an exception in a behaviour hook, a scheduled call, a routine or a
    /// canvas handler is written to the log and the frame carries on with the next piece of work. Off (tests):
    /// it propagates out of <see cref="Step"/>.
    /// </summary>
    public bool CatchErrors
    {
        get => catchErrors;
        set
        {
            catchErrors = value;
            Scheduler.ErrorHandler = value ? ReportError : null;
            Routines.ErrorHandler = value ? ReportError : null;
        }
    }

    private bool catchErrors = true;

    /// <summary>Errors caught so far (see <see cref="CatchErrors"/>).</summary>
    public int ErrorCount { get; private set; }

    internal void ReportError(Exception e)
    {
        ErrorCount++;
        Log.Error("Unhandled error in the frame: " + e);
    }

    public Clock Clock { get; }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public InputState Input { get; } = new();

    public Screen Screen { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public PointerDispatcher Pointer { get; } = new();

    /// <summary>Measures text for boxes that fit their text; a host with a font sets its own.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>The scene being run and drawn.</summary>
    public Scene Scene { get; private set; }

    // Written by the system's signal handlers too, on their own thread.
    private volatile bool quitRequested;

    /// <summary>
    /// Set once something asked to leave — the game's own close question, the window's close button, the
    /// system ending the session; the host closes after drawing this frame. The one way out of the game.
    /// </summary>
    public bool QuitRequested => quitRequested;

    public void Quit() => quitRequested = true;

    // ----- run state -----

    /// <summary>
    /// The loop at work here: the one made, loading a scene or stepped last in this flow of control (the window's
    /// main thread, a test). Null where no loop has run.
    /// </summary>
    public static GameLoop? Current => current.Value;

    /// <summary>This loop's own <typeparamref name="T"/>, made on first use and kept as long as the loop.</summary>
    public T State<T>()
        where T : class, new() => (T)states.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>The <see cref="State{T}"/> of the loop at work; throws where no loop runs, as that state has no owner there.</summary>
    public static T CurrentState<T>()
        where T : class, new() =>
        (current.Value ?? throw new InvalidOperationException($"No game loop runs here to hold its {typeof(T).Name}.")).State<T>();

    /// <summary>Runs one frame. <paramref name="realDeltaTime"/> is the real time since the last frame, in seconds.</summary>
    public void Step(float realDeltaTime)
    {
        current.Value = this;
        inStep = true;
        try
        {
            RunFrame(realDeltaTime);
        }
        finally
        {
            inStep = false;
        }
    }

    private bool inStep;

    private void RunFrame(float realDeltaTime)
    {
        Scene.FlushRemovals();
        MainThread.RunPending();
        Clock.Advance(realDeltaTime);
        Scene.DueRemovals(Clock.Time);
        Pointer.Dispatch(Scene, Screen, Input);
        Scene.RunBehaviours();
        Scheduler.RunDue();
        Routines.ResumeDue();
        AdvanceLoad();
        float dt = Clock.DeltaTime;
        foreach (var ps in Scene.ParticleSystems)
            if (ps.IsActiveAndEnabled) ps.Simulate(dt);
        Pointer.LayoutAll(Scene, Screen);
        Routines.ResumeEndOfFrame();
        Scene.FlushRemovals();
        ActivatePendingScene();
    }

    // ----- scenes -----

    /// <summary>
    /// Builds a scene in steps: the builder gets the new, still inactive scene and yields its progress (0..1) after
    /// each step; one step runs per frame while the scene loads in the background.
    /// </summary>
    public delegate IEnumerable<float> SceneBuilder(Scene scene);

    public void RegisterScene(string name, SceneBuilder builder) => sceneBuilders[name] = builder;

    /// <summary>Builds a scene at once and makes it current: right away between frames, at the end of the frame
    /// when called from inside one (so no object's update is cut in half).</summary>
    public Scene LoadScene(string name)
    {
        current.Value = this;
        var builder = Builder(name);
        var next = new Scene(this, name);
        foreach (var _ in builder(next))
        {
        }
        if (inStep)
        {
            var op = new SceneLoadOperation(name, next, Enumerable.Empty<float>().GetEnumerator()) { Built = true, AllowActivation = true };
            pendingActivation = op;
        }
        else Switch(next);
        return next;
    }

    /// <summary>
    /// Starts building a scene in the background, one step per frame. Its progress runs from 0 to 0.9 while it
    /// builds and stays at 0.9 until <see cref="SceneLoadOperation.AllowActivation"/> is set; the switch then
    /// happens at the end of that frame.
    /// </summary>
    /// <summary>
    /// How long a background load may go on building within one frame, in milliseconds. At 0 it builds one step a
    /// frame; a window allows a few milliseconds, so that short steps do not each wait a frame of their own while a
    /// long one still runs alone. A step that reports no more progress than the one before is waiting (for a worker,
    /// say) and ends the frame's share at once: running it again in the same frame would only spin through the
    /// builder's patience, which it counts in steps.
    /// </summary>
    public double LoadBudgetMilliseconds { get; set; }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (loading is not null) throw new InvalidOperationException("A scene is already loading.");
        var builder = Builder(name);
        var next = new Scene(this, name);
        loading = new SceneLoadOperation(name, next, builder(next).GetEnumerator());
        return loading;
    }

    private SceneBuilder Builder(string name) =>
        sceneBuilders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named \"{name}\".", nameof(name));

    private void AdvanceLoad()
    {
        var op = loading;
        if (op is null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!op.Built)
        {
            float before = op.Progress;
            bool waiting = false;
            if (op.Steps.MoveNext())
            {
                op.Progress = SceneLoadOperation.HeldProgress * Math.MathUtil.Clamp01(op.Steps.Current);
                waiting = op.Progress <= before;
            }
            else
            {
                op.Built = true;
                op.Steps.Dispose();
                op.Progress = SceneLoadOperation.HeldProgress;
            }
            if (waiting || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= LoadBudgetMilliseconds) break;
        }
        if (op.Built && op.AllowActivation)
        {
            pendingActivation = op;
            loading = null;
        }
    }

    private void ActivatePendingScene()
    {
        if (pendingActivation is null) return;
        var op = pendingActivation;
        pendingActivation = null;
        Switch(op.Scene);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Switch(Scene next)
    {
        var old = Scene;
        Pointer.Reset();
        old.Unload();
        Scene = next;
        Clock.SceneLoaded();
    }
}

/// <summary>A scene being built in the background; see <see cref="GameLoop.LoadSceneAsync"/>.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>Progress reported once building is over while activation is held back.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(string name, Scene scene, IEnumerator<float> steps)
    {
        Name = name;
        Scene = scene;
        Steps = steps;
    }

    public string Name { get; }

    internal Scene Scene { get; }

    internal IEnumerator<float> Steps { get; }

    internal bool Built { get; set; }

    public float Progress { get; internal set; }

    /// <summary>Off: the built scene waits. On: it replaces the current scene at the end of the frame in which it is ready.</summary>
    public bool AllowActivation { get; set; }

    public bool IsDone { get; internal set; }
}
