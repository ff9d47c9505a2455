/*
 * Checks how TableDressing shows the chosen table, border, board surface and decorations, and how
 * the button labels follow. Parts builds the objects it needs and hands them over through Find,
 * which TableDressing is given before any Show call. The tests then read the active flags, the two
 * shared materials and the label texts.
 */
using TarnuChess.Game.Content;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class TableDressingTests
{
    /// <summary>The dressing's parts, each under the path the dressing looks for.</summary>
    private sealed class Parts
    {
        private readonly Dictionary<string, SceneObject> byPath = [];
        private readonly Scene scene = new GameLoop().Scene;

        public Parts()
        {
            foreach (string button in new[] { MainScript.CUST_TABLE_BTN_PATH, MainScript.CUST_BORDER_BTN_PATH, MainScript.CUST_CHECKERS_BTN_PATH, MainScript.CUST_PIECES_BTN_PATH })
                Add(button + MainScript.CUST_LABEL_SUFFIX).AddComponent(new Text());
            // Object paths count from 1 while the choices count from 0, so choice 0 is the object
            // whose path ends in 1.
            for (int i = 1; i <= MainScript.T_TABLES; i++) Add(MainScript.TABLE_PARENT_PATH + i);
            for (int i = 1; i <= MainScript.T_BOARDS_BORDERS; i++) Add(MainScript.BOARD_BORDER_PARENT_PATH + i);
            Add(MainScript.TABLE_EXTRAS_PATH);
            Add(MainScript.BOARD_NUMBERS_PATH);
            // The renderer shares Surface itself, so a texture put on the board can be read from
            // that property.
            Add(MainScript.CHECKERS_RENDERER_PATH).AddComponent(new MeshRenderer { SharedMaterial = Surface });
            Add(MainScript.WORLD_REFERENCES_PATH).AddComponent(new WorldReferences { TextColorBoardMat = Lettering });
        }

        public Material Surface { get; } = new("checkers");

        public Material Lettering { get; } = new("lettering");

        /// <summary>
        /// An unknown path gives null here, whereas At throws, so a wrong path in a test fails at
        /// once.
        /// </summary>
        public SceneObject? Find(string path) => byPath.GetValueOrDefault(path);

        public SceneObject At(string path) => byPath[path];

        public string Label(string button) => At(button + MainScript.CUST_LABEL_SUFFIX).GetComponent<Text>()!.Content;

        /// <summary>
        /// The scene holds these objects flat, with slashes turned into underscores; only the
        /// dictionary knows the real paths. The assignment also gives back the object, so a
        /// component can be added in the same statement.
        /// </summary>
        private SceneObject Add(string path) => byPath[path] = scene.CreateObject(path.Replace('/', '_'));
    }

    private static (TableDressing Dress, Parts Parts) Dressing()
    {
        var parts = new Parts();
        var dress = new TableDressing();
        dress.Find(parts.Find);
        return (dress, parts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void One_table_stands_and_the_label_names_the_choice(int table)
    {
        var (dress, parts) = Dressing();
        dress.ShowTable(table);
        // Checks the whole row, so a table left standing beside the chosen one fails too.
        for (int i = 0; i < MainScript.T_TABLES; i++) Assert.Equal(i == table, parts.At(MainScript.TABLE_PARENT_PATH + (i + 1)).ActiveSelf);
        Assert.Equal($"{table + 1} of 2", parts.Label(MainScript.CUST_TABLE_BTN_PATH));
    }

    [Fact]
    public void A_border_stands_alone_in_its_lettering_colour()
    {
        var (dress, parts) = Dressing();
        var colour = Color.FromBytes(116, 95, 79);
        dress.ShowBorder(3, colour);
        for (int i = 0; i < MainScript.T_BOARDS_BORDERS; i++) Assert.Equal(i == 3, parts.At(MainScript.BOARD_BORDER_PARENT_PATH + (i + 1)).ActiveSelf);
        // The colour goes to the lettering material found through WorldReferences, not to the
        // border.
        Assert.Equal(colour, parts.Lettering.Color);
        Assert.Equal("4 of 4", parts.Label(MainScript.CUST_BORDER_BTN_PATH));
    }

    [Fact]
    public void A_board_surface_not_made_leaves_the_one_shown_and_the_label_still_follows()
    {
        var (dress, parts) = Dressing();
        var second = new Texture("checkers2", 2, 2);
        dress.ShowCheckers(1, second);
        Assert.Same(second, parts.Surface.MainTexture);

        // A null texture stands for a surface that wasn't made: the second one stays on the board,
        // though the label moves on to the third choice.
        dress.ShowCheckers(2, null);
        Assert.Same(second, parts.Surface.MainTexture);
        Assert.Equal("3 of 3", parts.Label(MainScript.CUST_CHECKERS_BTN_PATH));

        dress.ShowPieces(0);
        Assert.Equal("1 of 3", parts.Label(MainScript.CUST_PIECES_BTN_PATH));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_square_names_and_the_decorations_show_as_set(bool shown)
    {
        var (dress, parts) = Dressing();
        dress.ShowBoardNumbers(shown);
        // The two switches are set opposite ways, so mixing them up would fail in both cases.
        dress.ShowExtras(!shown);
        Assert.Equal(shown, parts.At(MainScript.BOARD_NUMBERS_PATH).ActiveSelf);
        Assert.Equal(!shown, parts.At(MainScript.TABLE_EXTRAS_PATH).ActiveSelf);
    }
}
