/*
 * Turns the command line into a HostOptions object whose properties can be read anywhere but set
 * only in this class. Parse walks the arguments once from left to right. An option that takes a
 * value gets it through Value, which also moves the loop's index, and numbers and sizes then go
 * through PositiveInt and ParseSize. Any argument that is refused ends the parse with an
 * ArgumentException whose message names the option or quotes the text, so a caller gets either a
 * complete object or none.
 */
using System.Globalization;

namespace TarnuChess.Desktop.Host;

/// <summary>What the command line asked of the window. Unknown arguments are an error so that a typo is not silently ignored.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// Both limits are inclusive and apply to each side on its own: 64x64 passes, 63x720 does not.
    /// </summary>
    private const int MinSide = 64;
    private const int MaxSide = 16384;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Stays 0 when the option is absent; PositiveInt refuses 0, so 0 can only mean that no count
    /// was given.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DumpScenePath { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>The size came from the command line: it wins over the size the window was last left at.</summary>
    public bool SizeGiven { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>
    /// 0 means the option was absent, as with Frames; the default named in the usage text is not
    /// filled in here.
    /// </summary>
    public int BenchFrom { get; private set; }
    public bool Unpaced { get; private set; }
    public bool SkipSplash { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    public string? ShowScreen { get; private set; }
    public string? WriteIconsDir { get; private set; }

    public const string Usage =
        "usage: veldra [--data-dir DIR] [--size WxH] [--frames N] [--screenshot FILE] [--dump-scene FILE] [--bench] [--bench-from N] [--unpaced] [--skip-splash] [--show-screen NAME] [--write-icons DIR] [--version]\n" +
        "  --data-dir DIR     profile and preferences folder (also VELDRA_DATA_DIR)\n" +
        "  --size WxH         window size in pixels, default 1280x720\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as PNG\n" +
        "  --dump-scene FILE  after the last frame, write every scene object with its active flag and text\n" +
        "  --bench            draw every frame without idling and print frame-time figures at exit\n" +
        "  --bench-from N     leave the first N frames out of the figures (default 60)\n" +
        "  --unpaced          run frames back to back instead of 60 a second, to measure the drawing rate\n" +
        "  --skip-splash      open the game without the logo splash (development)\n" +
        "  --show-screen NAME show one screen of the canvas over the world, without the game (development)\n" +
        "  --write-icons DIR  write the game's icon as DIR/NxN/apps/veldra.png at the usual sizes, then quit (packaging)\n" +
        "  --version          print the game's version and quit";

    /// <summary>Reads the arguments. The data folder's environment override is the data folder's own business.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Matching is exact and case-sensitive. An option given twice is simply set again, so
            // the last value wins.
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value(args, ref i, a);
                    // An empty folder would quietly mean the usual one, and the player's real profile with it.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new ArgumentException("--data-dir needs a folder, got an empty one");
                    break;
                case "--frames":
                    o.Frames = PositiveInt(Value(args, ref i, a), a);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, a);
                    break;
                case "--dump-scene":
                    o.DumpScenePath = Value(args, ref i, a);
                    break;
                case "--size":
                    (o.Width, o.Height) = ParseSize(Value(args, ref i, a));
                    // Reached only once the size was accepted, and set even for 1280x720, which
                    // Width and Height alone could not tell from the default.
                    o.SizeGiven = true;
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--bench-from":
                    o.BenchFrom = PositiveInt(Value(args, ref i, a), a);
                    break;
                case "--unpaced":
                    o.Unpaced = true;
                    break;
                case "--skip-splash":
                    o.SkipSplash = true;
                    break;
                // Development: one screen of the canvas over the world, without the game (see the game's ScreenPreview).
                case "--show-screen":
                    o.ShowScreen = Value(args, ref i, a);
                    break;
                case "--write-icons":
                    o.WriteIconsDir = Value(args, ref i, a);
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "-h":
                case "--help":
                    // Only a flag: parsing goes on, so a bad argument after it still throws.
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{a}'");
            }
        }
        return o;
    }

    public static (int Width, int Height) ParseSize(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        // The x must have something before it; this test comes first because without an x the
        // index is -1 and the slice would throw. NumberStyles.None admits digits only, so signs
        // and spaces fail, as do "1280x" (nothing after the x), "1280x720x2" (the rest is "720x2")
        // and a number too large for int.
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new ArgumentException($"--size expects WIDTHxHEIGHT, got '{text}'");
        if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
            throw new ArgumentException($"--size {text} is outside {MinSide}..{MaxSide} pixels a side");
        return (w, h);
    }

    /// <summary>
    /// Leaves i on the value, so the loop's own i++ steps past it: for "--frames 5 --bench", i goes
    /// from 0 to 1 here and the loop continues at 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        // A following option is not swallowed as a value: "--screenshot --bench" is an error. A
        // single dash does pass, so a value may begin with one.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }

    private static int PositiveInt(string text, string name)
    {
        // Overflow makes TryParse return false, so it is reported like any other text that is no
        // number.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new ArgumentException($"{name} expects a positive whole number, got '{text}'");
        return n;
    }
}
