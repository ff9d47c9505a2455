using System.Numerics;

namespace TarnuChess.Platform.Input;

/// <summary>What a finger did this frame; a host reports Canceled when it loses a touch it had reported.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger this frame, in screen pixels (origin bottom-left, y up). <see cref="DeltaPosition"/> is the
/// movement since the last frame and <see cref="DeltaTime"/> the time since the touch last changed.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, float DeltaTime);
