using BenchmarkDotNet.Attributes;
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>Start-up cost of the art drawn in code at every start (the sound's: <see cref="AudioBenchmarks"/>).</summary>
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
}
