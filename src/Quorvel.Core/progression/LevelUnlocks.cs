namespace Quorvel.Core;

/// <summary>What a new level opens: a building kind, an upgrade, a colony, or a life-support need that starts to count.</summary>
public enum UnlockKind
{
    Building = 0,
    Upgrade = 1,
    Colony = 2,
    Need = 3,
}

/// <summary>
/// One thing a level opens. Only the field of its kind is set: the building kind, the upgrade, the colony's
/// position, or the need (as the resource the HUD shows it by).
/// </summary>
public readonly record struct Unlock(UnlockKind kind, BuildingId building = BuildingId.NONE, UpgradeId upgrade = UpgradeId.NONE,
    int colony = -1, ResourceId need = ResourceId.NONE);

/// <summary>
/// The level gates of the game gathered in one list per level, read from the tables that own them: the building
/// catalogue, the upgrade tree, the colonies' gates and the life-support levels.
/// </summary>
public static class LevelUnlocks
{
    /// <summary>The level a colony needs: the first is always open.</summary>
    public static int ColonyLevel(int index) => index switch
    {
        1 => Constants.COLONY_UNLOCKED1,
        2 => Constants.COLONY_UNLOCKED2,
        _ => 0,
    };

    /// <summary>The number of colonies a game has.</summary>
    public const int COLONIES = 3;

    /// <summary>The colonies' positions in the order the levels open them (the first, then the lower gate first).</summary>
    public static IReadOnlyList<int> ColonyOrder() =>
        Enumerable.Range(0, COLONIES).OrderBy(ColonyLevel).ThenBy(i => i).ToList();

    /// <summary>The life-support needs in the order the HUD shows them, with the level each starts to count at.</summary>
    public static readonly IReadOnlyList<(ResourceId need, int level)> NeedLevels =
    [
        (ResourceId.WATER, Colony.LEVEL_WATER), (ResourceId.FOOD, Colony.LEVEL_FOOD), (ResourceId.OXYGEN, Colony.LEVEL_OXYGEN),
        (ResourceId.CARBONDIOXIDE, Colony.LEVEL_CARBONDIOXIDE), (ResourceId.HEALTH, Colony.LEVEL_HEALTH),
        (ResourceId.EDUCATION, Colony.LEVEL_EDUCATION),
    ];

    /// <summary>Everything reaching a level opens, colonies first, then needs, the building kinds a player can build and upgrades in their tables' order.</summary>
    public static List<Unlock> At(int level)
    {
        var found = new List<Unlock>();
        if (level <= 1) return found;
        for (int i = 0; i < COLONIES; i++)
            if (ColonyLevel(i) == level) found.Add(new Unlock(UnlockKind.Colony, colony: i));
        foreach (var (need, at) in NeedLevels)
            if (at == level) found.Add(new Unlock(UnlockKind.Need, need: need));
        foreach (var row in BuildingDatas.list)
            if (row.levelUnlocked == level && ConstructionTabs.Offers(row.id)) found.Add(new Unlock(UnlockKind.Building, building: row.id));
        foreach (var u in UpgradeDatas.list)
            if (u.levelUnlock == level) found.Add(new Unlock(UnlockKind.Upgrade, upgrade: u.id));
        return found;
    }
}
