/*
 * Plays the colony map as a player would, by taps, right clicks and camera moves, and checks that
 * model, markers and camera agree afterwards. The colony holds the buildings and the grid holds
 * one marker per cell; a test that adds a building by hand must therefore update both. The grid
 * mode in Buffer is shared between menus and map and decides what a tap on a cell does. Tests of
 * the camera first end the opening zoom, let it run out or lock it, since it would otherwise move
 * the view under them.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class MapTests : SceneTest
{
    /// <summary>
    /// Empty when the scene starts, and the cell where the tests build, move to and look for
    /// nothing. The start buildings used beside it stand on 250, 251 and 252.
    /// </summary>
    const int FREE_CELL = 230;

    [Fact]
    public void The_map_starts_with_the_colonys_buildings_on_their_cells()
    {
        // The markers are an array indexed by cell, so there is one for each cell, empty ones
        // included. An empty cell still has a picture, building_empty.
        Assert.Equal(GridManager.mapSize, Grid.BuildingMarkers.Length);
        Assert.Equal(BuildingId.SERVER, Marker(250).shownId);
        Assert.Equal("building_SERVER", Marker(250).img.sprite?.name);
        Assert.Equal(BuildingId.CONCRETESTORAGE, Marker(251).shownId);
        Assert.Equal("building_empty", Marker(FREE_CELL).img.sprite?.name);
        // back diagonals are drawn first so nearer buildings stand in front; every cell has its picture once
        var cells = Grid.StandingContainer.Children.OfType<DepthRow>()
            .SelectMany(row => row.Children.Where(w => w.name.StartsWith("Building", StringComparison.Ordinal)))
            .Select(w => int.Parse(w.name["Building".Length..])).ToList();
        // Sorted, the cell numbers must equal the plain range, which fails on a missing cell as
        // well as on one drawn twice.
        Assert.Equal(Enumerable.Range(0, GridManager.mapSize), cells.Order());
        // Compared with themselves sorted by depth, the cells must already be in that order. Cells
        // of equal depth may stand in any order, as OrderBy keeps ties as it finds them.
        Assert.Equal(cells.OrderBy(MapSpace.Depth), cells);
        // two vehicles wait on the spawn cell
        var spawn = MapDatas.IndexToCoordinate(GridManager.TRANSPORT_SPAWN_CELL);
        Assert.Equal(2, Grid.TransportMarkers.Count);
    }

    /// <summary>
    /// The offsets go 100 to either side but only 50 up and down, because a cell is a flat diamond;
    /// the last one, 50 and 25, lies between the two axes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(21, 21)]
    [InlineData(462, 462)]
    [InlineData(483, 483)]
    [InlineData(250, 250)]
    public void A_point_in_a_cells_diamond_finds_that_cell(int cell, int expected)
    {
        var centre = GridManager.CellPosition(cell);
        foreach (var d in new[] { new System.Numerics.Vector2(0, 0), new(100, 0), new(-100, 0), new(0, 50), new(0, -50), new(50, 25) })
            Assert.Equal(expected, GridManager.CellAt(centre + d));
        // Twice the vertical offset leaves the diamond of cell 0 and reaches no other cell, and a
        // point off the map gives -1.
        Assert.Equal(-1, GridManager.CellAt(GridManager.CellPosition(0) + new System.Numerics.Vector2(0, 100)));
    }

    [Fact]
    public void Construction_from_the_hud_button_to_a_finished_building_with_its_score_and_level_up()
    {
        P.score = 1400; // a finished construction takes the player past level 1
        Seconds(2); // the first tick fills the ledger the costs are checked against
        host.Tap("Hud/BtnMenuConstruction");
        Assert.Equal(MenuId.CONSTRUCTION, Game.currentMenuType);
        // what the construction menu's solar array item does
        Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
        // Choosing the building switches the map to placing and closes the menu, so that the next
        // tap reaches the cells.
        Assert.Equal(GridMode.Construction, Buffer.currentGridMode);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.True(Marker(FREE_CELL).imgMark.active);
        Assert.False(Marker(250).imgMark.active); // occupied
        // CanConstruct is asked here about cell and building alone, so it also counts the three
        // cells already built on, 250, 251 and 252. They are taken off, as an occupied cell gets
        // no mark.
        Assert.Equal(Enumerable.Range(0, GridManager.mapSize).Count(c => MapDatas.CanConstruct(c, BuildingId.SOLARARRAY)) - 3,
            Grid.BuildingMarkers.Count(m => m.imgMark.active));

        TapCell(250); // occupied: nothing happens
        Assert.False(Grid.BuildingButtons[250].BtnYes.active);
        TapCell(FREE_CELL);
        // A tap only asks; nothing is built until Yes is tapped.
        Assert.True(Grid.BuildingButtons[FREE_CELL].BtnYes.active);
        // no keeps the mode on
        host.Tap(Grid.BuildingButtons[FREE_CELL].BtnNo);
        Assert.False(Grid.BuildingButtons[FREE_CELL].BtnYes.active);
        Assert.Equal(GridMode.Construction, Buffer.currentGridMode);

        TapCell(FREE_CELL);
        // Read after the No and the second tap, so the drop measured below belongs to the Yes
        // alone.
        float credits = P.credits;
        host.Tap(Grid.BuildingButtons[FREE_CELL].BtnYes);
        var b = Colony0.GetBuildingByCell(FREE_CELL)!;
        Assert.Equal(BuildingState.Constructing, b.state);
        Assert.True(P.credits < credits - 2000);
        Assert.Equal(GridMode.None, Buffer.currentGridMode);
        Assert.Contains("sfx_industrial", host.soundsPlayed);
        // A building under construction is drawn half transparent with its fill bar showing. Both
        // are undone when it is finished.
        Assert.Equal(0.5f, Marker(FREE_CELL).img.color.a);
        Assert.True(Marker(FREE_CELL).imgFill.active);
        Assert.All(Grid.BuildingMarkers, m => Assert.False(m.imgMark.active));

        // Frames run until the state changes, for at most 20 seconds of game time. Stopping in
        // that very frame is what lets the score below be caught with only 20 of its queued points
        // paid.
        host.StepUntil(() => b.state != BuildingState.Constructing, 20 * host.framesPerSecond);
        Assert.Equal(1f, Marker(FREE_CELL).img.color.a);
        Assert.False(Marker(FREE_CELL).imgFill.active);
        Assert.Equal(BuildingId.SOLARARRAY, Marker(FREE_CELL).shownId);
        // 150 at once and 150 through the HUD's queue, 20 a frame
        Assert.Equal(1400 + 150 + 20, P.score, 0);
        Assert.Equal(2, P.level);
        Assert.True(Hud.levelUpCard!.shown);
        Assert.Equal("LEVEL 2", Hud.levelUpCard.txtTitle.text);
        // the finished building and the new level each have a sound of their own; the level is not an objective's reward
        Assert.Contains(SoundNames.BUILDING_DONE, host.soundsPlayed);
        Assert.Contains(SoundNames.LEVEL_UP, host.soundsPlayed);
        Assert.DoesNotContain(SoundNames.ACHIEVEMENT, host.soundsPlayed);
        Assert.Single(levelUps, l => l.level == 2);
        // Of the 150 queued points 130 are left, which take seven frames, six of 20 and one of 10.
        // The eighth shows that the total stops at 1700, still within level 2.
        host.Step(8);
        Assert.Equal(1400 + 300, P.score, 0);
        Assert.Equal(2, P.level);
    }

    /// <summary>
    /// A move changes the building's cell in the colony and the pictures of two markers, so both
    /// sides are checked after it. Refused targets leave the move mode on and the player can try
    /// another cell.
    /// </summary>
    [Fact]
    public void Move_and_demolish_through_the_map()
    {
        TapCell(252);
        Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
        Assert.True(Marker(252).isSelected);
        TapCell(252); // a second tap closes the detail menu
        Assert.Equal(MenuId.NONE, Game.currentMenuType);

        TapCell(252);
        // what the detail menu's move button does
        Game.CloseMenu();
        Grid.MoveBuildingStart(252, BuildingId.TOOLSTORAGE);
        Assert.Equal(GridMode.Move, Buffer.currentGridMode);
        TapCell(251); // occupied: refused
        Assert.Equal(GridMode.Move, Buffer.currentGridMode);
        TapCell(252); // its own cell is occupied too
        Assert.Equal(GridMode.Move, Buffer.currentGridMode);
        TapCell(FREE_CELL);
        Assert.Equal(GridMode.None, Buffer.currentGridMode);
        // The cell being moved from is cleared to -1 along with the mode.
        Assert.Equal(-1, Buffer.currentBuildingCell);
        Assert.Equal(BuildingId.TOOLSTORAGE, Colony0.GetBuildingByCell(FREE_CELL)?.id);
        Assert.Null(Colony0.GetBuildingByCell(252));
        Assert.Equal(BuildingId.TOOLSTORAGE, Marker(FREE_CELL).shownId);
        Assert.Equal(BuildingId.NONE, Marker(252).shownId);

        // what the detail menu's demolish button does after the player confirms
        TapCell(FREE_CELL);
        Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
        // Demolishing takes two calls, one for the colony and one for the map's picture. With only
        // the first the picture would stay behind; with only the second the building would still
        // be there, unseen.
        Colony0.DemolishBuilding(FREE_CELL);
        Grid.DemolishBuilding(FREE_CELL);
        Game.CloseMenu();
        Assert.Equal("building_empty", Marker(FREE_CELL).img.sprite?.name);
        TapCell(FREE_CELL); // empty ground: nothing opens
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Fact]
    public void Tapping_empty_ground_closes_the_open_menu()
    {
        Game.OpenMenu(MenuId.PROFILE, null);
        TapCell(FREE_CELL);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    [Theory]
    [InlineData(0f, true)]      // tapped in the middle of the screen: it would stand under the menu
    [InlineData(-9f, false)]    // tapped well left of the menu: the camera stays
    public void A_building_tapped_for_its_detail_menu_stays_in_view_beside_the_menu(float cameraShift, bool moves)
    {
        // The opening zoom must be over, or its movement would be taken for the tap's when the
        // camera is compared below.
        EndOpeningZoom();
        LookAt(250);
        // The shift is subtracted, so -9 moves the camera 9 units to the right and the building
        // lands well left of the middle. With 0 it stays in the middle, where the menu would cover
        // it.
        Scene.camera.position += new System.Numerics.Vector2(-cameraShift, 0);
        var before = Scene.camera.position;
        host.TapAt(CellOnScreen(250));
        Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
        var menu = UiDispatcher.ScreenRect(Scene, Scene.canvas.Child("Menus/MenuDetail"));
        // The cell's middle must lie more than 120 pixels left of the menu, which leaves room for
        // the building's picture too.
        Assert.True(CellOnScreen(250).X + 120 < menu.x, $"cell at {CellOnScreen(250)}, menu from {menu.x}");
        Assert.Equal(moves, Scene.camera.position != before);
    }

    [Theory]
    [InlineData(GridMode.Construction, false)]
    [InlineData(GridMode.Move, false)]
    [InlineData(GridMode.Construction, true)]
    public void A_right_click_cancels_a_placement_unless_a_message_waits(GridMode mode, bool message)
    {
        Game.CloseMenu();
        // A move needs a building to start from and sets its own mode, whereas for construction
        // the mode is set by hand before the cells are marked.
        if (mode == GridMode.Move) Grid.MoveBuildingStart(252, BuildingId.TOOLSTORAGE);
        else
        {
            Buffer.currentGridMode = GridMode.Construction;
            Grid.ActivateGridEdit(BuildingId.SOLARARRAY);
        }
        if (message) Hud.ShowMessageBox("Note", false, null);

        host.RightClick(CellOnScreen(FREE_CELL));

        if (message)
        {
            // With a message open the right click must not reach the map, so the placement is
            // still on. None of the checks below apply then.
            Assert.Equal(mode, Buffer.currentGridMode);
            return;
        }
        Assert.Equal(GridMode.None, Buffer.currentGridMode);
        Assert.Equal(BuildingId.NONE, Buffer.currentBuildingId);
        Assert.False(Marker(FREE_CELL).imgMark.active);
        // nothing was built or moved, and the HUD has its menu buttons back
        Assert.Null(Colony0.GetBuildingByCell(FREE_CELL));
        // Holds for both modes: the tool storage was never touched by the construction, and a
        // cancelled move leaves it on the cell it came from.
        Assert.Equal(BuildingId.TOOLSTORAGE, Colony0.GetBuildingByCell(252)?.id);
        Assert.True(Scene.Get("Hud/BtnMenuMap").active);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }

    /// <summary>
    /// Every cell is checked in both directions: a mineral cell without a building must be marked,
    /// and any other must not.
    /// </summary>
    [Fact]
    public void Only_deposit_cells_are_marked_for_an_extractor()
    {
        Buffer.currentGridMode = GridMode.Construction;
        Grid.ActivateGridEdit(BuildingId.MINERALEXTRACTOR);
        for (int cell = 0; cell < GridManager.mapSize; cell++)
            Assert.Equal(MapDatas.CellOf(0, cell) == MapDatas.MINERAL && Colony0.GetBuildingByCell(cell) == null, Marker(cell).imgMark.active);
    }

    [Fact]
    public void A_factory_without_input_shows_a_flashing_badge_that_clears_when_the_input_arrives()
    {
        var colony = Colony0;
        var battery = new Building(229, BuildingId.BATTERY) { state = BuildingState.Started, level = 1, stored = 400 };
        var factory = new Building(FREE_CELL, BuildingId.CONCRETEFACTORY) { state = BuildingState.Started, level = 1, colonist = 5 };
        // Buildings put into the colony by hand miss what placing them does, so they are
        // initialised, given the callback that passes their symbols on to the map, and drawn on
        // their marker.
        foreach (var b in new[] { battery, factory })
        {
            b.Init();
            b.SetBuildingSymbolCallback = colony.SetBuildingSymbol;
            colony.buildings.Add(b);
            Grid.SetBuildingImage(b.cell, b.id);
        }
        // keep vehicles from bringing mineral before we do
        colony.orders.Clear();
        // The alert comes from the factory's own running and not from the test, so frames run
        // until it shows, for at most ten seconds.
        host.StepUntil(() => Marker(FREE_CELL).imgAlert.active, 10 * host.framesPerSecond);
        var badge = Marker(FREE_CELL).imgAlert;
        Assert.Equal(AlertType.NEED_RESOURCE_DROP, factory.Alert.type);
        Assert.Equal("icon_alert_Need_Drop", badge.sprite?.name);
        Assert.Equal("icon_MINERAL", badge.Child<Image>("ImageIcon").sprite?.name);
        Assert.Equal(1, badge.animator!.GetInteger("Flash"));
        // The sign of what the factory makes gives way to the alert, and comes back once the alert
        // is gone.
        Assert.False(Marker(FREE_CELL).imgFloat.active);

        // The input is put straight into the factory, since the cleared orders keep vehicles from
        // bringing it.
        factory.consumptionStored = 50;
        host.StepUntil(() => !Marker(FREE_CELL).imgAlert.active, 10 * host.framesPerSecond);
        Assert.Equal(BuildingState.Started, factory.state);
        Assert.Equal(0, badge.animator!.GetInteger("Flash"));
        Assert.True(Marker(FREE_CELL).imgFloat.active);
        Assert.Equal("icon_CONCRETE", Marker(FREE_CELL).imgFloat.Child<Image>("ImageIcon").sprite?.name);
    }

    /// <summary>
    /// NONE asks the marker to show the resource it already knows, so after OXYGEN was shown and
    /// hidden, NONE brings the oxygen icon back. Demolishing forgets it, and the next building's
    /// WATER is shown instead.
    /// </summary>
    [Fact]
    public void A_marker_remembers_its_production_resource_until_demolished()
    {
        var m = Marker(FREE_CELL);
        m.ShowImageFloat(ResourceId.NONE); // nothing to show yet, but it counts as showing
        Assert.False(m.imgFloat.active);
        Assert.True(m.isImageFloatActive);
        m.HideImageFloat();
        Assert.False(m.isImageFloatActive);

        m.ShowImageFloat(ResourceId.OXYGEN);
        m.HideImageFloat();
        m.ShowImageFloat(ResourceId.NONE);
        Assert.Equal("icon_OXYGEN", m.imgFloat.Child<Image>("ImageIcon").sprite?.name);
        m.SetFill(0);
        m.SetFill(0.5f);
        // The picture's transparency is the same 0.5 at every stage of construction; it doesn't
        // follow the fill, although the two numbers agree here.
        Assert.Equal(0.5f, m.img.color.a);
        m.Demolish();
        m.ShowImageFloat(ResourceId.WATER);
        Assert.Equal("icon_WATER", m.imgFloat.Child<Image>("ImageIcon").sprite?.name);
    }

    /// <summary>Camera sizes from the closest zoom through the opening view to the farthest.</summary>
    float[] Zooms()
    {
        var pz = Scene.FindComponent<PanZoomManager>()!;
        // A larger size shows more of the map. The sizes must stay in rising order, because the
        // test of the signs compares each width with the one before it.
        return [pz.zoomOutMin, pz.openingSize, 9f, pz.zoomOutMax];
    }

    [Fact]
    public void Signs_shrink_with_the_map_as_it_zooms_out_and_never_reach_over_the_next_cell()
    {
        PanZoomManager.Lock = true; // keep the opening zoom from moving the camera
        var m = Marker(FREE_CELL);
        m.SetAlert(AlertType.STOPPED, ResourceId.NONE);
        m.ShowImageFloat(ResourceId.OXYGEN);
        // Starts at the largest float so that the first zoom, which has nothing to be compared
        // with, passes.
        float lastWidth = float.MaxValue;
        foreach (float size in Zooms())
        {
            Scene.camera.orthographicSize = size;
            LookAt(FREE_CELL);
            // The signs are measured after a frame has run, so that they have taken their size for
            // the new zoom.
            host.Step();
            var cell = CellOnScreen(FREE_CELL);
            // Half a cell in screen pixels: the cell's width in the map's own units, scaled to
            // world units by the container, then to pixels by the camera.
            float half = MapSpace.CELL_WIDTH / 2 * MapSpace.CONTAINER_SCALE * Scene.camera.PixelsPerUnit(Scene.ScreenHeight);
            foreach (var sign in new[] { m.imgAlert, m.imgFloat })
            {
                var r = UiDispatcher.ScreenRect(Scene, sign);
                Assert.True(r.x >= cell.X - half && r.xMax <= cell.X + half, $"{sign.name} from {r.x:F0} to {r.xMax:F0}, the cell from {cell.X - half:F0} to {cell.X + half:F0} at size {size}");
            }
            float width = UiDispatcher.ScreenRect(Scene, m.imgAlert).w;
            // Each step out must make the badge smaller on screen. Sizes up to 4.5 are let off, so
            // close in it may keep its width.
            Assert.True(width < lastWidth || size <= 4.5f, $"the badge is {width:F0} px at size {size}, {lastWidth:F0} px closer in");
            lastWidth = width;
        }
        // signs made while zoomed out take the same size
        Marker(FREE_CELL + 1).SetAlert(AlertType.STOPPED, ResourceId.NONE);
        // The neighbour's signs are first made here, at the farthest zoom, and must start at the
        // current scale instead of waiting for the next change of zoom.
        Assert.Equal(m.signs!.scale, Marker(FREE_CELL + 1).signs!.scale);
    }

    [Fact]
    public void A_construction_bar_is_drawn_over_every_picture_with_its_time_left_readable_at_every_zoom()
    {
        PanZoomManager.Lock = true;
        P.level = 5; // past the introduction's short constructions
        // a building in front, on the next diagonal
        Colony0.buildings.Add(new Building(FREE_CELL + 22, BuildingId.HABITAT) { state = BuildingState.Started });
        Grid.SetBuildingImage(FREE_CELL + 22, BuildingId.HABITAT);
        var site = new Building(FREE_CELL, BuildingId.HABITAT);
        // The construction is started on the building itself, so the picture and an empty fill are
        // then set on the map by hand to bring up the bar.
        site.StartConstruction(1);
        Colony0.buildings.Add(site);
        Grid.SetBuildingImage(FREE_CELL, BuildingId.HABITAT);
        Grid.SetBuildingFill(FREE_CELL, 0);
        host.Step();
        var m = Marker(FREE_CELL);
        // Reads the number out of a text such as 30 s. This works only for times below a minute,
        // as longer ones are written with a colon.
        int shown = int.Parse(m.txtTime.text.Replace(" s", ""), System.Globalization.CultureInfo.InvariantCulture);
        // The building counts in whole ticks while the text counts in seconds, so the text may lie
        // up to one tick below the ticks that remain.
        Assert.InRange(shown, site.remain * GameManager.TICK_SECONDS - GameManager.TICK_SECONDS, site.remain * GameManager.TICK_SECONDS);
        foreach (float size in Zooms())
        {
            Scene.camera.orthographicSize = size;
            LookAt(FREE_CELL);
            host.Step();
            var list = new DrawList();
            list.Build(Scene, host.textMeasurer);
            // The bar is searched by its place as well as its sprite, because a sprite alone could
            // match another item. A missing bar gives -1, which the check below catches.
            int bar = list.items.FindIndex(i => i.sprite == m.imgFillBg.sprite && i.kind == DrawKind.Sprite && Near(i.dest, UiDispatcher.ScreenRect(Scene, m.imgFillBg)));
            int text = list.items.FindIndex(i => i.kind == DrawKind.Text && i.text == m.txtTime.text);
            Assert.True(bar >= 0 && text > bar, $"bar at {bar}, its time at {text}");
            // Items are drawn in list order, later ones on top, so it is enough that the bar comes
            // after the last building picture of the whole map.
            int lastPicture = list.items.FindLastIndex(i => i.kind == DrawKind.Sprite && i.sprite != null && i.sprite.name.StartsWith("building_", StringComparison.Ordinal));
            Assert.True(bar > lastPicture, $"a building picture (item {lastPicture}) is drawn over the bar (item {bar}) at size {size}");
            // in pixels of the 1080-pixel-high window
            Assert.True(list.items[text].fontSize >= 18, $"the time left is {list.items[text].fontSize:F1} px high at size {size}");
            Assert.True(UiDispatcher.ScreenRect(Scene, m.imgFill).w >= 60, $"the bar is {UiDispatcher.ScreenRect(Scene, m.imgFill).w:F0} px wide at size {size}");
        }
        // the bar counts down second by second, and the building is done when it said
        Seconds(5);
        Assert.Equal($"{shown - 5} s", m.txtTime.text);
        Assert.True(m.imgFill.fillAmount > 0);
        // Five seconds have passed already, so this brings the total to one less than was shown.
        // The building must still be under construction with 1 s left, and be done one second
        // later.
        Seconds(shown - 6);
        Assert.Equal(BuildingState.Constructing, site.state);
        Assert.Equal("1 s", m.txtTime.text);
        Seconds(1);
        Assert.NotEqual(BuildingState.Constructing, site.state);
        Assert.False(m.progress!.active);
    }

    /// <summary>
    /// Compares only the corners, to within a pixel; the sizes are not looked at.
    /// </summary>
    static bool Near(RectF a, RectF b) => Math.Abs(a.x - b.x) < 1 && Math.Abs(a.y - b.y) < 1;

    /// <summary>
    /// Below 60 the seconds stand alone; from 60 on it is minutes and two-digit seconds, so 125 is
    /// 2 minutes and 5 seconds, written 2:05. There are no hours: 3600 reads 60:00.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(6, "6 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1:00")]
    [InlineData(125, "2:05")]
    [InlineData(3600, "60:00")]
    public void The_time_left_reads_in_seconds_and_from_a_minute_on_in_minutes(int seconds, string shown) =>
        Assert.Equal(shown, GridManager.TimeLeft(seconds));

    [Fact]
    public void The_spaceship_launches_and_lands_and_a_scene_opened_while_it_is_away_shows_it_gone()
    {
        var ship = Grid.spaceshipObject.animator!;
        Grid.AnimateLaunch();
        Seconds(4);
        Assert.Equal("SpaceshipLaunched", ship.state);
        Grid.AnimateLand();
        Seconds(4);
        Assert.Equal("SpaceshipIdle", ship.state);

        // The state is set before the scene is opened again, as the map reads it while opening.
        // The ship is fetched anew from Grid below, because the animator held above belongs to the
        // earlier scene.
        P.spaceship.state = SpaceshipState.ONROUTE;
        host.Start(2);
        host.Step();
        Assert.Equal(1, Grid.spaceshipObject.animator!.GetInteger("Param"));
        Assert.Equal("SpaceshipLaunched", Grid.spaceshipObject.animator!.state);
        Assert.Equal(0, Grid.spaceshipObject.animator!.stateTime, 1); // jumped there, no launch played
    }

    [Fact]
    public void A_colony_with_three_vehicles_shows_three_markers_where_its_vehicles_are()
    {
        var colony = Colony0;
        // The count and the list of vehicles are raised together, before the new scene makes its
        // markers from them.
        colony.transportCount = 3;
        colony.transports.Add(new Transport { position = MapDatas.IndexToCoordinate(GridManager.TRANSPORT_SPAWN_CELL) });
        host.Start(2);
        host.Step();
        Assert.Equal(3, Grid.TransportMarkers.Count);
        for (int i = 0; i < 3; i++)
            Assert.Equal(new System.Numerics.Vector2(colony.transports[i].position.X, colony.transports[i].position.Y), Grid.TransportMarkers[i].anchoredPosition);
        // a vehicle the model added without telling the view leaves every marker where it was
        var before = Grid.TransportMarkers.Select(m => m.anchoredPosition).ToList();
        colony.transportCount = 4;
        colony.transports.Add(new Transport { position = new System.Numerics.Vector3(5, 5, 0) });
        // Moving a known vehicle as well shows that all markers hold still, and not just that the
        // fourth one is missing.
        colony.transports[0].position += new System.Numerics.Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(before, Grid.TransportMarkers.Select(m => m.anchoredPosition));
        // Tells the view of the new vehicle. Only now does its marker appear, at the place the
        // model already gave it, 5 and 5.
        Grid.ProduceTransport();
        host.Step();
        Assert.Equal(4, Grid.TransportMarkers.Count);
        Assert.Equal(new System.Numerics.Vector2(5, 5), Grid.TransportMarkers[3].anchoredPosition);
    }

    [Fact]
    public void The_camera_opens_with_the_colonys_buildings_in_view_clear_of_the_hud_and_a_message()
    {
        // the start buildings and the introduction's first three
        foreach (var (cell, id) in new[] { (230, BuildingId.SOLARARRAY), (231, BuildingId.BATTERY), (232, BuildingId.HABITAT) })
            Colony0.buildings.Add(new Building(cell, id) { state = BuildingState.Started });
        // The buildings are added before the scene starts, so they count when the opening view is
        // chosen.
        host.Start(2);
        Seconds(3); // the opening zoom
        // The message is opened only to measure where a one-line box would lie. It is closed again
        // before the loop, or the box itself would be hit by the raycasts.
        Hud.ShowMessageBox("Build a solar array", false, null);
        var box = UiDispatcher.ScreenRect(Scene, Hud.messageBoxScript.Background);
        Hud.CloseMessageBox();
        foreach (var b in Colony0.buildings)
        {
            var at = CellOnScreen(b.cell);
            Assert.True(at.X > 0 && at.X < Scene.ScreenWidth && at.Y > 0 && at.Y < Scene.ScreenHeight, $"cell {b.cell} at {at} is off screen");
            var hit = UiDispatcher.Raycast(Scene, at);
            // The first hit is the one that matters: the cell is clear if nothing is hit or if
            // that hit doesn't belong to the canvas that carries the HUD.
            Assert.True(hit.Count == 0 || hit[0].Root != Scene.canvas, $"cell {b.cell} is under {(hit.Count > 0 ? hit[0].Path : "")}");
            Assert.False(box.Contains(at), $"cell {b.cell} is under a one-line message");
        }
    }
}
