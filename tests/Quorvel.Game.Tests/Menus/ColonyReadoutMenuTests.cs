/*
 * Sets up a colony's state and checks what the life support, resources and resource detail menus
 * display for it. Where figures follow from buildings or the player's level, a test arranges those
 * first, runs ColonyTick and only then opens the menu, so the menu reads settled totals. Tests of
 * single rows open the menu first, write the resource entry by hand and call SetAndTick to refresh
 * it. Expected texts and colours often come from the same Labels, Helper and Colors functions the
 * game has, while literals pin thresholds, rounding and row order.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.Menus;

/// <summary>The menus that only read the colony: life support, the resources list and a resource's detail.</summary>
public sealed class ColonyReadoutMenuTests : MenuTest
{
    /// <summary>
    /// The rows sit on both sides of each boundary, and a boundary value belongs to the lower band:
    /// 65.5 still has the first icon, 65 has the second, and 35 already has the third.
    /// </summary>
    [Theory]
    [InlineData(65.5f, "Happiness")]
    [InlineData(65f, "Happiness1")]
    [InlineData(35.5f, "Happiness1")]
    [InlineData(35f, "Happiness2")]
    public void The_happiness_icon_follows_the_thresholds(float happiness, string icon)
    {
        Colony0.happiness = happiness;
        var menu = Open<MenuScriptLifeSupport>(MenuId.LIFE_SUPPORT);
        Assert.Equal("icon_" + icon, menu.ImgHappinessIcon.sprite?.name);
        // at half or under, the sign tells what the red tells
        Assert.Equal(HudManager.Warned(Helper.FloatToString(happiness, "0") + "%", happiness <= HudManager.NEED_WARNING), menu.txtHappinessValue.text);
        Assert.Equal(menu.ImgHappinessIcon.color, menu.txtHappinessName.color);
    }

    [Fact]
    public void The_workforce_reads_idle_busy_jobs_and_housing()
    {
        // The 10 stored here is the housing: the fourth value shows it and the fourth bar divides
        // the colonists by it.
        Place(BuildingId.HABITAT, 300, stored: 10);
        var factory = Place(BuildingId.CONCRETEFACTORY, 301);
        factory.colonist = 4;
        ColonyTick();
        var c = Colony0;
        var menu = Open<MenuScriptLifeSupport>(MenuId.LIFE_SUPPORT);
        string N(float v) => Helper.FloatToString(v, "0");
        Assert.Equal(N(c.colonistsIdle) + "/" + N(c.colonists), menu.txtWorkerValue[0].text);
        Assert.Equal(N(c.colonistsBusy) + "/" + N(c.colonists), menu.txtWorkerValue[1].text);
        Assert.Equal(N(c.colonistsJobs), menu.txtWorkerValue[2].text);
        Assert.Equal("10", menu.txtWorkerValue[3].text);
        // More colonists than job places must show a full bar, not an overfull one: 10 colonists
        // for 4 places is 2.5, held at 1.
        Assert.Equal(Math.Min(1, c.colonists / c.colonistsJobs), menu.ImgWorkerFill[2].fillAmount, 4);
        Assert.Equal(c.colonists / 10, menu.ImgWorkerFill[3].fillAmount, 4);
        // health does not count yet: its note says from which level it will
        Assert.Contains(Labels.Get("CountsFromLevel", Colony.LEVEL_HEALTH.ToString(), true), menu.txtNote[4].text);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(20)]
    public void A_need_that_does_not_count_yet_is_grey_and_says_from_which_level_it_counts(int level)
    {
        // nothing stored: a need that counts drops to 25, one that does not is held full beside "0.0% stored"
        P.level = level;
        // The level is set before the tick because the tick settles which needs drop and which are
        // held full.
        ColonyTick();
        var menu = Open<MenuScriptLifeSupport>(MenuId.LIFE_SUPPORT);
        Image[] bars = [menu.imgWaterFill, menu.imgFoodFill, menu.imgOxygenFill, menu.imgCarbonFill, menu.imgHealthFill, menu.imgEducationFill];
        int[] from = [Colony.LEVEL_WATER, Colony.LEVEL_FOOD, Colony.LEVEL_OXYGEN, Colony.LEVEL_CARBONDIOXIDE, Colony.LEVEL_HEALTH, Colony.LEVEL_EDUCATION];
        // Only water, food and oxygen have their bars compared; the loop below checks the notes of
        // all six needs.
        for (int i = 0; i < 3; i++)
        {
            bool counts = level >= from[i];
            // The level itself is included: a need counting from level 10 is full and grey at 9,
            // and at a quarter with its warning colour at 10.
            Assert.Equal(counts ? 0.25f : 1f, bars[i].fillAmount, 3);
            Assert.Equal(counts ? Colors.COLOR_BY_FILL(0.25f) : MenuScriptLifeSupport.NotYetCounted, bars[i].color);
        }
        for (int i = 0; i < 6; i++)
        {
            var note = menu.txtNote[i].text;
            Assert.Equal(level < from[i], note.Contains(Labels.Get("CountsFromLevel", from[i].ToString(), true)));
            // what drives a need is told once it counts; before, the level alone
            string drive = i < 3 ? Colony0.Note(new[] { ResourceId.WATER, ResourceId.FOOD, ResourceId.OXYGEN }[i]) : "(" + Labels.Get("SupportUpTo", "0", true) + ")";
            // The equality works both ways: a need that counts must end its note with the drive,
            // and one that does not must leave it off the end.
            Assert.Equal(level >= from[i], note.EndsWith(drive, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Workforce_bars_over_nothing_show_empty()
    {
        // a new colony has no colonists, no job places and no housing
        ColonyTick();
        var menu = Open<MenuScriptLifeSupport>(MenuId.LIFE_SUPPORT);
        // Colonists, job places and housing are all zero, so a plain floating-point division would
        // give NaN; the bars must read exactly 0 instead.
        Assert.All(menu.ImgWorkerFill, f => Assert.Equal(0, f.fillAmount));
        Assert.Equal("0/0", menu.txtWorkerValue[0].text);
    }

    [Fact]
    public void The_life_support_and_resources_menus_lead_to_each_other()
    {
        Open<MenuScriptLifeSupport>(MenuId.LIFE_SUPPORT);
        host.Tap("Menus/MenuLifeSupport/BtnResources");
        Assert.Equal(MenuId.RESOURCES, Game.currentMenuType);
        host.Tap("Menus/MenuResources/BtnLifeSupport");
        Assert.Equal(MenuId.LIFE_SUPPORT, Game.currentMenuType);
    }

    /// <summary>
    /// A rate of 0.05 is treated as steady, with a plain 0 and the sideways arrow, while 0.1 either
    /// way gets its sign and direction. 2.46 pins the rounding to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "0", "ArrowSide")]
    [InlineData(0.1f, "+0.1", "ArrowUp")]
    [InlineData(-0.1f, "-0.1", "ArrowDown")]
    [InlineData(2.46f, "+2.5", "ArrowUp")]
    public void A_row_shows_the_net_rate_with_its_arrow(float net, string text, string arrow)
    {
        var menu = Open<MenuScriptResources>(MenuId.RESOURCES);
        var e = Colony0.resources.Get(ResourceId.MINERAL)!;
        // With consumption at zero the net rate equals production, so a negative production stands
        // for a net loss.
        e.production = net;
        e.consumption = 0;
        menu.SetAndTick();
        Assert.Equal(text, TextOf(menu.rows[0], "TextProduction"));
        Assert.Equal("icon_" + arrow, SpriteOf(menu.rows[0], "ImageIcon2"));
    }

    /// <summary>
    /// 40 of 500 is 8% and turns the row red; 50 of 500 is exactly 10% and does not. With no
    /// capacity at all, the row stays plain even though nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(40, 500, true)]
    [InlineData(50, 500, false)]
    [InlineData(0, 0, false)]
    public void A_nearly_empty_good_has_a_red_row_and_no_capacity_an_empty_bar(float stored, float storage, bool red)
    {
        var menu = Open<MenuScriptResources>(MenuId.RESOURCES);
        var e = Colony0.resources.Get(ResourceId.CONCRETE)!;
        e.stored = stored;
        e.storage = storage;
        menu.SetAndTick();
        var row = menu.rows[1];
        Assert.Equal(red ? Colors.RED_TRANSPARENT(60) : Colors.WHITE_TRANSPARENT(15), row.color);
        // The zero case is split off because 0/0 would make the expected value NaN.
        Assert.Equal(storage == 0 ? 0 : stored / storage, row.Child<Image>("ImageFill").fillAmount, 4);
        Assert.Equal(HudManager.Warned(Helper.FloatToString(stored, "0") + " / " + Helper.FloatToString(storage, "0"), red), TextOf(row, "TextStored"));
    }

    [Fact]
    public void The_storage_count_counts_running_storages_only()
    {
        Place(BuildingId.CONCRETESTORAGE, 300, BuildingState.Stopped);
        Place(BuildingId.CONCRETESTORAGE, 301, BuildingState.Constructing);
        var menu = Open<MenuScriptResources>(MenuId.RESOURCES);
        // The one counted is the running storage the colony starts with; the stopped one and the
        // one under construction add nothing.
        Assert.Equal("1x", TextOf(menu.rows[1], "TextCount"));
    }

    [Theory]
    [InlineData(7, ResourceId.FOOD, "GREENHOUSE")]
    [InlineData(1, ResourceId.CONCRETE, "CONCRETEFACTORY")]
    [InlineData(2, ResourceId.GLASS, "GLASSFACTORY")]
    [InlineData(12, ResourceId.CRYSTAL, "CRYSTALREFINERY")]
    public void A_row_opens_the_detail_of_its_good_with_its_chain_ending_in_its_maker(int row, ResourceId type, string maker)
    {
        var list = Open<MenuScriptResources>(MenuId.RESOURCES);
        list.rows[row].Child<Button>("Button").Click();
        Assert.Equal(MenuId.RESOURCE_DETAIL, Game.currentMenuType);
        var detail = Game.Menu<MenuScriptResourceDetail>(MenuId.RESOURCE_DETAIL)!;
        Assert.Equal(Labels.Get(type.LabelId(), true).ToUpperInvariant(), detail.txtName.text);
        Assert.Equal(Labels.Get(type.LabelId() + "_DESC", true), detail.txtDesc.text);
        Assert.Equal("icon_" + type.LabelId(), detail.imgIcon.sprite?.name);
        int n = detail.steps.Count;
        // The first n rows must be active and the rest hidden: three steps expect true three
        // times, then false up to MAX_STEPS.
        Assert.Equal(Enumerable.Range(0, MenuScriptResourceDetail.MAX_STEPS).Select(i => i < n), detail.rows.Select(r => r.active));
        Assert.Equal(Labels.Get(Enum.Parse<BuildingId>(maker).NameId(), true), TextOf(detail.rows[n - 1], "TextName"));

        host.Tap("Menus/MenuResourceDetail/btnBack");
        Assert.Equal(MenuId.RESOURCES, Game.currentMenuType);
    }

    [Fact]
    public void Every_chain_has_a_row_for_each_step()
    {
        // The detail menu has MAX_STEPS rows, so a longer chain would leave steps with nowhere to
        // show. The resource's name is the failure message.
        foreach (var r in Enum.GetValues<ResourceId>())
            Assert.True(ProductionChain.For(r).Count <= MenuScriptResourceDetail.MAX_STEPS, r.ToString());
    }

    [Fact]
    public void The_chain_counts_the_kinds_and_their_output_as_the_resources_list_does_and_names_what_holds_them()
    {
        // two concrete factories at work, one with nobody in it; no glass factory, and the level is below the crystal's
        var working = new[] { Place(BuildingId.CONCRETEFACTORY, 300), Place(BuildingId.CONCRETEFACTORY, 301) };
        // Full staffing keeps these two at work; the third factory gets nobody, which makes it the
        // one short of colonists.
        foreach (var f in working) f.colonist = f.colonistReq;
        Place(BuildingId.CONCRETEFACTORY, 302);
        ColonyTick();
        // The diagnosis follows the tick, so it judges the state the tick left, and precedes the
        // menu, whose limit text needs its findings.
        ProblemsManager.Diagnosis.Update(Colony0);
        var detail = Open<MenuScriptResourceDetail>(MenuId.RESOURCE_DETAIL, ResourceId.CONCRETE);
        var factories = detail.rows[detail.steps.Count - 1];

        var e = Colony0.resources.Get(ResourceId.CONCRETE)!;
        string PerMinute(float v) => Labels.Get("PerMinuteShort", Helper.FloatToString(v, "+#,0.#;-#,0.#;0"), true);
        Assert.Equal("×3", TextOf(factories, "TextCount"));
        // the makers' rate is the ledger's production of the good, the resources list's figure, a minute at a time
        Assert.True(e.production > 0);
        // The positive production checked above keeps this from passing on zero against zero. The
        // ledger's rate is per cycle, hence the factor.
        Assert.Equal(PerMinute(e.production * ReasonTexts.CYCLES_PER_MINUTE), TextOf(factories, "TextRate"));
        Assert.Equal(Labels.Get("CHAIN_NET", PerMinute(e.net * ReasonTexts.CYCLES_PER_MINUTE), true), detail.txtNet.text);
        var idle = Colony0.buildings.Single(b => b.cell == 302);
        Assert.Equal(ReasonKind.ShortOfColonists, idle.reason.kind);
        // the problems list's line for the one factory nobody works in
        Assert.Equal(ReasonTexts.Of(new Problem(0, ReasonKind.ShortOfColonists, idle.reason.resource, 1, idle.reason.since, idle.reason.facts)),
            TextOf(factories, "TextLimit"));

        Game.CloseMenu();
        detail = Open<MenuScriptResourceDetail>(MenuId.RESOURCE_DETAIL, ResourceId.CRYSTAL);
        var refinery = detail.rows[detail.steps.Count - 1];
        // No refinery stands, so the limit names the unlocking level rather than a building's
        // problem.
        Assert.Equal("×0", TextOf(refinery, "TextCount"));
        Assert.Equal(Labels.Get("UnlockAtLevel", BuildingDatas.Get(BuildingId.CRYSTALREFINERY).levelUnlocked.ToString(), true), TextOf(refinery, "TextLimit"));
    }

    [Fact]
    public void The_detail_fills_its_bar_by_the_stored_share()
    {
        ColonyTick(); // 400 concrete in a storage of the start
        var detail = Open<MenuScriptResourceDetail>(MenuId.RESOURCE_DETAIL, ResourceId.CONCRETE);
        var e = Colony0.resources.Get(ResourceId.CONCRETE)!;
        Assert.Equal("400/" + Helper.FloatToString(e.storage, "0"), detail.txtStored.text);
        // storedPercent runs to 100 but a fill runs to 1: 400 stored of 600 would be about 66.7
        // percent and a fill of 0.667. The colour takes the same fraction.
        Assert.Equal(e.storedPercent / 100, detail.imgStored.fillAmount, 4);
        Assert.Equal(Colors.COLOR_BY_FILL(e.storedPercent / 100), detail.imgStored.color);
    }
}
