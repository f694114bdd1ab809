using System.Collections;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class SceneRunnerTests : IDisposable
{
    // every host keeps a folder of its own until it is disposed
    readonly List<HeadlessHost> hosts = [];

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    sealed class Probe : SceneComponent
    {
        public readonly List<string> calls = [];
        public override void Awake() => calls.Add("Awake");
        public override void Start() => calls.Add("Start");
        public override void Update() => calls.Add("Update");
        public override void FixedUpdate() => calls.Add("Fixed");
        public override void OnDestroy() => calls.Add("Destroy");
    }

    (HeadlessHost host, Probe probe) Setup()
    {
        Probe p = null!;
        var host = new HeadlessHost();
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s => p = s.AddComponent(new Probe()));
        host.Start(TestScenes.TEST);
        hosts.Add(host);
        return (host, p);
    }

    [Fact]
    public void Wake_up_on_load_start_before_the_first_frame_then_frames()
    {
        var (host, p) = Setup();
        Assert.Equal(["Awake"], p.calls);
        host.Step();
        Assert.Equal(["Awake", "Start", "Update", "Fixed"], p.calls);
    }

    [Fact]
    public void Fixed_step_runs_fifty_times_a_second_whatever_the_frame_rate()
    {
        var (host, p) = Setup();
        host.AdvanceSeconds(2);
        Assert.Equal(100, p.calls.Count(c => c == "Fixed"));
        Assert.Equal(60, p.calls.Count(c => c == "Update"));
    }

    [Fact]
    public void Loading_a_scene_switches_at_the_end_of_the_frame_and_ends_the_old_one()
    {
        var (host, p) = Setup();
        host.Step();
        host.LoadScene(1);
        Assert.Equal(TestScenes.TEST, host.Scene.buildNumber);
        host.Step();
        Assert.Equal(1, host.Scene.buildNumber);
        Assert.Equal("Destroy", p.calls[^1]);
        Assert.Equal(0, host.time);
    }

    [Fact]
    public void Coroutine_resumes_once_a_frame()
    {
        var (host, _) = Setup();
        var seen = new List<int>();
        IEnumerator Routine()
        {
            seen.Add(host.frameCount);
            yield return null;
            seen.Add(host.frameCount);
            yield return null;
            seen.Add(host.frameCount);
        }
        host.Scene.StartCoroutine(Routine());
        host.Step(5);
        Assert.Equal([0, 1, 2], seen);
    }

    [Fact]
    public void Closing_waits_for_the_close_handler()
    {
        var (host, _) = Setup();
        Action? finish = null;
        host.runner.closeHandler = done => finish = done; // a save that completes later
        host.runner.RequestClose();
        Assert.False(host.runner.quitRequested);
        finish!();
        Assert.True(host.runner.quitRequested);
    }

    [Fact]
    public void Closing_without_a_handler_quits_and_a_second_close_never_waits()
    {
        var (host, _) = Setup();
        host.runner.RequestClose();
        Assert.True(host.runner.quitRequested);

        var (h2, _) = Setup();
        h2.runner.closeHandler = _ => { };   // a save that never reports back
        h2.runner.RequestClose();
        h2.runner.RequestClose();
        Assert.True(h2.runner.quitRequested);
    }

    [Fact]
    public void Work_posted_from_a_service_thread_runs_on_the_next_frame()
    {
        var (host, _) = Setup();
        int ranOnFrame = -1;
        var t = new Thread(() => Quorvel.Core.MainLoop.Post(() => ranOnFrame = host.frameCount));
        t.Start();
        t.Join();
        Assert.Equal(-1, ranOnFrame);
        host.Step();
        Assert.Equal(1, ranOnFrame);
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        var (host, _) = Setup();
        host.PressKey(Key.Escape);
        Assert.True(host.input.Pressed(KeyCommand.Back));
        host.Step();
        Assert.False(host.input.Pressed(KeyCommand.Back));
    }
}
