using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

// The dispatch measures each vehicle once a pass and looks only at those that could still win; its choice must be
// the one a walk over every vehicle makes (the least estimate below 100, the earlier vehicle on a tie).
public class FleetReachTests
{
    static readonly TransportState[] States =
        [TransportState.Ready, TransportState.Ready, TransportState.GoingToPickup, TransportState.GoingToDrop, TransportState.None];

    static TransportOrder Order(int source, int target) => new("q", BuildingType.Storage, source, target, ResourceId.MINERAL);

    /// <summary>The same vehicle built anew, so its estimate is added up from nothing.</summary>
    static Transport Fresh(Transport t)
    {
        var copy = new Transport(t.index) { state = t.state, position = t.position, positionIndex = t.positionIndex, targetIndex = t.targetIndex };
        copy.orders.AddRange(t.orders);
        return copy;
    }

    /// <summary>Vehicles in every state, with queues from none to long, a few of them exact twins of an earlier one.</summary>
    static List<Transport> RandomFleet(Random random, int n)
    {
        var fleet = new List<Transport>();
        for (int k = 0; k < n; k++)
        {
            if (k > 0 && random.Next(6) == 0)
            {
                var twin = Fresh(fleet[random.Next(k)]);
                twin.index = k;
                fleet.Add(twin);
                continue;
            }
            int cell = random.Next(MapDatas.size);
            var t = new Transport(k)
            {
                state = States[random.Next(States.Length)],
                positionIndex = cell,
                position = MapDatas.IndexToCoordinate(cell) + new Vector3((float)random.NextDouble(), 0f, 0f),
                targetIndex = random.Next(MapDatas.size),
            };
            if (t.state != TransportState.Ready)
            {
                int queue = random.Next(6);
                for (int j = 0; j < queue; j++) t.orders.Add(Order(random.Next(MapDatas.size), random.Next(MapDatas.size)));
            }
            fleet.Add(t);
        }
        return fleet;
    }

    static int Walk(List<Transport> fleet, int source)
    {
        double best = 100;
        int chosen = -1;
        for (int k = 0; k < fleet.Count; k++)
        {
            double d = Fresh(fleet[k]).CheckOrderDistance(source, 0);
            if (d < best)
            {
                best = d;
                chosen = k;
            }
        }
        return chosen;
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 12)]
    [InlineData(3, 60)]
    [InlineData(4, 200)]
    public void Each_order_goes_where_a_walk_over_every_vehicle_sends_it_while_queues_grow(int seed, int vehicles)
    {
        var random = new Random(seed);
        var fleet = RandomFleet(random, vehicles);
        var reach = new FleetReach();
        reach.Take(fleet, fleet.Count);

        for (int i = 0; i < 300; i++)
        {
            int source = random.Next(MapDatas.size);
            int chosen = reach.Nearest(fleet, MapDatas.IndexToCoordinate(source), 100);
            Assert.Equal(Walk(fleet, source), chosen);
            if (chosen < 0) continue;
            fleet[chosen].SetOrder(Order(source, random.Next(MapDatas.size)));
            reach.Changed(chosen);
        }
    }

    [Fact]
    public void A_vehicle_whose_least_estimate_only_ties_the_best_so_far_still_wins_with_the_earlier_number()
    {
        // Vehicle 0 is about to drop at T and could come on from there at no cost; idle vehicle 1 stands as far
        // from T as vehicle 0 still has to drive. Equal estimates, but vehicle 1 is looked at first.
        const int P = 40, T = 300;
        var dropping = new Transport(0) { state = TransportState.GoingToDrop, position = MapDatas.IndexToCoordinate(P), targetIndex = T };
        dropping.orders.Add(Order(100, T));
        var idle = new Transport(1) { position = MapDatas.IndexToCoordinate(P) };
        List<Transport> fleet = [dropping, idle];
        Assert.Equal(dropping.CheckOrderDistance(T, 0), idle.CheckOrderDistance(T, 0));

        var reach = new FleetReach();
        reach.Take(fleet, 2);
        Assert.Equal(0, reach.Nearest(fleet, MapDatas.IndexToCoordinate(T), 100));
    }

    public static TheoryData<string> QueueChanges => ["finished first", "joined", "middle changed", "same cells", "cleared", "shortened", "joined twice"];

    [Theory, MemberData(nameof(QueueChanges))]
    public void An_estimate_after_the_queue_changed_is_the_one_of_the_queue_as_it_is(string change)
    {
        var t = new Transport(0) { state = TransportState.GoingToDrop, position = MapDatas.IndexToCoordinate(250), targetIndex = 120 };
        t.orders.AddRange([Order(100, 120), Order(140, 160), Order(180, 200), Order(220, 240)]);
        Assert.Equal(Fresh(t).CheckOrderDistance(300, 0), t.CheckOrderDistance(300, 0));

        switch (change)
        {
            case "finished first": t.orders.RemoveAt(0); break;
            case "joined": t.orders.Add(Order(260, 280)); break;
            case "middle changed": t.orders[2].sourceCell = 181; break;
            case "same cells": t.orders[1] = Order(140, 160); break;
            case "cleared": t.orders.Clear(); break;
            case "shortened": t.orders.RemoveAt(3); break;
            case "joined twice": t.orders.AddRange([Order(260, 280), Order(300, 320)]); break;
        }
        Assert.Equal(Fresh(t).CheckOrderDistance(300, 0), t.CheckOrderDistance(300, 0));
    }
}
