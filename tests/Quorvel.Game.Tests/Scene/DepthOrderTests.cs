using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>
/// What stands on the map is drawn back to front: a nearer building covers a farther building, its signs and a
/// vehicle behind it, and a vehicle in front of a building covers it. Checked on the renderer's own draw list.
/// </summary>
public sealed class DepthOrderTests : SceneTest
{
    // a habitat in the middle of the map, a solar array to its front right, a battery beside it on its diagonal
    const int CELL = 10 * GridManager.mapWidth + 10, FRONT = CELL + 1, BESIDE = CELL - GridManager.mapWidth + 1;
    const string VEHICLE = Transport.SPRITE_UP, OTHER_VEHICLE = Transport.SPRITE_DOWN;

    sealed class Mono : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
    }

    public DepthOrderTests()
    {
        Place(CELL, BuildingId.HABITAT);
        Place(FRONT, BuildingId.SOLARARRAY);
        Place(BESIDE, BuildingId.BATTERY);
        // the vehicles stand still where a case puts them; the second one is told apart by its picture
        foreach (var t in Colony0.transports)
        {
            t.orders.Clear();
            t.isMoving = false;
            t.sprite = OTHER_VEHICLE;
        }
        Colony0.transports[0].sprite = VEHICLE;
        LookAt(CELL);
    }

    void Place(int cell, BuildingId id)
    {
        Colony0.buildings.Add(new Building(cell, id) { state = BuildingState.Started });
        Grid.SetBuildingImage(cell, id);
    }

    /// <summary>The names of the pictures in the order the renderer draws them.</summary>
    List<string?> Drawn()
    {
        var list = new DrawList();
        list.Build(Scene, new Mono());
        return list.items.Select(i => i.sprite?.name).ToList();
    }

    int DrawnAt(string sprite)
    {
        int i = Drawn().IndexOf(sprite);
        Assert.True(i >= 0, sprite + " is not drawn");
        return i;
    }

    static Vector3 Between(int from, int to, float k) => Vector3.Lerp(MapDatas.IndexToCoordinate(from), MapDatas.IndexToCoordinate(to), k);

    void PutVehicle(Vector3 at)
    {
        Colony0.transports[0].position = at;
        host.Step();
    }

    static string Kind(BuildingId id) => id.SpriteName();

    public static TheoryData<string, int, int, float, bool> Vehicles => new()
    {
        // where the vehicle stands, between two cells; whether it is drawn after (in front of) the habitat
        { "on the cell behind", CELL - GridManager.mapWidth, CELL, 0, false },
        { "on the cell behind left", CELL - 1, CELL, 0, false },
        { "driving in from behind", CELL - 1, CELL, 0.4f, false },
        { "at the habitat's door", CELL, CELL, 0, true },
        { "driving out to the front", CELL, CELL + GridManager.mapWidth, 0.4f, true },
        { "on the cell in front", CELL + GridManager.mapWidth, CELL, 0, true },
        { "on the cell in front right", FRONT, CELL, 0, true },
        { "far behind", 0, 0, 0, false },
        { "far in front", GridManager.mapSize - 1, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_vehicle_is_drawn_before_a_building_it_is_behind_and_after_one_it_is_in_front_of(string where, int from, int to, float k, bool inFront)
    {
        PutVehicle(Between(from, to, k));
        // far cells are off screen: the standing order itself then says where the vehicle is drawn
        var order = Scene.world.Descendants().Where(w => w.activeInHierarchy).ToList();
        var vehicle = Grid.TransportMarkers[0];
        var habitat = Marker(CELL).img;
        Assert.True(inFront == order.IndexOf(vehicle) > order.IndexOf(habitat), where);
        if (k == 0 && from is > 0 and < GridManager.mapSize - 1)
            Assert.True(inFront == DrawnAt(VEHICLE) > DrawnAt(Kind(BuildingId.HABITAT)), where + " (draw list)");
    }

    [Fact]
    public void Vehicles_keep_their_place_among_the_buildings_as_they_drive_past_them()
    {
        // down the habitat's column from four cells behind it to four in front, one small step a frame
        const int FROM = CELL - 4 * GridManager.mapWidth, TO = CELL + 4 * GridManager.mapWidth;
        bool wasInFront = false;
        int turns = 0;
        for (int frame = 0; frame <= 300; frame++)
        {
            PutVehicle(Between(FROM, TO, frame / 300f));
            var standing = Grid.StandingContainer.Children;
            // every vehicle stands after the rows behind it and before the rows in front of it
            for (int i = 0; i < standing.Count; i++)
            {
                if (standing[i] is DepthRow) continue;
                float depth = MapSpace.PlaneDepth(standing[i].anchoredPosition);
                for (int j = 0; j < standing.Count; j++)
                    if (standing[j] is DepthRow row && Math.Abs(row.depth - depth) > 0.05f)
                        Assert.True(row.depth < depth == j < i, $"frame {frame}: vehicle at depth {depth} against row {row.depth}");
            }
            bool inFront = DrawnAt(VEHICLE) > DrawnAt(Kind(BuildingId.HABITAT));
            if (inFront != wasInFront) turns++;
            wasInFront = inFront;
        }
        Assert.True(wasInFront);
        Assert.Equal(1, turns); // it passes the habitat once, and never flickers
    }

    [Fact]
    public void A_buildings_signs_are_drawn_just_over_it_and_under_the_buildings_in_front()
    {
        Grid.SetBuildingSymbol(CELL, BuildingState.Stopped, new Alert { type = AlertType.STOPPED });
        var alert = Alerts.Icon(AlertType.STOPPED)!.name;
        int sign = DrawnAt(alert);
        Assert.True(DrawnAt(Kind(BuildingId.HABITAT)) < sign);
        // its neighbours on the same diagonal stand beside it, not in front: they do not cover it
        Assert.True(DrawnAt(Kind(BuildingId.BATTERY)) < sign);
        Assert.True(DrawnAt(Kind(BuildingId.CONCRETESTORAGE)) < sign);
        // the building in front covers the sign as it covers the habitat
        Assert.True(sign < DrawnAt(Kind(BuildingId.SOLARARRAY)));
        // and a vehicle in front of the habitat passes over its sign, one behind it under
        PutVehicle(MapDatas.IndexToCoordinate(CELL + GridManager.mapWidth));
        Assert.True(sign < DrawnAt(VEHICLE));
        PutVehicle(MapDatas.IndexToCoordinate(CELL - GridManager.mapWidth));
        Assert.True(DrawnAt(VEHICLE) < DrawnAt(Kind(BuildingId.HABITAT)));
    }

    [Fact]
    public void A_moved_building_takes_its_signs_to_its_new_cells_place()
    {
        // a stopped habitat moved to the nearest free cell it can stand on, in front of every other building
        int to = Enumerable.Range(0, GridManager.mapSize)
            .Where(c => MapDatas.CanConstruct(c, BuildingId.HABITAT) && Colony0.GetBuildingByCell(c) == null)
            .MaxBy(MapSpace.Depth);
        Colony0.GetBuildingByCell(CELL)!.state = BuildingState.Stopped;
        Grid.SetBuildingImage(CELL, BuildingId.HABITAT);
        Grid.MoveBuildingStart(CELL, BuildingId.HABITAT);
        Grid.SlotClicked(to);
        host.Step();
        var order = Scene.world.Descendants().Where(w => w.activeInHierarchy).ToList();
        Assert.DoesNotContain(Marker(CELL).signs, order);
        int habitat = order.IndexOf(Marker(to).img), sign = order.IndexOf(Marker(to).signs!);
        Assert.True(habitat < sign);
        foreach (var cell in new[] { FRONT, BESIDE, Player.START_SERVER_CELL })
            Assert.True(order.IndexOf(Marker(cell).img) < habitat, cell.ToString());
    }

    [Fact]
    public void The_spaceship_stands_over_the_empty_plot_of_its_cell_and_under_the_cells_in_front()
    {
        var order = Scene.world.Descendants().Where(w => w.activeInHierarchy).ToList();
        int ship = order.IndexOf(Grid.spaceshipObject);
        Assert.True(order.IndexOf(Marker(ColonySceneBuilder.SPACESHIP_CELL).img) < ship);
        Assert.True(ship < order.IndexOf(Marker(ColonySceneBuilder.SPACESHIP_CELL + GridManager.mapWidth).img));
    }
}
