using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Host;

/// <summary>A rectangle of the desktop in pixels: a window's inside, or a monitor.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area this and <paramref name="other"/> have in common, 0 when they do not meet.</summary>
    public long Overlap(in DesktopRect other)
    {
        long w = System.Math.Min(Right, other.Right) - System.Math.Max(X, other.X);
        long h = System.Math.Min(Bottom, other.Bottom) - System.Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how large, and whether it was maximised, kept in the preferences so the next start opens
/// it the same way. The place is that of the window's inside, as the window library reports it; while the window is
/// maximised or full screen the size and place are the ones it returns to.
/// </summary>
public readonly record struct WindowPlacement(DesktopRect Bounds, bool Maximized)
{
    public const string XKey = "windowX", YKey = "windowY", WidthKey = "windowWidth", HeightKey = "windowHeight", MaximizedKey = "windowMaximized";

    // Room above the window's inside for a title bar, so that a window put back at a monitor's top can still be dragged.
    public const int TitleBarAllowance = 32;

    // X11 keeps a window's place in 16 bits; a size beyond this is no window any display shows.
    public const int MaxCoordinate = short.MaxValue;
    public const int MaxSide = 16384;

    /// <summary>
    /// The placement kept by an earlier run, or null when there is none (or only part of one). A hand-edited or damaged
    /// file can hold any number, and a window asked for at such a size fails to open, so the size is brought within the
    /// desktop of <paramref name="desktopWidth"/> by <paramref name="desktopHeight"/> when that is known (0 when not),
    /// and within <see cref="MaxSide"/> always; the place within <see cref="MaxCoordinate"/> either way of zero, which
    /// keeps the sums of the placing arithmetic in range. Putting it on a monitor is left to <see cref="ClampOnto"/> once
    /// the window is open.
    /// </summary>
    public static WindowPlacement? Load(PreferenceStore prefs, int desktopWidth = 0, int desktopHeight = 0)
    {
        if (!prefs.HasKey(XKey) || !prefs.HasKey(YKey) || !prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int width = prefs.GetInt(WidthKey), height = prefs.GetInt(HeightKey);
        if (width <= 0 || height <= 0) return null;
        int maxWidth = desktopWidth > 0 ? System.Math.Min(desktopWidth, MaxSide) : MaxSide;
        int maxHeight = desktopHeight > 0 ? System.Math.Min(desktopHeight, MaxSide) : MaxSide;
        var bounds = new DesktopRect(
            System.Math.Clamp(prefs.GetInt(XKey), -MaxCoordinate, MaxCoordinate), System.Math.Clamp(prefs.GetInt(YKey), -MaxCoordinate, MaxCoordinate),
            System.Math.Min(width, maxWidth), System.Math.Min(height, maxHeight));
        return new WindowPlacement(bounds, prefs.GetInt(MaximizedKey) != 0);
    }

    /// <summary>
    /// The size of a first window, with no placement kept: the usual size, but no larger than a desktop smaller than
    /// it (0 when not known), and never below the least size.
    /// </summary>
    public static (int Width, int Height) FitFirstWindow(int width, int height, int desktopWidth, int desktopHeight, int minWidth, int minHeight) =>
        (System.Math.Max(desktopWidth > 0 ? System.Math.Min(width, desktopWidth) : width, minWidth),
         System.Math.Max(desktopHeight > 0 ? System.Math.Min(height, desktopHeight) : height, minHeight));

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(XKey, Bounds.X);
        prefs.SetInt(YKey, Bounds.Y);
        prefs.SetInt(WidthKey, Bounds.Width);
        prefs.SetInt(HeightKey, Bounds.Height);
        prefs.SetInt(MaximizedKey, Maximized ? 1 : 0);
    }

    /// <summary>
    /// Puts <paramref name="window"/> wholly on one of <paramref name="monitors"/>: the one it overlaps most, or, when
    /// it is on none of them (a monitor since unplugged), the first. A window larger than that monitor shrinks to it,
    /// never below <paramref name="minWidth"/> by <paramref name="minHeight"/>; a window already wholly on a monitor stays
    /// where it is. One that has to be moved keeps room above it for a title bar.
    /// </summary>
    public static DesktopRect ClampOnto(in DesktopRect window, ReadOnlySpan<DesktopRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.IsEmpty) return window;
        int minW = System.Math.Max(window.Width, minWidth), minH = System.Math.Max(window.Height, minHeight);
        foreach (var m in monitors)
            if (window.X >= m.X && window.Y >= m.Y && window.X + minW <= m.Right && window.Y + minH <= m.Bottom)
                return window with { Width = minW, Height = minH };
        var best = monitors[0];
        long most = window.Overlap(best);
        foreach (var m in monitors[1..])
        {
            long o = window.Overlap(m);
            if (o > most)
            {
                most = o;
                best = m;
            }
        }
        int top = best.Y + System.Math.Min(TitleBarAllowance, best.Height / 4);
        int width = System.Math.Clamp(window.Width, minWidth, System.Math.Max(minWidth, best.Width));
        int height = System.Math.Clamp(window.Height, minHeight, System.Math.Max(minHeight, best.Bottom - top));
        int x = System.Math.Clamp(window.X, best.X, System.Math.Max(best.X, best.Right - width));
        int y = System.Math.Clamp(window.Y, top, System.Math.Max(top, best.Bottom - height));
        return new DesktopRect(x, y, width, height);
    }
}
