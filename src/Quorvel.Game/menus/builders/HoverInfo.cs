using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A line at the bottom of a catalogue menu that tells about the item under the pointer, at once and at a readable
/// size, so the items themselves need room only for their name and figures. It keeps the last item pointed at and
/// says how to use it before the first.
/// </summary>
public sealed class HoverInfo : SceneComponent
{
    public const float HEIGHT = 92, TEXT_SIZE = 24;

    readonly MenuScript menu;
    readonly Text line;
    readonly Func<Button, string?> describe;
    Button? shown;

    HoverInfo(MenuScript menu, Text line, Func<Button, string?> describe)
    {
        this.menu = menu;
        this.line = line;
        this.describe = describe;
    }

    /// <summary>The line along the panel's bottom edge; describe answers an item's text, or null for a button that is not an item.</summary>
    public static HoverInfo Build(MenuScript menu, Panel panel, float width, Func<Button, string?> describe)
    {
        var back = Ui.Image(panel, "PanelInfo", "ui_panel", MenuKit.Row).Rect(0.5f, 1, 0, -14, width, HEIGHT);
        back.raycastTarget = false;
        back.sliceBorder = Utils.LoadSprite("ui_panel") == null ? 0 : 24;
        var text = MenuKit.Label(back, "TextInfo", TEXT_SIZE, Theme.Text, TextAnchor.MiddleLeft).Fill(20, 6, 20, 6);
        text.lineSpacing = 1.1f;
        var info = new HoverInfo(menu, text, describe);
        panel.scene?.AddComponent(info);
        return info;
    }

    /// <summary>Back to the hint, as the menu opens.</summary>
    public void Reset()
    {
        shown = null;
        MenuKit.Put(line, Labels.Get("POINT_AT_ITEM", true));
    }

    /// <summary>Tells about an item now (the one the introduction points at), as if the pointer were on it.</summary>
    public void Show(Button item)
    {
        if (describe(item) is not { } text) return;
        shown = item;
        MenuKit.Put(line, text);
    }

    public override void Update()
    {
        if (!menu.isShown) return;
        if (host.runner.ui.hovered is Button b && b != shown && b.IsChildOf(menu.panel)) Show(b);
    }
}
