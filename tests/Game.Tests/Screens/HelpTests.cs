/*
 * Opens the help screen from a paused game and checks its two pages. The test pauses, opens help
 * on page 0, switches to page 1 by its tab, reads the key rows there, then goes back and opens
 * help again to see that page 1 is still chosen.
 */
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>HOW TO PLAY, opened from the pause screen: its two pages, the keys on the second.</summary>
public sealed class HelpTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    [Fact]
    public void The_keys_page_is_a_tab_away_lists_the_games_keys_and_stays_chosen_for_the_next_visit()
    {
        fixture.Reset();
        // The chosen page outlives a visit and Reset does not touch it, so the test sets its own
        // starting page.
        M.SwitchHelpPage(0);
        G.GoTo(Parda.InGame);
        M.PauseGameFunction();
        G.Settle();
        G.Harness.ClickButton(MainScript.PAUSE_HELP_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.Help, M.curScreen);
        Assert.True(G.IsShown(MainScript.HELP_PAGE_PATH + 0));
        Assert.False(G.IsShown(MainScript.HELP_PAGE_PATH + 1));

        G.Harness.ClickButton(MainScript.HELP_TAB_BTN_PATH + 1);
        Assert.False(G.IsShown(MainScript.HELP_PAGE_PATH + 0));
        Assert.True(G.IsShown(MainScript.HELP_PAGE_PATH + 1));
        Assert.NotNull(G.Harness.Scene.Find(MainScript.HELP_TAB_BTN_PATH + "1/SelectedArrow"));

        // Every key a player may not find by clicking has its row, shown, with what it does.
        var shown = Enumerable.Range(0, CanvasBuilder.HelpKeys.Length)
            .Select(i => G.Harness.TextAt(MainScript.HELP_PAGE_PATH + "1/Row" + i + "/Key/Text"))
            .ToList();
        // A label may name several keys, so it is split at spaces and compared word by word. That
        // way M must stand alone in some row and is not found inside a longer word.
        foreach (var key in new[] { "e4", "ARROW", "M", "CTRL+S", "CTRL+C", "F11", "ESCAPE" })
            Assert.Contains(shown, k => k.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(key));
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.True(G.IsShown(MainScript.HELP_PAGE_PATH + "1/Row" + i));
            Assert.NotEmpty(G.Harness.TextAt(MainScript.HELP_PAGE_PATH + "1/Row" + i + "/Does"));
        }

        G.Harness.ClickButton(MainScript.HELP_BACK_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.Pause, M.curScreen);
        G.Harness.ClickButton(MainScript.PAUSE_HELP_BTN_PATH);
        G.Settle();
        Assert.True(G.IsShown(MainScript.HELP_PAGE_PATH + 1));
    }
}
