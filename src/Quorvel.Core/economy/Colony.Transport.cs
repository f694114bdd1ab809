namespace Quorvel.Core;

// Stand-ins so the colony builds and ticks before the transport code is in: no orders, no
// storages found, vehicles without their callbacks. The transport code replaces this file.
public partial class Colony
{
    public int TransportOrderCount => orders.Count;
    public int FindClosestStorage(ResourceId resType, int index, float value) => -1;
    public bool AddTransportOrder(BuildingType _sourceType, int _sourceIndex, int _targetIndex, ResourceId _resourceType) => false;
    public void DistributeTransportOrders() { }
    public void SimulateTransportMovement(float deltaTime) { }
    public bool PickupResourceFromBuilding(TransportOrder _order) => false;
    public void DropResourceOnBuilding(TransportOrder _order) { }
    public void RemoveTransportOrder(int id) { }
    public Transport CreateTransport(int number) => new(number);
}
