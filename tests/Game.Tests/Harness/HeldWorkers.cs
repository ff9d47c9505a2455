using System.Collections.Concurrent;

namespace TarnuChess.Game.Tests.Harness;

/// <summary>
/// Workers that take no work until the test lets them: what is queued waits, and once <see cref="Release"/> is
/// called it runs on the thread pool, as it would have at once. A test sees the frames go on while work is out,
/// however fast or slow the machine.
/// </summary>
public sealed class HeldWorkers : TaskScheduler
{
    private readonly ConcurrentQueue<Task> waiting = new();
    private volatile bool released;

    /// <summary>Work queued and not yet let go.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Lets the waiting work run, and all work queued from now on at once.</summary>
    public void Release()
    {
        released = true;
        Drain();
    }

    protected override void QueueTask(Task task)
    {
        waiting.Enqueue(task);
        if (released) Drain();
    }

    // Held work never runs on the thread that asks for it.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => [.. waiting];

    private void Drain()
    {
        while (waiting.TryDequeue(out var task)) ThreadPool.UnsafeQueueUserWorkItem(_ => TryExecuteTask(task), null);
    }
}
