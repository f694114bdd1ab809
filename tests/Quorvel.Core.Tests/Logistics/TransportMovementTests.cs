/*
 * Checks how a vehicle drives. SetDestination splits a trip into two legs, first along the columns
 * to a corner cell, then along the rows to the target. SimulateTransportMovement advances the
 * vehicles by the seconds passed in; isArrivedInStop turns true at the corner and isMoving turns
 * false at the end. Both legs are always run, so a leg without length still costs a frame. With
 * orders queued, each arrival leads to a pickup or drop and then to the next trip.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

public class TransportMovementTests : LogisticsTest
{
    /// <summary>
    /// Starts the colony as well, so a test that uses this must not place anything before it.
    /// </summary>
    Transport Vehicle(int from)
    {
        Start();
        var t = colony.transports[0];
        Park(t, from);
        return t;
    }

    [Theory]
    [InlineData(250, 254, Transport.SPRITE_RIGHT)]
    [InlineData(254, 250, Transport.SPRITE_LEFT)]
    public void A_trip_within_one_row_ends_one_frame_after_its_first_leg(int from, int to, string sprite)
    {
        var t = Vehicle(from);
        t.SetDestination(to);
        // No row changes, so the second leg has no direction and its vector is zero.
        Assert.Equal((sprite, Vector3.Zero), (t.sprite, t.vectorY));
        int frames = 0;
        while (!t.isArrivedInStop) { colony.SimulateTransportMovement(FRAME); frames++; }
        Assert.True(t.isMoving);
        colony.SimulateTransportMovement(FRAME);
        Assert.False(t.isMoving);
        // Index and coordinates must both be at the target: the index is used for cell
        // comparisons, the position for distances.
        Assert.Equal((to, MapDatas.IndexToCoordinate(to)), (t.positionIndex, t.position));
        Assert.InRange(frames, 2, 200);
    }

    /// <summary>
    /// Here the first leg is the empty one. The first frame only ends it and switches the sprite;
    /// the vehicle has not moved yet.
    /// </summary>
    [Theory]
    [InlineData(250, 250 - 4 * 22, Transport.SPRITE_UP)]
    [InlineData(250, 250 + 4 * 22, Transport.SPRITE_DOWN)]
    public void A_trip_within_one_column_shows_its_second_leg_after_one_frame(int from, int to, string sprite)
    {
        var t = Vehicle(from);
        t.SetDestination(to);
        colony.SimulateTransportMovement(FRAME);
        Assert.True(t.isArrivedInStop);
        Assert.Equal(sprite, t.sprite);
        Assert.Equal(MapDatas.IndexToCoordinate(from), t.position);
    }

    [Fact]
    public void An_L_shaped_trip_drives_columns_first_then_rows()
    {
        var t = Vehicle(250);
        const int to = 250 - 3 * 22 + 5;          // three rows up, five columns right
        t.SetDestination(to);
        // 250 is row 11, column 8. The target 189 is row 8, column 13, so the corner is row 11,
        // column 13, which is 255.
        Assert.Equal(MapDatas.IndexToCoordinate(255), t.targetStop);
        // The vectors follow the slanted axes of the map. They are not of unit length but
        // sqrt(1.25) ≈ 1.118, so a vehicle covers speed × 1.118 plane units a second.
        Assert.Equal((new Vector3(1f, -0.5f, 0f), new Vector3(1f, 0.5f, 0f)), (t.vectorX, t.vectorY));
        while (!t.isArrivedInStop) colony.SimulateTransportMovement(FRAME);
        Assert.Equal(MapDatas.IndexToCoordinate(255), t.position);
        Assert.Equal(Transport.SPRITE_UP, t.sprite);
        while (t.isMoving) colony.SimulateTransportMovement(FRAME);
        Assert.Equal(to, t.positionIndex);
    }

    [Fact]
    public void A_frame_that_overshoots_ends_the_leg_on_its_end_point_by_the_next_frame()
    {
        var t = Vehicle(250);
        t.SetDestination(251);                      // one cell: about 1.24 plane units
        colony.SimulateTransportMovement(0.7f);     // 1.2 × 1.118 × 0.7 ≈ 0.94: 0.3 short of the point
        Assert.False(t.isArrivedInStop);
        colony.SimulateTransportMovement(0.7f);     // 0.64 past it: the distance grew
        Assert.True(t.isArrivedInStop);
        // The vehicle is set back onto the point itself, so the overshoot does not carry over into
        // the next leg.
        Assert.Equal(MapDatas.IndexToCoordinate(251), t.position);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    public void Travel_time_follows_the_frame_time_passed_in_not_the_frame_count(float frame)
    {
        Start();
        // Arrival within 0.15 of the end may come a little early; the empty second leg costs one frame.
        double expected = TenCellSeconds(1.2);
        Assert.InRange(TimeTenCellTrip(colony, frame), expected - 0.15 - 2 * frame, expected + 2 * frame);
    }

    [Fact]
    public void A_faster_fleet_after_an_upgrade_arrives_sooner()
    {
        Start();
        // The speed is raised after the colony has started, so it has to reach vehicles that
        // already exist. The trip drops to 11.1 / 2.1 ≈ 5.29 s.
        P.transportSpeed = 2.1f;
        Assert.InRange(TimeTenCellTrip(colony), TenCellSeconds(2.1) - 0.1, TenCellSeconds(2.1) + 0.1);
    }

    [Fact]
    public void A_vehicle_works_through_its_queue_and_then_waits_on_the_last_target()
    {
        var t = Vehicle(250);
        var a = Place(colony, 252, BuildingId.MINERALSTORAGE, stored: 200);
        var b = Place(colony, 256, BuildingId.MINERALSTORAGE);
        var c = Place(colony, 230, BuildingId.MINERALSTORAGE);
        t.SetOrder(Order(252, 256, ResourceId.MINERAL));
        t.SetOrder(Order(252, 230, ResourceId.MINERAL));
        // The first order sets the vehicle going; the second only joins the queue and leaves state
        // and target alone.
        Assert.Equal((TransportState.GoingToPickup, 252), (t.state, t.targetIndex));

        DriveUntilIdle();

        // Two loads of 50 leave the shared source, 200 - 100. The route is 252, 256, back to 252,
        // then 230.
        Assert.Equal((100f, 50f, 50f), (a.stored, b.stored, c.stored));
        Assert.Equal((-1, 230, 0f), (t.targetIndex, t.positionIndex, t.stored));
        Assert.Empty(t.orders);
        Assert.All(colony.orders, o => Assert.Equal(OrderState.Closed, o.state));
    }

    [Fact]
    public void A_new_vehicle_starts_idle_at_the_start_cell()
    {
        Start();
        var t = colony.CreateTransport(5);
        Assert.Equal((5, TransportState.Ready, 252, 0, false), (t.index, t.state, t.positionIndex, t.targetIndex, t.isMoving));
        // 999 is far beyond the longest distance on the map (46.62), so the first frame cannot
        // look like moving away from the target.
        Assert.Equal((999f, Transport.SPRITE_RIGHT, Transport.SPRITE_UP), (t.distance, t.sprite, t.spriteY));
        // The vehicle needs both members set before it can load or unload, so CreateTransport has
        // to fill them in.
        Assert.NotNull(t.PickupResourceFromBuilding);
        Assert.NotNull(t.DropResourceOnBuilding);
    }
}
