/*
 * Checks that LevelUnlocks gathers the level gates of colonies, needs, buildings and upgrades into
 * one list per level. One test spells out chosen levels in full, another counts the entries over a
 * range of levels against the source tables, and the last follows the order in which colonies
 * open.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class LevelUnlocksTests : ModelTest
{
    public static TheoryData<int, string[]> Levels => new()
    {
        // the third colony opens long before the second: its gate comes first
        { 2, ["Colony 2", "Building MINERALEXTRACTOR", "Building CONCRETEFACTORY", "Building MINERALSTORAGE", "Building CONCRETESTORAGE"] },
        // the maintenance centre is in the catalogue but on no construction tab: nobody can build it
        { 10, ["Need WATER", "Building FUELREFINERY", "Building OXYGENSTORAGETANK", "Building HYDROGENSTORAGETANK",
               "Upgrade SPACE_SHIP_LEVEL3", "Upgrade STORAGE_LEVEL2", "Upgrade PRODUCTION_LEVEL2"] },
        { 12, ["Colony 1", "Need FOOD", "Building CARBONDIOXIDEREMOVER", "Building MEDICALCLINIC", "Building TECHNOLOGYINSTITUTE",
               "Building CRYSTALOREEXTRACTOR", "Building CRYSTALREFINERY", "Building CRYSTALORESTORAGE", "Building CRYSTALSTORAGE",
               "Upgrade TRANSPORT_LEVEL5", "Upgrade STORAGE_LEVEL3", "Upgrade PRODUCTION_LEVEL3"] },
        // the start and a level past every gate open nothing
        { 1, [] },
        { 30, [] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_lists_what_its_gates_open(int level, string[] expected)
    {
        // Each entry becomes a short text naming its kind, so one comparison covers the mixed
        // kinds and also their order: colony, need, building, upgrade.
        var found = LevelUnlocks.At(level).Select(u => u.kind switch
        {
            UnlockKind.Colony => "Colony " + u.colony,
            UnlockKind.Need => "Need " + u.need,
            UnlockKind.Building => "Building " + u.building,
            _ => "Upgrade " + u.upgrade,
        });
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Every_gate_of_every_table_is_listed_at_its_own_level_once()
    {
        // Range takes a start and a count, so this covers levels 2 to 31; a gate placed above 31
        // would be missed and break the counts below.
        var all = Enumerable.Range(2, 30).SelectMany(LevelUnlocks.At).ToList();
        // Buildings open from level 1 are left out, and so are those no construction tab offers,
        // as neither is announced as an unlock.
        Assert.Equal(BuildingDatas.list.Count(b => b.levelUnlocked > 1 && ConstructionTabs.Offers(b.id)), all.Count(u => u.kind == UnlockKind.Building));
        Assert.Equal(UpgradeDatas.list.Count, all.Count(u => u.kind == UnlockKind.Upgrade));
        // Colony 0 does not appear because its gate is level 0, below the range.
        Assert.Equal([1, 2], all.Where(u => u.kind == UnlockKind.Colony).Select(u => u.colony).Order());
        Assert.Equal(6, all.Count(u => u.kind == UnlockKind.Need));
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Colonies_open_in_the_order_of_their_gates()
    {
        // The result holds colony indices sorted by gate: levels 0, 12 and 2 for colonies 0, 1 and
        // 2 give the order 0, 2, 1.
        Assert.Equal([0, 2, 1], LevelUnlocks.ColonyOrder());
        Assert.Equal([0, 12, 2], Enumerable.Range(0, 3).Select(LevelUnlocks.ColonyLevel));
    }
}
