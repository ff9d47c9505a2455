/*
 * Checks the shape rasteriser by comparing canvas alpha with figures worked out independently of
 * the fill. One test compares summed coverage with geometric areas, one reads single pixels at an
 * edge, in an erased hole and under blended paint, and one recomputes a soft edge from the shape's
 * own distance function. Each test fills a canvas of its own at one unit per pixel, so pixel (x,
 * y) has its centre at (x + 0.5, y + 0.5) in shape coordinates.
 */
using System.Numerics;
using TarnuChess.Game.Content;

namespace TarnuChess.Game.Tests.Content;

public sealed class TexturesRasteriserTests
{
    /// <summary>
    /// Sums alpha, so an edge pixel adds only its covered fraction and the total is an area in
    /// square units.
    /// </summary>
    private static float Covered(Canvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) sum += c.Get(x, y).W;
        return sum;
    }

    /// <summary>
    /// Rounding four corners of radius 6 removes (4 - pi) * 36, about 30.9 units. The ring's stroke
    /// of 2 reaches 2 units to either side of radius 20, hence 22 and 18.
    /// </summary>
    public static TheoryData<string, float> Areas() => new()
    {
        { "circle", MathF.PI * 20 * 20 },
        { "round rect", 40 * 30 - (4 - MathF.PI) * 6 * 6 },
        { "triangle", 0.5f * 40 * 30 },
        { "square with hole", 40 * 40 - 20 * 20 },
        { "capsule", 30 * 10 + MathF.PI * 5 * 5 },
        { "ring", MathF.PI * (22 * 22 - 18 * 18) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void AntiAliasedCoverageAddsUpToTheShapesArea(string shape, float area)
    {
        // 1 unit per pixel, and the shapes placed off the pixel grid so edges land mid-pixel.
        var c = new Canvas(64, 64, 64);
        // "ring" has no arm of its own and takes the default one.
        Shape s = shape switch
        {
            "circle" => new Circle(new Vector2(31.3f, 32.7f), 20),
            "round rect" => new RoundRect(10.4f, 15.2f, 50.4f, 45.2f, 6),
            "triangle" => new Polygon(new Vector2(10.5f, 10.5f), new Vector2(50.5f, 10.5f), new Vector2(10.5f, 40.5f)),
            "square with hole" => new Polygon([
                [new(10.3f, 10.3f), new(50.3f, 10.3f), new(50.3f, 50.3f), new(10.3f, 50.3f)],
                [new(20.3f, 20.3f), new(40.3f, 20.3f), new(40.3f, 40.3f), new(20.3f, 40.3f)]]),
            "capsule" => new Capsule(15.2f, 30.6f, 45.2f, 30.6f, 5),
            _ => new Circle(new Vector2(32.2f, 31.8f), 20).Stroke(2),
        };
        c.Fill(s, new Solid(Vector4.One));
        Assert.InRange(Covered(c), area * 0.99f, area * 1.01f);
    }

    [Fact]
    public void EdgePixelsAreBlendedAndHolesStayEmpty()
    {
        var c = new Canvas(32, 32, 32);
        // A vertical edge through pixel centres at x = 10.5 covers those pixels by half.
        c.Fill(new RoundRect(10.5f, -5, 40, 40, 0), new Solid(new Vector4(1, 0, 0, 1)));
        Assert.Equal(0.5f, c.Get(10, 16).W, 0.02f);
        Assert.Equal(1f, c.Get(11, 16).W, 0.001f);
        Assert.Equal(0f, c.Get(9, 16).W, 0.001f);
        // Erasing cuts through, and a half-transparent paint over red mixes the colours.
        c.Erase(new Circle(new Vector2(20, 16), 3));
        Assert.Equal(0f, c.Get(20, 16).W, 0.001f);
        // Alpha 0.5 over opaque red stays opaque: 0.5 + 1 * 0.5 = 1, with red and blue at half
        // each.
        c.Fill(new Circle(new Vector2(25, 25), 4), new Solid(new Vector4(0, 0, 1, 0.5f)));
        var mixed = c.Get(25, 25);
        Assert.Equal(1f, mixed.W, 0.001f);
        Assert.Equal(0.5f, mixed.X, 0.01f);
        Assert.Equal(0.5f, mixed.Z, 0.01f);
    }

    [Fact]
    public void BlockSkippingAgreesWithPixelByPixelWork()
    {
        // Large, thin and soft shapes cross many skipped blocks; the result must match a direct evaluation.
        var shape = new Union(new Circle(new Vector2(40, 40), 30).Stroke(0.8f), new Capsule(5, 70, 75, 75, 0.6f));
        var c = new Canvas(80, 80, 80);
        c.Fill(shape, new Solid(Vector4.One), softness: 3f);
        for (int y = 0; y < 80; y++)
        {
            for (int x = 0; x < 80; x++)
            {
                float d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                // Smoothstep over a band 3 units wide: distance -1.5 gives alpha 1, 0 gives 0.5
                // and 1.5 gives 0.
                float t = Math.Clamp(0.5f - d / 3f, 0f, 1f);
                Assert.Equal(t * t * (3 - 2 * t), c.Get(x, y).W, 0.002f);
            }
        }
    }
}
