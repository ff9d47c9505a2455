namespace TarnuChess.Game.Content;

internal static class ModernSet
{
    public static MeshBuilder Build(PieceKind kind) => StauntonSet.Build(kind);
    public static float BaseRadius(PieceKind kind) => StauntonSet.BaseRadius(kind);
}
