using System.Runtime.CompilerServices;
namespace Quorvel.Desktop;

/// <summary>
/// The game's sound effects and music, synthesized in code: 16-bit mono at 44100 Hz.
/// Everything comes from fixed seeds, so every start sounds the same.
/// </summary>
public static partial class AudioSynth
{
    public const int SAMPLE_RATE = 44100;
    const float SR = SAMPLE_RATE;
    /// <summary>Peak level every clip is normalized to (about −2 dBFS), leaving headroom.</summary>
    public const float PEAK = 0.8f;

    /// <summary>Every effect the game plays by name.</summary>
    public static IReadOnlyDictionary<string, short[]> Effects() => new Dictionary<string, short[]>(StringComparer.Ordinal)
    {
        ["sfx_beep"] = ToPcm(Beep()),
        ["sfx_achievement"] = ToPcm(Achievement()),
        ["sfx_warning_negative"] = ToPcm(Warning()),
        ["sfx_industrial"] = ToPcm(Industrial()),
        ["rocket_start"] = ToPcm(Rocket()),
    };

    /// <summary>Scales to the common peak and converts to 16-bit samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static short[] ToPcm(float[] x)
    {
        float peak = 1e-9f;
        foreach (var v in x) peak = MathF.Max(peak, MathF.Abs(v));
        float k = PEAK / peak;
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * k * 32767), -32767, 32767);
        return pcm;
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SR)];

    /// <summary>Attack-decay envelope: linear rise over a, exponential fall with time constant d.</summary>
    static float Env(float t, float a, float d) => t < 0 ? 0 : t < a ? t / a : MathF.Exp(-(t - a) / d);

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    static void Edges(float[] x, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = (int)(fadeIn * SR), b = (int)(fadeOut * SR);
        for (int i = 0; i < a && i < x.Length; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b && i < x.Length; i++) x[x.Length - 1 - i] *= i / (float)b;
    }

    static float[] Beep()
    {
        var x = Buffer(0.09f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / SR;
            float e = Env(t, 0.002f, 0.022f);
            x[i] = e * (MathF.Sin(MathF.Tau * 1320 * t) + 0.25f * MathF.Sin(MathF.Tau * 2640 * t + 0.3f));
        }
        Edges(x);
        return x;
    }

    /// <summary>A bright rising arpeggio with a held chord and a little echo.</summary>
    static float[] Achievement()
    {
        var x = Buffer(1.6f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * 0.09f, hold = n == notes.Length - 1 ? 0.5f : 0.25f;
            Bell(x, notes[n], start, hold, 0.6f);
        }
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f }) Bell(x, f, 0.36f, 0.45f, 0.25f);
        Echo(x, 0.14f, 0.3f);
        Edges(x, 0.001f, 0.05f);
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bell(float[] x, float f, float start, float decay, float amp)
    {
        int s = (int)(start * SR), len = Math.Min(x.Length - s, (int)((decay * 6) * SR));
        for (int i = 0; i < len; i++)
        {
            float t = i / SR;
            float e = Env(t, 0.004f, decay);
            float mod = MathF.Sin(MathF.Tau * f * 2 * t) * 1.2f * MathF.Exp(-t / (decay * 0.5f));
            x[s + i] += amp * e * (MathF.Sin(MathF.Tau * f * t + mod) + 0.2f * MathF.Sin(MathF.Tau * f * 3 * t));
        }
    }

    static void Echo(float[] x, float delay, float feedback)
    {
        int d = (int)(delay * SR);
        for (int i = d; i < x.Length; i++) x[i] += x[i - d] * feedback;
    }

    /// <summary>Two falling low tones with a soft buzz: "no".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Warning()
    {
        var x = Buffer(0.5f);
        for (int n = 0; n < 2; n++)
        {
            float f0 = n == 0 ? 330 : 262, start = n * 0.17f;
            int s = (int)(start * SR);
            float phase = 0;
            for (int i = 0; s + i < x.Length && i < (int)(0.3f * SR); i++)
            {
                float t = i / SR;
                float f = f0 * (1 - 0.06f * t / 0.3f);
                phase += MathF.Tau * f / SR;
                float e = Env(t, 0.006f, 0.09f);
                // a rounded square: odd harmonics rolled off
                float v = MathF.Sin(phase) + MathF.Sin(3 * phase) / 5 + MathF.Sin(5 * phase) / 14;
                x[s + i] += e * v;
            }
        }
        Edges(x);
        return x;
    }

    /// <summary>Construction: metal clanks over a ratchet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Industrial()
    {
        var x = Buffer(1.1f);
        var rnd = new Random(77);
        foreach (var (start, f) in new[] { (0f, 420f), (0.28f, 390f), (0.56f, 455f), (0.72f, 300f) })
        {
            int s = (int)(start * SR);
            float lp = 0;
            for (int i = 0; s + i < x.Length && i < (int)(0.35f * SR); i++)
            {
                float t = i / SR;
                float noise = (float)rnd.NextDouble() * 2 - 1;
                lp += (noise - lp) * 0.35f;
                float hit = lp * Env(t, 0.0005f, 0.012f) * 1.4f;
                // inharmonic partials make it sound like struck metal
                float ring = (MathF.Sin(MathF.Tau * f * t) + 0.6f * MathF.Sin(MathF.Tau * f * 2.76f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 5.4f * t)) * Env(t, 0.001f, 0.09f);
                x[s + i] += hit + 0.5f * ring;
            }
        }
        for (int k = 0; k < 14; k++)
        {
            int s = (int)((0.12f + k * 0.06f) * SR);
            for (int i = 0; s + i < x.Length && i < 600; i++)
                x[s + i] += ((float)rnd.NextDouble() * 2 - 1) * 0.25f * MathF.Exp(-i / 90f);
        }
        Edges(x, 0.001f, 0.05f);
        return x;
    }

    /// <summary>Ignition: a rumble that swells and brightens, then drifts away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Rocket()
    {
        var x = Buffer(3.6f);
        var rnd = new Random(99);
        float lp1 = 0, lp2 = 0, brown = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / SR;
            float white = (float)rnd.NextDouble() * 2 - 1;
            brown = Math.Clamp(brown + white * 0.06f, -1, 1) * 0.998f;
            float cutoff = 0.02f + 0.12f * MathF.Min(1, t / 1.6f);
            lp1 += (white - lp1) * cutoff;
            lp2 += (lp1 - lp2) * cutoff;
            float swell = MathF.Min(1, t / 1.2f) * (t > 2.4f ? MathF.Exp(-(t - 2.4f) / 0.45f) : 1);
            float crackle = rnd.NextDouble() < 0.002 * swell ? ((float)rnd.NextDouble() - 0.5f) * 1.5f : 0;
            x[i] = swell * (lp2 * 2.5f + brown * 0.8f + 0.25f * MathF.Sin(MathF.Tau * 48 * t) * MathF.Min(1, t / 0.4f)) + crackle * 0.3f;
        }
        Edges(x, 0.02f, 0.1f);
        return x;
    }

    /// <summary>A mono 16-bit WAV file of the samples, for checking clips by ear and by tools.</summary>
    public static void WriteWav(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SAMPLE_RATE); w.Write(SAMPLE_RATE * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
