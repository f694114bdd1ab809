/*
 * Times two ways of drawing one scene and returns an exit code that says whether the widget tree
 * stays close enough to plain Raylib calls. Run activates the full map inside the host, builds the
 * draw list once and has Resolve flatten it into Bare records. Frames then times the renderer and
 * the flat list in turn, and Median reduces the block averages to one figure per loop. The ratio
 * of the two medians goes into a report, with a picture of the scene saved beside it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The renderer timing harness: the full map with a HUD drawn through the widget tree, against a bare Raylib
/// loop drawing the very same textures and texts, in alternating blocks of one run. Uncapped frame rate.
/// </summary>
static class RendererBench
{
    const int WARMUP = 30, BLOCK = 60, BLOCKS = 6;

    public static int Run(Options o)
    {
        var host = new RaylibHost(o with { screenshot = null, frames = 0 });
        return host.RunCustom(ctx =>
        {
            host.runner.builders[FullMapSceneBuilder.BUILD_NUMBER] = () => new FullMapSceneBuilder();
            var scene = host.Activate(FullMapSceneBuilder.BUILD_NUMBER);
            scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // With a target rate set, EndDrawing would wait out the rest of each frame and both
            // loops would measure that wait.
            Raylib.SetTargetFPS(0);

            // the bare loop's material: what the tree draws, resolved once to textures and rects
            ctx.renderer.list.Build(scene, ctx.fonts);
            var bare = Resolve(ctx, ctx.renderer.list.items);
            int sprites = bare.Count(b => b.text == null), texts = bare.Count - sprites;

            void Ours() { ctx.renderer.Draw(scene); }
            void Bare()
            {
                foreach (var b in bare)
                    if (b.text == null) Raylib.DrawTexturePro(b.tex, b.src, b.dest, Vector2.Zero, 0, b.color);
                    else Raylib.DrawTextEx(b.font, b.text, new Vector2(b.dest.X, b.dest.Y), b.size, 0, b.color);
            }

            // Both loops run untimed first, so one-off costs of early frames stay out of the
            // blocks.
            Frames(Ours, WARMUP);
            Frames(Bare, WARMUP);
            var ours = new List<double>();
            var bareTimes = new List<double>();
            // Alternating the loops lets slow drift in machine speed touch both alike; each gets 6
            // averages of 60 frames.
            for (int i = 0; i < BLOCKS; i++)
            {
                ours.Add(Frames(Ours, BLOCK));
                bareTimes.Add(Frames(Bare, BLOCK));
            }
            double mo = Median(ours), mb = Median(bareTimes), ratio = mo / mb;
            var inv = CultureInfo.InvariantCulture;
            var report = string.Join("\n",
                "# Renderer frame",
                "",
                $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {sprites} sprites and {texts} text runs a frame " +
                $"({scene.world.Descendants().Count()} world widgets, {scene.canvas.Descendants().Count()} screen widgets)",
                "",
                "| loop | median ms per frame |",
                "|---|---|",
                string.Format(inv, "| widget tree + renderer | {0:0.00} |", mo),
                string.Format(inv, "| bare Raylib loop, same draws | {0:0.00} |", mb),
                string.Format(inv, "| ratio | {0:0.000} |", ratio),
                "");
            File.WriteAllText(o.bench!, report);
            // the measured frame, to look at
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Ours();
            // Raylib queues draws, so the batch is flushed before the pixels are read, and the
            // read comes before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, Path.ChangeExtension(Path.GetFullPath(o.bench!), ".png"));
            Raylib.UnloadImage(shot);
            Raylib.EndDrawing();
            Console.WriteLine(report);
            // The unrounded ratio decides: 1.25 returns 0, 1.31 returns 1.
            return ratio <= 1.3 ? 0 : 1;
        });
    }

    static double Frames(Action draw, int n)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndDrawing();
        }
        return sw.Elapsed.TotalMilliseconds / n;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        // With six blocks this averages s[2] and s[3]; an empty list would throw.
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// A null text marks a sprite; a text entry leaves tex and src at default and uses only the
    /// corner of dest.
    /// </summary>
    sealed record Bare(Texture2D tex, Rectangle src, Rectangle dest, Color color, string? text, Font font, float size);

    static List<Bare> Resolve(RaylibHost.Content ctx, List<DrawItem> items)
    {
        var list = new List<Bare>();
        foreach (var it in items)
        {
            var dest = new Rectangle(it.dest.x, it.dest.y, it.dest.w, it.dest.h);
            var color = Renderer.ToColor(it.color);
            if (it.kind == DrawKind.Text)
            {
                list.Add(new Bare(default, default, dest, color, it.text, ctx.fonts.For(it.fontSize, it.bold), it.fontSize));
                continue;
            }
            // Items without a sprite, or whose path the atlas lacks, keep this white patch and
            // come out as flat rectangles in their colour.
            Texture2D tex = ctx.atlas.pages[0];
            Rectangle src = ctx.atlas.white;
            if (it.sprite != null && ctx.atlas.TryGet(it.sprite.path, out var e))
            {
                tex = ctx.atlas.pages[e.page];
                // it.src is a fraction of the sprite: x 0.5 and w 0.5 in a 64 wide rect at X 100
                // give X 132, width 32.
                src = new Rectangle(e.rect.X + it.src.x * e.rect.Width, e.rect.Y + it.src.y * e.rect.Height, it.src.w * e.rect.Width, it.src.h * e.rect.Height);
            }
            list.Add(new Bare(tex, src, dest, color, null, default, 0));
        }
        return list;
    }
}
