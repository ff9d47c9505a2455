/*
 * Checks the two digests that SceneSignature.Compute makes of a scene, and the distance
 * ScreenShift measures between two views. The signature covers the view as well as the content,
 * while the content digest leaves the camera's view out. Each test builds a Fixture, takes a
 * digest, changes one thing and compares. A camera move must therefore show in the signature
 * alone, and ScreenShift then tells how many pixels it amounts to.
 */
using System.Numerics;
using TarnuChess.Desktop.Rendering;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Desktop.Tests.Rendering;

/// <summary>The digest that lets the window skip a frame must change with everything the renderer reads.</summary>
public sealed class SceneSignatureTests
{
    private const int Width = 1280, Height = 720;

    private sealed class Fixture
    {
        public readonly Scene Scene;
        public readonly SceneObject Camera;
        public readonly SceneObject Piece;
        public readonly Material Material;

        public Fixture()
        {
            var loop = new GameLoop();
            // The screen has the same size that Digest hands to Compute, so the camera and the
            // digest work from one picture size.
            loop.Screen.Width = Width;
            loop.Screen.Height = Height;
            loop.RegisterScene("s", _ => []);
            Scene = loop.LoadScene("s");
            Camera = Scene.CreateObject("Camera");
            // The piece stays at the origin, so it is 10 units ahead along z; the expected shift
            // in the camera test relies on that distance.
            Camera.Position = new Vector3(0f, 2f, -10f);
            Camera.AddComponent<Camera>();
            Piece = Scene.CreateObject("Piece");
            Material = new Material("piece");
            var r = Piece.AddComponent<MeshRenderer>();
            r.Mesh = new Mesh("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
            // The renderer holds this very material, which is how a later change to the Material
            // field reaches the digest.
            r.SharedMaterial = Material;
        }

        public (ulong Signature, ulong Content) Digest() => (SceneSignature.Compute(Scene, Width, Height, out ulong content), content);
    }

    /// <summary>
    /// Every name here needs a case in Change, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> MaterialSettings => new()
    {
        "Color", "MainTexture", "TextureScale", "TextureOffset", "Shininess", "SpecularColor", "EmissionColor", "Flags",
        "ReflectionTexture", "ReflectionStrength", "RenderQueue",
    };

    /// <summary>
    /// These are shared so that applying a setting twice assigns the same object; a new texture
    /// each time could count as a change and fail the second comparison.
    /// </summary>
    private static readonly Texture SomeTexture = new("t", 2, 2);
    private static readonly RenderTextureTarget SomeMirror = new("mirror", 64, 64);

    /// <summary>
    /// Each value has to differ from what a new Material starts with, or the digest would rightly
    /// stay the same and the test would fail.
    /// </summary>
    private static void Change(Material m, string setting)
    {
        switch (setting)
        {
            case "Color": m.Color = new Color(0.5f, 0.4f, 0.3f); break;
            case "MainTexture": m.MainTexture = SomeTexture; break;
            case "TextureScale": m.TextureScale = new Vector2(2f, 1f); break;
            case "TextureOffset": m.TextureOffset = new Vector2(0.25f, 0f); break;
            case "Shininess": m.Shininess = 64f; break;
            case "SpecularColor": m.SpecularColor = Color.White; break;
            case "EmissionColor": m.EmissionColor = new Color(0.1f, 0f, 0f); break;
            case "Flags": m.Flags = MaterialFlags.Unlit; break;
            case "ReflectionTexture": m.ReflectionTexture = SomeMirror; break;
            case "ReflectionStrength": m.ReflectionStrength = 0.8f; break;
            case "RenderQueue": m.RenderQueue = 3; break;
            default: throw new ArgumentException(setting);
        }
    }

    [Theory]
    [MemberData(nameof(MaterialSettings))]
    public void Every_material_setting_changes_the_picture_and_setting_it_again_does_not(string setting)
    {
        var f = new Fixture();
        var before = f.Digest();
        Change(f.Material, setting);
        var after = f.Digest();
        Assert.NotEqual(before.Signature, after.Signature);
        Assert.NotEqual(before.Content, after.Content);

        // The same value again, as code that sets a colour every frame does, leaves the picture as it is.
        Change(f.Material, setting);
        Assert.Equal(after, f.Digest());
    }

    [Fact]
    public void A_texture_repainted_in_place_changes_the_picture()
    {
        var f = new Fixture();
        // A texture of its own is used because painting on SomeTexture would carry over into other
        // tests.
        var texture = new Texture("t", 2, 2);
        f.Material.MainTexture = texture;
        var before = f.Digest();
        texture.SetPixel(0, 0, 255, 0, 0, 255);
        // The material still refers to the same texture object, so it is the repainting, announced
        // by MarkChanged, that the digest has to pick up.
        texture.MarkChanged();
        Assert.NotEqual(before, f.Digest());
    }

    [Fact]
    public void A_moved_camera_changes_only_the_view_and_is_measured_in_pixels()
    {
        var f = new Fixture();
        var cam = f.Scene.Cameras[0];
        // The view is taken before the move, to stand for the one the last picture was drawn with;
        // against itself the shift is exactly zero.
        var drawn = cam.ViewProjection;
        var before = f.Digest();
        Assert.Equal(0f, SceneSignature.ScreenShift(f.Scene, drawn, Width, Height));

        f.Camera.Position += new Vector3(0.01f, 0f, 0f);
        var after = f.Digest();
        Assert.NotEqual(before.Signature, after.Signature);
        Assert.Equal(before.Content, after.Content);
        // The piece's origin, 10 units ahead, is where the shift is measured: a sideways step of 0.01 moves it by
        // 0.01 / (10 tan(fov / 2)) of the half-width.
        float expected = 0.01f / (10f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * Width / Height) * Width / 2f;
        // The width cancels out of the formula, leaving 0.001 x 360 = 0.36 pixels divided by
        // tan(fov / 2); the two must agree to two decimals.
        Assert.Equal(expected, SceneSignature.ScreenShift(f.Scene, drawn, Width, Height), 2);
    }

    [Fact]
    public void A_moved_object_or_a_resized_window_changes_the_content()
    {
        var f = new Fixture();
        var before = f.Digest();
        f.Piece.Position += Vector3.UnitY;
        var moved = f.Digest();
        Assert.NotEqual(before.Content, moved.Content);
        // One pixel of extra width is enough. The result is compared with the digest taken after
        // the move, so only the resize can account for the difference.
        SceneSignature.Compute(f.Scene, Width + 1, Height, out ulong resized);
        Assert.NotEqual(moved.Content, resized);
    }
}
