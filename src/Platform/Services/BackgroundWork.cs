using TarnuChess.Platform.Time;

namespace TarnuChess.Platform.Services;

/// <summary>
/// Pure computation that would stall a frame (the computer's search) runs on a worker thread; its
/// result comes back on the main thread at the start of a later frame, like a web reply. Headless
/// runs do the work at once instead, so that a test's frames see the answer on the very next one.
/// </summary>
/// <param name="workers">Where the work is queued when it is not done at once; by default the thread pool. A test may
/// hold the work back with its own, to see the frames go on while it waits.</param>
public sealed class BackgroundWork(MainThreadQueue mainThread, bool runInline = false, TaskScheduler? workers = null)
{
    /// <summary>Whether the work is done at once on the caller's thread (headless runs) rather than on a worker.</summary>
    public bool RunsInline => runInline;

    /// <summary>
    /// Runs <paramref name="work"/> off the main thread and hands its result to <paramref name="done"/>
    /// on the main thread; a failure is logged and handed over as null, so the caller always hears back.
    /// </summary>
    public void Run<T>(Func<T?> work, Action<T?> done) where T : class
    {
        if (runInline) Complete(work, done);
        else Task.Factory.StartNew(() => Complete(work, done), CancellationToken.None, TaskCreationOptions.DenyChildAttach, workers ?? TaskScheduler.Default);
    }

    private void Complete<T>(Func<T?> work, Action<T?> done) where T : class
    {
        T? result = null;
        try
        {
            result = work();
        }
        catch (Exception e)
        {
            Log.Error("background work failed: " + e);
        }

        mainThread.Post(() => done(result));
    }
}
