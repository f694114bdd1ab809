namespace Quorvel.Desktop;

/// <summary>
/// Finishes a synthesized clip the same way for every sound: the sub-bass goes, the ends fade, the level is brought
/// to the clip's loudness target, and a look-ahead limiter keeps the peaks under the ceiling. Limiting lowers the
/// loudness a little, so the gain is found in a few rounds.
/// </summary>
public static class ClipMastering
{
    /// <summary>About −1.3 dBFS: after rounding to 16 bits every clip still peaks under −1 dBFS.</summary>
    public const float CEILING = 0.86f;
    /// <summary>How close to its target a clip's integrated loudness is brought, in LU.</summary>
    public const double TOLERANCE = 0.05;

    /// <summary>The finished clip. A loop is filtered and limited as a circle, so its seam stays seamless.</summary>
    public static float[] Master(float[] x, double targetLufs, int rate, float fadeIn = 0.003f, float fadeOut = 0.012f, bool loop = false)
    {
        var y = Circular(x, loop, span => new SubsonicFilter(rate).Process(span));
        if (!loop) Fade(y, rate, fadeIn, fadeOut);
        double level = Loudness(y, rate);
        if (double.IsNegativeInfinity(level)) return y;
        // loudness follows the gain exactly until the limiter has to act; then a few rounds find the gain
        double gain = Math.Pow(10, (targetLufs - level) / 20);
        var z = Scaled(y, gain);
        if (Peak(z) <= CEILING) return z;
        // the limited loudness rises more slowly than the gain: step along the slope the last two rounds showed
        double gainDb = 20 * Math.Log10(gain), lastDb = double.NaN, lastLevel = double.NaN;
        for (int round = 0; round < 8; round++)
        {
            z = Limit(Scaled(y, Math.Pow(10, gainDb / 20)), rate, loop);
            double measured = Loudness(z, rate), miss = targetLufs - measured;
            if (Math.Abs(miss) < TOLERANCE) break;
            double slope = double.IsNaN(lastDb) || gainDb == lastDb ? 1 : Math.Clamp((measured - lastLevel) / (gainDb - lastDb), 0.2, 1);
            lastDb = gainDb;
            lastLevel = measured;
            gainDb += miss / slope;
        }
        return z;
    }

    static double Loudness(float[] x, int rate) => AudioMeter.Of(x, rate, lowBand: false).integrated;

    static float Peak(float[] x)
    {
        float p = 0;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Raised-cosine fades at both ends: a clip never starts or stops with a step.</summary>
    public static void Fade(Span<float> x, int rate, float fadeIn, float fadeOut)
    {
        int a = Math.Min(x.Length, (int)(fadeIn * rate)), b = Math.Min(x.Length, (int)(fadeOut * rate));
        for (int i = 0; i < a; i++) x[i] *= Ramp(i / (float)a);
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= Ramp(i / (float)b);
    }

    static float Ramp(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);

    static float[] Scaled(float[] x, double gain)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = (float)(x[i] * gain);
        return y;
    }

    static float[] Limit(float[] x, int rate, bool loop)
    {
        var limiter = new Limiter(CEILING, rate);
        int d = limiter.delay;
        if (loop)
        {
            // twice round the circle and the delay: the second lap has the limiter's state of the first
            var lap = new float[2 * x.Length + d];
            for (int i = 0; i < lap.Length; i++) lap[i] = x[i % x.Length];
            limiter.Process(lap);
            return lap.AsSpan(x.Length + d, x.Length).ToArray();
        }
        var padded = new float[x.Length + d];
        x.CopyTo(padded, 0);
        limiter.Process(padded);
        return padded.AsSpan(d).ToArray();
    }

    /// <summary>Runs a filter over the clip; over a loop it runs twice round and keeps the settled second lap.</summary>
    static float[] Circular(float[] x, bool loop, SpanAction filter)
    {
        if (!loop)
        {
            var y = (float[])x.Clone();
            filter(y);
            return y;
        }
        var lap = new float[2 * x.Length];
        x.CopyTo(lap, 0);
        x.CopyTo(lap, x.Length);
        filter(lap);
        return lap.AsSpan(x.Length).ToArray();
    }

    delegate void SpanAction(Span<float> x);
}
