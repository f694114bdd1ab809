using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The building a tap would open is outlined while the pointer is over it: the one on the cell under the pointer,
/// on the open map, with no press held and no placement running.
/// </summary>
public sealed class HoverOutline : SceneComponent
{
    public static readonly Color4 COLOR = new(1, 0.93f, 0.55f, 1);

    /// <summary>The cell whose building is outlined, or -1.</summary>
    public int cell { get; private set; } = -1;

    public override void Update()
    {
        var grid = GridManager.Instance;
        int now = grid != null && grid.isStarted ? Target(grid) : -1;
        if (now == cell) return;
        if (grid != null && (uint)cell < (uint)grid.BuildingMarkers.Length) grid.BuildingMarkers[cell].img.outline = default;
        cell = now;
        if (now >= 0) grid!.BuildingMarkers[now].img.outline = COLOR;
    }

    int Target(GridManager grid)
    {
        var p = host.input;
        var ui = host.runner.ui;
        if (!p.inWindow || p.isDown || ui.overScreen || Buffer.currentGridMode != GridMode.None) return -1;
        // a button on the map (the spaceship, a confirmation) takes the tap instead
        if (ui.hovered != null && ui.hovered != grid.mapTapArea) return -1;
        int at = grid.CellUnder(p.position);
        return at >= 0 && Player.instance.currentColony.GetBuildingByCell(at) != null ? at : -1;
    }

    public override void OnDestroy()
    {
        var grid = GridManager.Instance;
        if (grid != null && (uint)cell < (uint)grid.BuildingMarkers.Length) grid.BuildingMarkers[cell].img.outline = default;
        cell = -1;
    }
}
