/*
 * Checks the life of an order in the colony's book. AddTransportOrder refuses an equal order but
 * may reopen the existing one, ids come from the clock and must stay unique, and closing only
 * marks an order until the next dispatch takes it out. Unique ids matter because an order is
 * closed by its id, and the first match in the book is the one closed.
 */
using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

public class TransportOrderTests : LogisticsTest
{
    static readonly DateTime Stamp = new(2026, 3, 14, 15, 9, 26, 535);

    [Fact]
    public void An_equal_order_is_made_only_once_whatever_its_source_kind()
    {
        // Source, target and resource make up the route; the building type is not compared.
        // Direction matters, so 120 to 100 is a new order.
        Start();
        Assert.True(colony.AddTransportOrder(BuildingType.Storage, 100, 120, ResourceId.MINERAL));
        Assert.False(colony.AddTransportOrder(BuildingType.Production, 100, 120, ResourceId.MINERAL));
        Assert.True(colony.AddTransportOrder(BuildingType.Storage, 100, 120, ResourceId.IRON));
        Assert.True(colony.AddTransportOrder(BuildingType.Storage, 120, 100, ResourceId.MINERAL));
        Assert.Equal(3, colony.TransportOrderCount);
        var o = colony.orders[0];
        Assert.Equal((-1, OrderState.Open, BuildingType.Storage), (o.transportIndex, o.state, o.sourceType));
    }

    [Theory]
    [InlineData(true, OrderState.Assigned)]    // its vehicle still carries it: left alone
    [InlineData(false, OrderState.Open)]       // its vehicle is done with it: offered again
    public void A_repeated_request_reopens_an_assigned_order_only_when_its_vehicle_no_longer_holds_it(bool held, OrderState expected)
    {
        Start();
        var o = Order(100, 120, ResourceId.MINERAL);
        o.state = OrderState.Assigned;
        o.transportIndex = 1;
        // The queued order has another id on purpose: the vehicle's queue is searched by route,
        // not by id or object.
        if (held) colony.transports[1].orders.Add(new TransportOrder("x", BuildingType.Storage, 100, 120, ResourceId.MINERAL));

        Assert.False(colony.AddTransportOrder(BuildingType.Storage, 100, 120, ResourceId.MINERAL));
        Assert.Equal(expected, o.state);
        // The log line appears only when the state really changes, so its absence shows that the
        // held order was not touched.
        Assert.Equal(!held, log.Contains("Transport AI: order state changed to OPEN"));
    }

    [Fact]
    public void Orders_made_in_the_same_millisecond_get_distinct_timestamp_ids()
    {
        Start();
        // Moves the test clock to Stamp exactly. It then stands still, so the four orders below
        // are made in the same millisecond.
        clock.Advance(new DateTimeOffset(Stamp, TimeSpan.Zero) - clock.GetUtcNow());
        // Each order has a different source; otherwise they would be refused as equal and no
        // further id would be made.
        for (int i = 0; i < 4; i++) Order(100 + i, 200, ResourceId.MINERAL);

        var ids = colony.orders.Select(o => o.id).ToList();
        Assert.Equal(4, ids.Distinct().Count());
        Assert.Equal("20260314150926535", ids[0]);
        foreach (var id in ids)
        {
            // A counter added to the end would make the ids unique but break the format. Each id
            // must still be 17 digits that parse as a time.
            Assert.Equal(17, id.Length);
            Assert.True(DateTime.TryParseExact(id, TransportOrder.ID_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        }
        // A clock that steps back (a time change) does not bring an old id back either.
        clock.Advance(TimeSpan.FromSeconds(-5));
        Order(300, 200, ResourceId.MINERAL);
        Assert.Equal(5, colony.orders.Select(o => o.id).Distinct().Count());
    }

    [Fact]
    public void Finishing_one_of_two_same_millisecond_orders_closes_that_one()
    {
        Start();
        clock.Advance(new DateTimeOffset(Stamp, TimeSpan.Zero) - clock.GetUtcNow());
        Place(colony, 100, BuildingId.MINERALSTORAGE, stored: 200);
        var near = Place(colony, 102, BuildingId.MINERALSTORAGE);
        var far = Place(colony, 104, BuildingId.MINERALSTORAGE);
        var first = Order(100, 102, ResourceId.MINERAL);
        var second = Order(100, 104, ResourceId.MINERAL);
        // Both orders are marked as under way, so the one that is closed by mistake would show.
        first.state = second.state = OrderState.Assigned;

        // With equal ids, closing the second order would hit the first, because it comes earlier
        // in the book. The drop adds its 50 to the second order's own target, cell 104.
        colony.DropResourceOnBuilding(second);

        Assert.Equal(OrderState.Assigned, first.state);
        Assert.Equal(OrderState.Closed, second.state);
        Assert.Equal((0f, 50f), (near.stored, far.stored));
    }

    [Fact]
    public void Closing_marks_the_order_and_the_next_dispatch_removes_it()
    {
        Start();
        var o = Order(100, 120, ResourceId.MINERAL);
        // An unknown id is ignored and changes nothing.
        colony.RemoveTransportOrder("no such id");
        Assert.Equal(OrderState.Open, o.state);
        colony.RemoveTransportOrder(o.id);
        Assert.Equal(OrderState.Closed, o.state);
        // The closed order still counts until dispatch clears it out, so TransportOrderCount is
        // not the number of open orders.
        Assert.Equal(1, colony.TransportOrderCount);
        colony.DistributeTransportOrders();
        Assert.Equal(0, colony.TransportOrderCount);
    }
}
