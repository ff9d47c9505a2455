/*
 * Checks the built canvas as a tree of objects: that the paths listed in canvas-paths.txt lead to
 * objects with the listed components, that build progress rises to one, that the screens the game
 * switches between exist, and that turning pictures have centred pivots. The main and splash
 * scenes are built lazily on first use and then shared by the tests, which read them without
 * changing them. Entries parses the data file, and Has turns its component names into types
 * through Kinds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TarnuChess.Game.Content;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Content;

public sealed class CanvasContentTests
{
    /// <summary>
    /// The progress values are kept beside the harness because a build reports them just once,
    /// while the loop that drives it runs.
    /// </summary>
    private static readonly Lazy<(GameHarness Harness, List<float> Progress)> Main = new(() =>
    {
        var content = new ContentLibrary();
        var progress = new List<float>();
        var harness = new GameHarness(scene =>
        {
            foreach (float p in CanvasBuilder.Build(scene, content)) progress.Add(p);
        });
        return (harness, progress);
    });

    private static readonly Lazy<GameHarness> Splash = new(() => new GameHarness(scene => CanvasBuilder.BuildSplash(scene, new ContentLibrary())));

    private static Scene Scene => Main.Value.Harness.Scene;

    /// <summary>
    /// The compiler fills in the path of this source file, so the list is read from the source
    /// folder and not from the build output.
    /// </summary>
    private static string PathsFile([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "canvas-paths.txt");

    /// <summary>The data file's entries by section: a path and the components the game reads there.</summary>
    private static List<(string Section, string Path, string[] Kinds)> Entries()
    {
        var list = new List<(string, string, string[])>();
        string section = "";
        foreach (var raw in File.ReadAllLines(PathsFile()))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[')) { section = line.Trim('[', ']'); continue; }
            var parts = line.Split('=', 2);
            // "A/B = Button, Text" gives the path "A/B" and two kinds. A line without "=" gives no
            // kinds, so just the object's existence is checked.
            var kinds = parts.Length == 2 ? parts[1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [];
            list.Add((section, parts[0].Trim(), kinds));
        }
        return list;
    }

    private static readonly Dictionary<string, Type> Kinds = new()
    {
        ["Button"] = typeof(Button),
        ["Toggle"] = typeof(Toggle),
        ["Slider"] = typeof(Slider),
        ["Text"] = typeof(Text),
        ["Image"] = typeof(Image),
        ["CanvasGroup"] = typeof(CanvasGroup),
    };

    /// <summary>
    /// Subclasses count as well. A kind that has no entry in Kinds throws, so a new name in the
    /// data file needs one there.
    /// </summary>
    private static bool Has(SceneObject o, string kind) => o.Components.Any(c => Kinds[kind].IsInstanceOfType(c));

    [Theory]
    [InlineData("main")]
    [InlineData("splash")]
    public void Every_path_the_game_looks_up_resolves_with_its_components(string section)
    {
        var scene = section == "main" ? Scene : Splash.Value.Scene;
        var entries = Entries().Where(e => e.Section == section).ToList();
        // Without this, a misspelt or emptied section would pass with nothing checked.
        Assert.NotEmpty(entries);
        var problems = new List<string>();
        foreach (var (_, path, kinds) in entries)
        {
            var o = scene.Find(path);
            if (o is null) problems.Add("missing " + path);
            else problems.AddRange(kinds.Where(k => !Has(o, k)).Select(k => $"{path} has no {k}"));
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Progress_rises_to_one()
    {
        var progress = Main.Value.Progress;
        Assert.True(progress.Count > 1);
        // Strictly rising: two equal neighbours fail too.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"progress fell at step {i}");
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void Every_screen_of_the_screen_machine_is_under_the_screens_parent()
    {
        // Joining the enum value to the path writes its name, so the screen objects must be named
        // exactly like the enum members.
        for (int i = 0; i < MainScript.T_SCREENS; i++)
            Assert.NotNull(Scene.Find(MainScript.SCREENS_PATH + (Parda)i));
    }

    [Fact]
    public void Turning_and_glinting_pictures_turn_about_their_own_centre()
    {
        // A picture turned about a pivot off its centre swings round instead of spinning in place.
        var spinning = new List<Component>();
        var spinners = new List<Spinner>();
        var glints = new List<Twinkle>();
        foreach (var root in Scene.Roots)
        {
            root.GetComponentsInChildren(spinners);
            root.GetComponentsInChildren(glints);
        }
        spinning.AddRange(spinners);
        spinning.AddRange(glints);
        Assert.NotEmpty(spinners);
        var offCentre = spinning.Where(c => c.Owner.GetComponent<RectTransform>()!.Pivot != new Vector2(0.5f, 0.5f)).Select(c => c.Owner.Path).ToList();
        Assert.Empty(offCentre);
    }
}
