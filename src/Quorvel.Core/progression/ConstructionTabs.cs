namespace Quorvel.Core;

/// <summary>
/// The kinds the construction menu offers, tab by tab in its order (13 places a tab, NONE where a place is empty).
/// A kind in the catalogue but on no tab cannot be built, so a new level never announces it.
/// </summary>
public static class ConstructionTabs
{
    public const int SLOTS = 13;
    const BuildingId N = BuildingId.NONE;

    public static readonly IReadOnlyList<IReadOnlyList<BuildingId>> Tabs =
    [
        // living and computing, with life support
        [
            BuildingId.SOLARARRAY, BuildingId.POWERPLANT, BuildingId.BATTERY, BuildingId.HABITAT, BuildingId.SERVER,
            BuildingId.QUANTUMSERVER, BuildingId.CARBONDIOXIDEREMOVER, BuildingId.MEDICALCLINIC, BuildingId.TECHNOLOGYINSTITUTE, N, N, N, N,
        ],
        // extractors
        [BuildingId.MINERALEXTRACTOR, BuildingId.IRONEXTRACTOR, BuildingId.WATEREXTRACTOR, BuildingId.CRYSTALOREEXTRACTOR, N, N, N, N, N, N, N, N, N],
        // factories
        [
            BuildingId.CONCRETEFACTORY, BuildingId.TOOLFACTORY, BuildingId.TRANSPORTFACTORY, BuildingId.STEELFACTORY, BuildingId.GLASSFACTORY,
            BuildingId.GREENHOUSE, BuildingId.OXYGENGENERATOR, BuildingId.HYDROGENGENERATOR, BuildingId.FUELREFINERY, BuildingId.CRYSTALREFINERY,
            BuildingId.WATERRECYCLER, N, N,
        ],
        // storage
        [
            BuildingId.MINERALSTORAGE, BuildingId.CONCRETESTORAGE, BuildingId.IRONSTORAGE, BuildingId.TOOLSTORAGE, BuildingId.STEELSTORAGE,
            BuildingId.GLASSSTORAGE, BuildingId.WATERSTORAGE, BuildingId.FOODSTORAGE, BuildingId.OXYGENSTORAGETANK, BuildingId.HYDROGENSTORAGETANK,
            BuildingId.FUELSTORAGE, BuildingId.CRYSTALORESTORAGE, BuildingId.CRYSTALSTORAGE,
        ],
    ];

    static readonly HashSet<BuildingId> offered = [.. Tabs.SelectMany(t => t).Where(k => k != N)];

    /// <summary>Whether a player can build the kind from the construction menu.</summary>
    public static bool Offers(BuildingId kind) => offered.Contains(kind);
}
