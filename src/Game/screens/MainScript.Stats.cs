using System.Globalization;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// The statistics screen: the lifetime counters of the profile, one row each, rewritten from the
// profile in memory every time the screen opens.
public partial class MainScript
{
    internal const string STATS_CONTENT_PATH = "Canvas/A/Stats/BG/Group/Content";
    internal const string STATS_ROW_TEMPLATE_PATH = "Canvas/A/Stats/BG/Group/Content/Title0";
    private const string STATS_ROW_VALUE_NAME = "Value";
    private const string STATS_ROW_NAME = "Title";
    internal const string STATS_BACK_BTN_PATH = "Canvas/A/Stats/BackBtn";
    internal const int T_STATS_ROWS = 8;

    internal const string STATS_MASTER_PATH = "Canvas/A/Stats/BG/Master";

    /// <summary>The line under the rows for the games against "Master", which the vs CPU row counts too.</summary>
    public const string STATS_MASTER_FORMAT = "WON <color=#00E573>[ vs MASTER ]</color> : {0} of {1}";

    /// <summary>Preference keys of the games played and won against "Master"; the profile's counters are the four strengths' too.</summary>
    private const string PREF_MASTER_PLAYED = "mstrKhele";
    private const string PREF_MASTER_WON = "mstrJite";

    /// <summary>What an empty play time shows.</summary>
    private const string NO_TIME_TEXT = "- -";

    internal static readonly string[] statsTitles =
    [
        "GAMES WON <color=#00E573>[ vs CPU ]</color> :",
        "GAMES WON <color=#00E573>[ PASS n PLAY ]</color> :",
        "DRAWS :",
        "EN PASSANT MOVES :",
        "PROMOTION MOVES :",
        "CHECKS <color=#00E573>TO</color> OPPONENT :",
        "CHECKED <color=#00E573>BY</color> OPPONENT :",
        "TOTAL TIME PLAYED :",
    ];

    private readonly Text?[] statsUITitlesArray = new Text?[T_STATS_ROWS];
    private readonly Text?[] statsUIValuesArray = new Text?[T_STATS_ROWS];
    private Text? statsMasterText;

    /// <summary>Makes the eight rows from the one the screen holds and wires the back button.</summary>
    private void StatsInit()
    {
        statsMasterText = FindUI<Text>(STATS_MASTER_PATH);
        var content = FindUI(STATS_CONTENT_PATH);
        var template = FindUI(STATS_ROW_TEMPLATE_PATH);
        if (content is null || template is null) return;

        RememberStatsRow(0, template);
        for (int i = 1; i < T_STATS_ROWS; i++)
        {
            var row = Scene.Copy(template, content, STATS_ROW_NAME + i.ToString(CultureInfo.InvariantCulture));
            RememberStatsRow(i, row);
        }

        OnClick(STATS_BACK_BTN_PATH, BackButtonFunctions);
    }

    private void RememberStatsRow(int i, SceneObject row)
    {
        statsUITitlesArray[i] = row.GetComponent<Text>();
        statsUIValuesArray[i] = row.FindChild(STATS_ROW_VALUE_NAME)?.GetComponent<Text>();
        if (statsUITitlesArray[i] is null || statsUIValuesArray[i] is null)
            TGUtils.DebugLog("statistics row " + i.ToString(CultureInfo.InvariantCulture) + " lacks its texts", LogType.Error);
    }

    /// <summary>The value shown in each row, from the profile held in memory.</summary>
    private string StatsValue(int row)
    {
        var d = saveData;
        return row switch
        {
            0 => Num(d.gWVC) + " of " + Num(d.gPVC),
            1 => Num(d.gWVH) + " of " + Num(d.gPVH),
            2 => Num(d.tDr),
            3 => Num(d.tEnP),
            4 => Num(d.tPr),
            5 => Num(d.tCTO),
            6 => Num(d.tCBO),
            7 => FormatTime(d.ttP),
            _ => throw new ArgumentOutOfRangeException(nameof(row)),
        };
    }

    /// <summary>Fills the statistics texts.</summary>
    private void SetTextsInStatsScreen()
    {
        for (int i = 0; i < T_STATS_ROWS; i++)
        {
            if (statsUITitlesArray[i] is { } title) title.Content = statsTitles[i];
            if (statsUIValuesArray[i] is { } value) value.Content = StatsValue(i);
        }

        if (statsMasterText is { } master)
        {
            var prefs = services.Prefs;
            master.Content = string.Format(CultureInfo.InvariantCulture, STATS_MASTER_FORMAT,
                Num(System.Math.Max(prefs.GetInt(PREF_MASTER_WON), 0)), Num(System.Math.Max(prefs.GetInt(PREF_MASTER_PLAYED), 0)));
        }
    }

    /// <summary>Counts a game against "Master" (as the vs CPU row counts it), and its win.</summary>
    private void CountMasterGame(bool won)
    {
        var prefs = services.Prefs;
        prefs.SetInt(PREF_MASTER_PLAYED, prefs.GetInt(PREF_MASTER_PLAYED) + 1);
        if (won) prefs.SetInt(PREF_MASTER_WON, prefs.GetInt(PREF_MASTER_WON) + 1);
    }

    /// <summary>
    /// Whole seconds as hours, minutes and seconds, leaving out the parts that are zero: 3725 is
    /// "1h 2m 5s", 3605 is "1h 5s", and 60 is "1m " (a text ending in hours or minutes keeps its space).
    /// </summary>
    internal static string FormatTime(int t)
    {
        if (t <= 0) return NO_TIME_TEXT;
        int h = t / 3600, m = t / 60 % 60, s = t % 60;
        string text = "";
        if (t >= 3600) text += Num(h) + "h ";
        if (m > 0) text += Num(m) + "m ";
        if (s > 0) text += Num(s) + "s";
        return text;
    }

    // Plain decimal digits whatever the machine's culture.
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
