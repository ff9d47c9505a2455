using TarnuChess.Game.Content;
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Puts the game together on a frame loop: the splash scene, the main scene built in steps behind
/// it, and the controller on the main scene. The window and the tests both start the game here.
/// <para>
/// A host creates the loop and the services, calls <see cref="Start"/> (or
/// <see cref="StartMainSceneNow"/> to skip the splash), and then each frame steps the loop, ticks
/// <c>services.Audio</c> and calls <c>services.EndOfFrame()</c>; it closes when
/// <see cref="GameLoop.QuitRequested"/> is set.
/// </para>
/// </summary>
public sealed class VeldraApp
{
    public const string SPLASH_SCENE_NAME = "splash";
    public const string MAIN_SCENE_NAME = Logo.MAIN_SCENE_NAME;
    public const string CONTROLLER_OBJECT_NAME = "MainScript";
    public const string SPLASH_OBJECT_NAME = "Splash";
    public const string ALREADY_OPEN_SCENE_NAME = "alreadyOpen";

    public const string MUSIC_CLIP_PREFIX = "Music/";

    // A press on the logo skips the first-loading overlay too.
    private readonly IntroSkip introSkip = new();

    // Shares of the main scene's build, measured on a desktop run; the music is made on a worker
    // while the world and the canvas are built, and the build waits for it only at the end.
    private const float WORLD_SHARE = 0.5f;
    private const float CANVAS_SHARE = 0.45f;

    public VeldraApp(PlatformServices services, ContentLibrary? content = null)
    {
        Services = services;
        Content = content ?? new ContentLibrary();
    }

    public PlatformServices Services { get; }

    public ContentLibrary Content { get; }

    /// <summary>The controller of the main scene once that scene is built.</summary>
    public MainScript? Main { get; private set; }

    /// <summary>
    /// Makes the splash's picture on a worker. A host starts this before it opens its window and hands the library
    /// to the constructor afterwards, so the splash's first frame does not wait for the picture to be drawn.
    /// </summary>
    public static Task<ContentLibrary> PrepareSplashContent() => Task.Run(() =>
    {
        var content = new ContentLibrary();
        TarnuChess.Game.Content.Ui.UiArt.Logo(content);
        return content;
    });

    /// <summary>Registers both scenes and opens the splash, which loads the main scene itself.</summary>
    public void Start(GameLoop loop)
    {
        Register(loop);
        loop.LoadScene(SPLASH_SCENE_NAME);
    }

    /// <summary>Opens the main scene at once, without the splash.</summary>
    public void StartMainSceneNow(GameLoop loop)
    {
        Register(loop);
        loop.LoadScene(MAIN_SCENE_NAME);
    }

    /// <summary>Opens only the notice that another copy of the game is using the data folder (see <see cref="AlreadyOpenNotice"/>).</summary>
    public void StartAlreadyOpen(GameLoop loop)
    {
        loop.RegisterScene(ALREADY_OPEN_SCENE_NAME, BuildAlreadyOpenScene);
        loop.LoadScene(ALREADY_OPEN_SCENE_NAME);
    }

    public IEnumerable<float> BuildAlreadyOpenScene(Scene scene)
    {
        var uiArt = MakeOnWorker(TarnuChess.Game.Content.Ui.UiArt.MakeAll);
        while (!uiArt.IsCompleted) yield return 0f;
        AddMade(uiArt.Result);
        foreach (float p in CanvasBuilder.Build(scene, Content)) yield return p;
        scene.CreateObject(CONTROLLER_OBJECT_NAME).AddComponent(new AlreadyOpenNotice());
        yield return 1f;
    }

    public void Register(GameLoop loop)
    {
        loop.RegisterScene(SPLASH_SCENE_NAME, BuildSplashScene);
        loop.RegisterScene(MAIN_SCENE_NAME, BuildMainScene);
    }

    public IEnumerable<float> BuildSplashScene(Scene scene)
    {
        CanvasBuilder.BuildSplash(scene, Content);
        scene.CreateObject(SPLASH_OBJECT_NAME).AddComponent(new Logo(introSkip));
        yield return 1f;
    }

    /// <summary>
    /// Builds the world, the canvas, the avatar pictures and the music, reporting progress 0..1 between
    /// chunks; the controller comes last, so it finds everything in place when the scene starts.
    /// </summary>
    public IEnumerable<float> BuildMainScene(Scene scene) => BuildMainScene(scene, waitForWorkers: false);

    private IEnumerable<float> BuildMainScene(Scene scene, bool waitForWorkers)
    {
        // The splash begins this build with its first frame. The main scene's pictures, meshes and sounds are made on
        // workers, which on a busy machine would hold that frame back: they start once it is on screen.
        if (!waitForWorkers) yield return 0f;
        var (music, effects, worldTextures, uiArt, worldMeshes) = StartMainSceneWork();
        // A few frames of patience (half a second at the window's rate), then the rest is waited for in one go.
        for (int f = 0; !waitForWorkers && f < WORLD_TEXTURE_WAIT_FRAMES && !(worldTextures.IsCompleted && worldMeshes.IsCompleted); f++) yield return 0f;
        worldTextures.Wait();
        AddMade(worldTextures.Result);
        worldMeshes.Wait();
        AddMade(worldMeshes.Result);
        foreach (float p in WorldBuilder.Build(scene, Content)) yield return WORLD_SHARE * p;
        foreach (var part in uiArt)
        {
            if (waitForWorkers) part.Wait();
            while (!part.IsCompleted) yield return WORLD_SHARE;
            AddMade(part.Result);
        }
        foreach (float p in CanvasBuilder.Build(scene, Content)) yield return WORLD_SHARE + CANVAS_SHARE * p;

        float done = WORLD_SHARE + CANVAS_SHARE;
        for (int i = 0; i < music.Length; i++)
        {
            if (waitForWorkers) music[i].Wait();
            while (!music[i].IsCompleted) yield return done;
            var clip = music[i].Result;
            Content.Clip(MUSIC_CLIP_PREFIX + i, () => clip);
        }

        if (waitForWorkers) effects.Wait();
        while (!effects.IsCompleted) yield return done;
        var made = effects.Result;
        for (int i = 0; i < made.Length; i++)
        {
            var clip = made[i];
            Content.Clip(Sounds.ClipName(Sounds.All[i]), () => clip);
        }

        AttachController(scene);
        yield return 1f;
    }

    private const int WORLD_TEXTURE_WAIT_FRAMES = 30;

    private sealed record MainSceneWork(Task<AudioClip>[] Music, Task<AudioClip[]> Effects, Task<ContentLibrary> WorldTextures,
        Task<ContentLibrary>[] UiArt, Task<ContentLibrary> WorldMeshes);

    /// <summary>Starts everything of the main scene that is pure pixel, mesh or sound work on workers.</summary>
    private MainSceneWork StartMainSceneWork() => new(
        StartMusic(),
        StartEffects(),
        // The world's textures, so the world's first chunk does not hold up a frame for a third of a second.
        MakeOnWorker(scratch => _ = new WorldMaterials(scratch)),
        // The interface's pictures (avatars, icons, piece symbols), in parts side by side: the canvas waits for
        // them once the world is built, and a press that skips the splash waits for the slowest part.
        [.. TarnuChess.Game.Content.Ui.UiArt.Parts.Select(MakeOnWorker)],
        // And the world's meshes, needed from the world's first step on.
        MakeOnWorker(WorldMeshes.MakeAll));

    /// <summary>
    /// Runs <paramref name="make"/> on a worker against a library of its own that holds what this library has
    /// already (so a second build makes nothing again); <see cref="AddMade"/> takes the result in afterwards.
    /// </summary>
    private Task<ContentLibrary> MakeOnWorker(Action<ContentLibrary> make)
    {
        var scratch = new ContentLibrary();
        Merge(Content, scratch);
        return Task.Run(() =>
        {
            make(scratch);
            return scratch;
        });
    }

    /// <summary>Takes what a worker made into the library; what it already had stays as it is.</summary>
    private void AddMade(ContentLibrary made) => Merge(made, Content);

    private static void Merge(ContentLibrary from, ContentLibrary into)
    {
        foreach (string path in from.TexturePaths)
        {
            from.TryGetTexture(path, out var texture);
            into.Texture(path, () => texture);
        }
        foreach (string path in from.MadePaths)
        {
            from.TryGetMade(path, out var value);
            into.Made(path, () => value);
        }
    }

    /// <summary>The whole main scene in one go, for a caller that builds its own scene (a test harness).</summary>
    public MainScript BuildMainSceneNow(Scene scene)
    {
        foreach (var _ in BuildMainScene(scene, waitForWorkers: true))
        {
        }

        return Main!;
    }

    /// <summary>
    /// Makes the sound effects on a worker, so the first check or win does not stall its frame while
    /// the effect is synthesised; like the music, they touch no shared state.
    /// </summary>
    private Task<AudioClip[]> StartEffects()
    {
        var ready = new AudioClip[Sounds.All.Count];
        bool allMade = true;
        for (int i = 0; i < ready.Length; i++) allMade &= Content.TryGetClip(Sounds.ClipName(Sounds.All[i]), out ready[i]);
        return allMade ? Task.FromResult(ready) : Task.Run(() => Sounds.All.Select(Sounds.Build).ToArray());
    }

    /// <summary>Makes each music track not made before on a worker; the tracks touch no shared state.</summary>
    private Task<AudioClip>[] StartMusic()
    {
        var tracks = new Task<AudioClip>[Music.TrackCount];
        for (int i = 0; i < tracks.Length; i++)
        {
            int track = i;
            tracks[i] = Content.TryGetClip(MUSIC_CLIP_PREFIX + track, out var made)
                ? Task.FromResult(made)
                : Task.Run(() => Music.Build(track));
        }

        return tracks;
    }

    private void AttachController(Scene scene)
    {
        MainScript.ResetRunState();
        var main = new MainScript(Services, introSkip);
        main.TakeMedia(GameMedia.From(Content));
        var music = scene.Find("Music")?.GetComponent<AudioSource>();
        if (music is not null) music.Player = Services.Audio.Music;

        scene.CreateObject(CONTROLLER_OBJECT_NAME).AddComponent(main);
        Main = main;
    }
}
