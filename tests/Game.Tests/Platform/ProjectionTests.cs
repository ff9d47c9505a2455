using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Tests.Platform;

public sealed class ProjectionTests
{
    private static Vector3 Ndc(Vector3 cameraSpace, Matrix4x4 projection)
    {
        var c = Vector4.Transform(new Vector4(cameraSpace, 1f), projection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void PerspectiveAndOrthographicMapNearAndFarToTheClipRange()
    {
        var p = Projection.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        Assert.Equal(-1f, Ndc(new Vector3(0f, 0f, -0.3f), p).Z, 4);
        Assert.Equal(1f, Ndc(new Vector3(0f, 0f, -1000f), p).Z, 3);
        // The top edge of the view at distance 1 is tan(30°) up.
        Assert.Equal(1f, Ndc(new Vector3(0f, MathF.Tan(MathF.PI / 6f), -1f), p).Y, 4);

        float k = 16f / 9f;
        var o = Projection.Orthographic(-5f * k, 5f * k, -5f, 5f, 5f, 1000f);
        SceneTests.AssertClose(new Vector3(1f, -1f, -1f), Ndc(new Vector3(5f * k, -5f, -5f), o));
        Assert.Equal(1f, Ndc(new Vector3(0f, 0f, -1000f), o).Z, 4);
    }

    [Fact]
    public void MatrixBlendIsPerElementAndClamped()
    {
        var a = Projection.Perspective(60f, 1.5f, 0.3f, 1000f);
        var b = Projection.Orthographic(-7.5f, 7.5f, -5f, 5f, 5f, 1000f);
        var half = Projection.Lerp(a, b, 0.5f);
        Assert.Equal((a.M11 + b.M11) / 2f, half.M11, 6);
        Assert.Equal((a.M34 + b.M34) / 2f, half.M34, 6);
        Assert.Equal((a.M43 + b.M43) / 2f, half.M43, 6);
        AssertClose(b, Projection.Lerp(a, b, 1.7f));
        Assert.Equal(a, Projection.Lerp(a, b, -1f));
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 5);
    }

    [Fact]
    public void ReflectionMirrorsPointsInThePlane()
    {
        // The plane y = 0.5: normal (0, 1, 0), d = −0.5.
        var r = Projection.ReflectionMatrix(new Vector4(0f, 1f, 0f, -0.5f));
        SceneTests.AssertClose(new Vector3(1f, -1f, 3f), Vector3.Transform(new Vector3(1f, 2f, 3f), r));

        // A tilted plane through (1, 2, 3): points on it stay, a point off it lands as far on the other side.
        var n = Vector3.Normalize(new Vector3(1f, 2f, -0.5f));
        var p = new Vector3(1f, 2f, 3f);
        var tilted = Projection.ReflectionMatrix(new Vector4(n, -Vector3.Dot(n, p)));
        SceneTests.AssertClose(p, Vector3.Transform(p, tilted));
        SceneTests.AssertClose(p - 2f * n, Vector3.Transform(p + 2f * n, tilted));
        var twice = tilted * tilted;
        SceneTests.AssertClose(new Vector3(4f, -3f, 7f), Vector3.Transform(new Vector3(4f, -3f, 7f), twice));
    }

    private static Matrix4x4 CameraAt(Vector3 eye, float pitch)
    {
        // A camera at eye facing +z, pitched down by the given angle (negative: up).
        var loop = new GameLoop();
        var o = loop.Scene.CreateObject("Camera");
        o.Position = eye;
        o.Rotation = MathUtil.FromEuler(pitch, 0f, 0f);
        return o.AddComponent<Camera>().WorldToCameraMatrix;
    }

    [Fact]
    public void CameraSpacePlanePassesThroughTheOffsetPointAndFacesTheNormal()
    {
        var view = CameraAt(new Vector3(0f, 6f, -8f), 40f);
        var surface = new Vector3(0f, 0.2f, 0f);
        var up = Vector3.UnitY;
        var plane = Projection.CameraSpacePlane(view, surface, up, 1f, 0.07f);
        float Side(Vector3 world) => Vector4.Dot(plane, new Vector4(Vector3.Transform(world, view), 1f));
        Assert.Equal(0f, Side(new Vector3(3f, 0.27f, 4f)), 4);
        Assert.Equal(1f, Side(new Vector3(-2f, 1.27f, 1f)), 4);
        Assert.True(Side(new Vector3(0f, 0.2f, 0f)) < 0f);
        // The flipped side sign turns the plane around.
        var flipped = Projection.CameraSpacePlane(view, surface, up, -1f, 0.07f);
        Assert.Equal(-plane, flipped);
    }

    [Fact]
    public void ObliqueProjectionClipsExactlyAtThePlane()
    {
        // The mirrored camera: below the table, looking up at it, as a reflection pass sees it.
        var view = CameraAt(new Vector3(0f, -6f, -8f), -40f);
        var proj = Projection.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        var plane = Projection.CameraSpacePlane(view, Vector3.Zero, Vector3.UnitY, 1f, 0f);
        var oblique = Projection.Oblique(proj, plane);
        Vector3 NdcOf(Vector3 world) => Ndc(Vector3.Transform(world, view), oblique);

        // Points on the table plane in view sit on the new near plane; above it they are inside, and what lies
        // between the mirrored camera and the table is clipped.
        foreach (var onPlane in new[] { new Vector3(0f, 0f, 0f), new Vector3(1.5f, 0f, 2f), new Vector3(-2f, 0f, -1f) })
            Assert.Equal(-1f, NdcOf(onPlane).Z, 3);
        Assert.InRange(NdcOf(new Vector3(0f, 1f, 0f)).Z, -1f, 1f);
        Assert.True(NdcOf(new Vector3(0f, -0.5f, 0f)).Z < -1f);
        // x and y are untouched, so the picture is the same.
        var a = Ndc(Vector3.Transform(new Vector3(1.5f, 1f, 2f), view), proj);
        var b = NdcOf(new Vector3(1.5f, 1f, 2f));
        Assert.Equal(a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
    }

    [Fact]
    public void ScreenPointsAndRaysRoundTripThroughTheCamera()
    {
        var loop = new GameLoop();
        loop.Screen.Width = 1280;
        loop.Screen.Height = 720;
        var o = loop.Scene.CreateObject("Camera");
        o.Position = new Vector3(1.6f, 7.1f, -7.5f);
        o.Rotation = MathUtil.FromEuler(35f, 10f, 0f);
        var cam = o.AddComponent<Camera>();

        Assert.Equal(new Vector3(640f, 360f, 10f), cam.WorldToScreenPoint(o.Position + o.Forward * 10f), new Vector3Comparer(1e-2f));
        var world = new Vector3(0.5f, 0.2f, 1.5f);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        SceneTests.AssertClose(world, closest, 1e-3f);
        // The ray starts on the near plane.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - o.Position, o.Forward), 3);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
