/*
 * Looks up the fixed facts of a building kind, such as its costs, unlock level, goods and storage,
 * for whichever game session is current. BuildingDatas holds no data itself: each call reads
 * GameSession.Current again and forwards to that session's BuildingCatalog. The catalogue builds
 * its rows once, in its constructor, from the player record, then indexes them by id. Callers
 * receive the row object itself and not a copy, so a change to its fields shows in later lookups
 * of that session.
 */
namespace Quorvel.Core;

using static ResourceId;

/// <summary>
/// The table of building kinds of the current session, shared by its colonies. Thirteen amounts come from the
/// session's player record (see <see cref="BuildingCatalog"/>), so upgrades carry across saves and never reach
/// another player's game.
/// </summary>
public static class BuildingDatas
{
    /// <summary>The 38 rows, SOLARARRAY to CRYSTALSTORAGE.</summary>
    public static List<BuildingData> list => GameSession.Current.Catalogue.list;

    /// <summary>The row of a kind; a kind without a row logs and answers a blank row.</summary>
    public static BuildingData Get(BuildingId _type) => GameSession.Current.Catalogue.Get(_type);

    /// <summary>True when the row exists (NONE and SPACESHIP have none).</summary>
    public static bool Has(BuildingId _type) => GameSession.Current.Catalogue.Find(_type) != null;

    /// <summary>Whether the player's level reaches the kind's unlock level.</summary>
    public static bool IsBuildingUnlocked(BuildingId _type) => Player.instance.level >= Get(_type).levelUnlocked;

    /// <summary>The level that unlocks the kind; 0 (logged) for a kind without a row.</summary>
    public static double LevelUnlocked(BuildingId _type)
    {
        // Asks Find and not Get, so a missing kind is logged once, under this method's own name,
        // and not a second time by Get.
        if (GameSession.Current.Catalogue.Find(_type) is { } row) return row.levelUnlocked;
        Log.Write("BuildingData.LevelUnlocked Not found! [" + _type + "]");
        return 0;
    }
}

/// <summary>
/// One player's rows of building kinds, built from the record's amounts. The upgrades raise a row's storage or
/// production and the record's field together, so the record carries the value across saves.
/// </summary>
public sealed class BuildingCatalog
{
    /// <summary>
    /// Holds the same row objects as byId, so a row changed through one is changed in the other.
    /// Only the reference is readonly; the list and its rows can still be altered.
    /// </summary>
    public readonly List<BuildingData> list;
    /// <summary>
    /// Indexed by the numeric value of BuildingId, which makes a lookup one array read instead of a
    /// walk over the list. A slot stays null where no row has that id.
    /// </summary>
    readonly BuildingData?[] byId;

    /// <summary>
    /// The record's amounts are copied into the rows here and not read again. Changing the record's
    /// field later leaves the row as it was, which is why an upgrade has to raise both.
    /// </summary>
    public BuildingCatalog(Player p)
    {
        list = Build(p);
        // The array ends at CRYSTALSTORAGE, with one slot more than its value because slot 0
        // counts too. A row whose id has a higher value would throw in the loop below, so a kind
        // added after it in the enum needs a larger bound here.
        byId = new BuildingData?[(int)BuildingId.CRYSTALSTORAGE + 1];
        // With two rows of one id the first wins; the second would stay in the list but not be
        // found by id.
        foreach (var row in list) byId[(int)row.id] ??= row;
    }

    public BuildingData Get(BuildingId _type)
    {
        if (Find(_type) is { } row) return row;
        Log.Write("BuildingData.Get Not found! [" + _type + "]");
        // A new object on each miss, so the caller can read it without a null check, and writing
        // to it does not reach the catalogue. Its level and costs are 0 and its construction list
        // is empty.
        return new BuildingData();
    }

    /// <summary>
    /// The silent lookup beneath Get, Has and LevelUnlocked: a miss gives null and writes no log,
    /// so each caller decides what a miss means.
    /// </summary>
    public BuildingData? Find(BuildingId _type)
    {
        int i = (int)_type;
        // An enum variable can hold any integer, so both ends are checked before indexing: a value
        // of -1 or one past CRYSTALSTORAGE gives null instead of an exception.
        return i >= 0 && i < byId.Length ? byId[i] : null;
    }

    /// <summary>
    /// Amounts are stored with the sign they are given. Electricity is positive for a kind that
    /// supplies it, such as 10 for SOLARARRAY, and negative for one that draws it, such as -0.7 for
    /// HABITAT.
    /// </summary>
    static BuildingData Row(BuildingId id, BuildingType type, int level, int limit, int colonists, float cpu,
        float electricity, int time, float buildCpu, float buildCredits, (ResourceId, float)[] goods,
        (ResourceId, float) input = default, (ResourceId, float) output = default, (ResourceId, float) store = default)
    {
        // An omitted input, output or store arrives as the default tuple, so its Cargo has the
        // enum's zero value and amount 0. The three cargoes are therefore never null in a built
        // row.
        var row = new BuildingData
        {
            id = id, type = type, levelUnlocked = level, constructionLimit = limit, colonistReq = colonists,
            consumptionCPU = cpu, consumptionElectricity = electricity, constructionTime = time,
            constructionCPU = buildCpu, constructionCredit = buildCredits,
            consumption = new Cargo(input.Item1, input.Item2),
            production = new Cargo(output.Item1, output.Item2),
            storage = new Cargo(store.Item1, store.Item2),
        };
        // The order of goods is kept, and it matters: the colony's cost checks walk this list and
        // report the first good that falls short. An amount of 0, like the concrete of
        // MINERALEXTRACTOR, still gets an entry.
        foreach (var (r, v) in goods) row.construction.Add(new Cargo(r, v));
        return row;
    }

    static List<BuildingData> Build(Player p)
    {
        // Upper-case P is the production type, while lower-case p is the player record; both
        // appear in the same rows below.
        const BuildingType E = BuildingType.Electricity, S = BuildingType.Storage, N = BuildingType.None,
            P = BuildingType.Production, T = BuildingType.Transporter;
        // The numbers are positional, so two swapped ones still compile. After the type come
        // unlock level, limit, colonists, CPU, electricity, time, construction CPU and credits:
        // POWERPLANT unlocks at 16, is limited to 19 and needs 15 colonists. Lookups go by id, so
        // the order of rows shows only to readers of the list.
        var rows = new List<BuildingData>
        {
            Row(BuildingId.SOLARARRAY, E, 0, 99, 0, 5.5f, 10, 20, 20, -2500, [(CONCRETE, -100), (TOOLS, -50)]),
            Row(BuildingId.POWERPLANT, E, 16, 19, 15, 22, 100, 120, 80, -15000, [(CONCRETE, -1000), (CRYSTAL, -500)], input: (HYDROGEN, -2.5f)),
            Row(BuildingId.BATTERY, S, 0, 99, 0, 0, 0, 20, 20, -2000, [(CONCRETE, -100), (TOOLS, -50)], store: (ELECTRICITY, 400)),
            Row(BuildingId.HABITAT, S, 0, 99, 0, 4.5f, -0.7f, 20, 20, -2500, [(CONCRETE, -150), (TOOLS, -150)], store: (COLONIST, 10)),
            Row(BuildingId.SERVER, S, 0, 99, 0, 0, -1.5f, 20, 0, -3000, [(CONCRETE, -150), (TOOLS, -100)], store: (CPU, 100)),
            Row(BuildingId.QUANTUMSERVER, S, 14, 19, 0, 0, -6, 110, 0, -15000, [(CONCRETE, -750), (CRYSTAL, -500)], store: (CPU, 1000)),
            Row(BuildingId.CARBONDIOXIDEREMOVER, N, 12, 99, 10, 7.5f, -6, 60, 45, -6000, [(CONCRETE, -400), (TOOLS, -300)]),
            Row(BuildingId.MEDICALCLINIC, N, 12, 99, 10, 7.5f, -10, 70, 45, -6000, [(CONCRETE, -400), (TOOLS, -300)]),
            Row(BuildingId.TECHNOLOGYINSTITUTE, N, 12, 99, 10, 7.5f, -6, 80, 45, -6000, [(CONCRETE, -400), (TOOLS, -300)]),
            Row(BuildingId.MAINTENANCECENTER, N, 10, 99, 0, 7.5f, -6, 50, 5, -4000, [(CONCRETE, -500), (TOOLS, -400)], input: (TOOLS, -1)),
            Row(BuildingId.MINERALEXTRACTOR, P, 2, 99, 0, 12.5f, -6, 20, 20, -2000, [(CONCRETE, 0), (TOOLS, -30)], input: (TOOLS, -1), output: (MINERAL, 7)),
            Row(BuildingId.IRONEXTRACTOR, P, 4, 99, 0, 12.5f, -6, 30, 20, -2000, [(CONCRETE, -150), (TOOLS, 0)], output: (IRON, 7)),
            Row(BuildingId.WATEREXTRACTOR, P, 6, 99, 0, 12.5f, -10, 40, 20, -2500, [(CONCRETE, -180), (TOOLS, -60)], input: (TOOLS, -1.5f), output: (WATER, 7)),
            Row(BuildingId.CRYSTALOREEXTRACTOR, P, 12, 99, 0, 12.5f, -10, 90, 20, -4500, [(CONCRETE, -400), (TOOLS, -200)], input: (TOOLS, -6), output: (CRYSTALORE, 3.5f)),
            Row(BuildingId.CONCRETEFACTORY, P, 2, 99, 5, 7.5f, -1, 30, 12, -2500, [(CONCRETE, 0), (TOOLS, -20)], input: (MINERAL, -3.5f), output: (CONCRETE, p.productionConcrete)),
            Row(BuildingId.TOOLFACTORY, P, 4, 99, 10, 7.5f, -1, 40, 12, -2500, [(CONCRETE, -100), (TOOLS, 0)], input: (IRON, -3.5f), output: (TOOLS, p.productionTool)),
            Row(BuildingId.STEELFACTORY, P, 6, 99, 10, 7.5f, -1, 50, 12, -2500, [(CONCRETE, -150), (TOOLS, -300)], input: (IRON, -2), output: (STEEL, p.productionSteel)),
            Row(BuildingId.GLASSFACTORY, P, 8, 99, 10, 7.5f, -1, 40, 12, -4500, [(CONCRETE, -150), (TOOLS, -300)], input: (MINERAL, -2), output: (GLASS, p.productionGlass)),
            Row(BuildingId.OXYGENGENERATOR, P, 6, 99, 10, 7.5f, -4, 40, 12, -5000, [(CONCRETE, -400), (STEEL, -200)], input: (WATER, -2), output: (OXYGEN, 1.5f)),
            Row(BuildingId.TRANSPORTFACTORY, T, 6, 1, 0, 7.5f, -6, 50, 12, -5000, [(CONCRETE, -50), (TOOLS, -75)], store: (TRANSPORTER, 60)),
            Row(BuildingId.HYDROGENGENERATOR, P, 6, 99, 10, 7.5f, -2, 40, 12, -6000, [(CONCRETE, -400), (STEEL, -200)], input: (WATER, -1), output: (HYDROGEN, 2)),
            Row(BuildingId.GREENHOUSE, P, 8, 99, 10, 7.5f, -4, 40, 12, -4500, [(GLASS, -200), (STEEL, -200)], input: (WATER, -2), output: (FOOD, p.productionFood)),
            Row(BuildingId.FUELREFINERY, P, 10, 99, 10, 7.5f, -6, 50, 12, -6500, [(GLASS, -600), (STEEL, -200)], input: (HYDROGEN, -1.5f), output: (FUEL, 1)),
            Row(BuildingId.CRYSTALREFINERY, P, 12, 99, 15, 7.5f, -8, 120, 12, -12000, [(GLASS, -600), (STEEL, -300)], input: (CRYSTALORE, -2.5f), output: (CRYSTAL, 1.5f)),
            Row(BuildingId.WATERRECYCLER, P, 20, 99, 10, 12.5f, -2, 120, 40, -6000, [(GLASS, -250), (CRYSTAL, -500)], input: (WATER, -2), output: (WATER, p.productionWater)),
            Row(BuildingId.MINERALSTORAGE, S, 2, 99, 0, 4.5f, -0.7f, 20, 12, -2000, [(CONCRETE, 0), (TOOLS, -20)], store: (MINERAL, 500)),
            Row(BuildingId.IRONSTORAGE, S, 4, 99, 0, 4.5f, -0.7f, 30, 12, -2000, [(CONCRETE, -50), (TOOLS, 0)], store: (IRON, 500)),
            Row(BuildingId.CONCRETESTORAGE, S, 2, 99, 0, 4.5f, -0.7f, 20, 12, -3000, [(CONCRETE, 0), (TOOLS, -20)], store: (CONCRETE, p.storageConcrete)),
            Row(BuildingId.TOOLSTORAGE, S, 4, 99, 0, 4.5f, -0.7f, 30, 12, -3500, [(CONCRETE, -50), (TOOLS, 0)], store: (TOOLS, p.storageTool)),
            Row(BuildingId.STEELSTORAGE, S, 6, 99, 0, 4.5f, -0.7f, 40, 12, -4500, [(CONCRETE, -100), (TOOLS, 0)], store: (STEEL, p.storageSteel)),
            Row(BuildingId.GLASSSTORAGE, S, 8, 99, 0, 4.5f, -0.7f, 40, 12, -4500, [(CONCRETE, -100), (TOOLS, 0)], store: (GLASS, p.storageGlass)),
            Row(BuildingId.WATERSTORAGE, S, 6, 99, 0, 4.5f, -0.7f, 40, 12, -4000, [(CONCRETE, -150), (TOOLS, -50)], store: (WATER, p.storageWater)),
            Row(BuildingId.FOODSTORAGE, S, 8, 99, 0, 4.5f, -1.4f, 40, 12, -4500, [(GLASS, -100), (TOOLS, -150)], store: (FOOD, p.storageFood)),
            Row(BuildingId.OXYGENSTORAGETANK, S, 10, 99, 0, 4.5f, -1.4f, 50, 12, -4000, [(CONCRETE, -150), (STEEL, -50)], store: (OXYGEN, 400)),
            Row(BuildingId.HYDROGENSTORAGETANK, S, 10, 99, 0, 4.5f, -1.4f, 50, 12, -4000, [(CONCRETE, -150), (STEEL, -50)], store: (HYDROGEN, 400)),
            Row(BuildingId.FUELSTORAGE, S, 6, 99, 0, 4.5f, -1.4f, 50, 12, -4500, [(CONCRETE, -150), (STEEL, -50)], store: (FUEL, 400)),
            Row(BuildingId.CRYSTALORESTORAGE, S, 12, 99, 0, 4.5f, -2.1f, 90, 12, -4500, [(GLASS, -100), (STEEL, -100)], store: (CRYSTALORE, 500)),
            Row(BuildingId.CRYSTALSTORAGE, S, 12, 99, 0, 4.5f, -2.1f, 100, 12, -7000, [(GLASS, -150), (STEEL, -150)], store: (CRYSTAL, p.storageCrystal)),
        };
        return rows;
    }
}
