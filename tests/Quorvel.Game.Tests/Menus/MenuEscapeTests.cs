/*
 * Checks that Escape backs out of the listed menus, hiding the panel, leaving no current menu and
 * releasing PanZoomManager.Lock.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

public sealed class MenuEscapeTests : MenuTest
{
    [Theory]
    [InlineData(MenuId.CONSTRUCTION)]
    [InlineData(MenuId.DETAIL)]
    [InlineData(MenuId.LIFE_SUPPORT)]
    [InlineData(MenuId.RESOURCES)]
    [InlineData(MenuId.RESOURCE_DETAIL)]
    [InlineData(MenuId.SPACESHIP)]
    [InlineData(MenuId.RESOURCE_SELECTION)]
    [InlineData(MenuId.STORE_RESOURCES)]
    [InlineData(MenuId.TECH_TREE)]
    [InlineData(MenuId.PROFILE)]
    [InlineData(MenuId.MAP)]
    [InlineData(MenuId.SETTINGS)]
    public void Escape_closes_the_open_menu_and_frees_the_camera(MenuId id)
    {
        // One setup serves the whole list: the detail menu needs a building's cell, and resource
        // selection is opened below for cargo slot 1, which is cleared here.
        Buffer.currentBuildingCell = Player.START_SERVER_CELL;
        P.spaceship.ClearCargo(1);
        // Resource selection takes a slot number and resource detail a resource; the others open
        // with null.
        Game.OpenMenu(id, id == MenuId.RESOURCE_SELECTION ? 1 : id == MenuId.RESOURCE_DETAIL ? ResourceId.FOOD : null);
        var panel = Game.Menu(id)!.panel;
        Assert.True(panel.active);
        host.PressKey(Key.Escape);
        Assert.False(panel.active);
        Assert.Equal(MenuId.NONE, Game.currentMenuType); // backed out, not sent on to the settings
        Assert.False(PanZoomManager.Lock);
    }
}
