using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content;

/// <summary>
/// The world's shared pieces that no path reaches: materials several renderers use, so that
/// changing one changes every surface that wears it. Sits on the root object "World".
/// </summary>
public sealed class WorldReferences : Component
{
    /// <summary>The board lettering's material, shared by the letters of all four borders.</summary>
    public Material TextColorBoardMat { get; internal set; } = null!;

    /// <summary>The board surface's shared material; its main texture is the chosen checkers picture.</summary>
    public Material CheckersMat { get; internal set; } = null!;

    /// <summary>The table tops that mirror the scene, one per table, with their reflective material.</summary>
    public IReadOnlyList<MeshRenderer> ReflectiveSurfaces { get; internal set; } = [];
}
