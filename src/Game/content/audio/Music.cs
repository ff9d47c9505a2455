using System.Collections.Concurrent;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Content;

/// <summary>
/// Two calm pieces for the menus and for play: a soft piano in F and a harp in D. Each is a whole
/// number of bars long, and notes still sounding at the end ring on into the start, so a track
/// loops without a seam.
/// </summary>
public static class Music
{
    public const int TrackCount = 2;

    // Plenty for instruments whose partials stay below 7 kHz, and half the work of 44.1 kHz.
    public const int SampleRate = 22050;

    private const float Peak = 0.8f;

    private readonly record struct Note(double Start, int Midi, double Length, double Velocity);

    private sealed record Piece(string Name, double Bpm, int BeatsPerBar, Chord[] Chords, bool Harp);

    private readonly record struct Chord(int Root, int[] Tones);

    private static readonly int[] Maj7 = [0, 4, 7, 11];
    private static readonly int[] Min7 = [0, 3, 7, 10];
    private static readonly int[] Add9 = [0, 4, 7, 14];
    private static readonly int[] Sus7 = [0, 5, 7, 10];
    private static readonly int[] Dom7 = [0, 4, 7, 10];

    private static readonly Piece[] Pieces =
    [
        new("MusicPiano", 80, 4,
        [
            new(53, Maj7), new(50, Min7), new(46, Maj7), new(48, Add9),
            new(53, Maj7), new(45, Min7), new(46, Maj7), new(48, Add9),
            new(50, Min7), new(46, Maj7), new(43, Min7), new(48, Sus7),
        ], Harp: false),
        new("MusicHarp", 70, 3,
        [
            new(50, Maj7), new(47, Min7), new(43, Maj7), new(45, Sus7),
            new(52, Min7), new(43, Maj7), new(45, Add9), new(50, Maj7),
            new(54, Min7), new(47, Min7), new(43, Maj7), new(52, Min7),
            new(45, Sus7), new(45, Dom7),
        ], Harp: true),
    ];

    /// <summary>Length of a track in seconds without building it.</summary>
    public static double LengthSeconds(int track)
    {
        var p = Pieces[track];
        return p.Chords.Length * p.BeatsPerBar * 60.0 / p.Bpm;
    }

    /// <summary>
    /// Builds track 0 or 1. It takes a noticeable fraction of a second, so a caller may run it on a
    /// worker thread; it touches no shared state.
    /// </summary>
    public static AudioClip Build(int track)
    {
        if ((uint)track >= TrackCount) throw new ArgumentOutOfRangeException(nameof(track));
        var piece = Pieces[track];
        var notes = Compose(piece, track);
        int length = (int)Math.Round(LengthSeconds(track) * SampleRate);
        var mix = new float[length];
        var gate = new object();
        // Notes are independent: render them in chunks on the pool, each into its own buffer.
        Parallel.ForEach(Partitioner.Create(0, notes.Count, Math.Max(8, notes.Count / Environment.ProcessorCount + 1)), range =>
        {
            var local = new float[length];
            for (int i = range.Item1; i < range.Item2; i++) Play(local, notes[i], piece.Harp);
            lock (gate)
            {
                for (int i = 0; i < length; i++) mix[i] += local[i];
            }
        });
        Synth.Reverb(mix, SampleRate, piece.Harp ? 0.35f : 0.28f, loop: true);
        // A constant offset and a gain keep the loop seamless; nothing here may touch the ends alone.
        Synth.RemoveDc(mix);
        Synth.Normalise(mix, Peak);
        return new AudioClip(piece.Name, SampleRate, mix);
    }

    private static List<Note> Compose(Piece p, int seed)
    {
        var notes = new List<Note>();
        double beat = 60.0 / p.Bpm;
        var rng = new Rng(0xC0FFEEul + (ulong)seed);
        int melody = p.Harp ? 74 : 72;
        for (int bar = 0; bar < p.Chords.Length; bar++)
        {
            var ch = p.Chords[bar];
            double t0 = bar * p.BeatsPerBar * beat;
            // The bass and a broken chord in the left hand.
            int bass = ch.Root >= 48 ? ch.Root - 12 : ch.Root;
            notes.Add(new Note(t0, bass, p.BeatsPerBar * beat * 0.95, 0.55));
            int[] arp = p.Harp
                ? [ch.Root, ch.Root + 7, ch.Root + 12, ch.Root + 12 + ch.Tones[1], ch.Root + 19, ch.Root + 12 + ch.Tones[3]]
                : [ch.Root, ch.Root + 7, ch.Root + 12 + ch.Tones[1], ch.Root + 12 + ch.Tones[3], ch.Root + 24, ch.Root + 12 + ch.Tones[3], ch.Root + 12 + ch.Tones[1], ch.Root + 7];
            for (int i = 0; i < arp.Length; i++)
            {
                if (!p.Harp && i == 0) continue;
                double step = p.BeatsPerBar * beat / arp.Length;
                notes.Add(new Note(t0 + i * step, arp[i], step * (p.Harp ? 3 : 2.2), i % 2 == 0 ? 0.34 : 0.27));
            }
            // The tune: chord tones on strong beats, steps of the scale between them.
            var rhythm = Rhythm(p, bar);
            for (int i = 0; i < rhythm.Length; i++)
            {
                var (at, len) = rhythm[i];
                bool strong = at % 2 == 0 || (p.BeatsPerBar == 3 && at == 0);
                melody = strong ? NearestChordTone(ch, melody + (int)MathF.Round(rng.Range(-3f, 3f))) : ScaleStep(p, melody, rng.Next() < 0.5f ? -1 : 1);
                melody = Math.Clamp(melody, p.Harp ? 69 : 65, p.Harp ? 86 : 84);
                notes.Add(new Note(t0 + at * beat, melody, len * beat, strong ? 0.6 : 0.5));
            }
        }
        return notes;
    }

    private static (double At, double Len)[] Rhythm(Piece p, int bar)
    {
        if (p.BeatsPerBar == 3)
        {
            return (bar % 4) switch
            {
                0 => [(0, 2), (2, 1)],
                1 => [(0, 1.5), (1.5, 0.5), (2, 1)],
                2 => [(0, 3)],
                _ => [(0, 1), (1, 1), (2, 1)],
            };
        }
        return (bar % 4) switch
        {
            0 => [(0, 1.5), (1.5, 0.5), (2, 2)],
            1 => [(0, 1), (1, 1), (2, 1.5), (3.5, 0.5)],
            2 => [(0, 2), (2, 1), (3, 1)],
            _ => [(0, 3), (3, 1)],
        };
    }

    private static int NearestChordTone(Chord ch, int target)
    {
        int best = target, bestD = int.MaxValue;
        for (int octave = -2; octave <= 8; octave++)
        {
            foreach (int t in ch.Tones)
            {
                int n = ch.Root % 12 + t + 12 * octave;
                int d = Math.Abs(n - target);
                if (d < bestD)
                {
                    bestD = d;
                    best = n;
                }
            }
        }
        return best;
    }

    // One step up or down the major scale of the piece's home key (F or D).
    private static int ScaleStep(Piece p, int from, int dir)
    {
        int tonic = p.Harp ? 2 : 5;
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        int n = from;
        for (int i = 0; i < 3; i++)
        {
            n += dir;
            if (Array.IndexOf(major, ((n - tonic) % 12 + 12) % 12) >= 0) return n;
        }
        return from;
    }

    private static void Play(float[] buf, Note n, bool harp)
    {
        double f = 440 * Math.Pow(2, (n.Midi - 69) / 12.0);
        double lowBoost = Math.Clamp(Math.Pow(262 / f, 0.35), 0.6, 1.6);
        if (harp)
        {
            // A plucked string: the partials of a string pulled near one end, long and soft.
            for (int h = 1; h <= 6; h++)
            {
                double g = Math.Abs(Math.Sin(h * Math.PI * 0.18)) / Math.Pow(h, 1.3);
                Synth.Tone(buf, SampleRate, n.Start, f * h, n.Velocity * g * 0.5, 1.8 * lowBoost / (1 + 0.7 * (h - 1)),
                    attack: 0.003, wrap: true);
            }
            return;
        }
        // Piano-like: slightly stretched partials, the upper ones dying first, a soft release.
        for (int h = 1; h <= 7; h++)
        {
            double g = (h == 1 ? 1.0 : 0.7) / Math.Pow(h, 1.4);
            double stretch = Math.Sqrt(1 + 0.0003 * h * h);
            Synth.Tone(buf, SampleRate, n.Start, f * h * stretch, n.Velocity * g * 0.5, 1.9 * lowBoost / (1 + 0.45 * (h - 1)),
                attack: 0.004, release: 0.25, releaseAt: n.Start + n.Length, wrap: true);
        }
    }
}
