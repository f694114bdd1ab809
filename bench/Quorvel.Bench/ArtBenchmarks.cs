using BenchmarkDotNet.Attributes;
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>Start-up cost of the art drawn and the sound synthesized in code; both run at every start.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    readonly string noOverrides = Path.Combine(Path.GetTempPath(), "quorvel-bench-no-assets");

    [Benchmark]
    public int DrawAllSprites()
    {
        var all = SpriteFactory.DrawAll(noOverrides);
        foreach (var img in all.Values) Raylib.UnloadImage(img);
        return all.Count;
    }

    [Benchmark]
    public int SynthesizeEffects() => AudioSynth.Effects().Count;

    [Benchmark]
    public int SynthesizeMusic() => AudioSynth.Music().Count;
}
