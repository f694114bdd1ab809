/*
 * Checks the player record: its start values, the saved field order, the level curve, scoring,
 * totals over the colonies and the completion of objectives. Tests work on the live record P,
 * which most of them prepare with NewGame, or on a bare Player of their own.
 * Buffer.currentColonyIndex is shared state that decides which colony counts as the current one,
 * so tests that change it also change what currentColony and CompleteObjective look at. Score
 * events are followed both in the record and in the view double.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class PlayerTests : ModelTest
{
    [Fact]
    public void A_fresh_record_carries_the_start_values()
    {
        // A bare record is at level 0 with no colonies set up by SetDefault; level 1 comes only
        // from that call.
        var p = new Player();
        Assert.Equal((0, 0f, 50000f, 50f, 1.2f), (p.level, p.score, p.credits, p.transportCapacity, p.transportSpeed));
        Assert.Equal((600f, 600f, 600f, 600f, 500f, 400f, 400f),
            (p.storageConcrete, p.storageTool, p.storageSteel, p.storageGlass, p.storageWater, p.storageFood, p.storageCrystal));
        Assert.Equal((2.5f, 2.5f, 1.5f, 1.5f, 5.5f, 1.5f),
            (p.productionConcrete, p.productionTool, p.productionSteel, p.productionGlass, p.productionWater, p.productionFood));
        Assert.Empty(p.completedUpgrades);
        Assert.False(p.IsUpgradeCompleted(0));
    }

    [Fact]
    public void Fields_keep_their_saved_order()
    {
        var names = typeof(Player).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Select(f => f.Name);
        // The list is compared name by name, so adding, removing, renaming or moving a public
        // instance field fails here, a sign that the saved layout has changed.
        Assert.Equal(
        [
            "elapsed", "level", "score", "credits", "completedObjectives", "constructedBuildings", "tradeIncome",
            "colonistsMoved", "objective", "spaceship", "resourceStat", "reactorRemain", "reactorStage",
            "transportCapacity", "transportSpeed", "storageConcrete", "storageTool", "storageSteel", "storageGlass",
            "storageWater", "storageFood", "storageCrystal", "productionConcrete", "productionTool", "productionSteel",
            "productionGlass", "productionWater", "productionFood", "completedUpgrades", "isThirdColonyAdded", "colonies",
        ], names);
    }

    [Fact]
    public void A_new_game_has_three_colonies_with_the_start_buildings()
    {
        var p = P;
        // These three values are set before SetDefault to show what it leaves alone: elapsed time,
        // reactor stage and completed upgrades all survive the reset, while level, score and
        // credits get their start values.
        p.elapsed = 77;
        p.reactorStage = 2;
        p.completedUpgrades.Add(4);
        p.SetDefault();

        Assert.Equal((1, 0f, 50000f, 0, 0), (p.level, p.score, p.credits, p.completedObjectives, p.constructedBuildings));
        Assert.Equal((77f, 2, true), (p.elapsed, p.reactorStage, p.IsUpgradeCompleted(4)));
        Assert.Equal([0, 1, 2], p.colonies.Select(c => c.index));
        Assert.All(p.colonies, c =>
        {
            Assert.Equal(["SERVER@250:0", "CONCRETESTORAGE@251:400", "TOOLSTORAGE@252:600"],
                c.buildings.Select(b => $"{b.id}@{b.cell}:{b.stored}"));
            Assert.All(c.buildings, b => Assert.Equal(BuildingState.Started, b.state));
            // Each building must point at the shared catalogue entry itself, not at an equal copy.
            Assert.All(c.buildings, b => Assert.Same(BuildingDatas.Get(b.id), b.data));
            Assert.Equal(2, c.transports.Count);
        });
        // Two transports for each of the three colonies.
        Assert.Equal(6, p.totalTransportCount);
        Assert.Equal((SpaceshipState.LANDED, 400f, 15), (p.spaceship.state, p.spaceship.fuel, p.spaceship.total));
        Assert.Equal((ResourceId.CONCRETE, 400f, ResourceId.TOOLS, 400f),
            (p.spaceship.slotsResourceId[0], p.spaceship.slotsStored[0], p.spaceship.slotsResourceId[1], p.spaceship.slotsStored[1]));
        Assert.Equal((0, 0), (p.objective.set, p.objective.msg));
        Assert.Empty(p.resourceStat.sellIds);
        Assert.Same(p.colonies[0], p.currentColony);
        // The current colony is looked up through the index on each read, so changing the index is
        // enough to switch.
        Buffer.currentColonyIndex = 2;
        Assert.Same(p.colonies[2], p.currentColony);
    }

    [Fact]
    public void The_third_colony_is_fresh_and_not_initialised()
    {
        NewGame();
        var third = P.GetThirdColony();
        Assert.Equal(2, third.index);
        Assert.Equal([BuildingId.SERVER, BuildingId.CONCRETESTORAGE, BuildingId.TOOLSTORAGE], third.buildings.Select(b => b.id));
        // The colonies of a new game have two transports each; the one built here has its start
        // buildings but no vehicles yet, and it is not put into P.colonies.
        Assert.Empty(third.transports);
        Assert.NotSame(P.colonies[2], third);
    }

    /// <summary>
    /// Each level starts where the one below ends. Level 1 spans 1550 points and level 2 spans
    /// 1650, and from there each span is 1100 wider than the last: 2750 for level 3, 3850 for level
    /// 4, and 12650 for level 12.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1550f)]
    [InlineData(2, 1550f, 3200f)]
    [InlineData(3, 3200f, 5950f)]
    [InlineData(4, 5950f, 9800f)]
    [InlineData(5, 9800f, 14750f)]
    [InlineData(10, 45550f, 56000f)]
    [InlineData(12, 67550f, 80200f)]
    public void The_level_curve(int level, float lower, float upper)
    {
        P.level = level;
        Assert.Equal((lower, upper), (P.scoreLowerLimit, P.scoreUpperLimit));
        P.score = lower;
        // The ratio measures progress inside the level, so it starts again from 0 at the lower
        // limit whatever the total score is.
        Assert.Equal(0f, P.scoreRatio);
    }

    /// <summary>
    /// Reaching the upper limit exactly is not enough; the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(1550f, false)]
    [InlineData(1550.5f, true)]
    public void Levelling_up_needs_more_than_the_upper_limit(float score, bool can)
    {
        P.level = 1;
        P.score = score;
        Assert.Equal(can, P.canLevelUp);
        // Level 1 runs from 0 to 1550, so 775 is exactly half way.
        P.score = 775;
        Assert.Equal(0.5f, P.scoreRatio);
    }

    /// <summary>
    /// Gain and counter follow different rules. Construction with amount 3 gains 3 × 150 but counts
    /// one building, Trade gains a quarter of the amount and counts it in full, and None changes
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(ScoreType.Objective, 1f, 500f, "completedObjectives", 1f)]
    [InlineData(ScoreType.Construction, 3f, 450f, "constructedBuildings", 1f)]
    [InlineData(ScoreType.Trade, 100f, 25f, "tradeIncome", 100f)]
    [InlineData(ScoreType.Colonist, 2f, 300f, "colonistsMoved", 2f)]
    [InlineData(ScoreType.None, 5f, 0f, null, 0f)]
    public void Score_events_add_their_gain_twice_half_through_the_queue(ScoreType type, float amount, float gain,
        string? counter, float counted)
    {
        NewGame();
        P.AddScore(type, amount);
        Assert.Equal(gain, P.score);
        // The same gain must show in the record and in the view's queue; checking one alone would
        // miss half of what the event adds.
        Assert.Equal(gain, view.queuedScore);
        Assert.Equal(["AddScore:" + gain.ToString(System.Globalization.CultureInfo.InvariantCulture)], view.calls);
        var counters = new[] { "completedObjectives", "constructedBuildings", "tradeIncome", "colonistsMoved" };
        foreach (var name in counters)
        {
            // The loop reads all four counters, so an event that raises the wrong one fails too.
            // Convert.ToSingle lets int and float fields be compared alike.
            var value = Convert.ToSingle(typeof(Player).GetField(name)!.GetValue(P));
            Assert.Equal(name == counter ? counted : 0f, value);
        }
    }

    [Fact]
    public void Totals_over_the_colonies()
    {
        NewGame();
        foreach (var c in P.colonies) Place(c, 300, BuildingId.HABITAT, stored: 10);
        P.colonies[1].happiness = 0;
        foreach (var c in P.colonies)
        {
            c.happiness = 0;
            c.Tick();
        }
        Assert.Equal(30f, P.totalColonist);
        // The sums are compared to four decimals because float additions need not agree to the
        // last bit.
        Assert.Equal(P.colonies.Sum(c => c.BuildingMaintenance()), P.totalBuildingMaintenance, 4);
        Assert.Equal(P.colonies.Sum(c => c.TaxIncome()), P.totalTax, 4);
    }

    [Fact]
    public void SetInstance_swaps_the_live_record()
    {
        var other = new Player { credits = 7 };
        Player.SetInstance(other);
        Assert.Same(other, Player.instance);
    }

    [Fact]
    public void An_objective_is_met_on_the_colony_shown_scored_once_and_stays_done()
    {
        // The first set asks for a finished solar array, a battery, a habitat and ten colonists in all.
        NewGame();
        // The array stands on colony 1 while colony 0 is shown, so the first attempt fails;
        // switching the index brings it into view.
        var solar = Place(P.colonies[1], 300, BuildingId.SOLARARRAY);
        Assert.False(P.CompleteObjective(0));
        Buffer.currentColonyIndex = 1;
        // A site under construction does not count, but a finished building does even when it is
        // stopped.
        solar.state = BuildingState.Constructing;
        Assert.False(P.CompleteObjective(0));
        solar.state = BuildingState.Stopped;
        Assert.True(P.CompleteObjective(0));
        Assert.Equal((500f, 1, 1), (P.score, P.completedObjectives, P.objective.states[0]));

        // Once the flag is set, the building is no longer needed: the call still reports true, but
        // adds no second 500 points.
        P.colonies[1].DemolishBuilding(300);
        Assert.True(P.CompleteObjective(0));
        Assert.Equal(500f, P.score);
        // The positions run from 0 to 3, and one past the end gives false instead of an exception.
        Assert.False(P.CompleteObjective(4));
    }

    [Fact]
    public void A_damaged_objective_record_is_mended_when_an_objective_is_met()
    {
        NewGame();
        // The flags are cut to one entry, so writing position 1 would be out of range unless the
        // array is first brought back to four.
        P.objective.states = [0];
        Place(P.colonies[0], 300, BuildingId.BATTERY);
        Assert.True(P.CompleteObjective(1));
        Assert.Equal([0, 1, 0, 0], P.objective.states);
    }

    [Fact]
    public void The_colonist_objective_counts_every_colony()
    {
        NewGame();
        // Neither colony reaches the required ten alone, only 5 + 5 together do. The building
        // objectives, in contrast, look at the current colony.
        Place(P.colonies[0], 300, BuildingId.HABITAT, stored: 5);
        Place(P.colonies[2], 300, BuildingId.HABITAT, stored: 5);
        foreach (var c in P.colonies)
        {
            c.happiness = 0;
            c.Tick();
        }
        Assert.True(P.CompleteObjective(3));
    }
}
