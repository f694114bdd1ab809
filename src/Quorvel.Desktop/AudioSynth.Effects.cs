using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

// The effects. Levels inside a clip only set the balance of its parts: mastering sets the clip's loudness.
// Noise is always filtered to a band, and every note ends in a short release rather than a cut.
public static partial class AudioSynth
{
    static float[] Buffer(float seconds) => new float[(int)(seconds * SR)];

    /// <summary>A small seeded noise source (xorshift), the same on every machine.</summary>
    struct Noise(uint seed)
    {
        uint s = seed == 0 ? 0x9E3779B9u : seed;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return (s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>Linear rise over attack, exponential fall with time constant decay.</summary>
    static float Env(float t, float attack, float decay) => t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>1 until the last release seconds of a note of length dur, then a raised-cosine fall to 0 at dur.</summary>
    static float Release(float t, float dur, float release)
    {
        if (t >= dur) return 0;
        float left = dur - t;
        return left >= release ? 1 : 0.5f - 0.5f * MathF.Cos(MathF.PI * left / release);
    }

    /// <summary>
    /// A struck or sung tone: partials at ratios of f with their amplitudes, a linear attack and an exponential decay,
    /// released over the note's last milliseconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Tone(float[] x, float start, float dur, float f, float amp, float attack, float decay, float[] ratios, float[] amps, float release = 0.03f)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(dur * SR));
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            float e = Env(t, attack, decay) * Release(t, dur, release);
            float v = 0;
            for (int p = 0; p < ratios.Length; p++)
            {
                float fp = f * ratios[p];
                if (fp < SR * 0.45f) v += amps[p] * MathF.Sin(MathF.Tau * fp * t);
            }
            x[s + i] += amp * e * v;
        }
    }

    /// <summary>A tone whose pitch glides exponentially from f0 to f1 over its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Glide(float[] x, float start, float dur, float f0, float f1, float amp, float attack, float decay, float[] amps, float release = 0.02f)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(dur * SR));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            float f = f0 * MathF.Pow(f1 / f0, t / dur);
            phase += f / SR;
            float e = Env(t, attack, decay) * Release(t, dur, release);
            float v = 0;
            for (int p = 0; p < amps.Length; p++)
                if (f * (p + 1) < SR * 0.45f) v += amps[p] * MathF.Sin((float)(MathF.Tau * (p + 1) * (phase - Math.Floor(phase))));
            x[s + i] += amp * e * v;
        }
    }

    /// <summary>A burst of noise through a band-pass, with an attack-decay envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void NoiseBurst(float[] x, float start, float dur, float centre, float q, float amp, float attack, float decay, uint seed, float release = 0.01f)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(dur * SR));
        var noise = new Noise(seed);
        var band = Biquad.BandPass(centre, q, SR);
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            x[s + i] += amp * Env(t, attack, decay) * Release(t, dur, release) * (float)band.Process(noise.Next());
        }
    }

    static readonly float[] Sine = [1], Mallet = [1, 3.93f, 9.5f], Glass = [1, 2, 3];

    static float[] Beep()
    {
        var x = Buffer(0.09f);
        Tone(x, 0, 0.09f, 1320, 1, 0.002f, 0.022f, [1, 2], [1, 0.25f], 0.012f);
        return x;
    }

    /// <summary>A bright rising arpeggio with a held chord and a little echo.</summary>
    static float[] Achievement()
    {
        var x = Buffer(1.6f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
            Bell(x, notes[n], n * 0.09f, n == notes.Length - 1 ? 0.5f : 0.25f, 0.6f);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f }) Bell(x, f, 0.36f, 0.45f, 0.25f);
        Echo(x, 0.14f, 0.3f);
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bell(float[] x, float f, float start, float decay, float amp)
    {
        int s = (int)(start * SR), len = Math.Min(x.Length - s, (int)(decay * 6 * SR));
        for (int i = 0; i < len; i++)
        {
            float t = i / SR;
            float e = Env(t, 0.004f, decay) * Release(t, len / SR, 0.02f);
            float mod = MathF.Sin(MathF.Tau * f * 2 * t) * 1.2f * MathF.Exp(-t / (decay * 0.5f));
            x[s + i] += amp * e * (MathF.Sin(MathF.Tau * f * t + mod) + 0.2f * MathF.Sin(MathF.Tau * f * 3 * t));
        }
    }

    static void Echo(float[] x, float delay, float feedback)
    {
        int d = (int)(delay * SR);
        for (int i = d; i < x.Length; i++) x[i] += x[i - d] * feedback;
    }

    /// <summary>A level-up: a brass-like rising triad that opens into a held chord, with bells on top.</summary>
    static float[] LevelUp()
    {
        var x = Buffer(2.2f);
        float[] brass = [1, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f, 0.13f, 0.1f];
        float[] rise = [392f, 523.25f, 659.25f];
        for (int n = 0; n < rise.Length; n++) Brass(x, n * 0.11f, 0.2f, rise[n], 0.5f, brass);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) Brass(x, 0.33f, 1.7f, f, 0.3f, brass);
        Bell(x, 1568f, 0.36f, 0.35f, 0.15f);
        Bell(x, 2093f, 0.48f, 0.3f, 0.1f);
        return x;
    }

    /// <summary>A brass-like note: the harmonics come in over the attack, as a filter opening.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Brass(float[] x, float start, float dur, float f, float amp, float[] harmonics)
    {
        int s = (int)(start * SR), n = Math.Min(x.Length - s, (int)(dur * SR));
        int top = Math.Min(harmonics.Length, (int)(SR * 0.45f / (f * 1.003f)));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / SR;
            float e = Env(t, 0.02f, dur * 0.6f) * Release(t, dur, 0.08f);
            // each harmonic up is weighted by one more half power of the opening
            float open = MathF.Sqrt(MathF.Min(1, t / 0.06f));
            phase += f * (1 + 0.003f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t / 0.3f)) / SR;
            // the harmonics by the sine recurrence: sin((h+1)w) = 2 cos(w) sin(hw) - sin((h-1)w)
            float w = (float)(MathF.Tau * (phase - Math.Floor(phase)));
            float c2 = 2 * MathF.Cos(w), prev = 0, cur = MathF.Sin(w), weight = 1, v = 0;
            for (int h = 0; h < top; h++)
            {
                v += harmonics[h] * weight * cur;
                (prev, cur) = (cur, c2 * cur - prev);
                weight *= open;
            }
            x[s + i] += amp * e * v;
        }
    }

    /// <summary>Two falling tones with a soft buzz: "no". Each tone ends in its own release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Warning()
    {
        var x = Buffer(0.5f);
        for (int n = 0; n < 2; n++)
        {
            float f0 = n == 0 ? 330 : 262, start = n * 0.17f, dur = 0.3f;
            int s = (int)(start * SR);
            float phase = 0;
            for (int i = 0; s + i < x.Length && i < (int)(dur * SR); i++)
            {
                float t = i / SR;
                float f = f0 * (1 - 0.06f * t / dur);
                phase += MathF.Tau * f / SR;
                float e = Env(t, 0.006f, 0.09f) * Release(t, dur, 0.05f);
                // a rounded square: odd harmonics rolled off
                float v = MathF.Sin(phase) + MathF.Sin(3 * phase) / 5 + MathF.Sin(5 * phase) / 14;
                x[s + i] += e * v;
            }
        }
        return x;
    }

    /// <summary>A gentle glass chime, two soft notes: something to know, nothing wrong.</summary>
    static float[] Notice()
    {
        var x = Buffer(0.8f);
        Tone(x, 0, 0.8f, 880, 0.6f, 0.006f, 0.28f, Glass, [1, 0.12f, 0.04f], 0.1f);
        Tone(x, 0.07f, 0.73f, 1318.5f, 0.35f, 0.006f, 0.25f, Glass, [1, 0.1f, 0.03f], 0.1f);
        return x;
    }

    /// <summary>Construction: metal clanks over a ratchet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Industrial()
    {
        var x = Buffer(1.1f);
        var noise = new Noise(77);
        foreach (var (start, f) in new[] { (0f, 420f), (0.28f, 390f), (0.56f, 455f), (0.72f, 300f) })
        {
            int s = (int)(start * SR);
            var hitBand = Biquad.BandPass(f * 3, 0.8, SR);
            for (int i = 0; s + i < x.Length && i < (int)(0.35f * SR); i++)
            {
                float t = i / SR;
                float hit = (float)hitBand.Process(noise.Next()) * Env(t, 0.0005f, 0.012f) * 1.6f;
                // inharmonic partials make it sound like struck metal
                float ring = (MathF.Sin(MathF.Tau * f * t) + 0.6f * MathF.Sin(MathF.Tau * f * 2.76f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 5.4f * t))
                             * Env(t, 0.001f, 0.09f) * Release(t, 0.35f, 0.03f);
                x[s + i] += hit + 0.5f * ring;
            }
        }
        // the ratchet: short clicks of noise in the band a ratchet rings in, not the whole spectrum
        for (int k = 0; k < 14; k++)
            NoiseBurst(x, 0.12f + k * 0.06f, 0.02f, 3200, 1.4f, 0.35f, 0.0005f, 0.003f, 1000u + (uint)k, 0.005f);
        return x;
    }

    /// <summary>A building finished: a rising fifth on a soft mallet, with a short shimmer.</summary>
    static float[] BuildingDone()
    {
        var x = Buffer(0.95f);
        Tone(x, 0, 0.5f, 783.99f, 0.55f, 0.002f, 0.16f, Mallet, [1, 0.25f, 0.06f], 0.05f);
        Tone(x, 0.12f, 0.83f, 1174.66f, 0.6f, 0.002f, 0.25f, Mallet, [1, 0.22f, 0.05f], 0.1f);
        Tone(x, 0.12f, 0.83f, 2349.3f, 0.08f, 0.01f, 0.2f, Sine, [1], 0.1f);
        return x;
    }

    /// <summary>A unit made by hand: a quick rising bloop and two sparks.</summary>
    static float[] Production()
    {
        var x = Buffer(0.34f);
        Glide(x, 0, 0.16f, 480, 1000, 0.7f, 0.004f, 0.06f, [1, 0.3f, 0.1f]);
        Tone(x, 0.07f, 0.2f, 1975.5f, 0.18f, 0.001f, 0.04f, Sine, [1]);
        Tone(x, 0.12f, 0.22f, 2637f, 0.12f, 0.001f, 0.045f, Sine, [1]);
        return x;
    }

    static float[] ColonistIn() => TwoMallets(659.25f, 880f);
    static float[] ColonistOut() => TwoMallets(880f, 659.25f);

    /// <summary>Two quick wooden notes: up for a colonist assigned, down for one taken off.</summary>
    static float[] TwoMallets(float first, float second)
    {
        var x = Buffer(0.34f);
        Tone(x, 0, 0.2f, first, 0.6f, 0.002f, 0.05f, Mallet, [1, 0.3f, 0.05f]);
        Tone(x, 0.085f, 0.255f, second, 0.65f, 0.002f, 0.07f, Mallet, [1, 0.3f, 0.05f]);
        return x;
    }

    /// <summary>Credits from a sale: two bright coin-like strikes with a metallic ring.</summary>
    static float[] Credits()
    {
        var x = Buffer(0.75f);
        float[] coin = [1, 2.76f, 5.4f, 8.93f];
        Tone(x, 0, 0.2f, 987.77f, 0.5f, 0.001f, 0.05f, coin, [1, 0.35f, 0.15f, 0.05f]);
        Tone(x, 0.075f, 0.675f, 1318.5f, 0.55f, 0.001f, 0.18f, coin, [1, 0.3f, 0.12f, 0.04f], 0.08f);
        return x;
    }

    /// <summary>Storages full: two muffled knocks on a full container and a short low sigh.</summary>
    static float[] StorageFull()
    {
        var x = Buffer(0.6f);
        for (int k = 0; k < 2; k++)
        {
            float t0 = k * 0.13f;
            Glide(x, t0, 0.12f, 210, 150, 0.8f, 0.001f, 0.035f, [1, 0.4f, 0.15f]);
            NoiseBurst(x, t0, 0.05f, 900, 1.2f, 0.5f, 0.0005f, 0.008f, 300u + (uint)k);
        }
        Glide(x, 0.3f, 0.3f, 392, 311, 0.35f, 0.02f, 0.12f, [1, 0.25f, 0.1f], 0.06f);
        return x;
    }

    /// <summary>Ignition: a rumble that swells and brightens, then drifts away; a few soft crackles ride on it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Rocket()
    {
        var x = Buffer(3.6f);
        var noise = new Noise(99);
        var crackles = new Noise(5);
        var body = Biquad.HighPass(60, 0.7, SR);
        var crackleBand = Biquad.BandPass(2400, 0.9, SR);
        float lp1 = 0, lp2 = 0, grain = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / SR;
            float white = noise.Next();
            float cutoff = 0.02f + 0.12f * MathF.Min(1, t / 1.6f);
            lp1 += (white - lp1) * cutoff;
            lp2 += (lp1 - lp2) * cutoff;
            float swell = MathF.Min(1, t / 1.2f) * (t > 2.4f ? MathF.Exp(-(t - 2.4f) / 0.45f) : 1);
            float rumble = (float)body.Process(lp2 * 2.5f);
            float engine = 0.12f * (MathF.Sin(MathF.Tau * 72 * t) + 0.5f * MathF.Sin(MathF.Tau * 144 * t)) * MathF.Min(1, t / 0.4f);
            // crackle: a few millisecond-long grains of band-passed noise, near the rumble's own level
            if (grain <= 0.001f && crackles.Next() > 1 - 0.0016f * swell) grain = 0.5f + 0.5f * MathF.Abs(crackles.Next());
            grain *= 0.9975f;
            float crackle = (float)crackleBand.Process(crackles.Next()) * grain * 0.35f;
            x[i] = swell * (rumble + engine + crackle);
        }
        return x;
    }

    /// <summary>Landing: the retro burn fades and darkens, the legs touch down with a thud, and the hydraulics hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Landing()
    {
        var x = Buffer(2.8f);
        var noise = new Noise(123);
        var body = Biquad.HighPass(60, 0.7, SR);
        float lp1 = 0, lp2 = 0;
        const float touch = 1.7f;
        for (int i = 0; i < (int)(touch * SR) + (int)(0.15f * SR); i++)
        {
            float t = i / SR;
            float white = noise.Next();
            float cutoff = 0.13f - 0.1f * MathF.Min(1, t / touch);
            lp1 += (white - lp1) * cutoff;
            lp2 += (lp1 - lp2) * cutoff;
            float level = MathF.Min(1, t / 0.3f) * Release(t, touch + 0.15f, 0.25f);
            float engine = 0.1f * MathF.Sin(MathF.Tau * (96 - 20 * t / touch) * t) * MathF.Min(1, t / 0.3f);
            x[i] += level * ((float)body.Process(lp2 * 2.5f) + engine);
        }
        Glide(x, touch, 0.3f, 130, 70, 0.9f, 0.002f, 0.07f, [1, 0.5f, 0.25f], 0.05f);
        NoiseBurst(x, touch, 0.12f, 500, 0.9f, 0.8f, 0.001f, 0.03f, 7u);
        NoiseBurst(x, touch + 0.25f, 0.8f, 4200, 0.8f, 0.22f, 0.04f, 0.25f, 8u, 0.2f);
        return x;
    }
}
