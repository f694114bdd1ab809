using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// One frame of the full game while the mouse moves over the open map, so the search for the button under it
/// runs every frame and walks the whole tree before it finds the map's tap area at the bottom.
/// </summary>
[MemoryDiagnoser]
public class HoverBench
{
    HeadlessHost host = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = GameHourBench.BuildSteadyGame();
        // a tip has come up by now; its shade over the screen would end every search at once
        host.Scene.Get("MessageBox").active = false;
    }

    [Benchmark]
    public void FrameWithMouseMoving()
    {
        host.PointerMove(new Vector2(700 + (frame++ & 1), 700));
        host.Step();
    }
}
