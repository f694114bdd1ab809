/*
 * Checks the sounds that AudioSynth generates and the sound files that may replace them.
 * ArtAudioTests measures the built-in effects and music for length, loudness and repeatability,
 * and reads a written WAV header byte by byte. ArtAudioOverrideTests puts files in the Audio
 * folder of a temporary assets directory, then calls Effects or Music with that directory. Clips
 * are arrays of mono 16-bit samples, so a length divided by SAMPLE_RATE gives seconds.
 */
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

public class ArtAudioTests
{
    /// <summary>
    /// Static, so the effects are synthesized once and shared by the theory's cases, which just
    /// read them.
    /// </summary>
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
    public void The_unrendered_playlist_knows_each_pieces_name_and_exact_length()
    {
        // the window makes its music clips from these lengths before the pieces are rendered
        var playlist = AudioSynth.MusicPlaylist(Path.Combine(Path.GetTempPath(), "quorvel-no-assets-" + Guid.NewGuid().ToString("N")));
        // The random folder does not exist, so the playlist holds the built-in pieces alone.
        Assert.Equal(AudioSynth.MusicNames, playlist.Select(p => p.name));
        // A clip is sized from sampleCount, so rendering has to yield exactly that many samples.
        foreach (var p in playlist) Assert.Equal(p.sampleCount, p.render().Length);
    }

    [Fact]
    public void Music_comes_out_the_same_every_time()
    {
        var a = AudioSynth.Music();
        var b = AudioSynth.Music();
        // Samples are compared one by one, so rendering must not depend on the time or on unseeded
        // random numbers.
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
            // A 44-byte header and four samples of two bytes each.
            Assert.Equal(44 + 8, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In the header the sample rate is at 24 and the bits per sample at 34. The samples
            // begin at 44, so 46 is the second one.
            Assert.Equal(AudioSynth.SAMPLE_RATE, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(1000, BitConverter.ToInt16(bytes, 46));
        }
        finally { File.Delete(path); }
    }

    // Loud enough to hear, never at full scale, and not stuck to one side.
    static void AssertClean(short[] clip)
    {
        // Widened to int first, since Math.Abs throws for short.MinValue.
        int peak = clip.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        Assert.True(Math.Abs(clip.Average(s => (double)s)) < 800, "DC offset");
    }
}

public class ArtAudioOverrideTests : IDisposable
{
    readonly string assets = Path.Combine(Path.GetTempPath(), "quorvel-audio-override-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test, so each one has its own folder and its sound
    /// files cannot reach another test.
    /// </summary>
    public ArtAudioOverrideTests() => Directory.CreateDirectory(Path.Combine(assets, "Audio"));

    public void Dispose() => Directory.Delete(assets, recursive: true);

    string AudioPath(string file) => Path.Combine(assets, "Audio", file);

    [Fact]
    public void A_sound_file_replaces_the_effect_of_its_name_and_others_are_added()
    {
        AudioSynth.WriteWav(AudioPath("sfx_beep.wav"), [0, 1200, 2400, 1200, 0]);
        AudioSynth.WriteWav(AudioPath("sfx_extra.wav"), [0, 5, 0]);
        var effects = AudioSynth.Effects(assets);
        // The file name without its extension is the key, and the samples must come through
        // unchanged.
        Assert.Equal(new short[] { 0, 1200, 2400, 1200, 0 }, effects["sfx_beep"]);
        Assert.Equal(3, effects["sfx_extra"].Length);
        Assert.Equal(AudioSynth.Effects()["rocket_start"], effects["rocket_start"]);
    }

    [Fact]
    public void Music_files_replace_a_piece_by_name_and_new_pieces_join_the_end()
    {
        var names = AudioSynth.MusicNames;
        // A file named after a built-in piece takes over its slot, here index 1, while an unknown
        // name goes to the end.
        AudioSynth.WriteWav(AudioPath(names[1] + ".wav"), [1, 2, 3]);
        AudioSynth.WriteWav(AudioPath("music_zz_own.wav"), [4, 5]);
        var music = AudioSynth.Music(assets);
        Assert.Equal(names.Concat(["music_zz_own"]), music.Select(m => m.name));
        Assert.Equal(new short[] { 1, 2, 3 }, music[1].samples);
        Assert.Equal(new short[] { 4, 5 }, music[^1].samples);
        // The untouched first piece is still the generated one, far longer than the tiny files
        // written here.
        Assert.True(music[0].samples.Length > AudioSynth.SAMPLE_RATE * 30);
    }

    [Fact]
    public void Files_at_another_rate_or_in_stereo_are_converted_to_our_mono_rate()
    {
        // 100 stereo frames at 22050 Hz
        using (var w = new BinaryWriter(File.Create(AudioPath("sfx_industrial.wav"))))
        {
            // 100 frames of two channels at two bytes make 400 data bytes; the RIFF size adds the
            // 36 header bytes that follow it.
            w.Write("RIFF"u8); w.Write(36 + 400); w.Write("WAVE"u8);
            // Format 1 is PCM, then two channels, the rate, bytes per second, 4 bytes per frame
            // and 16 bits per sample.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(22050); w.Write(22050 * 4); w.Write((short)4); w.Write((short)16);
            w.Write("data"u8); w.Write(400);
            for (int i = 0; i < 100; i++) { w.Write((short)1000); w.Write((short)3000); }
        }
        var clip = AudioSynth.Effects(assets)["sfx_industrial"];
        // Doubling the rate turns 100 frames into about 200 samples, with a little room for how
        // the ends are resampled.
        Assert.InRange(clip.Length, 195, 205);
        // The two channels are averaged: 1000 and 3000 give about 2000 in the middle of the clip.
        Assert.InRange(clip[100], 1800, 2200);
    }

    [Fact]
    public void Unreadable_files_and_other_extensions_are_ignored()
    {
        File.WriteAllText(AudioPath("sfx_beep.wav"), "not a sound");
        File.WriteAllText(AudioPath("sfx_warning_negative.txt"), "notes");
        var effects = AudioSynth.Effects(assets);
        // A .wav that cannot be parsed leaves the built-in effect in place.
        Assert.Equal(AudioSynth.Effects()["sfx_beep"], effects["sfx_beep"]);
        Assert.False(effects.ContainsKey("sfx_warning_negative.txt"));
        // The count stays at the five built-in effects, so neither file added an entry.
        Assert.Equal(5, effects.Count);
    }
}
