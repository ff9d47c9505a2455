/*
 * Plays the lessons in a whole started-up game, by button presses and board taps, and checks
 * screen, rules, pieces and saved marks. LessonGame does the common steps in a fixed order: Start
 * opens a lesson, ReadToInstruction presses on to the last text, which opens the board, and
 * PlayScript taps the moves. One theory takes every lesson to its end; the other tests cover
 * single lessons, leaving and restarting, the text box and the stored marks. Moves are animated,
 * so the tests wait for a landing before looking at the result.
 */
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Match;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Tutorial;

public sealed class LessonRunnerTests
{
    public static TheoryData<int> Lessons()
    {
        // Yields the indexes 0 to T_TUTORIALS - 1, so a newly added lesson gets its own case
        // without a change here.
        var d = new TheoryData<int>();
        for (int i = 0; i < MainScript.T_TUTORIALS; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Every_lesson_plays_to_its_end_through_taps(int lesson)
    {
        using var l = new LessonGame();
        var m = l.Main;
        l.Start(lesson);
        Assert.Equal(MainScript.GAME_MODE.TUTORIAL, m.gameMode);
        Assert.Equal(MainScript.MODE_TYPE.SOLO, m.modeType);
        Assert.Equal(LessonGame.Tables.Texts[lesson][0], l.Game.Harness.TextAt(MainScript.TUT_TEXT_PATH));

        // The board stays shut while the explanation is read.
        string first = l.Script[lesson == MainScript.EN_P_IDX ? 2 : 0];
        // This is the square the learner must tap first, so an empty selection shows that the
        // board is shut and not that the square was wrong. In the en passant lesson entries 0 and
        // 1 are Black's step, hence index 2.
        l.Game.Tap(first);
        Assert.Equal("", m.selectedPieceAt);

        l.ReadToInstruction();
        Assert.Equal(LessonGame.Tables.Texts[lesson][^1], l.Game.Harness.TextAt(MainScript.TUT_TEXT_PATH));
        Assert.True(m.tutCanClick);
        string moves = l.PlayScript();

        Assert.True(m.bThisTutDone);
        Assert.False(m.tutCanClick);
        // PlayScript returns just the from and to squares and leaves out the queen it picks at a
        // promotion, so the record is compared by its beginning.
        Assert.StartsWith(moves, l.Game.Rules.curMovesList);
        Assert.Equal(MainScript.TUT_DONE_TEXT, l.Game.Harness.TextAt(MainScript.TUT_TEXT_PATH));
        // A new SaveSystem reads the mark back from the game's data service, which proves it was
        // stored and not just set in memory.
        Assert.Equal(1, new SaveSystem(l.Game.Services.Data).Load().lsD[lesson]);

        // The end-of-lesson buttons come in half a second later; after the last lesson the way leads home.
        Assert.False(l.IsShown(MainScript.TUT_BTNS_GROUP_PATH));
        // The 0.6 on top of the delay gives the group time to reach full alpha, which is checked
        // below.
        l.Game.Harness.RunFor(MainScript.TUT_BTNS_DELAY + 0.6f);
        Assert.True(l.IsShown(MainScript.TUT_BTNS_GROUP_PATH));
        Assert.Equal(1f, l.Game.Harness.Get<CanvasGroup>(MainScript.TUT_BTNS_GROUP_PATH).Alpha);
        bool last = lesson == MainScript.T_TUTORIALS - 1;
        Assert.True(l.IsShown(MainScript.TUT_PLAY_AGAIN_PATH));
        // The last lesson has no next one: the main-menu button replaces Next, and the completed
        // panel replaces the text box. Play Again stays in both cases.
        Assert.Equal(!last, l.IsShown(MainScript.TUT_NEXT_PATH));
        Assert.Equal(last, l.IsShown(MainScript.TUT_GROUP_MAIN_MENU_PATH));
        Assert.Equal(last, l.IsShown(MainScript.TUT_COMPLETED_PATH));
        Assert.Equal(!last, l.IsShown(MainScript.TUT_BOX_PATH));

        // Taps after the end change nothing.
        l.Game.Tap(l.Script[^1]);
        l.Game.Harness.Step(5);
        Assert.Equal("", m.selectedPieceAt);
        Assert.False(m.bCurrentlyAnimMoving);
    }

    [Fact]
    public void An_open_destination_takes_any_legal_square_and_a_wrong_tap_gives_no_hint()
    {
        using var l = new LessonGame();
        var g = l.Game;
        var m = l.Main;
        l.Start(0);
        l.ReadToInstruction();

        // The script starts on d2, so d4 is refused as a first tap even though it is a legal
        // destination later.
        g.Tap("d4");
        Assert.Equal("", m.selectedPieceAt);
        Assert.False(l.HintShown);

        g.Tap("d2");
        Assert.Equal("d2", m.selectedPieceAt);
        Assert.Equal(["d3", "d4"], g.MarkedSquares(m.IndicatorsOf(ROTACIDNI.HARA)));

        // Not a square the pawn can reach, and the script names no square to hint at.
        g.Tap("d5");
        // A few steps are run first so that a wrongly accepted move would have had time to start
        // its animation.
        g.Harness.Step(3);
        Assert.False(m.bCurrentlyAnimMoving);
        Assert.False(l.HintShown);
        Assert.Equal("", g.Rules.curMovesList);

        g.Tap("d3");
        g.WaitForMoveToLand();
        Assert.True(m.bThisTutDone);
        Assert.NotNull(g.PieceAt("d3"));
    }

    [Fact]
    public void A_wrong_destination_shows_the_hint_on_the_expected_square()
    {
        using var l = new LessonGame();
        var g = l.Game;
        l.Start(6);
        l.ReadToInstruction();
        g.Tap("e3");
        // This script names c5 as the destination, so unlike the open one in lesson 0 there is a
        // square to hint at.
        g.Tap("d4");
        g.Harness.Step(3);
        Assert.False(l.Main.bCurrentlyAnimMoving);
        Assert.True(l.HintShownOn("c5"));

        g.Tap("c5");
        g.WaitForMoveToLand();
        Assert.True(l.Main.bThisTutDone);
        Assert.NotNull(g.PieceAt("c5"));
        Assert.False(l.HintShown);
    }

    [Fact]
    public void Castling_completes_only_once_the_rook_has_landed()
    {
        using var l = new LessonGame();
        var g = l.Game;
        var m = l.Main;
        l.Start(12);

        // Five texts: four presses before the board opens.
        for (int i = 0; i < 3; i++) g.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
        Assert.False(m.tutCanClick);
        g.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
        Assert.True(m.tutCanClick);

        g.Tap("e1");
        g.Tap("g1");
        // Castling is played as two moves, king then rook. This stops when the rook's h1f1 heads
        // the pending moves, the moment at which finishing on the king's landing would show.
        Assert.True(g.Harness.RunUntil(() => g.Rules.movesToDo.StartsWith("h1f1", StringComparison.Ordinal), 600));
        Assert.False(m.bThisTutDone);
        Assert.True(m.bCurrentlyAnimMoving);

        g.WaitForMoveToLand();
        Assert.True(m.bThisTutDone);
        Assert.NotNull(g.PieceAt("g1"));
        Assert.NotNull(g.PieceAt("f1"));
    }

    [Fact]
    public void The_en_passant_lesson_plays_blacks_step_then_takes_in_passing()
    {
        using var l = new LessonGame();
        var g = l.Game;
        var m = l.Main;
        l.Start(MainScript.EN_P_IDX);
        g.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
        Assert.Equal("", g.Rules.curMovesList);
        // The second press reaches the instruction and plays Black's step. The rules record d7d5
        // and pass the turn back at once, while the pawn on the board is still travelling.
        g.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
        Assert.Equal("d7d5", g.Rules.curMovesList);
        Assert.Equal(PALI.EK, g.Rules.curMovingSide);

        // While the pawn is on its way the board takes no taps.
        g.Tap("c5");
        Assert.Equal("", m.selectedPieceAt);
        g.WaitForMoveToLand();
        // Black's two entries are used up by now, so the learner goes on from entry 2, c5.
        Assert.Equal(2, m.tutCurMove);
        Assert.NotNull(g.PieceAt("d5"));

        g.Tap("c5");
        g.Tap("d6");
        g.WaitForMoveToLand();
        Assert.True(m.bThisTutDone);
        Assert.NotNull(g.PieceAt("d6"));
        // The captured pawn stood on d5, not on the landing square d6, so both squares need
        // checking. Its object is moved under PiecesOutParent and its letter joins the captured
        // list.
        Assert.Null(g.PieceAt("d5"));
        Assert.NotNull(g.Scene.Find("PiecesOutParent/b0"));
        Assert.Equal(["p"], m.capturedPiecesBlackArray);
    }

    [Fact]
    public void The_check_lesson_opens_with_the_check_line_which_goes_when_the_king_moves()
    {
        using var l = new LessonGame();
        var g = l.Game;
        var m = l.Main;
        l.Start(MainScript.GOOC_IDX);
        var check = g.Scene.Find(MainScript.INDICATOR_CHECK_PARENT_PATH)!;
        Assert.True(check.ActiveSelf);
        Assert.Equal(m.LeloGutiJaga("h4").X, g.Scene.Find(MainScript.INDICATOR_CHECK_ROUND1_PATH)!.Position.X, 3);
        Assert.Equal(m.LeloGutiJaga("h1").Z, g.Scene.Find(MainScript.INDICATOR_CHECK_ROUND2_PATH)!.Position.Z, 3);

        l.ReadToInstruction();
        g.Tap("h1");
        g.Tap("g1");
        // The check line must go as soon as the king starts moving, so this waits for the
        // animation's start and not for the landing.
        Assert.True(g.Harness.RunUntil(() => m.bCurrentlyAnimMoving, 10));
        Assert.False(check.ActiveSelf);
        g.WaitForMoveToLand();
        Assert.True(m.bThisTutDone);
    }

    [Fact]
    public void After_a_lesson_next_play_again_and_the_main_menu_buttons_lead_on()
    {
        using var l = new LessonGame();
        var g = l.Game;
        var m = l.Main;
        l.Start(3);
        l.ReadToInstruction();
        l.PlayScript();
        g.Harness.RunFor(1f);

        // Next lesson: straight in, from its first text, with the board shut.
        g.Harness.ClickButton(MainScript.TUT_NEXT_PATH);
        Assert.Equal(4, m.curTutorialScreen);
        // Next switches lessons within the tutorial screen, without the loading screen that the
        // main-menu button goes through.
        Assert.NotEqual(Parda.Loading, m.scrnToGoAfterAnim);
        Assert.False(m.bThisTutDone);
        Assert.False(m.tutCanClick);
        Assert.Equal(0, m.tutCurText);
        Assert.False(l.IsShown(MainScript.TUT_BTNS_GROUP_PATH));
        Assert.Equal(LessonGame.Tables.Texts[4][0], g.Harness.TextAt(MainScript.TUT_TEXT_PATH));
        Assert.NotNull(g.PieceAt("d4"));
        Assert.Equal("wQ", g.Rules.WhatAt("d4"));

        // Doing lesson 4 twice keeps its mark.
        l.ReadToInstruction();
        l.PlayScript();
        g.Harness.RunFor(1f);
        g.Harness.ClickButton(MainScript.TUT_PLAY_AGAIN_PATH);
        Assert.Equal(4, m.curTutorialScreen);
        // Play Again keeps the lesson index but clears the recorded moves, so the script can be
        // played from its first entry.
        Assert.Equal("", g.Rules.curMovesList);
        l.ReadToInstruction();
        l.PlayScript();
        // The mark is a flag and not a tally: after two completions it is still 1.
        Assert.Equal(1, m.saveData.lsD[4]);

        // The main-menu button leaves at any moment, through the loading screen, and the board behind the
        // menu is the standard start again.
        g.Harness.ClickButton(MainScript.TUT_MAIN_MENU_PATH);
        g.WaitForScreen(Parda.MainMenu, 1200);
        Assert.Equal(32, g.Scene.Find(MainScript.PIECES_PARENT_PATH)!.Children.Count);
        Assert.False(l.HintShown);

        l.OpenList();
        for (int i = 0; i < MainScript.T_TUTORIALS; i++)
            Assert.Equal(i is 3 or 4, l.IsShown(MainScript.TutSelBtnPath(i) + "/" + MainScript.TUT_DONE_MARK_NAME));
    }

    [Fact]
    public void A_lesson_left_half_way_starts_afresh()
    {
        // The last square tapped before leaving must not count for the next go.
        using var l = new LessonGame();
        var g = l.Game;
        l.Start(MainScript.EN_P_IDX);
        l.ReadToInstruction();
        // Black's pawn must land first, because a tap during its move would be ignored and c5
        // would not be selected.
        g.WaitForMoveToLand();
        g.Tap("c5");
        // Three of the four entries are used up here, with c5 as the last. If that state survived,
        // the next go's tap on c5 would be taken for a repeat and the script would not run
        // through.
        Assert.Equal("c5", l.Main.selectedPieceAt);
        g.Harness.ClickButton(MainScript.TUT_MAIN_MENU_PATH);
        g.WaitForScreen(Parda.MainMenu, 1200);

        l.Start(MainScript.EN_P_IDX);
        l.ReadToInstruction();
        l.PlayScript();
        Assert.True(l.Main.bThisTutDone);
    }

    [Fact]
    public void The_text_box_fits_each_text()
    {
        using var l = new LessonGame();
        var g = l.Game;
        l.Start(12);
        var text = g.Harness.Get<Text>(MainScript.TUT_TEXT_PATH);
        var box = g.Harness.Get<RectTransform>(MainScript.TUT_BOX_PATH);
        // Computed afresh at each call from the text then showing, wrapped at its current width,
        // plus both paddings. The same function therefore gives the expected height for the long
        // and the short text.
        float Fitted() => text.PreferredHeight(text.RectTransform.Rect.Width) + MainScript.TUT_BOX_PAD_TOP + MainScript.TUT_BOX_PAD_BOTTOM;

        g.Harness.RunFor(1f);
        float longText = box.SizeDelta.Y;
        Assert.Equal(Fitted(), longText, 2);

        // The third text is much shorter than the first.
        g.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
        g.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
        g.Harness.RunFor(1f);
        Assert.Equal(Fitted(), box.SizeDelta.Y, 2);
        Assert.True(box.SizeDelta.Y < longText);
    }

    /// <summary>
    /// With 2 stored marks the list grows to 16 and the 14 new ones are 0. With 18, more than there
    /// are lessons, nothing is cut off and the check for zeros has no items to look at.
    /// </summary>
    [Theory]
    [InlineData(2, 16)]
    [InlineData(18, 18)]
    public void The_completion_marks_are_padded_to_one_per_lesson(int stored, int after)
    {
        var marks = Enumerable.Repeat(1, stored).ToList();
        // The marks go in through the profile callback, since the padding is expected to be done
        // by the time the game has started.
        using var l = new LessonGame(p => p.lsD = marks);
        Assert.Equal(after, l.Main.saveData.lsD.Count);
        Assert.All(l.Main.saveData.lsD.Take(stored), v => Assert.Equal(1, v));
        Assert.All(l.Main.saveData.lsD.Skip(stored), v => Assert.Equal(0, v));
    }
}
