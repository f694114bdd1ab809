namespace Quorvel.Core;

// Transport orders and their vehicles: which loads move where, and who carries them.
public partial class Colony
{
    const double DISPATCH_BOUND = 100;
    const float SEARCH_BOUND = 100f;

    // The last id handed out; ids never repeat within a colony even when orders are made in the same millisecond.
    DateTime lastOrderStamp = DateTime.MinValue;

    // The vehicles' estimates during one dispatch pass.
    readonly FleetReach fleet = new();

    // While the tick's loop adds orders: the first order of each route in the list, so that asking for a route
    // does not walk the whole book. Taken from the list at the start of the loop; between ticks the list may change.
    readonly Dictionary<Route, TransportOrder> routes = [];
    bool routesOpen;
    int routesTick;   // counts the ticks, to tell this tick's marks of held orders from older ones

    readonly record struct Route(int source, int target, ResourceId resource);

    /// <summary>Orders in the list, whatever their state.</summary>
    public int TransportOrderCount => orders.Count;

    /// <summary>Vehicle <paramref name="number"/>, with its pickup and drop bound to this colony.</summary>
    public Transport CreateTransport(int number) => new(number)
    {
        DropResourceOnBuilding = DropResourceOnBuilding,
        PickupResourceFromBuilding = PickupResourceFromBuilding,
    };

    /// <summary>
    /// The cell of the nearest running storage for <paramref name="resType"/> seen from cell
    /// <paramref name="index"/>, or -1. A positive <paramref name="value"/> asks for that much room,
    /// a negative one for that much in stock. The earlier storage wins a tie.
    /// </summary>
    public int FindClosestStorage(ResourceId resType, int index, float value)
    {
        float best = SEARCH_BOUND;
        int result = -1;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b.storageType != resType || b.id == BuildingId.NONE || b.cell == index) continue;
            if (b.state != BuildingState.Started && b.state != BuildingState.Paused) continue;
            if (value < 0)
            {
                if (b.stored < -value) continue;
            }
            else if (b.StorageTotal(resType) - b.stored < value) continue;

            float d = MapDatas.Distance(index, b.cell);
            if (d < best)
            {
                best = d;
                result = b.cell;
            }
        }
        return result;
    }

    /// <summary>
    /// Adds an order for one load from <paramref name="_sourceIndex"/> to <paramref name="_targetIndex"/>.
    /// False when an equal order exists; that order is offered again if its vehicle no longer holds it.
    /// </summary>
    public bool AddTransportOrder(BuildingType _sourceType, int _sourceIndex, int _targetIndex, ResourceId _resourceType)
    {
        TransportOrder? existing;
        if (!routesOpen) existing = FirstOnRoute(_sourceIndex, _targetIndex, _resourceType);
        else routes.TryGetValue(new Route(_sourceIndex, _targetIndex, _resourceType), out existing);
        if (existing != null)
        {
            if (existing.state != OrderState.Open && !IsHeldByVehicle(existing))
            {
                Log.Write("Transport AI: order state changed to OPEN");
                existing.state = OrderState.Open;
            }
            return false;
        }

        var order = new TransportOrder(NextOrderId(), _sourceType, _sourceIndex, _targetIndex, _resourceType);
        orders.Add(order);
        if (routesOpen) routes.Add(new Route(_sourceIndex, _targetIndex, _resourceType), order);
        return true;
    }

    TransportOrder? FirstOnRoute(int source, int target, ResourceId resource)
    {
        for (int i = 0; i < orders.Count; i++)
        {
            if (orders[i].IsSameRoute(source, target, resource)) return orders[i];
        }
        return null;
    }

    void OpenRoutes()
    {
        routes.Clear();
        for (int i = 0; i < orders.Count; i++)
        {
            var o = orders[i];
            // a damaged book is left to the plain walk, which fails on it where it always did
            if (o is null) return;
            routes.TryAdd(new Route(o.sourceCell, o.targetCell, o.resourceId), o);
        }
        routesTick++;
        for (int k = 0; k < transports.Count; k++)
        {
            var queue = transports[k]?.orders;
            for (int j = 0; j < (queue?.Count ?? 0); j++)
            {
                if (queue![j] is not { } held) continue;
                held.heldBy = transports[k];
                held.heldInTick = routesTick;
            }
        }
        routesOpen = true;
    }

    void CloseRoutes()
    {
        routesOpen = false;
        routes.Clear();
    }

    bool IsHeldByVehicle(TransportOrder o)
    {
        if (o.transportIndex < 0 || o.transportIndex >= transports.Count) return false;
        var t = transports[o.transportIndex];
        // during the tick, an order found in its own vehicle's queue is held without looking again
        if (routesOpen && o.heldInTick == routesTick && ReferenceEquals(o.heldBy, t)) return true;
        return t.CheckOrderExists(o);
    }

    // The creation time to the millisecond, moved on by a millisecond when the clock has not
    // advanced since the last order, so that closing by id always hits the order that was finished.
    string NextOrderId()
    {
        var now = TransportOrder.clock();
        now = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerMillisecond));   // the id shows milliseconds only
        if (now <= lastOrderStamp) now = lastOrderStamp.AddMilliseconds(1);
        lastOrderStamp = now;
        return now.ToString(TransportOrder.ID_FORMAT, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Hands every open order to the vehicle that can reach its source soonest, then drops closed orders.</summary>
    public void DistributeTransportOrders()
    {
        try
        {
            int orderCount = orders.Count;
            int vehicleCount = transports.Count;
            bool measured = false;
            for (int i = 0; i < orderCount; i++)
            {
                var o = orders[i];
                if (o.state != OrderState.Open) continue;

                // the vehicles' estimates are first taken at the first open order, as a walk would first ask them there
                if (!measured) fleet.Take(transports, vehicleCount);
                measured = true;
                int chosen = fleet.Nearest(transports, MapDatas.IndexToCoordinate(o.sourceCell), DISPATCH_BOUND);
                if (chosen < 0) continue;

                o.state = OrderState.Assigned;
                o.transportIndex = chosen;
                transports[chosen].SetOrder(o);
                fleet.Changed(chosen);
            }
            orders.RemoveAll(isClosed);
        }
        catch (Exception e)
        {
            Log.Write("Colony.DistributeTransportOrders: " + e.Message);
        }
    }

    // String equality, the last character first: ids made in the same second differ only at their end.
    static bool SameId(string a, string b) =>
        (object)a == b || (a is not null && b is not null && a.Length == b.Length && (a.Length == 0 || a[^1] == b[^1]) && a == b);

    static readonly Predicate<TransportOrder> isClosed = o => o.state == OrderState.Closed;

    /// <summary>Moves every vehicle by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void SimulateTransportMovement(float deltaTime)
    {
        for (int i = 0; i < transports.Count; i++) transports[i].Move(deltaTime);
    }

    /// <summary>
    /// A vehicle at the order's source takes one load. False when the source is gone (the order
    /// is closed) or holds less than a full load (nothing leaves it); the vehicle then drops the order.
    /// </summary>
    public bool PickupResourceFromBuilding(TransportOrder _order)
    {
        var source = GetBuildingByCell(_order.sourceCell);
        if (source != null && source.PickupGoods(_order.resourceId, Player.instance.transportCapacity))
        {
            CountPickup(_order.resourceId, Player.instance.transportCapacity);
            return true;
        }
        RemoveTransportOrder(_order.id);
        return false;
    }

    /// <summary>A vehicle at the order's target hands over its load; a load the target refuses is lost.</summary>
    public void DropResourceOnBuilding(TransportOrder _order)
    {
        var target = GetBuildingByCell(_order.targetCell);
        if (target?.DropGoods(_order.resourceId, LoadOf(_order)) == true) CountDrop(_order.resourceId, LoadOf(_order));
        RemoveTransportOrder(_order.id);
    }

    // What the vehicle serving the order actually took on board; the capacity may have been upgraded since.
    float LoadOf(TransportOrder _order)
    {
        int k = _order.transportIndex;
        if (k >= 0 && k < transports.Count)
        {
            var t = transports[k];
            if (t.state == TransportState.GoingToDrop && t.orders.Count > 0 && ReferenceEquals(t.orders[0], _order)) return t.stored;
        }
        return Player.instance.transportCapacity;
    }

    /// <summary>Closes the order with this id; the next dispatch pass removes it.</summary>
    public void RemoveTransportOrder(string _id)
    {
        for (int i = 0; i < orders.Count; i++)
        {
            if (!SameId(orders[i].id, _id)) continue;
            orders[i].state = OrderState.Closed;
            return;
        }
    }
}
