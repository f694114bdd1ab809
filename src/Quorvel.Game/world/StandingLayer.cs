using System.Numerics;

namespace Quorvel.Game;

/// <summary>
/// Everything that stands up from the map's ground, drawn back to front so that a nearer picture covers a farther
/// one: a row per diagonal of cells (the buildings, then their signs, the spaceship and the reactor on theirs),
/// and the vehicles between the rows by where they are on the ground. Its own space is the plane the vehicles
/// move in; each row is in map units, like the other map containers.
/// </summary>
public sealed class StandingLayer : Panel
{
    /// <summary>A vehicle this close to a diagonal counts as on it, and stands in front of its buildings.</summary>
    const float ON_ROW = 0.01f;

    static readonly Func<Widget, float> Depth = w => w is DepthRow row ? row.depth - ON_ROW : MapSpace.PlaneDepth(w.anchoredPosition);

    public readonly DepthRow[] rows = new DepthRow[MapSpace.DEPTHS];

    public StandingLayer(string name) : base(name)
    {
        sizeDelta = Vector2.Zero;
        for (int d = 0; d < rows.Length; d++)
        {
            var row = Add(new DepthRow("Row" + d, d));
            row.anchoredPosition = MapSpace.ContainerPosition;
            row.sizeDelta = Vector2.Zero;
            row.scale = MapSpace.CONTAINER_SCALE;
            rows[d] = row;
        }
    }

    public DepthRow RowOf(int cell) => rows[MapSpace.Depth(cell)];

    /// <summary>Puts the vehicles, which stand on their ground point in plane units, back among the rows.</summary>
    public void Sort() => SortChildren(Depth);
}

/// <summary>The pictures on the cells of one diagonal (row + column = depth); side by side, none covers another.</summary>
public sealed class DepthRow(string name, int depth) : Panel(name)
{
    public readonly int depth = depth;
}
