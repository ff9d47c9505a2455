using Raylib_cs;

namespace TarnuChess.Desktop.Host;

/// <summary>Saves what has been drawn into the back buffer this frame, before it is presented.</summary>
public static unsafe class Screenshot
{
    public static bool SaveBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return false;
        try
        {
            // The frame is opaque; the back buffer's alpha is whatever blending left there.
            for (int i = 3; i < w * h * 4; i += 4) pixels[i] = 255;
            var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
