/*
 * Checks how a colony turns stocks, service buildings and colonist numbers into need percentages,
 * and those into happiness. Tests start from a colony filled by WithColonists, place the buildings
 * under test, then either tick the colony or ask CalculateKPI directly. The level passed in
 * matters, because needs are only measured from certain levels on.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class LifeSupportTests : ModelTest
{
    static Colony WithColonists(float colonists, int level)
    {
        var c = EmptyColony(level);
        // Each habitat holds ten, so 120 gives twelve habitats; a number that is no multiple of
        // ten rounds up to a full habitat. Cells from 400 up stay clear of the low cells the tests
        // use.
        for (int i = 0; i < colonists / 10; i++) Place(c, 400 + i, BuildingId.HABITAT, stored: 10);
        c.happiness = 0;   // no arrivals while the test counts
        c.Tick();
        return c;
    }

    [Fact]
    public void Below_level_ten_every_need_is_met()
    {
        var c = WithColonists(120, 9);
        c.Calculate(9);
        Assert.Equal([100f, 100f, 100f, 100f, 100f, 100f, 100f],
            [c.water, c.food, c.oxygen, c.carbonDioxide, c.health, c.education, c.happiness]);
    }

    [Fact]
    public void A_missing_water_storage_pulls_happiness_down_to_forty()
    {
        var c = WithColonists(0, 10);
        c.Calculate(10);
        // Without storage water stands at its floor of 25, and happiness is 20 + 0.8 × 25 = 40.
        Assert.Equal((25f, 100f, 40f), (c.water, c.food, c.happiness));
    }

    /// <summary>
    /// The measure rises in a line from 25 to 100 over a capacity of 500: 250 stored gives 25 + 75
    /// × 0.5 = 62.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(250f, 62.5f)]
    [InlineData(500f, 100f)]
    public void Storage_fill_measure(float stored, float kpi)
    {
        var c = WithColonists(0, 10);
        Place(c, 10, BuildingId.WATERSTORAGE, stored: stored);
        c.Tick();
        Assert.Equal(kpi, c.CalculateKPI(ResourceId.WATER), 3);
        Assert.Equal(kpi, c.water, 3);
    }

    /// <summary>
    /// Two removers at 50 colonists each cover 100 of 120, or 83.333; three cover 150 and are cut
    /// to 100.
    /// </summary>
    [Theory]
    [InlineData(2, 83.333f)]
    [InlineData(3, 100f)]
    public void Service_coverage_is_capped_at_a_hundred(int removers, float kpi)
    {
        var c = WithColonists(120, 16);
        for (int i = 0; i < removers; i++) Place(c, 10 + i, BuildingId.CARBONDIOXIDEREMOVER);
        Assert.Equal(kpi, c.CalculateKPI(BuildingId.CARBONDIOXIDEREMOVER, 50), 3);
    }

    [Fact]
    public void Stopped_or_unfinished_clinics_do_not_count_and_no_colonists_means_full_cover()
    {
        var c = WithColonists(40, 18);
        Place(c, 10, BuildingId.MEDICALCLINIC).state = BuildingState.Stopped;
        Place(c, 11, BuildingId.MEDICALCLINIC).state = BuildingState.Constructing;
        Assert.Equal(0f, c.CalculateKPI(BuildingId.MEDICALCLINIC, 40));
        // A paused clinic still counts, and its 40 places cover all 40 colonists.
        Place(c, 12, BuildingId.MEDICALCLINIC).state = BuildingState.Paused;
        Assert.Equal(100f, c.CalculateKPI(BuildingId.MEDICALCLINIC, 40));

        var empty = WithColonists(0, 20);
        empty.Calculate(20);
        Assert.Equal((100f, 100f, 100f), (empty.carbonDioxide, empty.health, empty.education));
    }

    [Fact]
    public void Happiness_weighs_the_worst_need_at_eighty_percent()
    {
        var c = WithColonists(100, 20);
        Place(c, 10, BuildingId.WATERSTORAGE, stored: 500);
        Place(c, 11, BuildingId.FOODSTORAGE, stored: 400);
        Place(c, 12, BuildingId.OXYGENSTORAGETANK, stored: 400);
        Place(c, 13, BuildingId.CARBONDIOXIDEREMOVER);
        Place(c, 14, BuildingId.CARBONDIOXIDEREMOVER);
        Place(c, 15, BuildingId.MEDICALCLINIC);
        Place(c, 16, BuildingId.MEDICALCLINIC);
        Place(c, 17, BuildingId.MEDICALCLINIC);
        Place(c, 18, BuildingId.TECHNOLOGYINSTITUTE);
        // The helper's tick has already worked out happiness, so it is set back before the tick
        // under test.
        c.happiness = 0;
        c.Tick();
        Assert.Equal((100f, 100f, 100f, 100f, 100f), (c.water, c.food, c.oxygen, c.carbonDioxide, c.health));
        // One institute covers 60 of the 100 colonists, which makes education the worst need and
        // happiness 20 + 48 = 68.
        Assert.Equal(60f, c.education, 3);
        Assert.Equal((20f * 100f + 80f * 60f) / 100f, c.happiness, 3);
    }

    [Fact]
    public void Notes_for_the_menu()
    {
        var c = WithColonists(0, 10);
        Place(c, 10, BuildingId.WATERSTORAGE, stored: 125);
        Place(c, 11, BuildingId.MEDICALCLINIC);
        Place(c, 12, BuildingId.MEDICALCLINIC);
        c.Tick();
        Assert.Equal("25.0% stored", c.Note(ResourceId.WATER));
        Assert.Equal("2 x Clinic (support up to 80)", c.Note(BuildingId.MEDICALCLINIC, 40));
    }
}
