using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// The rules screen: five pages of chess rules, one at a time, chosen by tabs.
public partial class MainScript
{
    internal const int T_RULES_GRPS = 5;

    private const string RULES_PATH = "Canvas/A/Rules/";
    internal const string RULES_GROUP_PATH = RULES_PATH + "Box/Group";
    internal const string RULES_TAB_BTN_PATH = RULES_PATH + "Box/TabGroup/TabBtn";
    private const string RULES_SEL_TAB_ARROW_PATH = RULES_PATH + "Box/TabGroup/TabBtn0/SelectedArrow";
    internal const string RULES_BACK_BTN_PATH = RULES_PATH + "BackBtn";

    /// <summary>The page shown; kept for the run, so the rules open where they were left.</summary>
    private int curRulesGrp;

    private readonly SceneObject?[] rulesGroupsArray = new SceneObject?[T_RULES_GRPS];
    private readonly SceneObject?[] rulesTabBtnsTransArray = new SceneObject?[T_RULES_GRPS];
    private SceneObject? rulesSelectedTabArrowTrans;

    private void RulesUIInit()
    {
        WireTabPages(RULES_GROUP_PATH, RULES_TAB_BTN_PATH, rulesGroupsArray, rulesTabBtnsTransArray, SwitchRulesGroup);
        rulesSelectedTabArrowTrans = FindUI(RULES_SEL_TAB_ARROW_PATH);
        OnClick(RULES_BACK_BTN_PATH, BackButtonFunctions);
        SwitchRulesGroup(0);
    }

    /// <summary>Finds a row of numbered pages and the tabs that choose them, and makes each tab show its page.</summary>
    private void WireTabPages(string pagePath, string tabPath, SceneObject?[] pages, SceneObject?[] tabs, Action<int> show)
    {
        for (int i = 0; i < pages.Length; i++)
        {
            int page = i;
            pages[i] = FindUI(pagePath + i);
            tabs[i] = FindUI(tabPath + i);
            OnClick(tabPath + i, () =>
            {
                PlayButtonClickSound();
                show(page);
            });
        }
    }

    /// <summary>Shows rule page <paramref name="val"/> alone and moves the tab marker under its tab.</summary>
    internal void SwitchRulesGroup(int val)
    {
        if (val < 0 || val >= T_RULES_GRPS) return;
        curRulesGrp = val;
        for (int i = 0; i < T_RULES_GRPS; i++) rulesGroupsArray[i]?.SetActive(i == val);
        MoveTabMarker(rulesSelectedTabArrowTrans, rulesTabBtnsTransArray[val]);
    }
}
