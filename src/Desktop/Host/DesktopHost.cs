using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TarnuChess.Desktop.Audio;
using TarnuChess.Desktop.Input;
using TarnuChess.Desktop.Rendering;
using TarnuChess.Desktop.Ui;
using TarnuChess.Game;
using TarnuChess.Game.Content;
using TarnuChess.Platform;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// The window and its frame loop: input in, one platform frame, then the scene and the canvas drawn.
/// A frame whose picture would equal the last one is not drawn at all (the last one stays on screen)
/// and the loop sleeps until the next frame is due, so a still window costs next to nothing.
/// </summary>
public sealed class DesktopHost
{
    public const int FramesPerSecond = 60;
    private const int MinWindowWidth = 320, MinWindowHeight = 180;

    private const float MaxFrameSeconds = 0.25f;
    private const int BenchWarmupFrames = 60;
    // The main menu's own figures leave out its first frames, while the view glides into its place.
    private const int MainMenuSettleFrames = 120;
    private const double PrepareMillisecondsPerFrame = 3.0;
    // The splash costs a few milliseconds a frame to draw; the main scene's build may have most of the rest.
    private const double LoadMillisecondsPerFrame = 8.0;
    // The figures cover at most this many of the latest frames (18 minutes at 60 a second).
    private const int BenchCapacity = 1 << 16;

    private readonly HostOptions options;
    private readonly Stopwatch sinceStart;
    private readonly StartupTimeline startup;

    public DesktopHost(HostOptions options, Stopwatch sinceStart)
    {
        this.options = options;
        this.sinceStart = sinceStart;
        startup = new StartupTimeline(sinceStart);
    }

    public int Run()
    {
        // What the first frame needs and a window does not is made on workers while the window opens; what the first
        // frame does not need (the window's icons, the sound card) waits until it is on screen.
        var fontWork = FontAtlas.Prepare();
        var splashWork = VeldraApp.PrepareSplashContent();
        startup.Mark("workers started");

        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (DataFolderException e)
        {
            Log.Error(e.Message);
            return 1;
        }

        // Held until the process ends: a second copy on the same folder only says so, and writes nothing there, not even its log.
        using var folder = DataFolderSession.Open(dataDir);
        var config = BuildConfig.LoadBesideExecutable(VeldraSettings.All);
        Log.Info("Veldra starting; data folder " + dataDir + "; " + config);
        startup.Mark("data folder, lock, log");

        using var display = DisplayProbe.Check();
        if (display.Problem is not null)
        {
            Log.Error(display.Problem);
            return 1;
        }

        var window = OpenWindow(folder.Prefs, display);
        if (window is null) return 1;
        startup.Mark("window opened");

        // Freed in the opposite order: the sound device closes before the window does.
        var font = FontAtlas.Load(fontWork);
        startup.Mark("font atlas");
        using var drawing = new Drawing(font);
        Log.Info("font: " + drawing.Font.Source);
        startup.Mark("drawing programs");
        using var soundCard = new LateSoundCard(RaylibAudioDevice.TryOpen);
        var audio = new AudioService(soundCard);
        using var input = new RaylibInput();

        var loop = new GameLoop { LoadBudgetMilliseconds = LoadMillisecondsPerFrame };
        // Whether a browser took a page is known on a worker; the game hears it on its own thread.
        AppServices.SetLinkOpener((url, done) => LinkOpener.Open(url, ok => loop.MainThread.Post(() => done(ok))));
        // The session ending, or Ctrl+C in a terminal, closes the game as the window's close button does, so that a
        // save on its way to the disk is finished first.
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => QuitGently(signal, loop));
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => QuitGently(signal, loop));
        loop.TextMeasurer = new FontTextMeasurer(drawing.Font.Metrics);
        loop.Screen.Width = Raylib.GetScreenWidth();
        loop.Screen.Height = Raylib.GetScreenHeight();
        using (var services = new PlatformServices(folder.Data, folder.Prefs, new WebClient(loop.MainThread), audio, config, clipboard: new RaylibClipboard()))
        {
            startup.Mark("input, services");
            StartScene(loop, services, folder.AlreadyOpen, splashWork);
            startup.Mark("splash scene");
            RunFrames(loop, services, audio, soundCard, input, window, drawing);
            // Before the services close, so that the preferences' last write carries it.
            window.Placement.Save(folder.Prefs);
        }

        return 0;
    }

    /// <summary>Opens the window where the last run left it (or at the asked size); null when no window can be had.</summary>
    private WindowKeeper? OpenWindow(PreferenceStore prefs, DisplayCheck display)
    {
        var placement = WindowPlacement.Load(prefs, display.DesktopWidth, display.DesktopHeight);
        var (windowWidth, windowHeight) = options.SizeGiven ? (options.Width, options.Height)
            : placement is { } kept ? (System.Math.Max(kept.Bounds.Width, MinWindowWidth), System.Math.Max(kept.Bounds.Height, MinWindowHeight))
            : WindowPlacement.FitFirstWindow(options.Width, options.Height, display.DesktopWidth, display.DesktopHeight, MinWindowWidth, MinWindowHeight);

        RaylibLog.Route();
        // A window going back to where the last run left it stays hidden until it is there.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (placement is null ? 0 : ConfigFlags.HiddenWindow));
        using (RaylibLog.OpeningWindow()) Raylib.InitWindow(windowWidth, windowHeight, "Veldra");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display, or no OpenGL 3.3).");
            return null;
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        var window = new WindowKeeper(MinWindowWidth, MinWindowHeight);
        window.Restore(placement);
        return window;
    }

    /// <summary>
    /// The frame loop, until the game quits, the window is closed or the asked number of frames is run;
    /// afterwards the scene dump and the benchmark's figures, when asked for.
    /// </summary>
    private void RunFrames(GameLoop loop, PlatformServices services, AudioService audio, LateSoundCard soundCard, RaylibInput input,
        WindowKeeper window, Drawing drawing)
    {
        Action pollInput = () =>
        {
            Raylib.PollInputEvents();
            input.Sample();
        };
        var stats = new FrameStats(options.Frames > 0 ? System.Math.Min(options.Frames, BenchCapacity) : BenchCapacity);
        int targetRate = FramesPerSecond;
        var pacer = new FramePacer(targetRate);
        var redraw = new RedrawPolicy(drawEveryFrame: options.Bench);
        long last = Stopwatch.GetTimestamp();
        int drawn = 0;
        double mainMenuMs = -1;
        int mainMenuFrame = -1;
        Task<TarnuChess.Platform.Rendering.Texture[]>? icons = null;

        for (int frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float dt = System.Math.Min((float)((start - last) / (double)Stopwatch.Frequency), MaxFrameSeconds);
            if (frame == 0) dt = 1f / FramesPerSecond;
            last = start;

            window.Track();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            loop.Screen.Width = width;
            loop.Screen.Height = height;
            input.Fill(loop.Input, loop.Screen, dt);
            if (input.TakeFullScreenToggle()) window.ToggleFullScreen();
            loop.Step(dt);
            audio.Update(dt);
            services.EndOfFrame();
            if (frame == 0) startup.Mark("first frame's update");

            bool lastFrame = options.Frames > 0 && frame == options.Frames - 1;
            bool drewFrame = DrawIfChanged(loop, drawing, redraw, input, pollInput, width, height, lastFrame, dt * targetRate);
            if (drewFrame)
            {
                drawn++;
                if (drawn == 1)
                {
                    startup.FirstFramePresented();
                    soundCard.Open();
                    startup.Mark("sound device");
                    icons = AppIcon.PrepareWindowIcons();
                }
            }
            else
            {
                pollInput();
            }

            if (icons is { IsCompleted: true })
            {
                AppIcon.SetOnWindow(icons);
                icons = null;
                startup.Mark("window icons");
            }
            if (options.Bench && mainMenuMs < 0 && MainMenuShown(loop.Scene))
            {
                mainMenuMs = sinceStart.Elapsed.TotalMilliseconds;
                mainMenuFrame = frame;
            }
            long end = Stopwatch.GetTimestamp();
            stats.Add((end - start) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
                Environment.CpuUsage.TotalTime.TotalMilliseconds, drewFrame, end * 1000.0 / Stopwatch.Frequency);
            if (loop.QuitRequested || Raylib.WindowShouldClose()) break;
            if (loop.Clock.TargetFrameRate != targetRate) pacer.FramesPerSecond = targetRate = loop.Clock.TargetFrameRate;
            if (!options.Unpaced) pacer.WaitForNextFrame(input.WantsPollingBetweenFrames ? pollInput : null);
        }

        if (options.DumpScenePath is not null)
        {
            using var w = new StreamWriter(options.DumpScenePath, false, new System.Text.UTF8Encoding(false));
            SceneDump.Write(loop.Scene, w);
        }
        Log.Info($"frames run: {stats.Count}, drawn: {drawn}, mirror pictures drawn: {drawing.Scene.OffscreenPicturesDrawn}");
        if (options.Bench) PrintBench(stats, drawn, mainMenuMs, mainMenuFrame, options.BenchFrom, drawing.Scene, drawing.CanvasLayer);
    }

    /// <summary>
    /// Draws the frame unless the redraw policy finds that its picture would equal the one on screen; true
    /// when it drew.
    /// </summary>
    private bool DrawIfChanged(GameLoop loop, Drawing drawing, RedrawPolicy redraw, RaylibInput input, Action pollInput,
        int width, int height, bool lastFrame, float frameLength)
    {
        var scene = loop.Scene;
        drawing.Preparer.Step(scene, PrepareMillisecondsPerFrame);
        bool flipped = loop.Screen.IsFlipped;
        ulong sceneSignature = SceneSignature.Compute(scene, width, height, out ulong sceneContent);
        var sig = Signature.Start();
        sig.Add(sceneSignature);
        sig.Add(flipped);
        var canvasSig = Signature.Start();
        drawing.Canvas.AddSignature(scene, ref canvasSig);
        sig.Add(canvasSig.Value);
        var content = Signature.Start();
        content.Add(sceneContent);
        content.Add(drawing.Canvas.ContentSignature);
        content.Add(flipped);
        float shift = MathF.Max(drawing.Canvas.RectShift(), SceneSignature.ScreenShift(scene, drawing.Scene.DrawnViewProjection, width, height));
        var decision = redraw.Decide(new RedrawFrame(sig.Value, content.Value, shift, input.HadActivity, width, height, lastFrame, frameLength));
        if (decision == RedrawDecision.Skip) return false;

        Raylib.BeginDrawing();
        drawing.Scene.Render(scene, width, height, sceneSignature, sceneContent, flipped, fine: decision == RedrawDecision.DrawFine,
            keepMirrors: decision == RedrawDecision.DrawKeepingMirrors);
        // The 3D pass is most of a drawn frame's time; look at the input once more after it.
        pollInput();
        DrawCanvas(drawing.Canvas, drawing.CanvasLayer, scene, width, height, flipped, canvasSig.Value);
        if (lastFrame && options.ScreenshotPath is not null && !Screenshot.SaveBackBuffer(options.ScreenshotPath))
            Log.Error("the screenshot could not be written to " + options.ScreenshotPath);
        Raylib.EndDrawing();
        input.Sample();
        drawing.Canvas.MarkDrawn();
        return true;
    }

    /// <summary>What draws into the window, made once the window is open; freeing it closes the window.</summary>
    private sealed class Drawing : IDisposable
    {
        private readonly CanvasPainter painter;
        private readonly GpuResources resources = new();
        private readonly Texture2D sparkTexture = MakeSoftDot();

        public Drawing(FontAtlas font)
        {
            Font = font;
            painter = new CanvasPainter(font);
            Scene = new SceneRenderer(resources, sparkTexture);
            Canvas = new CanvasRenderer(painter, resources);
            Preparer = new ScenePreparer(resources, Scene.Lit);
        }

        public FontAtlas Font { get; }

        public SceneRenderer Scene { get; }

        public CanvasRenderer Canvas { get; }

        public CanvasLayer CanvasLayer { get; } = new();

        public ScenePreparer Preparer { get; }

        public void Dispose()
        {
            CanvasLayer.Dispose();
            Scene.Dispose();
            resources.Dispose();
            painter.Dispose();
            Font.Dispose();
            Raylib.UnloadTexture(sparkTexture);
            Raylib.CloseWindow();
        }
    }

    private static void QuitGently(PosixSignalContext signal, GameLoop loop)
    {
        signal.Cancel = true;
        loop.Quit();
    }

    /// <summary>The game opens on its splash, which builds the main scene behind the logo; the development
    /// options open the main scene at once or show one canvas screen instead of the game. A second copy on a
    /// data folder in use opens only the notice that says so.</summary>
    private void StartScene(GameLoop loop, PlatformServices services, bool alreadyOpen, Task<ContentLibrary> splashContent)
    {
        if (options.ShowScreen is not null)
        {
            ScreenPreview.Start(loop, options.ShowScreen);
            return;
        }

        var app = new VeldraApp(services, splashContent.GetAwaiter().GetResult());
        if (alreadyOpen) app.StartAlreadyOpen(loop);
        else if (options.SkipSplash) app.StartMainSceneNow(loop);
        else app.Start(loop);
    }

    private static void DrawCanvas(CanvasRenderer canvas, CanvasLayer layer, TarnuChess.Platform.Scenes.Scene scene, int width, int height,
        bool flipped, ulong signature)
    {
        if (!flipped)
        {
            layer.Draw(canvas, scene, width, height, signature);
            return;
        }
        layer.Forget();
        // A flipped screen shows the whole frame turned by 180°: swap both ends of the canvas projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(width, 0, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        canvas.Draw(scene, width, height, flipped: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>For the start-up figure: the main menu's screen is shown and the first-loading overlay no longer hides it.</summary>
    private static bool MainMenuShown(TarnuChess.Platform.Scenes.Scene scene) =>
        scene.Find("Canvas/A/MainMenu") is { ActiveInHierarchy: true } && scene.Find(CanvasBuilder.FirstLoadingName) is not { ActiveInHierarchy: true };

    private static double ProcessAgeMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private void PrintBench(FrameStats stats, int drawn, double mainMenuMs, int mainMenuFrame, int from, SceneRenderer renderer, CanvasLayer layer)
    {
        int warm = (int)(from > 0 ? System.Math.Min(from, stats.Count) : System.Math.Min(BenchWarmupFrames, stats.Count / 4));
        string window = stats.Held < stats.Count ? $"measured over the last {stats.Held}" : $"measured after the first {warm}";
        Console.WriteLine($"frames: {stats.Count} ({drawn} drawn), {window}");
        Console.WriteLine($"frame time ms: median {stats.Percentile(50, warm):F2}, p95 {stats.Percentile(95, warm):F2}, max {stats.Percentile(100, warm):F2}");
        Console.WriteLine($"process CPU per frame (all threads): {stats.ProcessCpuPerFrame(warm):F1} ms, per drawn frame {stats.ProcessCpuPerDrawnFrame(warm):F1} ms");
        Console.WriteLine($"drawn frames a second: {stats.DrawnPerSecond(warm):F1}" + (options.Unpaced ? " (unpaced)" : ""));
        Console.WriteLine($"managed allocation per frame: mean {stats.AllocatedPerFrame(warm):F1} B, max {stats.MaxAllocated(warm)} B");
        // The figures count from the process's start, runtime start-up included, not from Main.
        double beforeMain = ProcessAgeMs() - sinceStart.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first frame presented {beforeMain + startup.FirstFrameMs:F0} ms after start ({beforeMain:F0} ms of it before Main)");
        Console.Write(startup.Describe(beforeMain));
        if (mainMenuMs >= 0) Console.WriteLine($"main menu shown {beforeMain + mainMenuMs:F0} ms after start");
        int menuFrom = mainMenuFrame + MainMenuSettleFrames;
        if (mainMenuFrame >= 0 && menuFrom < stats.Count - 1)
            Console.WriteLine($"on the main menu, from {MainMenuSettleFrames} frames after it showed ({stats.Count - menuFrom} frames): process CPU per drawn frame "
                + $"{stats.ProcessCpuPerDrawnFrame(menuFrom):F1} ms, drawn frames a second {stats.DrawnPerSecond(menuFrom):F1}, managed allocation per frame max {stats.MaxAllocated(menuFrom)} B");
        Console.WriteLine($"last frame: {renderer.Lit.DrawCalls} mesh draw calls, {renderer.Lit.Triangles} triangles");
        Console.WriteLine($"mirror pictures drawn: {renderer.OffscreenPicturesDrawn} in {drawn} drawn frames");
        Console.WriteLine($"canvas laid over as a kept layer in {layer.FramesLaidOver} drawn frames, its tiles {layer.TiledShare * 100f:F0} % of the window");
    }

    /// <summary>A round spot that fades to its edge, for particles without a texture of their own.</summary>
    private static unsafe Texture2D MakeSoftDot()
    {
        const int Size = 32;
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float a = System.Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int o = (y * Size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * a * 255f);
            }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            return tex;
        }
    }
}
