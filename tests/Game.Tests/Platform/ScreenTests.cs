/*
 * Checks what a Screen reports once it is switched from a fixed orientation to automatic rotation:
 * it keeps the orientation it had if that is allowed, and otherwise falls back to landscape left.
 */
using TarnuChess.Platform.Input;

namespace TarnuChess.Game.Tests.Platform;

public sealed class ScreenTests
{
    [Theory]
    // Asked orientation, then automatic rotation (landscape only unless portrait is allowed): how the picture stands.
    [InlineData(ScreenOrientation.LandscapeRight, false, ScreenOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.LandscapeLeft, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.Portrait, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.Portrait, true, ScreenOrientation.Portrait)]
    public void AutomaticRotationOnADeskKeepsTheAllowedOrientationItFinds(ScreenOrientation asked, bool portraitAllowed, ScreenOrientation after)
    {
        var screen = new Screen { Orientation = asked, AutorotateToPortrait = portraitAllowed };
        Assert.False(screen.AutoRotating);
        screen.Orientation = ScreenOrientation.AutoRotation;
        Assert.True(screen.AutoRotating);
        // Reading the property gives the actual orientation, not the AutoRotation value just
        // assigned; only AutoRotating tells that the mode is on.
        Assert.Equal(after, screen.Orientation);
        // Among these cases, only landscape right counts as flipped.
        Assert.Equal(after == ScreenOrientation.LandscapeRight, screen.IsFlipped);
    }
}
