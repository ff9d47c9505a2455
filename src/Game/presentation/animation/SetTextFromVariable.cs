using System.Globalization;
using System.Reflection;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// Shows the value of a named field (or property) of a named component on another object in its own text,
/// refreshed each time this element is shown; "" when the object, component or field is missing or holds nothing.
/// </summary>
public sealed class SetTextFromVariable : Behaviour
{
    public SceneObject? targetGameObject;

    /// <summary>The component's type name, without its namespace.</summary>
    public string targetScript = string.Empty;

    public string targetVariable = string.Empty;

    protected override void OnEnable()
    {
        var text = Owner.GetComponent<Text>();
        if (text is not null) text.Content = ReadValue() ?? string.Empty;
    }

    private string? ReadValue()
    {
        if (targetGameObject is null) return null;
        foreach (var c in targetGameObject.Components)
        {
            var type = c.GetType();
            if (type.Name != targetScript) continue;
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            object? value = type.GetField(targetVariable, Flags)?.GetValue(c) ?? type.GetProperty(targetVariable, Flags)?.GetValue(c);
            return value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString();
        }

        return null;
    }
}
