using System.Numerics;

namespace Quorvel.Core;

/// <summary>
/// Map geometry: cell numbers (row × 22 + column), grid and plane coordinates, distances and
/// the three colony layouts with their cell codes.
/// </summary>
public static partial class MapDatas
{
    public const int width = 22;
    public const int size = width * width;
    public const float TRANSPORT_WIDTH = 1.11f;
    public const float TRANSPORT_OFFSET_Y = 0.7f;

    /// <summary>Cell codes.</summary>
    public const int OUTSIDE = 0, GROUND = 1, WATER = 6, MINERAL = 7, IRON = 8, CRYSTALORE = 9;

    static readonly string[] layoutA =
    [
        "0000000000000000000000",
        "0000100000000000000000",
        "0000110001000011111100",
        "0001111111100116661100",
        "0001111111111116661100",
        "0011111111111116000100",
        "0011111111001116661100",
        "0007771111000011661110",
        "0070077111100011111110",
        "0070077111100011111100",
        "0007777111111111111100",
        "0001111111111111111100",
        "0000111111111111111110",
        "0000001111111111111110",
        "0000000000011111111880",
        "0000000000001111118880",
        "0000000000001111110080",
        "0000000000000111108880",
        "0000000000011111111110",
        "0000000000011111111110",
        "0000000000000011111000",
        "0000000000000000000000",
    ];

    static readonly string[] layoutB =
    [
        "0000000000000000000000",
        "0000000000000000000000",
        "0000000000000000000000",
        "0000000000000006600000",
        "0000000000000006060000",
        "0111111111111116001000",
        "0111111111111116660000",
        "0177771111000011111000",
        "0170077111100011111000",
        "0170077111100011111000",
        "0177771111111111110000",
        "0111111111111111110000",
        "0111111111111111111000",
        "0111111111111111111000",
        "0111111111111111001000",
        "0111111111111111001000",
        "0111111111111111111000",
        "0111111119011111111000",
        "0111111119000111111000",
        "0111111199000111111000",
        "0111111199900011111000",
        "0000000099000000000000",
    ];

    /// <summary>The layouts in colony order: A, then B twice (two separate records).</summary>
    public static readonly IReadOnlyList<Map> list = [Build(layoutA), Build(layoutB), Build(layoutB)];

    static Map Build(string[] rows)
    {
        var map = new Map();
        for (int r = 0; r < width; r++)
            for (int c = 0; c < width; c++)
                map.data[r, c] = rows[r][c] - '0';
        return map;
    }

    /// <summary>Grid coordinates (column − 11, 11 − row, 0).</summary>
    public static Vector3 IndexToVector(int index) => new(index % width - 11, 11 - index / width, 0f);

    /// <summary>The plane position of a cell, where vehicles move and markers stand.</summary>
    public static Vector3 IndexToCoordinate(int index)
    {
        float x = index % width - 11;
        float y = 11 - index / width;
        return new Vector3((x + y) * TRANSPORT_WIDTH, TRANSPORT_OFFSET_Y + (y - x) * (TRANSPORT_WIDTH / 2f), 0f);
    }

    /// <summary>Straight-line plane distance between two cells.</summary>
    public static float Distance(int SourceCell, int TargetCell) =>
        Distance(IndexToCoordinate(SourceCell), IndexToCoordinate(TargetCell));

    /// <summary>Plane distance between two points, X and Y only.</summary>
    public static float Distance(Vector3 a, Vector3 b)
    {
        double dx = (double)a.X - b.X;
        double dy = (double)a.Y - b.Y;
        return (float)Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The code of a cell of one colony's layout.</summary>
    public static int CellOf(int colonyIndex, int index) => list[colonyIndex].data[index / width, index % width];
}

public static partial class MapDatas
{
    /// <summary>The code at row x, column y of the layout of the colony on screen.</summary>
    public static int Cell(int x, int y) => list[Buffer.currentColonyIndex].data[x, y];

    /// <summary>The code of a cell of the layout of the colony on screen.</summary>
    public static int Cell(int index) => Cell(index / width, index % width);

    /// <summary>The extractors, each with the deposit it must stand on and that deposit's cell code.</summary>
    static readonly (BuildingId kind, ResourceId deposit, int code)[] Deposits =
    [
        (BuildingId.MINERALEXTRACTOR, ResourceId.MINERAL, MINERAL),
        (BuildingId.IRONEXTRACTOR, ResourceId.IRON, IRON),
        (BuildingId.WATEREXTRACTOR, ResourceId.WATER, WATER),
        (BuildingId.CRYSTALOREEXTRACTOR, ResourceId.CRYSTALORE, CRYSTALORE),
    ];

    /// <summary>The deposit an extractor must stand on; NONE for the kinds that stand anywhere inside the map.</summary>
    public static ResourceId DepositOf(BuildingId buildingID)
    {
        foreach (var d in Deposits)
            if (d.kind == buildingID) return d.deposit;
        return ResourceId.NONE;
    }

    /// <summary>
    /// Whether the terrain of a cell of the colony on screen takes a building of this kind:
    /// extractors only on their own deposit, every other kind anywhere inside the map.
    /// Occupancy is the caller's to test.
    /// </summary>
    public static bool CanConstruct(int _cell, BuildingId buildingID)
    {
        int code = Cell(_cell);
        if (code == OUTSIDE) return false;
        foreach (var d in Deposits)
            if (d.kind == buildingID) return code == d.code;
        return true;
    }
}
