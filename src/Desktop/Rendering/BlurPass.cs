using System.Numerics;
using Raylib_cs;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// The soft blur behind menus. The scene is shrunk by 2^downsample, then each iteration runs a
/// vertical and a horizontal Gaussian whose spread grows with the iteration. The result is kept:
/// while the scene behind a menu does not change and the settings stay, the blurred picture is
/// drawn again instead of being made again, which costs one textured quad.
/// </summary>
public sealed unsafe class BlurPass : IDisposable
{
    private const int MaxDownsample = 4;
    private const int MaxIterations = 8;

    // Compiled when first needed: the splash, the window's first picture, blurs nothing.
    private Shader shader;
    private int locDirection;
    private RenderTexture2D ping, pong;
    private int width, height;
    private RenderTexture2D result;
    private bool hasResult;
    private ulong cachedScene;
    private int cachedDownsample = -1, cachedIterations = -1;
    private float cachedSize = -1;
    private RenderTexture2D softenScratch;

    private void EnsureShader()
    {
        if (shader.Id != 0) return;
        shader = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BlurFragment);
        locDirection = Raylib.GetShaderLocation(shader, "direction");
    }

    /// <summary>Whether <see cref="Apply"/> with these arguments would hand back the kept picture without drawing.</summary>
    public bool CanReuse(ulong sceneSignature, int downsample, float size, int iterations) =>
        hasResult && sceneSignature == cachedScene && System.Math.Clamp(downsample, 0, MaxDownsample) == cachedDownsample
        && System.Math.Clamp(iterations, 0, MaxIterations) == cachedIterations && size == cachedSize;

    /// <summary>Forgets the kept picture, for example when the window changes size.</summary>
    public void Invalidate() => hasResult = false;

    /// <summary>
    /// Blurs <paramref name="source"/> (a full-window render texture) and returns the texture to show.
    /// <paramref name="sceneSignature"/> identifies what the source shows; an unchanged signature with
    /// unchanged settings reuses the last result.
    /// </summary>
    public RenderTexture2D Apply(RenderTexture2D source, ulong sceneSignature, int downsample, float size, int iterations, int windowWidth, int windowHeight)
    {
        downsample = System.Math.Clamp(downsample, 0, MaxDownsample);
        iterations = System.Math.Clamp(iterations, 0, MaxIterations);
        if (CanReuse(sceneSignature, downsample, size, iterations))
            return result;
        int w = System.Math.Max(1, source.Texture.Width >> downsample);
        int h = System.Math.Max(1, source.Texture.Height >> downsample);
        EnsureTargets(w, h);

        // The downsample pass also smooths a little, so that a large shrink does not shimmer.
        Pass(source.Texture, ping, Vector2.Zero, windowWidth, windowHeight);
        var src = ping;
        var dst = pong;
        float widthMod = 1f / (1 << downsample);
        for (int i = 0; i < iterations; i++)
        {
            float spread = size * widthMod + i;
            if (spread <= 0f) continue;
            Pass(src.Texture, dst, new Vector2(0, spread / h), windowWidth, windowHeight);
            (src, dst) = (dst, src);
            Pass(src.Texture, dst, new Vector2(spread / w, 0), windowWidth, windowHeight);
            (src, dst) = (dst, src);
        }
        result = src;
        hasResult = true;
        cachedScene = sceneSignature;
        cachedDownsample = downsample;
        cachedIterations = iterations;
        cachedSize = size;
        return result;
    }

    /// <summary>
    /// Softens a small off-screen picture in place with one vertical and one horizontal Gaussian of
    /// <paramref name="texels"/> texels' spread.
    /// </summary>
    public void Soften(RenderTexture2D target, float texels, int windowWidth, int windowHeight)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        if (softenScratch.Texture.Width != w || softenScratch.Texture.Height != h)
        {
            if (softenScratch.Id != 0) Raylib.UnloadRenderTexture(softenScratch);
            softenScratch = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(softenScratch.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(softenScratch.Texture, TextureWrap.Clamp);
        }
        Pass(target.Texture, softenScratch, new Vector2(0, texels / h), windowWidth, windowHeight);
        Pass(softenScratch.Texture, target, new Vector2(texels / w, 0), windowWidth, windowHeight);
    }

    private void Pass(Texture2D from, RenderTexture2D to, Vector2 direction, int windowWidth, int windowHeight)
    {
        EnsureShader();
        TargetScope.Begin(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locDirection, direction, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from, new Rectangle(0, 0, from.Width, -from.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        TargetScope.End(windowWidth, windowHeight);
    }

    private void EnsureTargets(int w, int h)
    {
        if (w == width && h == height) return;
        if (width > 0)
        {
            Raylib.UnloadRenderTexture(ping);
            Raylib.UnloadRenderTexture(pong);
        }
        ping = Raylib.LoadRenderTexture(w, h);
        pong = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(ping.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(pong.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(ping.Texture, TextureWrap.Clamp);
        Raylib.SetTextureWrap(pong.Texture, TextureWrap.Clamp);
        width = w;
        height = h;
        hasResult = false;
    }

    public void Dispose()
    {
        if (softenScratch.Id != 0) Raylib.UnloadRenderTexture(softenScratch);
        if (width > 0)
        {
            Raylib.UnloadRenderTexture(ping);
            Raylib.UnloadRenderTexture(pong);
        }
        if (shader.Id != 0) Raylib.UnloadShader(shader);
    }
}
