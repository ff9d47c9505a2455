/*
 * Checks the customize screen and the saved choices behind it, using a MatchGame whose save data a
 * callback can set before the game starts. Saved choices count from 0, while scene objects,
 * textures and labels count from 1. Button tests click through the real screen, then look at the
 * save data, the label and the scene together, because one click has to change them all. The last
 * test reads the board's texture to see which squares are dark.
 */
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class CustomizeTests
{
    private const string Screen = MainScript.CUSTOMIZE_PATH;

    /// <summary>
    /// Read from the renderer's object each time, because the height depends on the border in use.
    /// </summary>
    private static float SurfaceY(MatchGame g) => g.Scene.Find(MainScript.CHECKERS_RENDERER_PATH)!.Position.Y;

    // Everything that stands or lies on the board must be above the surface, and not float over it.
    private static void AssertOnSurface(float surface, float y, string what) =>
        Assert.True(y > surface && y - surface < 0.02f, $"{what} at {y} against the surface at {surface}");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void For_every_border_the_pieces_markers_and_flat_symbols_sit_on_the_surface(int border)
    {
        using var g = new MatchGame(p => p.sBB = border);
        var m = g.Main;
        // Exactly one border object is on: saved border 0 shows BoardBorderParent1.
        for (int i = 0; i < 4; i++) Assert.Equal(i == border, g.Scene.Find("BoardBorderParent" + (i + 1))!.ActiveSelf);
        // The surface is the height the border's frame was made for.
        Assert.Equal(BoardGeometry.SurfaceHeight(border), m.PiecesYPos(border), 3);

        g.StartPassAndPlay();
        float surface = SurfaceY(g);
        // The surface lies 0.001 below the height of the pieces, which is what lets a piece pass
        // AssertOnSurface: strictly above, yet less than 0.02 away.
        Assert.Equal(m.PiecesYPos(border) - 0.001f, surface, 4);
        Assert.Equal(m.PiecesYPos(border), g.Scene.Find(MainScript.BOARD_PLACES_PATH)!.Position.Y, 4);

        g.Tap("g1");
        AssertOnSurface(surface, m.IndicatorsOf(ROTACIDNI.NILA)[0]!.Position.Y + BoardGeometry.MarkerLift, "blue marker");
        Assert.Equal(["f3", "h3"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));
        // Leaves out green markers at a height of 50 or more, since only those lying on the board
        // can be held to its surface.
        foreach (var green in m.IndicatorsOf(ROTACIDNI.HARA).Where(x => x!.Position.Y < 50f)) AssertOnSurface(surface, green!.Position.Y + BoardGeometry.MarkerLift, "green marker");
        g.Tap("f3");
        g.WaitForMoveToLand();
        // Sorted first, so it does not matter which red marker has the square left and which the
        // square reached.
        Assert.Equal(["f3", "g1"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.LAL)).Order());
        foreach (var red in m.IndicatorsOf(ROTACIDNI.LAL)) AssertOnSurface(surface, red!.Position.Y + BoardGeometry.MarkerLift, "red marker");

        var knight = g.PieceAt("f3")!;
        AssertOnSurface(surface, knight.Position.Y, "piece");
        m.Activate2d3d(pTp.D2);
        var flat = knight.FindChild(MainScript.PIECE_2D_NAME)!;
        // ActiveInHierarchy also needs every parent to be on, so this shows that the flat symbol
        // can really be seen.
        Assert.True(flat.ActiveInHierarchy);
        AssertOnSurface(surface, flat.Position.Y + BoardGeometry.SymbolLift, "flat symbol");
    }

    [Fact]
    public void The_border_button_cycles_through_four_borders_moving_the_pieces_and_recolouring_the_lettering_at_once()
    {
        using var g = new MatchGame(p => p.sBB = 2);
        var m = g.Main;
        g.StartPassAndPlay();
        // The third move takes the black pawn on d5, which leaves one captured piece beside the
        // board, b0, for the checks below.
        g.PlayMoves("e2e4 d7d5 e4d5");
        m.GoToCustomize();
        g.WaitForScreen(Parda.Customize);
        var lettering = g.Scene.Find("World")!.GetComponent<WorldReferences>()!.TextColorBoardMat;
        var captured = g.Scene.Find("PiecesOutParent/b0")!;
        var capturedAt = captured.Position;

        // Starting from 2, four clicks pass through the wrap from 3 to 0 and come back to 2.
        foreach (int expected in new[] { 3, 0, 1, 2 })
        {
            g.Harness.ClickButton(Screen + "/BoardBorderBtn");
            Assert.Equal(expected, m.saveData.sBB);
            Assert.Equal($"{expected + 1} of 4", g.Harness.TextAt(Screen + "/BoardBorderBtn/TextDyna"));
            Assert.Equal(m.TextColorBoard(expected), lettering.Color);
            Assert.True(g.Scene.Find("BoardBorderParent" + (expected + 1))!.ActiveSelf);
            // One piece that has moved and one that has not must both take the new height, while
            // the captured piece stays where it was.
            Assert.Equal(m.PiecesYPos(expected), g.PieceAt("d5")!.Position.Y, 4);
            Assert.Equal(m.PiecesYPos(expected), g.PieceAt("a8")!.Position.Y, 4);
            Assert.Equal(capturedAt, captured.Position);
            Assert.Equal(CAM_MODE.CUSTOMIZE_B, m.CameraRigMode);
        }
    }

    [Fact]
    public void A_profile_choice_is_applied_at_start_and_an_out_of_range_one_starts_from_the_first()
    {
        // Table 1 and surface 2 are the last of their kinds, so one click on either wraps to the
        // first. Border 7 lies outside the range 0 to 3.
        using var g = new MatchGame(p => { p.sTb = 1; p.sCh = 2; p.sBB = 7; p.bNO = false; p.tExO = false; });
        var m = g.Main;
        Assert.False(g.Scene.Find("TableParent1")!.ActiveSelf);
        Assert.True(g.Scene.Find("TableParent2")!.ActiveSelf);
        Assert.Equal("2 of 2", g.Harness.TextAt(Screen + "/TableBtn/TextDyna"));
        Assert.Equal("3 of 3", g.Harness.TextAt(Screen + "/CheckersBtn/TextDyna"));
        Assert.Equal("checkers3", g.Scene.Find(MainScript.CHECKERS_RENDERER_PATH)!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
        Assert.False(g.Scene.Find(MainScript.BOARD_NUMBERS_PATH)!.ActiveSelf);
        Assert.False(g.Scene.Find(MainScript.TABLE_EXTRAS_PATH)!.ActiveSelf);
        // A hand-edited border is read as the first one: the board stands at its height rather than failing.
        Assert.Equal(0, m.saveData.sBB);
        Assert.Equal(m.PiecesYPos(0), g.Scene.Find(MainScript.BOARD_PLACES_PATH)!.Position.Y, 4);

        m.GoToCustomize();
        g.WaitForScreen(Parda.Customize);
        Assert.Equal(CAM_MODE.CUSTOMIZE_A, m.CameraRigMode);
        g.Harness.ClickButton(Screen + "/TableBtn");
        Assert.Equal(0, m.saveData.sTb);
        Assert.True(g.Scene.Find("TableParent1")!.ActiveSelf);
        g.Harness.ClickButton(Screen + "/CheckersBtn");
        Assert.Equal("checkers1", g.Scene.Find(MainScript.CHECKERS_RENDERER_PATH)!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
        Assert.Equal("1 of 4", g.Harness.TextAt(Screen + "/BoardBorderBtn/TextDyna"));
        // The click counts on from the corrected 0 and not from the 7 that was loaded.
        g.Harness.ClickButton(Screen + "/BoardBorderBtn");
        Assert.Equal(1, m.saveData.sBB);
        Assert.Equal("2 of 4", g.Harness.TextAt(Screen + "/BoardBorderBtn/TextDyna"));
    }

    [Fact]
    public void The_toggles_show_the_square_names_and_decorations_and_leaving_saves_the_choices()
    {
        using var g = new MatchGame(p => { p.bNO = true; p.tExO = true; });
        var m = g.Main;
        var numbers = g.Scene.Find(MainScript.BOARD_NUMBERS_PATH)!;
        var extras = g.Scene.Find(MainScript.TABLE_EXTRAS_PATH)!;
        Assert.True(numbers.ActiveSelf);
        Assert.True(extras.ActiveSelf);

        m.GoToCustomize();
        g.WaitForScreen(Parda.Customize);
        g.Harness.ClickButton(Screen + "/BoardNumT");
        Assert.False(m.saveData.bNO);
        Assert.False(numbers.ActiveSelf);
        Assert.Equal(CAM_MODE.CUSTOMIZE_B, m.CameraRigMode);
        g.Harness.ClickButton(Screen + "/TableExtrasT");
        Assert.False(m.saveData.tExO);
        Assert.False(extras.ActiveSelf);
        g.Harness.ClickButton(Screen + "/PiecesBtn");
        // The piece set starts at 0, so one click gives index 1, shown as 2 and expected as 1 in
        // the save below.
        Assert.Equal("2 of 3", g.Harness.TextAt(Screen + "/PiecesBtn/TextDyna"));

        g.Harness.ClickButton(Screen + "/BackBtn");
        g.WaitForScreen(Parda.MainMenu);
        // A new SaveSystem over the same storage reads what leaving the screen wrote, so choices
        // held only in memory would fail here.
        var saved = new SaveSystem(g.Services.Data).Load();
        Assert.False(saved.bNO);
        Assert.False(saved.tExO);
        Assert.Equal(1, saved.sPT);
    }

    [Fact]
    public void The_piece_set_button_rebuilds_the_board_and_the_captured_pieces_from_the_next_set()
    {
        using var g = new MatchGame();
        var m = g.Main;
        g.StartPassAndPlay();
        g.PlayMoves("e2e4 d7d5 e4d5");
        m.GoToCustomize();
        g.WaitForScreen(Parda.Customize);
        g.Harness.ClickButton(Screen + "/PiecesBtn");

        Mesh? Model(SceneObject o) => o.FindChild(MainScript.INNER_MESH_NAME)!.GetComponent<MeshRenderer>()!.Mesh;
        // Assert.Same compares the mesh objects themselves. The white pawn that captured on d5 and
        // the black pawn it took must both use models of set 1, the one after the starting set.
        Assert.Same(Model(m.PieceTemplate(1, 5)!), Model(g.PieceAt("d5")!));
        Assert.Same(Model(m.PieceTemplate(1, 11)!), Model(g.Scene.Find("PiecesOutParent/b0")!));
        Assert.True(g.PieceAt("d5")!.FindChild(MainScript.INNER_MESH_NAME)!.ActiveSelf);
    }

    // Brightness of the board surface's picture under a square's centre, through the surface mesh's UVs
    // (texture row 0 is sampled at v = 0).
    private static int Brightness(MatchGame g, string square)
    {
        var checkers = g.Scene.Find(MainScript.CHECKERS_RENDERER_PATH)!;
        var renderer = checkers.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        var tex = renderer.SharedMaterial!.MainTexture!;
        // Brings the square's centre into the mesh's own space, where it can be set against the
        // mesh bounds.
        var local = checkers.InverseTransformPoint(g.Scene.Find("BoardPlaces/Place_" + square)!.Position);
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        // The surface is one quad; find its UV at the point from the corner vertices.
        System.Numerics.Vector2 UvAt(float x, float z)
        {
            // Needs a vertex within 0.0001 of the corner asked for. With no match FindIndex gives
            // -1, and the lookup below throws instead of returning a wrong UV.
            int i = Array.FindIndex(mesh.Vertices, v => MathF.Abs(v.X - x) < 1e-4f && MathF.Abs(v.Z - z) < 1e-4f);
            return mesh.Uvs[i];
        }

        // Two opposite corners are enough as long as u changes only along x and v only along z.
        var uv00 = UvAt(min.X, min.Z);
        var uv11 = UvAt(max.X, max.Z);
        float tx = (local.X - min.X) / (max.X - min.X);
        float tz = (local.Z - min.Z) / (max.Z - min.Z);
        float u = uv00.X + (uv11.X - uv00.X) * tx;
        float v = uv00.Y + (uv11.Y - uv00.Y) * tz;
        // A u of exactly 1 would give the column just past the last, for example 512 in a texture
        // 512 wide, so it is held at 511.
        int px = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1);
        int py = Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
        // Pixels are stored row by row with four values each; the first three are added up and the
        // fourth is left out.
        int o = (py * tex.Width + px) * 4;
        return tex.Pixels[o] + tex.Pixels[o + 1] + tex.Pixels[o + 2];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_board_surface_has_a_dark_a1_and_a_light_h1(int surface)
    {
        using var g = new MatchGame(p => p.sCh = surface);
        // Each pair compares two squares of the same picture, so no fixed brightness is needed.
        // The corners and the middle together would show a picture turned by a quarter or
        // mirrored.
        foreach (var (dark, light) in new[] { ("a1", "h1"), ("h8", "a8"), ("d4", "e4") })
        {
            Assert.True(Brightness(g, dark) < Brightness(g, light), $"{dark} is not darker than {light}");
        }
    }
}
