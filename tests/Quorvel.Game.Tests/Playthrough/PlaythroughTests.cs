using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Sim;

namespace Quorvel.Game.Tests.Playthrough;

public sealed class PlaythroughTests : IDisposable
{
    readonly StringWriter output = new();

    public void Dispose() => output.Dispose();

    [Fact]
    public void A_new_game_reaches_level_12_and_the_second_colonys_reactor_through_the_menus()
    {
        using var sim = new Simulator(output, seed: 1);
        // the script's expect lines check every finished set on the way
        using (var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "scripts", "to-level-12.sim"))) sim.Run(reader);

        var game = JsonNode.Parse(Simulator.Dump())!;
        var player = game["players"]!;
        Assert.Equal(12, (int)player["level"]!);
        Assert.Equal(11, (int)game["player-objectives"]!["set"]!);
        Assert.Equal(45, (int)player["completedObjectives"]!);
        Assert.Equal(89, (int)player["constructedBuildings"]!);
        Assert.Equal([0, 5, 6, 10], player["completedUpgrades"]!.AsArray().Select(u => (int)u!));
        Assert.Equal(2, (int)game["player-spaceships"]!["level"]!);
        Assert.True((float)player["tradeIncome"]! > 700_000);

        // the map switched colonies the way a player does (a save, then colony 1's scene), and there the
        // first reactor stage was paid with bought concrete and has finished
        Assert.Equal(1, Quorvel.Core.Buffer.currentColonyIndex);
        Assert.True(sim.saves >= 1);
        Assert.Equal(1, (int)player["reactorStage"]!);
        Assert.Equal(0, (int)player["reactorRemain"]!);
        Assert.Equal(81, game["player-colonies"]!["0"]!["buildings"]!.AsArray().Count);
        Assert.Equal(14, game["player-colonies"]!["1"]!["buildings"]!.AsArray().Count);
        Assert.Equal("building_reactor1", Player.instance.ReactorSprite);
        Assert.DoesNotContain("refused", output.ToString());
    }

    // The whole game after the script, as recorded before the tick's searches were indexed (and again when the clock
    // came to count exact game frames): any change to which storage, vehicle or order wins a tie shows up here as a
    // different credit, stock or building state.
    // Rerecord (Quorvel.Sim scripts/to-level-12.sim --out Playthrough/expected/to-level-12.json) only for an intended rule change.
    [Fact]
    public void The_level_12_game_saves_exactly_as_recorded()
    {
        using var sim = new Simulator(output, seed: 1);
        using (var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "scripts", "to-level-12.sim"))) sim.Run(reader);

        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Playthrough", "expected", "to-level-12.json"));
        Assert.Equal(expected, Simulator.Dump());
    }
}

public sealed class DismissTests : IDisposable
{
    readonly StringWriter output = new();

    public void Dispose() => output.Dispose();

    [Fact]
    public void Dismiss_closes_a_shown_message_and_does_nothing_without_one()
    {
        using var sim = new Simulator(output, seed: 1);
        sim.Run(new StringReader("wait 2\nexpect msg 1"));
        Assert.True(HudManager.Instance!.isMessageBoxActive); // the welcome

        sim.Run(new StringReader("dismiss"));
        Assert.False(HudManager.Instance!.isMessageBoxActive);
        sim.Run(new StringReader("dismiss\nexpect msg 1"));
    }
}

public sealed class RevealTests : IDisposable
{
    readonly StringWriter output = new();

    public void Dispose() => output.Dispose();

    [Fact]
    public void Store_lots_bought_one_after_another_each_close_their_reveal_first()
    {
        using var sim = new Simulator(output, seed: 1);
        // the second tap comes while the first lot's reveal is still opening
        sim.Run(new StringReader("""
            wait 2
            ok
            open STORE_RESOURCES
            click Menus/MenuStoreResources/btn0
            click Menus/MenuStoreResources/btn0
            expect stored CONCRETE 600
            """));
    }
}
