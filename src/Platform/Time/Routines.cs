using System.Collections;

namespace TarnuChess.Platform.Time;

/// <summary>What a routine can yield. Yielding null waits for the next frame; yielding another
/// <see cref="IEnumerator"/> runs it as a step and continues when it has finished.</summary>
public abstract class Wait
{
    /// <summary>Resumes in the end-of-frame step of the current frame (after layout, before the host draws).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes in the next frame.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    public static Wait Seconds(float seconds) => new ScaledWait(seconds);

    public static Wait RealSeconds(float seconds) => new RealWait(seconds);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class NextFrameWait : Wait;

    internal sealed class ScaledWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class RealWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}

/// <summary>Identifies one started routine; stopping a finished or stopped routine does nothing.</summary>
public readonly record struct RoutineHandle(long Id);

/// <summary>
/// Runs <see cref="IEnumerator"/> routines on the frame loop. Starting a routine runs it at once up to
/// its first yield; it then resumes once its wait is over: scaled and real waits in the first frame whose
/// clock has reached the end of the wait (never the frame the wait began), next-frame waits in the
/// following frame, end-of-frame waits in this frame's end-of-frame step.
/// </summary>
public sealed class RoutineRunner
{
    private enum WaitKind
    {
        NextFrame,
        Scaled,
        Real,
        EndOfFrame,
        Until,
    }

    private sealed class Routine
    {
        public long Id;
        public object? Owner;
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Kind;
        public float ResumeAt;
        public int YieldFrame;
        public Func<bool>? Until;
        public bool Done;
    }

    private readonly Clock clock;
    private readonly List<Routine> routines = [];
    private readonly Dictionary<long, Routine> byId = [];
    private long nextId = 1;
    private int stepping;

    public RoutineRunner(Clock clock) => this.clock = clock;

    public int Count => byId.Count;

    /// <summary>Receives exceptions thrown by routine steps; when null they propagate to the caller.</summary>
    public Action<Exception>? ErrorHandler { get; set; }

    public RoutineHandle Start(IEnumerator routine, object? owner = null)
    {
        var r = new Routine { Id = nextId++, Owner = owner };
        r.Stack.Push(routine);
        routines.Add(r);
        byId[r.Id] = r;
        Advance(r);
        if (r.Done && stepping == 0) routines.Remove(r);
        return new RoutineHandle(r.Id);
    }

    public bool IsRunning(RoutineHandle handle) => byId.TryGetValue(handle.Id, out var r) && !r.Done;

    public void Stop(RoutineHandle handle)
    {
        if (!byId.TryGetValue(handle.Id, out var r)) return;
        Finish(r);
        if (stepping == 0) routines.Remove(r);
    }

    public void StopAll(object owner)
    {
        bool any = false;
        foreach (var r in routines)
        {
            if (r.Done || !ReferenceEquals(r.Owner, owner)) continue;
            Finish(r);
            any = true;
        }
        if (any && stepping == 0) Compact();
    }

    /// <summary>Resumes routines waiting on time, frames or conditions whose wait is over.</summary>
    public void ResumeDue() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        stepping++;
        try
        {
            int n = routines.Count;
            for (int i = 0; i < n; i++)
            {
                var r = routines[i];
                if (r.Done || !IsDue(r, endOfFrame)) continue;
                Advance(r);
            }
        }
        finally
        {
            stepping--;
        }
        if (stepping == 0) Compact();
    }

    private void Compact() => routines.RemoveAll(static r => r.Done);

    private bool IsDue(Routine r, bool endOfFrame)
    {
        if (endOfFrame) return r.Kind == WaitKind.EndOfFrame;
        if (r.Kind == WaitKind.EndOfFrame || r.YieldFrame >= clock.FrameCount) return false;
        return r.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => clock.Time >= r.ResumeAt,
            WaitKind.Real => clock.RealTime >= r.ResumeAt,
            WaitKind.Until => r.Until!(),
            _ => false,
        };
    }

    private void Advance(Routine r)
    {
        while (!r.Done)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (ErrorHandler is not null)
            {
                // A failing routine ends; the others carry on.
                Finish(r);
                ErrorHandler(e);
                return;
            }
            catch
            {
                Finish(r);
                throw;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            r.YieldFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case Wait.EndOfFrameWait:
                    r.Kind = WaitKind.EndOfFrame;
                    return;
                case Wait.ScaledWait s:
                    r.Kind = WaitKind.Scaled;
                    r.ResumeAt = clock.Time + s.Duration;
                    return;
                case Wait.RealWait s:
                    r.Kind = WaitKind.Real;
                    r.ResumeAt = clock.RealTime + s.Duration;
                    return;
                case Wait.UntilWait u:
                    r.Kind = WaitKind.Until;
                    r.Until = u.Condition;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        if (r.Done) return;
        r.Done = true;
        r.Stack.Clear();
        byId.Remove(r.Id);
    }
}
