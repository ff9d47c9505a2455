/*
 * Clicks through the rules screen in a started game to check which page a tab shows, which page a
 * second visit opens on, and where Back leads from the main menu and from pause. Both tests use
 * the one game held by the class fixture, so each begins with fixture.Reset() and lets the
 * animations settle before it reads the current screen.
 */
using TarnuChess.Game.Tests.Harness;

namespace TarnuChess.Game.Tests.Screens;

public sealed class RulesTests(StartedGameFixture fixture) : IClassFixture<StartedGameFixture>
{
    private FrameGame G => fixture.Game;

    private MainScript M => fixture.Game.Main;

    [Fact]
    public void Each_tab_shows_its_page_alone_and_the_page_is_kept_between_visits()
    {
        fixture.Reset();
        // The chosen page outlives a visit, so the start is pinned to page 0 here.
        M.SwitchRulesGroup(0);
        G.Harness.ClickButton(MainScript.RULES_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.Rules, M.curScreen);

        var seen = new HashSet<string>();
        // Ends on page 2, so that the second visit below can tell a kept page from a return to
        // page 0.
        foreach (int page in new[] { 3, 1, 4, 0, 2 })
        {
            G.Harness.ClickButton(MainScript.RULES_TAB_BTN_PATH + page);
            for (int i = 0; i < MainScript.T_RULES_GRPS; i++) Assert.Equal(i == page, G.IsShown(MainScript.RULES_GROUP_PATH + i));
            Assert.Same(G.Harness.Find(MainScript.RULES_TAB_BTN_PATH + page), SettingsTests.TabMarker(G, MainScript.RULES_TAB_BTN_PATH, MainScript.T_RULES_GRPS).Parent);

            // A page that can be read: real text, and not the text of another page.
            var text = G.Harness.TextAt(MainScript.RULES_GROUP_PATH + page + "/Text");
            Assert.True(text.Length > 200, $"page {page} is nearly empty");
            Assert.True(seen.Add(text), $"page {page} repeats another page");
        }

        G.Harness.ClickButton(MainScript.RULES_BACK_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.MainMenu, M.curScreen);
        // 0 is the header's place in view, 1 is slid away.
        Assert.Equal(0f, M.gameNameTargetPos);

        G.Harness.ClickButton(MainScript.RULES_BTN_PATH);
        G.Settle();
        Assert.True(G.IsShown(MainScript.RULES_GROUP_PATH + 2));
        Assert.False(G.IsShown(MainScript.RULES_GROUP_PATH + 0));
    }

    [Fact]
    public void The_rules_opened_from_the_pause_screen_go_back_to_it()
    {
        fixture.Reset();
        G.GoTo(Parda.InGame);
        M.PauseGameFunction();
        G.Settle();
        G.Harness.ClickButton(MainScript.PAUSE_RULES_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.Rules, M.curScreen);

        G.Harness.ClickButton(MainScript.RULES_TAB_BTN_PATH + 1);
        Assert.True(G.IsShown(MainScript.RULES_GROUP_PATH + 1));
        G.Harness.ClickButton(MainScript.RULES_BACK_BTN_PATH);
        G.Settle();
        Assert.Equal(Parda.Pause, M.curScreen);
        // Going back from the rules must not resume the game.
        Assert.True(M.bGamePaused);
    }
}
