using System.Numerics;
using System.Text;

namespace TarnuChess.Platform.Input;

/// <summary>
/// What the player did this frame. The host clears it with <see cref="BeginFrame"/>, fills it from its own
/// events, then hands it to <see cref="GameLoop.Step"/>. Positions are screen pixels with the origin at the
/// bottom-left corner and y growing upwards (a host whose window y grows downwards flips it).
/// The primary pointer is the left mouse button (or the first finger); touches are what the camera reads.
/// </summary>
public sealed class InputState
{
    private const int MaxTouches = 10;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] up = new bool[(int)Key.Count];
    private readonly StringBuilder typed = new();
    private int touchCount;
    private bool anyKeyDown;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer is held (also true in the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Set by the canvas dispatch: this frame's press landed on an interactive canvas element, so it
    /// belongs to the canvas and not to the board.</summary>
    public bool PointerDownConsumed { get; internal set; }

    /// <summary>Set by the canvas dispatch: the pointer is over a canvas element that catches pointer events.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>Wheel movement this frame, in notches; positive is away from the user.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Characters typed this frame, in order (no control characters).</summary>
    public string TypedText => typed.ToString();

    public int TypedLength => typed.Length;

    public char TypedChar(int index) => typed[index];

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => down[(int)key];

    public bool GetKeyUp(Key key) => up[(int)key];

    /// <summary>A key or a button went down or a finger touched this frame: the player did something.</summary>
    public bool AnyPress
    {
        get
        {
            if (anyKeyDown || PointerDown) return true;
            for (int i = 0; i < touchCount; i++)
                if (touches[i].Phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>Clears what only lasts a frame; held keys and the held pointer carry over.</summary>
    public void BeginFrame()
    {
        touchCount = 0;
        PointerDown = false;
        PointerUp = false;
        anyKeyDown = false;
        PointerDownConsumed = false;
        PointerOverUi = false;
        MouseWheel = 0f;
        typed.Clear();
        Array.Clear(down);
        Array.Clear(up);
    }

    public void AddTouch(in Touch touch)
    {
        if (touchCount < MaxTouches) touches[touchCount++] = touch;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerDown = true;
        if (!held && PointerHeld) PointerUp = true;
        PointerHeld = held;
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressKey(Key key)
    {
        if (!held[(int)key])
        {
            down[(int)key] = true;
            anyKeyDown = true;
        }
        held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (held[(int)key]) up[(int)key] = true;
        held[(int)key] = false;
    }

    public void AddTyped(char c)
    {
        if (!char.IsControl(c)) typed.Append(c);
    }

    public void AddTyped(string text)
    {
        foreach (char c in text) AddTyped(c);
    }
}
