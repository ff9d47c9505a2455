using TarnuChess.Desktop.Ui;

namespace TarnuChess.Desktop.Tests.Ui;

/// <summary>Only the tiles of the kept canvas picture that hold a pixel are laid over the window, and every such pixel is.</summary>
public sealed class LayerTilesTests
{
    private const int T = LayerTiles.TileSize;

    // A picture 100 × 70 (the right and bottom tiles are cut short), the pixels set given as x, y pairs; the runs as
    // x, y, width, height quadruples.
    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 0, 0 }, new[] { 0, 0, T, T })]
    [InlineData(new[] { T - 1, T - 1, T, T - 1 }, new[] { 0, 0, 2 * T, T })]
    [InlineData(new[] { 5, 40, 99, 40 }, new[] { 0, T, T, T, 3 * T, T, 100 - 3 * T, T })]
    [InlineData(new[] { 99, 69 }, new[] { 3 * T, 2 * T, 100 - 3 * T, 70 - 2 * T })]
    [InlineData(new[] { 40, 0, 70, 0, 40, 65 }, new[] { T, 0, 2 * T, T, T, 2 * T, T, 70 - 2 * T })]
    public void Runs_join_the_held_tiles_of_each_row(int[] set, int[] expected)
    {
        const int Width = 100, Height = 70;
        var pixels = new uint[Width * Height];
        for (int i = 0; i < set.Length; i += 2) pixels[set[i + 1] * Width + set[i]] = 0x01000000;
        var tiles = new LayerTiles();
        tiles.Find(pixels, Width, Height);

        var found = new List<int>();
        foreach (var run in tiles.Runs) found.AddRange([run.X, run.Y, run.Width, run.Height]);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_picture_full_everywhere_is_one_run_a_row_and_finding_again_forgets_the_old_runs()
    {
        var pixels = new uint[3 * T * 2 * T];
        Array.Fill(pixels, 0xffffffffu);
        var tiles = new LayerTiles();
        tiles.Find(pixels, 3 * T, 2 * T);
        Assert.Equal([new(0, 0, 3 * T, T), new(0, T, 3 * T, T)], tiles.Runs.ToArray());

        Array.Clear(pixels);
        tiles.Find(pixels, 3 * T, 2 * T);
        Assert.True(tiles.Runs.IsEmpty);
    }
}
