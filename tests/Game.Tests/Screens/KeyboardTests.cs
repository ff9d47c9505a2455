/*
 * Types into the player name fields through the on-screen keyboard and the hardware keys, and
 * checks the text, the key labels, the caret and the error marker. Each test gets its own game,
 * because xUnit builds the class anew for each one, and the constructor seeds the first player as
 * Mira and goes to the set-up screen. From there a test opens the keyboard for player 0 or 1 and
 * sends input through the harness.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Ui;
using static TarnuChess.Game.Tests.Screens.SetupFlow;

namespace TarnuChess.Game.Tests.Screens;

public sealed class KeyboardTests : IDisposable
{
    private readonly FrameGame g = new();

    public KeyboardTests()
    {
        // The profile is seeded before the set-up screen is reached, so that the first name field
        // opens with Mira and the second stays empty.
        g.SeedProfile(p => p.pN = ["Mira", ""]);
        ToSetUp(g);
    }

    public void Dispose() => g.Dispose();

    private string Name(int player = 0) => g.Harness.TextAt(NameLabel(player));

    /// <summary>
    /// Letters are numbered along the rows: 0 to 9 in row 0, 10 to 18 in row 1 and 19 to 25 in row
    /// 2. Key 12, for example, is found under 1/Btn12.
    /// </summary>
    private string KeyLabel(int k) => g.Harness.TextAt(Keys + (k <= 9 ? "0" : k <= 18 ? "1" : "2") + "/Btn" + k + "/kbtxt");

    [Fact]
    public void Keys_type_into_the_name_button_in_the_case_and_row_they_show()
    {
        var kb = OpenKeyboard(g, 0);
        Assert.Equal("Mira", kb.TypedText);
        // The caret stands in the name being edited.
        Assert.True(g.Harness.Find(NameLabel(0) + "/Caret").ActiveSelf);

        TapLetter(g.Harness, 0);                 // q
        Tap(g.Harness, "2/BtnCaps");
        TapLetter(g.Harness, 10);                // A
        Tap(g.Harness, "3/BtnNum");
        Assert.Equal("1", KeyLabel(0));
        Assert.Equal("0", KeyLabel(9));
        TapLetter(g.Harness, 2);                 // 3
        TapLetter(g.Harness, 19);                // Z: the digits take the top row only
        Assert.Equal("MiraqA3Z", Name());

        // Caps while the digits are shown turns the digits off and labels every key in capitals.
        Tap(g.Harness, "2/BtnCaps");
        Assert.False(kb.DigitsOn);
        // Caps was already on from the earlier tap, so this tap also turns it off and the labels
        // match lettersSmall. The next tap turns it on again, with its indicator lit.
        Assert.Equal(KeyboardScript.lettersSmall, string.Concat(Enumerable.Range(0, 26).Select(KeyLabel)));
        Assert.Equal(KeyboardScript.indicatorOffColor, g.Harness.Get<Image>(Keys + "3/BtnNum/On").Color);
        Tap(g.Harness, "2/BtnCaps");
        Assert.Equal(KeyboardScript.lettersCaps, string.Concat(Enumerable.Range(0, 26).Select(KeyLabel)));
        Assert.Equal(KeyboardScript.indicatorOnColor, g.Harness.Get<Image>(Keys + "2/BtnCaps/On").Color);
    }

    [Fact]
    public void A_key_pops_its_letter_up_over_itself_until_it_is_released()
    {
        OpenKeyboard(g, 0);
        var h = g.Harness;
        var at = CentreOf(h, Keys + "1/Btn12");
        h.PointerDownAt(at);
        h.Step();
        var pop = h.Find(Keys + "1/Btn12/TypedPop");
        Assert.True(pop.ActiveInHierarchy);
        Assert.Equal("d", h.TextAt(Keys + "1/Btn12/TypedPop/Text"));
        h.PointerUpAt(at);
        h.Step();
        Assert.False(pop.ActiveInHierarchy);
    }

    [Fact]
    public void Twelve_characters_at_most_and_no_leading_or_double_space()
    {
        var kb = OpenKeyboard(g, 1);
        Assert.Equal(MainScript.PLAYER_NAME_MAX_LENGTH, kb.MaxLength);
        Clear(g.Harness, kb);

        // The first space is dropped because the name is empty, and the last one because the name
        // already ends in a space, which leaves only "t ".
        Tap(g.Harness, "3/BtnSpace");
        TapLetter(g.Harness, 4);
        Tap(g.Harness, "3/BtnSpace");
        Tap(g.Harness, "3/BtnSpace");
        Assert.Equal("t ", Name(1));

        // Two characters are there already, so ten of these eleven taps fit and the last is
        // dropped at the limit of 12.
        for (int i = 0; i < 11; i++) TapLetter(g.Harness, 7);
        Assert.Equal("t iiiiiiiiii", Name(1));
        Assert.Equal(12, Name(1).Length);
    }

    [Fact]
    public void Holding_backspace_for_a_second_deletes_one_at_once_then_nine_more()
    {
        var kb = OpenKeyboard(g, 0);
        Clear(g.Harness, kb);
        for (int i = 0; i < 12; i++) TapLetter(g.Harness, i % 10);
        var h = g.Harness;
        var at = CentreOf(h, Keys + "2/BtnBackspace");

        h.PointerDownAt(at);
        h.Step();
        Assert.Equal(11, kb.TypedText.Length);
        // The press itself deletes one of the 12 characters, and nothing more goes during the
        // first 0.45 seconds. Nine more go in the following 0.55 seconds, which leaves 12 - 1 - 9
        // = 2.
        h.RunFor(0.45f);
        Assert.Equal(11, kb.TypedText.Length);
        h.RunFor(0.55f);
        h.PointerUpAt(at);
        h.Step();
        Assert.Equal(2, kb.TypedText.Length);
        // Another second after the release shows that the repeat has stopped.
        h.RunFor(1f);
        Assert.Equal(2, Name().Length);
    }

    [Fact]
    public void The_error_marker_shows_exactly_while_the_name_is_empty()
    {
        var kb = OpenKeyboard(g, 0);
        var marker = g.Harness.Find(NameError(0));
        Tap(g.Harness, "2/BtnBackspace");
        Assert.False(marker.ActiveSelf);
        Clear(g.Harness, kb);
        Assert.True(marker.ActiveSelf);
        // Backspace on an empty name must change nothing, so the marker stays until a letter is
        // typed.
        Tap(g.Harness, "2/BtnBackspace");
        Assert.True(marker.ActiveSelf);
        TapLetter(g.Harness, 25);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void The_hardware_keyboard_types_letters_digits_space_and_backspace_only()
    {
        var kb = OpenKeyboard(g, 0);
        var h = g.Harness;
        HardwareKey(h, Key.K, "K");
        HardwareKey(h, Key.Digit7, "7");
        // The character decides, not the key: Digit1 giving "!" and E giving "é" are both dropped,
        // although the keys themselves carry a digit and a letter. The second space falls to the
        // rule against double spaces.
        HardwareKey(h, Key.Digit1, "!");
        HardwareKey(h, Key.Period, ".");
        HardwareKey(h, Key.Space, " ");
        HardwareKey(h, Key.Space, " ");
        HardwareKey(h, Key.E, "é");
        Assert.Equal("MiraK7 ", kb.TypedText);
        // A quick tap can reach the game as its character alone.
        h.Type("b");
        Assert.Equal("MiraK7 b", kb.TypedText);
        HardwareKey(h, Key.Backspace);
        HardwareKey(h, Key.Backspace);
        HardwareKey(h, Key.Backspace);
        Assert.Equal("MiraK", Name());
        // Several characters in one frame, as a quick typist or a slow frame gives them.
        h.Type("o B!2");
        // The characters are filtered one by one, so only the "!" is lost from the batch and the
        // rest is kept in order.
        Assert.Equal("MiraKo B2", Name());
    }

    [Theory]
    [InlineData("3/BtnDone")]
    [InlineData("outside")]
    [InlineData("back key")]
    [InlineData("return key")]
    public void Done_a_tap_outside_the_back_key_and_return_slide_the_keyboard_away(string how)
    {
        var kb = OpenKeyboard(g, 0);
        var h = g.Harness;
        switch (how)
        {
            case "outside":
                // Well above the keys, where only the tap-outside area lies.
                h.Click(new System.Numerics.Vector2(640f, 700f));
                break;
            case "back key":
                g.PressBack();
                break;
            case "return key":
                h.PressKey(Key.Enter);
                break;
            default:
                Tap(h, how);
                break;
        }

        Assert.False(h.Find(NameLabel(0) + "/Caret").ActiveSelf);
        // The caret goes at once, but the keyboard still counts as visible while it slides, so the
        // test waits for up to 120 frames.
        Assert.True(KeyboardScript.Visible);
        Assert.True(h.RunUntil(() => !KeyboardScript.Visible, 120));
        Assert.False(h.Find("Canvas/A/Keyboard").ActiveSelf);
        g.Settle();
        // The back key closes only the keyboard here; the set-up screen stays open and the name is
        // unchanged.
        Assert.Equal(Parda.EnterName, g.Main.curScreen);
        Assert.Equal("Mira", Name());
    }
}
