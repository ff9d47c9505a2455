using System.Collections;
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The small group under the in-game camera button, with the 2D/3D toggle and the lock: it grows and fades in when
/// opened and shrinks away when closed, on real time so it also runs over a pause; the lock's tick and the button's
/// badge show the lock.
/// </summary>
internal sealed class CameraButtonGroup
{
    private const float SMOOTH = 0.11f;
    private const float OPEN_DONE = 0.995f;
    private const float CLOSED_DONE = 0.02f;

    private Behaviour? owner;
    private SceneObject? group;
    private CanvasGroup? groupFade;
    private Text? viewLabel;
    private SceneObject? lockTick;
    private SceneObject? lockBadge;

    // 1 while the group should be open, 0 while closed.
    private float target;
    private RoutineHandle animation;

    /// <summary>The group's parts; <paramref name="animator"/> runs its animation.</summary>
    public void Find(Behaviour animator, SceneObject? buttons, Text? label, SceneObject? tick, SceneObject? badge)
    {
        owner = animator;
        group = buttons;
        groupFade = buttons?.GetComponent<CanvasGroup>();
        viewLabel = label;
        lockTick = tick;
        lockBadge = badge;
    }

    /// <summary>The group is open, or opening.</summary>
    public bool Open => target == 1f;

    public void ShowLock(bool locked)
    {
        lockTick?.SetActive(locked);
        lockBadge?.SetActive(locked);
    }

    public void SetLabel(string s)
    {
        if (viewLabel is not null) viewLabel.Content = s;
    }

    /// <summary>Shut without animation, as every game starts.</summary>
    public void CloseNow()
    {
        StopAnimation();
        target = 0f;
        if (group is null) return;
        group.LocalScale = Vector3.Zero;
        group.SetActive(false);
    }

    /// <summary>Opens a closed group, closes an open one (the camera button).</summary>
    public void Toggle()
    {
        if (Open)
        {
            target = 0f;
        }
        else
        {
            target = 1f;
            group?.SetActive(true);
        }

        Animate();
    }

    /// <summary>Closes the group if it is open (a move).</summary>
    public void Close()
    {
        if (!Open) return;
        target = 0f;
        Animate();
    }

    private void Animate()
    {
        StopAnimation();
        if (owner is not null) animation = owner.StartRoutine(Animation(owner.Scene.Loop.Clock));
    }

    private void StopAnimation()
    {
        if (owner is not null && owner.Scene.Loop.Routines.IsRunning(animation)) owner.StopRoutine(animation);
    }

    private IEnumerator Animation(Clock clock)
    {
        var grp = group;
        if (grp is null) yield break;
        float v = grp.LocalScale.X;
        float vel = 0f;
        while (true)
        {
            v = Spring.Step(v, target, ref vel, SMOOTH, clock.RealDeltaTime);
            Show(v);

            // A spring that lands on its target clears its velocity, so a landing counts as arriving too.
            bool opening = vel > 0f || (vel == 0f && v == 1f);
            bool closing = vel < 0f || (vel == 0f && v == 0f);
            if (opening && v > OPEN_DONE && Open)
            {
                Show(1f);
                yield break;
            }

            if (closing && v < CLOSED_DONE && !Open)
            {
                grp.SetActive(false);
                yield break;
            }

            yield return null;
        }
    }

    // The group at size and opacity v.
    private void Show(float v)
    {
        if (group is not null) group.LocalScale = new Vector3(v, v, 1f);
        if (groupFade is not null) groupFade.Alpha = v;
    }
}
