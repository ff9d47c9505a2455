using System.Numerics;
using Raylib_cs;
using TarnuChess.Platform.Input;

namespace TarnuChess.Desktop.Input;

/// <summary>
/// Fills the platform's input snapshot from Raylib once a frame: the left button is the primary pointer,
/// a held left or right button is one finger, the wheel is a pinch, and keys and typed characters pass
/// through. Raylib's y grows downwards; the snapshot's grows upwards, and a flipped screen turns
/// positions round as well.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();

    private readonly MouseTouchEmulator emulator = new();
    private Vector2 lastMouse = new(float.NaN);

    /// <summary>Whether anything at all happened this frame (a move, a button, a key, a character, the wheel).</summary>
    public bool HadActivity { get; private set; }

    public void Fill(InputState state, Screen screen, float realDeltaTime)
    {
        state.BeginFrame();
        HadActivity = false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var raw = Raylib.GetMousePosition();
        if (raw != lastMouse)
        {
            if (!float.IsNaN(lastMouse.X)) HadActivity = true;
            lastMouse = raw;
        }
        var p = ToScreen(raw, w, h, screen.IsFlipped);

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        float wheel = Raylib.GetMouseWheelMove();
        if (left || right || wheel != 0f || Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Right))
            HadActivity = true;
        state.SetPointer(p, left);
        state.MouseWheel = wheel;

        emulator.Update(p, left || right, wheel, realDeltaTime);
        foreach (ref readonly var t in emulator.Touches)
        {
            // The emulator works in the snapshot's own coordinates, so its movement is already y-up.
            state.AddTouch(new Touch(t.FingerId, (TouchPhase)(int)t.Phase, t.Position, t.Delta, t.DeltaTime));
        }

        foreach (var (rk, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rk))
            {
                state.PressKey(key);
                HadActivity = true;
            }
            else if (Raylib.IsKeyReleased(rk))
            {
                state.ReleaseKey(key);
                HadActivity = true;
            }
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            HadActivity = true;
            if (c <= char.MaxValue) state.AddTyped((char)c);
        }
    }

    /// <summary>Window pixels (y down) to the snapshot's pixels (y up), turned by 180° when the frame is shown flipped.</summary>
    public static Vector2 ToScreen(Vector2 window, int width, int height, bool flipped) =>
        flipped ? new Vector2(width - window.X, window.Y) : new Vector2(window.X, height - window.Y);

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Grave, Key.Backquote), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return [.. map];
    }
}
