using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class AggregationTests : ModelTest
{
    static readonly int Taxes = StatColumns.Money(MoneyKind.Taxes), Concrete = StatColumns.Good(ResourceId.CONCRETE, GoodFigure.Stock);

    /// <summary>Records minutes from..to of a game whose colony 0 earns m credits of taxes in minute m and holds 1000 + m concrete at its end.</summary>
    static void Feed(long from, long to)
    {
        var c = P.colonies[0];
        for (long m = from; m <= to; m++)
        {
            c.flows.Money(MoneyKind.Taxes, m);
            c.resources.Get(ResourceId.CONCRETE)!.stored = 1000 + m;
            P.stats.Sample(P, m);
        }
    }

    static StatTier Tier(int k) => P.stats.colonies[0].tiers[k];

    public static TheoryData<int, int, float, float, float> Rows => new()
    {
        // tier, row, taxes summed over it, concrete at its end, minutes in it
        { 0, 0, 1, 1001, 1 },
        { 0, 129, 130, 1130, 1 },
        { 1, 0, 55, 1010, 10 },                 // 1 + 2 + ... + 10
        { 1, 12, 1255, 1130, 10 },              // 121 + ... + 130 = 100 × 13 − 45
        { 2, 0, 1830, 1060, 60 },               // 1 + ... + 60
        { 2, 1, 5430, 1120, 60 },               // 61 + ... + 120 = 3600 × 2 − 1770
    };

    [Theory, MemberData(nameof(Rows))]
    public void Coarse_rows_sum_the_flows_of_their_minutes_and_keep_the_stock_of_the_last(int tier, int row, float taxes, float concrete, float minutes)
    {
        NewGame(level: 12);
        Feed(1, 130);
        Assert.Equal((130, 13, 2), (Tier(0).count, Tier(1).count, Tier(2).count));
        Assert.Equal((taxes, concrete, minutes), (Tier(tier)[row, Taxes], Tier(tier)[row, Concrete], Tier(tier).Minutes(row)));
        // shown per game minute, a flow is its sum over the minutes of the row
        Assert.Equal(taxes / minutes, P.stats.colonies[0].Value(tier, row, Taxes));
        Assert.Equal(concrete, P.stats.colonies[0].Value(tier, row, Concrete));
    }

    [Fact]
    public void Each_resolution_keeps_its_span_and_drops_what_is_older()
    {
        NewGame(level: 12);
        Feed(1, 6000);
        Assert.Equal((360, 432, 100), (Tier(0).count, Tier(1).count, Tier(2).count));
        // the oldest minute kept is six hours before the last, the oldest ten-minute row three days before it
        Assert.Equal((5641f, 6000f), (Tier(0)[0, Taxes], Tier(0)[359, Taxes]));
        Assert.Equal(1000 + 1690, Tier(1)[0, Concrete]);
        Assert.Equal((1690L, 6000L, 6000L), (P.stats.Minute(1, 0), P.stats.Minute(1, 431), P.stats.Minute(2, 99)));
        Assert.Equal(1000 + 6000, Tier(2)[99, Concrete]);
    }

    [Fact]
    public void Minutes_that_went_unrecorded_are_gaps_and_count_in_no_sum()
    {
        NewGame(level: 12);
        Feed(1, 4);
        Feed(8, 10);   // 5, 6 and 7 never came: a save's statistics lost, say
        Assert.Equal(10, Tier(0).count);
        Assert.True(float.IsNaN(Tier(0)[5, Taxes]));
        Assert.Equal(0, Tier(0).Minutes(5));
        Assert.Equal((1 + 2 + 3 + 4 + 8 + 9 + 10f, 1010f, 7f), (Tier(1)[0, Taxes], Tier(1)[0, Concrete], Tier(1).Minutes(0)));
        Assert.Equal(37f / 7, P.stats.colonies[0].Value(1, 0, Taxes));
        Assert.True(float.IsNaN(P.stats.colonies[0].Value(0, 5, Taxes)));
    }

    [Fact]
    public void A_record_started_in_the_middle_of_an_interval_averages_over_the_minutes_it_has()
    {
        NewGame(level: 12);
        Feed(57, 63);
        // the first hour holds minutes 57 to 60, the first ten-minute row 57 to 60 as well
        Assert.Equal((1, 1), (Tier(1).count, Tier(2).count));
        Assert.Equal((57 + 58 + 59 + 60f, 4f), (Tier(2)[0, Taxes], Tier(2).Minutes(0)));
        Assert.Equal(58.5f, P.stats.colonies[0].Value(2, 0, Taxes));
    }

    public static TheoryData<StatWindow, long, int, int, long> Windows => new()
    {
        // window, minutes played, tier, rows shown, minute of the first
        { StatWindow.Minutes15, 500, 0, 15, 486 },
        { StatWindow.Hour, 500, 0, 60, 441 },
        { StatWindow.Hours6, 500, 0, 360, 141 },
        { StatWindow.Days3, 500, 1, 50, 10 },
        { StatWindow.Hour, 30, 0, 30, 1 },
        { StatWindow.Whole, 300, 0, 300, 1 },           // the minutes still reach back to the start
        { StatWindow.Whole, 500, 1, 50, 10 },
        { StatWindow.Whole, 6000, 2, 100, 60 },
        { StatWindow.Whole, 5, 0, 5, 1 },
    };

    [Theory, MemberData(nameof(Windows))]
    public void A_window_shows_the_rows_of_its_span_at_the_finest_resolution_that_holds_it(StatWindow window, long played, int tier, int rows, long first)
    {
        NewGame(level: 12);
        Feed(1, played);
        var view = P.stats.View(window);
        Assert.Equal((tier, rows), (view.tier, view.count));
        Assert.Equal(first, P.stats.Minute(view.tier, view.from));
        Assert.Equal(played / Tier(tier).step * Tier(tier).step, P.stats.Minute(view.tier, view.from + view.count - 1));
    }

    [Fact]
    public void A_record_that_runs_past_its_game_loses_the_minutes_after_it()
    {
        NewGame(level: 12);
        Feed(1, 135);
        P.stats.AlignTo(125);
        Assert.Equal(125L, P.stats.lastMinute);
        Assert.Equal((125, 12, 2), (Tier(0).count, Tier(1).count, Tier(2).count));
        // minutes 121 to 125 are the open ten-minute row again: recording on completes it as if nothing had happened
        Feed(126, 130);
        Assert.Equal((1255f, 1130f, 10f), (Tier(1)[12, Taxes], Tier(1)[12, Concrete], Tier(1).Minutes(12)));
        P.stats.AlignTo(0);
        Assert.True(P.stats.IsEmpty);
    }
}
