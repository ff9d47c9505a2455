namespace TarnuChess.Game;

public partial class MainScript
{
    public const string KEYBOARD_PATH = "Canvas/A/Keyboard";

    /// <summary>Sets up the one on-screen keyboard of the run on the controller's object.</summary>
    private void KeyboardInit()
    {
        var keyboard = Owner.AddComponent(new KeyboardScript());
        if (!keyboard.Init(KEYBOARD_PATH)) Owner.RemoveComponent(keyboard);
    }

    /// <summary>Lets a shown on-screen keyboard take the back key; true when it did.</summary>
    private bool KeyboardBackKey()
    {
        if (!KeyboardScript.Visible) return false;
        KeyboardScript.Instance?.Hide();
        return true;
    }
}
