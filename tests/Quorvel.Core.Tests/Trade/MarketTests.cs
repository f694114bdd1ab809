/*
 * Pins the price table in ResourceDatas and the running trade totals in ResourceStat. Buying
 * prices are negative and selling prices positive, and a lot costs 100 times the buying price.
 * ResourceStat keeps ids and totals in two lists matched by position, with one pair of lists for
 * sales and another for purchases, so the tests also cover lists that no longer match.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Trade;

public class MarketTests
{
    /// <summary>
    /// Resources that are not traded give 0 for all three figures instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ResourceId.MINERAL, -20f, 10f, -2000f)]
    [InlineData(ResourceId.CONCRETE, -32f, 16f, -3200f)]
    [InlineData(ResourceId.TOOLS, -36f, 18f, -3600f)]
    [InlineData(ResourceId.CRYSTAL, -90f, 45f, -9000f)]
    [InlineData(ResourceId.CPU, 0f, 0f, 0f)]
    [InlineData(ResourceId.NONE, 0f, 0f, 0f)]
    [InlineData(ResourceId.HAPPINESS, 0f, 0f, 0f)]
    public void Prices_and_lot_costs(ResourceId id, float buy, float sell, float lot)
    {
        Assert.Equal(buy, ResourceDatas.GetPriceBuy(id));
        Assert.Equal(sell, ResourceDatas.GetPriceSell(id));
        Assert.Equal(lot, ResourceDatas.GetTotalCost(id));
    }

    [Fact]
    public void Every_tradable_good_sells_for_half_its_price_in_lots_of_100()
    {
        var ids = ResourceDatas.TradableResourceIds;
        Assert.Equal(13, ids.Count);
        Assert.Equal(ResourceId.MINERAL, ids[0]);
        Assert.Equal(ResourceId.CRYSTAL, ids[^1]);
        foreach (var id in ids)
        {
            // The minus turns the negative buying price round: tools cost -36, so they sell for
            // 18.
            Assert.Equal(-ResourceDatas.GetPriceBuy(id) / 2f, ResourceDatas.GetPriceSell(id));
            Assert.Equal(100f, ResourceDatas.GetBuyAmount(id));
        }
    }

    [Fact]
    public void Statistics_keep_one_running_total_per_resource()
    {
        var stat = new ResourceStat();
        stat.AddToSold(ResourceId.TOOLS, 100);
        stat.AddToSold(ResourceId.CONCRETE, 20);
        stat.AddToSold(ResourceId.TOOLS, 50);
        stat.AddToBought(ResourceId.FUEL, 100);

        // The second sale of tools adds to the first entry, 100 + 50, and the ids stay in the
        // order of their first sale.
        Assert.Equal(new[] { ResourceId.TOOLS, ResourceId.CONCRETE }, stat.sellIds);
        Assert.Equal(150f, stat.TotalSold(ResourceId.TOOLS));
        Assert.Equal(20f, stat.TotalSold(ResourceId.CONCRETE));
        Assert.Equal(0f, stat.TotalSold(ResourceId.STEEL));
        // Fuel was bought but not sold, so the two sides must not mix.
        Assert.Equal(0f, stat.TotalSold(ResourceId.FUEL));
        Assert.Equal(100f, stat.TotalBought(ResourceId.FUEL));
        Assert.Equal(0f, stat.TotalBought(ResourceId.TOOLS));
    }

    [Theory]
    [InlineData(new float[] { 100f }, 100f, 5f)]               // the concrete total was lost: it starts again from 0
    [InlineData(new float[] { 100f, 20f, 7f }, 100f, 25f)]     // a stray third total belongs to nobody
    public void A_saved_total_list_that_does_not_match_its_ids_still_keeps_one_total_per_id(float[] saved, float tools, float concrete)
    {
        var stat = new ResourceStat
        {
            sellIds = [ResourceId.TOOLS, ResourceId.CONCRETE],
            sellValues = [.. saved],
        };
        stat.AddToSold(ResourceId.CONCRETE, 5);
        // Steel is the third id, so a stray third total left in place would be taken for its own;
        // it has to come out at exactly 30.
        stat.AddToSold(ResourceId.STEEL, 30);

        Assert.Equal((tools, concrete, 30f), (stat.TotalSold(ResourceId.TOOLS), stat.TotalSold(ResourceId.CONCRETE), stat.TotalSold(ResourceId.STEEL)));
        Assert.Equal(stat.sellIds.Count, stat.sellValues.Count);
    }
}
