using Raylib_cs;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// The window's place on the desktop over a run: put back where the last run left it (on a monitor that is still
/// there), followed while the player moves and resizes it, and switched to and from full screen on request. Full
/// screen covers the monitor without changing its resolution.
/// </summary>
public sealed class WindowKeeper(int minWidth, int minHeight)
{
    private DesktopRect normal;
    private bool maximized;

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Where the window should be kept next time: its last ordinary size and place, and whether it was maximised.</summary>
    public WindowPlacement Placement => new(normal, maximized);

    /// <summary>After the window is open: moves it to <paramref name="saved"/>, kept wholly on a monitor.</summary>
    public void Restore(WindowPlacement? saved)
    {
        normal = Current();
        if (saved is { } s)
        {
            var monitors = new DesktopRect[Raylib.GetMonitorCount()];
            for (int i = 0; i < monitors.Length; i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                monitors[i] = new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
            var bounds = WindowPlacement.ClampOnto(s.Bounds with { Width = normal.Width, Height = normal.Height }, monitors, minWidth, minHeight);
            if (bounds.Width != normal.Width || bounds.Height != normal.Height) Raylib.SetWindowSize(bounds.Width, bounds.Height);
            Raylib.SetWindowPosition(bounds.X, bounds.Y);
            normal = bounds;
            if (s.Maximized) Raylib.MaximizeWindow();
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Once a frame: notes the window's ordinary size and place while it has one.</summary>
    public void Track()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized()) return;
        maximized = Raylib.IsWindowMaximized();
        if (!maximized) normal = Current();
    }

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    private static DesktopRect Current()
    {
        var at = Raylib.GetWindowPosition();
        return new DesktopRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
