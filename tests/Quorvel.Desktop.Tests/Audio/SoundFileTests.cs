/*
 * Covers how AudioSynth merges sound files from a folder with its synthesized clips and pieces,
 * how it writes WAV files, and how Audio plays the result. Each test puts its files into its own
 * temporary assets/Audio folder, then calls WithOverrides for effects or MusicPlaylist for music.
 * The last test runs a real Audio object in real time, so it has to call Pump and wait for
 * playback to move on.
 */
using Quorvel.Desktop;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

/// <summary>Sound files under assets/Audio replace or join the synthesized clips and pieces.</summary>
public sealed class SoundFileTests : IDisposable
{
    readonly string assets = Path.Combine(Path.GetTempPath(), "quorvel-audio-override-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the tests in this class, so WithOverrides must return a new dictionary or leave
    /// this one as it was.
    /// </summary>
    static readonly Dictionary<string, short[]> made = new() { ["sfx_beep"] = [9, 9], ["rocket_start"] = [7] };

    public SoundFileTests() => Directory.CreateDirectory(Path.Combine(assets, "Audio"));

    /// <summary>
    /// No existence check is needed, because the constructor has already created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(assets, recursive: true);

    string AudioPath(string file) => Path.Combine(assets, "Audio", file);

    [Fact]
    public void A_sound_file_replaces_the_effect_of_its_name_and_others_are_added()
    {
        AudioSynth.WriteWav(AudioPath("sfx_beep.wav"), [0, 1200, 2400, 1200, 0]);
        AudioSynth.WriteWav(AudioPath("sfx_extra.wav"), [0, 5, 0]);
        var effects = AudioSynth.WithOverrides(made, assets);
        Assert.Equal(new short[] { 0, 1200, 2400, 1200, 0 }, effects["sfx_beep"]);
        Assert.Equal(3, effects["sfx_extra"].Length);
        Assert.Equal(made["rocket_start"], effects["rocket_start"]);
    }

    [Fact]
    public void Music_files_replace_a_piece_by_name_and_new_pieces_join_the_end_unread()
    {
        var names = AudioSynth.MusicNames;
        AudioSynth.WriteWav(AudioPath(names[1] + ".wav"), [1, 2, 3]);
        AudioSynth.WriteWav(AudioPath("music_zz_own.wav"), [4, 5]);
        var playlist = AudioSynth.MusicPlaylist(assets);
        // The replaced piece keeps its place at index 1, and only the unknown name is appended.
        Assert.Equal(names.Concat(["music_zz_own"]), playlist.Select(m => m.name));
        Assert.Equal(AudioPath(names[1] + ".wav"), playlist[1].file);
        Assert.Null(playlist[1].synthesize);
        Assert.Equal(AudioPath("music_zz_own.wav"), playlist[^1].file);
        // the synthesized ones know their length before a note is rendered
        Assert.Equal(AudioSynth.MusicSampleCount(0) / (float)AudioSynth.SAMPLE_RATE, playlist[0].seconds, 3);
        Assert.NotNull(playlist[0].synthesize);
        // A negative length marks a file that has not been opened yet; Audio finds the real one
        // later.
        Assert.DoesNotContain(playlist, p => p.name == "music_zz_own" && p.seconds >= 0);
    }

    [Fact]
    public void Files_at_another_rate_or_in_stereo_are_converted_to_our_mono_rate()
    {
        // 100 stereo frames at 22050 Hz
        using (var w = new BinaryWriter(File.Create(AudioPath("sfx_industrial.wav"))))
        {
            // The data takes 400 bytes (100 frames × 2 channels × 2 bytes), and the RIFF size adds
            // the 36 header bytes that follow that field.
            w.Write("RIFF"u8); w.Write(36 + 400); w.Write("WAVE"u8);
            // In order: chunk size, PCM format, two channels, sample rate, bytes per second, bytes
            // per frame, bits per sample.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(22050); w.Write(22050 * 4); w.Write((short)4); w.Write((short)16);
            w.Write("data"u8); w.Write(400);
            for (int i = 0; i < 100; i++) { w.Write((short)1000); w.Write((short)3000); }
        }
        var clip = AudioSynth.WithOverrides(made, assets)["sfx_industrial"];
        // Doubling the rate turns 100 frames into about 200 samples; the margin leaves room for
        // the resampler's edges.
        Assert.InRange(clip.Length, 195, 205);
        // Averaging the channels gives (1000 + 3000) / 2 = 2000. Sample 100 sits mid-clip, away
        // from any edge effects.
        Assert.InRange(clip[100], 1800, 2200);
    }

    [Fact]
    public void Unreadable_files_and_other_extensions_are_ignored()
    {
        File.WriteAllText(AudioPath("sfx_beep.wav"), "not a sound");
        File.WriteAllText(AudioPath("sfx_warning_negative.txt"), "notes");
        var effects = AudioSynth.WithOverrides(made, assets);
        // The broken WAV falls back to the synthesized clip instead of removing it or throwing.
        Assert.Equal(made["sfx_beep"], effects["sfx_beep"]);
        Assert.Equal(made.Count, effects.Count);
    }

    [Fact]
    public void Wav_files_carry_the_samples_in_the_header_format()
    {
        var path = AudioPath("check.wav");
        AudioSynth.WriteWav(path, [0, 1000, -1000, short.MaxValue]);
        var bytes = File.ReadAllBytes(path);
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(AudioSynth.SAMPLE_RATE, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // Samples start at byte 44, so byte 46 holds the second one.
        Assert.Equal(1000, BitConverter.ToInt16(bytes, 46));
    }

    /// <summary>
    /// The player as the window runs it (on the machine's device, or silent where there is none): a music file's
    /// length comes from the file, a synthesized piece and a loop stream, and an effect takes its pitch.
    /// </summary>
    [Fact]
    public void The_player_streams_pieces_and_loops_and_reads_a_files_length()
    {
        var samples = new short[AudioSynth.SAMPLE_RATE / 2];
        AudioSynth.WriteWav(AudioPath("music_file.wav"), samples);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The first piece is synthesized and states its length; the second is a file with −1, so
        // its 0.5 s can only come from reading the WAV.
        var playlist = new List<AudioSynth.MusicPiece>
        {
            new("music_short", 0.3f, () => new QuietPiece(AudioSynth.SAMPLE_RATE * 3 / 10), null),
            new("music_file", -1, null, AudioPath("music_file.wav")),
        };
        var effects = new Dictionary<string, short[]> { ["sfx_beep"] = new short[4410], ["ambience_0"] = new short[44100] };
        using var audio = new Audio(effects, playlist, () => clock.Elapsed.TotalSeconds, _ => { });
        Assert.Equal(0.5f, audio.music[1].length, 2);

        var music = audio.CreateSource();
        music.Play(audio.music[1]);
        Assert.True(music.isPlaying);
        music.Stop();
        Assert.False(music.isPlaying);
        // a device may take the short piece before the next line runs: it must end, on any device
        music.Play(audio.music[0]);
        var until = DateTime.UtcNow.AddSeconds(10);
        // Pump has to be called repeatedly for playback to advance, and the ten-second limit turns
        // a piece that never ends into a failure instead of a hang.
        while (music.isPlaying && DateTime.UtcNow < until) { audio.Pump(); Thread.Sleep(20); }
        Assert.False(music.isPlaying, "the piece never ended");

        var loop = audio.CreateSource();
        loop.loop = true;
        loop.Play(audio.effects.Single(c => c.name == "ambience_0"));
        // 1.2 s is longer than one pass of the 44100-sample clip at 44100 Hz, so a source that did
        // not loop would have run out.
        Thread.Sleep(1200);
        Assert.True(loop.isPlaying, "a loop ends only when stopped");
        loop.Stop();
        Assert.False(loop.isPlaying);

        var fx = audio.CreateSource();
        fx.pitch = 1.05f;
        fx.Play(audio.effects.Single(c => c.name == "sfx_beep"));
        Assert.Equal(1.05f, fx.pitch);
    }

    /// <summary>A source of a fixed length of quiet, to stand for a piece.</summary>
    sealed class QuietPiece(int length) : ISampleSource
    {
        int left = length;
        /// <summary>
        /// Turns true as soon as the last sample is handed out, before any read returns 0.
        /// </summary>
        public bool finished => left == 0;

        public int Read(Span<float> buffer)
        {
            // The last read may be short, and later ones return 0; with 5 left and a buffer of 8,
            // it fills 5 and leaves the other 3 untouched.
            int n = Math.Min(left, buffer.Length);
            buffer[..n].Fill(0.01f);
            left -= n;
            return n;
        }
    }
}
