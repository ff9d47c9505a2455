/*
 * Turns each effect kind into a finished mono clip by computing its samples, with no recorded
 * audio involved. Build allocates a silent buffer, then layers partials, glides and noise into it
 * through Synth, directly or by way of the small instrument helpers. Those calls add to what is
 * already there, so layers can overlap and only their relative levels matter. Synth.Finish must
 * come last, since it trims the quiet tail, scales the sum to Peak and fades both ends. Noise
 * seeds are fixed, so repeated builds give the same samples.
 */
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Content;

/// <summary>
/// A member's name becomes part of its library key through ClipName, so renaming one changes the
/// key. A new member appears in Sounds.All by itself but makes Build throw until it has a case
/// there.
/// </summary>
public enum SoundKind
{
    PiecePickUp,
    PiecePlaced,
    Capture,
    Check,
    Castling,
    Promotion,
    Illegal,
    ButtonClick,
    Whoosh,
    Notification,
    GameWon,
    GameLost,
    Draw,
    KeyTap,
    Undo,
    Tick,
}

/// <summary>The game's sound effects, synthesised: short, mono, peaking a little below full scale.</summary>
public static class Sounds
{
    /// <summary>
    /// Synth converts seconds to sample positions with this rate, so the buffer, every layer and
    /// the finished clip must share it or pitch and timing would shift.
    /// </summary>
    public const int SampleRate = 44100;

    // Peak level of every effect (about −1 dBFS), leaving the mixer a little room.
    private const float Peak = 0.89f;

    public static IReadOnlyList<SoundKind> All { get; } = Enum.GetValues<SoundKind>();

    /// <summary>The name an effect is kept under in the content library.</summary>
    public static string ClipName(SoundKind kind) => "Sounds/" + kind;

    /// <summary>
    /// Throws for a value outside the enum. Layers that run beyond the buffer are cut off at its
    /// end, so each length has to cover the last start time plus its decay.
    /// </summary>
    public static AudioClip Build(SoundKind kind)
    {
        const int R = SampleRate;
        float[] b;
        switch (kind)
        {
            case SoundKind.PiecePickUp:
                b = Synth.Buffer(R, 0.16f);
                Synth.Tone(b, R, 0, 1450, 0.45, 0.012);
                Synth.Tone(b, R, 0, 2750, 0.2, 0.007);
                Synth.Noise(b, R, 0, 0.03, 3200, 3200, 1.2, 0.5, 0.006, 1);
                // Rises from 480 to 820 Hz and ends at 0.12 s, inside the 0.16 s buffer.
                Synth.Glide(b, R, 0.01, 0.11, 480, 820, 0.22);
                break;
            case SoundKind.PiecePlaced:
                b = Synth.Buffer(R, 0.3f);
                Tock(b, 0, 1.0, 1.0, 2);
                break;
            case SoundKind.Capture:
                b = Synth.Buffer(R, 0.42f);
                Tock(b, 0, 0.82, 1.0, 3);
                // The taken piece knocks against the one that takes it.
                Synth.Tone(b, R, 0.004, 2450, 0.35, 0.02);
                Synth.Tone(b, R, 0.004, 4150, 0.18, 0.012);
                // A second, lighter knock 55 ms later: pitch 1.25 puts its lowest mode at 475 Hz,
                // against about 312 Hz for the first.
                Tock(b, 0.055, 1.25, 0.55, 4);
                break;
            case SoundKind.Check:
                b = Synth.Buffer(R, 0.95f);
                Bell(b, 0, 740, 0.8, 0.45);
                Bell(b, 0.14, 988, 0.9, 0.45);
                break;
            case SoundKind.Castling:
                b = Synth.Buffer(R, 0.5f);
                Tock(b, 0, 1.0, 1.0, 5);
                // Seeds 5 and 6 give the two knocks different contact noise; a shared seed would
                // repeat the same random sequence.
                Tock(b, 0.17, 1.12, 0.85, 6);
                break;
            case SoundKind.Promotion:
                b = Synth.Buffer(R, 1.5f);
                double[] up = [1046.5, 1318.5, 1568.0, 2093.0];
                // The four notes start at 0, 0.085, 0.17 and 0.255 s, with levels climbing from
                // 0.55 to 0.85.
                for (int i = 0; i < up.Length; i++) Bell(b, i * 0.085, up[i], 0.55 + 0.1 * i, 0.6);
                // The fixed seed keeps the scattered high tones identical on each build. Each pass
                // draws the start time first and the pitch second, so reordering the draws changes
                // the sound.
                var rng = new Rng(99);
                for (int i = 0; i < 14; i++)
                    Synth.Tone(b, R, 0.3 + rng.Next() * 0.5, 3800 + rng.Next() * 3000, 0.05, 0.08, attack: 0.004);
                break;
            case SoundKind.Illegal:
                b = Synth.Buffer(R, 0.4f);
                SoftBuzz(b, 0, 330, 0.09, 0.8);
                SoftBuzz(b, 0.12, 247, 0.12, 0.8);
                break;
            case SoundKind.ButtonClick:
                b = Synth.Buffer(R, 0.07f);
                // An attack of 0.0005 s is 22 samples, against 88 for Synth.Tone's default, which
                // keeps the onset sharp.
                Synth.Tone(b, R, 0, 1800, 0.6, 0.008, attack: 0.0005);
                Synth.Tone(b, R, 0, 900, 0.35, 0.012, attack: 0.0005);
                Synth.Noise(b, R, 0, 0.015, 4200, 4200, 1.5, 0.35, 0.003, 7);
                break;
            case SoundKind.Whoosh:
                b = Synth.Buffer(R, 0.5f);
                // A decay of 0 selects the raised-sine envelope, so the noise swells and fades
                // over its length instead of dying away from the start.
                Synth.Noise(b, R, 0, 0.48, 350, 2600, 1.1, 1.0, 0, 8);
                Synth.Noise(b, R, 0.04, 0.4, 900, 500, 0.8, 0.5, 0, 9);
                break;
            case SoundKind.Notification:
                b = Synth.Buffer(R, 0.9f);
                Bell(b, 0, 1318.5, 0.7, 0.5);
                Bell(b, 0.11, 1975.5, 0.7, 0.55);
                break;
            case SoundKind.GameWon:
                b = Synth.Buffer(R, 2.3f);
                Brass(b, 0.0, 392.0, 0.14, 0.7);
                Brass(b, 0.15, 523.3, 0.14, 0.7);
                Brass(b, 0.3, 659.3, 0.14, 0.75);
                // The closing chord: four notes start together at 0.45 s and release at 1.6 s,
                // leaving 0.7 s of buffer for their fade.
                Brass(b, 0.45, 784.0, 1.15, 0.9);
                Brass(b, 0.45, 523.3, 1.15, 0.45);
                Brass(b, 0.45, 659.3, 1.15, 0.4);
                Brass(b, 0.45, 261.6, 1.15, 0.4);
                break;
            case SoundKind.GameLost:
                b = Synth.Buffer(R, 2.0f);
                Mellow(b, 0.0, 440.0, 0.32, 0.8);
                Mellow(b, 0.34, 349.2, 0.32, 0.8);
                Mellow(b, 0.68, 293.7, 1.0, 0.85);
                Mellow(b, 0.68, 220.0, 1.0, 0.45);
                Mellow(b, 0.68, 174.6, 1.0, 0.4);
                break;
            case SoundKind.Draw:
                b = Synth.Buffer(R, 1.4f);
                Bell(b, 0, 523.3, 0.6, 0.7);
                Bell(b, 0.0, 784.0, 0.45, 0.7);
                Bell(b, 0.22, 587.3, 0.45, 0.7);
                Bell(b, 0.22, 880.0, 0.35, 0.7);
                break;
            case SoundKind.KeyTap:
                b = Synth.Buffer(R, 0.05f);
                Synth.Tone(b, R, 0, 2300, 0.5, 0.005, attack: 0.0004);
                Synth.Tone(b, R, 0, 1150, 0.3, 0.007, attack: 0.0004);
                Synth.Noise(b, R, 0, 0.01, 5200, 5200, 1.4, 0.3, 0.002, 10);
                break;
            case SoundKind.Undo:
                b = Synth.Buffer(R, 0.36f);
                Synth.Glide(b, R, 0, 0.22, 950, 360, 0.55, harmonics: 0.3);
                // Lands 20 ms before the falling glide ends, so the two join without a gap.
                Tock(b, 0.2, 1.1, 0.5, 11);
                break;
            case SoundKind.Tick:
                b = Synth.Buffer(R, 0.06f);
                Synth.Tone(b, R, 0, 1250, 0.6, 0.01, attack: 0.0004);
                Synth.Tone(b, R, 0, 2600, 0.25, 0.006, attack: 0.0004);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // The clip carries the bare kind name, such as "Check", while ClipName gives
        // "Sounds/Check". Its length can be shorter than the buffer because Finish trims.
        return new AudioClip(kind.ToString(), R, Synth.Finish(b, R, Peak));
    }

    // A wooden knock: a few damped body modes of a small block on a board, and the contact noise.
    private static void Tock(float[] b, double t, double pitch, double amp, int seed)
    {
        const int R = SampleRate;
        // Pitch scales the frequencies here and the noise band below, but not the decay times;
        // higher modes die sooner.
        Synth.Tone(b, R, t, 380 * pitch, 1.0 * amp, 0.045, attack: 0.0006);
        Synth.Tone(b, R, t, 960 * pitch, 0.55 * amp, 0.028, attack: 0.0006);
        Synth.Tone(b, R, t, 1870 * pitch, 0.32 * amp, 0.016, attack: 0.0006);
        Synth.Tone(b, R, t, 3250 * pitch, 0.16 * amp, 0.009, attack: 0.0006);
        Synth.Noise(b, R, t, 0.03, 1800 * pitch, 1800 * pitch, 0.9, 0.7 * amp, 0.005, seed);
    }

    // A small bell: inharmonic partials, the higher ones fading first.
    private static void Bell(float[] b, double t, double f, double amp, double decay)
    {
        const int R = SampleRate;
        double[] ratio = [1.0, 2.0, 2.76, 4.07, 5.4];
        double[] gain = [1.0, 0.45, 0.38, 0.16, 0.12];
        // Partial 0 keeps the full decay, while partial 4 gets decay / 4.2, about 0.107 s for a
        // decay of 0.45.
        for (int i = 0; i < ratio.Length; i++)
            Synth.Tone(b, R, t, f * ratio[i], amp * gain[i], decay / (1 + i * 0.8), attack: 0.0015);
    }

    private static void SoftBuzz(float[] b, double t, double f, double len, double amp)
    {
        const int R = SampleRate;
        // Only odd harmonics 1, 3, 5 and 7 sound, weakening as 1/h. From t + len the decay
        // constant drops from 0.2 to 0.02 s, which ends the note quickly.
        for (int h = 1; h <= 7; h += 2)
            Synth.Tone(b, R, t, f * h, amp / (h * 1.3), 0.2, attack: 0.006, release: 0.02, releaseAt: t + len);
    }

    // A bright brass-like tone: many harmonics that brighten in the attack, released after its length.
    private static void Brass(float[] b, double t, double f, double len, double amp)
    {
        const int R = SampleRate;
        for (int h = 1; h <= 9; h++)
        {
            double g = amp / Math.Pow(h, 1.15);
            // Harmonics are stretched slightly sharp: the ninth sits at 9.0486 times f. Attack
            // grows from 15 ms for the first to 39 ms for the ninth, so the upper ones arrive
            // later. releaseAt is a time in the buffer, not a duration, hence t + len.
            Synth.Tone(b, R, t, f * h * (1 + 0.0006 * h), g, 1.6 / (1 + 0.15 * h), attack: 0.012 + 0.003 * h,
                release: 0.09, releaseAt: t + len);
        }
    }

    private static void Mellow(float[] b, double t, double f, double len, double amp)
    {
        const int R = SampleRate;
        double[] gain = [1.0, 0.35, 0.15, 0.06];
        // Harmonics count from 1 but gains from 0, hence h - 1. The fourth decays in 0.35 s
        // against 1.4 s for the fundamental, so a held note grows duller.
        for (int h = 1; h <= gain.Length; h++)
            Synth.Tone(b, R, t, f * h, amp * gain[h - 1], 1.4 / h, attack: 0.03, release: 0.2, releaseAt: t + len);
    }
}
