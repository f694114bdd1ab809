using System.Numerics;

namespace Quorvel.Core;

/// <summary>
/// One vehicle of a colony. It serves its queue of orders one after another, driving an
/// L-shaped path (column direction first, then row direction) a little every frame.
/// </summary>
public partial class Transport
{
    const float ARRIVAL_RADIUS = 0.15f;
    const float LEG_START_DISTANCE = 999f;

    public const string SPRITE_RIGHT = "transporterRight";
    public const string SPRITE_LEFT = "transporterLeft";
    public const string SPRITE_UP = "transporterUp";
    public const string SPRITE_DOWN = "transporterDown";

    /// <summary>The owning colony's drop step.</summary>
    public Action<TransportOrder>? DropResourceOnBuilding;
    /// <summary>The owning colony's pickup step; false means there is nothing to carry.</summary>
    public Func<TransportOrder, bool>? PickupResourceFromBuilding;
    public int index;
    public TransportState state = TransportState.Ready;
    public List<TransportOrder> orders = new();
    /// <summary>The load while driving to a drop, else 0.</summary>
    public float stored;
    public bool isMoving;
    public bool isArrivedInStop;
    public int positionIndex = 252;
    public int targetIndex;
    public float distance = LEG_START_DISTANCE;
    public Vector3 targetStop;
    public Vector3 targetFinal;
    public Vector3 position;
    public Vector3 vectorX;
    public Vector3 vectorY;
    public string sprite = SPRITE_RIGHT;
    public string spriteX = SPRITE_RIGHT;
    public string spriteY = SPRITE_UP;

    public Transport() { }

    public Transport(int _index)
    {
        index = _index;
    }

    /// <summary>
    /// True when <paramref name="_v1"/> is within reach of <paramref name="_target"/> or has moved
    /// away from it since the last frame (it passed the point); otherwise remembers the distance.
    /// </summary>
    public bool CheckArrivalAtTarget(Vector3 _v1, Vector3 _target)
    {
        float d = MapDatas.Distance(_v1, _target);
        if (d < ARRIVAL_RADIUS || d > distance) return true;
        distance = d;
        return false;
    }

    /// <summary>Whether the queue holds an order for the same cells and resource (any object).</summary>
    public bool CheckOrderExists(TransportOrder _order)
    {
        for (int i = 0; i < orders.Count; i++)
            if (orders[i].IsSameRoute(_order)) return true;
        return false;
    }

    /// <summary>
    /// How far the vehicle still has to drive before it could reach <paramref name="_sourceIndex"/>:
    /// the rest of its queue plus the leg from its last drop. Straight lines, not the L-shaped paths.
    /// </summary>
    public double CheckOrderDistance(int _sourceIndex, int _targetIndex) => Reach().To(MapDatas.IndexToCoordinate(_sourceIndex));

    /// <summary>The part of <see cref="CheckOrderDistance"/> that does not depend on the new source, taken now.</summary>
    internal OrderReach Reach()
    {
        switch (state)
        {
            case TransportState.Ready:
                return new OrderReach(state, position, 0f, 0f, false);
            case TransportState.GoingToPickup:
            case TransportState.GoingToDrop:
            {
                float head = MapDatas.Distance(position, MapDatas.IndexToCoordinate(targetIndex));
                // a busy state without a queue (damaged state): no queue terms
                if (orders.Count == 0) return new OrderReach(state, default, head, 0f, false);
                if (state == TransportState.GoingToPickup) head += MapDatas.Distance(targetIndex, orders[0].targetCell);
                // the leg from the last drop to the new source is added in To
                return new OrderReach(state, MapDatas.IndexToCoordinate(orders[^1].targetCell), head, QueueLegs(), true);
            }
            default:
                return default;
        }
    }

    // The queue's cells as they were when its legs were last added up, and that sum.
    int[] legsCells = [];
    int legsKnown;
    float legsSum;

    // The later orders of the queue: from each drop to the next source, and on to its target. The dispatch asks
    // this for every vehicle at every pass, while a queue mostly stays as it was or grows at its end; the sum goes
    // on from where it stopped as long as the queue begins with the cells it was added up from.
    float QueueLegs()
    {
        int n = orders.Count;
        int same = 0;
        while (same < legsKnown && same < n
            && orders[same].sourceCell == legsCells[2 * same] && orders[same].targetCell == legsCells[2 * same + 1]) same++;
        if (same < legsKnown)
        {
            legsKnown = 0;
            legsSum = 0f;
        }
        if (legsCells.Length < 2 * n) Array.Resize(ref legsCells, Math.Max(2 * n, 2 * legsCells.Length));
        for (int k = legsKnown; k < n; k++)
        {
            if (k > 0)
            {
                legsSum += MapDatas.Distance(orders[k - 1].targetCell, orders[k].sourceCell);
                legsSum += MapDatas.Distance(orders[k].sourceCell, orders[k].targetCell);
            }
            legsCells[2 * k] = orders[k].sourceCell;
            legsCells[2 * k + 1] = orders[k].targetCell;
        }
        legsKnown = n;
        return legsSum;
    }
}
