using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>How far the map camera zooms and pans, measured on the window: which of its pixels show a map cell.</summary>
public class CameraBoundsTests : SceneTest
{
    PanZoomManager Pz => Scene.FindComponent<PanZoomManager>()!;

    void Window(int w, int h)
    {
        host.screen = new Vector2(w, h);
        host.Step();
    }

    /// <summary>The share of the window over no cell of the map, from a grid of points over it.</summary>
    float EmptyOnScreen()
    {
        const int N = 120;
        float w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        int empty = 0;
        for (int i = 0; i < N; i++)
            for (int j = 0; j < N; j++)
                if (Grid.CellUnder(new Vector2((i + 0.5f) * w / N, (j + 0.5f) * h / N)) < 0) empty++;
        return empty / (float)(N * N);
    }

    /// <summary>What is empty with the camera over the map's middle at the present zoom: the least a view can leave.</summary>
    float EmptyAtBest()
    {
        var was = Scene.camera.position;
        Scene.camera.position = MapSpace.GroundWorld.Center;
        float e = EmptyOnScreen();
        Scene.camera.position = was;
        return e;
    }

    const float SAMPLING = 0.015f;

    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 1280, 720 }, { 1024, 768 }, { 2560, 1080 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Zoomed_all_the_way_in_the_view_is_twice_as_close_as_the_opening_and_all_the_way_out_it_holds_the_whole_map(int w, int h)
    {
        Window(w, h);
        EndOpeningZoom();
        float opening = Scene.camera.orthographicSize;
        host.Wheel(50, new Vector2(w / 2f, h / 2f));
        Assert.Equal(opening / 2, Scene.camera.orthographicSize, 2);
        host.Wheel(-50, new Vector2(w / 2f, h / 2f));
        // the map's four corner cells are all in view, wherever the camera was let stand
        foreach (int cell in new[] { 0, 21, 462, 483 })
        {
            var at = CellOnScreen(cell);
            Assert.True(at.X >= 0 && at.X <= w && at.Y >= 0 && at.Y <= h, $"corner cell {cell} at {at} is out of view");
        }
    }

    public static TheoryData<int, int, Key[], float> Corners()
    {
        var data = new TheoryData<int, int, Key[], float>();
        foreach (var (w, h) in new[] { (1920, 1080), (1024, 768), (720, 1280) })
            foreach (var keys in new Key[][] { [Key.Up, Key.Left], [Key.Up, Key.Right], [Key.Down, Key.Left], [Key.Down, Key.Right], [Key.Left], [Key.Down] })
                foreach (float zoom in new[] { 0f, 0.5f, 1f })
                    data.Add(w, h, keys, zoom);
        return data;
    }

    /// <summary>Pans into a corner or to an edge of the diamond at the closest, a middle and the farthest zoom.</summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void Panned_as_far_as_it_goes_no_more_than_a_third_of_the_window_is_empty(int w, int h, Key[] keys, float zoom)
    {
        Window(w, h);
        EndOpeningZoom();
        float size = Pz.zoomOutMin + (Pz.zoomOutMax - Pz.zoomOutMin) * zoom;
        Pz.Zoom(Scene.camera.orthographicSize - size);
        host.HoldKeys(20, keys);
        float empty = EmptyOnScreen(), bound = Math.Max(1f / 3, EmptyAtBest());
        Assert.True(empty <= bound + SAMPLING, $"{empty:P1} of the window is empty, {bound:P1} allowed");
        // the bound is what stopped the camera, not something short of it
        Assert.True(empty >= bound - 2 * SAMPLING, $"only {empty:P1} empty where the camera stopped, {bound:P1} allowed");
        // a drag the other way brings it back over the map (a finger moving down moves the camera up)
        var before = Scene.camera.position;
        float dx = keys.Contains(Key.Left) ? -200 : keys.Contains(Key.Right) ? 200 : 0, dy = keys.Contains(Key.Down) ? 200 : keys.Contains(Key.Up) ? -200 : 0;
        host.Drag(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f + dx, h / 2f + dy), 5);
        if (bound <= 1f / 3 + 1e-3f) Assert.NotEqual(before, Scene.camera.position);
        Assert.True(EmptyOnScreen() <= bound + SAMPLING);
    }

    [Fact]
    public void A_camera_put_beyond_the_map_by_a_jump_is_brought_back_and_a_tap_in_progress_is_not_moved_under()
    {
        EndOpeningZoom();
        Scene.camera.position = new Vector2(60, -40);
        host.Step();
        Assert.True(EmptyOnScreen() <= 1f / 3 + SAMPLING);

        // while a press is held the camera stays, so the press comes up on the ground it went down on
        Scene.camera.position = new Vector2(60, -40);
        host.PointerMove(new Vector2(900, 500));
        host.PointerDown();
        host.Step();
        Assert.Equal(new Vector2(60, -40), Scene.camera.position);
        host.PointerUp();
        host.Step();
        Assert.True(EmptyOnScreen() <= 1f / 3 + SAMPLING);
    }

    [Fact]
    public void The_opening_zoom_over_a_colony_at_the_map_edge_keeps_to_the_map_and_ends_over_the_colony()
    {
        // a colony built near the left corner
        foreach (var cell in new[] { 13 * 22 + 4, 13 * 22 + 5, 12 * 22 + 4 })
            Colony0.buildings.Add(new Building(cell, BuildingId.SOLARARRAY) { state = BuildingState.Started });
        host.Start(2);
        var view = GridManager.ColonyViewPoint(Colony0, Grid.MapGround);
        float worst = 0;
        for (int i = 0; i < 90 && Pz.gameStart; i++)
        {
            host.Step();
            worst = Math.Max(worst, EmptyOnScreen() - Math.Max(1f / 3, EmptyAtBest()));
        }
        Assert.False(Pz.gameStart);
        Assert.True(worst <= SAMPLING, $"{worst:P1} more empty than allowed during the opening");
        // the colony ends in the room the HUD leaves, as far toward its middle as the map's bounds let it
        var free = HudManager.Instance!.FreeArea();
        var at = Scene.camera.WorldToScreen(view, Scene.ScreenWidth, Scene.ScreenHeight);
        Assert.True(free.Contains(at), $"the colony at {at} is outside the HUD's free room {free}");
        Assert.Equal(Scene.camera.position, PanZoomManager.Clamp(Scene.camera.position, Pz.openingSize, Scene.ScreenWidth / Scene.ScreenHeight));
    }
}
