using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Glow: a sprite item whose light is added to what lies under it (a hovered button brightening). Line: a graph's
/// polyline, its points in <see cref="DrawItem.line"/>. Outline: a line of the item's colour around the sprite's
/// shape, outside it, as wide as the item's outline (the dest is the picture's grown by that much on every side).
/// </summary>
public enum DrawKind { Sprite, Radial, Text, Glow, Line, Outline }

/// <summary>
/// One thing to draw, in screen pixels. A sprite item with no sprite is a plain rect. src is the part of the
/// sprite to draw, as fractions of its size (a horizontal fill draws only a part).
/// </summary>
public struct DrawItem
{
    public DrawKind kind;
    public Sprite? sprite;
    public RectF dest;
    public RectF src;
    public Color4 color;
    public string? text;
    public float fontSize;
    public bool bold;
    public float fill;
    public int fillOrigin;
    public bool clockwise;
    /// <summary>Nine-slice border in sprite pixels and the scale it is drawn at.</summary>
    public int sliceBorder;
    public float sliceScale;
    /// <summary>Degrees clockwise about the centre of dest.</summary>
    public float rotation;
    /// <summary>A line item's line, its points placed on the screen; dest is its graph's rect, sliceScale the scale it is drawn at, fill its version.</summary>
    public GraphLine? line;
    /// <summary>The widget it comes from, so a renderer can tell what changed since the frame before.</summary>
    public Widget? widget;
    /// <summary>An outline's width in pixels.</summary>
    public float outline;
}

/// <summary>
/// Flattens a scene into draw items: the world layer under its camera first, then the screen canvas,
/// each in tree order. Items wholly outside the window are left out.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawItem> items = [];
    Scene scene = null!;
    Widget? emitting;
    ITextMeasurer measure = null!;
    float screenW, screenH;
    /// <summary>Texts smaller than this many pixels are not worth drawing.</summary>
    const float MIN_TEXT_PX = 3f;

    public void Build(Scene s, ITextMeasurer m)
    {
        items.Clear();
        scene = s;
        measure = m;
        screenW = s.ScreenWidth;
        screenH = s.ScreenHeight;
        Walk(s.world, UiDispatcher.WorldXform(s), s.world.rootRect, 1f, true);
        Walk(s.canvas, new Xform(Vector2.Zero, s.UiScale), s.canvas.rootRect, 1f, false);
    }

    void Walk(Widget w, Xform toScreen, RectF ownRect, float alpha, bool world)
    {
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.active) continue;
            float a = alpha * c.animAlpha;
            var childRect = c.LocalRect(ownRect);
            var pivot = c.PivotInParent(ownRect);
            var cx = toScreen.Child(world ? new Vector2(pivot.X, -pivot.Y) : pivot, c.scale * c.animScale);
            var r = cx.Apply(world ? new RectF(childRect.x, -(childRect.y + childRect.h), childRect.w, childRect.h) : childRect);
            if (a > 0.002f) Emit(c, r, cx.scale, a);
            Walk(c, cx, childRect, a, world);
        }
    }

    bool Visible(RectF r) => r.xMax >= 0 && r.yMax >= 0 && r.x <= screenW && r.y <= screenH;

    void Add(in DrawItem item)
    {
        var it = item;
        it.widget = emitting;
        items.Add(it);
    }

    void Emit(Widget w, RectF r, float scale, float alpha)
    {
        emitting = w;
        switch (w)
        {
            case Image img:
                EmitImage(img, r, scale, alpha);
                if (img is InputField f && f.isFocused) EmitCaret(f);
                break;
            case Text t:
                EmitText(t, r, scale, alpha);
                break;
            case ParticleBurst burst:
                EmitBurst(burst, r, alpha);
                break;
            case LineGraph graph:
                EmitGraph(graph, r, scale, alpha);
                break;
        }
    }

    void EmitImage(Image img, RectF r, float scale, float alpha)
    {
        if (img.invisible && img.sprite == null) return;
        var color = img.color;
        if (img is Button b) color = Mul(color, b.Tint);
        color = color with { a = color.a * alpha };
        if (color.a <= 0.002f) return;
        if (img.preserveAspect && img.sprite is { width: > 0, height: > 0 } sp)
        {
            float k = Math.Min(r.w / sp.width, r.h / sp.height);
            float w = sp.width * k, h = sp.height * k;
            r = new RectF(r.x + (r.w - w) / 2, r.y + (r.h - h) / 2, w, h);
        }
        if (!Visible(r)) return;
        if (img.flipX != 1f)
        {
            float w = r.w * Math.Abs(img.flipX);
            r = new RectF(r.x + (r.w - w) / 2, r.y, w, r.h);
            if (w < 0.5f) return;
        }
        var item = new DrawItem { kind = DrawKind.Sprite, sprite = img.sprite, dest = r, src = new RectF(0, 0, 1, 1), color = color, rotation = img.rotation };
        float shift = img.uvOffsetX - MathF.Floor(img.uvOffsetX);
        if (shift > 0 && img.fillMethod == FillMethod.None)
        {
            // the picture wraps: its part from shift to the end on the left, the rest on the right
            float wl = r.w * (1 - shift);
            Add(item with { dest = r with { w = wl }, src = new RectF(shift, 0, 1 - shift, 1) });
            Add(item with { dest = new RectF(r.x + wl, r.y, r.w - wl, r.h), src = new RectF(0, 0, shift, 1) });
            return;
        }
        float fill = Math.Clamp(img.fillAmount, 0, 1);
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal when fill < 1:
                if (fill <= 0) return;
                item.dest = img.fillOrigin == 1 ? new RectF(r.x + r.w * (1 - fill), r.y, r.w * fill, r.h) : r with { w = r.w * fill };
                item.src = img.fillOrigin == 1 ? new RectF(1 - fill, 0, fill, 1) : new RectF(0, 0, fill, 1);
                break;
            case FillMethod.Vertical when fill < 1:
                if (fill <= 0) return;
                // fills upwards from the bottom edge
                item.dest = new RectF(r.x, r.y + r.h * (1 - fill), r.w, r.h * fill);
                item.src = new RectF(0, 1 - fill, 1, fill);
                break;
            case FillMethod.Radial360 when fill < 1:
                if (fill <= 0) return;
                item.kind = DrawKind.Radial;
                item.fill = fill;
                item.fillOrigin = img.fillOrigin;
                item.clockwise = img.fillClockwise;
                break;
        }
        if (img.sliceBorder > 0 && item.kind == DrawKind.Sprite && img.fillMethod == FillMethod.None)
        {
            item.sliceBorder = img.sliceBorder;
            item.sliceScale = scale;
        }
        if (img.outline.a > 0 && img.sprite != null && item.kind == DrawKind.Sprite) EmitOutline(item, img);
        Add(item);
        float glow = img is Button { ShowsHover: true } hb ? Math.Max(hb.hoverGlow, img.glow) : img.glow;
        if (glow > 0 && item.kind == DrawKind.Sprite)
            Add(item with { kind = DrawKind.Glow, color = new Color4(color.r * glow, color.g * glow, color.b * glow, color.a) });
    }

    /// <summary>The outline around the picture's shape, just before the picture.</summary>
    void EmitOutline(in DrawItem item, Image img)
    {
        float d = Math.Max(1.5f, img.outlineWidth * screenH / Scene.REFERENCE_HEIGHT);
        var r = item.dest;
        Add(item with { kind = DrawKind.Outline, color = img.outline, outline = d, dest = new RectF(r.x - d, r.y - d, r.w + 2 * d, r.h + 2 * d) });
    }

    void EmitBurst(ParticleBurst b, RectF r, float alpha)
    {
        float size = Math.Min(r.w, r.h);
        var centre = r.Center;
        for (int i = 0; i < b.count; i++)
        {
            if (!b.Particle(i, out var offset, out var a, out var s)) continue;
            float px = size * s;
            var c = b.color with { a = b.color.a * a * alpha };
            var dest = new RectF(centre.X + offset.X * size - px / 2, centre.Y + offset.Y * size - px / 2, px, px);
            if (c.a > 0.002f && Visible(dest))
                Add(new DrawItem { kind = DrawKind.Sprite, sprite = b.sprite, dest = dest, src = new RectF(0, 0, 1, 1), color = c });
        }
    }

    /// <summary>One item per line, its points placed in the graph's rect on the screen (into the line's own buffer).</summary>
    void EmitGraph(LineGraph g, RectF r, float scale, float alpha)
    {
        if (!Visible(r)) return;
        foreach (var line in g.lines)
        {
            int n = line.count;
            if (n == 0 || line.color.a * alpha <= 0.002f) continue;
            if (line.screen.Length < n) line.screen = new Vector2[Math.Max(n, line.screen.Length * 2)];
            for (int i = 0; i < n; i++)
            {
                float y = line.Y(i);
                line.screen[i] = float.IsNaN(y) ? new Vector2(float.NaN) : g.Place(r, line.X(i), y);
            }
            Add(new DrawItem
            {
                kind = DrawKind.Line, line = line, dest = r, sliceScale = scale, fill = line.version,
                color = line.color with { a = line.color.a * alpha },
            });
        }
    }

    void EmitText(Text t, RectF r, float scale, float alpha)
    {
        if (t.text.Length == 0) return;
        float px = t.fontSize * scale;
        if (px < MIN_TEXT_PX || !Visible(r)) return;
        var layout = t.Layout(r.w, measure, px);
        float lineH = layout.lineHeight;
        float total = layout.lines.Count * lineH;
        int v = (int)t.alignment / 3, h = (int)t.alignment % 3;
        float y = v == 0 ? r.y : v == 1 ? r.y + (r.h - total) / 2 : r.yMax - total;
        // the font's glyph box is taller than its size; centre the glyphs in the line
        y += (lineH - px) / 2;
        foreach (var line in layout.lines)
        {
            float lw = line.width;
            float x = h == 0 ? r.x : h == 1 ? r.x + (r.w - lw) / 2 : r.xMax - lw;
            if (y + lineH >= 0 && y <= screenH)
                foreach (var run in line.runs)
                {
                    var c = run.useDefaultColor ? t.color : run.color;
                    Add(new DrawItem
                    {
                        kind = DrawKind.Text, text = run.text, fontSize = px, bold = run.bold,
                        dest = new RectF(x + run.x, y, run.width, px),
                        color = c with { a = c.a * alpha },
                    });
                }
            y += lineH;
        }
    }

    void EmitCaret(InputField f)
    {
        // blink twice a second
        if ((int)(scene.time * 2) % 2 == 1) return;
        if (f.FindChild("Text Area/Text") is not Text t) return;
        var r = UiDispatcher.ScreenRect(scene, t);
        float scale = scene.UiScale * t.scale;
        string before = f.DisplayText[..Math.Min(f.caretPosition, f.DisplayText.Length)];
        float x = r.x + measure.MeasureWidth(before, t.fontSize * scale, t.bold);
        float hgt = t.fontSize * 1.1f * scale;
        Add(new DrawItem
        {
            kind = DrawKind.Sprite, dest = new RectF(x + 1, r.y + (r.h - hgt) / 2, Math.Max(2, 2 * scale), hgt),
            src = new RectF(0, 0, 1, 1), color = t.color,
        });
    }

    static Color4 Mul(Color4 a, Color4 b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
