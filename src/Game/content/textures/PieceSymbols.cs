using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Flat symbols for the top view: the familiar side-on chess silhouettes, white pieces light with a
/// dark outline and black pieces dark with a light outline, on transparent. Model index order is that
/// of the piece models: white R N B Q K p, then black R N B Q K p.
/// </summary>
public static class PieceSymbols
{
    public const int Count = 12;
    public const int DefaultSize = 256;

    // Outline width on the 100-unit grid; thick enough to stay visible at 48 px.
    private const float OutlineWidth = 3.4f;

    private static readonly string[] Names = ["Rook", "Knight", "Bishop", "Queen", "King", "Pawn"];

    public static Texture Build(int modelIndex, int size = DefaultSize)
    {
        if ((uint)modelIndex >= Count) throw new ArgumentOutOfRangeException(nameof(modelIndex));
        var canvas = new Canvas(size, size, 100f);
        Draw(canvas, modelIndex);
        int kind = modelIndex % 6;
        return canvas.ToTexture("Piece2D" + Names[kind] + (modelIndex >= 6 ? "Black" : ""));
    }

    /// <summary>Draws the symbol into a canvas laid out on the 100-unit grid.</summary>
    public static void Draw(Canvas canvas, int modelIndex)
    {
        if ((uint)modelIndex >= Count) throw new ArgumentOutOfRangeException(nameof(modelIndex));
        bool black = modelIndex >= 6;
        int kind = modelIndex % 6;
        var parts = Parts(kind);
        var all = new Union(parts);
        // The shadow is blurred anyway, so a coarse sampled distance is plenty for it.
        canvas.Shadow(new Baked(all, 1f, 10f).Grow(OutlineWidth), 1.2f, 2.2f, 5f, new Vector4(0, 0, 0, 0.35f));

        Vector4 line, lit, shade;
        if (black)
        {
            line = Paint.Rgb(0xEFE7D6);
            lit = Paint.Rgb(0x4A4440);
            shade = Paint.Rgb(0x1D1A19);
        }
        else
        {
            line = Paint.Rgb(0x2A2421);
            lit = Paint.Rgb(0xFFFBF2);
            shade = Paint.Rgb(0xD6CBB6);
        }
        // Light from the upper left: a diagonal blend gives the flat shapes a little body.
        var body = new Linear(new Vector2(28, 10), new Vector2(72, 92), (0f, lit), (1f, shade));
        var outline = new Solid(line);
        // Each part gets its own outline before it is filled, so parts in front are set off from
        // those behind by a line where they overlap, as an engraved symbol would be.
        foreach (var part in parts) canvas.FillOutlined(part, body, outline, OutlineWidth);
        foreach (var detail in Details(kind)) canvas.Fill(detail, outline);
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private static Shape Base() => new RoundRect(21, 81, 79, 92, 4);
    private static Shape Plinth() => new RoundRect(27, 74.5f, 73, 82, 2.5f);

    internal static Shape[] Parts(int kind) => kind switch
    {
        0 => Rook(),
        1 => Knight(),
        2 => Bishop(),
        3 => Queen(),
        4 => King(),
        _ => Pawn(),
    };

    // Lines drawn over the filled parts in the outline colour.
    internal static Shape[] Details(int kind) => kind switch
    {
        1 => [new Circle(P(42, 30), 2.6f), new Ellipse(P(26.5f, 49), new Vector2(1.6f, 2.4f), 20),
              new PathBuilder().MoveTo(57, 22).CubicTo(64, 30, 68, 44, 68, 62).Stroke(1.3f)],
        _ => [],
    };

    private static Shape[] Pawn()
    {
        var body = new PathBuilder().MoveTo(50, 44).LineTo(56, 44)
            .CubicTo(56, 54, 59, 63, 66, 71).CubicTo(69, 74, 70, 75, 70, 76).LineTo(50, 76).MirrorClose(50).Fill();
        var collar = new Ellipse(P(50, 44), new Vector2(15.5f, 4.5f));
        var head = new Circle(P(50, 28), 12.5f);
        return [Base(), Plinth(), body, collar, head];
    }

    private static Shape[] Rook()
    {
        var body = new Polygon(P(34, 37), P(66, 37), P(63, 76), P(37, 76));
        var ring = new RoundRect(30, 31, 70, 39, 2);
        var top = new RoundRect(28, 12, 72, 32, 2)
            .Minus(new RoundRect(38.5f, 6, 45.5f, 21, 1))
            .Minus(new RoundRect(54.5f, 6, 61.5f, 21, 1));
        return [Base(), Plinth(), body, ring, top];
    }

    private static Shape[] Bishop()
    {
        var body = new PathBuilder().MoveTo(50, 50).LineTo(56, 50)
            .CubicTo(56, 60, 60, 68, 67, 75).LineTo(50, 76).MirrorClose(50).Fill();
        var collar = new RoundRect(35, 46, 65, 53, 3.5f);
        var mitre = new PathBuilder().MoveTo(50, 14)
            .CubicTo(60, 21, 66, 30, 63, 38).CubicTo(61, 44, 56, 46, 50, 46).MirrorClose(50).Fill()
            .Minus(new Capsule(57, 23, 47.5f, 34, 1.6f));
        var ball = new Circle(P(50, 10.5f), 4.8f);
        return [Base(), Plinth(), body, collar, ball, mitre];
    }

    private static Shape[] Queen()
    {
        var body = new PathBuilder().MoveTo(50, 46).LineTo(58, 46)
            .CubicTo(58, 58, 62, 67, 68, 75).LineTo(50, 76).MirrorClose(50).Fill();
        var crown = new Polygon(
            P(33, 47), P(25, 24), P(37.5f, 36), P(39, 18), P(45.5f, 34), P(50, 14),
            P(54.5f, 34), P(61, 18), P(62.5f, 36), P(75, 24), P(67, 47));
        var band = new RoundRect(32, 43, 68, 51, 3);
        var balls = new Union(new Circle(P(25, 22), 4.2f), new Circle(P(39, 16), 4.2f), new Circle(P(50, 12), 4.4f),
            new Circle(P(61, 16), 4.2f), new Circle(P(75, 22), 4.2f));
        return [Base(), Plinth(), body, crown, balls, band];
    }

    private static Shape[] King()
    {
        var body = new PathBuilder().MoveTo(50, 46).LineTo(58, 46)
            .CubicTo(58, 58, 62, 67, 68, 75).LineTo(50, 76).MirrorClose(50).Fill();
        var crown = new PathBuilder().MoveTo(50, 31)
            .CubicTo(58, 22, 76, 22, 73, 33).CubicTo(71, 39, 68, 43, 66, 47).LineTo(50, 47).MirrorClose(50).Fill();
        var band = new RoundRect(32, 43, 68, 51, 3);
        var cross = new Union(new RoundRect(46.5f, 5, 53.5f, 30, 1.5f), new RoundRect(40.5f, 11, 59.5f, 18, 1.5f));
        return [Base(), Plinth(), body, cross, crown, band];
    }

    private static Shape[] Knight()
    {
        var head = new PathBuilder().MoveTo(71, 76)
            .CubicTo(73, 58, 71, 40, 63, 28)
            .CubicTo(59, 22, 55, 18, 51, 16.5f)
            .LineTo(48, 8).LineTo(43.5f, 17)
            .CubicTo(36, 20, 30, 26, 27, 33)
            .CubicTo(24, 39, 19, 45, 19, 51)
            .CubicTo(19, 56, 23, 59, 28, 58)
            .CubicTo(33, 57, 37, 55, 42, 54)
            .CubicTo(45, 54, 47, 56, 45, 60)
            .CubicTo(39, 65, 35, 70, 34, 76)
            .Close().Fill();
        return [Base(), Plinth(), head];
    }
}
