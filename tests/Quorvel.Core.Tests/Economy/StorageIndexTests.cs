using Quorvel.Core;

namespace Quorvel.Core.Tests;

// The tick's storage index must answer exactly what the walk over all buildings answers, ties included, on any
// colony; the walk (FindClosestStorage, UpdateStorages) is the reference here.
public class StorageIndexTests : ModelTest
{
    static readonly ResourceId[] Goods = [ResourceId.MINERAL, ResourceId.IRON, ResourceId.CONCRETE, ResourceId.TOOLS];
    static readonly BuildingId[] GoodsStorages = [BuildingId.MINERALSTORAGE, BuildingId.IRONSTORAGE, BuildingId.CONCRETESTORAGE, BuildingId.TOOLSTORAGE];
    static readonly BuildingState[] States =
        [BuildingState.Started, BuildingState.Started, BuildingState.Started, BuildingState.Paused, BuildingState.Stopped, BuildingState.Constructing];
    // stock next to the edges of a full load of room or stock, for a storage of 500
    static readonly float[] Stocks = [0f, 49.9f, 50f, 250f, 450f, 450.5f, 500f];

    /// <summary>A colony of storages of four goods at random cells, several of them sharing a cell, in random states and fill.</summary>
    static Colony RandomColony(int seed, int storages, float fullShare)
    {
        var random = new Random(seed);
        var c = EmptyColony(level: 20);
        for (int i = 0; i < storages; i++)
        {
            int cell = i > 0 && random.Next(8) == 0 ? c.buildings[random.Next(i)].cell : random.Next(MapDatas.size);
            var b = Place(c, cell, GoodsStorages[random.Next(GoodsStorages.Length)]);
            b.state = States[random.Next(States.Length)];
            b.stored = random.NextDouble() < fullShare ? 500f : Stocks[random.Next(Stocks.Length)];
            if (random.Next(40) == 0) b.id = BuildingId.NONE;   // a row the loader could not read
        }
        return c;
    }

    static void AssertSameAsWalk(Colony c, StorageIndex index)
    {
        foreach (var r in Goods)
        {
            for (int from = 0; from < MapDatas.size; from++)
            {
                Assert.Equal(c.FindClosestStorage(r, from, Colony.ORDER_AMOUNT), index.Closest(r, from, stock: false));
                Assert.Equal(c.FindClosestStorage(r, from, -Colony.ORDER_AMOUNT), index.Closest(r, from, stock: true));
            }
        }
    }

    [Theory]
    [InlineData(1, 6, 0.0f)]      // a handful: the few candidates are measured one by one
    [InlineData(2, 40, 0.0f)]     // many: nearest first from a sorted list
    [InlineData(3, 120, 0.0f)]
    [InlineData(4, 120, 0.9f)]    // nearly all full: the sorted walk gives up for the few with room
    [InlineData(5, 300, 0.5f)]
    public void The_nearest_storage_with_room_or_stock_is_the_one_the_walk_finds(int seed, int storages, float fullShare)
    {
        var c = RandomColony(seed, storages, fullShare);
        var index = new StorageIndex();
        index.Open(c.buildings);
        AssertSameAsWalk(c, index);
    }

    [Theory]
    [InlineData(252, 254, 252)]   // equally near: the earlier in the list wins
    [InlineData(254, 252, 254)]
    [InlineData(254, 254, 254)]   // two on one cell
    [InlineData(260, 252, 252)]
    public void Ties_go_to_the_earlier_storage_in_the_list_however_many_there_are(int first, int second, int expected)
    {
        var c = EmptyColony();
        // enough storages that the index walks its sorted list rather than measuring each
        Place(c, first, BuildingId.MINERALSTORAGE, stored: 100);
        Place(c, second, BuildingId.MINERALSTORAGE, stored: 100);
        foreach (int far in new[] { 0, 21, 462, 483, 23, 44 }) Place(c, far, BuildingId.MINERALSTORAGE, stored: 100);
        var index = new StorageIndex();
        index.Open(c.buildings);
        Assert.Equal(expected, index.Closest(ResourceId.MINERAL, 253, stock: true));
        Assert.Equal(expected, index.Closest(ResourceId.MINERAL, 253, stock: false));
    }

    public static TheoryData<string> BetweenTicks => ["move", "fill", "empty", "stop", "demolish", "insert", "replace", "unknown kind"];

    [Theory, MemberData(nameof(BetweenTicks))]
    public void What_changes_between_ticks_is_seen_at_the_next(string change)
    {
        var c = RandomColony(seed: 7, storages: 60, fullShare: 0.2f);
        var index = new StorageIndex();
        index.Open(c.buildings);
        AssertSameAsWalk(c, index);   // the sorted lists are made now, to be kept or thrown away below
        index.Close();

        var b = c.buildings[17];
        switch (change)
        {
            case "move": c.MoveBuilding(b.cell, 253); break;
            case "fill": b.stored = 500f; break;
            case "empty": b.stored = 0f; break;
            case "stop": b.state = BuildingState.Stopped; break;
            case "demolish": c.buildings.RemoveAt(17); break;
            case "insert": c.buildings.Insert(0, new Building(254, b.id) { state = BuildingState.Started, stored = 250f }); break;
            case "replace": c.buildings[17] = new Building(b.cell, b.id) { state = BuildingState.Started, stored = 250f }; break;
            case "unknown kind": b.id = BuildingId.NONE; break;
        }
        Assert.Null(index.Closest(ResourceId.MINERAL, 253, stock: true));   // closed: the walk answers
        index.Open(c.buildings);
        AssertSameAsWalk(c, index);
    }

    [Fact]
    public void A_storage_finished_during_the_tick_is_found_once_it_is_reported()
    {
        var c = EmptyColony();
        Place(c, 100, BuildingId.MINERALSTORAGE, stored: 100);
        var site = Place(c, 254, BuildingId.MINERALSTORAGE, stored: 100);
        site.state = BuildingState.Constructing;
        var index = new StorageIndex();
        index.Open(c.buildings);
        Assert.Equal((100, 100), (index.Closest(ResourceId.MINERAL, 253, stock: true), index.Closest(ResourceId.MINERAL, 253, stock: false)));

        site.CompleteConstruction();
        index.Touched(c.buildings, 1);
        Assert.Equal((254, 254), (index.Closest(ResourceId.MINERAL, 253, stock: true), index.Closest(ResourceId.MINERAL, 253, stock: false)));
    }

    [Theory]
    [InlineData(ResourceId.NONE, 253)]
    [InlineData(ResourceId.MINERAL, -1)]
    [InlineData(ResourceId.MINERAL, MapDatas.size)]
    public void A_search_the_index_does_not_cover_is_left_to_the_walk(ResourceId r, int from)
    {
        var c = EmptyColony();
        Place(c, 254, BuildingId.MINERALSTORAGE, stored: 100);
        var index = new StorageIndex();
        index.Open(c.buildings);
        Assert.Null(index.Closest(r, from, stock: true));
    }

    // Battery stock with many digits, so that the float total depends on the order it is added in.
    static Colony Batteries(int seed, int count)
    {
        var random = new Random(seed);
        var c = EmptyColony();
        for (int i = 0; i < count; i++)
        {
            var b = Place(c, i, BuildingId.BATTERY);
            b.stored = random.Next(5) switch { 0 => 0f, 1 => 400f, _ => (float)(random.NextDouble() * 400) };
            if (random.Next(6) == 0) b.state = BuildingState.Stopped;
        }
        c.UpdateStorages(ResourceId.ELECTRICITY, 0f);
        return c;
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 40)]
    [InlineData(3, 130)]   // more than one word of bits
    public void Spreading_electricity_leaves_every_battery_and_the_total_as_the_walk_does(int seed, int count)
    {
        var walked = Batteries(seed, count);
        var spread = Batteries(seed, count);
        var index = new StorageIndex();
        index.Open(spread.buildings);
        var shelf = index.ShelfOf(ResourceId.ELECTRICITY)!;
        var amounts = new Random(seed);
        float storage = walked.buildings.Sum(b => b.StorageTotal(ResourceId.ELECTRICITY));

        for (int step = 0; step < 400; step++)
        {
            float amount = amounts.Next(10) switch
            {
                0 => 0f,
                1 => 3000f,    // more than there is room for
                2 => -3000f,   // more than there is
                3 => -0.7f,
                _ => (float)(amounts.NextDouble() * 40 - 20),
            };
            Assert.Equal(walked.UpdateStorages(ResourceId.ELECTRICITY, amount), shelf.Spread(amount));
            for (int i = 0; i < count; i++) Assert.Equal(walked.buildings[i].stored, spread.buildings[i].stored);

            // the tick asks whether a need exceeds the total, or an output the room left, at and around the edge
            var entry = walked.resources.Get(ResourceId.ELECTRICITY)!;
            Assert.Equal(entry.stored, shelf.Total());
            foreach (float x in Around(entry.stored))
            {
                if (shelf.Exceeds(x) is bool more) Assert.Equal(x > entry.stored, more);
            }
            float room = storage - entry.stored;
            foreach (float x in Around(room))
            {
                if (shelf.ExceedsRoom(x, storage) is bool over) Assert.Equal(x > room, over);
            }
        }
    }

    static IEnumerable<float> Around(float v)
    {
        yield return v;
        yield return MathF.BitIncrement(v);
        yield return MathF.BitDecrement(v);
        yield return MathF.BitIncrement(MathF.BitIncrement(v));
        yield return v + 0.01f;
        yield return v - 0.01f;
        yield return v + 6f;
        yield return v - 6f;
    }
}
