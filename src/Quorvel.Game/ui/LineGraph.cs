using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The mark drawn along a line, so lines are told apart by shape as well as by colour.</summary>
public enum MarkerShape { None, Circle, Square, Triangle, Diamond, TriangleDown, Cross, Plus, Ring }

/// <summary>The pattern a line is drawn with.</summary>
public enum LineDash { Solid, Dashed, Dotted }

/// <summary>
/// One line of a graph: its points in the graph's data units (a NaN value breaks the line) and how it is drawn.
/// Sizes are in reference pixels. The draw list maps the points onto the screen into <see cref="screen"/>.
/// </summary>
public sealed class GraphLine
{
    public Color4 color = new(1, 1, 1, 1);
    public float width = 3;
    public LineDash dash;
    public MarkerShape marker;
    public float markerSize = 14;
    /// <summary>Markers at least this far apart along the line (0: one on every point).</summary>
    public float markerSpacing = 90;

    float[] xs = [], ys = [];
    public int count { get; private set; }
    /// <summary>Grows whenever the points change, so a renderer that keeps frames can tell.</summary>
    public int version { get; private set; }

    /// <summary>The points on the screen, in pixels, as the draw list last placed them.</summary>
    public Vector2[] screen = [];

    public float X(int i) => xs[i];
    public float Y(int i) => ys[i];

    /// <summary>Replaces the points (no allocation once the buffers are large enough).</summary>
    public void Set(ReadOnlySpan<float> x, ReadOnlySpan<float> y)
    {
        int n = Math.Min(x.Length, y.Length);
        if (xs.Length < n)
        {
            xs = new float[n];
            ys = new float[n];
        }
        x[..n].CopyTo(xs);
        y[..n].CopyTo(ys);
        count = n;
        version++;
    }

    /// <summary>A change of how the line is drawn that the points do not show.</summary>
    public void Changed() => version++;
}

/// <summary>
/// A graph's plot area: lines over a data range mapped onto the widget's rect (x to the right, y upwards). It draws
/// only its lines; axes, grid and labels are widgets of their own.
/// </summary>
public class LineGraph(string name) : Widget(name)
{
    public List<GraphLine> lines { get; private set; } = [];
    public float xMin { get; private set; }
    public float xMax { get; private set; } = 1;
    public float yMin { get; private set; }
    public float yMax { get; private set; } = 1;

    /// <summary>The data range the rect shows.</summary>
    public void SetRange(float x0, float x1, float y0, float y1)
    {
        if (x0 == xMin && x1 == xMax && y0 == yMin && y1 == yMax) return;
        (xMin, xMax, yMin, yMax) = (x0, x1, y0, y1);
        foreach (var l in lines) l.Changed();
    }

    /// <summary>Where a data point falls in a rect of the screen (or of the canvas).</summary>
    public Vector2 Place(RectF r, float x, float y)
    {
        float dx = xMax - xMin, dy = yMax - yMin;
        float u = dx == 0 ? 0.5f : (x - xMin) / dx;
        float v = dy == 0 ? 0.5f : (y - yMin) / dy;
        return new Vector2(r.x + u * r.w, r.yMax - v * r.h);
    }

    /// <summary>The data x at a share (0 to 1) of the width.</summary>
    public float XAt(float share) => xMin + share * (xMax - xMin);

    protected override void ResetCopiedState()
    {
        // a copy draws nothing until it is given lines of its own
        lines = [];
    }
}
