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
    public double CheckOrderDistance(int _sourceIndex, int _targetIndex)
    {
        switch (state)
        {
            case TransportState.Ready:
                return MapDatas.Distance(position, MapDatas.IndexToCoordinate(_sourceIndex));
            case TransportState.GoingToPickup:
            {
                float sum = MapDatas.Distance(position, MapDatas.IndexToCoordinate(targetIndex));
                if (orders.Count > 0) sum += MapDatas.Distance(targetIndex, orders[0].targetCell);
                sum += QueueTail(_sourceIndex);
                return sum;
            }
            case TransportState.GoingToDrop:
            {
                float sum = MapDatas.Distance(position, MapDatas.IndexToCoordinate(targetIndex));
                sum += QueueTail(_sourceIndex);
                return sum;
            }
            default:
                return 0;
        }
    }

    // The later orders of the queue, then the leg from the last drop to the new source.
    float QueueTail(int _sourceIndex)
    {
        float sum = 0f;
        if (orders.Count == 0) return sum;   // a busy state without a queue (damaged state): no queue terms
        for (int k = 1; k < orders.Count; k++)
        {
            sum += MapDatas.Distance(orders[k - 1].targetCell, orders[k].sourceCell);
            sum += MapDatas.Distance(orders[k].sourceCell, orders[k].targetCell);
        }
        sum += MapDatas.Distance(orders[^1].targetCell, _sourceIndex);
        return sum;
    }
}
