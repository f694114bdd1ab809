using BenchmarkDotNet.Attributes;
using Quorvel.Desktop;

namespace Quorvel.Bench;

/// <summary>
/// What the sound costs: making the effects (a first start), reading them back from the cache (every later start),
/// and one second of music as the stream renders it while it plays.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "quorvel-bench-sound-cache");
    readonly float[] second = new float[AudioSynth.SAMPLE_RATE];
    MusicRenderer music = null!;

    [GlobalSetup]
    public void Setup()
    {
        // a warm cache for the read, made the way the game makes it
        SoundCache.Load(dataDir, AudioSynth.Effects, _ => { });
        music = AudioSynth.MusicRenderer(0);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, recursive: true);

    [Benchmark]
    public int SynthesizeEffects() => AudioSynth.Effects().Count;

    [Benchmark]
    public int LoadEffectsFromCache() => SoundCache.Load(dataDir, () => throw new InvalidOperationException("the cache was not read"), _ => { }).Count;

    /// <summary>One second of the first piece, going on through it (and round again) from call to call.</summary>
    [Benchmark]
    public int RenderOneSecondOfMusic()
    {
        if (music.finished) music = AudioSynth.MusicRenderer(0);
        return music.Read(second);
    }
}
