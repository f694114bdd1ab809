using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

/// <summary>The instruments the pieces are played on.</summary>
public enum Instrument { WarmPad, GlassPad, Strings, RoundBass, PluckBass, Pluck, Bell, EPiano, Mallet, Lead, Kick, Hat, Shaker, Rim }

/// <summary>One note of a piece: when it starts and how long it is held, in samples of the piece's timeline.</summary>
public readonly record struct MusicNote(Instrument instrument, int start, int length, float freq, float amp);

/// <summary>
/// A sounding note. It renders a run of samples at a time into the dry mix and the effects send, keeping its own
/// phase, envelope and filter between runs, so a piece plays out in small blocks with nothing held but the notes
/// that sound.
/// </summary>
abstract class Voice
{
    protected const float SR = AudioSynth.SAMPLE_RATE;
    /// <summary>First and one-past-last sample of the timeline this voice sounds in (its tail included).</summary>
    public int start, end;
    protected float amp;
    protected int age;

    protected Voice(in MusicNote n, float tailSeconds)
    {
        start = n.start;
        end = n.start + n.length + (int)(tailSeconds * SR);
        amp = n.amp;
    }

    /// <summary>Adds the next count samples of this voice at offset of the block buffers.</summary>
    public abstract void Render(float[] dry, float[] send, int offset, int count);

    public static Voice Create(in MusicNote n) => n.instrument switch
    {
        Instrument.WarmPad => new PadVoice(n, Tables.Pad, 2, 0.06f, 0.10f, 0.9f, 0.8f, 0f, 0.5f),
        Instrument.GlassPad => new PadVoice(n, Tables.Glass, 2, 0.04f, 0.16f, 0.6f, 1.0f, 0f, 0.6f),
        Instrument.Strings => new PadVoice(n, Tables.Saw, 3, 0.09f, 0.07f, 1.2f, 0.9f, 0.004f, 0.5f),
        Instrument.RoundBass => new BassVoice(n, false),
        Instrument.PluckBass => new BassVoice(n, true),
        Instrument.Pluck => new PluckVoice(n),
        Instrument.Bell => new BellVoice(n),
        Instrument.EPiano => new EPianoVoice(n),
        Instrument.Mallet => new MalletVoice(n),
        Instrument.Lead => new LeadVoice(n),
        Instrument.Kick => new KickVoice(n),
        Instrument.Hat => new NoiseVoice(n, 8000, 0.7, 0.0005f, 0.022f, 0.1f, 0.08f),
        Instrument.Shaker => new NoiseVoice(n, 5200, 1.1, 0.006f, 0.035f, 0.14f, 0.1f),
        Instrument.Rim => new NoiseVoice(n, 1700, 3, 0.0003f, 0.012f, 0.06f, 0.3f, 820),
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };
}

/// <summary>Single-cycle waves with a few harmonics each: band-limited for every pitch the pieces use.</summary>
static class Tables
{
    public const int SIZE = 4096;
    public static readonly float[] Sine = Build([1]);
    public static readonly float[] Pad = Build([1, 0.45f, 0.22f, 0.12f, 0.06f, 0.03f]);
    public static readonly float[] Glass = Build([1, 0, 0.3f, 0, 0.12f, 0, 0.05f]);
    public static readonly float[] Saw = Build([1, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f, 0.14f, 0.12f, 0.1f, 0.09f]);
    public static readonly float[] Pluck = Build([1, 0.5f, 0.33f, 0.2f, 0.14f, 0.1f, 0.07f, 0.05f]);
    public static readonly float[] Lead = Build([1, 0.08f, 0.33f, 0.05f, 0.2f, 0.03f, 0.12f]);

    static float[] Build(float[] harmonics)
    {
        var t = new float[SIZE + 1];
        for (int i = 0; i <= SIZE; i++)
            for (int h = 0; h < harmonics.Length; h++)
                t[i] += harmonics[h] * MathF.Sin(MathF.Tau * (h + 1) * i / SIZE);
        return t;
    }

    /// <summary>The wave at a phase in turns, 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(float[] t, float phase)
    {
        float p = phase * SIZE;
        int i = (int)p;
        return t[i] + (t[i + 1] - t[i]) * (p - i);
    }

    /// <summary>Moves a phase on by a step and keeps it in 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1 ? phase - MathF.Floor(phase) : phase;
    }
}

/// <summary>A running envelope: linear attack, then an exponential fall; no exponential per sample.</summary>
struct Decay(float attack, float decay)
{
    readonly float rise = 1f / MathF.Max(1, attack * AudioSynth.SAMPLE_RATE), fall = MathF.Exp(-1f / (decay * AudioSynth.SAMPLE_RATE));
    float level;
    bool falling;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (!falling) { level += rise; if (level >= 1) { level = 1; falling = true; } }
        else level *= fall;
        return level;
    }
}

/// <summary>A held chord tone: detuned oscillators, a soft low-pass and a slow swell in and out.</summary>
sealed class PadVoice : Voice
{
    readonly float[] table;
    readonly float[] phases, steps;
    readonly int held, attack, release;
    readonly float lpCoef, vibratoDepth, sendLevel;
    float lp, vibPhase;

    public PadVoice(in MusicNote n, float[] table, int oscillators, float detune, float lpCoef, float attackSeconds, float releaseSeconds,
        float vibratoDepth, float sendLevel) : base(n, releaseSeconds)
    {
        this.table = table;
        this.lpCoef = lpCoef;
        this.vibratoDepth = vibratoDepth;
        this.sendLevel = sendLevel;
        held = n.length;
        attack = Math.Max(1, (int)(Math.Min(attackSeconds, n.length / SR * 0.5f) * SR));
        release = (int)(releaseSeconds * SR);
        phases = new float[oscillators];
        steps = new float[oscillators];
        for (int o = 0; o < oscillators; o++)
        {
            // spread the oscillators evenly over ±detune semitones
            float cents = oscillators == 1 ? 0 : detune * (2f * o / (oscillators - 1) - 1);
            steps[o] = n.freq * MathF.Pow(2, cents / 12) / SR;
            phases[o] = 0.37f * o % 1;
        }
        amp /= oscillators;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        float vibStep = 5.2f / SR;
        for (int i = 0; i < count; i++, age++)
        {
            float e;
            if (age < attack) { e = Tables.At(Tables.Sine, 0.25f * age / attack); e *= e; }
            else if (age < held) e = 1;
            else { float r = 1 - (age - held) / (float)release; e = r <= 0 ? 0 : r * r; }
            float vib = 1;
            if (vibratoDepth > 0)
            {
                vibPhase = Tables.Advance(vibPhase, vibStep);
                vib = 1 + vibratoDepth * Tables.At(Tables.Sine, vibPhase);
            }
            float v = 0;
            for (int o = 0; o < phases.Length; o++)
            {
                phases[o] = Tables.Advance(phases[o], steps[o] * vib);
                v += Tables.At(table, phases[o]);
            }
            lp += (v - lp) * lpCoef;
            float s = lp * e * amp;
            dry[offset + i] += s;
            send[offset + i] += s * sendLevel;
        }
    }
}

/// <summary>A warm bass: a sine and its octave, gently saturated; held, or plucked and decaying.</summary>
sealed class BassVoice : Voice
{
    readonly bool plucked;
    readonly int held, release;
    readonly float step;
    Decay env;
    float phase;

    public BassVoice(in MusicNote n, bool plucked) : base(n, 0.06f)
    {
        this.plucked = plucked;
        held = n.length;
        release = (int)(0.06f * SR);
        step = n.freq / SR;
        env = new Decay(plucked ? 0.004f : 0.02f, plucked ? 0.35f : 1.6f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        for (int i = 0; i < count; i++, age++)
        {
            float e = env.Next();
            if (!plucked) e = 0.55f + 0.45f * e;
            if (age >= held) { float r = 1 - (age - held) / (float)release; e *= r <= 0 ? 0 : r * r; }
            phase = Tables.Advance(phase, step);
            float second = phase * 2;
            float v = (Tables.At(Tables.Sine, phase) + 0.25f * Tables.At(Tables.Sine, second - (int)second)) * 1.2f;
            // a rational tanh: soft saturation that warms the sine
            dry[offset + i] += v * (27 + v * v) / (27 + 9 * v * v) * e * amp;
        }
    }
}

/// <summary>A plucked string: bright at the start, darker as it rings.</summary>
sealed class PluckVoice : Voice
{
    readonly float step;
    Decay env = new(0.003f, 0.28f), bright = new(0, 0.08f);
    float phase, lp;

    public PluckVoice(in MusicNote n) : base(n, 1.2f) { step = n.freq / SR; end = start + (int)(1.2f * SR); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        for (int i = 0; i < count; i++, age++)
        {
            float e = env.Next();
            phase = Tables.Advance(phase, step);
            lp += (Tables.At(Tables.Pluck, phase) - lp) * (0.08f + 0.5f * bright.Next());
            float s = lp * e * amp * Fade(age, end - start);
            dry[offset + i] += s;
            send[offset + i] += s * 0.9f;
        }
    }

    /// <summary>The last 20 ms of a ringing voice, so even a long tail ends at zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Fade(int age, int length)
    {
        int left = length - age;
        const int tail = (int)(0.02f * SR);
        return left >= tail ? 1 : left <= 0 ? 0 : left / (float)tail;
    }
}

/// <summary>A bell: frequency modulation whose brightness dies away faster than the tone.</summary>
sealed class BellVoice : Voice
{
    readonly float step, modStep;
    Decay env = new(0.004f, 0.55f), index = new(0, 0.3f);
    float phase, modPhase;

    public BellVoice(in MusicNote n) : base(n, 2f) { step = n.freq / SR; modStep = n.freq * 3.5f / SR; end = start + (int)(2f * SR); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        for (int i = 0; i < count; i++, age++)
        {
            float e = env.Next();
            modPhase = Tables.Advance(modPhase, modStep);
            phase = Tables.Advance(phase, step);
            float p = phase + Tables.At(Tables.Sine, modPhase) * 0.13f * index.Next();
            float s = Tables.At(Tables.Sine, p - MathF.Floor(p)) * e * amp * PluckVoice.Fade(age, end - start);
            dry[offset + i] += s;
            send[offset + i] += s;
        }
    }
}

/// <summary>An electric piano: a one-to-one frequency modulation that mellows, a faint tine, a slight tremolo.</summary>
sealed class EPianoVoice : Voice
{
    readonly float step, tineStep;
    readonly int held, release;
    Decay env = new(0.002f, 1.1f), index = new(0, 0.5f), tine = new(0, 0.05f);
    float phase, tinePhase, trem;

    public EPianoVoice(in MusicNote n) : base(n, 0.25f)
    {
        step = n.freq / SR;
        tineStep = Math.Min(n.freq * 7, SR * 0.4f) / SR;
        held = Math.Min(n.length, (int)(2.2f * SR));
        release = (int)(0.25f * SR);
        end = start + held + release;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        float tremStep = 4.5f / SR;
        for (int i = 0; i < count; i++, age++)
        {
            float e = env.Next();
            if (age >= held) { float r = 1 - (age - held) / (float)release; e *= r <= 0 ? 0 : r; }
            phase = Tables.Advance(phase, step);
            tinePhase = Tables.Advance(tinePhase, tineStep);
            trem = Tables.Advance(trem, tremStep);
            float p = phase + Tables.At(Tables.Sine, phase) * 0.18f * (0.2f + index.Next());
            float v = Tables.At(Tables.Sine, p - MathF.Floor(p)) + 0.12f * tine.Next() * Tables.At(Tables.Sine, tinePhase);
            float s = v * e * amp * (1 + 0.06f * Tables.At(Tables.Sine, trem));
            dry[offset + i] += s;
            send[offset + i] += s * 0.5f;
        }
    }
}

/// <summary>A soft mallet (marimba-like): a sine with a quickly dying overtone near its fourth harmonic.</summary>
sealed class MalletVoice : Voice
{
    readonly float step, overStep;
    Decay env = new(0.002f, 0.32f), over = new(0.001f, 0.05f);
    float phase, overPhase;

    public MalletVoice(in MusicNote n) : base(n, 1f) { step = n.freq / SR; overStep = Math.Min(n.freq * 3.93f, SR * 0.4f) / SR; end = start + (int)(1f * SR); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        for (int i = 0; i < count; i++, age++)
        {
            phase = Tables.Advance(phase, step);
            overPhase = Tables.Advance(overPhase, overStep);
            float v = Tables.At(Tables.Sine, phase) * env.Next() + 0.3f * Tables.At(Tables.Sine, overPhase) * over.Next();
            float s = v * amp * PluckVoice.Fade(age, end - start);
            dry[offset + i] += s;
            send[offset + i] += s * 0.6f;
        }
    }
}

/// <summary>A soft lead: a hollow wave that swells in, with vibrato arriving late in long notes.</summary>
sealed class LeadVoice : Voice
{
    readonly float step;
    readonly int held, attack, release, vibratoFrom;
    float phase, vib, lp;

    public LeadVoice(in MusicNote n) : base(n, 0.15f)
    {
        step = n.freq / SR;
        held = n.length;
        attack = (int)(0.04f * SR);
        release = (int)(0.15f * SR);
        vibratoFrom = (int)(0.25f * SR);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        float vibStep = 5f / SR;
        for (int i = 0; i < count; i++, age++)
        {
            float e = age < attack ? age / (float)attack : 1;
            if (age >= held) { float r = 1 - (age - held) / (float)release; e *= r <= 0 ? 0 : r * r; }
            float depth = age > vibratoFrom ? MathF.Min(1, (age - vibratoFrom) / (0.4f * SR)) * 0.005f : 0;
            vib = Tables.Advance(vib, vibStep);
            phase = Tables.Advance(phase, step * (1 + depth * Tables.At(Tables.Sine, vib)));
            lp += (Tables.At(Tables.Lead, phase) - lp) * 0.3f;
            float s = lp * e * amp;
            dry[offset + i] += s;
            send[offset + i] += s * 0.5f;
        }
    }
}

/// <summary>A soft kick: a sine falling from 110 to 52 Hz, short, nothing below the bass.</summary>
sealed class KickVoice : Voice
{
    Decay env = new(0.001f, 0.12f);
    float phase;

    public KickVoice(in MusicNote n) : base(n, 0.35f) { end = start + (int)(0.35f * SR); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        for (int i = 0; i < count; i++, age++)
        {
            float t = age / SR;
            float f = 52 + 58 * MathF.Exp(-t / 0.03f);
            phase = Tables.Advance(phase, f / SR);
            dry[offset + i] += Tables.At(Tables.Sine, phase) * env.Next() * amp * PluckVoice.Fade(age, end - start);
        }
    }
}

/// <summary>Hats, shakers and rims: seeded noise through a band-pass, with an optional short tone (the rim's knock).</summary>
sealed class NoiseVoice : Voice
{
    Biquad band;
    Decay env;
    uint noise;
    readonly float sendLevel, toneStep;
    float tonePhase;
    Decay toneEnv = new(0.0003f, 0.01f);

    public NoiseVoice(in MusicNote n, double centre, double q, float attack, float decay, float lengthSeconds, float sendLevel, float tone = 0)
        : base(n, lengthSeconds)
    {
        band = Biquad.BandPass(centre, q, SR);
        env = new Decay(attack, decay);
        noise = (uint)n.start * 2654435761u | 1;
        this.sendLevel = sendLevel;
        toneStep = tone / SR;
        end = start + (int)(lengthSeconds * SR);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(float[] dry, float[] send, int offset, int count)
    {
        for (int i = 0; i < count; i++, age++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise >> 8) * (2f / 16777216f) - 1f;
            float v = (float)band.Process(white);
            if (toneStep > 0)
            {
                tonePhase = Tables.Advance(tonePhase, toneStep);
                v += 0.6f * Tables.At(Tables.Sine, tonePhase) * toneEnv.Next();
            }
            float s = v * env.Next() * amp * PluckVoice.Fade(age, end - start);
            dry[offset + i] += s;
            send[offset + i] += s * sendLevel;
        }
    }
}
