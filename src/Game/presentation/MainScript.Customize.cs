using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Rendering;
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
    private const string CUST_TABLE_BTN_PATH = CUSTOMIZE_PATH + "/TableBtn";
    private const string CUST_BORDER_BTN_PATH = CUSTOMIZE_PATH + "/BoardBorderBtn";
    private const string CUST_CHECKERS_BTN_PATH = CUSTOMIZE_PATH + "/CheckersBtn";
    private const string CUST_PIECES_BTN_PATH = CUSTOMIZE_PATH + "/PiecesBtn";
    private const string CUST_BOARD_NUM_TOGGLE_PATH = CUSTOMIZE_PATH + "/BoardNumT";
    private const string CUST_TABLE_EXTRAS_TOGGLE_PATH = CUSTOMIZE_PATH + "/TableExtrasT";
    private const string CUST_BACK_BTN_PATH = CUSTOMIZE_PATH + "/BackBtn";
    private const string CUST_LABEL_SUFFIX = "/TextDyna";

    private const string TABLE_PARENT_PATH = "TableParent";
    private const string BOARD_BORDER_PARENT_PATH = "BoardBorderParent";
    internal const string TABLE_EXTRAS_PATH = "TableExtrasP";
    internal const string CHECKERS_RENDERER_PATH = "CheckersParent/checkers";
    internal const string BOARD_NUMBERS_PATH = "CheckersParent/CanvasBoardNumbers";
    private const string CHECKERS_TEXTURE_PREFIX = "CheckersTextures/checkers";
    private const string WORLD_REFERENCES_PATH = "World";

    /// <summary>The board surface lies this far below the squares, so pieces and markers never sink into it.</summary>
    private const float CHECKERS_BELOW_PLACES = 0.001f;

    /// <summary>Where the game loads pictures by resource path (the board surfaces).</summary>
    public ContentLibrary? resources;

    private readonly TableDressing dress = new();

    /// <summary>What the Customize screen changes in the scene, and the screen's own labels and toggles.</summary>
    private sealed class TableDressing
    {
        public Text? custTableTxt;
        public Text? custBorderTxt;
        public Text? custCheckersTxt;
        public Text? custPiecesTxt;
        public Toggle? custBoardNumToggle;
        public Toggle? custTableExtrasToggle;

        public SceneObject? tableExtrasObj;
        public readonly SceneObject?[] tableParentObjs = new SceneObject?[T_TABLES];
        public readonly SceneObject?[] boardBorderObjs = new SceneObject?[T_BOARDS_BORDERS];
        public MeshRenderer? checkersRend;
        public SceneObject? boardNumbersObj;

        /// <summary>The material the board's lettering wears, shared by all four borders.</summary>
        public Material? textColorBoardMat;
    }

    /// <summary>Wires the Customize screen, shows the profile's choices on it and applies them to the scene.</summary>
    private void CustomizeInit()
    {
        OnClick(CUST_TABLE_BTN_PATH, OnClickTableSelection);
        OnClick(CUST_BORDER_BTN_PATH, OnClickBoardBorderSelection);
        OnClick(CUST_CHECKERS_BTN_PATH, OnClickCheckersSelection);
        OnClick(CUST_PIECES_BTN_PATH, OnClickChangePiecesTexture);
        OnClick(CUST_BACK_BTN_PATH, BackButtonFunctions);
        dress.custBoardNumToggle = FindUI<Toggle>(CUST_BOARD_NUM_TOGGLE_PATH);
        dress.custTableExtrasToggle = FindUI<Toggle>(CUST_TABLE_EXTRAS_TOGGLE_PATH);
        if (dress.custBoardNumToggle is not null)
        {
            dress.custBoardNumToggle.ValueChanged.AddListener(OnBoardNumberingToggle);
            dress.custBoardNumToggle.Click.AddListener(OnPointerClickBoardNumber);
        }

        dress.custTableExtrasToggle?.ValueChanged.AddListener(OnTableExtrasEnabledToggle);

        dress.custBoardNumToggle?.SetIsOnWithoutNotify(saveData.bNO);
        dress.custTableExtrasToggle?.SetIsOnWithoutNotify(saveData.tExO);

        dress.custTableTxt = FindUI<Text>(CUST_TABLE_BTN_PATH + CUST_LABEL_SUFFIX);
        dress.custBorderTxt = FindUI<Text>(CUST_BORDER_BTN_PATH + CUST_LABEL_SUFFIX);
        dress.custCheckersTxt = FindUI<Text>(CUST_CHECKERS_BTN_PATH + CUST_LABEL_SUFFIX);
        dress.custPiecesTxt = FindUI<Text>(CUST_PIECES_BTN_PATH + CUST_LABEL_SUFFIX);
        SetChoiceLabel(dress.custPiecesTxt, saveData.sPT, T_GUTI_TYPES);

        dress.tableExtrasObj = FindUI(TABLE_EXTRAS_PATH);
        dress.tableExtrasObj?.SetActive(saveData.tExO);

        for (int i = 0; i < T_TABLES; i++) dress.tableParentObjs[i] = FindUI(TABLE_PARENT_PATH + (i + 1));
        for (int i = 0; i < T_BOARDS_BORDERS; i++) dress.boardBorderObjs[i] = FindUI(BOARD_BORDER_PARENT_PATH + (i + 1));
        dress.checkersRend = FindUI<MeshRenderer>(CHECKERS_RENDERER_PATH);
        dress.textColorBoardMat = FindUI<WorldReferences>(WORLD_REFERENCES_PATH)?.TextColorBoardMat;
        dress.boardNumbersObj = FindUI(BOARD_NUMBERS_PATH);
        dress.boardNumbersObj?.SetActive(saveData.bNO);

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
        dress.boardNumbersObj?.SetActive(saveData.bNO);
        CameraSwitchMode(CAM_MODE.CUSTOMIZE_B);
    }

    private void OnTableExtrasEnabledToggle(bool v)
    {
        saveData.tExO = v;
        dress.tableExtrasObj?.SetActive(v);
    }

    internal void ChangeTable()
    {
        for (int i = 0; i < T_TABLES; i++) dress.tableParentObjs[i]?.SetActive(i == saveData.sTb);
        SetChoiceLabel(dress.custTableTxt, saveData.sTb, T_TABLES);
    }

    /// <summary>
    /// Shows the chosen border and lifts the squares, the surface and every piece on the board to its
    /// playing height, so pieces, markers and flat symbols all stand on the surface of that border.
    /// </summary>
    private void ChangeBoardBorder()
    {
        for (int i = 0; i < T_BOARDS_BORDERS; i++) dress.boardBorderObjs[i]?.SetActive(i == saveData.sBB);

        float h = BoardSurfaceY();
        SetWorldHeight(boardPlacesParentTrans, h);
        SetWorldHeight(checkersParentTrans, h - CHECKERS_BELOW_PLACES);
        if (dress.textColorBoardMat is not null) dress.textColorBoardMat.Color = TextColorBoard(BorderIndex());
        ForEachChild(piecesParentTrans, p => SetWorldHeight(p, h));
        SetChoiceLabel(dress.custBorderTxt, saveData.sBB, T_BOARDS_BORDERS);
    }

    private void ChangeCheckers()
    {
        var mat = dress.checkersRend?.SharedMaterial;
        if (mat is not null && resources is not null && resources.TryGetTexture(CHECKERS_TEXTURE_PREFIX + (saveData.sCh + 1), out var tex))
        {
            mat.MainTexture = tex;
        }

        SetChoiceLabel(dress.custCheckersTxt, saveData.sCh, T_CHECKERS);
    }

    private void ChangePieceType()
    {
        SetChoiceLabel(dress.custPiecesTxt, saveData.sPT, T_GUTI_TYPES);
        PositionToBoard(false);
    }

    // A border value out of range (a hand-edited profile) measures heights and colours as the first border.
    private int BorderIndex() => saveData.sBB >= 0 && saveData.sBB < T_BOARDS_BORDERS ? saveData.sBB : 0;

    private static void SetChoiceLabel(Text? label, int choice, int count)
    {
        if (label is not null) label.Content = (choice + 1) + " of " + count;
    }

    private static void SetWorldHeight(SceneObject? o, float y)
    {
        if (o is null) return;
        var p = o.Position;
        o.Position = new Vector3(p.X, y, p.Z);
    }
}
