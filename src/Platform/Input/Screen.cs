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
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    public bool AutorotateToPortrait { get; set; }

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool FullScreen { get; set; }

    /// <summary>The frame is shown upside down. Automatic rotation has no sensor on a desk, so it keeps landscape-left.</summary>
    public bool IsFlipped => Orientation == ScreenOrientation.LandscapeRight;
}
