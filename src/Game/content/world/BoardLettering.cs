using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The board's coordinates as flat letter quads: a–h and 1–8 round each border on its lettering
/// band, and a small square name in a corner of every square for the coordinates overlay. Every quad
/// samples one cell of the <see cref="GlyphAtlas"/>. Positions are in the board's own frame
/// (<see cref="BoardGeometry"/>), where white looks from −Z.
/// </summary>
internal static class BoardLettering
{
    /// <summary>Height of a border letter's quad (its whole glyph cell) as a share of its band's width.</summary>
    private const float BorderLetterShare = 0.8f;
    private const float BorderLetterMax = 0.42f;
    private const float TextLift = 0.004f;

    private const float SquareNameSize = 0.17f;
    private const float SquareNameInset = 0.07f;
    private const float SquareNameAdvance = 0.6f;

    public static Mesh BorderLetters(int style)
    {
        var d = BoardGeometry.Border(style);
        float size = MathF.Min(BorderLetterMax, d.BandWidth * BorderLetterShare);
        float offset = BoardGeometry.PlayingHalf + d.BandCentre;
        float y = d.BandHeight + TextLift;
        var b = new MeshBuilder();
        for (int i = 0; i < BoardGeometry.SquaresPerSide; i++)
        {
            float along = (i - 3.5f) * BoardGeometry.SquareSize;
            // White's edges read from white's seat, black's edges from black's.
            Glyph(b, GlyphAtlas.FileGlyph(i), new Vector3(along, y, -offset), size, 0f);
            Glyph(b, GlyphAtlas.FileGlyph(i), new Vector3(along, y, offset), size, 180f);
            Glyph(b, GlyphAtlas.RankGlyph(i), new Vector3(-offset, y, along), size, 0f);
            Glyph(b, GlyphAtlas.RankGlyph(i), new Vector3(offset, y, along), size, 180f);
        }
        return b.ToMesh($"BoardLettering{style + 1}");
    }

    /// <summary>The names of the light squares, or of the dark ones, each in its lower-left corner as white sees it.</summary>
    public static Mesh SquareNames(bool onLight)
    {
        var b = new MeshBuilder();
        for (int rank = 0; rank < BoardGeometry.SquaresPerSide; rank++)
        {
            for (int file = 0; file < BoardGeometry.SquaresPerSide; file++)
            {
                // a1 is dark.
                bool light = (file + rank) % 2 == 1;
                if (light != onLight) continue;
                var centre = BoardGeometry.SquareCentre(file, rank, BoardGeometry.ShadowLift);
                float half = BoardGeometry.SquareSize / 2f;
                var corner = centre + new Vector3(-half + SquareNameInset + SquareNameSize * 0.4f, 0f, -half + SquareNameInset + SquareNameSize / 2f);
                Glyph(b, GlyphAtlas.FileGlyph(file), corner, SquareNameSize, 0f);
                Glyph(b, GlyphAtlas.RankGlyph(rank), corner + new Vector3(SquareNameSize * SquareNameAdvance, 0f, 0f), SquareNameSize, 0f);
            }
        }
        return b.ToMesh(onLight ? "SquareNamesOnLight" : "SquareNamesOnDark");
    }

    /// <summary>
    /// One upward-facing glyph quad centred on <paramref name="centre"/>. At yaw 0 the glyph's top
    /// points to +Z (upright for a reader at −Z); 180 turns it for the reader opposite.
    /// </summary>
    private static void Glyph(MeshBuilder b, int glyph, Vector3 centre, float size, float yawDeg)
    {
        float a = yawDeg * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * (size / 2f);
        var up = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (size / 2f);
        var (u0, v0, u1, v1) = GlyphAtlas.Cell(glyph);
        b.FlatQuad(centre - right - up, centre + right - up, centre + right + up, centre - right + up, Vector3.UnitY,
            new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0));
    }
}
