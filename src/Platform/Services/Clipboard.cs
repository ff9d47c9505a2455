namespace TarnuChess.Platform.Services;

/// <summary>The system clipboard, as far as the game uses it: it puts text there.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard of the process's own, for hosts without a window; it keeps the last text given.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text;
}
