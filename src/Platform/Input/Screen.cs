namespace TarnuChess.Platform.Input;

/// <summary>How the picture stands on the device; a desk host shows landscape-right as the frame turned by 180°.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The window as the game sees it. The host keeps <see cref="Width"/> and <see cref="Height"/> current. When
/// the game turns the orientation to <see cref="ScreenOrientation.LandscapeRight"/>, the host shows the whole
/// frame turned by 180° (and turns pointer positions back), which is how a desk screen plays the flip of a
/// handheld one; <see cref="IsFlipped"/> says when.
/// <para>
/// Asking for <see cref="ScreenOrientation.AutoRotation"/> hands the choice to the device's sensor, and
/// <see cref="Orientation"/> keeps reporting the way the picture actually stands. A desk has no sensor, so the
/// picture stays as it was, unless that way is no longer allowed, in which case it takes the first allowed one.
/// </para>
/// </summary>
public sealed class Screen
{
    private ScreenOrientation current = ScreenOrientation.LandscapeLeft;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>How the picture stands now; never <see cref="ScreenOrientation.AutoRotation"/> when read.</summary>
    public ScreenOrientation Orientation
    {
        get => current;
        set
        {
            AutoRotating = value == ScreenOrientation.AutoRotation;
            if (!AutoRotating)
            {
                current = value;
                return;
            }
            if (!IsAllowed(current)) current = FirstAllowed();
        }
    }

    /// <summary>The sensor decides (within the allowed orientations) since the last request for automatic rotation.</summary>
    public bool AutoRotating { get; private set; }

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    public bool AutorotateToPortrait { get; set; }

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool FullScreen { get; set; }

    /// <summary>The frame is shown upside down.</summary>
    public bool IsFlipped => current == ScreenOrientation.LandscapeRight;

    private bool IsAllowed(ScreenOrientation o) => o switch
    {
        ScreenOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
        ScreenOrientation.LandscapeRight => AutorotateToLandscapeRight,
        ScreenOrientation.Portrait => AutorotateToPortrait,
        ScreenOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
        _ => false,
    };

    private ScreenOrientation FirstAllowed()
    {
        if (AutorotateToLandscapeLeft) return ScreenOrientation.LandscapeLeft;
        if (AutorotateToLandscapeRight) return ScreenOrientation.LandscapeRight;
        if (AutorotateToPortrait) return ScreenOrientation.Portrait;
        if (AutorotateToPortraitUpsideDown) return ScreenOrientation.PortraitUpsideDown;
        return ScreenOrientation.LandscapeLeft;
    }
}
