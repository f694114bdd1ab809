using Quorvel.Core;

namespace Quorvel.Core.Tests.Economy;

public sealed class ProductionChainTests : ModelTest
{
    [Theory]
    // what the makers take in comes first, back to the kinds that take in nothing
    [InlineData(ResourceId.IRON, "IRONEXTRACTOR")]
    [InlineData(ResourceId.STEEL, "IRONEXTRACTOR STEELFACTORY")]
    // the mineral extractors wear tools, so the tools' chain stands before them
    [InlineData(ResourceId.CONCRETE, "IRONEXTRACTOR TOOLFACTORY MINERALEXTRACTOR CONCRETEFACTORY")]
    [InlineData(ResourceId.CRYSTAL, "IRONEXTRACTOR TOOLFACTORY CRYSTALOREEXTRACTOR CRYSTALREFINERY")]
    // two kinds make water; the recycler, which feeds on water, adds no chain of its own
    [InlineData(ResourceId.FUEL, "IRONEXTRACTOR TOOLFACTORY WATEREXTRACTOR WATERRECYCLER HYDROGENGENERATOR FUELREFINERY")]
    public void A_goods_chain_runs_from_the_raw_ore_to_the_good(ResourceId good, string kinds)
    {
        var steps = ProductionChain.For(good);
        Assert.Equal(kinds, string.Join(" ", steps.Select(s => s.kind)));
        Assert.Equal(good, steps[^1].output);
        // each step takes in what an earlier one makes, or nothing
        for (int i = 0; i < steps.Count; i++)
            Assert.True(steps[i].input == ResourceId.NONE || steps.Take(i + 1).Any(s => s.output == steps[i].input), steps[i].ToString());
    }
}
