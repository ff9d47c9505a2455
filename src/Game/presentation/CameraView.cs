namespace TarnuChess.Game;

/// <summary>
/// The in-game view the player chose: the three-dimensional board or the flat top view, the view a reset returns
/// to, and the lock that keeps the camera where the player left it. The menu and customisation rigs are entered
/// without touching any of it, so the next game starts in the view last chosen.
/// </summary>
internal sealed class CameraView
{
    private CAM_MODE mode = CAM_MODE.NORMAL;
    private CAM_MODE previous = CAM_MODE.NORMAL;
    private bool locked;

    public CAM_MODE Mode => mode;

    /// <summary>The in-game view a reset returns to.</summary>
    public CAM_MODE Previous => previous;

    /// <summary>No orbit, no pinch, no turning to the side to move.</summary>
    public bool Locked => locked;

    /// <summary>The player toggles between the two views; the one chosen is also the one a reset returns to.</summary>
    public CAM_MODE Toggle()
    {
        if (mode == CAM_MODE.TOP) mode = CAM_MODE.NORMAL;
        else if (mode == CAM_MODE.NORMAL) mode = CAM_MODE.TOP;
        previous = mode;
        return mode;
    }

    /// <summary>Back to the view the player chose last; returns it.</summary>
    public CAM_MODE Restore()
    {
        mode = previous;
        return mode;
    }

    public bool ToggleLock() => locked = !locked;
}
