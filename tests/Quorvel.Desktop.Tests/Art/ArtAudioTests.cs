using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

public class ArtAudioTests
{
    static readonly IReadOnlyDictionary<string, short[]> effects = AudioSynth.Effects();

    [Theory]
    [InlineData("sfx_beep", 0.03, 0.3)]
    [InlineData("sfx_achievement", 0.5, 3)]
    [InlineData("sfx_warning_negative", 0.2, 1.5)]
    [InlineData("sfx_industrial", 0.4, 2.5)]
    [InlineData("rocket_start", 1.5, 6)]
    public void Effects_are_audible_unclipped_and_of_a_sensible_length(string name, double minSeconds, double maxSeconds)
    {
        Assert.True(effects.TryGetValue(name, out var clip), name + " is missing");
        double seconds = clip.Length / (double)AudioSynth.SAMPLE_RATE;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        AssertClean(clip);
        // no click: the clip starts and ends near silence
        Assert.True(Math.Abs((int)clip[0]) < 600 && Math.Abs((int)clip[^1]) < 600, name);
    }

    [Fact]
    public void Music_is_at_least_three_distinct_pieces_of_half_a_minute_to_a_minute()
    {
        var music = AudioSynth.Music();
        Assert.True(music.Count >= 3);
        Assert.Equal(music.Count, music.Select(m => m.name).Distinct().Count());
        foreach (var (name, samples) in music)
        {
            Assert.InRange(samples.Length / (double)AudioSynth.SAMPLE_RATE, 30, 60);
            AssertClean(samples);
        }
    }

    [Fact]
    public void Music_comes_out_the_same_every_time()
    {
        var a = AudioSynth.Music();
        var b = AudioSynth.Music();
        for (int i = 0; i < a.Count; i++) Assert.True(a[i].samples.AsSpan().SequenceEqual(b[i].samples), a[i].name);
    }

    [Fact]
    public void Wav_files_carry_the_samples_in_the_header_format()
    {
        var path = Path.Combine(Path.GetTempPath(), "quorvel-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            AudioSynth.WriteWav(path, [0, 1000, -1000, short.MaxValue]);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(44 + 8, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(AudioSynth.SAMPLE_RATE, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(1000, BitConverter.ToInt16(bytes, 46));
        }
        finally { File.Delete(path); }
    }

    // Loud enough to hear, never at full scale, and not stuck to one side.
    static void AssertClean(short[] clip)
    {
        int peak = clip.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        Assert.True(Math.Abs(clip.Average(s => (double)s)) < 800, "DC offset");
    }
}
