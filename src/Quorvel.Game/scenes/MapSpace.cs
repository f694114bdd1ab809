using System.Numerics;

namespace Quorvel.Game;

/// <summary>
/// Where the map's cells sit. Markers are laid out in map units (a cell is 240 × 120) inside a container at
/// plane position (0, 0.7) scaled by 1.11/120, so one grid step is (±1.11, ±0.555) on the plane, the space the
/// vehicles move in.
/// </summary>
public static class MapSpace
{
    public const int WIDTH = 22;
    public const int SIZE = WIDTH * WIDTH;
    public const float CELL_WIDTH = 240, CELL_HEIGHT = 120;
    public const float CONTAINER_SCALE = 1.11f / 120f;
    public static readonly Vector2 ContainerPosition = new(0, 0.7f);
    /// <summary>Building pictures are 256 pixels wide for a 240-unit cell.</summary>
    public const float UNITS_PER_PIXEL = CELL_WIDTH / 256f;

    /// <summary>The centre of a cell's diamond in map units.</summary>
    public static Vector2 CellPosition(int cell)
    {
        int r = cell / WIDTH, c = cell % WIDTH;
        return new(CELL_WIDTH * 0.5f * (c - r), CELL_HEIGHT * 0.5f * (WIDTH - c - r));
    }

    /// <summary>
    /// The ground in world units (y up, x and y its lower left corner): the box around the map's diamond, which
    /// the ground picture covers. Beyond it the camera shows empty space.
    /// </summary>
    public static readonly RectF GroundWorld = new(
        ContainerPosition.X - CELL_WIDTH * WIDTH / 2 * CONTAINER_SCALE,
        ContainerPosition.Y + (CellPosition(0).Y + CELL_HEIGHT / 2 - CELL_HEIGHT * WIDTH) * CONTAINER_SCALE,
        CELL_WIDTH * WIDTH * CONTAINER_SCALE, CELL_HEIGHT * WIDTH * CONTAINER_SCALE);

    /// <summary>Diagonals of the map, from the far corner (depth 0) to the near one.</summary>
    public const int DEPTHS = 2 * WIDTH - 1;

    /// <summary>How near the viewer a cell stands: row + column; cells of one depth lie side by side.</summary>
    public static int Depth(int cell) => cell / WIDTH + cell % WIDTH;

    /// <summary>The depth of a point on the plane, between the cells' whole depths.</summary>
    public static float PlaneDepth(Vector2 plane) => WIDTH - (plane.Y - ContainerPosition.Y) / (CELL_HEIGHT / 2 * CONTAINER_SCALE);

    /// <summary>The same point on the plane.</summary>
    public static Vector2 CellPlanePosition(int cell) => ContainerPosition + CellPosition(cell) * CONTAINER_SCALE;

    /// <summary>A container under the world root in map units.</summary>
    public static Panel Container(Widget world, string name)
    {
        var p = world.Add(new Panel(name));
        p.anchoredPosition = ContainerPosition;
        p.sizeDelta = Vector2.Zero;
        p.scale = CONTAINER_SCALE;
        return p;
    }

    /// <summary>
    /// Places a building picture on its cell: the picture's bottom edge sits half a cell below the cell centre,
    /// where its diamond ends.
    /// </summary>
    public static void PlaceOnCell(Image marker, int cell, int pixelWidth = 256, int pixelHeight = 320)
    {
        var pos = CellPosition(cell);
        marker.anchorMin = marker.anchorMax = new Vector2(0.5f, 0.5f);
        marker.pivot = new Vector2(0.5f, 0f);
        marker.sizeDelta = new Vector2(pixelWidth, pixelHeight) * UNITS_PER_PIXEL;
        marker.anchoredPosition = pos - new Vector2(0, CELL_HEIGHT / 2);
    }
}
