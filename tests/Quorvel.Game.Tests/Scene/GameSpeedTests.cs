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
        // and on a little: an extractor whose mineral the vehicles carry to the storage; the vehicles are not
        // saved, so where they are is read every game second
        sim.Run(new StringReader("construct MINERALEXTRACTOR 203"));
        var vehicles = Player.instance.colonies[0].transports;
        var route = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            sim.Run(new StringReader("wait 1\ndismiss"));
            route.Add(string.Join(" ", vehicles.Select(t => (t.position, t.state, t.stored))));
        }
        Assert.True(route.Distinct().Count() > 10, "the vehicles hardly moved");
        return Simulator.Dump() + string.Join("\n", route);
    }

    public static TheoryData<int, bool> Plays => new() { { 2, false }, { 8, false }, { 1, true }, { 4, true }, { 8, true } };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_introduction_and_a_first_delivery_save_the_same_nodes_and_leave_the_vehicles_alike_at_every_speed_and_frame_time(int speed, bool uneven)
    {
        var atOne = PlayIntroduction(1, null);
        Assert.Equal(atOne, PlayIntroduction(speed, uneven ? Uneven : null));
    }
}
