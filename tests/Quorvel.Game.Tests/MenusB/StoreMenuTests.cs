/*
 * Opens the resource store over a running colony and checks its captions, prices, purchase
 * conditions and close buttons. The purchase tests share one path: LeaveRoom fixes the free space
 * for a good, the credits are set, the menu is opened and a lot button is tapped. The outcome is
 * then read back from the player's credits and statistics, the colony's ledger and the alert.
 * LeaveRoom lets two game seconds pass, so exact amounts such as credits are set after it.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class StoreMenuTests : PlayerMenuTest
{
    MenuScriptStoreResources Store => Menu<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);

    /// <summary>One running storage of the good in the colony on screen, with room for exactly this much more.</summary>
    void LeaveRoom(ResourceId r, float room)
    {
        var storages = Colony0.buildings.Where(b => b.storageType == r).ToList();
        if (storages.Count == 0)
        {
            // A colony without a storage for the good gets one: the first storage type listed for
            // it, on the first free cell that accepts it. First throws if there is no such type or
            // cell, so a bad setup stops here.
            var kind = BuildingDatas.list.First(d => d.type == BuildingType.Storage && d.storage.resourceId == r).id;
            int cell = Enumerable.Range(0, MapDatas.size).First(c => MapDatas.CanConstruct(c, kind) && Colony0.GetBuildingByCell(c) == null);
            storages.Add(new Building(cell, kind) { state = BuildingState.Started });
            Colony0.buildings.Add(storages[0]);
        }
        // Storages are emptied before the first is filled to its total less the room. With a total
        // of 1000 and room for 99 it would hold 901.
        foreach (var b in storages) b.stored = 0;
        storages[0].stored = storages[0].StorageTotal(r) - room;
        Seconds(2); // the colony tick counts the ledger again
        var entry = Colony0.resources.Get(r)!;
        // Guards the setup: the purchase tests depend on the ledger showing exactly this room, so
        // a wrong start fails here and not in their own asserts.
        Assert.Equal(room, entry.storage - entry.stored);
    }

    [Fact]
    public void Every_lot_shows_its_caption_amount_and_negative_price()
    {
        Open<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);
        Assert.Equal("RESOURCE STORE", Store.txtTitle.text);
        // Listed in the order of Goods; the same index k picks the good, its caption and its
        // button.
        string[] prices = ["-3,200", "-3,600", "-3,800", "-4,000", "-5,000", "-4,400", "-5,200", "-6,400"];
        for (int k = 0; k < 8; k++)
        {
            var r = MenuScriptStoreResources.Goods[k];
            Assert.Equal("Buy: " + L(r.LabelId()).ToUpperInvariant(), Store.txtTexts[k].text);
            Assert.Equal("x100", Store.btns[k].Child<Text>("TextAmount").text);
            Assert.Equal(prices[k], Store.btns[k].Child<Text>("TextCost").text);
        }
    }

    /// <summary>
    /// The first lot costs 3,200. With 3,200 credits the balance would fall to 0 and the purchase
    /// is refused; with 3,201 it goes through and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(3200f, false)]
    [InlineData(3201f, true)]
    public void Credits_may_not_reach_zero(float credits, bool bought)
    {
        LeaveRoom(ResourceId.CONCRETE, 500);
        P.credits = credits;
        float stock = Colony0.resources.Get(ResourceId.CONCRETE)!.stored;
        Open<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);
        host.Tap(Store.btns[0]);

        Assert.Equal(bought ? 1f : credits, P.credits);
        Assert.Equal(stock + (bought ? 100 : 0), Colony0.resources.Get(ResourceId.CONCRETE)!.stored);
        Assert.Equal(bought ? 100 : 0, P.resourceStat.TotalBought(ResourceId.CONCRETE));
        if (bought)
        {
            // a notice toast with the good's icon and the amount; no reveal to tap away
            Assert.Equal(Labels.Get("STORE_BOUGHT", "+100", L("CONCRETE"), true), Alert);
            Assert.Equal(ResourceId.CONCRETE, Hud.alertSubject);
            Assert.Equal(ToastArea.NOTICE_SIGN, Scene.Get<Text>("HudOverlay/HudAlert/Sign").text);
            Assert.Equal("icon_CONCRETE", Scene.Get<Image>("HudOverlay/HudAlert/HudAlertGo/ImageIcon").sprite?.name);
            Assert.False(Scene.Get("AnimReveal").active);
        }
        else Assert.Equal(Labels.Get("NOT_ENOUGH_XX0", "CREDITS", true), Alert);
    }

    /// <summary>
    /// A lot is 100 units, so room for 99 sells nothing, not even a part, while room for exactly
    /// 100 is filled to 0. Credits are ample, which leaves storage as the deciding condition.
    /// </summary>
    [Theory]
    [InlineData(99f, false)]
    [InlineData(100f, true)]
    public void A_lot_needs_room_for_all_of_it(float room, bool bought)
    {
        LeaveRoom(ResourceId.CONCRETE, room);
        P.credits = 100000;
        Open<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);
        host.Tap(Store.btns[0]);

        var entry = Colony0.resources.Get(ResourceId.CONCRETE)!;
        Assert.Equal(bought ? 0 : room, entry.storage - entry.stored);
        Assert.Equal(bought ? 96800f : 100000f, P.credits);
        if (!bought) Assert.Equal(Labels.Get("NOT_ENOUGH_STORAGE", Labels.Get("CONCRETE", true), true), Alert);
    }

    [Fact]
    public void Three_fuel_lots_meet_the_bought_fuel_objective()
    {
        LeaveRoom(ResourceId.FUEL, 300);
        P.credits = 100000;
        P.objective.set = 4;
        P.objective.states = [0, 0, 0, 0];
        // Finds the slot of the objective within set 4 by its id; Single throws unless exactly one
        // of the four matches.
        int fuel = Enumerable.Range(0, 4).Single(i => ObjectiveDatas.Get(4, i).id == ObjectiveId.RESOURCE_BOUGHT);
        Open<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);
        // Button 7 sells fuel. Three lots of 100 use up the room of 300 exactly and cost 19,200 of
        // the 100,000 credits.
        for (int i = 0; i < 3; i++) host.Tap(Store.btns[7]);
        Assert.Equal(300, P.resourceStat.TotalBought(ResourceId.FUEL));
        Seconds(2);
        Assert.Equal(1, P.objective.states[fuel]);
    }

    [Fact]
    public void Each_close_button_closes_the_store()
    {
        // Each button ends the menu, so the store is opened again for the next one.
        foreach (var b in new[] { "BtnClose", "BtnClose2", "BtnClose3" })
        {
            Open<MenuScriptStoreResources>(MenuId.STORE_RESOURCES);
            Store.panel.Child<Button>(b).Click();
            Assert.Equal(MenuId.NONE, Game.currentMenuType);
        }
    }
}
