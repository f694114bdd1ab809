using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>What the player menus (store, upgrades, reactor, map, profile, settings) add to the menu kit.</summary>
public static class MenuFit
{
    /// <summary>An image of a sprite that carries its own colours; a missing sprite leaves the fallback colour.</summary>
    public static Image Picture(Widget parent, string name, string sprite, Color4 fallback)
    {
        var img = Ui.Image(parent, name, sprite, Utils.LoadSprite(sprite) == null ? fallback : MenuKit.PureWhite);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The corner buttons and the title strip of the kit, answered by name.</summary>
    public static (Button back, Button close, Button close2) Corners(Widget panel, string back, string close, string close2)
    {
        MenuKit.CornerButtons(panel, back, close, close2);
        return (panel.Child<Button>(back), panel.Child<Button>(close), panel.Child<Button>(close2));
    }

    public static GameManager Controller => GameManager.Instance!;
}
