/*
 * Feeds touches, pinches and turns straight into CameraOrbit, with no scene or game loop, and
 * reads back its drag, distance, yaw and pitch. A drag needs TouchDown first, which says whether
 * it may turn the view; TouchMoved then sets the drag and Step applies it. ScreenMul turns pixels
 * into widths of a 480-wide screen, so the expected numbers hold for 1280 pixels only.
 */
using System.Numerics;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>The in-game rig's orbit on its own: drags, pinches and the side it looks from.</summary>
public sealed class CameraOrbitTests
{
    // A 1280-pixel-wide screen.
    private const float ScreenMul = 1280f / 480f;

    [Theory]
    // Pixels moved in 1/60 s, the sensitivity, and the drag: 8 px is 480 px/s, weighing 4, so 4 × 8 / (8/3) / 15 = 0.8.
    [InlineData(8f, 0f, 1f, 0.8f, 0f)]
    [InlineData(0f, -8f, 0.5f, 0f, -0.4f)]
    // Faster than 1000 px/s weighs no more, and a frame's drag stops at 11 before the sensitivity.
    [InlineData(400f, 0f, 2f, 22f, 0f)]
    [InlineData(-400f, 400f, 1f, -11f, 11f)]
    public void A_drag_is_weighed_by_its_speed_clamped_and_scaled_by_the_sensitivity(float dx, float dy, float sensitivity, float x, float y)
    {
        var orbit = new CameraOrbit();
        orbit.TouchDown(mayRotate: true);
        orbit.TouchMoved(new Vector2(dx, dy), 1f / 60f, ScreenMul, sensitivity);
        Assert.Equal(x, orbit.Drag.X, 3);
        Assert.Equal(y, orbit.Drag.Y, 3);
    }

    [Fact]
    public void A_touch_that_took_no_time_or_may_not_turn_leaves_the_drag()
    {
        var orbit = new CameraOrbit();
        orbit.TouchDown(mayRotate: true);
        orbit.TouchMoved(new Vector2(8f, 0f), 1f / 60f, ScreenMul, 1f);
        // No time has passed, so no speed can be worked out from it; the drag must stay at 0.8
        // instead of becoming zero or not a number.
        orbit.TouchMoved(Vector2.Zero, 0f, ScreenMul, 1f);
        Assert.Equal(0.8f, orbit.Drag.X, 3);

        // A new touch that may not turn the view must not keep the last touch's 0.8, and its own
        // movement adds nothing.
        orbit.TouchDown(mayRotate: false);
        orbit.TouchMoved(new Vector2(8f, 0f), 1f / 60f, ScreenMul, 1f);
        Assert.Equal(Vector2.Zero, orbit.Drag);
    }

    /// <summary>
    /// Fingers closing by 8 pixels move the view out from 19 to 20. A change of 700 pixels is worth
    /// 87.5 units, so the last two rows stop at the limits, 45 and 15.
    /// </summary>
    [Theory]
    // Gap before and after, in pixels: each 8 pixels is one unit of distance from the default 19.
    [InlineData(208f, 200f, 20f)]
    [InlineData(200f, 208f, 18f)]
    [InlineData(900f, 200f, 45f)]
    [InlineData(200f, 900f, 15f)]
    public void A_pinch_changes_the_distance_within_its_range(float before, float after, float distance)
    {
        var orbit = new CameraOrbit();
        orbit.Pinch(before, after, ScreenMul);
        Assert.Equal(distance, orbit.Distance, 3);
    }

    /// <summary>
    /// Angles count round the circle: 540 is 180 and -150 is 210, both within 90 degrees of white's
    /// 180, while -420 is 300 and falls on black's side.
    /// </summary>
    [Theory]
    [InlineData(180f, true)]
    [InlineData(0f, false)]
    [InlineData(540f, true)]
    [InlineData(-150f, true)]
    [InlineData(60f, false)]
    [InlineData(-420f, false)]
    public void The_yaw_turned_to_says_from_whose_side_the_view_looks(float yaw, bool fromWhite)
    {
        var orbit = new CameraOrbit();
        orbit.FaceSide(yaw, r: false, y: false);
        Assert.Equal(fromWhite, orbit.LooksFromWhite);
    }

    [Fact]
    public void Facing_a_side_stops_a_flick_and_restores_what_is_asked()
    {
        var orbit = new CameraOrbit();
        orbit.Reset();
        orbit.TouchDown(mayRotate: true);
        orbit.TouchMoved(new Vector2(8f, -40f), 1f / 60f, ScreenMul, 1f);
        // The step carries the drag into the pitch target, which the later checks need away from
        // its default.
        orbit.Step(canTurn: true, 1f / 60f);
        orbit.Pinch(300f, 200f, ScreenMul);
        // Letting go while the drag is still running leaves a flick, which would go on turning the
        // view if FaceSide didn't stop it.
        orbit.TouchUp();
        Assert.True(orbit.IsFlicking);
        Assert.NotEqual(MainScript.CAM_Y_DEFAULT, orbit.PitchTarget);

        orbit.FaceSide(0f, r: false, y: false);
        Assert.Equal(0f, orbit.Drag.X);
        // Both the yaw and its target jump to the new side, so no turn is left to play out. With
        // both flags false, the distance and pitch stay as the player set them.
        Assert.Equal((0f, 0f), (orbit.Yaw, orbit.YawTarget));
        Assert.NotEqual(MainScript.CAM_DIST_DEFAULT, orbit.Distance);
        Assert.NotEqual(MainScript.CAM_Y_DEFAULT, orbit.PitchTarget);

        orbit.FaceSide(180f, r: true, y: true);
        Assert.Equal(MainScript.CAM_DIST_DEFAULT, orbit.Distance);
        Assert.Equal(MainScript.CAM_Y_DEFAULT, orbit.PitchTarget);
        Assert.Equal(180f, orbit.Yaw);
    }
}
