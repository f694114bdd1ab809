using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A small dark panel with a line of text (or a few, left-aligned), placed by the pointer and kept inside the
/// screen. Neither it nor its text can be hit, so a click goes to what lies under it.
/// </summary>
public sealed class Tooltip : Image
{
    public const float FONT_SIZE = 28, PAD_X = 16, HEIGHT = 48;
    /// <summary>From the pointer to the panel's corner, in reference pixels: below and right of the arrow's tip.</summary>
    static readonly Vector2 Offset = new(18, 28);

    public readonly Text label;

    public Tooltip(string name) : base(name)
    {
        raycastTarget = false;
        anchorMin = anchorMax = pivot = Vector2.Zero;
        active = false;
        label = Add(new Text("Text") { fontSize = FONT_SIZE, color = new Color4(1, 1, 1, 1), alignment = TextAnchor.MiddleCenter, wrap = false, raycastTarget = false });
        label.Stretch(PAD_X, 0, PAD_X, 0);
    }

    /// <summary>Shows text by a pointer at a screen point; where it would leave the screen it goes left of or above the pointer.</summary>
    public void Show(string text, Vector2 screenPointer)
    {
        var s = scene;
        if (s == null) return;
        label.text = text;
        float w, h;
        if (text.Contains('\n'))
        {
            // lines of their own length, never wrapped: as wide as the longest, a line's height more for each after the first
            var layout = label.Layout(float.PositiveInfinity, s.host.textMeasurer, FONT_SIZE);
            float widest = 0;
            foreach (var line in layout.lines) widest = Math.Max(widest, line.width);
            w = widest + 2 * PAD_X;
            h = HEIGHT + (layout.lines.Count - 1) * layout.lineHeight;
            label.alignment = TextAnchor.MiddleLeft;
        }
        else
        {
            w = s.host.textMeasurer.MeasureWidth(text, FONT_SIZE, false) + 2 * PAD_X;
            h = HEIGHT;
            label.alignment = TextAnchor.MiddleCenter;
        }
        var canvas = s.canvas.rootRect;
        var at = screenPointer / s.UiScale;
        float x = at.X + Offset.X, y = at.Y + Offset.Y;
        if (x + w > canvas.w) x = at.X - w - 4;
        if (y + h > canvas.h) y = at.Y - h - 4;
        anchoredPosition = new Vector2(Math.Clamp(x, 0, Math.Max(0, canvas.w - w)), Math.Clamp(y, 0, Math.Max(0, canvas.h - h)));
        sizeDelta = new Vector2(w, h);
        // panels added after the scene was built (the sponsor card) would otherwise draw over it
        SetAsLastSibling();
        SetActive(true);
    }

    public void Hide() => SetActive(false);
}
