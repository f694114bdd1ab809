using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>One figure the statistics screen can plot: a column of a colony's record, or of the game's.</summary>
public sealed record StatsSeries(string label, int column, bool game)
{
    public StatColumn Column => game ? StatColumns.Game[column] : StatColumns.Colony[column];
    public bool isFlow => Column.isFlow;
}

/// <summary>A group of figures offered together: its label and icon, its figures and the ones shown at first.</summary>
public sealed record StatsGroup(string label, string icon, IReadOnlyList<StatsSeries> series, IReadOnlyList<int> shownAtFirst);

/// <summary>
/// The groups of the statistics screen (money, energy and computing, people and vehicles, needs, then one per good)
/// and how each figure is drawn: the n-th figure of a group has the n-th colour and the n-th marker, so no two
/// figures of a group differ by colour alone, and in a comparison the colonies differ by the dash of their lines.
/// </summary>
public static class StatsCatalog
{
    /// <summary>Colours for a dark panel that stay apart for the common colour-blindnesses (after Okabe and Ito).</summary>
    public static readonly IReadOnlyList<Color4> Palette =
    [
        Ui.Rgb(0xE69F00), Ui.Rgb(0x56B4E9), Ui.Rgb(0x2BC48A), Ui.Rgb(0xF0E442),
        Ui.Rgb(0xCC79A7), Ui.Rgb(0xFF7A3D), Ui.Rgb(0xA0A8FF), Ui.Rgb(0xE8E8E8),
    ];

    public static readonly IReadOnlyList<MarkerShape> Markers =
    [
        MarkerShape.Circle, MarkerShape.Square, MarkerShape.Triangle, MarkerShape.Diamond,
        MarkerShape.TriangleDown, MarkerShape.Cross, MarkerShape.Plus, MarkerShape.Ring,
    ];

    /// <summary>The colonies' dashes in a comparison: the first solid, the second dashed, the third dotted.</summary>
    public static readonly IReadOnlyList<LineDash> ColonyDash = [LineDash.Solid, LineDash.Dashed, LineDash.Dotted];

    public static readonly IReadOnlyList<StatsGroup> Groups = Build();

    static StatsSeries C(int column) => new(StatColumns.Colony[column].label, column, false);

    static List<StatsGroup> Build()
    {
        var money = new List<StatsSeries> { new("CREDITS", 0, true) };
        foreach (var kind in Enum.GetValues<MoneyKind>()) money.Add(C(StatColumns.Money(kind)));
        var groups = new List<StatsGroup>
        {
            new("STATS_MONEY", "CREDITS", money, [1, 2, 3]),
            new("STATS_ENERGY", "ELECTRICITY",
                [C(StatColumns.POWER_MADE), C(StatColumns.POWER_USED), C(StatColumns.POWER_STORED), C(StatColumns.POWER_CAPACITY),
                 C(StatColumns.CPU_USED), C(StatColumns.CPU_CAPACITY)], [0, 1, 2]),
            new("STATS_PEOPLE", "COLONIST",
                [C(StatColumns.COLONISTS), C(StatColumns.COLONISTS_BUSY), C(StatColumns.HOUSING),
                 C(StatColumns.VEHICLES_BUSY), C(StatColumns.VEHICLES_IDLE), C(StatColumns.ORDERS_OPEN)], [0, 1, 2]),
            new("STATS_NEEDS", "Happiness",
                [C(StatColumns.HAPPINESS), C(StatColumns.WATER), C(StatColumns.OXYGEN), C(StatColumns.FOOD),
                 C(StatColumns.CLEAN_AIR), C(StatColumns.HEALTH), C(StatColumns.EDUCATION)], [0, 1, 3]),
        };
        foreach (var good in StatColumns.Goods)
        {
            var figures = Enum.GetValues<GoodFigure>().Select(f => C(StatColumns.Good(good, f))).ToList();
            groups.Add(new(good.LabelId(), good.LabelId(), figures, [0, 1, 4]));
        }
        if (groups.Any(g => g.series.Count > Palette.Count)) throw new InvalidOperationException("a group has more figures than styles");
        return groups;
    }

    public static Color4 ColorOf(int index) => Palette[index % Palette.Count];
    public static MarkerShape MarkerOf(int index) => Markers[index % Markers.Count];
}
