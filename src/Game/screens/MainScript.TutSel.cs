using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// The lesson list: one button per lesson in four lines, each with its completion mark.
public partial class MainScript
{
    private const string TUT_SEL_LINES_PATH = "Canvas/A/TutSel/A/Line";
    private const string TUT_SEL_BACK_BTN_PATH = "Canvas/A/TutSel/BackBtn";
    internal const string TUT_DONE_MARK_NAME = "Done";

    /// <summary>The last lesson of each line of the list; the next line starts after it.</summary>
    private static readonly int[] TUT_SEL_LINE_ENDS = [5, 7, 11, 15];

    private readonly SceneObject?[] tutDoneMarks = new SceneObject?[T_TUTORIALS];

    /// <summary>Path of lesson <paramref name="i"/>'s button on the list.</summary>
    internal static string TutSelBtnPath(int i)
    {
        int line = 0;
        while (line < TUT_SEL_LINE_ENDS.Length - 1 && i > TUT_SEL_LINE_ENDS[line]) line++;
        return TUT_SEL_LINES_PATH + line + "/" + i;
    }

    private void TutSelInit()
    {
        for (int i = 0; i < T_TUTORIALS; i++)
        {
            int lesson = i;
            string path = TutSelBtnPath(i);
            OnClick(path, () => OnClickTutSelBtn(lesson));
            tutDoneMarks[i] = FindUI(path + "/" + TUT_DONE_MARK_NAME);
        }

        OnClick(TUT_SEL_BACK_BTN_PATH, BackButtonFunctions);
    }

    /// <summary>Marks the lessons already completed on the lesson list.</summary>
    private void ShowLessonDoneMarks()
    {
        for (int i = 0; i < T_TUTORIALS; i++) tutDoneMarks[i]?.SetActive(i < saveData.lsD.Count && saveData.lsD[i] == 1);
    }

    /// <summary>Starts lesson <paramref name="v"/> behind the loading screen.</summary>
    private void OnClickTutSelBtn(int v)
    {
        ChooseLesson(v);
        DoLoadingThen(() => TutStart(true));
    }
}
