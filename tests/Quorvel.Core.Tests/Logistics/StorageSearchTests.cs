/*
 * Checks FindClosestStorage, which returns the cell of the nearest suitable storage or -1 if there
 * is none. The sign of the last argument sets the question: a negative value looks for a storage
 * with that much in stock, a positive one for a storage with that much room. State, resource and
 * amount decide which storages qualify, and distance then picks among them.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Logistics;

public class StorageSearchTests : LogisticsTest
{
    const int FROM = 253;   // its neighbours 252 and 254 are exactly equally far

    /// <summary>
    /// Paused still counts as running here. The stock of 100 would satisfy the request in every
    /// case, so the state alone decides.
    /// </summary>
    [Theory]
    [InlineData(BuildingState.Started, true)]
    [InlineData(BuildingState.Paused, true)]
    [InlineData(BuildingState.Constructing, false)]
    [InlineData(BuildingState.Stopped, false)]
    [InlineData(BuildingState.None, false)]
    public void Only_running_storages_are_chosen(BuildingState state, bool chosen)
    {
        Start();
        var s = Place(colony, 254, BuildingId.MINERALSTORAGE, stored: 100);
        s.state = state;
        Assert.Equal(chosen ? 254 : -1, colony.FindClosestStorage(ResourceId.MINERAL, FROM, -50));
    }

    /// <summary>
    /// Swapping the placement order of 252 and 254 swaps the answer, so a tie depends on list order
    /// and not on the cell number. Comparing with "not farther" in place of "nearer" would break
    /// the first two cases.
    /// </summary>
    [Theory]
    [InlineData(252, 254, 252)]   // equally near: the earlier in the list wins
    [InlineData(254, 252, 254)]
    [InlineData(260, 252, 252)]   // the nearer wins wherever it stands in the list
    public void The_nearest_storage_wins_and_ties_go_to_the_earlier(int first, int second, int expected)
    {
        Start();
        Place(colony, first, BuildingId.MINERALSTORAGE, stored: 100);
        Place(colony, second, BuildingId.MINERALSTORAGE, stored: 100);
        Assert.Equal(expected, colony.FindClosestStorage(ResourceId.MINERAL, FROM, -50));
        Assert.Equal(expected, colony.FindClosestStorage(ResourceId.MINERAL, FROM, 50));
    }

    /// <summary>
    /// Capacity is 500, and both limits include the exact amount: 450 + 50 = 500 fits, 450.5 + 50 =
    /// 500.5 does not.
    /// </summary>
    [Theory]
    [InlineData(450f, 50f, true)]     // exactly 50 of room
    [InlineData(450.5f, 50f, false)]
    [InlineData(50f, -50f, true)]     // exactly 50 in stock
    [InlineData(49.9f, -50f, false)]
    public void Room_or_stock_must_cover_the_whole_amount(float stored, float value, bool chosen)
    {
        Start();
        Place(colony, 254, BuildingId.MINERALSTORAGE, stored: stored);   // holds 500
        Assert.Equal(chosen ? 254 : -1, colony.FindClosestStorage(ResourceId.MINERAL, FROM, value));
    }

    [Fact]
    public void Storages_of_another_resource_and_the_asking_cell_itself_are_skipped()
    {
        Start();
        // The storage on the asking cell has the stock and is at distance 0, so without the
        // exclusion it would win and produce an order from a cell to itself.
        Place(colony, FROM, BuildingId.MINERALSTORAGE, stored: 100);
        Place(colony, 254, BuildingId.IRONSTORAGE, stored: 100);
        Assert.Equal(-1, colony.FindClosestStorage(ResourceId.MINERAL, FROM, -50));
        Assert.Equal(254, colony.FindClosestStorage(ResourceId.IRON, FROM, -50));
    }
}
