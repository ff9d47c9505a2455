using TarnuChess.Platform.Input;

namespace TarnuChess.Game;

/// <summary>
/// A key or a click while the logo or the first-loading overlay is up asks to go straight on to the menu, as
/// desktop programs let their splash be skipped. The splash and the main scene share one, so a press on the logo
/// also cuts the overlay short; neither lets go of the screen before what comes next is built.
/// </summary>
public sealed class IntroSkip
{
    public bool Requested { get; private set; }

    /// <summary>Takes note of this frame's presses; true once any has asked to skip.</summary>
    public bool Watch(InputState input)
    {
        if (input.AnyPress) Requested = true;
        return Requested;
    }
}
