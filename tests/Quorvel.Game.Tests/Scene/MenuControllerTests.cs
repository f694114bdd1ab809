/*
 * Checks how menus open, replace one another and close, both through direct Game.OpenMenu and
 * Game.CloseMenu calls and through taps on the HUD buttons. Each test acts on the scene prepared
 * by SceneTest, then reads the result from Game.currentMenuType, the active flags of scene
 * objects, the recorded Beeps and PanZoomManager.Lock. Some menus need state in Buffer first, such
 * as the selected cell for the detail menu, so those writes have to come before the menu is
 * opened. Placement mode, the selected building's highlight and the reactor button are covered
 * where they meet the menus.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class MenuControllerTests : SceneTest
{
    /// <summary>
    /// The columns are the menu, its panel's name under "Menus/", and whether opening it sets
    /// PanZoomManager.Lock. A null panel means that no panel is expected to appear, so the panel
    /// assertions are skipped for that row.
    /// </summary>
    public static TheoryData<MenuId, string?, bool> Rows => new()
    {
        { MenuId.DETAIL, "MenuDetail", false },
        { MenuId.OBJECTIVES, null, false },
        { MenuId.ALERTS, null, false },
        { MenuId.SETTINGS, "MenuSettings", false },
        { MenuId.LIFE_SUPPORT, "MenuLifeSupport", false },
        { MenuId.RESOURCES, "MenuResources", true },
        { MenuId.RESOURCE_DETAIL, "MenuResourceDetail", true },
        { MenuId.CONSTRUCTION, "MenuConstruction", true },
        { MenuId.SPACESHIP, "MenuSpaceship", false },
        { MenuId.TECH_TREE, "MenuTechTree", false },
        { MenuId.PROFILE, "MenuProfile", false },
        { MenuId.STORE_RESOURCES, "MenuStoreResources", false },
        { MenuId.RESOURCE_SELECTION, "MenuResourceSelection", true },
        { MenuId.MAP, "MenuMap", false },
        { MenuId.REACTOR, "MenuReactor", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_menu_opens_its_panel_with_a_beep_and_its_lock_and_closes_on_a_second_press(MenuId id, string? panel, bool locks)
    {
        Buffer.currentBuildingCell = 250; // the detail menu shows the server
        // RESOURCE_SELECTION is opened with an argument of 0, the others with null.
        Game.OpenMenu(id, id == MenuId.RESOURCE_SELECTION ? 0 : null);
        Assert.Equal(id, Game.currentMenuType);
        Assert.Equal(id == MenuId.CONSTRUCTION ? 2 : 1, Beeps.Count); // the catalogue beeps for its tab too
        Assert.Equal(locks, PanZoomManager.Lock);
        if (panel != null)
        {
            Assert.True(Scene.Get("Menus/" + panel).active);
            Assert.True(Scene.Get("Menus/BtnClose").active);
            Assert.False(Scene.Get("Hud/HudNeeds").active); // under the menu's top edge
        }
        // With a null panel this filter keeps each table row that names a panel, so OBJECTIVES and
        // ALERTS must leave all of those hidden.
        Assert.All(GameManager.MenuTable.Where(r => r.panel != panel), r => Assert.False(Scene.Get("Menus/" + r.panel).active));

        // DETAIL is closed through CloseMenu; the other menus are closed by repeating OpenMenu
        // with the same id, which has to act as a toggle.
        if (id == MenuId.DETAIL) Game.CloseMenu();
        else Game.OpenMenu(id, null); // the same button again closes, silently
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        // Beeps is never cleared here, so the count matching the one after opening proves that
        // closing added no sound.
        Assert.Equal(id == MenuId.CONSTRUCTION ? 2 : 1, Beeps.Count); // the catalogue beeps for its tab too
        Assert.False(PanZoomManager.Lock);
        if (panel != null) Assert.False(Scene.Get("Menus/" + panel).active);
        Assert.True(Scene.Get("Hud/HudNeeds").active);
    }

    // the wide menus lie over the objectives and the ship's timer, whose white texts read through the panel;
    // the right-hand ones leave them in view. A tall window centres the menus lower, below the objectives.
    [Theory]
    [InlineData(MenuId.CONSTRUCTION, 1920, 1080, false, false)]
    [InlineData(MenuId.TECH_TREE, 1920, 1080, false, false)]
    [InlineData(MenuId.CONSTRUCTION, 1000, 850, true, false)]
    [InlineData(MenuId.RESOURCES, 1920, 1080, true, true)]
    [InlineData(MenuId.PROFILE, 1024, 600, true, true)]
    [InlineData(MenuId.DETAIL, 1000, 1000, true, true)]
    public void The_left_hud_panels_hide_under_a_menu_that_covers_them_and_come_back_on_close(
        MenuId id, int w, int h, bool objectives, bool timer)
    {
        // The size is set before the menu opens because the outcome depends on it: CONSTRUCTION
        // hides both HUD panels at 1920 by 1080, but only the timer at 1000 by 850.
        Scene.Resize(w, h);
        Buffer.currentBuildingCell = 250;
        Game.OpenMenu(id, null);
        Assert.Equal(id, Game.currentMenuType);
        Assert.Equal(objectives, Scene.Get("Hud/HudObjectives").active);
        Assert.Equal(timer, Scene.Get("Hud/HudSpaceship").active);

        Game.CloseMenu();
        // Both panels must be showing after the close in every row, including the rows where the
        // menu never hid them.
        Assert.True(Scene.Get("Hud/HudObjectives").active);
        Assert.True(Scene.Get("Hud/HudSpaceship").active);
    }

    /// <summary>
    /// The second button is tapped while the first menu is still open, so switching has to do the
    /// closing work too.
    /// </summary>
    [Fact]
    public void Opening_a_menu_closes_the_one_before()
    {
        host.Tap("Hud/BtnMenuResources");
        Assert.True(PanZoomManager.Lock);
        host.Tap("Hud/BtnMenuProfile");
        Assert.Equal(MenuId.PROFILE, Game.currentMenuType);
        Assert.False(Scene.Get("Menus/MenuResources").active);
        // RESOURCES took the lock and PROFILE does not use it, so a lock left over from the first
        // menu would show here.
        Assert.False(PanZoomManager.Lock);
        // One beep for each opening; the implied closing of RESOURCES adds none.
        Assert.Equal(2, Beeps.Count);
        host.Tap("Menus/BtnClose");
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void The_spaceship_menu_stays_shut_while_the_ship_is_away()
    {
        P.spaceship.state = SpaceshipState.ONROUTE;
        Game.OpenMenu(MenuId.SPACESHIP, null);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.False(Scene.Get("Menus/MenuSpaceship").active);
        // The refused opening still beeps once, so the press is heard even though no panel
        // appears.
        Assert.Single(Beeps);
        // A refusal must not block later openings: the map opens with the ship still away.
        Game.OpenMenu(MenuId.MAP, null);
        Assert.Equal(MenuId.MAP, Game.currentMenuType);
    }

    [Fact]
    public void A_menu_button_during_placement_only_cancels_the_placement()
    {
        // The help is shown first so that the hidden help button below is a result of entering the
        // mode.
        Hud.ShowResourceHelp(ResourceId.CONCRETE);
        // The mode and building are set directly, without going through the construction menu, so
        // no beep is recorded before the tap.
        Buffer.currentGridMode = GridMode.Construction;
        Grid.ActivateGridEdit(BuildingId.SOLARARRAY);
        Assert.False(Hud.btnHelp.active); // entering the mode hides the help button
        Assert.False(Scene.Get("Hud/BtnMenuProfile").active);
        // One button serves two purposes: during placement it carries the cancel sprite, and
        // afterwards its construction sprite returns.
        Assert.Equal("btn_hud_cancel", Scene.Get<Button>("Hud/BtnMenuConstruction").sprite?.name);

        host.Tap("Hud/BtnMenuConstruction");
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.Equal(GridMode.None, Buffer.currentGridMode);
        Assert.Equal(BuildingId.NONE, Buffer.currentBuildingId);
        Assert.Empty(Beeps);
        Assert.True(Scene.Get("Hud/BtnMenuProfile").active);
        Assert.Equal("btn_hud_construction", Scene.Get<Button>("Hud/BtnMenuConstruction").sprite?.name);
        Assert.All(Grid.BuildingMarkers, m => Assert.False(m.imgMark.active));
    }

    [Fact]
    public void Opening_the_detail_menu_from_the_construction_menu_keeps_the_highlight()
    {
        Game.OpenMenu(MenuId.CONSTRUCTION, null);
        // Clicking the slot replaces the construction menu with the detail menu. Closing the old
        // menu must not clear the selection the click has just made.
        Grid.SlotClicked(250);
        Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
        Assert.True(Marker(250).isSelected);
        // closing the detail menu clears it
        Game.CloseMenu();
        Assert.False(Marker(250).isSelected);
    }

    [Fact]
    public void The_introduction_arrow_shows_with_the_flash_and_hides_when_the_construction_menu_opens()
    {
        Game.ConstructionMenuFlash(0, 2);
        // The two arguments are kept in Buffer as set and item, here set 0 and item 2.
        Assert.Equal((0, 2), (Buffer.buildMenuFlashSet, Buffer.buildMenuFlashItem));
        Assert.True(Game.imgArrow1.active);
        host.Tap("Hud/BtnMenuConstruction");
        Assert.False(Game.imgArrow1.active);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_the_second_colony_has_the_reactor_button_and_picture(int colony, bool reactor)
    {
        // rebuild the scene for the colony asked for
        host.Scene.DestroyAll();
        // The index has to be set between destroying the old scene and starting the new one,
        // because the start builds the scene for the colony it finds there.
        Buffer.currentColonyIndex = colony;
        host.Start(2);
        host.Step();
        Assert.Equal(reactor, Scene.Get("Hud/BtnMenuReactor").active);
        Assert.Equal(reactor, Grid.reactorImage.active);
        // A count of exactly 1 also catches a listener attached twice; colonies without the
        // reactor must have none.
        Assert.Equal(reactor ? 1 : 0, Scene.Get<Button>("Hud/BtnMenuReactor").ListenerCount);
    }

    /// <summary>A menu whose corner is not the menus' column's would show the scene's close button beside its own: two crosses.</summary>
    [Fact]
    public void The_scenes_close_button_stands_on_a_menus_own_close_button_or_clear_of_it()
    {
        var sceneClose = Scene.Get("Menus/BtnClose");
        foreach (var row in GameManager.MenuTable)
        {
            Game.OpenMenu(row.id, row.id == MenuId.RESOURCE_SELECTION ? 0 : null);
            // A frame runs before anything is measured, so the rectangles belong to the menu just
            // opened.
            host.Step();
            if (Game.Menu(row.id) is not { isShown: true } menu || !sceneClose.activeInHierarchy)
            {
                // The menu is closed on this path as well, so the next row starts with nothing
                // open.
                Game.CloseMenu();
                continue;
            }
            var at = UiDispatcher.ScreenRect(Scene, sceneClose);
            foreach (var own in menu.panel.Descendants().OfType<Button>())
            {
                // The name is compared without regard to case, and hidden buttons are skipped
                // because they cannot show a second cross.
                if (!own.activeInHierarchy || !own.name.Equals("BtnClose", StringComparison.OrdinalIgnoreCase)) continue;
                var r = UiDispatcher.ScreenRect(Scene, own);
                // Passes when the two rectangles do not overlap, or when their centres are less
                // than 2 apart and so look like one cross. Overlapping with centres 1 apart
                // passes; overlapping with centres 10 apart fails.
                Assert.True(!r.Overlaps(at) || System.Numerics.Vector2.Distance(r.Center, at.Center) < 2, $"{row.id}: its close button and the scene's overlap apart");
            }
            Game.CloseMenu();
        }
    }
}
