using System.Text;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Host;

/// <summary>
/// Writes every object of a scene, one per line, depth first in sibling order: its path from the
/// root, 1 or 0 for active in the hierarchy, and for an object with a text that text as set, with
/// line feeds written as \n so that each object stays on one line.
/// </summary>
public static class SceneDump
{
    public static void Write(Scene scene, TextWriter writer)
    {
        foreach (var root in scene.Roots) Visit(root, writer);
    }

    public static string Format(SceneObject o)
    {
        var sb = new StringBuilder(o.Path);
        sb.Append(o.ActiveInHierarchy ? " 1" : " 0");
        if (o.GetComponent<Text>() is { } text)
        {
            sb.Append(' ');
            sb.Append(text.Content.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal));
        }
        return sb.ToString();
    }

    private static void Visit(SceneObject o, TextWriter writer)
    {
        if (o.IsRemoved) return;
        writer.Write(Format(o));
        writer.Write('\n');
        for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), writer);
    }
}
