using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>What a table decoration part is made of, so the scene can pick its material.</summary>
public enum ExtraMaterial
{
    Brass = 0,
    Wax = 1,
    /// <summary>Glows: drawn unlit or emissive.</summary>
    Flame = 2,
    Ceramic = 3,
    Wood = 4,
    /// <summary>A clock dial: UVs 0..1 across each face for a dial picture.</summary>
    Dial = 5,
    Dark = 6,
}

/// <summary>One part of a decoration, already placed where it stands on the table.</summary>
public sealed record TableExtraPart(string Name, Mesh Mesh, ExtraMaterial Material);

/// <summary>
/// A few things on the table away from the board: a brass candlestick with its candle, a chess
/// clock beside the board, and a cup on its saucer. Positions are baked into the meshes, in table
/// coordinates (top at y = 0), and fit on either table.
/// </summary>
public static class TableExtraMeshes
{
    // The candle stands beyond white's captured pieces: clear of the title in the menu view and of the in-game buttons.
    public static readonly Vector3 CandlePosition = new(-8f, 0f, 0.8f);
    public static readonly Vector3 ClockPosition = new(10.2f, 0f, -2.2f);
    public const float ClockYawDeg = 24f;
    public static readonly Vector3 CupPosition = new(10.8f, 0f, 5.2f);

    private const int TurnSegments = 24;

    public static IReadOnlyList<TableExtraPart> Build()
    {
        var parts = new List<TableExtraPart>();
        AddCandle(parts);
        AddClock(parts);
        AddCup(parts);
        return parts;
    }

    private static void AddCandle(List<TableExtraPart> parts)
    {
        var at = Matrix4x4.CreateTranslation(CandlePosition);
        var holder = new Profile().Add(0f, 0f).Add(0.72f, 0f).Add(0.72f, 0.05f).Arc(0.64f, 0.05f, 0.08f, 0f, 90f, 2)
            .Curve(0.4f, 0.14f, 0.2f, 0.2f, 0.16f, 0.35f, 3).Add(0.12f, 0.7f)
            .Arc(0.12f, 0.78f, 0.08f, -90f, 90f, 3).Add(0.1f, 1.1f).Curve(0.12f, 1.2f, 0.3f, 1.2f, 0.34f, 1.26f, 2)
            .Add(0.34f, 1.32f).Add(0.2f, 1.32f).Add(0.2f, 1.24f).Add(0f, 1.24f);
        parts.Add(Part("CandleHolder", Shapes.Lathe(holder, TurnSegments), at, ExtraMaterial.Brass));

        var candle = new Profile().Add(0f, 1.2f).Add(0.17f, 1.2f).Add(0.17f, 2.5f).Arc(0.13f, 2.5f, 0.04f, 0f, 90f, 2)
            .Add(0.02f, 2.52f).Add(0.02f, 2.62f).Add(0f, 2.62f);
        parts.Add(Part("Candle", Shapes.Lathe(candle, 16), at, ExtraMaterial.Wax));

        var flame = new Profile().Add(0f, 2.6f).Arc(0f, 2.7f, 0.075f, -90f, 20f, 3).Curve(0.05f, 2.82f, 0.02f, 2.9f, 0f, 2.97f, 3);
        parts.Add(Part("Flame", Shapes.Lathe(flame, 12), at, ExtraMaterial.Flame));
    }

    private static void AddClock(List<TableExtraPart> parts)
    {
        var at = Matrix4x4.CreateRotationY(ClockYawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(ClockPosition);
        const float halfWidth = 0.95f, height = 1.05f;
        // Side view of the case (z, y): a front that leans back, so the dials tip up to the eye.
        var side = new List<Vector2> { new(-0.42f, 0f), new(0.45f, 0f), new(0.38f, height), new(-0.26f, height) };
        var body = Extrusion.Build(side, _ => halfWidth, new Extrusion.Bevel(0.05f, 2));
        var turn = Matrix4x4.CreateRotationY(-MathF.PI / 2f);
        parts.Add(Part("ClockBody", body, turn * at, ExtraMaterial.Wood));

        // Dials sit on the sloping front face.
        const float lean = 0.16f;
        var faceNormal = Vector3.Normalize(new Vector3(0f, lean, -height));
        float tilt = MathF.Atan2(faceNormal.Z, faceNormal.Y);
        var dials = new MeshBuilder();
        var bezels = new MeshBuilder();
        const float dialR = 0.3f, dialY = 0.55f;
        float frontZ = -0.42f + lean * dialY / height;
        foreach (float x in new[] { -0.46f, 0.46f })
        {
            var place = Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateTranslation(x, dialY, frontZ - 0.005f);
            var disc = Shapes.Lathe(new Profile().Add(0f, -0.02f).Add(dialR, -0.02f).Add(dialR, 0.02f).Add(0f, 0.02f), TurnSegments);
            disc.MapUvs((p, n, uv) => n.Y > 0.99f ? new Vector2(0.5f + p.X / (2f * dialR), 0.5f + p.Z / (2f * dialR)) : uv);
            dials.Append(disc, place);
            bezels.Append(Shapes.Torus(dialR + 0.02f, 0.035f, TurnSegments, 8), Matrix4x4.CreateTranslation(0f, 0.02f, 0f) * place);
        }
        parts.Add(Part("ClockDials", dials, at, ExtraMaterial.Dial));
        parts.Add(Part("ClockBezels", bezels, at, ExtraMaterial.Brass));

        var buttons = new MeshBuilder();
        var button = new Profile().Add(0f, height - 0.02f).Add(0.1f, height - 0.02f).Add(0.1f, height + 0.08f).Add(0.07f, height + 0.1f)
            .Add(0.07f, height + 0.16f).Arc(0.05f, height + 0.16f, 0.02f, 0f, 90f, 2).Add(0f, height + 0.18f);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            buttons.Append(Shapes.Lathe(button, 12), Matrix4x4.CreateTranslation(x, 0f, 0.05f));
        }
        parts.Add(Part("ClockButtons", buttons, at, ExtraMaterial.Dark));
    }

    private static void AddCup(List<TableExtraPart> parts)
    {
        var at = Matrix4x4.CreateTranslation(CupPosition);
        var saucer = new Profile().Add(0f, 0f).Add(0.4f, 0f).Add(0.45f, 0.04f).Curve(0.7f, 0.06f, 0.85f, 0.1f, 0.9f, 0.14f, 3)
            .Arc(0.88f, 0.14f, 0.02f, 0f, 180f, 2).Curve(0.8f, 0.1f, 0.6f, 0.07f, 0.4f, 0.07f, 2).Add(0f, 0.07f);
        parts.Add(Part("Saucer", Shapes.Lathe(saucer, 32), at, ExtraMaterial.Ceramic));

        // The cup is hollow: up the outside, over the lip and down to the inner floor.
        var cup = new Profile().Add(0f, 0.07f).Add(0.22f, 0.07f).Add(0.25f, 0.12f).Curve(0.42f, 0.16f, 0.48f, 0.5f, 0.5f, 0.78f, 3)
            .Arc(0.48f, 0.78f, 0.02f, 0f, 180f, 3).Curve(0.45f, 0.5f, 0.38f, 0.2f, 0.2f, 0.17f, 3).Add(0f, 0.17f);
        parts.Add(Part("Cup", Shapes.Lathe(cup, 32), at, ExtraMaterial.Ceramic));

        // The handle: most of a ring standing upright, its ends sunk into the cup's wall.
        var handle = Shapes.TorusArc(0.17f, 0.035f, -140f, 140f, 14, 8, capped: true);
        var stand = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.55f, 0.47f, 0f);
        parts.Add(Part("CupHandle", handle, stand * at, ExtraMaterial.Ceramic));
    }

    private static TableExtraPart Part(string name, MeshBuilder shape, Matrix4x4 place, ExtraMaterial material)
    {
        var b = new MeshBuilder();
        b.Append(shape, place);
        return new TableExtraPart(name, b.ToMesh(name), material);
    }
}
