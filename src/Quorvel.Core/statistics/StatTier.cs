namespace Quorvel.Core;

/// <summary>
/// One resolution of a track: a row per interval of <see cref="step"/> game minutes, oldest first, at most
/// <see cref="capacity"/> of them (0: no limit), the oldest dropped as new ones come. A row holds the track's
/// columns and, last, the number of minutes in it that were recorded. Minutes are added one at a time; a coarse
/// tier sums the flows of its minutes and keeps the last value of each stock, and takes the row in when the
/// interval is complete. A missing value (NaN) is left out of both.
/// </summary>
public sealed class StatTier
{
    public readonly int step, capacity, width, stride;
    readonly IReadOnlyList<StatColumn> columns;
    float[] data = [];
    int head;
    /// <summary>Rows held.</summary>
    public int count { get; private set; }

    // the interval being filled: per column a sum or a last value, NaN while nothing was recorded
    readonly double[] open;
    int openMinutes;

    public StatTier(IReadOnlyList<StatColumn> columns, int step, int capacity)
    {
        this.columns = columns;
        this.step = step;
        this.capacity = capacity;
        width = columns.Count;
        stride = width + 1;
        open = new double[width];
        Array.Fill(open, double.NaN);
    }

    /// <summary>The value of a column in row i (0 the oldest); the minutes recorded in it at column <see cref="width"/>.</summary>
    public float this[int i, int column] => data[Slot(i) * stride + column];

    /// <summary>The minutes recorded in row i.</summary>
    public float Minutes(int i) => data[Slot(i) * stride + width];

    int Slot(int i)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        int slot = head + i;
        int rows = data.Length / stride;
        return slot >= rows ? slot - rows : slot;
    }

    /// <summary>Adds one minute's row (the track's columns, then 1 when it was recorded or 0 when it was not).</summary>
    public void Add(ReadOnlySpan<float> row, long minute)
    {
        if (step == 1)
        {
            Append(row);
            return;
        }
        for (int c = 0; c < width; c++)
        {
            float v = row[c];
            if (float.IsNaN(v)) continue;
            if (columns[c].isFlow && !double.IsNaN(open[c])) open[c] += v;
            else open[c] = v;
        }
        openMinutes += (int)row[width];
        if (minute % step != 0) return;
        Span<float> done = stackalloc float[stride];
        for (int c = 0; c < width; c++) done[c] = (float)open[c];
        done[width] = openMinutes;
        Append(done);
        Array.Fill(open, double.NaN);
        openMinutes = 0;
    }

    void Append(ReadOnlySpan<float> row)
    {
        int rows = data.Length / stride;
        if (count == rows && (capacity == 0 || rows < capacity)) Grow();
        rows = data.Length / stride;
        int slot;
        if (count < rows)
        {
            slot = head + count;
            if (slot >= rows) slot -= rows;
            count++;
        }
        else
        {
            // full at its capacity: the oldest row makes room
            slot = head;
            head = head + 1 == rows ? 0 : head + 1;
        }
        row[..stride].CopyTo(data.AsSpan(slot * stride, stride));
    }

    // doubles the room (up to the capacity), unrolling the ring so the oldest row is first again
    void Grow()
    {
        int rows = data.Length / stride;
        int more = Math.Max(16, rows * 2);
        if (capacity > 0) more = Math.Min(more, capacity);
        var next = new float[more * stride];
        CopyRows(next);
        data = next;
        head = 0;
    }

    /// <summary>The rows, oldest first, as one array of count × stride values.</summary>
    public float[] Rows()
    {
        var rows = new float[count * stride];
        CopyRows(rows);
        return rows;
    }

    void CopyRows(float[] into)
    {
        int rows = data.Length / stride;
        int first = Math.Min(count, rows - head);
        data.AsSpan(head * stride, first * stride).CopyTo(into);
        data.AsSpan(0, (count - first) * stride).CopyTo(into.AsSpan(first * stride));
    }

    /// <summary>Replaces the rows with these (oldest first), dropping the oldest beyond the capacity; the open interval is emptied.</summary>
    public void Load(float[] rows)
    {
        if (rows.Length % stride != 0) throw new FormatException("rows of the wrong width");
        int n = rows.Length / stride;
        int skip = capacity > 0 ? Math.Max(0, n - capacity) : 0;
        data = rows.AsSpan(skip * stride).ToArray();
        head = 0;
        count = n - skip;
        Array.Fill(open, double.NaN);
        openMinutes = 0;
    }

    /// <summary>Keeps only the oldest rows (a later part is dropped).</summary>
    public void KeepOldest(int rows)
    {
        if (rows < count) count = Math.Max(0, rows);
    }

    /// <summary>Empties the interval being filled; a later <see cref="Add"/> of its minutes fills it again.</summary>
    public void ResetOpen()
    {
        Array.Fill(open, double.NaN);
        openMinutes = 0;
    }
}
