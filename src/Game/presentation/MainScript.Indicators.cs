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
    public const int T_INDIC = MoveMarkers.GREEN_COUNT;

    /// <summary>The check line floats this far above the board so it clears the square markers.</summary>
    public const float CHECK_LINE_LIFT = 0.25f;

    private readonly MoveMarkers markers = new();
    private readonly CheckMarker checkMarker = new();

    /// <summary>The move markers of one colour, shown or hidden (hidden ones stand far above the table).</summary>
    public IReadOnlyList<SceneObject?> IndicatorsOf(ROTACIDNI rang) => markers.Of(rang);

    private void IndicatorsInit()
    {
        markers.Find(FindUI(INDICATORS_MOVE_PARENT_PATH), FindUI(INDICATOR_BLUE_PATH), FindUI(INDICATOR_GREEN_PATH), FindUI(INDICATOR_RED_PATH));
        checkMarker.Find(FindUI(INDICATOR_CHECK_PARENT_PATH), FindUI<LineRenderer>(INDICATOR_CHECK_LINE_PATH),
            FindUI(INDICATOR_CHECK_ROUND1_PATH), FindUI(INDICATOR_CHECK_ROUND2_PATH));
        checkMarker.Hide();
    }

    /// <summary>Puts one marker of colour <paramref name="rang"/> on square <paramref name="p"/>.</summary>
    public void BanaoRotacindi(string p, ROTACIDNI rang) => markers.Put(Scene, rang, LeloGutiJaga(p));

    /// <summary>Sends every move marker back out of view.</summary>
    public void DestroyAllIndicators() => markers.HideAll();

    /// <summary>Sends the markers of one colour out of view, as when their setting is switched off.</summary>
    public void HideIndicators(ROTACIDNI rang) => markers.Hide(rang);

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
        var lift = new Vector3(0f, CHECK_LINE_LIFT, 0f);
        checkMarker.Show(LeloGutiJaga(a) + lift, LeloGutiJaga(b) + lift);
    }

    /// <summary>Hides the check line and forgets which piece gave check.</summary>
    public void HideCheckIndicator()
    {
        if (enSonchalok is not null) enSonchalok.inCheckFromPlace = string.Empty;
        checkMarker.Hide();
    }
}
