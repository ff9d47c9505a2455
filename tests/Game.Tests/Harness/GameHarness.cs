using System.Numerics;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Harness;

/// <summary>
/// Drives a <see cref="GameLoop"/> without a window: fixed frame time, input queued for the next frame and handed
/// over exactly as a host would, clicks and taps that go through the real canvas dispatch and the real camera.
/// </summary>
public sealed class GameHarness
{
    public const float DefaultFrameTime = 1f / 60f;
    private const string SceneName = "harness";

    private readonly List<Action<InputState>> nextFrame = [];

    public GameHarness(Action<Scene> build, int width = 1280, int height = 720, float frameTime = DefaultFrameTime)
    {
        FrameTime = frameTime;
        // A test wants to see a failure where it happens, not in the log.
        Loop.CatchErrors = false;
        Loop.Screen.Width = width;
        Loop.Screen.Height = height;
        LinkRecorder.ServeNewLoop();
        Loop.RegisterScene(SceneName, scene =>
        {
            build(scene);
            return [];
        });
        Loop.LoadScene(SceneName);
    }

    public GameLoop Loop { get; } = new();

    public Scene Scene => Loop.Scene;

    public InputState Input => Loop.Input;

    public float FrameTime { get; set; }

    public int Frames { get; private set; }

    /// <summary>What a host does after each frame (the window writes pending preferences); off by default.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Times and weighs each frame's game logic when set (the benchmark).</summary>
    public Bench.FrameMeter? Meter { get; set; }

    // ----- stepping -----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Input.BeginFrame();
            foreach (var a in nextFrame) a(Loop.Input);
            nextFrame.Clear();
            Meter?.BeginFrame();
            Loop.Step(FrameTime);
            AfterFrame?.Invoke();
            Meter?.EndFrame();
            Frames++;
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(System.Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds, for a wait on workers that run in real time while frames run as fast as they
    /// can (a frame count is no bound there when other tests keep the machine busy); false when it still does not
    /// after <paramref name="giveUpAfter"/>.
    /// </summary>
    public bool RunUntilInRealTime(Func<bool> condition, TimeSpan giveUpAfter)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > giveUpAfter) return false;
            Step();
        }

        return true;
    }

    // ----- input, handed over in the next frame -----

    public void Queue(Action<InputState> a) => nextFrame.Add(a);

    public void PointerDownAt(Vector2 screen) => Queue(i => i.SetPointer(screen, true));

    public void PointerUpAt(Vector2 screen) => Queue(i => i.SetPointer(screen, false));

    public void PointerMoveTo(Vector2 screen) => Queue(i => i.MovePointer(screen));

    /// <summary>Press in one frame, release in the next.</summary>
    public void Click(Vector2 screen)
    {
        PointerDownAt(screen);
        Step();
        PointerUpAt(screen);
        Step();
    }

    public void Touch(int finger, TouchPhase phase, Vector2 position, Vector2 delta, float deltaTime = -1f)
    {
        float dt = deltaTime < 0f ? FrameTime : deltaTime;
        Queue(i => i.AddTouch(new Touch(finger, phase, position, delta, dt)));
    }

    /// <summary>A one-finger drag over <paramref name="frames"/> frames of movement, plus the frames it begins and ends in.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Touch(0, TouchPhase.Began, from, Vector2.Zero);
        Step();
        var step = (to - from) / frames;
        for (int k = 1; k <= frames; k++)
        {
            Touch(0, TouchPhase.Moved, from + step * k, step);
            Step();
        }
        Touch(0, TouchPhase.Ended, to, Vector2.Zero);
        Step();
    }

    /// <summary>Key goes down in the next frame and up in the one after.</summary>
    public void PressKey(Key key)
    {
        Queue(i => i.PressKey(key));
        Step();
        Queue(i => i.ReleaseKey(key));
        Step();
    }

    public void Type(string text)
    {
        Queue(i => i.AddTyped(text));
        Step();
    }

    // ----- canvas and world -----

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"No object at \"{path}\".");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");

    public string TextAt(string path) => Get<Text>(path).Content;

    /// <summary>
    /// Clicks the element at <paramref name="path"/> at the centre of its on-screen rectangle, through the real
    /// pointer dispatch. Throws when the element is hidden or something else lies on top of it.
    /// </summary>
    public void ClickButton(string path)
    {
        var o = Find(path);
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"\"{path}\" is not shown.");
        Loop.Pointer.LayoutAll(Scene, Loop.Screen);
        var rt = o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{path}\" is not a canvas element.");
        var at = rt.ScreenRect.Center;
        var hit = Loop.Pointer.HitTest(Scene, at);
        if (hit is null || (hit.Owner != o && !hit.Owner.IsChildOf(o)))
            throw new InvalidOperationException($"\"{path}\" is covered at {at} by \"{hit?.Owner.Path ?? "nothing"}\".");
        Click(at);
    }

    /// <summary>Screen pixel (origin bottom-left) of a world point through the scene's main camera.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps the screen where a world point appears.</summary>
    public void TapWorld(Vector3 world) => Click(WorldToScreen(world));

    /// <summary>The ray cast the game would make for a pointer at the given screen point.</summary>
    public bool RaycastFromScreen(Vector2 screen, int layerMask, out RaycastHit hit, float maxDistance = 1000f)
    {
        var cam = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        return Scene.Raycast(cam.ScreenPointToRay(screen), maxDistance, layerMask, out hit);
    }
}
