/*
 * Checks which vehicle `DistributeTransportOrders` picks for an open order and what state the
 * order and vehicle are in afterwards. Each test starts an empty colony, sets its vehicles by
 * hand, adds orders through the `Order` helper and then runs a single pass. No frames are
 * simulated, so every asserted change comes from the pass itself. The least estimate below 100
 * wins, and a tie goes to the lower index.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

public class DispatchTests : LogisticsTest
{
    [Theory]
    [InlineData(252, 254, 0)]   // exactly equally far from 253: the earlier vehicle
    [InlineData(254, 252, 0)]
    [InlineData(240, 252, 1)]   // the nearer one
    public void An_open_order_goes_to_the_vehicle_with_the_shortest_estimate(int cell0, int cell1, int expected)
    {
        Start();
        Place(colony, 253, BuildingId.MINERALSTORAGE, stored: 500);
        Place(colony, 300, BuildingId.MINERALSTORAGE);
        Park(colony.transports[0], cell0);
        Park(colony.transports[1], cell1);
        var o = Order(253, 300, ResourceId.MINERAL);

        colony.DistributeTransportOrders();

        Assert.Equal((OrderState.Assigned, expected), (o.state, o.transportIndex));
        Assert.Same(o, colony.transports[expected].orders.Single());
        // `1 - expected` swaps 0 and 1, which names the other vehicle as long as the choice is
        // between the first two.
        Assert.Empty(colony.transports[1 - expected].orders);
        Assert.Equal(TransportState.GoingToPickup, colony.transports[expected].state);
    }

    [Fact]
    public void An_order_no_vehicle_can_reach_within_100_stays_open_and_the_pass_goes_on()
    {
        Start();
        // Both vehicles already hold a queue that runs back and forth across the map.
        foreach (var t in colony.transports)
        {
            // Three trips from 23 to 460 add up, because an estimate covers the queued driving
            // before the new pickup.
            for (int i = 0; i < 3; i++) t.orders.Add(new TransportOrder("q", BuildingType.Storage, 23, 460, ResourceId.IRON));
            t.state = TransportState.GoingToPickup;
            t.targetIndex = 23;
        }
        // Guards the setup: if the map or the estimate changed so that this fell below 100, the
        // order could be assigned and the test would lose its point.
        Assert.True(colony.transports[0].CheckOrderDistance(250, 300) >= 100);
        var far = Order(250, 300, ResourceId.MINERAL);
        // Closed before the pass and placed between two open orders, so the final list also shows
        // that its neighbours keep their order.
        colony.RemoveTransportOrder(Order(251, 300, ResourceId.MINERAL).id);
        var later = Order(252, 300, ResourceId.MINERAL);

        colony.DistributeTransportOrders();

        Assert.Equal((OrderState.Open, -1), (far.state, far.transportIndex));
        Assert.Equal(OrderState.Open, later.state);
        Assert.Equal(new[] { far, later }, colony.orders);   // the closed one is gone
    }

    [Fact]
    public void A_second_order_goes_to_the_idle_vehicle_rather_than_behind_the_busy_one()
    {
        Start();
        Place(colony, 100, BuildingId.MINERALSTORAGE, stored: 500);
        Place(colony, 400, BuildingId.MINERALSTORAGE);
        Park(colony.transports[0], 250);
        Park(colony.transports[1], 250);
        var first = Order(100, 400, ResourceId.MINERAL);
        var second = Order(101, 399, ResourceId.MINERAL);

        colony.DistributeTransportOrders();

        // Both vehicles start level on 250, so the tie gives vehicle 0 the first order. Its
        // estimate for the second then includes driving to 100 and on to 400, while vehicle 1 only
        // has to come from 250. The pass must therefore count orders it has just handed out.
        Assert.Equal((0, 1), (first.transportIndex, second.transportIndex));
    }

    [Fact]
    public void A_vehicle_standing_on_the_source_loads_at_once()
    {
        Start();
        var source = Place(colony, 250, BuildingId.MINERALSTORAGE, stored: 120);
        Place(colony, 300, BuildingId.MINERALSTORAGE);
        Park(colony.transports[0], 250);
        Park(colony.transports[1], 250);
        var o = Order(250, 300, ResourceId.MINERAL);

        colony.DistributeTransportOrders();

        var t = colony.transports[0];
        // The pickup happens inside the pass: a load of 50 leaves 120 - 50 = 70 in the source, and
        // the vehicle already heads for 300. The order remains `Assigned` while the goods are on
        // their way.
        Assert.Equal((TransportState.GoingToDrop, 50f, 300), (t.state, t.stored, t.targetIndex));
        Assert.Equal(70f, source.stored);
        Assert.Equal(OrderState.Assigned, o.state);
    }
}
