using BenchmarkDotNet.Attributes;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// The steady full-game frame with the camera free (not locked, the opening zoom over): with no key held, which
/// should cost what the locked frame does, and with an arrow key held, turning back every two seconds so the
/// camera keeps moving instead of resting at a bound.
/// </summary>
[MemoryDiagnoser]
public class KeyPanBench
{
    HeadlessHost host = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = GameHourBench.BuildSteadyGame();
        PanZoomManager.Lock = false;
        host.Step(90); // the opening zoom ends
    }

    [Benchmark(Baseline = true)]
    public void FrameNoKeyHeld() => host.Step();

    [Benchmark]
    public void FrameWithArrowHeld()
    {
        if (frame++ % 60 == 0)
        {
            host.KeyUp(Key.Left, Key.Right);
            host.KeyDown(frame / 60 % 2 == 0 ? Key.Right : Key.Left);
        }
        host.Step();
    }
}
