using System.Numerics;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>The road from the main menu to the set-up screen and the keyboard on it, as a player takes it.</summary>
internal static class SetupFlow
{
    public const string Keyboard = "Canvas/A/Keyboard/";
    public const string Keys = Keyboard + "BG/Parent/";

    public static string NameBtn(int player) => MainScript.ENTER_NAME_PATH + "Player" + player + "/NameBtn";

    public static string NameLabel(int player) => NameBtn(player) + "/Text";

    public static string NameError(int player) => NameBtn(player) + "/Error";

    /// <summary>Main menu → slot screen → empty slot <paramref name="slot"/> → mode → set-up screen.</summary>
    public static void ToSetUp(FrameGame g, bool vsCpu = true, int slot = 0)
    {
        g.RunStartup();
        Open(g, MainScript.START_GAME_BTN_PATH, Parda.SvSlotSel);
        Open(g, MainScript.SLOT_BTN_PATH + slot, Parda.ModeTpSel);
        Open(g, vsCpu ? MainScript.ONE_PLAYER_BTN_PATH : MainScript.TWO_PLAYER_BTN_PATH, Parda.EnterName);
    }

    public static void Open(FrameGame g, string button, Parda expected)
    {
        g.Harness.ClickButton(button);
        g.Settle();
        Assert.Equal(expected, g.Main.curScreen);
    }

    /// <summary>Taps a name button and waits until the keyboard has slid in.</summary>
    public static KeyboardScript OpenKeyboard(FrameGame g, int player)
    {
        g.Harness.ClickButton(NameBtn(player));
        var kb = KeyboardScript.Instance!;
        Assert.True(g.Harness.RunUntil(() => kb.animValue < 0.001f, 120), "the keyboard did not slide in");
        return kb;
    }

    public static Vector2 CentreOf(GameHarness h, string path)
    {
        h.Loop.Pointer.LayoutAll(h.Scene, h.Loop.Screen);
        return h.Get<RectTransform>(path).ScreenRect.Center;
    }

    /// <summary>Presses and releases an on-screen key by its path under the key rows.</summary>
    public static void Tap(GameHarness h, string key) => h.ClickButton(Keys + key);

    public static void TapLetter(GameHarness h, int k) => Tap(h, (k <= 9 ? "0" : k <= 18 ? "1" : "2") + "/Btn" + k);

    /// <summary>A key of the hardware keyboard, with the character it types in the same frame.</summary>
    public static void HardwareKey(GameHarness h, Key key, string typed = "")
    {
        h.Queue(i =>
        {
            i.PressKey(key);
            i.AddTyped(typed);
        });
        h.Step();
        h.Queue(i => i.ReleaseKey(key));
        h.Step();
    }

    /// <summary>Empties the name being edited with the backspace key.</summary>
    public static void Clear(GameHarness h, KeyboardScript kb)
    {
        while (kb.TypedText.Length > 0) Tap(h, "2/BtnBackspace");
    }
}
