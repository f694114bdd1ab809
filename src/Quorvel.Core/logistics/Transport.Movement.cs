using System.Numerics;

namespace Quorvel.Core;

// Driving: trips planned on the map grid and advanced by the frame time the game loop passes in.
public partial class Transport
{
    /// <summary>Queues an order; an idle vehicle sets off for its source at once.</summary>
    public void SetOrder(TransportOrder _order)
    {
        orders.Add(_order);
        if (orders.Count == 1)
        {
            state = TransportState.GoingToPickup;
            SetDestination(_order.sourceCell);
        }
    }

    /// <summary>Plans the trip to cell <paramref name="_targetIndex"/>; standing there already counts as arrival.</summary>
    public void SetDestination(int _targetIndex)
    {
        targetIndex = _targetIndex;
        if (_targetIndex == positionIndex)
        {
            DestinationReached();
            return;
        }

        Vector3 from = MapDatas.IndexToVector(positionIndex);
        Vector3 to = MapDatas.IndexToVector(_targetIndex);
        float columnStep = to.X - from.X;
        float rowStep = to.Y - from.Y;
        distance = LEG_START_DISTANCE;

        targetStop = MapDatas.IndexToCoordinate(positionIndex + (int)columnStep);
        targetFinal = MapDatas.IndexToCoordinate(_targetIndex);
        isArrivedInStop = false;

        if (columnStep > 0) { vectorX = new Vector3(1f, -0.5f, 0f); spriteX = SPRITE_RIGHT; }
        else if (columnStep < 0) { vectorX = new Vector3(-1f, 0.5f, 0f); spriteX = SPRITE_LEFT; }
        else vectorX = Vector3.Zero;

        if (rowStep > 0) { vectorY = new Vector3(1f, 0.5f, 0f); spriteY = SPRITE_UP; }
        else if (rowStep < 0) { vectorY = new Vector3(-1f, -0.5f, 0f); spriteY = SPRITE_DOWN; }
        else vectorY = Vector3.Zero;

        position = MapDatas.IndexToCoordinate(positionIndex);
        isMoving = true;
        sprite = spriteX;
    }

    /// <summary>Advances one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Move(float deltaTime)
    {
        if (!isMoving) return;
        float step = deltaTime * Player.instance.transportSpeed;

        if (!isArrivedInStop)
        {
            position += vectorX * step;
            if (CheckArrivalAtTarget(position, targetStop))
            {
                isArrivedInStop = true;
                distance = LEG_START_DISTANCE;
                position = targetStop;
                sprite = spriteY;
            }
            return;
        }

        position += vectorY * step;
        if (CheckArrivalAtTarget(position, targetFinal))
        {
            isMoving = false;
            positionIndex = targetIndex;
            position = targetFinal;
            DestinationReached();
        }
    }

    void DestinationReached()
    {
        if (state == TransportState.GoingToPickup)
        {
            bool loaded = PickupResourceFromBuilding?.Invoke(orders[0]) ?? false;
            if (loaded) SetDrop(Player.instance.transportCapacity);
            else SetCompleted();
        }
        else if (state == TransportState.GoingToDrop)
        {
            DropResourceOnBuilding?.Invoke(orders[0]);
            SetCompleted();
        }
    }

    /// <summary>The load is on board: head for the current order's target.</summary>
    public void SetDrop(float value)
    {
        state = TransportState.GoingToDrop;
        stored = value;
        SetDestination(orders[0].targetCell);
    }

    /// <summary>The current order is finished: take the next one or wait.</summary>
    public void SetCompleted()
    {
        stored = 0;
        if (orders.Count > 0) orders.RemoveAt(0);
        if (orders.Count > 0)
        {
            state = TransportState.GoingToPickup;
            SetDestination(orders[0].sourceCell);
        }
        else
        {
            targetIndex = -1;
            state = TransportState.Ready;
        }
    }
}
