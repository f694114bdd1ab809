/*
 * Follows a load from the source building to the target and checks stocks, order state and vehicle
 * at the end. Most tests place two buildings, park the vehicles, add an order, dispatch it and let
 * DriveUntilIdle run the trip. The others call the colony's pickup or drop directly, with no
 * vehicle involved. The rule throughout is that an order ends Closed whether the transfer succeeds
 * or not, so a failed trip does not hold its vehicle.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

public class PickupDropTests : LogisticsTest
{
    const int SOURCE = 252, TARGET = 256;

    [Theory]
    [InlineData(50f, true, 0f)]
    [InlineData(120f, true, 70f)]
    [InlineData(49f, false, 49f)]     // less than a full load: nothing leaves, nothing is carried
    [InlineData(0f, false, 0f)]
    public void A_pickup_takes_a_full_load_or_nothing(float held, bool loaded, float left)
    {
        Start();
        var source = Place(colony, SOURCE, BuildingId.MINERALSTORAGE, stored: held);
        var target = Place(colony, TARGET, BuildingId.MINERALSTORAGE);
        var t = colony.transports[0];
        // All vehicles stand on one cell and are equally far from the source. The order then goes
        // to the first of them, which the position check on transports[0] relies on.
        ParkAll(250);
        var o = Order(SOURCE, TARGET, ResourceId.MINERAL);
        colony.DistributeTransportOrders();

        DriveUntilIdle();

        Assert.Equal(left, source.stored);
        Assert.Equal(loaded ? 50f : 0f, target.stored);
        Assert.Equal(OrderState.Closed, o.state);
        // After a failed pickup the vehicle stays at the source and does not drive the second leg.
        Assert.Equal(loaded ? TARGET : SOURCE, t.positionIndex);
        Assert.Equal(0f, t.stored);
    }

    [Fact]
    public void A_short_pickup_answers_false_and_closes_the_order()
    {
        Start();
        var factory = Place(colony, SOURCE, BuildingId.CONCRETEFACTORY);
        // A factory hands out its productionStored, not a storage's stock. 30 is less than the
        // load of 50, so nothing is taken.
        factory.productionStored = 30;
        var o = Order(SOURCE, TARGET, ResourceId.CONCRETE);
        Assert.False(colony.PickupResourceFromBuilding(o));
        Assert.Equal(30f, factory.productionStored);
        Assert.Equal(OrderState.Closed, o.state);
    }

    [Fact]
    public void A_source_demolished_before_the_vehicle_arrives_closes_the_order_and_nothing_is_carried()
    {
        Start();
        Place(colony, SOURCE, BuildingId.MINERALSTORAGE, stored: 100);
        var target = Place(colony, TARGET, BuildingId.MINERALSTORAGE);
        var t = colony.transports[0];
        ParkAll(250);
        var o = Order(SOURCE, TARGET, ResourceId.MINERAL);
        colony.DistributeTransportOrders();
        // The order is already with a vehicle that is still on its way from 250. It drives to the
        // empty cell all the same and finds out only there.
        colony.DemolishBuilding(SOURCE);

        DriveUntilIdle();

        Assert.Equal((OrderState.Closed, 0f, SOURCE), (o.state, target.stored, t.positionIndex));
    }

    /// <summary>
    /// A storage holds 500. 450 + 50 just fits, 480 + 50 does not, and a load is never split to
    /// fill the remaining 20.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.MINERALSTORAGE, 480f, 480f)]     // no room for 50: refused, the load is gone
    [InlineData(BuildingId.MINERALSTORAGE, 450f, 500f)]
    [InlineData(BuildingId.IRONSTORAGE, 0f, 0f)]            // wrong resource: refused
    public void A_refused_drop_loses_the_load_and_still_closes_the_order(BuildingId kind, float before, float after)
    {
        Start();
        var source = Place(colony, SOURCE, BuildingId.MINERALSTORAGE, stored: 100);
        var target = Place(colony, TARGET, kind, stored: before);
        ParkAll(250);
        var o = Order(SOURCE, TARGET, ResourceId.MINERAL);
        colony.DistributeTransportOrders();

        DriveUntilIdle();

        // The source is down to 50 in all three cases: a refused load is not returned to it.
        Assert.Equal((50f, after, OrderState.Closed), (source.stored, target.stored, o.state));
    }

    [Fact]
    public void A_drop_on_an_empty_cell_closes_the_order()
    {
        // No building is placed at all, so the drop has to cope with a missing target.
        Start();
        var o = Order(SOURCE, TARGET, ResourceId.MINERAL);
        colony.DropResourceOnBuilding(o);
        Assert.Equal(OrderState.Closed, o.state);
    }

    [Fact]
    public void A_factory_receives_its_input_and_resumes()
    {
        Start();
        Place(colony, SOURCE, BuildingId.MINERALSTORAGE, stored: 100);
        var factory = Place(colony, TARGET, BuildingId.CONCRETEFACTORY);
        factory.consumptionStored = 10;
        // The alert pauses the factory. The delivery has to do two things: add the 50 to the input
        // buffer, 10 + 50 = 60, and set the state back to Started.
        factory.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.MINERAL);
        Assert.Equal(BuildingState.Paused, factory.state);
        ParkAll(250);
        Order(SOURCE, TARGET, ResourceId.MINERAL);
        colony.DistributeTransportOrders();

        DriveUntilIdle();

        Assert.Equal((60f, BuildingState.Started), (factory.consumptionStored, factory.state));
    }

    [Fact]
    public void The_load_delivered_is_the_load_taken_even_if_the_capacity_grows_on_the_way()
    {
        Start();
        var source = Place(colony, SOURCE, BuildingId.MINERALSTORAGE, stored: 100);
        var target = Place(colony, TARGET, BuildingId.MINERALSTORAGE);
        var t = colony.transports[0];
        // The vehicle already stands on the source cell, so dispatch loads it at once and no drive
        // is needed before the check for 50.
        Park(t, SOURCE);
        Order(SOURCE, TARGET, ResourceId.MINERAL);
        colony.DistributeTransportOrders();
        Assert.Equal(50f, t.stored);

        // The drop has to use the amount the vehicle carries. Reading the capacity again would
        // deliver 60 where only 50 left the source.
        P.transportCapacity = 60f;
        DriveUntilIdle();

        Assert.Equal((50f, 50f), (source.stored, target.stored));
    }
}
