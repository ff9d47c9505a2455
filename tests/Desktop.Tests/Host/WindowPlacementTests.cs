/*
 * Checks how a window rectangle is stored, read back and fitted to the screens. Save puts a
 * placement into a PreferenceStore, Load gives it back with its numbers brought into range, or
 * null when it is incomplete, and ClampOnto then moves or resizes the rectangle to suit the
 * monitors present. FitFirstWindow needs no stored placement and is tested by itself at the end.
 * The first column of each rectangle table is a sentence that goes into the failure message.
 */
using TarnuChess.Desktop.Host;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Tests.Host;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// Bar is read from WindowPlacement, so the expected rectangles follow when the allowance
    /// changes; the least size is an argument of ClampOnto and is chosen here.
    /// </summary>
    private const int MinW = 320, MinH = 180, Bar = WindowPlacement.TitleBarAllowance;

    // A full-HD monitor with a second one, 2560 x 1440, to its right and a little higher.
    private static readonly DesktopRect Left = new(0, 0, 1920, 1080), Right = new(1920, -200, 2560, 1440);

    /// <summary>
    /// The straddling window runs from x = 1500 to 2780, so 420 of its columns lie on Left and 860
    /// on Right, and it moves to x = 1920. The unplugged one overlaps neither, so it takes the
    /// first monitor in the list and stops at its nearest corner, x = 0 and y = 1080 - 600 = 480.
    /// Bar is kept free for the window from above the top and for the oversized one, but a window
    /// that already fits at y = 0 is not pushed down.
    /// </summary>
    public static TheoryData<string, DesktopRect, DesktopRect> Cases => new()
    {
        { "a window wholly on a monitor stays put", new(100, 80, 1280, 720), new(100, 80, 1280, 720) },
        { "even at its very top, filling it", new(0, 0, 1920, 1080), new(0, 0, 1920, 1080) },
        { "one on the second monitor stays there", new(2500, 300, 1280, 720), new(2500, 300, 1280, 720) },
        { "one straddling both goes onto the one it covers most", new(1500, 100, 1280, 720), new(1920, 100, 1280, 720) },
        { "one hanging off the right edge comes back in", new(4000, 100, 1280, 720), new(4480 - 1280, 100, 1280, 720) },
        { "one above the top keeps room for its title bar", new(100, -500, 1280, 720), new(100, Bar, 1280, 720) },
        { "one on a monitor since unplugged goes onto the first", new(-3000, 5000, 800, 600), new(0, 1080 - 600, 800, 600) },
        { "one larger than its monitor shrinks to it", new(50, 50, 3000, 2000), new(0, Bar, 1920, 1080 - Bar) },
        { "one smaller than the least size grows to it", new(10, 100, 50, 20), new(10, 100, MinW, MinH) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_is_put_back_wholly_on_a_monitor_that_exists(string why, DesktopRect saved, DesktopRect expected)
    {
        var actual = WindowPlacement.ClampOnto(saved, [Left, Right], MinW, MinH);
        Assert.True(expected == actual, $"{why}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Without_monitor_information_the_window_is_left_as_saved()
    {
        // The rectangle lies outside both test monitors, so a fallback to some assumed screen
        // would show as a changed position.
        var saved = new DesktopRect(5000, 5000, 800, 600);
        Assert.Equal(saved, WindowPlacement.ClampOnto(saved, [], MinW, MinH));
    }

    [Fact]
    public void The_placement_survives_a_restart_through_the_preference_file()
    {
        string dir = Directory.CreateTempSubdirectory("veldra-window-").FullName;
        try
        {
            var folder = new DataFolder(dir);
            var prefs = new PreferenceStore(folder);
            Assert.Null(WindowPlacement.Load(prefs));
            var placement = new WindowPlacement(new DesktopRect(-1700, 40, 1366, 768), Maximized: true);
            placement.Save(prefs);
            // The store is saved before a second one is opened on the same folder, so the
            // placement read below has to come from disk and not from the memory of prefs. Its
            // negative x, as on a monitor left of the first, must come through too.
            prefs.Save();

            Assert.Equal(placement, WindowPlacement.Load(new PreferenceStore(new DataFolder(dir))));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(WindowPlacement.HeightKey, true)]
    [InlineData(WindowPlacement.WidthKey, false)]
    public void A_placement_partly_missing_or_empty_is_no_placement(string key, bool delete)
    {
        var prefs = PreferenceStore.InMemory();
        new WindowPlacement(new DesktopRect(10, 10, 800, 600), false).Save(prefs);
        // A missing height and a zero width each make Load give null although the other numbers
        // are good: a placement counts only as a whole.
        if (delete) prefs.DeleteKey(key);
        else prefs.SetInt(key, 0);
        Assert.Null(WindowPlacement.Load(prefs));
    }

    /// <summary>
    /// Max caps a side when no desktop size is known, and Far caps a coordinate in either
    /// direction. A known desktop caps the sides instead, but it does not pull the position in: x =
    /// -40 stays as stored.
    /// </summary>
    private const int Max = WindowPlacement.MaxSide, Far = WindowPlacement.MaxCoordinate;

    // Stored as (x, y, width, height) and read against a desktop of the given size (0 x 0: not known).
    public static TheoryData<string, DesktopRect, int, int, DesktopRect> StoredGeometry => new()
    {
        { "a window the game kept itself is read as it is", new(100, 80, 1280, 720), 1920, 1080, new(100, 80, 1280, 720) },
        { "the widest number there is fits the desktop", new(10, 10, int.MaxValue, int.MaxValue), 1920, 1080, new(10, 10, 1920, 1080) },
        { "too large for the X server fits the desktop", new(10, 10, 33000, 33000), 1280, 720, new(10, 10, 1280, 720) },
        { "with no desktop known it stays within any display's reach", new(10, 10, 33000, int.MaxValue), 0, 0, new(10, 10, Max, Max) },
        { "places at the ends of the number range come within reach", new(int.MaxValue, int.MinValue, 800, 600), 1920, 1080, new(Far, -Far, 800, 600) },
        { "a narrow and a tall side are each fitted alone", new(-40, 0, 1, int.MaxValue), 2560, 1440, new(-40, 0, 1, 1440) },
    };

    [Theory]
    [MemberData(nameof(StoredGeometry))]
    public void Stored_geometry_is_brought_into_range_before_the_window_opens(string why, DesktopRect stored, int desktopWidth, int desktopHeight, DesktopRect expected)
    {
        var prefs = PreferenceStore.InMemory();
        new WindowPlacement(stored, false).Save(prefs);

        // Taking Value throws on null, so every row must load as a placement, even the one with a
        // side of 1; the least size is not applied until ClampOnto.
        var read = WindowPlacement.Load(prefs, desktopWidth, desktopHeight)!.Value.Bounds;
        Assert.True(expected == read, $"{why}: expected {expected}, got {read}");

        // Whatever was stored, putting it on a monitor afterwards has numbers to work with.
        var placed = WindowPlacement.ClampOnto(read, [Left, Right], MinW, MinH);
        Assert.True(placed.X >= Left.X && placed.Right <= Right.Right && placed.Width >= MinW && placed.Height >= MinH, $"{why}: placed at {placed}");
    }

    /// <summary>
    /// Each side is fitted alone, and 0 means that side of the desktop is unknown: 1024 x 0 narrows
    /// the width to 1024 and leaves the height at 720. The least size wins over the desktop, so 200
    /// x 100 gives 320 x 180.
    /// </summary>
    [Theory]
    // the desktop (0 x 0: not known), the first window's size
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1024, 0, 1024, 720)]
    [InlineData(0, 0, 1280, 720)]
    [InlineData(200, 100, MinW, MinH)]
    public void A_first_window_is_the_usual_size_unless_the_desktop_is_smaller(int desktopWidth, int desktopHeight, int width, int height) =>
        Assert.Equal((width, height), WindowPlacement.FitFirstWindow(1280, 720, desktopWidth, desktopHeight, MinW, MinH));
}
