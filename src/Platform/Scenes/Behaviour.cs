using System.Collections;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Time;

namespace TarnuChess.Platform.Scenes;

/// <summary>
/// A component with its own frame hooks. <see cref="Start"/> runs once, in the first frame in which the
/// behaviour is active and enabled, before any <see cref="Update"/> of that frame; <see cref="Update"/> runs
/// once per frame after that while it stays active and enabled. Behaviours added during a frame start
/// in the next one. Calls scheduled with <see cref="Invoke"/> and routines started with
/// <see cref="StartRoutine"/> belong to the behaviour: they keep running while its object is hidden and end
/// when the behaviour or its object is removed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private bool wasLive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshLive();
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    internal bool Started { get; set; }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>The frame clock of the loop this behaviour's scene runs in.</summary>
    protected Clock Clock => Scene.Loop.Clock;

    protected InputState Input => Scene.Loop.Input;

    protected Screen Screen => Scene.Loop.Screen;

    // Scheduled calls and routines are owned by this behaviour and die with it.
    public void Invoke(string name, Action action, float delay) => Scene.Loop.Scheduler.Schedule(this, name, action, delay);

    public void InvokeRepeating(string name, Action action, float delay, float repeatRate) =>
        Scene.Loop.Scheduler.Schedule(this, name, action, delay, repeatRate);

    public void CancelInvoke(string name) => Scene.Loop.Scheduler.Cancel(this, name);

    public void CancelInvoke() => Scene.Loop.Scheduler.CancelAll(this);

    public bool IsInvoking(string name) => Scene.Loop.Scheduler.IsPending(this, name);

    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Loop.Routines.Start(routine, this);

    public void StopRoutine(RoutineHandle handle) => Scene.Loop.Routines.Stop(handle);

    internal void RefreshLive()
    {
        bool live = IsAttached && IsActiveAndEnabled;
        if (live == wasLive) return;
        wasLive = live;
        if (live) OnEnable();
        else OnDisable();
    }

    internal override void ResetForCopy()
    {
        Started = false;
        wasLive = false;
    }
}
