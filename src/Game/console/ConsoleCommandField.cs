using TarnuChess.Platform.Input;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// Watches the console's command field while the console screen is shown: Return (either Enter key)
/// finishes editing and runs the command, and a keyboard closed some other way ends the editing
/// without running anything. The keyboard itself does the typing.
/// </summary>
internal sealed class ConsoleCommandField(ConsyaScript console) : Behaviour
{
    protected override void Update()
    {
        if (!console.IsEditing) return;
        if (Input.GetKeyDown(Key.Enter)) console.EndEditing(run: true);
        else if (console.KeyboardLeftTheField) console.EndEditing(run: false);
    }

    protected override void OnDisable() => console.EndEditing(run: false);
}
