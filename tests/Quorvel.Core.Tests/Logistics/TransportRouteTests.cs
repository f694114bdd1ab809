/*
 * Checks the calculations a single Transport makes without a colony: the estimated way to a new
 * pickup, whether its queue holds a route, and whether it has arrived. CheckOrderDistance depends
 * on state, position, targetIndex and queue, so the tests set these by hand. The arrival test also
 * stores the distance it measured, which makes the order of its calls matter.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

public class TransportRouteTests
{
    static TransportOrder Order(int source, int target, ResourceId r = ResourceId.MINERAL) =>
        new("20260101000000000", BuildingType.Storage, source, target, r);

    static float D(int a, int b) => MapDatas.Distance(a, b);

    [Fact]
    public void An_idle_vehicle_estimates_its_straight_distance_to_the_source()
    {
        // The offset (6, 8) from cell 250 gives a distance of 10. The second argument, 300, is the
        // new order's target and does not enter the estimate.
        var t = new Transport(0) { position = MapDatas.IndexToCoordinate(250) + new Vector3(6f, 8f, 0f) };
        Assert.Equal(10.0, t.CheckOrderDistance(250, 300), 4);
    }

    [Fact]
    public void A_busy_vehicle_adds_the_rest_of_its_queue_and_the_leg_to_the_new_source()
    {
        var first = Order(100, 120);
        var second = Order(140, 160);
        var here = MapDatas.IndexToCoordinate(250);
        const int newSource = 300;

        // While dropping, the load of the first order is already on board. Its leg 100 to 120 is
        // left out, and the sum starts with the rest of the way to 120, followed by 120 to 140,
        // 140 to 160 and 160 to 300.
        var dropping = new Transport(0) { state = TransportState.GoingToDrop, position = here, targetIndex = 120 };
        dropping.orders.AddRange([first, second]);
        float expectedDrop = MapDatas.Distance(here, MapDatas.IndexToCoordinate(120))
                             + D(120, 140) + D(140, 160) + D(160, newSource);
        Assert.Equal(expectedDrop, (float)dropping.CheckOrderDistance(newSource, 0), 3);

        // While picking up, the first order is still to be carried, so its full leg 100 to 120 is
        // added after the way to 100.
        var picking = new Transport(0) { state = TransportState.GoingToPickup, position = here, targetIndex = 100 };
        picking.orders.Add(first);
        float expectedPick = MapDatas.Distance(here, MapDatas.IndexToCoordinate(100)) + D(100, 120) + D(120, newSource);
        Assert.Equal(expectedPick, (float)picking.CheckOrderDistance(newSource, 0), 3);
    }

    [Theory]
    [InlineData(TransportState.GoingToPickup)]
    [InlineData(TransportState.GoingToDrop)]
    public void A_busy_vehicle_with_no_queue_estimates_only_its_current_leg(TransportState state)
    {
        // One throw here would end the whole dispatch pass, leaving every later order unserved.
        var here = MapDatas.IndexToCoordinate(250);
        var t = new Transport(0) { state = state, position = here, targetIndex = 120 };
        // With no last order there is no cell to go on from, so the leg to the new source 300 is
        // not added.
        Assert.Equal(MapDatas.Distance(here, MapDatas.IndexToCoordinate(120)), (float)t.CheckOrderDistance(300, 0), 3);
    }

    [Theory]
    [InlineData(TransportState.None)]
    [InlineData(TransportState.ReadyToPickup)]
    [InlineData(TransportState.ReadyToDrop)]
    public void Unused_states_estimate_zero(TransportState state)
    {
        // The position is far away from the cells asked about, so a zero can only come from the
        // state.
        var t = new Transport(0) { state = state, position = new Vector3(30f, 30f, 0f) };
        Assert.Equal(0.0, t.CheckOrderDistance(250, 251));
    }

    [Theory]
    [InlineData(100, 120, ResourceId.MINERAL, true)]
    [InlineData(120, 100, ResourceId.MINERAL, false)]
    [InlineData(100, 120, ResourceId.IRON, false)]
    public void A_queue_holds_an_order_when_cells_and_resource_match(int source, int target, ResourceId r, bool held)
    {
        var t = new Transport(0);
        // An empty queue answers false for any order.
        Assert.False(t.CheckOrderExists(Order(100, 120)));
        t.orders.Add(Order(100, 120));
        // A different object with the same route counts; the source kind is not compared.
        var probe = Order(source, target, r);
        probe.sourceType = BuildingType.Production;
        Assert.Equal(held, t.CheckOrderExists(probe));
    }

    [Fact]
    public void Arrival_test_accepts_reaching_the_point_or_passing_it()
    {
        // 999 stands for "no frame measured yet", so the first call cannot count as moving away.
        var t = new Transport(0) { distance = 999f };
        var target = new Vector3(5f, 0f, 0f);
        Assert.False(t.CheckArrivalAtTarget(new Vector3(4f, 0f, 0f), target));
        // Each call leaves its distance for the next one to compare with. The values run 1, 0.1
        // and 1.5: the last is outside 0.15 but larger than 0.1, so the vehicle has passed the
        // point.
        Assert.Equal(1f, t.distance, 5);
        Assert.True(t.CheckArrivalAtTarget(new Vector3(4.9f, 0f, 0f), target));   // within 0.15
        Assert.True(t.CheckArrivalAtTarget(new Vector3(6.5f, 0f, 0f), target));   // passed: farther than last frame
    }
}
