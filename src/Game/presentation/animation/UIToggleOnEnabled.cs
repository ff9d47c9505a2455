using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>A toggle whose "Background" image is drawn only while it is off, so the on state shows its own art alone.</summary>
public sealed class UIToggleOnEnabled : Behaviour
{
    public const string BackgroundName = "Background";

    private Image? background;
    private Toggle? toggle;

    protected override void Start()
    {
        toggle = Owner.GetComponent<Toggle>();
        if (toggle is null) return;
        background = Owner.FindChild(BackgroundName)?.GetComponent<Image>();
        toggle.ValueChanged.AddListener(OnValueChanged);
        OnValueChanged(toggle.IsOn);
    }

    protected override void OnRemoved() => toggle?.ValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(bool on)
    {
        if (background is not null) background.Enabled = !on;
    }
}
