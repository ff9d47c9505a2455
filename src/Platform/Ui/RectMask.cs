using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Ui;

/// <summary>
/// Clips the graphics below its object to the object's rectangle on screen: they are drawn only inside it and
/// catch the pointer only there (a scrolling list's window). Nested masks clip to the overlap of theirs.
/// </summary>
public sealed class RectMask : Behaviour
{
}
