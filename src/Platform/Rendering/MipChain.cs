namespace TarnuChess.Platform.Rendering;

/// <summary>
/// The smaller copies of a picture that trilinear filtering reads from, made on the CPU. Drivers make
/// them too, but a software renderer takes a tenth of a second over a 512-pixel picture that this does in
/// about a millisecond. Each level halves the last (rounding down, never below one pixel) down to 1 × 1, as
/// OpenGL expects of a complete chain; the levels follow each other in one array, level 0 first.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a picture this size has.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)System.Math.Log2(System.Math.Max(width, height));

    /// <summary>
    /// The whole chain of a picture of <paramref name="channels"/> bytes a pixel, the last of them alpha
    /// (grey and alpha, or RGBA). Colours are averaged by their alpha, so the transparent edge of a shape
    /// does not darken it as it shrinks.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels)
    {
        if (channels is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "expected grey-alpha or RGBA");
        if (pixels.Length != width * height * channels) throw new ArgumentException("the pixels are not width × height × channels bytes", nameof(pixels));
        levels = LevelCount(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Half(w), h = Half(h)) total += w * h * channels;

        var chain = new byte[total];
        pixels.CopyTo(chain);
        int src = 0, sw = width, sh = height;
        int dst = width * height * channels;
        for (int l = 1; l < levels; l++)
        {
            int dw = Half(sw), dh = Half(sh);
            Shrink(chain, src, sw, sh, dst, dw, dh, channels);
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static int Half(int n) => System.Math.Max(1, n / 2);

    /// <summary>Each target pixel is the alpha-weighted mean of the 2 × 2 source pixels under it (fewer at an edge of one pixel).</summary>
    private static void Shrink(byte[] chain, int src, int sw, int sh, int dst, int dw, int dh, int channels)
    {
        int alpha = channels - 1;
        for (int y = 0; y < dh; y++)
        {
            int y0 = System.Math.Min(2 * y, sh - 1), y1 = System.Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = System.Math.Min(2 * x, sw - 1), x1 = System.Math.Min(2 * x + 1, sw - 1);
                int p00 = src + (y0 * sw + x0) * channels, p01 = src + (y0 * sw + x1) * channels;
                int p10 = src + (y1 * sw + x0) * channels, p11 = src + (y1 * sw + x1) * channels;
                int a00 = chain[p00 + alpha], a01 = chain[p01 + alpha], a10 = chain[p10 + alpha], a11 = chain[p11 + alpha];
                int aSum = a00 + a01 + a10 + a11;
                int o = dst + (y * dw + x) * channels;
                for (int c = 0; c < alpha; c++)
                {
                    int v = aSum > 0
                        ? (chain[p00 + c] * a00 + chain[p01 + c] * a01 + chain[p10 + c] * a10 + chain[p11 + c] * a11 + aSum / 2) / aSum
                        : (chain[p00 + c] + chain[p01 + c] + chain[p10 + c] + chain[p11 + c] + 2) / 4;
                    chain[o + c] = (byte)v;
                }
                chain[o + alpha] = (byte)((aSum + 2) / 4);
            }
        }
    }
}
