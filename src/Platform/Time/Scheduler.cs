namespace TarnuChess.Platform.Time;

/// <summary>
/// Calls scheduled by name on scaled time, each belonging to an owner (usually a behaviour). A call runs
/// in the first frame whose scaled time has reached its due time; a repeating call then falls due again
/// every <c>repeatRate</c> seconds and catches up when frames are longer than the rate. Calls scheduled
/// while due calls run wait for the next frame. Nothing runs while the time scale is 0.
/// </summary>
public sealed class Scheduler
{
    // A repeating call never runs more often than this in one frame, whatever the rate.
    private const int MaxCatchUpPerFrame = 1000;

    private sealed class Entry
    {
        public object Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public float Due;
        public float Rate;
        public bool Cancelled;
        public long Order;
        public bool Fresh;
    }

    private readonly List<Entry> entries = [];
    private readonly Stack<Entry> spare = new();
    private readonly Clock clock;
    private long order;
    private bool running;

    public Scheduler(Clock clock) => this.clock = clock;

    /// <summary>Receives exceptions thrown by scheduled calls; when null they propagate to the caller.</summary>
    public Action<Exception>? ErrorHandler { get; set; }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    /// <summary>Schedules <paramref name="action"/> after <paramref name="delay"/> scaled seconds; with a positive
    /// <paramref name="repeatRate"/> it repeats until cancelled.</summary>
    public void Schedule(object owner, string name, Action action, float delay, float repeatRate = 0f)
    {
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Due = clock.Time + MathF.Max(0f, delay);
        e.Rate = repeatRate > 0f ? repeatRate : 0f;
        e.Cancelled = false;
        e.Order = order++;
        e.Fresh = running;
        entries.Add(e);
    }

    public void Cancel(object owner, string name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) e.Cancelled = true;
    }

    public void CancelAll(object owner)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner)) e.Cancelled = true;
    }

    public bool IsPending(object owner, string name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    public bool IsPending(object owner)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first.</summary>
    public void RunDue()
    {
        float now = clock.Time;
        running = true;
        try
        {
            while (true)
            {
                // Earliest due call among those that existed when this frame's run began.
                Entry? next = null;
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    if (e.Cancelled || e.Fresh || e.Due > now) continue;
                    if (next is null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)) next = e;
                }
                if (next is null) break;
                if (next.Rate > 0f)
                {
                    next.Due += next.Rate;
                    if (next.Due <= now && ++catchUps > MaxCatchUpPerFrame) next.Due = now + next.Rate;
                }
                else next.Cancelled = true;
                if (ErrorHandler is null) next.Action();
                else
                {
                    try
                    {
                        next.Action();
                    }
                    catch (Exception e)
                    {
                        ErrorHandler(e);
                    }
                }
            }
        }
        finally
        {
            running = false;
            catchUps = 0;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                e.Fresh = false;
                if (e.Cancelled)
                {
                    entries.RemoveAt(i);
                    e.Action = null!;
                    e.Owner = null!;
                    spare.Push(e);
                }
            }
        }
    }

    private int catchUps;
}
