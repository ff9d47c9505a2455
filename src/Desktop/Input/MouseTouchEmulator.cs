using System.Numerics;

namespace TarnuChess.Desktop.Input;

public enum EmulatedPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
}

/// <summary>A finger made up from the mouse: position, movement since the last frame and the frame's time.</summary>
public readonly record struct EmulatedTouch(int FingerId, EmulatedPhase Phase, Vector2 Position, Vector2 Delta, float DeltaTime);

/// <summary>
/// Turns mouse state into the touches a phone would report. Holding the left or right button is one
/// finger from the moment it goes down (so a drag turns the camera and a still press does nothing);
/// a wheel step is a two-finger pinch about the pointer for that frame, spreading for a step up.
/// Positions are in window pixels with y downwards.
/// </summary>
public sealed class MouseTouchEmulator
{
    /// <summary>How far apart the two pinch fingers are, and how much one wheel step moves each of them.</summary>
    public const float PinchGap = 200f;
    public const float PinchStepPixels = 24f;

    private readonly EmulatedTouch[] touches = new EmulatedTouch[2];
    private bool fingerDown;
    private Vector2 lastPosition;

    public int Count { get; private set; }

    public ReadOnlySpan<EmulatedTouch> Touches => touches.AsSpan(0, Count);

    /// <summary>Works out this frame's touches from the buttons held (left or right) and the wheel.</summary>
    public void Update(Vector2 position, bool buttonHeld, float wheel, float deltaTime)
    {
        Count = 0;
        if (buttonHeld && !fingerDown)
        {
            fingerDown = true;
            lastPosition = position;
            touches[Count++] = new EmulatedTouch(0, EmulatedPhase.Began, position, Vector2.Zero, deltaTime);
            return;
        }
        if (fingerDown)
        {
            var delta = position - lastPosition;
            lastPosition = position;
            if (!buttonHeld)
            {
                fingerDown = false;
                touches[Count++] = new EmulatedTouch(0, EmulatedPhase.Ended, position, delta, deltaTime);
                return;
            }
            var phase = delta == Vector2.Zero ? EmulatedPhase.Stationary : EmulatedPhase.Moved;
            touches[Count++] = new EmulatedTouch(0, phase, position, delta, deltaTime);
            return;
        }
        if (wheel != 0f)
        {
            // Both fingers end this frame PinchGap apart; last frame they were closer for a step up (spreading).
            float move = PinchStepPixels * wheel * 0.5f;
            var half = new Vector2(PinchGap * 0.5f, 0);
            touches[Count++] = new EmulatedTouch(0, EmulatedPhase.Moved, position - half, new Vector2(-move, 0), deltaTime);
            touches[Count++] = new EmulatedTouch(1, EmulatedPhase.Moved, position + half, new Vector2(move, 0), deltaTime);
        }
    }
}
