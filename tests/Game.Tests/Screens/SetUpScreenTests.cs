/*
 * Works the screen where a game is set up: names, avatars, strength, undo, colours, start and
 * back. Start seeds the profile and then walks to the screen with ToSetUp; the tests click or set
 * the controls and compare what the scene shows with M.saveData, and in one case with what a new
 * SaveSystem loads from storage. The steps and paths shared with other tests, such as Open,
 * NameLabel and OpenKeyboard, come from SetupFlow through the static import.
 */
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Ui;
using static TarnuChess.Game.Tests.Screens.SetupFlow;

namespace TarnuChess.Game.Tests.Screens;

public sealed class SetUpScreenTests : IDisposable
{
    private const string Path = MainScript.ENTER_NAME_PATH;

    private readonly FrameGame g = new();

    public void Dispose() => g.Dispose();

    private MainScript M => g.Main;

    /// <summary>
    /// Seeds the profile before going to the screen, so that the controls are filled from these
    /// values. The strength is fixed at TEEN for the checks that read it back.
    /// </summary>
    private void Start(string p1, string p2, int av1 = 1, int av2 = 8, bool vsCpu = true)
    {
        g.SeedProfile(p =>
        {
            p.pN = [p1, p2];
            p.cAv = [av1, av2];
            p.dmD = DMG_MUSKL.TEEN;
        });
        ToSetUp(g, vsCpu);
    }

    /// <summary>
    /// Goes to the avatar grid and back, as picking an avatar also closes the grid. Players count
    /// from 0 here and in the paths, so player 1 is the one the test names call player 2.
    /// </summary>
    private void ChooseAvatar(int player, int avatar)
    {
        Open(g, Path + "Player" + player + "/AvatarBtn", Parda.SelAvatar);
        Open(g, MainScript.AVATAR_GRID_PATH + avatar, Parda.EnterName);
    }

    [Fact]
    public void The_set_up_screen_shows_the_profile_and_the_mode()
    {
        Start("Mira", "Jack", av2: 2);
        var h = g.Harness;
        Assert.Equal("Mira", h.TextAt(NameLabel(0)));
        Assert.Equal("Jack", h.TextAt(NameLabel(1)));
        Assert.False(g.IsShown(NameError(0)));
        Assert.Same(M.AvatarTexture(2), h.Get<Image>(Path + "Player1/AvatarBtn").Texture);
        Assert.Equal(MainScript.TITLE_VS_CPU, h.TextAt(MainScript.SET_UP_TITLE2_PATH));
        Assert.True(g.IsShown(MainScript.SKILL_GROUP_PATH));
        // The slider holds the strength as the number of its enum value.
        Assert.Equal((float)DMG_MUSKL.TEEN, h.Get<Slider>(MainScript.DIFFICULTY_SLIDER_PATH).Value);
        Assert.False(g.IsShown(MainScript.SET_UP_START_ERROR_PATH));
    }

    [Fact]
    public void Pass_and_play_hides_the_strength_and_back_leads_to_the_mode_screen()
    {
        Start("Mira", "Jack", vsCpu: false);
        Assert.Equal(MainScript.TITLE_PASS_N_PLAY, g.Harness.TextAt(MainScript.SET_UP_TITLE2_PATH));
        Assert.False(g.IsShown(MainScript.SKILL_GROUP_PATH));
        // Only the control is hidden; the stored strength stays for the next game against the
        // computer.
        Assert.Equal(DMG_MUSKL.TEEN, M.saveData.dmD);

        Open(g, MainScript.SET_UP_BACK_BTN_PATH, Parda.ModeTpSel);
        // Compared to two decimals, since the header's slide comes to rest near 0 and not always
        // exactly on it.
        Assert.Equal(0f, MainScript.gameNamePos, 2);
    }

    [Fact]
    public void The_slider_the_undo_toggle_and_the_colour_buttons_set_the_game_up()
    {
        Start("Mira", "Jack");
        var h = g.Harness;
        var slider = h.Get<Slider>(MainScript.DIFFICULTY_SLIDER_PATH);
        // Setting the value is enough to write the strength to the profile; no button confirms it.
        slider.Value = 3f;
        Assert.Equal(DMG_MUSKL.CHAR, M.saveData.dmD);
        slider.Value = 0f;
        Assert.Equal(DMG_MUSKL.EK, M.saveData.dmD);

        h.ClickButton(MainScript.UNDO_TOGGLE_PATH);
        Assert.False(M.saveData.udOn);

        // Keeps both textures from before the swap, when player 0 has white, to compare by
        // reference afterwards.
        var white = h.Get<Image>(Path + "Player0/ColorBtn/Image").Texture;
        var black = h.Get<Image>(Path + "Player1/ColorBtn/Image").Texture;
        Assert.NotSame(white, black);
        // Either player's button exchanges both colours: this click gives player 0 black, and the
        // click on the other button below gives white back.
        h.ClickButton(Path + "Player1/ColorBtn");
        Assert.False(M.player1isWhite);
        Assert.Same(black, h.Get<Image>(Path + "Player0/ColorBtn/Image").Texture);
        Assert.Same(white, h.Get<Image>(Path + "Player1/ColorBtn/Image").Texture);
        h.ClickButton(Path + "Player0/ColorBtn");
        Assert.True(M.player1isWhite);
        Assert.Same(white, h.Get<Image>(Path + "Player0/ColorBtn/Image").Texture);
    }

    /// <summary>
    /// Player 2's name follows the avatar only while it is empty or still the old avatar's own.
    /// Going from avatar 1 to 2 turns "Alice" into "Jack", but "Bob" stays, and so does "Alice" on
    /// avatar 5, because there it is not the avatar's name and counts as typed.
    /// </summary>
    [Theory]
    // player 2's name and avatar, the avatar chosen, the name afterwards
    [InlineData("Alice", 1, 2, "Jack")]
    [InlineData("", 1, 2, "Jack")]
    [InlineData("Bob", 1, 2, "Bob")]
    [InlineData("Alice", 5, 2, "Alice")]
    public void Player_2_carries_the_avatars_name_until_a_name_is_typed(string name, int avatar, int chosen, string expected)
    {
        Start("Mira", name, av2: avatar);
        // An empty name was replaced at load already; type the case back in.
        g.Harness.Find(NameLabel(1)).GetComponent<Text>()!.Content = name;
        ChooseAvatar(1, chosen);
        Assert.Equal(expected, M.saveData.pN[1]);
        Assert.Equal(expected, g.Harness.TextAt(NameLabel(1)));
        Assert.Equal(chosen, M.saveData.cAv[1]);
        Assert.Same(M.AvatarTexture(chosen), g.Harness.Get<Image>(Path + "Player1/AvatarBtn").Texture);
    }

    [Fact]
    public void Player_1s_avatar_never_renames_and_back_from_the_grid_changes_nothing()
    {
        // "Alice" on avatar 1 is the very pair that would be renamed for player 2.
        Start("Alice", "Jack", av1: 1);
        ChooseAvatar(0, 4);
        Assert.Equal("Alice", M.saveData.pN[0]);
        Assert.Equal(4, M.saveData.cAv[0]);

        Open(g, Path + "Player0/AvatarBtn", Parda.SelAvatar);
        Assert.Equal("Choose Avatar [ Alice ]", g.Harness.TextAt(MainScript.AVATAR_GRID_TITLE_PATH));
        Open(g, MainScript.AVATAR_GRID_BACK_BTN_PATH, Parda.EnterName);
        Assert.Equal(4, M.saveData.cAv[0]);
    }

    [Fact]
    public void A_blank_name_stops_the_start_and_names_are_kept_trimmed()
    {
        Start("Mira", "Jack");
        var h = g.Harness;
        var p1 = h.Find(NameLabel(0)).GetComponent<Text>()!;
        // Spaces alone make the name blank though not empty, so the check has to look past them.
        p1.Content = "   ";
        h.ClickButton(MainScript.SET_UP_START_BTN_PATH);
        g.Settle();
        Assert.True(g.IsShown(MainScript.SET_UP_START_ERROR_PATH));
        Assert.Equal(Parda.EnterName, M.curScreen);

        // The next tap anywhere clears the error.
        h.Click(new System.Numerics.Vector2(5f, 360f));
        Assert.False(g.IsShown(MainScript.SET_UP_START_ERROR_PATH));

        // Only the ends are trimmed; the space inside "Mira Rose" stays.
        p1.Content = "  Mira Rose ";
        h.ClickButton(MainScript.SET_UP_START_BTN_PATH);
        // The help screen may come up before the board, so either one counts as started.
        Assert.True(h.RunUntil(() => M.curScreen == Parda.InGame || M.curScreen == Parda.Help, 600));
        Assert.Equal(["Mira Rose", "Jack"], M.saveData.pN);
        Assert.Equal(["Mira Rose", "Jack"], M.playerInGameNames);
        // Loads afresh from storage, which shows the trimmed name was saved and not just held in
        // memory.
        var stored = new SaveSystem(g.Services.Data).Load();
        Assert.Equal("Mira Rose", stored.pN[0]);
    }

    [Fact]
    public void An_empty_name_field_shows_a_click_hint_that_never_counts_as_a_name()
    {
        // Player 1's empty name is left empty at load, unlike player 2's, so the hint can be seen
        // straight away.
        Start("", "Jack");
        var h = g.Harness;
        string hint = NameBtn(0) + "/Hint";
        Assert.Equal(CanvasBuilder.NameHint, h.TextAt(hint));
        Assert.True(g.IsShown(hint));
        Assert.False(g.IsShown(NameBtn(1) + "/Hint"));

        // The hint is no name: the start still asks for one.
        h.ClickButton(MainScript.SET_UP_START_BTN_PATH);
        g.Settle();
        Assert.True(g.IsShown(MainScript.SET_UP_START_ERROR_PATH));
        Assert.Equal("", h.TextAt(NameLabel(0)));

        // It stands aside while the field is typed in, and stays away once a name is there.
        var kb = OpenKeyboard(g, 0);
        Assert.False(g.IsShown(hint));
        // Which letter it is does not matter; the length of 1 checked below shows that the hint's
        // text did not get into the name.
        TapLetter(h, 25);
        Tap(h, "3/BtnDone");
        // The hint is judged only after the keyboard has gone, as it is hidden during typing
        // whatever the name.
        Assert.True(h.RunUntil(() => !KeyboardScript.Visible, 120));
        Assert.False(g.IsShown(hint));
        Assert.Equal(1, h.TextAt(NameLabel(0)).Length);

        // Emptied again, it comes back when the keyboard goes.
        OpenKeyboard(g, 0);
        Clear(h, kb);
        Tap(h, "3/BtnDone");
        Assert.True(h.RunUntil(() => !KeyboardScript.Visible, 120));
        Assert.True(g.IsShown(hint));
    }
}
