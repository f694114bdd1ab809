/*
 * Exercises the reactor menu and its four stage tiles in colony 1. P.reactorStage counts the
 * finished stages and P.reactorRemain the seconds left, out of 300, of the one under way, with
 * zero when none runs. Cases set these before opening the menu, then compare the look of the
 * tiles, or tap a tile to try a start.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class ReactorMenuTests : PlayerMenuTest
{
    public ReactorMenuTests() : base(colony: 1) { }

    MenuScriptReactor Reactor => Menu<MenuScriptReactor>(MenuId.REACTOR);

    /// <summary>
    /// Joins a tile's icon, background and fill into one string, such as "icon_Production
    /// bg_reactor_item1 0.5", so one comparison covers its whole state.
    /// </summary>
    string Look(int i)
    {
        var tile = Reactor.item[i];
        return tile.Child<Image>("ImageIcon").sprite?.name + " " + tile.sprite?.name + " " + tile.Child<Image>("ImageFill").fillAmount;
    }

    void OpenByItsButton()
    {
        host.Tap("Hud/BtnMenuReactor");
        Assert.Equal(MenuId.REACTOR, Game.currentMenuType);
    }

    [Fact]
    public void A_new_game_offers_the_first_stage_and_locks_the_others()
    {
        OpenByItsButton();
        Assert.Equal(L("REACTOR_NAME").ToUpperInvariant(), Reactor.txttitle.text);
        Assert.Equal("icon_Production bg_reactor_item1 0", Look(0));
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal("icon_Locked bg_reactor_item0 0", Look(i)));
        string[] materials = ["CONCRETE", "TOOLS", "STEEL", "CRYSTAL"];
        // Locked tiles show their time and price as well, so all four are checked alike.
        for (int i = 0; i < 4; i++)
        {
            var tile = Reactor.item[i];
            Assert.Equal("5:00", tile.Child<Text>("TextValue0").text);
            Assert.Equal("-9,000", tile.Child<Text>("TextValue1").text);
            Assert.Equal("icon_" + materials[i], tile.Child<Image>("ImageResource1").sprite?.name);
            Assert.Equal(L("REACTOR_DESC" + i), tile.Child<Text>("Text").text);
        }
        Assert.Equal(["0", "0", "0"], Reactor.objProd.Select(p => p.Child<Text>("TextValue").text));
        Assert.Equal([L("CREDITS"), L("ELECTRICITY"), L("CPU")], Reactor.objProd.Select(p => p.Child<Text>("TextName").text));
    }

    [Fact]
    public void The_stage_under_way_fills_its_tile_at_each_refresh()
    {
        P.reactorStage = 1;
        P.reactorRemain = 150;
        OpenByItsButton();
        Assert.Equal("icon_Ok bg_reactor_item1 1", Look(0));
        // 150 of 300 seconds are left, so the fill is (300 - 150) / 300 = 0.5.
        Assert.Equal("icon_Production bg_reactor_item1 0.5", Look(1));
        P.reactorRemain = 75;
        Seconds(1);
        // Computed from the live remainder, because the stage ran on during that second and the
        // fill is a little above 0.75.
        Assert.Equal((300f - P.reactorRemain) / 300f, Reactor.item[1].Child<Image>("ImageFill").fillAmount);
        Assert.InRange(P.reactorRemain, 74, 75);
    }

    [Fact]
    public void A_completed_reactor_shows_every_stage_done_and_its_electricity()
    {
        // Four finished stages leave none under way, so each tile is full.
        P.reactorStage = 4;
        OpenByItsButton();
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("icon_Ok bg_reactor_item1 1", Look(i)));
        Assert.Equal(["0", "+9,999", "0"], Reactor.objProd.Select(p => p.Child<Text>("TextValue").text));
        Assert.All(Reactor.objProd, p => Assert.Equal(1f, p.Child<Image>("ImageFill").fillAmount));
    }

    [Fact]
    public void A_locked_stage_changes_nothing_and_an_unaffordable_one_says_what_is_missing()
    {
        var log = new List<string>();
        Log.AddSink(log.Add);
        OpenByItsButton();
        var before = Enumerable.Range(0, 4).Select(Look).ToList();
        host.Tap(Reactor.item[2]);
        Seconds(1);
        // Two uses of log.Add on the same list make equal delegates, so this names the sink added
        // above. It comes off before the asserts, so a failing one does not leave it in place.
        Log.RemoveSink(log.Add);
        Assert.Equal(before, Enumerable.Range(0, 4).Select(Look));
        Assert.Contains("This reactor stage is locked!", log);

        host.Tap(Reactor.item[0]);
        Assert.Equal(Labels.Get("NOT_ENOUGH_XX0", L("CONCRETE"), true), Alert);
        // A start that cannot be paid for sets no time running.
        Assert.Equal(0, P.reactorRemain);
    }

    [Fact]
    public void The_next_stage_starts_when_the_colony_can_pay()
    {
        // Raises the storage limit so that the 9,500 put in below, more than a stage's price of
        // 9,000, can be held.
        BuildingDatas.Get(BuildingId.CONCRETESTORAGE).storage.value = 20000;
        var storage = P.currentColony.buildings.First(b => b.storageType == ResourceId.CONCRETE);
        storage.stored = 9500;
        // Gives the colony time to take the changed store into its totals before the stage is paid
        // for.
        Seconds(2);
        OpenByItsButton();
        host.Tap(Reactor.item[0]);
        Assert.Equal(Constants.REACTOR_TOTAL, P.reactorRemain);
        // 9,500 stored less the price of 9,000.
        Assert.Equal(500f, P.currentColony.resources.Get(ResourceId.CONCRETE)!.stored);
        Seconds(2);
        // About two of 300 seconds have run, a fill near 0.007; the range allows for a few frames
        // more or less.
        Assert.InRange(Reactor.item[0].Child<Image>("ImageFill").fillAmount, 0.001f, 0.01f);
    }
}
