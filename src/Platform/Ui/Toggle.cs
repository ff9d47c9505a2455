namespace TarnuChess.Platform.Ui;

/// <summary>
/// An on/off switch. A click flips it (a toggle in a group that does not allow all-off stays on), showing
/// <see cref="Checkmark"/> exactly while it is on, then <see cref="ValueChanged"/> runs with the new value.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> ValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Members.Remove(this);
            group = value;
            group?.Members.Add(this);
            if (isOn) group?.TurnOthersOff(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ApplyCheckmark();
            return;
        }
        if (!value && group is { AllowSwitchOff: false } g && g.IsOnlyOneOn(this)) return;
        isOn = value;
        ApplyCheckmark();
        if (isOn) group?.TurnOthersOff(this);
        if (notify) ValueChanged.Invoke(isOn);
    }

    private void ApplyCheckmark()
    {
        if (Checkmark is not null) Checkmark.Enabled = isOn;
    }

    internal override void OnClick()
    {
        if (IsInteractable) IsOn = !isOn;
        base.OnClick();
    }

    protected override void Start() => ApplyCheckmark();

    protected override void OnCopied(Scenes.Component original, Scenes.CopyMap map)
    {
        base.OnCopied(original, map);
        var o = (Toggle)original;
        ValueChanged = new UiEvent<bool>();
        Checkmark = map.Remap(o.Checkmark);
        // Join the group without switching anyone off: copying must not change the template.
        group = map.Remap(o.group);
        group?.Members.Add(this);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Scenes.Behaviour
{
    internal List<Toggle> Members { get; private set; } = [];

    /// <summary>With this off, clicking the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var t in Members)
            if (t != keep && t.IsOn) t.IsOn = false;
    }

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var m in Members)
            if (m != t && m.IsOn) return false;
        return true;
    }

    protected override void OnCopied(Scenes.Component original, Scenes.CopyMap map) => Members = [];
}
