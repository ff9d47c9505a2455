using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TarnuChess.Platform.Input;

namespace TarnuChess.Desktop.Input;

/// <summary>
/// Fills the platform's input snapshot from Raylib: the left button is the primary pointer, a held left or
/// right button is one finger, the wheel is a pinch, and keys and typed characters pass through. Raylib's
/// y grows downwards; the snapshot's grows upwards, and a flipped screen turns positions round as well.
/// <para>
/// Raylib only keeps the state of buttons and keys as of its last event poll, so a click that goes down
/// and up between two frames would leave no trace. The host therefore polls several times a frame and
/// calls <see cref="Sample"/> after every poll; what was seen is latched and handed to the game one
/// change per frame in <see cref="Fill"/>. Where the X server can tell each button event (see
/// <see cref="X11ButtonWatcher"/>), the buttons come from there, so even a press and release inside one
/// poll count.
/// </para>
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();
    private static readonly int[] KeyIndexOfRaylib = BuildKeyIndex();

    private readonly MouseTouchEmulator emulator = new();
    private readonly PressLatch[] keys = new PressLatch[KeyMap.Length];
    private readonly bool[] pressedThisPoll = new bool[KeyMap.Length];
    private readonly bool[] keyDown = new bool[(int)Key.Count];
    private readonly char[] typed = new char[MaxTypedPerFrame];
    private PressLatch left, right;
    private float wheel;
    private int typedCount;
    private Vector2 lastMouse = new(float.NaN);

    private const int MaxTypedPerFrame = 64;
    private const int LeftX11Button = 1, RightX11Button = 3;
    private static readonly long ReconcileTicks = Stopwatch.Frequency / 2;

    private readonly X11ButtonWatcher? buttons = X11ButtonWatcher.TryOpen();
    private long lastButtonEvent;

    /// <summary>Whether anything at all happened this frame (a move, a button, a key, a character, the wheel).</summary>
    public bool HadActivity { get; private set; }

    private int fullScreenToggles;
    private bool enterIsWindows;

    /// <summary>Whether F11 or Alt+Enter was pressed since the last call: the player wants full screen on or off.</summary>
    public bool TakeFullScreenToggle()
    {
        bool toggle = fullScreenToggles % 2 == 1;
        fullScreenToggles = 0;
        return toggle;
    }

    /// <summary>Takes in what Raylib's last event poll saw; call it after every poll, also between frames.</summary>
    public void Sample()
    {
        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left), rightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (buttons is null)
        {
            left.Observe(leftDown);
            right.Observe(rightDown);
        }
        else
        {
            var sink = new ButtonSink(this);
            buttons.Drain(ref sink);
            // Should the server's events and Raylib disagree for a while (a press outside the window, say), Raylib wins.
            long now = Stopwatch.GetTimestamp();
            if (left.Seen != leftDown && now - lastButtonEvent > ReconcileTicks) left.Observe(leftDown);
            if (right.Seen != rightDown && now - lastButtonEvent > ReconcileTicks) right.Observe(rightDown);
        }
        wheel += Raylib.GetMouseWheelMove();

        // The queue of keys pressed holds a key even when it was already let go again in the same poll.
        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) fullScreenToggles++;
            else if (altDown && key is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                // Alt+Enter is the window's, not a line typed into the game.
                fullScreenToggles++;
                enterIsWindows = true;
                continue;
            }
            if ((uint)k < (uint)KeyIndexOfRaylib.Length && KeyIndexOfRaylib[k] >= 0) pressedThisPoll[KeyIndexOfRaylib[k]] = true;
        }
        bool enterHeld = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        if (!enterHeld) enterIsWindows = false;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[i].Raylib) && !(enterIsWindows && KeyMap[i].Key == Key.Enter);
            if (pressedThisPoll[i]) keys[i].ObservePress(down);
            else keys[i].Observe(down);
            pressedThisPoll[i] = false;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (typedCount < typed.Length && c <= char.MaxValue) typed[typedCount++] = (char)c;
        }
    }

    private readonly struct ButtonSink(RaylibInput owner) : X11ButtonWatcher.IButtonSink
    {
        public void Button(int button, bool pressed) => owner.OnServerButton(button, pressed);
    }

    private void OnServerButton(int button, bool pressed)
    {
        // Raw events come from the whole display: a press counts only over the window, a release always.
        if (pressed && !Raylib.IsCursorOnScreen()) return;
        lastButtonEvent = Stopwatch.GetTimestamp();
        if (button == LeftX11Button) left.Observe(pressed);
        else if (button == RightX11Button) right.Observe(pressed);
    }

    /// <summary>Whether looking at the input between frames is needed to keep quick clicks: not when the X server
    /// hands over every button event (keys and characters are queued by Raylib itself).</summary>
    public bool WantsPollingBetweenFrames => buttons is null;

    public void Dispose() => buttons?.Dispose();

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

        bool leftHeld = left.NextFrame();
        bool rightHeld = right.NextFrame();
        float frameWheel = wheel;
        wheel = 0f;
        if (leftHeld || rightHeld || frameWheel != 0f || leftHeld != state.PointerHeld || left.Queued > 0 || right.Queued > 0)
            HadActivity = true;
        state.SetPointer(p, leftHeld);
        state.MouseWheel = frameWheel;

        emulator.Update(p, leftHeld || rightHeld, frameWheel, realDeltaTime);
        foreach (ref readonly var t in emulator.Touches)
        {
            // The emulator works in the snapshot's own coordinates, so its movement is already y-up.
            state.AddTouch(new Touch(t.FingerId, (TouchPhase)(int)t.Phase, t.Position, t.Delta, t.DeltaTime));
        }

        // Two Raylib keys can be one game key (both Enters): it is down while either is.
        Array.Clear(keyDown);
        for (int i = 0; i < KeyMap.Length; i++) keyDown[(int)KeyMap[i].Key] |= keys[i].NextFrame();
        for (int k = 1; k < keyDown.Length; k++)
        {
            var key = (Key)k;
            bool down = keyDown[k];
            if (down == state.GetKey(key)) continue;
            if (down) state.PressKey(key);
            else state.ReleaseKey(key);
            HadActivity = true;
        }
        for (int i = 0; i < typedCount; i++) state.AddTyped(typed[i]);
        if (typedCount > 0) HadActivity = true;
        typedCount = 0;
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

    private static int[] BuildKeyIndex()
    {
        int max = 0;
        foreach (var (rk, _) in KeyMap) max = System.Math.Max(max, (int)rk);
        var index = new int[max + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < KeyMap.Length; i++) index[(int)KeyMap[i].Raylib] = i;
        return index;
    }
}
