using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>A small line of one recorded figure over the last game hour, where the player already looks at the figure.</summary>
public static class Sparkline
{
    public const int MINUTES = 60;

    /// <summary>A plot area with one plain line (one line needs no marker to be told apart).</summary>
    public static LineGraph Add(Widget parent, string name, Color4 color, float width = 2.5f)
    {
        var g = parent.Add(new LineGraph(name) { raycastTarget = false });
        g.lines.Add(new GraphLine { color = color, width = width, marker = MarkerShape.None });
        return g;
    }

    /// <summary>
    /// Shows a track's column over the last hour's minutes, scaled to its own low and high; answers its change over
    /// them (the last value less the first), NaN while fewer than two minutes are recorded.
    /// </summary>
    public static float Fill(LineGraph g, GameStats stats, StatTrack track, int column)
    {
        var minutes = track.tiers[0];
        int n = Math.Min(MINUTES, minutes.count);
        Span<float> xs = stackalloc float[MINUTES], ys = stackalloc float[MINUTES];
        float lo = float.MaxValue, hi = float.MinValue, first = float.NaN, last = float.NaN;
        for (int i = 0; i < n; i++)
        {
            int row = minutes.count - n + i;
            xs[i] = stats.Minute(0, row);
            float v = track.Value(0, row, column);
            ys[i] = v;
            if (float.IsNaN(v)) continue;
            if (float.IsNaN(first)) first = v;
            last = v;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        var line = g.lines[0];
        line.Set(xs[..n], ys[..n]);
        if (lo > hi) (lo, hi) = (0, 1);
        // a flat figure runs through the middle; a moving one fills the height with a little room above and below
        float pad = hi > lo ? (hi - lo) * 0.12f : MathF.Max(1, MathF.Abs(hi) * 0.1f);
        g.SetRange(n > 0 ? xs[0] : 0, n > 1 ? xs[n - 1] : 1, lo - pad, hi + pad);
        return n >= 2 ? last - first : float.NaN;
    }
}
