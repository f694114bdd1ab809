/*
 * Tests one Building at a time: its rates, construction, storage, engine checks, alerts, staffing
 * and vehicle traffic. Make builds it in a chosen state and records each symbol callback as text,
 * so a test can check both the resulting state and what the grid was told. Raising an alert may
 * pause or stop the building, and clearing it may start it again, which is why state and alert are
 * mostly checked together. Only the tests that need a ledger set up a colony; CheckEngine gets no
 * colony argument and finds the ledger through the live game state.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class BuildingTests : ModelTest
{
    /// <summary>
    /// Callback texts of every building Make creates in one test. The test framework makes a new
    /// instance per case, so it starts empty; within a case, clear it before the step whose calls
    /// are to be counted.
    /// </summary>
    readonly List<string> symbols = [];

    /// <summary>
    /// A negative colonists value means full staff, taken from the kind's own colonistReq. Cell 300
    /// and count 2 are fixed and turn up again in expected symbols, alerts and titles. The state is
    /// set before the callback is attached, so making a building records nothing.
    /// </summary>
    Building Make(BuildingId id, BuildingState state = BuildingState.Started, int colonists = -1)
    {
        var b = new Building(300, id) { state = state, count = 2 };
        b.colonist = colonists < 0 ? b.colonistReq : colonists;
        b.SetBuildingSymbolCallback += (cell, s, alert) => symbols.Add($"{cell}:{s}:{alert?.type.ToString() ?? "-"}");
        return b;
    }

    /// <summary>
    /// Understaffing raises a consumer's draw but lowers a generator's output. The remover draws 6
    /// with 10 colonists and 12 with 5, while the power plant gives 100 × 9/15 = 60. With no staff
    /// the remover draws nothing, and a kind that needs no staff gives its full figure. Paused
    /// buildings still count; stopped and unfinished ones do not.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.CARBONDIOXIDEREMOVER, 5, BuildingState.Started, -12f)]
    [InlineData(BuildingId.CARBONDIOXIDEREMOVER, 10, BuildingState.Paused, -6f)]
    [InlineData(BuildingId.CARBONDIOXIDEREMOVER, 0, BuildingState.Started, 0f)]
    [InlineData(BuildingId.POWERPLANT, 9, BuildingState.Started, 60f)]
    [InlineData(BuildingId.SOLARARRAY, 0, BuildingState.Started, 10f)]
    [InlineData(BuildingId.SOLARARRAY, 0, BuildingState.Stopped, 0f)]
    [InlineData(BuildingId.HABITAT, 0, BuildingState.Constructing, 0f)]
    [InlineData(BuildingId.BATTERY, 0, BuildingState.Started, 0f)]
    public void Electricity_follows_staffing(BuildingId id, int colonists, BuildingState state, float expected)
    {
        var b = Make(id, state, colonists);
        Assert.Equal(expected, b.ConsumptionElectricity, 4);
        // Upkeep goes by the size of the electricity figure, so generators pay as well: 60 costs
        // 5.4 credits, shown as negative.
        Assert.Equal(-MathF.Abs(expected) * 0.09f, b.Maintenance, 4);
    }

    [Fact]
    public void Ledger_rates_scale_with_staff_only_while_started()
    {
        // With 5 of 10 workers the input rate is divided by the staffed share, 3.5 / 0.5 = 7, and
        // the output rate multiplied by it, 2.5 × 0.5 = 1.25.
        var b = Make(BuildingId.TOOLFACTORY, colonists: 5);
        Assert.Equal(50f, b.Efficiency);
        Assert.Equal(-7f, b.ConsumptionActual);
        Assert.Equal(1.25f, b.ProductionActual);
        b.state = BuildingState.Paused;
        Assert.Equal((0f, 0f), (b.ConsumptionActual, b.ProductionActual));
        Assert.False(b.IsProducing);
        // Paused means the building is not producing but still in service; compare the Stopped
        // cases, where storage refuses goods.
        Assert.True(b.IsAvailable);
    }

    /// <summary>
    /// Below level 4 the time is 3 ticks whatever the kind, even for a finished building. From
    /// level 4 on it is the kind's own figure while constructing, 40 here, and 0 afterwards.
    /// </summary>
    [Theory]
    [InlineData(1, BuildingState.Constructing, 3)]
    [InlineData(3, BuildingState.Started, 3)]
    [InlineData(4, BuildingState.Constructing, 40)]
    [InlineData(4, BuildingState.Started, 0)]
    public void Construction_time_is_short_below_level_four(int level, BuildingState state, int time)
    {
        P.level = level;
        var b = Make(BuildingId.GLASSFACTORY, state);
        Assert.Equal(time, b.time);
        b.remain = 1;
        // The filled share with one tick left is 2/3 or 39/40. A time of 0 has to give 0 and not a
        // division by zero.
        Assert.Equal(time == 0 ? 0f : (time - 1f) / time, b.timePercent, 5);
    }

    [Fact]
    public void Construction_starts_and_completes()
    {
        // Level 5 makes the kind's own 30 ticks apply; below level 4 the remain checked below
        // would be 3.
        P.level = 5;
        var b = new Building(10, BuildingId.IRONSTORAGE);
        Assert.Equal(BuildingState.None, b.state);
        b.StartConstruction(3);
        // CPU use changes with the phase: 12 while building, 4.5 once the storage runs.
        Assert.Equal((BuildingState.Constructing, 3, 30, 1, 12f), (b.state, b.count, b.remain, b.isBusy, b.ConsumptionMemory));
        b.CompleteConstruction();
        Assert.Equal((BuildingState.Started, 1, 0, 4.5f), (b.state, b.level, b.isBusy, b.ConsumptionMemory));
    }

    [Fact]
    public void The_engine_gets_a_chance_every_second_tick_while_running()
    {
        var b = Make(BuildingId.SOLARARRAY);
        // Reading GoForProduction changes it: every read flips the phase, so a stray extra read,
        // even from a debugger, shifts the building's rhythm.
        Assert.Equal([false, true, false, true], Enumerable.Range(0, 4).Select(_ => b.GoForProduction));
        b.state = BuildingState.Stopped;
        // Read twice because one of two successive reads would be true for a running building.
        Assert.False(b.GoForProduction);
        Assert.False(b.GoForProduction);
    }

    public static TheoryData<float, float, float, float, BuildingState, float, float> Stock => new()
    {
        // resource offered matches?, capacity via kind, stored before, addition, state, stored after, returned
        { 1, 600, 580, 50, BuildingState.Started, 600, 30 },
        { 1, 600, 30, -50, BuildingState.Started, 0, -20 },
        { 1, 600, 30, -20, BuildingState.Paused, 10, 0 },
        { 1, 600, 0, -5, BuildingState.Started, 0, -5 },
        { 1, 600, 650, 10, BuildingState.Started, 650, 10 },
        { 1, 600, 100, 50, BuildingState.Stopped, 100, 50 },
        { 0, 600, 100, 50, BuildingState.Started, 100, 50 },
    };

    [Theory, MemberData(nameof(Stock))]
    public void StorageAdd_places_what_fits_and_returns_the_rest(float sameResource, float capacity, float before,
        float addition, BuildingState state, float after, float returned)
    {
        var b = Make(BuildingId.CONCRETESTORAGE, state);
        Assert.Equal(capacity, b.data.storage.value);
        b.stored = before;
        var type = sameResource == 1 ? ResourceId.CONCRETE : ResourceId.TOOLS;
        Assert.Equal(returned, b.StorageAdd(type, addition));
        Assert.Equal(after, b.stored);
    }

    public static TheoryData<BuildingId, int, float, float, float, bool, string> Engine => new()
    {
        // kind, colonists, input on hand, output stored, ledger available for output, passes, alert raised
        { BuildingId.MINERALEXTRACTOR, 0, 10, 93, 0, true, "NONE" },
        { BuildingId.MINERALEXTRACTOR, 0, 10, 96, 500, false, "NEED_RESOURCE_PICKUP" },
        { BuildingId.MINERALEXTRACTOR, 0, 10, 96, 20, false, "STORAGES_FULL" },
        { BuildingId.MINERALEXTRACTOR, 0, 0.5f, 0, 0, false, "NEED_RESOURCE_DROP" },
        { BuildingId.IRONEXTRACTOR, 0, 0, 96, -1, false, "NEED_STORAGES" },
        { BuildingId.TOOLFACTORY, 0, 50, 0, 0, false, "ZERO_WORKERS" },
        { BuildingId.TOOLFACTORY, 4, 50, 0, 0, true, "NOT_ENOUGH_WORKERS" },
        { BuildingId.TOOLFACTORY, 10, 50, 0, 0, true, "NONE" },
    };

    [Theory, MemberData(nameof(Engine))]
    public void CheckEngine_tests_staff_input_and_output_in_order(BuildingId id, int colonists, float input, float output,
        float available, bool passes, string alert)
    {
        var colony = EmptyColony();
        var b = Make(id, colonists: colonists);
        b.consumptionStored = input;
        b.productionStored = output;
        // No tick runs here, so the ledger entry is filled by hand; an available of 20 becomes 480
        // stored out of 500.
        var entry = colony.resources.Get(b.ProductionResourceId)!;
        // available < 0 marks a colony without any storage for the product.
        entry.storage = available < 0 ? 0 : 500;
        entry.stored = available < 0 ? 0 : 500 - available;

        Assert.Equal(passes, b.CheckEngine());
        Assert.Equal(alert, b.Alert.type.ToString());
        // NOT_ENOUGH_WORKERS is the one alert among these rows that leaves the building running.
        bool pauses = alert != "NONE" && alert != "NOT_ENOUGH_WORKERS";
        Assert.Equal(pauses ? BuildingState.Paused : BuildingState.Started, b.state);
    }

    [Fact]
    public void CheckEngine_skips_stopped_buildings_and_tests_paused_ones()
    {
        EmptyColony();
        var b = Make(BuildingId.SOLARARRAY, BuildingState.Stopped);
        Assert.False(b.CheckEngine());
        // A paused building has to be tested again, or it could not resume once its shortage is
        // over.
        b.state = BuildingState.Paused;
        Assert.True(b.CheckEngine());
    }

    [Fact]
    public void Raising_an_alert_twice_notifies_once_and_workers_alert_does_not_pause()
    {
        var b = Make(BuildingId.GREENHOUSE);
        b.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.WATER);
        b.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.WATER);
        // Two texts from one raise: the pause is announced first, without an alert, then the alert
        // itself. The second, identical raise adds none.
        Assert.Equal(["300:Paused:-", "300:Paused:NEED_RESOURCE_DROP"], symbols);
        Assert.Equal((BuildingId.GREENHOUSE, 2, 0, ResourceId.WATER), (b.Alert.BuildingID, b.Alert.BuildingCount, b.Alert.BuildingIndex, b.Alert.resourceType));

        var other = Make(BuildingId.GREENHOUSE);
        symbols.Clear();
        other.SetBuildingAlert(AlertType.NOT_ENOUGH_WORKERS, ResourceId.COLONIST);
        Assert.Equal(BuildingState.Started, other.state);
        Assert.Equal(["300:Started:NOT_ENOUGH_WORKERS"], symbols);
    }

    [Fact]
    public void Switching_off_and_on_stops_and_restarts()
    {
        var b = Make(BuildingId.GREENHOUSE);
        b.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.WATER);
        symbols.Clear();
        b.RemoveAllColonists();
        b.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        Assert.Equal((BuildingState.Stopped, 0), (b.state, b.colonist));
        // Resuming production does not wake a stopped building.
        b.ClearBuildingAlert(AlertType.START_PRODUCTION);
        Assert.Equal(BuildingState.Stopped, b.state);
        b.ClearBuildingAlert(AlertType.STOPPED);
        Assert.Equal((BuildingState.Started, AlertType.NONE), (b.state, b.Alert.type));
        // Neither removing the colonists nor the clear that had no effect shows up here. Stopping
        // announces state and alert separately, restarting sends a single text.
        Assert.Equal(["300:Stopped:-", "300:Stopped:STOPPED", "300:Started:-"], symbols);
    }

    /// <summary>
    /// A clear need not name the exact alert: NEED_STORAGES also removes STORAGES_FULL.
    /// NOT_ENOUGH_WORKERS does not remove ZERO_WORKERS, though both concern staff.
    /// </summary>
    [Theory]
    [InlineData(AlertType.NOT_ENOUGH_WORKERS, AlertType.NOT_ENOUGH_WORKERS, true)]
    [InlineData(AlertType.ZERO_WORKERS, AlertType.NOT_ENOUGH_WORKERS, false)]
    [InlineData(AlertType.STORAGES_FULL, AlertType.LOW_MAINTENANCE, false)]
    [InlineData(AlertType.STORAGES_FULL, AlertType.NEED_STORAGES, true)]
    public void Clearing_an_alert_by_kind(AlertType raised, AlertType cleared, bool clears)
    {
        var b = Make(BuildingId.TOOLFACTORY);
        b.SetBuildingAlert(raised, ResourceId.TOOLS);
        symbols.Clear();
        b.ClearBuildingAlert(cleared);
        Assert.Equal(clears ? AlertType.NONE : raised, b.Alert.type);
        // A clear that works notifies once, even where it also ends a pause; one that does not
        // match stays silent.
        Assert.Equal(clears ? 1 : 0, symbols.Count);
    }

    [Fact]
    public void Engine_loop_resumes_charges_maintenance_and_moves_the_buffers()
    {
        var b = Make(BuildingId.TOOLFACTORY, colonists: 5);
        b.consumptionStored = 10;
        b.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.IRON);
        P.credits = 100;
        b.EngineLoop();
        Assert.Equal((BuildingState.Started, AlertType.NONE), (b.state, b.Alert.type));
        // Half staff doubles the electricity figure to 2, so one run costs 2 × 0.09 = 0.18
        // credits.
        Assert.Equal(100f - 2f * 0.09f, P.credits, 4);
        // The buffers move by the full 3.5 in and 2.5 out despite half staff; unlike the ledger
        // rates, they are not scaled.
        Assert.Equal((6.5f, 2.5f), (b.consumptionStored, b.productionStored));

        // With nothing left the run is not charged, so a balance of 0 stays 0.
        P.credits = 0;
        b.EngineLoop();
        Assert.Equal(0f, P.credits);

        // Any positive balance is charged in full: 0.1 - 0.18 ends below zero.
        P.credits = 0.1f;
        b.EngineLoop();
        Assert.True(P.credits < 0);
    }

    /// <summary>
    /// One run needs 3.5 input and room for 2.5 output under the limit of 100: 97.5 fits exactly,
    /// 98 does not, and 2 input is too little. A refused run leaves both buffers as they were.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, false)]
    [InlineData(3.5f, 97.5f, true)]
    [InlineData(3.5f, 98f, false)]
    public void Manual_production_needs_input_and_room(float input, float output, bool ok)
    {
        // Stopped and without staff on purpose: a manual run needs neither a running state nor
        // workers, and it costs no credits.
        var b = Make(BuildingId.CONCRETEFACTORY, BuildingState.Stopped, 0);
        b.consumptionStored = input;
        b.productionStored = output;
        P.credits = 100;
        Assert.Equal(ok, b.ManualProduction());
        Assert.Equal(ok ? (input - 3.5f, output + 2.5f) : (input, output), (b.consumptionStored, b.productionStored));
        Assert.Equal(100f, P.credits);
    }

    /// <summary>
    /// The greenhouse takes 10: from 8, adding 3 seats two and returns 1. A kind that needs no
    /// staff returns everyone.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.GREENHOUSE, 8, 3, 10, 1)]
    [InlineData(BuildingId.GREENHOUSE, 8, 2, 10, 0)]
    [InlineData(BuildingId.GREENHOUSE, 10, 2, 10, 2)]
    [InlineData(BuildingId.GREENHOUSE, 3, 0, 3, 0)]
    [InlineData(BuildingId.SOLARARRAY, 0, 1, 0, 1)]
    public void AddColonist_returns_what_it_cannot_take(BuildingId id, int before, int add, int after, int returned)
    {
        var b = Make(id, colonists: before);
        Assert.Equal(returned, b.AddColonist(add));
        Assert.Equal(after, b.colonist);
    }

    [Fact]
    public void AddColonist_clears_the_workers_alert_only_when_it_fills_up_past_the_room()
    {
        var b = Make(BuildingId.GREENHOUSE, colonists: 8);
        b.SetBuildingAlert(AlertType.NOT_ENOUGH_WORKERS, ResourceId.COLONIST);
        // 8 + 2 fills the last place with nobody left over, and the alert stays. The next colonist
        // finds no room, and that call clears it.
        b.AddColonist(2);
        Assert.Equal(AlertType.NOT_ENOUGH_WORKERS, b.Alert.type);
        b.AddColonist(1);
        Assert.Equal(AlertType.NONE, b.Alert.type);
    }

    /// <summary>
    /// Removal stops at zero and returns the shortfall: 5 asked of 3 leaves 0 and returns 2.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.GREENHOUSE, 8, 3, 5, 0f)]
    [InlineData(BuildingId.GREENHOUSE, 3, 5, 0, 2f)]
    [InlineData(BuildingId.GREENHOUSE, 0, 5, 0, 5f)]
    [InlineData(BuildingId.GREENHOUSE, 4, 0, 4, 0f)]
    [InlineData(BuildingId.SOLARARRAY, 0, 2, 0, 2f)]
    public void RemoveColonist_returns_what_it_cannot_remove(BuildingId id, int before, int total, int after, float returned)
    {
        var b = Make(id, colonists: before);
        Assert.Equal(returned, b.RemoveColonist(total));
        Assert.Equal(after, b.colonist);
    }

    [Fact]
    public void Vehicles_deliver_into_stock_or_the_input_buffer()
    {
        var store = Make(BuildingId.IRONSTORAGE);
        store.stored = 460;
        // A delivery is all or nothing: 460 + 50 would pass the capacity of 500, so nothing is
        // stored, while 40 fills it exactly.
        Assert.False(store.DropGoods(ResourceId.IRON, 50));
        Assert.True(store.DropGoods(ResourceId.IRON, 40));
        Assert.False(store.DropGoods(ResourceId.TOOLS, 0.5f));
        Assert.Equal(500f, store.stored);
        store.state = BuildingState.Stopped;
        // A stopped storage refuses even an amount of 0, yet the pickup below still empties it.
        Assert.False(store.DropGoods(ResourceId.IRON, 0));
        Assert.True(store.PickupGoods(ResourceId.IRON, 500));
        Assert.False(store.PickupGoods(ResourceId.IRON, 1));

        var factory = Make(BuildingId.TOOLFACTORY);
        factory.consumptionStored = 50;
        factory.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.IRON);
        Assert.False(factory.DropGoods(ResourceId.MINERAL, 50));
        // The refused mineral must not wake the factory; only the accepted iron below ends the
        // pause.
        Assert.Equal(BuildingState.Paused, factory.state);
        Assert.True(factory.DropGoods(ResourceId.IRON, 50));
        Assert.False(factory.DropGoods(ResourceId.IRON, 1));
        Assert.Equal((100f, BuildingState.Started), (factory.consumptionStored, factory.state));

        factory.productionStored = 60;
        factory.SetBuildingAlert(AlertType.NEED_RESOURCE_PICKUP, ResourceId.TOOLS);
        // Pickups are all or nothing too: 61 of 60 takes nothing, 50 leaves 10 and restarts the
        // paused factory.
        Assert.False(factory.PickupGoods(ResourceId.TOOLS, 61));
        Assert.True(factory.PickupGoods(ResourceId.TOOLS, 50));
        Assert.Equal((10f, BuildingState.Started), (factory.productionStored, factory.state));
    }

    [Fact]
    public void Title_and_description_come_from_the_labels()
    {
        var b = Make(BuildingId.SOLARARRAY);
        Assert.Equal("SOLAR ARRAY 2", b.Title);
        Assert.Equal("Turns light into power", b.Desc);
    }

    [Fact]
    public void A_building_of_kind_none_does_nothing()
    {
        var b = Make(BuildingId.NONE);
        Assert.False(b.CheckEngine());
        Assert.Equal(0f, b.ConsumptionElectricity);
        // Building and resource are both NONE, so a check for equal resources alone would let the
        // amount in; it comes back whole.
        Assert.Equal(5f, b.StorageAdd(ResourceId.NONE, 5));
        Assert.False(b.IsAvailable);
        Assert.Equal(0f, b.StorageTotal(ResourceId.NONE));
    }
}
