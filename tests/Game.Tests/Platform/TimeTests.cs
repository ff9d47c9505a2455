/*
 * Steps a bare game loop by hand and checks its clock, its scheduler and its routines against each
 * other. Every test builds its own loop, so frame counts and times start from zero and can be
 * worked out exactly. Within one step the clock moves on, due calls run and waiting routines
 * resume. Pausing is done by setting the time scale to 0, which stops scaled time but not real
 * time.
 */
using System.Collections;
using TarnuChess.Platform;
using TarnuChess.Platform.Time;

namespace TarnuChess.Game.Tests.Platform;

public sealed class TimeTests
{
    /// <summary>
    /// Frames of 0.1 s keep the sums short; delays such as 0.25 s fall between two frames, so
    /// rounding can't decide which frame they end in.
    /// </summary>
    private const float Frame = 0.1f;

    private static GameLoop Loop() => new();

    /// <summary>
    /// The four frames add 0.1, 0.05, 0 and 0 of scaled time, giving 0.15, while real time gains
    /// 0.1 from each and reaches 0.4. A scale set between steps counts from the next step on, and
    /// paused frames still raise the frame count.
    /// </summary>
    [Fact]
    public void ScaledTimeFollowsTheScaleAndStopsAtZero()
    {
        var loop = Loop();
        loop.Step(Frame);
        loop.Clock.TimeScale = 0.5f;
        loop.Step(Frame);
        Assert.Equal(0.05f, loop.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, loop.Clock.RealDeltaTime, 5);
        loop.Clock.TimeScale = 0f;
        loop.Step(Frame);
        loop.Step(Frame);
        Assert.Equal(0f, loop.Clock.DeltaTime);
        Assert.Equal(0.15f, loop.Clock.Time, 5);
        Assert.Equal(0.15f, loop.Clock.TimeSinceSceneLoad, 5);
        Assert.Equal(0.4f, loop.Clock.RealTime, 5);
        Assert.Equal(4, loop.Clock.FrameCount);
    }

    /// <summary>
    /// A single 2 s frame is longer than the cap, so the scaled delta stops at MaxScaledDelta while
    /// the real delta reports the full 2 s.
    /// </summary>
    [Fact]
    public void AHitchDoesNotJumpScaledTimeButRealTimeKeepsIt()
    {
        var loop = Loop();
        loop.Step(2f);
        Assert.Equal(Clock.MaxScaledDelta, loop.Clock.DeltaTime, 5);
        Assert.Equal(2f, loop.Clock.RealDeltaTime);
    }

    [Fact]
    public void ScheduledCallRunsOnceAfterItsDelayAndNotWhilePaused()
    {
        var loop = Loop();
        var owner = new object();
        int runs = 0;
        // Due at 0.25 s of scaled time: two frames reach 0.2, the ten paused frames add nothing,
        // and the next running frame reaches 0.3 and fires it.
        loop.Scheduler.Schedule(owner, "Go", () => runs++, 0.25f);
        loop.Step(Frame);
        loop.Step(Frame);
        Assert.Equal(0, runs);
        Assert.True(loop.Scheduler.IsPending(owner, "Go"));
        loop.Clock.TimeScale = 0f;
        for (int i = 0; i < 10; i++) loop.Step(Frame);
        Assert.Equal(0, runs);
        loop.Clock.TimeScale = 1f;
        loop.Step(Frame);
        Assert.Equal(1, runs);
        // A call without a repeat rate must leave the pending list once it has run, or it would
        // fire again in the next frame.
        Assert.False(loop.Scheduler.IsPending(owner, "Go"));
        loop.Step(Frame);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RepeatingCallCatchesUpWhenFramesAreLongerThanItsRate()
    {
        var loop = Loop();
        var owner = new object();
        int runs = 0;
        // First after 0.2 s, then every 0.01 s: with 0.1 s frames it must run ten times a frame.
        loop.Scheduler.Schedule(owner, "Fade", () => runs++, 0.2f, 0.01f);
        loop.Step(Frame);
        Assert.Equal(0, runs);
        loop.Step(Frame);
        Assert.Equal(1, runs);
        // This frame spans 0.2 to 0.3 s, so the repeats at 0.21, 0.22 and so on up to 0.30 all run
        // in it: 1 + 10 = 11.
        loop.Step(Frame);
        Assert.Equal(11, runs);
        loop.Scheduler.Cancel(owner, "Fade");
        loop.Step(Frame);
        Assert.Equal(11, runs);
    }

    [Fact]
    public void CancelByNameAndCancelAllTouchOnlyTheirOwnersCalls()
    {
        var loop = Loop();
        var a = new object();
        var b = new object();
        var ran = new List<string>();
        loop.Scheduler.Schedule(a, "X", () => ran.Add("aX"), 0.05f);
        loop.Scheduler.Schedule(a, "Y", () => ran.Add("aY"), 0.05f);
        // The same owner may hold two calls under one name; the second doesn't replace the first,
        // and one Cancel has to remove both.
        loop.Scheduler.Schedule(a, "X", () => ran.Add("aX2"), 0.05f);
        loop.Scheduler.Schedule(b, "X", () => ran.Add("bX"), 0.05f);
        loop.Scheduler.Schedule(b, "Z", () => ran.Add("bZ"), 0.05f);
        loop.Scheduler.Cancel(a, "X");
        Assert.False(loop.Scheduler.IsPending(a, "X"));
        Assert.True(loop.Scheduler.IsPending(b, "X"));
        loop.Scheduler.CancelAll(b);
        // Without a name, IsPending asks whether the owner has any call left, so both "X" and "Z"
        // must be gone.
        Assert.False(loop.Scheduler.IsPending(b));
        loop.Step(Frame);
        Assert.Equal(["aY"], ran);
    }

    [Fact]
    public void CallsRunEarliestFirstAndOnesScheduledWhileRunningWaitForTheNextFrame()
    {
        var loop = Loop();
        var owner = new object();
        var ran = new List<string>();
        // Scheduled first but due last, so the expected order can only come from the due times,
        // not from the order of scheduling.
        loop.Scheduler.Schedule(owner, "late", () => ran.Add("late"), 0.09f);
        loop.Scheduler.Schedule(owner, "early", () =>
        {
            ran.Add("early");
            // A zero delay is already due when it is added, yet it must wait a frame; otherwise a
            // call that reschedules itself with no delay could keep a single step from ending.
            loop.Scheduler.Schedule(owner, "now", () => ran.Add("now"), 0f);
        }, 0.01f);
        loop.Step(Frame);
        Assert.Equal(["early", "late"], ran);
        loop.Step(Frame);
        Assert.Equal(["early", "late", "now"], ran);
    }

    /// <summary>
    /// Logs the frame number on both sides of one wait, so a test can read off the exact frame in
    /// which the routine came back.
    /// </summary>
    private static IEnumerator Record(List<string> log, Clock clock, object wait, string name)
    {
        log.Add(name + " start@" + clock.FrameCount);
        yield return wait;
        log.Add(name + " resume@" + clock.FrameCount);
    }

    [Fact]
    public void ScaledWaitFreezesWhilePausedButRealWaitDoesNot()
    {
        var loop = Loop();
        var log = new List<string>();
        loop.Step(Frame);
        loop.Routines.Start(Record(log, loop.Clock, Wait.Seconds(0.25f), "scaled"));
        loop.Routines.Start(Record(log, loop.Clock, Wait.RealSeconds(0.25f), "real"));
        loop.Clock.TimeScale = 0f;
        // These are frames 2 to 6. The real wait has 0.3 s behind it at frame 4 and resumes there,
        // while the scaled wait has used up nothing.
        for (int i = 0; i < 5; i++) loop.Step(Frame);
        Assert.Equal(["scaled start@1", "real start@1", "real resume@4"], log);
        loop.Clock.TimeScale = 1f;
        loop.Step(Frame);
        loop.Step(Frame);
        Assert.DoesNotContain("scaled resume@7", log);
        // Frames 7 and 8 bring the scaled wait to 0.2 s, still short of 0.25; frame 9 brings it to
        // 0.3 and resumes it.
        loop.Step(Frame);
        Assert.Contains("scaled resume@9", log);
    }

    [Fact]
    public void NextFrameAndEndOfFrameWaits()
    {
        var loop = Loop();
        var log = new List<string>();
        loop.Step(Frame);
        loop.Routines.Start(Record(log, loop.Clock, Wait.NextFrame, "next"));
        loop.Routines.Start(Record(log, loop.Clock, null!, "null"));
        loop.Routines.Start(Record(log, loop.Clock, Wait.Seconds(0f), "zero"));
        loop.Routines.Start(Record(log, loop.Clock, Wait.EndOfFrame, "eof"));
        // Only the four start entries exist so far: Start alone resumes none of these waits, not
        // even the zero-second one.
        Assert.Equal(4, log.Count);
        loop.Step(Frame);
        // Nothing resumes in the frame it yielded in, except at its end-of-frame step.
        Assert.Equal(["next resume@2", "null resume@2", "zero resume@2", "eof resume@2"], log.Skip(4));
    }

    [Fact]
    public void StoppingByHandleEndsThatRoutineOnly()
    {
        var loop = Loop();
        int a = 0, b = 0;
        // Ticks once in Start and once in each later step, as the tick comes before the yield.
        IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
        var ha = loop.Routines.Start(Count(() => a++));
        var hb = loop.Routines.Start(Count(() => b++));
        loop.Step(Frame);
        loop.Routines.Stop(ha);
        Assert.False(loop.Routines.IsRunning(ha));
        loop.Step(Frame);
        loop.Step(Frame);
        // The stopped routine ticked in Start and in one step, making 2; the other ticked in Start
        // and in three steps, making 4.
        Assert.Equal(2, a);
        Assert.Equal(4, b);
        Assert.True(loop.Routines.IsRunning(hb));
        loop.Routines.Stop(ha); // stopping twice is harmless
    }

    [Fact]
    public void ARoutineRunsToItsFirstWaitAtOnceAndNestedRoutinesFinishBeforeTheOuterContinues()
    {
        var loop = Loop();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            log.Add("outer 1");
            yield return Inner();
            log.Add("outer 2");
        }
        // Start goes down into the yielded inner routine at once, so both first entries are logged
        // before any step.
        var h = loop.Routines.Start(Outer());
        Assert.Equal(["outer 1", "inner 1"], log);
        // One step is enough: when the inner routine ends, the outer one goes on in the same frame
        // rather than a frame later.
        loop.Step(Frame);
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], log);
        Assert.False(loop.Routines.IsRunning(h));
    }

    [Fact]
    public void AnEmptyRoutineIsFinishedWhenStartReturns()
    {
        var loop = Loop();
        static IEnumerator Nothing()
        {
            yield break;
        }
        // With no wait to hold it, the routine ends inside Start; the handle returned must still
        // be valid to ask about.
        var h = loop.Routines.Start(Nothing());
        Assert.False(loop.Routines.IsRunning(h));
    }
}
