/*
 * Holds the fixed table of objectives that the player's progress is tested against.
 * Player.CompleteObjective asks for one definition by set number and position, then picks the test
 * by its id and compares with its tag and value. The table is built on first use and its
 * definitions are shared from then on, so a caller gets the table's own object and must not alter
 * it. A set's place in the table is the number kept in Objective.set and used in the HUD label, so
 * inserting or moving a set changes what existing progress points to.
 */
namespace Quorvel.Core;

/// <summary>The twenty objective sets of four, in the order the player meets them.</summary>
public static class ObjectiveDatas
{
    static readonly Lazy<List<ObjectiveData[]>> sets = new(Build);

    static List<ObjectiveData[]> list => sets.Value;

    public static int setCount => list.Count;

    /// <summary>
    /// Counts the closing set too: 20 sets of 4 give 80.
    /// </summary>
    public static int totalObjectives => Objective.OBJECTIVES_PER_SET * list.Count;

    /// <summary>The four definitions of set <paramref name="_Set"/>; past the last set, the last one (never met).</summary>
    public static ObjectiveData[] Set(int _Set) => list[Math.Clamp(_Set, 0, list.Count - 1)];

    /// <summary>The definition at <paramref name="_Index"/> of set <paramref name="_Set"/>, stamped with both.</summary>
    public static ObjectiveData Get(int _Set, int _Index)
    {
        // Only the set number is clamped; an index outside 0 to 3 throws, so CompleteObjective
        // checks it first.
        var d = Set(_Set)[_Index];
        // The stamp is the number asked for, not the clamped one: Get(25, 1) returns the closing
        // set's second definition with the label "M25-1".
        d.set = _Set;
        d.index = _Index;
        return d;
    }

    static ObjectiveData B(BuildingId b, int n) => new(ObjectiveId.BUILDING_COUNT, (int)b, n);
    /// <summary>
    /// For COLONIST the test sums all colonies; any other resource is read from the colony on
    /// screen.
    /// </summary>
    static ObjectiveData Stored(ResourceId r, int n) => new(ObjectiveId.RESOURCE_STORED, (int)r, n);
    static ObjectiveData Storage(ResourceId r, int n) => new(ObjectiveId.RESOURCE_STORAGE, (int)r, n);
    /// <summary>
    /// Compared with the total sold, with no baseline per set: after 300 concrete sold for set 3,
    /// the 800 of set 5 needs 500 more.
    /// </summary>
    static ObjectiveData Sold(ResourceId r, int n) => new(ObjectiveId.RESOURCE_SOLD, (int)r, n);
    static ObjectiveData Bought(ResourceId r, int n) => new(ObjectiveId.RESOURCE_BOUGHT, (int)r, n);
    /// <summary>
    /// The amount stays 0 because the test only compares the ship's present state with the tag.
    /// </summary>
    static ObjectiveData Ship(SpaceshipState s) => new(ObjectiveId.SPACESHIP_STATE, (int)s, 0);

    static List<ObjectiveData[]> Build()
    {
        const ResourceId COLONIST = ResourceId.COLONIST, CONCRETE = ResourceId.CONCRETE, TOOLS = ResourceId.TOOLS,
            WATER = ResourceId.WATER, CRYSTAL = ResourceId.CRYSTAL;
        // Each row needs four entries, as all four positions are looked up. The first row's order
        // also matters: introduction steps 3 to 6 test its positions 0 to 3 in turn.
        return new()
        {
            new[] { B(BuildingId.SOLARARRAY, 1), B(BuildingId.BATTERY, 1), B(BuildingId.HABITAT, 1), Stored(COLONIST, 10) },
            new[] { B(BuildingId.MINERALEXTRACTOR, 1), B(BuildingId.MINERALSTORAGE, 1), Stored(CONCRETE, 400), B(BuildingId.SERVER, 2) },
            new[] { B(BuildingId.CONCRETEFACTORY, 2), B(BuildingId.SOLARARRAY, 3), B(BuildingId.IRONEXTRACTOR, 1), B(BuildingId.IRONSTORAGE, 1) },
            new[] { B(BuildingId.TOOLFACTORY, 2), B(BuildingId.SOLARARRAY, 5), Stored(COLONIST, 40), Sold(CONCRETE, 300) },
            new[] { Sold(TOOLS, 400), Ship(SpaceshipState.ONROUTE), B(BuildingId.FUELSTORAGE, 1), Bought(ResourceId.FUEL, 300) },
            new[] { Stored(COLONIST, 60), B(BuildingId.WATEREXTRACTOR, 2), B(BuildingId.WATERSTORAGE, 2), Sold(CONCRETE, 800) },
            new[] { B(BuildingId.MINERALEXTRACTOR, 2), B(BuildingId.CONCRETESTORAGE, 2), B(BuildingId.CONCRETEFACTORY, 4), Stored(COLONIST, 100) },
            new[] { B(BuildingId.IRONEXTRACTOR, 2), B(BuildingId.TOOLSTORAGE, 2), B(BuildingId.TOOLFACTORY, 4), Stored(COLONIST, 150) },
            new[] { B(BuildingId.GREENHOUSE, 1), B(BuildingId.FOODSTORAGE, 1), B(BuildingId.OXYGENGENERATOR, 1), B(BuildingId.OXYGENSTORAGETANK, 1) },
            new[] { B(BuildingId.HYDROGENSTORAGETANK, 2), Sold(CONCRETE, 1600), Sold(TOOLS, 1600), Sold(WATER, 800) },
            new[] { Storage(ResourceId.ELECTRICITY, 1000), Storage(CONCRETE, 1400), Storage(TOOLS, 1400), Sold(TOOLS, 2000) },
            new[] { B(BuildingId.FUELREFINERY, 1), B(BuildingId.CARBONDIOXIDEREMOVER, 1), B(BuildingId.MEDICALCLINIC, 1), B(BuildingId.TECHNOLOGYINSTITUTE, 1) },
            new[] { Sold(CONCRETE, 3000), Sold(TOOLS, 3000), Sold(WATER, 3000), Stored(COLONIST, 200) },
            new[] { B(BuildingId.CRYSTALOREEXTRACTOR, 1), B(BuildingId.CRYSTALORESTORAGE, 1), B(BuildingId.CRYSTALREFINERY, 2), B(BuildingId.CRYSTALSTORAGE, 1) },
            new[] { Sold(CONCRETE, 5000), Sold(TOOLS, 5000), Sold(CRYSTAL, 1000), Stored(COLONIST, 350) },
            new[] { Sold(CRYSTAL, 1500), B(BuildingId.QUANTUMSERVER, 5), Sold(TOOLS, 7500), Stored(COLONIST, 500) },
            new[] { B(BuildingId.POWERPLANT, 5), Stored(COLONIST, 750), Sold(TOOLS, 10000), Sold(CRYSTAL, 5000) },
            new[] { B(BuildingId.WATERRECYCLER, 5), Stored(COLONIST, 1500), Sold(TOOLS, 30000), Sold(CRYSTAL, 20000) },
            new[] { B(BuildingId.POWERPLANT, 10), Stored(COLONIST, 2000), Sold(TOOLS, 75000), Sold(CRYSTAL, 50000) },
            // The closing set: no building of kind NONE ever exists, so it is never finished.
            new[] { B(BuildingId.NONE, 1), B(BuildingId.NONE, 1), B(BuildingId.NONE, 1), B(BuildingId.NONE, 1) },
        };
    }
}
