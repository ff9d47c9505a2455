using System.Numerics;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The board: four frames of different height and character, and the playing surface. The
/// frames stand on the table top (y = 0) round the 8×8 area; their measurements, including the
/// flat band that carries the a–h / 1–8 lettering, are in <see cref="BoardGeometry.Border"/>.
/// </summary>
public static class BoardMeshes
{
    // Texture repeats per world unit along the frame, for a wood or stone grain.
    private const float FrameUvScale = 0.25f;
    private const float CrispCreaseDeg = 30f;

    public static Mesh Border(int style)
    {
        var dims = BoardGeometry.Border(style);
        var profile = style switch
        {
            0 => CarvedWood(dims),
            1 => ModernSlab(dims),
            2 => BevelledClassic(dims),
            _ => Stone(dims),
        };
        var square = new List<Vector2>
        {
            new(-BoardGeometry.PlayingHalf, -BoardGeometry.PlayingHalf), new(BoardGeometry.PlayingHalf, -BoardGeometry.PlayingHalf),
            new(BoardGeometry.PlayingHalf, BoardGeometry.PlayingHalf), new(-BoardGeometry.PlayingHalf, BoardGeometry.PlayingHalf),
        };
        // The slab and the bevelled frame keep their planed edges crisp; wood and stone are softened.
        float crease = style is 1 or 2 ? CrispCreaseDeg : Shapes.DefaultCreaseDeg;
        return Sweep.Build(square, profile, closedProfile: true, FrameUvScale, crease).ToMesh($"BoardBorder{style + 1}");
    }

    /// <summary>
    /// The playing surface: one 8×8 quad at y = 0 (its parent sets the height), facing up. UVs run
    /// 0..1 over it with the texture's bottom-left corner on a1 and its top-right on h8.
    /// </summary>
    public static Mesh Checkers()
    {
        float size = BoardGeometry.SquaresPerSide * BoardGeometry.SquareSize;
        return Shapes.FlatSquare(size, size, 0f).ToMesh("checkers");
    }

    // Each frame's outline is walked from the inner foot outwards along the bottom, up the
    // outside, inwards over the top and down the inner wall: outside on the right of the walk.

    private static Profile CarvedWood(BorderDimensions d)
    {
        float w = d.FrameWidth;
        var p = new Profile().Add(0f, 0f).Add(w, 0f).Add(w, 0.07f).Add(w - 0.04f, 0.1f).Add(w - 0.06f, 0.1f)
            .Add(w - 0.06f, 0.36f);
        // An ogee: a hollow swelling out into a round bead at the top of the rim.
        p.Curve(w - 0.06f, 0.44f, w - 0.01f, 0.47f, w - 0.005f, 0.545f, 3);
        p.Arc(w - 0.05f, d.TopHeight - 0.05f, 0.05f, -30f, 90f, 3);
        p.Add(w - 0.16f, d.TopHeight).Add(d.BandOuter + 0.035f, d.BandHeight + 0.03f).Add(d.BandOuter, d.BandHeight);
        p.Add(d.BandInner, d.BandHeight);
        // A small bead between the band and the playing area.
        p.Arc(d.BandInner / 2f, d.BandHeight, d.BandInner / 2f * 0.8f, 0f, 180f, 3);
        p.Add(0f, d.LipHeight);
        return p;
    }

    private static Profile ModernSlab(BorderDimensions d)
    {
        float w = d.FrameWidth;
        const float c = 0.018f;
        return new Profile().Add(0f, 0f).Add(w - c, 0f).Add(w, c).Add(w, d.TopHeight - c).Add(w - c, d.TopHeight)
            .Add(d.BandOuter, d.BandHeight).Add(d.BandInner, d.BandHeight).Add(0.008f, d.LipHeight).Add(0f, d.LipHeight - 0.008f);
    }

    private static Profile BevelledClassic(BorderDimensions d)
    {
        float w = d.FrameWidth;
        var p = new Profile().Add(0f, 0f).Add(w, 0f).Add(w, 0.08f).Add(w - 0.03f, 0.11f).Add(w - 0.03f, 0.3f);
        // The wide bevel rising to a crisp top edge.
        p.Add(w - 0.06f, 0.34f).Add(d.BandOuter + 0.03f, d.TopHeight).Add(d.BandOuter, d.TopHeight);
        p.Add(d.BandOuter, d.BandHeight).Add(d.BandInner, d.BandHeight).Add(d.BandInner, d.LipHeight).Add(0f, d.LipHeight);
        return p;
    }

    private static Profile Stone(BorderDimensions d)
    {
        float w = d.FrameWidth;
        const float nose = 0.1f;
        var p = new Profile().Add(0f, 0f).Add(w, 0f).Add(w, 0.12f).Add(w - nose, 0.12f).Add(w - nose, d.TopHeight - 2f * nose);
        // A rounded nose standing out over the plinth.
        p.Arc(w - nose, d.TopHeight - nose, nose, -90f, 90f, 5);
        p.Add(d.BandOuter + 0.04f, d.TopHeight).Add(d.BandOuter, d.BandHeight);
        p.Add(d.BandInner, d.BandHeight).Add(0.02f, d.LipHeight).Add(0f, d.LipHeight - 0.02f);
        return p;
    }
}
