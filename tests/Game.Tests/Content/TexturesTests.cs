/*
 * Builds the generated pictures and tests properties a viewer would notice: size, transparency,
 * contrast, distinctness, square colours and seamless tiling. A static table pairs a name with a
 * build delegate and the expected size and alpha kind; theories carry only the name and look the
 * entry up again. Other tests call the builders directly when they need another size or an index
 * outside the set. The helpers at the end reduce raw pixels, four bytes each with alpha last, to a
 * single number that can be held against a threshold.
 */
using TarnuChess.Game.Content;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Tests.Content;

public sealed class TexturesTests
{
    /// <summary>
    /// Opaque demands alpha 255 in every pixel; Cutout demands at least one pixel above 128 and at
    /// least one at exactly 0.
    /// </summary>
    public enum Alpha { Opaque, Cutout }

    /// <summary>
    /// Holds delegates rather than textures, so listing the test names draws nothing and a picture
    /// is made only when a test calls Build.
    /// </summary>
    private static readonly (string Name, Func<Texture> Build, int W, int H, Alpha Alpha)[] Table = BuildTable();

    private static (string, Func<Texture>, int, int, Alpha)[] BuildTable()
    {
        var t = new List<(string, Func<Texture>, int, int, Alpha)>();
        foreach (var k in Icons.All) t.Add(("icon " + k, () => Icons.Build(k, 64), 64, 64, Alpha.Cutout));
        for (int i = 0; i < Avatars.Count; i++)
        {
            // The lambda runs after the loop has ended and a for variable is shared by its
            // iterations, so without this copy each avatar entry would ask for index
            // Avatars.Count. The loops below copy for the same reason.
            int a = i;
            t.Add(("avatar " + Avatars.Names[a], () => Avatars.Build(a, 96), 96, 96, Alpha.Cutout));
        }
        for (int i = 0; i < PieceSymbols.Count; i++)
        {
            int p = i;
            t.Add(("symbol " + p, () => PieceSymbols.Build(p, 64), 64, 64, Alpha.Cutout));
        }
        for (int i = 0; i < BoardTextures.CheckersCount; i++)
        {
            int s = i;
            t.Add(("checkers " + s, () => BoardTextures.Checkers(s, 128), 128, 128, Alpha.Opaque));
        }
        for (int i = 0; i < BoardTextures.TableCount; i++)
        {
            int s = i;
            t.Add(("table " + s, () => BoardTextures.TableTop(s, 128), 128, 128, Alpha.Opaque));
        }
        for (int i = 0; i < BoardTextures.BorderCount; i++)
        {
            int s = i;
            t.Add(("border " + s, () => BoardTextures.BorderWood(s, 64), 64, 64, Alpha.Opaque));
        }
        // Medals count from 1, unlike the sets above, so the upper bound is inclusive.
        for (int r = 1; r <= Effects.MedalCount; r++)
        {
            int m = r;
            t.Add(("medal " + m, () => Effects.Medal(m, 64), 64, 64, Alpha.Cutout));
        }
        t.Add(("logo", () => global::TarnuChess.Game.Content.Logo.Build(128), 128, 128, Alpha.Cutout));
        t.Add(("medallion icon", () => global::TarnuChess.Game.Content.Logo.Medallion(16), 16, 16, Alpha.Cutout));
        t.Add(("wordmark", () => global::TarnuChess.Game.Content.Logo.Wordmark(128), 128, 32, Alpha.Cutout));
        t.Add(("shadow blob", () => Effects.ShadowBlob(64), 64, 64, Alpha.Cutout));
        t.Add(("sparkle", () => Effects.Sparkle(64), 64, 64, Alpha.Cutout));
        t.Add(("glow disc", () => Effects.GlowDisc(64), 64, 64, Alpha.Cutout));
        t.Add(("ring", () => Effects.Ring(64), 64, 64, Alpha.Cutout));
        t.Add(("loading round", () => Effects.LoadingRound(64), 64, 64, Alpha.Cutout));
        t.Add(("panel", () => Effects.Panel(64), 64, 64, Alpha.Cutout));
        t.Add(("panel shadow", () => Effects.PanelShadow(64), 64, 64, Alpha.Cutout));
        t.Add(("white marker", () => Effects.PlayerColour(0, 64), 64, 64, Alpha.Cutout));
        t.Add(("black marker", () => Effects.PlayerColour(1, 64), 64, 64, Alpha.Cutout));
        return [.. t];
    }

    /// <summary>
    /// Passes only the name, which is the key into the table; two entries with the same name would
    /// make the Single lookups throw.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var e in Table) d.Add(e.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryPictureHasItsSizeAndSomethingDrawn(string name)
    {
        var e = Table.Single(x => x.Name == name);
        var tex = e.Build();
        Assert.Equal((e.W, e.H), (tex.Width, tex.Height));
        // Takes the fourth byte of each pixel, giving one alpha value per pixel.
        var alpha = Enumerable.Range(0, tex.Width * tex.Height).Select(i => tex.Pixels[i * 4 + 3]).ToArray();
        if (e.Alpha == Alpha.Opaque)
        {
            Assert.All(alpha, a => Assert.Equal(255, a));
            // An opaque surface that is one flat colour has lost its pattern.
            Assert.True(Spread(tex) > 2, $"{name} is flat");
        }
        else
        {
            Assert.Contains(alpha, a => a > 128);
            Assert.Contains(alpha, a => a == 0);
        }
    }

    [Fact]
    public void IconsAreWhiteEvenWhereTheyFadeOut()
    {
        // Transparent pixels keep white too, so filtering never pulls a dark fringe into a light icon.
        foreach (var k in Icons.All)
        {
            var px = Icons.Build(k, 48).Pixels;
            for (int i = 0; i < px.Length; i += 4)
                Assert.True(px[i] >= 250 && px[i + 1] >= 250 && px[i + 2] >= 250, $"{k} has a non-white pixel");
        }
    }

    [Fact]
    public void NoTwoIconsAvatarsOrSymbolsLookAlike()
    {
        // The threshold of 6 is on a 0..255 scale and averages over the whole picture, empty areas
        // included. Pictures within a set are built at one size because the comparison walks both
        // pixel arrays in step.
        AssertAllDistinct(Icons.All.Select(k => (k.ToString(), Icons.Build(k, 48))).ToList(), minDiff: 6);
        AssertAllDistinct(Enumerable.Range(0, Avatars.Count).Select(i => (Avatars.Names[i], Avatars.Build(i, 64))).ToList(), minDiff: 6);
        AssertAllDistinct(Enumerable.Range(0, PieceSymbols.Count).Select(i => ("piece " + i, PieceSymbols.Build(i, 48))).ToList(), minDiff: 6);
    }

    [Fact]
    public void WhiteSymbolsAreLightAndBlackSymbolsDark()
    {
        // Symbols 0 to 5 are the white pieces and 6 to 11 the black ones in the same order, so
        // kind 2 is compared with symbol 8.
        for (int kind = 0; kind < 6; kind++)
        {
            float white = CentreLuma(PieceSymbols.Build(kind, 64));
            float black = CentreLuma(PieceSymbols.Build(kind + 6, 64));
            Assert.True(white > 0.7f && black < 0.35f, $"piece {kind}: white {white:F2}, black {black:F2}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void BoardHasA8TopLeftLightAndA1BottomLeftDark(int style)
    {
        var tex = BoardTextures.Checkers(style, 256);
        // Eight squares across 256 pixels are 32 pixels each. Row 0 is the top of the picture, so
        // rank 8 starts at y = 0 and rank 1 at y = 7 * 32 = 224.
        const int Sq = 32;
        float a8 = MeanLuma(tex, 0, 0, Sq);
        float b8 = MeanLuma(tex, Sq, 0, Sq);
        float a1 = MeanLuma(tex, 0, 7 * Sq, Sq);
        float h1 = MeanLuma(tex, 7 * Sq, 7 * Sq, Sq);
        Assert.True(a8 > b8 + 0.2f, $"a8 {a8:F2} b8 {b8:F2}");
        Assert.True(h1 > a1 + 0.2f, $"h1 {h1:F2} a1 {a1:F2}");
        // Styles count from 0 but the texture names from 1: style 0 is checkers1.
        Assert.Equal("CheckersTextures/checkers" + (style + 1), tex.Name);
    }

    [Theory]
    [InlineData("table 0")]
    [InlineData("table 1")]
    [InlineData("border 0")]
    [InlineData("border 3")]
    public void RepeatingSurfacesTileWithoutASeam(string name)
    {
        var tex = Table.Single(x => x.Name == name).Build();
        Assert.True(tex.Repeat);
        int w = tex.Width, h = tex.Height;
        // Across the wrap the step between neighbours should be like any other step in the picture.
        float seamX = 0, innerX = 0, seamY = 0, innerY = 0;
        // Walks down the rows, adding the step from the last column to the first, and beside it
        // the step between the two middle columns as a yardstick. The next loop does the same for
        // the top and bottom rows.
        for (int i = 0; i < h; i++)
        {
            seamX += Diff(tex, w - 1, i, 0, i);
            innerX += Diff(tex, w / 2 - 1, i, w / 2, i);
        }
        for (int i = 0; i < w; i++)
        {
            seamY += Diff(tex, i, h - 1, i, 0);
            innerY += Diff(tex, i, h / 2 - 1, i, h / 2);
        }
        // The allowance of 2 per row keeps a very smooth picture from failing when its inner steps
        // are near zero and 2.5 times nothing would leave no room.
        Assert.True(seamX < innerX * 2.5f + h * 2, $"x seam {seamX / h:F1} vs {innerX / h:F1}");
        Assert.True(seamY < innerY * 2.5f + w * 2, $"y seam {seamY / w:F1} vs {innerY / w:F1}");
    }

    /// <summary>
    /// Mostly the first index past the end of each set, plus one below the start for avatars and
    /// medals. Medal 0 is refused because medals run from 1 to 3.
    /// </summary>
    [Theory]
    [InlineData("avatar", -1)]
    [InlineData("avatar", 11)]
    [InlineData("symbol", 12)]
    [InlineData("checkers", 3)]
    [InlineData("table", 2)]
    [InlineData("border", 4)]
    [InlineData("medal", 0)]
    [InlineData("medal", 4)]
    public void IndicesOutsideTheSetAreRefused(string what, int index)
    {
        // Wrapped in a delegate so the exception is raised inside Assert.Throws, which accepts
        // exactly this type and not a base or derived one.
        Action build = what switch
        {
            "avatar" => () => Avatars.Build(index, 16),
            "symbol" => () => PieceSymbols.Build(index, 16),
            "checkers" => () => BoardTextures.Checkers(index, 16),
            "table" => () => BoardTextures.TableTop(index, 16),
            "border" => () => BoardTextures.BorderWood(index, 16),
            _ => () => Effects.Medal(index, 16),
        };
        Assert.Throws<ArgumentOutOfRangeException>(build);
    }

    /// <summary>
    /// Compares each pair once by starting j after i, and names both pictures on failure.
    /// </summary>
    private static void AssertAllDistinct(List<(string Name, Texture Tex)> set, float minDiff)
    {
        for (int i = 0; i < set.Count; i++)
        {
            for (int j = i + 1; j < set.Count; j++)
            {
                float d = MeanDiff(set[i].Tex, set[j].Tex);
                Assert.True(d > minDiff, $"{set[i].Name} and {set[j].Name} differ by only {d:F2}");
            }
        }
    }

    // Mean absolute difference per channel of the premultiplied colours, in 0..255.
    private static float MeanDiff(Texture a, Texture b)
    {
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            // Weighting colour by alpha keeps the hidden colour of transparent pixels out of the
            // result. An opaque white pixel against a transparent white one differs by 255 in all
            // four channels, though their stored colours are equal.
            float aa = a.Pixels[i + 3] / 255f, ba = b.Pixels[i + 3] / 255f;
            for (int c = 0; c < 3; c++) sum += Math.Abs(a.Pixels[i + c] * aa - b.Pixels[i + c] * ba);
            sum += Math.Abs(a.Pixels[i + 3] - b.Pixels[i + 3]);
        }
        return (float)(sum / a.Pixels.Length);
    }

    /// <summary>
    /// Sum of the red, green and blue steps between two pixels, 0 to 765; alpha is left out.
    /// </summary>
    private static float Diff(Texture t, int x0, int y0, int x1, int y1)
    {
        int i = (y0 * t.Width + x0) * 4, j = (y1 * t.Width + x1) * 4;
        return Math.Abs(t.Pixels[i] - t.Pixels[j]) + Math.Abs(t.Pixels[i + 1] - t.Pixels[j + 1]) + Math.Abs(t.Pixels[i + 2] - t.Pixels[j + 2]);
    }

    /// <summary>
    /// Weighted brightness in 0..1, since the weights add up to 1. Alpha is ignored, so callers
    /// must choose pixels that are solid.
    /// </summary>
    private static float Luma(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (0.3f * t.Pixels[i] + 0.59f * t.Pixels[i + 1] + 0.11f * t.Pixels[i + 2]) / 255f;
    }

    private static float MeanLuma(Texture t, int x0, int y0, int n)
    {
        float s = 0;
        // The middle of the square, clear of the joints.
        for (int y = y0 + n / 4; y < y0 + 3 * n / 4; y++)
            for (int x = x0 + n / 4; x < x0 + 3 * n / 4; x++) s += Luma(t, x, y);
        // The loops cover half the side each way, a quarter of the area: for n = 32 they visit 8
        // to 23, which is 16 * 16 = 256 = 32 * 32 / 4. This holds for n divisible by 4.
        return s / (n * n / 4);
    }

    // Mean brightness of the opaque body of a symbol: its solid pixels near the middle column.
    private static float CentreLuma(Texture t)
    {
        // For a 64 pixel symbol this scans rows 16 to 55 and columns 25 to 37. At least one fully
        // opaque pixel must lie there, or the lookup at the end throws on an empty list.
        var l = new List<float>();
        for (int y = t.Height / 4; y < t.Height * 7 / 8; y++)
            for (int x = t.Width * 2 / 5; x < t.Width * 3 / 5; x++)
                if (t.Pixels[(y * t.Width + x) * 4 + 3] == 255) l.Add(Luma(t, x, y));
        l.Sort();
        // The median, unlike a mean, is hardly moved by a minority of outline or highlight pixels
        // in the opposite tone.
        return l[l.Count / 2];
    }

    /// <summary>
    /// Standard deviation of the green channel, used as a measure of pattern; a flat colour gives
    /// 0.
    /// </summary>
    private static float Spread(Texture t)
    {
        var l = Enumerable.Range(0, t.Width * t.Height).Select(i => (float)t.Pixels[i * 4 + 1]).ToArray();
        float mean = l.Average();
        return MathF.Sqrt(l.Select(v => (v - mean) * (v - mean)).Average());
    }
}
