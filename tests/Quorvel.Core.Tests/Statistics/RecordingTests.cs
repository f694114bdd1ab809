using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class RecordingTests : ModelTest
{
    /// <summary>Game seconds as the loop runs them: the played time grows, every second one ticks the colonies, then the minute is recorded.</summary>
    static void Play(int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            P.elapsed += 1;
            if ((long)P.elapsed % 2 == 0) foreach (var c in P.colonies) c.Tick();
            P.stats.Second(P);
        }
    }

    /// <summary>
    /// Colony 0 alone has buildings: two batteries, a solar array and a staffed concrete factory with 100 mineral
    /// in its input. An engine runs on every second tick, so 15 cycles fall in each game minute: the array gives
    /// 10 a cycle at 0.9 credits, the factory turns 3.5 mineral into 2.5 concrete with 1 of electricity at 0.09 —
    /// until its mineral runs short in minute 2, after 13 more cycles.
    /// </summary>
    static Colony ScriptedGame(float credits)
    {
        var c = EmptyColony(level: 12);
        foreach (var other in P.colonies.Skip(1)) other.buildings.Clear();
        P.credits = credits;
        Place(c, 10, BuildingId.BATTERY);
        Place(c, 11, BuildingId.BATTERY);
        Place(c, 12, BuildingId.SOLARARRAY);
        Place(c, 13, BuildingId.CONCRETEFACTORY).consumptionStored = 100;
        return c;
    }

    static float At(int track, int minute, int column)
    {
        var stats = P.stats;
        var t = stats.colonies[track].tiers[0];
        return stats.colonies[track].Value(0, t.count - 1 - (int)(stats.lastMinute - minute), column);
    }

    public static TheoryData<float, int, int, float> Figures => new()
    {
        // credits at the start (above 5000: taxes are what the colonists pay, none here), minute, column, value in
        // that minute (a flow's sum, a stock at its end)
        { 6_000, 1, StatColumns.POWER_MADE, 150 },
        { 6_000, 1, StatColumns.POWER_USED, 15 },
        { 6_000, 1, StatColumns.POWER_STORED, 135 },
        { 6_000, 1, StatColumns.POWER_CAPACITY, 800 },
        { 6_000, 1, StatColumns.Good(ResourceId.MINERAL, GoodFigure.Consumed), 52.5f },
        { 6_000, 1, StatColumns.Good(ResourceId.CONCRETE, GoodFigure.Produced), 37.5f },
        { 6_000, 1, StatColumns.Money(MoneyKind.Maintenance), -14.85f },
        { 6_000, 1, StatColumns.Money(MoneyKind.Taxes), 0 },
        { 6_000, 1, StatColumns.CPU_USED, 5.5f + 7.5f },
        { 6_000, 1, StatColumns.VEHICLES_IDLE, 2 },
        { 6_000, 1, StatColumns.VEHICLES_BUSY, 0 },
        { 6_000, 2, StatColumns.POWER_USED, 13 },
        { 6_000, 2, StatColumns.POWER_STORED, 135 + 137 },
        { 6_000, 2, StatColumns.Good(ResourceId.MINERAL, GoodFigure.Consumed), 45.5f },
        { 6_000, 2, StatColumns.Good(ResourceId.CONCRETE, GoodFigure.Produced), 32.5f },
        { 6_000, 2, StatColumns.Money(MoneyKind.Maintenance), -14.67f },
        // short of money, taxes cover the whole bill every tick, the factory's too once it waits for mineral
        { 1_000, 1, StatColumns.Money(MoneyKind.Taxes), 30 * 0.99f },
        { 1_000, 2, StatColumns.Money(MoneyKind.Taxes), 30 * 0.99f },
    };

    [Theory, MemberData(nameof(Figures))]
    public void Each_game_minute_records_what_moved_in_it_and_what_was_held_at_its_end(float credits, int minute, int column, float expected)
    {
        ScriptedGame(credits);
        Play(120);
        Assert.Equal(2, P.stats.lastMinute);
        // credits are a float: each change is rounded to its precision at the balance, a few ten-thousandths here
        Assert.Equal(expected, At(0, minute, column), 0.01f);
    }

    [Fact]
    public void The_credits_recorded_move_by_exactly_the_income_and_expenses_recorded()
    {
        ScriptedGame(1_000);
        float start = P.credits;
        Play(180);
        var money = Enum.GetValues<MoneyKind>().Select(StatColumns.Money).ToArray();
        var game = P.stats.game.tiers[0];
        for (int m = 1; m <= 3; m++)
        {
            float before = m == 1 ? start : game[m - 2, 0];
            float flows = money.Sum(c => P.stats.colonies[0].tiers[0][m - 1, c]);
            Assert.Equal(game[m - 1, 0] - before, flows, 3);
        }
        Assert.Equal(P.credits, game[2, 0]);
    }

    [Fact]
    public void A_minute_is_recorded_on_each_whole_minute_of_play_and_only_then()
    {
        ScriptedGame(6_000);
        Play(59);
        Assert.True(P.stats.IsEmpty);
        Play(1);
        Assert.Equal((1L, 1L), (P.stats.firstMinute, P.stats.lastMinute));
        // the loop calls the step again for the same second (it does not; a paused game calls nothing): nothing twice
        P.stats.Second(P);
        Assert.Equal(1, P.stats.colonies[0].tiers[0].count);
        Play(150);
        Assert.Equal(3L, P.stats.lastMinute);
        Assert.All(P.stats.Tracks, t => Assert.Equal(3, t.tiers[0].count));
    }

    [Fact]
    public void A_game_continued_from_a_save_starts_its_record_at_its_next_whole_minute()
    {
        ScriptedGame(6_000);
        P.elapsed = 4341;
        Play(39);
        Assert.Equal((73L, 73L), (P.stats.firstMinute, P.stats.lastMinute));
        // its first minute holds only the 39 seconds played of it: 20 ticks, 10 cycles of the array
        Assert.Equal(100, At(0, 73, StatColumns.POWER_MADE), 3);
    }

    [Fact]
    public void Money_is_counted_in_the_colony_where_it_moved_by_its_kind()
    {
        NewGame(level: 12);
        P.credits = 50_000;
        var second = P.colonies[1];
        P.AddCredits(-300, second, MoneyKind.Store);
        P.AddCredits(1200, second, MoneyKind.Trade);
        P.AddCredits(-50, P.colonies[0], MoneyKind.Upgrades);
        P.AddCredits(99, null, MoneyKind.Rewards);
        Assert.Equal(50_949, P.credits);
        Assert.Equal((-300.0, 1200.0, 0.0), (second.flows[StatColumns.Money(MoneyKind.Store)], second.flows[StatColumns.Money(MoneyKind.Trade)],
            second.flows[StatColumns.Money(MoneyKind.Upgrades)]));
        Assert.Equal(-50.0, P.colonies[0].flows[StatColumns.Money(MoneyKind.Upgrades)]);
    }

    [Fact]
    public void Vehicles_count_what_they_take_on_board_and_what_a_building_takes_from_them()
    {
        var c = EmptyColony(level: 12);
        var store = Place(c, 10, BuildingId.MINERALSTORAGE, stored: 200);
        var factory = Place(c, 20, BuildingId.CONCRETEFACTORY);
        factory.consumptionStored = 90;
        var take = new TransportOrder("a", BuildingType.Storage, store.cell, factory.cell, ResourceId.MINERAL);
        Assert.True(c.PickupResourceFromBuilding(take));
        c.DropResourceOnBuilding(take);   // the factory has room for 10 only: the load is refused and not counted
        var bring = new TransportOrder("b", BuildingType.Storage, factory.cell, store.cell, ResourceId.MINERAL);
        c.DropResourceOnBuilding(bring);
        Assert.Equal(100.0, c.flows[StatColumns.Good(ResourceId.MINERAL, GoodFigure.PickedUp)] + c.flows[StatColumns.Good(ResourceId.MINERAL, GoodFigure.Dropped)]);
        Assert.Equal(50.0, c.flows[StatColumns.Good(ResourceId.MINERAL, GoodFigure.Dropped)]);
    }
}
