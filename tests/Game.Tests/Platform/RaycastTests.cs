/*
 * Checks Scene.Raycast against box colliders: the layer mask, the distance limit, the nearest hit,
 * and how an object's state and transform affect its box. Build lays out three boxes along +z for
 * the first two tests, and the last test makes its own scaled and turned box. Expected distances
 * run from the ray's origin to the box's surface, not to its centre.
 */
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Platform;

public sealed class RaycastTests
{
    private const int Squares = 8;
    private const int Pieces = 9;

    /// <summary>
    /// Boxes keep their default size, which the expected hits put at half a unit either side of the
    /// centre.
    /// </summary>
    private static (Scene Scene, BoxCollider Near, BoxCollider Far, BoxCollider OtherLayer) Build()
    {
        var scene = new GameLoop().Scene;
        BoxCollider Box(string name, Vector3 at, int layer)
        {
            var o = scene.CreateObject(name);
            o.Position = at;
            o.Layer = layer;
            return o.AddComponent<BoxCollider>();
        }
        // Along +z from the origin: a piece in front of two squares.
        var other = Box("Piece", new Vector3(0f, 0f, 3f), Pieces);
        // Both squares share a layer, so a ray masked to it must choose by distance; the piece at
        // z = 3 is nearer still and is passed over only because of the mask.
        var near = Box("Place_e4", new Vector3(0f, 0f, 5f), Squares);
        var far = Box("Place_e5", new Vector3(0f, 0f, 8f), Squares);
        return (scene, near, far, other);
    }

    /// <summary>
    /// The near square's face is at 5 − 0.5 = 4.5, so a limit of 4.4 just misses it. Layer 3 holds
    /// no box, so that mask finds nothing.
    /// </summary>
    [Theory]
    // mask, max distance, expected hit ("" for none), expected distance
    [InlineData(1 << Squares, 1000f, "Place_e4", 4.5f)]
    [InlineData(LayerMask.Everything, 1000f, "Piece", 2.5f)]
    [InlineData(1 << Pieces, 1000f, "Piece", 2.5f)]
    [InlineData(1 << Squares, 4.4f, "", 0f)]
    [InlineData(1 << 3, 1000f, "", 0f)]
    public void TheNearestBoxOnTheMaskWithinTheDistanceIsHit(int mask, float maxDistance, string expected, float distance)
    {
        var (scene, _, _, _) = Build();
        bool hit = scene.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance, mask, out var h);
        Assert.Equal(expected != "", hit);
        // On a miss the hit details are left unchecked.
        if (!hit) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 4);
        SceneTests.AssertClose(new Vector3(0f, 0f, distance), h.Point);
        SceneTests.AssertClose(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void HiddenOrRemovedCollidersAreNotHitAndMissesMiss()
    {
        var (scene, near, far, _) = Build();
        // Hiding the near square lets the ray through to the far one, which proves the query skips
        // it instead of stopping there.
        near.Owner.SetActive(false);
        Assert.True(scene.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 1000f, 1 << Squares, out var h));
        Assert.Same(far, h.Collider);
        // No frame is stepped after this, so the removal must count for queries at once.
        scene.Remove(far.Owner);
        Assert.False(scene.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 1000f, 1 << Squares, out _));
        Assert.False(scene.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 1000f, LayerMask.Everything, out _));
        // Starting at x = 0.6, the ray passes 0.1 outside the boxes' half width of 0.5.
        Assert.False(scene.Raycast(new Ray(new Vector3(0.6f, 0f, 0f), Vector3.UnitZ), 1000f, LayerMask.Everything, out _));
    }

    [Fact]
    public void BoxesTurnAndScaleWithTheirObjects()
    {
        var scene = new GameLoop().Scene;
        var board = scene.CreateObject("BoardPlaces");
        board.LocalScale = new Vector3(2f, 1f, 2f);
        board.LocalRotation = MathUtil.FromEuler(0f, 45f, 0f);
        var square = scene.CreateObject("Place_a1", board);
        var box = square.AddComponent<BoxCollider>();
        // The size is in local units: the parent's scale doubles x and z but leaves y, so the top
        // face is at 0.05.
        box.Size = new Vector3(1f, 0.1f, 1f);
        // Scaled by 2 and turned 45°, the square reaches √2 along x from its centre.
        Assert.True(scene.Raycast(new Ray(new Vector3(1.4f, 5f, 0f), -Vector3.UnitY), 1000f, LayerMask.Everything, out var h));
        Assert.Equal(5f - 0.05f, h.Distance, 4);
        // Together with the hit at 1.4 this brackets √2 ≈ 1.414. Without the turn the box would
        // end at x = 1, and without the scale at about 0.71, so both must apply.
        Assert.False(scene.Raycast(new Ray(new Vector3(1.45f, 5f, 0f), -Vector3.UnitY), 1000f, LayerMask.Everything, out _));
    }
}
