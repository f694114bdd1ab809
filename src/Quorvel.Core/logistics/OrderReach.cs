using System.Numerics;

namespace Quorvel.Core;

/// <summary>
/// A vehicle's estimate for a new order with its source left open: where it would set off from and what it
/// still has to drive before. <see cref="To"/> adds the float terms in the order the estimate always has, so
/// the figure is the same to the last bit however often it is asked.
/// </summary>
internal readonly struct OrderReach(TransportState state, Vector3 from, float head, float legs, bool queued)
{
    /// <summary>The estimate for a new order whose source stands at <paramref name="source"/>.</summary>
    public double To(Vector3 source) => state switch
    {
        TransportState.Ready => MapDatas.Distance(from, source),
        TransportState.GoingToPickup or TransportState.GoingToDrop => queued ? head + (legs + MapDatas.Distance(from, source)) : head + 0f,
        _ => 0,
    };

    /// <summary>
    /// The estimate once <paramref name="order"/> has joined the end of a queue that already had orders: its two
    /// legs follow the others in the same sum, exactly as taking the estimate again from the whole queue adds them.
    /// Null when the queue was empty (the vehicle sets off, and the estimate must be taken again).
    /// </summary>
    public OrderReach? Then(TransportOrder order)
    {
        if (!queued || state is not (TransportState.GoingToPickup or TransportState.GoingToDrop)) return null;
        float more = legs + MapDatas.Distance(from, MapDatas.IndexToCoordinate(order.sourceCell));
        more += MapDatas.Distance(order.sourceCell, order.targetCell);
        return new OrderReach(state, MapDatas.IndexToCoordinate(order.targetCell), head, more, true);
    }

    /// <summary>No source gives less than this: the estimate with the last leg at length 0 (float sums never shrink when a term grows).</summary>
    public float Floor => state switch
    {
        TransportState.GoingToPickup or TransportState.GoingToDrop => queued ? head + legs : head + 0f,
        _ => 0f,
    };
}
