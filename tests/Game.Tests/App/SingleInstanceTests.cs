/*
 * Checks that SingleInstance holds one object of a type for each GameLoop and refuses a second.
 * Claims and lookups go to the current loop, which is the one last constructed or stepped, so the
 * tests switch runs by making or stepping loops.
 */
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.App;

public sealed class SingleInstanceTests
{
    /// <summary>
    /// Private to these tests, so no other code can claim an instance of this type.
    /// </summary>
    private sealed class Service;

    [Fact]
    public void A_second_instance_is_refused_with_an_error_and_the_first_stays()
    {
        // Constructing the loop makes it current, which is all that is needed here; without a
        // current loop Claim throws.
        _ = new GameLoop();
        SingleInstance.ResetAll();
        using var log = new LogCapture();
        var first = new Service();
        var second = new Service();

        Assert.True(SingleInstance.Claim(first));
        // Claiming again with the object that already holds the place succeeds and logs no error.
        Assert.True(SingleInstance.Claim(first));
        Assert.False(log.HasStartingWith(LogLevel.Error, "TG Error: "));

        Assert.False(SingleInstance.Claim(second));
        Assert.True(log.Has(LogLevel.Error, "TG Error: " + SingleInstance.SECOND_INSTANCE_ERROR));
        Assert.Same(first, SingleInstance.Get<Service>());

        SingleInstance.ResetAll();
        Assert.Null(SingleInstance.Get<Service>());
    }

    [Fact]
    public void Each_game_loop_keeps_its_own_instances_and_refuses_a_second_within_itself()
    {
        var firstLoop = new GameLoop();
        var ofFirst = new Service();
        Assert.True(SingleInstance.Claim(ofFirst));

        // A second game in the same process is a run of its own: its first service is welcome.
        var secondLoop = new GameLoop();
        Assert.Null(SingleInstance.Get<Service>());
        var ofSecond = new Service();
        Assert.True(SingleInstance.Claim(ofSecond));

        // Stepping a loop makes it the one at work again, with its own instance and its refusal.
        firstLoop.Step(0f);
        Assert.Same(ofFirst, SingleInstance.Get<Service>());
        Assert.False(SingleInstance.Claim(ofSecond));
        secondLoop.Step(0f);
        Assert.Same(ofSecond, SingleInstance.Get<Service>());
        Assert.False(SingleInstance.Claim(ofFirst));
    }

    [Fact]
    public void Without_a_game_loop_there_is_no_run_to_hold_an_instance()
    {
        // A precondition for the next line: a loop left current here would let the claim succeed.
        Assert.Null(GameLoop.Current);
        Assert.Throws<InvalidOperationException>(() => SingleInstance.Claim(new Service()));
    }
}
