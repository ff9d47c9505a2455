using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content;

public static partial class WorldBuilder
{
    /// <summary>
    /// One piece set, "PiecePrefabs" + (set + 1): twelve inactive templates, each a root with the
    /// model "innerMesh", its soft shadow "piecesShadow" and the top view's flat symbol "2dPiece"
    /// (hidden: a template shows the model until the game picks the view).
    /// </summary>
    private static void BuildPieceSet(Scene scene, WorldMaterials mats, ContentLibrary content, int set)
    {
        var setRoot = Obj(scene, "PiecePrefabs" + (set + 1));
        var symbol = FlatSymbolForWhitesView();
        var models = new Mesh[6];
        var shadows = new Mesh[6];
        for (int k = 0; k < 6; k++)
        {
            models[k] = WorldMeshes.Piece(content, set, (PieceKind)k);
            shadows[k] = WorldMeshes.PieceShadow(content, set, (PieceKind)k);
        }
        for (int i = 0; i < PiecePrefabNames.Length; i++)
        {
            int k = i % 6;
            bool white = i < 6;
            var template = Obj(scene, PiecePrefabNames[i], setRoot);
            var model = Obj(scene, "innerMesh", template);
            model.Layer = BoardPieceLayer;
            Draw(model, models[k], white ? mats.PiecesWhite[set] : mats.PiecesBlack[set]);
            Draw(Obj(scene, "piecesShadow", template), shadows[k], mats.PieceShadow, castShadows: false);
            var flat = Obj(scene, "2dPiece", template);
            Draw(flat, symbol, mats.PieceSymbols[i], castShadows: false);
            flat.SetActive(false);
            template.SetActive(false);
        }
    }

    /// <summary>
    /// The flat symbol quad turned half round, so that at world yaw 0 it reads upright from white's
    /// side of the turned board (the top view's screen-up is −Z).
    /// </summary>
    private static Mesh FlatSymbolForWhitesView()
    {
        var m = PieceMeshes.FlatSymbol();
        var uvs = new System.Numerics.Vector2[m.Uvs.Length];
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new System.Numerics.Vector2(1f - m.Uvs[i].X, 1f - m.Uvs[i].Y);
        return new Mesh("FlatPiece", m.Vertices, m.Normals, uvs, m.Indices);
    }
}
