using System.Numerics;
using TarnuChess.Platform.Input;

namespace TarnuChess.Game.Tests.Platform;

public sealed class PressLatchTests
{
    /// <summary>
    /// Each frame is a group of looks at the device between two game frames: 'd' down, 'u' up, 'p' a press
    /// reported with the key already up again, 'P' a press reported with the key still down. The expected
    /// string is the state the game gets in each frame, '1' held and '0' not.
    /// </summary>
    [Theory]
    [InlineData("d,d,u", "110")]                 // an ordinary press held over two frames
    [InlineData("du,,", "100")]                  // a click wholly between two frames: pressed, released next frame
    [InlineData("p,,", "100")]                   // a key tapped within one poll
    [InlineData("dudu,,,,", "1010")]             // a double click between two frames is two clicks
    [InlineData("d,ud,,u", "10100")]             // released and pressed again between frames: up one frame, down the next
    [InlineData("d,P,", "101")]                  // up and down again within one poll while held
    [InlineData("dudududududu,,,,,,,,", "10101000")] // a long burst is cut short by whole clicks and ends up
    [InlineData("dududududud,,,,,,,,", "10101111")] // ... and held when the device is held
    public void Changes_seen_between_frames_reach_the_game_one_per_frame(string looks, string expected)
    {
        var latch = new PressLatch();
        var frames = looks.Split(',');
        var got = new System.Text.StringBuilder();
        for (int f = 0; f < expected.Length; f++)
        {
            if (f < frames.Length)
            {
                foreach (char c in frames[f])
                {
                    switch (c)
                    {
                        case 'd': latch.Observe(true); break;
                        case 'u': latch.Observe(false); break;
                        case 'p': latch.ObservePress(false); break;
                        case 'P': latch.ObservePress(true); break;
                    }
                }
            }
            got.Append(latch.NextFrame() ? '1' : '0');
        }
        Assert.Equal(expected, got.ToString());
        Assert.Equal(latch.Seen, latch.NextFrame());
    }

    [Fact]
    public void A_click_between_two_frames_gives_the_pointer_a_down_and_then_an_up()
    {
        var latch = new PressLatch();
        var input = new InputState();
        var at = new Vector2(100, 200);
        latch.Observe(true);
        latch.Observe(false);

        input.BeginFrame();
        input.SetPointer(at, latch.NextFrame());
        Assert.True(input.PointerDown);
        Assert.False(input.PointerUp);

        input.BeginFrame();
        input.SetPointer(at, latch.NextFrame());
        Assert.False(input.PointerDown);
        Assert.True(input.PointerUp);

        input.BeginFrame();
        input.SetPointer(at, latch.NextFrame());
        Assert.False(input.PointerDown || input.PointerUp || input.PointerHeld);
    }
}
