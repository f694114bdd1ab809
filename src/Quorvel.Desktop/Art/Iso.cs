using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorvel.Desktop;

/// <summary>
/// Isometric drawing on one map cell. Cell coordinates run u = 0..1 from the top corner towards
/// the right corner and v = 0..1 towards the left corner; h is height in pixels. The light comes
/// from the upper left, so of a box's two visible sides the left one (v = max) is lit and the
/// right one (u = max) is in shade.
/// </summary>
public sealed class Iso
{
    public readonly Canvas c;
    /// <summary>Screen position of the cell's top corner at ground level.</summary>
    public readonly float ox, oy;
    /// <summary>Half the cell's width in pixels (half its height is half of this).</summary>
    public readonly float half;

    public const float TopLight = 1.08f, LeftLight = 0.84f, RightLight = 0.6f;
    public static readonly Col Outline = Col.Hex("#1b1420");

    public Iso(Canvas canvas, float half = 128)
    {
        c = canvas;
        this.half = half;
        ox = canvas.width / 2f;
        oy = canvas.height - half;
    }

    public Iso(Canvas canvas, float ox, float oy, float half)
    {
        c = canvas; this.ox = ox; this.oy = oy; this.half = half;
    }

    public Vector2 P(float u, float v, float h = 0) => new(ox + (u - v) * half, oy + (u + v) * half / 2 - h * half / 128);

    /// <summary>Pixel height scaled with the cell size, so drawings made for 256 px cells shrink with it.</summary>
    public float H(float h) => h * half / 128;

    public Shape Quad(float u0, float v0, float u1, float v1, float h) =>
        Shape.Poly(P(u0, v0, h), P(u1, v0, h), P(u1, v1, h), P(u0, v1, h));

    /// <summary>A shaded, outlined box; answers the top face's corners for details drawn on it.</summary>
    public void Box(float u0, float u1, float v0, float v1, float h0, float h1, Col col, bool outline = true, Col? topCol = null)
    {
        var top = Quad(u0, v0, u1, v1, h1);
        var left = Shape.Poly(P(u0, v1, h0), P(u1, v1, h0), P(u1, v1, h1), P(u0, v1, h1));
        var right = Shape.Poly(P(u1, v0, h0), P(u1, v1, h0), P(u1, v1, h1), P(u1, v0, h1));
        var lb = P(u0, v1, h0); var lt = P(u0, v1, h1);
        c.Fill(left, Paint.Vertical(lt.Y, lb.Y, col.Shade(LeftLight), col.Shade(LeftLight * 0.82f)));
        var rb = P(u1, v0, h0); var rt = P(u1, v0, h1);
        c.Fill(right, Paint.Vertical(rt.Y, rb.Y, col.Shade(RightLight), col.Shade(RightLight * 0.8f)));
        var tc = topCol ?? col;
        var a = P(u0, v0, h1); var b = P(u1, v1, h1);
        c.Fill(top, Paint.Linear(a.X - half * 0.3f, a.Y, b.X, b.Y, tc.Shade(TopLight * 1.04f), tc.Shade(TopLight * 0.92f)));
        // Light catches the two front edges of the top.
        float hw = MathF.Max(0.8f, half / 110);
        c.Line(P(u0, v1, h1).X, P(u0, v1, h1).Y, P(u1, v1, h1).X, P(u1, v1, h1).Y, tc.Tint(0.45f).WithA(0.7f), hw);
        c.Line(P(u1, v1, h1).X, P(u1, v1, h1).Y, P(u1, v1, h0).X, P(u1, v1, h0).Y, col.Tint(0.3f).WithA(0.45f), hw);
        if (outline) c.Stroke(Silhouette(u0, u1, v0, v1, h0, h1), Outline.WithA(0.9f), OutlineWidth);
    }

    public float OutlineWidth => MathF.Max(1.2f, half / 64);

    public Shape Silhouette(float u0, float u1, float v0, float v1, float h0, float h1) =>
        Shape.Poly(P(u0, v0, h1), P(u1, v0, h1), P(u1, v0, h0), P(u1, v1, h0), P(u0, v1, h0), P(u0, v1, h1));

    /// <summary>Shading across a round body: bright where it faces the light on the left, dark on the right.</summary>
    public static Paint RoundShade(float cx, float rx, Col col, float lightFrom = -0.55f) =>
        Paint.Func([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float t = Math.Clamp((x - cx) / rx, -1, 1);
            float nz = MathF.Sqrt(1 - t * t);
            float d = MathF.Max(0, t * lightFrom + nz * 0.83f);
            float k = 0.5f + 0.62f * d;
            float rim = MathF.Pow(MathF.Abs(t), 8) * 0.12f;
            return col.Shade(k + rim);
        });

    /// <summary>Ellipse radii of a circle of radius r (cell units) lying on the ground.</summary>
    public (float rx, float ry) Radii(float r) => (r * half * MathF.Sqrt(2), r * half * MathF.Sqrt(2) / 2);

    /// <summary>A vertical cylinder standing at (u, v).</summary>
    public void Cylinder(float u, float v, float r, float h0, float h1, Col col, Col? topCol = null, bool outline = true)
    {
        var (rx, ry) = Radii(r);
        var b = P(u, v, h0); var t = P(u, v, h1);
        var body = new Shape().Add(BodyPoints(b, t, rx, ry));
        c.Fill(body, RoundShade(b.X, rx, col));
        var top = Shape.Ellipse(t.X, t.Y, rx, ry);
        var tc = topCol ?? col;
        c.Fill(top, Paint.Linear(t.X - rx, t.Y - ry, t.X + rx, t.Y + ry, tc.Shade(TopLight * 1.05f), tc.Shade(0.86f)));
        c.Stroke(Shape.Poly(Shape.EllipsePoints(t.X, t.Y, rx, ry, MathF.PI * 0.05f, MathF.PI * 0.95f)), tc.Tint(0.4f).WithA(0.5f), MathF.Max(0.8f, half / 120));
        if (outline)
        {
            var sil = new Shape().Add(BodyPoints(b, t, rx, ry, withTop: true));
            c.Stroke(sil, Outline.WithA(0.9f), OutlineWidth);
        }
    }

    static List<Vector2> BodyPoints(Vector2 b, Vector2 t, float rx, float ry, bool withTop = false)
    {
        var pts = new List<Vector2>();
        pts.AddRange(Shape.EllipsePoints(b.X, b.Y, rx, ry, 0, MathF.PI));
        if (withTop) pts.AddRange(Shape.EllipsePoints(t.X, t.Y, rx, ry, MathF.PI, MathF.Tau));
        else { pts.Add(new(t.X - rx, t.Y)); pts.Add(new(t.X + rx, t.Y)); }
        return pts;
    }

    /// <summary>A ring band around a cylinder, e.g. a coloured stripe on a tank.</summary>
    public void Band(float u, float v, float r, float h0, float h1, Col col)
    {
        var (rx, ry) = Radii(r);
        var b = P(u, v, h0); var t = P(u, v, h1);
        var pts = new List<Vector2>();
        pts.AddRange(Shape.EllipsePoints(b.X, b.Y, rx, ry, 0, MathF.PI));
        pts.AddRange(Shape.EllipsePoints(t.X, t.Y, rx, ry, MathF.PI, 0));
        c.Fill(new Shape(pts.ToArray()), RoundShade(b.X, rx, col));
    }

    /// <summary>A spherical cap standing on the ground circle of radius r; rise 1 is a half sphere.</summary>
    public void Dome(float u, float v, float r, float h0, Col col, float rise = 1f, bool outline = true)
    {
        var (rx, ry) = Radii(r);
        var b = P(u, v, h0);
        float rt = rx * rise;
        var pts = new List<Vector2>();
        pts.AddRange(Shape.EllipsePoints(b.X, b.Y, rx, ry, 0, MathF.PI));
        pts.AddRange(Shape.EllipsePoints(b.X, b.Y, rx, rt, MathF.PI, MathF.Tau));
        var sh = new Shape(pts.ToArray());
        c.Fill(sh, SphereShade(b.X, b.Y, rx, rt, col));
        if (outline) c.Stroke(sh, Outline.WithA(0.9f), OutlineWidth);
    }

    public static Paint SphereShade(float cx, float cy, float rx, float ry, Col col) =>
        Paint.Func([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float d2 = dx * dx + dy * dy;
            float nz = MathF.Sqrt(MathF.Max(0, 1 - d2));
            // light from upper left, a little in front
            float l = MathF.Max(0, -dx * 0.5f - dy * 0.55f + nz * 0.67f);
            float highlight = MathF.Pow(l, 24) * 0.5f;
            return col.Shade(0.5f + 0.65f * l).Tint(highlight);
        });

    /// <summary>A sphere resting at height h0 with ground radius r.</summary>
    public void Sphere(float u, float v, float r, float h0, Col col, bool outline = true)
    {
        var (rx, _) = Radii(r);
        var b = P(u, v, h0);
        var sh = Shape.Circle(b.X, b.Y - rx, rx);
        c.Fill(sh, SphereShade(b.X, b.Y - rx, rx, rx, col));
        if (outline) c.Stroke(sh, Outline.WithA(0.9f), OutlineWidth);
    }

    /// <summary>A soft contact shadow under a footprint, falling towards the lower right.</summary>
    public void Shadow(float u0, float u1, float v0, float v1, float height, float strength = 0.35f)
    {
        float s = MathF.Min(0.5f, height / 256f);
        var poly = Shape.Poly(P(u0, v0), P(u1 + s, v0 + s * 0.2f), P(u1 + s, v1 + s * 0.2f), P(u1, v1), P(u0, v1));
        // the shadow stays on the building's own cell, so neighbouring pictures never cut it off
        SoftFill(c, poly, new Col(0.05f, 0.02f, 0.05f, strength), Math.Max(1, (int)(half / 40)), clip: Quad(0.01f, 0.01f, 0.99f, 0.99f, 0));
    }

    /// <summary>Fills a shape blurred, through a layer just big enough for it.</summary>
    public static void SoftFill(Canvas c, Shape shape, Paint paint, int blur, float opacity = 1f, Shape? clip = null)
    {
        var (x0, y0, x1, y1) = shape.Bounds();
        int m = blur * 3 + 2;
        int lx = (int)MathF.Floor(x0) - m, ly = (int)MathF.Floor(y0) - m;
        var layer = new Canvas((int)MathF.Ceiling(x1) - lx + m, (int)MathF.Ceiling(y1) - ly + m);
        layer.Fill(shape.Transformed(p => new Vector2(p.X - lx, p.Y - ly)), paint is SolidPaint ? paint : Paint.Func((x, y) => paint.At(x + lx, y + ly)));
        layer.Blur(blur);
        if (clip != null)
        {
            var outside = Shape.Rect(-1, -1, layer.width + 2, layer.height + 2).Add(clip.Transformed(p => new Vector2(p.X - lx, p.Y - ly)).rings[0], hole: true);
            layer.Fill(outside, Col.Black, Blend.Erase);
        }
        c.Draw(layer, lx, ly, opacity);
    }

    /// <summary>The concrete foundation every building stands on, with its teal trim.</summary>
    public void Pad(float inset = 0.06f, float thick = 7, Col? col = null, bool trim = true)
    {
        var pc = col ?? Palette.Pad;
        float a = inset, b = 1 - inset;
        Box(a, b, a, b, 0, thick, pc);
        if (trim)
        {
            float w = MathF.Max(1f, half / 90);
            var p0 = P(a + 0.02f, b, thick * 0.45f); var p1 = P(b, b, thick * 0.45f); var p2 = P(b, a + 0.02f, thick * 0.45f);
            c.Line(p0.X, p0.Y, p1.X, p1.Y, Palette.Teal.WithA(0.9f), w);
            c.Line(p1.X, p1.Y, p2.X, p2.Y, Palette.Teal.Shade(0.8f).WithA(0.9f), w);
        }
    }

    /// <summary>A small glowing light.</summary>
    public void Glow(Vector2 p, float r, Col col)
    {
        c.Fill(Shape.Circle(p.X, p.Y, r * 2.6f), Paint.Radial(p.X, p.Y, r * 2.6f, col.WithA(0.45f), col.WithA(0)), Blend.Add);
        c.Fill(Shape.Circle(p.X, p.Y, r), Paint.Radial(p.X, p.Y, r, col.Tint(0.7f), col));
    }

    public void Pipe(Vector2 a, Vector2 b, float w, Col col)
    {
        c.Line(a.X, a.Y, b.X, b.Y, Outline.WithA(0.9f), w + OutlineWidth * 2);
        c.Line(a.X, a.Y, b.X, b.Y, col, w);
        var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
        if (n.Y > 0) n = -n;
        c.Line(a.X + n.X * w * 0.22f, a.Y + n.Y * w * 0.22f, b.X + n.X * w * 0.22f, b.Y + n.Y * w * 0.22f, col.Tint(0.4f), w * 0.3f);
    }
}
