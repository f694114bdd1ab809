/*
 * Pins the table of ship levels, the state of a new game's ship and the countdown that Refuel
 * sets. Only the data and the start of refuelling are checked here; no tick is run.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Trade;

public class SpaceshipDatasTests
{
    /// <summary>
    /// Sale time does not fall steadily: it drops from 60 to 30 by level 5, then rises to 90 at
    /// level 6, the level with the most slots.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 60)]
    [InlineData(2, 3, 60)]
    [InlineData(3, 3, 45)]
    [InlineData(4, 4, 45)]
    [InlineData(5, 4, 30)]
    [InlineData(6, 5, 90)]
    public void Levels_grow_slots_and_change_sale_time(int level, int slots, int sellTime)
    {
        var row = SpaceshipDatas.Get(level);
        Assert.Equal(slots, row.slotCount);
        Assert.Equal(sellTime, row.sellTime);
        Assert.Equal(300f, row.slotCapacity);
        Assert.Equal(500f, row.fuelCapacity);
        Assert.Equal(1f, row.fuelConsumption);
        Assert.Equal(5f, row.refuelSpeed);
    }

    [Fact]
    public void A_new_game_ship_is_landed_at_colony_0_with_two_loads()
    {
        var ship = new Spaceship();
        ship.SetDefault();
        Assert.Equal(SpaceshipState.LANDED, ship.state);
        Assert.Equal((1, 400f, 15, 0, 0), (ship.level, ship.fuel, ship.total, ship.remain, ship.source));
        // The slot arrays have six entries whatever the level, although level 1 can use only the
        // first two.
        Assert.Equal(new[] { ResourceId.CONCRETE, ResourceId.TOOLS, ResourceId.NONE, ResourceId.NONE, ResourceId.NONE, ResourceId.NONE }, ship.slotsResourceId);
        Assert.Equal(new[] { 400f, 400f, 0f, 0f, 0f, 0f }, ship.slotsStored);
        Assert.False(ship.isEmpty);
    }

    /// <summary>
    /// The count is the gap divided by 5, rounded down, plus one: 97 missing gives 19 + 1 = 20, and
    /// 555 missing gives 111 + 1 = 112.
    /// </summary>
    [Theory]
    [InlineData(400f, 21)]   // 100 missing at 5 a tick: 20 paid ticks and the one that finds it full
    [InlineData(403f, 20)]
    [InlineData(-55f, 112)]  // a negative tank after a long sale trip is refilled over the whole gap
    public void Refuel_counts_ticks_to_cover_the_gap(float fuel, int ticks)
    {
        var ship = new Spaceship { fuel = fuel, state = SpaceshipState.LANDED };
        ship.Refuel();
        Assert.Equal(SpaceshipState.REFUELING, ship.state);
        Assert.Equal(ticks, ship.remain);
        Assert.Equal(ticks, ship.total);
        Assert.True(ship.IsRefueling);
    }

    /// <summary>
    /// A countdown under way must not restart: with 100 in the tank a new one would be 81 ticks,
    /// but it stays at 3.
    /// </summary>
    [Theory]
    [InlineData(500f, SpaceshipState.LANDED)]
    [InlineData(100f, SpaceshipState.REFUELING)]
    public void Refuel_does_nothing_when_full_or_already_refuelling(float fuel, SpaceshipState state)
    {
        var ship = new Spaceship { fuel = fuel, state = state, remain = 3, total = 3 };
        ship.Refuel();
        Assert.Equal((state, 3, 3), (ship.state, ship.remain, ship.total));
    }

    /// <summary>
    /// Levels are clamped to 1 through 6, and Same demands the very row object, not an equal copy.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(7, 6)]
    [InlineData(99, 6)]
    public void A_ship_level_out_of_range_from_a_damaged_save_reads_the_nearest_row(int level, int used) =>
        Assert.Same(SpaceshipDatas.Get(used), SpaceshipDatas.Get(level));
}
