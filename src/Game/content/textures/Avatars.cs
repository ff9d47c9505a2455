/*
 * Paints one round portrait texture per avatar index from layered vector shapes, using a fixed
 * table of looks. Build checks the index, fills a shaded background disc and clips to it, then
 * draws either the neutral silhouette (index 0) or a person, and finishes with a rim. DrawPerson
 * works from back to front, since later fills cover earlier ones, and hands clothes, face and
 * front hair to their own methods. Shapes are placed in a 100-unit square with y growing
 * downwards, whatever the pixel size. The canvas carries clip and zoom between calls, so Build
 * restores both before the rim.
 */
using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The eleven player pictures, flat-style portraits in a circle, in the order of the avatar names:
/// "Player" (a neutral silhouette), "Alice", "Jack", "Emily", "David", "Anna", "James", "Ashley",
/// "Will", "Jennifer", "Adam".
/// </summary>
public static class Avatars
{
    /// <summary>
    /// Bounds the index in Build, which then reads both Looks and Names with it, so this number and
    /// the lengths of the two lists must change together.
    /// </summary>
    public const int Count = 11;
    public const int DefaultSize = 256;

    /// <summary>
    /// Runs parallel to Looks: entry i names the picture drawn from look i, and the name becomes
    /// part of the texture's name, as in "AvatarPlayer".
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
        ["Player", "Alice", "Jack", "Emily", "David", "Anna", "James", "Ashley", "Will", "Jennifer", "Adam"];

    /// <summary>
    /// A style can be drawn in two places: DrawPerson paints what hangs behind the head,
    /// DrawFrontHair what lies over it. Neither switch has a default, so a value without a case
    /// draws no hair.
    /// </summary>
    private enum Hair { None, Short, Spiky, SidePart, Buzz, Long, Ponytail, Bob, Curly, Bun, CurlyShort }

    private enum Clothes { Tee, Hoodie, Collar, Sweater, Dress }

    /// <summary>
    /// Colours are packed as 0xRRGGBB. HairColour also tints the brows and the beard.
    /// </summary>
    private sealed record Look(int Background, int Skin, int HairColour, Hair Hair, int ClothesColour, Clothes Clothes,
        bool Glasses = false, bool Beard = false, bool Earrings = false, bool Lashes = false);

    /// <summary>
    /// In the first entry only the background matters: index 0 goes to DrawSilhouette, which uses
    /// its own tone, so the zeros there are never painted.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(0x7D8FA8, 0, 0, Hair.None, 0, Clothes.Tee),
        new(0x9AD0EC, 0xF6D5B8, 0xEDC46B, Hair.Long, 0x3F7FD1, Clothes.Dress, Lashes: true),
        new(0xF2C46D, 0xF0C49C, 0x6B4226, Hair.Spiky, 0x3E9E62, Clothes.Hoodie),
        new(0xC9B6EE, 0xF7D7C0, 0xB9532C, Hair.Ponytail, 0x8B4FC8, Clothes.Tee, Lashes: true),
        new(0x86C9A9, 0x8D5A3B, 0x221A16, Hair.Short, 0xE07B39, Clothes.Collar, Beard: true),
        new(0xF4A7A0, 0xE9B88E, 0x5A3722, Hair.Bob, 0x23948F, Clothes.Sweater, Glasses: true, Lashes: true),
        new(0xA9C6F0, 0xF3CDA8, 0xD8B25E, Hair.SidePart, 0x2E4A7D, Clothes.Collar, Glasses: true),
        new(0xF6D27A, 0x6E4330, 0x1C1512, Hair.Curly, 0xD9415A, Clothes.Tee, Earrings: true, Lashes: true),
        new(0xB8E0A0, 0xF4CFAE, 0xC4612E, Hair.Buzz, 0xC9362F, Clothes.Hoodie),
        new(0xE7B7DA, 0xD79F76, 0x3B2620, Hair.Bun, 0xE86FA4, Clothes.Dress, Earrings: true, Lashes: true),
        new(0xF0B987, 0xBE875C, 0x2A201B, Hair.CurlyShort, 0x5E6A78, Clothes.Sweater, Beard: false),
    ];

    private static Vector2 P(float x, float y) => new(x, y);

    public static Texture Build(int index, int size = DefaultSize)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        var look = Looks[index];
        var c = new Canvas(size, size, 100f);
        var disc = new Circle(P(50, 50), 49.2f);
        var bg = Paint.Rgb(look.Background);
        c.Fill(disc, new Radial(P(42, 36), 70, (0f, Lighten(bg, 0.22f)), (1f, Darken(bg, 0.12f))));
        // Bodies are larger than the picture, reaching below y = 100, so the clip is what gives
        // the shoulders their round cut.
        c.Clip = disc;

        if (index == 0) DrawSilhouette(c, look);
        else
        {
            // The face is the point of the picture: bring it closer than the body would allow.
            c.Zoom(P(50, 62), 1.14f);
            DrawPerson(c, look);
            // Back to normal scale, or the rim below would be enlarged along with the person.
            c.Zoom(default, 1f);
        }

        // The clip has to go before the rim, as it would cut off any part of the stroke that lies
        // outside the disc.
        c.Clip = null;
        // A soft rim keeps the circle crisp on any panel colour.
        c.Fill(disc.Stroke(0.9f), new Solid(new Vector4(1, 1, 1, 0.55f)));
        return c.ToTexture("Avatar" + Names[index]);
    }

    /// <summary>
    /// The paint is translucent, so overlapping shapes would show a denser patch. They stay apart:
    /// the head ends at y = 43 + 19 = 62 and the shoulders start at 104 - 33 = 71.
    /// </summary>
    private static void DrawSilhouette(Canvas c, Look look)
    {
        var tone = new Vector4(0.93f, 0.95f, 0.98f, 0.92f);
        var paint = new Linear(P(50, 20), P(50, 100), (0f, tone), (1f, tone with { W = 0.78f }));
        c.Fill(new Ellipse(P(50, 104), new Vector2(37, 33)), paint);
        c.Fill(new Circle(P(50, 43), 19), paint);
    }

    private static void DrawPerson(Canvas c, Look l)
    {
        var skin = Paint.Rgb(l.Skin);
        var skinShade = Darken(skin, 0.14f);
        var hair = Paint.Rgb(l.HairColour);
        var hairLit = Lighten(hair, 0.18f);
        // Back and front hair share this one paint, which keeps their colours matched where they
        // meet.
        var hairPaint = new Linear(P(40, 18), P(58, 70), (0f, hairLit), (1f, Darken(hair, 0.08f)));
        var cloth = Paint.Rgb(l.ClothesColour);
        var clothPaint = new Linear(P(50, 72), P(50, 100), (0f, Lighten(cloth, 0.08f)), (1f, Darken(cloth, 0.15f)));

        var head = new Ellipse(P(50, 45), new Vector2(18.5f, 21.5f));
        // Outer limit of most front hair: 3 units wider than the head on each side, with its top
        // at y = 17.5 against the head's 23.5. DrawFrontHair cuts the face opening out of it.
        var crown = new Ellipse(P(50, 38), new Vector2(21.5f, 20.5f));

        // Hair that falls behind the head and shoulders.
        switch (l.Hair)
        {
            case Hair.Long:
                c.Fill(new RoundRect(27, 26, 73, 88, 20), hairPaint);
                break;
            case Hair.Bob:
                c.Fill(new RoundRect(27.5f, 24, 72.5f, 66, 19), hairPaint);
                break;
            case Hair.Curly:
                c.Fill(CurlCloud(P(50, 44), 27, 24, 15, 8.5f), hairPaint);
                break;
            case Hair.Ponytail:
                c.Fill(new Ellipse(P(74, 44), new Vector2(8, 17), 18), hairPaint);
                c.Fill(new Circle(P(69, 31), 3.2f), new Solid(Paint.Rgb(0xF7E26B)));
                break;
            case Hair.Bun:
                // Spans y = 9.5 to 28.5, so about 8 units stand clear of the crown's top and the
                // rest is covered by the hair drawn later.
                c.Fill(new Circle(P(50, 19), 9.5f), hairPaint);
                break;
        }

        // Neck and body.
        c.Fill(new RoundRect(42.5f, 56, 57.5f, 80, 6), new Solid(skinShade));
        // Centred below the canvas so only the upper arc shows, as shoulders starting at y = 74.
        // The neck runs from 56 to 80 and is therefore hidden at both ends, under the head and
        // under the clothes.
        var body = new Ellipse(P(50, 106), new Vector2(40, 32));
        c.Fill(body, clothPaint);
        DrawClothes(c, l, cloth, skin, skinShade);

        // Ears, head, face.
        c.Fill(new Ellipse(P(31.5f, 47), new Vector2(4.2f, 5.5f)), new Solid(skinShade));
        // Ears are centred on the head's side edges (50 ± 18.5), so the head, filled next, hides
        // their inner halves.
        c.Fill(new Ellipse(P(68.5f, 47), new Vector2(4.2f, 5.5f)), new Solid(skinShade));
        c.Fill(head, new Radial(P(45, 40), 30, (0f, Lighten(skin, 0.06f)), (1f, Darken(skin, 0.05f))));
        if (l.Earrings)
        {
            var gold = new Solid(Paint.Rgb(0xF4C542));
            c.Fill(new Circle(P(31.5f, 54.5f), 2.1f), gold);
            c.Fill(new Circle(P(68.5f, 54.5f), 2.1f), gold);
        }
        if (l.Beard)
        {
            // Subtracting the higher ellipse leaves a crescent, 10 units thick at the chin (y =
            // 57.5 to 67.5), and the rectangle drops everything above y = 46. It comes before
            // DrawFace so that the mouth lies on top.
            var beard = new Ellipse(P(50, 51), new Vector2(19.5f, 16.5f)).Minus(new Ellipse(P(50, 43), new Vector2(19, 14.5f)))
                .And(new RoundRect(0, 46, 100, 100, 0));
            c.Fill(beard, new Solid(hair));
            c.Fill(new Capsule(44.5f, 56.2f, 55.5f, 56.2f, 1.8f), new Solid(hair));
        }
        DrawFace(c, l, skin);
        DrawFrontHair(c, l, hairPaint, head, crown);
        if (l.Glasses)
        {
            var frame = new Solid(Paint.Rgb(0x2B2B33));
            // The lenses are mostly transparent, so the eyes drawn earlier show through; the
            // frames follow to cover the lens edges.
            c.Fill(new Circle(P(42, 47.5f), 6.2f), new Solid(new Vector4(1, 1, 1, 0.18f)));
            c.Fill(new Circle(P(58, 47.5f), 6.2f), new Solid(new Vector4(1, 1, 1, 0.18f)));
            c.Fill(new Circle(P(42, 47.5f), 6.2f).Stroke(0.7f), frame);
            c.Fill(new Circle(P(58, 47.5f), 6.2f).Stroke(0.7f), frame);
            c.Fill(new Arc(P(50, 48.5f), 3.2f, 200, 340, 0.8f), frame);
        }
    }

    private static void DrawClothes(Canvas c, Look l, Vector4 cloth, Vector4 skin, Vector4 skinShade)
    {
        var dark = new Solid(Darken(cloth, 0.22f));
        switch (l.Clothes)
        {
            case Clothes.Tee:
                // The rectangle serves only as a cut: it keeps the part of the neckline below y =
                // 74, where the body begins. The other rounded necklines are trimmed the same way.
                c.Fill(new Ellipse(P(50, 75), new Vector2(8.5f, 5)).And(new RoundRect(0, 74, 100, 100, 0)), new Solid(skinShade));
                c.Fill(new Ellipse(P(50, 75), new Vector2(8.5f, 5)).Stroke(1.2f).And(new RoundRect(0, 74.5f, 100, 100, 0)), dark);
                break;
            case Clothes.Dress:
                c.Fill(new Polygon(P(41, 74), P(59, 74), P(50, 85)), new Solid(skinShade));
                c.Fill(new Polyline(1.3f, P(39, 73.5f), P(50, 86), P(61, 73.5f)), new Solid(Lighten(cloth, 0.3f)));
                break;
            case Clothes.Hoodie:
                c.Fill(new Ellipse(P(50, 76), new Vector2(16, 7)).Stroke(2.6f).And(new RoundRect(0, 72, 100, 100, 0)), dark);
                c.Fill(new Capsule(45, 80, 44, 92, 0.9f), new Solid(new Vector4(1, 1, 1, 0.85f)));
                c.Fill(new Capsule(55, 80, 56, 92, 0.9f), new Solid(new Vector4(1, 1, 1, 0.85f)));
                break;
            case Clothes.Collar:
                c.Fill(new Polygon(P(43, 74), P(57, 74), P(50, 84)), new Solid(skinShade));
                var white = new Solid(Paint.Rgb(0xF4F6F8));
                // The two flaps mirror each other about x = 50 (41 and 59, 38 and 62) and meet at
                // (50, 82), so a change to one needs the same change in the other.
                c.Fill(new Polygon(P(41, 72), P(50, 82), P(44, 86), P(38, 76)).Grow(0.6f), white);
                c.Fill(new Polygon(P(59, 72), P(50, 82), P(56, 86), P(62, 76)).Grow(0.6f), white);
                c.Fill(new Capsule(50, 86, 50, 100, 1.2f), dark);
                break;
            case Clothes.Sweater:
                c.Fill(new Ellipse(P(50, 75), new Vector2(10, 5.5f)).And(new RoundRect(0, 73, 100, 100, 0)), new Solid(skinShade));
                c.Fill(new Ellipse(P(50, 75), new Vector2(10, 5.5f)).Stroke(2f).And(new RoundRect(0, 74, 100, 100, 0)), dark);
                c.Fill(new Capsule(26, 92, 74, 92, 1.2f), new Solid(Lighten(cloth, 0.18f)));
                break;
        }
    }

    private static void DrawFace(Canvas c, Look l, Vector4 skin)
    {
        var ink = new Solid(Paint.Rgb(0x2A1E1A));
        var white = new Solid(new Vector4(1, 1, 1, 0.95f));
        c.Fill(new Ellipse(P(42, 48), new Vector2(2.4f, 3.0f)), ink);
        c.Fill(new Ellipse(P(58, 48), new Vector2(2.4f, 3.0f)), ink);
        // Both highlights shift the same way, right and up, instead of mirroring, so the light
        // seems to come from one side.
        c.Fill(new Circle(P(42.9f, 46.9f), 0.9f), white);
        c.Fill(new Circle(P(58.9f, 46.9f), 0.9f), white);
        if (l.Lashes)
        {
            c.Fill(new Capsule(39.2f, 45.6f, 38.1f, 44.6f, 0.55f), ink);
            c.Fill(new Capsule(60.8f, 45.6f, 61.9f, 44.6f, 0.55f), ink);
        }
        var brow = new Solid(Darken(Paint.Rgb(l.HairColour), 0.15f));
        c.Fill(new Arc(P(42, 44.5f), 5, 215, 320, 0.95f), brow);
        // The angles mirror the left brow's: 540 - 320 = 220 and 540 - 215 = 325.
        c.Fill(new Arc(P(58, 44.5f), 5, 220, 325, 0.95f), brow);
        c.Fill(new Arc(P(50, 49.5f), 3, 60, 120, 0.8f), new Solid(Darken(skin, 0.22f)));
        var cheek = new Solid(new Vector4(0.95f, 0.45f, 0.45f, 0.22f));
        c.Fill(new Ellipse(P(37, 55), new Vector2(3.6f, 2.2f)), cheek, 1.2f);
        c.Fill(new Ellipse(P(63, 55), new Vector2(3.6f, 2.2f)), cheek, 1.2f);
        // A warm open smile.
        var mouth = new Ellipse(P(50, 55.2f), new Vector2(5.6f, 4.2f)).And(new RoundRect(0, 55.2f, 100, 100, 0));
        c.Fill(mouth, new Solid(Paint.Rgb(0x8E2F2F)));
        // The tongue's ellipse reaches y = 60.7 but the mouth ends at 59.4, so it is intersected
        // with the mouth to stay inside.
        c.Fill(new Ellipse(P(50, 59.2f), new Vector2(3.2f, 1.5f)).And(mouth), new Solid(Paint.Rgb(0xE07A7A)));
    }

    private static void DrawFrontHair(Canvas c, Look l, Paint hair, Shape head, Shape crown)
    {
        // The part of the crown above the hairline.
        Shape Cap(float hairline, float face)
            => crown.Minus(new Ellipse(P(50, hairline + 15), new Vector2(face, 16)));

        // Cap removes a face-shaped ellipse whose top is one unit above the given hairline:
        // Cap(30, 17.5) opens from y = 29 and x = 32.5 to 67.5, leaving hair on top and a narrow
        // strip down each side.
        switch (l.Hair)
        {
            case Hair.Short:
                c.Fill(Cap(30, 17.5f), hair);
                break;
            case Hair.Spiky:
                // The spikes' bases sink into the cap and their tips reach y = 10. Joining all of
                // it before growing and filling makes one outline.
                c.Fill(new Union(Cap(30, 17.5f),
                    new Polygon(P(33, 31), P(36, 14), P(43, 24)), new Polygon(P(40, 24), P(46, 10), P(51, 22)),
                    new Polygon(P(48, 22), P(56, 10), P(59, 23)), new Polygon(P(56, 24), P(65, 14), P(67, 31))).Grow(0.8f), hair);
                break;
            case Hair.SidePart:
                c.Fill(new Union(Cap(29, 18), new PathBuilder().MoveTo(33, 36).CubicTo(36, 22, 56, 20, 66, 30)
                    .CubicTo(58, 28, 48, 30, 40, 38).Close().Fill()), hair);
                break;
            case Hair.Buzz:
                // Limiting the hair to the head grown by 1.2 keeps it close to the skull, topping
                // out near y = 22.3 instead of the crown's 17.5.
                c.Fill(crown.Minus(new Ellipse(P(50, 48), new Vector2(18.5f, 17))).And(head.Grow(1.2f)), hair, 0f, 0.9f);
                break;
            case Hair.Long:
            case Hair.Bob:
                {
                    // This is the bottom y of the side locks, not their height: starting at y = 34
                    // they are 36 tall for long hair and 26 for a bob.
                    float len = l.Hair == Hair.Long ? 70 : 60;
                    var fringe = new PathBuilder().MoveTo(30, 44).CubicTo(30, 20, 70, 20, 70, 44)
                        .CubicTo(62, 34, 56, 30, 49, 30).CubicTo(42, 34, 36, 38, 30, 44).Close().Fill();
                    var sides = new Union(new RoundRect(28.5f, 34, 35, len, 4), new RoundRect(65, 34, 71.5f, len, 4));
                    c.Fill(new Union(crown.Minus(new RoundRect(31.5f, 33, 68.5f, 90, 14)), fringe, sides), hair);
                    break;
                }
            case Hair.Ponytail:
            case Hair.Bun:
                // Both styles share this swept-back front; the tail or bun that tells them apart
                // was painted behind the head.
                c.Fill(new Union(Cap(31, 18), new PathBuilder().MoveTo(31, 40).CubicTo(34, 24, 60, 22, 69, 38)
                    .CubicTo(58, 30, 44, 30, 31, 40).Close().Fill()), hair);
                break;
            case Hair.Curly:
                c.Fill(CurlCloud(P(50, 30), 20, 9, 11, 6f), hair);
                break;
            case Hair.CurlyShort:
                c.Fill(new Union(Cap(29, 17.5f), CurlCloud(P(50, 28), 18, 8, 10, 4.6f)), hair);
                break;
        }
    }

    // A ring of overlapping circles around an ellipse, for curly hair.
    private static Shape CurlCloud(Vector2 c, float rx, float ry, int n, float r)
    {
        // One extra slot holds the ellipse that fills the middle, so no gap shows between the
        // circles.
        var parts = new Shape[n + 1];
        parts[0] = new Ellipse(c, new Vector2(rx, ry));
        for (int i = 0; i < n; i++)
        {
            // Spreads the circles over the upper half, both ends included, which is why it divides
            // by n - 1 and needs n of at least 2. With n = 11 the step is 18 degrees, from the
            // left end over the top to the right end.
            float a = MathF.PI + i * MathF.PI / (n - 1) * 1.0f;
            // Tall clouds, such as the back hair with ry = 24, get a full ring instead; it divides
            // by n because the last circle must not land on the first (15 circles, 24 degrees
            // apart).
            if (ry > 15) a = i * MathF.Tau / n;
            parts[i + 1] = new Circle(c + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)), r);
        }
        return new Union(parts);
    }

    /// <summary>
    /// The blend target takes the colour's own alpha, so only the brightness changes: k = 0 leaves
    /// the colour alone and k = 1 gives white, or black in Darken. A channel of 0.5 lightened by
    /// 0.22 becomes 0.61.
    /// </summary>
    private static Vector4 Lighten(Vector4 c, float k) => Vector4.Lerp(c, new Vector4(1, 1, 1, c.W), k);
    private static Vector4 Darken(Vector4 c, float k) => Vector4.Lerp(c, new Vector4(0, 0, 0, c.W), k);
}
