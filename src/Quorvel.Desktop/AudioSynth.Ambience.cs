using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

// The colonies' machinery: a low hum with its harmonics, air moving through ducts and a few mechanical ticks,
// one character per colony. Each is a seamless loop: every periodic part turns a whole number of times in the
// loop, and the noise is rendered a little longer and its tail crossfaded into its head.
public static partial class AudioSynth
{
    public const float AMBIENCE_SECONDS = 12;

    sealed record Machinery(float hum, float[] partials, float[] levels, float beat, float pulseHz, float pulseDepth,
        float airCentre, float airQ, float airLevel, float tickEvery, float tickCentre, float tickLevel, uint seed);

    static readonly Machinery[] machinery =
    [
        // dust plains: a steady generator hum with a slow beat, fans and a relay ticking
        new(60, [1, 2, 3, 4, 6], [0.5f, 1, 0.45f, 0.3f, 0.12f], 0.25f, 1 / 6f, 0.15f, 700, 0.7f, 0.22f, 1.5f, 2200, 0.05f, 11),
        // the crystal fields: a higher, glassier hum and wind in the masts
        new(82.5f, [1, 2, 3, 5, 16], [0.6f, 1, 0.35f, 0.15f, 0.02f], 0.33f, 1 / 4f, 0.2f, 1400, 0.5f, 0.3f, 3, 3200, 0.03f, 23),
        // the deep site: a heavy compressor pulsing and pipes knocking
        new(73.33f, [1, 2, 3, 4], [0.7f, 1, 0.5f, 0.25f], 0.2f, 0.5f, 0.35f, 420, 0.8f, 0.2f, 3, 600, 0.08f, 37),
    ];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Ambience(int colony)
    {
        var m = machinery[colony];
        int n = (int)(AMBIENCE_SECONDS * SR), fade = (int)(1.0f * SR);
        var x = new float[n];
        // every part as whole turns per loop: its phase at sample i is (turns · i / n) mod 1, exact at the seam
        var turns = m.partials.Select(p => (long)MathF.Round(m.hum * p * AMBIENCE_SECONDS)).ToArray();
        long beat = (long)MathF.Round((m.hum + m.beat) * AMBIENCE_SECONDS), pulse = (long)MathF.Round(m.pulseHz * AMBIENCE_SECONDS);
        float Wave(long k, int i) => Tables.At(Tables.Sine, k * i % n / (float)n);
        for (int i = 0; i < n; i++)
        {
            float v = 0;
            for (int p = 0; p < turns.Length; p++) v += m.levels[p] * Wave(turns[p], i);
            v += 0.35f * m.levels[0] * Wave(beat, i);
            v *= 1 - m.pulseDepth * (0.5f + 0.5f * Wave(pulse, i));
            x[i] = 0.25f * v;
        }
        // air: band-passed noise, rendered past the end and crossfaded (equal power) into the start
        var air = new float[n + fade];
        var noise = new Noise(m.seed);
        var band = Biquad.BandPass(m.airCentre, m.airQ, SR);
        for (int i = 0; i < air.Length; i++)
            air[i] = (float)band.Process(noise.Next()) * m.airLevel * (0.8f + 0.2f * Wave(2, i % n));
        for (int i = 0; i < n; i++)
        {
            float a = air[i];
            if (i < fade)
            {
                float w = i / (float)fade;
                a = air[i] * MathF.Sqrt(w) + air[n + i] * MathF.Sqrt(1 - w);
            }
            x[i] += a;
        }
        // ticks, wrapping round the seam
        var tick = new float[(int)(0.05f * SR)];
        NoiseBurst(tick, 0, 0.05f, m.tickCentre, 2.5f, m.tickLevel * 6, 0.0005f, 0.006f, m.seed + 1);
        for (float at = 0.37f; at < AMBIENCE_SECONDS; at += m.tickEvery)
        {
            int s = (int)(at * SR);
            for (int i = 0; i < tick.Length; i++) x[(s + i) % n] += tick[i];
        }
        return x;
    }
}
