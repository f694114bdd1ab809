using System.Diagnostics;
using System.Numerics;
using Quorvel.Bench;
using Quorvel.Desktop;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.WindowBench;

/// <summary>
/// The real game frame in a window: three full colonies at the opening zoom, drawn through the widget tree and the
/// renderer, against a bare Raylib loop submitting the very same draws and against a frame that only clears, in
/// alternating blocks of one run. Uncapped, then held at the game's 30 frames a second.
/// </summary>
sealed class GameFrame
{
    const int BLOCK = 30, BLOCKS = 8, SETTLE_FRAMES = 120;

    readonly RaylibHost host;
    readonly RaylibHost.Content ctx;
    readonly Scene scene;
    readonly Gl gl = new();
    readonly InputFrame input = new();
    readonly Color clear;

    internal GameFrame(RaylibHost host, RaylibHost.Content ctx, Scene scene)
    {
        this.host = host;
        this.ctx = ctx;
        this.scene = scene;
        var bg = scene.clearColor;
        clear = new Color(bg.r, bg.g, bg.b, (byte)255);
    }

    public static int Run(int width, int height, string? shot, double heldSeconds, string reportPath)
    {
        var data = Paths.TempDir("frame");
        var host = new RaylibHost(new Options { dataDir = data, width = width, height = height, sizeGiven = true });
        // the game is the full colonies, with no saves, in the host's own session
        FullMap.FullGame(host.session);
        return host.RunCustom(ctx =>
        {
            var scene = host.Activate(2);
            scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // every language's glyphs, as the game has them a moment after its first frame
            ctx.fonts.LoadRest();
            while (!ctx.fonts.Complete)
            {
                ctx.fonts.Pump();
                Thread.Sleep(10);
            }
            var report = new GameFrame(host, ctx, scene).Measure(shot, heldSeconds);
            File.WriteAllLines(reportPath, report);
            Console.WriteLine(string.Join("\n", report));
            return 0;
        });
    }

    /// <summary>The pointer the next steps get (the placement harness moves it).</summary>
    internal InputFrame Input => input;

    internal void Step(float dt)
    {
        using (host.session.Enter()) host.runner.Frame(dt, input, host.pointer);
        input.Clear();
    }

    List<string> Measure(string? shot, double heldSeconds)
    {
        // past the opening zoom, which ends two seconds in, drawn as the game draws, so what the renderer keeps
        // from frame to frame is as it is in play
        for (int i = 0; i < SETTLE_FRAMES; i++)
        {
            Step(1f / 30);
            // the tip that has come up by then (unhappy colonists) is answered, as a player does: its shade is not the map's frame
            scene.Get("MessageBox").active = false;
            Frame(DrawOurs);
        }
        // uncapped from here; the game scene asks for its 30 frames a second as it starts
        Raylib.SetTargetFPS(0);
        if (shot != null) Screenshot(shot);
        var bare = Resolve();
        int samples = gl.SamplesPerPixel();
        double screen = (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight() * samples;
        // the game's frame steps the scene first (vehicles move, signs flash), outside the timed part
        void Ours() { Step(1f / 30); scene.Get("MessageBox").active = false; }
        Ours();
        double oursCover = Count(DrawOurs) / screen, bareCover = Count(() => DrawBare(bare)) / screen;
        // a renderer with no cache draws the frame whole, as the game does while the camera moves
        double wholeCover;
        using (var whole = new Renderer(ctx.atlas, ctx.fonts)) wholeCover = Count(() => whole.Draw(scene)) / screen;
        var cache = ctx.renderer.cacheStats;
        var kinds = bare.GroupBy(b => b.kind).Select(g => (kind: g.Key, n: g.Count(), cover: Count(() => DrawBare(g.ToList())) / screen))
            .OrderByDescending(k => k.cover).ToList();

        // what copying a window-sized texture to the screen costs alone, the least a frame from a cache costs
        var copy = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        void CopyOnly()
        {
            Rlgl.DrawRenderBatchActive();
            BindFramebuffer(0x8CA8, copy.Id);
            BindFramebuffer(0x8CA9, 0);
            BlitFramebuffer(0, 0, copy.Texture.Width, copy.Texture.Height, 0, 0, copy.Texture.Width, copy.Texture.Height, 0x4000);
            BindFramebuffer(0x8CA8, 0);
        }
        var phases = new Dictionary<string, List<Phases>> { ["ours"] = [], ["bare"] = [], ["clear"] = [], ["copy"] = [] };
        for (int w = 0; w < 10; w++) { Ours(); Frame(DrawOurs, false); Frame(() => DrawBare(bare)); Frame(() => { }); Frame(CopyOnly, false); }
        for (int b = 0; b < BLOCKS; b++)
        {
            // the renderer clears the screen itself when it has to
            for (int i = 0; i < BLOCK; i++) { Ours(); phases["ours"].Add(Frame(DrawOurs, false)); }
            for (int i = 0; i < BLOCK; i++) phases["bare"].Add(Frame(() => DrawBare(bare)));
            for (int i = 0; i < BLOCK; i++) phases["clear"].Add(Frame(() => { }));
            for (int i = 0; i < BLOCK; i++) phases["copy"].Add(Frame(CopyOnly, false));
        }
        Raylib.UnloadRenderTexture(copy);
        double listMs = Time(() => ctx.renderer.list.Build(scene, ctx.fonts), 100);
        double stepMs = Time(() => Step(1f / 30), 300);
        var (stepBytes, drawBytes) = Allocated(300);
        int rebuildsBefore = ctx.renderer.cacheStats.rebuilds;
        var (fps, late, worst) = Held(heldSeconds);
        int heldRebuilds = ctx.renderer.cacheStats.rebuilds - rebuildsBefore;

        Phases M(string k) => new(Stats.Median(phases[k].Select(p => p.cpu)), Stats.Median(phases[k].Select(p => p.raster)), Stats.Median(phases[k].Select(p => p.total)));
        var (o, bb, c, cp) = (M("ours"), M("bare"), M("clear"), M("copy"));
        int items = ctx.renderer.list.items.Count;
        var w0 = Raylib.GetScreenWidth();
        var h0 = Raylib.GetScreenHeight();
        return
        [
            $"## The full-colony frame ({w0}x{h0}, {samples} sample(s) a pixel, load average {Stats.LoadAverage()})",
            "",
            $"Three full colonies at the opening zoom: {items} draw items ({bare.Count(d => d.text != null)} text runs), " +
            $"{BLOCKS} alternating blocks of {BLOCK} frames, medians in ms.",
            "",
            "| loop | CPU: tree, list, submit | raster wait | whole frame | screen covered |",
            "|---|---:|---:|---:|---:|",
            $"| game frame (widget tree + draw list + renderer) | {Stats.F(o.cpu)} | {Stats.F(o.raster)} | {Stats.F(o.total)} | {Stats.F(oursCover)}{(cache.cached ? " + 1 copied" : "")} + clear |",
            $"| bare Raylib loop, the same draws | {Stats.F(bb.cpu)} | {Stats.F(bb.raster)} | {Stats.F(bb.total)} | {Stats.F(bareCover)} + clear |",
            $"| clear only | {Stats.F(c.cpu)} | {Stats.F(c.raster)} | {Stats.F(c.total)} | clear |",
            $"| a copy of a window-sized texture only (the least a frame from a cache costs) | {Stats.F(cp.cpu)} | {Stats.F(cp.raster)} | {Stats.F(cp.total)} | 1 copied |",
            "",
            $"- screen covered by the same frame drawn whole, as while the camera moves: {Stats.F(wholeCover)} (sprites as their trapezoids; {Stats.F(bareCover)} as their kept boxes)",
            $"- CPU side against the bare loop's: **{Stats.F(o.cpu / bb.cpu)}** (of which the draw list {Stats.F(listMs, "0.000")} ms; the scene's own step, not in it, {Stats.F(stepMs, "0.000")} ms)",
            $"- whole frame against a clear-only frame: **{Stats.F(o.total / c.total)}** (target at most 1.5); the copy alone {Stats.F(cp.total / c.total)}",
            $"- allocated a frame on the main thread: **{Stats.F(stepBytes + drawBytes, "0")} B** (the scene's step {Stats.F(stepBytes, "0")} B, the renderer's frame {Stats.F(drawBytes, "0")} B)",
            $"- held at 30 frames a second for {Stats.F(heldSeconds, "0")} s with the game running: **{Stats.F(fps, "0.0")} fps**, {late} frames later than 1.5 frame times, the slowest {Stats.F(worst, "0")} ms",
            "",
            $"The frame: {(cache.cached ? "copied from the cache" : "drawn whole")}, {cache.still} of {cache.items} items still, {cache.regions} regions drawn again and {cache.overlays} items over the copy " +
            $"({Stats.F(cache.regionShare * 100, "0.0")} % of the screen); the cache was drawn {heldRebuilds} times while held at 30 frames a second.",
            "",
            "Where the bare loop's cover comes from: " + string.Join(", ", kinds.Select(k => $"{k.kind} {Stats.F(k.cover)} ({k.n})")),
            "",
        ];
    }

    internal readonly record struct Phases(double cpu, double raster, double total);

    /// <summary>
    /// One frame: its CPU side (this thread's CPU time from the frame's start to the draws handed to OpenGL, so
    /// neither a wait for the rasterizer nor the machine's other work counts), the wait for the rasterizer, and the
    /// whole frame to the buffer swap. The previous frame's presentation is waited for before the clock starts.
    /// </summary>
    internal Phases Frame(Action draw, bool clearFirst = true)
    {
        Raylib.BeginDrawing();
        gl.Finish();
        long t0 = Stopwatch.GetTimestamp();
        double c0 = ThreadCpuMs();
        if (clearFirst) Raylib.ClearBackground(clear);
        draw();
        Rlgl.DrawRenderBatchActive();
        double c1 = ThreadCpuMs();
        long t1 = Stopwatch.GetTimestamp();
        gl.Finish();
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        return new(c1 - c0, Ms(t1, t2), Ms(t0, t3));
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out TimeSpec t);

    static double ThreadCpuMs()
    {
        const int CLOCK_THREAD_CPUTIME_ID = 3;
        clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var t);
        return t.sec * 1000.0 + t.nsec / 1e6;
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBindFramebuffer")]
    static extern void BindFramebuffer(uint target, uint framebuffer);

    static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    static double Time(Action a, int n)
    {
        a();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) a();
        return Ms(t0, Stopwatch.GetTimestamp()) / n;
    }

    /// <summary>What a frame allocates on this thread, the scene's step and the renderer's frame apart, averaged over n frames.</summary>
    (double step, double draw) Allocated(int n)
    {
        long stepBytes = 0, drawBytes = 0;
        for (int i = 0; i < n; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Step(1f / 30);
            scene.Get("MessageBox").active = false;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            DrawOurs();
            Raylib.EndDrawing();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            stepBytes += a1 - a0;
            drawBytes += a2 - a1;
        }
        return ((double)stepBytes / n, (double)drawBytes / n);
    }

    double Count(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Rlgl.DrawRenderBatchActive();
        gl.BeginCount();
        draw();
        Rlgl.DrawRenderBatchActive();
        double n = gl.EndCount();
        Raylib.EndDrawing();
        return n;
    }

    internal void DrawOurs() => ctx.renderer.Draw(scene);

    /// <summary>The game's own loop at its own rate: frames per second achieved, frames late, the slowest.</summary>
    (double fps, int late, double worstMs) Held(double seconds)
    {
        Raylib.SetTargetFPS(30);
        var gaps = new List<double>();
        var sw = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Step(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
            scene.Get("MessageBox").active = false;
            // as the game's loop: the renderer clears when it must
            Raylib.BeginDrawing();
            DrawOurs();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            gaps.Add(Ms(last, now));
            last = now;
            frames++;
        }
        Raylib.SetTargetFPS(0);
        return (frames / sw.Elapsed.TotalSeconds, gaps.Skip(1).Count(g => g > 1.5 * 1000 / 30), gaps.Skip(1).DefaultIfEmpty(0).Max());
    }

    void Screenshot(string path)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        DrawOurs();
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
    }

    internal sealed record Bare(Texture2D tex, Rectangle src, Rectangle dest, Color color, string? text, Font font, float size, string kind);

    /// <summary>What a draw shows, for the cover's breakdown: the sprite's name up to its first underscore or digit.</summary>
    static string KindOf(DrawItem it)
    {
        if (it.kind == DrawKind.Text) return "text";
        if (it.sprite == null) return "plain rects";
        var n = it.sprite.name;
        int end = n.IndexOfAny(['_', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9']);
        return end > 0 ? n[..end] : n;
    }

    /// <summary>What the tree draws this frame, resolved once to textures and rects.</summary>
    internal List<Bare> Resolve()
    {
        ctx.renderer.list.Build(scene, ctx.fonts);
        var list = new List<Bare>();
        foreach (var it in ctx.renderer.list.items)
        {
            var dest = new Rectangle(it.dest.x, it.dest.y, it.dest.w, it.dest.h);
            var color = Renderer.ToColor(it.color);
            if (it.kind == DrawKind.Text)
            {
                list.Add(new Bare(default, default, dest, color, it.text, ctx.fonts.For(it.fontSize, it.bold), it.fontSize, KindOf(it)));
                continue;
            }
            Texture2D tex = ctx.atlas.Page(0);
            Rectangle src = ctx.atlas.white;
            if (it.sprite != null && ctx.atlas.TryGet(it.sprite.path, out var e))
            {
                // the part of the kept box the item shows, and where that part lands
                tex = ctx.atlas.Page(e.page);
                float sx0 = it.src.x * e.width, sy0 = it.src.y * e.height, sx1 = sx0 + it.src.w * e.width, sy1 = sy0 + it.src.h * e.height;
                float ix0 = MathF.Max(sx0, e.box.x0), iy0 = MathF.Max(sy0, e.box.y0), ix1 = MathF.Min(sx1, e.box.x1), iy1 = MathF.Min(sy1, e.box.y1);
                if (ix1 <= ix0 || iy1 <= iy0) continue;
                float kx = dest.Width / (sx1 - sx0), ky = dest.Height / (sy1 - sy0);
                src = new Rectangle(e.rect.X + ix0 - e.box.x0, e.rect.Y + iy0 - e.box.y0, ix1 - ix0, iy1 - iy0);
                dest = new Rectangle(dest.X + (ix0 - sx0) * kx, dest.Y + (iy0 - sy0) * ky, (ix1 - ix0) * kx, (iy1 - iy0) * ky);
            }
            list.Add(new Bare(tex, src, dest, color, null, default, 0, KindOf(it)));
        }
        return list;
    }

    internal static void DrawBare(List<Bare> bare)
    {
        foreach (var b in bare)
            if (b.text == null) Raylib.DrawTexturePro(b.tex, b.src, b.dest, Vector2.Zero, 0, b.color);
            else Raylib.DrawTextEx(b.font, b.text, new Vector2(b.dest.X, b.dest.Y), b.size, 0, b.color);
    }
}
