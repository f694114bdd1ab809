/*
 * Tests the menu of a single building. Place puts a building into Colony0, and Show writes its
 * cell to Buffer.currentBuildingCell before opening the menu, which finds its building through
 * that shared value and not through a parameter. The cases then tap widgets by their scene path
 * and compare the fields of the Building with the texts and bars shown. Purchases go on through
 * the HUD's message box, whose text has to be completed before it accepts an answer.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

public sealed class DetailMenuTests : MenuTest
{
    MenuScriptDetail Menu => Game.Menu<MenuScriptDetail>(MenuId.DETAIL)!;

    /// <summary>
    /// The building under test stands here. A second one needs another cell, such as CELL + 1,
    /// because buildings are looked up by cell.
    /// </summary>
    const int CELL = 300;

    /// <summary>
    /// The cell must be set before the menu opens, otherwise the menu would show whatever building
    /// was chosen before.
    /// </summary>
    MenuScriptDetail Show(Building b)
    {
        Buffer.currentBuildingCell = b.cell;
        return Open<MenuScriptDetail>(MenuId.DETAIL);
    }

    /// <summary>
    /// Shown lists names in this order, so the expected strings of the theory below must follow it
    /// too.
    /// </summary>
    static readonly string[] parts =
        ["btnDemolish", "btnPower", "btnMove", "btnProduce", "btnMakeTransport", "pnlStorage", "pnlColonist", "objConsp1", "objProd0"];

    /// <summary>
    /// Asks for activeInHierarchy, so a part under a hidden parent counts as hidden. A running
    /// concrete storage gives "btnDemolish btnMove pnlStorage".
    /// </summary>
    string Shown() => string.Join(" ", parts.Where(p => Scene.Get("Menus/MenuDetail/" + p).activeInHierarchy));

    /// <summary>
    /// The rows pin down the differences: a stopped factory keeps what a running one shows, a solar
    /// array under construction has only its progress row, a habitat can be moved but not
    /// demolished, and a busy transport factory loses its buy button.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.CONCRETESTORAGE, BuildingState.Started, 0, "btnDemolish btnMove pnlStorage")]
    [InlineData(BuildingId.CONCRETEFACTORY, BuildingState.Started, 0, "btnDemolish btnPower btnMove btnProduce pnlColonist objConsp1 objProd0")]
    [InlineData(BuildingId.CONCRETEFACTORY, BuildingState.Stopped, 0, "btnDemolish btnPower btnMove btnProduce pnlColonist objConsp1 objProd0")]
    [InlineData(BuildingId.SOLARARRAY, BuildingState.Constructing, 1, "pnlStorage")]
    [InlineData(BuildingId.HABITAT, BuildingState.Started, 0, "btnMove pnlStorage")]
    [InlineData(BuildingId.TRANSPORTFACTORY, BuildingState.Started, 0, "btnDemolish btnMove btnMakeTransport pnlStorage")]
    [InlineData(BuildingId.TRANSPORTFACTORY, BuildingState.Started, 1, "btnDemolish btnMove pnlStorage")]
    public void Each_kind_of_building_shows_its_rows_and_actions(BuildingId id, BuildingState state, int busy, string shown)
    {
        var b = Place(id, CELL, state);
        b.isBusy = busy;
        Show(b);
        Assert.Equal(shown, Shown());
        // every building has a reason, so the row that says it is always there
        Assert.True(Menu.pnlAlarm.activeInHierarchy);
        Assert.Equal(b.Title, Menu.txtTitle.text);
        Assert.Equal(id.SpriteName(), Menu.imgBuilding.sprite?.name);
    }

    [Fact]
    public void The_action_plates_are_tinted_so_none_reads_as_locked()
    {
        host.Start(2); // built again, now with the plate pictures the fixture registers
        host.Step();
        Show(Place(BuildingId.TRANSPORTFACTORY, CELL));
        // The tint is checked on plates this building does not offer as well: a transport factory
        // shows neither btnPower nor btnProduce.
        foreach (var b in new[] { Menu.btnPower, Menu.btnMove, Menu.btnProduce, Menu.btnMakeTransport })
            Assert.Equal(MenuKit.ActionTint, b.color);
        Assert.Equal(MenuKit.DangerTint, Menu.btnDemolish.color);
    }

    [Fact]
    public void A_storage_row_reads_stock_over_capacity()
    {
        var b = Place(BuildingId.CONCRETESTORAGE, CELL, stored: 125);
        Show(b);
        // The capacity is asked of the building instead of being written out, so a change to the
        // building's figures does not break the case.
        Assert.Equal("125/" + Helper.FloatToString(b.StorageTotal(ResourceId.CONCRETE), "0"), TextOf(Menu.pnlStorage, "TextValue"));
        Assert.Equal("icon_CONCRETE", SpriteOf(Menu.pnlStorage, "ImageIcon"));
        Assert.Equal(125 / b.StorageTotal(ResourceId.CONCRETE), Menu.pnlStorage.Child<Image>("ImageFill").fillAmount, 4);
    }

    [Fact]
    public void A_building_under_construction_shows_elapsed_ticks_over_the_total()
    {
        var b = Place(BuildingId.SOLARARRAY, CELL, BuildingState.Constructing);
        b.remain = 1; // at level 1 a construction takes 3 ticks
        Show(b);
        // Elapsed is the total less what remains, 3 - 1 = 2, and the bar below shows the same
        // share, two thirds.
        Assert.Equal("2/3", TextOf(Menu.pnlStorage, "TextValue"));
        Assert.Equal(2 / 3f, Menu.pnlStorage.Child<Image>("ImageFill").fillAmount, 4);
    }

    [Fact]
    public void Power_stops_a_building_and_takes_its_workers_and_starts_it_again_without_them()
    {
        var b = Place(BuildingId.CONCRETEFACTORY, CELL);
        // Gives the stop something to release. The count must stay 0 after the second tap, so the
        // player has to assign workers anew.
        b.colonist = 3;
        Show(b);
        host.Tap("Menus/MenuDetail/btnPower");
        Assert.Equal(BuildingState.Stopped, b.state);
        Assert.Equal(0, b.colonist);
        Assert.Equal("Switched off by you · for 0 s", TextOf(Menu.pnlAlarm, "Text"));

        host.Tap("Menus/MenuDetail/btnPower");
        Assert.Equal(BuildingState.Started, b.state);
        Assert.Equal(0, b.colonist);
        // on again, but without its workers: the row says so at once, before any tick
        Assert.StartsWith("Short of colonists: 0 of 5 · for 0 s", TextOf(Menu.pnlAlarm, "Text"));
    }

    [Fact]
    public void Colonists_are_added_up_to_the_places_and_only_while_some_are_idle()
    {
        var b = Place(BuildingId.CONCRETEFACTORY, CELL);
        Show(b);
        // No colonist is idle yet, so the tap must leave the count alone and say why in an alert.
        host.Tap("Menus/MenuDetail/pnlColonist/btnAddColonist");
        Assert.Equal(0, b.colonist);
        Assert.Equal(Labels.Get("ZERO_WORKERS", true), AlertText);

        // Ten people move in, and the tick makes the colony count them. Seven taps then meet five
        // places, so the last two are stopped by the limit and not by a lack of colonists.
        Place(BuildingId.HABITAT, CELL + 1, stored: 10);
        ColonyTick();
        for (int i = 0; i < 7; i++) host.Tap("Menus/MenuDetail/pnlColonist/btnAddColonist");
        Assert.Equal(5, b.colonist);
        Assert.Equal("5/5", TextOf(Menu.pnlColonist, "TextValue"));
        host.Tap("Menus/MenuDetail/pnlColonist/btnRemoveColonist");
        Assert.Equal("4/5", TextOf(Menu.pnlColonist, "TextValue"));
    }

    [Fact]
    public void The_demolish_question_holds_back_the_rows_until_answered()
    {
        var b = Place(BuildingId.CONCRETEFACTORY, CELL);
        Show(b);
        host.Tap("Menus/MenuDetail/btnDemolish");
        Assert.True(Menu.pnlQuestion.active);
        Assert.Equal(Labels.Get("QUESTION_DEMOLISH", true), Menu.txtQuestion.text);
        // The menu refreshes as time passes, and two seconds of that must not bring the rows back
        // under the open question.
        Seconds(2);
        Assert.False(Menu.objConspMaintenance.active);
        Assert.False(Menu.objConsp1.active);

        host.Tap("Menus/MenuDetail/pnlQuestion/btnQuestionNo");
        Assert.False(Menu.pnlQuestion.active);
        // No time passes between the answer and this check, so No itself must restore the rows.
        Assert.True(Menu.objConspMaintenance.active && Menu.objConspCPU.active && Menu.objConsp0.active && Menu.objConsp1.active);

        host.Tap("Menus/MenuDetail/btnDemolish");
        host.Tap("Menus/MenuDetail/pnlQuestion/btnQuestionYes");
        Assert.Null(Colony0.GetBuildingByCell(CELL));
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Theory]
    [InlineData(50000, true)]
    [InlineData(11999, false)]
    public void A_new_vehicle_is_bought_for_12000_credits_after_the_question(float credits, bool bought)
    {
        var b = Place(BuildingId.TRANSPORTFACTORY, CELL);
        P.credits = credits;
        ColonyTick();
        // The tick may change the credits, so the starting sum is read again; the later difference
        // must be exactly 12000.
        credits = P.credits;
        Show(b);
        host.Tap("Menus/MenuDetail/btnMakeTransport");
        Assert.True(Hud.isMessageBoxActive);
        Assert.Contains("12,000", Hud.messageBoxScript.msg);
        // Completes the typing first, because the box ignores Ok until its whole text is shown.
        host.Tap(Hud.messageBoxScript.BtnComplete);
        Hud.messageBoxScript.Ok();
        Assert.Equal(bought ? credits - 12000 : credits, P.credits);
        Assert.Equal(bought ? 1 : 0, b.isBusy);
        // A purchase makes the factory busy, which takes the button away; a refused one leaves it
        // for another try.
        Assert.Equal(!bought, Menu.btnMakeTransport.active);
    }

    [Fact]
    public void Declining_the_vehicle_question_buys_nothing()
    {
        var b = Place(BuildingId.TRANSPORTFACTORY, CELL);
        float credits = P.credits;
        Show(b);
        host.Tap("Menus/MenuDetail/btnMakeTransport");
        // Without this the box would ignore Cancel, and the checks below would pass with the
        // question still unanswered.
        host.Tap(Hud.messageBoxScript.BtnComplete);
        Hud.messageBoxScript.Cancel();
        Assert.Equal(credits, P.credits);
        Assert.Equal(0, b.isBusy);
    }

    [Fact]
    public void Production_by_hand_fills_the_output_with_its_sound_and_a_burst_of_the_good()
    {
        var b = Place(BuildingId.CONCRETEFACTORY, CELL);
        b.consumptionStored = 10;
        Show(b);
        // Sounds made before the tap are skipped by this count, so only those of production are
        // compared.
        int played = host.soundsPlayed.Count;
        host.Tap("Menus/MenuDetail/btnProduce");
        // ConsumptionValue carries its own sign, so it is added here and not subtracted.
        Assert.Equal(10 + b.ConsumptionValue, b.consumptionStored, 4);
        Assert.Equal(b.ProductionValue, b.productionStored, 4);
        Assert.Equal([SoundNames.PRODUCTION], host.soundsPlayed.Skip(played));
        var burst = Assert.IsType<ParticleBurst>(Menu.btnProduce.Children[0]);
        Assert.Equal("icon_CONCRETE", burst.sprite?.name);

        b.consumptionStored = 0; // nothing to work with: nothing happens
        host.Tap("Menus/MenuDetail/btnProduce");
        // Still the one sound of the first production, so the second tap made none.
        Assert.Single(host.soundsPlayed.Skip(played));
    }

    [Fact]
    public void Move_hands_the_building_to_the_map_and_closes_the_menu()
    {
        var b = Place(BuildingId.CONCRETEFACTORY, CELL);
        Show(b);
        host.Tap("Menus/MenuDetail/btnMove");
        // The map learns of the move only through Buffer, so the mode and the building id must
        // both be set when the menu has closed.
        Assert.Equal(GridMode.Move, Buffer.currentGridMode);
        Assert.Equal(BuildingId.CONCRETEFACTORY, Buffer.currentBuildingId);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void Bars_over_nothing_stay_empty()
    {
        // a stopped building draws no electricity out of a capacity of nothing, and the colony has no CPU at all
        Colony0.buildings.RemoveAll(x => x.id == BuildingId.SERVER);
        ColonyTick();
        var b = Place(BuildingId.CONCRETESTORAGE, CELL, BuildingState.Stopped);
        Show(b);
        // Zero divided by zero is NaN in floating point and would fail this comparison, so the
        // menu has to handle an absent capacity itself.
        Assert.Equal(0, Menu.objConspCPU.Child<Image>("ImageFill").fillAmount);
        Assert.Equal("0%", TextOf(Menu.objConspCPU, "TextValue"));
        Assert.Equal(0, Menu.pnlStorage.Child<Image>("ImageFill").fillAmount);
    }
}
