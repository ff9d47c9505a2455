namespace TarnuChess.Desktop.Ui;

/// <summary>
/// The parts of a kept picture that hold anything, as a few rectangles: the picture is cut into square tiles, and
/// each row's tiles that hold a pixel not fully clear are joined into runs. Laying the picture over the window then
/// touches only those runs; a menu's panels and buttons leave most of the window clear.
/// </summary>
public sealed class LayerTiles
{
    public const int TileSize = 32;

    private Run[] runs = [];
    private int count;

    /// <summary>One stretch of tiles, in the picture's pixels.</summary>
    public readonly record struct Run(int X, int Y, int Width, int Height);

    /// <summary>The runs found by the last <see cref="Find"/>.</summary>
    public ReadOnlySpan<Run> Runs => runs.AsSpan(0, count);

    /// <summary>Finds the runs of a <paramref name="width"/> × <paramref name="height"/> picture whose pixels
    /// (32 bits each, row after row) are <paramref name="pixels"/>; a pixel of all zeros is clear.</summary>
    public void Find(ReadOnlySpan<uint> pixels, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, width * height);
        int columns = (width + TileSize - 1) / TileSize, rows = (height + TileSize - 1) / TileSize;
        // At most every other tile of a row starts a run.
        int most = rows * ((columns + 1) / 2);
        if (runs.Length < most) runs = new Run[most];
        count = 0;
        for (int row = 0; row < rows; row++)
        {
            int y0 = row * TileSize, tileHeight = System.Math.Min(TileSize, height - y0);
            int runStart = -1;
            for (int column = 0; column <= columns; column++)
            {
                bool held = column < columns && Holds(pixels, width, column * TileSize, y0, System.Math.Min(TileSize, width - column * TileSize), tileHeight);
                if (held && runStart < 0) runStart = column;
                if (held || runStart < 0) continue;
                int x0 = runStart * TileSize;
                runs[count++] = new Run(x0, y0, System.Math.Min(column * TileSize, width) - x0, tileHeight);
                runStart = -1;
            }
        }
    }

    /// <summary>One run over the whole picture, for a picture that could not be read back.</summary>
    public void Whole(int width, int height)
    {
        if (runs.Length == 0) runs = new Run[1];
        runs[0] = new Run(0, 0, width, height);
        count = 1;
    }

    private static bool Holds(ReadOnlySpan<uint> pixels, int width, int x, int y, int w, int h)
    {
        for (int r = y; r < y + h; r++)
            if (pixels.Slice(r * width + x, w).ContainsAnyExcept(0u)) return true;
        return false;
    }
}
