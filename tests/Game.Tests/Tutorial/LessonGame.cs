using TarnuChess.Chess.Tests.Rules;
using TarnuChess.Game.Tests.Match;

namespace TarnuChess.Game.Tests.Tutorial;

/// <summary>A started-up game driven into and through lessons the way a player does it: buttons and taps.</summary>
public sealed class LessonGame : IDisposable
{
    public LessonGame(Action<SaveBlockNew>? profile = null) => Game = new MatchGame(profile);

    public MatchGame Game { get; }

    public MainScript Main => Game.Main;

    /// <summary>The lessons' positions, scripts and texts, as the game builds them.</summary>
    public static readonly (string[] Fens, string[][] Moves, string[][] Texts) Tables = MainScript.LessonTables();

    public string[] Script => Tables.Moves[Main.curTutorialScreen];

    public void OpenList()
    {
        Game.Harness.ClickButton(MainScript.TUTORIAL_BTN_PATH);
        Game.WaitForScreen(Parda.TutSel);
    }

    /// <summary>From the main menu through the lesson list into lesson <paramref name="i"/>.</summary>
    public void Start(int i)
    {
        OpenList();
        Game.Harness.ClickButton(MainScript.TutSelBtnPath(i));
        WaitForLesson();
    }

    public void WaitForLesson()
    {
        Game.WaitForScreen(Parda.Tutorial);
        Assert.True(Main.bTossDone);
    }

    /// <summary>Presses the next-step button until the instruction shows.</summary>
    public void ReadToInstruction()
    {
        int texts = Tables.Texts[Main.curTutorialScreen].Length;
        while (Main.tutCurText < texts - 1) Game.Harness.ClickButton(MainScript.TUT_STEPS_NEXT_PATH);
    }

    /// <summary>Taps the script's moves, taking the first legal square where the script leaves it open,
    /// and queens a pawn. Returns the moves as the rules should have recorded them.</summary>
    public string PlayScript()
    {
        var script = Script;
        string expected = "";
        int first = 0;
        if (Main.curTutorialScreen == MainScript.EN_P_IDX)
        {
            // Black's pawn step is played for the learner.
            Game.WaitForMoveToLand();
            expected = script[0] + script[1];
            first = 2;
        }

        for (int k = first; k < script.Length; k += 2)
        {
            string from = script[k];
            string to = script[k + 1].Length > 0 ? script[k + 1] : FirstLegalTarget(from);
            Game.Tap(from);
            Game.Tap(to);
            if (Main.curScreen == Parda.PromoteAsk || Main.scrnToGoAfterAnim == Parda.PromoteAsk)
            {
                Game.WaitForScreen(Parda.PromoteAsk);
                Game.Harness.ClickButton(MainScript.PROMOTE_ASK_PATH + "Queen");
            }

            Game.WaitForMoveToLand();
            expected += from + to;
        }

        return expected;
    }

    public string FirstLegalTarget(string from) => RulesFixture.Squares.First(sq => Game.Rules.PCanBeMoved(from, sq));

    public bool IsShown(string path) => Game.Harness.Find(path).ActiveInHierarchy;

    public bool HintShownOn(string square)
    {
        var hint = Game.Harness.Find(MainScript.TUT_HINT_PATH);
        var at = Main.LeloGutiJaga(square);
        return hint.ActiveSelf && MathF.Abs(hint.Position.X - at.X) < 0.01f && MathF.Abs(hint.Position.Z - at.Z) < 0.01f;
    }

    public bool HintShown => Game.Harness.Find(MainScript.TUT_HINT_PATH).ActiveSelf;

    public void Dispose() => Game.Dispose();
}
