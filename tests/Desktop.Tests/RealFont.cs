using TarnuChess.Desktop.Rendering;
using Xunit.Abstractions;

namespace TarnuChess.Desktop.Tests;

/// <summary>
/// The font the window would draw in, found and rasterised as the window does it but without a window, so that
/// layouts are measured with the real glyphs rather than an average width per character.
/// </summary>
internal static class RealFont
{
    private static readonly Lazy<FontMetrics?> Loaded = new(() =>
        FontLocator.Find() is { } path ? FontAtlas.FromFile(path, FontLocator.Find(bold: true) ?? path)?.Metrics : null);

    /// <summary>The metrics, or null (with the reason written to the test's output) on a machine without the font.</summary>
    public static FontMetrics? Get(ITestOutputHelper output)
    {
        var metrics = Loaded.Value;
        if (metrics is null)
            output.WriteLine("skipped: no TrueType font on this machine (fontconfig and the usual folders have none), so nothing can be measured in it");
        return metrics;
    }
}
