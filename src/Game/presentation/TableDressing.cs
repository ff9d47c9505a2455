using TarnuChess.Game.Content;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// What the Customize screen changes in the scene: which table and board border stand, the board's surface, the
/// square names and the table's decorations, and the screen's label of each choice ("2 of 4").
/// </summary>
internal sealed class TableDressing
{
    private Text? tableLabel;
    private Text? borderLabel;
    private Text? checkersLabel;
    private Text? piecesLabel;

    private SceneObject? extras;
    private SceneObject? boardNumbers;
    private readonly SceneObject?[] tables = new SceneObject?[MainScript.T_TABLES];
    private readonly SceneObject?[] borders = new SceneObject?[MainScript.T_BOARDS_BORDERS];
    private MeshRenderer? checkers;

    // The material the board's lettering wears, shared by all four borders.
    private Material? lettering;

    /// <summary>Finds the screen's labels and the scene's dressing by their paths.</summary>
    public void Find(Func<string, SceneObject?> find)
    {
        tableLabel = Label(find, MainScript.CUST_TABLE_BTN_PATH);
        borderLabel = Label(find, MainScript.CUST_BORDER_BTN_PATH);
        checkersLabel = Label(find, MainScript.CUST_CHECKERS_BTN_PATH);
        piecesLabel = Label(find, MainScript.CUST_PIECES_BTN_PATH);

        extras = find(MainScript.TABLE_EXTRAS_PATH);
        for (int i = 0; i < tables.Length; i++) tables[i] = find(MainScript.TABLE_PARENT_PATH + (i + 1));
        for (int i = 0; i < borders.Length; i++) borders[i] = find(MainScript.BOARD_BORDER_PARENT_PATH + (i + 1));
        checkers = find(MainScript.CHECKERS_RENDERER_PATH)?.GetComponent<MeshRenderer>();
        lettering = find(MainScript.WORLD_REFERENCES_PATH)?.GetComponent<WorldReferences>()?.TextColorBoardMat;
        boardNumbers = find(MainScript.BOARD_NUMBERS_PATH);
    }

    private static Text? Label(Func<string, SceneObject?> find, string button) =>
        find(button + MainScript.CUST_LABEL_SUFFIX)?.GetComponent<Text>();

    /// <summary>Table <paramref name="choice"/> stands; the others are put away.</summary>
    public void ShowTable(int choice)
    {
        ShowOnly(tables, choice);
        SetChoiceLabel(tableLabel, choice, tables.Length);
    }

    /// <summary>Border <paramref name="choice"/> stands, its lettering in <paramref name="letteringColor"/>.</summary>
    public void ShowBorder(int choice, Color letteringColor)
    {
        ShowOnly(borders, choice);
        if (lettering is not null) lettering.Color = letteringColor;
        SetChoiceLabel(borderLabel, choice, borders.Length);
    }

    /// <summary>The board's surface <paramref name="choice"/>, in <paramref name="picture"/> where it has been made.</summary>
    public void ShowCheckers(int choice, Texture? picture)
    {
        var mat = checkers?.SharedMaterial;
        if (mat is not null && picture is not null) mat.MainTexture = picture;
        SetChoiceLabel(checkersLabel, choice, MainScript.T_CHECKERS);
    }

    public void ShowPieces(int choice) => SetChoiceLabel(piecesLabel, choice, MainScript.T_GUTI_TYPES);

    public void ShowBoardNumbers(bool shown) => boardNumbers?.SetActive(shown);

    public void ShowExtras(bool shown) => extras?.SetActive(shown);

    private static void ShowOnly(SceneObject?[] choices, int choice)
    {
        for (int i = 0; i < choices.Length; i++) choices[i]?.SetActive(i == choice);
    }

    private static void SetChoiceLabel(Text? label, int choice, int count)
    {
        if (label is not null) label.Content = (choice + 1) + " of " + count;
    }
}
