/*
 * Builds the still parts of the world: the room with its tables and decorations, the board with
 * its borders and squares, and the places beside it. Build calls BuildTables first and keeps the
 * renderers it returns as the reflective surfaces; BuildBoard and later BuildOutBoard only add
 * objects to the scene. Tables and borders are made in every style up front and switched by their
 * active flag. Parents holding board-relative children carry BoardTurn, so the children take
 * BoardGeometry's positions unchanged.
 */
using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content;

public static partial class WorldBuilder
{
    /// <summary>The room's floor, the two tables (the second hidden) and the decorations.</summary>
    private static IReadOnlyList<MeshRenderer> BuildTables(Scene scene, WorldMaterials mats, ContentLibrary content)
    {
        var room = Obj(scene, "Room");
        Draw(Obj(scene, "Floor", room), WorldMeshes.Floor(content), mats.Floor, castShadows: false);

        var surfaces = new List<MeshRenderer>();
        for (int t = 0; t < TableMeshes.TableCount; t++)
        {
            var table = Obj(scene, "TableParent" + (t + 1));
            var top = Obj(scene, "TableTop", table);
            top.Layer = ReflectionSurfaceLayer;
            // The hidden table's top goes into the list too, so index t in the result is table t
            // whichever one is showing.
            surfaces.Add(Draw(top, WorldMeshes.TableTop(content, t), mats.TableTops[t]));
            // 1 << 5 is 32, and its complement keeps every layer bit except bit 5, so only the
            // piece models on the board drop out of the mirror.
            top.AddComponent<DiffuseReflection>().m_ReflectLayers = ~(1 << BoardPieceLayer);
            Draw(Obj(scene, "TableBase", table), WorldMeshes.TableBase(content, t), mats.TableBases[t]);
            table.SetActive(t == 0);
        }

        // The decorations are laid out round the board as white sees it, so they turn with the board.
        var extras = Obj(scene, "TableExtrasP");
        extras.LocalRotation = BoardTurn;
        foreach (var part in WorldMeshes.TableExtras(content))
        {
            // The part's material picks its entry in mats.Extras and also decides the shadow: a
            // flame casts none, the other parts do.
            Draw(Obj(scene, part.Name, extras), part.Mesh, mats.Extras[part.Material], castShadows: part.Material != ExtraMaterial.Flame);
        }
        return surfaces;
    }

    /// <summary>The four borders with their lettering, the surface with its coordinates overlay, and the 64 squares.</summary>
    private static void BuildBoard(Scene scene, WorldMaterials mats, ContentLibrary content)
    {
        for (int style = 0; style < BoardGeometry.BorderStyleCount; style++)
        {
            var border = Obj(scene, "BoardBorderParent" + (style + 1));
            border.LocalRotation = BoardTurn;
            Draw(Obj(scene, "Frame", border), WorldMeshes.Border(content, style), mats.Borders[style]);
            Draw(Obj(scene, "Lettering", border), WorldMeshes.BorderLetters(content, style), mats.TextColorBoard, castShadows: false);
            border.SetActive(style == DefaultBorderStyle);
        }

        // The surface and the squares both take their height from the border that starts active,
        // so they follow a change of DefaultBorderStyle.
        float h = BoardGeometry.SurfaceHeight(DefaultBorderStyle);
        var checkersParent = Obj(scene, "CheckersParent", null, new Vector3(0f, h - SurfaceBelowPieces, 0f));
        checkersParent.LocalRotation = BoardTurn;
        Draw(Obj(scene, "checkers", checkersParent), WorldMeshes.Checkers(content), mats.Checkers, castShadows: false);
        var numbers = Obj(scene, "CanvasBoardNumbers", checkersParent);
        Draw(Obj(scene, "OnLight", numbers), WorldMeshes.SquareNames(content, onLight: true), mats.BoardNumbersOnLight, castShadows: false);
        Draw(Obj(scene, "OnDark", numbers), WorldMeshes.SquareNames(content, onLight: false), mats.BoardNumbersOnDark, castShadows: false);
        // Switching off the parent hides both overlays at once, while their own active flags stay
        // on.
        numbers.SetActive(false);

        var places = Obj(scene, "BoardPlaces", null, new Vector3(0f, h, 0f));
        places.LocalRotation = BoardTurn;
        for (int rank = 0; rank < BoardGeometry.SquaresPerSide; rank++)
        {
            for (int file = 0; file < BoardGeometry.SquaresPerSide; file++)
            {
                // File 4 and rank 3 give "e4", so the object is "Place_e4"; file 0 and rank 0 give
                // "a1".
                string square = $"{(char)('a' + file)}{(char)('1' + rank)}";
                // The centre is local to the turned parent: a local (x, y, z) ends up at world
                // (-x, h + y, -z).
                var place = Obj(scene, "Place_" + square, places, BoardGeometry.SquareCentre(file, rank));
                place.Layer = PlacesLayer;
                // A place gets a collider but no renderer, so it can be hit by a ray cast yet
                // draws nothing.
                var box = place.AddComponent<TarnuChess.Platform.Physics.BoxCollider>();
                box.Size = BoardGeometry.SquareColliderSize;
            }
        }
    }

    /// <summary>The surface lies this far below the squares and pieces, so nothing on it flickers into it.</summary>
    private const float SurfaceBelowPieces = 0.001f;

    /// <summary>Two rows of sixteen places beside the board, one row per colour of captured pieces.</summary>
    private static void BuildOutBoard(Scene scene)
    {
        foreach (bool white in new[] { true, false })
        {
            var row = Obj(scene, white ? "MoveOutPlacesWhite" : "MoveOutPlacesBlack");
            row.LocalRotation = BoardTurn;
            for (int i = 0; i < BoardGeometry.OutBoardPlacesPerColour; i++)
            {
                // Names count from zero within a row, "w0", "w1" and on, or "b0", "b1" for black.
                Obj(scene, (white ? "w" : "b") + i, row, BoardGeometry.OutBoardPlace(white, i));
            }
        }
    }
}
