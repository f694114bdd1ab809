using System.Numerics;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Draws a graph's line item: its segments as thick lines (solid, dashed or dotted, the pattern running on over the
/// points) and its markers spaced along it, all with the shapes texture, so they batch with the plain rects.
/// </summary>
static class LineRenderer
{
    /// <summary>Dash and gap lengths in reference pixels.</summary>
    const float DASH_ON = 16, DASH_OFF = 9, DOT_ON = 3.5f, DOT_OFF = 6;

    public static void Draw(in DrawItem it)
    {
        var line = it.line!;
        int n = line.count;
        var p = line.screen;
        float k = it.sliceScale;
        float w = MathF.Max(1f, line.width * k);
        var c = Renderer.ToColor(it.color);
        (float on, float off) = line.dash switch
        {
            LineDash.Dashed => (DASH_ON * k, DASH_OFF * k),
            LineDash.Dotted => (MathF.Max(w, DOT_ON * k), DOT_OFF * k),
            _ => (0f, 0f),
        };
        float phase = 0;
        for (int i = 1; i < n; i++)
        {
            var a = p[i - 1];
            var b = p[i];
            if (float.IsNaN(a.X) || float.IsNaN(b.X))
            {
                phase = 0;
                continue;
            }
            if (on == 0) Raylib.DrawLineEx(a, b, w, c);
            else phase = Dashes(a, b, w, c, on, off, phase);
        }
        if (line.marker == MarkerShape.None) return;
        float size = line.markerSize * k, spacing = line.markerSpacing * k;
        float since = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var q = p[i];
            if (float.IsNaN(q.X)) continue;
            if (i > 0 && !float.IsNaN(p[i - 1].X)) since += Vector2.Distance(p[i - 1], q);
            if (since < spacing && i != n - 1) continue;
            Marker(line.marker, q, size, w, c);
            since = 0;
        }
    }

    /// <summary>The box around a line's points, with room for its stroke and its markers.</summary>
    public static RectF Bounds(GraphLine line, float k)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var p = line.screen;
        for (int i = 0; i < line.count; i++)
        {
            var q = p[i];
            if (float.IsNaN(q.X)) continue;
            x0 = MathF.Min(x0, q.X);
            y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X);
            y1 = MathF.Max(y1, q.Y);
        }
        if (x1 < x0) return default;
        // the stroke's half width, the widest marker's reach (a triangle's 0.55 of its size, or a cross with its stroke),
        // and a pixel for the antialiased edges
        float w = MathF.Max(1f, line.width * k);
        float m = (line.marker == MarkerShape.None ? w / 2 : w + line.markerSize * k * 0.55f) + 1;
        return new RectF(x0 - m, y0 - m, x1 - x0 + 2 * m, y1 - y0 + 2 * m);
    }

    /// <summary>The dashes of one segment, starting phase into the pattern; answers the phase at its end.</summary>
    static float Dashes(Vector2 a, Vector2 b, float w, Color c, float on, float off, float phase)
    {
        float length = Vector2.Distance(a, b);
        if (length <= 0) return phase;
        var dir = (b - a) / length;
        float period = on + off, at = 0;
        // every pass moves at least a hundredth of a pixel, so rounding can never hold the walk still
        while (length - at > 0.01f)
        {
            if (phase < on)
            {
                float run = MathF.Min(MathF.Max(on - phase, 0.01f), length - at);
                Raylib.DrawLineEx(a + dir * at, a + dir * (at + run), w, c);
                at += run;
                phase += run;
            }
            else
            {
                float gap = MathF.Min(MathF.Max(period - phase, 0.01f), length - at);
                at += gap;
                phase += gap;
            }
            if (phase >= period) phase -= period;
        }
        return phase;
    }

    static void Marker(MarkerShape shape, Vector2 q, float size, float w, Color c)
    {
        float r = size / 2, stroke = MathF.Max(2f, w * 0.9f);
        switch (shape)
        {
            case MarkerShape.Circle: Raylib.DrawCircleV(q, r * 0.85f, c); break;
            case MarkerShape.Square: Raylib.DrawRectangleV(q - new Vector2(r * 0.75f), new Vector2(r * 1.5f), c); break;
            case MarkerShape.Triangle: Raylib.DrawPoly(q, 3, r * 1.05f, -90, c); break;
            case MarkerShape.TriangleDown: Raylib.DrawPoly(q, 3, r * 1.05f, 90, c); break;
            case MarkerShape.Diamond: Raylib.DrawPoly(q, 4, r, 0, c); break;
            case MarkerShape.Cross:
                Raylib.DrawLineEx(q + new Vector2(-r, -r) * 0.8f, q + new Vector2(r, r) * 0.8f, stroke, c);
                Raylib.DrawLineEx(q + new Vector2(-r, r) * 0.8f, q + new Vector2(r, -r) * 0.8f, stroke, c);
                break;
            case MarkerShape.Plus:
                Raylib.DrawLineEx(q + new Vector2(-r, 0), q + new Vector2(r, 0), stroke, c);
                Raylib.DrawLineEx(q + new Vector2(0, -r), q + new Vector2(0, r), stroke, c);
                break;
            case MarkerShape.Ring: Raylib.DrawRing(q, r * 0.5f, r * 0.95f, 0, 360, 24, c); break;
        }
    }
}
