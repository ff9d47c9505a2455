using Raylib_cs;
using TarnuChess.Platform.Services;

namespace TarnuChess.Desktop.Host;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
