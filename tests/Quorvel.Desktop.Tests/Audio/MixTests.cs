using Quorvel.Desktop;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Every clip and every piece as the game makes them, measured: peaks under −1 dBFS, loudness on its role's target,
/// no step at an end, nothing worth the name below 40 Hz, and the output's limiter holding when the worst overlap
/// happens.
/// </summary>
public class MixTests(MixTests.Rendered rendered) : IClassFixture<MixTests.Rendered>
{
    const int RATE = AudioSynth.SAMPLE_RATE;
    const double PEAK_DB = -1, LOUDNESS_LU = 1, LOW_SHARE = 0.03;
    // the step from silence into a clip and out of it, in full scale (about 66 of 32767)
    const float END_STEP = 0.002f;

    /// <summary>
    /// The effects, and the pieces measured as they stream past (peaks, loudness, ends, the loudest block kept),
    /// rendered once for the class and side by side.
    /// </summary>
    public sealed class Rendered
    {
        public readonly IReadOnlyDictionary<string, short[]> effects = AudioSynth.Effects();
        public readonly Piece[] pieces;

        public sealed record Piece(string name, AudioMeter meter, float[] head, float[] tail, float[] loudest);

        public Rendered()
        {
            pieces = new Piece[AudioSynth.MusicNames.Count];
            Parallel.For(0, pieces.Length, i => pieces[i] = Measure(i));
        }

        static Piece Measure(int index)
        {
            var renderer = AudioSynth.MusicRenderer(index);
            var meter = new AudioMeter(RATE);
            var chunk = new float[8192];
            float[] head = [], tail = [], loudest = [];
            float peak = -1;
            int n;
            while ((n = renderer.Read(chunk)) > 0)
            {
                var part = chunk.AsSpan(0, n);
                meter.Add(part);
                if (head.Length == 0) head = part[..Math.Min(n, 441)].ToArray();
                tail = tail.Concat(part.ToArray()).TakeLast(441).ToArray();
                float p = 0;
                foreach (var v in part) p = MathF.Max(p, MathF.Abs(v));
                if (p > peak) { peak = p; loudest = part.ToArray(); }
            }
            return new Piece(AudioSynth.MusicNames[index], meter, head, tail, loudest);
        }
    }

    public static TheoryData<string> Clips => new(AudioSynth.Clips.Select(c => c.name));
    public static TheoryData<int> Pieces => new(Enumerable.Range(0, AudioSynth.MusicNames.Count));

    static float[] Floats(short[] pcm) => pcm.Select(s => s / 32768f).ToArray();

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_on_its_loudness_under_the_peak_limit_and_clear_of_sub_bass(string name)
    {
        var info = AudioSynth.Clips.Single(c => c.name == name);
        var m = AudioMeter.Of(rendered.effects[name], RATE);
        Assert.True(m.peakDb <= PEAK_DB, $"{name} peaks at {m.peakDb:0.00} dBFS");
        Assert.InRange(m.integrated, AudioSynth.Target(info.role) - LOUDNESS_LU, AudioSynth.Target(info.role) + LOUDNESS_LU);
        Assert.True(m.lowShare < LOW_SHARE, $"{name}: {m.lowShare:P1} below 40 Hz");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void No_clip_starts_or_stops_with_a_step(string name)
    {
        var x = Floats(rendered.effects[name]);
        if (AudioSynth.Clips.Single(c => c.name == name).loop)
        {
            // a loop's seam is no sharper than a typical step inside it
            double typical = Math.Sqrt(Enumerable.Range(1, x.Length - 1).Average(i => (double)(x[i] - x[i - 1]) * (x[i] - x[i - 1])));
            Assert.True(Math.Abs(x[0] - x[^1]) <= 3 * typical, $"{name}: seam step {Math.Abs(x[0] - x[^1]):0.0000} against {typical:0.0000}");
            return;
        }
        Assert.True(Math.Abs(x[0]) <= END_STEP && Math.Abs(x[^1]) <= END_STEP, $"{name}: ends at {x[0]:0.0000} / {x[^1]:0.0000}");
        // and it has faded to near silence over its last millisecond, not just in its last sample
        Assert.True(x.TakeLast(RATE / 1000).Max(MathF.Abs) < 0.05f, name + " stops abruptly");
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_piece_is_on_the_music_target_under_the_peak_limit_and_clear_of_sub_bass(int index)
    {
        var p = rendered.pieces[index];
        Assert.True(p.meter.peakDb <= PEAK_DB, $"{p.name} peaks at {p.meter.peakDb:0.00} dBFS");
        double target = AudioSynth.Target(SoundRole.Music);
        Assert.True(Math.Abs(p.meter.integrated - target) <= LOUDNESS_LU,
            $"{p.name} plays at {p.meter.integrated:0.00} LUFS; its gain wants {Math.Pow(10, (target - p.meter.integrated) / 20):0.000}x");
        Assert.True(p.meter.lowShare < LOW_SHARE, $"{p.name}: {p.meter.lowShare:P1} below 40 Hz");
        Assert.True(Math.Abs(p.head[0]) <= END_STEP && Math.Abs(p.tail[^1]) <= END_STEP, p.name + " starts or ends with a step");
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_piece_lasts_three_to_five_minutes_and_moves_between_loud_and_quiet_passages(int index)
    {
        var p = rendered.pieces[index];
        Assert.Equal(AudioSynth.MusicSampleCount(index), p.meter.sampleCount);
        Assert.InRange(p.meter.sampleCount / (double)RATE, 180, 300);
        // sections that add and take away parts: a loop that only repeats stays within two or three LU
        Assert.True(p.meter.loudnessRange >= 4, $"{p.name}: loudness range {p.meter.loudnessRange:0.0} LU");
    }

    [Fact]
    public void The_playlist_holds_an_hour_of_play_without_a_piece_twice_in_a_row()
    {
        Assert.True(AudioSynth.MusicNames.Count >= 5);
        Assert.Equal(AudioSynth.MusicNames.Count, AudioSynth.MusicNames.Distinct().Count());
        double seconds = Enumerable.Range(0, AudioSynth.MusicNames.Count).Sum(i => AudioSynth.MusicSampleCount(i)) / (double)RATE;
        // with no piece twice in a row, an hour hears each piece about three times at most
        Assert.True(seconds >= 20 * 60, $"{seconds / 60:0} minutes of music");
    }

    /// <summary>
    /// The worst case: the four effect sources all sound their loudest clips with their peaks in the same instant, at
    /// full volume, over the music's loudest moment; the output limiter must keep the mix under full scale.
    /// </summary>
    [Fact]
    public void Four_effects_at_their_peaks_over_the_music_stay_under_full_scale()
    {
        float PeakOf(float[] x) => x.Max(MathF.Abs);
        int PeakAt(float[] x) => Array.IndexOf(x, x.OrderByDescending(MathF.Abs).First());
        var loudest = rendered.effects.Where(e => !e.Key.StartsWith("ambience_"))
            .Select(e => Floats(e.Value)).OrderByDescending(PeakOf).Take(SoundManager.SOURCE_COUNT).ToList();
        var music = rendered.pieces.Select(p => p.loudest).OrderByDescending(PeakOf).First();
        const int half = 4096;
        var mix = new float[2 * half];
        void Lay(float[] x, float gain)
        {
            int at = PeakAt(x);
            for (int i = 0; i < mix.Length; i++)
            {
                int k = at - half + i;
                if (k >= 0 && k < x.Length) mix[i] += x[k] * gain;
            }
        }
        Lay(music, SoundManager.MusicLevel);
        // every effect in phase with the music's peak, as the worst of luck would have it
        float sign = music[PeakAt(music)] >= 0 ? 1 : -1;
        foreach (var fx in loudest) Lay(fx, SoundManager.SoundLevel * sign * MathF.Sign(fx[PeakAt(fx)]));
        float before = PeakOf(mix);
        Assert.True(before > 1.5f, "the case is not the worst: " + before);
        // the device mixes in stereo; the pan law would only help, so leave it out
        var stereo = mix.SelectMany(v => new[] { v, v }).ToArray();
        var limiter = new Limiter(Audio.OUTPUT_CEILING, 48000, channels: 2);
        limiter.Process(stereo);
        Assert.True(PeakOf(stereo) < 1f, "the output reached " + PeakOf(stereo));
    }

    [Fact]
    public void A_piece_read_in_any_block_size_is_the_piece_rendered_whole_and_the_same_every_time()
    {
        int index = AudioSynth.MusicNames.Count - 1;
        const int seconds = 15;
        var whole = new float[seconds * RATE];
        AudioSynth.MusicRenderer(index).Read(whole);
        var again = new float[whole.Length];
        var renderer = AudioSynth.MusicRenderer(index);
        for (int at = 0, n = 1; at < again.Length; at += n, n = n * 7 % 4093 + 1)
            renderer.Read(again.AsSpan(at, Math.Min(n, again.Length - at)));
        Assert.True(whole.AsSpan().SequenceEqual(again));
        Assert.True(whole.Skip(3 * RATE).Any(v => MathF.Abs(v) > 0.01f), "the piece is silent");
    }

    [Fact]
    public void Effects_come_out_the_same_every_time()
    {
        var again = AudioSynth.Effects();
        foreach (var (name, pcm) in rendered.effects) Assert.True(pcm.AsSpan().SequenceEqual(again[name]), name);
    }
}
