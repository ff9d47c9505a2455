using System.Globalization;
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The client of the online high-score table. The score is the number of games player 1 has won
/// against the computer. It fetches the table at start-up (to learn the lowest score in it) and each
/// time the high-score screen opens, submits the score after a game when it would enter the table,
/// and draws the table, marking the player's own row or, when the player is not in it, an estimated
/// rank below it. Without configured addresses it stays offline and says so on its screen.
/// <para>
/// What the service answers is outside input: the table is read (<see cref="ScoreTable"/>) on the background
/// worker, its names are shown as typed and on one line, and what goes to the log of a reply is a short,
/// one-line prefix with the shared key masked wherever it appears.
/// </para>
/// </summary>
public sealed class HighScoresScript : Behaviour
{
    public const int THIS_GAME_ID = 26;

    /// <summary>Places per point of score below the table's lowest score, for the estimated rank.</summary>
    public const int HS_OUT_RANK_MUL = 35;

    /// <summary>Row height and the gap between rows, in canvas units.</summary>
    public const int R_H = 80;
    public const int R_S = 2;

    public const int MEDAL_COUNT = 3;

    /// <summary>Left inset of each row's name, clear of the rank and medal.</summary>
    public const float NAME_INSET = 102f;

    /// <summary>
    /// The most rows the screen builds. The service sends a short table; a longer answer (a fault on
    /// the server, or something that is not the service) is cut here rather than building a row per line.
    /// </summary>
    public const int MAX_ROWS = 500;

    public const string TITLE_TEXT = "ONLINE HIGH SCORES";
    public const string TITLE_TOP_TEXT = "ONLINE HIGH SCORES - TOP ";
    public const string DEFAULT_NAME = "Player";

    /// <summary>The most of a reply's text that reaches the log.</summary>
    public const int LOG_REPLY_PREFIX = 200;

    public const string KEY_MASK = "***";

    public const string OFFLINE_TEXT = "ONLINE HIGH SCORES ARE NOT AVAILABLE IN THIS VERSION.\nYOUR WINS ARE STILL COUNTED IN THE STATISTICS.";

    /// <summary>What the screen says when the service answers a table nobody has entered yet…</summary>
    public const string NO_SCORES_TEXT = "NO SCORES YET.\nWIN A GAME AGAINST THE COMPUTER TO BE THE FIRST.";

    /// <summary>…and when the player has wins of their own, shown below it, which go with the next game that ends.</summary>
    public const string NO_SCORES_YOURS_TEXT = "NO SCORES YET.\nYOUR WINS ARE SENT WHEN YOUR NEXT GAME ENDS.";

    public const string TITLE_PATH = "Panel/Title/Text";
    public const string PANEL_PATH = "Panel";
    public const string SCROLL_AREA_PATH = "Panel/ScrollArea";
    public const string SCROLL_CONTENTS_PATH = "Panel/ScrollArea/Contents";
    public const string ERROR_TEXT_PATH = "Panel/ErrorText";
    public const string LOADING_PATH = "LoadingRound";
    public const string ROW_TEMPLATE_PATH = "Panel/ScrollArea/Contents/Row0";
    public const string YOU_LABEL_PATH = "Panel/ScrollArea/Contents/YouLabel";
    public const string OUT_PLACE_PATH = "Panel/OutPlace";
    public const string OUT_PLACE_RANK_PATH = "Panel/OutPlace/Row/Rank/Text";
    public const string OUT_PLACE_NAME_PATH = "Panel/OutPlace/Row/Name";
    public const string OUT_PLACE_SCORE_PATH = "Panel/OutPlace/Row/Score";

    public static readonly Color YOU_ROW_COLOR = new(0f, 1f, 0f, 0.47058824f);
    public static readonly Color ROW_COLOR = new(0f, 0f, 0f, 0.3529412f);

    private const string ROW_PREFIX = "Row";
    private const string RANK_TEXT_PATH = "Rank/Text";
    private const string MEDAL_PATH = "Rank/Medal";
    private const string MEDAL_PARTICLE_PATH = "Rank/Medal/Particle";

    private readonly WebClient web;
    private readonly BackgroundWork? background;
    private readonly string submitUrl;
    private readonly string tableUrl;
    private readonly string secretKey;

    // ----- client state -----

    private readonly ClientState state = new();

    // ----- screen elements -----

    private Text? titleText;
    private RectTransform? panelRectTrans;
    private SceneObject? scrollAreaObj;
    private RectTransform? scrollContentsRT;
    private Text? errorText;
    private SceneObject? loadingRound;
    private SceneObject? rowPrefab;
    private SceneObject? youLabelTrans;
    private SceneObject? outPlaceRowObj;
    private Text? outPlaceRankText;
    private Text? outPlaceNameText;
    private Text? outPlaceScore;

    // The gold, silver and bronze pictures of the first three rows; handed over by the scene.
    private readonly Texture?[] medalImagesArray = new Texture?[MEDAL_COUNT];

    private SceneObject[] rowsObjArray = [];
    private Text?[] namesTextArray = [];
    private Text?[] scoresTextArray = [];

    private SceneObject? panelObj;
    private WebRequest? submission;
    private Vector2 panelOffsetMin;
    private string errorTextOnline = string.Empty;

    /// <param name="background">Where a reply is read; without one it is read on the spot.</param>
    public HighScoresScript(WebClient web, BuildConfig config, BackgroundWork? background = null)
    {
        this.web = web;
        this.background = background;
        submitUrl = config.HighScoreSubmitUrl;
        tableUrl = config.HighScoreTableUrl;
        secretKey = config.HighScoreKey;
    }

    /// <summary>The client of this run, once one has been set up.</summary>
    public static HighScoresScript? Instance => SingleInstance.Get<HighScoresScript>();

    /// <summary>The score sent and shown: player 1's wins against the computer.</summary>
    public int sTS => state.sTS;

    /// <summary>The name sent and shown.</summary>
    public string pNS => state.pNS;

    /// <summary>The rows of the table, fixed by the first fetch that succeeded.</summary>
    public int totalScoresCount => state.totalScoresCount;

    /// <summary>The last fetch failed; the screen shows the error instead of the table.</summary>
    public bool tgHighScoresGetError => state.tgHighScoresGetError;

    /// <summary>The last fetch answered a table without rows; the screen says so, with the player's own score where there is one.</summary>
    public bool TableEmpty => state.tableEmpty;

    /// <summary>The table's lowest score; a score must beat it to be sent.</summary>
    public int tgHighScoresMinScoreVal => state.tgHighScoresMinScoreVal;

    /// <summary>Takes the medal pictures of the table's first three rows, as the scene hands them over.</summary>
    public void SetMedalPictures(IReadOnlyList<Texture?> pictures)
    {
        for (int i = 0; i < MEDAL_COUNT && i < pictures.Count; i++) medalImagesArray[i] = pictures[i];
    }

    /// <summary>The table can be fetched: a table address is configured.</summary>
    public bool CanFetch => tableUrl.Length > 0;

    /// <summary>Scores can be sent: a submit address and the shared key are configured.</summary>
    public bool CanSubmit => submitUrl.Length > 0 && secretKey.Length > 0;

    /// <summary>The address the table is read from, the game's id appended.</summary>
    public string TableRequestUrl => tableUrl + THIS_GAME_ID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Looks up the screen under <paramref name="t"/> and starts the first fetch.
    /// False when another client already serves the run.</summary>
    public bool Init(int s, string n, SceneObject? t)
    {
        if (!SingleInstance.Claim(this)) return false;

        state.Keep(s, n);

        panelObj = t;
        if (t is null) TGUtils.DebugLog("high-score panel not found", LogType.Error);
        titleText = Part<Text>(TITLE_PATH);
        panelRectTrans = Part<RectTransform>(PANEL_PATH);
        scrollAreaObj = Find(SCROLL_AREA_PATH);
        scrollContentsRT = Part<RectTransform>(SCROLL_CONTENTS_PATH);
        errorText = Part<Text>(ERROR_TEXT_PATH);
        loadingRound = Find(LOADING_PATH);
        rowPrefab = Find(ROW_TEMPLATE_PATH);
        youLabelTrans = Find(YOU_LABEL_PATH);
        outPlaceRowObj = Find(OUT_PLACE_PATH);
        outPlaceRankText = Part<Text>(OUT_PLACE_RANK_PATH);
        outPlaceNameText = PlainText(Find(OUT_PLACE_NAME_PATH));
        outPlaceScore = PlainText(Find(OUT_PLACE_SCORE_PATH));

        if (titleText is not null) titleText.Content = TITLE_TEXT;
        if (panelRectTrans is not null) panelOffsetMin = panelRectTrans.OffsetMin;
        if (errorText is not null) errorTextOnline = errorText.Content;

        GetScores();
        return true;
    }

    /// <summary>Starts a fetch of the table; the screen shows the loading ring until it is answered.</summary>
    public void GetScores()
    {
        errorText?.Owner.SetActive(false);
        loadingRound?.SetActive(true);
        scrollAreaObj?.SetActive(false);
        outPlaceRowObj?.SetActive(false);

        if (!CanFetch)
        {
            state.tgHighScoresGetError = true;
            RefreshHighScoresGui();
            return;
        }

        var request = web.Get(TableRequestUrl);
        request.Completed += OnScoresAnswered;
    }

    /// <summary>Keeps the score and name of a finished game and sends the score when it would enter the table.</summary>
    public void SubmitScore(int s, string n)
    {
        state.Keep(s, n);
        if (!state.WouldEnter) return;
        if (!CanSubmit)
        {
            TGUtils.DebugLog("high score not sent: no high-score service in this version");
            return;
        }

        submission = web.PostForm(submitUrl, SubmissionFields());
        submission.Completed += OnSubmitAnswered;
    }

    /// <summary>A submission has been sent and not yet answered.</summary>
    public bool SubmissionInFlight => submission is { IsDone: false };

    /// <summary>The submission form, field by field in the order the service reads them.</summary>
    public KeyValuePair<string, string>[] SubmissionFields() =>
    [
        new("secretKey", secretKey),
        new("playerName", state.pNS),
        new("gameScore", state.sTS.ToString(CultureInfo.InvariantCulture)),
        new("gameId", THIS_GAME_ID.ToString(CultureInfo.InvariantCulture)),
        new("uid", MainScript.tgPSID),
        new("pl", "2"),
    ];

    /// <summary>
    /// Where a player with <paramref name="score"/> outside a table of <paramref name="count"/> <paramref name="rows"/>
    /// would stand: 35 places per point below its <paramref name="lowest"/> score. A score above the lowest (sent, but
    /// not in this table yet) stands where it would fall among the rows.
    /// </summary>
    public static int OutPlaceRank(int score, int lowest, int count, string[,] rows)
    {
        if (score > lowest)
        {
            int better = 0;
            for (int i = 0; i < rows.GetLength(0); i++)
            {
                if (int.TryParse(rows[i, 2], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s >= score) better++;
            }

            return better + 1;
        }

        long rank = ((long)lowest - score) * HS_OUT_RANK_MUL + count + 2;
        return (int)Math.Min(rank, int.MaxValue);
    }

    private int CalculateOutPlaceRank() =>
        OutPlaceRank(state.sTS, state.tgHighScoresMinScoreVal, state.totalScoresCount, state.tgHighScoresArray);

    private void OnScoresAnswered(WebRequest request)
    {
        if (!request.Succeeded)
        {
            state.tgHighScoresGetError = true;
            TGUtils.DebugLog("high-score table not fetched: " + ForLog(request.Error), LogType.Error);
            RefreshHighScoresGui();
            return;
        }

        string body = request.Text;
        if (background is null) TakeTable(ReadTable(body));
        else background.Run(() => ReadTable(body), TakeTable);
    }

    private void OnSubmitAnswered(WebRequest request) =>
        TGUtils.DebugLog(request.Succeeded ? ForLog(request.Text) : "high score not sent: " + ForLog(request.Error), request.Succeeded ? LogType.Normal : LogType.Error);

    private static ScoreTable? ReadTable(string body)
    {
        var table = ScoreTable.Parse(body, MAX_ROWS, out string problem);
        if (table is null) TGUtils.DebugLog("high-score table not read: " + problem, LogType.Error);
        return table;
    }

    /// <summary>A reply's text as it may go to the log: the key masked, one line, at most a short prefix.</summary>
    public string ForLog(string text)
    {
        string masked = secretKey.Length > 0 ? text.Replace(secretKey, KEY_MASK, StringComparison.Ordinal) : text;
        bool cut = masked.Length > LOG_REPLY_PREFIX;
        var line = new System.Text.StringBuilder(cut ? masked[..LOG_REPLY_PREFIX] : masked);
        for (int i = 0; i < line.Length; i++)
        {
            if (char.IsControl(line[i])) line[i] = ' ';
        }

        return cut ? line.Append('…').ToString() : line.ToString();
    }

    /// <summary>Takes a table that was read; a reply that was no table is a failed fetch.</summary>
    private void TakeTable(ScoreTable? table)
    {
        if (table is null)
        {
            state.tgHighScoresGetError = true;
            RefreshHighScoresGui();
            return;
        }

        state.tgHighScoresTempArray = table.Lines;
        state.tableEmpty = table.Count == 0;
        if (state.tableEmpty)
        {
            // Nothing to build rows for: the first table with rows sets the screen's row count.
            state.tgHighScoresGetError = false;
            state.tgHighScoresMinScoreVal = 0;
            if (titleText is not null) titleText.Content = TITLE_TEXT;
            RefreshHighScoresGui();
            return;
        }

        if (!state.bInitDone)
        {
            state.totalScoresCount = table.Count;
            BuildTheScreen();
        }

        if (titleText is not null) titleText.Content = TITLE_TOP_TEXT + state.totalScoresCount.ToString(CultureInfo.InvariantCulture);
        if (table.Count == state.totalScoresCount)
        {
            for (int i = 0; i < table.Count; i++)
            {
                for (int f = 0; f < 3; f++) state.tgHighScoresArray[i, f] = table.Rows[i, f];
            }

            state.tgHighScoresGetError = false;
            state.tgHighScoresMinScoreVal = table.LowestScore;
        }

        RefreshHighScoresGui();
    }

    /// <summary>Makes the rows once, from the template row, with medals on the first three.</summary>
    private void BuildTheScreen()
    {
        if (state.bInitDone) return;
        state.bInitDone = true;
        int count = state.totalScoresCount;
        state.tgHighScoresArray = new string[count, 3];
        for (int i = 0; i < count; i++)
        {
            for (int f = 0; f < 3; f++) state.tgHighScoresArray[i, f] = string.Empty;
        }

        rowsObjArray = new SceneObject[count];
        namesTextArray = new Text?[count];
        scoresTextArray = new Text?[count];
        if (rowPrefab is null || scrollContentsRT is null) return;

        scrollContentsRT.SizeDelta = new Vector2(scrollContentsRT.SizeDelta.X, count * (R_H + R_S) - R_S);
        var parent = rowPrefab.Parent;
        var templateRt = rowPrefab.GetComponent<RectTransform>();
        rowsObjArray[0] = rowPrefab;
        for (int i = 1; i < count; i++)
        {
            var row = Scene.Copy(rowPrefab, parent, ROW_PREFIX + i.ToString(CultureInfo.InvariantCulture));
            var rt = row.GetComponent<RectTransform>();
            if (rt is not null && templateRt is not null)
                rt.AnchoredPosition = new Vector2(templateRt.AnchoredPosition.X, templateRt.AnchoredPosition.Y - (R_H + R_S) * i);
            if (i >= MEDAL_COUNT)
            {
                var rank = row.Find(RANK_TEXT_PATH)?.GetComponent<Text>();
                if (rank is not null) rank.Content = (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            var particle = row.Find(MEDAL_PARTICLE_PATH);
            if (particle is not null) Scene.Remove(particle);
            rowsObjArray[i] = row;
        }

        for (int i = 0; i < count; i++)
        {
            var row = rowsObjArray[i];
            var medal = row.Find(MEDAL_PATH);
            if (medal is not null)
            {
                if (i < MEDAL_COUNT)
                {
                    var image = medal.GetComponent<Image>();
                    if (image is not null && medalImagesArray[i] is { } picture) image.Texture = picture;
                }
                else
                {
                    Scene.Remove(medal);
                }
            }

            var name = row.Find("Name");
            var nameRt = name?.GetComponent<RectTransform>();
            if (nameRt is not null) nameRt.OffsetMin = new Vector2(NAME_INSET, nameRt.OffsetMin.Y);
            namesTextArray[i] = PlainText(name);
            scoresTextArray[i] = PlainText(row.Find("Score"));
        }
    }

    /// <summary>Draws the table, or the error, from what the last answered fetch left.</summary>
    public void RefreshHighScoresGui()
    {
        if (state.tgHighScoresGetError)
        {
            scrollAreaObj?.SetActive(false);
            if (errorText is not null) errorText.Content = CanFetch ? errorTextOnline : OFFLINE_TEXT;
            errorText?.Owner.SetActive(true);
            loadingRound?.SetActive(false);
            outPlaceRowObj?.SetActive(false);
            return;
        }

        if (state.tableEmpty)
        {
            ShowEmptyTable();
            return;
        }

        scrollAreaObj?.SetActive(true);
        errorText?.Owner.SetActive(false);
        loadingRound?.SetActive(false);
        youLabelTrans?.SetActive(false);

        bool found = false;
        for (int i = 0; i < rowsObjArray.Length; i++)
        {
            if (namesTextArray[i] is { } nameText) nameText.Content = state.tgHighScoresArray[i, 1];
            if (scoresTextArray[i] is { } scoreText) scoreText.Content = state.tgHighScoresArray[i, 2];
            bool mine = MainScript.tgPSID.Length > 0 && state.tgHighScoresArray[i, 0] == MainScript.tgPSID;
            var background = rowsObjArray[i].GetComponent<Image>();
            if (background is not null) background.Color = mine ? YOU_ROW_COLOR : ROW_COLOR;
            if (!mine) continue;

            found = true;
            if (youLabelTrans is not null)
            {
                youLabelTrans.SetParent(rowsObjArray[i], keepWorldPose: false);
                youLabelTrans.SetAsFirstSibling();
                youLabelTrans.SetActive(true);
            }

            // The row above the player's comes to the top of the view.
            if (scrollContentsRT is not null)
                scrollContentsRT.AnchoredPosition = new Vector2(scrollContentsRT.AnchoredPosition.X, R_H * (i - 1));
        }

        if (found)
        {
            outPlaceRowObj?.SetActive(false);
            if (panelRectTrans is not null) panelRectTrans.OffsetMin = panelOffsetMin;
            return;
        }

        ShowOutPlaceRow(CalculateOutPlaceRank());
    }

    /// <summary>A table nobody has entered: the words in place of the rows, and the player's own wins below, first in line, once there are any.</summary>
    private void ShowEmptyTable()
    {
        scrollAreaObj?.SetActive(false);
        loadingRound?.SetActive(false);
        youLabelTrans?.SetActive(false);
        if (errorText is not null) errorText.Content = state.sTS > 0 ? NO_SCORES_YOURS_TEXT : NO_SCORES_TEXT;
        errorText?.Owner.SetActive(true);
        if (state.sTS > 0)
        {
            ShowOutPlaceRow(1);
            return;
        }

        outPlaceRowObj?.SetActive(false);
        if (panelRectTrans is not null) panelRectTrans.OffsetMin = panelOffsetMin;
    }

    /// <summary>The player's own row below the table, at <paramref name="rank"/>, with the panel raised to make room for it.</summary>
    private void ShowOutPlaceRow(int rank)
    {
        if (outPlaceRankText is not null) outPlaceRankText.Content = rank.ToString(CultureInfo.InvariantCulture);
        if (outPlaceNameText is not null) outPlaceNameText.Content = state.pNS;
        if (outPlaceScore is not null) outPlaceScore.Content = state.sTS.ToString(CultureInfo.InvariantCulture);
        outPlaceRowObj?.SetActive(true);
        if (panelRectTrans is not null) panelRectTrans.OffsetMin = new Vector2(panelOffsetMin.X, panelOffsetMin.Y + R_H + R_S);
    }

    private static string NameOrDefault(string? n) => string.IsNullOrEmpty(n) ? DEFAULT_NAME : n;

    /// <summary>
    /// A text that shows names and scores from the service: its tags are shown as typed, so a name
    /// cannot restyle or resize the table, and it keeps to one line, shrinking to fit its row.
    /// </summary>
    private static Text? PlainText(SceneObject? o)
    {
        var text = o?.GetComponent<Text>();
        if (text is null) return null;
        text.RichText = false;
        text.Wrap = false;
        text.BestFit = true;
        return text;
    }

    private SceneObject? Find(string path)
    {
        var o = panelObj?.Find(path);
        if (o is null && panelObj is not null) TGUtils.DebugLog("high-score screen: no object at " + panelObj.Path + "/" + path, LogType.Error);
        return o;
    }

    private T? Part<T>(string path)
        where T : class => Find(path)?.GetComponent<T>();

    /// <summary>What the client knows of the table and of the player, between fetches.</summary>
    private sealed class ClientState
    {
        public int sTS;
        public string pNS = DEFAULT_NAME;
        public int totalScoresCount;
        public bool bInitDone;
        public string[,] tgHighScoresArray = new string[0, 3];
        public string[] tgHighScoresTempArray = [];
        public bool tgHighScoresGetError;
        public bool tableEmpty;
        public int tgHighScoresMinScoreVal;

        public void Keep(int s, string n)
        {
            sTS = s;
            pNS = NameOrDefault(n);
        }

        /// <summary>The score beats the lowest in the table; before any fetch the lowest is 0.</summary>
        public bool WouldEnter => tgHighScoresMinScoreVal < sTS;
    }
}
