using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Content.Ui;

/// <summary>
/// Shows the picture that goes with a short label's current text, so a button whose caption the game
/// rewrites ("2D" or "3D") also shows the matching symbol without the game knowing about it.
/// </summary>
public sealed class LabelIcon : Behaviour
{
    public Text? Label { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Label texts and their pictures; a text not listed leaves the picture as it is.</summary>
    public (string Text, Texture Picture)[] Choices { get; set; } = [];

    protected override void Update()
    {
        if (Label is null || Icon is null) return;
        string now = Label.Content;
        for (int i = 0; i < Choices.Length; i++)
        {
            if (!string.Equals(Choices[i].Text, now, StringComparison.Ordinal)) continue;
            Icon.Texture = Choices[i].Picture;
            return;
        }
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        var o = (LabelIcon)original;
        Label = map.Remap(o.Label);
        Icon = map.Remap(o.Icon);
        Choices = [.. o.Choices];
    }
}
