using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Screens;

/// <summary>The screen switch, the header and the back key on their own, stepped at 60 frames a second.</summary>
public sealed class ScreenSwitchTests
{
    private const float Frame = 1f / 60f;
    private const int SettleFrames = 240;

    private readonly SceneObject[] screenObjects;
    private readonly ScreenSwitch screens = new();
    private readonly GameNameHeader header = new();

    public ScreenSwitchTests()
    {
        var scene = new GameLoop().Scene;
        screenObjects = [.. Enumerable.Range(0, MainScript.T_SCREENS).Select(i => scene.CreateObject(((Parda)i).ToString()))];
        screens.TakeScreens(p => screenObjects[(int)p]);
        header.TakeObject(scene.CreateObject("GameName"));
        Settle();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            header.Step(Frame);
            screens.Step(Frame);
        }
    }

    private void Settle()
    {
        for (int i = 0; i < SettleFrames && (screens.Underway || screens.Value != screens.Target); i++) Step();
        Assert.False(screens.Underway, "the switch never came to rest");
    }

    private Parda[] ShownScreens() => [.. Enumerable.Range(0, MainScript.T_SCREENS).Where(i => screenObjects[i].ActiveSelf).Select(i => (Parda)i)];

    public static TheoryData<string, Parda, Parda, float, int> Requests => new()
    {
        // requests ("back" switches back, "act" asks for an action, "fN" runs N frames, "settle" runs to rest),
        // then at rest: the screen shown, the previous screen, the switch value, how often the action ran
        { "About", Parda.About, Parda.MainMenu, 0f, 0 },
        { "About settle back", Parda.MainMenu, Parda.MainMenu, 0f, 0 },
        { "About settle Stats settle back", Parda.About, Parda.About, 0f, 0 },
        // Several requests before the swap: the last screen wins, the previous one is the screen current at the last.
        { "About f5 Stats", Parda.Stats, Parda.MainMenu, 0f, 0 },
        { "About f25 Stats", Parda.Stats, Parda.About, 0f, 0 },
        // An action alone runs at the top of the out phase and leaves the value resting there.
        { "act", Parda.MainMenu, Parda.MainMenu, 1f, 1 },
        { "act f3 act", Parda.MainMenu, Parda.MainMenu, 1f, 1 },
        { "act settle About", Parda.About, Parda.MainMenu, 0f, 1 },
        { "About act", Parda.About, Parda.MainMenu, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_end_at_rest_on_one_screen(string requests, Parda shown, Parda previous, float value, int actions)
    {
        int ran = 0;
        foreach (string r in requests.Split(' '))
        {
            if (r == "back") screens.SwitchBack();
            else if (r == "act") screens.AfterOut(() => ran++);
            else if (r == "settle") Settle();
            else if (r[0] == 'f') Step(int.Parse(r[1..], System.Globalization.CultureInfo.InvariantCulture));
            else screens.SwitchTo(Enum.Parse<Parda>(r));
        }

        Settle();
        Assert.Equal((shown, previous, value, actions), (screens.Current, screens.Previous, screens.Value, ran));
        Assert.Equal([shown], ShownScreens());
        Assert.Equal(Parda.Null, screens.Pending);
        Assert.False(screens.Animating);
    }

    [Fact]
    public void A_switch_runs_out_swaps_at_the_top_and_runs_in_busy_all_the_way()
    {
        screens.SwitchTo(Parda.Rules);
        Assert.Equal((true, Parda.Rules, 1f), (screens.Underway, screens.Pending, screens.Target));

        int frames = 0;
        var values = new List<float>();
        while (screens.Current == Parda.MainMenu && frames < SettleFrames)
        {
            Step();
            frames++;
            values.Add(screens.Value);
            if (screens.Current != Parda.MainMenu) continue;
            Assert.True(screens.Underway && screens.Animating);
            Assert.Equal([Parda.MainMenu], ShownScreens());
        }

        // About 0.37 s after the request, the value at 1; the way back down takes about as long again and a little more.
        Assert.InRange(frames, 18, 26);
        Assert.Equal((1f, 0f, Parda.Null), (screens.Value, screens.Target, screens.Pending));
        Assert.Equal(values.Order(), values);
        Assert.Equal([Parda.Rules], ShownScreens());

        while (screens.Value != 0f && frames < SettleFrames)
        {
            Step();
            frames++;
            if (screens.Value != 0f) Assert.True(screens.Animating);
        }

        Assert.InRange(frames, 48, 72);
        Assert.False(screens.Underway);
    }

    [Fact]
    public void The_action_runs_before_the_screens_are_exchanged_and_a_request_from_it_wins()
    {
        Parda seen = Parda.Null;
        screens.SwitchTo(Parda.MessageBox);
        screens.AfterOut(() =>
        {
            seen = screens.Current;
            screens.SwitchTo(Parda.Loading);
        });
        Settle();
        Assert.Equal((Parda.MainMenu, Parda.Loading), (seen, screens.Current));
        Assert.Equal([Parda.Loading], ShownScreens());
    }

    [Fact]
    public void A_request_in_the_in_phase_turns_back_from_where_the_value_is()
    {
        screens.SwitchTo(Parda.About);
        while (screens.Current != Parda.About) Step();
        Step(6);
        float mid = screens.Value;
        Assert.InRange(mid, 0.05f, 0.95f);
        screens.SwitchTo(Parda.Stats);
        Assert.Equal(mid, screens.Value);
        // The spring's own speed carries it a little further down before it turns.
        Step(10);
        Assert.True(screens.Value > mid);
        Assert.Equal((Parda.About, Parda.About), (screens.Current, screens.Previous));
        Settle();
        Assert.Equal(Parda.Stats, screens.Current);
    }

    [Fact]
    public void The_header_goes_away_only_at_the_end_of_its_slide_and_comes_back_at_once()
    {
        var obj = new GameLoop().Scene.CreateObject("GameName");
        var h = new GameNameHeader();
        h.TakeObject(obj);
        for (int i = 0; i < SettleFrames; i++) h.Step(Frame);
        Assert.Equal((false, true), (h.Hidden, obj.ActiveSelf));
        Assert.InRange(h.Position, 0f, 0.001f);

        h.Show(false);
        int frames = 0;
        while (obj.ActiveSelf && frames++ < SettleFrames)
        {
            h.Step(Frame);
            if (obj.ActiveSelf) Assert.True(1f - h.Position >= GameNameHeader.HIDE_DONE || frames == 1);
        }

        Assert.True(h.Hidden);
        float held = h.Position;
        for (int i = 0; i < 10; i++) h.Step(Frame);
        Assert.Equal(held, h.Position);

        h.Show(true);
        h.Step(Frame);
        Assert.Equal((false, true), (h.Hidden, obj.ActiveSelf));
        Assert.Equal(held, h.Position);
        h.Step(Frame);
        Assert.True(h.Position < held);
    }

    /// <summary>Records what the back key asks of the controller.</summary>
    private sealed class Steps : IBackSteps
    {
        public bool KeyboardUp;
        public bool Paused;
        public readonly List<string> Done = [];

        public bool GamePaused => Paused;

        public bool HideKeyboard()
        {
            if (!KeyboardUp) return false;
            KeyboardUp = false;
            Done.Add("keyboard");
            return true;
        }

        public void SaveProfile() => Done.Add("save");

        public void CameraToMenu() => Done.Add("camera");

        public void Take(BackTurn turn) => Done.Add(turn.ToString());
    }

    // What back does on each screen, in play and paused: "stay"; a turn left to the controller; or the screen
    // switched to, with "header" where the header is shown and what the controller does besides, in order.
    private static readonly Dictionary<Parda, (string InPlay, string Paused)> Back = new()
    {
        [Parda.About] = ("MainMenu header", "MainMenu header"),
        [Parda.Console] = ("MainMenu header", "MainMenu header"),
        [Parda.Customize] = ("MainMenu header save camera", "MainMenu header save camera"),
        [Parda.EnterName] = ("ModeTpSel header", "ModeTpSel header"),
        [Parda.GameOver] = ("LeaveResult", "LeaveResult"),
        [Parda.GameOverSolo] = ("LeaveResult", "LeaveResult"),
        [Parda.Help] = ("CloseHelp", "CloseHelp"),
        [Parda.HighScores] = ("MainMenu header", "MainMenu header"),
        [Parda.InGame] = ("PauseOrLeaveReview", "PauseOrLeaveReview"),
        [Parda.LoadingAd] = ("stay", "stay"),
        [Parda.Lobby] = ("stay", "stay"),
        [Parda.MainMenu] = ("CloseQuestion", "CloseQuestion"),
        [Parda.MessageBox] = ("FirstButton", "FirstButton"),
        [Parda.ModeTpSel] = ("SvSlotSel", "SvSlotSel"),
        [Parda.Pause] = ("Resume", "Resume"),
        [Parda.PromoteAsk] = ("stay", "stay"),
        [Parda.RateGameMsg] = ("MainMenu", "MainMenu"),
        [Parda.Rules] = ("MainMenu header", "Pause"),
        [Parda.SelAvatar] = ("EnterName", "EnterName"),
        [Parda.Settings] = ("MainMenu header save", "Pause save"),
        [Parda.Stats] = ("MainMenu header", "MainMenu header"),
        [Parda.Tutorial] = ("stay", "stay"),
        [Parda.TutSel] = ("MainMenu header", "MainMenu header"),
        [Parda.SvSlotSel] = ("MainMenu header", "MainMenu header"),
        [Parda.Loading] = ("stay", "stay"),
    };

    public static TheoryData<Parda, bool> EveryScreen()
    {
        var data = new TheoryData<Parda, bool>();
        foreach (var p in Enum.GetValues<Parda>().Where(p => p != Parda.Null))
        {
            data.Add(p, false);
            data.Add(p, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void Back_from_every_screen(Parda screen, bool paused)
    {
        Assert.True(Back.TryGetValue(screen, out var expected), screen + " has no back route in this table");
        var steps = new Steps { Paused = paused };
        var back = new BackKey(screens, header, steps);

        // A screen reached through a switch from the main menu, the header hidden as most screens have it.
        if (screen != Parda.MainMenu) screens.SwitchTo(screen);
        header.Show(false);
        Settle();
        steps.KeyboardUp = true;

        // While a switch animates, the keyboard still takes a press; the next press is dropped.
        screens.AfterOut(() => { });
        Step();
        back.Press();
        Assert.Equal(["keyboard"], steps.Done);
        back.Press();
        Assert.Equal(["keyboard"], steps.Done);
        Settle();

        // At rest (an action-only request rests at the top of its out phase), back acts on the screen shown.
        steps.Done.Clear();
        back.Press();
        Settle();

        string[] words = (paused ? expected.Paused : expected.InPlay).Split(' ');
        if (words[0] == "stay" || Enum.TryParse<BackTurn>(words[0], out _))
        {
            // A turn is the controller's to carry out: the switch has not moved for it.
            Assert.Equal(screen, screens.Current);
            Assert.Equal(words[0] == "stay" ? [] : words, steps.Done);
            Assert.Equal(1f, header.Target);
            return;
        }

        Assert.Equal(Enum.Parse<Parda>(words[0]), screens.Current);
        Assert.Equal(screen, screens.Previous);
        Assert.Equal(words.Contains("header") ? 0f : 1f, header.Target);
        Assert.Equal(words.Skip(1).Where(w => w != "header"), steps.Done);
    }

    [Fact]
    public void Every_route_leads_to_a_screen_or_is_a_turn_or_leads_nowhere_on_purpose()
    {
        Parda[] nowhere = [Parda.LoadingAd, Parda.Lobby, Parda.PromoteAsk, Parda.Tutorial, Parda.Loading, Parda.Null];
        foreach (var p in Enum.GetValues<Parda>())
        {
            var r = BackKey.RouteFrom(p);
            bool empty = r.To is null && r.Turn == BackTurn.None;
            Assert.True(empty == nowhere.Contains(p), p + (empty ? " leads nowhere" : " leads somewhere"));
            Assert.NotEqual(Parda.Null, r.To);
        }
    }
}
