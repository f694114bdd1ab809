using System.Globalization;
using System.Text;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A pointer resting on the map for the tip delay lights the building under it and names it in the scene's tooltip:
/// its state, its reason and how long it has lasted, and for production its rate; a vehicle says where it drives
/// and what it carries. The HUD's own tips come first, and nothing shows while the pointer is over the screen's
/// panels, held down, or out of the window.
/// </summary>
public sealed class MapHover : SceneComponent
{
    /// <summary>What the pointer rests on: a building's cell, a vehicle's number, or nothing.</summary>
    public readonly record struct Target(int cell, int vehicle)
    {
        public static readonly Target Nothing = new(-1, -1);
        public bool IsNothing => cell < 0 && vehicle < 0;
    }

    public Target target { get; private set; } = Target.Nothing;
    /// <summary>Whether the tooltip shows this target's tip.</summary>
    public bool shown { get; private set; }
    float since;
    float textAt = float.NaN;

    public override void Update()
    {
        var now = Next();
        if (now != target)
        {
            Hide();
            target = now;
            since = scene.time;
        }
        if (target.IsNothing) return;
        if (!shown && scene.time - since < UiDispatcher.TIP_DELAY - 1e-4f) return;
        // the text again once a game second, so the time a reason has lasted moves on
        if (shown && Player.instance.elapsed == textAt) return;
        Show();
    }

    Target Next()
    {
        var p = host.input;
        // the cheap tests first: most frames have no pointer resting on the map
        if (!p.inWindow || p.isDown) return Target.Nothing;
        var ui = host.runner.ui;
        if (ui.overScreen || ui.tipOwner != null || scene.tooltip == null) return Target.Nothing;
        var grid = GridManager.Instance;
        if (grid == null || !grid.isStarted) return Target.Nothing;
        if (Core.Buffer.currentGridMode != GridMode.None) return Target.Nothing;
        // a vehicle drives over the buildings, so it is found first
        var markers = grid.TransportMarkers;
        for (int i = markers.Count - 1; i >= 0; i--)
            if (markers[i].activeInHierarchy && UiDispatcher.ScreenRect(scene, markers[i]).Contains(p.position)) return new Target(-1, i);
        int cell = grid.CellUnder(p.position);
        if (cell < 0 || Player.instance.currentColony.GetBuildingByCell(cell) == null) return Target.Nothing;
        return new Target(cell, -1);
    }

    void Show()
    {
        var colony = Player.instance.currentColony;
        var sb = tip.Clear();
        if (target.cell >= 0 && colony.GetBuildingByCell(target.cell) is { } b)
        {
            var diagnosis = GameLayer.Current.problems.diagnosis;
            if (!shown) diagnosis.Update(colony);
            BuildingTip(sb, b, colony, diagnosis.Of(colony));
            GridManager.Instance!.SetBuildingHovered(target.cell);
        }
        else if (target.vehicle >= 0 && target.vehicle < colony.transports.Count)
            VehicleTip(sb, colony.transports[target.vehicle], target.vehicle, colony);
        if (sb.Length == 0) return;
        textAt = Player.instance.elapsed;
        // the same words as a second ago: no new text, and the tip keeps its layout instead of measuring it again
        if (shown && tipText != null && sb.Equals(tipText.AsSpan())) return;
        tipText = sb.ToString();
        // a tip that is only refreshed stays where it opened
        if (!shown) anchor = host.input.position;
        scene.tooltip!.Show(tipText, anchor);
        shown = true;
    }

    // the tip is written here again once a game second
    readonly StringBuilder tip = new(256);
    System.Numerics.Vector2 anchor;
    string? tipText;

    void Hide()
    {
        if (!shown) return;
        shown = false;
        textAt = float.NaN;
        tipText = null;
        scene.tooltip?.Hide();
        GridManager.Instance?.SetBuildingHovered(-1);
    }

    public override void OnDestroy() => Hide();

    /// <summary>The tip of a building: its title, state, reason with how long it has lasted, and its rate.</summary>
    public static string BuildingTip(Building b, Colony c, Diagnosis.ColonyState s) => BuildingTip(new StringBuilder(), b, c, s).ToString();

    static StringBuilder BuildingTip(StringBuilder sb, Building b, Colony c, Diagnosis.ColonyState s)
    {
        // the building's title (Building.Title) and the colour written in place: the tip is written again every second
        Labels.AppendUpper(sb.Append("<b>"), Labels.Get(b.id.NameId(), true)).Append(CultureInfo.InvariantCulture, $" {b.count}</b>\n");
        sb.Append(ReasonTexts.State(b)).Append('\n');
        ReasonTexts.Color(b.reason).AppendHexRgb(sb.Append("<color=#")).Append('>');
        ReasonTexts.AppendWithLasting(sb, b, c, s).Append("</color>");
        if (ReasonTexts.Rate(b) is { } rate) sb.Append('\n').Append(rate);
        return sb;
    }

    /// <summary>The tip of a vehicle: its number, where it drives from and to, and what it carries.</summary>
    public static string VehicleTip(Transport t, int number, Colony c) => VehicleTip(new StringBuilder(), t, number, c).ToString();

    static StringBuilder VehicleTip(StringBuilder sb, Transport t, int number, Colony c)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append("<b>").Append(Labels.Upper(Labels.Get("VEHICLE_NAME", (number + 1).ToString(inv), true))).Append("</b>");
        var order = t.orders.Count > 0 ? t.orders[0] : null;
        if (order == null || t.state == TransportState.Ready)
        {
            sb.Append('\n').Append(Labels.Get("VEHICLE_IDLE", true));
            return sb;
        }
        var goods = Labels.Get(order.resourceId.LabelId(), true);
        bool loaded = t.state is TransportState.GoingToDrop or TransportState.ReadyToDrop;
        sb.Append('\n').Append(loaded
            ? Labels.Get("VEHICLE_CARGO", Helper.FloatToString(t.stored, "0") + " " + goods, true)
            : Labels.Get("VEHICLE_TO_COLLECT", goods, true));
        sb.Append('\n').Append(Labels.Get("VEHICLE_ROUTE", Place(c, order.sourceCell), Place(c, order.targetCell), true));
        if (t.orders.Count > 1) sb.Append('\n').Append(Labels.Get("VEHICLE_QUEUE", (t.orders.Count - 1).ToString(inv), true));
        return sb;
    }

    static string Place(Colony c, int cell) => c.GetBuildingByCell(cell)?.Title ?? Labels.Get("PLACE_GONE", true);
}
