/*
 * Checks the pool of move markers: Find hands over the parent and the three templates, the first
 * Put makes the whole pool, and later calls only move its markers about. A marker is hidden by
 * moving it to HiddenPoint, so the tests read positions to tell what shows.
 */
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class MoveMarkersTests
{
    private static (Scene Scene, MoveMarkers Markers) Pool()
    {
        var scene = new GameLoop().Scene;
        var parent = scene.CreateObject("IndicatorsMoveParent");
        var markers = new MoveMarkers();
        markers.Find(parent, scene.CreateObject("Blue"), scene.CreateObject("Green"), scene.CreateObject("Red"));
        return (scene, markers);
    }

    /// <summary>
    /// A different x for each index lets a marker's position tell which Put placed it.
    /// </summary>
    private static Vector3 At(int i) => new(i, 0.5f, 0f);

    private static bool Hidden(SceneObject? m) => m!.Position == MoveMarkers.HiddenPoint;

    [Fact]
    public void The_pool_is_made_on_the_first_marker_and_every_other_marker_waits_out_of_view()
    {
        var (scene, markers) = Pool();
        // Until the first Put the slots exist but hold null.
        Assert.All(markers.Of(ROTACIDNI.HARA), Assert.Null);

        markers.Put(scene, ROTACIDNI.NILA, At(1));

        var parent = scene.Find("IndicatorsMoveParent")!;
        // One marker for NILA, two for LAL and GREEN_COUNT for HARA, all made by a single Put of
        // one colour.
        Assert.Equal(1 + 2 + MoveMarkers.GREEN_COUNT, parent.ChildCount);
        Assert.Equal(At(1), markers.Of(ROTACIDNI.NILA)[0]!.Position);
        Assert.All(markers.Of(ROTACIDNI.HARA), m => Assert.True(Hidden(m)));
        Assert.All(markers.Of(ROTACIDNI.LAL), m => Assert.True(Hidden(m)));
        // A waiting marker stays active; only its place keeps it from view.
        Assert.All(markers.Of(ROTACIDNI.LAL), m => Assert.True(m!.ActiveSelf));
    }

    [Theory]
    [InlineData(ROTACIDNI.LAL, 2)]
    [InlineData(ROTACIDNI.HARA, MoveMarkers.GREEN_COUNT)]
    public void A_colours_markers_are_put_down_in_turn_and_the_one_after_the_last_is_the_first_again(ROTACIDNI rang, int count)
    {
        var (scene, markers) = Pool();
        for (int i = 0; i < count; i++) markers.Put(scene, rang, At(i));
        var list = markers.Of(rang);
        for (int i = 0; i < count; i++) Assert.Equal(At(i), list[i]!.Position);

        // One Put more than there are markers takes slot 0 again, so the oldest marker moves to 99
        // while slot 1 stays at 1.
        markers.Put(scene, rang, At(99));
        Assert.Equal(At(99), list[0]!.Position);
        Assert.Equal(At(1), list[1]!.Position);
    }

    [Fact]
    public void Hiding_one_colour_leaves_the_others_and_hiding_all_clears_the_board()
    {
        var (scene, markers) = Pool();
        markers.Put(scene, ROTACIDNI.NILA, At(1));
        markers.Put(scene, ROTACIDNI.HARA, At(2));
        markers.Put(scene, ROTACIDNI.LAL, At(3));

        markers.Hide(ROTACIDNI.HARA);
        Assert.True(Hidden(markers.Of(ROTACIDNI.HARA)[0]));
        Assert.Equal(At(1), markers.Of(ROTACIDNI.NILA)[0]!.Position);
        Assert.Equal(At(3), markers.Of(ROTACIDNI.LAL)[0]!.Position);

        markers.HideAll();
        Assert.True(Hidden(markers.Of(ROTACIDNI.NILA)[0]));
        Assert.True(Hidden(markers.Of(ROTACIDNI.LAL)[0]));
    }
}
