using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>A colony built up to its last buildable cell: extractors on their deposits, a fixed mix elsewhere.</summary>
public static class FullMap
{
    static readonly BuildingId[] groundMix =
    [
        BuildingId.SOLARARRAY, BuildingId.SOLARARRAY, BuildingId.BATTERY, BuildingId.HABITAT, BuildingId.SOLARARRAY,
        BuildingId.CONCRETEFACTORY, BuildingId.SERVER, BuildingId.SOLARARRAY, BuildingId.TOOLFACTORY, BuildingId.HABITAT,
        BuildingId.CONCRETESTORAGE, BuildingId.SOLARARRAY, BuildingId.STEELFACTORY, BuildingId.TOOLSTORAGE, BuildingId.BATTERY,
        BuildingId.MINERALSTORAGE, BuildingId.GLASSFACTORY, BuildingId.HABITAT, BuildingId.IRONSTORAGE, BuildingId.GREENHOUSE,
        BuildingId.WATERSTORAGE, BuildingId.MEDICALCLINIC, BuildingId.SOLARARRAY, BuildingId.FOODSTORAGE,
    ];

    /// <summary>A fresh live game of the current session at level 20 with credits to spare, the start of every full-map bench.</summary>
    public static Player NewGame()
    {
        var player = new Player();
        Player.SetInstance(player);
        player.SetDefault();
        player.level = 20;
        player.credits = 1e9f;
        return player;
    }

    /// <summary>
    /// Sets a session up with a new game whose three colonies are built up to the last buildable cell, six vehicles
    /// each, with nothing left to complete (no message box, no reveal), the colonists' arrival fixed, and no saves.
    /// </summary>
    public static void FullGame(GameSession s)
    {
        var player = NewGame();
        player.objective.msg = 8;
        player.objective.set = 19;
        s.randomRange = (min, max) => min;
        s.saveGame = () => { };
        s.isFaulted = () => false;
        foreach (var colony in player.colonies)
        {
            colony.transports.Clear();
            colony.orders.Clear();
            colony.transportCount = 6;
            Fill(colony);
            colony.Init();
        }
    }

    /// <summary>Replaces the colony's buildings with finished, staffed ones, storages half full, habitats full.</summary>
    public static void Fill(Colony colony)
    {
        colony.buildings.Clear();
        int ground = 0;
        for (int cell = 0; cell < MapDatas.size; cell++)
        {
            BuildingId id = MapDatas.CellOf(colony.index, cell) switch
            {
                MapDatas.OUTSIDE => BuildingId.NONE,
                MapDatas.MINERAL => BuildingId.MINERALEXTRACTOR,
                MapDatas.IRON => BuildingId.IRONEXTRACTOR,
                MapDatas.WATER => BuildingId.WATEREXTRACTOR,
                MapDatas.CRYSTALORE => BuildingId.MINERALSTORAGE,
                _ => groundMix[ground++ % groundMix.Length],
            };
            if (id != BuildingId.NONE) Place(colony, cell, id);
        }
    }

    // The ground mix with the first layout's share of extractors (34 of its 238 cells) worked in.
    static readonly BuildingId[] spreadMix =
    [
        .. groundMix[..6], BuildingId.MINERALEXTRACTOR, .. groundMix[6..12], BuildingId.WATEREXTRACTOR,
        .. groundMix[12..18], BuildingId.MINERALEXTRACTOR, .. groundMix[18..], BuildingId.IRONEXTRACTOR,
    ];

    /// <summary>
    /// Replaces the colony's buildings with <paramref name="count"/> finished, staffed ones spread evenly over the
    /// whole grid whatever the layout, kinds in a fixed mix: the same density of storages and producers at any count.
    /// </summary>
    public static void Spread(Colony colony, int count)
    {
        if (count < 1 || count > MapDatas.size) throw new ArgumentOutOfRangeException(nameof(count));
        colony.buildings.Clear();
        for (int k = 0; k < count; k++) Place(colony, k * MapDatas.size / count, spreadMix[k % spreadMix.Length]);
    }

    static void Place(Colony colony, int cell, BuildingId id)
    {
        var b = new Building(cell, id) { state = BuildingState.Started, level = 1 };
        b.count = colony.BuildingLastCount(id) + 1;
        b.colonist = b.colonistReq;
        b.stored = b.storageType == ResourceId.COLONIST ? 10f : b.data.storage.value / 2f;
        colony.buildings.Add(b);
    }
}
