/*
 * Tests the state that decides whether a game goes into the archive and under which id. Start sets
 * the id, date and starting moves, KeepOnLeaving compares the moves on leaving with those, and
 * TakeForKeeping hands the game over once. A fixed time makes the date part of the id predictable.
 */
namespace TarnuChess.Game.Tests.Match;

public sealed class GameRecordStateTests
{
    private static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26);

    [Fact]
    public void A_new_game_gets_an_id_stamped_with_its_start_and_a_continued_one_keeps_its_id_and_its_date()
    {
        var r = new GameRecordState();
        r.Start(keep: true, "", Now, continuedId: null);
        Assert.StartsWith("20260314-150926-", r.Id);
        Assert.Equal(Now, r.StartedAt);

        r.Start(keep: true, "e2e4", Now.AddDays(3), "20250101-080000-abcdef");
        // The time passed in is three days later, but the date is read from the id itself:
        // 20250101-080000 gives 1 January 2025, 8:00.
        Assert.Equal("20250101-080000-abcdef", r.Id);
        Assert.Equal(new DateTime(2025, 1, 1, 8, 0, 0), r.StartedAt);

        // An id from before ids carried a date leaves the game dated by when it was set up now.
        r.Start(keep: true, "e2e4", Now, "legacy");
        Assert.Equal("legacy", r.Id);
        Assert.Equal(Now, r.StartedAt);
    }

    [Theory]
    [InlineData(true, "e2e4", "e2e4e7e5", true)]
    [InlineData(true, "e2e4", "e2e4", false)]
    [InlineData(true, "", null, false)]
    [InlineData(false, "", "e2e4", false)]
    public void A_game_left_unfinished_is_kept_only_when_it_is_one_to_keep_and_was_played_since_set_up(bool keep, string atStart, string? onLeaving, bool kept)
    {
        var r = new GameRecordState();
        r.Start(keep, atStart, Now, null);
        // Only moves added since the start count: "e2e4" grown to "e2e4e7e5" is kept, an unchanged
        // list or none at all is not.
        Assert.Equal(kept, r.KeepOnLeaving(onLeaving));
        Assert.Equal(kept, r.TakeForKeeping());
    }

    [Fact]
    public void A_game_is_handed_to_the_archive_once()
    {
        var r = new GameRecordState();
        r.Start(keep: true, "", Now, null);
        Assert.True(r.TakeForKeeping());
        Assert.False(r.TakeForKeeping());
        // Once taken, the game stays taken even though moves were added since the start.
        Assert.False(r.KeepOnLeaving("e2e4"));
    }
}
