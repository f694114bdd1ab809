using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Widgets and small rules the colony menus share: titles, close buttons, bars, icon-and-value cells, and texts
/// that shrink until they fit their rect in whatever language is loaded.
/// </summary>
public static class MenuKit
{
    public const float TITLE_SIZE = 40, TITLE_H = 64, TITLE_Y = 22, CORNER_BTN = 84;
    public static readonly Color4 Row = Ui.Rgb(0x0F1830, 0.85f);
    public static readonly Color4 BarBack = Ui.Rgb(0x0B0F1C, 0.9f);
    public static readonly Color4 PureWhite = new(1, 1, 1, 1);
    public static readonly Color4 PureRed = new(1, 0, 0, 1);
    /// <summary>Follows a figure in a warning's red: the state reads without the colour (a thin space before it).</summary>
    public const string WARNING = "\u2009\u26A0";
    /// <summary>The tints of the art's neutral action plates: an action, and one that destroys.</summary>
    public static readonly Color4 ActionTint = Ui.Rgb(0x2FA5B8, 1f), DangerTint = Ui.Rgb(0xD8503C, 1f);


    /// <summary>a ÷ b for a bar: 0 when the divisor is 0 or the quotient is not a number, so such a bar shows empty.</summary>
    public static float Ratio(float a, float b)
    {
        if (b == 0) return 0;
        float r = a / b;
        return float.IsFinite(r) ? r : 0;
    }

    /// <summary>A text whose built size is its largest; <see cref="Put"/> shrinks it to fit.</summary>
    public static Text Label(Widget parent, string name, float size, Color4 color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Ui.Text(parent, name, "", size, color, align, bold);
        t.tag = t.fontSize;
        return t;
    }

    /// <summary>Sets a text and fits it into its rect: it wraps first, then shrinks, but never below the readable size.</summary>
    public static void Put(Text t, string text)
    {
        t.text = text;
        Fit(t);
    }

    /// <summary>
    /// Shrinks the text until every line fits its width and all lines fit its height, down to the size every
    /// language must stay readable at; a text that needs less is given room by its layout, never a smaller size.
    /// </summary>
    public static void Fit(Text t)
    {
        float max = t.tag is float f ? f : t.fontSize;
        var m = t.scene?.host.textMeasurer;
        if (m == null || t.text.Length == 0) { t.fontSize = max; return; }
        var r = t.CanvasRect();
        float w = r.w, h = r.h;
        float size = max, min = Math.Min(max, UiScaling.MIN_TEXT);
        while (size > min && !Fits(t, m, w, h, size)) size = MathF.Max(min, size * 0.92f);
        t.fontSize = size;
    }

    /// <summary>
    /// Sets a text that must stay on one line (a tracker, a figure): it shrinks to the readable size, and what still
    /// does not fit ends in an ellipsis, without its colours.
    /// </summary>
    public static void PutOneLine(Text t, string text)
    {
        t.wrap = false;
        Put(t, text);
        var m = t.scene?.host.textMeasurer;
        if (m == null) return;
        float w = t.CanvasRect().w * 0.97f;
        if (t.Layout(w, m).lines.All(l => l.width <= w)) return;
        var plain = Tags.Replace(text, "");
        int keep = plain.Length;
        while (keep > 1 && m.MeasureWidth(plain[..keep].TrimEnd() + "\u2026", t.fontSize, t.bold) > w) keep--;
        t.text = plain[..keep].TrimEnd() + "\u2026";
    }

    /// <summary>Brings a row of fitted texts down to the smallest of them, so one long word does not leave
    /// its neighbours looking larger.</summary>
    public static void SameSize(IEnumerable<Text> texts)
    {
        var all = texts.ToList();
        if (all.Count == 0) return;
        float min = all.Min(t => t.fontSize);
        foreach (var t in all) t.fontSize = min;
    }

    /// <summary>Whether the text laid out at a size stays inside a rect (with a little room for the real font's hinting).</summary>
    public static bool Fits(Text t, ITextMeasurer m, float w, float h, float size)
    {
        var layout = t.Layout(w * 0.97f, m, size);
        if (layout.Height > h * 1.02f + 0.5f) return false;
        foreach (var line in layout.lines)
            if (line.width > w * 0.97f + 0.5f) return false;
        // a word wider than the line would be broken between its letters: shrink instead
        foreach (var word in Tags.Replace(t.text, "").Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
            if (m.MeasureWidth(word, size, t.bold) > w * 0.97f + 0.5f) return false;
        return true;
    }

    static readonly System.Text.RegularExpressions.Regex Tags = new("<[^>]*>", System.Text.RegularExpressions.RegexOptions.Compiled);

    /// <summary>A text without its colour and style tags, as it reads.</summary>
    public static string StripTags(string text) => Tags.Replace(text, "");

    /// <summary>
    /// A panel that stands over its parent with the rest shaded: the shade (a button, so a click beside the panel
    /// can close it) and the panel in the message box's frame, centred, name + "Bg" and name.
    /// </summary>
    public static (Button shade, Image panel) Modal(Widget parent, string name, float w, float h)
    {
        var shade = parent.Add(new Button(name + "Bg") { color = Ui.Rgb(0x000000, 0.55f) }).Fill();
        var panel = Ui.Image(parent, name, "panel_message", Ui.Rgb(0x15203A, 0.98f)).Rect(0.5f, 0.5f, 0, 0, w, h);
        panel.sliceBorder = 28;
        return (shade, panel);
    }

    public static Text Title(Widget panel, float width) =>
        Label(panel, "txtTitle", TITLE_SIZE, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, TITLE_Y, width, TITLE_H);

    /// <summary>
    /// A round icon button with the art's sprite; the caption child stays empty. The kit's own pictures name
    /// themselves to a resting pointer: close and back with the key that does the same, yes and no.
    /// </summary>
    public static Button IconButton(Widget parent, string name, string sprite, Color4 fallback, float size)
    {
        var b = Ui.Button(parent, name, sprite, Utils.LoadSprite(sprite) == null ? fallback : PureWhite);
        b.sizeDelta = new Vector2(size, size);
        switch (sprite)
        {
            case "btn_close": b.tipText = () => KeyHints.Named("Close", KeyCommand.Back); break;
            case "btn_back": b.tipText = () => KeyHints.Named("Back", KeyCommand.Back); break;
            case "btn_yes": b.tip = "Yes"; break;
            case "btn_no": b.tip = "No"; break;
        }
        return b;
    }

    /// <summary>A plate button with a caption; a missing sprite leaves the plain colour.</summary>
    public static Button TextButton(Widget parent, string name, string sprite, Color4 fallback, float w, float h, float fontSize = 28)
    {
        var s = Utils.LoadSprite(sprite);
        var b = Ui.Button(parent, name, sprite, s == null ? fallback : PureWhite, "", fontSize);
        b.sizeDelta = new Vector2(w, h);
        b.sliceBorder = 24;
        b.Child<Text>("Text").tag = fontSize;
        return b;
    }

    /// <summary>
    /// The back arrow (top left), the close cross (top right, where the scene's own close button sits), and
    /// "close 2": the title strip, which closes the menu when tapped as well.
    /// </summary>
    public static (Button back, Button close, Button close2) CornerButtons(Widget panel, string back, string close, string close2)
    {
        var strip = panel.Add(new Button(close2) { invisible = true }).Rect(0.5f, 0, 0, TITLE_Y, 0, TITLE_H);
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(1, 0);
        strip.sizeDelta = new Vector2(-2 * (CORNER_BTN + 40), TITLE_H);
        IconButton(panel, back, "btn_back", Colors.BLUE, CORNER_BTN).Rect(0, 0, 20, 18, CORNER_BTN, CORNER_BTN);
        IconButton(panel, close, "btn_close", Colors.RED, CORNER_BTN).Rect(1, 0, -20, 18, CORNER_BTN, CORNER_BTN);
        return (panel.Child<Button>(back), panel.Child<Button>(close), strip);
    }

    /// <summary>
    /// A bar whose fill is a direct child of parent (screens look it up by name there), drawn over a back
    /// named name + "Back" at the same place.
    /// </summary>
    public static Image FlatBar(Widget parent, string name, float ax, float ay, float x, float y, float w, float h, Color4 fill)
    {
        var back = Ui.Image(parent, name + "Back", "ui_bar_bg", BarBack).Rect(ax, ay, x, y, w, h);
        back.raycastTarget = false;
        back.sliceBorder = Utils.LoadSprite("ui_bar_bg") == null ? 0 : 6;
        var img = parent.Add(new Image(name) { sprite = Utils.LoadSprite("ui_bar_fill"), color = fill, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
        img.Rect(ax, ay, x + (ax == 1 ? -3 : ax == 0 ? 3 : 0), y, w - 6, h - 6);
        return img;
    }

    /// <summary>An icon on the left with a value text beside it, as two direct children of parent.</summary>
    public static void IconValue(Widget parent, string iconName, string textName, float x, float y, float icon, float textW, float size)
    {
        Ui.Icon(parent, iconName, "None").Rect(0, 0, x, y, icon, icon);
        Label(parent, textName, size, Colors.WHITE).Rect(0, 0, x + icon + 4, y, textW, icon);
    }

    public static void SetIcon(Image img, string iconName) => img.sprite = Utils.LoadIcon(iconName);

    /// <summary>The panel background of a menu, made wider or narrower than the scene's default.</summary>
    public static void Resize(Panel panel, float width)
    {
        panel.sizeDelta = new Vector2(width, panel.sizeDelta.Y);
    }

    public static GameManager Game => GameManager.Instance!;
}
