using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Core;
using Quorvel.Game;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Picture = Quorvel.Game.Image;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The renderer keeps what stayed still in a cache and draws again only around what changed; every frame must
/// look as the same frame drawn whole. A renderer made fresh for a frame has no cache and draws it whole.
/// The window opens in this process, on a private X server, while no other test runs.
/// </summary>
[Collection(nameof(WindowInThisProcess))]
public class StillLayerTests
{
    const int W = 480, H = 270;

    static Image Building()
    {
        // a plate of a diamond, a half-transparent shadow and a tower: edges and blending, as a building has
        var img = Raylib.GenImageColor(64, 80, new Color(0, 0, 0, 0));
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 64; x++)
            {
                bool plate = MathF.Abs(x - 31.5f) / 32 + MathF.Abs(y - 63.5f) / 16 <= 1;
                bool shadow = x is >= 30 and < 50 && y is >= 40 and < 60;
                bool tower = x is >= 20 and < 36 && y is >= 10 and < 60;
                if (tower) Raylib.ImageDrawPixel(ref img, x, y, new Color(200, 190, 170, 255));
                else if (shadow) Raylib.ImageDrawPixel(ref img, x, y, new Color(0, 0, 0, 90));
                else if (plate) Raylib.ImageDrawPixel(ref img, x, y, new Color(90, 100, 110, 255));
            }
        return img;
    }

    static Image Disc(Color c)
    {
        var img = Raylib.GenImageColor(32, 32, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref img, 16, 16, 14, c);
        return img;
    }

    static Image Ground()
    {
        var img = Raylib.GenImageChecked(128, 64, 8, 8, new Color(150, 90, 50, 255), new Color(170, 110, 60, 255));
        // the diamond's outside is empty, as the ground's is
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
                if (MathF.Abs(x - 63.5f) / 64 + MathF.Abs(y - 31.5f) / 32 > 1) Raylib.ImageDrawPixel(ref img, x, y, new Color(0, 0, 0, 0));
        return img;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv(string name);

    [DisplayFact]
    public void Frames_drawn_from_the_cache_look_as_frames_drawn_whole()
    {
        using var box = Sandbox.WithScreen("still-layer", W, H);
        var data = box.Path("data");
        // the window library reads the display from the C library's environment, which no other test reads
        var ambient = Environment.GetEnvironmentVariable("DISPLAY");
        SetEnv("DISPLAY", box.Screen.display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "still layer");
        try
        {
            var images = new Dictionary<string, Image>
            {
                ["Sprites/building_t"] = Building(), ["Sprites/transporterT"] = Disc(new Color(250, 220, 40, 230)),
                ["Sprites/sign_t"] = Disc(new Color(40, 160, 250, 200)), ["Sprites/map0_01"] = Ground(),
            };
            using var atlas = SpriteAtlas.Build(images);
            foreach (var img in images.Values) Raylib.UnloadImage(img);
            using var fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            using var host = new HeadlessHost(dataDir: data, width: W, height: H);
            var scene = new Scene(host, 99, "Still");
            scene.Resize(W, H);
            Sprite S(string name, int w, int h) => new("Sprites/" + name, w, h);
            var c = scene.canvas;
            c.Add(new Picture("Ground") { sprite = S("map0_01", 128, 64) }).Rect(0, 0, 100, 100, 1700, 850);
            // rows of buildings, back to front, with a vehicle among them and a sign over one
            var vehicle = new Picture("Vehicle") { sprite = S("transporterT", 32, 32) };
            for (int row = 0; row < 4; row++)
            {
                for (int col = 0; col < 6; col++)
                    c.Add(new Picture($"B{row}{col}") { sprite = S("building_t", 64, 80) }).Rect(0, 0, 200 + col * 230 + row * 115, 150 + row * 160, 256, 320);
                if (row == 1) c.Add(vehicle).Rect(0, 0, 300, 520, 128, 128);
            }
            var sign = c.Add(new Picture("Sign") { sprite = S("sign_t", 32, 32) }).Rect(0, 0, 700, 300, 140, 140);
            var panel = c.Add(new Picture("Panel") { color = new Color4(0.05f, 0.08f, 0.15f, 0.8f) }).Rect(0, 0, 40, 40, 700, 120);
            var label = Ui.Text(panel, "Score", "Score 0", 60, new Color4(1, 1, 1), TextAnchor.MiddleLeft).Rect(0, 0.5f, 30, 0, 640, 100);
            // a graph whose line is swapped for another drawn as often (the same version) and then dashed: neither
            // shows in the item's own fields, so the cache must look at the line itself
            var graph = c.Add(new LineGraph("Graph")).Rect(0, 0, 900, 40, 700, 120);
            graph.SetRange(0, 4, 0, 1);
            static GraphLine Line(params float[] ys)
            {
                var l = new GraphLine { width = 4, marker = MarkerShape.Square, markerSpacing = 0 };
                l.Set([0, 1, 2, 3, 4], ys);
                return l;
            }
            graph.lines.Add(Line(0.1f, 0.8f, 0.3f, 0.9f, 0.2f));
            using var cached = new Renderer(atlas, fonts);
            int fromCache = 0;
            for (int frame = 1; frame <= 70; frame++)
            {
                // the vehicle drives behind the nearer rows, the sign pulses, the figure changes now and then
                vehicle.anchoredPosition = new Vector2(300 + frame * 9, 520);
                sign.color = new Color4(1, 1, 1, 0.5f + 0.5f * MathF.Cos(frame * 0.4f));
                if (frame % 25 == 0) label.text = "Score " + frame;
                if (frame == 45) graph.lines[0] = Line(0.9f, 0.2f, 0.7f, 0.1f, 0.6f);
                if (frame == 63) graph.lines[0].dash = LineDash.Dashed;
                var withCache = Frame(cached, scene);
                if (frame < 25 || frame % 9 != 0) continue;
                if (cached.cacheStats.cached) fromCache++;
                using var whole = new Renderer(atlas, fonts);
                var expected = Frame(whole, scene);
                for (int i = 0; i < expected.Length; i++)
                    if (Math.Abs(expected[i] - withCache[i]) > 1)
                    {
                        int p = i / 4;
                        Assert.Fail($"frame {frame}: pixel ({p % W}, {p / W}) is {withCache[i]} in channel {i % 4} from the cache, {expected[i]} drawn whole");
                    }
            }
            // the cache must have been in use for the comparison to mean anything
            Assert.True(fromCache >= 3, $"only {fromCache} frames came from the cache");
        }
        finally
        {
            Raylib.CloseWindow();
            if (ambient != null) SetEnv("DISPLAY", ambient, 1);
            else UnsetEnv("DISPLAY");
        }
    }

    static byte[] Frame(Renderer r, Scene scene)
    {
        Raylib.BeginDrawing();
        // whatever the frame before left: the renderer clears the screen itself, unless its copy covers it
        Raylib.ClearBackground(new Color(255, 0, 255, 255));
        Rlgl.DrawRenderBatchActive();
        r.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        var bytes = SpriteFactory.Pixels(shot);
        Raylib.UnloadImage(shot);
        Raylib.EndDrawing();
        return bytes;
    }
}

/// <summary>Tests that open a window in the test process itself: Raylib has one window a process, so they run alone.</summary>
[CollectionDefinition(nameof(WindowInThisProcess), DisableParallelization = true)]
public sealed class WindowInThisProcess;
