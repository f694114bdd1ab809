using System.Text.Json.Serialization;

namespace Quorvel.Core;

/// <summary>
/// The player's one spaceship. It stands at colony 0 or 1, carries up to five cargo slots and
/// flies sale trips (back to the same colony) or transfers (to the other of the first two colonies).
/// Advanced once per game second by <see cref="Tick"/>.
/// </summary>
public partial class Spaceship
{
    public const int SLOT_ARRAY_SIZE = 6;
    const int LAUNCH_TICKS = 10;
    const int LANDING_REMAIN = 4;
    const int LANDING_SOUND_REMAIN = 7;
    public const string SOUND_ROCKET = "rocket_start";
    /// <summary>What each of the first two slots carries at the start of a game (more than a slot is later loaded with).</summary>
    public const float START_CARGO = 400;

    public int level = 1;
    public SpaceshipState state;
    /// <summary>Length in ticks of the timed phase under way.</summary>
    public int total;
    /// <summary>Ticks left in the timed phase under way.</summary>
    public int remain;
    /// <summary>Fuel on board; a long sale trip may take it below 0.</summary>
    public float fuel;
    public int source;
    public int dest;
    public ResourceId[] slotsResourceId = new ResourceId[SLOT_ARRAY_SIZE];
    public float[] slotsStored = new float[SLOT_ARRAY_SIZE];

    [JsonIgnore] public SpaceshipData data => SpaceshipDatas.Get(level);
    [JsonIgnore] public int slotCount => data.slotCount;
    [JsonIgnore] public float slotCapacity => data.slotCapacity;
    [JsonIgnore] public float fuelCapacity => data.fuelCapacity;
    [JsonIgnore] public float fuelConsumption => data.fuelConsumption;
    [JsonIgnore] public float refuelSpeed => data.refuelSpeed;

    [JsonIgnore]
    public bool isEmpty
    {
        get
        {
            for (int i = 0; i < slotsStored.Length; i++)
                if (slotsStored[i] > 0) return false;
            return true;
        }
    }

    [JsonIgnore] public bool IsRefueling => state == SpaceshipState.REFUELING && remain > 0;
    [JsonIgnore] public bool IsFueled => fuel >= fuelCapacity;

    /// <summary>The ship a new game starts with: landed at colony 0, 400 fuel, concrete and tools aboard.</summary>
    public void SetDefault()
    {
        level = 1;
        state = SpaceshipState.LANDED;
        remain = 0;
        fuel = 400;
        total = 15;
        source = 0;
        dest = 0;
        slotsResourceId = new ResourceId[SLOT_ARRAY_SIZE];
        slotsStored = new float[SLOT_ARRAY_SIZE];
        SetCargo(0, ResourceId.CONCRETE, START_CARGO);
        SetCargo(1, ResourceId.TOOLS, START_CARGO);
    }

    public void SetCargo(int _index, ResourceId _resourceId, float _value)
    {
        if (_index < 0 || _index >= SLOT_ARRAY_SIZE) return;
        slotsResourceId[_index] = _resourceId;
        slotsStored[_index] = _value;
    }

    public void ClearCargo(int _index) => SetCargo(_index, ResourceId.NONE, 0);

    /// <summary>Starts taking in fuel from the colony on screen, one portion per tick.</summary>
    public void Refuel()
    {
        if (fuel >= fuelCapacity || state == SpaceshipState.REFUELING) return;
        state = SpaceshipState.REFUELING;
        total = remain = (int)((fuelCapacity - fuel) / refuelSpeed) + 1;
    }
}
