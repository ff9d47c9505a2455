/*
 * Builds the materials and the one loose texture that the board, tables, pieces and markers are
 * drawn with. The constructor does all the work in one pass: it fetches pictures through
 * WorldTextures and GlyphAtlas, which hand the ContentLibrary a path and a drawing function, and
 * puts them into materials. Four private helpers, Wood, Piece, Reflective and Marker, fix the
 * settings a family of surfaces shares, so entries differ only in the values passed in. The
 * properties have no setters, but the materials behind them stay mutable, and a change to one
 * shows wherever that instance is used.
 */
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// Every material of the 3D world, made once per build and shared by the renderers that wear it,
/// so that a colour or texture change by the game reaches all of them at once.
/// </summary>
internal sealed class WorldMaterials
{
    // The lettering of the carved border until the game applies the chosen border's colour.
    private static readonly Color DefaultLetteringColour = Color.FromBytes(166, 145, 129);

    public WorldMaterials(ContentLibrary content)
    {
        // Starts on style 0, registered as checkers1 because the path carries style + 1.
        Checkers = new Material("checkersMat")
        {
            MainTexture = WorldTextures.Checkers(content, 0),
            Shininess = 48f,
            SpecularColor = new Color(0.25f, 0.23f, 0.2f),
        };
        // The returned textures are dropped on purpose: the call is made to register checkers2 and
        // checkers3 in the library, so the game can later load them by path. A further board style
        // needs a higher bound here as well as its own colours in WorldTextures.
        for (int s = 1; s < 3; s++) WorldTextures.Checkers(content, s);

        // One atlas serves three materials. Its glyphs are white on transparent, so the letter
        // colour comes from each material's Color alone.
        var glyphs = GlyphAtlas.Get(content);
        // Unlike the two square-name materials below, this one is lit, so border letters shade
        // with the board; zero shininess goes with that to keep them matt.
        TextColorBoard = new Material("textColorBoardMat")
        {
            Color = DefaultLetteringColour,
            MainTexture = glyphs,
            Flags = MaterialFlags.Transparent | MaterialFlags.NoDepthWrite,
            Shininess = 0f,
        };
        // Dark brown for names on light squares, with the cream counterpart below for dark ones.
        // Both are unlit, so the contrast does not depend on the scene's lighting.
        BoardNumbersOnLight = new Material("boardNumbersLightMat")
        {
            Color = new Color(0.32f, 0.22f, 0.14f, 0.85f),
            MainTexture = glyphs,
            Flags = MaterialFlags.Transparent | MaterialFlags.NoDepthWrite | MaterialFlags.Unlit,
        };
        BoardNumbersOnDark = new Material("boardNumbersDarkMat")
        {
            Color = new Color(0.95f, 0.9f, 0.8f, 0.85f),
            MainTexture = glyphs,
            Flags = MaterialFlags.Transparent | MaterialFlags.NoDepthWrite | MaterialFlags.Unlit,
        };

        Borders =
        [
            Wood("borderCarvedMat", new Color(0.26f, 0.15f, 0.09f), 40f),
            Wood("borderSlabMat", new Color(0.16f, 0.16f, 0.17f), 64f),
            Wood("borderClassicMat", new Color(0.36f, 0.17f, 0.1f), 48f),
            Wood("borderStoneMat", new Color(0.74f, 0.66f, 0.55f), 24f),
        ];

        // TableTops and TableBases run in parallel: index 0 is the wooden top with legs, index 1
        // the stone top with the pedestal. Keep both in the same order.
        TableTops =
        [
            Reflective("tableTopWoodMat", new Color(0.34f, 0.2f, 0.12f), 0.22f),
            Reflective("tableTopStoneMat", new Color(0.3f, 0.27f, 0.25f), 0.3f),
        ];
        TableBases =
        [
            Wood("tableLegsMat", new Color(0.27f, 0.16f, 0.1f), 24f),
            Wood("tablePedestalMat", new Color(0.42f, 0.41f, 0.42f), 16f),
        ];
        Floor = new Material("floorMat") { Color = new Color(0.16f, 0.12f, 0.1f), Shininess = 0f };

        // Three dressings of the pieces: boxwood and ebony, ivory and black lacquer, maple and rosewood.
        PiecesWhite =
        [
            Piece("pieceBoxwoodMat", new Color(0.93f, 0.82f, 0.64f), 36f, 0.35f),
            Piece("pieceIvoryMat", new Color(0.95f, 0.93f, 0.87f), 72f, 0.5f),
            Piece("pieceMapleMat", new Color(0.9f, 0.74f, 0.5f), 28f, 0.3f),
        ];
        // Same order as PiecesWhite, so one index gives a matching pair: 1 is ivory against black
        // lacquer.
        PiecesBlack =
        [
            Piece("pieceEbonyMat", new Color(0.16f, 0.12f, 0.1f), 56f, 0.45f),
            Piece("pieceLacquerMat", new Color(0.09f, 0.09f, 0.1f), 96f, 0.65f),
            Piece("pieceRosewoodMat", new Color(0.33f, 0.14f, 0.09f), 40f, 0.4f),
        ];
        // The blob picture is white with alpha falling from the centre to nothing at the rim, so
        // the black comes from Color, and its 0.55 alpha keeps even the centre translucent.
        PieceShadow = new Material("pieceShadowMat")
        {
            Color = new Color(0f, 0f, 0f, 0.55f),
            MainTexture = WorldTextures.Shadow(content),
            Flags = MaterialFlags.Transparent | MaterialFlags.Unlit | MaterialFlags.NoDepthWrite,
        };
        // Slot i wears symbol i, in the order WorldTextures.PieceSymbol defines: 0 to 5 are white,
        // so 4 is the white king, and 6 to 11 are black.
        PieceSymbols = new Material[12];
        for (int i = 0; i < PieceSymbols.Length; i++)
        {
            PieceSymbols[i] = new Material("pieceSymbolMat" + i)
            {
                MainTexture = WorldTextures.PieceSymbol(content, i),
                Flags = MaterialFlags.Transparent | MaterialFlags.Unlit,
                RenderQueue = 1,
            };
        }

        // Markers are unlit and strong enough to read on light and dark squares alike.
        MarkerBlue = Marker("indicatorBlueMat", new Color(0.25f, 0.6f, 1f, 0.95f), null);
        // The only marker with a picture: the disc's alpha holds both the dot and the ring, so one
        // material marks empty squares and capturable pieces. The others pass null and are plain
        // colour.
        MarkerGreen = Marker("indicatorGreenMat", new Color(0.3f, 0.95f, 0.3f, 0.85f), WorldTextures.TargetMarkDisc(content));
        MarkerRed = Marker("indicatorRedMat", new Color(1f, 0.36f, 0.2f, 0.62f), null);
        CheckRing = Marker("checkRingMat", new Color(1f, 0.22f, 0.16f, 0.95f), null);
        CheckLine = Marker("checkLineMat", new Color(1f, 0.25f, 0.18f, 0.9f), null);
        // The review's better move: the check line's shape in the legal targets' green.
        BetterLine = Marker("betterLineMat", new Color(0.3f, 0.95f, 0.35f, 0.9f), null);
        BetterRing = Marker("betterRingMat", new Color(0.3f, 0.95f, 0.35f, 0.95f), null);
        TapIndicator = Marker("tapIndicatorMat", new Color(1f, 0.85f, 0.3f, 0.95f), null);
        // Amber, apart from the blue, green and red markers, and strong on light and dark squares alike.
        KeyboardCursor = Marker("keyboardCursorMat", new Color(1f, 0.62f, 0.05f, 1f), null);
        // A bare texture, not a material. Its alpha is a cubed falloff, so it fades fast: halfway
        // to the rim it is 0.5 cubed, or 0.125.
        Sparkle = WorldTextures.SparkleStar(content);

        Extras = new Dictionary<ExtraMaterial, Material>
        {
            [ExtraMaterial.Brass] = Piece("brassMat", new Color(0.78f, 0.6f, 0.3f), 80f, 0.8f),
            [ExtraMaterial.Wax] = new Material("waxMat") { Color = new Color(0.95f, 0.92f, 0.84f), Shininess = 12f },
            [ExtraMaterial.Flame] = new Material("flameMat")
            {
                Color = new Color(1f, 0.8f, 0.4f),
                Flags = MaterialFlags.Unlit,
            },
            [ExtraMaterial.Ceramic] = Piece("ceramicMat", new Color(0.9f, 0.92f, 0.95f), 90f, 0.6f),
            [ExtraMaterial.Wood] = Wood("clockWoodMat", new Color(0.3f, 0.17f, 0.1f), 40f),
            [ExtraMaterial.Dial] = new Material("clockDialMat") { Color = new Color(0.96f, 0.94f, 0.88f), Shininess = 20f },
            [ExtraMaterial.Dark] = Piece("clockButtonMat", new Color(0.12f, 0.12f, 0.13f), 60f, 0.4f),
        };
    }

    public Material Checkers { get; }
    public Material TextColorBoard { get; }
    public Material BoardNumbersOnLight { get; }
    public Material BoardNumbersOnDark { get; }
    /// <summary>
    /// In this and the other arrays, position is the only key, so reordering the constructor's
    /// entries changes what an existing index yields.
    /// </summary>
    public Material[] Borders { get; }
    public Material[] TableTops { get; }
    public Material[] TableBases { get; }
    public Material Floor { get; }
    public Material[] PiecesWhite { get; }
    public Material[] PiecesBlack { get; }
    public Material PieceShadow { get; }
    public Material[] PieceSymbols { get; }
    public Material MarkerBlue { get; }
    public Material MarkerGreen { get; }
    public Material MarkerRed { get; }
    public Material CheckRing { get; }
    public Material CheckLine { get; }
    public Material BetterLine { get; }
    public Material BetterRing { get; }
    public Material TapIndicator { get; }
    public Material KeyboardCursor { get; }
    public Texture Sparkle { get; }
    /// <summary>
    /// Indexing with an ExtraMaterial that has no entry throws, so a new enum value needs its
    /// material added in the constructor.
    /// </summary>
    public IReadOnlyDictionary<ExtraMaterial, Material> Extras { get; }

    /// <summary>
    /// Despite the name, it also makes the slab and stone borders and the table pedestal: an opaque
    /// surface with a fixed, dim, slightly warm highlight.
    /// </summary>
    private static Material Wood(string name, Color colour, float shininess) => new(name)
    {
        Color = colour,
        Shininess = shininess,
        SpecularColor = new Color(0.18f, 0.16f, 0.14f),
    };

    /// <summary>
    /// The highlight has equal red, green and blue, so specular sets its strength without tinting
    /// it. Brass, ceramic and the clock button use it too.
    /// </summary>
    private static Material Piece(string name, Color colour, float shininess, float specular) => new(name)
    {
        Color = colour,
        Shininess = shininess,
        SpecularColor = new Color(specular, specular, specular),
    };

    /// <summary>
    /// The flag and ReflectionStrength are set together here; strength is 0.22 for the wooden top
    /// and 0.3 for the stone one.
    /// </summary>
    private static Material Reflective(string name, Color colour, float strength) => new(name)
    {
        Color = colour,
        Shininess = 60f,
        SpecularColor = new Color(0.3f, 0.28f, 0.25f),
        Flags = MaterialFlags.Reflective,
        ReflectionStrength = strength,
    };

    /// <summary>
    /// Markers leave depth unwritten, so a translucent one does not block surfaces drawn after it.
    /// Queue 2 keeps them apart from the piece symbols, which use 1.
    /// </summary>
    private static Material Marker(string name, Color colour, Texture? texture) => new(name)
    {
        Color = colour,
        MainTexture = texture,
        Flags = MaterialFlags.Transparent | MaterialFlags.Unlit | MaterialFlags.NoDepthWrite,
        RenderQueue = 2,
    };
}
