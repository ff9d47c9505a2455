using System.Runtime.InteropServices;
using Raylib_cs;
using TarnuChess.Game.Content;
using PlatformTexture = TarnuChess.Platform.Rendering.Texture;

namespace TarnuChess.Desktop.Host;

/// <summary>The knight medallion as the game's icon: on its window, and as files for a desktop's menus.</summary>
public static unsafe class AppIcon
{
    /// <summary>The icon's name in an icon theme, the same as the executable's.</summary>
    public const string Name = "veldra";

    // Window managers pick the nearest of these for title bars, task bars and window switchers.
    private static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The sizes an icon theme usually holds (hicolor), written by <see cref="WriteThemeFiles"/>.</summary>
    public static readonly int[] ThemeSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>Draws the window's icons on a worker, once the window shows its first picture.</summary>
    public static Task<PlatformTexture[]> PrepareWindowIcons() => Task.Run(() => WindowSizes.Select(Logo.Medallion).ToArray());

    public static void SetOnWindow(Task<PlatformTexture[]> preparing)
    {
        var icons = preparing.GetAwaiter().GetResult();
        var handles = new GCHandle[icons.Length];
        var images = new Image[icons.Length];
        try
        {
            for (int i = 0; i < icons.Length; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = AsImage(icons[i], (void*)handles[i].AddrOfPinnedObject());
            }
            // The window system copies the pixels before this returns.
            fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in handles)
                if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>
    /// Writes the icon as PNG files in an icon theme's layout, DIR/NxN/apps/veldra.png for each of
    /// <see cref="ThemeSizes"/>; an installer copies the tree into share/icons/hicolor. Needs no window.
    /// </summary>
    public static bool WriteThemeFiles(string dir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in ThemeSizes)
        {
            string folder = Path.Combine(dir, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var icon = Logo.Medallion(size);
            fixed (byte* p = icon.Pixels)
            {
                if (!Raylib.ExportImage(AsImage(icon, p), Path.Combine(folder, Name + ".png"))) return false;
            }
        }
        return true;
    }

    private static Image AsImage(PlatformTexture t, void* pixels) =>
        new() { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
