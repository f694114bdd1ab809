using Quorvel.Game;

namespace Quorvel.Game.Tests;

/// <summary>A scene built by a test's own code, registered under a spare build number.</summary>
sealed class TestSceneBuilder(Action<Scene> build, int stages = 0) : SceneBuilder
{
    public override string Name => "Test";

    public override IEnumerable<float> Build(Scene scene)
    {
        for (int i = 0; i < stages; i++) yield return i / (float)stages;
        build(scene);
    }
}

static class TestScenes
{
    public const int TEST = 7;

    /// <summary>A headless host running a scene that build fills.</summary>
    public static HeadlessHost Run(Action<Scene> build, int width = 1920, int height = 1080)
    {
        var host = new HeadlessHost(width: width, height: height);
        host.runner.builders[TEST] = () => new TestSceneBuilder(build);
        host.Start(TEST);
        host.Step();
        return host;
    }
}
