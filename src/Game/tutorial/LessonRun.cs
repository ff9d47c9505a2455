namespace TarnuChess.Game;

/// <summary>
/// Where the lesson in hand stands: which of its texts shows, how many entries of its script are done, the last
/// square that counted, and whether the board takes taps. The lesson runner moves it on; everything else reads it.
/// </summary>
internal sealed class LessonRun
{
    private string[] script = [];
    private string[] texts = [];

    public int tutCurText { get; private set; }

    public int tutCurMove { get; private set; }

    public string tutLastDoneClick { get; private set; } = string.Empty;

    public bool tutCanClick { get; private set; }

    public bool bThisTutDone { get; private set; }

    /// <summary>The squares to tap, in order; "" stands for any square the selected piece may reach.</summary>
    public IReadOnlyList<string> Script => script;

    public IReadOnlyList<string> Texts => texts;

    /// <summary>The last text, the instruction that stays while the player acts, is showing.</summary>
    public bool InstructionShowing => tutCurText >= texts.Length - 1;

    public bool ScriptDone => tutCurMove >= script.Length;

    /// <summary>The script's next entry; "" where it leaves the square open, and once the script is done.</summary>
    public string ExpectedSquare => ScriptDone ? string.Empty : script[tutCurMove];

    /// <summary>The next entry leaves the square open.</summary>
    public bool ExpectsAnySquare => !ScriptDone && script[tutCurMove].Length == 0;

    /// <summary>From the first text of a lesson, with nothing of its script done and the board shut.</summary>
    public void Begin(string[] lessonScript, string[] lessonTexts)
    {
        script = lessonScript;
        texts = lessonTexts;
        tutCanClick = false;
        bThisTutDone = false;
        tutCurMove = 0;
        tutCurText = 0;
        tutLastDoneClick = string.Empty;
    }

    /// <summary>On to the next text; reaching the instruction opens the board, and then this returns true.</summary>
    public bool NextText()
    {
        tutCurText++;
        if (!InstructionShowing) return false;
        tutCanClick = true;
        return true;
    }

    /// <summary>Whether <paramref name="tapped"/> is the script's next entry; it counts unless it is the square that counted last.</summary>
    public bool TakeTap(string tapped)
    {
        if (ScriptDone || tapped != script[tutCurMove]) return false;
        if (tutLastDoneClick != tapped)
        {
            tutLastDoneClick = tapped;
            tutCurMove++;
        }

        return true;
    }

    /// <summary>The lesson itself played the script's next move, which ends on <paramref name="to"/>.</summary>
    public void ReplyPlayed(string to)
    {
        tutCurMove++;
        tutLastDoneClick = to;
    }

    /// <summary>
    /// A move has landed after a tap on <paramref name="at"/>. A destination the script left open counts now, as
    /// does a move that must count whatever was tapped (<paramref name="countAnyway"/>). True once the script is done.
    /// </summary>
    public bool Landed(string at, bool countAnyway)
    {
        if (tutLastDoneClick != at || countAnyway)
        {
            tutCurMove++;
            tutLastDoneClick = at;
        }

        return ScriptDone;
    }

    /// <summary>The lesson is complete: the board takes no more taps.</summary>
    public void Complete()
    {
        bThisTutDone = true;
        tutCanClick = false;
    }
}
