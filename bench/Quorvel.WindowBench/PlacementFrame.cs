using System.Numerics;
using Quorvel.Bench;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;
using Quorvel.Desktop;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.WindowBench;

/// <summary>
/// The placement preview's frame in a window: the first colony built on every ground cell but every fifth, so the
/// preview meets both answers, each frame of ours the scene's whole step and its drawing, with a solar array being
/// placed while the pointer circles over the map (the picture, footprint, cost and refusal follow it to a new cell
/// every few frames), and the same scene with no placement and the pointer still; each against a bare Raylib loop
/// drawing what that frame drew, in alternating blocks of one run, uncapped.
/// </summary>
static class PlacementFrame
{
    const int BLOCK = 30, BLOCKS = 8, SETTLE_FRAMES = 120, FREE_EVERY = 5;

    public static int Run(int width, int height, string reportPath)
    {
        var host = new RaylibHost(new Options { dataDir = Paths.TempDir("placement"), width = width, height = height, sizeGiven = true });
        FullMap.FullGame(host.session);
        var colony = host.session.Player.colonies[0];
        colony.buildings.RemoveAll(b => MapDatas.CellOf(0, b.cell) == MapDatas.GROUND && b.cell % FREE_EVERY == 0);
        // the full colony's computing is all in use; servers beside the free cells leave room for one more building
        for (int i = 0; i < colony.buildings.Count; i++)
        {
            var old = colony.buildings[i];
            if (MapDatas.CellOf(0, old.cell) != MapDatas.GROUND || old.cell % FREE_EVERY != 1) continue;
            colony.buildings[i] = new Building(old.cell, BuildingId.SERVER) { state = BuildingState.Started, level = 1, count = i + 1 };
            colony.buildings[i].colonist = colony.buildings[i].colonistReq;
        }
        return host.RunCustom(ctx =>
        {
            var scene = host.Activate(2);
            scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var g = new GameFrame(host, ctx, scene);
            var centre = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 2;
            g.Input.pointerInWindow = true;
            g.Input.pointer = centre;
            // past the opening zoom, drawn as the game draws, so what the renderer keeps is as in play
            for (int i = 0; i < SETTLE_FRAMES; i++)
            {
                g.Step(1f / 30);
                scene.Get("MessageBox").active = false;
                g.Frame(g.DrawOurs, false);
            }
            Raylib.SetTargetFPS(0);

            int frame = 0;
            // a slow circle over the middle of the map, a new cell every few frames
            Vector2 Moving() => centre + new Vector2(MathF.Cos(frame * 0.05f) * centre.X * 0.5f, MathF.Sin(frame * 0.05f) * centre.Y * 0.4f);
            void Still()
            {
                g.Input.pointer = centre;
                g.Step(1f / 30);
                // a tip's message box would shade the screen; the player has answered it
                scene.Get("MessageBox").active = false;
                g.DrawOurs();
            }
            void Preview()
            {
                frame++;
                g.Input.pointer = Moving();
                g.Step(1f / 30);
                scene.Get("MessageBox").active = false;
                g.DrawOurs();
            }

            var lines = new List<string>
            {
                $"## The placement frame ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, load average {Stats.LoadAverage()})",
                "",
                $"{colony.buildings.Count} buildings in the first colony; each frame of ours is the scene's whole step and its drawing; " +
                $"{BLOCKS} alternating blocks of {BLOCK} frames, medians in ms.",
                "",
                "| frame | ours: CPU / whole frame | bare Raylib loop: CPU / whole frame | ratio, whole frame (target at most 1.3) |",
                "|---|---:|---:|---:|",
            };
            bool within = true;
            var notes = new List<string>();
            foreach (var (name, ours, placing) in new (string, Action, bool)[] { ("plain scene, pointer still", Still, false), ("placement preview, pointer moving", Preview, true) })
            {
                if (placing)
                    using (host.session.Enter()) host.session.Player.currentColony.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
                for (int i = 0; i < SETTLE_FRAMES; i++) g.Frame(ours, false);
                // a harness that measured no preview would pass for nothing
                if (placing && scene.FindComponent<PlacementPreview>() is not { cell: >= 0 })
                    using (host.session.Enter())
                        throw new InvalidOperationException($"no placement preview shows ({Buffer.currentGridMode}, {host.session.Player.currentColony.ConstructionRefusal(BuildingId.SOLARARRAY)})");
                // the bare loop draws what the frame drew
                var bare = g.Resolve();
                void Bare() => GameFrame.DrawBare(bare);
                for (int i = 0; i < 10; i++) g.Frame(Bare);
                var oursTimes = new List<GameFrame.Phases>();
                var bareTimes = new List<GameFrame.Phases>();
                for (int b = 0; b < BLOCKS; b++)
                {
                    for (int i = 0; i < BLOCK; i++) oursTimes.Add(g.Frame(ours, false));
                    for (int i = 0; i < BLOCK; i++) bareTimes.Add(g.Frame(Bare));
                }
                double oc = Stats.Median(oursTimes.Select(p => p.cpu)), ot = Stats.Median(oursTimes.Select(p => p.total));
                double bc = Stats.Median(bareTimes.Select(p => p.cpu)), bt = Stats.Median(bareTimes.Select(p => p.total));
                within &= ot / bt <= 1.3;
                var cache = ctx.renderer.cacheStats;
                notes.Add($"- {name}, its last frame: {(cache.cached ? "copied from the cache" : "drawn whole")}, {cache.still} of {cache.items} items still, " +
                    $"{cache.regions} regions drawn again and {cache.overlays} items over the copy ({Stats.F(cache.regionShare * 100, "0.0")} % of the screen)");
                lines.Add($"| {name} ({bare.Count} draws) | {Stats.F(oc)} / {Stats.F(ot)} | {Stats.F(bc)} / {Stats.F(bt)} | {Stats.F(ot / bt, "0.000")} |");
            }
            lines.Add("");
            lines.AddRange(notes);
            lines.Add("");
            File.WriteAllLines(reportPath, lines);
            Console.WriteLine(string.Join("\n", lines));
            return within ? 0 : 1;
        });
    }
}
