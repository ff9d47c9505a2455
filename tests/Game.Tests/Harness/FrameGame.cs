using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Harness;

/// <summary>
/// The real main scene in a harness, on its own data folder. Nothing runs until the first step, so a
/// test can seed the preferences and the profile first, exactly as an earlier run would have left them.
/// </summary>
public sealed class FrameGame : IDisposable
{
    // Pictures and meshes are the same for every game; making them once keeps the suite quick. The first games
    // start side by side, so one of them makes the library in full while the others wait, rather than each
    // making it again.
    private static readonly Lazy<ContentLibrary> sharedContent = new(MakeContent);

    internal static ContentLibrary SharedContent => sharedContent.Value;

    /// <summary>Builds a main scene once to make its content, on a worker that takes nothing of the waiting test's flow of
    /// control (its loop, its log capture, its link recorder) and gives nothing back to it.</summary>
    private static ContentLibrary MakeContent()
    {
        Task<ContentLibrary> making;
        using (ExecutionContext.SuppressFlow())
        {
            making = Task.Run(() =>
            {
                var content = new ContentLibrary();
                using var folder = new TempFolder();
                PlatformServices? services = null;
                _ = new GameHarness(scene =>
                {
                    services = PlatformServices.Headless(folder.Path, scene.Loop.MainThread);
                    new VeldraApp(services, content).BuildMainSceneNow(scene);
                });
                services?.Dispose();
                return content;
            });
        }

        return making.GetAwaiter().GetResult();
    }

    private readonly TempFolder folder;
    private readonly bool ownsFolder;

    /// <param name="threadedWork">Search on a worker thread as a player's run does, instead of at once.</param>
    /// <param name="dataPath">The data folder's path, when it is not the temporary folder itself (a folder that cannot be made).</param>
    /// <param name="fileSystem">The disk under the data folder, when a test makes it fail, and the clock its retries keep.</param>
    /// <param name="width">The window's width in pixels; <paramref name="height"/> its height.</param>
    /// <param name="workers">With <paramref name="threadedWork"/>, where the work is queued instead of the thread pool.</param>
    public FrameGame(TempFolder? dataFolder = null, BuildConfig? config = null, bool threadedWork = false, string? dataPath = null,
        IFileSystem? fileSystem = null, TimeProvider? clock = null, int width = 1280, int height = 720, TaskScheduler? workers = null)
    {
        ownsFolder = dataFolder is null;
        folder = dataFolder ?? new TempFolder();
        PlatformServices? services = null;
        VeldraApp? app = null;
        Harness = new GameHarness(scene =>
        {
            services = PlatformServices.Headless(dataPath ?? folder.Path, scene.Loop.MainThread, config, inlineWork: !threadedWork, fileSystem, clock, workers);
            app = new VeldraApp(services, SharedContent);
            app.BuildMainSceneNow(scene);
        }, width, height);
        Services = services!;
        App = app!;
        Main = app!.Main!;
    }

    public GameHarness Harness { get; }

    public PlatformServices Services { get; }

    public VeldraApp App { get; }

    public MainScript Main { get; }

    public PreferenceStore Prefs => Services.Prefs;

    public string DataPath => folder.Path;

    /// <summary>Writes a profile for the coming start, as an earlier run would have saved it.</summary>
    public void SeedProfile(Action<SaveBlockNew> change)
    {
        var p = new SaveBlockNew { eid = "TESTID1234" };
        change(p);
        new SaveSystem(Services.Data).Save(p);
    }

    /// <summary>Runs until the overlay is gone, the start-up is complete and the first screen has settled.</summary>
    public void RunStartup()
    {
        Assert.True(Harness.RunUntil(() => Main.levelLoadingDone && Main.initComplete && IsSettled, 600), "start-up did not finish");
    }

    public bool IsSettled =>
        !Main.ScreenSwitchUnderway && MainScript.btnAnimValue == Main.btnAnimTarget;

    /// <summary>Runs until no switch is pending or animating.</summary>
    public void Settle()
    {
        Harness.Step();
        Assert.True(Harness.RunUntil(() => IsSettled, 240), "the screens did not settle");
    }

    /// <summary>Switches to a screen the way the game does and waits for it to settle.</summary>
    public void GoTo(Parda screen)
    {
        Main.SwitchScreen(screen);
        Settle();
        Assert.Equal(screen, Main.curScreen);
    }

    /// <summary>Makes <paramref name="turn"/> the player to move: the rules' side to move decides it, as after a move.</summary>
    public void GiveTurnTo(PALI turn)
    {
        Main.enSonchalok!.curMovingSide = Main.player1isWhite ? turn : MainScript.Other(turn);
        Main.DetermineCurTurn();
    }

    public void PressBack() => Harness.PressKey(Key.Escape);

    public bool IsShown(string path) => Harness.Find(path).ActiveInHierarchy;

    public void Dispose()
    {
        Services.Dispose();
        if (ownsFolder) folder.Dispose();
    }
}
