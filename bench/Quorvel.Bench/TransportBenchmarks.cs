using BenchmarkDotNet.Attributes;
using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>The per-frame vehicle step and the dispatch pass of one busy colony.</summary>
[MemoryDiagnoser]
public class TransportBenchmarks
{
    const int VEHICLES = 50;
    const int ORDERS = 100;
    const float FRAME = 1f / 30f;

    Colony moving = null!;
    Colony dispatching = null!;
    TransportOrder[] openOrders = null!;

    [GlobalSetup]
    public void Setup()
    {
        // a session of its own; nothing is written, so its folder is never made
        new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"))).MakeCurrent();
        var player = new Player();
        Player.SetInstance(player);
        player.SetDefault();

        moving = NewColony();
        // Every vehicle on a long empty trip across the map (an idle vehicle's arrival calls no one).
        for (int k = 0; k < VEHICLES; k++)
        {
            var t = moving.transports[k];
            t.positionIndex = 25 + k % 10;
            t.SetDestination(460 - k % 10);
        }

        dispatching = NewColony();
        openOrders = new TransportOrder[ORDERS];
        for (int i = 0; i < ORDERS; i++)
            openOrders[i] = new TransportOrder(i.ToString(), BuildingType.Storage, 100 + i * 3, 250 + i, ResourceId.MINERAL);
    }

    static Colony NewColony()
    {
        var colony = new Colony { index = 0, transportCount = VEHICLES };
        colony.Init();
        return colony;
    }

    [Benchmark]
    public void MoveFiftyVehiclesOneFrame()
    {
        moving.SimulateTransportMovement(FRAME);
        // Keep the fleet on the road: send any vehicle that arrived back across the map.
        var list = moving.transports;
        for (int k = 0; k < list.Count; k++)
            if (!list[k].isMoving) list[k].SetDestination(list[k].positionIndex < 100 ? 460 - k % 10 : 25 + k % 10);
    }

    [Benchmark]
    public void DispatchHundredOrdersToFiftyVehicles()
    {
        // Back to 100 open orders and 50 idle vehicles; the reset is a small part of the pass.
        DispatchBench.Reopen(dispatching, openOrders);
        var fleet = dispatching.transports;
        for (int k = 0; k < fleet.Count; k++) DispatchBench.Idle(fleet[k], 252, MapDatas.IndexToCoordinate(251 + k % 3));
        dispatching.DistributeTransportOrders();
    }
}
