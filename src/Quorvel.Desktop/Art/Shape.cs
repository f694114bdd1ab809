/*
 * Builds the outlines that pictures are filled from, as lists of closed rings whose winding
 * direction says whether they are solid or cut out. The static factories compute corner points and
 * pass them through Add, which fixes the winding; Polyline and Ring combine several rings in one
 * shape. Add changes the shape and returns it for chaining, while Transformed leaves it alone and
 * returns a new one. Y grows downwards, so an angle of -π/2 points up.
 */
using System.Numerics;

namespace Quorvel.Desktop;

/// <summary>
/// An outline made of closed polygons in pixel coordinates. Polygons are unioned when filled;
/// one added with <c>hole: true</c> is cut out instead.
/// </summary>
public sealed class Shape
{
    /// <summary>
    /// Solid rings are stored with a positive Area and holes with a negative one; code that appends
    /// here directly must keep to that.
    /// </summary>
    internal readonly List<Vector2[]> rings = [];

    public Shape() { }
    public Shape(params Vector2[] points) => Add(points);

    public Shape Add(IReadOnlyList<Vector2> points, bool hole = false)
    {
        // Fewer than three points enclose nothing, so they are dropped silently and the shape
        // stays as it was.
        if (points.Count < 3) return this;
        // Copied, so the reversal below never reorders the caller's points.
        var ring = points.ToArray();
        // The rasterizer sums signed coverage, so every solid ring must wind the same way.
        if ((Area(ring) < 0) != hole) Array.Reverse(ring);
        rings.Add(ring);
        return this;
    }

    public Shape Add(Shape other)
    {
        // These rings got their winding when first added, so holes stay holes. The arrays are
        // shared with the other shape, not copied.
        rings.AddRange(other.rings);
        return this;
    }

    static float Area(Vector2[] p)
    {
        // Gives twice the signed area by the shoelace sum, with j trailing i and starting at the
        // last point to include the closing edge. Rect(0, 0, 1, 1) gives +2; the same corners in
        // reverse give -2.
        float a = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += (p[j].X - p[i].X) * (p[j].Y + p[i].Y);
        return a;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    public static Shape Poly(params Vector2[] points) => new(points);

    public static Shape Rect(float x, float y, float w, float h) => new(V(x, y), V(x + w, y), V(x + w, y + h), V(x, y + h));

    public static Vector2[] EllipsePoints(float cx, float cy, float rx, float ry, float a0 = 0, float a1 = MathF.Tau, int segments = 0)
    {
        // Aims at about 2.5 pixels of arc per segment: a full circle of radius 20 gets 125.7 /
        // 2.5, so 50 segments. The clamp keeps tiny ones round and huge ones affordable.
        if (segments <= 0) segments = Math.Clamp((int)(MathF.Max(rx, ry) * MathF.Abs(a1 - a0) / 2.5f), 8, 256);
        // One more point than segments, so both ends of an arc are included; on a full turn the
        // last point falls on the first and adds no area.
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = a0 + (a1 - a0) * i / segments;
            pts[i] = V(cx + rx * MathF.Cos(t), cy + ry * MathF.Sin(t));
        }
        return pts;
    }

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new(EllipsePoints(cx, cy, rx, ry));
    public static Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>A ring between two radii (a circle with a hole).</summary>
    public static Shape Ring(float cx, float cy, float r0, float r1) =>
        new Shape().Add(EllipsePoints(cx, cy, r1, r1)).Add(EllipsePoints(cx, cy, r0, r0), hole: true);

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        // A radius over half the shorter side would make the corner arcs overlap; at exactly half,
        // the ends become semicircles.
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var pts = new List<Vector2>();
        void Corner(float cx, float cy, float a0)
        {
            // Steps per quarter turn: a radius of 12 gives 8, and small radii still get 3.
            int n = Math.Max(3, (int)(r / 1.5f));
            for (int i = 0; i <= n; i++)
            {
                float t = a0 + MathF.PI / 2 * i / n;
                pts.Add(V(cx + r * MathF.Cos(t), cy + r * MathF.Sin(t)));
            }
        }
        // The corners must follow each other around the outline, top right first, because the
        // straight sides are just the joins between one arc's end and the next one's start.
        Corner(x + w - r, y + r, -MathF.PI / 2);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, MathF.PI / 2);
        Corner(x + r, y + r, MathF.PI);
        return new Shape(pts.ToArray());
    }

    /// <summary>A thick straight segment with square ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        float len = d.Length();
        // Coinciding ends have no direction, and dividing by the length would give unusable
        // corners.
        if (len < 1e-4f) return new Shape();
        // The perpendicular, scaled to half the width: from (0,0) to (10,0) at width 4 it is
        // (0,2), so the corners lie at y = 2 and y = -2.
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        return new Shape(a + n, b + n, b - n, a - n);
    }

    /// <summary>A thick open polyline with rounded joins and ends.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> pts, float width, bool closed = false, bool roundJoins = true)
    {
        var s = new Shape();
        int n = pts.Count;
        // A closed line has one more segment, from the last point back to the first, which the
        // modulo below wraps to.
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++) s.Add(Line(pts[i], pts[(i + 1) % n], width));
        // Discs fill the wedge gaps at bends and round the ends; at widths up to 1.2 they are left
        // out.
        if (roundJoins && width > 1.2f)
            for (int i = 0; i < n; i++) s.Add(EllipsePoints(pts[i].X, pts[i].Y, width / 2, width / 2, segments: 12));
        return s;
    }

    /// <summary>A regular polygon or star (inner radius set) centred on a point; the first corner points up.</summary>
    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points, float rotation = 0)
    {
        var pts = new List<Vector2>();
        // With an inner radius the corners alternate outer and inner, so 5 points make 10 corners
        // 36 degrees apart; zero or less gives a plain polygon.
        int n = rInner > 0 ? points * 2 : points;
        for (int i = 0; i < n; i++)
        {
            float r = rInner > 0 && i % 2 == 1 ? rInner : rOuter;
            float t = -MathF.PI / 2 + rotation + MathF.Tau * i / n;
            pts.Add(V(cx + r * MathF.Cos(t), cy + r * MathF.Sin(t)));
        }
        return new Shape(pts.ToArray());
    }

    public Shape Transformed(Func<Vector2, Vector2> f)
    {
        var s = new Shape();
        // Goes around Add, which would take holes for solids and rewind them. A mirroring function
        // therefore flips the winding of each ring.
        foreach (var r in rings) s.rings.Add(r.Select(f).ToArray());
        return s;
    }

    internal (float x0, float y0, float x1, float y1) Bounds()
    {
        // Starts inside out so the first point sets all four sides; a shape without rings returns
        // these extremes, with x0 greater than x1.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in rings)
            foreach (var p in r)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        return (x0, y0, x1, y1);
    }
}
