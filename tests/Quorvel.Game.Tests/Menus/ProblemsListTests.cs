using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

/// <summary>The problems of all colonies in one list: grouped and counted, gone when mended, and a way to each building.</summary>
public sealed class ProblemsListTests : MenuTest
{
    // three factories in the first colony wait for mineral that nobody has; one is switched off
    static readonly int[] Waiting = [300, 302, 304];
    const int OFF = 306, THIRD_A = 200, THIRD_B = 202;

    public ProblemsListTests()
    {
        P.level = 5; // the third colony is open, the second is not
        SpriteCatalog.Register("icon_Stopped", 64, 64);
        // read long ago: no message covers the map
        Hud.shownTips.AddRange(["TIP_WORKERS_HAPPY", "TIP_WORKERS_UNHAPPY"]);
        foreach (var cell in Waiting) Factory(Colony0, cell, input: 0);
        Factory(Colony0, OFF, input: 60).SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        Battery(Colony0);
        // the third colony makes concrete it has nowhere to put
        var third = P.colonies[2];
        third.buildings.RemoveAll(b => b.storageType == ResourceId.CONCRETE);
        Factory(third, THIRD_A, input: 60, output: 100);
        Factory(third, THIRD_B, input: 60, output: 100);
        Battery(third);
        // the second colony is not open yet: its problem is not listed
        Factory(P.colonies[1], 300, input: 60).SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        // two ticks: every engine has had its chance
        for (int i = 0; i < 2; i++)
            foreach (var c in P.colonies) c.Tick();
    }

    static Building Factory(Colony c, int cell, float input, float output = 0)
    {
        var b = new Building(cell, BuildingId.CONCRETEFACTORY) { state = BuildingState.Started, level = 1, count = c.BuildingLastCount(BuildingId.CONCRETEFACTORY) + 1 };
        b.colonist = b.colonistReq;
        b.consumptionStored = input;
        b.productionStored = output;
        b.SetBuildingSymbolCallback += c.SetBuildingSymbol;
        c.buildings.Add(b);
        return b;
    }

    static void Battery(Colony c) => c.buildings.Add(new Building(400, BuildingId.BATTERY) { state = BuildingState.Started, level = 1, count = 1, stored = 400 });

    ProblemsManager Problems => Scene.FindComponent<ProblemsManager>()!;
    MenuScriptProblems List => Game.Menu<MenuScriptProblems>(MenuId.PROBLEMS)!;
    MenuScriptDetail Detail => Game.Menu<MenuScriptDetail>(MenuId.DETAIL)!;

    List<string> Lines() => List.rows.Where(r => r.activeInHierarchy)
        .Select(r => TextOf(r, "TextCause") + " | " + TextOf(r, "TextWhere")).ToList();

    string ButtonCount => Scene.Get<Text>(ProblemsManager.BUTTON + "/ImageBadge/TextCount").text;

    [Fact]
    public void Causes_are_grouped_and_counted_by_colony_and_the_button_carries_their_number()
    {
        Seconds(1);
        Assert.Equal("3", ButtonCount);
        Assert.True(Scene.Get(ProblemsManager.BUTTON + "/ImageBadge").activeInHierarchy);
        host.Tap(ProblemsManager.BUTTON);
        Assert.Equal(MenuId.PROBLEMS, Game.currentMenuType);
        Assert.Equal(
        [
            "Waiting for Mineral (3) | colony 1 · for 0 s",
            "Switched off (1) | colony 1 · for 0 s",
            "No Concrete storage (2) | colony 3 · for 0 s",
        ], Lines());
        Assert.Equal(["icon_MINERAL", "icon_Stopped", "icon_CONCRETE"], List.rows.Take(3).Select(r => SpriteOf(r, "ImageIcon")));

        // how long a cause has lasted counts game seconds
        Seconds(4);
        Assert.Equal("Waiting for Mineral (3) | colony 1 · for 4 s", Lines()[0]);
    }

    [Fact]
    public void A_cause_leaves_the_list_by_itself_once_it_is_mended()
    {
        Seconds(1);
        Open<MenuScriptProblems>(MenuId.PROBLEMS);
        // the switched-off factory goes, and a mineral storage with stock answers the three that wait
        Colony0.DemolishBuilding(OFF);
        var store = new Building(310, BuildingId.MINERALSTORAGE) { state = BuildingState.Started, level = 1, count = 1, stored = 400 };
        Colony0.buildings.Add(store);
        Seconds(1);
        Assert.Equal(["No Concrete storage (2) | colony 3 · for 1 s"], Lines());
        Assert.Equal("1", ButtonCount);
    }

    [Fact]
    public void While_the_game_is_paused_the_list_follows_what_the_player_does_and_its_times_stand_still()
    {
        Seconds(1);
        Open<MenuScriptProblems>(MenuId.PROBLEMS);
        host.PressKey(Key.Space);
        var before = Lines();
        Colony0.DemolishBuilding(OFF);
        host.AdvanceSeconds(1.1f);
        Assert.Equal(before.Where(l => !l.StartsWith("Switched off", StringComparison.Ordinal)), Lines());
        Assert.Equal("2", ButtonCount);
    }

    [Fact]
    public void An_empty_list_says_so_and_the_button_has_no_badge()
    {
        foreach (var c in P.colonies) c.buildings.Clear();
        Seconds(1);
        Assert.False(Scene.Get(ProblemsManager.BUTTON + "/ImageBadge").activeInHierarchy);
        Open<MenuScriptProblems>(MenuId.PROBLEMS);
        Assert.Empty(Lines());
        Assert.Equal("No problems: every building runs as it should.", List.txtEmpty.text);
    }

    [Fact]
    public void Its_key_opens_the_list_and_closes_it_and_the_button_names_the_key()
    {
        host.PressKey(Key.F2);
        Assert.Equal(MenuId.PROBLEMS, Game.currentMenuType);
        host.PressKey(Key.F2);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.Equal("Problems (F2)", UiDispatcher.TipOf(Scene.Get(ProblemsManager.BUTTON)));
    }

    /// <summary>The screen point of the middle of a cell's building picture.</summary>
    Vector2 Shown(int cell) => CellOnScreen(cell) + new Vector2(0, -70 * Scene.world.Child("Map").scale * Scene.camera.PixelsPerUnit(Scene.ScreenHeight));

    [Fact]
    public void A_line_goes_to_each_building_in_turn_and_Backspace_comes_back()
    {
        Seconds(3); // past the opening zoom
        var camera = Scene.camera.position;
        float zoom = Scene.camera.orthographicSize;
        var panel = UiDispatcher.ScreenRect(Scene, Detail.panel);
        foreach (var cell in Waiting.Concat([Waiting[0]]))
        {
            host.PressKey(Key.F2);
            host.Tap(List.rows[0]);
            Assert.Equal(cell, Buffer.currentBuildingCell);
            Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
            Assert.Same(Colony0.GetBuildingByCell(cell), Detail.currentBuilding);
            Assert.True(Marker(cell).isSelected);
            // on screen, clear of the detail menu
            var at = Shown(cell);
            Assert.InRange(at.X, 0, panel.x);
            Assert.InRange(at.Y, 0, Scene.ScreenHeight);
        }

        host.PressKey(Key.Backspace);
        Assert.Equal(camera, Scene.camera.position);
        Assert.Equal(zoom, Scene.camera.orthographicSize);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.False(Marker(Waiting[0]).isSelected);
        Assert.Equal(0, saves);
        // nothing more to go back to
        Scene.camera.position += new Vector2(3, 1);
        host.PressKey(Key.Backspace);
        Assert.Equal(camera + new Vector2(3, 1), Scene.camera.position);
    }

    [Fact]
    public void A_line_of_another_colony_switches_colony_with_the_maps_save_and_Backspace_switches_back()
    {
        Seconds(1);
        // the opening zoom keeps the colony in the room the HUD leaves, moving the camera as it zooms: the view to
        // come back to is the one after it
        host.StepUntil(() => !Scene.FindComponent<PanZoomManager>()!.gameStart, 600);
        var camera = Scene.camera.position;
        var oldGrid = Grid;
        Open<MenuScriptProblems>(MenuId.PROBLEMS);
        host.Tap(List.rows[2]);
        Assert.Equal(1, saves);
        Assert.False(oldGrid.isStarted);
        Assert.Equal(2, Buffer.currentColonyIndex);
        host.StepUntil(() => GameManager.Instance?.currentMenuType == MenuId.DETAIL && GridManager.Instance != oldGrid, 300);
        Assert.Same(P.colonies[2], P.currentColony);
        Assert.Equal(THIRD_A, Buffer.currentBuildingCell);
        Assert.Same(P.colonies[2].GetBuildingByCell(THIRD_A), Detail.currentBuilding);
        Assert.InRange(Shown(THIRD_A).X, 0, UiDispatcher.ScreenRect(Scene, Detail.panel).x);

        var newGrid = Grid;
        // the new scene may greet with its tip; the player reads it before going back
        if (Hud.isMessageBoxActive) Hud.CloseMessageBox();
        host.PressKey(Key.Backspace);
        Assert.Equal(2, saves);
        Assert.Equal(0, Buffer.currentColonyIndex);
        host.StepUntil(() => host.Scene.buildNumber == 2 && GridManager.Instance != newGrid && GridManager.Instance!.isStarted, 300);
        host.Step();
        Assert.Equal(camera, Scene.camera.position);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void A_happiness_line_opens_the_life_support_menu()
    {
        P.level = 10; // water counts from here, and the colony stores none
        Seconds(2);
        Open<MenuScriptProblems>(MenuId.PROBLEMS);
        int row = Lines().FindIndex(l => l.StartsWith("Happiness 40, new colonists need over 50: Water 25 | colony 1", StringComparison.Ordinal));
        Assert.True(row >= 0, string.Join("\n", Lines()));
        host.Tap(List.rows[row]);
        Assert.Equal(MenuId.LIFE_SUPPORT, Game.currentMenuType);
    }

    [Fact]
    public void An_alert_that_names_a_resource_can_be_tapped_to_its_buildings_and_a_plain_one_cannot()
    {
        Seconds(1);
        var go = Scene.Get<Button>("HudOverlay/HudAlert/HudAlertGo");
        Assert.False(go.activeInHierarchy);
        // the cost check of a construction names what is missing
        Assert.False(Colony0.resources.CheckCost(ResourceId.MINERAL, -100));
        host.AdvanceSeconds(0.4f); // the strip slides in
        Assert.True(go.activeInHierarchy);
        Assert.Equal("icon_MINERAL", SpriteOf(go, "ImageIcon"));
        host.Tap(go);
        // the buildings with a problem about mineral come first
        Assert.Equal(Waiting[0], Buffer.currentBuildingCell);
        Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
        // with a menu open the strip leaves its taps to the menu, but its button still answers
        Assert.False(Colony0.resources.CheckCost(ResourceId.MINERAL, -100));
        host.AdvanceSeconds(0.4f);
        host.Tap(go);
        Assert.Equal(Waiting[1], Buffer.currentBuildingCell);

        // concrete has no problem here: its maker is next
        Assert.False(Colony0.resources.CheckCost(ResourceId.CONCRETE, -100000));
        host.AdvanceSeconds(0.4f);
        host.Tap(go);
        Assert.Equal(ResourceId.CONCRETE, Colony0.GetBuildingByCell(Buffer.currentBuildingCell)!.ProductionResourceId);

        Hud.ShowAlert("A plain message");
        host.Step();
        Assert.False(go.activeInHierarchy);
        Assert.False(Scene.Get<Button>("HudOverlay/HudAlert/HudAlertBlock").interactable);
    }
}
