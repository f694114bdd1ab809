/*
 * Runs whole colonies through Tick and checks what buildings do to each other by way of shared
 * stocks, the ledger, staff and credits. A test places buildings in an empty colony, ticks, and
 * reads either the buildings or the ledger entry of a resource. List order matters, since each
 * building sees what earlier ones left in the same tick. Ledger totals come from a tick, so many
 * tests run one before the step under test. A fresh building's engine gets its first chance on its
 * second running tick, hence the pairs of ticks.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class ColonyTickTests : ModelTest
{
    // Runs ticks until the building's engine has had one chance (the first call of a fresh building is its off tick).
    static void TwoTicks(Colony c)
    {
        c.Tick();
        c.Tick();
    }

    static Resource Entry(Colony c, ResourceId id) => c.resources.Get(id)!;

    [Fact]
    public void A_generator_without_room_in_the_batteries_does_not_run()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.BATTERY, stored: 395);
        var solar = Place(c, 11, BuildingId.SOLARARRAY);
        c.Tick();               // ledger gets its capacities
        // Above the tax limit and without colonists there is no tax income, so any change in
        // credits would have to be an engine charge.
        P.credits = 100000;
        c.Tick();               // solar's engine chance: 5 free, 10 to give
        // A run that does not fit is skipped whole: 395 + 10 passes the battery's 400, so no part
        // of it is stored, no upkeep is charged and no alert raised.
        Assert.Equal(395f, c.buildings[0].stored);
        Assert.Equal(100000f, P.credits);
        Assert.Equal(BuildingState.Started, solar.state);
        Assert.Equal(AlertType.NONE, solar.Alert.type);
    }

    [Fact]
    public void Electricity_goes_to_earlier_buildings_first_and_a_starved_consumer_resumes_later()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.BATTERY, stored: 10);
        var first = Place(c, 11, BuildingId.MINERALEXTRACTOR);
        var second = Place(c, 12, BuildingId.IRONEXTRACTOR);
        // The mineral extractor also consumes TOOLS; without this stock it would pause for input
        // before electricity mattered.
        first.consumptionStored = 100;
        c.Tick();
        c.Tick();
        // 10 stored: the first extractor draws 6, the second finds 4 and is paused.
        Assert.Equal(4f, c.buildings[0].stored, 4);
        Assert.Equal((BuildingState.Started, 7f), (first.state, first.productionStored));
        Assert.Equal((BuildingState.Paused, AlertType.STORAGES_EMPTY, ResourceId.ELECTRICITY),
            (second.state, second.Alert.type, second.Alert.resourceType));

        // Stock is written straight into the battery; 20 is enough for both extractors in the next
        // round, and the second clears its own alert when it runs.
        c.buildings[0].stored = 20;
        TwoTicks(c);
        Assert.Equal(BuildingState.Started, second.state);
        Assert.Equal(7f, second.productionStored);
        Assert.Equal(AlertType.NONE, second.Alert.type);
    }

    public static TheoryData<float, bool, float, float, float, float> Fill => new()
    {
        // amount, second storage running, first after, second after, returned, ledger stored
        { 700, true, 600, 600, 300, 1200 },
        { 700, false, 600, 300, 600, 900 },
        { -600, true, 0, 200, 0, 200 },
        { -900, true, 0, 0, -100, 0 },
        { -600, false, 0, 300, -100, 300 },
        { 0, true, 500, 300, 0, 800 },
    };

    [Theory, MemberData(nameof(Fill))]
    public void UpdateStorages_fills_and_drains_running_storages_in_list_order(float amount, bool secondRunning,
        float first, float second, float returned, float ledger)
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.CONCRETESTORAGE, stored: 500);
        var other = Place(c, 11, BuildingId.CONCRETESTORAGE, stored: 300);
        // A storage of another resource, which has to keep its 100 in every case.
        Place(c, 12, BuildingId.TOOLSTORAGE, stored: 100);
        if (!secondRunning) other.state = BuildingState.Stopped;

        Assert.Equal(returned, c.UpdateStorages(ResourceId.CONCRETE, amount));
        Assert.Equal((first, second, 100f), (c.buildings[0].stored, other.stored, c.buildings[2].stored));
        Assert.Equal(ledger, Entry(c, ResourceId.CONCRETE).stored);
        // NONE matches no storage, so the whole amount comes back.
        Assert.Equal(5f, c.UpdateStorages(ResourceId.NONE, 5));
    }

    [Fact]
    public void A_stopped_storage_keeps_its_stock_in_the_ledger_but_not_its_capacity()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.CONCRETESTORAGE, stored: 500);
        Place(c, 11, BuildingId.CONCRETESTORAGE, stored: 300).state = BuildingState.Stopped;
        c.Tick();
        var concrete = Entry(c, ResourceId.CONCRETE);
        // Stock counts 500 + 300 but capacity only the running 600, so available can fall below
        // zero, here to -200.
        Assert.Equal((800f, 600f, -200f), (concrete.stored, concrete.storage, concrete.available));
    }

    /// <summary>
    /// Below 5000 credits the tax equals the bill, colonists or not; 4999 still counts as short,
    /// 5000 does not. Above that the rows fit 0.45 a colonist with a cap of 1.3 times the bill: 50
    /// colonists give 22.5, and 100 would give 45 but are held at 26.
    /// </summary>
    [Theory]
    [InlineData(4000f, 0f, 10, 10f)]
    [InlineData(6000f, 100f, 20, 26f)]
    [InlineData(6000f, 50f, 20, 22.5f)]
    [InlineData(4999f, 100f, 20, 20f)]
    [InlineData(5000f, 0f, 20, 0f)]
    public void Taxes_cover_the_bill_when_short_and_are_capped_otherwise(float credits, float colonists, int bill, float tax)
    {
        var c = EmptyColony();
        // Each battery-free consumer of 1 electricity at full staff costs 0.09; add colonists through habitats.
        int habitats = (int)(colonists / 10);
        // Ten colonists to a habitat. Stopped ones still count their residents, but their engines
        // do not run.
        for (int i = 0; i < habitats; i++) Place(c, 100 + i, BuildingId.HABITAT, stored: 10).state = BuildingState.Stopped;
        c.Tick();   // counts the colonists
        // The habitats go only after the tick has counted their residents: colonists keeps its
        // value, and their upkeep stays out of the bill.
        c.buildings.RemoveAll(b => b.id == BuildingId.HABITAT);
        // A maintenance bill of exactly `bill` credits per cycle: electricity −bill / 0.09 on a consumer.
        var consumer = Place(c, 50, BuildingId.SERVER);
        consumer.data = new BuildingData { id = BuildingId.SERVER, consumptionElectricity = -bill / 0.09f };
        // Set after the tick, so that tick's own taxes and charges cannot move the balance away
        // from the row's value.
        P.credits = credits;
        Assert.Equal(-bill, c.BuildingMaintenance(), 3);
        Assert.Equal(tax, c.TaxIncome(), 3);
        Assert.Equal(colonists, c.colonists);
    }

    [Fact]
    public void Taxes_reach_the_credits_first_thing_in_a_tick()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.HABITAT);
        P.credits = 1000;
        c.Tick();
        // With 1000 credits the tax equals the habitat's upkeep, 0.7 × 0.09 = 0.063. Its engine is
        // on its off tick, so no charge cancels the income.
        Assert.Equal(1000f + 0.7f * 0.09f, P.credits, 4);
    }

    /// <summary>
    /// Level 3 uses the short time of 3 ticks, level 4 the solar array's own 20. The last fill
    /// before completion is (ticks - 1) / ticks: 2/3 or 19/20.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "0.667")]
    [InlineData(4, 20, "0.95")]
    public void Construction_completes_after_its_time_in_ticks(int level, int ticks, string lastFill)
    {
        var c = EmptyColony(level);
        P.credits = 100000;
        Place(c, 10, BuildingId.SERVER);
        Place(c, 11, BuildingId.CONCRETESTORAGE, stored: 500);
        Place(c, 12, BuildingId.TOOLSTORAGE, stored: 500);
        // Brings the CPU, concrete and tools that a solar array costs into the ledger before the
        // order is placed.
        c.Tick();
        c.ConstructBuilding(30, BuildingId.SOLARARRAY);
        var solar = c.GetBuildingByCell(30)!;
        Assert.Equal(ticks, solar.remain);

        for (int i = 1; i < ticks; i++) c.Tick();
        Assert.Equal((BuildingState.Constructing, 1), (solar.state, solar.remain));
        Assert.Equal(0f, P.score);
        // Leaves only the calls of the final tick. They are compared in order: last partial fill,
        // score, new image, full fill, sound.
        view.calls.Clear();
        c.Tick();
        Assert.Equal((BuildingState.Started, 1, 0), (solar.state, solar.level, solar.isBusy));
        Assert.Equal((150f, 1), (P.score, P.constructedBuildings));
        Assert.Equal(["SetBuildingFill:30:" + lastFill, "AddScore:150", "SetBuildingImage:30:SOLARARRAY", "SetBuildingFill:30:1",
            "PlaySound:" + SoundNames.BUILDING_DONE], view.calls);
    }

    [Fact]
    public void A_colony_not_shown_never_calls_the_grid_view()
    {
        NewGame();
        P.credits = 100000;
        // The colony under test is index 0, so pointing the shown index elsewhere hides it.
        Buffer.currentColonyIndex = 2;
        var c = P.colonies[0];
        var battery = Place(c, 10, BuildingId.BATTERY, stored: 0);
        Place(c, 11, BuildingId.MINERALEXTRACTOR);
        var site = new Building(12, BuildingId.HABITAT);
        site.StartConstruction(1);
        // A building made by hand has to be connected to the colony itself; without this, missing
        // view calls would prove nothing about it.
        site.SetBuildingSymbolCallback += c.SetBuildingSymbol;
        c.buildings.Add(site);
        // Enough ticks for the site to finish and then get an engine chance, which the empty
        // battery turns into a pause.
        for (int i = 0; i < 5; i++) c.Tick();
        Assert.Equal((1, BuildingState.Paused), (site.level, site.state));   // finished, then starved of electricity
        Assert.Equal(BuildingState.Paused, c.buildings[4].state);
        // The simulation still goes on in full; only the calls to the grid view are left out.
        Assert.DoesNotContain(view.calls, s => s.StartsWith("Set", StringComparison.Ordinal) || s == "ProduceTransport");
        Assert.Equal(0f, battery.stored);
    }

    /// <summary>
    /// The limit is exclusive: at exactly 50 nobody arrives.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f)]
    [InlineData(50.5f, 1f)]
    public void Colonists_arrive_only_while_happiness_is_above_fifty(float happiness, float arrived)
    {
        var c = EmptyColony();
        var home = Place(c, 10, BuildingId.HABITAT, stored: 4);
        // Growth reads the happiness of the previous tick, before this tick recomputes it.
        c.happiness = happiness;
        c.Tick();
        Assert.Equal(4f + arrived, home.stored);
        // The newcomer is already in the home's stock but not yet in the colony's count, which
        // shows 5 only after another tick.
        Assert.Equal(4f, c.colonists);
    }

    [Fact]
    public void The_population_grows_by_at_most_one_a_tick_until_housing_is_full()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.HABITAT, stored: 7);
        c.happiness = 100;
        // Three ticks fill the places from 7 to 10, the fourth brings the count up to date, and
        // the fifth would show an overshoot.
        for (int i = 0; i < 5; i++) c.Tick();
        Assert.Equal(10f, c.buildings[0].stored);
        Assert.Equal(10f, c.colonists);
    }

    [Fact]
    public void Colonists_are_reserved_one_at_a_time_until_the_next_recount()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.HABITAT, stored: 10);
        var farm = Place(c, 11, BuildingId.GREENHOUSE, colonists: 9);
        // Happiness 0 stops arrivals, so the head count cannot change during the test.
        c.happiness = 0;
        c.Tick();
        Assert.Equal((10f, 9f, 10f, 1f), (c.colonists, c.colonistsBusy, c.colonistsJobs, c.colonistsIdle));
        // A successful call uses up the one idle colonist, so the second fails even though no
        // building has taken anyone yet.
        Assert.True(c.CanAssignColonist());
        Assert.False(c.CanAssignColonist());

        farm.colonist = 10;
        c.Tick();
        Assert.False(c.CanAssignColonist());
    }

    [Fact]
    public void No_colonist_is_assigned_when_more_are_busy_than_housed()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.HABITAT, stored: 5);
        Place(c, 11, BuildingId.GREENHOUSE, colonists: 10);
        c.happiness = 0;
        c.Tick();
        // 5 housed minus 10 at work: idle goes negative and is not held at zero, so the check must
        // ask for more than zero.
        Assert.Equal(-5f, c.colonistsIdle);
        Assert.False(c.CanAssignColonist());
    }

    [Fact]
    public void The_ledger_counts_rates_stock_capacity_and_cpu_in_use()
    {
        var c = EmptyColony();
        Place(c, 10, BuildingId.SERVER);
        Place(c, 11, BuildingId.MINERALSTORAGE, stored: 40);
        Place(c, 12, BuildingId.MINERALSTORAGE, stored: 60).state = BuildingState.Stopped;
        Place(c, 13, BuildingId.CONCRETEFACTORY, colonists: 0);   // zero efficiency: no consumption
        Place(c, 14, BuildingId.GLASSFACTORY, colonists: 5).state = BuildingState.Paused;
        var site = new Building(15, BuildingId.HABITAT);
        site.StartConstruction(1);
        c.buildings.Add(site);
        // A started building of kind NONE with stock: its 99 must not turn up in any entry checked
        // below.
        c.buildings.Add(new Building(16, BuildingId.NONE) { state = BuildingState.Started, stored = 99 });
        c.Tick();

        var mineral = Entry(c, ResourceId.MINERAL);
        Assert.Equal((100f, 500f, 0f, 0f), (mineral.stored, mineral.storage, mineral.consumption, mineral.production));
        var cpu = Entry(c, ResourceId.CPU);
        Assert.Equal(100f, cpu.storage);
        // For CPU, stored means in use and storage means supply. The sum is server 0, two storages
        // at 4.5, two factories at 7.5 and 20 for the habitat being built, 44 of 100; stopped,
        // paused and unstaffed buildings keep their share.
        Assert.Equal(0f + 4.5f + 4.5f + 7.5f + 7.5f + 20f, cpu.stored, 4);
    }

    [Fact]
    public void Running_buildings_report_their_rates()
    {
        var c = EmptyColony();
        Place(c, 13, BuildingId.TOOLFACTORY, colonists: 5);
        Place(c, 14, BuildingId.TOOLFACTORY);
        c.Tick();
        // The half-staffed factory counts 3.5 / 0.5 = 7 iron and the full one 3.5, together 10.5;
        // their tools add up to 1.25 + 2.5 = 3.75.
        Assert.Equal((-10.5f, 0f), (Entry(c, ResourceId.IRON).consumption, Entry(c, ResourceId.IRON).production));
        Assert.Equal(3.75f, Entry(c, ResourceId.TOOLS).production);
    }

    [Fact]
    public void A_transport_factory_builds_a_vehicle_only_while_it_runs()
    {
        var c = EmptyColony(6);
        P.credits = 100000;
        // The factory draws 6 electricity on every second running tick; over the 61 ticks it runs
        // below, that is at most 186 of these 400.
        Place(c, 10, BuildingId.BATTERY, stored: 400);
        var factory = new Building(20, BuildingId.TRANSPORTFACTORY);
        factory.StartConstruction(1);
        factory.SetBuildingSymbolCallback += c.SetBuildingSymbol;
        c.buildings.Add(factory);
        int before = c.transportCount;

        // Its own construction keeps isBusy at 1 but builds nothing.
        for (int i = 0; i < 50; i++) c.Tick();
        Assert.Equal((BuildingState.Started, 0f, before), (factory.state, factory.stored, c.transportCount));

        // Marks a vehicle as being built. Progress is kept in stored and grows by one on every
        // running tick, not on every second one.
        factory.isBusy = 1;
        for (int i = 0; i < 30; i++) c.Tick();
        Assert.Equal(30f, factory.stored);
        factory.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        for (int i = 0; i < 40; i++) c.Tick();
        // Switching off freezes the progress but does not lose it.
        Assert.Equal((30f, before), (factory.stored, c.transportCount));

        factory.ClearBuildingAlert(AlertType.STOPPED);
        view.calls.Clear();
        // 30 ticks take the progress from 30 to the 60 in the factory's row, and one more delivers
        // the vehicle and resets stored and isBusy.
        for (int i = 0; i < 31; i++) c.Tick();
        Assert.Equal((0f, 0, before + 1), (factory.stored, factory.isBusy, c.transportCount));
        Assert.Equal(before + 1, c.transports.Count);
        Assert.Single(view.calls, "ProduceTransport");
    }

    // The tick keeps the electricity total for later while it spreads amounts over the batteries; where a decision
    // falls exactly on the edge it must add the total up as the plain update would have.
    [Theory]
    [InlineData(false)]   // a consumer leaves exactly the room a generator after it needs
    [InlineData(true)]    // a generator and a consumer leave exactly what a second consumer needs
    public void A_building_whose_electricity_exactly_meets_the_edge_runs(bool empties)
    {
        var c = EmptyColony();
        // Placement order makes the edge. From 396 the extractor takes 6, leaving 390, and the
        // generator's 10 fill it to exactly 400. From 2 the generator makes 12, and the two
        // extractors bring it to exactly 0.
        var battery = Place(c, 10, BuildingId.BATTERY, stored: empties ? 2f : 396f);
        if (empties) Place(c, 11, BuildingId.SOLARARRAY);
        Place(c, 12, BuildingId.MINERALEXTRACTOR).consumptionStored = 100;   // draws 6
        var last = empties ? Place(c, 13, BuildingId.MINERALEXTRACTOR) : Place(c, 13, BuildingId.SOLARARRAY);
        last.consumptionStored = 100;
        P.credits = 100000;
        TwoTicks(c);
        Assert.Equal(empties ? 0f : 400f, battery.stored);
        Assert.Equal((BuildingState.Started, AlertType.NONE), (last.state, last.Alert.type));
    }

    [Fact]
    public void A_storage_finished_in_a_tick_serves_the_buildings_after_it_in_the_same_tick()
    {
        var c = EmptyColony(level: 4);
        Place(c, 100, BuildingId.MINERALSTORAGE, stored: 100);
        var site = new Building(254, BuildingId.MINERALSTORAGE) { stored = 100 };
        site.StartConstruction(1);
        // One tick left, so the site completes within the single tick below. It is added before
        // the factory, so the tick reaches it first.
        site.remain = 1;
        c.buildings.Add(site);
        Place(c, 253, BuildingId.CONCRETEFACTORY).consumptionStored = 10;

        c.Tick();

        Assert.Equal(BuildingState.Started, site.state);
        var o = Assert.Single(c.orders);
        // The storage in cell 100 was running from the start with the same 100 minerals; an order
        // from 254 shows the new storage was already a candidate when the factory's turn came.
        Assert.Equal((254, 253, ResourceId.MINERAL), (o.sourceCell, o.targetCell, o.resourceId));
    }
}
