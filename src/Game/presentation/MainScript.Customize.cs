using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

// Dressing the table: which table, board border, board surface and piece set stand in the scene,
// the decorations and the square names. The profile's choices are applied at start-up and each
// button on the Customize screen cycles one of them and applies it at once.
public partial class MainScript
{
    public const int T_TABLES = 2;
    public const int T_BOARDS_BORDERS = 4;
    public const int T_CHECKERS = 3;
    public const int T_GUTI_TYPES = 3;

    internal const string CUSTOMIZE_PATH = "Canvas/A/Customize";
    public const string CUST_TABLE_BTN_PATH = CUSTOMIZE_PATH + "/TableBtn";
    public const string CUST_BORDER_BTN_PATH = CUSTOMIZE_PATH + "/BoardBorderBtn";
    public const string CUST_CHECKERS_BTN_PATH = CUSTOMIZE_PATH + "/CheckersBtn";
    public const string CUST_PIECES_BTN_PATH = CUSTOMIZE_PATH + "/PiecesBtn";
    private const string CUST_BOARD_NUM_TOGGLE_PATH = CUSTOMIZE_PATH + "/BoardNumT";
    private const string CUST_TABLE_EXTRAS_TOGGLE_PATH = CUSTOMIZE_PATH + "/TableExtrasT";
    private const string CUST_BACK_BTN_PATH = CUSTOMIZE_PATH + "/BackBtn";
    public const string CUST_LABEL_SUFFIX = "/TextDyna";

    public const string TABLE_PARENT_PATH = "TableParent";
    public const string BOARD_BORDER_PARENT_PATH = "BoardBorderParent";
    internal const string TABLE_EXTRAS_PATH = "TableExtrasP";
    internal const string CHECKERS_RENDERER_PATH = "CheckersParent/checkers";
    internal const string BOARD_NUMBERS_PATH = "CheckersParent/CanvasBoardNumbers";
    internal const string CHECKERS_TEXTURE_PREFIX = "CheckersTextures/checkers";
    public const string WORLD_REFERENCES_PATH = "World";

    /// <summary>The board surface lies this far below the squares, so pieces and markers never sink into it.</summary>
    private const float CHECKERS_BELOW_PLACES = 0.001f;

    private readonly TableDressing dress = new();

    /// <summary>Wires the Customize screen, shows the profile's choices on it and applies them to the scene.</summary>
    private void CustomizeInit()
    {
        OnClick(CUST_TABLE_BTN_PATH, OnClickTableSelection);
        OnClick(CUST_BORDER_BTN_PATH, OnClickBoardBorderSelection);
        OnClick(CUST_CHECKERS_BTN_PATH, OnClickCheckersSelection);
        OnClick(CUST_PIECES_BTN_PATH, OnClickChangePiecesTexture);
        OnClick(CUST_BACK_BTN_PATH, BackButtonFunctions);
        var boardNumbers = FindUI<Toggle>(CUST_BOARD_NUM_TOGGLE_PATH);
        var tableExtras = FindUI<Toggle>(CUST_TABLE_EXTRAS_TOGGLE_PATH);
        if (boardNumbers is not null)
        {
            boardNumbers.ValueChanged.AddListener(OnBoardNumberingToggle);
            boardNumbers.Click.AddListener(OnPointerClickBoardNumber);
        }

        tableExtras?.ValueChanged.AddListener(OnTableExtrasEnabledToggle);
        boardNumbers?.SetIsOnWithoutNotify(saveData.bNO);
        tableExtras?.SetIsOnWithoutNotify(saveData.tExO);

        dress.Find(FindUI);
        dress.ShowPieces(saveData.sPT);
        dress.ShowExtras(saveData.tExO);
        dress.ShowBoardNumbers(saveData.bNO);

        ChangeTable();
        ChangeBoardBorder();
        ChangeCheckers();
    }

    private void OnClickTableSelection()
    {
        saveData.sTb = saveData.sTb + 1 >= T_TABLES ? 0 : saveData.sTb + 1;
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_A);
        ChangeTable();
    }

    private void OnClickBoardBorderSelection()
    {
        saveData.sBB = saveData.sBB >= T_BOARDS_BORDERS - 1 ? 0 : saveData.sBB + 1;
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_B);
        ChangeBoardBorder();
    }

    private void OnClickCheckersSelection()
    {
        saveData.sCh = saveData.sCh >= T_CHECKERS - 1 ? 0 : saveData.sCh + 1;
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_B);
        ChangeCheckers();
    }

    private void OnClickChangePiecesTexture()
    {
        saveData.sPT = saveData.sPT >= T_GUTI_TYPES - 1 ? 0 : saveData.sPT + 1;
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_B);
        ChangePieceType();
    }

    private void OnBoardNumberingToggle(bool v) => saveData.bNO = v;

    private void OnPointerClickBoardNumber()
    {
        dress.ShowBoardNumbers(saveData.bNO);
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_B);
    }

    private void OnTableExtrasEnabledToggle(bool v)
    {
        saveData.tExO = v;
        dress.ShowExtras(v);
    }

    internal void ChangeTable()
    {
        dress.ShowTable(saveData.sTb);
    }

    /// <summary>
    /// Shows the chosen border and lifts the squares, the surface and every piece on the board to its
    /// playing height, so pieces, markers and flat symbols all stand on the surface of that border.
    /// </summary>
    private void ChangeBoardBorder()
    {
        dress.ShowBorder(saveData.sBB, TextColorBoard(BorderIndex()));

        float h = BoardSurfaceY();
        SetWorldHeight(boardPlacesParentTrans, h);
        SetWorldHeight(checkersParentTrans, h - CHECKERS_BELOW_PLACES);
        ForEachChild(piecesParentTrans, p => SetWorldHeight(p, h));
    }

    private void ChangeCheckers()
    {
        dress.ShowCheckers(saveData.sCh, media.TryGetPicture(CHECKERS_TEXTURE_PREFIX + (saveData.sCh + 1), out var picture) ? picture : null);
    }

    private void ChangePieceType()
    {
        dress.ShowPieces(saveData.sPT);
        PositionToBoard(false);
    }

    // A border value out of range (a hand-edited profile) measures heights and colours as the first border.
    private int BorderIndex() => saveData.sBB >= 0 && saveData.sBB < T_BOARDS_BORDERS ? saveData.sBB : 0;

    private static void SetWorldHeight(SceneObject? o, float y)
    {
        if (o is null) return;
        var p = o.Position;
        o.Position = new Vector3(p.X, y, p.Z);
    }
}
