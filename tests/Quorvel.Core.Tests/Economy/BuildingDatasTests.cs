/*
 * Checks the building catalogue: which kinds have a row, the figures in the rows, and the lookups
 * by id. The tests read BuildingDatas.list directly or go through Get, LevelUnlocked and
 * IsBuildingUnlocked. The rows depend on shared state, since some amounts come from the current
 * Player, so a test that changes such a player field must do it before its first lookup. Ids
 * without a row are answered with a blank row and a log line instead of an exception.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class BuildingDatasTests : ModelTest
{
    [Fact]
    public void The_catalogue_has_one_row_per_kind_in_menu_order()
    {
        var ids = BuildingDatas.list.Select(r => r.id).ToList();
        Assert.Equal(38, ids.Count);
        // Both sides are sorted, so this checks the set only: with 38 entries equal to ids 2 to
        // 39, no kind is missing or listed twice. Menu order is pinned separately by the three
        // positions below.
        Assert.Equal(Enumerable.Range(2, 38).Select(i => (BuildingId)i).Order(), ids.Order());
        Assert.Equal(BuildingId.OXYGENGENERATOR, ids[18]);
        Assert.Equal(BuildingId.TRANSPORTFACTORY, ids[19]);
        Assert.Equal(BuildingId.IRONSTORAGE, ids[26]);
        Assert.All(BuildingDatas.list, r =>
        {
            // Sign convention of the rows: what a building costs or consumes is negative, what it
            // makes or holds is positive. Zero is allowed for goods, as in the extractor's
            // CONCRETE 0, but not for credits.
            Assert.True(r.constructionCredit < 0);
            Assert.All(r.construction, c => Assert.True(c.value <= 0));
            Assert.True(r.consumption.value <= 0);
            Assert.True(r.production.value >= 0 && r.storage.value >= 0);
        });
    }

    // Kind: type, level, limit, colonists, CPU, electricity, time, build CPU, build credits | goods | input | output | storage.
    [Theory]
    [InlineData(BuildingId.SOLARARRAY, "Electricity 0 99 0 5.5 10 20 20 -2500 | CONCRETE -100, TOOLS -50 | NONE 0 | NONE 0 | NONE 0")]
    [InlineData(BuildingId.POWERPLANT, "Electricity 16 19 15 22 100 120 80 -15000 | CONCRETE -1000, CRYSTAL -500 | HYDROGEN -2.5 | NONE 0 | NONE 0")]
    [InlineData(BuildingId.SERVER, "Storage 0 99 0 0 -1.5 20 0 -3000 | CONCRETE -150, TOOLS -100 | NONE 0 | NONE 0 | CPU 100")]
    [InlineData(BuildingId.MAINTENANCECENTER, "None 10 99 0 7.5 -6 50 5 -4000 | CONCRETE -500, TOOLS -400 | TOOLS -1 | NONE 0 | NONE 0")]
    [InlineData(BuildingId.MINERALEXTRACTOR, "Production 2 99 0 12.5 -6 20 20 -2000 | CONCRETE 0, TOOLS -30 | TOOLS -1 | MINERAL 7 | NONE 0")]
    [InlineData(BuildingId.TRANSPORTFACTORY, "Transporter 6 1 0 7.5 -6 50 12 -5000 | CONCRETE -50, TOOLS -75 | NONE 0 | NONE 0 | TRANSPORTER 60")]
    [InlineData(BuildingId.CRYSTALREFINERY, "Production 12 99 15 7.5 -8 120 12 -12000 | GLASS -600, STEEL -300 | CRYSTALORE -2.5 | CRYSTAL 1.5 | NONE 0")]
    [InlineData(BuildingId.WATERRECYCLER, "Production 20 99 10 12.5 -2 120 40 -6000 | GLASS -250, CRYSTAL -500 | WATER -2 | WATER 5.5 | NONE 0")]
    [InlineData(BuildingId.FOODSTORAGE, "Storage 8 99 0 4.5 -1.4 40 12 -4500 | GLASS -100, TOOLS -150 | NONE 0 | NONE 0 | FOOD 400")]
    [InlineData(BuildingId.CRYSTALSTORAGE, "Storage 12 99 0 4.5 -2.1 100 12 -7000 | GLASS -150, STEEL -150 | NONE 0 | NONE 0 | CRYSTAL 400")]
    public void Rows_carry_their_figures(BuildingId id, string expected)
    {
        var r = BuildingDatas.Get(id);
        // Invariant formatting keeps 5.5 from turning into "5,5" under another culture. The
        // SOLARARRAY row reads: unlocked at level 0, limit 99, no colonists, 5.5 CPU, +10
        // electricity (a generator is positive), 20 ticks, 20 build CPU, -2500 credits.
        var actual = FormattableString.Invariant(
            $"{r.type} {r.levelUnlocked} {r.constructionLimit} {r.colonistReq} {r.consumptionCPU} {r.consumptionElectricity} {r.constructionTime} {r.constructionCPU} {r.constructionCredit}")
            + " | " + string.Join(", ", r.construction) + " | " + r.consumption + " | " + r.production + " | " + r.storage;
        Assert.Equal(id, r.id);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Player_dependent_amounts_are_copied_when_the_catalogue_is_built()
    {
        // These two must be set before the first Get, because the rows take their amounts when the
        // catalogue is built.
        P.productionConcrete = 3.25f;
        P.storageFood = 800;
        Assert.Equal(3.25f, BuildingDatas.Get(BuildingId.CONCRETEFACTORY).production.value);
        Assert.Equal(800f, BuildingDatas.Get(BuildingId.FOODSTORAGE).storage.value);

        // Changing the player field later does not reach the row.
        P.productionConcrete = 9;
        Assert.Equal(3.25f, BuildingDatas.Get(BuildingId.CONCRETEFACTORY).production.value);

        // Installing another player makes the rows carry that player's amounts: the concrete
        // factory goes from 3.25 back to the default 2.5, and food storage from 800 to 400.
        var defaults = new Player();
        Player.SetInstance(defaults);
        var expected = new (BuildingId, float)[]
        {
            (BuildingId.CONCRETEFACTORY, 2.5f), (BuildingId.TOOLFACTORY, 2.5f), (BuildingId.STEELFACTORY, 1.5f),
            (BuildingId.GLASSFACTORY, 1.5f), (BuildingId.WATERRECYCLER, 5.5f), (BuildingId.GREENHOUSE, 1.5f),
        };
        Assert.All(expected, e => Assert.Equal(e.Item2, BuildingDatas.Get(e.Item1).production.value));
        var stores = new (BuildingId, float)[]
        {
            (BuildingId.CONCRETESTORAGE, 600), (BuildingId.TOOLSTORAGE, 600), (BuildingId.STEELSTORAGE, 600),
            (BuildingId.GLASSSTORAGE, 600), (BuildingId.WATERSTORAGE, 500), (BuildingId.FOODSTORAGE, 400),
            (BuildingId.CRYSTALSTORAGE, 400),
        };
        Assert.All(stores, e => Assert.Equal(e.Item2, BuildingDatas.Get(e.Item1).storage.value));
    }

    [Theory]
    [InlineData(BuildingId.NONE)]
    [InlineData(BuildingId.SPACESHIP)]
    public void Kinds_without_a_row_log_and_answer_a_blank_row(BuildingId id)
    {
        var row = BuildingDatas.Get(id);
        Assert.Equal(BuildingId.NONE, row.id);
        Assert.Empty(row.construction);
        Assert.Equal(ResourceId.NONE, row.storage.resourceId);
        // The blank row is not part of the list, so a failed lookup does not add to the catalogue.
        Assert.DoesNotContain(row, BuildingDatas.list);
        Assert.Equal(0d, BuildingDatas.LevelUnlocked(id));
        // The log is compared whole and in order: Get and LevelUnlocked each write one line of
        // their own per failed lookup.
        Assert.Equal(
            ["BuildingData.Get Not found! [" + id + "]", "BuildingData.LevelUnlocked Not found! [" + id + "]"],
            log);
    }

    /// <summary>
    /// The unlock level itself counts as reached: POWERPLANT has level 16, so 15 is refused and 16
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.SOLARARRAY, 1, true)]
    [InlineData(BuildingId.HABITAT, 1, true)]
    [InlineData(BuildingId.POWERPLANT, 15, false)]
    [InlineData(BuildingId.POWERPLANT, 16, true)]
    [InlineData(BuildingId.WATERRECYCLER, 19, false)]
    public void Kinds_unlock_at_their_level(BuildingId id, int level, bool unlocked)
    {
        P.level = level;
        Assert.Equal(unlocked, BuildingDatas.IsBuildingUnlocked(id));
        Assert.Equal((double)BuildingDatas.Get(id).levelUnlocked, BuildingDatas.LevelUnlocked(id));
    }
}
