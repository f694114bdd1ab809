/*
 * Checks the reactor that is built in stages 0 to 3 on the second colony. StartReactorStage takes
 * the material from the current colony and sets reactorRemain to 300; ticks of colony 1 count it
 * down and raise reactorStage at zero. From stage 4 on the reactor is complete and feeds that
 * colony's batteries. The helper must run first in tests that need stock, as it also selects
 * colony 1.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class ReactorTests : ModelTest
{
    /// <summary>
    /// Gives colony 1 exactly the asked amount. Its own concrete store is emptied first, then
    /// stores of up to 600 are added: 8999 needs 15, the last holding 599, and 0 adds none. The
    /// tick lets the ledger see the stock, and the view log is cleared afterwards so that tests see
    /// only their own calls.
    /// </summary>
    Colony SecondColonyWithConcrete(float concrete)
    {
        NewGame(20);
        Buffer.currentColonyIndex = 1;
        var c = P.colonies[1];
        c.buildings[1].stored = 0;
        int n = (int)Math.Ceiling(concrete / 600f);
        for (int i = 0; i < n; i++) Place(c, 300 + i, BuildingId.CONCRETESTORAGE, stored: Math.Min(600f, concrete - i * 600f));
        c.happiness = 0;
        c.Tick();
        view.calls.Clear();
        return c;
    }

    [Fact]
    public void A_new_game_has_stage_zero_and_nothing_under_way()
    {
        NewGame();
        Assert.Equal((0, 0, false, "building_reactor0"), (P.reactorStage, P.reactorRemain, P.IsReactorCompleted, P.ReactorSprite));
        // Stage 4 is past the last one, so its requirement is an empty entry, not an error.
        Assert.Equal(["CONCRETE -9000", "TOOLS -9000", "STEEL -9000", "CRYSTAL -9000", "NONE 0"],
            Enumerable.Range(0, 5).Select(s => Player.ReactorRequirement(s).ToString()));
    }

    /// <summary>
    /// One unit short refuses the whole start and takes nothing; exactly 9000 is enough and leaves
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(8999f, false, 8999f)]
    [InlineData(9000f, true, 0f)]
    public void Starting_a_stage_takes_its_material(float concrete, bool started, float left)
    {
        var c = SecondColonyWithConcrete(concrete);
        Assert.Equal(started, P.StartReactorStage(0));
        Assert.Equal(left, c.resources.Get(ResourceId.CONCRETE)!.stored);
        Assert.Equal(started ? 300 : 0, P.reactorRemain);
        Assert.Equal(started ? ["SetReactorSprite"] : ["Not enough Concrete"],
            started ? view.calls : view.Alerts);
    }

    /// <summary>
    /// The rows ask for a stage ahead of the current one, one already running, one already passed,
    /// and one after the last. The third value is not read.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, "This reactor stage is locked!")]
    [InlineData(0, 300, 0, 0, "This reactor stage is already started!")]
    [InlineData(2, 0, 0, 1, "This reactor stage is completed.")]
    [InlineData(4, 0, 0, 4, "This reactor stage is completed.")]
    public void Refused_starts_change_nothing(int stage, int remain, int _, int start, string message)
    {
        SecondColonyWithConcrete(9000);
        P.reactorStage = stage;
        P.reactorRemain = remain;
        Assert.False(P.StartReactorStage(start));
        Assert.Equal((stage, remain), (P.reactorStage, P.reactorRemain));
        Assert.Contains(message, log);
        Assert.Equal(9000f, P.currentColony.resources.Get(ResourceId.CONCRETE)!.stored);
    }

    [Fact]
    public void A_negative_remaining_time_from_a_damaged_save_counts_as_no_stage_under_way()
    {
        var c = SecondColonyWithConcrete(9000);
        P.reactorRemain = -5;
        c.Tick();
        // Only a positive remainder counts down. At -5 the tick must neither go further down nor
        // finish the stage.
        Assert.Equal((0, -5), (P.reactorStage, P.reactorRemain));
        Assert.True(P.StartReactorStage(0));
        Assert.Equal(300, P.reactorRemain);
    }

    [Fact]
    public void A_stage_finishes_after_three_hundred_ticks_of_the_second_colony()
    {
        var c = SecondColonyWithConcrete(9000);
        P.StartReactorStage(0);
        Buffer.currentColonyIndex = 0;   // progress goes on while another colony is shown
        for (int i = 0; i < 299; i++) c.Tick();
        Assert.Equal((0, 1), (P.reactorStage, P.reactorRemain));
        // Ticks of the other colonies do not move the countdown; otherwise a stage would finish
        // early.
        P.colonies[0].Tick();
        P.colonies[2].Tick();
        Assert.Equal(1, P.reactorRemain);
        c.Tick();
        Assert.Equal((1, 0, "building_reactor1"), (P.reactorStage, P.reactorRemain, P.ReactorSprite));
        // With the remainder at 0, a further tick must not raise the stage again.
        c.Tick();
        Assert.Equal((1, 0), (P.reactorStage, P.reactorRemain));
    }

    [Fact]
    public void A_completed_reactor_fills_the_batteries_every_tick()
    {
        var c = SecondColonyWithConcrete(0);
        Place(c, 310, BuildingId.BATTERY);
        Place(c, 311, BuildingId.BATTERY);
        P.reactorStage = 4;
        // A leftover remainder is set on purpose: a complete reactor must not count it down or go
        // on to a fifth stage.
        P.reactorRemain = 5;
        c.Tick();
        Assert.Equal(5, P.reactorRemain);
        // Consumers draw before the reactor feeds, so the batteries end each tick full.
        Assert.Equal(800f, c.resources.Get(ResourceId.ELECTRICITY)!.stored);
        Assert.True(P.IsReactorCompleted);

        // The power goes to the second colony alone; the first stays at zero although the reactor
        // is complete.
        P.colonies[0].Tick();
        Assert.Equal(0f, P.colonies[0].resources.Get(ResourceId.ELECTRICITY)!.stored);
    }
}
