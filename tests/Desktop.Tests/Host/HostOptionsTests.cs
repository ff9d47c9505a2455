/*
 * Runs HostOptions.Parse on argument arrays and checks the settings it returns or the exact
 * message it refuses them with. No window or game is started, so these cases cover the command
 * line alone: a full set of options, none at all, the limits of a size, mistyped input and the two
 * help flags.
 */
using TarnuChess.Desktop.Host;

namespace TarnuChess.Desktop.Tests.Host;

public sealed class HostOptionsTests
{
    [Fact]
    public void Every_option_reaches_its_setting()
    {
        // The flags --bench and --skip-splash are each followed directly by another option, so
        // this also shows that they take no value.
        var o = HostOptions.Parse(["--data-dir", "/tmp/x", "--size", "800x600", "--frames", "90", "--screenshot", "a.png",
            "--dump-scene", "s.txt", "--bench", "--bench-from", "30", "--skip-splash", "--show-screen", "Settings"]);
        Assert.Equal(("/tmp/x", 800, 600, 90, "a.png", "s.txt"), (o.DataDir, o.Width, o.Height, o.Frames, o.ScreenshotPath, o.DumpScenePath));
        Assert.True(o.Bench && o.SkipSplash && !o.ShowHelp);
        Assert.Equal((30, "Settings"), (o.BenchFrom, o.ShowScreen));
    }

    [Fact]
    public void Nothing_given_is_the_plain_game_in_the_default_window()
    {
        var o = HostOptions.Parse([]);
        // Zero frames can only mean that the option was absent, because an explicit "--frames 0"
        // is refused.
        Assert.Equal((HostOptions.DefaultWidth, HostOptions.DefaultHeight, 0), (o.Width, o.Height, o.Frames));
        Assert.Null(o.DataDir);
        Assert.False(o.Bench || o.SkipSplash || o.ShowHelp);
    }

    /// <summary>
    /// 64 and 16384 are the smallest and largest side accepted; 63 and 16385 are refused below.
    /// </summary>
    [Theory]
    [InlineData("--size", "640X480", 640, 480)]
    [InlineData("--size", "64x16384", 64, 16384)]
    public void Sizes_are_read_either_way_round_the_x(string option, string value, int width, int height)
    {
        var o = HostOptions.Parse([option, value]);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    /// <summary>
    /// The first string is the expected message and the rest become the arguments. An option name
    /// after --data-dir is not taken as its value, and a folder of blanks counts as empty.
    /// </summary>
    [Theory]
    [InlineData("unknown argument '--fulscreen'", "--fulscreen")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--bench")]
    [InlineData("--data-dir needs a folder, got an empty one", "--data-dir", "")]
    [InlineData("--data-dir needs a folder, got an empty one", "--data-dir", "  ")]
    [InlineData("--frames expects a positive whole number, got '0'", "--frames", "0")]
    [InlineData("--frames expects a positive whole number, got '-5'", "--frames", "-5")]
    [InlineData("--frames expects a positive whole number, got '1e3'", "--frames", "1e3")]
    [InlineData("--size expects WIDTHxHEIGHT, got '1280'", "--size", "1280")]
    [InlineData("--size expects WIDTHxHEIGHT, got 'x720'", "--size", "x720")]
    [InlineData("--size expects WIDTHxHEIGHT, got '1280x-720'", "--size", "1280x-720")]
    [InlineData("--size 63x480 is outside 64..16384 pixels a side", "--size", "63x480")]
    [InlineData("--size 640x16385 is outside 64..16384 pixels a side", "--size", "640x16385")]
    public void A_mistyped_command_line_is_refused_with_what_is_wrong(string message, params string[] args)
    {
        // Throws accepts ArgumentException itself, not a derived type. The message must match in
        // full, so passing a parameter name to the exception, which .NET appends to Message, would
        // break these cases.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Help_is_asked_for_either_way(string flag) => Assert.True(HostOptions.Parse([flag]).ShowHelp);
}
