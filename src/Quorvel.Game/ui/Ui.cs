using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>Short forms the scene builders use to make widgets.</summary>
public static class Ui
{
    public static Color4 Rgb(int hex, float a = 1) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);

    public static T Rect<T>(this T w, float anchorX, float anchorY, float x, float y, float width, float height) where T : Widget
    {
        w.Place(anchorX, anchorY, x, y, width, height);
        return w;
    }

    public static T Fill<T>(this T w, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Widget
    {
        w.Stretch(left, top, right, bottom);
        return w;
    }

    public static T Hidden<T>(this T w) where T : Widget { w.active = false; return w; }

    public static Panel Panel(Widget parent, string name) => parent.Add(new Panel(name));

    /// <summary>An image of a named sprite; a sprite the host lacks leaves a plain rect of the colour.</summary>
    public static Image Image(Widget parent, string name, string? sprite, Color4? color = null)
    {
        var img = parent.Add(new Image(name) { sprite = sprite == null ? null : Utils.LoadSprite(sprite) });
        if (color.HasValue) img.color = color.Value;
        return img;
    }

    public static Image Icon(Widget parent, string name, string icon) =>
        parent.Add(new Image(name) { sprite = Utils.LoadIcon(icon), preserveAspect = true, raycastTarget = false });

    /// <summary>A text label; no size is made smaller than the one every language must stay readable at.</summary>
    public static Text Text(Widget parent, string name, string text, float size, Color4 color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        parent.Add(new Text(name) { text = text, fontSize = Math.Max(size, UiScaling.MIN_TEXT), color = color, alignment = align, bold = bold, raycastTarget = false });

    /// <summary>A button with a caption child "Text".</summary>
    public static Button Button(Widget parent, string name, string? sprite, Color4 color, string caption = "", float fontSize = 30, Color4? captionColor = null)
    {
        var b = parent.Add(new Button(name) { sprite = sprite == null ? null : Utils.LoadSprite(sprite), color = color });
        var t = Text(b, "Text", caption, fontSize, captionColor ?? new Color4(1, 1, 1), TextAnchor.MiddleCenter, true);
        t.Stretch(8, 4, 8, 4);
        return b;
    }

    /// <summary>A slider with a background, a fill and a handle.</summary>
    public static Slider Slider(Widget parent, string name, Color4 track, Color4 fill, Color4 handle, float height)
    {
        var s = parent.Add(new Slider(name));
        s.Add(new Image("Background") { color = track }).Stretch();
        s.Add(new Image("Fill") { color = fill, fillMethod = FillMethod.Horizontal }).Stretch();
        var h = s.Add(new Image("Handle") { color = handle });
        h.anchorMin = h.anchorMax = new Vector2(0, 0.5f);
        h.pivot = new Vector2(0.5f, 0.5f);
        h.sizeDelta = new Vector2(height * 1.4f, height * 1.8f);
        s.Refresh();
        return s;
    }
}
