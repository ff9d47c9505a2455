using TarnuChess.Desktop.Rendering;

namespace TarnuChess.Desktop.Tests;

/// <summary>
/// The font the window would draw in, found and rasterised as the window does it but without a window, so that
/// layouts are measured with the real glyphs rather than an average width per character. Tests that need it are
/// marked <see cref="RealFontFactAttribute"/> or <see cref="RealFontTheoryAttribute"/>, and are reported skipped,
/// with the reason, on a machine without it.
/// </summary>
internal static class RealFont
{
    public const string MissingReason = "no TrueType font on this machine (fontconfig and the usual folders have none), so nothing can be measured in it";

    private static readonly Lazy<FontMetrics?> Loaded = new(() =>
        FontLocator.Find() is { } path ? FontAtlas.FromFile(path, FontLocator.Find(bold: true) ?? path)?.Metrics : null);

    public static bool IsAvailable => Loaded.Value is not null;

    /// <summary>The metrics; only tests marked to need the font ask, so they are never asked for in vain.</summary>
    public static FontMetrics Metrics => Loaded.Value ?? throw new InvalidOperationException(MissingReason);
}

/// <summary>A fact that needs the real font: skipped, with the reason, where there is none.</summary>
internal sealed class RealFontFactAttribute : FactAttribute
{
    public RealFontFactAttribute()
    {
        if (!RealFont.IsAvailable) Skip = RealFont.MissingReason;
    }
}

/// <summary>A theory that needs the real font: skipped, with the reason, where there is none.</summary>
internal sealed class RealFontTheoryAttribute : TheoryAttribute
{
    public RealFontTheoryAttribute()
    {
        if (!RealFont.IsAvailable) Skip = RealFont.MissingReason;
    }
}
