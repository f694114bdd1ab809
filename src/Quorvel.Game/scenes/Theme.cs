/*
 * Fixed palette the scene builders pass to their images, texts and buttons, so a change here shows
 * in several scenes. Accent and Warning also end up in rich-text colour tags through ToHexRgb.
 */
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The colours the engine's own scenes share.</summary>
public static class Theme
{
    public static readonly Color4 Background = Ui.Rgb(0x0B0F1C);
    /// <summary>
    /// The second argument is the opacity, here slightly see-through.
    /// </summary>
    public static readonly Color4 Panel = Ui.Rgb(0x15203A, 0.94f);
    public static readonly Color4 PanelEdge = Ui.Rgb(0x2C4A7A);
    public static readonly Color4 Strip = Ui.Rgb(0x0F1830, 0.9f);
    public static readonly Color4 Accent = Ui.Rgb(0x22D0FE);
    public static readonly Color4 Button = Ui.Rgb(0x308AE2);
    public static readonly Color4 ButtonDark = Ui.Rgb(0x22344F);
    public static readonly Color4 Text = Ui.Rgb(0xDCF8FF);
    public static readonly Color4 TextDim = Ui.Rgb(0x8FA6C0);
    public static readonly Color4 Field = Ui.Rgb(0x0D1526);
    public static readonly Color4 Warning = Ui.Rgb(0xFF7E2D);
}
