/*
 * Builds the complete game world once and checks what the game relies on in it: object paths,
 * square colliders, piece templates, camera rigs and shared materials. The first test to touch the
 * lazy value runs the world builder inside a harness and records the progress it reports; later
 * tests read the same scene. Because that scene is shared, a test that adds an object or moves the
 * camera has to put things back before it ends.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Content;

public sealed class WorldTests
{
    /// <summary>
    /// The foreach drives the build to its end, so the list holds the reported progress values in
    /// order when a test reads it.
    /// </summary>
    private static readonly Lazy<(GameHarness Harness, ContentLibrary Content, List<float> Progress)> World = new(() =>
    {
        var content = new ContentLibrary();
        var progress = new List<float>();
        var harness = new GameHarness(scene =>
        {
            foreach (float p in WorldBuilder.Build(scene, content)) progress.Add(p);
        });
        return (harness, content, progress);
    });

    private static Scene Scene => World.Value.Harness.Scene;

    /// <summary>
    /// The compiler fills in the path of this source file at the call, so the list is read from
    /// beside the source and not from the build output folder.
    /// </summary>
    private static string PathsFile([CallerFilePath] string here = "") => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(here)!, "world-paths.txt");

    [Fact]
    public void Every_path_the_game_looks_up_resolves()
    {
        // One path per line; blank lines and lines starting with # are skipped.
        var paths = File.ReadAllLines(PathsFile())
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToList();
        // Gathers the unresolved paths before asserting, so one failure lists them together
        // instead of stopping at the first.
        var missing = paths.Where(p => Scene.Find(p) is null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_top_views_flat_symbols_tell_every_piece_apart()
    {
        // Each of the twelve templates carries its own picture, not a plain disc shared by a colour.
        var pictures = WorldBuilder.PiecePrefabNames
            .Select(n => Scene.Find("PiecePrefabs1/" + n + "/2dPiece")!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!)
            .ToList();
        // Compares pixel bytes and not references, so two separate textures with the same drawing
        // also fail.
        for (int i = 0; i < pictures.Count; i++)
        {
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].Pixels.AsSpan().SequenceEqual(pictures[j].Pixels), $"{WorldBuilder.PiecePrefabNames[i]} and {WorldBuilder.PiecePrefabNames[j]} look the same");
        }
    }

    [Fact]
    public void Progress_rises_to_one()
    {
        var progress = World.Value.Progress;
        Assert.NotEmpty(progress);
        // Strictly greater: a repeated value fails as well as a falling one.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"progress fell at step {i}");
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void Each_square_has_its_own_collider_on_the_squares_layer()
    {
        // Selects by layer first, so a stray object on the squares layer breaks the count or the
        // name check instead of going unnoticed.
        var onLayer = Scene.Colliders.Where(c => LayerMask.Contains(WorldBuilder.placesLayerMask, c.Owner.Layer)).ToList();
        Assert.Equal(64, onLayer.Count);
        Assert.All(onLayer, c => Assert.StartsWith("Place_", c.Owner.Name));

        foreach (char f in "abcdefgh")
        {
            foreach (char r in "12345678")
            {
                string square = $"{f}{r}";
                var place = Scene.Find("BoardPlaces/Place_" + square)!;
                // Starts 10 units above the square and looks straight down with the squares mask,
                // so colliders on other layers cannot take the hit.
                var from = place.Position + new Vector3(0f, 10f, 0f);
                Assert.True(Scene.Raycast(new Ray(from, -Vector3.UnitY), 1000f, WorldBuilder.placesLayerMask, out var hit), square);
                Assert.Equal("Place_" + square, hit.Object.Name);
            }
        }
    }

    [Fact]
    public void A_tap_near_a_square_edge_still_finds_that_square()
    {
        // Squares touch: a ray just inside the edge must not fall through a gap or hit the neighbour.
        var e4 = Scene.Find("BoardPlaces/Place_e4")!.Position;
        // One full step from the centre of e4 to the centre of f4. The common edge is at 0.5 of
        // it, so 0.48 lands inside e4 by 2 percent of a square's width.
        var toward = Scene.Find("BoardPlaces/Place_f4")!.Position - e4;
        var from = e4 + toward * 0.48f + new Vector3(0f, 10f, 0f);
        Assert.True(Scene.Raycast(new Ray(from, -Vector3.UnitY), 1000f, WorldBuilder.placesLayerMask, out var hit));
        Assert.Equal("Place_e4", hit.Object.Name);
    }

    [Fact]
    public void Piece_templates_are_inactive_and_carry_model_shadow_and_symbol()
    {
        // All three piece sets must offer the same names and children, since the paths differ only
        // in the set number.
        for (int set = 1; set <= 3; set++)
        {
            foreach (string name in WorldBuilder.PiecePrefabNames)
            {
                var t = Scene.Find($"PiecePrefabs{set}/{name}")!;
                Assert.False(t.ActiveSelf, t.Path);
                foreach (string child in new[] { "innerMesh", "piecesShadow", "2dPiece" })
                {
                    var c = t.FindChild(child);
                    Assert.NotNull(c);
                    var r = c!.GetComponent<MeshRenderer>();
                    // The pattern is false for a missing renderer or mesh as well as for a mesh
                    // without triangles, so each of these reports the template's path.
                    Assert.True(r?.Mesh is { TriangleCount: > 0 } && r.SharedMaterial is not null, $"{t.Path}/{child} draws nothing");
                }
                // A copy shows the model until the game chooses the view.
                Assert.True(t.FindChild("innerMesh")!.ActiveSelf);
                Assert.False(t.FindChild("2dPiece")!.ActiveSelf);
            }
        }
    }

    [Fact]
    public void Copies_of_a_template_come_out_visible_where_they_are_put()
    {
        var template = Scene.Find("PiecePrefabs1/PrefabKnight")!;
        var copy = Scene.Copy(template, Scene.Find("PiecesParent"), "Piece_g1");
        // The template is inactive, so the copy is switched on before its visibility in the
        // hierarchy is checked.
        copy.SetActive(true);
        copy.Position = Scene.Find("BoardPlaces/Place_g1")!.Position;
        Assert.True(copy.FindChild("innerMesh")!.ActiveInHierarchy);
        Assert.Equal(Scene.Find("BoardPlaces/Place_g1")!.Position, copy.Position);
        // Takes the copy out again because the scene is shared with the other tests.
        Scene.Remove(copy);

        // Markers are moved, never shown or hidden, so their templates must be active.
        foreach (string marker in new[] { "IndicatorBlueObj", "IndicatorGreenObj", "IndicatorRedObj" })
        {
            var m = Scene.Find(marker)!;
            Assert.True(m.ActiveInHierarchy, marker);
            Assert.Equal(WorldBuilder.HiddenPoint, m.Position);
        }
    }

    [Theory]
    [InlineData("CamParentInGame")]
    [InlineData("CamParentTop")]
    public void White_sits_at_the_bottom_with_a1_on_the_left(string rigPath)
    {
        // The in-game rig starts at yaw 180, which is the view from white's seat; the top view with no roll likewise.
        var cam = Scene.Find("Camera")!.GetComponent<Camera>()!;
        var rig = Scene.Find(rigPath)!;
        var camObj = cam.Owner;
        // The pose is saved here and restored in the finally block, so a failed assertion does not
        // leave the shared camera moved for other tests.
        var oldPos = camObj.Position;
        var oldRot = camObj.Rotation;
        try
        {
            // Offset in the rig's own space: the in-game camera sits 19 units behind its rig and
            // slightly below, while the top camera sits on the rig itself. TransformPoint turns
            // the offset into a world position.
            var back = rigPath == "CamParentInGame" ? new Vector3(0f, -0.11f, -19f) : Vector3.Zero;
            camObj.SetPose(rig.TransformPoint(back), rig.Rotation);
            var a1 = cam.WorldToScreenPoint(Scene.Find("BoardPlaces/Place_a1")!.Position, 1280, 720);
            var h1 = cam.WorldToScreenPoint(Scene.Find("BoardPlaces/Place_h1")!.Position, 1280, 720);
            var a8 = cam.WorldToScreenPoint(Scene.Find("BoardPlaces/Place_a8")!.Position, 1280, 720);
            Assert.True(a1.X < h1.X, "h1 should be right of a1");
            Assert.True(a1.Y < a8.Y, "rank 8 should be above rank 1 (screen y grows upwards)");
            // The order checks alone would also pass with the corners off screen, so the points
            // must lie within the 1280 by 720 view too.
            foreach (var p in new[] { a1, h1, a8 })
            {
                Assert.InRange(p.X, 0f, 1280f);
                Assert.InRange(p.Y, 0f, 720f);
            }
        }
        finally
        {
            camObj.SetPose(oldPos, oldRot);
        }
    }

    [Fact]
    public void Board_surface_materials_and_lettering_are_shared_and_registered()
    {
        // Assert.Same compares references here: the renderers must hold the very material objects
        // that WorldReferences exposes, or a change made through those references would not show
        // on the board.
        var refs = Scene.Find("World")!.GetComponent<WorldReferences>()!;
        for (int s = 1; s <= 4; s++)
        {
            var letters = Scene.Find($"BoardBorderParent{s}/Lettering")!.GetComponent<MeshRenderer>()!;
            Assert.Same(refs.TextColorBoardMat, letters.SharedMaterial);
        }
        var content = World.Value.Content;
        for (int s = 1; s <= 3; s++) Assert.True(content.TryGetTexture("CheckersTextures/checkers" + s, out _), "checkers" + s);
        var checkers = Scene.Find("CheckersParent/checkers")!.GetComponent<MeshRenderer>()!;
        Assert.Same(refs.CheckersMat, checkers.SharedMaterial);
        // The first checkers texture is the one the board starts with, and it must be the instance
        // the content library hands out.
        content.TryGetTexture("CheckersTextures/checkers1", out var first);
        Assert.Same(first, checkers.SharedMaterial!.MainTexture);

        // The surface sits a hair below the squares, whatever height the chosen border gives.
        float places = Scene.Find("BoardPlaces")!.Position.Y;
        // Compared to 4 decimal places, fine enough that the 0.001 gap checked next cannot vanish
        // in rounding.
        Assert.Equal(BoardGeometry.SurfaceHeight(WorldBuilder.DefaultBorderStyle), places, 4);
        Assert.Equal(places - 0.001f, Scene.Find("CheckersParent")!.Position.Y, 4);
    }
}
