namespace Quorvel.Core;

/// <summary>
/// What moved in a colony since its last recorded minute: credits by kind, goods made, used, picked up and
/// dropped, electricity made and used. The model counts here where it moves them; the recorder takes the sums
/// once a game minute.
/// </summary>
public sealed class ColonyFlows
{
    readonly double[] sums = new double[StatColumns.Colony.Count];

    /// <summary>A change of the player's credits, as it was made (income positive, expense negative).</summary>
    public void Money(MoneyKind kind, float amount) => sums[StatColumns.Money(kind)] += amount;

    /// <summary>An amount of a good; a resource that is not one of the goods is not recorded.</summary>
    public void Good(ResourceId good, GoodFigure figure, float amount)
    {
        int c = StatColumns.Good(good, figure);
        if (c >= 0) sums[c] += amount;
    }

    /// <summary>Electricity put into the batteries.</summary>
    public void PowerMade(float amount) => sums[StatColumns.POWER_MADE] += amount;

    /// <summary>
    /// One engine cycle of a building that has just run: the maintenance it cost (the change of credits it made),
    /// the input it used, the output it made and the electricity it gave (positive) or took (negative).
    /// </summary>
    public void Cycle(Building b, float credits, float electricity)
    {
        if (credits != 0f) sums[StatColumns.MONEY + (int)MoneyKind.Maintenance] += credits;
        Batch(b);
        if (electricity > 0f) sums[StatColumns.POWER_MADE] += electricity;
        else if (electricity < 0f) sums[StatColumns.POWER_USED] -= electricity;
    }

    /// <summary>A batch of a building's input used and output made (an engine cycle, or one made by hand).</summary>
    public void Batch(Building b)
    {
        if (b.ConsumptionResourceId != ResourceId.NONE) Good(b.ConsumptionResourceId, GoodFigure.Consumed, -b.ConsumptionValue);
        if (b.ProductionResourceId != ResourceId.NONE) Good(b.ProductionResourceId, GoodFigure.Produced, b.ProductionValue);
    }

    /// <summary>Moves the sums into the flow columns of a row and starts again from zero.</summary>
    public void TakeInto(Span<float> row)
    {
        var columns = StatColumns.Colony;
        for (int c = 0; c < columns.Count; c++)
        {
            if (!columns[c].isFlow) continue;
            row[c] = (float)sums[c];
            sums[c] = 0;
        }
    }

    /// <summary>The sums so far, by column (stocks 0), for a save.</summary>
    public float[] Pending()
    {
        var p = new float[sums.Length];
        for (int c = 0; c < sums.Length; c++) p[c] = (float)sums[c];
        return p;
    }

    /// <summary>Takes back the sums a save kept; values of the stock columns and missing values are ignored.</summary>
    public void Restore(ReadOnlySpan<float> pending)
    {
        var columns = StatColumns.Colony;
        for (int c = 0; c < columns.Count && c < pending.Length; c++)
            if (columns[c].isFlow && float.IsFinite(pending[c])) sums[c] = pending[c];
    }

    /// <summary>The sum of one column so far.</summary>
    public double this[int column] => sums[column];
}
