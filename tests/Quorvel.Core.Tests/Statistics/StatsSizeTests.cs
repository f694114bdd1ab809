/*
 * Fills the record of a three-colony game with 6,000 minutes of random figures, then encodes a
 * snapshot of it and holds the length to a limit. HundredHours works on the shared player P and
 * the test reads the same P afterwards, so the fill has to come first. The decoded copy is
 * compared with the live record, so a small size cannot be bought with lost precision.
 */
using Quorvel.Core;
using Xunit.Abstractions;

namespace Quorvel.Core.Tests;

public class StatsSizeTests(ITestOutputHelper output) : ModelTest
{
    /// <summary>
    /// A hundred game hours of three busy colonies, every figure moving every minute: flows in steps of half a unit,
    /// stocks wandering with fractions, the needs and happiness drifting — far more change than a played game has.
    /// </summary>
    static void HundredHours()
    {
        NewGame(level: 20);
        // The fixed seed repeats the same figures on each run, so the encoded size does not vary
        // by chance.
        var random = new Random(7);
        var columns = StatColumns.Colony;
        var stocks = new float[3, columns.Count];
        for (long m = 1; m <= 100 * 60; m++)
        {
            for (int i = 0; i < 3; i++)
            {
                var c = P.colonies[i];
                c.flows.Money(MoneyKind.Taxes, random.Next(0, 400) * 0.5f);
                c.flows.Money(MoneyKind.Maintenance, -random.Next(0, 300) * 0.45f);
                foreach (var good in StatColumns.Goods)
                {
                    c.flows.Good(good, GoodFigure.Produced, random.Next(0, 30) * 2.5f);
                    c.flows.Good(good, GoodFigure.Consumed, random.Next(0, 30) * 3.5f);
                    c.flows.Good(good, GoodFigure.PickedUp, random.Next(0, 4) * 50f);
                    c.flows.Good(good, GoodFigure.Dropped, random.Next(0, 4) * 50f);
                    var e = c.resources.Get(good)!;
                    e.stored = Math.Clamp(e.stored + (float)(random.NextDouble() * 60 - 30), 0, 3000);
                    // Whole-number division makes capacity move in steps: 600 up to minute 999,
                    // 1200 from minute 1000, 4200 at minute 6000.
                    e.storage = 600 * (1 + (int)(m / 1000));
                }
                c.flows.PowerMade(random.Next(0, 60) * 10f);
                var power = c.resources.Get(ResourceId.ELECTRICITY)!;
                power.stored = (float)(random.NextDouble() * 4000);
                power.storage = 4000;
                c.happiness = (float)(50 + random.NextDouble() * 50);
                c.water = c.oxygen = c.food = (float)(random.NextDouble() * 100);
            }
            P.credits += (float)(random.NextDouble() * 500 - 200);
            // Sampled last, once this minute's flows and stocks are set; the minute is passed in,
            // so the played time need not advance.
            P.stats.Sample(P, m);
        }
    }

    [Fact]
    public void A_hundred_game_hours_of_three_busy_colonies_store_in_under_a_megabyte()
    {
        HundredHours();
        var json = StatsCodec.Encode(StatsCodec.Snapshot(P.stats, P.colonies));
        output.WriteLine($"{json.Length:N0} bytes for {P.stats.lastMinute} minutes");
        Assert.InRange(json.Length, 1, 1_000_000);
        // and it reads back as it was
        var (back, _) = StatsCodec.Decode(json);
        // Tracks pair up by position, and with no tolerance given each float must come back
        // exactly.
        foreach (var (a, b) in P.stats.Tracks.Zip(back.Tracks))
            for (int k = 0; k < a.tiers.Length; k++) Assert.Equal(a.tiers[k].Rows(), b.tiers[k].Rows());
    }
}
