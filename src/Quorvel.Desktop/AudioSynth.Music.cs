using System.Runtime.CompilerServices;
namespace Quorvel.Desktop;

// Three calm electronic pieces: pads, a bass, a plucked or bell melody, delay and a small reverb.
public static partial class AudioSynth
{
    sealed record Piece(string name, int seed, float bpm, int[][] chords, int root, float seconds, int melodyScaleKind, bool bells);

    // Chords as semitones above the piece's root (MIDI note number).
    static readonly Piece[] pieces =
    [
        new("music_dust_horizon", 11, 76, [[0, 3, 7, 10], [-4, 0, 3, 7], [-9, -5, 0, 3], [-2, 2, 5, 9]], 57, 48, 0, false),
        new("music_teal_nights", 23, 66, [[0, 4, 7, 11], [-3, 0, 4, 7], [-7, -3, 0, 4], [-5, -1, 2, 7]], 62, 52, 1, true),
        new("music_colony_dawn", 37, 88, [[0, 4, 7, 11], [-1, 2, 7, 11], [-3, 0, 5, 9], [-5, -1, 2, 7]], 53, 44, 1, false),
    ];

    /// <summary>The music playlist, in playing order (the pieces are rendered in parallel).</summary>
    public static IReadOnlyList<(string name, short[] samples)> Music()
    {
        var rendered = new short[pieces.Length][];
        Parallel.For(0, pieces.Length, i => rendered[i] = RenderMusic(i));
        return pieces.Select((p, i) => (p.name, rendered[i])).ToList();
    }

    /// <summary>Names of the pieces, in playing order, for a player that renders them one at a time.</summary>
    public static IReadOnlyList<string> MusicNames => pieces.Select(p => p.name).ToList();

    /// <summary>One piece of the playlist; the same samples every time.</summary>
    public static short[] RenderMusic(int index) => ToPcm(Render(pieces[index]));

    /// <summary>How many samples <see cref="RenderMusic"/> gives for a piece, known without rendering it.</summary>
    public static int MusicSampleCount(int index) => SampleCount(pieces[index]);

    static int SampleCount(Piece p) => (int)(p.seconds * SR);

    static float Midi(float n) => 440f * MathF.Pow(2, (n - 69) / 12f);

    // A soft wave with a few harmonics, looked up instead of summed per sample.
    static readonly float[] padTable = BuildTable([1, 0.45f, 0.22f, 0.12f, 0.06f, 0.03f]);
    static readonly float[] pluckTable = BuildTable([1, 0.5f, 0.33f, 0.2f, 0.14f, 0.1f, 0.07f, 0.05f]);
    static readonly float[] sineTable = BuildTable([1]);

    /// <summary>sin(2π·phase) from the table; phase in turns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Sin(float phase) => Table(sineTable, phase);

    static float[] BuildTable(float[] harmonics)
    {
        var t = new float[4096];
        for (int i = 0; i < t.Length; i++)
            for (int h = 0; h < harmonics.Length; h++)
                t[i] += harmonics[h] * MathF.Sin(MathF.Tau * (h + 1) * i / t.Length);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Table(float[] t, float phase)
    {
        float p = (phase - MathF.Floor(phase)) * t.Length;
        int i = (int)p;
        float f = p - i;
        return t[i & 4095] + (t[(i + 1) & 4095] - t[i & 4095]) * f;
    }

    enum Voice { Pad, Bass, Pluck, Bell }

    readonly record struct Note(Voice voice, float freq, float start, float length, float amp);

    /// <summary>The piece as a list of notes; all the randomness is spent here, in a fixed order.</summary>
    static List<Note> Compose(Piece p)
    {
        var notes = new List<Note>();
        var rnd = new Random(p.seed);
        float beat = 60f / p.bpm, bar = beat * 4;
        int bars = (int)(p.seconds / bar);
        int[] scale = p.melodyScaleKind == 0 ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];
        for (int b = 0; b < bars; b++)
        {
            var chord = p.chords[b % p.chords.Length];
            float t0 = b * bar;
            // pad: each chord note as two slightly detuned oscillators, swelling over the bar
            foreach (var n in chord) notes.Add(new(Voice.Pad, Midi(p.root + n), t0, bar * 1.15f, 0.05f));
            // bass on the chord root, one note per half bar
            for (int h = 0; h < 2; h++)
                notes.Add(new(Voice.Bass, Midi(p.root - 24 + chord[0] + (chord[0] < -6 ? 12 : 0)), t0 + h * bar / 2, bar / 2 * 0.95f, 0.22f));
            // melody: a gentle random walk on the scale, denser in the middle of the piece
            float density = 0.35f + 0.4f * MathF.Sin(MathF.PI * b / Math.Max(1, bars - 1));
            int degree = rnd.Next(scale.Length);
            for (int step = 0; step < 8; step++)
            {
                if (rnd.NextDouble() > density) continue;
                degree = Math.Clamp(degree + rnd.Next(-2, 3), 0, scale.Length * 2 - 1);
                int note = p.root + (p.root < 58 ? 12 : 0) + scale[degree % scale.Length] + 12 * (degree / scale.Length);
                notes.Add(p.bells ? new(Voice.Bell, Midi(note), t0 + step * beat / 2, 0, 0.09f) : new(Voice.Pluck, Midi(note), t0 + step * beat / 2, 0, 0.1f));
            }
        }
        return notes;
    }

    // Notes are played in this many groups at once; a fixed number keeps the sum the same on every machine.
    const int VOICE_GROUPS = 4;

    static float[] Render(Piece p)
    {
        var notes = Compose(p);
        int length = SampleCount(p);
        var mixes = new float[VOICE_GROUPS][];
        var sends = new float[VOICE_GROUPS][];
        Parallel.For(0, VOICE_GROUPS, g =>
        {
            var mix = mixes[g] = new float[length];
            var send = sends[g] = new float[length];
            for (int i = g; i < notes.Count; i += VOICE_GROUPS)
            {
                var n = notes[i];
                switch (n.voice)
                {
                    case Voice.Pad: Pad(mix, send, n.freq, n.start, n.length, n.amp); break;
                    case Voice.Bass: Bass(mix, n.freq, n.start, n.length, n.amp); break;
                    case Voice.Pluck: Pluck(mix, send, n.freq, n.start, n.amp); break;
                    case Voice.Bell: BellNote(mix, send, n.freq, n.start, n.amp); break;
                }
            }
        });
        var total = mixes[0]; var bus = sends[0];
        for (int g = 1; g < VOICE_GROUPS; g++)
            for (int i = 0; i < length; i++) { total[i] += mixes[g][i]; bus[i] += sends[g][i]; }
        float beat = 60f / p.bpm;
        Delay(total, bus, beat * 0.75f, 0.35f, 0.28f);
        Reverb(total, bus, 0.35f);
        // fade both ends so the playlist moves from piece to piece smoothly
        int fin = (int)(1.5f * SR), fout = (int)(3f * SR);
        for (int i = 0; i < fin; i++) total[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) total[length - 1 - i] *= i / (float)fout;
        return total;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Pad(float[] x, float[] send, float f, float start, float dur, float amp)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(dur * SR));
        // the two oscillators sit 0.06 semitones either side of the note
        float phase = 0, phase2 = 0.37f, step = f * 0.99654f / SR, step2 = f * 1.00347f / SR, lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            // a slow sine swell over the note
            float e = Sin(0.5f * MathF.Min(1, t / dur));
            e *= e;
            phase += step; phase2 += step2;
            float v = (Table(padTable, phase) + Table(padTable, phase2)) * (0.85f + 0.15f * Sin(0.3f * t));
            lp += (v - lp) * 0.12f;
            x[s + i] += lp * e * amp;
            send[s + i] += lp * e * amp * 0.6f;
        }
    }

    /// <summary>A running attack-decay envelope, so the voices need no exponential per sample.</summary>
    struct Decay(float attack, float decay)
    {
        readonly float rise = 1f / MathF.Max(1, attack * SR), fall = MathF.Exp(-1f / (decay * SR));
        float level;
        bool falling;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Next()
        {
            if (!falling) { level += rise; if (level >= 1) { level = 1; falling = true; } }
            else level *= fall;
            return level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bass(float[] x, float f, float start, float dur, float amp)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(dur * SR));
        var env = new Decay(0.02f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            float e = env.Next() * MathF.Min(1, (dur - t) / 0.05f);
            float v = (Sin(f * t) + 0.2f * Sin(2 * f * t)) * 1.2f;
            // soft saturation (a rational tanh) warms the sine
            x[s + i] += v * (27 + v * v) / (27 + 9 * v * v) * e * amp;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Pluck(float[] x, float[] send, float f, float start, float amp)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(1.2f * SR));
        float phase = 0, step = f / SR, lp = 0;
        var env = new Decay(0.003f, 0.28f);
        var bright = new Decay(0, 0.08f);
        for (int i = 0; i < n; i++)
        {
            float e = env.Next();
            phase += step;
            float v = Table(pluckTable, phase);
            // brightness falls with the note, like a plucked string
            lp += (v - lp) * (0.08f + 0.5f * bright.Next());
            x[s + i] += lp * e * amp;
            send[s + i] += lp * e * amp * 0.9f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BellNote(float[] x, float[] send, float f, float start, float amp)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(2f * SR));
        var env = new Decay(0.004f, 0.55f);
        var index = new Decay(0, 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            float e = env.Next();
            float mod = Sin(f * 3.5f * t) * 0.8f * index.Next();
            float v = Sin(f * t + mod / MathF.Tau);
            x[s + i] += v * e * amp;
            send[s + i] += v * e * amp;
        }
    }

    /// <summary>A feedback echo of the send bus, mixed in and fed on to the reverb.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Delay(float[] x, float[] send, float delay, float feedback, float mixLevel)
    {
        int d = (int)(delay * SR);
        var line = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float echoed = i >= d ? line[i - d] : 0;
            line[i] = send[i] + echoed * feedback;
            x[i] += echoed * mixLevel;
            send[i] += echoed * 0.5f;
        }
    }

    /// <summary>A small Schroeder reverb (four combs, two all-passes) over the send bus.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Reverb(float[] x, float[] send, float wet)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] allpasses = [225, 556];
        var outBuf = new float[x.Length];
        foreach (var len in combs)
        {
            var buf = new float[len];
            int idx = 0; float lp = 0;
            for (int i = 0; i < x.Length; i++)
            {
                float y = buf[idx];
                lp += (y - lp) * 0.3f;
                buf[idx] = send[i] + lp * 0.82f;
                outBuf[i] += y * 0.25f;
                if (++idx == len) idx = 0;
            }
        }
        foreach (var len in allpasses)
        {
            var buf = new float[len];
            int idx = 0;
            for (int i = 0; i < x.Length; i++)
            {
                float b = buf[idx];
                float y = -outBuf[i] + b;
                buf[idx] = outBuf[i] + b * 0.5f;
                outBuf[i] = y;
                if (++idx == len) idx = 0;
            }
        }
        for (int i = 0; i < x.Length; i++) x[i] += outBuf[i] * wet;
    }
}
