using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.App;

/// <summary>
/// The real splash scene in a harness, loading a stand-in main scene whose build takes a given
/// number of frames, so the timing of the bar and of the hand-over can be read frame by frame.
/// </summary>
public sealed class SplashGame : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly PlatformServices services;

    public SplashGame(int buildSteps)
    {
        PlatformServices? made = null;
        Harness = new GameHarness(scene =>
        {
            made = PlatformServices.Headless(folder.Path, scene.Loop.MainThread);
            foreach (var _ in new VeldraApp(made).BuildSplashScene(scene))
            {
            }
        });
        services = made!;
        Harness.Loop.RegisterScene(Logo.MAIN_SCENE_NAME, scene => Build(scene, buildSteps));
        Logo = Harness.Get<Logo>(VeldraApp.SPLASH_OBJECT_NAME);
    }

    public GameHarness Harness { get; }

    public Logo Logo { get; }

    /// <summary>Frames the stand-in main scene has spent building.</summary>
    public int StepsBuilt { get; private set; }

    public bool MainSceneActive => Harness.Scene.Name == Logo.MAIN_SCENE_NAME;

    private IEnumerable<float> Build(Scene scene, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            StepsBuilt = i;
            yield return i / (float)steps;
        }

        scene.CreateObject("Built");
    }

    public void Dispose()
    {
        services.Dispose();
        folder.Dispose();
    }
}

public sealed class SplashTests
{
    /// <summary>
    /// The real app on a harness from its splash on. The build waits on workers that run in real time while the
    /// harness steps frames as fast as it can, so the pictures, meshes and music are made first (as a full build
    /// leaves them) to keep the counts of frames honest. The harness's loop builds a step a frame (no time budget).
    /// </summary>
    // How long the main scene's workers may take, on a machine busy with the other tests.
    private static readonly TimeSpan WorkersGiveUpAfter = TimeSpan.FromSeconds(30);

    private sealed class StartedApp : IDisposable
    {
        private readonly TempFolder folder = new();
        private readonly PlatformServices services;

        public StartedApp()
        {
            using (new FrameGame())
            {
            }

            Harness = new GameHarness(_ => { });
            services = PlatformServices.Headless(folder.Path, Harness.Loop.MainThread);
            App = new VeldraApp(services, FrameGame.SharedContent);
            App.Start(Harness.Loop);
        }

        public GameHarness Harness { get; }

        public VeldraApp App { get; }

        public void Dispose()
        {
            services.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void The_app_opens_on_the_splash_builds_the_main_scene_over_frames_and_reaches_the_main_menu()
    {
        using var started = new StartedApp();
        var (h, app) = (started.Harness, started.App);
        Assert.Equal(VeldraApp.SPLASH_SCENE_NAME, h.Scene.Name);
        var logo = h.Get<Logo>(VeldraApp.SPLASH_OBJECT_NAME);

        Assert.True(h.RunUntil(() => logo.asyncLoading is not null, 200));
        int buildFrames = 0;
        // The workers run in real time while the harness steps as fast as it can: their waits may take many frames.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (app.Main is null && System.Diagnostics.Stopwatch.GetElapsedTime(start) < WorkersGiveUpAfter)
        {
            h.Step();
            buildFrames++;
            Assert.Equal(VeldraApp.SPLASH_SCENE_NAME, h.Scene.Name);
        }

        // Real work spread over frames, the controller made last.
        Assert.NotNull(app.Main);
        Assert.True(buildFrames >= 10, $"built in {buildFrames} frames");
        Assert.True(h.RunUntil(() => h.Scene.Name == VeldraApp.MAIN_SCENE_NAME, 600));
        Assert.NotNull(h.Scene.Find(MainScript.SCREENS_PATH + "MainMenu"));
        var main = app.Main!;
        Assert.Equal(Music.TrackCount, main.MusicClips.Count);
        Assert.All(Enumerable.Range(0, MainScript.T_AVATARS), a => Assert.NotNull(main.AvatarTexture(a)));
        // The effects are made behind the splash, not on their first play.
        Assert.All(Sounds.All, kind => Assert.True(app.Content.TryGetClip(Sounds.ClipName(kind), out _)));

        Assert.True(h.RunUntil(() => main.levelLoadingDone && main.initComplete, 600));
        Assert.Equal(Parda.MainMenu, main.curScreen);
        Assert.True(h.Find(MainScript.SCREENS_PATH + "MainMenu").ActiveInHierarchy);
    }

    [Fact]
    public void The_logo_grows_in_over_black_then_keeps_growing_slowly()
    {
        using var g = new SplashGame(buildSteps: 1);
        var h = g.Harness;
        var cover = h.Get<CanvasGroup>(Logo.BLACK_FADE_PATH);
        var logo = h.Find(Logo.LOGO_PATH);
        h.Step();
        Assert.InRange(cover.Alpha, 0.95f, 1f);
        Assert.InRange(logo.LocalScale.X, 0.75f, 0.76f);

        h.RunFor(2f);
        Assert.True(g.Logo.animValue > 0.97f);
        Assert.InRange(cover.Alpha, 0f, 0.03f);
        Assert.Equal(g.Logo.animValue, h.Get<CanvasGroup>(Logo.LOGO_PATH).Alpha, 2);
        float scale = logo.LocalScale.X;
        Assert.True(scale > 1f);
        Assert.Equal(scale, logo.LocalScale.Y);

        // Fully shown, it grows by 0.02 of its size per second of game time.
        float extra = g.Logo.logoScaleExtraVal;
        h.RunFor(0.5f);
        Assert.Equal(extra + 0.01f, g.Logo.logoScaleExtraVal, 4);
        Assert.Equal(g.Logo.logoScaleExtraVal + 0.75f + 0.25f * g.Logo.animValue, logo.LocalScale.X, 2);
        Assert.True(logo.LocalScale.X > scale);
    }

    [Fact]
    public void The_build_starts_at_once_the_bar_waits_two_and_a_half_seconds_fills_then_hands_over_after_the_fade()
    {
        using var g = new SplashGame(buildSteps: 1);
        var h = g.Harness;
        var bar = h.Get<Image>(Logo.PROGRESS_PATH);
        var group = h.Find(Logo.LOADING_GROUP_PATH);

        h.Step(2);
        Assert.Equal(1, g.StepsBuilt);
        h.RunFor(2.45f);
        Assert.False(g.Logo.bLoading);
        Assert.Equal(0f, bar.FillAmount);
        h.RunFor(0.1f);
        Assert.True(g.Logo.bLoading);

        // A build that is done at once still waits for the smoothed bar, which never overshoots.
        int fillFrames = 0;
        while (group.ActiveSelf && fillFrames < 600)
        {
            h.Step();
            fillFrames++;
            Assert.InRange(bar.FillAmount, 0f, 1f);
            Assert.Equal(0.9f, SceneLoadOperationProgress(g));
        }

        Assert.False(group.ActiveSelf);
        Assert.True(g.Logo.loadingSmoothValue * Logo.PROGRESS_BAR_MUL >= 0.998f);
        Assert.InRange(fillFrames / 60f, 1f, 5f);
        Assert.False(g.MainSceneActive);
        Assert.Equal(0f, g.Logo.animTarget);

        // The logo fades out; 0.7 s after the bar filled the main scene takes over.
        h.RunFor(0.65f);
        Assert.False(g.MainSceneActive);
        Assert.True(g.Logo.animValue < 0.2f);
        h.RunFor(0.1f);
        Assert.True(g.MainSceneActive);
        Assert.NotNull(h.Scene.Find("Built"));
    }

    [Fact]
    public void A_slow_build_holds_the_bar_below_full_until_it_is_built()
    {
        using var g = new SplashGame(buildSteps: 240);
        var h = g.Harness;
        h.RunFor(2.6f);
        float last = 0f;
        while (g.StepsBuilt < 240)
        {
            h.Step();
            float p = SceneLoadOperationProgress(g);
            Assert.True(p >= last && p <= 0.9f);
            last = p;
            Assert.True(h.Find(Logo.LOADING_GROUP_PATH).ActiveSelf);
        }

        Assert.False(g.MainSceneActive);
        Assert.True(h.RunUntil(() => g.MainSceneActive, 600));
    }

    [Theory]
    // pressed while the scene is still building: over the frame the build is done
    [InlineData(true, 30)]
    // pressed on a scene built long ago: over at once
    [InlineData(false, 1)]
    public void A_key_or_a_click_cuts_the_logos_time_once_the_main_scene_is_built(bool key, int buildSteps)
    {
        using var g = new SplashGame(buildSteps);
        var h = g.Harness;
        h.RunFor(0.5f);
        if (key) h.PressKey(Key.Space);
        else h.Click(new Vector2(640f, 360f));

        Assert.True(h.RunUntil(() => g.MainSceneActive, buildSteps + 3), "the main scene did not take over");
        Assert.Equal(buildSteps, g.StepsBuilt);
        Assert.True(h.Frames * h.FrameTime < Logo.LOAD_DELAY, "the logo kept its time");
        Assert.False(g.Logo.bLoading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_follows_the_logo_and_the_overlay_or_comes_as_soon_as_it_is_ready_once_a_key_is_pressed(bool key)
    {
        using var started = new StartedApp();
        var (h, app) = (started.Harness, started.App);
        h.RunFor(0.1f);
        if (key) h.PressKey(Key.Enter);

        Assert.True(h.RunUntilInRealTime(() => app.Main is not null, WorkersGiveUpAfter));
        int builtAt = h.Frames;
        Assert.True(h.RunUntil(() => h.Scene.Name == VeldraApp.MAIN_SCENE_NAME, 600));
        int activeAt = h.Frames;
        var main = app.Main!;
        var overlay = h.Find(MainScript.FIRST_LOADING_PATH);
        Assert.True(h.RunUntil(() => !overlay.ActiveSelf, 600));
        float overlaySeconds = (h.Frames - activeAt) * h.FrameTime;

        if (key)
        {
            Assert.InRange(activeAt - builtAt, 0, 3);
            // The stages run back to back: a few frames, not the overlay's four seconds.
            Assert.InRange(overlaySeconds, 0f, 0.2f);
        }
        else
        {
            Assert.True(activeAt * h.FrameTime >= Logo.LOAD_DELAY + Logo.ACTIVATE_DELAY, "the logo was cut short");
            Assert.InRange(overlaySeconds, MainScript.FIRST_LOADING_TIME, MainScript.FIRST_LOADING_TIME + 0.05f);
        }

        Assert.True(main.initComplete && main.levelLoadingDone);
        Assert.NotNull(main.enSonchalok);
        Assert.Equal(Parda.MainMenu, main.curScreen);
        Assert.True(h.Find(MainScript.SCREENS_PATH + "MainMenu").ActiveInHierarchy);
    }

    [Fact]
    public void The_logo_says_a_press_goes_on_once_the_main_scene_is_built_and_stops_saying_it_when_pressed()
    {
        using var g = new SplashGame(buildSteps: 30);
        var h = g.Harness;
        var hint = h.Find(Logo.SKIP_HINT_PATH);
        Assert.Equal(CanvasBuilder.SkipHintText, h.TextAt(Logo.SKIP_HINT_PATH));
        var group = hint.GetComponent<CanvasGroup>()!;
        while (g.StepsBuilt < 30)
        {
            h.Step();
            Assert.Equal(0f, group.Alpha);
        }

        // Fully in, it is as strong as the logo it stands under.
        h.RunFor(1f / Logo.SKIP_HINT_FADE_SPEED + 0.1f);
        float logo = h.Find(Logo.LOGO_PATH).GetComponent<CanvasGroup>()!.Alpha;
        Assert.True(logo > 0.5f);
        Assert.Equal(logo, group.Alpha, 3);
        Assert.False(g.MainSceneActive);

        // And the press does what it says.
        h.PressKey(Key.Space);
        Assert.True(h.RunUntil(() => g.MainSceneActive, 3));
    }

    [Fact]
    public void The_first_loading_picture_says_a_press_goes_on_once_the_menu_behind_it_is_ready()
    {
        using var started = new StartedApp();
        var (h, app) = (started.Harness, started.App);
        Assert.True(h.RunUntil(() => h.Scene.Name == VeldraApp.MAIN_SCENE_NAME, 100_000));
        var main = app.Main!;
        var hint = h.Find(MainScript.FIRST_LOADING_HINT_PATH).GetComponent<CanvasGroup>()!;
        Assert.True(h.RunUntil(() =>
        {
            Assert.True(main.initComplete || hint.Alpha == 0f, "the hint came before the menu was ready");
            return main.initComplete;
        }, 600));

        h.RunFor(1f / Logo.SKIP_HINT_FADE_SPEED + 0.1f);
        Assert.True(h.Find(MainScript.FIRST_LOADING_PATH).ActiveSelf);
        Assert.True(hint.Alpha > 0.95f, $"hint at {hint.Alpha}");

        h.PressKey(Key.Space);
        Assert.True(h.RunUntil(() => !h.Find(MainScript.FIRST_LOADING_PATH).ActiveSelf, 3));
    }

    private static float SceneLoadOperationProgress(SplashGame g) => g.Logo.asyncLoading!.Progress;
}
