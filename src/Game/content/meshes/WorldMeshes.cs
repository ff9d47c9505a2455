using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The world's meshes, each made once per library under a fixed path. Making them is pure geometry, so the
/// game makes them all on a worker while the splash turns (<see cref="MakeAll"/>) and the world's build then
/// finds them made instead of holding up the splash's frames with lathe and extrusion work.
/// </summary>
internal static class WorldMeshes
{
    private const string Prefix = "World/";

    // The floor reaches far enough that a low menu view never sees past it.
    private const float FloorSize = 120f;

    public static Mesh Floor(ContentLibrary c) =>
        c.Made(Prefix + "Floor", () => Shapes.FlatSquare(FloorSize, FloorSize, TableMeshes.FloorY).ToMesh("Floor"));

    public static Mesh TableTop(ContentLibrary c, int table) => c.Made(Prefix + "TableTop" + table, () => TableMeshes.Top(table));

    public static Mesh TableBase(ContentLibrary c, int table) => c.Made(Prefix + "TableBase" + table, () => TableMeshes.Base(table));

    public static IReadOnlyList<TableExtraPart> TableExtras(ContentLibrary c) => c.Made(Prefix + "TableExtras", TableExtraMeshes.Build);

    public static Mesh Border(ContentLibrary c, int style) => c.Made(Prefix + "Border" + style, () => BoardMeshes.Border(style));

    public static Mesh BorderLetters(ContentLibrary c, int style) => c.Made(Prefix + "BorderLetters" + style, () => BoardLettering.BorderLetters(style));

    public static Mesh Checkers(ContentLibrary c) => c.Made(Prefix + "Checkers", BoardMeshes.Checkers);

    public static Mesh SquareNames(ContentLibrary c, bool onLight) =>
        c.Made(Prefix + (onLight ? "SquareNamesOnLight" : "SquareNamesOnDark"), () => BoardLettering.SquareNames(onLight));

    public static Mesh Piece(ContentLibrary c, int set, PieceKind kind) => c.Made(Prefix + "Piece" + set + kind, () => PieceMeshes.Build(set, kind));

    public static Mesh PieceShadow(ContentLibrary c, int set, PieceKind kind) =>
        c.Made(Prefix + "PieceShadow" + set + kind, () => PieceMeshes.Shadow(set, kind));

    /// <summary>Makes every mesh above that <paramref name="c"/> does not hold yet.</summary>
    public static void MakeAll(ContentLibrary c)
    {
        Floor(c);
        for (int t = 0; t < TableMeshes.TableCount; t++)
        {
            TableTop(c, t);
            TableBase(c, t);
        }
        TableExtras(c);
        for (int style = 0; style < BoardGeometry.BorderStyleCount; style++)
        {
            Border(c, style);
            BorderLetters(c, style);
        }
        Checkers(c);
        SquareNames(c, onLight: true);
        SquareNames(c, onLight: false);
        for (int set = 0; set < PieceMeshes.SetCount; set++)
        {
            for (int k = 0; k < 6; k++)
            {
                Piece(c, set, (PieceKind)k);
                PieceShadow(c, set, (PieceKind)k);
            }
        }
    }
}
