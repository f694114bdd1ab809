using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

/// <summary>
/// A second-order filter section (transposed direct form II). The state is kept in double: at 40 Hz the poles sit
/// so close to the unit circle that single precision adds audible noise and drift.
/// </summary>
public struct Biquad
{
    double b0, b1, b2, a1, a2, z1, z2;

    Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0;
        this.a1 = a1 / a0; this.a2 = a2 / a0;
        z1 = z2 = 0;
    }

    /// <summary>A high-pass section (cookbook form) at fc with quality q.</summary>
    public static Biquad HighPass(double fc, double q, double rate)
    {
        double w = 2 * Math.PI * fc / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad LowPass(double fc, double q, double rate)
    {
        double w = 2 * Math.PI * fc / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    /// <summary>A band-pass section with 0 dB at its centre.</summary>
    public static Biquad BandPass(double fc, double q, double rate)
    {
        double w = 2 * Math.PI * fc / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
    }

    /// <summary>A section from coefficients already normalised to a0 = 1.</summary>
    public static Biquad FromCoefficients(double b0, double b1, double b2, double a1, double a2) => new(b0, b1, b2, 1, a1, a2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = (float)Process(x[i]);
    }

    /// <summary>The quality factors of the sections of an even-order Butterworth filter.</summary>
    public static double[] ButterworthQs(int order)
    {
        var qs = new double[order / 2];
        for (int k = 0; k < qs.Length; k++) qs[k] = 1 / (2 * Math.Cos((2 * k + 1) * Math.PI / (2 * order)));
        return qs;
    }

    /// <summary>An even-order Butterworth high-pass as a chain of sections.</summary>
    public static Biquad[] ButterworthHighPass(int order, double fc, double rate) =>
        ButterworthQs(order).Select(q => HighPass(fc, q, rate)).ToArray();

    public static Biquad[] ButterworthLowPass(int order, double fc, double rate) =>
        ButterworthQs(order).Select(q => LowPass(fc, q, rate)).ToArray();
}

/// <summary>
/// Removes what lies below the audible bass (4th-order Butterworth at 40 Hz): laptop speakers cannot play it and
/// it only eats the headroom.
/// </summary>
public struct SubsonicFilter(int rate)
{
    public const double CUTOFF = 40;
    Biquad a = Biquad.HighPass(CUTOFF, Biquad.ButterworthQs(4)[0], rate), b = Biquad.HighPass(CUTOFF, Biquad.ButterworthQs(4)[1], rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = (float)b.Process(a.Process(x[i]));
    }
}

/// <summary>
/// A look-ahead peak limiter that never lets a sample past its ceiling and changes the gain smoothly: the gain for a
/// sample is the mean, over the look-ahead window, of the smallest gains any sample in reach needs, so it is already
/// down when a peak arrives, and it comes back up at the release rate. Delays the signal by twice the look-ahead.
/// Channels are interleaved and share one gain, so the stereo image holds.
/// </summary>
public sealed class Limiter
{
    public readonly float ceiling;
    public readonly int channels;
    /// <summary>Samples per channel the output trails the input by.</summary>
    public readonly int delay;
    readonly int look;
    readonly float release;
    // the running minima of the needed gains over the last 2·look+1 frames, and the delayed input frames
    readonly float[] minima, held;
    // the sliding minimum of the needed gains: frame numbers and needs, rising from front to back
    readonly long[] dequeAt;
    readonly float[] dequeNeed;
    int front, count, pos;
    long frame;
    double minimaSum;
    float gain = 1;

    public Limiter(float ceiling, int rate, int channels = 1, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.08f)
    {
        this.ceiling = ceiling;
        this.channels = channels;
        look = Math.Max(1, (int)(lookAheadSeconds * rate));
        delay = 2 * look;
        minima = new float[delay + 1];
        Array.Fill(minima, 1f);
        dequeAt = new long[delay + 2];
        dequeNeed = new float[delay + 2];
        minimaSum = minima.Length;
        held = new float[(delay + 1) * channels];
        release = 1 - MathF.Exp(-1f / (releaseSeconds * rate));
    }

    /// <summary>The gain applied to the frame that came out last (1 when nothing is held down).</summary>
    public float currentGain => gain;

    /// <summary>Limits interleaved frames in place; each output frame is the input of <see cref="delay"/> frames before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> frames)
    {
        int n = minima.Length, size = dequeAt.Length;
        for (int f = 0; f + channels <= frames.Length; f += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(frames[f + c]));
            float needed = peak > ceiling ? ceiling / peak : 1f;
            // the smallest need over the last 2·look+1 frames: a deque that drops what can no longer be the minimum
            while (count > 0 && dequeNeed[Wrap(front + count - 1, size)] >= needed) count--;
            int back = Wrap(front + count, size);
            dequeAt[back] = frame;
            dequeNeed[back] = needed;
            count++;
            if (dequeAt[front] <= frame - n) { front = Wrap(front + 1, size); count--; }
            frame++;
            float min = dequeNeed[front];
            minimaSum += min - minima[pos];
            minima[pos] = min;
            // the mean of minima that each cover the frame leaving now stays at or below what that frame needs
            float target = (float)(minimaSum / n);
            gain = target < gain ? target : gain + (target - gain) * release;
            int slot = Wrap(pos + 1, n); // the oldest frame in the ring is the one that leaves
            for (int c = 0; c < channels; c++)
            {
                float outgoing = held[slot * channels + c];
                held[pos * channels + c] = frames[f + c];
                frames[f + c] = outgoing * gain;
            }
            pos = slot;
            // rounding in the running sum can never lift a frame over the ceiling
            for (int c = 0; c < channels; c++) frames[f + c] = Math.Clamp(frames[f + c], -ceiling, ceiling);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Wrap(int i, int size) => i >= size ? i - size : i;
}
