/*
 * Checks how a colony finds orders in its book, by route during a tick and by id when one is
 * closed. The tick tests start from BusyColony, whose factory has a surplus and so requests the
 * route FACTORY to CONCRETE again. They put orders on that route into the book beforehand and look
 * at which of them the repeated request reopens. A route is source, target and resource; the id
 * plays no part in it.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

// During a tick the colony looks orders up by route instead of walking the book; a book with doubles, orders held
// by the wrong vehicle or odd ids must still come out as the walk leaves it.
public class OrderBookTests : LogisticsTest
{
    const int FACTORY = 254, CONCRETE = 262;

    // A concrete factory with output waiting and vehicles too busy to take anything this tick.
    void BusyColony()
    {
        // The buffers are chosen so that one request arises: 90 of output is above 50 and asks for
        // a pickup, while 100 of input is not below 50 and asks for no delivery. That is why the
        // order counts in the tests below stay exact.
        Start(level: 4);
        Place(colony, CONCRETE, BuildingId.CONCRETESTORAGE, stored: 0);
        var f = Place(colony, FACTORY, BuildingId.CONCRETEFACTORY, colonists: 0);
        f.consumptionStored = 100;
        f.productionStored = 90;
        foreach (var t in colony.transports)
        {
            // The filler orders run on another route and are not in the book, so they never match
            // the route under test. They keep the vehicles from taking the reopened order, which
            // would turn it from Open back to Assigned before the assertion.
            for (int i = 0; i < 3; i++) t.orders.Add(new TransportOrder("far", BuildingType.Storage, 23, 460, ResourceId.IRON));
            t.state = TransportState.GoingToPickup;
            t.targetIndex = 23;
        }
    }

    static TransportOrder Route(OrderState state, int vehicle) =>
        new("20260101000000000", BuildingType.Storage, FACTORY, CONCRETE, ResourceId.CONCRETE) { state = state, transportIndex = vehicle };

    [Fact]
    public void Of_two_orders_on_one_route_the_first_in_the_book_is_the_one_offered_again()
    {
        BusyColony();
        var first = Route(OrderState.Assigned, 0);    // its vehicle no longer holds it
        var second = Route(OrderState.Assigned, 1);
        colony.orders.AddRange([first, second]);

        colony.Tick();

        // Neither vehicle holds its order, so both could be reopened; only the first match is. The
        // count of 2 shows that the request added no third order.
        Assert.Equal((OrderState.Open, OrderState.Assigned), (first.state, second.state));
        Assert.Equal(2, colony.TransportOrderCount);
    }

    [Theory]
    [InlineData("own queue", OrderState.Assigned)]
    [InlineData("an equal order in its vehicle's queue", OrderState.Assigned)]
    [InlineData("another vehicle's queue", OrderState.Open)]
    [InlineData("no queue", OrderState.Open)]
    public void An_assigned_order_is_offered_again_only_when_its_vehicle_holds_nothing_on_its_route(string where, OrderState expected)
    {
        BusyColony();
        var o = Route(OrderState.Assigned, 0);
        colony.orders.Add(o);
        // What counts is the queue of the vehicle named by transportIndex, here 0. An equal order
        // there is as good as the same object, but the order itself in vehicle 1's queue does not
        // count.
        switch (where)
        {
            case "own queue": colony.transports[0].orders.Add(o); break;
            case "an equal order in its vehicle's queue": colony.transports[0].orders.Add(Route(OrderState.Assigned, 0)); break;
            case "another vehicle's queue": colony.transports[1].orders.Add(o); break;
        }

        colony.Tick();

        Assert.Equal(expected, o.state);
        Assert.Equal(1, colony.TransportOrderCount);
    }

    [Theory]
    [InlineData("20260101000000001", "20260101000000001", true)]   // equal, not the same string
    [InlineData("20260101000000001", "20260101000000002", false)]
    [InlineData("20260101000000001", "20260101000000011", false)]   // the same last digit
    [InlineData("", "", true)]
    [InlineData("q", "qq", false)]
    [InlineData(null, "q", false)]
    [InlineData(null, null, true)]
    public void Closing_by_id_closes_the_first_order_with_an_equal_id(string? listed, string? asked, bool closed)
    {
        Start();
        var other = new TransportOrder("other", BuildingType.Storage, 1, 2, ResourceId.IRON);
        // Copying the text makes a separate string object, so a lookup by reference would miss it.
        // Null is passed on as it is, because a string built from a null's span would be empty and
        // the null cases would test something else.
        var o = new TransportOrder(listed == null ? null! : new string(listed.AsSpan()), BuildingType.Storage, 1, 2, ResourceId.IRON);
        var twin = new TransportOrder(o.id, BuildingType.Storage, 1, 2, ResourceId.IRON);
        colony.orders.AddRange([other, o, twin]);

        colony.RemoveTransportOrder(asked == null ? null! : new string(asked.AsSpan()));

        // The twin has the same id and stays open: closing stops at the first match. Two null ids
        // count as equal, while null against "q" closes nothing.
        Assert.Equal((closed ? OrderState.Closed : OrderState.Open, OrderState.Open), (o.state, twin.state));
        Assert.Equal(OrderState.Open, other.state);
    }
}
