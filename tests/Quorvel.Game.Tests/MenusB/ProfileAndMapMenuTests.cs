/*
 * Covers the profile and map menus through the running scene. Profile cases fill the player
 * record, open the menu and read its texts, which are taken at opening. Map cases set the level,
 * tap pins or cards, and watch the alert, the save count, the current colony index and the scenes
 * loaded. Colony indices do not follow the order of unlocking: colony 0 is open from the start,
 * colony 2 from level 2 and colony 1 from level 12, and the expected arrays go by index.
 */
using System.Text.RegularExpressions;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class ProfileMenuTests : PlayerMenuTest
{
    /// <summary>
    /// Asks Game at each read, so after a reload it gives the new scene's script and not one kept
    /// from before.
    /// </summary>
    MenuScriptProfile Profile => Menu<MenuScriptProfile>(MenuId.PROFILE);

    [Fact]
    public void A_new_player_sees_zero_counts_and_the_captions()
    {
        Open<MenuScriptProfile>(MenuId.PROFILE);
        Assert.Equal("PROFILE", Profile.txtTitle.text);
        Assert.Equal("LEVEL", Profile.txtNameLevel.text);
        // Captions holds label ids; L turns them into the texts of the current language, compared
        // row by row.
        Assert.Equal(MenuScriptProfile.Captions.Select(L), Profile.txtNames.Select(t => t.text));
        Assert.Equal(["0", "0", "0"], new[] { 0, 1, 3 }.Select(i => Profile.txtValues[i].text));
        // The .NET format "#,#" writes nothing at all for zero. That suits the limit but would
        // leave the score side blank, hence the next check.
        Assert.EndsWith("/" + Helper.FloatToString(P.scoreUpperLimit, "#,#"), Profile.txtXP.text);
        Assert.StartsWith("0/", Profile.txtXP.text); // not "/1,550"
        Assert.Equal("1", Profile.txtLevel.text);
    }

    [Fact]
    public void Values_are_formatted_and_taken_as_of_each_opening()
    {
        P.completedObjectives = 7;
        P.tradeIncome = 12345.6f;
        P.score = 1500.4f;
        Open<MenuScriptProfile>(MenuId.PROFILE);
        Assert.Equal("7", Profile.txtValues[0].text);
        // 12345.6 is rounded, not cut, to 12,346; the score of 1500.4 below likewise reads 1,500.
        Assert.Equal("12,346", Profile.txtValues[3].text);
        // A rate has a sign and at most one decimal, or is a bare zero: "+12.5/s" and "0/s" match,
        // "+0.25/s" does not. The next row is the same with a minus.
        Assert.Matches(new Regex(@"^(\+\d+(\.\d)?|0)/s$"), Profile.txtValues[4].text);
        Assert.Matches(new Regex(@"^(-\d+(\.\d)?|0)/s$"), Profile.txtValues[5].text);
        Assert.Equal(Colony0.transportCount + "/" + P.totalTransportCount, Profile.txtValues[6].text);
        Assert.Equal("1,500/" + P.scoreUpperLimit.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), Profile.txtXP.text);
        Assert.Equal(P.scoreRatio, Profile.imgXP.fillAmount, 4);

        // The record changes under the open menu and a second passes; the old figure has to stand
        // until the menu is opened again.
        P.tradeIncome = 2_000_000;
        Seconds(1);
        Assert.Equal("12,346", Profile.txtValues[3].text); // no refresh while open
        Game.CloseMenu();
        Open<MenuScriptProfile>(MenuId.PROFILE);
        Assert.Equal("2,000,000", Profile.txtValues[3].text);
    }
}

public sealed class MapMenuTests : PlayerMenuTest
{
    MenuScriptMap Map => Menu<MenuScriptMap>(MenuId.MAP);

    /// <summary>
    /// The last row puts the player at level 11, one short of the gate at 12, to pin the boundary.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "12")]
    [InlineData(1, 2, "2")]
    [InlineData(11, 1, "12")]
    public void A_colony_above_the_players_level_is_refused_with_its_level(int level, int colony, string needed)
    {
        P.level = level;
        Open<MenuScriptMap>(MenuId.MAP);
        host.Tap(Map.btnMaps[colony]);
        Assert.Equal(L("NOT_ENOUGH_LEVEL") + " " + needed, Alert);
        Assert.Equal(0, Buffer.currentColonyIndex);
        // A refusal leaves nothing behind: no save, and no load of scene 1, which a real switch
        // passes through.
        Assert.Equal(0, saves);
        Assert.DoesNotContain(1, host.scenesLoaded);
    }

    [Fact]
    public void Markers_show_the_current_colony_and_a_padlock_by_the_locked_one_only()
    {
        P.level = 2;
        Open<MenuScriptMap>(MenuId.MAP);
        // Only the current colony has btn_map1. The other two look alike whether open or locked,
        // so the padlock has to tell them apart.
        Assert.Equal(["btn_map1", "btn_map0", "btn_map0"], Map.btnMaps.Select(b => b.Child<Image>("ImageAnim").sprite?.name));
        Assert.Equal("icon_Locked", Map.img1.sprite?.name);
        Assert.True(Map.img1.active);
        Assert.False(Map.img2.active);
        Assert.Equal(Labels.Get("UnlockAtLevel", "12", true), Map.txtGates[1].text);
        Assert.Equal(L("MapOpen"), Map.txtGates[2].text);
    }

    [Theory]
    [MemberData(nameof(Menus.MenuTextFitTests.Languages), MemberType = typeof(Menus.MenuTextFitTests))]
    public void A_pin_name_stands_whole_on_its_plate_clear_of_every_ring_and_pin(string language)
    {
        // Only the labels are replaced; the scene from the constructor stays, and the menu is
        // opened after the swap.
        Labels.LoadFromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Langs", "Lang_" + language + ".json")));
        Open<MenuScriptMap>(MenuId.MAP);
        // every ring and number badge on the planet; a pin's own box is wider than its drawn point
        var marks = Enumerable.Range(0, 3).SelectMany(i => new Widget[] { Map.panel.Child("ImageSite" + i), Map.btnMaps[i].Child("ImageStep") })
            .Select(w => (w.Path, rect: UiDispatcher.ScreenRect(Scene, w))).ToList();
        for (int i = 0; i < 3; i++)
        {
            // The plate is held against the whole box of its own pin only, so that box joins the
            // list for this turn and leaves it at the end. Of the other pins, the ring and the
            // badge count.
            marks.Add((Map.btnMaps[i].Path, UiDispatcher.ScreenRect(Scene, Map.btnMaps[i])));
            var name = Map.txtPinNames[i];
            Assert.Equal(ColonyNames.Name(i), name.text); // not cut short
            var plate = UiDispatcher.ScreenRect(Scene, name.parent!);
            // Measures the name as one unbroken line, so a name that fits only by wrapping fails.
            Assert.True(host.textMeasurer.MeasureWidth(name.text, name.fontSize, name.bold) <= plate.w, $"{language}: {name.text} is wider than its plate");
            foreach (var (mark, rect) in marks)
                Assert.False(plate.Overlaps(rect), $"{language}: the plate of {name.text} crosses {mark}");
            marks.RemoveAt(marks.Count - 1);
        }
    }

    /// <summary>
    /// Written out by colony index instead of asked from ColonyNames, so a wrong name there is
    /// noticed.
    /// </summary>
    static readonly string[] Names = ["Vesta", "Meridian", "Borealis"];

    /// <summary>
    /// Each row holds the player's level, the current colony and the state expected of colonies 0,
    /// 1 and 2. Levels 11 and 12 stand on either side of colony 1's gate.
    /// </summary>
    public static TheoryData<int, int, string[]> States => new()
    {
        { 1, 0, ["Current", "Locked", "Locked"] },
        { 2, 0, ["Current", "Locked", "Open"] },
        { 11, 2, ["Open", "Locked", "Current"] },
        { 12, 1, ["Open", "Current", "Open"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_colony_is_named_with_its_state_and_the_level_a_locked_one_needs(int level, int current, string[] states)
    {
        P.level = level;
        Quorvel.Core.Buffer.currentColonyIndex = current;
        Open<MenuScriptMap>(MenuId.MAP);
        Assert.Equal(states, Enumerable.Range(0, 3).Select(i => MenuScriptMap.StateOf(i).ToString()));
        for (int i = 0; i < 3; i++)
        {
            var card = Map.cards[i];
            Assert.Equal(Names[i], card.Child<Text>("TextName").text);
            Assert.Equal(card.Child<Text>("TextName").text, Map.txtPinNames[i].text);
            string state = states[i] switch
            {
                "Current" => L("MapHere"),
                "Open" => L("MapOpen"),
                _ => Labels.Get("UnlockAtLevel", MenuScriptMap.RequiredLevel(i).ToString(), true),
            };
            Assert.Equal(state, Map.txtGates[i].text);
            // the colony on screen is where the player is: its card does not answer a tap
            Assert.Equal(states[i] != "Current", card.interactable);
        }
    }

    [Fact]
    public void The_colonies_stand_in_the_order_the_levels_open_them()
    {
        Open<MenuScriptMap>(MenuId.MAP);
        // cards from top to bottom, and the numbers on the cards and the pins, follow the gates: 1, then 2, then 12
        var byHeight = Enumerable.Range(0, 3).OrderBy(i => Map.cards[i].CanvasRect().y).ToList();
        // These are colony indices from top to bottom, smallest y first: colony 0, then 2, then 1.
        Assert.Equal([0, 2, 1], byHeight);
        // Here the position is the colony index and the value its place in the order: colony 1
        // carries "3" and colony 2 carries "2".
        Assert.Equal(["1", "3", "2"], Map.cards.Select(c => c.Child<Text>("ImageStep/TextStep").text));
        Assert.Equal(["1", "3", "2"], Map.btnMaps.Select(b => b.Child<Text>("ImageStep/TextNumber").text));
        Assert.Equal(L("MAP_ORDER_NOTE"), Map.txtNote.text);
    }

    [Fact]
    public void A_card_shows_its_colonys_colonists_buildings_and_credits_a_minute()
    {
        var third = P.colonies[2];
        // The 10 stored in the habitat are the colonists the card shows, and the habitat is the
        // fourth building, next to three the colony already has.
        third.buildings.Add(new Building(200, BuildingId.HABITAT) { state = BuildingState.Started, stored = 10 });
        // The building went straight into the list, so the ledger is counted again before the card
        // and the sums below use it.
        third.CountLedger();
        P.credits = 100_000;
        Open<MenuScriptMap>(MenuId.MAP);
        var card = Map.cards[2];
        Assert.Equal("10", card.Child<Text>("Colonists/TextValue").text);
        Assert.Equal("4", card.Child<Text>("Buildings/TextValue").text);
        // taxes come each tick of two seconds, the upkeep with each engine cycle of four
        float perMinute = third.TaxIncome() * 30 + third.BuildingMaintenance() * 15;
        // A minute has 60/2 = 30 tax ticks and 60/4 = 15 engine cycles. The two are added, so the
        // upkeep must carry its own minus. The plus sign starts at 0.5, where the figure first
        // rounds to 1: 0.4 reads "0" and 0.6 reads "+1".
        Assert.Equal(Labels.Get("PerMinuteShort", (perMinute >= 0.5f ? "+" : "") + Helper.FloatToString(perMinute, "#,0"), true),
            card.Child<Text>("Credits/TextValue").text);
        Assert.True(perMinute > 0, "ten colonists pay more tax than four buildings cost");
    }

    [Fact]
    public void A_tap_on_an_open_colonys_card_switches_as_its_pin_does()
    {
        P.level = 2;
        Open<MenuScriptMap>(MenuId.MAP);
        host.Tap(Map.cards[1]);
        Assert.Equal(0, saves); // still locked
        host.Tap(Map.cards[2]);
        Assert.Equal(1, saves);
        Assert.Equal(2, Quorvel.Core.Buffer.currentColonyIndex);
    }

    [Fact]
    public void The_current_colony_does_nothing()
    {
        Open<MenuScriptMap>(MenuId.MAP);
        host.Tap(Map.btnMaps[0]);
        Assert.Equal(0, saves);
        Assert.DoesNotContain(1, host.scenesLoaded);
        Assert.Equal(MenuId.MAP, Game.currentMenuType);
    }

    [Fact]
    public void An_opened_colony_is_saved_and_the_scene_comes_back_showing_it()
    {
        P.level = 2;
        Open<MenuScriptMap>(MenuId.MAP);
        // Kept so that the grid of the scene to come can be told from this one.
        var oldGrid = Grid;
        host.Tap(Map.btnMaps[2]);
        Assert.Equal(1, saves);
        // The old grid has stopped as soon as the tap returns, before the new scene is waited for.
        Assert.False(oldGrid.isStarted);
        Assert.Equal(2, Buffer.currentColonyIndex);
        // Waits at most 300 steps. Comparing the grid is what proves a new scene, as the old one
        // also has build number 2 and a GameManager.
        host.StepUntil(() => host.Scene.buildNumber == 2 && GameManager.Instance != null && GridManager.Instance != oldGrid, 300);
        Assert.Contains(1, host.scenesLoaded);
        Assert.Same(P.colonies[2], P.currentColony);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);

        // and back to the first colony, which is always open
        Open<MenuScriptMap>(MenuId.MAP);
        Assert.Equal("btn_map1", Map.btnMaps[2].Child<Image>("ImageAnim").sprite?.name);
        host.Tap(Map.btnMaps[0]);
        // The count runs over the whole case, so this is the second switch's one save.
        Assert.Equal(2, saves);
        Assert.Equal(0, Buffer.currentColonyIndex);
    }
}
