using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// The flat markers on the board: blue on the selected piece, green on its legal targets, red on the
// last move's two squares, and the check line from the checking piece to the king.
public partial class MainScript
{
    public const string INDICATORS_MOVE_PARENT_PATH = "IndicatorsMoveParent";
    public const string INDICATOR_BLUE_PATH = "IndicatorBlueObj";
    public const string INDICATOR_GREEN_PATH = "IndicatorGreenObj";
    public const string INDICATOR_RED_PATH = "IndicatorRedObj";
    public const string INDICATOR_CHECK_PARENT_PATH = "IndicatorCheckParent";
    public const string INDICATOR_CHECK_LINE_PATH = "IndicatorCheckParent/IndicatorCheck";
    public const string INDICATOR_CHECK_ROUND1_PATH = "IndicatorCheckParent/Round1";
    public const string INDICATOR_CHECK_ROUND2_PATH = "IndicatorCheckParent/Round2";

    /// <summary>Green markers in the pool; no piece ever has more than 27 targets.</summary>
    public const int T_INDIC = 40;

    /// <summary>The check line floats this far above the board so it clears the square markers.</summary>
    public const float CHECK_LINE_LIFT = 0.25f;

    /// <summary>Unused markers wait here, far above the table and out of view.</summary>
    public static readonly Vector3 INDICATOR_HIDDEN_POINT = new(0f, 100f, 0f);

    public SceneObject? indicatorMoveParentTrans;
    public SceneObject? indicatorBlueTemplate;
    public SceneObject? indicatorGreenTemplate;
    public SceneObject? indicatorRedTemplate;
    public SceneObject? IndicatorCheckParentObj;
    public LineRenderer? indicatorCheckLineRend;
    public SceneObject? IndicatorCheckRound1;
    public SceneObject? IndicatorCheckRound2;

    public bool indPoolCreated;
    public SceneObject? indicBlueTr;
    public readonly SceneObject?[] indicRedAray = new SceneObject?[2];
    public readonly SceneObject?[] indicGreenAray = new SceneObject?[T_INDIC];
    public int curLalIndicIdx;
    public int curHaraIndicIdx;

    private void IndicatorsInit()
    {
        indicatorMoveParentTrans = FindUI(INDICATORS_MOVE_PARENT_PATH);
        indicatorBlueTemplate = FindUI(INDICATOR_BLUE_PATH);
        indicatorGreenTemplate = FindUI(INDICATOR_GREEN_PATH);
        indicatorRedTemplate = FindUI(INDICATOR_RED_PATH);
        IndicatorCheckParentObj = FindUI(INDICATOR_CHECK_PARENT_PATH);
        indicatorCheckLineRend = FindUI<LineRenderer>(INDICATOR_CHECK_LINE_PATH);
        IndicatorCheckRound1 = FindUI(INDICATOR_CHECK_ROUND1_PATH);
        IndicatorCheckRound2 = FindUI(INDICATOR_CHECK_ROUND2_PATH);
        IndicatorCheckParentObj?.SetActive(false);
    }

    private void CreateIndicatorPool()
    {
        for (int i = 0; i < T_INDIC; i++)
        {
            if (i == 0)
            {
                indicBlueTr = CopyIndicator(indicatorBlueTemplate);
                indicRedAray[0] = CopyIndicator(indicatorRedTemplate);
            }
            else if (i == 1)
            {
                indicRedAray[1] = CopyIndicator(indicatorRedTemplate);
            }

            indicGreenAray[i] = CopyIndicator(indicatorGreenTemplate);
        }

        indPoolCreated = true;
        DestroyAllIndicators();
    }

    private SceneObject? CopyIndicator(SceneObject? template)
    {
        if (template is null || indicatorMoveParentTrans is null) return null;
        var c = Scene.Copy(template, indicatorMoveParentTrans);
        c.SetActive(true);
        return c;
    }

    /// <summary>Puts one marker of colour <paramref name="rang"/> on square <paramref name="p"/>.</summary>
    public void BanaoRotacindi(string p, ROTACIDNI rang)
    {
        if (!indPoolCreated) CreateIndicatorPool();
        var at = LeloGutiJaga(p);
        switch (rang)
        {
            case ROTACIDNI.NILA:
                PlaceIndicator(indicBlueTr, at);
                break;
            case ROTACIDNI.HARA:
                PlaceIndicator(indicGreenAray[curHaraIndicIdx], at);
                curHaraIndicIdx = curHaraIndicIdx + 1 > T_INDIC - 1 ? 0 : curHaraIndicIdx + 1;
                break;
            case ROTACIDNI.LAL:
                PlaceIndicator(indicRedAray[curLalIndicIdx], at);
                curLalIndicIdx = curLalIndicIdx + 1 > 1 ? 0 : curLalIndicIdx + 1;
                break;
        }
    }

    private static void PlaceIndicator(SceneObject? marker, Vector3 at)
    {
        if (marker is not null) marker.Position = at;
    }

    /// <summary>Sends every move marker back out of view.</summary>
    public void DestroyAllIndicators()
    {
        var parent = indicatorMoveParentTrans;
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).Position = INDICATOR_HIDDEN_POINT;
    }

    /// <summary>Draws the check line if a king is in check; otherwise leaves the marker as it is.</summary>
    public void ShowCheckIndicator()
    {
        bool w = false, b = false;
        ShowCheckIndicator(ref w, ref b);
    }

    /// <summary>As <see cref="ShowCheckIndicator()"/>, telling which king is the one in check.</summary>
    public void ShowCheckIndicator(ref bool w, ref bool b)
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

    public void ShowCheckIndIfInCheck() => ShowCheckIndicator();

    /// <summary>Draws the check line from square <paramref name="a"/> to square <paramref name="b"/>.</summary>
    public void ShowCustomCheckIndic(string a, string b)
    {
        IndicatorCheckParentObj?.SetActive(true);
        var lift = new Vector3(0f, CHECK_LINE_LIFT, 0f);
        var pa = LeloGutiJaga(a) + lift;
        var pb = LeloGutiJaga(b) + lift;
        if (indicatorCheckLineRend is not null)
        {
            indicatorCheckLineRend.SetPosition(0, pa);
            indicatorCheckLineRend.SetPosition(1, pb);
        }

        if (IndicatorCheckRound1 is not null) IndicatorCheckRound1.Position = pa;
        if (IndicatorCheckRound2 is not null) IndicatorCheckRound2.Position = pb;
    }

    /// <summary>Hides the check line and forgets which piece gave check.</summary>
    public void HideCheckIndicator()
    {
        if (enSonchalok is not null) enSonchalok.inCheckFromPlace = string.Empty;
        IndicatorCheckParentObj?.SetActive(false);
    }
}
