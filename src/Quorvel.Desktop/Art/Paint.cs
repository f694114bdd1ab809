/*
 * Supplies the colours that Canvas.Fill puts into a shape, asked for by position in canvas pixels.
 * Callers choose a kind through the static methods, or pass a Col, which converts to a SolidPaint.
 * Fill reads that one's colour directly and calls At for the others. The gradients reduce a point
 * to a position from 0 to 1 and blend two colours by it.
 */
using System.Runtime.CompilerServices;
namespace Quorvel.Desktop;

/// <summary>What fills a shape: a colour for every point of the canvas.</summary>
public abstract class Paint
{
    public abstract Col At(float x, float y);

    public static implicit operator Paint(Col c) => new SolidPaint(c);

    public static Paint Linear(float x0, float y0, float x1, float y1, Col c0, Col c1) => new LinearPaint(x0, y0, x1, y1, c0, c1);
    /// <summary>Top-to-bottom gradient between two heights.</summary>
    public static Paint Vertical(float y0, float y1, Col top, Col bottom) => new LinearPaint(0, y0, 0, y1, top, bottom);
    public static Paint Radial(float cx, float cy, float radius, Col inner, Col outer) => new RadialPaint(cx, cy, radius, radius, inner, outer);
    public static Paint Radial(float cx, float cy, float rx, float ry, Col inner, Col outer) => new RadialPaint(cx, cy, rx, ry, inner, outer);
    /// <summary>
    /// Fill calls f for each pixel it covers noticeably, so its cost grows with the shape's area.
    /// </summary>
    public static Paint Func(Func<float, float, Col> f) => new FuncPaint(f);
}

public sealed class SolidPaint(Col c) : Paint
{
    public readonly Col color = c;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Col At(float x, float y) => color;
}

sealed class LinearPaint : Paint
{
    readonly float x0, y0, dx, dy, inv;
    readonly Col c0, c1;

    public LinearPaint(float x0, float y0, float x1, float y1, Col c0, Col c1)
    {
        this.x0 = x0; this.y0 = y0; dx = x1 - x0; dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        // When both ends coincide, inv is 0 and the whole plane gets c0.
        inv = len2 > 1e-6f ? 1f / len2 : 0f;
        this.c0 = c0; this.c1 = c1;
    }

    /// <summary>
    /// Projects the point onto the line and clamps, so the end colours continue beyond it. From x =
    /// 10 to 30, x = 15 gives 5 * 20 / 400 = 0.25.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Col At(float x, float y) =>
        Col.Lerp(c0, c1, Math.Clamp(((x - x0) * dx + (y - y0) * dy) * inv, 0f, 1f));
}

sealed class RadialPaint(float cx, float cy, float rx, float ry, Col inner, Col outer) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Col At(float x, float y)
    {
        // Dividing by each radius puts the ellipse's rim at distance 1, so neither radius may be
        // 0.
        float u = (x - cx) / rx, v = (y - cy) / ry;
        return Col.Lerp(inner, outer, Math.Clamp(MathF.Sqrt(u * u + v * v), 0f, 1f));
    }
}

sealed class FuncPaint(Func<float, float, Col> f) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Col At(float x, float y) => f(x, y);
}
