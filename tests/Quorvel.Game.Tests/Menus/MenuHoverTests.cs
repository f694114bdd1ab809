using Quorvel.Core;

namespace Quorvel.Game.Tests.Menus;

public sealed class MenuHoverTests : MenuTest
{
    [Fact]
    public void A_menu_closed_by_its_close_button_leaves_nothing_lit()
    {
        var menu = Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        // the scene's own close cross, drawn over the menu's
        var close = Scene.Get<Button>("Menus/BtnClose");
        host.PointerMove(UiDispatcher.ScreenRect(Scene, close).Center);
        host.Step();
        Assert.True(close.isHovered);
        Assert.False(menu.BtnClose.isHovered);
        host.PointerDown();
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.False(menu.panel.activeInHierarchy);
        Assert.False(close.isHovered || menu.BtnClose.isHovered);
        // opened again under the same pointer, the cross lights without a move
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        host.Step();
        Assert.True(close.isHovered);
    }
}
