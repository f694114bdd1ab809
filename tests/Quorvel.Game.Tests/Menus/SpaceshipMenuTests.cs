/*
 * Drives the spaceship menu and the cargo choice behind its slots through clicks and taps, then
 * checks the ship, the colony's storages and the alerts. xUnit builds a new instance for each test
 * case, so the constructor's colony tick comes before the test body. The start is shared: 400
 * concrete and 400 tools aboard in slots 0 and 1, with 400 concrete and 600 tools in storage. Ship
 * values are changed before the menu is opened. Tests of the cargo choice reach it through
 * ChooseFor, or open it directly where a click on the slot would not lead there.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.Menus;

public sealed class SpaceshipMenuTests : MenuTest
{
    MenuScriptSpaceship Ship => Game.Menu<MenuScriptSpaceship>(MenuId.SPACESHIP)!;
    MenuScriptResourceSelection Selection => Game.Menu<MenuScriptResourceSelection>(MenuId.RESOURCE_SELECTION)!;

    public SpaceshipMenuTests() => ColonyTick();

    /// <summary>
    /// Adds up what the storage buildings hold, not the colony's own resource figure. The two can
    /// differ: a later test sets the figure to 285 while the storages hold 230.
    /// </summary>
    static float Stock(ResourceId r) => Colony0.buildings.Where(b => b.storageType == r).Sum(b => b.stored);

    /// <summary>
    /// Slots 0 and 1 carry cargo from the start, so the level shows in the others: level 1 opens
    /// two slots, level 2 three and level 6 five. Slot 2 changes between the first two rows, which
    /// is why the text checks turn on level &gt;= 2.
    /// </summary>
    [Theory]
    [InlineData(1, "btn_item_full btn_item_full btn_item_locked btn_item_locked btn_item_locked btn_item_locked")]
    [InlineData(2, "btn_item_full btn_item_full btn_item_empty btn_item_locked btn_item_locked btn_item_locked")]
    [InlineData(6, "btn_item_full btn_item_full btn_item_empty btn_item_empty btn_item_empty btn_item_locked")]
    public void The_ship_level_decides_which_slots_are_usable(int level, string looks)
    {
        P.spaceship.level = level;
        var menu = Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        Assert.Equal(looks, string.Join(" ", menu.slots.Select(s => s.sprite?.name)));
        Assert.Equal("400", TextOf(menu.slots[0], "TextValue"));
        Assert.Equal(Labels.Get("CONCRETE", true), TextOf(menu.slots[0], "TextName"));
        // an empty slot says so and what a click does; a locked one says nothing beside its padlock
        Assert.Equal(level >= 2 ? Labels.Get("CARGO_EMPTY", true) : "", TextOf(menu.slots[2], "TextName"));
        Assert.Equal(level >= 2 ? Labels.Get("CARGO_TAP_LOAD", true) : "", TextOf(menu.slots[2], "TextValue"));
        // The icon stands for cargo, so slot 2 hides it whether the slot is empty or locked.
        Assert.False(menu.slots[2].Child<Image>("ImageIcon").active);
        Assert.True(menu.slots[0].Child<Image>("ImageIcon").active);
        Assert.Equal("400/" + Helper.FloatToString(P.spaceship.fuelCapacity, "0"), menu.txtFuel.text);
        Assert.Equal(Labels.Get("LANDED", true), menu.txtAlert.text);
    }

    [Fact]
    public void Unloading_into_full_storages_keeps_the_rest_aboard()
    {
        var menu = Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        // concrete: 400 aboard, room for 200 more in the storage
        menu.slots[0].Click();
        // Of the 400 aboard, 200 fill the storage from 400 to 600 and the other 200 stay in the
        // slot.
        Assert.Equal(200, P.spaceship.slotsStored[0]);
        Assert.Equal(600, Stock(ResourceId.CONCRETE));
        Assert.Equal("Concrete storages are full!", AlertText);
        Assert.Equal("200", TextOf(menu.slots[0], "TextValue"));

        // tools: another storage takes them all, and the slot empties
        Place(BuildingId.TOOLSTORAGE, 300);
        menu.slots[1].Click();
        // A slot emptied to the last unit gives up its resource id too; its 400 tools join the 600
        // in storage.
        Assert.Equal(ResourceId.NONE, P.spaceship.slotsResourceId[1]);
        Assert.Equal(1000, Stock(ResourceId.TOOLS));
        Assert.Equal("btn_item_empty", menu.slots[1].sprite?.name);
    }

    /// <summary>
    /// At level 2 slots 0 to 2 are open, so slot 4 is locked and slot 2 is empty. The clicked index
    /// must reach the cargo choice, because the goods are loaded into that slot.
    /// </summary>
    [Fact]
    public void A_locked_slot_does_nothing_and_an_empty_one_opens_the_cargo_choice_for_it()
    {
        P.spaceship.level = 2;
        var menu = Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        menu.slots[4].Click();
        Assert.Equal(MenuId.SPACESHIP, Game.currentMenuType);
        menu.slots[2].Click();
        Assert.Equal(MenuId.RESOURCE_SELECTION, Game.currentMenuType);
        Assert.Equal(2, Selection.selectedSlotIndex);
    }

    /// <summary>
    /// The whole offer stands in msg at once while the visible text is still being typed. An Ok
    /// during the typing leaves the box open, Complete finishes the text, and the next Ok launches
    /// the ship and closes the menu.
    /// </summary>
    [Fact]
    public void Selling_lists_the_cargo_with_its_value_and_total_whole_before_it_is_answered()
    {
        var menu = Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        host.Tap("Menus/MenuSpaceship/btnSellResorces");
        Assert.True(Hud.isMessageBoxActive);
        float concrete = ResourceDatas.GetPriceSell(ResourceId.CONCRETE) * 400, tools = ResourceDatas.GetPriceSell(ResourceId.TOOLS) * 400;
        var offer = $"Sell this cargo?\n400 × Concrete  = {Helper.FloatToString(concrete)} Credits\n400 × Tools  = {Helper.FloatToString(tools)} Credits\n" +
                    $"Total: {Helper.FloatToString(concrete + tools)} Credits";
        Assert.Equal(offer, Hud.messageBoxScript.msg);
        Hud.messageBoxScript.Ok(); // the question is still typing: it takes no answer yet
        Assert.True(Hud.isMessageBoxActive);
        Hud.messageBoxScript.Complete();
        Assert.Equal(offer, Hud.messageBoxScript.Txt.text.TrimEnd());
        Hud.messageBoxScript.Ok();
        Assert.Equal(SpaceshipState.LAUNCHING, P.spaceship.state);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    /// <summary>
    /// With both loaded slots cleared there is nothing to offer, so an alert takes the place of the
    /// message box.
    /// </summary>
    [Fact]
    public void Selling_an_empty_ship_only_says_so()
    {
        P.spaceship.ClearCargo(0);
        P.spaceship.ClearCargo(1);
        Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        host.Tap("Menus/MenuSpaceship/btnSellResorces");
        Assert.False(Hud.isMessageBoxActive);
        Assert.Equal(Labels.Get("MSG_SPACESHIP_SLOT_EMPTY", true), AlertText);
    }

    /// <summary>
    /// Fuel is judged before level: at level 11 with no fuel the alert speaks of the fuel, though
    /// the padlock shows the level is too low. Padlock, colour and tip follow the level alone, so
    /// at level 12 an empty tank still looks ready and is refused on the tap.
    /// </summary>
    [Theory]
    [InlineData(11, 400, "icon_Locked", "Level too low! Required: 12", SpaceshipState.LANDED)]
    [InlineData(11, 0, "icon_Locked", "Not enough Fuel!", SpaceshipState.LANDED)]
    [InlineData(12, 0, "icon_SPACESHIP", "Not enough Fuel!", SpaceshipState.LANDED)]
    [InlineData(12, 400, "icon_SPACESHIP", "", SpaceshipState.LAUNCHING)]
    public void Launching_needs_level_12_and_fuel(int level, float fuel, string icon, string alert, SpaceshipState after)
    {
        P.level = level;
        P.spaceship.fuel = fuel;
        var menu = Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        // the launch is a plate like refuel and sell, greyed with a padlock while locked
        Assert.Equal(menu.btnRefuel.sprite?.name, menu.btnLaunch.sprite?.name);
        Assert.Equal(icon, SpriteOf(menu.btnLaunch, "ImageIcon"));
        Assert.Equal(level < 12, menu.btnLaunch.color != menu.btnRefuel.color);
        Assert.Equal(level < 12 ? "Unlocks at level 12" : Labels.Get("SHIP_LAUNCH_TIP", true), UiDispatcher.TipOf(menu.btnLaunch));
        // Counted before the tap and compared as a difference, so warnings played earlier do not
        // matter.
        int warnings = host.soundsPlayed.Count(s => s == "sfx_warning_negative");
        host.Tap("Menus/MenuSpaceship/btnLaunch");
        Assert.Equal(alert, AlertText);
        Assert.Equal(after, P.spaceship.state);
        // one refusal is one alert
        Assert.Equal(warnings + (alert == "" ? 0 : 1), host.soundsPlayed.Count(s => s == "sfx_warning_negative"));
    }

    [Fact]
    public void While_refuelling_the_ship_offers_no_actions()
    {
        P.spaceship.fuel = 100;
        var menu = Open<MenuScriptSpaceship>(MenuId.SPACESHIP);
        host.Tap("Menus/MenuSpaceship/btnRefuel");
        menu.Tick();
        Assert.Equal(SpaceshipState.REFUELING, P.spaceship.state);
        Assert.False(menu.btnRefuel.active || menu.btnSellResorces.active || menu.btnLaunch.active);
        Assert.Equal(Labels.Get("REFUELING", true), menu.txtAlert.text);
    }

    // ---- the cargo choice ----

    MenuScriptResourceSelection ChooseFor(int slot)
    {
        // A click on a loaded slot unloads it, so the slot is emptied first to make the click open
        // the cargo choice.
        P.spaceship.ClearCargo(slot);
        Open<MenuScriptSpaceship>(MenuId.SPACESHIP).slots[slot].Click();
        return Selection;
    }

    /// <summary>
    /// The position in storedResources doubles as the index into cargos, so both must keep the same
    /// order. FindIndex gives -1 for a resource that is not listed.
    /// </summary>
    static int IndexOf(MenuScriptResourceSelection s, ResourceId r) => s.storedResources.FindIndex(x => x.id == r);

    /// <param name="slider">where the slider is left, or -1 to leave it where picking put it</param>
    [Theory]
    [InlineData(600, -1, true, 300, 300)]
    [InlineData(600, 120, true, 120, 480)]
    [InlineData(600, 120, false, 0, 600)]
    [InlineData(600, -1, false, 0, 600)]
    [InlineData(50, -1, true, 50, 0)]
    [InlineData(50, 20, true, 20, 30)]
    [InlineData(50, 20, false, 0, 50)]
    [InlineData(50, 400, true, 50, 0)]
    public void Goods_taken_for_a_slot_end_aboard_or_back_in_storage(float stock, float slider, bool confirm, float aboard, float left)
    {
        // UpdateStorages takes a change, not a new total: going from 600 to 50 means passing -550.
        Colony0.UpdateStorages(ResourceId.TOOLS, stock - Stock(ResourceId.TOOLS));
        var s = ChooseFor(1);
        s.cargos[IndexOf(s, ResourceId.TOOLS)].Click();
        // Picking takes the goods out of storage at once, 300 at most, and that amount becomes the
        // slider's top.
        float taken = Math.Min(stock, 300);
        Assert.Equal(stock - taken, Stock(ResourceId.TOOLS));
        Assert.Equal(taken, s.slider.maxValue);
        host.Step();
        Assert.Equal(Helper.FloatToString(stock - taken, "0"), TextOf(s.cargos[IndexOf(s, ResourceId.TOOLS)], "TextValue"));
        // The slider keeps to its range: 400 set against a top of 50 loads 50.
        if (slider >= 0) s.slider.value = slider;

        // Confirming loads the slider's amount and returns the rest: of 300 taken, 120 go aboard
        // and 180 go back, making 480. Closing the menu returns all 300 and leaves the slot empty.
        if (confirm) s.selectedCargo.Click();
        else Game.CloseMenu();

        Assert.Equal(aboard, P.spaceship.slotsStored[1]);
        Assert.Equal(aboard > 0 ? ResourceId.TOOLS : ResourceId.NONE, P.spaceship.slotsResourceId[1]);
        Assert.Equal(left, Stock(ResourceId.TOOLS));
        Assert.Equal(confirm ? MenuId.SPACESHIP : MenuId.NONE, Game.currentMenuType);
    }

    /// <summary>
    /// The amount taken must be what the storages really gave up. Going by the figure of 285 would
    /// load 55 tools that no storage held.
    /// </summary>
    [Fact]
    public void Only_what_the_storages_hold_is_taken_when_the_colony_figure_shows_more()
    {
        Colony0.UpdateStorages(ResourceId.TOOLS, 230 - Stock(ResourceId.TOOLS));
        // a vehicle collected after the last tick: the figure still counts what it carries
        Colony0.resources.Get(ResourceId.TOOLS)!.stored = 285;
        var s = ChooseFor(1);
        s.cargos[IndexOf(s, ResourceId.TOOLS)].Click();
        Assert.Equal(230, s.takenResourceAmount);
        Assert.Equal(230, s.slider.maxValue);
        Assert.Equal(0, Stock(ResourceId.TOOLS));

        s.slider.value = 200;
        s.selectedCargo.Click();
        Assert.Equal(200, P.spaceship.slotsStored[1]);
        Assert.Equal(30, Stock(ResourceId.TOOLS));
    }

    /// <summary>
    /// The ignored click on steel leaves the choice open, so concrete can still be picked. After
    /// that a click on tools changes neither the selection nor the 600 tools in storage.
    /// </summary>
    [Fact]
    public void A_good_out_of_stock_and_a_second_pick_are_ignored()
    {
        var s = ChooseFor(1);
        s.cargos[IndexOf(s, ResourceId.STEEL)].Click();
        Assert.Equal(ResourceId.NONE, s.selectedResourceId);
        Assert.Equal(Labels.Get("CARGO_PICK", true), TextOf(s.selectedCargo, "TextName"));
        Assert.Equal("", TextOf(s.selectedCargo, "TextValue"));
        s.cargos[IndexOf(s, ResourceId.CONCRETE)].Click();
        s.cargos[IndexOf(s, ResourceId.TOOLS)].Click();
        Assert.Equal(ResourceId.CONCRETE, s.selectedResourceId);
        Assert.Equal(600, Stock(ResourceId.TOOLS));
        Assert.Equal("Concrete", TextOf(s.selectedCargo, "TextName"));
    }

    [Theory]
    [InlineData(2)]   // locked on a level-1 ship
    [InlineData(0)]   // holds concrete already
    public void Goods_meant_for_a_slot_that_cannot_take_them_go_back(int slot)
    {
        // Opened directly with the slot index, because clicking a locked slot does nothing and
        // clicking a loaded one unloads it.
        Game.OpenMenu(MenuId.RESOURCE_SELECTION, slot);
        var s = Selection;
        s.cargos[IndexOf(s, ResourceId.TOOLS)].Click();
        s.selectedCargo.Click();
        Assert.Equal(600, Stock(ResourceId.TOOLS));
        Assert.NotEqual(ResourceId.TOOLS, P.spaceship.slotsResourceId[slot]);
    }

    /// <summary>
    /// The pick leaves 100 concrete and production makes it 550, so there is room for 50. Closing
    /// puts those 50 back and keeps the other 250 in the slot, although nothing was confirmed.
    /// </summary>
    [Fact]
    public void Storages_that_filled_meanwhile_leave_the_rest_aboard_rather_than_lose_it()
    {
        var s = ChooseFor(1);
        s.cargos[IndexOf(s, ResourceId.CONCRETE)].Click(); // 300 of 400 taken
        Colony0.UpdateStorages(ResourceId.CONCRETE, 450);   // production fills the storage meanwhile: 550 of 600
        Game.CloseMenu();
        Assert.Equal(600, Stock(ResourceId.CONCRETE));
        Assert.Equal(250, P.spaceship.slotsStored[1]);
        Assert.Equal("Concrete storages are full!", AlertText);
    }
}
