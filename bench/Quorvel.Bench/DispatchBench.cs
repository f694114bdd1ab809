using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>
/// One dispatch pass over a book of <see cref="Orders"/> open orders between cells spread over the map, with a fleet
/// of <see cref="Vehicles"/> ready vehicles spread over it too. The pass hands every order to the vehicle that can
/// reach its source soonest, so the vehicles' queues grow while it runs until no vehicle is near enough.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DispatchBench
{
    [Params(10, 50, 200)]
    public int Vehicles;

    [Params(50, 200, 1000)]
    public int Orders;

    Colony colony = null!;
    TransportOrder[] book = [];
    int[] home = [];

    [GlobalSetup]
    public void Setup()
    {
        // a session of its own; nothing is written, so its folder is never made
        new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"))).MakeCurrent();
        var player = new Player();
        Player.SetInstance(player);
        player.SetDefault();
        colony = new Colony { index = 0, transportCount = Vehicles };
        colony.Init();

        // vehicles on the even cells, sources on the odd ones: a vehicle never starts on a source, so handing it an
        // order only sets it off (no pickup in the middle of the pass)
        home = new int[Vehicles];
        for (int k = 0; k < Vehicles; k++) home[k] = k * (MapDatas.size / 2) / Vehicles * 2;
        book = new TransportOrder[Orders];
        for (int i = 0; i < Orders; i++)
        {
            int source = (i * 211 % (MapDatas.size / 2)) * 2 + 1;
            int target = (i * 97 + 130) % MapDatas.size;
            book[i] = new TransportOrder(i.ToString("D6"), BuildingType.Storage, source, target, ResourceId.MINERAL);
        }
    }

    [Benchmark]
    public int Dispatch()
    {
        // back to an open book and an idle fleet; the reset is linear and small beside the pass
        Reopen(colony, book);
        var fleet = colony.transports;
        for (int k = 0; k < fleet.Count; k++) Idle(fleet[k], home[k], MapDatas.IndexToCoordinate(home[k]));
        colony.DistributeTransportOrders();
        return colony.orders.Count;
    }

    /// <summary>The colony's book is these orders again, all open.</summary>
    public static void Reopen(Colony colony, TransportOrder[] book)
    {
        colony.orders.Clear();
        foreach (var o in book)
        {
            o.state = OrderState.Open;
            o.transportIndex = -1;
            colony.orders.Add(o);
        }
    }

    /// <summary>A vehicle with nothing to do, standing on <paramref name="cell"/> (shown at <paramref name="at"/>).</summary>
    public static void Idle(Transport t, int cell, Vector3 at)
    {
        t.orders.Clear();
        t.state = TransportState.Ready;
        t.isMoving = false;
        t.targetIndex = -1;
        t.positionIndex = cell;
        t.position = at;
    }
}
