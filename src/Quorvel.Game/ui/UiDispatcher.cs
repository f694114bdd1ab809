using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Turns the pointer and the keys into widget events: taps on buttons, focus and typing in input fields,
/// dragging sliders. Hits are found topmost first, the screen canvas above the world layer.
/// </summary>
public sealed class UiDispatcher
{
    Widget? pressTarget;
    public InputField? focused { get; private set; }
    /// <summary>The widget that would take a press at the pointer (a button, an input field, a slider), while none is held.</summary>
    public Widget? hovered { get; private set; }
    readonly List<Widget> hoverHits = [];
    /// <summary>What the last hover search saw; a search walks the whole tree, so it runs again only when this changes.</summary>
    HoverKey? hoverKey;

    /// <summary>Seconds the pointer rests on a widget with a tip before the tip shows.</summary>
    public const float TIP_DELAY = 0.5f;
    /// <summary>The nearest widget with a tip under the topmost hit at the pointer, shown or not yet.</summary>
    public Widget? tipOwner { get; private set; }
    /// <summary>Whether the scene's tooltip is showing tipOwner's tip.</summary>
    public bool tipShown { get; private set; }
    /// <summary>Whether something of the screen canvas (the HUD, a menu, a message) lies under the resting pointer, not the map.</summary>
    public bool overScreen { get; private set; }
    float tipSince, now;
    Vector2 tipAt;
    // a press hides the tip until the pointer moves again
    bool tipBlocked;

    readonly record struct HoverKey(Vector2 at, int structure, int visibility, Vector2 camera, float zoom, Vector2 screen);

    internal void Reset()
    {
        pressTarget = null;
        focused = null;
        hoverKey = null;
        SetHovered(null);
        tipOwner = null;
        tipShown = false;
        tipBlocked = false;
        overScreen = false;
    }

    /// <summary>
    /// What the cursor shows over the hovered widget. The map keeps the arrow: all of it takes taps through one
    /// area under everything, so a hand there would say nothing.
    /// </summary>
    public PointerCursor cursor => hovered switch
    {
        null => PointerCursor.Arrow,
        { Root: CanvasRoot { worldSpace: true } } => PointerCursor.Arrow,
        InputField => PointerCursor.Text,
        _ => PointerCursor.Hand,
    };

    public void Dispatch(Scene s, PointerInput p)
    {
        if (p.pressed)
        {
            pressTarget = Handler(Raycast(s, p.position));
            if (pressTarget is Button b) b.isPressed = true;
            if (pressTarget is InputField f) Focus(f);
            else if (focused != null) Focus(null);
            if (pressTarget is Slider sl) DragSlider(s, sl, p.position);
        }
        else if (p.isDown && pressTarget != null)
        {
            if (pressTarget is Slider sl) DragSlider(s, sl, p.position);
            else if (pressTarget is Button b) b.isPressed = !p.dragging && Handler(Raycast(s, p.position)) == b;
        }
        else if (p.released && pressTarget != null)
        {
            var target = pressTarget;
            pressTarget = null;
            if (target is Button b)
            {
                b.isPressed = false;
                // a press that became a drag pans the map; it is not a tap
                if (!p.dragging && b.activeInHierarchy && Handler(Raycast(s, p.position)) == b) b.Click();
            }
        }
        TabThroughFields(s, p);
        if (focused != null) Keys(p);
        // after the press and click handling, so a menu a click just closed no longer lights anything
        now = s.time;
        Hover(s, p);
        Tip(s, p);
    }

    void Tip(Scene s, PointerInput p)
    {
        bool show = tipOwner != null && !tipBlocked && now - tipSince >= TIP_DELAY - 1e-4f;
        if (s.tooltip == null) return;
        // a breakdown follows its figures while it shows
        if (show && tipShown && tipOwner!.tipText != null) s.tooltip.Refresh(TipOf(tipOwner));
        if (show == tipShown) return;
        tipShown = show;
        if (show) s.tooltip.Show(TipOf(tipOwner!), p.position);
        else s.tooltip.Hide();
    }

    /// <summary>
    /// What a widget's tip says now: its own text where it writes one, else its label with the figures it names;
    /// then the key of its command as the player's map has it ("Map (M)").
    /// </summary>
    public static string TipOf(Widget w)
    {
        var text = w.tipText?.Invoke() ?? (w.tipArguments switch
        {
            [var a] => Labels.Get(w.tip!, a, true),
            [var a, var b, ..] => Labels.Get(w.tip!, a, b, true),
            _ => Labels.Get(w.tip!, true),
        });
        if (w.tipCommand is not { } c) return text;
        var key = GameLayer.Current.keys.Name(c);
        return key.Length == 0 ? text : text + " (" + key + ")";
    }

    void SetTipOwner(Widget? w)
    {
        if (w == tipOwner) return;
        tipOwner = w;
        tipSince = now;
    }

    /// <summary>The nearest ancestor-or-self of the topmost hit that has a tip.</summary>
    static Widget? TipOwner(List<Widget> hits)
    {
        if (hits.Count == 0) return null;
        for (var w = hits[0]; w != null; w = w.parent)
            if (w.tip != null || w.tipText != null) return w;
        return null;
    }

    void Hover(Scene s, PointerInput p)
    {
        // while a press is held its own pressed look speaks, and a drag over other buttons lights none of them
        if (p.isDown || !p.inWindow)
        {
            hoverKey = null;
            SetHovered(null);
            SetTipOwner(null);
            tipBlocked |= p.isDown;
            // a click made as the pointer arrives counts as made here: only a later move brings tips back
            if (p.isDown) tipAt = p.position;
            return;
        }
        if (p.position != tipAt)
        {
            tipAt = p.position;
            tipBlocked = false;
            // a shown tip stays while the pointer moves over the same widget; one not shown yet waits for rest
            if (!tipShown) tipSince = now;
        }
        var key = new HoverKey(p.position, s.canvas.StructureVersion + s.world.StructureVersion,
                               s.canvas.VisibilityVersion + s.world.VisibilityVersion, s.camera.position,
                               s.camera.orthographicSize, new Vector2(s.ScreenWidth, s.ScreenHeight));
        // a wheel may scroll a list under the pointer; a lit button may have been switched off
        if (key == hoverKey && p.wheel == 0 && (hovered == null || TakesPresses(hovered))) return;
        hoverKey = key;
        hoverHits.Clear();
        Collect(s, s.canvas, p.position, hoverHits, true);
        overScreen = hoverHits.Count > 0;
        if (!overScreen) Collect(s, s.world, p.position, hoverHits, true);
        SetHovered(Handler(hoverHits));
        SetTipOwner(TipOwner(hoverHits));
    }

    static bool TakesPresses(Widget w) => w.activeInHierarchy && w switch
    {
        Button b => b.interactable,
        InputField f => f.interactable,
        Slider sl => sl.interactable,
        _ => false,
    };

    void SetHovered(Widget? w)
    {
        if (hovered == w) return;
        if (hovered is Button old) old.isHovered = false;
        hovered = w;
        if (w is Button b) b.isHovered = true;
    }

    readonly List<InputField> fields = [];

    /// <summary>
    /// Tab moves the focus to the next text field shown on the screen, in the order the form lays them out,
    /// Shift+Tab to the one before, round from the last to the first; with none focused, to the first (the last).
    /// </summary>
    void TabThroughFields(Scene s, PointerInput p)
    {
        int step = 0;
        foreach (var k in p.keys) step += k == Key.Tab ? 1 : k == Key.BackTab ? -1 : 0;
        if (step == 0) return;
        fields.Clear();
        foreach (var w in s.canvas.Descendants())
            if (w is InputField { interactable: true } f && f.activeInHierarchy) fields.Add(f);
        if (fields.Count == 0) return;
        int at = focused == null ? -1 : fields.IndexOf(focused);
        int n = fields.Count;
        int next = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        Focus(fields[next]);
    }

    void Focus(InputField? f)
    {
        if (focused == f) return;
        focused?.Blur();
        focused = f;
        f?.Focus();
    }

    void Keys(PointerInput p)
    {
        var f = focused!;
        if (!f.activeInHierarchy) { Focus(null); return; }
        foreach (var c in p.chars) f.Type(c);
        // a key with Ctrl or Alt is a command (Alt+Enter goes fullscreen), never an edit
        if ((p.modifiers & (KeyModifiers.Ctrl | KeyModifiers.Alt)) != 0) return;
        foreach (var k in p.keys)
            switch (k)
            {
                case Key.Backspace: f.Backspace(); break;
                case Key.Delete: f.Delete(); break;
                case Key.Left: f.MoveCaret(-1); break;
                case Key.Right: f.MoveCaret(1); break;
                case Key.Home: f.CaretHome(); break;
                case Key.End: f.CaretEnd(); break;
                case Key.Enter: Focus(null); break;
            }
    }

    static void DragSlider(Scene s, Slider sl, Vector2 screen)
    {
        if (!sl.interactable) return;
        var r = ScreenRect(s, sl);
        if (r.w > 0) sl.SetFromFraction((screen.X - r.x) / r.w);
    }

    /// <summary>The nearest ancestor-or-self that takes pointer events.</summary>
    static Widget? Handler(IReadOnlyList<Widget> hits)
    {
        if (hits.Count == 0) return null;
        for (var w = hits[0]; w != null; w = w.parent)
            switch (w)
            {
                case Button b: return b.interactable ? b : null;
                case InputField f: return f.interactable ? f : null;
                case Slider sl: return sl.interactable ? sl : null;
            }
        return null;
    }

    /// <summary>Every widget that draws under a screen point, topmost first.</summary>
    public static List<Widget> Raycast(Scene s, Vector2 screen)
    {
        var hits = new List<Widget>();
        Collect(s, s.canvas, screen, hits, false);
        Collect(s, s.world, screen, hits, false);
        return hits;
    }

    /// <summary>Whether any widget under the point has "Hud" in its name: map gestures that start there are ignored.</summary>
    public static bool IsPointerOverHud(Scene s, Vector2 screen)
    {
        foreach (var w in Raycast(s, screen))
            if (w.name.Contains("Hud", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Adds the hits under the point, topmost first; with topmostOnly it stops at the first.</summary>
    static void Collect(Scene s, CanvasRoot root, Vector2 screen, List<Widget> hits, bool topmostOnly)
    {
        // walk in reverse drawing order so the topmost comes first
        var xf = root.worldSpace ? WorldXform(s) : new Xform(Vector2.Zero, s.UiScale);
        Walk(root, xf, root.rootRect, screen, hits, root.worldSpace, topmostOnly);
    }

    /// <summary>True once the walk can stop: the topmost hit is found and no more are wanted.</summary>
    static bool Walk(Widget w, Xform toScreen, RectF ownRect, Vector2 screen, List<Widget> hits, bool world, bool topmostOnly)
    {
        var children = w.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (!c.active) continue;
            var childRect = c.LocalRect(ownRect);
            var pivot = c.PivotInParent(ownRect);
            var cx = world ? toScreen.Child(new Vector2(pivot.X, -pivot.Y), c.scale * c.animScale)
                           : toScreen.Child(pivot, c.scale * c.animScale);
            if (Walk(c, cx, childRect, screen, hits, world, topmostOnly)) return true;
            if (!c.raycastTarget || !Draws(c)) continue;
            var r = world ? cx.Apply(new RectF(childRect.x, -(childRect.y + childRect.h), childRect.w, childRect.h)) : cx.Apply(childRect);
            if (r.Contains(screen))
            {
                hits.Add(c);
                if (topmostOnly) return true;
            }
        }
        return false;
    }

    static bool Draws(Widget w) => w is Image or Text;

    /// <summary>The world layer seen through the camera as one offset and scale, with y flipped by the caller.</summary>
    internal static Xform WorldXform(Scene s)
    {
        float k = s.camera.PixelsPerUnit(s.ScreenHeight);
        // screen = (W/2 + (x - cx) k, H/2 - (y - cy) k): store the y flip by walking with negated y
        return new Xform(new Vector2(s.ScreenWidth / 2 - s.camera.position.X * k, s.ScreenHeight / 2 + s.camera.position.Y * k), k);
    }

    /// <summary>A widget's rect in screen pixels.</summary>
    public static RectF ScreenRect(Scene s, Widget w)
    {
        var r = w.CanvasRect();
        if (w.Root is CanvasRoot { worldSpace: true }) return s.camera.WorldToScreen(r, s.ScreenWidth, s.ScreenHeight);
        return new RectF(r.x * s.UiScale, r.y * s.UiScale, r.w * s.UiScale, r.h * s.UiScale);
    }
}
