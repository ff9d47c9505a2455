using System.Runtime.InteropServices;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// What the display said before the window was asked of it: why no window can be opened, or the desktop's size when
/// known. Holds the connection it asked on until disposed: an X server left without clients resets (Xvfb does), and
/// one resetting while the window library connects refuses it.
/// </summary>
public sealed class DisplayCheck(string? problem, int desktopWidth, int desktopHeight, Action? close = null) : IDisposable
{
    private Action? close = close;

    public static DisplayCheck Unknown { get; } = new(null, 0, 0);

    public string? Problem { get; } = problem;

    /// <summary>The whole desktop's size in pixels; 0 when not known.</summary>
    public int DesktopWidth { get; } = desktopWidth;

    public int DesktopHeight { get; } = desktopHeight;

    public void Dispose()
    {
        close?.Invoke();
        close = null;
    }
}

/// <summary>
/// Asks the X server for itself before the window library does. Raylib carries on after its windowing layer fails to
/// start and then crashes inside its GL set-up, so a display that is not set, or cannot be opened (a wrong number, an
/// X server gone), must be found here and told to the player. The same connection gives the size of the whole
/// desktop, which bounds any window worth opening. Off X11 (or without its library) nothing is known and nothing is
/// in the way.
/// </summary>
public static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    public static DisplayCheck Check(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return DisplayCheck.Unknown;
        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? new DisplayCheck("There is no display to open the window on (DISPLAY is not set); on a headless machine run it through xvfb-run.", 0, 0)
                : DisplayCheck.Unknown;
        }

        try
        {
            IntPtr dpy = XOpenDisplay(display);
            if (dpy == IntPtr.Zero)
                return new DisplayCheck("There is no display to open the window on: the display " + display + " (DISPLAY) cannot be opened.", 0, 0);
            int screen = XDefaultScreen(dpy);
            return new DisplayCheck(null, XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen), () => XCloseDisplay(dpy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return DisplayCheck.Unknown;
        }
    }

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
}
