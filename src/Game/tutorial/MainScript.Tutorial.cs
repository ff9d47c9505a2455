using System.Collections;
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// Playing a lesson: its texts one after another, the board opened to the scripted taps once the
// instruction shows, the hint on the square the script expects, and the lesson's end with its marks
// and buttons. The move itself goes through the ordinary pipeline, which asks here at the tap and
// hands back when the animation has landed.
public partial class MainScript
{
    internal const string TUT_BOX_PATH = "Canvas/A/Tutorial/Box";
    internal const string TUT_TEXT_PATH = "Canvas/A/Tutorial/Box/Content/Text";
    private const string TUT_PARTICLE_PATH = "Canvas/A/Tutorial/Box/Content/Text/Pos/Particle";
    internal const string TUT_STEPS_NEXT_PATH = "Canvas/A/Tutorial/StepsNextBtn";
    internal const string TUT_MAIN_MENU_PATH = "Canvas/A/Tutorial/MainMenuBtn";
    internal const string TUT_BTNS_GROUP_PATH = "Canvas/A/Tutorial/BtnsGroup";
    internal const string TUT_PLAY_AGAIN_PATH = "Canvas/A/Tutorial/BtnsGroup/PlayAgainBtn";
    internal const string TUT_NEXT_PATH = "Canvas/A/Tutorial/BtnsGroup/NextBtn";
    internal const string TUT_GROUP_MAIN_MENU_PATH = "Canvas/A/Tutorial/BtnsGroup/MainMenuBtn";
    internal const string TUT_COMPLETED_PATH = "Canvas/A/Tutorial/Completed";
    internal const string TUT_HINT_PATH = "SQToTapIndic";
    private const string TUT_HINT_PARTICLE_PATH = "SQToTapIndic/P";

    private const string FAD_TUT_BTNS_CALL = "FadTutBtnsGrpInv";
    internal const float TUT_BTNS_DELAY = 0.5f;

    internal const string TUT_DONE_TEXT = LESSON_TITLE_OPEN + "AWESOME!" + LESSON_TITLE_CLOSE + "\n" + "Lesson Completed.";

    /// <summary>Room around the text inside the box: above it, and below it for the box's lower edge.</summary>
    internal const float TUT_BOX_PAD_TOP = 30f;
    internal const float TUT_BOX_PAD_BOTTOM = 43f;

    private const float TUT_BOX_SMOOTH_TIME = 0.15f;
    private const float TUT_BOX_SNAP = 0.5f;

    /// <summary>Opacity per second of the lesson screen's fades.</summary>
    private const float TUT_FADE_SPEED = 2.5f;

    /// <summary>The script position at which the en passant lesson's pawn step lands.</summary>
    private const int EN_P_REPLY_DONE = 1;

    private readonly LessonRun lessonRun = new();

    private RectTransform? tutBoxRt;
    private Text? tutTextComp;
    private SceneObject? tutParticleObj;
    private Button? tutStepsNextBtn;
    private CanvasGroup? tutStepsNextCG;
    private CanvasGroup? tutBtnsGroupCG;
    private SceneObject? tutNextBtnObj;
    private SceneObject? tutGroupMainMenuBtnObj;
    private CanvasGroup? tutCompletedCG;
    private SceneObject? sqToTapIndicObj;
    private ParticleSystem? sqToTapIndicParticle;

    private RoutineHandle tutTextRoutine;

    internal int tutCurText => lessonRun.tutCurText;

    internal int tutCurMove => lessonRun.tutCurMove;

    /// <summary>The board takes taps: the instruction shows and the lesson is not yet complete.</summary>
    internal bool tutCanClick => lessonRun.tutCanClick;

    internal bool bThisTutDone => lessonRun.bThisTutDone;

    /// <summary>Finds the lesson screen's parts and connects its buttons; pads the completion marks.</summary>
    private void TutorialInit()
    {
        sqToTapIndicObj = FindUI(TUT_HINT_PATH);
        sqToTapIndicParticle = FindUI<ParticleSystem>(TUT_HINT_PARTICLE_PATH);
        HideTapHint();

        TutSelInit();

        tutBoxRt = FindUI<RectTransform>(TUT_BOX_PATH);
        tutTextComp = FindUI<Text>(TUT_TEXT_PATH);
        tutParticleObj = FindUI(TUT_PARTICLE_PATH);
        tutStepsNextBtn = FindUI<Button>(TUT_STEPS_NEXT_PATH);
        tutStepsNextCG = FindUI<CanvasGroup>(TUT_STEPS_NEXT_PATH);
        tutBtnsGroupCG = FindUI<CanvasGroup>(TUT_BTNS_GROUP_PATH);
        tutNextBtnObj = FindUI(TUT_NEXT_PATH);
        tutGroupMainMenuBtnObj = FindUI(TUT_GROUP_MAIN_MENU_PATH);
        tutCompletedCG = FindUI<CanvasGroup>(TUT_COMPLETED_PATH);

        OnClick(TUT_MAIN_MENU_PATH, OnClickTutMainMenuBtn);
        OnClick(TUT_GROUP_MAIN_MENU_PATH, OnClickTutMainMenuBtn);
        OnClick(TUT_PLAY_AGAIN_PATH, OnClickTutAgainBtn);
        OnClick(TUT_NEXT_PATH, OnClickTutNextBtn);
        tutStepsNextBtn?.Click.AddListener(OnClickTutStepsNextBtn);

        tutBoxRt?.Owner.SetActive(false);
        tutStepsNextBtn?.Owner.SetActive(false);
        tutBtnsGroupCG?.Owner.SetActive(false);
        tutGroupMainMenuBtnObj?.SetActive(false);
        tutCompletedCG?.Owner.SetActive(false);

        while (saveData.lsD.Count < T_TUTORIALS) saveData.lsD.Add(0);
    }

    /// <summary>Sets the board and the screen up for the current lesson; <paramref name="r"/> turns the view to white.</summary>
    private void TutStart(bool r)
    {
        StartNewGame(selctdSlt, false, r);
        if (curTutorialScreen == GOOC_IDX) ShowCustomCheckIndic("h4", "h1");
        match.PlayBegins();

        lessonRun.Begin(tutMovesArr[curTutorialScreen], tutTexts[curTutorialScreen]);
        // A square tapped in an earlier game would stand in for the first tap of this one.
        match.ForgetTap();
        HideTapHint();

        tutBtnsGroupCG?.Owner.SetActive(false);
        tutNextBtnObj?.SetActive(true);
        tutGroupMainMenuBtnObj?.SetActive(false);
        tutCompletedCG?.Owner.SetActive(false);
        tutParticleObj?.SetActive(false);
        tutBoxRt?.Owner.SetActive(true);
        if (tutStepsNextBtn is not null)
        {
            tutStepsNextBtn.Owner.SetActive(true);
            tutStepsNextBtn.Interactable = true;
        }

        if (tutStepsNextCG is not null) StartRoutine(TutAnimCoro(0f, 1f, tutStepsNextCG, false));
        RestartTutText(false);
    }

    private void RestartTutText(bool l)
    {
        if (Scene.Loop.Routines.IsRunning(tutTextRoutine)) StopRoutine(tutTextRoutine);
        tutTextRoutine = StartRoutine(SetTutText(l));
    }

    /// <summary>Shows the current text, or the completion text when <paramref name="l"/>, and lets the box grow or shrink to it.</summary>
    private IEnumerator SetTutText(bool l)
    {
        var text = tutTextComp;
        if (text is null) yield break;
        if (l)
        {
            text.Content = TUT_DONE_TEXT;
            RestartTutParticles();
        }
        else
        {
            var texts = lessonRun.Texts;
            text.Content = texts[System.Math.Clamp(tutCurText, 0, texts.Count - 1)];
        }

        // The text's width is known once a layout has run with the lesson screen shown.
        yield return Wait.EndOfFrame;
        while (!text.Owner.ActiveInHierarchy || text.RectTransform.Rect.Width <= 0f) yield return Wait.EndOfFrame;

        var box = tutBoxRt;
        if (box is null) yield break;
        float target = text.PreferredHeight(text.RectTransform.Rect.Width) + TUT_BOX_PAD_TOP + TUT_BOX_PAD_BOTTOM;
        float velocity = 0f;
        while (true)
        {
            var size = box.SizeDelta;
            if (MathF.Abs(size.Y - target) <= TUT_BOX_SNAP)
            {
                box.SizeDelta = new Vector2(size.X, target);
                yield break;
            }

            box.SizeDelta = new Vector2(size.X, Spring.Step(size.Y, target, ref velocity, TUT_BOX_SMOOTH_TIME, Clock.DeltaTime));
            yield return null;
        }
    }

    private void RestartTutParticles()
    {
        var p = tutParticleObj;
        if (p is null) return;
        p.SetActive(false);
        p.SetActive(true);
        var ps = p.GetComponent<ParticleSystem>();
        if (ps is null) return;
        ps.Clear();
        ps.Play();
    }

    /// <summary>The next text; the last one opens the board to taps (and in the en passant lesson plays black's pawn step).</summary>
    private void OnClickTutStepsNextBtn()
    {
        if (lessonRun.InstructionShowing) return;
        bool instruction = lessonRun.NextText();
        RestartTutText(false);
        if (!instruction) return;

        if (tutStepsNextBtn is not null) tutStepsNextBtn.Interactable = false;
        if (tutStepsNextCG is not null) StartRoutine(TutAnimCoro(1f, 0f, tutStepsNextCG, false));

        if (curTutorialScreen == EN_P_IDX) PlayTutReply();
    }

    // The opponent's pawn steps two squares; white stays to move, so the capture in passing is open next.
    private void PlayTutReply()
    {
        var rules = enSonchalok;
        var script = lessonRun.Script;
        if (rules is null || script.Count < 2) return;
        rules.PMoveTo(script[0], script[1]);
        lessonRun.ReplyPlayed(script[1]);
        StartPieceMovement();
    }

    /// <summary>Whether the tap on <see cref="currentClickedAt"/> is the one the lesson's script expects.</summary>
    private bool TutTapAccepted()
    {
        var run = lessonRun;
        if (bThisTutDone) return false;
        string tapped = currentClickedAt;
        bool result = run.TakeTap(tapped);

        // A wrong square with a piece in hand shows the square the script expects; with nothing selected there is no hint.
        string expected = run.ExpectedSquare;
        if (!result && selectedPieceAt.Length > 0 && expected.Length > 0) ShowTapHint(expected);

        if (run.ExpectsAnySquare && enSonchalok is { } rules) result = result || rules.PCanBeMoved(run.tutLastDoneClick, tapped);
        return result;
    }

    private void ShowTapHint(string square)
    {
        var hint = sqToTapIndicObj;
        if (hint is null) return;
        hint.Position = LeloGutiJaga(square);
        hint.SetActive(true);
        var ps = sqToTapIndicParticle;
        if (ps is null) return;
        ps.Clear();
        ps.Play();
    }

    private void HideTapHint() => sqToTapIndicObj?.SetActive(false);

    /// <summary>A lesson's move has landed.</summary>
    private void OnTutMoveComplete()
    {
        var rules = enSonchalok;
        if (rules is null) return;

        FinishMovePart(rules, false);
        ShowCheckIndicator();

        // Castling: the rook's part follows the king's.
        if (rules.movesToDo.Length > 0)
        {
            StartPieceMovement();
            return;
        }

        MoveLanded(rules);

        // A destination the script left open counts once the piece stands there; so does the pawn
        // step the lesson itself played.
        bool replyLanded = curTutorialScreen == EN_P_IDX && tutCurMove == EN_P_REPLY_DONE;
        if (lessonRun.Landed(currentClickedAt, replyLanded)) CompleteTutorial();
    }

    private void CompleteTutorial()
    {
        lessonRun.Complete();
        HideTapHint();
        CancelInvoke(FAD_TUT_BTNS_CALL);
        Invoke(FAD_TUT_BTNS_CALL, FadTutBtnsGrpInv, TUT_BTNS_DELAY);
        tutNextBtnObj?.SetActive(true);
        tutGroupMainMenuBtnObj?.SetActive(false);

        if (curTutorialScreen >= T_TUTORIALS - 1)
        {
            if (tutCompletedCG is not null)
            {
                tutCompletedCG.Owner.SetActive(true);
                StartRoutine(TutAnimCoro(0f, 1f, tutCompletedCG, false));
            }

            tutNextBtnObj?.SetActive(false);
            tutGroupMainMenuBtnObj?.SetActive(true);
            tutBoxRt?.Owner.SetActive(false);
        }

        RestartTutText(true);
        if (curTutorialScreen < saveData.lsD.Count) saveData.lsD[curTutorialScreen] = 1;
        SaveProfile();
    }

    /// <summary>Brings the end-of-lesson buttons in.</summary>
    private void FadTutBtnsGrpInv()
    {
        var group = tutBtnsGroupCG;
        if (group is null) return;
        group.Owner.SetActive(true);
        StartRoutine(TutAnimCoro(0f, 1f, group, false));
    }

    private void OnClickTutAgainBtn() => TutStart(false);

    private void OnClickTutNextBtn()
    {
        if (curTutorialScreen <= T_TUTORIALS - 2) curTutorialScreen++;
        TutStart(false);
    }

    private void OnClickTutMainMenuBtn() => DoLoadingThen(QuitTOMMFromTut);

    /// <summary>Leaves the lesson: the kept game goes back behind the menu.</summary>
    private void QuitTOMMFromTut()
    {
        JustSetPrevBoard();
        QuitToMainMenu(true);
        HideTapHint();
    }

    /// <summary>Fades <paramref name="t2"/> from <paramref name="a"/> to <paramref name="t1"/>, hiding it when it fades out;
    /// waits while the game is paused.</summary>
    private IEnumerator TutAnimCoro(float a, float t1, CanvasGroup t2, bool r)
    {
        _ = r;
        float value = a;
        while (true)
        {
            if (Clock.TimeScale == 0f)
            {
                yield return null;
                continue;
            }

            t2.Alpha = value;
            if (value == t1)
            {
                if (t1 == 0f) t2.Owner.SetActive(false);
                yield break;
            }

            float step = TUT_FADE_SPEED * Clock.DeltaTime;
            value = MathF.Abs(t1 - value) <= step ? t1 : value + MathF.Sign(t1 - value) * step;
            yield return null;
        }
    }
}
