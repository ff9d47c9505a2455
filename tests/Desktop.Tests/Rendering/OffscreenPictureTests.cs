using System.Numerics;
using TarnuChess.Desktop.Rendering;
using TarnuChess.Platform;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Desktop.Tests.Rendering;

/// <summary>The mirror's picture is shown again only while it would come out the same, give or take a texel.</summary>
public sealed class OffscreenPictureTests
{
    private const ulong Content = 0x1234;

    private sealed class Fixture
    {
        public readonly Scene Scene;
        public readonly SceneObject Eye;
        public readonly Camera Camera;
        public readonly RenderTextureTarget Target = new("mirror", 256, 256);
        public readonly OffscreenPicture Picture = new();

        public Fixture()
        {
            var loop = new GameLoop();
            loop.Screen.Width = 1280;
            loop.Screen.Height = 720;
            loop.RegisterScene("s", _ => []);
            Scene = loop.LoadScene("s");
            Eye = Scene.CreateObject("Mirror camera");
            Eye.Position = new Vector3(0f, 2f, -10f);
            Camera = Eye.AddComponent<Camera>();
            Camera.TargetTexture = Target;
            // Ten units ahead of the square target's camera: a sideways step of 0.01 moves it by about a fifth of a texel of 256.
            var piece = Scene.CreateObject("Piece");
            piece.Position = new Vector3(0f, 2f, 0f);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = new Mesh("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
            r.SharedMaterial = new Material("piece");
        }

        public bool IsCurrent(ulong content = Content) => Picture.IsCurrent(Scene, Camera, Target, content);

        public void Step(float x) => Eye.Position += new Vector3(x, 0f, 0f);
    }

    [Fact]
    public void A_picture_never_drawn_is_drawn()
    {
        Assert.False(new Fixture().IsCurrent());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, true)]
    [InlineData(-0.04f, true)]
    [InlineData(0.05f, false)]
    [InlineData(1f, false)]
    public void A_camera_step_of_up_to_a_texel_keeps_the_picture(float step, bool kept)
    {
        var f = new Fixture();
        f.Picture.Drawn(f.Camera, f.Target, Content);
        f.Step(step);
        Assert.Equal(kept, f.IsCurrent());
    }

    [Fact]
    public void Small_steps_add_up_from_the_view_the_picture_was_drawn_from()
    {
        var f = new Fixture();
        f.Picture.Drawn(f.Camera, f.Target, Content);
        int kept = 0;
        while (kept < 100)
        {
            f.Step(0.01f);
            if (!f.IsCurrent()) break;
            kept++;
        }
        Assert.InRange(kept, 3, 5);

        // Drawn again where the camera is now, the picture holds for the next few steps once more.
        f.Picture.Drawn(f.Camera, f.Target, Content);
        f.Step(0.01f);
        Assert.True(f.IsCurrent());
    }

    [Fact]
    public void A_camera_that_turns_away_from_what_it_drew_draws_the_picture_again()
    {
        var f = new Fixture();
        f.Eye.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        f.Picture.Drawn(f.Camera, f.Target, Content);
        // Drawn looking away from the piece, then turned to face it: nothing it sees now was in the picture.
        f.Eye.Rotation = Quaternion.Identity;
        Assert.False(f.IsCurrent());
    }

    [Fact]
    public void Changed_content_or_a_new_target_draws_the_picture_again()
    {
        var f = new Fixture();
        f.Picture.Drawn(f.Camera, f.Target, Content);
        Assert.False(f.IsCurrent(Content + 1));

        f.Target.Release();
        Assert.False(f.IsCurrent());
    }
}
