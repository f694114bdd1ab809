namespace Quorvel.Core;

/// <summary>One load of one resource to carry from a source building to a target building.</summary>
public class TransportOrder
{
    public const string ID_FORMAT = "yyyyMMddHHmmssfff";

    /// <summary>Creation time as "yyyyMMddHHmmssfff"; unique within its colony.</summary>
    public string id = "";
    /// <summary>Position of the assigned vehicle in the colony's transports; -1 until assigned.</summary>
    public int transportIndex = -1;
    public BuildingType sourceType;
    public int sourceCell;
    public int targetCell;
    public ResourceId resourceId;
    public OrderState state = OrderState.Open;

    // Set by the colony's tick: a vehicle found holding this order in its queue, and the tick it was found in.
    internal Transport? heldBy;
    internal int heldInTick;

    public TransportOrder() { }

    public TransportOrder(string _id, BuildingType _sourceType, int _sourceCell, int _targetCell, ResourceId _resourceId)
    {
        id = _id;
        sourceType = _sourceType;
        sourceCell = _sourceCell;
        targetCell = _targetCell;
        resourceId = _resourceId;
    }

    /// <summary>Same cells and resource; the source kind is not compared.</summary>
    public bool IsSameRoute(int _sourceCell, int _targetCell, ResourceId _resourceId) =>
        targetCell == _targetCell && sourceCell == _sourceCell && resourceId == _resourceId;

    public bool IsSameRoute(TransportOrder other) => IsSameRoute(other.sourceCell, other.targetCell, other.resourceId);

    /// <summary>The local time order ids take their stamp from: the session's clock.</summary>
    public static DateTime clock() => GameSession.Current.clock.GetLocalNow().DateTime;
}
