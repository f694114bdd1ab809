namespace Quorvel.Core;

/// <summary>The recorded rows of one colony (or of the whole game) at the three resolutions.</summary>
public sealed class StatTrack
{
    /// <summary>Minutes a row of each tier covers, and how many rows each keeps (0: all).</summary>
    public static readonly IReadOnlyList<(int step, int capacity)> Resolutions = [(1, 6 * 60), (10, 3 * 24 * 6), (60, 0)];

    public readonly IReadOnlyList<StatColumn> columns;
    public readonly StatTier[] tiers;

    public StatTrack(IReadOnlyList<StatColumn> columns)
    {
        this.columns = columns;
        tiers = new StatTier[Resolutions.Count];
        for (int i = 0; i < tiers.Length; i++) tiers[i] = new StatTier(columns, Resolutions[i].step, Resolutions[i].capacity);
    }

    public int width => columns.Count;

    /// <summary>Adds one minute's row to every tier.</summary>
    public void Add(ReadOnlySpan<float> row, long minute)
    {
        foreach (var t in tiers) t.Add(row, minute);
    }

    /// <summary>
    /// The figure of a column in row i of a tier as the screens show it: a flow per game minute (its sum over the
    /// minutes recorded in the row), a stock as it was at the row's end; NaN where nothing was recorded.
    /// </summary>
    public float Value(int tier, int i, int column)
    {
        var t = tiers[tier];
        float v = t[i, column];
        if (!columns[column].isFlow) return v;
        float minutes = t.Minutes(i);
        return minutes > 0 ? v / minutes : float.NaN;
    }
}
