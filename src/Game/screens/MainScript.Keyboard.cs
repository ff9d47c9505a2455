namespace TarnuChess.Game;

public partial class MainScript
{
    public const string KEYBOARD_PATH = "Canvas/A/Keyboard";

    /// <summary>Sets up the one on-screen keyboard of the run on the controller's object.</summary>
    public void KeyboardInit()
    {
        var keyboard = Owner.AddComponent(new KeyboardScript());
        if (!keyboard.Init(KEYBOARD_PATH)) Owner.RemoveComponent(keyboard);
    }

    partial void KeyboardBackKey(ref bool closed)
    {
        if (!KeyboardScript.a) return;
        KeyboardScript.Instance?.Hide();
        closed = true;
    }
}
