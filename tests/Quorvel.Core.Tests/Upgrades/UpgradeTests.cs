/*
 * Checks buying upgrades through UpgradeDatas against a live game built on the LogisticsTest
 * fixture. Each test but the catalogue one calls Game to set the level, credits and crystals. Most
 * then seed P.completedUpgrades with the positions taken as already bought and call BuyUpgrade.
 * Results are read from its return value, the recording hud (alerts for refusals, reveals for
 * successes) and the player, building and colony state that a purchase changes. Seeding must come
 * before the purchase, because the prerequisite check reads that list.
 */
using Quorvel.Core;
using Quorvel.Core.Tests.Logistics;

namespace Quorvel.Core.Tests.Upgrades;

public class UpgradeTests : LogisticsTest
{
    /// <summary>
    /// Zero-based menu positions, not ids or levels: SPACE_SHIP_LEVEL5 is 3 and raises the ship to
    /// level 5. BuyUpgrade takes these numbers and completedUpgrades holds them.
    /// </summary>
    const int SPACE_SHIP_LEVEL2 = 0, SPACE_SHIP_LEVEL5 = 3, TRANSPORT_LEVEL2 = 5, TRANSPORT_LEVEL3 = 6, STORAGE_LEVEL2 = 10;

    /// <summary>
    /// Puts the game in a known state before a purchase. The loop fills one storage per 400
    /// crystals from cell 300 on, so 1200 gives three full ones, 300 gives one holding 300, and 0
    /// places none.
    /// </summary>
    void Game(int level, float credits = 100000f, float crystals = 0f)
    {
        Start(level);
        P.credits = credits;
        // Crystal storages of 400 each, enough for the dearest upgrade.
        for (int cell = 300; crystals > 0; cell++, crystals -= 400f)
            Place(colony, cell, BuildingId.CRYSTALSTORAGE, stored: Math.Min(crystals, 400f));
        // A change of zero moves no crystals, so the amounts placed above are what the test starts
        // with.
        colony.UpdateStorages(ResourceId.CRYSTAL, 0);
        // Alerts and reveals are asserted through this recorder, so it must be in place before
        // BuyUpgrade is called.
        View.Hud = hud;
    }

    [Fact]
    public void The_catalogue_has_four_chains_of_upgrades_in_menu_order()
    {
        Assert.Equal(24, UpgradeDatas.list.Count);
        for (int p = 0; p < 24; p++)
        {
            var u = UpgradeDatas.GetAt(p);
            Assert.Equal(p, u.position);
            // Costs are stored as negative changes. Credits are charged for each of the 24, while
            // the crystal cost may be zero.
            Assert.True(u.unlockCost < 0);
            Assert.True(u.unlockCostCrystal <= 0);
        }
        // Positions where a chain begins; -1 there means that nothing has to be bought first.
        int[] chainStarts = [0, 5, 10, 17];
        Assert.All(chainStarts, p => Assert.Equal(-1, UpgradeDatas.GetAt(p).prerequisiteIndex));
        // prerequisiteIndex is a menu position, the same numbering that completedUpgrades uses.
        Assert.Equal(21, UpgradeDatas.Get(UpgradeId.PRODUCTION_LEVEL7).prerequisiteIndex);
        // NONE yields a zeroed record, so its prerequisiteIndex is 0 and not the -1 of a chain
        // start.
        Assert.Equal((0, 0, 0), (UpgradeDatas.Get(UpgradeId.NONE).levelUnlock, UpgradeDatas.Get(UpgradeId.NONE).unlockCost, UpgradeDatas.Get(UpgradeId.NONE).prerequisiteIndex));
        Assert.Equal("UPGRADE_TRANSPORT_LEVEL2_NAME", UpgradeDatas.GetAt(TRANSPORT_LEVEL2).NameLabelId);
    }

    public static TheoryData<int, int, float, int[], string> Refusals => new()
    {
        // position, level, credits, already bought, alert
        { TRANSPORT_LEVEL2, 5, 20000f, [TRANSPORT_LEVEL2], "Already upgraded" },
        { TRANSPORT_LEVEL3, 5, 20000f, [TRANSPORT_LEVEL2], "Level too low 6" },   // the level needed follows the label
        { TRANSPORT_LEVEL3, 6, 20000f, [], "Buy the previous upgrade" },
        { TRANSPORT_LEVEL3, 2, 20000f, [], "Level too low 6" },         // the level is tested before the prerequisite
        { SPACE_SHIP_LEVEL2, 6, 10000f, [], "Not enough resources" },  // credits may not reach 0
        { SPACE_SHIP_LEVEL5, 18, 90000f, [0, 1, 2], "Not enough resources" },  // no crystals
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refusals_change_nothing_and_say_why(int position, int level, float credits, int[] bought, string alert)
    {
        Game(level, credits);
        // Seeding marks positions as bought without applying their effects, which is why the ship
        // is still expected at level 1 after [0, 1, 2] is added.
        P.completedUpgrades.AddRange(bought);

        Assert.False(UpgradeDatas.BuyUpgrade(position));
        Assert.Empty(hud.reveals);

        // The last alert is compared because a refusal over cost raises two, the ledger's own
        // coming first.
        Assert.Equal(alert, hud.alerts[^1]);
        Assert.Equal(credits, P.credits);
        Assert.Equal(bought, P.completedUpgrades);
        // The starting speed, capacity and ship level, which a refused purchase must leave alone.
        Assert.Equal((1.2f, 50f, 1), (P.transportSpeed, P.transportCapacity, P.spaceship.level));
    }

    [Fact]
    public void A_cost_refusal_shows_the_ledgers_alert_first()
    {
        Game(6, 10000f);
        UpgradeDatas.BuyUpgrade(SPACE_SHIP_LEVEL2);
        Assert.Equal(new[] { "Not enough CREDITS", "Not enough resources" }, hud.alerts);
    }

    [Fact]
    public void A_purchase_pays_marks_it_bought_and_celebrates()
    {
        // The price is 10000 and the balance must stay above zero, so 10001 is the smallest whole
        // sum that buys it and leaves 1.
        Game(6, 10001f);
        Assert.True(UpgradeDatas.BuyUpgrade(SPACE_SHIP_LEVEL2));
        Assert.Equal(1f, P.credits);
        Assert.Equal(new[] { SPACE_SHIP_LEVEL2 }, P.completedUpgrades);
        Assert.Equal(2, P.spaceship.level);
        Assert.Equal(new[] { "Upgrade completed" }, hud.reveals);
        // A repeat must be refused before any payment, so the remaining 1 credit is checked again
        // below.
        Assert.False(UpgradeDatas.BuyUpgrade(SPACE_SHIP_LEVEL2));
        Assert.Equal("Already upgraded", hud.alerts[^1]);
        Assert.Equal(1f, P.credits);
    }

    [Fact]
    public void Crystals_come_out_of_the_storages_of_the_colony_shown()
    {
        Game(18, 100000f, crystals: 300f);
        P.completedUpgrades.AddRange([0, 1, 2]);
        Assert.True(UpgradeDatas.BuyUpgrade(SPACE_SHIP_LEVEL5));
        // The upgrade costs 250 crystals and 40000 credits: 300 becomes 50 and 100000 becomes
        // 60000.
        Assert.Equal(50f, colony.buildings.Single(b => b.id == BuildingId.CRYSTALSTORAGE).stored);
        Assert.Equal((5, 60000f), (P.spaceship.level, P.credits));
    }

    /// <summary>
    /// Menu position, a reader for the player field it affects, and the exact value expected after
    /// the purchase.
    /// </summary>
    public static TheoryData<int, Func<Player, float>, float> Effects => new()
    {
        { 5, p => p.transportSpeed, 1.4f },
        { 6, p => p.transportCapacity, 55f },
        { 7, p => p.transportSpeed, 1.7f },
        { 8, p => p.transportCapacity, 60f },
        { 9, p => p.transportSpeed, 2.1f },
        { 4, p => p.spaceship.level, 6f },
        { 10, p => p.storageConcrete, 1000f },
        { 13, p => p.storageGlass, 1000f },
        { 14, p => p.storageWater, 900f },
        { 16, p => p.storageCrystal, 800f },
        { 17, p => p.productionConcrete, 2.75f },
        { 18, p => p.productionTool, 2.75f },
        { 19, p => p.productionTool, 3.6f },
        { 23, p => p.productionFood, 1.8f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_upgrade_raises_its_parameter(int position, Func<Player, float> field, float value)
    {
        Game(25, 1000000f, crystals: 1200f);
        // Everything from the chain start up to the position is seeded: for 13 that is 10, 11 and
        // 12. Those effects are not applied, so the expected value shows that an upgrade sets its
        // parameter outright. Position 4 takes the ship from level 1 straight to 6.
        int chainStart = position < 5 ? 0 : position < 10 ? 5 : position < 17 ? 10 : 17;
        for (int p = chainStart; p < position; p++) P.completedUpgrades.Add(p);
        Assert.True(UpgradeDatas.BuyUpgrade(position));
        Assert.Equal(value, field(P));
    }

    [Fact]
    public void A_storage_upgrade_holds_at_once_for_every_storage_of_the_kind_in_every_colony()
    {
        Game(10);
        var stores = P.colonies.Select(c => Place(c, 300, BuildingId.CONCRETESTORAGE, stored: 600f)).ToList();
        Assert.True(UpgradeDatas.BuyUpgrade(STORAGE_LEVEL2));

        // The new capacity has to show in the shared building data, in the player's field and in
        // storages that were placed before the purchase.
        Assert.Equal(1000f, BuildingDatas.Get(BuildingId.CONCRETESTORAGE).storage.value);
        Assert.Equal(1000f, P.storageConcrete);
        foreach (var (c, s) in P.colonies.Zip(stores))
        {
            Assert.Equal(1000f, s.StorageTotal(ResourceId.CONCRETE));
            // 600 stored plus 400 fills the new capacity of 1000 exactly, so the call returns 0.
            Assert.Equal(0f, c.UpdateStorages(ResourceId.CONCRETE, 400f));
        }
    }

    [Fact]
    public void A_production_upgrade_holds_at_once_for_every_factory_of_the_kind_in_every_colony()
    {
        Game(10);
        // The factories are placed before the purchase, so the new value must reach buildings that
        // already stand.
        var factories = P.colonies.Select(c => Place(c, 300, BuildingId.CONCRETEFACTORY)).ToList();
        Assert.True(UpgradeDatas.BuyUpgrade(17));
        Assert.All(factories, f => Assert.Equal(2.75f, f.ProductionValue));
    }

    [Fact]
    public void A_speed_upgrade_reaches_every_colonys_vehicles()
    {
        Game(8);
        P.completedUpgrades.AddRange([5, 6]);
        Assert.True(UpgradeDatas.BuyUpgrade(7));
        // 1.7 is the transport speed that position 7 sets. The trip is timed in each colony, with
        // a small margin around the computed duration.
        foreach (var c in P.colonies)
            Assert.InRange(TimeTenCellTrip(c), TenCellSeconds(1.7) - 0.15, TenCellSeconds(1.7) + 0.1);
    }

    [Fact]
    public void Buyability_follows_the_level_and_the_chain()
    {
        Game(10);
        Assert.True(UpgradeDatas.IsLevelUnlocked(UpgradeId.STORAGE_LEVEL2));
        Assert.False(UpgradeDatas.IsLevelUnlocked(UpgradeId.STORAGE_LEVEL3));
        Assert.True(UpgradeDatas.IsPrerequisiteUnlocked(UpgradeId.STORAGE_LEVEL2));
        Assert.False(UpgradeDatas.IsPrerequisiteUnlocked(UpgradeId.STORAGE_LEVEL3));
        // Buying position 10 opens the prerequisite of STORAGE_LEVEL3 although level 10 is still
        // too low for it: the two checks are independent.
        P.completedUpgrades.Add(STORAGE_LEVEL2);
        Assert.True(UpgradeDatas.IsPrerequisiteUnlocked(UpgradeId.STORAGE_LEVEL3));
    }
}
