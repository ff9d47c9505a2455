/*
 * Checks which GameLoop counts as current and that each loop holds its own state objects. Making
 * or stepping a loop puts it at work in the calling flow, and CurrentState then reads that loop's
 * single instance of the asked type. The tests follow this through one thread, an await, parallel
 * threads and a thread with no loop.
 */
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Platform;

/// <summary>The state a loop keeps for its run, and which loop is at work where.</summary>
public sealed class LoopStateTests
{
    private sealed class Counter
    {
        public int Value;
    }

    /// <summary>Counts in the loop at work each frame, as the game's static names do.</summary>
    private sealed class CountEachFrame : Behaviour
    {
        /// <summary>
        /// Goes through the current loop rather than the component's owner, so a count lands in the
        /// wrong Counter if stepping a loop fails to make it current.
        /// </summary>
        protected override void Update() => GameLoop.CurrentState<Counter>().Value++;
    }

    [Fact]
    public void The_loop_at_work_is_the_one_made_or_stepped_last_and_each_keeps_its_own_state()
    {
        var first = new GameLoop();
        Assert.Same(first, GameLoop.Current);
        GameLoop.CurrentState<Counter>().Value = 1;

        var second = new GameLoop();
        Assert.Same(second, GameLoop.Current);
        Assert.Equal(0, GameLoop.CurrentState<Counter>().Value);
        Assert.Same(second.State<Counter>(), GameLoop.CurrentState<Counter>());

        // The second loop was made later, so only the step can bring the first one back; its value
        // of 1 must have survived meanwhile.
        first.Step(0f);
        Assert.Same(first, GameLoop.Current);
        Assert.Equal(1, GameLoop.CurrentState<Counter>().Value);
        Assert.Same(first.State<Counter>(), first.State<Counter>());
    }

    [Fact]
    public async Task The_loop_at_work_follows_the_flow_into_a_worker_and_across_an_await()
    {
        var loop = new GameLoop();

        Assert.Same(loop, await Task.Run(() => GameLoop.Current));
        await Task.Yield();
        Assert.Same(loop, GameLoop.Current);
    }

    [Fact]
    public void Games_stepped_side_by_side_on_their_own_threads_count_only_their_own_frames()
    {
        const int Games = 4;
        const int Frames = 500;
        var counted = new int[Games];
        using var allMade = new Barrier(Games);
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            var loop = new GameLoop();
            loop.Scene.CreateObject("Counter").AddComponent(new CountEachFrame());
            // No thread steps until all four loops exist, so a current loop shared between threads
            // would mix up the counts.
            allMade.SignalAndWait();
            // Frame counts differ per thread (500, 1000, 1500, 2000), so a swapped counter shows
            // as well as a lost one.
            for (int f = 0; f < Frames * (i + 1); f++) loop.Step(0f);
            counted[i] = loop.State<Counter>().Value;
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(Enumerable.Range(1, Games).Select(n => n * Frames), counted);
    }

    [Fact]
    public void Where_no_loop_has_run_its_state_has_no_owner()
    {
        Exception? thrown = null;
        // A new thread normally inherits the caller's execution context, and with it a loop made
        // earlier in this flow. The suppression must be undone on the thread that began it, hence
        // Join and no await.
        using (ExecutionContext.SuppressFlow())
        {
            var bare = new Thread(() => thrown = Record.Exception(() => GameLoop.CurrentState<Counter>()));
            bare.Start();
            bare.Join();
        }

        Assert.IsType<InvalidOperationException>(thrown);
    }
}
