using System.Numerics;
using TarnuChess.Game.Content.Ui;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;
using UiCanvas = TarnuChess.Platform.Ui.Canvas;

namespace TarnuChess.Game.Content;

public static partial class CanvasBuilder
{
    private const float SplashLogoSize = 420f;
    private const float SplashBarWidth = 420f, SplashBarHeight = 10f;

    /// <summary>What the logo and the first-loading picture say once the menu is ready and a press would go on.</summary>
    public const string SkipHintText = "PRESS ANY KEY OR CLICK TO CONTINUE";
    public const string SkipHintName = "SkipHint";
    private const float SkipHintSize = 18f, SkipHintBottom = 36f;

    /// <summary>
    /// Builds the splash scene's canvas: the game's emblem over black and a thin progress bar beneath it.
    /// The splash behaviour drives it through these paths:
    /// <list type="bullet">
    /// <item>"Canvas/Parent/Logo": the emblem; its scale and its opacity group follow the show value.</item>
    /// <item>"Canvas/Parent/LoadingGroup": the bar with its track, hidden once loading is done.</item>
    /// <item>"Canvas/Parent/LoadingGroup/LoadingBack/LoadingProgress": the bar's fill, a horizontally
    /// filled image whose fill amount is the load's progress.</item>
    /// <item>"Canvas/Parent/BlackFade": a black cover over everything with an opacity group, opaque at
    /// first and faded out as the emblem grows in.</item>
    /// </list>
    /// </summary>
    public static void BuildSplash(Scene scene, ContentLibrary content)
    {
        var root = NewCanvas(scene, RootName, null, 0);
        var parent = UiKit.Node(root, "Parent");
        UiKit.Fill(UiKit.Node(parent, "Back"), Color.Black);

        var logo = UiKit.Node(parent, "Logo").At(UiKit.Centre, 0f, 30f, SplashLogoSize, SplashLogoSize);
        var logoImg = UiKit.NoHit(UiKit.Fill(logo, Color.White, 0f, UiArt.Logo(content)));
        logoImg.PreserveAspect = true;
        logo.Group().Alpha = 0f;

        var group = UiKit.Node(parent, "LoadingGroup").At(UiKit.Bottom, 0f, 96f, SplashBarWidth, SplashBarHeight);
        var back = UiKit.Node(group, "LoadingBack");
        var track = UiKit.NoHit(UiKit.Fill(back, Palette.Hex(0x1A2032), SplashBarHeight * 0.5f));
        track.OutlineColor = Palette.GoldDeep.WithAlpha(0.45f);
        track.OutlineWidth = 1f;
        var progress = UiKit.Node(back, "LoadingProgress");
        var bar = UiKit.NoHit(UiKit.Fill(progress, Palette.Gold, SplashBarHeight * 0.5f));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        SkipHint(parent);

        var fade = UiKit.Node(parent, "BlackFade");
        UiKit.Fill(fade, Color.Black);
        fade.Group().Alpha = 1f;
    }

    /// <summary>
    /// The overlay that hides the main scene for its first seconds: the emblem over the menus' dark
    /// navy, on a canvas of its own above every other. "FirstLoadingParent" is shown and hidden as a
    /// whole; ".../CanvasFirstLoading/Name" is the emblem's opacity group, faded in by the start-up.
    /// </summary>
    private static void BuildFirstLoading(Kit k)
    {
        var parent = k.Scene.CreateObject(FirstLoadingName);
        var canvas = NewCanvas(k.Scene, "CanvasFirstLoading", parent, FirstLoadingSortOrder);
        // The cover catches the pointer so nothing behind it can be pressed while the scene settles.
        var cover = UiKit.Node(canvas, "BG");
        UiKit.Fill(cover, Palette.Hex(0x070B14));
        var glow = UiKit.Node(cover, "Glow").At(UiKit.Centre, 0f, 20f, 1000f, 1000f);
        UiKit.NoHit(UiKit.Fill(glow, Palette.Hex(0x22335A, 0.8f), 0f, UiArt.Glow(k.Content)));

        var name = UiKit.Node(canvas, "Name").At(UiKit.Centre, 0f, 20f, SplashLogoSize, SplashLogoSize);
        UiKit.NoHit(UiKit.Fill(name, Color.White, 0f, UiArt.Logo(k.Content))).PreserveAspect = true;
        name.Group().Alpha = 0f;
        var spin = UiKit.Picture(canvas, "Spinner", UiArt.SpinnerRing(k.Content), Palette.Gold.WithAlpha(0.8f));
        // Turned about its own centre, not the bottom edge it is placed from.
        spin.Owner.At(UiKit.Bottom, 0f, 92f, 44f, 44f, UiKit.Centre);
        spin.Owner.AddComponent<Spinner>();
        SkipHint(canvas);
    }

    /// <summary>A quiet line at the foot of the picture, clear until the start-up code fades it in.</summary>
    private static void SkipHint(SceneObject parent)
    {
        var hint = UiKit.Label(parent, SkipHintName, SkipHintText, SkipHintSize, Palette.Muted, bold: true);
        hint.Wrap = false;
        hint.Owner.At(UiKit.Bottom, 0f, SkipHintBottom, 700f, 30f, UiKit.Bottom);
        hint.Owner.Group().Alpha = 0f;
    }

    /// <summary>A canvas root scaled from the 1280×720 reference so that the whole reference area fits the window.</summary>
    private static SceneObject NewCanvas(Scene scene, string name, SceneObject? parent, int sortOrder)
    {
        var root = scene.CreateObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<UiCanvas>();
        canvas.ReferenceResolution = UiCanvas.DefaultReferenceResolution;
        canvas.SortOrder = sortOrder;
        root.AddComponent<CanvasFit>();
        return root;
    }
}
