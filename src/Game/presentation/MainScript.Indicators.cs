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
    private const int T_INDIC = MoveMarkers.GREEN_COUNT;

    /// <summary>The check line floats this far above the board so it clears the square markers.</summary>
    private const float CHECK_LINE_LIFT = 0.25f;

    private readonly MoveMarkers markers = new();
    private readonly CheckMarker checkMarker = new();

    /// <summary>The move markers of one colour, shown or hidden (hidden ones stand far above the table).</summary>
    internal IReadOnlyList<SceneObject?> IndicatorsOf(ROTACIDNI rang) => markers.Of(rang);

    private void IndicatorsInit()
    {
        markers.Find(FindUI(INDICATORS_MOVE_PARENT_PATH), FindUI(INDICATOR_BLUE_PATH), FindUI(INDICATOR_GREEN_PATH), FindUI(INDICATOR_RED_PATH));
        checkMarker.Find(FindUI(INDICATOR_CHECK_PARENT_PATH), FindUI<LineRenderer>(INDICATOR_CHECK_LINE_PATH),
            FindUI(INDICATOR_CHECK_ROUND1_PATH), FindUI(INDICATOR_CHECK_ROUND2_PATH));
        checkMarker.Hide();
    }

    /// <summary>Puts one marker of colour <paramref name="rang"/> on square <paramref name="p"/>.</summary>
    private void BanaoRotacindi(string p, ROTACIDNI rang) => markers.Put(Scene, rang, LeloGutiJaga(p));

    /// <summary>Sends every move marker back out of view.</summary>
    private void DestroyAllIndicators() => markers.HideAll();

    /// <summary>Sends the markers of one colour out of view, as when their setting is switched off.</summary>
    private void HideIndicators(ROTACIDNI rang) => markers.Hide(rang);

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
