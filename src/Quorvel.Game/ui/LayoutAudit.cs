using System.Numerics;

namespace Quorvel.Game;

/// <summary>
/// Looks at a scene's screen canvas as it would be drawn, with the animations at rest, and lists what a player could
/// not read: texts under the minimum size, texts that leave their widget or the panel they stand on, texts drawn
/// over each other, anything that leaves the window, and icon-only buttons that say nothing when the pointer rests.
/// </summary>
public sealed class LayoutAudit
{
    /// <summary>Screen pixels a box may pass an edge by before it counts (rounding, the font's hinting).</summary>
    public const float TOLERANCE = 1.5f;
    /// <summary>An image at least this opaque hides what it covers.</summary>
    const float OPAQUE = 0.85f;
    /// <summary>A button covering this share of its parent is a backdrop (a shade, a tap-to-close area), not a control.</summary>
    const float BACKDROP = 0.9f;

    readonly Scene scene;
    readonly ITextMeasurer measure;
    readonly List<Item> items = [];
    readonly List<string> problems = [];

    /// <summary>One widget as drawn: its rect in screen pixels, its scale to screen pixels and its alpha.</summary>
    sealed record Item(Widget widget, RectF rect, float scale, float alpha, int order)
    {
        /// <summary>For texts: the boxes of its lines on screen, each as high as the glyphs.</summary>
        public List<RectF> lines = [];
        public RectF ink;
    }

    LayoutAudit(Scene scene, ITextMeasurer measure)
    {
        this.scene = scene;
        this.measure = measure;
    }

    /// <summary>Every problem on the scene's screen canvas, one line each; empty when it reads well.</summary>
    public static List<string> Check(Scene scene, ITextMeasurer measure)
    {
        var audit = new LayoutAudit(scene, measure);
        audit.Walk(scene.canvas, new Xform(Vector2.Zero, scene.UiScale), scene.canvas.rootRect, 1f);
        audit.Judge();
        return audit.problems;
    }

    void Walk(Widget w, Xform toScreen, RectF ownRect, float alpha)
    {
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.active) continue;
            float a = alpha * c.animAlpha;
            if (a <= 0.01f) continue;
            var childRect = c.LocalRect(ownRect);
            // the layout at rest: what an animation adds on top moves and scales only for a moment
            var pivot = c.PivotInParent(ownRect) - c.animOffset;
            var cx = toScreen.Child(pivot, c.scale);
            var item = new Item(c, cx.Apply(childRect), cx.scale, a, items.Count);
            if (Draws(c)) items.Add(item);
            Walk(c, cx, childRect, a);
        }
    }

    static bool Draws(Widget w) => w switch
    {
        Text t => t.text.Trim().Length > 0,
        Image img => !img.invisible || img.sprite != null,
        _ => false,
    };

    void Judge()
    {
        var window = new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight);
        float minPx = UiScaling.MIN_TEXT_PX * scene.UiPercent / 100f;
        var texts = new List<Item>();
        foreach (var it in items)
        {
            if (it.widget is Text t)
            {
                LayOut(t, it);
                texts.Add(it);
                float px = t.fontSize * it.scale;
                if (px < minPx - 0.01f) Add("small", t, $"{px:0.#} px, under {minPx:0.#} px");
                if (!Inside(it.ink, it.rect)) Add("outside its widget", t, $"needs {it.ink.w:0}×{it.ink.h:0} px, has {it.rect.w:0}×{it.rect.h:0}");
                else if (BrokenWord(t, it) is { } word) Add("outside its widget", t, $"\"{word}\" is wider than the line");
                if (PanelOf(t) is { } panel && !Inside(it.ink, panel.rect)) Add("outside its panel", t, panel.widget.Path);
                if (!Inside(it.ink, window)) Add("outside the window", t, Describe(it.ink));
            }
            else if (!Inside(it.rect, window)) Add("outside the window", it.widget, Describe(it.rect));
            if (it.widget is Button b && IsControl(b, it) && !Speaks(b)) Add("no tip", b, "an icon-only button needs a tooltip");
        }
        for (int i = 0; i < texts.Count; i++)
        {
            if (Hidden(texts[i])) continue;
            for (int j = i + 1; j < texts.Count; j++)
            {
                if (Hidden(texts[j]) || Overlap(texts[i], texts[j]) is not { } where || Covered(where, texts[i], texts[j])) continue;
                Add("overlap", texts[i].widget, $"with {texts[j].widget.Path} \"{Plain(texts[j].widget)}\"");
            }
        }
    }

    void Add(string kind, Widget w, string detail) =>
        problems.Add($"{kind}: {w.Path}{(w is Text t ? " \"" + Plain(t) + "\"" : "")} ({detail})");

    static string Plain(Widget w)
    {
        var s = w is Text t ? t.text.Trim() : "";
        return s.Length > 48 ? s[..45] + "…" : s;
    }

    static string Describe(RectF r) => $"{r.x:0},{r.y:0} {r.w:0}×{r.h:0}";

    /// <summary>The lines as the draw list places them: aligned in the widget, each one the glyphs' height.</summary>
    void LayOut(Text t, Item it)
    {
        var r = it.rect;
        float px = t.fontSize * it.scale;
        var layout = TextLayout.Build(t.text, px, r.w, t.wrap, t.richText, t.bold, t.color, t.lineSpacing, measure);
        float lineH = layout.lineHeight;
        var lines = layout.lines.Where(l => l.Plain.Trim().Length > 0 || l != layout.lines[^1]).ToList();
        float total = lines.Count == 0 ? 0 : (lines.Count - 1) * lineH + px;
        int v = (int)t.alignment / 3, h = (int)t.alignment % 3;
        float y = v == 0 ? r.y : v == 1 ? r.y + (r.h - total) / 2 : r.yMax - total;
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var line in lines)
        {
            float lw = line.width;
            float x = h == 0 ? r.x : h == 1 ? r.x + (r.w - lw) / 2 : r.xMax - lw;
            if (line.Plain.Trim().Length > 0)
            {
                it.lines.Add(new RectF(x, y, lw, px));
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x + lw);
            }
            y += lineH;
        }
        float top = v == 0 ? r.y : v == 1 ? r.y + (r.h - total) / 2 : r.yMax - total;
        it.ink = it.lines.Count == 0 ? new RectF(r.x, r.y, 0, 0) : new RectF(x0, top, x1 - x0, total);
    }

    /// <summary>A word the layout had to break between its letters, which no reader expects.</summary>
    string? BrokenWord(Text t, Item it)
    {
        float px = t.fontSize * it.scale;
        var plain = MenuKit.StripTags(t.text);
        foreach (var word in plain.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
            if (measure.MeasureWidth(word, px, t.bold) > it.rect.w + TOLERANCE) return word;
        return null;
    }

    static bool Inside(RectF inner, RectF outer) =>
        inner.x >= outer.x - TOLERANCE && inner.y >= outer.y - TOLERANCE &&
        inner.xMax <= outer.xMax + TOLERANCE && inner.yMax <= outer.yMax + TOLERANCE;

    /// <summary>
    /// What a text stands on: its nearest ancestor that draws a picture or a plate, or that a drawn background of its
    /// own fills. A text with none stands on the window alone.
    /// </summary>
    Item? PanelOf(Text t)
    {
        for (var w = t.parent; w != null && w is not CanvasRoot; w = w.parent)
        {
            if (ItemOf(w) is { } own && own.widget is Image img && !img.invisible) return own;
            foreach (var c in w.Children)
                if (c is Image bg && c != t && ItemOf(bg) is { } back && !bg.invisible && Covers(back.rect, RectOf(w))) return back;
        }
        return null;
    }

    Item? ItemOf(Widget w)
    {
        foreach (var it in items)
            if (it.widget == w) return it;
        return null;
    }

    RectF RectOf(Widget w) => UiDispatcher.ScreenRect(scene, w);

    static bool Covers(RectF outer, RectF inner) => Inside(inner, outer);

    /// <summary>A text wholly under an opaque picture drawn after it (a menu over the HUD) is not seen.</summary>
    bool Hidden(Item text)
    {
        foreach (var it in items)
        {
            if (it.order <= text.order || it.widget is not Image img || img.invisible) continue;
            if (it.alpha * img.color.a < OPAQUE || text.widget.IsChildOf(it.widget)) continue;
            if (Covers(it.rect, text.ink)) return true;
        }
        return false;
    }

    /// <summary>Where two texts' lines cross, or null where they keep apart.</summary>
    static RectF? Overlap(Item a, Item b)
    {
        foreach (var la in a.lines)
            foreach (var lb in b.lines)
            {
                float x = Math.Max(la.x, lb.x), y = Math.Max(la.y, lb.y);
                float w = Math.Min(la.xMax, lb.xMax) - x, h = Math.Min(la.yMax, lb.yMax) - y;
                if (w > TOLERANCE && h > TOLERANCE) return new RectF(x, y, w, h);
            }
        return null;
    }

    /// <summary>
    /// Whether the later text stands on an opaque plate drawn over the earlier one where they cross (a tip, a menu
    /// over the HUD): then only the later one is seen there.
    /// </summary>
    bool Covered(RectF where, Item earlier, Item later)
    {
        foreach (var it in items)
        {
            if (it.order <= earlier.order || it.order >= later.order || it.widget is not Image img || img.invisible) continue;
            if (it.alpha * img.color.a < OPAQUE || earlier.widget.IsChildOf(it.widget)) continue;
            if (Covers(it.rect, where)) return true;
        }
        return false;
    }

    /// <summary>A button a player presses: shown, taking presses, and not a backdrop that fills its parent.</summary>
    bool IsControl(Button b, Item it)
    {
        if (!b.interactable || b.invisible) return false;
        var parent = b.parent is CanvasRoot ? new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight) : RectOf(b.parent!);
        return it.rect.w * it.rect.h < BACKDROP * parent.w * parent.h;
    }

    /// <summary>Whether a button tells what it does: a caption of its own, or a tip for a resting pointer.</summary>
    static bool Speaks(Button b) =>
        b.tip != null || b.tipText != null || b.Descendants().OfType<Text>().Any(t => t.activeInHierarchy && t.text.Trim().Length > 0);
}
