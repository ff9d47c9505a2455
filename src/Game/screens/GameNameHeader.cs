using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// The game-name header over the menus. It slides on its own value (0 shown, 1 hidden; published through
/// <see cref="MainScript.gameNamePos"/>); its object goes away only once the value has all but reached hidden, and
/// comes back at once. While it is away the value holds still.
/// </summary>
internal sealed class GameNameHeader
{
    /// <summary>Smoothing of the slide, in real seconds.</summary>
    public const float SMOOTH_TIME = ScreenSwitch.SMOOTH_TIME;

    /// <summary>The header's object goes away once the value is this close to hidden.</summary>
    public const float HIDE_DONE = 0.05f;

    private SceneObject? obj;
    private float position = 1f;
    private float target;
    private float velocity;
    private bool hidden;

    /// <summary>0 fully shown, 1 fully hidden; at the run's start 1, so the header slides in.</summary>
    public float Position => position;

    /// <summary>Where the header heads: 0 shown, 1 hidden.</summary>
    public float Target => target;

    /// <summary>The header's object is switched off, having slid all but out.</summary>
    public bool Hidden => hidden;

    public void TakeObject(SceneObject? header) => obj = header;

    public void Show(bool shown) => target = shown ? 0f : 1f;

    /// <summary>The value at rest, shown or hidden, for a scene that lays its screens out without sliding.</summary>
    public void Rest(bool shown) => position = shown ? 0f : 1f;

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (!hidden) position = Spring.Step(position, target, ref velocity, SMOOTH_TIME, dt);
        if (target == 1f && 1f - position < HIDE_DONE)
        {
            if (hidden) return;
            obj?.SetActive(false);
            hidden = true;
        }
        else if (hidden)
        {
            obj?.SetActive(true);
            hidden = false;
        }
    }
}
