using System.Runtime.CompilerServices;

namespace TarnuChess.Game.Content;

/// <summary>
/// Deterministic value noise. Every surface is drawn from a fixed seed so the game looks the same
/// on every start and the pictures can be checked.
/// </summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B9u;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE35u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>A value in 0..1 for a lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    /// <summary>Smooth noise in 0..1; with a period the lattice wraps so the result tiles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX);
        int y0 = Wrap(iy, periodY), y1 = Wrap(iy + 1, periodY);
        float a = Rand(x0, y0, seed), b = Rand(x1, y0, seed);
        float c = Rand(x0, y1, seed), d = Rand(x1, y1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int seed, int octaves, int periodX = 0, int periodY = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Value(x, y, seed + o * 131, periodX, periodY);
            norm += amp;
            amp *= 0.5f;
            x *= 2;
            y *= 2;
            periodX *= 2;
            periodY *= 2;
        }
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int period)
    {
        if (period <= 0) return i;
        int m = i % period;
        return m < 0 ? m + period : m;
    }
}

/// <summary>A tiny seeded generator for picking variations (SplitMix).</summary>
public struct Rng(ulong seed)
{
    private ulong _s = seed;

    public float Next()
    {
        unchecked
        {
            _s += 0x9E3779B97F4A7C15ul;
            ulong z = _s;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
            z ^= z >> 31;
            return (z >> 40) / (float)(1ul << 24);
        }
    }

    public float Range(float a, float b) => a + (b - a) * Next();
}
