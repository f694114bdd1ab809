namespace Quorvel.Core;

/// <summary>
/// The 24 upgrades in four chains (spaceship, transport, storage, production) and the purchase
/// rules. Effects are global: they change the player's parameters or a building kind's row,
/// which every building of that kind in every colony reads.
/// </summary>
public static class UpgradeDatas
{
    public const int STORAGE_STEP = 400;

    static readonly Lazy<List<UpgradeData>> rows = new(Build);

    public static IReadOnlyList<UpgradeData> list => rows.Value;

    /// <summary>The row of <paramref name="_id"/>; an empty row (all 0) for an id without one.</summary>
    public static UpgradeData Get(UpgradeId _id)
    {
        var all = list;
        for (int i = 0; i < all.Count; i++)
            if (all[i].id == _id) return all[i];
        Log.Write("UpgradeData.Get Not found! [" + _id + "]");
        return new UpgradeData { prerequisiteIndex = 0 };
    }

    /// <summary>The upgrade shown at menu position <paramref name="position"/> (id position + 1).</summary>
    public static UpgradeData GetAt(int position) => Get((UpgradeId)(position + 1));

    /// <summary>Whether the player's level reaches the upgrade's unlock level.</summary>
    public static bool IsLevelUnlocked(UpgradeId _id) => Player.instance.level >= Get(_id).levelUnlock;

    /// <summary>Whether the upgrade before it in its chain is bought (or it has none).</summary>
    public static bool IsPrerequisiteUnlocked(UpgradeId _id)
    {
        int p = Get(_id).prerequisiteIndex;
        return p == -1 || Player.instance.IsUpgradeCompleted(p);
    }

    /// <summary>
    /// Buys the upgrade at menu position <paramref name="position"/> with the credits and the
    /// crystals of the colony on screen. A refusal changes nothing and shows why.
    /// </summary>
    public static bool BuyUpgrade(int position)
    {
        var player = Player.instance;
        var hud = View.Hud;
        var id = (UpgradeId)(position + 1);
        var u = Get(id);

        if (player.IsUpgradeCompleted(position)) return Refuse("AlreadyUpgraded");
        // the label ends in "Required:", so the level needed follows, as the other level refusals give it
        if (!IsLevelUnlocked(id)) return Refuse("NOT_ENOUGH_LEVEL", " " + Helper.Whole(u.levelUnlock));
        if (!IsPrerequisiteUnlocked(id)) return Refuse("BuyPreviousUpgrade");

        var colony = player.currentColony;
        if (!colony.resources.CheckCost(ResourceId.CREDITS, u.unlockCost)
            || !colony.resources.CheckCost(ResourceId.CRYSTAL, u.unlockCostCrystal))
            return Refuse("NotEnoughResources");

        u.apply?.Invoke();

        player.AddCredits(u.unlockCost, colony, MoneyKind.Upgrades);
        colony.UpdateStorages(ResourceId.CRYSTAL, u.unlockCostCrystal);
        player.completedUpgrades.Add(position);

        hud.ShowRevealAnim(Labels.Get("UpgradeCompleted", true));
        return true;

        bool Refuse(string label, string tail = "")
        {
            hud.ShowAlert(Labels.Get(label, true) + tail);
            return false;
        }
    }

    static void ShipLevel(int level) => Player.instance.spaceship.level = level;

    // Storage and production live in the building kind's row; the player field carries the value across saves.
    static float RaiseStorage(BuildingId kind)
    {
        var row = BuildingDatas.Get(kind);
        row.storage.value += STORAGE_STEP;
        return row.storage.value;
    }

    static float SetProduction(BuildingId kind, float value)
    {
        BuildingDatas.Get(kind).production.value = value;
        return value;
    }

    static List<UpgradeData> Build()
    {
        static Player P() => Player.instance;
        return new()
        {
            new(UpgradeId.SPACE_SHIP_LEVEL2, 6, -10000, 0, -1, () => ShipLevel(2)),
            new(UpgradeId.SPACE_SHIP_LEVEL3, 10, -20000, 0, 0, () => ShipLevel(3)),
            new(UpgradeId.SPACE_SHIP_LEVEL4, 15, -30000, 0, 1, () => ShipLevel(4)),
            new(UpgradeId.SPACE_SHIP_LEVEL5, 18, -40000, -250, 2, () => ShipLevel(5)),
            new(UpgradeId.SPACE_SHIP_LEVEL6, 21, -50000, -500, 3, () => ShipLevel(6)),

            new(UpgradeId.TRANSPORT_LEVEL2, 4, -10000, 0, -1, () => P().transportSpeed = 1.4f),
            new(UpgradeId.TRANSPORT_LEVEL3, 6, -15000, 0, 5, () => P().transportCapacity = 55f),
            new(UpgradeId.TRANSPORT_LEVEL4, 8, -25000, 0, 6, () => P().transportSpeed = 1.7f),
            new(UpgradeId.TRANSPORT_LEVEL5, 12, -35000, -250, 7, () => P().transportCapacity = 60f),
            new(UpgradeId.TRANSPORT_LEVEL6, 18, -50000, -500, 8, () => P().transportSpeed = 2.1f),

            new(UpgradeId.STORAGE_LEVEL2, 10, -15000, 0, -1, () => P().storageConcrete = RaiseStorage(BuildingId.CONCRETESTORAGE)),
            new(UpgradeId.STORAGE_LEVEL3, 12, -25000, 0, 10, () => P().storageTool = RaiseStorage(BuildingId.TOOLSTORAGE)),
            new(UpgradeId.STORAGE_LEVEL4, 14, -35000, 0, 11, () => P().storageSteel = RaiseStorage(BuildingId.STEELSTORAGE)),
            new(UpgradeId.STORAGE_LEVEL5, 16, -40000, -250, 12, () => P().storageGlass = RaiseStorage(BuildingId.GLASSSTORAGE)),
            new(UpgradeId.STORAGE_LEVEL6, 18, -45000, -500, 13, () => P().storageWater = RaiseStorage(BuildingId.WATERSTORAGE)),
            new(UpgradeId.STORAGE_LEVEL7, 20, -50000, -750, 14, () => P().storageFood = RaiseStorage(BuildingId.FOODSTORAGE)),
            new(UpgradeId.STORAGE_LEVEL8, 22, -60000, -1000, 15, () => P().storageCrystal = RaiseStorage(BuildingId.CRYSTALSTORAGE)),

            new(UpgradeId.PRODUCTION_LEVEL2, 10, -15000, 0, -1, () => P().productionConcrete = SetProduction(BuildingId.CONCRETEFACTORY, 2.75f)),
            new(UpgradeId.PRODUCTION_LEVEL3, 12, -25000, 0, 17, () => P().productionTool = SetProduction(BuildingId.TOOLFACTORY, 2.75f)),
            new(UpgradeId.PRODUCTION_LEVEL4, 14, -35000, 0, 18, () => P().productionTool = SetProduction(BuildingId.TOOLFACTORY, 3.6f)),
            new(UpgradeId.PRODUCTION_LEVEL5, 16, -40000, -250, 19, () => P().productionSteel = SetProduction(BuildingId.STEELFACTORY, 1.8f)),
            new(UpgradeId.PRODUCTION_LEVEL6, 18, -45000, -500, 20, () => P().productionGlass = SetProduction(BuildingId.GLASSFACTORY, 1.8f)),
            new(UpgradeId.PRODUCTION_LEVEL7, 20, -50000, -750, 21, () => P().productionWater = SetProduction(BuildingId.WATERRECYCLER, 6.6f)),
            new(UpgradeId.PRODUCTION_LEVEL8, 22, -60000, -1000, 22, () => P().productionFood = SetProduction(BuildingId.GREENHOUSE, 1.8f)),
        };
    }
}
