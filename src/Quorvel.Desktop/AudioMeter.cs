using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

/// <summary>
/// Measures mono audio as it streams past: loudness after ITU-R BS.1770 (K-weighting, 400 ms blocks every 100 ms,
/// the absolute gate at −70 LUFS and the relative gate 10 LU under the ungated level), the loudness range of
/// EBU Tech 3342 (3 s windows, gated 20 LU under, 10th to 95th percentile), the sample peak, and the share of the
/// energy that lies below 40 Hz. A clip shorter than one 400 ms block is measured as one block of its own length.
/// </summary>
public sealed class AudioMeter
{
    public const double ABSOLUTE_GATE = -70, RELATIVE_GATE = -10, RANGE_GATE = -20;

    readonly int subBlock;
    Biquad shelf, highPass;
    // eighth order, so that a bass note at 55 Hz hardly counts as "below 40 Hz"; left out when only loudness is wanted
    readonly Biquad[] lowBand;
    readonly List<double> subBlocks = [];
    double subSum, energy, lowEnergy;
    int subCount;
    long count;
    float peak;

    public AudioMeter(int rate, bool lowBand = true)
    {
        subBlock = rate / 10;
        // the K-weighting pre-filter (a high shelf) and the RLB high-pass, from their analogue definitions so any rate works
        double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        shelf = Biquad.FromCoefficients((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        f0 = 38.13547087602444; q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1 + k / q + k * k;
        highPass = Biquad.FromCoefficients(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        this.lowBand = lowBand ? Biquad.ButterworthLowPass(8, SubsonicFilter.CUTOFF, rate) : [];
    }

    public static AudioMeter Of(ReadOnlySpan<float> x, int rate, bool lowBand = true)
    {
        var m = new AudioMeter(rate, lowBand);
        m.Add(x);
        return m;
    }

    public static AudioMeter Of(ReadOnlySpan<short> x, int rate)
    {
        var m = new AudioMeter(rate);
        Span<float> chunk = stackalloc float[1024];
        for (int i = 0; i < x.Length; i += chunk.Length)
        {
            int n = Math.Min(chunk.Length, x.Length - i);
            for (int j = 0; j < n; j++) chunk[j] = x[i + j] / 32768f;
            m.Add(chunk[..n]);
        }
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ReadOnlySpan<float> x)
    {
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i];
            peak = MathF.Max(peak, MathF.Abs(x[i]));
            energy += v * v;
            if (lowBand.Length > 0)
            {
                double low = v;
                for (int s = 0; s < lowBand.Length; s++) low = lowBand[s].Process(low);
                lowEnergy += low * low;
            }
            double kw = highPass.Process(shelf.Process(v));
            subSum += kw * kw;
            if (++subCount == subBlock)
            {
                subBlocks.Add(subSum / subBlock);
                subSum = 0;
                subCount = 0;
            }
        }
        count += x.Length;
    }

    public long sampleCount => count;
    public float samplePeak => peak;
    public double peakDb => ToDb(peak);
    /// <summary>Share of the energy below 40 Hz, 0 to 1.</summary>
    public double lowShare => energy > 0 ? lowEnergy / energy : 0;

    static double ToDb(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;
    static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    /// <summary>Mean squares of the 400 ms blocks, every 100 ms (one block of the whole clip when it is shorter).</summary>
    List<double> Blocks(int subBlocksPerBlock)
    {
        var blocks = new List<double>();
        for (int i = 0; i + subBlocksPerBlock <= subBlocks.Count; i++)
        {
            double sum = 0;
            for (int j = 0; j < subBlocksPerBlock; j++) sum += subBlocks[i + j];
            blocks.Add(sum / subBlocksPerBlock);
        }
        return blocks;
    }

    /// <summary>Integrated loudness in LUFS; minus infinity for silence.</summary>
    public double integrated
    {
        get
        {
            var blocks = Blocks(4);
            if (blocks.Count == 0)
            {
                double total = 0;
                foreach (var s in subBlocks) total += s * subBlock;
                total += subSum;
                return count == 0 ? double.NegativeInfinity : Lufs(total / count);
            }
            var kept = blocks.Where(z => Lufs(z) > ABSOLUTE_GATE).ToList();
            if (kept.Count == 0) return double.NegativeInfinity;
            double relative = Lufs(kept.Average()) + RELATIVE_GATE;
            var loud = kept.Where(z => Lufs(z) > relative).ToList();
            return Lufs(loud.Average());
        }
    }

    /// <summary>Loudness range in LU (0 for a clip shorter than one 3 s window).</summary>
    public double loudnessRange
    {
        get
        {
            var levels = Blocks(30).Select(Lufs).Where(l => l > ABSOLUTE_GATE).ToList();
            if (levels.Count == 0) return 0;
            double relative = 10 * Math.Log10(levels.Select(l => Math.Pow(10, l / 10)).Average()) + RANGE_GATE;
            var kept = levels.Where(l => l > relative).Order().ToList();
            if (kept.Count == 0) return 0;
            return Percentile(kept, 0.95) - Percentile(kept, 0.10);
        }
    }

    /// <summary>The loudest 400 ms block, in LUFS.</summary>
    public double maxMomentary
    {
        get
        {
            var blocks = Blocks(4);
            return blocks.Count == 0 ? integrated : Lufs(blocks.Max());
        }
    }

    static double Percentile(List<double> sorted, double p)
    {
        double at = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}
