/*
 * Checks that the pieces in the scene follow the match: the setting that turns the knights, and
 * the rebuild of a board with its captured pieces. Each test opens its own MatchGame, begins a
 * pass-and-play game, then changes the save data and calls the main script again so that the
 * change reaches the scene. Yaw reads how far a piece is turned, and SameModel tells which
 * template a placed piece was made from.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Match;

public sealed class BoardSceneTests
{
    /// <summary>
    /// The angle is folded into -180 to 180 so that equal turns compare equal: 315 becomes 315 -
    /// 360 = -45, the value the turned knights must show.
    /// </summary>
    private static float Yaw(SceneObject piece)
    {
        float y = piece.FindChild(MainScript.INNER_MESH_NAME)!.EulerAngles.Y % 360f;
        return y > 180f ? y - 360f : y < -180f ? y + 360f : y;
    }

    [Fact]
    public void The_knight_turn_reaches_every_knight_also_a_captured_one()
    {
        using var g = new MatchGame(p => p.kR = true);
        g.StartPassAndPlay();
        foreach (var sq in new[] { "b1", "g1", "b8", "g8" }) Assert.Equal(-45f, Yaw(g.PieceAt(sq)!), 2);
        Assert.Equal(0f, Yaw(g.PieceAt("a1")!), 2);

        // Black's knight from b8 takes on e5, so the captured piece w0 is the white knight that
        // began on g1.
        g.PlayMoves("g1f3 b8c6 f3e5 c6e5");
        var captured = g.Scene.Find("PiecesOutParent/w0")!;
        Assert.Equal(["N"], g.Main.capturedPiecesWhiteArray);
        Assert.Equal(-45f, Yaw(captured), 2);

        g.Main.saveData.kR = false;
        g.Main.HastenGhumado();
        Assert.Equal(0f, Yaw(captured), 2);
        Assert.Equal(0f, Yaw(g.PieceAt("e5")!), 2);
        Assert.Equal(0f, Yaw(g.PieceAt("b1")!), 2);
    }

    [Fact]
    public void A_rebuild_puts_the_position_and_the_captured_pieces_back_by_name_and_place()
    {
        using var g = new MatchGame(p => p.sBB = 1);
        g.StartPassAndPlay();
        var m = g.Main;
        // A kept game from the first lesson's position, with three black pieces taken.
        m.saveData.slts[0] = new MoneSlt
        {
            e = true,
            FN = MainScript.LessonTables().Fens[0],
            gM = MainScript.GAME_MODE.CLASSIC,
            mdT = MainScript.MODE_TYPE.VS_HUMAN,
            cC = [0, 3],
            cPB = ["p", "N", "Q"],
        };
        m.StartNewGame(0, true, false);
        m.PositionToBoard(true);
        g.Harness.Step();

        var onBoard = g.Scene.Find(MainScript.PIECES_PARENT_PATH)!.Children;
        Assert.Equal(["Piece_d2"], onBoard.Select(c => c.Name));
        Assert.Equal(0.251f, onBoard[0].Position.Y, 3);

        var outBoard = g.Scene.Find(MainScript.PIECES_OUT_PARENT_PATH)!.Children;
        Assert.Equal(["b0", "b1", "b2"], outBoard.Select(c => c.Name));
        for (int i = 0; i < 3; i++) Assert.Equal(m.OutBoardPlace("b", i), outBoard[i].Position);
        var prefabs = Enumerable.Range(0, MainScript.T_PIECE_MODELS).Select(i => m.PieceTemplate(0, i));
        // The colour follows the list and not the case of the letter: "p", "N" and "Q" in cPB all
        // come back as black models.
        Assert.Equal(["PrefabPawnBlack", "PrefabKnightBlack", "PrefabQueenBlack"],
            outBoard.Select(c => prefabs.First(p => SameModel(p!, c))!.Name));
    }

    /// <summary>
    /// Placed pieces carry names such as b0, so the template is recognised by the mesh and material
    /// objects both share.
    /// </summary>
    private static bool SameModel(SceneObject template, SceneObject piece)
    {
        var a = Model(template);
        var b = Model(piece);
        return ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.SharedMaterial, b.SharedMaterial);
    }

    private static MeshRenderer Model(SceneObject piece) => piece.FindChild(MainScript.INNER_MESH_NAME)!.GetComponent<MeshRenderer>()!;
}
