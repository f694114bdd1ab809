/*
 * Checks the resource ledger: its entries and derived figures, and the yes or no answers it gives
 * before something is paid for, stored or built. A refusal from CheckCost or CheckBuildingsCount
 * also alerts the player, which the tests read back from the recording view. Credits live on the
 * player record and have no ledger entry.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class ResourcesTests : ModelTest
{
    [Fact]
    public void A_new_ledger_holds_the_seventeen_entries_in_order_at_zero()
    {
        var ledger = new Resources();
        Assert.Equal(Resources.Tracked, ledger.list.Select(r => r.id));
        Assert.Equal(17, ledger.list.Count);
        Assert.All(ledger.list, r =>
        {
            Assert.Equal(0f, r.storedPercent);
            Assert.Equal(0f, r.available);
            Assert.Equal(0f, r.net);
        });
        // Get returns null for an id the ledger does not track, so callers must allow for it.
        Assert.Null(ledger.Get(ResourceId.CREDITS));
        Assert.Null(ledger.Get(ResourceId.HAPPINESS));
    }

    [Fact]
    public void Derived_figures()
    {
        // Consumption is held as a negative number, so net is 7 + (-2) = 5; available is the free
        // room, 600 - 150.
        var r = new Resource(ResourceId.WATER) { stored = 150, storage = 600, production = 7, consumption = -2 };
        Assert.Equal(450f, r.available);
        Assert.Equal(25f, r.storedPercent);
        Assert.Equal(5f, r.net);
    }

    /// <summary>
    /// Negative values are costs, and a positive CPU value is extra load. Credits must exceed the
    /// cost (10 against 10 fails), while goods may be used up exactly (100 against 100 passes). CPU
    /// load must fit the storage: 90 + 20 is over 100, 80 + 20 just fits, and a value of 0 passes
    /// even when already over. FOOD has no test label, hence the placeholder text.
    /// </summary>
    public static TheoryData<ResourceId, float, float, float, float, bool, string?, string?> Costs => new()
    {
        // resource, credits, stored, storage, value, ok, alert, resource help
        { ResourceId.CREDITS, 10, 0, 0, -10, false, "Not enough CREDITS", null },
        { ResourceId.CREDITS, 11, 0, 0, -10, true, null, null },
        { ResourceId.CPU, 50000, 120, 100, 0, true, null, null },
        { ResourceId.CPU, 50000, 90, 100, 20, false, "Not enough CPU", "CPU" },
        { ResourceId.CPU, 50000, 80, 100, 20, true, null, null },
        { ResourceId.CONCRETE, 50000, 0, 0, 0, true, null, null },
        { ResourceId.CONCRETE, 50000, 99, 600, -100, false, "Not enough Concrete", "CONCRETE" },
        { ResourceId.CONCRETE, 50000, 100, 600, -100, true, null, null },
        { ResourceId.FOOD, 50000, 0, 0, -1, false, "Not enough ?N/A?", "FOOD" },
    };

    [Theory, MemberData(nameof(Costs))]
    public void CheckCost_answers_and_tells_the_player_why(ResourceId type, float credits, float stored, float storage,
        float value, bool ok, string? alert, string? help)
    {
        NewGame();
        P.credits = credits;
        var ledger = new Resources();
        var entry = ledger.Get(type);
        if (entry != null)
        {
            entry.stored = stored;
            entry.storage = storage;
        }

        Assert.Equal(ok, ledger.CheckCost(type, value));

        Assert.Equal(alert == null ? [] : new[] { alert }, view.Alerts);
        Assert.Equal(help == null ? [] : new[] { "ShowResourceHelp:" + help }, view.Starting("ShowResourceHelp:"));
        // CheckCost only answers; credits and stock must be the same afterwards.
        Assert.Equal(credits, P.credits);
        if (entry != null) Assert.Equal(stored, entry.stored);
    }

    [Fact]
    public void The_limit_counts_finished_buildings_only()
    {
        var colony = EmptyColony(6);
        var factory = Place(colony, 100, BuildingId.TRANSPORTFACTORY);
        factory.state = BuildingState.Constructing;
        Assert.True(colony.resources.CheckBuildingsCount(BuildingId.TRANSPORTFACTORY));
        Assert.Empty(view.Alerts);

        // A stopped factory counts as finished, and one is already the limit at level 6.
        factory.state = BuildingState.Stopped;
        Assert.False(colony.resources.CheckBuildingsCount(BuildingId.TRANSPORTFACTORY));
        Assert.Equal(["MAX Building Count!!! Level Up to Build More"], view.Alerts);
    }

    [Fact]
    public void CanStore_and_CanConsume_compare_with_room_and_stock()
    {
        var ledger = new Resources();
        var iron = ledger.Get(ResourceId.IRON)!;
        iron.stored = 450;
        iron.storage = 500;
        // The room is 500 - 450 = 50, so exactly 50 still fits. Amounts to consume are negative,
        // and taking the whole stock is allowed.
        Assert.True(ledger.CanStore(ResourceId.IRON, 50));
        Assert.False(ledger.CanStore(ResourceId.IRON, 50.5f));
        Assert.True(ledger.CanConsume(ResourceId.IRON, -450));
        Assert.False(ledger.CanConsume(ResourceId.IRON, -451));
        // With no ledger entry the answer is false, not an exception.
        Assert.False(ledger.CanStore(ResourceId.CREDITS, 1));
    }
}
