/*
 * Drives the ship tick by tick through refuelling, launch, flight and landing, and checks its
 * state along with the colony's fuel, the player's credits and the calls that reach the view.
 * Launch(true) starts a sale trip that ends at home, Launch(false) a transfer to the other colony.
 * Both spend 10 ticks launching, then burn one fuel a tick on the way and land when the countdown
 * reaches 4. Each test starts a new game before it touches the ship, because the ship belongs to
 * the current player.
 */
using Quorvel.Core;
using Quorvel.Core.Tests.Logistics;

namespace Quorvel.Core.Tests.Trade;

public class SpaceshipTests : LogisticsTest
{
    const int FUEL_CELL = 254;

    /// <summary>
    /// Looked up on each use, so it follows the player that the latest NewGame created.
    /// </summary>
    static Spaceship Ship => P.spaceship;

    static void Ticks(int n)
    {
        for (int i = 0; i < n; i++) Ship.Tick();
    }

    /// <summary>
    /// Starts the new game itself, so changes to the ship must come after this call. The store
    /// stands in colony 0, where a new ship is landed with 400 fuel.
    /// </summary>
    Building FuelStore(float fuel)
    {
        NewGame();
        var store = Place(P.colonies[0], FUEL_CELL, BuildingId.FUELSTORAGE, stored: fuel);
        P.colonies[0].UpdateStorages(ResourceId.FUEL, 0);   // the ledger sees the new stock
        return store;
    }

    [Fact]
    public void Refuelling_takes_five_a_tick_and_is_ready_exactly_full()
    {
        var store = FuelStore(200);
        Ship.Refuel();
        Assert.Equal(21, Ship.remain);
        Ticks(19);
        Assert.Equal((SpaceshipState.REFUELING, 495f), (Ship.state, Ship.fuel));
        // The 20th tick reaches 500 and ends refuelling at once, although the countdown of 21
        // still had one tick to go.
        Ticks(1);
        Assert.Equal((SpaceshipState.READY, 500f, 0), (Ship.state, Ship.fuel, Ship.remain));
        Assert.Equal(100f, store.stored);
        Assert.True(Ship.IsFueled);
        // Once the ship is ready, further ticks draw nothing from the store.
        Ticks(5);
        Assert.Equal(100f, store.stored);
    }

    [Fact]
    public void Refuelling_stops_landed_when_the_colony_runs_out()
    {
        var store = FuelStore(12);
        Ship.Refuel();
        Ticks(2);
        Assert.Equal((SpaceshipState.REFUELING, 410f, 2f), (Ship.state, Ship.fuel, store.stored));
        // Only 2 are left and a tick needs 5, so nothing is taken: a partial load is not used up,
        // and the countdown is cleared.
        Ticks(1);
        Assert.Equal((SpaceshipState.LANDED, 410f, 0, 2f), (Ship.state, Ship.fuel, Ship.remain, store.stored));
        Assert.Contains("ShowAlert:Not enough Fuel", view.calls);
    }

    /// <summary>
    /// The limit is strict: a transfer burns up to 30, so exactly 30 is refused and 30.5 is enough.
    /// </summary>
    [Theory]
    [InlineData(30f, SpaceshipState.LANDED, 0, false, true)]
    [InlineData(30.5f, SpaceshipState.LANDED, 0, true, false)]
    [InlineData(400f, SpaceshipState.REFUELING, 5, false, false)]   // busy refuelling: no alert
    [InlineData(400f, SpaceshipState.REFUELING, 0, true, false)]    // a finished countdown no longer blocks
    public void A_launch_needs_more_fuel_than_one_transfer_burns(float fuel, SpaceshipState state, int remain, bool allowed, bool alert)
    {
        NewGame();
        Ship.fuel = fuel;
        Ship.state = state;
        Ship.remain = remain;
        // Reading CanLaunch can itself raise the alert, so it has to be read before the alerts are
        // checked.
        Assert.Equal(allowed, Ship.CanLaunch);
        Assert.Equal(alert, view.Alerts.Contains("Not enough Fuel"));
    }

    [Fact]
    public void A_sale_trip_sells_every_usable_slot_at_lift_off_and_lands_back_home()
    {
        NewGame();
        Ship.SetCargo(0, ResourceId.CONCRETE, 300);
        Ship.SetCargo(1, ResourceId.TOOLS, 300);
        Ship.SetCargo(2, ResourceId.STEEL, 100);   // beyond the two slots of level 1: stays aboard
        float credits = P.credits;
        Ship.Launch(true);
        Assert.Equal((SpaceshipState.LAUNCHING, 10, 0), (Ship.state, Ship.remain, Ship.dest));

        Ticks(9);
        // Nothing is sold while the ship is still launching; the money comes with the tenth tick.
        Assert.Equal(credits, P.credits);
        Ticks(1);

        // 300 concrete at 16 and 300 tools at 18 make 4800 + 5400 = 10200.
        Assert.Equal(credits + 10200f, P.credits);
        Assert.Equal(10200f, P.tradeIncome);
        Assert.Equal(0f, P.score);
        Assert.Equal((300f, 300f), (P.resourceStat.TotalSold(ResourceId.CONCRETE), P.resourceStat.TotalSold(ResourceId.TOOLS)));
        Assert.Equal((ResourceId.NONE, 0f, ResourceId.NONE, 0f), (Ship.slotsResourceId[0], Ship.slotsStored[0], Ship.slotsResourceId[1], Ship.slotsStored[1]));
        Assert.Equal(100f, Ship.slotsStored[2]);
        Assert.Equal((SpaceshipState.ONROUTE, 60, 60), (Ship.state, Ship.remain, Ship.total));
        Assert.Contains("PlaySound:rocket_start", view.calls);
        Assert.Contains("PlaySound:" + SoundNames.CREDITS, view.calls);

        Ticks(55);
        Assert.Equal(SpaceshipState.ONROUTE, Ship.state);
        // The 56th tick brings the countdown from 60 to 4, which is the landing; 56 fuel is burnt,
        // and the launching ticks cost none.
        Ticks(1);
        Assert.Equal((SpaceshipState.LANDED, 0, -1, 4), (Ship.state, Ship.source, Ship.dest, Ship.remain));
        Assert.Equal(400f - 56f, Ship.fuel);
        // The last 4 ticks run out on the ground and burn no fuel.
        Ticks(10);
        Assert.Equal((SpaceshipState.LANDED, 0, 400f - 56f), (Ship.state, Ship.remain, Ship.fuel));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void A_transfer_carries_the_cargo_to_the_other_colony(int from, int to)
    {
        NewGame();
        Ship.source = from;
        // The destination is the colony shown, so that isActive can hold after the landing.
        Buffer.currentColonyIndex = to;
        Ship.Launch(false);
        Assert.Equal(to, Ship.dest);
        Ticks(10);
        Assert.Equal((SpaceshipState.ONROUTE, 30), (Ship.state, Ship.remain));
        // A transfer starts at 30 and lands at 4, hence 26 ticks and 26 fuel.
        Ticks(26);
        Assert.Equal((SpaceshipState.LANDED, to, -1), (Ship.state, Ship.source, Ship.dest));
        Assert.Equal((400f, 400f), (Ship.slotsStored[0], Ship.slotsStored[1]));
        Assert.Equal(400f - 26f, Ship.fuel);
        Assert.Equal(0f, P.tradeIncome);
        Assert.True(Ship.isActive);
    }

    [Fact]
    public void The_colony_on_screen_hears_the_approach_and_sees_the_landing()
    {
        NewGame();
        Ship.Launch(false);
        Buffer.currentColonyIndex = 1;
        Ticks(10);
        // Drops the calls made by the launch, so the list below holds only those of the flight.
        view.calls.Clear();
        Ticks(23);                                  // remain 7
        // The whole list is compared, so the sound must have played exactly once in these 23
        // ticks, with no other call beside it.
        Assert.Equal(new[] { "PlaySound:" + SoundNames.LANDING }, view.calls);
        Ticks(3);                                   // remain 4: landed
        Assert.Equal(SpaceshipState.LANDED, Ship.state);
    }

    [Fact]
    public void Launching_closes_the_open_menu()
    {
        var menu = new MenuLog();
        NewGame();
        View.Menu = menu;
        Ship.Launch(true);
        // A count, not a flag, so closing the menu twice would fail as well.
        Assert.Equal(1, menu.closed);
    }

    sealed class MenuLog : IMenuController
    {
        public int closed;
        public void CloseMenu() => closed++;
    }

    /// <summary>
    /// Two conditions must both hold: the ship is landed, ready or refuelling, and its source is
    /// the colony shown.
    /// </summary>
    [Theory]
    [InlineData(SpaceshipState.LANDED, 0, 0, true)]
    [InlineData(SpaceshipState.READY, 0, 0, true)]
    [InlineData(SpaceshipState.REFUELING, 0, 0, true)]
    [InlineData(SpaceshipState.LANDED, 1, 0, false)]
    [InlineData(SpaceshipState.LANDED, 1, 1, true)]
    [InlineData(SpaceshipState.LAUNCHING, 0, 0, false)]
    [InlineData(SpaceshipState.ONROUTE, 0, 0, false)]
    [InlineData(SpaceshipState.ONROUTE, 1, 1, false)]
    [InlineData(SpaceshipState.LANDED, 0, 2, false)]
    [InlineData(SpaceshipState.LANDED, 1, 2, false)]
    public void The_ship_can_be_used_only_on_the_ground_at_the_colony_shown(SpaceshipState state, int source, int shown, bool active)
    {
        NewGame();
        Ship.state = state;
        Ship.source = source;
        Buffer.currentColonyIndex = shown;
        Assert.Equal(active, Ship.isActive);
    }

    [Fact]
    public void A_long_sale_trip_may_burn_the_tank_below_zero()
    {
        NewGame();
        Ship.level = 6;
        Ship.fuel = 31;
        Assert.True(Ship.CanLaunch);
        Ship.Launch(true);
        // Level 6 has a sale time of 90, so landing at 4 takes 86 ticks after the 10 of the
        // launch: 31 - 86 = -55.
        Ticks(10 + 86);
        Assert.Equal(SpaceshipState.LANDED, Ship.state);
        Assert.Equal(-55f, Ship.fuel);
        Ship.Refuel();
        Assert.Equal(112, Ship.remain);
    }
}
