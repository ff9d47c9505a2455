using System.Runtime.CompilerServices;

namespace TarnuChess.Game.Content;

/// <summary>
/// The building blocks of the game's sounds: decaying sine partials, glides and filtered noise,
/// mixed into a float buffer. Everything is seeded, so a sound is the same on every start.
/// </summary>
internal static class Synth
{
    // Power ratio (−55 dB) under which a decaying partial is dropped: inaudible under the rest of the mix.
    private const double StopLevel = 3e-6;

    public static float[] Buffer(int rate, float seconds) => new float[(int)MathF.Ceiling(rate * seconds)];

    /// <summary>
    /// Adds a sine that rises over <paramref name="attack"/> seconds and then dies away by e every
    /// <paramref name="decay"/> seconds. The oscillator is a rotating phasor: one complex multiply a sample.
    /// With <paramref name="wrap"/> the writes run on past the end back to the start (for loops).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, int rate, double start, double freq, double amp, double decay,
        double attack = 0.002, double release = 0, double releaseAt = double.MaxValue, bool wrap = false, double phase = 0)
    {
        if (freq <= 0 || freq >= rate * 0.48) return;
        int n0 = (int)(start * rate);
        double w = 2 * Math.PI * freq / rate;
        double k = Math.Exp(-1.0 / (decay * rate));
        double kRel = release > 0 ? Math.Exp(-1.0 / (release * rate)) : k;
        int relN = releaseAt == double.MaxValue ? int.MaxValue : (int)((releaseAt - start) * rate);
        double cr = Math.Cos(w), ci = Math.Sin(w);
        double re = Math.Cos(phase) * amp, im = Math.Sin(phase) * amp;
        int attackN = Math.Max(1, (int)(attack * rate));
        double stopBelow = amp * amp * StopLevel;
        int len = buf.Length;
        int limit = wrap ? len : len - n0;
        for (int i = 0; i < limit; i++)
        {
            double env = i < attackN ? 0.5 - 0.5 * Math.Cos(Math.PI * i / attackN) : 1.0;
            int idx = n0 + i;
            if (idx >= len) idx -= len;
            if (idx < 0) continue;
            buf[idx] += (float)(im * env);
            double m = i < relN ? k : kRel;
            double nr = (re * cr - im * ci) * m;
            im = (re * ci + im * cr) * m;
            re = nr;
            // Stop once the partial has fallen far below where it started.
            if ((i & 1023) == 1023 && re * re + im * im < stopBelow) break;
        }
    }

    /// <summary>A sine gliding from f0 to f1 (exponentially) under a raised-sine envelope of the given length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(float[] buf, int rate, double start, double length, double f0, double f1, double amp, double harmonics = 0)
    {
        int n0 = (int)(start * rate), n = (int)(length * rate);
        double phase = 0;
        for (int i = 0; i < n && n0 + i < buf.Length; i++)
        {
            double t = i / (double)n;
            double f = f0 * Math.Pow(f1 / f0, t);
            phase += 2 * Math.PI * f / rate;
            double env = Math.Sin(Math.PI * t);
            env *= env;
            double s = Math.Sin(phase) + harmonics * Math.Sin(3 * phase) / 3;
            buf[n0 + i] += (float)(s * env * amp);
        }
    }

    /// <summary>
    /// White noise through a band-pass whose centre moves from c0 to c1 Hz, dying away by e every
    /// <paramref name="decay"/> seconds, or, with a decay of 0, shaped by a raised sine over the length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, int rate, double start, double length, double c0, double c1, double q,
        double amp, double decay, int seed, double attack = 0.0005)
    {
        int n0 = (int)(start * rate), n = (int)(length * rate);
        var rng = new Rng((ulong)seed * 7919 + 17);
        var bq = default(Biquad);
        int attackN = Math.Max(1, (int)(attack * rate));
        for (int i = 0; i < n && n0 + i < buf.Length; i++)
        {
            double t = i / (double)n;
            if ((i & 31) == 0) bq.SetBandPass(c0 * Math.Pow(c1 / c0, t), q, rate);
            double env = decay > 0 ? Math.Exp(-i / (decay * rate)) : Math.Pow(Math.Sin(Math.PI * t), 2);
            if (i < attackN) env *= i / (double)attackN;
            double x = rng.Next() * 2 - 1;
            buf[n0 + i] += (float)(bq.Process(x) * env * amp);
        }
    }

    /// <summary>
    /// Makes a one-shot clean: removes any DC, scales the peak to <paramref name="peak"/>, and
    /// ramps both ends to silence so that starting or stopping it never clicks.
    /// </summary>
    public static float[] Finish(float[] buf, int rate, float peak, double fadeIn = 0.001, double fadeOut = 0.012)
    {
        // Trim the silent tail so clips are no longer than they sound.
        int end = buf.Length;
        while (end > 1 && MathF.Abs(buf[end - 1]) < 1e-4f) end--;
        end = Math.Min(buf.Length, end + (int)(fadeOut * rate));
        var outBuf = buf.AsSpan(0, end).ToArray();
        RemoveDc(outBuf);
        Normalise(outBuf, peak);
        int fi = Math.Max(1, (int)(fadeIn * rate)), fo = Math.Max(1, (int)(fadeOut * rate));
        for (int i = 0; i < fi && i < outBuf.Length; i++) outBuf[i] *= i / (float)fi;
        for (int i = 0; i < fo && i < outBuf.Length; i++)
        {
            float g = i / (float)fo;
            outBuf[outBuf.Length - 1 - i] *= g * g;
        }
        RemoveDc(outBuf, keepEnds: true);
        return outBuf;
    }

    public static void Normalise(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>
    /// Subtracts the mean. With <paramref name="keepEnds"/> the correction is shaped like a raised sine
    /// so the first and last samples stay where they are.
    /// </summary>
    public static void RemoveDc(float[] buf, bool keepEnds = false)
    {
        if (buf.Length < 2) return;
        double sum = 0;
        foreach (var s in buf) sum += s;
        double mean = sum / buf.Length;
        if (!keepEnds)
        {
            for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
            return;
        }
        // The window sin² averages 1/2, so twice the mean under it removes the mean.
        for (int i = 0; i < buf.Length; i++)
        {
            double w = Math.Sin(Math.PI * i / (buf.Length - 1));
            buf[i] -= (float)(2 * mean * w * w);
        }
    }

    /// <summary>
    /// A small Schroeder reverb (four damped combs, two all-passes). With <paramref name="loop"/> the
    /// buffer is run through twice and the second pass kept, so the tail of the end rings on into
    /// the start and the loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] buf, int rate, float wet, bool loop)
    {
        double[] combMs = [29.7, 37.1, 41.1, 43.7];
        double[] apMs = [5.0, 1.7];
        var combs = combMs.Select(ms => new float[(int)(ms * rate / 1000)]).ToArray();
        var combIdx = new int[combs.Length];
        var damp = new float[combs.Length];
        var aps = apMs.Select(ms => new float[(int)(ms * rate / 1000)]).ToArray();
        var apIdx = new int[aps.Length];
        const float Feedback = 0.8f, Damping = 0.35f, ApGain = 0.6f;
        var outBuf = new float[buf.Length];
        int passes = loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i] * 0.25f;
                float acc = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    float y = line[combIdx[c]];
                    damp[c] = y * (1 - Damping) + damp[c] * Damping;
                    line[combIdx[c]] = x + damp[c] * Feedback;
                    if (++combIdx[c] == line.Length) combIdx[c] = 0;
                    acc += y;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    var line = aps[a];
                    float d = line[apIdx[a]];
                    float v = acc + d * ApGain;
                    line[apIdx[a]] = v;
                    acc = d - v * ApGain;
                    if (++apIdx[a] == line.Length) apIdx[a] = 0;
                }
                if (pass == passes - 1) outBuf[i] = acc;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] += outBuf[i] * wet;
    }
}

/// <summary>A second-order filter (the usual cookbook forms), transposed direct form II.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public void SetBandPass(double centre, double q, int rate)
    {
        double w = 2 * Math.PI * Math.Min(centre, rate * 0.45) / rate;
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        _b0 = alpha / a0;
        _b1 = 0;
        _b2 = -alpha / a0;
        _a1 = -2 * Math.Cos(w) / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
