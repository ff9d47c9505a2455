/*
 * Checks TopViewFrame in two steps: Place finds the board's side and middle height in pixels from
 * what covers the window, and Box makes a projection that draws the board just there. Heights are
 * measured from the bottom of the window.
 */
using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Game.Tests.Presentation;

/// <summary>Where the flat view puts the board in a window, against rectangles that stand over it.</summary>
public sealed class TopViewFrameTests
{
    private const int Width = 1000, Height = 600;
    private const float Largest = 588f, Gap = 10f;

    /// <summary>
    /// The gap is kept only towards a covering rectangle. Between banner and bar the board runs
    /// from 50 + 10 to 500 - 10, so its side is 430 and its middle 275. The column leaves 800 - 10
    /// - 500 = 290 on each side of the centre, so 580. Beside the corner panel 500 - 260 = 240
    /// gives 480, more than the 390 left above it.
    /// </summary>
    public static TheoryData<string, Rect[], float, float> Windows => new()
    {
        // what stands over the window, the board's side and the height of its middle
        { "nothing", [], Largest, 300f },
        { "a banner from the top edge", [new Rect(300f, 500f, 400f, 100f)], 490f, 245f },
        { "a banner above and a bar below", [new Rect(300f, 500f, 400f, 100f), new Rect(300f, 0f, 400f, 50f)], 430f, 275f },
        { "a column down the right side", [new Rect(800f, 0f, 200f, 600f)], 580f, 300f },
        { "a corner panel a narrower board passes", [new Rect(0f, 0f, 250f, 200f)], 480f, 300f },
        { "something over all the window", [new Rect(0f, 0f, 1000f, 600f)], Largest, 300f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_board_is_as_large_as_what_stands_over_the_window_leaves_room_for(string what, Rect[] over, float side, float middle)
    {
        var placed = TopViewFrame.Place(Width, Height, Largest, over, Gap);

        Assert.True(MathF.Abs(placed.Side - side) < 0.01f && MathF.Abs(placed.MiddleY - middle) < 0.01f, $"{what}: {placed}");
    }

    [Fact]
    public void The_box_shows_the_board_where_it_was_placed_with_square_pixels()
    {
        const float reach = 4.9f, side = 430f, middle = 275f;
        var box = TopViewFrame.Box(Width, Height, side, middle, reach, 5f, 1000f);

        Vector2 Pixel(float x, float y)
        {
            var clip = Vector4.Transform(new Vector4(x, y, -10f, 1f), box);
            // Clip space from -1 to 1 is spread over the window's pixels.
            return new Vector2((clip.X / clip.W + 1f) / 2f * Width, (clip.Y / clip.W + 1f) / 2f * Height);
        }

        var low = Pixel(-reach, -reach);
        var high = Pixel(reach, reach);
        // With side 430 and middle 275 the board covers x 285 to 715 and y 60 to 490.
        Assert.Equal(Width / 2f - side / 2f, low.X, 2);
        Assert.Equal(Width / 2f + side / 2f, high.X, 2);
        Assert.Equal(middle - side / 2f, low.Y, 2);
        Assert.Equal(middle + side / 2f, high.Y, 2);
    }
}
