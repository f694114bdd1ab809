/*
 * Checks AudioMeter against signals whose readings can be worked out by hand. Sine and Concat
 * build float buffers, AudioMeter.Of measures them at the given sample rate, and the tests compare
 * loudness, loudness range, peak and low-frequency share with calculated values. PublishedGainDb
 * gives a reference for the frequency weighting that does not go through the meter. In
 * Assert.Equal an integer third argument means decimal places, while a fractional one is an
 * absolute tolerance.
 */
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>The meter every loudness check stands on: it must read known signals as the standard says.</summary>
public class AudioMeterTests
{
    static float[] Sine(float freq, float amp, float seconds, int rate)
    {
        var x = new float[(int)(seconds * rate)];
        for (int i = 0; i < x.Length; i++) x[i] = amp * MathF.Sin(MathF.Tau * freq * i / rate);
        return x;
    }

    static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    // a 997 Hz sine reads 3.01 dB under its peak level (the K-weighting's gain there is what the −0.691 offsets)
    [Theory]
    [InlineData(1.0, 44100, -3.01)]
    [InlineData(0.1, 44100, -23.01)]
    [InlineData(0.5, 48000, -9.03)]
    [InlineData(0.01, 48000, -43.01)]
    public void A_sine_at_997_Hz_reads_its_level_minus_three_dB(double amp, int rate, double lufs) =>
        Assert.Equal(lufs, AudioMeter.Of(Sine(997, (float)amp, 5, rate), rate).integrated, 1);

    /// <summary>The K-weighting's gain at a frequency, from the filter coefficients the standard publishes for 48 kHz.</summary>
    static double PublishedGainDb(double f)
    {
        // Gain of one second-order section in dB. Here z is a delay of one sample, hence the
        // negative angle. The two sections run in series, so their decibel gains add.
        double Section(double b0, double b1, double b2, double a1, double a2)
        {
            var z = System.Numerics.Complex.FromPolarCoordinates(1, -2 * Math.PI * f / 48000);
            var h = (b0 + b1 * z + b2 * z * z) / (1 + a1 * z + a2 * z * z);
            return 20 * Math.Log10(h.Magnitude);
        }
        return Section(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585)
             + Section(1, -2, 1, -1.99004745483398, 0.99007225036621);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(100)]
    [InlineData(3000)]
    [InlineData(10000)]
    public void The_K_weighting_follows_the_published_filter(float freq)
    {
        double At(float f) => AudioMeter.Of(Sine(f, 0.1f, 3, 48000), 48000).integrated;
        // Subtracting the reading at 997 Hz cancels the sine's own level and the meter's constant
        // offset, which leaves only the difference in filter gain.
        Assert.Equal(PublishedGainDb(freq) - PublishedGainDb(997), At(freq) - At(997), 0.05);
    }

    [Fact]
    public void Silence_is_gated_out_and_so_is_a_passage_far_under_the_rest()
    {
        const int rate = 44100;
        var loud = Sine(997, 0.1f, 4, rate);
        // the loud part's 37 whole blocks at −23.01 and the three that straddle its end (3/4, 1/2, 1/4 full) count
        double expected = -23.01 + 10 * Math.Log10((37 + 0.75 + 0.5 + 0.25) / 40);
        // The blocks add up to 38.5 full ones out of 40, so the mean drops by 0.17 dB to about
        // −23.18. Counting the eight silent seconds would pull it far lower.
        Assert.Equal(expected, AudioMeter.Of(Concat(loud, new float[rate * 8]), rate).integrated, 0.05);
        // 26 dB under: below the relative gate, so it does not pull the figure down
        var whisper = Sine(997, 0.005f, 4, rate);
        Assert.Equal(expected, AudioMeter.Of(Concat(loud, whisper), rate).integrated, 0.05);
        Assert.True(double.IsNegativeInfinity(AudioMeter.Of(new float[rate], rate).integrated));
    }

    [Fact]
    public void A_clip_shorter_than_a_block_is_measured_whole()
    {
        // Both lengths are under one 0.4 s block, so no full block exists to average.
        Assert.Equal(-23.01, AudioMeter.Of(Sine(997, 0.1f, 0.2f, 44100), 44100).integrated, 1);
        Assert.Equal(-23.01, AudioMeter.Of(Sine(997, 0.1f, 0.05f, 44100), 44100).integrated, 1);
    }

    [Theory]
    [InlineData(25, 0.95, 1.0)]
    [InlineData(70, 0, 0.02)]
    [InlineData(1000, 0, 0.001)]
    public void The_share_below_40_Hz_counts_only_what_lies_there(float freq, double min, double max) =>
        Assert.InRange(AudioMeter.Of(Sine(freq, 0.5f, 4, 44100), 44100).lowShare, min, max);

    [Fact]
    public void Loudness_range_spans_the_difference_between_loud_and_soft_passages()
    {
        const int rate = 44100;
        var steady = AudioMeter.Of(Sine(997, 0.1f, 30, rate), rate);
        Assert.InRange(steady.loudnessRange, 0, 0.2);
        // An amplitude of 0.0316 against 0.1 is 10 dB down, so the range should come out near 10
        // LU, while the momentary maximum stays at the loud passage's level.
        var twoLevels = AudioMeter.Of(Concat(Sine(997, 0.1f, 20, rate), Sine(997, 0.0316f, 20, rate)), rate);
        Assert.InRange(twoLevels.loudnessRange, 9, 10.5);
        Assert.Equal(-23.01, twoLevels.maxMomentary, 1);
    }

    [Fact]
    public void Sixteen_bit_samples_read_as_the_floats_they_stand_for()
    {
        var x = Sine(997, 0.25f, 2, 44100);
        var pcm = AudioSynth.ToPcm(x);
        var a = AudioMeter.Of(x, 44100);
        var b = AudioMeter.Of(pcm, 44100);
        Assert.Equal(a.integrated, b.integrated, 2);
        Assert.Equal(a.peakDb, b.peakDb, 2);
    }
}
