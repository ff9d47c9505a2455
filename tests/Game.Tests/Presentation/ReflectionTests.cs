/*
 * Checks the table's mirror in a running match: each camera gets a mirror camera of its own,
 * drawing into a texture that the table's material shows. After a step the test compares the
 * mirror's view with a reflection worked out by hand, then its clipping, then adds a second camera
 * and a new texture size, and at last changes the table. The stages build on one another, so their
 * order matters.
 */
using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class ReflectionTests
{
    [Fact]
    public void Each_camera_that_sees_the_table_gets_its_own_mirror_which_never_draws_mirrors()
    {
        using var g = new MatchGame(p => p.sTb = 0);
        var top = g.Scene.Find("TableParent1/TableTop")!;
        var mirror = top.GetComponent<DiffuseReflection>()!;
        var material = top.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var main = g.Scene.MainCamera!;
        g.Harness.Step();

        var mirrorCam = Assert.Single(mirror.m_ReflectionCameras).Value;
        Assert.Same(main, Assert.Single(mirror.m_ReflectionCameras).Key);
        // The mirror's own layers include MIRROR_LAYER, as the next check shows, so the bit has to
        // be taken out when the camera is set up.
        Assert.Equal(0, mirrorCam.CullingMask & (1 << DiffuseReflection.MIRROR_LAYER));
        Assert.NotEqual(0, mirror.m_ReflectLayers & (1 << DiffuseReflection.MIRROR_LAYER));
        // A reflection turns the winding of triangles round, so without this the wrong faces would
        // be culled.
        Assert.True(mirrorCam.InvertCulling);
        Assert.True(mirrorCam.Depth < main.Depth);
        Assert.Same(mirror.m_ReflectionTexture, mirrorCam.TargetTexture);
        Assert.Same(mirror.m_ReflectionTexture, material.ReflectionTexture);
        Assert.StartsWith(DiffuseReflection.REFLECTION_TEXTURE_PREFIX, mirror.m_ReflectionTexture!.Name);
        Assert.Equal(256, mirror.m_ReflectionTexture.Width);

        // A point above the table is seen by the mirror where the camera sees its image below the plane.
        var plane = new Vector4(0f, 1f, 0f, -top.Position.Y - mirror.m_ClipPlaneOffset);
        var above = new Vector3(1f, 2f, 3f);
        // The plane's height h is -W, and a point at height y has its image at 2h - y, with x and
        // z unchanged.
        var image = new Vector3(above.X, 2f * -plane.W - above.Y, above.Z);
        var seen = Vector3.Transform(above, mirrorCam.WorldToCameraMatrix);
        var expected = Vector3.Transform(image, main.WorldToCameraMatrix);
        Assert.True(Vector3.Distance(expected, seen) < 1e-3f, $"{seen} against {expected}");

        // Once the camera looks at the table, the mirror's near plane lies on the surface: what stands
        // above the table is drawn, what is below it (the table's legs, the floor) is cut away.
        g.Harness.RunFor(3f);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var vp = mirrorCam.WorldToCameraMatrix * mirrorCam.ProjectionMatrix;
        float Depth(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            // With W at or below zero the division would give a depth that means nothing.
            Assert.True(c.W > 0f, $"{p} is behind the mirror camera");
            return c.Z / c.W;
        }

        // Depth runs from -1 at the near plane to 1 at the far one, so a value below -1 is cut
        // away.
        Assert.InRange(Depth(new Vector3(0f, 1f, 0f)), -1f, 1f);
        Assert.InRange(Depth(new Vector3(0.5f, 0.2f, 0f)), -1f, 1f);
        Assert.True(Depth(new Vector3(0f, -1f, 0f)) < -1f);
        Assert.True(Depth(new Vector3(0f, -3f, -3f)) < -1f);

        var second = g.Scene.CreateObject("SecondCamera").AddComponent<Camera>();
        second.Owner.SetPose(new Vector3(0f, 10f, 10f), main.Owner.Rotation);
        mirror.m_TextureSize = 128;
        g.Harness.Step();
        Assert.Equal(2, mirror.m_ReflectionCameras.Count);
        Assert.NotSame(mirror.m_ReflectionCameras[main], mirror.m_ReflectionCameras[second]);
        Assert.Equal(128, mirror.m_ReflectionTexture!.Width);
        Assert.Same(mirror.m_ReflectionTexture, material.ReflectionTexture);

        // Showing the other table puts this mirror away with its cameras and texture.
        var texture = mirror.m_ReflectionTexture!;
        g.Main.saveData.sTb = 1;
        g.Main.ChangeTable();
        g.Harness.Step();
        Assert.Empty(mirror.m_ReflectionCameras);
        Assert.True(texture.IsReleased);
        Assert.True(mirrorCam.IsRemoved);
        var other = g.Scene.Find("TableParent2/TableTop")!.GetComponent<DiffuseReflection>()!;
        Assert.Equal(2, other.m_ReflectionCameras.Count);
    }
}
