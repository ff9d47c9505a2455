using System.Diagnostics;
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

    // Even a still picture is drawn again now and then (every 10 s), in case the window system lost it.
    private const int RefreshEveryFrames = 600;
    private const float DriftRedrawPixels = 1.0f;
    private const int MaxDriftSkippedFrames = 8;
    private const float RestPixels = 0.05f;
    private const float MaxFrameSeconds = 0.25f;
    // A picture unchanged for this many frames (a fifth of a second) is drawn once more, finer.
    private const int SettleFrames = 12;
    // Above a full-HD window the finer picture would take a quarter of a second and a large target: not worth it.
    private const int FineMaxWindowPixels = 1920 * 1080;
    private const int BenchWarmupFrames = 60;
    private const double PrepareMillisecondsPerFrame = 3.0;
    // The splash costs a few milliseconds a frame to draw; the main scene's build may have most of the rest.
    private const double LoadMillisecondsPerFrame = 8.0;
    private const int BenchCapacity = 1 << 16;

    private readonly HostOptions options;
    private readonly Stopwatch sinceStart;

    public DesktopHost(HostOptions options, Stopwatch sinceStart)
    {
        this.options = options;
        this.sinceStart = sinceStart;
    }

    public int Run()
    {
        // What the first frame needs and a window does not is made on workers while the window opens.
        var fontWork = FontAtlas.Prepare();
        var iconWork = AppIcon.PrepareWindowIcons();
        var splashWork = VeldraApp.PrepareSplashContent();

        string dataDir = DataFolder.Resolve(options.DataDir);
        // Held until the process ends: a second copy on the same folder only says so, and writes nothing there, not even its log.
        using var folder = DataFolderSession.Open(dataDir);
        var config = BuildConfig.LoadBesideExecutable();
        Log.Info("Veldra starting; data folder " + dataDir + "; " + config);

        // Raylib carries on after the windowing layer fails to start and then crashes inside its GL set-up,
        // so a machine without a display is told so here instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("There is no display to open the window on (DISPLAY is not set); on a headless machine run it through xvfb-run.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Veldra");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display, or no OpenGL 3.3).");
            return 1;
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        AppIcon.SetOnWindow(iconWork);

        var raylibAudio = RaylibAudioDevice.TryOpen();
        IAudioDevice audioDevice = raylibAudio is null ? new SilentAudioDevice() : raylibAudio;
        var audio = new AudioService(audioDevice);
        bool quit = false;

        var font = FontAtlas.Load(fontWork);
        Log.Info("font: " + font.Source);
        var painter = new CanvasPainter(font);
        var resources = new GpuResources();
        var sparkTexture = MakeSoftDot();
        var sceneRenderer = new SceneRenderer(resources, sparkTexture);
        var canvasRenderer = new CanvasRenderer(painter, resources);
        var preparer = new ScenePreparer(resources, sceneRenderer.Lit);
        using var input = new RaylibInput();
        Action pollInput = () =>
        {
            Raylib.PollInputEvents();
            input.Sample();
        };

        var loop = new GameLoop { LoadBudgetMilliseconds = LoadMillisecondsPerFrame };
        // Whether a browser took a page is known on a worker; the game hears it on its own thread.
        AppServices.SetHandlers(() => quit = true, (url, done) => LinkOpener.Open(url, ok => loop.MainThread.Post(() => done(ok))));
        loop.TextMeasurer = new FontTextMeasurer(font);
        loop.Screen.Width = Raylib.GetScreenWidth();
        loop.Screen.Height = Raylib.GetScreenHeight();
        using var services = new PlatformServices(folder.Data, folder.Prefs, new WebClient(loop.MainThread), audio, config, clipboard: new RaylibClipboard());
        StartScene(loop, services, folder.AlreadyOpen, splashWork);

        var stats = new FrameStats(options.Frames > 0 ? System.Math.Min(options.Frames, BenchCapacity) : BenchCapacity);
        int targetRate = FramesPerSecond;
        var pacer = new FramePacer(targetRate);
        long last = Stopwatch.GetTimestamp();
        // What the picture on screen was drawn from.
        ulong lastSignature = 0, lastCanvasSignature = 0, lastContentSignature = 0;
        bool lastFlipped = false;
        int framesSinceDraw = int.MaxValue;
        int framesAtRest = 0;
        bool lastDrawnFine = false;
        int lastWidth = 0, lastHeight = 0;
        int drawn = 0;
        double firstFrameMs = -1, mainMenuMs = -1;

        for (int frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float dt = System.Math.Min((float)((start - last) / (double)Stopwatch.Frequency), MaxFrameSeconds);
            if (frame == 0) dt = 1f / FramesPerSecond;
            last = start;

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            loop.Screen.Width = width;
            loop.Screen.Height = height;
            input.Fill(loop.Input, loop.Screen, dt);
            loop.Step(dt);
            audio.Update(dt);
            services.EndOfFrame();

            var scene = loop.Scene;
            preparer.Step(scene, PrepareMillisecondsPerFrame);
            bool flipped = loop.Screen.IsFlipped;
            ulong sceneSignature = sceneRenderer.ComputeSignature(scene, width, height);
            var sig = Signature.Start();
            sig.Add(sceneSignature);
            sig.Add(flipped);
            canvasRenderer.AddSignature(scene, ref sig);
            bool lastFrame = options.Frames > 0 && frame == options.Frames - 1;
            // How far anything on screen has moved since the picture there was drawn, when only the view and the
            // elements' places differ; anything else that changed counts as infinitely far.
            bool sameContent = width == lastWidth && height == lastHeight && flipped == lastFlipped
                && canvasRenderer.ContentSignature == lastCanvasSignature && sceneRenderer.ContentSignature == lastContentSignature;
            float moved = sig.Value == lastSignature ? 0f
                : sameContent ? MathF.Max(canvasRenderer.RectShift(), sceneRenderer.ScreenShift(scene, width, height))
                : float.PositiveInfinity;
            // A spring settling moves things by ever smaller fractions of a pixel; below RestPixels the picture is at rest.
            bool atRest = !input.HadActivity && moved < RestPixels;
            framesAtRest = atRest ? framesAtRest + 1 : 0;
            // Once the picture has come to rest it is drawn one more time with smooth edges, and kept so.
            bool fine = !options.Bench && framesAtRest >= SettleFrames && width * height <= FineMaxWindowPixels;
            // A picture that only drifts (the slow sway of the view behind the main menu, a gently pulsing button)
            // is drawn again once something has moved a pixel, or after a few frames at most, rather than for
            // every sub-pixel step: on a software renderer each drawn frame costs tens of milliseconds of CPU.
            bool mustDraw = options.Bench || lastFrame || input.HadActivity || framesSinceDraw >= RefreshEveryFrames
                || moved >= DriftRedrawPixels || (moved >= RestPixels && framesSinceDraw >= MaxDriftSkippedFrames)
                || (fine && !lastDrawnFine);
            if (mustDraw)
            {
                Raylib.BeginDrawing();
                sceneRenderer.Render(scene, width, height, sceneSignature, flipped, fine);
                lastDrawnFine = fine;
                // The 3D pass is most of a drawn frame's time; look at the input once more after it.
                pollInput();
                DrawCanvas(canvasRenderer, scene, width, height, flipped);
                if (lastFrame && options.ScreenshotPath is not null && !Screenshot.SaveBackBuffer(options.ScreenshotPath))
                    Log.Error("the screenshot could not be written to " + options.ScreenshotPath);
                Raylib.EndDrawing();
                input.Sample();
                framesSinceDraw = 0;
                drawn++;
                lastSignature = sig.Value;
                lastCanvasSignature = canvasRenderer.ContentSignature;
                canvasRenderer.MarkDrawn();
                lastContentSignature = sceneRenderer.ContentSignature;
                lastFlipped = flipped;
                if (firstFrameMs < 0) firstFrameMs = sinceStart.Elapsed.TotalMilliseconds;
            }
            else
            {
                pollInput();
                framesSinceDraw++;
            }
            lastWidth = width;
            lastHeight = height;

            if (options.Bench && mainMenuMs < 0 && MainMenuShown(loop.Scene)) mainMenuMs = sinceStart.Elapsed.TotalMilliseconds;
            long end = Stopwatch.GetTimestamp();
            stats.Add((end - start) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
                Environment.CpuUsage.TotalTime.TotalMilliseconds);
            if (quit || loop.QuitRequested || AppServices.QuitRequested || Raylib.WindowShouldClose()) break;
            if (loop.Clock.TargetFrameRate != targetRate) pacer.FramesPerSecond = targetRate = loop.Clock.TargetFrameRate;
            pacer.WaitForNextFrame(input.WantsPollingBetweenFrames ? pollInput : null);
        }

        if (options.DumpScenePath is not null)
        {
            using var w = new StreamWriter(options.DumpScenePath, false, new System.Text.UTF8Encoding(false));
            SceneDump.Write(loop.Scene, w);
        }
        Log.Info($"frames run: {stats.Count}, drawn: {drawn}");
        if (options.Bench) PrintBench(stats, drawn, firstFrameMs, mainMenuMs, options.BenchFrom, sceneRenderer);

        sceneRenderer.Dispose();
        resources.Dispose();
        painter.Dispose();
        font.Dispose();
        Raylib.UnloadTexture(sparkTexture);
        raylibAudio?.Dispose();
        Raylib.CloseWindow();
        return 0;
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

    private static void DrawCanvas(CanvasRenderer canvas, TarnuChess.Platform.Scenes.Scene scene, int width, int height, bool flipped)
    {
        if (!flipped)
        {
            canvas.Draw(scene, width, height, flipped: false);
            return;
        }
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

    private void PrintBench(FrameStats stats, int drawn, double firstFrameMs, double mainMenuMs, int from, SceneRenderer renderer)
    {
        int warm = from > 0 ? System.Math.Min(from, stats.Count) : System.Math.Min(BenchWarmupFrames, stats.Count / 4);
        Console.WriteLine($"frames: {stats.Count} ({drawn} drawn), measured after the first {warm}");
        Console.WriteLine($"frame time ms: median {stats.Percentile(50, warm):F2}, p95 {stats.Percentile(95, warm):F2}, max {stats.Percentile(100, warm):F2}");
        Console.WriteLine($"process CPU per frame (all threads): {stats.ProcessCpuPerFrame(warm):F1} ms");
        Console.WriteLine($"managed allocation per frame: mean {stats.AllocatedPerFrame(warm):F1} B, max {stats.MaxAllocated(warm)} B");
        // The figures count from the process's start, runtime start-up included, not from Main.
        double beforeMain = ProcessAgeMs() - sinceStart.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first frame presented {beforeMain + firstFrameMs:F0} ms after start ({beforeMain:F0} ms of it before Main)");
        if (mainMenuMs >= 0) Console.WriteLine($"main menu shown {beforeMain + mainMenuMs:F0} ms after start");
        Console.WriteLine($"last frame: {renderer.Lit.DrawCalls} mesh draw calls, {renderer.Lit.Triangles} triangles");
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
