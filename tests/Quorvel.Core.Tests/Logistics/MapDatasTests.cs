/*
 * Checks the map grid: 22 × 22 cells numbered row by row from 0 to 483, how an index becomes a
 * plane position, and what each colony's terrain allows. The first class works on pure lookups
 * that take the colony as an argument. The second goes through Cell and CanConstruct, which take
 * no colony and read Buffer.currentColonyIndex instead, so each test there sets that shared index
 * before it asks. The logistics tests build on the same index arithmetic and distances.
 */
using System.Numerics;

namespace Quorvel.Core.Tests;

public class MapDatasTests
{
    /// <summary>
    /// An index splits into row = index / 22 and column = index % 22. For 250 that is row 11,
    /// column 8, so x = 8 - 11 = -3 and y = 11 - 11 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, -11, 11)]
    [InlineData(21, 10, 11)]
    [InlineData(250, -3, 0)]
    [InlineData(483, 10, -10)]
    public void IndexToVector_is_column_minus_11_and_11_minus_row(int index, float x, float y)
    {
        Assert.Equal(new Vector3(x, y, 0), MapDatas.IndexToVector(index));
    }

    /// <summary>
    /// The grid is drawn slanted: a column step moves right and down, a row step towards row 0
    /// moves right and up, each 1.11 across and 0.555 in height. Cell 250 has grid vector (-3, 0),
    /// which gives X = 1.11 × -3 = -3.33 and Y = 0.555 × 3 + 0.7 = 2.365.
    /// </summary>
    [Fact]
    public void IndexToCoordinate_of_a_start_cell_and_unit_steps()
    {
        var p = MapDatas.IndexToCoordinate(250);
        Assert.Equal(-3.33f, p.X, 4);
        Assert.Equal(2.365f, p.Y, 4);
        Assert.Equal(0f, p.Z);

        var right = MapDatas.IndexToCoordinate(251) - p;   // +1 column
        var up = MapDatas.IndexToCoordinate(250 - 22) - p; // -1 row
        Assert.Equal((1.11f, -0.555f), (MathF.Round(right.X, 4), MathF.Round(right.Y, 4)));
        Assert.Equal((1.11f, 0.555f), (MathF.Round(up.X, 4), MathF.Round(up.Y, 4)));
    }

    [Fact]
    public void Distances_are_euclidean_in_the_plane()
    {
        for (int c = 0; c < MapDatas.size; c += 37) Assert.Equal(0f, MapDatas.Distance(c, c));
        // One column and one row are equally long, sqrt(1.11² + 0.555²) ≈ 1.241, although they
        // point in different directions.
        Assert.Equal(MapDatas.Distance(0, 1), MapDatas.Distance(0, 22));
        Assert.Equal(1.241f, MapDatas.Distance(0, 1), 3);
        Assert.Equal(MapDatas.Distance(250, 300), MapDatas.Distance(300, 250));
        Assert.Equal(46.62f, MapDatas.Distance(21, 462), 2);

        // Tries all pairs to show that no trip is longer than from the top right corner (21) to
        // the bottom left (462). Those corners lie 42 half-diagonal steps of 1.11 apart, which
        // makes 46.62; the other two corners are only 42 × 0.555 = 23.31 apart.
        float max = 0;
        for (int a = 0; a < MapDatas.size; a++)
            for (int b = a; b < MapDatas.size; b++)
                max = MathF.Max(max, MapDatas.Distance(a, b));
        Assert.Equal(MapDatas.Distance(21, 462), max);
    }

    [Fact]
    public void Point_distance_ignores_Z()
    {
        Assert.Equal(5f, MapDatas.Distance(new Vector3(0, 0, 7), new Vector3(3, 4, -2)));
    }

    // Counts of each cell code, read off the two layouts.
    [Theory]
    [InlineData(0, 0, 246)]
    [InlineData(0, 1, 204)]
    [InlineData(0, 6, 12)]
    [InlineData(0, 7, 13)]
    [InlineData(0, 8, 9)]
    [InlineData(0, 9, 0)]
    [InlineData(1, 0, 223)]
    [InlineData(1, 1, 230)]
    [InlineData(1, 6, 8)]
    [InlineData(1, 7, 14)]
    [InlineData(1, 8, 0)]
    [InlineData(1, 9, 9)]
    [InlineData(2, 8, 0)]
    [InlineData(2, 9, 9)]
    public void Layout_code_counts(int colony, int code, int expected)
    {
        // For colonies 0 and 1 the expected counts add up to 484, so the listed codes cover the
        // whole map: 246 + 204 + 12 + 13 + 9 and 223 + 230 + 8 + 14 + 9. Changing one cell of a
        // layout therefore shifts two of these numbers.
        int n = 0;
        for (int i = 0; i < MapDatas.size; i++) if (MapDatas.CellOf(colony, i) == code) n++;
        Assert.Equal(expected, n);
    }

    [Fact]
    public void Colonies_1_and_2_share_layout_B_in_separate_records()
    {
        // The contents are equal but the arrays are not shared, so a write to one colony's data
        // cannot show up in the other's.
        Assert.NotSame(MapDatas.list[1], MapDatas.list[2]);
        Assert.NotSame(MapDatas.list[1].data, MapDatas.list[2].data);
        for (int i = 0; i < MapDatas.size; i++) Assert.Equal(MapDatas.CellOf(1, i), MapDatas.CellOf(2, i));
        Assert.All(MapDatas.list, m => Assert.Equal("", m.name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Start_cells_are_open_ground_and_the_border_is_outside(int colony)
    {
        // New vehicles are placed on 252, and many logistics tests park or build on this row, so
        // these cells have to stay buildable.
        foreach (var cell in new[] { 250, 251, 252 }) Assert.Equal(MapDatas.GROUND, MapDatas.CellOf(colony, cell));
        for (int k = 0; k < MapDatas.width; k++)
        {
            Assert.Equal(0, MapDatas.CellOf(colony, k));                       // row 0
            Assert.Equal(0, MapDatas.CellOf(colony, k * MapDatas.width));      // column 0
        }
    }

    [Theory]
    [InlineData(0, 1 * 22 + 4, 1)]
    [InlineData(0, 3 * 22 + 15, 6)]
    [InlineData(0, 7 * 22 + 3, 7)]
    [InlineData(0, 14 * 22 + 19, 8)]
    [InlineData(1, 17 * 22 + 9, 9)]
    [InlineData(1, 21 * 22 + 8, 9)]
    [InlineData(1, 3 * 22 + 15, 6)]
    public void Cell_codes_at_known_places(int colony, int index, int code) => Assert.Equal(code, MapDatas.CellOf(colony, index));
}

public class MapDatasConstructionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// directory and Dispose releases it afterwards.
    /// </summary>
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Selects the colony first, because CanConstruct looks it up in the static Buffer. The index
    /// stays set after the return.
    /// </summary>
    static int CountPlaces(int colony, BuildingId id)
    {
        Buffer.currentColonyIndex = colony;
        int n = 0;
        for (int c = 0; c < MapDatas.size; c++) if (MapDatas.CanConstruct(c, id)) n++;
        return n;
    }

    /// <summary>
    /// An extractor fits only on its own deposit, so its count equals that of one cell code: water
    /// 6, mineral 7, iron 8, crystal ore 9. A solar array fits on any cell whose code is not 0,
    /// hence 484 - 246 = 238 = 204 + 12 + 13 + 9.
    /// </summary>
    [Theory]
    [InlineData(0, BuildingId.WATEREXTRACTOR, 12)]
    [InlineData(0, BuildingId.MINERALEXTRACTOR, 13)]
    [InlineData(0, BuildingId.IRONEXTRACTOR, 9)]
    [InlineData(0, BuildingId.CRYSTALOREEXTRACTOR, 0)]
    [InlineData(0, BuildingId.SOLARARRAY, 484 - 246)]
    [InlineData(1, BuildingId.WATEREXTRACTOR, 8)]
    [InlineData(1, BuildingId.MINERALEXTRACTOR, 14)]
    [InlineData(1, BuildingId.IRONEXTRACTOR, 0)]
    [InlineData(1, BuildingId.CRYSTALOREEXTRACTOR, 9)]
    [InlineData(2, BuildingId.IRONEXTRACTOR, 0)]
    [InlineData(2, BuildingId.CRYSTALOREEXTRACTOR, 9)]
    [InlineData(2, BuildingId.SOLARARRAY, 484 - 223)]
    public void Places_per_kind_follow_the_terrain(int colony, BuildingId id, int places) => Assert.Equal(places, CountPlaces(colony, id));

    [Fact]
    public void Deposits_take_ordinary_buildings_and_open_ground_takes_no_extractor()
    {
        Buffer.currentColonyIndex = 0;
        int water = 3 * 22 + 15, ground = 250, outside = 0;
        Assert.True(MapDatas.CanConstruct(water, BuildingId.SOLARARRAY));
        Assert.True(MapDatas.CanConstruct(water, BuildingId.WATEREXTRACTOR));
        Assert.False(MapDatas.CanConstruct(ground, BuildingId.WATEREXTRACTOR));
        Assert.False(MapDatas.CanConstruct(outside, BuildingId.SOLARARRAY));
        // The two-argument form takes row, then column: 3 × 22 + 15 = 81, the water cell above.
        Assert.Equal(MapDatas.Cell(3, 15), MapDatas.Cell(water));
    }

    [Fact]
    public void Colonies_1_and_2_answer_every_lookup_alike()
    {
        for (int c = 0; c < MapDatas.size; c++)
        {
            Buffer.currentColonyIndex = 1;
            int one = MapDatas.Cell(c);
            Buffer.currentColonyIndex = 2;
            Assert.Equal(one, MapDatas.Cell(c));
        }
    }
}
