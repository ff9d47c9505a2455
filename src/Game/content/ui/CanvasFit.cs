using TarnuChess.Platform.Scenes;
using UiCanvas = TarnuChess.Platform.Ui.Canvas;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Keeps the whole reference area of its canvas inside the window: a window narrower than the reference
/// keeps the reference width, a wider one the reference height, so the screens never lose an edge and the
/// extra room goes to the margins.
/// </summary>
public sealed class CanvasFit : Behaviour
{
    private UiCanvas? canvas;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    public void Fit()
    {
        canvas ??= Owner.GetComponent<UiCanvas>();
        if (canvas is null || Screen.Width <= 0 || Screen.Height <= 0) return;
        canvas.MatchWidthOrHeight = MatchFor(Screen.Width, Screen.Height, canvas.ReferenceResolution.X / canvas.ReferenceResolution.Y);
    }

    /// <summary>0 (keep the width) for windows narrower than the reference shape, 1 (keep the height) for wider ones.</summary>
    public static float MatchFor(int width, int height, float referenceAspect) => (float)width / height < referenceAspect ? 0f : 1f;
}
