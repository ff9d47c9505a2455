using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// The animated switch between screens: an out phase (the value rises from 0 to 1), the swap at its top, then an in
/// phase (back to 0), with an action that may run at the moment the out phase ends. Exactly one screen is shown.
/// Its value and busy flag are the run's, published for the presentation through <see cref="MainScript.btnAnimValue"/>
/// and <see cref="MainScript.bAnimateGui"/>; at the run's start the value stands at 1 with the target at 0, so the
/// first screen runs an in phase.
/// </summary>
internal sealed class ScreenSwitch
{
    /// <summary>Smoothing of the switch value, in real seconds.</summary>
    public const float SMOOTH_TIME = 0.15f;

    /// <summary>The out phase ends this close to 1; the in phase this close to 0.</summary>
    public const float OUT_DONE = 0.05f;
    public const float IN_DONE = 0.003f;

    private readonly SceneObject?[] screenObjects = new SceneObject?[MainScript.T_SCREENS];
    private Parda current = Parda.MainMenu;
    private Parda previous = Parda.MainMenu;
    private Parda pending = Parda.Null;
    private float value = 1f;
    private float target;
    private float velocity;
    private bool animating = true;
    private Action? afterOut;

    /// <summary>The screen shown; during a switch, the one being left until the swap.</summary>
    public Parda Current => current;

    /// <summary>The screen that was current when the last switch was asked for.</summary>
    public Parda Previous => previous;

    /// <summary>The screen a switch under way goes to; <see cref="Parda.Null"/> when none is pending.</summary>
    public Parda Pending => pending;

    /// <summary>0 shown, 1 fully out.</summary>
    public float Value => value;

    /// <summary>Where the value heads: 1 in the out phase, 0 in the in phase and at rest.</summary>
    public float Target => target;

    /// <summary>True while the value moves; the back key waits for it.</summary>
    public bool Animating => animating;

    /// <summary>A switch or an after-switch action is asked for or still animating.</summary>
    public bool Underway => animating || pending != Parda.Null || afterOut is not null;

    /// <summary>Takes each screen's object by its id and leaves only the main menu shown.</summary>
    public void TakeScreens(Func<Parda, SceneObject?> find)
    {
        current = previous = Parda.MainMenu;
        for (int i = 0; i < screenObjects.Length; i++)
        {
            var o = find((Parda)i);
            screenObjects[i] = o;
            if ((Parda)i != Parda.MainMenu) o?.SetActive(false);
        }
    }

    public void SwitchTo(Parda t)
    {
        BeginOut();
        pending = t;
        previous = current;
    }

    /// <summary>Back to the screen that was current at the last switch; that screen stays the previous one.</summary>
    public void SwitchBack()
    {
        BeginOut();
        pending = previous;
    }

    /// <summary>Runs the out phase and calls <paramref name="a"/> at its end; the last action asked for wins.</summary>
    public void AfterOut(Action a)
    {
        BeginOut();
        afterOut = a;
    }

    /// <summary>The value at rest with a screen shown, for a scene that lays its screens out without switching.</summary>
    public void Rest() => value = 0f;

    // A value resting at exactly 1 is a finished action-only request: the next one starts a fresh out phase.
    private void BeginOut()
    {
        if (value == 1f) value = 0f;
        target = 1f;
    }

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        float threshold = target == 1f ? OUT_DONE : IN_DONE;
        if (MathF.Abs(value - target) >= threshold)
        {
            animating = true;
            value = Spring.Step(value, target, ref velocity, SMOOTH_TIME, dt);
            return;
        }

        if (value == target) return;

        // The velocity is kept: a request in the next phase carries on from it.
        animating = false;
        value = target;
        if (afterOut is { } action)
        {
            afterOut = null;
            action();
        }

        if (pending != Parda.Null)
        {
            screenObjects[(int)current]?.SetActive(false);
            target = 0f;
            current = pending;
            screenObjects[(int)current]?.SetActive(true);
        }

        pending = Parda.Null;
    }
}
