using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// The measurements of the world: everything else is placed from these. One square is one unit;
/// the board is centred on the origin with files along +X (a at x = −3.5) and ranks along +Z
/// (rank 1 at z = −3.5); the table top is at y = 0 and Y is up.
/// </summary>
public static class BoardGeometry
{
    public const float SquareSize = 1f;
    public const int SquaresPerSide = 8;

    /// <summary>Half the width of the 8×8 playing area: its edge is at x, z = ±4.</summary>
    public const float PlayingHalf = SquaresPerSide * SquareSize / 2f;

    public const float TableTopY = 0f;

    /// <summary>A square's tap collider: the whole square, thin, centred on the surface.</summary>
    public static readonly Vector3 SquareColliderSize = new(SquareSize, 0.1f, SquareSize);

    public const int BorderStyleCount = 4;

    /// <summary>Heights above the surface that keep flat things from flickering into what they lie on.</summary>
    public const float ShadowLift = 0.003f;
    public const float SymbolLift = 0.006f;
    public const float MarkerLift = 0.009f;

    /// <summary>The wooden table's top: x in ±<see cref="WoodTableHalfX"/>, z in ±<see cref="WoodTableHalfZ"/>.</summary>
    public const float WoodTableHalfX = 15f;
    public const float WoodTableHalfZ = 10.5f;

    /// <summary>The round stone table's top radius.</summary>
    public const float StoneTableRadius = 16f;

    /// <summary>Captured pieces stand on the table beside the board, two columns of eight per colour.</summary>
    public const int OutBoardPlacesPerColour = 16;
    public const float OutBoardFirstColumnX = 5.75f;
    public const float OutBoardColumnSpacing = 0.8f;
    public const float OutBoardRowSpacing = 0.95f;

    private static readonly BorderDimensions[] Borders =
    {
        // Tall carved wood: raised outer rim and a bead, the lettering on a sunk band.
        new(SurfaceHeight: 0.572f, FrameWidth: 0.86f, BandInner: 0.1f, BandOuter: 0.56f, BandHeight: 0.598f, LipHeight: 0.598f, TopHeight: 0.66f),
        // Thin modern slab: nearly all of its top is the band.
        new(SurfaceHeight: 0.251f, FrameWidth: 0.62f, BandInner: 0.05f, BandOuter: 0.56f, BandHeight: 0.262f, LipHeight: 0.262f, TopHeight: 0.262f),
        // Bevelled classic frame: a flat band then a wide bevel down to a plinth.
        new(SurfaceHeight: 0.502f, FrameWidth: 0.76f, BandInner: 0.08f, BandOuter: 0.5f, BandHeight: 0.53f, LipHeight: 0.545f, TopHeight: 0.545f),
        // Stone: a broad, slightly raised slab with a rounded nose over a stepped plinth.
        new(SurfaceHeight: 0.502f, FrameWidth: 0.9f, BandInner: 0.1f, BandOuter: 0.58f, BandHeight: 0.54f, LipHeight: 0.54f, TopHeight: 0.56f),
    };

    public static BorderDimensions Border(int style) => Borders[CheckStyle(style)];

    /// <summary>Height of the playing surface for a border style (the pieces stand on it).</summary>
    public static float SurfaceHeight(int style) => Borders[CheckStyle(style)].SurfaceHeight;

    /// <summary>Centre of a square at height <paramref name="y"/>; file and rank count from 0 (a1 = 0, 0).</summary>
    public static Vector3 SquareCentre(int file, int rank, float y = 0f)
    {
        if ((uint)file >= SquaresPerSide || (uint)rank >= SquaresPerSide) throw new ArgumentOutOfRangeException(nameof(file));
        return new Vector3((file - 3.5f) * SquareSize, y, (rank - 3.5f) * SquareSize);
    }

    /// <summary>Centre of a square named like "e4".</summary>
    public static Vector3 SquareCentre(string square, float y = 0f)
    {
        if (square is null || square.Length != 2) throw new ArgumentException("A square is a file letter and a rank digit.", nameof(square));
        return SquareCentre(square[0] - 'a', square[1] - '1', y);
    }

    /// <summary>
    /// Out-board place <paramref name="index"/> (0..15) of a colour, on the table top. White's
    /// captured pieces line up on the −X side, black's on the +X side, the first column nearest
    /// the board, filling from rank 1's end.
    /// </summary>
    public static Vector3 OutBoardPlace(bool white, int index)
    {
        if ((uint)index >= OutBoardPlacesPerColour) throw new ArgumentOutOfRangeException(nameof(index));
        int column = index / SquaresPerSide;
        int row = index % SquaresPerSide;
        float x = OutBoardFirstColumnX + column * OutBoardColumnSpacing;
        float z = (row - 3.5f) * OutBoardRowSpacing;
        return new Vector3(white ? -x : x, TableTopY, z);
    }

    private static int CheckStyle(int style) =>
        (uint)style < BorderStyleCount ? style : throw new ArgumentOutOfRangeException(nameof(style));
}

/// <summary>
/// Measurements of one border, distances outwards from the edge of the playing area.
/// </summary>
/// <param name="SurfaceHeight">Height of the playing surface.</param>
/// <param name="FrameWidth">How far the frame reaches out from the playing area.</param>
/// <param name="BandInner">Inner edge of the flat lettering band.</param>
/// <param name="BandOuter">Outer edge of the lettering band.</param>
/// <param name="BandHeight">Height of the lettering band (text lies just above it).</param>
/// <param name="LipHeight">Height of the frame's inner edge, at or above the surface.</param>
/// <param name="TopHeight">The frame's highest point.</param>
public readonly record struct BorderDimensions(float SurfaceHeight, float FrameWidth, float BandInner, float BandOuter, float BandHeight, float LipHeight, float TopHeight)
{
    /// <summary>Distance out from the playing edge to the middle of the band, where letters are centred.</summary>
    public float BandCentre => (BandInner + BandOuter) / 2f;

    public float BandWidth => BandOuter - BandInner;
}
