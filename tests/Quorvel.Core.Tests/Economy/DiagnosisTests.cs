namespace Quorvel.Core.Tests;

/// <summary>
/// The reasons the diagnosis works out from the colony's own checks, how long they have lasted in game time, and
/// the causes it counts per colony. (Each reason as the player reads it is checked in the game's scenario tests.)
/// </summary>
public class DiagnosisTests : ModelTest
{
    readonly Diagnosis diagnosis = new();

    public DiagnosisTests() => session.labels.LoadFromDictionary(new Dictionary<string, string>(TestLabels)
    {
        ["REASON_FOR_S"] = "for XX0 s", ["REASON_FOR_MIN"] = "for XX0 min", ["REASON_FOR_H"] = "for XX0 h XX1 min",
    });

    static Building Factory(Colony c, int cell, float input = 60, float output = 0)
    {
        var b = Place(c, cell, BuildingId.CONCRETEFACTORY);
        b.consumptionStored = input;
        b.productionStored = output;
        return b;
    }

    static void Ticks(Colony c, int n = 2)
    {
        for (int i = 0; i < n; i++) c.Tick();
    }

    [Fact]
    public void A_reason_keeps_the_game_time_it_began_at_until_it_changes()
    {
        var c = EmptyColony(level: 5);
        Place(c, 400, BuildingId.BATTERY, stored: 400);
        var f = Factory(c, 300, input: 0);
        Ticks(c);
        P.elapsed = 10;
        diagnosis.Update(P);
        Assert.Equal((ReasonKind.WaitingForInput, ResourceId.MINERAL, 10f), (f.reason.kind, f.reason.resource, f.reason.since));

        // four game minutes on, still waiting: the same start
        P.elapsed = 250;
        Ticks(c);
        diagnosis.Update(P);
        Assert.Equal(10f, f.reason.since);
        Assert.Equal("for 4 min", ReasonTexts.Since(f.reason.since));

        // mineral in store: now it waits for the vehicle the next tick orders, since now
        Place(c, 302, BuildingId.MINERALSTORAGE, stored: 200);
        P.elapsed = 251;
        diagnosis.Update(P);
        Assert.Equal((ReasonKind.AwaitingVehicle, 251f), (f.reason.kind, f.reason.since));
        Assert.False(f.reason.IsProblem);
    }

    [Fact]
    public void A_reason_follows_a_change_no_alert_tells_of_and_the_batteries_between_two_passes()
    {
        var c = EmptyColony(level: 5);
        var battery = Place(c, 400, BuildingId.BATTERY, stored: 400);
        var f = Factory(c, 300);
        var solar = Place(c, 301, BuildingId.SOLARARRAY);
        Ticks(c);
        diagnosis.Update(P);
        Assert.Equal((ReasonKind.Running, ReasonKind.OutputFull), (f.reason.kind, solar.reason.kind));

        // the player takes three workers away: nothing is raised until the next engine check, yet the reason moves
        f.RemoveColonist(3);
        // and the batteries empty: the solar array can run again
        battery.stored = 0;
        c.UpdateStorages(ResourceId.ELECTRICITY, 0);
        c.resources.Get(ResourceId.ELECTRICITY)!.storage = 400;
        diagnosis.Update(P);
        Assert.Equal((ReasonKind.ShortOfColonists, ReasonKind.Running), (f.reason.kind, solar.reason.kind));
    }

    [Theory]
    [InlineData(0, "for 0 s")]
    [InlineData(59.9f, "for 59 s")]
    [InlineData(60, "for 1 min")]
    [InlineData(3599, "for 59 min")]
    [InlineData(3600, "for 1 h 0 min")]
    [InlineData(7500, "for 2 h 5 min")]
    [InlineData(-3, "for 0 s")]
    public void How_long_a_reason_has_lasted_reads_in_seconds_minutes_or_hours(float seconds, string text) =>
        Assert.Equal(text, ReasonTexts.Lasting(seconds));

    [Fact]
    public void A_full_output_is_judged_by_the_storages_of_its_own_colony_not_the_one_on_screen()
    {
        NewGame(level: 5);
        // colony 0 is shown and has a concrete storage with room; colony 2 has none
        var third = P.colonies[2];
        third.buildings.RemoveAll(b => b.storageType == ResourceId.CONCRETE);
        Place(third, 400, BuildingId.BATTERY, stored: 400);
        var f = Factory(third, 300, output: 100);
        Ticks(P.colonies[0], 1);
        Ticks(third);
        // the engine's alert reads the ledger of the colony shown and asks for a vehicle
        Assert.Equal(AlertType.NEED_RESOURCE_PICKUP, f.Alert.type);
        diagnosis.Update(P);
        Assert.Equal((ReasonKind.OutputFull, ResourceId.CONCRETE, ReasonFacts.NoStorage), (f.reason.kind, f.reason.resource, f.reason.facts));
        Assert.True(f.reason.IsProblem);
    }

    [Fact]
    public void Causes_are_counted_once_per_colony_however_many_buildings_share_them()
    {
        var c = EmptyColony(level: 5);
        Place(c, 400, BuildingId.SERVER);
        Place(c, 401, BuildingId.BATTERY, stored: 400);
        for (int i = 0; i < 3; i++) Factory(c, 300 + i, input: 0);
        Factory(c, 310).SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        Ticks(c);
        P.elapsed = 5;
        diagnosis.Update(P);

        var list = new List<Problem>();
        diagnosis.Problems(list, i => i == 0);
        Assert.Equal(
        [
            new Problem(0, ReasonKind.WaitingForInput, ResourceId.MINERAL, 3, 5, ReasonFacts.None),
            new Problem(0, ReasonKind.SwitchedOff, ResourceId.NONE, 1, 5, ReasonFacts.None),
        ], list);
        Assert.Equal(2, diagnosis.ProblemCount(i => i == 0));
        Assert.Equal(2, diagnosis.Of(c).problemCount);
        Assert.All(c.buildings.Where(b => b.id == BuildingId.CONCRETEFACTORY && b.state == BuildingState.Paused),
            b => Assert.True(Diagnosis.Concerns(list[0], b)));
    }

    [Theory]
    [InlineData(100, 5, false)] // five sites of 20 fill the server's 100: full, not short
    [InlineData(100, 6, true)]
    [InlineData(0, 1, true)] // no server at all
    public void A_colony_is_short_of_computing_capacity_when_more_is_in_use_than_its_servers_give(float capacity, int sites, bool shortOf)
    {
        var c = EmptyColony(level: 5);
        Place(c, 401, BuildingId.BATTERY, stored: 400);
        var server = capacity > 0 ? Place(c, 400, BuildingId.SERVER) : null;
        for (int i = 0; i < sites; i++)
        {
            var site = new Building(300 + i, BuildingId.SOLARARRAY);
            site.StartConstruction(i + 1);
            c.buildings.Add(site);
        }
        Ticks(c, 1);
        diagnosis.Update(P);
        var s = diagnosis.Of(c);
        Assert.Equal(shortOf, s.cpuShort);
        Assert.Equal(shortOf ? 1 : 0, s.problemCount);
        if (server != null) Assert.Equal(shortOf ? ReasonKind.ShortOfComputing : ReasonKind.StorageFill, server.reason.kind);
        var list = new List<Problem>();
        diagnosis.Problems(list, i => i == 0);
        Assert.Equal(shortOf, list.Any(p => p.kind == ReasonKind.ShortOfComputing));
        // a jump goes to the servers, whatever their own reason
        if (server != null && shortOf) Assert.True(Diagnosis.Concerns(list[0], server));
    }

    [Theory]
    [InlineData(9, false, 100f)] // below the first need's level every need is held at 100
    [InlineData(10, true, 40f)] // water counts, none is stored: (20 × 100 + 80 × 25) / 100
    public void A_colony_too_unhappy_for_new_colonists_names_its_worst_need(int level, bool unhappy, float happiness)
    {
        var c = EmptyColony(level);
        Place(c, 400, BuildingId.HABITAT, stored: 5);
        Ticks(c, 1);
        Assert.Equal(happiness, c.happiness);
        P.elapsed = 30;
        diagnosis.Update(P);
        var s = diagnosis.Of(c);
        Assert.Equal(unhappy, s.unhappy);
        if (!unhappy) return;
        Assert.Equal((ResourceId.WATER, 25f, 30f), (s.worstNeed, s.worstValue, s.unhappySince));
        var list = new List<Problem>();
        diagnosis.Problems(list);
        Assert.Contains(new Problem(0, ReasonKind.LowHappiness, ResourceId.WATER, 0, 30, ReasonFacts.None), list);
    }

    [Fact]
    public void A_new_game_record_starts_its_colony_causes_afresh()
    {
        var c = EmptyColony(level: 5);
        Place(c, 300, BuildingId.CONCRETEFACTORY);
        c.Tick();
        P.elapsed = 100;
        diagnosis.Update(P);
        Assert.True(diagnosis.Of(c).cpuShort);
        Assert.Equal(100f, diagnosis.Of(c).cpuSince);

        var loaded = new Player();
        Player.SetInstance(loaded);
        loaded.SetDefault();
        loaded.elapsed = 7;
        diagnosis.Update(loaded);
        Assert.False(diagnosis.Of(loaded.colonies[0]).cpuShort);
        Assert.Equal(0, diagnosis.ProblemCount());
    }
}
