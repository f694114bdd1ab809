using System.Diagnostics;
using System.Globalization;
using Quorvel.Desktop;

namespace Quorvel.Bench;

/// <summary>
/// The clip table: every effect, loop and piece rendered through the game's own code and measured (length, sample
/// peak, integrated loudness against its target, loudness range, share below 40 Hz), with the time each took to
/// make. `dotnet run -c Release --project bench/Quorvel.Bench -- audio [DIR]` prints it as Markdown and, given a
/// directory, writes every clip there as a WAV file to listen to.
/// </summary>
public static class AudioReport
{
    public static void Run(string? wavDir)
    {
        if (wavDir != null) Directory.CreateDirectory(wavDir);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| clip | role | seconds | peak dBFS | LUFS | target | LRA LU | below 40 Hz | made in | purpose |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---|");
        var sw = Stopwatch.StartNew();
        var effects = AudioSynth.Effects();
        var effectsMs = sw.Elapsed.TotalMilliseconds;
        foreach (var info in AudioSynth.Clips)
        {
            var pcm = effects[info.name];
            Row(info.name, info.role, AudioMeter.Of(pcm, AudioSynth.SAMPLE_RATE), null, info.purpose + (info.loop ? " (loop)" : ""));
            if (wavDir != null) AudioSynth.WriteWav(Path.Combine(wavDir, info.name + ".wav"), pcm);
        }
        var names = AudioSynth.MusicNames;
        var results = new (AudioMeter meter, double ms, short[] pcm)[names.Count];
        Parallel.For(0, names.Count, i =>
        {
            var t = Stopwatch.StartNew();
            var all = AudioSynth.MusicRenderer(i).RenderAll();
            double ms = t.Elapsed.TotalMilliseconds;
            results[i] = (AudioMeter.Of(all, AudioSynth.SAMPLE_RATE), ms, wavDir != null ? AudioSynth.ToPcm(all) : []);
        });
        for (int i = 0; i < names.Count; i++)
        {
            Row(names[i], SoundRole.Music, results[i].meter, results[i].ms, "background music");
            if (wavDir != null) AudioSynth.WriteWav(Path.Combine(wavDir, names[i] + ".wav"), results[i].pcm);
        }
        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "All {0} effects and loops made in {1:0} ms (in parallel).", AudioSynth.Clips.Count, effectsMs));
        double audio = results.Sum(r => r.meter.sampleCount) / (double)AudioSynth.SAMPLE_RATE;
        double cpu = results.Sum(r => r.ms) / 1000;
        Console.WriteLine(string.Format(inv, "Music: {0:0} s of audio rendered in {1:0.0} s of one core: {2:0}x real time.", audio, cpu, audio / cpu));

        void Row(string name, SoundRole role, AudioMeter m, double? ms, string purpose) =>
            Console.WriteLine(string.Format(inv, "| `{0}` | {1} | {2:0.00} | {3:0.0} | {4:0.0} | {5:0} | {6:0.0} | {7:0.0} % | {8} | {9} |",
                name, role, m.sampleCount / (double)AudioSynth.SAMPLE_RATE, m.peakDb, m.integrated, AudioSynth.Target(role),
                m.loudnessRange, 100 * m.lowShare, ms is { } t ? string.Format(inv, "{0:0} ms", t) : "", purpose));
    }
}
