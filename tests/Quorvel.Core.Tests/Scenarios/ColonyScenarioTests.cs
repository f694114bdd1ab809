using Quorvel.Core;

namespace Quorvel.Core.Tests;

/// <summary>
/// A couple of game minutes of one colony from a new game, checked against figures worked out
/// by hand. Vehicles are never moved here, so goods stay where the engines put them.
/// </summary>
public class ColonyScenarioTests : ModelTest
{
    const int TICKS = 60;   // two game minutes

    static void Run(Colony c, int ticks)
    {
        for (int i = 0; i < ticks; i++) c.Tick();
    }

    [Fact]
    public void First_colony_builds_power_and_housing_and_fills_the_habitat()
    {
        NewGame(level: 1);
        var c = P.colonies[0];
        // Tick 1: the ledger learns its capacities (CPU 100, 9 in use). No batteries: nothing runs on power.
        Run(c, 1);
        Assert.Equal(50000f, P.credits);
        c.ConstructBuilding(230, BuildingId.BATTERY);
        c.ConstructBuilding(231, BuildingId.SOLARARRAY);
        c.ConstructBuilding(233, BuildingId.HABITAT);
        // Goods: concrete 400 − 100 − 100 − 150, tools 600 − 50 − 50 − 150; credits 50000 − 2000 − 2500 − 2500.
        Assert.Equal((50f, 350f, 43000f), (c.buildings[1].stored, c.buildings[2].stored, P.credits));

        // Ticks 2-4 count the three sites down (3 ticks below level 4). At tick 2 the server and the
        // two storages find no electricity and pause. At tick 4 all three sites are finished.
        Run(c, 3);
        Assert.Equal((450f, 3), (P.score, P.constructedBuildings));
        Assert.All(c.buildings.Take(3), b => Assert.Equal((BuildingState.Paused, AlertType.STORAGES_EMPTY), (b.state, b.Alert.type)));
        Assert.Contains("SetBuildingImage:231:SOLARARRAY", view.calls);
        Assert.Contains("SetBuildingFill:233:1", view.calls);

        Run(c, TICKS - 4);

        // Tick 6: solar gives 10, the habitat draws 0.7 (the server and storages, earlier in the list,
        // still found 0). From tick 8 on, every even tick: +10 − 1.5 − 0.7 × 3 = +6.4, so after tick 60:
        // 9.3 + 27 × 6.4.
        var battery = c.GetBuildingByCell(230)!;
        Assert.Equal(9.3f + 27 * 6.4f, battery.stored, 2);
        Assert.All(c.buildings, b => Assert.Equal((BuildingState.Started, AlertType.NONE), (b.state, b.Alert.type)));

        // One colonist a tick from tick 4 (happiness 100 at level 1) until the habitat holds 10.
        Assert.Equal((10f, 10f), (c.GetBuildingByCell(233)!.stored, c.colonists));

        // Taxes (credits above 5000): colonists × 0.45 capped at 1.3 × the bill of 1.224 = 1.5912.
        // Ticks 6, 7, 8 pay 0.45, 0.9, 1.35; ticks 9-60 pay 1.5912 each.
        // Maintenance: 0.963 at tick 6 (solar, habitat), then 1.224 at each of the 27 even ticks 8-60.
        float expected = 43000f + (0.45f + 0.9f + 1.35f + 52 * 1.5912f) - (0.963f + 27 * 1.224f);
        Assert.Equal(expected, P.credits, 1);

        var cpu = c.resources.Get(ResourceId.CPU)!;
        Assert.Equal((19f, 100f), (cpu.stored, cpu.storage));
        Assert.Equal(100f, c.happiness);
    }

    [Fact]
    public void Second_colony_runs_its_producers_dry_while_the_reactor_stage_finishes()
    {
        NewGame(level: 2);
        Buffer.currentColonyIndex = 1;
        var c = P.colonies[1];
        Place(c, 200, BuildingId.BATTERY, stored: 400);
        var extractor = Place(c, 201, BuildingId.MINERALEXTRACTOR);
        Place(c, 202, BuildingId.MINERALSTORAGE);
        var factory = Place(c, 203, BuildingId.CONCRETEFACTORY);
        extractor.consumptionStored = 10;   // ten cycles of tools
        factory.consumptionStored = 20;     // five cycles of mineral
        P.reactorRemain = 3;

        Run(c, 3);
        Assert.Equal((1, 0), (P.reactorStage, P.reactorRemain));
        Assert.Contains("SetReactorSprite", view.calls);

        Run(c, TICKS - 3);

        // Engine cycles on the even ticks: 30 in all.
        Assert.Equal((0f, 70f, BuildingState.Paused, AlertType.NEED_RESOURCE_DROP, ResourceId.TOOLS),
            (extractor.consumptionStored, extractor.productionStored, extractor.state, extractor.Alert.type, extractor.Alert.resourceType));
        Assert.Equal((2.5f, 12.5f, BuildingState.Paused, AlertType.NEED_RESOURCE_DROP, ResourceId.MINERAL),
            (factory.consumptionStored, factory.productionStored, factory.state, factory.Alert.type, factory.Alert.resourceType));
        Assert.Contains("SetBuildingSymbol:203:Paused:NEED_RESOURCE_DROP", view.calls);
        Assert.Single(view.calls, "SetBuildingSymbol:201:Paused:NEED_RESOURCE_DROP");

        // Electricity per cycle: server 1.5, three storages 2.1, extractor 6, factory 1 = 10.6 for
        // cycles 1-5; 9.6 for 6-10 (factory waiting); 3.6 for 11-30.
        Assert.Equal(400f - (5 * 10.6f + 5 * 9.6f + 20 * 3.6f), c.resources.Get(ResourceId.ELECTRICITY)!.stored, 2);
        // No colonists, so no taxes; maintenance is 0.09 per unit of electricity drawn.
        Assert.Equal(50000f - 0.09f * (5 * 10.6f + 5 * 9.6f + 20 * 3.6f), P.credits, 2);

        var mineral = c.resources.Get(ResourceId.MINERAL)!;
        Assert.Equal((0f, 500f, 0f, 0f), (mineral.stored, mineral.storage, mineral.production, mineral.consumption));
        Assert.Equal(1, P.reactorStage);
        Assert.Equal(0f, P.score);
    }

    [Fact]
    public void Third_colony_off_screen_grows_with_half_full_water_and_taxes_cover_the_bill()
    {
        NewGame(level: 10);
        P.credits = 4000;
        var c = P.colonies[2];
        Place(c, 100, BuildingId.BATTERY, stored: 400);
        var home = Place(c, 101, BuildingId.HABITAT, stored: 5);
        Place(c, 102, BuildingId.WATERSTORAGE, stored: 250);

        // Tick 1 sets happiness from water at 50 % fill: water 62.5, happiness (20 × 100 + 80 × 62.5) / 100 = 70.
        Run(c, 1);
        Assert.Equal((62.5f, 70f), (c.water, c.happiness));
        c.ConstructBuilding(103, BuildingId.BATTERY);
        Assert.Equal((300f, 550f), (c.buildings[1].stored, c.buildings[2].stored));

        Run(c, TICKS - 1);

        // Level 10: the site takes 20 ticks (ticks 2-21) and scores once; it is the second battery.
        var second = c.GetBuildingByCell(103)!;
        Assert.Equal((BuildingState.Started, 2, 150f), (second.state, second.count, P.score));
        // One arrival a tick from tick 2 until the habitat is full at tick 6.
        Assert.Equal((10f, 10f, 10f), (home.stored, c.colonists, c.colonistsIdle));

        // Credits below 5000: the tax is exactly the bill, 0.387 (server 0.135, four storages 0.063
        // each; batteries cost nothing), on all 60 ticks; the same bill is charged on the 30 even ticks.
        Assert.Equal(4000f - 2000f + 60 * 0.387f - 30 * 0.387f, P.credits, 2);

        // Draw per cycle 1.5 + 4 × 0.7 = 4.3, taken from the first battery in the list.
        Assert.Equal(400f - 30 * 4.3f, c.buildings[3].stored, 2);
        Assert.Equal(0f, second.stored);
        Assert.Equal(18f, c.resources.Get(ResourceId.CPU)!.stored, 3);

        // Off screen: the grid view and the sound player hear nothing; the HUD still queues the score.
        Assert.Equal(["AddScore:150"], view.calls);
    }
}
