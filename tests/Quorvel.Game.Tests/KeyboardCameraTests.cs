using System.Numerics;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class KeyboardCameraTests : IDisposable
{
    const float FIELD_X = 1500, FIELD_Y = 900;

    sealed record Map(HeadlessHost host, PanZoomManager pz)
    {
        public OrthoCamera cam => host.Scene.camera;

        /// <summary>Runs the opening zoom to its end, so the camera rests at the opening view.</summary>
        public Map Opened()
        {
            host.AdvanceSeconds(2.2f);
            Assert.False(pz.gameStart);
            return this;
        }

        public void SetSize(float size)
        {
            cam.orthographicSize = size;
            pz.orthographicSize = size;
        }
    }

    /// <summary>The map camera with a HUD button in the top-left corner and a text field at the bottom right.</summary>
    Map Make(int fps = 30, Vector2 start = default)
    {
        var host = new HeadlessHost(fps);
        hosts.Add(host);
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s =>
        {
            s.canvas.Add(new Button("HudBtnMenu")).Rect(0, 0, 0, 0, 200, 200);
            s.canvas.Add(new InputField("Field")).Rect(0, 0, FIELD_X, FIELD_Y, 300, 80);
            s.AddComponent(new PanZoomManager());
            // the colony's view, as the grid sets it when the scene starts
            s.camera.position = start;
        });
        host.Start(TestScenes.TEST);
        return new Map(host, host.Scene.FindComponent<PanZoomManager>()!);
    }

    readonly List<HeadlessHost> hosts = [];

    public void Dispose() => hosts.ForEach(h => h.Dispose());

    public static TheoryData<Key[], int, float, float> PanCases => new()
    {
        // keys, frames a second, direction across and up in pan speeds (half a second keeps every zoom here clear of the bounds)
        { new[] { Key.Right }, 30, 1, 0 },
        { new[] { Key.Right }, 144, 1, 0 },
        { new[] { Key.D }, 20, 1, 0 },
        { new[] { Key.Left }, 60, -1, 0 },
        { new[] { Key.A }, 30, -1, 0 },
        { new[] { Key.Up }, 30, 0, 1 },
        { new[] { Key.W }, 144, 0, 1 },
        { new[] { Key.Down }, 20, 0, -1 },
        { new[] { Key.S }, 30, 0, -1 },
        { new[] { Key.Up, Key.Right }, 60, 0.70710677f, 0.70710677f }, // a diagonal goes no faster
        { new[] { Key.Left, Key.Right }, 30, 0, 0 },                   // opposite keys cancel
        { new[] { Key.Down, Key.A, Key.Up }, 30, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void Held_keys_pan_the_same_screen_distance_at_every_frame_rate_and_zoom(Key[] keys, int fps, float across, float up)
    {
        foreach (float size in new[] { 2.25f, 3.5f, 4.5f })
        {
            var m = Make(fps).Opened();
            m.SetSize(size);
            m.host.HoldKeys(0.5f, keys);
            // back in window pixels of the 1080-pixel-high window: the view is twice the camera size high
            var moved = m.cam.position * (1080 / (2 * size));
            float heights = m.pz.keyPanSpeed * 1080 * 0.5f;
            Assert.Equal(across * heights, moved.X, 1);
            Assert.Equal(up * heights, moved.Y, 1);
        }
    }

    /// <summary>The share of the 16:9 window the map covers.</summary>
    static float Covered(Map m) => PanZoomManager.Covered(m.cam.position, m.cam.orthographicSize, 16f / 9);

    [Theory]
    [InlineData(new[] { Key.Right }, 0, 0, 1, 0)]
    [InlineData(new[] { Key.Up, Key.A }, 0, 0, -1, 1)]
    [InlineData(new[] { Key.Down }, 10, -2, 0, -1)]
    [InlineData(new[] { Key.Right }, 40, 0, 0, 0)]    // put beyond the bound by something else: pulled back in, no farther
    [InlineData(new[] { Key.Left }, 40, 0, -1, 0)]    // and free to go the other way
    public void Panning_stops_at_the_bounds(Key[] keys, float x, float y, int across, int up)
    {
        var m = Make().Opened();
        m.cam.position = new Vector2(x, y);
        m.host.Step();
        var start = m.cam.position;
        m.host.HoldKeys(20, keys);
        var moved = m.cam.position - start;
        Assert.Equal((across, up), (Math.Sign(MathF.Round(moved.X, 3)), Math.Sign(MathF.Round(moved.Y, 3))));
        // it stopped where the window shows as little map as allowed
        Assert.Equal(1 - PanZoomManager.MAX_EMPTY, Covered(m), 2);
        // a drag afterwards still works from the bound inwards
        if (across > 0)
        {
            m.host.Drag(new Vector2(900, 500), new Vector2(1000, 500), 5);
            Assert.True(m.cam.position.X < start.X + moved.X);
        }
    }

    public enum Zoomed { Closest, Opening, Middle, Farthest }

    [Theory]
    [InlineData(new[] { Key.Plus }, 20, Zoomed.Farthest, Zoomed.Closest)]
    [InlineData(new[] { Key.PageUp }, 30, Zoomed.Middle, Zoomed.Closest)]
    [InlineData(new[] { Key.Minus }, 30, Zoomed.Opening, Zoomed.Farthest)]
    [InlineData(new[] { Key.PageDown }, 144, Zoomed.Middle, Zoomed.Farthest)]
    [InlineData(new[] { Key.Plus, Key.Minus }, 30, Zoomed.Middle, Zoomed.Middle)]
    public void Zoom_keys_stop_at_the_closest_and_the_farthest_zoom(Key[] keys, int fps, Zoomed from, Zoomed to)
    {
        var m = Make(fps).Opened();
        float Size(Zoomed z) => z switch
        {
            Zoomed.Closest => m.pz.zoomOutMin,
            Zoomed.Opening => m.pz.openingSize,
            Zoomed.Middle => 9f,
            _ => m.pz.zoomOutMax,
        };
        m.SetSize(Size(from));
        m.host.HoldKeys(5, keys);
        Assert.Equal(Size(to), m.cam.orthographicSize, 4);
        Assert.Equal(Size(to), m.pz.orthographicSize, 4);
    }

    [Theory]
    [InlineData(new[] { Key.Minus }, 20)]
    [InlineData(new[] { Key.PageDown }, 144)]
    public void Held_zoom_grows_by_the_same_factor_at_every_frame_rate(Key[] keys, int fps)
    {
        var m = Make(fps).Opened();
        m.host.HoldKeys(0.5f, keys);
        Assert.Equal(m.pz.openingSize * MathF.Exp(m.pz.keyZoomSpeed * 0.5f), m.cam.orthographicSize, 3);
    }

    public enum Situation { Free, Locked, FieldFocused, Opening }

    /// <summary>
    /// Runs the situation twice, once holding the keys and once not; the keys act when the two cameras differ.
    /// </summary>
    [Theory]
    [InlineData(Situation.Free, new[] { Key.Right }, true)]
    [InlineData(Situation.Free, new[] { Key.PageUp }, true)]
    [InlineData(Situation.Locked, new[] { Key.Right }, false)]
    [InlineData(Situation.Locked, new[] { Key.Minus }, false)]
    [InlineData(Situation.FieldFocused, new[] { Key.Left, Key.W }, false)]
    [InlineData(Situation.FieldFocused, new[] { Key.PageDown }, false)]
    [InlineData(Situation.Opening, new[] { Key.Minus }, false)]              // the opening zoom is not fought
    [InlineData(Situation.Opening, new[] { Key.Down }, true)]                     // but the map can be moved during it
    public void Keys_act_only_when_the_map_is_free(Situation situation, Key[] keys, bool acts)
    {
        (Vector2, float) Run(Key[] held)
        {
            var m = Make();
            if (situation != Situation.Opening) m.Opened();
            m.SetSize(9);
            if (situation == Situation.Locked) PanZoomManager.Lock = true;
            if (situation == Situation.FieldFocused)
            {
                m.host.TapAt(new Vector2(FIELD_X + 150, FIELD_Y + 40));
                Assert.NotNull(m.host.runner.ui.focused);
            }
            m.host.HoldKeys(1, held);
            PanZoomManager.Lock = false;
            return (m.cam.position, m.cam.orthographicSize);
        }

        var still = Run(Array.Empty<Key>());
        var withKeys = Run(keys);
        Assert.Equal(acts, still != withKeys);
    }

    [Fact]
    public void Home_goes_back_to_the_view_the_map_opened_with_unless_a_field_takes_it()
    {
        var start = new Vector2(5, -3);
        var m = Make(start: start).Opened();
        m.host.HoldKeys(1, Key.Right, Key.Up);
        Assert.NotEqual(start, m.cam.position);

        m.host.TapAt(new Vector2(FIELD_X + 150, FIELD_Y + 40));
        var away = m.cam.position;
        m.host.PressKey(Key.Home);
        Assert.Equal(away, m.cam.position);

        m.host.TapAt(new Vector2(900, 500)); // a tap on the map takes the focus away
        Assert.Null(m.host.runner.ui.focused);
        m.host.PressKey(Key.Home);
        Assert.Equal(start, m.cam.position);
    }
}
