using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Content;

/// <summary>
/// The world's pictures by resource path. Every path is registered in the run's
/// <see cref="ContentLibrary"/> so the game can load a board surface by name later.
/// </summary>
internal static class WorldTextures
{
    public const string CheckersPrefix = "CheckersTextures/checkers";
    public const string ShadowBlob = "World/ShadowBlob";
    public const string Sparkle = "World/Sparkle";
    public const string TargetMark = "World/TargetMark";
    public const string PieceSymbolPrefix = "PieceSymbols/";

    private const int CheckersSize = 256;
    private const int BlobSize = 64;

    // A square of the top view is well under 128 pixels on screen, so this stays crisp and is quick to draw.
    private const int PieceSymbolSize = 128;

    public static Texture Checkers(ContentLibrary content, int style) =>
        content.Texture(CheckersPrefix + (style + 1), () => PlainCheckers(style));

    public static Texture Shadow(ContentLibrary content) =>
        content.Texture(ShadowBlob, () => Radial("ShadowBlob", BlobSize, d => 1f - Smooth(d)));

    /// <summary>
    /// A legal target: a solid dot in the middle (seen on an empty square) and a ring near the edge
    /// (seen round the foot of a piece that can be taken), both with a soft rim.
    /// </summary>
    public static Texture TargetMarkDisc(ContentLibrary content) =>
        content.Texture(TargetMark, () => Radial("TargetMark", TargetMarkSize, d =>
        {
            float dot = Band(d, 0f, DotRadius);
            float ring = Band(d, RingInner, RingOuter);
            return System.Math.Max(dot, ring);
        }));

    public static Texture SparkleStar(ContentLibrary content) =>
        content.Texture(Sparkle, () => Radial("Sparkle", BlobSize, d => MathF.Pow(1f - Smooth(d), 3f)));

    /// <summary>The flat symbol of piece model <paramref name="index"/> (0..11, white R N B Q K p then black).</summary>
    public static Texture PieceSymbol(ContentLibrary content, int index) =>
        content.Texture(PieceSymbolPrefix + index, () => PieceSymbols.Build(index, PieceSymbolSize));

    // Sizes of the target mark as fractions of the marker's half width.
    private const int TargetMarkSize = 128;
    private const float DotRadius = 0.34f;
    private const float RingInner = 0.76f;
    private const float RingOuter = 0.97f;
    private const float MarkSoftness = 0.03f;

    // 1 inside [from, to] with a soft rim of MarkSoftness, 0 outside.
    private static float Band(float d, float from, float to)
    {
        float rise = from <= 0f ? 1f : Smooth((d - from + MarkSoftness) / (2f * MarkSoftness));
        float fall = 1f - Smooth((d - to + MarkSoftness) / (2f * MarkSoftness));
        return System.Math.Min(rise, fall);
    }

    private static float Smooth(float d)
    {
        float t = System.Math.Clamp(d, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Texture PlainCheckers(int style)
    {
        // Light then dark square colour: maple and walnut, cream and sage marble, ivory and slate.
        byte[] c = style switch
        {
            0 => [226, 196, 150, 120, 78, 48],
            1 => [234, 228, 214, 98, 116, 108],
            _ => [226, 222, 206, 66, 84, 110],
        };
        var t = new Texture("checkers" + (style + 1), CheckersSize, CheckersSize);
        int cell = CheckersSize / BoardGeometry.SquaresPerSide;
        for (int y = 0; y < CheckersSize; y++)
        {
            for (int x = 0; x < CheckersSize; x++)
            {
                // The top row of the picture is rank 8 and a8 is light.
                bool isLight = ((x / cell) + (y / cell)) % 2 == 0;
                int o = isLight ? 0 : 3;
                t.SetPixel(x, y, c[o], c[o + 1], c[o + 2], 255);
            }
        }
        return t;
    }

    private static Texture Radial(string name, int size, Func<float, float> alpha, float grey = 1f)
    {
        var t = new Texture(name, size, size) { GenerateMipmaps = true };
        byte g = (byte)(grey * 255f);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float a = System.Math.Clamp(alpha(MathF.Sqrt(dx * dx + dy * dy)), 0f, 1f);
                t.SetPixel(x, y, g, g, g, (byte)(a * 255f));
            }
        }
        return t;
    }
}
