using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Sim;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class SimulatorTests : IDisposable
{
    readonly StringWriter output = new();

    public void Dispose() => output.Dispose();

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Fact]
    public void The_introduction_script_plays_to_the_first_claimed_set()
    {
        using var sim = new Simulator(output, seed: 1);
        using (var reader = new StreamReader(Script("introduction.sim"))) sim.Run(reader); // its expect lines hold the figures

        var game = JsonNode.Parse(Simulator.Dump())!;
        Assert.Equal(3, (int)game["players"]!["level"]!);
        Assert.Equal(1, (int)game["player-objectives"]!["set"]!);
        Assert.Equal(3, (int)game["players"]!["constructedBuildings"]!);
        var buildings = game["player-colonies"]!["0"]!["buildings"]!.AsArray().Select(b => (int)b!["id"]!).ToList();
        Assert.Equal([BuildingId.SERVER, BuildingId.CONCRETESTORAGE, BuildingId.TOOLSTORAGE, BuildingId.SOLARARRAY, BuildingId.BATTERY, BuildingId.HABITAT],
            buildings.Select(i => (BuildingId)i));
        Assert.Equal(3, game["player-colonies"]!.AsObject().Count);
    }

    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("construct CASTLE 230", "'CASTLE' is not a BuildingId")]
    [InlineData("construct 5 230", "'5' is not a BuildingId")]
    [InlineData("tap 484", "'484' is not a whole number from 0 to 483")]
    [InlineData("demolish 10", "no building on cell 10")]
    [InlineData("claim", "there is no reward to claim")]
    [InlineData("ok", "no message is shown")]
    [InlineData("expect level 7", "expected level 7, found 1")]
    [InlineData("wait", "'wait' needs more arguments")]
    public void A_bad_line_stops_the_run_with_its_line_number(string line, string message)
    {
        using var sim = new Simulator(output, seed: 1);
        var e = Assert.Throws<ScriptException>(() => sim.Run(new StringReader("# comment\n\n" + line)));
        Assert.Equal(3, e.line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Scripted_moves_switches_and_colony_changes_reach_the_model()
    {
        using var sim = new Simulator(output, seed: 1);
        sim.Run(new StringReader("""
            wait 2
            ok
            move 252 230
            expect count TOOLSTORAGE 1
            off 230
            colony 2
            expect count TOOLSTORAGE 1
            """));
        var c0 = Player.instance.colonies[0];
        Assert.Null(c0.GetBuildingByCell(252));
        Assert.Equal(BuildingState.Stopped, c0.GetBuildingByCell(230)!.state);
        Assert.Equal(2, Quorvel.Core.Buffer.currentColonyIndex);
        Assert.Equal(2, GridManager.Instance!.TransportMarkers.Count);
    }
}
