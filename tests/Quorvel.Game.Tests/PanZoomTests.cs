using System.Numerics;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class PanZoomTests : IDisposable
{
    readonly HeadlessHost host;
    readonly PanZoomManager pz;

    public PanZoomTests()
    {
        host = new HeadlessHost();
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s =>
        {
            s.canvas.Add(new Button("HudBtnMenu")).Rect(0, 0, 0, 0, 200, 200);
            s.AddComponent(new PanZoomManager());
        });
        host.Start(TestScenes.TEST);
        pz = host.Scene.FindComponent<PanZoomManager>()!;
    }

    public void Dispose() => host.Dispose();

    OrthoCamera Cam => host.Scene.camera;

    void EndOpening()
    {
        host.AdvanceSeconds(2.2f);
        Assert.False(pz.gameStart);
    }

    [Fact]
    public void Opening_zoom_runs_from_far_to_near_in_two_seconds()
    {
        host.Step();
        Assert.Equal(pz.zoomOutMax, Cam.orthographicSize);
        host.AdvanceSeconds(1);
        Assert.InRange(Cam.orthographicSize, pz.openingSize + 1, pz.zoomOutMax - 1);
        host.AdvanceSeconds(1.1f);
        Assert.Equal(pz.openingSize, Cam.orthographicSize);
        Assert.False(pz.gameStart);
    }

    [Fact]
    public void Map_follows_the_drag_faster_when_zoomed_out()
    {
        EndOpening();
        host.Drag(new Vector2(900, 500), new Vector2(1000, 450), 5);
        float k = pz.panMultiplier * pz.orthographicSize;
        Assert.Equal(-100 * k, Cam.position.X, 3);
        Assert.Equal(-50 * k, Cam.position.Y, 3); // dragging up moves the camera down
    }

    /// <summary>The share of the 16:9 window the map covers with the camera where it is.</summary>
    float Covered => PanZoomManager.Covered(Cam.position, Cam.orthographicSize, 16f / 9);

    [Fact]
    public void A_drag_stops_where_the_view_would_show_too_little_map_and_a_drag_back_moves_again()
    {
        EndOpening();
        // the finger moves left, the camera right, past the map's right corner
        for (int i = 0; i < 12; i++) host.Drag(new Vector2(1800, 500), new Vector2(200, 500), 4);
        float x = Cam.position.X;
        Assert.Equal(1 - PanZoomManager.MAX_EMPTY, Covered, 2);
        Assert.Equal(0, Cam.position.Y, 4);     // a sideways drag only moves sideways
        host.Drag(new Vector2(1800, 500), new Vector2(200, 500), 4);
        Assert.Equal(x, Cam.position.X, 3);
        host.Drag(new Vector2(200, 500), new Vector2(600, 500), 4);
        Assert.True(Cam.position.X < x);
    }

    [Theory]
    [InlineData(50f, 2.25f)]                       // far past the closest zoom, twice as close as the opening
    [InlineData(-50f, float.PositiveInfinity)]     // far past the farthest
    [InlineData(1f, 3.5f)]                         // one notch in from the opening view
    [InlineData(-2f, 6.5f)]                        // two notches out
    [InlineData(3f, 2.25f)]                        // three notches in stop at the closest
    public void Wheel_zoom_is_held_to_the_bounds(float notches, float size)
    {
        EndOpening();
        host.Wheel(notches, new Vector2(900, 500));
        Assert.Equal(float.IsInfinity(size) ? pz.zoomOutMax : size, Cam.orthographicSize, 3);
    }

    Vector2 Screen => new(host.Scene.ScreenWidth, host.Scene.ScreenHeight);

    [Theory]
    [InlineData(-2f, 1400f, 300f)]   // out, over the upper right
    [InlineData(-3f, 400f, 900f)]    // out, over the lower left
    [InlineData(1f, 1400f, 300f)]    // in, after zooming out
    public void The_wheel_keeps_the_ground_under_the_pointer(float notches, float x, float y)
    {
        EndOpening();
        if (notches > 0) host.Wheel(-4, Screen / 2);
        var at = new Vector2(x, y);
        var ground = Cam.ScreenToWorld(at, Screen.X, Screen.Y);
        float size = Cam.orthographicSize;
        host.Wheel(notches, at);
        Assert.NotEqual(size, Cam.orthographicSize);
        var now = Cam.ScreenToWorld(at, Screen.X, Screen.Y);
        Assert.Equal(ground.X, now.X, 3);
        Assert.Equal(ground.Y, now.Y, 3);
    }

    [Fact]
    public void A_wheel_at_the_centre_or_at_the_bounds_moves_no_axis_out_of_them()
    {
        EndOpening();
        host.Wheel(-2, Screen / 2);
        Assert.Equal(Vector2.Zero, Cam.position);

        // zooming out at the right bound: the camera comes in as far as the wider view needs, and the ground
        // under the pointer stays under it where the camera may still stand
        for (int i = 0; i < 12; i++) host.Drag(new Vector2(1800, 500), new Vector2(200, 500), 4);
        host.Wheel(-3, new Vector2(Screen.X - 10, 540));
        Assert.True(Covered >= 1 - PanZoomManager.MAX_EMPTY - 1e-3f, $"{Covered:P1} covered");
        host.Wheel(2, new Vector2(Screen.X / 2, 540));
        Assert.True(Covered >= 1 - PanZoomManager.MAX_EMPTY - 1e-3f, $"{Covered:P1} covered");
    }

    [Fact]
    public void Gestures_that_start_on_the_hud_leave_the_camera()
    {
        EndOpening();
        host.Drag(new Vector2(100, 100), new Vector2(800, 600), 5);
        Assert.Equal(Vector2.Zero, Cam.position);
        host.Wheel(-3, new Vector2(100, 100));
        Assert.Equal(pz.openingSize, Cam.orthographicSize);
    }

    [Fact]
    public void Lock_freezes_the_opening_zoom_until_released()
    {
        host.AdvanceSeconds(0.5f);
        float size = Cam.orthographicSize;
        var at = Cam.position;
        PanZoomManager.Lock = true;
        host.AdvanceSeconds(3);
        Assert.Equal(size, Cam.orthographicSize);
        Assert.True(pz.gameStart);
        host.Drag(new Vector2(900, 500), new Vector2(1000, 450), 5);
        Assert.Equal(at, Cam.position);
        PanZoomManager.Lock = false;
        host.AdvanceSeconds(2);
        Assert.Equal(pz.openingSize, Cam.orthographicSize);
    }

    [Theory]
    [InlineData(0f, 14f)]
    [InlineData(0.5f, 9.25f)]
    [InlineData(1f, 4.5f)]
    [InlineData(2f, 4.5f)]
    public void Smooth_step_is_the_cubic_ease(float t, float expected) =>
        Assert.Equal(expected, PanZoomManager.SmoothStep(14, 4.5f, t), 4);
}
