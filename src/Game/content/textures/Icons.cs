/*
 * Turns an icon kind into a white picture by composing shapes with unions, cuts, strokes and
 * growth. Build asks ShapeOf for the shape, fills it once on a square canvas and returns the
 * texture; ShapeOf either composes the shape inline or calls a private method for it. Other
 * drawing code can take the bare shape from ShapeOf and paint it itself. Since everything ends up
 * in one colour, depth and inner detail can show only as gaps, so many methods subtract a slightly
 * larger shape before joining the next one. Nothing is cached, and no method depends on an earlier
 * call.
 */
using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Each member needs an arm in the switch of ShapeOf, or building it throws
/// ArgumentOutOfRangeException; All picks up new members by itself.
/// </summary>
public enum IconKind
{
    Undo,
    Camera,
    Orbit,
    View2D,
    View3D,
    Lock,
    Unlock,
    Pause,
    Play,
    Back,
    Help,
    Settings,
    Home,
    Restart,
    Close,
    Check,
    Trash,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Trophy,
    Stats,
    Star,
    MoreGames,
    Info,
    Backspace,
    Shift,
    ShiftOn,
    ArrowLeft,
    ArrowRight,
    Person,
    People,
    Book,
    Palette,
    MoveList,
}

/// <summary>
/// The button and menu symbols: white on transparent, so a button tints them with its image colour.
/// Drawn on a 100-unit grid with one stroke weight so that the whole set reads as one family.
/// </summary>
public static class Icons
{
    public const int DefaultSize = 128;

    // Stroke half-width on the 100-unit grid: 9 units reads well from 48 px up to 128 px.
    private const float W = 4.5f;

    /// <summary>
    /// Read once when the class is first used; the order is that of the enum values, here the order
    /// of declaration.
    /// </summary>
    public static IReadOnlyList<IconKind> All { get; } = Enum.GetValues<IconKind>();

    /// <summary>
    /// Draws a new texture on every call, so callers that need an icon often should keep the
    /// result. The shapes stay in 100 units whatever the size: at 128 px one unit is 1.28 px, so a
    /// stroke of 9 units is about 11.5 px wide.
    /// </summary>
    public static Texture Build(IconKind kind, int size = DefaultSize)
    {
        var canvas = new Canvas(size, size, 100f);
        canvas.Fill(ShapeOf(kind), new Solid(Vector4.One));
        var tex = canvas.ToTexture("Icon" + kind);
        return tex;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>The icon's outline on the 100-unit grid, for drawing it into other pictures.</summary>
    public static Shape ShapeOf(IconKind kind) => kind switch
    {
        IconKind.Undo => Undo(),
        IconKind.Camera => Camera(),
        IconKind.Orbit => Orbit(),
        IconKind.View2D => ViewLabel("2D"),
        IconKind.View3D => ViewLabel("3D"),
        IconKind.Lock => Lock(open: false),
        IconKind.Unlock => Lock(open: true),
        IconKind.Pause => new Union(new RoundRect(25, 20, 42, 80, 4), new RoundRect(58, 20, 75, 80, 4)),
        IconKind.Play => new Polygon(P(34, 24), P(76, 50), P(34, 76)).Grow(5),
        IconKind.Back => new Union(new Capsule(22, 50, 80, 50, W + 0.5f), new Polyline(W + 0.5f, P(46, 24), P(20, 50), P(46, 76))),
        IconKind.Help => new Union(Ring(), QuestionMark()),
        IconKind.Settings => Gear(),
        IconKind.Home => Home(),
        IconKind.Restart => Restart(),
        IconKind.Close => new Union(new Capsule(25, 25, 75, 75, W + 1.5f), new Capsule(75, 25, 25, 75, W + 1.5f)),
        IconKind.Check => new Polyline(W + 2f, P(18, 52), P(40, 74), P(82, 28)),
        IconKind.Trash => Trash(),
        IconKind.SoundOn => new Union(Speaker(), new Arc(P(46, 50), 16, -48, 48, W), new Arc(P(46, 50), 31, -50, 50, W)),
        IconKind.SoundOff => new Union(Speaker(), new Capsule(64, 37, 88, 63, W), new Capsule(88, 37, 64, 63, W)),
        IconKind.MusicOn => Notes(),
        IconKind.MusicOff => new Union(Notes().Minus(new Capsule(12, 12, 88, 88, W + 4.5f)), new Capsule(14, 14, 86, 86, W)),
        IconKind.Trophy => Trophy(),
        IconKind.Stats => new Union(new RoundRect(14, 58, 32, 86, 3), new RoundRect(41, 36, 59, 86, 3), new RoundRect(68, 14, 86, 86, 3)),
        IconKind.Star => Star(P(50, 53), 39, 16.5f).Grow(4),
        IconKind.MoreGames => new Union(
            new RoundRect(15, 15, 45, 45, 8), new RoundRect(55, 15, 85, 45, 8),
            new RoundRect(15, 55, 45, 85, 8), new RoundRect(55, 55, 85, 85, 8)),
        IconKind.Info => new Union(Ring(), new Circle(P(50, 29), 6), new Capsule(50, 44, 50, 72, W + 1)),
        IconKind.Backspace => new Union(
            new Polygon(P(36, 24), P(86, 24), P(86, 76), P(36, 76), P(12, 50)).Stroke(W),
            new Capsule(50, 38, 72, 62, W), new Capsule(72, 38, 50, 62, W)),
        IconKind.Shift => ShiftArrow().Stroke(W),
        IconKind.ShiftOn => new Union(ShiftArrow().Grow(W).Move(0, -5), new RoundRect(34 - W, 89 - W, 66 + W, 89 + W, W)),
        IconKind.ArrowLeft => new Polyline(W + 2f, P(62, 18), P(32, 50), P(62, 82)),
        IconKind.ArrowRight => new Polyline(W + 2f, P(38, 18), P(68, 50), P(38, 82)),
        IconKind.Person => Person(P(50, 0), 1f),
        IconKind.People => People(),
        IconKind.Book => Book(),
        IconKind.Palette => Palette(),
        // A numbered list: a dot and a line for each of three moves.
        IconKind.MoveList => new Union(
            new Circle(P(20, 28), 7), new Circle(P(20, 50), 7), new Circle(P(20, 72), 7),
            new Capsule(38, 28, 82, 28, W), new Capsule(38, 50, 82, 50, W), new Capsule(38, 72, 70, 72, W)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static Shape Ring() => new Circle(P(50, 50), 43).Stroke(W - 1f);

    private static Shape Undo()
    {
        // The arc starts at -90 degrees, which is (58, 36), exactly where the line ends, so ArcTo
        // drops the duplicate point. Half a turn clockwise brings it to (58, 78), where the lower
        // line takes over.
        var body = new PathBuilder().MoveTo(30, 36).LineTo(58, 36).ArcTo(58, 57, 21, -90, 180).LineTo(26, 78);
        var head = new Polygon(P(15, 36), P(35, 21), P(35, 51)).Grow(2.5f);
        return new Union(body.Stroke(W + 0.5f), head);
    }

    private static Shape Restart()
    {
        // The arc leaves a gap from 262 to 330 degrees at the top. Its end at 262 degrees lies
        // near (46, 24), the middle of the arrowhead's back edge, so moving the centre or radius
        // means moving the head too.
        var arc = new Arc(P(50, 53), 29, -30, 262, W + 0.5f);
        var head = new Polygon(P(47, 10), P(66, 24), P(47, 38)).Grow(2.5f);
        return new Union(arc, head);
    }

    private static Shape Camera()
    {
        var body = new Union(new RoundRect(12, 32, 88, 80, 10), new RoundRect(34, 21, 62, 38, 5));
        var lens = new Circle(P(50, 56), 17);
        // The lens hole has radius 17 and the disc put back has 10.5, which leaves a clear ring
        // 6.5 units wide. The disc must be added after the cut or it would vanish with it.
        return new Union(body.Minus(lens).Minus(new Circle(P(76, 43), 3.5f)), new Circle(P(50, 56), 10.5f));
    }

    private static Shape Orbit()
    {
        var ball = new Circle(P(50, 48), 17);
        var ring = new Ellipse(P(50, 54), new Vector2(41, 15), -12).Stroke(W - 0.5f);
        // The ring passes behind the ball at the top and in front of it at the bottom.
        var behind = ring.And(new RoundRect(0, 0, 100, 50, 0)).Minus(ball.Grow(5));
        // Both halves meet at y = 50, so the ring stays unbroken at the sides; only the upper half
        // is cut clear of the ball.
        var front = ring.And(new RoundRect(0, 50, 100, 100, 0));
        var head = new Polygon(P(83, 40), P(99, 38), P(93, 55)).Grow(1.5f);
        return new Union(ball, behind, front, head);
    }

    private static Shape ViewLabel(string text)
    {
        const float H = 44f;
        // Width and Text must get the same height and tracking or the label sits off centre. For
        // "2D" the width is (0.6 + 0.62 + 0.12) * 44 = 58.96, so the text starts at x = 20.52.
        // Glyphs throws for characters it has no shape for.
        float w = Glyphs.Width(text, H, 0.12f);
        var letters = Glyphs.Text(text, P(50 - w / 2, 50 - H / 2), H, 0.2f, 0.12f);
        var frame = new RoundRect(8, 14, 92, 86, 14).Stroke(W - 1.5f);
        return new Union(letters, frame);
    }

    private static Shape Lock(bool open)
    {
        // Open raises the arc by 10 units and ends the left leg at y = 33, clear of the body,
        // while the right leg still reaches 50. Legs that hold run 3 units into the body, whose
        // top is at 47, so no seam shows.
        Shape shackle = open
            ? new Union(new Arc(P(50, 30), 16, 180, 360, W + 0.5f), new Capsule(66, 30, 66, 50, W + 0.5f), new Capsule(34, 30, 34, 33, W + 0.5f))
            : new Union(new Arc(P(50, 40), 16, 180, 360, W + 0.5f), new Capsule(34, 40, 34, 50, W + 0.5f), new Capsule(66, 40, 66, 50, W + 0.5f));
        var body = new RoundRect(22, 47, 78, 88, 8);
        var keyhole = new Union(new Circle(P(50, 63), 6.5f), new Capsule(50, 63, 50, 76, 3.2f));
        return new Union(shackle, body.Minus(keyhole));
    }

    private static Shape QuestionMark()
    {
        // Both curves have vertical control arms at (64, 37), so the hook passes through that
        // point without a kink.
        var hook = new PathBuilder().MoveTo(36, 38).CubicTo(36, 22, 64, 20, 64, 37).CubicTo(64, 48, 50, 49, 50, 58).LineTo(50, 61);
        return new Union(hook.Stroke(W + 0.5f), new Circle(P(50, 73), 5.5f));
    }

    private static Shape Gear()
    {
        const int Teeth = 8;
        var c = P(50, 50);
        var parts = new List<Shape> { new Circle(c, 29) };
        // Each tooth is the top one turned about the centre in steps of 45 degrees. It spans y 8
        // to 30 while the hub's edge is at 21, so the overlap of 9 units keeps it attached.
        for (int i = 0; i < Teeth; i++)
            parts.Add(new RoundRect(43, 8, 57, 30, 3).Rotate(i * 360f / Teeth, c));
        return new Union([.. parts]).Minus(new Circle(c, 12));
    }

    private static Shape Home()
    {
        var roof = new Polyline(W + 1, P(12, 50), P(50, 16), P(88, 50));
        var walls = new Polygon(P(24, 46), P(50, 21), P(76, 46), P(76, 86), P(24, 86)).Grow(0.5f);
        // The door reaches y = 92, past the foot of the walls at 86, so the cut opens through the
        // bottom edge instead of leaving a sill.
        var door = new RoundRect(42, 60, 58, 92, 3);
        return new Union(roof, walls.Minus(door));
    }

    private static Shape Trash()
    {
        var lid = new Capsule(17, 27, 83, 27, W);
        // Cutting away everything below y = 27, the lid's centre line, leaves an arch whose ends
        // are hidden in the lid.
        var handle = new RoundRect(39, 14, 61, 27, 5).Stroke(3.5f).Minus(new RoundRect(0, 27, 100, 100, 0));
        var can = new Polygon(P(25, 37), P(75, 37), P(70, 87), P(30, 87)).Grow(2);
        var slots = new Union(new Capsule(40, 47, 41, 77, 3), new Capsule(50, 47, 50, 77, 3), new Capsule(60, 47, 59, 77, 3));
        return new Union(lid, handle, can.Minus(slots));
    }

    private static Shape Speaker()
        => new Polygon(P(13, 38), P(28, 38), P(47, 20), P(47, 80), P(28, 62), P(13, 62)).Grow(2.5f);

    private static Shape Notes()
    {
        var head1 = new Ellipse(P(30, 74), new Vector2(12, 9), -20);
        var head2 = new Ellipse(P(70, 66), new Vector2(12, 9), -20);
        // The second note is the first moved 40 right and 8 up. The stems start just below the
        // beam's upper edge, so their tops stay hidden inside it.
        var stem1 = new RoundRect(36.5f, 24, 43, 74, 1);
        var stem2 = new RoundRect(76.5f, 16, 83, 66, 1);
        var beam = new Polygon(P(36.5f, 22), P(83, 13), P(83, 26), P(36.5f, 35));
        return new Union(head1, head2, stem1, stem2, beam);
    }

    private static Shape Trophy()
    {
        // The second curve mirrors the first about x = 50: matching x values add up to 100, as 61
        // and 39 do. Keep that when changing the cup.
        var cup = new PathBuilder().MoveTo(27, 14).LineTo(73, 14).LineTo(73, 32)
            .CubicTo(73, 54, 61, 62, 50, 62).CubicTo(39, 62, 27, 54, 27, 32).Close().Fill();
        var left = new Arc(P(27, 31), 12, 90, 270, W - 0.5f);
        // Runs from 270 through 0 to 90 degrees, the right-hand half that mirrors the left handle.
        var right = new Arc(P(73, 31), 12, 270, 90, W - 0.5f);
        var stem = new Polygon(P(45, 58), P(55, 58), P(57, 76), P(43, 76));
        var foot = new RoundRect(29, 76, 71, 88, 3);
        return new Union(cup, left, right, stem, foot);
    }

    /// <summary>
    /// Puts points * 2 corners round the centre, alternating outer and inner radius. With y down,
    /// the start at -90 degrees is straight up; five points give steps of 36 degrees, so corner 1
    /// is an inner one at -54.
    /// </summary>
    internal static Shape Star(Vector2 c, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    /// <summary>
    /// The bare outline, shared by both shift states: one strokes it by W and the other grows it by
    /// W, so both reach equally far outwards.
    /// </summary>
    private static Shape ShiftArrow()
        => new Polygon(P(50, 12), P(86, 48), P(66, 48), P(66, 80), P(34, 80), P(34, 48), P(14, 48));

    /// <summary>
    /// The offset o is the top of the figure's centre line and k scales everything from there. The
    /// body is an ellipse cut flat at 86 * k, above its centre at 92 * k, so only the shoulders
    /// remain.
    /// </summary>
    private static Shape Person(Vector2 o, float k)
    {
        var head = new Circle(o + P(0, 31) * k, 16 * k);
        var body = new Ellipse(o + P(0, 92) * k, new Vector2(33, 34) * k).And(new RoundRect(o.X - 50 * k, 0, o.X + 50 * k, o.Y + 86 * k, 0));
        return new Union(head, body);
    }

    private static Shape People()
    {
        var front = Person(P(40, 6), 0.92f);
        // The front figure, grown by 5, is cut from the back one; without that gap the two would
        // merge into one blob.
        var back = Person(P(66, -2), 0.82f).Minus(front.Grow(5));
        return new Union(front, back);
    }

    private static Shape Book()
    {
        // The pages mirror each other about x = 50. Their inner edges are 8 units apart and each
        // grows by 2, which leaves 4 units for the spine.
        var left = new Polygon(P(10, 24), P(46, 30), P(46, 84), P(10, 76)).Grow(2);
        var right = new Polygon(P(54, 30), P(90, 24), P(90, 76), P(54, 84)).Grow(2);
        var lines = new Union(
            new Capsule(18, 42, 38, 45, 2), new Capsule(18, 54, 38, 57, 2),
            new Capsule(62, 45, 82, 42, 2), new Capsule(62, 57, 82, 54, 2));
        return new Union(left, right).Minus(lines);
    }

    private static Shape Palette()
    {
        var blob = new Ellipse(P(50, 50), new Vector2(42, 38), -10);
        var thumb = new Circle(P(64, 70), 9);
        var dots = new Union(new Circle(P(30, 42), 7), new Circle(P(46, 27), 7), new Circle(P(66, 30), 7), new Circle(P(30, 63), 6.5f));
        // Centred just outside the blob, so it bites into the rim, whereas the thumb hole and dots
        // lie wholly inside.
        var notch = new Circle(P(86, 74), 13);
        return blob.Minus(thumb).Minus(dots).Minus(notch);
    }
}
