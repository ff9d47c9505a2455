using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// The flat markers on the board: blue on the selected piece, green on its legal targets, red on the
// last move's two squares, and the check line from the checking piece to the king.
public partial class MainScript
{
    private const string INDICATORS_MOVE_PARENT_PATH = "IndicatorsMoveParent";
    private const string INDICATOR_BLUE_PATH = "IndicatorBlueObj";
    private const string INDICATOR_GREEN_PATH = "IndicatorGreenObj";
    private const string INDICATOR_RED_PATH = "IndicatorRedObj";
    internal const string INDICATOR_CHECK_PARENT_PATH = "IndicatorCheckParent";
    private const string INDICATOR_CHECK_LINE_PATH = "IndicatorCheckParent/IndicatorCheck";
    internal const string INDICATOR_CHECK_ROUND1_PATH = "IndicatorCheckParent/Round1";
    internal const string INDICATOR_CHECK_ROUND2_PATH = "IndicatorCheckParent/Round2";

    /// <summary>Green markers in the pool; no piece ever has more than 27 targets.</summary>
    private const int T_INDIC = 40;

    /// <summary>The check line floats this far above the board so it clears the square markers.</summary>
    private const float CHECK_LINE_LIFT = 0.25f;

    /// <summary>Unused markers wait here, far above the table and out of view.</summary>
    private static readonly Vector3 INDICATOR_HIDDEN_POINT = new(0f, 100f, 0f);

    private readonly MoveMarkers markers = new();
    private readonly CheckMarker checkMarker = new();

    /// <summary>
    /// The pool of move markers, made on the first request and never destroyed: a marker is hidden by sending it
    /// far above the table. Each colour takes its markers in turn.
    /// </summary>
    private sealed class MoveMarkers
    {
        public SceneObject? indicatorMoveParentTrans;
        public SceneObject? indicatorBlueTemplate;
        public SceneObject? indicatorGreenTemplate;
        public SceneObject? indicatorRedTemplate;

        public bool indPoolCreated;
        public readonly SceneObject?[] indicRedAray = new SceneObject?[2];
        public readonly SceneObject?[] indicGreenAray = new SceneObject?[T_INDIC];
        public int curLalIndicIdx;
        public int curHaraIndicIdx;

        // The single blue marker, kept in a list of one so every colour reads alike.
        private readonly SceneObject?[] blue = new SceneObject?[1];

        public SceneObject? indicBlueTr
        {
            get => blue[0];
            set => blue[0] = value;
        }

        public IReadOnlyList<SceneObject?> Of(ROTACIDNI rang) => rang switch
        {
            ROTACIDNI.LAL => indicRedAray,
            ROTACIDNI.HARA => indicGreenAray,
            _ => blue,
        };

        /// <summary>The marker to put down next in colour <paramref name="rang"/>; the green and red ones take turns.</summary>
        public SceneObject? Next(ROTACIDNI rang)
        {
            switch (rang)
            {
                case ROTACIDNI.HARA:
                    var green = indicGreenAray[curHaraIndicIdx];
                    curHaraIndicIdx = curHaraIndicIdx + 1 > T_INDIC - 1 ? 0 : curHaraIndicIdx + 1;
                    return green;
                case ROTACIDNI.LAL:
                    var red = indicRedAray[curLalIndicIdx];
                    curLalIndicIdx = curLalIndicIdx + 1 > 1 ? 0 : curLalIndicIdx + 1;
                    return red;
                case ROTACIDNI.NILA:
                    return indicBlueTr;
                default:
                    return null;
            }
        }
    }

    /// <summary>The check line from the checking piece to the king, with a ring at each end.</summary>
    private sealed class CheckMarker
    {
        public SceneObject? IndicatorCheckParentObj;
        public LineRenderer? indicatorCheckLineRend;
        public SceneObject? IndicatorCheckRound1;
        public SceneObject? IndicatorCheckRound2;

        public void Show(Vector3 from, Vector3 to)
        {
            IndicatorCheckParentObj?.SetActive(true);
            if (indicatorCheckLineRend is not null)
            {
                indicatorCheckLineRend.SetPosition(0, from);
                indicatorCheckLineRend.SetPosition(1, to);
            }

            if (IndicatorCheckRound1 is not null) IndicatorCheckRound1.Position = from;
            if (IndicatorCheckRound2 is not null) IndicatorCheckRound2.Position = to;
        }

        public void Hide() => IndicatorCheckParentObj?.SetActive(false);
    }

    /// <summary>The move markers of one colour, shown or hidden (hidden ones stand far above the table).</summary>
    internal IReadOnlyList<SceneObject?> IndicatorsOf(ROTACIDNI rang) => markers.Of(rang);

    private void IndicatorsInit()
    {
        markers.indicatorMoveParentTrans = FindUI(INDICATORS_MOVE_PARENT_PATH);
        markers.indicatorBlueTemplate = FindUI(INDICATOR_BLUE_PATH);
        markers.indicatorGreenTemplate = FindUI(INDICATOR_GREEN_PATH);
        markers.indicatorRedTemplate = FindUI(INDICATOR_RED_PATH);
        checkMarker.IndicatorCheckParentObj = FindUI(INDICATOR_CHECK_PARENT_PATH);
        checkMarker.indicatorCheckLineRend = FindUI<LineRenderer>(INDICATOR_CHECK_LINE_PATH);
        checkMarker.IndicatorCheckRound1 = FindUI(INDICATOR_CHECK_ROUND1_PATH);
        checkMarker.IndicatorCheckRound2 = FindUI(INDICATOR_CHECK_ROUND2_PATH);
        checkMarker.Hide();
    }

    private void CreateIndicatorPool()
    {
        for (int i = 0; i < T_INDIC; i++)
        {
            if (i == 0)
            {
                markers.indicBlueTr = CopyIndicator(markers.indicatorBlueTemplate);
                markers.indicRedAray[0] = CopyIndicator(markers.indicatorRedTemplate);
            }
            else if (i == 1)
            {
                markers.indicRedAray[1] = CopyIndicator(markers.indicatorRedTemplate);
            }

            markers.indicGreenAray[i] = CopyIndicator(markers.indicatorGreenTemplate);
        }

        markers.indPoolCreated = true;
        DestroyAllIndicators();
    }

    private SceneObject? CopyIndicator(SceneObject? template)
    {
        var parent = markers.indicatorMoveParentTrans;
        if (template is null || parent is null) return null;
        var c = Scene.Copy(template, parent);
        c.SetActive(true);
        return c;
    }

    /// <summary>Puts one marker of colour <paramref name="rang"/> on square <paramref name="p"/>.</summary>
    private void BanaoRotacindi(string p, ROTACIDNI rang)
    {
        if (!markers.indPoolCreated) CreateIndicatorPool();
        var at = LeloGutiJaga(p);
        if (markers.Next(rang) is { } marker) marker.Position = at;
    }

    /// <summary>Sends every move marker back out of view.</summary>
    private void DestroyAllIndicators()
    {
        var parent = markers.indicatorMoveParentTrans;
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).Position = INDICATOR_HIDDEN_POINT;
    }

    /// <summary>Sends the markers of one colour out of view, as when their setting is switched off.</summary>
    private void HideIndicators(ROTACIDNI rang)
    {
        var list = markers.Of(rang);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } m) m.Position = INDICATOR_HIDDEN_POINT;
        }
    }

    /// <summary>Draws the check line if a king is in check; otherwise leaves the marker as it is.</summary>
    private void ShowCheckIndicator()
    {
        bool w = false, b = false;
        ShowCheckIndicator(ref w, ref b);
    }

    /// <summary>As <see cref="ShowCheckIndicator()"/>, telling which king is the one in check.</summary>
    private void ShowCheckIndicator(ref bool w, ref bool b)
    {
        var rules = enSonchalok;
        if (rules is null) return;
        string king;
        if (rules.BKyaRajaChkMeiHai("w", true))
        {
            king = rules.RajaKidharHai("w");
            w = true;
        }
        else if (rules.BKyaRajaChkMeiHai("b", true))
        {
            king = rules.RajaKidharHai("b");
            b = true;
        }
        else
        {
            return;
        }

        ShowCustomCheckIndic(rules.inCheckFromPlace, king);
    }

    private void ShowCheckIndIfInCheck() => ShowCheckIndicator();

    /// <summary>Draws the check line from square <paramref name="a"/> to square <paramref name="b"/>.</summary>
    private void ShowCustomCheckIndic(string a, string b)
    {
        var lift = new Vector3(0f, CHECK_LINE_LIFT, 0f);
        checkMarker.Show(LeloGutiJaga(a) + lift, LeloGutiJaga(b) + lift);
    }

    /// <summary>Hides the check line and forgets which piece gave check.</summary>
    private void HideCheckIndicator()
    {
        if (enSonchalok is not null) enSonchalok.inCheckFromPlace = string.Empty;
        checkMarker.Hide();
    }
}
