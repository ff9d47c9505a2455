using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// The interface's pictures, each made once per run and shared through the content library under a
/// fixed path, so that the screen code can find the same pictures the canvas was built with.
/// </summary>
public static class UiArt
{
    public const string IconPrefix = "Icons/";
    public const string AvatarPrefix = "Avatars/";

    /// <summary>The menus' flat piece symbols; kept apart from the world's own symbol textures.</summary>
    public const string PieceSymbolPrefix = "Ui/PieceSymbols/";
    public const string MedalPrefix = "Medals/";

    /// <summary>The white-side and black-side markers of the set-up screen, index 0 and 1.</summary>
    public const string PlayerColourPrefix = "Ui/PlayerColour";

    public const string Spinner = "Ui/Spinner";
    public const string Sparkle = "Ui/Sparkle";
    public const string LogoPath = "Ui/Logo";
    public const string GlowPath = "Ui/Glow";
    public const string RingPath = "Ui/Ring";

    public static Texture Icon(ContentLibrary c, IconKind kind) =>
        c.Texture(IconPrefix + kind, () => Icons.Build(kind));

    public static Texture Avatar(ContentLibrary c, int index) =>
        c.Texture(AvatarPrefix + index, () => Avatars.Build(index));

    /// <summary>Flat piece symbols, in model order: white R N B Q K p, then black.</summary>
    public static Texture PieceSymbol(ContentLibrary c, int modelIndex) =>
        c.Texture(PieceSymbolPrefix + modelIndex, () => PieceSymbols.Build(modelIndex));

    public static Texture PlayerColour(ContentLibrary c, int side) =>
        c.Texture(PlayerColourPrefix + side, () => Effects.PlayerColour(side));

    /// <summary>Gold, silver and bronze for the top three rows of the high-score table, place 0..2.</summary>
    public static Texture Medal(ContentLibrary c, int place) =>
        c.Texture(MedalPrefix + place, () => Effects.Medal(place + 1));

    /// <summary>A ring with a bright arc that turns while something loads.</summary>
    public static Texture SpinnerRing(ContentLibrary c) => c.Texture(Spinner, () => Effects.LoadingRound());

    /// <summary>A four-pointed glint for celebrations.</summary>
    public static Texture SparkleStar(ContentLibrary c) => c.Texture(Sparkle, () => Effects.Sparkle());

    /// <summary>A white ring with soft edges, to circle a picture.</summary>
    public static Texture Ring(ContentLibrary c) => c.Texture(RingPath, () => Effects.Ring());

    /// <summary>A white disc fading to nothing at its edge, for soft light behind a picture.</summary>
    public static Texture Glow(ContentLibrary c) => c.Texture(GlowPath, () =>
    {
        var canvas = new Content.Canvas(128, 128, 100f);
        var mid = new System.Numerics.Vector2(50f, 50f);
        canvas.Fill(new Circle(mid, 50f), new Radial(mid, 50f, (0f, new System.Numerics.Vector4(1f, 1f, 1f, 1f)),
            (0.45f, new System.Numerics.Vector4(1f, 1f, 1f, 0.45f)), (1f, new System.Numerics.Vector4(1f, 1f, 1f, 0f))));
        return canvas.ToTexture("Glow");
    });

    /// <summary>
    /// Makes every picture the canvas is built with that <paramref name="c"/> does not hold yet. It is pure
    /// pixel work, so the game runs it on a worker while the splash turns; the canvas build then finds them made.
    /// </summary>
    public static void MakeAll(ContentLibrary c)
    {
        foreach (var part in Parts) part(c);
    }

    /// <summary>Every picture, in three parts of about the same work that share nothing, so that each can be
    /// made on a worker of its own while the splash shows.</summary>
    public static IReadOnlyList<Action<ContentLibrary>> Parts { get; } = [MakeIconsAndMarks, MakeAvatars, MakePieceSymbols];

    private static void MakeIconsAndMarks(ContentLibrary c)
    {
        foreach (var kind in Enum.GetValues<IconKind>()) Icon(c, kind);
        for (int side = 0; side < 2; side++) PlayerColour(c, side);
        for (int place = 0; place < HighScoresScript.MEDAL_COUNT; place++) Medal(c, place);
        SpinnerRing(c);
        SparkleStar(c);
        Ring(c);
        Glow(c);
        Logo(c);
    }

    private static void MakeAvatars(ContentLibrary c)
    {
        for (int i = 0; i < Avatars.Names.Count; i++) Avatar(c, i);
    }

    private static void MakePieceSymbols(ContentLibrary c)
    {
        for (int i = 0; i < PieceSymbols.Count; i++) PieceSymbol(c, i);
    }

    /// <summary>The game's emblem with its name, for the splash and the first-loading overlay.</summary>
    public static Texture Logo(ContentLibrary c) => c.Texture(LogoPath, () => Content.Logo.Build());
}
