using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Game.Tests.Screens;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Ui;
using Xunit.Abstractions;

namespace TarnuChess.Game.Tests.Bench;

/// <summary>
/// Frames of menus and play, run through the real game headless and measured: game-logic time and managed
/// allocation per frame, and for games against the computer how long its turn costs the main thread. The
/// search runs on a worker thread as in a player's run. Frames run back to back (no 60 Hz pacing), so the
/// figures are the logic's own cost. Only the scenarios' outcomes are checked, never a clock.
/// </summary>
[Trait("Category", "Benchmark")]
[Collection(AllocationMeasuringCollection.Name)]
public sealed class FrameBenchmarks : IClassFixture<FrameBenchmarks.WarmUp>
{
    private readonly ITestOutputHelper output;

    // The warm-up has run by the time xunit hands it over; nothing else is needed from it.
    public FrameBenchmarks(ITestOutputHelper output, WarmUp warmedUp) => this.output = output;

    /// <summary>
    /// Runs every scenario once, unmeasured, before the first is measured, and gives the runtime a moment to
    /// recompile what got hot; otherwise whichever scenario runs first is timed on first-tier code.
    /// </summary>
    public sealed class WarmUp
    {
        private const int TierUpMilliseconds = 1000;

        public WarmUp()
        {
            if (BenchSwitch.SkipReason is not null) return;
            SettledMainMenu();
            MenuSwitches();
            PassAndPlay();
            foreach (var strength in Enum.GetValues<DMG_MUSKL>()) AgainstTheComputer(strength);
            TopViewBlend();
            PauseWithBlur();
            Thread.Sleep(TierUpMilliseconds);
        }
    }

    private void Print(BenchReport report) => report.Print(output);

    // A quiet stretch on each screen or position, to see what steady play allocates.
    private const int SteadyFrames = 60;

    // Italian game: both sides castle short, seven captures, then two knight checks on the white king.
    private const string PassAndPlayLine =
        "e2e4 e7e5 g1f3 b8c6 f1c4 f8c5 e1g1 g8f6 d2d3 e8g8 c1g5 d7d6 g5f6 d8f6 b1c3 c8g4 h2h3 g4f3 d1f3 f6f3 g2f3 c6d4 c3d5 d4f3 g1g2 f3h4 g2h2 c7c6 d5e3";

    private const string PassAndPlayEnd = "r4rk1/pp3ppp/2pp4/2b1p3/2B1P2n/3PN2P/PPP2P1K/R4R2 b";

    private const int PersonMovesAgainstComputer = 8;

    private static FrameGame NewGame(FrameMeter meter)
    {
        var g = new FrameGame(threadedWork: true);
        g.Prefs.SetInt(MainScript.PREF_STARTUP_COUNTER, MatchFlow.SEASONED_STARTS);
        g.Prefs.SetInt(MainScript.PREF_CASTLING_HINT_SHOWN, 1);
        g.SeedProfile(p => p.pN = ["Mira", "Jack"]);
        g.Harness.AfterFrame = g.Services.EndOfFrame;
        g.Harness.Meter = meter;
        return g;
    }

    private static bool TurnSwitchFading(FrameGame g) => g.Harness.Find(MainScript.IG_TURN_SWITCH_FADE_PATH).ActiveSelf;

    // Frames run far faster than 60 a second, so a search spans many of them; those frames do not use up
    // the budget of a turn (a cold first search at "Hard" takes thousands).
    private const int TurnFrames = 3000;
    private const int SearchFrames = 1_000_000;

    /// <summary>A request for the computer's move is out and its answer not yet taken up.</summary>
    private static bool Searching(MainScript m) => m.dmgAnurodhStr.Length > 0 && m.dmgJawabClbckPaain.Length == 0;

    /// <summary>Runs until a person may move, nothing moves and the view has finished turning.</summary>
    private static void UntilPersonToMove(FrameGame g)
    {
        var m = g.Main;
        int frames = 0, searchFrames = 0;
        while (!(m.waitingHumanForMove && MatchFlow.Idle(g) && !TurnSwitchFading(g) && g.IsSettled))
        {
            g.Harness.Step();
            if (Searching(m)) Assert.True(++searchFrames < SearchFrames, "the computer's search did not come back");
            else Assert.True(++frames < TurnFrames, $"no person's turn came (moves {MatchFlow.RulesOf(g).curMovesList}, screen {m.curScreen})");
        }
    }

    /// <summary>From the main menu through the set-up screens to the first move of a new game.</summary>
    private static void StartFromMenus(FrameGame g, bool vsCpu, DMG_MUSKL strength = DMG_MUSKL.EK)
    {
        SetupFlow.ToSetUp(g, vsCpu);
        if (vsCpu) g.Harness.Get<Slider>(MainScript.DIFFICULTY_SLIDER_PATH).Value = (float)strength;
        g.Harness.ClickButton(MainScript.SET_UP_START_BTN_PATH);
        Assert.True(g.Harness.RunUntil(() => g.Main.bTossDone && g.Main.curScreen == Parda.InGame, 900), "the game did not begin");
        UntilPersonToMove(g);
    }

    [BenchmarkFact]
    public void Settled_main_menu() => Print(SettledMainMenu());

    private static BenchReport SettledMainMenu()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        meter.Recording = false;
        g.RunStartup();
        g.Harness.RunFor(2f);
        meter.Recording = true;
        meter.RunSteady(g.Harness, 600);

        Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        return new BenchReport("settled main menu (10 s)").Standard(meter);
    }

    [BenchmarkFact]
    public void Screen_switches_through_the_menus() => Print(MenuSwitches());

    private static BenchReport MenuSwitches()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        meter.Recording = false;
        g.RunStartup();
        // The first round warms up what a screen makes the first time it is shown; the second is measured.
        MenuRound(g, meter);
        meter.Recording = true;
        MenuRound(g, meter);

        Assert.Equal(Parda.MainMenu, g.Main.curScreen);
        return new BenchReport("screen switches through the menus (second round of 9 screens and back)").Standard(meter);
    }

    private static readonly (string Button, Parda Screen)[] MainMenuButtons =
    [
        (MainScript.SETTINGS_BTN_PATH, Parda.Settings),
        (MainScript.ABOUT_BTN_PATH, Parda.About),
        (MainScript.STATS_BTN_PATH, Parda.Stats),
        (MainScript.RULES_BTN_PATH, Parda.Rules),
        (MainScript.TUTORIAL_BTN_PATH, Parda.TutSel),
        (MainScript.CUSTOMIZE_BTN_PATH, Parda.Customize),
    ];

    private static void MenuRound(FrameGame g, FrameMeter meter)
    {
        void Back(Parda expected)
        {
            g.PressBack();
            g.Settle();
            Assert.Equal(expected, g.Main.curScreen);
            meter.RunSteady(g.Harness, SteadyFrames);
        }

        void Open(string button, Parda expected)
        {
            SetupFlow.Open(g, button, expected);
            meter.RunSteady(g.Harness, SteadyFrames);
        }

        Open(MainScript.START_GAME_BTN_PATH, Parda.SvSlotSel);
        Open(MainScript.SLOT_BTN_PATH + "0", Parda.ModeTpSel);
        Open(MainScript.TWO_PLAYER_BTN_PATH, Parda.EnterName);
        Back(Parda.ModeTpSel);
        Back(Parda.SvSlotSel);
        Back(Parda.MainMenu);
        foreach (var (button, screen) in MainMenuButtons)
        {
            Open(button, screen);
            Back(Parda.MainMenu);
        }
    }

    [BenchmarkFact]
    public void Pass_and_play_game_by_taps() => Print(PassAndPlay());

    private static BenchReport PassAndPlay()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        meter.Recording = false;
        StartFromMenus(g, vsCpu: false);
        meter.Recording = true;

        var moves = PassAndPlayLine.Split(' ');
        foreach (var m in moves)
        {
            MatchFlow.Play(g, m[..2], m[2..4]);
            UntilPersonToMove(g);
            meter.RunSteady(g.Harness, SteadyFrames);
        }

        Assert.StartsWith(PassAndPlayEnd, MatchFlow.RulesOf(g).LeloPHAN());
        Assert.False(g.Main.bGameComplete);
        return new BenchReport($"pass-and-play, {moves.Length} moves by taps (captures, both castlings, checks)").Standard(meter);
    }

    [BenchmarkTheory]
    [InlineData(DMG_MUSKL.EK)]
    [InlineData(DMG_MUSKL.DO)]
    [InlineData(DMG_MUSKL.TEEN)]
    [InlineData(DMG_MUSKL.CHAR)]
    [InlineData(DMG_MUSKL.PAANCH)]
    public void Game_against_the_computer(DMG_MUSKL strength) => Print(AgainstTheComputer(strength));

    private static BenchReport AgainstTheComputer(DMG_MUSKL strength)
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        var main = g.Main;
        meter.Recording = false;
        StartFromMenus(g, vsCpu: true, strength);
        meter.Recording = true;

        // The computer's turn runs from the person's move until the computer's own move is played.
        meter.Marking = () => main.enSonchalok is { } r && r.curMovingSide != main.humanPlayerSide && !main.bGameComplete;
        var answers = new List<double>();
        double longestWhileSearching = 0;
        bool wasSearching = false;
        long searchFrom = 0;
        meter.AfterFrame = (begin, end) =>
        {
            // A request is out from the frame that sends it until the frame that takes its answer up.
            bool searching = Searching(main);
            if (searching && !wasSearching) searchFrom = begin;
            if (searching || wasSearching) longestWhileSearching = Math.Max(longestWhileSearching, FrameMeter.Milliseconds(begin, end));
            if (!searching && wasSearching) answers.Add(FrameMeter.Milliseconds(searchFrom, end));
            wasSearching = searching;
        };

        // The person plays the engine's quickest choice, so every strength meets a sensible game.
        var person = new SechDMG();
        int played = 0;
        for (; played < PersonMovesAgainstComputer && !main.bGameComplete; played++)
        {
            string? m = person.EkChalBatao(MatchFlow.RulesOf(g).LeloPHAN(), null, 1, true);
            Assert.NotNull(m);
            if (m.Length > 4) break; // a promotion would stop at its question
            MatchFlow.Play(g, m[..2], m[2..4]);
            if (main.bGameComplete) break;
            UntilPersonToMove(g);
            meter.RunSteady(g.Harness, SteadyFrames);
        }

        Assert.True(played >= 4, "the game ended before it got going");
        Assert.True(answers.Count >= played, $"{played} person moves but {answers.Count} answers");
        var turn = meter.MarkedFrames;
        answers.Sort();
        return new BenchReport($"against the computer at {DMGMuskl.Names[(int)strength]}, {played} moves each")
            .Standard(meter)
            .Time("computer's turns", turn)
            .Line(FormattableString.Invariant($"longest frame while a search is out: {longestWhileSearching:F3} ms"))
            .Line(FormattableString.Invariant(
                $"request to answer ({answers.Count} requests over {played} turns): median {answers[answers.Count / 2]:F2} ms, max {answers[^1]:F2} ms"))
            ;
    }

    [BenchmarkFact]
    public void Top_view_blend() => Print(TopViewBlend());

    private static BenchReport TopViewBlend()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        var main = g.Main;
        var h = g.Harness;
        meter.Recording = false;
        StartFromMenus(g, vsCpu: false);
        MatchFlow.Play(g, "e2", "e4");
        UntilPersonToMove(g);
        meter.Recording = true;
        meter.Marking = () => main.IsBlendingProjection;

        void ToggleView()
        {
            if (!main.CameraButtonsOpen)
            {
                h.ClickButton(MainScript.CAM_BTN_PATH);
                h.RunFor(0.5f);
            }

            h.ClickButton(MainScript.CAM_2D3D_BTN_PATH);
        }

        ToggleView();
        h.RunFor(1f);
        Assert.Equal(CAM_MODE.TOP, main.CameraMode);
        meter.RunSteady(h, SteadyFrames * 2);
        MatchFlow.Play(g, "e7", "e5");
        UntilPersonToMove(g);
        meter.RunSteady(h, SteadyFrames);

        ToggleView();
        h.RunFor(MainScript.CamBlendTimes[(int)CAM_MODE.NORMAL] + 0.5f);
        Assert.Equal(CAM_MODE.NORMAL, main.CameraMode);
        Assert.False(main.IsBlendingProjection);
        meter.RunSteady(h, SteadyFrames * 2);

        return new BenchReport("top view: blend in, a move, blend back out (5 s)")
            .Standard(meter)
            .Time("blending", meter.MarkedFrames)
            .Bytes("blending", meter.MarkedFrames)
            ;
    }

    [BenchmarkFact]
    public void Review_while_the_engine_analyses() => Print(ReviewWhileAnalysing());

    // A short game white loses with a blunder; the review's engine looks at each of its eleven positions.
    private const string LostGameLine = "e2e3 b7b6 f1d3 c8b7 g1e2 e7e6 e1g1 d8g5 a2a3 g5g2";

    private static BenchReport ReviewWhileAnalysing()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        var main = g.Main;
        var h = g.Harness;
        meter.Recording = false;
        StartFromMenus(g, vsCpu: false);
        PlayToTheResult(g, LostGameLine);
        h.ClickButton(MainScript.GO_REVIEW_PATH);
        Assert.True(h.RunUntil(() => main.curScreen == Parda.InGame && g.IsSettled, 100_000));
        meter.Recording = true;
        meter.Marking = () => main.ReviewAnalysing;

        // Steady frames while the engine works, then the same review once it is done.
        meter.Steady = true;
        Assert.True(h.RunUntil(() => !main.ReviewAnalysing, 10_000_000), "the analysis did not end");
        meter.Steady = false;
        Assert.Equal(MoveClass.Blunder, main.ReviewVerdict(8)!.Class);
        meter.RunSteady(h, SteadyFrames * 2);
        main.ShowReviewPly(0);
        meter.RunSteady(h, SteadyFrames);

        return new BenchReport("review of a lost 10-ply game: while the engine analyses it, then idle")
            .Standard(meter)
            .Time("analysing", meter.MarkedFrames)
            .Bytes("analysing", meter.MarkedFrames)
            ;
    }

    [BenchmarkFact]
    public void Game_end_with_a_long_archive() => Print(GameEndWithLongArchive());

    /// <summary>About thirty megabytes of earlier games in games.pgn.</summary>
    private const int LongArchiveGames = 160_000;

    private static BenchReport GameEndWithLongArchive()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        var earlier = new System.Text.StringBuilder();
        const string record = "[Event \"Club\"]\n[Site \"?\"]\n[Date \"2024.03.05\"]\n[Round \"-\"]\n[White \"José\"]\n[Black \"Ben\"]\n[Result \"*\"]\n\n"
            + "1. e4 e5 2. Nf3 Nc6 3. Bb5 a6 4. Ba4 Nf6 5. O-O Be7 6. Re1 b5 7. Bb3 d6 8. c3 O-O 9. h3 Nb8 10. d4 Nbd7 *\n\n";
        for (int i = 0; i < LongArchiveGames; i++) earlier.Append(record);
        g.Services.Data.WriteAllText(GameArchive.ARCHIVE_FILE, earlier.ToString());
        meter.Recording = false;
        StartFromMenus(g, vsCpu: false);
        meter.Recording = true;
        PlayToTheResult(g, FoolsMateLine);
        long bytes = new FileInfo(g.Services.Data.PathOf(GameArchive.ARCHIVE_FILE)).Length;

        return new BenchReport(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"a game's end with {bytes / (1024 * 1024)} MB of earlier games in games.pgn (4 moves, to the result screen)"))
            .Standard(meter);
    }

    private const string FoolsMateLine = "f2f3 e7e5 g2g4 d8h4";

    /// <summary>Plays a pass-and-play game that ends with its last move by taps, on to the result screen.</summary>
    private static void PlayToTheResult(FrameGame g, string line)
    {
        foreach (var m in line.Split(' '))
        {
            MatchFlow.Play(g, m[..2], m[2..4]);
            g.Harness.RunUntil(() => MatchFlow.Idle(g) && (g.Main.bGameComplete || g.Main.waitingHumanForMove), 900);
        }
        Assert.True(g.Harness.RunUntil(() => g.Main.curScreen == Parda.GameOver && g.IsSettled, 100_000), "the game did not end");
    }

    [BenchmarkFact]
    public void Pause_with_blur() => Print(PauseWithBlur());

    private static BenchReport PauseWithBlur()
    {
        var meter = new FrameMeter();
        using var g = NewGame(meter);
        var main = g.Main;
        var h = g.Harness;
        meter.Recording = false;
        StartFromMenus(g, vsCpu: false);
        meter.Recording = true;
        var blur = h.Scene.MainCamera!.GetComponent<BlurSettings>()!;
        meter.Marking = () => blur.Enabled;

        h.ClickButton(MainScript.IG_PAUSE_BTN_PATH);
        g.Settle();
        h.RunFor(MainScript.BLUR_ROUTINE_TIME);
        Assert.Equal(Parda.Pause, main.curScreen);
        Assert.True(blur.IsVisible);
        meter.RunSteady(h, SteadyFrames * 5);

        h.ClickButton(MainScript.PAUSE_BTNS_PATH + "ResumeBtn");
        g.Settle();
        h.RunFor(MainScript.BLUR_ROUTINE_TIME + 0.1f);
        Assert.Equal(Parda.InGame, main.curScreen);
        Assert.False(main.bGamePaused);
        Assert.False(blur.Enabled);
        meter.RunSteady(h, SteadyFrames * 2);

        return new BenchReport("pause with blur: in, 5 s paused, resume, out")
            .Standard(meter)
            .Time("blur on", meter.MarkedFrames)
            ;
    }
}
