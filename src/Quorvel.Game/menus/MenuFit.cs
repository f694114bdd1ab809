using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// What the player menus (store, upgrades, reactor, map, profile, settings) share: texts that wrap and then shrink
/// until they fit their rect in whatever language is loaded, corner buttons and bars.
/// </summary>
public static class MenuFit
{
    public const float TITLE_SIZE = 40, TITLE_H = 64, TITLE_Y = 22, CORNER_BTN = 84;
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Row = Ui.Rgb(0x0F1830, 0.85f);
    public static readonly Color4 BarBack = Ui.Rgb(0x0B0F1C, 0.9f);
    /// <summary>The smallest share of its built size a text may shrink to.</summary>
    const float MIN_SHARE = 0.45f;

    /// <summary>A text whose built size is its largest; <see cref="Put"/> shrinks it to fit.</summary>
    public static Text Label(Widget parent, string name, float size, Color4 color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Ui.Text(parent, name, "", size, color, align, bold);
        t.tag = size;
        return t;
    }

    /// <summary>Sets a text and fits it into its rect.</summary>
    public static void Put(Text t, string text)
    {
        t.text = text;
        Fit(t);
    }

    /// <summary>Shrinks the text until its lines fit the rect's width and together its height.</summary>
    public static void Fit(Text t)
    {
        float max = t.tag is float f ? f : t.fontSize;
        var m = t.scene?.host.textMeasurer;
        if (m == null || t.text.Length == 0) { t.fontSize = max; return; }
        var r = t.CanvasRect();
        float size = max, min = max * MIN_SHARE;
        while (size > min && !Fits(t, m, r.w, r.h, size)) size = MathF.Max(min, size * 0.92f);
        t.fontSize = size;
    }

    /// <summary>Whether the text at a size stays inside a w × h rect, with a little room for the real font's hinting.</summary>
    public static bool Fits(Text t, ITextMeasurer m, float w, float h, float size)
    {
        var layout = t.Layout(w * 0.97f, m, size);
        if (layout.Height > h * 1.02f + 0.5f) return false;
        foreach (var line in layout.lines)
            if (line.width > w * 0.97f + 0.5f) return false;
        return true;
    }

    /// <summary>An image of a sprite that carries its own colours; a missing sprite leaves the fallback colour.</summary>
    public static Image Picture(Widget parent, string name, string sprite, Color4 fallback)
    {
        var img = Ui.Image(parent, name, sprite, Utils.LoadSprite(sprite) == null ? fallback : White);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A plate button with a caption child "Text" that fits itself.</summary>
    public static Button TextButton(Widget parent, string name, string sprite, Color4 fallback, float w, float h, float fontSize = 28)
    {
        var b = Ui.Button(parent, name, sprite, Utils.LoadSprite(sprite) == null ? fallback : White, "", fontSize);
        b.sizeDelta = new Vector2(w, h);
        b.sliceBorder = 24;
        b.Child<Text>("Text").tag = fontSize;
        return b;
    }

    public static Button IconButton(Widget parent, string name, string sprite, Color4 fallback, float size)
    {
        var b = parent.Add(new Button(name) { sprite = Utils.LoadSprite(sprite), color = Utils.LoadSprite(sprite) == null ? fallback : White });
        b.sizeDelta = new Vector2(size, size);
        return b;
    }

    public static Text Title(Widget panel, string name, float width) =>
        Label(panel, name, TITLE_SIZE, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, TITLE_Y, width, TITLE_H);

    /// <summary>The back arrow (top left) and the close cross (top right, where the scene's own close button sits).</summary>
    public static (Button back, Button close) CornerButtons(Widget panel, string back, string close) =>
        (IconButton(panel, back, "btn_back", Colors.BLUE, CORNER_BTN).Rect(0, 0, 20, 18, CORNER_BTN, CORNER_BTN),
         IconButton(panel, close, "btn_close", Colors.RED, CORNER_BTN).Rect(1, 0, -20, 18, CORNER_BTN, CORNER_BTN));

    /// <summary>The title strip between the corner buttons, which closes the menu when clicked as well.</summary>
    public static Button TitleStrip(Widget panel, string name)
    {
        var strip = panel.Add(new Button(name) { invisible = true }).Rect(0.5f, 0, 0, TITLE_Y, 0, TITLE_H);
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(1, 0);
        strip.sizeDelta = new Vector2(-2 * (CORNER_BTN + 40), TITLE_H);
        return strip;
    }

    /// <summary>The wide "Back" button along the bottom edge.</summary>
    public static Button BottomBack(Widget panel, string name) =>
        TextButton(panel, name, "btn_wide", Colors.BLUE, 280, 64, 30).Rect(0.5f, 1, 0, -18, 280, 64);

    /// <summary>A horizontal bar: a back plate and the fill image called name over it, both children of parent.</summary>
    public static Image Bar(Widget parent, string name, float ax, float ay, float x, float y, float w, float h, Color4 fill)
    {
        var back = Ui.Image(parent, name + "Back", "ui_bar_bg", BarBack).Rect(ax, ay, x, y, w, h);
        back.raycastTarget = false;
        back.sliceBorder = Utils.LoadSprite("ui_bar_bg") == null ? 0 : 6;
        var img = parent.Add(new Image(name) { sprite = Utils.LoadSprite("ui_bar_fill"), color = fill, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
        img.Rect(ax, ay, x + (ax == 1 ? -3 : ax == 0 ? 3 : 0), y + (ay == 1 ? -3 : ay == 0 ? 3 : 0), w - 6, h - 6);
        return img;
    }

    /// <summary>Keeps a menu panel's right edge and vertical centre and gives it another size.</summary>
    public static void Resize(Panel panel, float width, float height) => panel.sizeDelta = new Vector2(width, height);

    public static GameManager Controller => GameManager.Instance!;
}
