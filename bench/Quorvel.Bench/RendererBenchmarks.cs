using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// The engine's share of a frame without a window: walking the full map and the HUD into draw items.
/// The window-side comparison of the real game frame with a bare Raylib loop is bench/Quorvel.WindowBench.
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    HeadlessHost host = null!;
    readonly DrawList list = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(width: 1280, height: 720);
        var sprites = host.sprites;
        foreach (var kind in Enum.GetNames<BuildingId>()) sprites.Register("building_" + kind, 256, 320);
        foreach (var dir in new[] { "Up", "Down", "Left", "Right" }) sprites.Register("transporter" + dir, 96, 96);
        for (int i = 1; i <= 4; i++) sprites.Register("map0_0" + i, 1408, 704);
        sprites.Register("icon_CREDITS", 64, 64);
        sprites.Register("icon_TOOLS", 64, 64);
        host.runner.builders[FullMapSceneBuilder.BUILD_NUMBER] = () => new FullMapSceneBuilder();
        host.Start(FullMapSceneBuilder.BUILD_NUMBER);
        host.Step();
    }

    [Benchmark]
    public int BuildDrawList()
    {
        list.Build(host.Scene, host.textMeasurer);
        return list.items.Count;
    }
}
