using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Time;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>The review's analysis on its own: the record's answer, the engine's verdicts and dropping a game's.</summary>
public sealed class ReviewAnalysisTests
{
    private static readonly string[] TwoMoves = ["e2e4", "e7e5"];

    private static MoveVerdict Verdict(int ply) => new(ply, TwoMoves[ply], ply == 0 ? "e4" : "e5", 20, 20, MoveClass.Best, null, null);

    public static TheoryData<string, bool, bool> RecordAnswers => new()
    {
        // what the record answers, whether the verdicts are then complete, whether the engine is started
        { "every verdict", true, false },
        { "none", false, true },
        { "a failed read", false, true },
    };

    [Theory]
    [MemberData(nameof(RecordAnswers))]
    public void A_record_with_every_verdict_spares_the_engine(string answer, bool complete, bool engineStarted)
    {
        var a = new ReviewAnalysis();
        var record = answer == "a failed read" ? Task.FromException<string?>(new IOException("unreadable")) : Task.FromResult<string?>(answer);
        a.For("game-1", TwoMoves.Length, _ => record);
        Assert.True(a.Busy);

        bool started = false;
        bool changed = a.TakeArrived(r => r == "every verdict" ? [Verdict(0), Verdict(1)] : null, () => started = true);
        Assert.Equal((complete, complete, engineStarted), (changed, a.Complete, started));
        Assert.False(a.Busy);
    }

    [Fact]
    public void The_engine_judges_every_move_and_its_verdicts_come_in_on_the_main_thread()
    {
        var queue = new MainThreadQueue();
        var a = new ReviewAnalysis();
        a.For("game-1", TwoMoves.Length, _ => Task.FromResult<string?>(null));
        int done = 0;
        // Done at once here, the work's verdicts are there for the same call; its end waits for the main thread.
        Assert.True(a.TakeArrived(_ => null, () => a.Start(new BackgroundWork(queue, runInline: true), "", TwoMoves, 1, () => done++)));
        Assert.Equal((1, true, true), (a.Started, a.Busy, a.Complete));
        queue.RunPending();
        Assert.Equal((1, false), (done, a.Busy));
        Assert.Equal([0, 1], a.Judged().Select(v => v.Ply));
    }

    [Fact]
    public void A_dropped_game_s_verdicts_and_its_end_never_reach_the_next_game()
    {
        var queue = new MainThreadQueue();
        var workers = new HeldWorkers();
        var a = new ReviewAnalysis();
        int done = 0;
        a.For("game-1", TwoMoves.Length, _ => Task.FromResult<string?>(null));
        a.TakeArrived(_ => null, () => a.Start(new BackgroundWork(queue, workers: workers), "", TwoMoves, 1, () => done++));

        // The worker is through before the main thread takes up its verdicts; then another game of as many moves comes.
        workers.Release();
        Assert.True(SpinWait.SpinUntil(() => queue.Count > 0, TimeSpan.FromMinutes(1)), "the worker never finished");
        a.For("game-2", TwoMoves.Length, _ => Task.FromResult<string?>(null));
        Assert.False(a.TakeArrived(_ => null, () => { }));
        queue.RunPending();
        Assert.Equal(0, done);
        Assert.Empty(a.Judged());
        Assert.Equal("game-2", a.GameId);
    }
}
