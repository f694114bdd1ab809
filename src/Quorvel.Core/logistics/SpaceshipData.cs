namespace Quorvel.Core;

/// <summary>What the spaceship can do at one level.</summary>
public class SpaceshipData
{
    public int slotCount;
    /// <summary>Most one cargo slot may hold.</summary>
    public float slotCapacity;
    public float fuelCapacity;
    /// <summary>Fuel burnt per tick in flight.</summary>
    public float fuelConsumption;
    /// <summary>Fuel taken in per tick of refuelling.</summary>
    public float refuelSpeed;
    /// <summary>Ticks in flight on a sale trip.</summary>
    public int sellTime;

    public SpaceshipData() { }

    public SpaceshipData(int _slotCount, float _slotCapacity, float _fuelCapacity, float _fuelConsumption, float _refuelSpeed, int _sellTime)
    {
        slotCount = _slotCount;
        slotCapacity = _slotCapacity;
        fuelCapacity = _fuelCapacity;
        fuelConsumption = _fuelConsumption;
        refuelSpeed = _refuelSpeed;
        sellTime = _sellTime;
    }
}

/// <summary>The spaceship's levels 1 to 6.</summary>
public static class SpaceshipDatas
{
    static readonly Lazy<List<SpaceshipData>> rows = new(Build);

    public static IReadOnlyList<SpaceshipData> list => rows.Value;

    public static int MaxLevel => list.Count;

    /// <summary>The row of <paramref name="level"/>; levels outside 1..6 are clamped so a damaged save still flies.</summary>
    public static SpaceshipData Get(int level) => list[Math.Clamp(level, 1, list.Count) - 1];

    static List<SpaceshipData> Build() => new()
    {
        new(2, 300, 500, 1, 5, 60),
        new(3, 300, 500, 1, 5, 60),
        new(3, 300, 500, 1, 5, 45),
        new(4, 300, 500, 1, 5, 45),
        new(4, 300, 500, 1, 5, 30),
        new(5, 300, 500, 1, 5, 90),
    };
}
