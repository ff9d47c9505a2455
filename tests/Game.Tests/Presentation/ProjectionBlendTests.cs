/*
 * Checks that ProjectionBlend keeps a lens and a box matrix per window size, picks one by camera
 * mode, and times the change between them.
 */
using System.Numerics;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>The two projections and the blend between them, on their own.</summary>
public sealed class ProjectionBlendTests
{
    [Fact]
    public void A_blend_runs_its_length_and_a_new_window_keeps_the_lens()
    {
        var blend = new ProjectionBlend();
        var lens = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 100f);
        var box = Matrix4x4.CreateOrthographic(17.8f, 10f, 5f, 1000f);
        blend.MakeFor(1280, 720, lens, box);
        Assert.Equal(box, blend.For(CAM_MODE.TOP));
        Assert.Equal(lens, blend.For(CAM_MODE.CUSTOMIZE_A));
        Assert.True(blend.MadeFor(1280, 720));

        var square = Matrix4x4.CreateOrthographic(10f, 10f, 5f, 1000f);
        // A null lens keeps the one made before, while the box is replaced.
        blend.MakeFor(800, 800, null, square);
        Assert.False(blend.MadeFor(1280, 720));
        Assert.Equal((lens, square), (blend.For(CAM_MODE.NORMAL), blend.For(CAM_MODE.TOP)));

        blend.Begin(0.5f);
        // 0.125 of 0.5 is a quarter; these binary fractions are exact, so no tolerance is needed.
        blend.Advance(0.125f);
        Assert.Equal((0.25f, 0.375f, false), (blend.Fraction, blend.Remaining, blend.Done));
        blend.Advance(0.5f);
        Assert.Equal((0f, true), (blend.Remaining, blend.Done));

        // A blend of no length is done at once, with no 0 / 0 in its fraction.
        blend.Begin(0f);
        Assert.Equal((1f, true), (blend.Fraction, blend.Done));
    }
}
