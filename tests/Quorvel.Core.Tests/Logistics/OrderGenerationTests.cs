/*
 * Checks when a colony tick creates transport orders for a factory, and between which cells.
 * Factory() sets up one concrete factory with a mineral storage that can supply it and a concrete
 * storage that can take its output. Each test sets the two buffers, runs the tick and looks up the
 * resulting order by resource: mineral means delivery, concrete means pickup.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

// The colony tick asks for a pickup once a building's output passes 50 and for a delivery once
// its input falls below 50; the first tick after placement never runs the engine, so the buffers
// below are what the tick sees.
public class OrderGenerationTests : LogisticsTest
{
    const int FACTORY = 254;
    const int MINERALS = 258;
    const int CONCRETE = 262;

    /// <summary>
    /// Gives null when no order for the resource exists, which the tests use as "not ordered".
    /// </summary>
    TransportOrder? OrderOf(ResourceId r) => colony.orders.FirstOrDefault(o => o.resourceId == r);

    void Factory(float consumption, float production)
    {
        Start(level: 4);
        Place(colony, MINERALS, BuildingId.MINERALSTORAGE, stored: 100);
        Place(colony, CONCRETE, BuildingId.CONCRETESTORAGE, stored: 0);
        var f = Place(colony, FACTORY, BuildingId.CONCRETEFACTORY, colonists: 0);
        f.consumptionStored = consumption;
        f.productionStored = production;
    }

    /// <summary>
    /// The limit is strict: exactly 50 makes no order. The input is full at 100, so a mineral order
    /// here would be an error.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.5f, true)]
    public void Surplus_above_50_is_sent_to_the_nearest_storage(float production, bool ordered)
    {
        Factory(consumption: 100, production: production);
        colony.Tick();
        var o = OrderOf(ResourceId.CONCRETE);
        Assert.Equal(ordered, o != null);
        if (o != null) Assert.Equal((FACTORY, CONCRETE), (o.sourceCell, o.targetCell));
        Assert.Null(OrderOf(ResourceId.MINERAL));
    }

    /// <summary>
    /// This limit is strict too, so 50 is still enough. The mineral storage holds 100 and can cover
    /// the load; the empty output buffer rules out a pickup.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(49.9f, true)]
    public void Input_below_50_is_fetched_from_a_storage_that_holds_50(float consumption, bool ordered)
    {
        Factory(consumption: consumption, production: 0);
        colony.Tick();
        var o = OrderOf(ResourceId.MINERAL);
        Assert.Equal(ordered, o != null);
        if (o != null) Assert.Equal((MINERALS, FACTORY), (o.sourceCell, o.targetCell));
    }

    [Fact]
    public void Both_orders_may_come_from_one_building_in_one_tick_and_are_not_repeated()
    {
        Factory(consumption: 10, production: 90);
        colony.Tick();
        Assert.NotNull(OrderOf(ResourceId.MINERAL));
        Assert.NotNull(OrderOf(ResourceId.CONCRETE));
        // Both requests may arise again, but equal orders are already in the book, so the count
        // stays at 2.
        colony.Tick();
        Assert.Equal(2, colony.TransportOrderCount);
    }
}
