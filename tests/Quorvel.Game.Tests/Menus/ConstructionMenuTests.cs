/*
 * Tests the construction menu through the game scene: a case sets up the player or the colony,
 * opens the menu, picks a tab by a tap or by Menu.Set, and reads sprites, texts and colours back
 * from the item slots. The slots are shared by the tabs, so what Item(i) stands for depends on the
 * tab set last. Colony figures reach the menu through ColonyTick, which has to run after a change
 * to the buildings and before the menu opens. Clicks are judged by their effect on
 * Game.currentMenuType and on the fields of Buffer.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

public sealed class ConstructionMenuTests : MenuTest
{
    MenuScriptConstruction Menu => Game.Menu<MenuScriptConstruction>(MenuId.CONSTRUCTION)!;

    /// <summary>
    /// A position, not a building: Item(0) is the solar array on tab 0 and the mineral extractor on
    /// tab 1, so fetch it again after a change of tab.
    /// </summary>
    Button Item(int i) => Menu.BtnItems[i];

    [Theory]
    [InlineData(0, 9, BuildingId.SOLARARRAY)]
    [InlineData(1, 4, BuildingId.MINERALEXTRACTOR)]
    [InlineData(2, 11, BuildingId.CONCRETEFACTORY)]
    [InlineData(3, 13, BuildingId.MINERALSTORAGE)]
    public void Each_tab_shows_its_kinds_and_hides_the_empty_slots(int tab, int shown, BuildingId first)
    {
        P.level = 20;
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        host.Tap($"Menus/MenuConstruction/btnSet{tab}");
        Assert.Equal(shown, Menu.BtnItems.Count(b => b.active));
        // The count alone would accept a gap. With this check the active slots must be the leading
        // ones, for tab 1 slots 0 to 3.
        Assert.All(Menu.BtnItems.Skip(shown), b => Assert.False(b.active));
        Assert.Equal(Labels.Get(first.NameId(), true), TextOf(Item(0), "TextTitle"));
        // The last digit of the sprite name tells the selected state. With tab 2 chosen, btnSet2
        // must end in 1 and the other three in 0.
        for (int i = 0; i < 4; i++)
            Assert.EndsWith(i == tab ? "1" : "0", Scene.Get<Button>($"Menus/MenuConstruction/btnSet{i}").sprite!.name);
    }

    [Fact]
    public void Reopening_shows_the_tab_last_used()
    {
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Menu.Set(2);
        Game.CloseMenu();
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        // No tab is chosen after the second opening, so both the index and the list of kinds must
        // come from what the menu kept.
        Assert.Equal(2, Menu.currentSet);
        Assert.Equal(BuildingId.CONCRETEFACTORY, Menu.buildingIDs[0]);
    }

    [Theory]
    [InlineData(2, false)]   // the unlock level itself is enough
    [InlineData(1, true)]
    public void An_item_is_locked_below_its_unlock_level(int level, bool locked)
    {
        P.level = level;
        ColonyTick();
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Menu.Set(1);
        var item = Item(0); // mineral extractor, unlocked at level 2
        Assert.Equal(locked ? "building_locked" : "building_MINERALEXTRACTOR", SpriteOf(item, "ImageIcon"));
        // Comparing with the flag tests both rows at once: at level 1 the unlock line must be
        // there, at level 2 it must be absent.
        Assert.Equal(locked, TextOf(item, "TextDesc") == "Unlocks at level 2");
        Assert.Equal(locked, TextOf(item, "TextCredit") == "");
        Assert.Equal(locked, TextOf(item, "TextTime") == "");
        // the slot showed the solar array's count on the first tab; a locked kind has none to show
        Assert.Equal(locked, TextOf(item, "TextMaxAmount") == "");
        if (!locked)
        {
            Assert.Equal("-2,000", TextOf(item, "TextCredit"));
            Assert.Equal("20s", TextOf(item, "TextTime"));
            Assert.Equal("+7", TextOf(item, "TextValueProd0"));
            Assert.Equal("-1", TextOf(item, "TextValueConsp0"));
        }

        // An unlocked click closes the menu and puts the map into construction mode; a locked one
        // must change neither.
        item.Click();
        Assert.Equal(locked ? MenuId.CONSTRUCTION : MenuId.NONE, Game.currentMenuType);
        Assert.Equal(locked ? GridMode.None : GridMode.Construction, Buffer.currentGridMode);
    }

    [Fact]
    public void A_storage_shows_what_it_holds_in_place_of_its_input()
    {
        P.level = 20;
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Menu.Set(3);
        // The amount has no minus sign, unlike something consumed, such as the extractor's "-1" in
        // the same widget.
        Assert.Equal("500", TextOf(Item(0), "TextValueConsp0"));
        Assert.Equal("icon_MINERAL", SpriteOf(Item(0), "ImageIconConsp0"));
    }

    [Fact]
    public void Costs_the_colony_cannot_pay_turn_red_and_follow_the_stock_each_second()
    {
        ColonyTick();
        // Set after the tick, so nothing the tick does to the credits can move it. 2000 falls
        // short of the price of 2500.
        P.credits = 2000;
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        var solar = Item(0); // 2500 credits, 100 concrete, 50 tools; the colony has 400 concrete and 600 tools
        Assert.Equal(MenuKit.PureRed, solar.Child<Text>("TextCredit").color);
        Assert.Equal(MenuKit.PureWhite, solar.Child<Text>("TextReq0").color);
        Assert.Equal(MenuKit.PureWhite, solar.Child<Text>("TextReq1").color);
        Assert.Equal("-100", TextOf(solar, "TextReq0"));

        P.credits = 50000;
        // 400 less 350 leaves 50 concrete, under the 100 needed, while the credits now suffice, so
        // the two colours must swap with the menu still open.
        Colony0.UpdateStorages(ResourceId.CONCRETE, -350);
        Seconds(1);
        Assert.Equal(MenuKit.PureWhite, solar.Child<Text>("TextCredit").color);
        Assert.Equal(MenuKit.PureRed, solar.Child<Text>("TextReq0").color);
    }

    [Fact]
    public void A_kind_at_its_limit_shows_its_count_in_red()
    {
        P.level = 6;
        Place(BuildingId.TRANSPORTFACTORY, 300);
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Menu.Set(2);
        var factory = Item(2);
        Assert.Equal("1/1" + MenuKit.WARNING, TextOf(factory, "TextMaxAmount"));
        Assert.Equal(MenuKit.PureRed, factory.Child<Text>("TextMaxAmount").color);
        // Another kind on the same tab is below its limit and stays white, so the red belongs to
        // the one slot.
        Assert.Equal(MenuKit.PureWhite, Item(0).Child<Text>("TextMaxAmount").color);
    }

    [Fact]
    public void The_cpu_share_reads_zero_without_any_capacity_and_a_share_with_it()
    {
        // With no server the capacity is zero, and the share must still read as a plain 0% with a
        // warning. The tick afterwards makes the colony's figures drop the removed servers.
        Colony0.buildings.RemoveAll(b => b.id == BuildingId.SERVER);
        ColonyTick();
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Assert.Equal("0%" + MenuKit.WARNING, TextOf(Item(0), "TextMemory"));
        Assert.Equal(MenuKit.PureRed, Item(0).Child<Text>("TextMemory").color);

        Game.CloseMenu();
        Place(BuildingId.SERVER, 250);
        ColonyTick();
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Assert.Equal("20%", TextOf(Item(0), "TextMemory")); // 20 of 100
    }

    [Fact]
    public void The_introduction_flashes_its_item_only_on_its_tab_until_it_is_used()
    {
        // Requested before the menu opens. Both arguments are 0, for the first item of the first
        // tab.
        Game.ConstructionMenuFlash(0, 0);
        Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Assert.Equal(1, Item(0).animator!.GetInteger("Param"));
        Assert.All(Menu.BtnItems.Skip(1), b => Assert.Equal(0, b.animator!.GetInteger("Param")));
        Menu.Set(1);
        Assert.All(Menu.BtnItems, b => Assert.Equal(0, b.animator!.GetInteger("Param")));
        Menu.Set(0);
        Item(0).Click();
        // The click uses the hint up, and -1 marks that no item is left to flash.
        Assert.Equal(-1, Buffer.buildMenuFlashItem);
    }

    [Fact]
    public void Every_close_button_closes_and_a_tab_press_beeps()
    {
        foreach (var name in new[] { "BtnBack", "BtnClose", "BtnClose2" })
        {
            Open<MenuScriptConstruction>(MenuId.CONSTRUCTION);
            // Counted after the menu has opened, so only the tab press can add to it.
            int beeps = Beeps.Count;
            host.Tap("Menus/MenuConstruction/btnSet1");
            Assert.Equal(beeps + 1, Beeps.Count);
            host.Tap("Menus/MenuConstruction/" + name);
            Assert.Equal(MenuId.NONE, Game.currentMenuType);
        }
    }
}
