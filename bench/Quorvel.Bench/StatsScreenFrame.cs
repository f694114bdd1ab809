using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Desktop;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// The statistics screen's frame in a window, against the plain game scene's, in alternating blocks of one run: the
/// full game of <see cref="GameHourBench"/> (three colonies built up, six vehicles each) with a hundred game hours
/// recorded; the screen open on the whole game, the three colonies compared over the money group with the credits,
/// the crosshair under the pointer. A frame is the game's step and its drawing, uncapped. Needs a display (xvfb-run).
/// </summary>
static class StatsScreenFrame
{
    const int SETTLE = 90, BLOCK = 40, BLOCKS = 8;

    public static int Run(string report, int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "quorvel-stats-frame-" + Guid.NewGuid().ToString("N"));
        var host = new RaylibHost(new Options { dataDir = data, width = width, height = height, sizeGiven = true });
        try
        {
            return host.RunCustom(ctx => Measure(host, ctx, report));
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    static int Measure(RaylibHost host, RaylibHost.Content ctx, string report)
    {
        FullMap.FullGame(GameSession.Current);
        var player = Player.instance;
        HundredHours(player);
        Labels.Initialize("ENG");

        var scene = host.runner.Activate(2);
        scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.SetTargetFPS(0);
        var input = new InputFrame();
        var clear = new Color(scene.clearColor.r, scene.clearColor.g, scene.clearColor.b, (byte)255);
        void Frame()
        {
            host.runner.Frame(1f / 30, input, host.pointer);
            input.Clear();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            ctx.renderer.Draw(scene);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < SETTLE; i++)
        {
            // a tip that comes up (unhappy colonists) is answered, as a player does
            scene.Get("MessageBox").active = false;
            Frame();
        }

        var game = GameManager.Instance!;
        void Plain()
        {
            game.CloseMenu();
            input.pointerInWindow = false;
        }
        void Statistics()
        {
            if (game.currentMenuType != MenuId.STATISTICS) game.OpenMenu(MenuId.STATISTICS, null);
            var screen = game.Menu<MenuScriptStatistics>(MenuId.STATISTICS)!;
            screen.ChooseWindow(StatWindow.Whole);
            screen.ChooseColony(StatsScreenState.ALL_COLONIES);
            screen.ChooseGroup(0);
            if (!GameLayer.Current.statsScreen.IsChosen(0, 0)) screen.ToggleSeries(0);
            var plot = UiDispatcher.ScreenRect(scene, screen.graph);
            input.pointer = new Vector2(plot.x + plot.w * 0.55f, plot.y + plot.h * 0.5f);
            input.pointerInWindow = true;
        }
        double Block(Action setUp)
        {
            setUp();
            // the switch itself (a menu opening) is not part of the frame measured
            for (int i = 0; i < 5; i++) Frame();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < BLOCK; i++) Frame();
            return sw.Elapsed.TotalMilliseconds / BLOCK;
        }

        Block(Plain);
        Block(Statistics);
        var plain = new List<double>();
        var stats = new List<double>();
        for (int b = 0; b < BLOCKS; b++)
        {
            plain.Add(Block(Plain));
            stats.Add(Block(Statistics));
        }
        int lines = game.Menu<MenuScriptStatistics>(MenuId.STATISTICS)!.graph.lines.Sum(l => l.count);
        double mp = Median(plain), ms = Median(stats), ratio = ms / mp;
        var inv = CultureInfo.InvariantCulture;
        var text = string.Join("\n",
            "# Statistics screen frame",
            "",
            $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {player.stats.lastMinute / 60} game hours recorded, " +
            $"{lines} points on the screen's lines, blocks of {BLOCK} frames, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}",
            "",
            "| frame | median ms |",
            "|---|---:|",
            string.Format(inv, "| plain game scene | {0:0.00} |", mp),
            string.Format(inv, "| statistics screen open (whole game, three colonies, crosshair) | {0:0.00} |", ms),
            string.Format(inv, "| ratio (target at most 1.3) | {0:0.000} |", ratio),
            "");
        File.WriteAllText(report, text);
        Console.WriteLine(text);
        // the measured screen, to look at
        Statistics();
        Frame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        ctx.renderer.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(shot, Path.ChangeExtension(Path.GetFullPath(report), ".png"));
        Raylib.UnloadImage(shot);
        Raylib.EndDrawing();
        return ratio <= 1.3 ? 0 : 1;
    }

    /// <summary>A hundred game hours recorded, every figure of every colony moving each minute.</summary>
    static void HundredHours(Player p)
    {
        var random = new Random(5);
        for (long m = 1; m <= 100 * 60; m++)
        {
            foreach (var c in p.colonies)
            {
                c.flows.Money(MoneyKind.Taxes, random.Next(100, 400));
                c.flows.Money(MoneyKind.Maintenance, -random.Next(50, 300));
                c.flows.Money(MoneyKind.Trade, random.Next(0, 20) == 0 ? random.Next(5000, 20000) : 0);
                foreach (var good in StatColumns.Goods) c.flows.Good(good, GoodFigure.Produced, random.Next(0, 30) * 2.5f);
            }
            p.credits = 1e6f + (float)Math.Sin(m / 300.0) * 2e5f;
            p.stats.Sample(p, m);
        }
        p.elapsed = 100 * 3600 + 1;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
