/*
 * Checks what a colony lets the player build and what building, moving and demolishing then
 * change. The tests that place, pay for or demolish buildings set up through Ready, which ticks
 * the colony once so that its resource ledger agrees with the stock put into the storages; the
 * checks read that ledger, while payment also draws on the storages themselves. A request passes
 * the menu check first, which opens the construction grid, and then the construction, which
 * repeats the payment checks but not the colony's place rule. Results are read from the colony,
 * the player's credits and the calls recorded by the view, so setup clears those calls before a
 * test acts.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class ConstructionTests : ModelTest
{
    // Colony 0 of a new game with a ledger filled in by one tick.
    Colony Ready(int level = 12, float concrete = 400, float tools = 600, float credits = 50000, int colony = 0)
    {
        NewGame(level);
        Buffer.currentColonyIndex = colony;
        var c = P.colonies[colony];
        // The second and third buildings of a new colony are its concrete and tools storages. They
        // are filled before the tick because the ledger only picks up direct edits like these when
        // the colony ticks.
        c.buildings[1].stored = concrete;
        c.buildings[2].stored = tools;
        // Other tests rely on this battery: cell 260 is their taken cell, and it holds serial
        // number 1 among the batteries.
        Place(c, 260, BuildingId.BATTERY, stored: 400);
        c.Tick();
        // Set after the tick, so that a test starts from exactly this sum whatever the tick did to
        // the credits.
        P.credits = credits;
        view.calls.Clear();
        return c;
    }

    /// <summary>
    /// Each refused row but the last breaks a single rule, and several sit right at a limit: 71
    /// extra CPU is accepted and 72 refused, 99 concrete is one short of enough, and so is 49
    /// tools. The last row breaks two rules at once to pin down their order.
    /// </summary>
    public static TheoryData<BuildingId, int, float, float, float, int, string?> MenuChecks => new()
    {
        // kind, colony shown, concrete, tools, credits, extra CPU in use, first refusal (null: accepted)
        { BuildingId.SOLARARRAY, 0, 400, 600, 50000, 0, null },
        { BuildingId.SOLARARRAY, 0, 400, 600, 50000, 72, "Not enough CPU" },
        { BuildingId.SOLARARRAY, 0, 400, 600, 50000, 71, null },
        { BuildingId.SOLARARRAY, 0, 400, 600, 2500, 0, "Not enough CREDITS" },
        { BuildingId.SOLARARRAY, 0, 99, 600, 50000, 0, "Not enough Concrete" },
        { BuildingId.SOLARARRAY, 0, 400, 49, 50000, 0, "Not enough Tools" },
        { BuildingId.CRYSTALOREEXTRACTOR, 0, 400, 600, 50000, 0, "No place to build" },
        { BuildingId.CRYSTALOREEXTRACTOR, 2, 400, 600, 50000, 0, null },
        { BuildingId.IRONEXTRACTOR, 1, 400, 600, 50000, 0, "No place to build" },
        { BuildingId.IRONEXTRACTOR, 0, 400, 600, 50000, 0, null },
        // The place rule comes after the limit and before the goods.
        { BuildingId.CRYSTALOREEXTRACTOR, 0, 0, 0, 50000, 0, "No place to build" },
    };

    [Theory, MemberData(nameof(MenuChecks))]
    public void The_menu_item_checks_in_order_and_shows_the_first_refusal(BuildingId id, int colony, float concrete,
        float tools, float credits, int cpuInUse, string? refusal)
    {
        var c = Ready(concrete: concrete, tools: tools, credits: credits, colony: colony);
        // The CPU entry's stored figure is the amount in use, not the amount free, so raising it
        // leaves less for the new building.
        c.resources.Get(ResourceId.CPU)!.stored += cpuInUse;

        c.ConstructionMenuItemClicked(id);

        if (refusal == null)
        {
            Assert.Empty(view.Alerts);
            Assert.Equal(GridMode.Construction, Buffer.currentGridMode);
            Assert.Equal(["ActivateGridEdit:" + id], view.calls);
        }
        else
        {
            Assert.Equal([refusal], view.Alerts);
            Assert.Equal(GridMode.None, Buffer.currentGridMode);
            Assert.DoesNotContain(view.calls, s => s.StartsWith("ActivateGridEdit", StringComparison.Ordinal));
        }
        // Holds for accepted rows too: the menu only opens the grid, and credits are taken when
        // the building is constructed.
        Assert.Equal(credits, P.credits);
    }

    // the colony rule is the menu's, asked before placing; the placement itself only checks what it pays
    public static IEnumerable<object?[]> PaymentChecks => MenuChecks.Where(row => (string?)row[6] != "No place to build");

    /// <summary>
    /// Drops the three place-rule rows and runs the other eight against both the question and the
    /// construction itself.
    /// </summary>
    [Theory, MemberData(nameof(PaymentChecks))]
    public void Asking_why_a_construction_is_refused_answers_what_the_construction_would_show_and_shows_nothing(BuildingId id, int colony,
        float concrete, float tools, float credits, int cpuInUse, string? refusal)
    {
        var c = Ready(concrete: concrete, tools: tools, credits: credits, colony: colony);
        c.resources.Get(ResourceId.CPU)!.stored += cpuInUse;

        // Asked before constructing, because a successful construction spends the stock that the
        // answer depends on.
        Assert.Equal(refusal, c.ConstructionRefusal(id));
        Assert.Empty(view.Alerts);

        c.ConstructBuilding(230, id);
        Assert.Equal(refusal == null ? [] : [refusal], view.Alerts);
    }

    // colony 0: cell 0 is rock, 157 a mineral deposit, 81 water, 230 plain ground
    [Theory]
    [InlineData(BuildingId.SOLARARRAY, 230, null)]
    [InlineData(BuildingId.SOLARARRAY, 157, null)]             // any kind may stand on a deposit
    [InlineData(BuildingId.SOLARARRAY, 0, "Rock")]
    [InlineData(BuildingId.SOLARARRAY, 260, "Taken")]          // the battery Ready places
    [InlineData(BuildingId.MINERALEXTRACTOR, 157, null)]
    [InlineData(BuildingId.MINERALEXTRACTOR, 230, "Only on Mineral")]
    [InlineData(BuildingId.WATEREXTRACTOR, 157, "Only on Water")]
    [InlineData(BuildingId.WATEREXTRACTOR, 81, null)]
    [InlineData(BuildingId.WATEREXTRACTOR, 0, "Rock")]         // rock is rock, for an extractor too
    [InlineData(BuildingId.MINERALEXTRACTOR, 260, "Taken")]    // a taken cell says so first
    public void A_cell_refuses_a_building_when_it_is_taken_or_its_ground_does_not_fit(BuildingId id, int cell, string? refusal)
    {
        var c = Ready();
        Assert.Equal(refusal, c.PlaceRefusal(cell, id));
        // Compares the map's ground check with the colony's answer. The map knows nothing of
        // buildings, so a taken cell is let through on both sides; for cell 0 both sides must be
        // false.
        Assert.Equal(refusal == null || refusal == "Taken", MapDatas.CanConstruct(cell, id) || refusal == "Taken");
        Assert.Empty(view.Alerts);
    }

    [Fact]
    public void The_limit_refuses_a_second_transport_factory()
    {
        var c = Ready(level: 6);
        Place(c, 40, BuildingId.TRANSPORTFACTORY);
        c.ConstructionMenuItemClicked(BuildingId.TRANSPORTFACTORY);
        Assert.Equal(["MAX Building Count!!! Level Up to Build More"], view.Alerts);
    }

    [Fact]
    public void Constructing_pays_goods_and_credits_and_places_a_site()
    {
        var c = Ready(level: 4);
        c.ConstructBuilding(300, BuildingId.HABITAT);

        var site = c.GetBuildingByCell(300)!;
        // New sites go to the end of the list, which lets other tests find them by counting from
        // the back.
        Assert.Same(site, c.buildings[^1]);
        Assert.Equal((BuildingState.Constructing, 1, 20, 1, 0), (site.state, site.count, site.remain, site.isBusy, site.level));
        // A habitat costs 150 concrete, 150 tools and 2500 credits: 400 falls to 250, 600 to 450
        // and 50000 to 47500.
        Assert.Equal((250f, 450f), (c.buildings[1].stored, c.buildings[2].stored));
        // The ledger falls together with the storages, without waiting for a tick, so a second
        // construction in the same tick sees the reduced stock.
        Assert.Equal((250f, 450f), (c.resources.Get(ResourceId.CONCRETE)!.stored, c.resources.Get(ResourceId.TOOLS)!.stored));
        Assert.Equal(47500f, P.credits);
        Assert.Equal(["SetBuildingImage:300:HABITAT", "SetBuildingFill:300:0", "DeactiveGridEdit", "PlaySound:sfx_industrial"], view.calls);

        // The new building reports through its colony.
        site.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        Assert.Contains("SetBuildingSymbol:300:Constructing:STOPPED", view.calls);
    }

    [Fact]
    public void A_refused_construction_pays_nothing_and_places_nothing()
    {
        // 100 tools fall short of the 150 needed while concrete and credits suffice, so any
        // partial payment would show.
        var c = Ready(tools: 100);
        c.ConstructBuilding(300, BuildingId.HABITAT);
        Assert.Equal(["Not enough Tools"], view.Alerts);
        Assert.Null(c.GetBuildingByCell(300));
        Assert.Equal((50000f, 400f), (P.credits, c.buildings[1].stored));
    }

    /// <summary>
    /// Colony 0 is refused this extractor by the menu, yet a direct call builds it; callers that
    /// skip the menu must apply the rule themselves.
    /// </summary>
    [Fact]
    public void Construction_skips_the_place_rule_the_menu_applies()
    {
        var c = Ready();
        c.ConstructBuilding(300, BuildingId.CRYSTALOREEXTRACTOR);
        Assert.NotNull(c.GetBuildingByCell(300));
    }

    [Fact]
    public void Goods_in_a_stopped_storage_pass_the_check_but_are_not_collected()
    {
        var c = Ready(concrete: 50);
        Place(c, 270, BuildingId.CONCRETESTORAGE, stored: 100).state = BuildingState.Stopped;
        // Brings the stopped storage into the ledger, which then shows 50 + 100 = 150 concrete and
        // passes the check.
        c.Tick();
        c.ConstructBuilding(300, BuildingId.SOLARARRAY);
        Assert.NotNull(c.GetBuildingByCell(300));
        // Only the running storage is emptied, and the site is built although 50 does not cover
        // the price. The stopped storage is second from the end because the site was added after
        // it.
        Assert.Equal((0f, 100f), (c.buildings[1].stored, c.buildings[^2].stored));
    }

    [Fact]
    public void Serial_numbers_continue_after_a_demolition()
    {
        var c = Ready(credits: 1_000_000, concrete: 400, tools: 600);
        P.level = 1;
        c.ConstructBuilding(300, BuildingId.BATTERY);
        c.ConstructBuilding(301, BuildingId.BATTERY);
        c.ConstructBuilding(302, BuildingId.BATTERY);
        // The start battery of the fixture carries number 1.
        Assert.Equal([1, 2, 3, 4], c.buildings.Where(b => b.id == BuildingId.BATTERY).Select(b => b.count));
        c.DemolishBuilding(301);
        c.ConstructBuilding(303, BuildingId.BATTERY);
        // Number 3 is gone and 1, 2 and 4 remain. The next number follows the last one given, so
        // it is 5; counting the batteries would give 4 a second time.
        Assert.Equal(5, c.GetBuildingByCell(303)!.count);
        Assert.Equal(1, new Colony().BuildingLastCount(BuildingId.BATTERY) + 1);
    }

    [Fact]
    public void Demolishing_a_site_frees_its_capacity_at_the_next_tick_and_refunds_nothing()
    {
        var c = Ready(level: 4);
        c.ConstructBuilding(300, BuildingId.HABITAT);
        c.Tick();
        float cpuWithSite = c.resources.Get(ResourceId.CPU)!.stored;
        float credits = P.credits;
        c.DemolishBuilding(300);
        c.Tick();
        // The site held 20 CPU while under construction. Both readings follow a tick, since
        // demolition alone does not update the figure.
        Assert.Equal(cpuWithSite - 20f, c.resources.Get(ResourceId.CPU)!.stored, 4);
        Assert.Equal((250f, 450f), (c.buildings[1].stored, c.buildings[2].stored));
        // An upper bound, so small changes made by the ticks pass while a refund of the 2500
        // credits would fail.
        Assert.True(P.credits <= credits + 1f);
    }

    [Fact]
    public void Demolishing_a_habitat_takes_its_colonists_and_a_later_alert_no_longer_reaches_the_grid()
    {
        var c = Ready();
        var home = Place(c, 300, BuildingId.HABITAT, stored: 10);
        // Zero happiness keeps new colonists away, so the count is exactly the habitat's 10. It is
        // set again before the second tick because each tick works happiness out anew.
        c.happiness = 0;
        c.Tick();
        Assert.Equal(10f, c.colonists);
        c.DemolishBuilding(300);
        c.happiness = 0;
        c.Tick();
        Assert.Equal(0f, c.colonists);
        view.calls.Clear();
        home.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        Assert.Empty(view.calls);
        // Demolishing a cell without a building must do nothing rather than throw.
        c.DemolishBuilding(999);
    }

    [Fact]
    public void Moving_changes_only_the_cell_of_the_first_building_there()
    {
        var c = Ready();
        var server = c.buildings[0];
        c.MoveBuilding(250, 330);
        Assert.Equal(330, server.cell);
        Assert.Equal(BuildingState.Started, server.state);
        Assert.Null(c.GetBuildingByCell(250));
        // Cell 250 is now empty, so this move finds nothing and the server stays at 330.
        c.MoveBuilding(250, 331);
        Assert.Equal(330, server.cell);
    }

    [Fact]
    public void Counts_by_state()
    {
        var c = EmptyColony();
        Place(c, 1, BuildingId.MEDICALCLINIC);
        Place(c, 2, BuildingId.MEDICALCLINIC).state = BuildingState.Paused;
        Place(c, 3, BuildingId.MEDICALCLINIC).state = BuildingState.Stopped;
        Place(c, 4, BuildingId.MEDICALCLINIC, 0, 0).state = BuildingState.Constructing;
        Place(c, 5, BuildingId.MEDICALCLINIC).state = BuildingState.None;
        // The fifth clinic, whose state is None, gets the highest number, which shows that the
        // last count does not depend on state.
        c.buildings[4].count = 9;
        // Two counts with similar names differ over the same five clinics: this one gives 4, the
        // next only 2, so they cannot be swapped.
        Assert.Equal(4, c.AvailableBuildingCount(BuildingId.MEDICALCLINIC));
        Assert.Equal(2, c.BuildingAvailableCount(BuildingId.MEDICALCLINIC));
        Assert.Equal(9, c.BuildingLastCount(BuildingId.MEDICALCLINIC));
        Assert.Equal(0, c.BuildingAvailableCount(BuildingId.NONE));
        Assert.Equal(0, c.BuildingLastCount(BuildingId.HABITAT));
    }
}
