using System.Numerics;
using System.Runtime.CompilerServices;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Surfaces of the board and the tables, drawn pixel by pixel from seeded noise.
/// </summary>
/// <remarks>
/// Board orientation: the texture holds the 8 × 8 squares edge to edge. Its top row of squares is
/// rank 8 and its left column is file a, so a8 is the top-left square and h1 the bottom-right one
/// (a1, bottom-left, is dark). Map the texture's top edge to the rank-8 side of the board.
/// </remarks>
public static class BoardTextures
{
    public const int CheckersCount = 3;
    public const int TableCount = 2;
    public const int BorderCount = 4;
    public const int DefaultSize = 1024;

    /// <summary>The resource name of a board surface, as the customisation screen asks for it.</summary>
    public static string CheckersName(int style) => "CheckersTextures/checkers" + (style + 1);

    /// <summary>True for the dark squares: a1 is dark. File and rank count from 0 (a, 1).</summary>
    public static bool IsDarkSquare(int file, int rank) => ((file + rank) & 1) == 0;

    /// <summary>Board surface <paramref name="style"/> 0..2: polished wood, marble, modern matte.</summary>
    public static Texture Checkers(int style, int size = DefaultSize)
    {
        if ((uint)style >= CheckersCount) throw new ArgumentOutOfRangeException(nameof(style));
        float sq = size / 8f;
        Func<float, float, bool, int, Vector3> square = style switch
        {
            0 => WoodSquare,
            1 => MarbleSquare,
            _ => MatteSquare,
        };
        var tex = Render(CheckersName(style), size, size, (x, y) =>
        {
            int file = Math.Min(7, (int)(x / sq));
            int row = Math.Min(7, (int)(y / sq));
            int rank = 7 - row;
            float u = x / sq - file, v = y / sq - row;
            bool dark = IsDarkSquare(file, rank);
            var c = square(u + file, v + row, dark, file * 8 + rank);
            // A fine joint between squares, as between inlaid pieces.
            float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) * sq;
            float joint = style == 2 ? 0.9f : 1.3f;
            if (edge < joint) c *= 0.82f + 0.18f * edge / joint;
            if (style == 2)
            {
                // The matte style has a soft bevel: lit from the top left.
                float bevel = 3.5f;
                if (u * sq < bevel || v * sq < bevel) c = Vector3.Lerp(c, Vector3.One, 0.05f);
                else if ((1 - u) * sq < bevel || (1 - v) * sq < bevel) c *= 0.94f;
            }
            return new Vector4(c, 1f);
        });
        tex.Repeat = false;
        return tex;
    }

    // Maple and walnut with the grain running across alternate squares, like a parquet board.
    private static Vector3 WoodSquare(float bx, float by, bool dark, int id)
    {
        bool across = dark;
        float a = across ? by : bx;
        float b = across ? bx : by;
        float off = Noise.Rand(id, 7, 11) * 40f;
        var (light, deep, streak) = dark
            ? (Paint.Rgb(0x74492C), Paint.Rgb(0x4A2B18), Paint.Rgb(0x8A5A36))
            : (Paint.Rgb(0xEACB9A), Paint.Rgb(0xCFA46E), Paint.Rgb(0xF3DAB0));
        return Wood(a * 1.2f + off, b * 1.0f + off * 0.37f, light, deep, streak, ringScale: 7f, seed: 3);
    }

    private static Vector3 MarbleSquare(float bx, float by, bool dark, int id)
    {
        var (baseA, baseB, vein) = dark
            ? (Paint.Rgb(0x587068), Paint.Rgb(0x3E5049), Paint.Rgb(0xC3D0C8))
            : (Paint.Rgb(0xF1EBDD), Paint.Rgb(0xDCD3C2), Paint.Rgb(0x8F887E));
        float seedOff = Noise.Rand(id, 3, 5) * 17f;
        float x = bx + seedOff, y = by + seedOff * 0.61f;
        float cloud = Noise.Fbm(x * 1.7f, y * 1.7f, 21, 3);
        var c = Vector3.Lerp(V3(baseA), V3(baseB), Math.Clamp((cloud - 0.3f) * 1.6f, 0f, 1f));
        // Veins follow a turbulent sine: a broad soft one and a thinner sharp one beside it.
        float t = Noise.Fbm(x * 0.45f, y * 0.45f, 33, 4);
        float s = MathF.Abs(MathF.Sin((x * 0.5f + y * 0.8f) * 1.6f + t * 7f));
        float veinAmt = MathF.Pow(1f - s, 6f) * 0.55f + MathF.Pow(1f - s, 40f) * 0.4f;
        float fine = MathF.Abs(MathF.Sin((x * 1.1f - y * 0.5f) * 1.7f + Noise.Fbm(x * 0.9f, y * 0.9f, 45, 3) * 9f));
        veinAmt += MathF.Pow(1f - fine, 30f) * 0.3f;
        return Vector3.Lerp(c, V3(vein), Math.Clamp(veinAmt, 0f, 1f));
    }

    private static Vector3 MatteSquare(float bx, float by, bool dark, int id)
    {
        var c = V3(dark ? Paint.Rgb(0x4C6280) : Paint.Rgb(0xEEE8D8));
        float low = Noise.Fbm(bx * 2f, by * 2f, 9 + (dark ? 1 : 0), 3) - 0.5f;
        float grain = Noise.Rand((int)(bx * 128), (int)(by * 128), 77) - 0.5f;
        return c * (1f + low * 0.05f + grain * 0.025f);
    }

    /// <summary>
    /// Table top <paramref name="table"/> 0..1: wooden planks or stone tiles. Both tile, so the
    /// table may repeat them (which is why half the board's size is enough).
    /// </summary>
    public static Texture TableTop(int table, int size = DefaultSize / 2)
    {
        if ((uint)table >= TableCount) throw new ArgumentOutOfRangeException(nameof(table));
        var tex = table == 0
            ? Render("TableTopWood", size, size, (x, y) => new Vector4(Planks(x / size, y / size, size), 1f))
            : Render("TableTopStone", size, size, (x, y) => new Vector4(Stone(x / size, y / size, size), 1f));
        tex.Repeat = true;
        return tex;
    }

    private const int PlankRows = 6;

    private static Vector3 Planks(float u, float v, int size)
    {
        int row = Math.Min(PlankRows - 1, (int)(v * PlankRows));
        float pv = v * PlankRows - row;
        // Two boards per row, their joints staggered from row to row; everything wraps at the edges.
        float shift = Noise.Rand(row, 0, 91);
        float along = u * 2f + shift;
        int board = (int)MathF.Floor(along);
        float pu = along - board;
        int boardId = row * 2 + (((board % 2) + 2) % 2);
        float tone = Noise.Rand(boardId, 1, 17);
        var light = Vector3.Lerp(V3(Paint.Rgb(0xA46B43)), V3(Paint.Rgb(0xC08859)), tone);
        var deep = light * 0.72f;
        var streak = Vector3.Lerp(light, Vector3.One, 0.12f);
        // Grain runs along the plank; the period of 4 per texture width keeps it seamless.
        float gx = u * 4f, gy = pv + boardId * 3.1f;
        float warp = Noise.Fbm(gx * 0.5f, gy * 1.2f, 5 + boardId, 3, 2, 0) - 0.5f;
        float rings = Frac((gy + warp * 1.1f) * 3f);
        float ring = MathF.Pow(MathF.Abs(rings - 0.5f) * 2f, 3f);
        float fibre = Noise.Value(gx * 16f, gy * 90f, 71, 64, 0);
        var c = Vector3.Lerp(light, deep, ring * 0.7f);
        c = Vector3.Lerp(c, streak, MathF.Max(0, fibre - 0.6f) * 0.6f);
        c *= 0.93f + 0.1f * Noise.Fbm(gx, gy * 0.5f, 101, 2, 4, 0);
        // Gaps between planks and at board ends.
        float px = 1f / size;
        float edgeV = MathF.Min(pv, 1 - pv) / PlankRows;
        float edgeU = MathF.Min(pu, 1 - pu) / 2f;
        float gap = MathF.Min(edgeV, edgeU) / px;
        if (gap < 2.2f) c *= 0.45f + 0.55f * (gap / 2.2f);
        return c;
    }

    private const int StoneTiles = 2;

    private static Vector3 Stone(float u, float v, int size)
    {
        int tx = Math.Min(StoneTiles - 1, (int)(u * StoneTiles)), ty = Math.Min(StoneTiles - 1, (int)(v * StoneTiles));
        float lu = u * StoneTiles - tx, lv = v * StoneTiles - ty;
        int id = ty * StoneTiles + tx;
        var baseC = Vector3.Lerp(V3(Paint.Rgb(0x9A968E)), V3(Paint.Rgb(0xB2ADA3)), Noise.Rand(id, 2, 41));
        float cloud = Noise.Fbm(u * 6f, v * 6f, 51, 4, 6, 6);
        var c = baseC * (0.86f + 0.28f * cloud);
        // Granite speckles: a few dark and light grains per pixel cluster.
        float speck = Noise.Value(u * size * 0.35f, v * size * 0.35f, 63, (int)(size * 0.35f), (int)(size * 0.35f));
        if (speck > 0.82f) c *= 0.62f;
        else if (speck < 0.1f) c = Vector3.Lerp(c, Vector3.One, 0.35f);
        float vein = MathF.Abs(Noise.Fbm(u * 3f, v * 3f, 88, 4, 3, 3) - 0.5f);
        if (vein < 0.012f) c *= 0.9f + vein * 8f;
        // Mortar between tiles.
        float edge = MathF.Min(MathF.Min(lu, 1 - lu), MathF.Min(lv, 1 - lv)) * size / StoneTiles;
        if (edge < 3f) c = Vector3.Lerp(V3(Paint.Rgb(0x55524D)), c, edge / 3f);
        return c;
    }

    /// <summary>
    /// Wood grain for board border <paramref name="style"/> 0..3 (dark walnut, rosewood, ebony,
    /// light maple), the grain along the texture's width; it tiles in both directions.
    /// </summary>
    public static Texture BorderWood(int style, int size = 512)
    {
        if ((uint)style >= BorderCount) throw new ArgumentOutOfRangeException(nameof(style));
        var (light, deep, streak) = style switch
        {
            0 => (Paint.Rgb(0x5E3A24), Paint.Rgb(0x3A2214), Paint.Rgb(0x74492E)),
            1 => (Paint.Rgb(0x7A3524), Paint.Rgb(0x4E1E13), Paint.Rgb(0x91452F)),
            2 => (Paint.Rgb(0x2C2420), Paint.Rgb(0x17120F), Paint.Rgb(0x3D322B)),
            _ => (Paint.Rgb(0xE2C193), Paint.Rgb(0xC59B66), Paint.Rgb(0xEFD5AC)),
        };
        var tex = Render("BorderWood" + (style + 1), size, size, (x, y) =>
        {
            float u = x / size, v = y / size;
            return new Vector4(Wood(u * 2f, v * 3f, light, deep, streak, ringScale: 4f, seed: 40 + style, periodA: 2, periodB: 3), 1f);
        });
        tex.Repeat = true;
        return tex;
    }

    // Grain along a, rings across b. With periods (whole numbers of lattice cells over the texture) it tiles.
    private static Vector3 Wood(float a, float b, Vector4 light, Vector4 deep, Vector4 streak, float ringScale, int seed,
        int periodA = 0, int periodB = 0)
    {
        // Slow bends along the grain and a little across it: long, gently wavy growth rings. Every
        // noise term spans a whole number of its lattice cells over the period, so the grain tiles.
        float warp = Noise.Fbm(a * 0.5f, b, seed, 4, periodA / 2, periodB) - 0.5f;
        float rings = Frac((b + warp * 0.9f) * ringScale);
        float ring = MathF.Pow(MathF.Abs(rings - 0.5f) * 2f, 3f);
        float fibre = Noise.Value(a * 6f, b * 120f, seed + 7, periodA * 6, periodB * 120);
        float figure = Noise.Fbm(a * 0.5f, b * 2f, seed + 13, 3, periodA / 2, periodB * 2);
        var c = Vector3.Lerp(V3(light), V3(deep), ring * 0.75f + (figure - 0.5f) * 0.35f);
        c = Vector3.Lerp(c, V3(streak), MathF.Max(0, fibre - 0.55f) * 0.7f);
        c *= 0.95f + 0.08f * (fibre - 0.5f);
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Vector3 V3(Vector4 c) => new(c.X, c.Y, c.Z);

    /// <summary>Renders every pixel through <paramref name="shade"/> (pixel centre coordinates), rows in parallel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Texture Render(string name, int w, int h, Func<float, float, Vector4> shade)
    {
        var tex = new Texture(name, w, h);
        var px = tex.Pixels;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var c = shade(x + 0.5f, y + 0.5f);
                int i = (y * w + x) * 4;
                px[i] = Canvas.ToByte(c.X);
                px[i + 1] = Canvas.ToByte(c.Y);
                px[i + 2] = Canvas.ToByte(c.Z);
                px[i + 3] = Canvas.ToByte(c.W);
            }
        });
        return tex;
    }
}
