using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>How far the map camera zooms and pans, measured on the ground pictures as they are drawn.</summary>
public class CameraBoundsTests : SceneTest
{
    PanZoomManager Pz => Scene.FindComponent<PanZoomManager>()!;

    void Window(int w, int h)
    {
        host.screen = new Vector2(w, h);
        host.Step();
    }

    void EndOpening() => host.StepUntil(() => !Pz.gameStart, 200);

    /// <summary>The share of the window the ground pictures leave uncovered.</summary>
    float EmptyOnScreen()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var tile in Grid.ImageMap)
        {
            var r = UiDispatcher.ScreenRect(Scene, tile);
            (x0, y0, x1, y1) = (Math.Min(x0, r.x), Math.Min(y0, r.y), Math.Max(x1, r.xMax), Math.Max(y1, r.yMax));
        }
        float w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        float ox = Math.Max(0, Math.Min(w, x1) - Math.Max(0, x0)), oy = Math.Max(0, Math.Min(h, y1) - Math.Max(0, y0));
        return 1 - ox * oy / (w * h);
    }

    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 1280, 720 }, { 1024, 768 }, { 2560, 1080 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Zoomed_all_the_way_in_the_view_is_twice_as_close_as_the_opening_and_all_the_way_out_it_holds_the_map(int w, int h)
    {
        Window(w, h);
        EndOpening();
        float opening = Scene.camera.orthographicSize;
        host.Wheel(50, new Vector2(w / 2f, h / 2f));
        Assert.Equal(opening / 2, Scene.camera.orthographicSize, 2);
        host.Wheel(-50, new Vector2(w / 2f, h / 2f));
        // from the centre of the map, so that nothing of it could be out of view for being off to a side
        var ground = MapSpace.GroundWorld;
        Scene.camera.position = ground.Center;
        host.Step();
        float empty = EmptyOnScreen();
        var corners = new[] { new Vector2(ground.x, ground.y), new Vector2(ground.xMax, ground.yMax) }
            .Select(c => Scene.camera.WorldToScreen(c, w, h)).ToArray();
        bool whole = corners.All(c => c.X >= -1 && c.X <= w + 1 && c.Y >= -1 && c.Y <= h + 1);
        if (w >= h) Assert.True(whole, $"the whole map is not in view at the farthest zoom ({string.Join(", ", corners)})");
        // a tall window stops where a third of it is empty, with some of the map out of view
        else Assert.True(!whole && Math.Abs(empty - 1f / 3) < 0.01f, $"{empty:P1} empty");
        Assert.True(empty <= 1f / 3 + 0.005f, $"{empty:P1} of the window is empty at the farthest zoom");
    }

    public static TheoryData<int, int, HeldKeys, float> Corners()
    {
        var data = new TheoryData<int, int, HeldKeys, float>();
        foreach (var (w, h) in new[] { (1920, 1080), (1024, 768), (720, 1280) })
            foreach (var keys in new[] { HeldKeys.Up | HeldKeys.Left, HeldKeys.Up | HeldKeys.Right, HeldKeys.Down | HeldKeys.Left, HeldKeys.Down | HeldKeys.Right, HeldKeys.Left, HeldKeys.Down })
                foreach (float zoom in new[] { 0f, 0.5f, 1f })
                    data.Add(w, h, keys, zoom);
        return data;
    }

    /// <summary>Pans into a corner or to an edge at the closest, a middle and the farthest zoom.</summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void Panned_as_far_as_it_goes_no_more_than_a_third_of_the_window_is_empty(int w, int h, HeldKeys keys, float zoom)
    {
        Window(w, h);
        EndOpening();
        float size = Pz.zoomOutMin + (Pz.zoomOutMax - Pz.zoomOutMin) * zoom;
        Pz.Zoom(Scene.camera.orthographicSize - size);
        host.HoldKeys(keys, 20);
        float empty = EmptyOnScreen();
        Assert.True(empty <= 1f / 3 + 0.005f, $"{empty:P1} of the window is empty");
        // in a corner the bound is what stopped the camera, not something short of it
        if (keys.HasFlag(HeldKeys.Up) || keys.HasFlag(HeldKeys.Down))
            if (keys.HasFlag(HeldKeys.Left) || keys.HasFlag(HeldKeys.Right))
                Assert.True(empty >= 1f / 3 - 0.01f, $"only {empty:P1} empty in a corner");
        // a drag the other way brings it back over the map
        var before = Scene.camera.position;
        host.Drag(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f + (keys.HasFlag(HeldKeys.Left) ? -200 : 200), h / 2f), 5);
        if (keys.HasFlag(HeldKeys.Left) || keys.HasFlag(HeldKeys.Right)) Assert.NotEqual(before.X, Scene.camera.position.X);
    }

    [Fact]
    public void A_camera_put_beyond_the_map_by_a_jump_is_brought_back_and_a_tap_in_progress_is_not_moved_under()
    {
        EndOpening();
        Scene.camera.position = new Vector2(60, -40);
        host.Step();
        Assert.True(EmptyOnScreen() <= 1f / 3 + 0.005f);

        // while a press is held the camera stays, so the press comes up on the ground it went down on
        Scene.camera.position = new Vector2(60, -40);
        host.PointerMove(new Vector2(900, 500));
        host.PointerDown();
        host.Step();
        Assert.Equal(new Vector2(60, -40), Scene.camera.position);
        host.PointerUp();
        host.Step();
        Assert.True(EmptyOnScreen() <= 1f / 3 + 0.005f);
    }

    [Fact]
    public void The_opening_zoom_over_a_colony_at_the_map_edge_keeps_to_the_map_and_ends_over_the_colony()
    {
        // a colony built along the bottom-left edge
        foreach (var cell in new[] { 13 * 22 + 4, 13 * 22 + 5, 12 * 22 + 4 })
            Colony0.buildings.Add(new Building(cell, BuildingId.SOLARARRAY) { state = BuildingState.Started });
        host.Start(2);
        var view = GridManager.ColonyViewPoint(Colony0, Grid.MapGround);
        float worst = 0;
        for (int i = 0; i < 90 && Pz.gameStart; i++)
        {
            host.Step();
            worst = Math.Max(worst, EmptyOnScreen());
        }
        Assert.False(Pz.gameStart);
        Assert.True(worst <= 1f / 3 + 0.005f, $"{worst:P1} empty during the opening");
        // the colony ends in the room the HUD leaves, as far toward its middle as the map's bounds let it
        var free = HudManager.Instance!.FreeArea();
        var at = Scene.camera.WorldToScreen(view, Scene.ScreenWidth, Scene.ScreenHeight);
        Assert.True(free.Contains(at), $"the colony at {at} is outside the HUD's free room {free}");
        Assert.Equal(Scene.camera.position, PanZoomManager.Clamp(Scene.camera.position, Pz.openingSize, Scene.ScreenWidth / Scene.ScreenHeight));
    }
}
