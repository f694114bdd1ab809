using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A small dark panel with a line or a few lines of text (a name, or a figure's breakdown), placed by the pointer
/// and kept inside the screen. Neither it nor its text can be hit, so a click goes to what lies under it.
/// </summary>
public sealed class Tooltip : Image
{
    public const float FONT_SIZE = 28, PAD_X = 16, PAD_Y = 10, LINE_SPACING = 1.2f;
    /// <summary>The height of a tip of one line.</summary>
    public const float HEIGHT = FONT_SIZE * 1.15f + 2 * PAD_Y;
    /// <summary>From the pointer to the panel's corner, in reference pixels: below and right of the arrow's tip.</summary>
    static readonly Vector2 Offset = new(18, 28);

    public readonly Text label;
    Vector2 pointer;

    public Tooltip(string name) : base(name)
    {
        raycastTarget = false;
        anchorMin = anchorMax = pivot = Vector2.Zero;
        active = false;
        label = Add(new Text("Text") { fontSize = FONT_SIZE, color = new Color4(1, 1, 1, 1), alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false, lineSpacing = LINE_SPACING });
        label.Stretch(PAD_X, PAD_Y, PAD_X, PAD_Y);
    }

    /// <summary>Shows text by a pointer at a screen point; where it would leave the screen it goes left of or above the pointer.</summary>
    public void Show(string text, Vector2 screenPointer)
    {
        pointer = screenPointer;
        Place(text);
        // panels added after the scene was built (the sponsor card) would otherwise draw over it
        SetAsLastSibling();
        SetActive(true);
    }

    /// <summary>New text for the tip that shows, by the same pointer.</summary>
    public void Refresh(string text)
    {
        if (text != label.text) Place(text);
    }

    void Place(string text)
    {
        var s = scene;
        if (s == null) return;
        label.text = text;
        var lines = text.Split('\n');
        float widest = 0;
        foreach (var line in lines) widest = Math.Max(widest, s.host.textMeasurer.MeasureWidth(line, FONT_SIZE, false));
        // a single line keeps the height it always had; more lines add their own
        float w = widest + 2 * PAD_X + 4, h = (lines.Length - 1) * FONT_SIZE * LINE_SPACING + HEIGHT;
        label.alignment = lines.Length > 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        var canvas = s.canvas.rootRect;
        var at = pointer / s.UiScale;
        float x = at.X + Offset.X, y = at.Y + Offset.Y;
        if (x + w > canvas.w) x = at.X - w - 4;
        if (y + h > canvas.h) y = at.Y - h - 4;
        anchoredPosition = new Vector2(Math.Clamp(x, 0, Math.Max(0, canvas.w - w)), Math.Clamp(y, 0, Math.Max(0, canvas.h - h)));
        sizeDelta = new Vector2(w, h);
    }

    public void Hide() => SetActive(false);
}
