using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

public class LimiterTests
{
    const int RATE = 48000;

    static float[] Signal(string kind, int frames, int channels)
    {
        var x = new float[frames * channels];
        var rnd = new Random(3);
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                float t = f / (float)RATE;
                x[f * channels + c] = kind switch
                {
                    "loud sine" => 3f * MathF.Sin(MathF.Tau * 220 * t),
                    "clicks" => f % 4800 == 0 ? 4f : 0.1f * MathF.Sin(MathF.Tau * 440 * t),
                    "noise" => 4f * (float)(rnd.NextDouble() * 2 - 1),
                    // quiet for a while, then a burst right at a block's edge
                    "burst" => f > frames / 2 && f < frames / 2 + 30 ? -5f : 0.2f,
                    _ => 0,
                };
            }
        return x;
    }

    [Theory]
    [InlineData("loud sine", 1)]
    [InlineData("clicks", 1)]
    [InlineData("noise", 2)]
    [InlineData("burst", 2)]
    public void Nothing_gets_past_the_ceiling(string kind, int channels)
    {
        var limiter = new Limiter(0.9f, RATE, channels);
        var x = Signal(kind, RATE, channels);
        // in blocks of odd sizes, as a device asks for them
        for (int at = 0, n = 7; at < x.Length; n = n * 3 % 997 + 1)
        {
            int len = Math.Min(n * channels, x.Length - at);
            limiter.Process(x.AsSpan(at, len));
            at += len;
        }
        Assert.True(x.Max(MathF.Abs) <= 0.9f);
    }

    [Fact]
    public void A_quiet_signal_comes_out_unchanged_only_later()
    {
        var limiter = new Limiter(0.9f, RATE);
        var x = Signal("clicks", RATE, 1).Select(v => MathF.Min(v, 0.5f)).ToArray();
        var y = (float[])x.Clone();
        limiter.Process(y);
        for (int i = limiter.delay; i < x.Length; i++) Assert.Equal(x[i - limiter.delay], y[i]);
    }

    [Fact]
    public void The_gain_moves_smoothly_and_both_channels_share_it()
    {
        var limiter = new Limiter(0.9f, RATE, channels: 2);
        var x = new float[2 * RATE];
        for (int f = 0; f < RATE; f++)
        {
            // a loud left channel and a quiet right one
            x[2 * f] = f > RATE / 2 ? 2f : 0.5f;
            x[2 * f + 1] = 0.1f;
        }
        limiter.Process(x);
        float right = 0.1f, worst = 0;
        // the output starts once the look-ahead is filled
        for (int f = limiter.delay + 1; f < RATE; f++)
        {
            float gain = x[2 * f + 1] / right, before = x[2 * f - 1] / right;
            worst = MathF.Max(worst, MathF.Abs(gain - before));
            Assert.Equal(x[2 * f] / (f - limiter.delay > RATE / 2 ? 2f : 0.5f), gain, 3);
        }
        // the step down is spread over the look-ahead rather than taken in one sample
        Assert.True(worst < 0.02f, "gain stepped by " + worst);
    }
}
