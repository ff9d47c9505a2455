using System.Collections.Concurrent;

namespace TarnuChess.Platform.Time;

/// <summary>
/// Work handed back to the main thread from background tasks (web replies). Anything posted is
/// run by the frame loop at the start of a later frame, never inside the frame that posted it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action) => pending.Enqueue(action);

    public int Count => pending.Count;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next one.</summary>
    public void RunPending()
    {
        int n = pending.Count;
        for (int i = 0; i < n && pending.TryDequeue(out var action); i++) action();
    }
}
