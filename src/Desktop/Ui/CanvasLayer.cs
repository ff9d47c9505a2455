using System.Numerics;
using Raylib_cs;
using TarnuChess.Desktop.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Desktop.Ui;

/// <summary>
/// The canvas kept as a picture of its own while it does not change, and laid over the 3D picture in one quad. On a
/// software renderer a menu's panels, shadows and text cost several times more to draw than the finished layer does
/// to lay over, and behind a still menu the view drifts on: each step of the drift then pays for the layer only.
/// A canvas that changes from one drawn frame to the next (an animation, a pointer over a button) is drawn straight
/// onto the window as before; it is kept once it has looked the same in two drawn frames running. Only the tiles of the
/// layer that hold anything are laid over (<see cref="LayerTiles"/>); at most that costs one fill of the window, so a
/// canvas of a few buttons, which costs less, is always drawn straight.
/// </summary>
public sealed class CanvasLayer : IDisposable
{
    // Kept only when the canvas's elements cover the window at least this many times over.
    public const float MinCoveredWindows = 1.0f;

    // Drawing into the layer: colours blend as on the window, coverage adds up, so the layer holds premultiplied colour.
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly LayerTiles tiles = new();
    private RenderTexture2D target;
    private int width, height;
    private bool kept;
    private ulong keptSignature;
    private ulong lastDrawn;

    /// <summary>Drawn frames that laid the kept layer over, for the benchmark's figures.</summary>
    public int FramesLaidOver { get; private set; }

    /// <summary>The share of the window the kept layer's tiles cover.</summary>
    public float TiledShare
    {
        get
        {
            long area = 0;
            foreach (var run in tiles.Runs) area += (long)run.Width * run.Height;
            return width * height > 0 ? area / (float)((long)width * height) : 0f;
        }
    }

    /// <summary>Draws the canvas whose digest is <paramref name="signature"/>, from the kept layer when it can.</summary>
    public void Draw(CanvasRenderer canvas, Scene scene, int windowWidth, int windowHeight, ulong signature)
    {
        bool sameAsLast = signature == lastDrawn;
        lastDrawn = signature;
        if (kept && signature == keptSignature && windowWidth == width && windowHeight == height)
        {
            LayOver();
            return;
        }
        if (!sameAsLast || canvas.CoveredWindows < MinCoveredWindows)
        {
            kept = false;
            canvas.Draw(scene, windowWidth, windowHeight, flipped: false);
            return;
        }

        Ensure(windowWidth, windowHeight);
        TargetScope.Begin(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        canvas.Draw(scene, windowWidth, windowHeight, flipped: false);
        Raylib.EndBlendMode();
        TargetScope.End(windowWidth, windowHeight);
        FindTiles();
        kept = true;
        keptSignature = signature;
        LayOver();
    }

    /// <summary>Forgets the kept layer (the canvas is being drawn some other way, turned for instance).</summary>
    public void Forget()
    {
        kept = false;
        lastDrawn = 0;
    }

    /// <summary>Reads the layer back once, as it is made, to know which of its tiles to lay over.</summary>
    private unsafe void FindTiles()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data is not null && image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Width == width && image.Height == height)
                tiles.Find(new ReadOnlySpan<uint>(image.Data, width * height), width, height);
            else
                tiles.Whole(width, height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void LayOver()
    {
        FramesLaidOver++;
        var runs = tiles.Runs;
        if (runs.IsEmpty) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first, and read back so: a run's rows count from the window's
        // bottom. One texel to one pixel, unfiltered.
        foreach (var run in runs)
            Raylib.DrawTexturePro(target.Texture, new Rectangle(run.X, run.Y, run.Width, -run.Height),
                new Rectangle(run.X, height - run.Y - run.Height, run.Width, run.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    private void Ensure(int w, int h)
    {
        if (w == width && h == height && target.Id != 0) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        width = w;
        height = h;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
    }
}
