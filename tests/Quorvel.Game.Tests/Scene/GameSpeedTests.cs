using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>A game played faster, or on a machine whose frames come unevenly, is the same game.</summary>
public sealed class GameSpeedTests
{
    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    // a busy machine: short and long frames in no pattern, one of them a stall of over a second
    static readonly float[] Uneven = [0.011f, 0.052f, 0.0333f, 0.004f, 0.09f, 0.21f, 0.017f, 1.35f, 0.046f, 0.0009f, 0.12f];

    static string PlayIntroduction(int speed, float[]? frameTimes)
    {
        using var output = new StringWriter();
        using var sim = new Simulator(output, seed: 1, speed: speed, frameTimes: frameTimes);
        using (var reader = new StreamReader(Script("introduction.sim"))) sim.Run(reader);
        return Simulator.Dump();
    }

    public static TheoryData<int, bool> Plays => new() { { 2, false }, { 8, false }, { 1, true }, { 4, true }, { 8, true } };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_introduction_saves_the_same_nodes_at_every_speed_and_frame_time(int speed, bool uneven)
    {
        var atOne = PlayIntroduction(1, null);
        Assert.Equal(atOne, PlayIntroduction(speed, uneven ? Uneven : null));
    }
}
