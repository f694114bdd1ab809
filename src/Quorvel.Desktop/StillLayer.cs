using System.Runtime.InteropServices;
using Quorvel.Core;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The frame kept in a texture of the window's size: the ground, the buildings, the HUD and whatever else has not
/// changed for a while is drawn into it once and copied to the screen each frame; what moved or changed since
/// (vehicles, pulsing signs, a figure of the HUD, a building whose picture changed) is drawn over the copy where
/// nothing the cache holds lies above it, and otherwise again in its own small region, there from the clear colour
/// up with every item that touches the region, in order and cut to it, so the frame looks exactly as one drawn
/// whole. While the camera moves everything changes, and the frame is drawn
/// whole, as without a cache, until it rests again.
/// </summary>
public sealed class StillLayer : IDisposable
{
    /// <summary>Frames an item must stay unchanged before it goes into the cache.</summary>
    const int STILL_FRAMES = 15;
    /// <summary>An item that changes after it was cached waits longer each time, up to this many frames.</summary>
    const int MAX_SETTLE = 480;
    /// <summary>
    /// The cache is drawn anew when the still items make SETTLED of the layer's area and drawing them into it would
    /// spare more than REBUILD_SHARE of the screen each frame (at most once in REBUILD_FRAMES); past DIRECT_SHARE
    /// the layer is drawn whole instead.
    /// </summary>
    const float REBUILD_SHARE = 0.02f, DIRECT_SHARE = 0.5f, SETTLED = 0.8f;
    const int REBUILD_FRAMES = 30;
    /// <summary>Pixels around a region for filtering and antialiasing.</summary>
    const int MARGIN = 2;

    /// <summary>What the last frame did: items drawn from the cache, regions drawn again, cache draws so far.</summary>
    public record struct Stats(bool cached, int items, int still, int regions, int overlays, float regionShare, int rebuilds);

    public Stats stats;

    /// <summary>One item followed from frame to frame: the widget's item it is, and what the cache holds of it.</summary>
    sealed class Track((Widget?, int) key)
    {
        public readonly (Widget?, int) key = key;
        public DrawItem item;
        public int version, changedAt, seenAt, settle = STILL_FRAMES;
        /// <summary>The version the cache holds (-1: none), where it was drawn there, and its place in the cache's order.</summary>
        public int heldVersion = -1, heldIndex;
        public RectF heldBounds;
        /// <summary>This frame's page of the item's texture, to group the overlays by.</summary>
        public int page;
        public LineLook look;
    }

    /// <summary>What a line item draws that the item itself does not hold: the line and how it is drawn.</summary>
    readonly record struct LineLook(GraphLine? line, int version, float width, LineDash dash, MarkerShape marker, float markerSize, float markerSpacing)
    {
        public static LineLook Of(in DrawItem it) =>
            it.line is { } l ? new(l, l.version, l.width, l.dash, l.marker, l.markerSize, l.markerSpacing) : default;
    }

    readonly Dictionary<(Widget?, int), Track> tracks = [];
    readonly List<Track> held = [];
    readonly List<Track> current = [];
    readonly List<(Widget?, int)> stale = [];
    readonly List<RectF> bounds = [];
    readonly List<RectF> regions = [];
    readonly List<int> overlays = [];
    RenderTexture2D target;
    int sweepAt, builtAt = int.MinValue / 2;
    // the part of the regions a new cache would spare: items that are still now but differ from what it holds
    float spared;

    /// <summary>Draws the whole frame, its clear colour included.</summary>
    public void Draw(Renderer r, ReadOnlySpan<DrawItem> items, Color clear, int frame)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        stats = stats with { items = items.Length, cached = false, regions = 0, overlays = 0, regionShare = 0 };
        if (items.Length == 0 || w <= 0 || h <= 0)
        {
            Raylib.ClearBackground(clear);
            return;
        }
        Observe(r, items, frame);
        // settled when what stays still is most of what is drawn, by area: a few blinking signs do not count for much
        int still = 0;
        double stillArea = 0, area = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var b = bounds[i];
            double a = Math.Max(0, Math.Min(b.xMax, w) - Math.Max(b.x, 0)) * (double)Math.Max(0, Math.Min(b.yMax, h) - Math.Max(b.y, 0));
            area += a;
            if (!IsStill(current[i], frame)) continue;
            still++;
            stillArea += a;
        }
        stats.still = still;
        bool settled = stillArea >= area * SETTLED;
        bool fits = target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h;
        bool usable = fits && Ordered();
        float share = usable ? Dirty(frame, w, h) : float.MaxValue;
        if (settled && (!usable || spared > REBUILD_SHARE && frame - builtAt >= REBUILD_FRAMES))
        {
            Rebuild(r, items, clear, frame, w, h);
            share = Dirty(frame, w, h);
        }
        else if (!usable || share > DIRECT_SHARE)
        {
            Raylib.ClearBackground(clear);
            r.DrawItems(items);
            return;
        }
        // the copy covers the screen: a clear first would only be written over, and costs as much as the copy
        Blit(w, h);
        Redraw(r, items, clear);
        DrawOverlays(r, items);
        stats = stats with { cached = true, regions = regions.Count, overlays = overlays.Count, regionShare = share };
        Sweep(frame);
    }

    /// <summary>Matches each item with the same widget's item of the frame before, and notes whether it changed.</summary>
    void Observe(Renderer r, ReadOnlySpan<DrawItem> items, int frame)
    {
        current.Clear();
        bounds.Clear();
        Widget? last = null;
        int ordinal = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            // a widget's items come one after the other
            ordinal = i > 0 && ReferenceEquals(it.widget, last) ? ordinal + 1 : 0;
            last = it.widget;
            var key = (it.widget, ordinal);
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, key, out bool known);
            var t = slot ??= new Track(key);
            var look = LineLook.Of(in it);
            if (!known)
            {
                t.changedAt = frame;
                t.item = it;
                t.look = look;
            }
            else if (!Same(in t.item, in it) || t.look != look)
            {
                t.version++;
                t.changedAt = frame;
                t.item = it;
                t.look = look;
                // what keeps changing after it was cached waits longer before it is cached again
                if (t.heldVersion >= 0) t.settle = Math.Min(MAX_SETTLE, t.settle * 2);
            }
            t.seenAt = frame;
            t.page = r.PageOf(in it);
            current.Add(t);
            bounds.Add(r.Bounds(in it));
        }
    }

    static bool IsStill(Track t, int frame) => frame - t.changedAt >= t.settle;

    static bool Matches(Track t, int frame) => t.heldVersion == t.version && t.seenAt == frame;

    /// <summary>True when the items the cache holds unchanged still come in the order it drew them.</summary>
    bool Ordered()
    {
        int last = -1;
        foreach (var t in current)
        {
            if (t.heldVersion != t.version) continue;
            if (t.heldIndex < last) return false;
            last = t.heldIndex;
        }
        return true;
    }

    /// <summary>
    /// What to draw over the copy of the cache this frame, where an item differs from what the cache holds: the
    /// regions, drawn again from the clear colour up (where the cache holds another version of an item, or one that
    /// is gone, or where something it holds lies over a changed item), and the overlays, items the cache does not
    /// hold with nothing it holds above them, simply drawn over the copy (a sign pulsing over its building).
    /// Returns the share of the screen the regions cover.
    /// </summary>
    float Dirty(int frame, int w, int h)
    {
        regions.Clear();
        overlays.Clear();
        spared = 0;
        for (int i = 0; i < current.Count; i++)
        {
            var t = current[i];
            if (Matches(t, frame)) continue;
            if (t.heldVersion < 0 && !HeldAbove(i, frame))
            {
                overlays.Add(i);
                continue;
            }
            spared += (IsStill(t, frame) ? 1 : 0) * Add(bounds[i], w, h);
            if (t.heldVersion >= 0) spared += Add(t.heldBounds, w, h);
        }
        // cached items that are gone
        foreach (var t in held)
            if (t.seenAt != frame) spared += Add(t.heldBounds, w, h);
        // an overlay that touches a region is drawn by the region instead, lest it be drawn twice
        for (bool moved = true; moved; )
        {
            moved = false;
            for (int k = overlays.Count - 1; k >= 0; k--)
            {
                var b = bounds[overlays[k]];
                foreach (var r in regions)
                    if (Touch(b, r))
                    {
                        Add(b, w, h);
                        overlays.RemoveAt(k);
                        moved = true;
                        break;
                    }
            }
        }
        Merge();
        double area = 0;
        foreach (var r in regions) area += r.w * r.h;
        double screen = (double)w * h;
        spared = (float)(spared / screen);
        return (float)(area / screen);
    }

    /// <summary>True when an item the cache holds as it is now comes after item i and lies over it.</summary>
    bool HeldAbove(int i, int frame)
    {
        var b = bounds[i];
        for (int j = i + 1; j < current.Count; j++)
            if (Touch(b, bounds[j]) && Matches(current[j], frame)) return true;
        return false;
    }

    static bool Touch(RectF a, RectF b) =>
        a.xMax + MARGIN > b.x && b.xMax + MARGIN > a.x && a.yMax + MARGIN > b.y && b.yMax + MARGIN > a.y && a.w > 0 && a.h > 0 && b.w > 0 && b.h > 0;

    /// <summary>Adds a region around r within the screen; returns its area.</summary>
    float Add(RectF r, int w, int h)
    {
        float x0 = MathF.Max(0, MathF.Floor(r.x) - MARGIN), y0 = MathF.Max(0, MathF.Floor(r.y) - MARGIN);
        float x1 = MathF.Min(w, MathF.Ceiling(r.xMax) + MARGIN), y1 = MathF.Min(h, MathF.Ceiling(r.yMax) + MARGIN);
        if (x1 <= x0 || y1 <= y0) return 0;
        regions.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
        return (x1 - x0) * (y1 - y0);
    }

    /// <summary>
    /// Makes the regions disjoint, so they can be drawn together, item by item: regions whose bounding box is hardly
    /// larger than the two together are joined (a sign over its building, a vehicle seen twice), and from the others
    /// the part another region already holds is cut away.
    /// </summary>
    void Merge()
    {
        for (bool merged = true; merged; )
        {
            merged = false;
            for (int i = 0; i < regions.Count; i++)
                for (int j = regions.Count - 1; j > i; j--)
                {
                    var a = regions[i];
                    var b = regions[j];
                    float ox = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x), oy = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
                    if (ox <= 0 || oy <= 0) continue;
                    float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
                    var box = new RectF(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
                    if (box.w * box.h > 1.1f * (a.w * a.h + b.w * b.h - ox * oy)) continue;
                    regions[i] = box;
                    regions.RemoveAt(j);
                    merged = true;
                }
        }
        for (int i = 0; i < regions.Count; i++)
            for (int j = regions.Count - 1; j > i; j--)
            {
                var a = regions[i];
                var b = regions[j];
                if (a.xMax <= b.x || b.xMax <= a.x || a.yMax <= b.y || b.yMax <= a.y) continue;
                // b without a: the bands above and below a, and the parts beside it
                regions.RemoveAt(j);
                float top = MathF.Max(a.y, b.y), bottom = MathF.Min(a.yMax, b.yMax);
                Piece(b.x, b.y, b.xMax, top);
                Piece(b.x, bottom, b.xMax, b.yMax);
                Piece(b.x, top, MathF.Min(b.xMax, a.x), bottom);
                Piece(MathF.Max(b.x, a.xMax), top, b.xMax, bottom);
            }

        void Piece(float x0, float y0, float x1, float y1)
        {
            if (x1 > x0 && y1 > y0) regions.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
        }
    }

    /// <summary>Draws the items that have stayed still into the cache, over the clear colour.</summary>
    void Rebuild(Renderer r, ReadOnlySpan<DrawItem> items, Color clear, int frame, int w, int h)
    {
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            Unload();
            target = LoadTarget(w, h);
        }
        foreach (var t in held) t.heldVersion = -1;
        held.Clear();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        for (int i = 0; i < items.Length; i++)
        {
            var t = current[i];
            if (!IsStill(t, frame)) continue;
            r.DrawItem(in items[i]);
            t.heldVersion = t.version;
            t.heldIndex = held.Count;
            t.heldBounds = bounds[i];
            held.Add(t);
        }
        Raylib.EndTextureMode();
        stats.rebuilds++;
        builtAt = frame;
    }

    /// <summary>A colour-only target: the layer needs no depth, and a depth buffer of the window's size is memory.</summary>
    static unsafe RenderTexture2D LoadTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // copied pixel for pixel
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    /// <summary>The cache onto the screen as it is: a copy of its pixels (it is opaque, the clear colour included), no drawing.</summary>
    void Blit(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(READ_FRAMEBUFFER, target.Id);
        BindFramebuffer(DRAW_FRAMEBUFFER, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, COLOR_BUFFER_BIT);
        BindFramebuffer(READ_FRAMEBUFFER, 0);
    }

    const uint READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9;
    const int COLOR_BUFFER_BIT = 0x4000;

    // Raylib's own: the C# binding of the blit takes no arguments
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [DllImport("raylib", EntryPoint = "rlBindFramebuffer")]
    static extern void BindFramebuffer(uint target, uint framebuffer);

    /// <summary>
    /// The regions drawn as a whole frame would draw them: the clear colour, then every item that touches one, in
    /// order, cut to each region it touches. The regions do not overlap, so they are drawn together, item by item,
    /// and the batch changes texture only where the items do; what cannot be cut goes through the scissor.
    /// </summary>
    void Redraw(Renderer r, ReadOnlySpan<DrawItem> items, Color clear)
    {
        var c = new Color4(clear.R / 255f, clear.G / 255f, clear.B / 255f, 1);
        foreach (var region in regions)
            r.DrawItem(new DrawItem { kind = DrawKind.Sprite, dest = region, src = new RectF(0, 0, 1, 1), color = c });
        for (int i = 0; i < items.Length; i++)
        {
            var b = bounds[i];
            if (b.w <= 0 || b.h <= 0) continue;
            bool clippable = Renderer.Clippable(in items[i]);
            foreach (var region in regions)
            {
                if (b.xMax <= region.x || region.xMax <= b.x || b.yMax <= region.y || region.yMax <= b.y) continue;
                if (clippable)
                {
                    r.clip = region;
                    r.DrawItem(in items[i]);
                    continue;
                }
                r.clip = null;
                Raylib.BeginScissorMode((int)region.x, (int)region.y, (int)region.w, (int)region.h);
                r.DrawItem(in items[i]);
                Raylib.EndScissorMode();
            }
        }
        r.clip = null;
    }

    /// <summary>
    /// The overlays in layers: an overlay goes one layer above the highest earlier one it lies over, so within a
    /// layer none overlaps another and their order is free; each layer is drawn page by page, a few texture changes
    /// instead of one at almost every overlay.
    /// </summary>
    void DrawOverlays(Renderer r, ReadOnlySpan<DrawItem> items)
    {
        if (overlays.Count == 0) return;
        layered.Clear();
        for (int k = 0; k < overlays.Count; k++)
        {
            int level = 0;
            var b = bounds[overlays[k]];
            for (int m = 0; m < k; m++)
                if (Touch(b, bounds[overlays[m]])) level = Math.Max(level, layered[m].level + 1);
            layered.Add((level, current[overlays[k]].page, overlays[k]));
        }
        layered.Sort();
        foreach (var (_, _, i) in layered) r.DrawItem(in items[i]);
    }

    readonly List<(int level, int page, int index)> layered = [];

    /// <summary>Forgets items gone for a while, except those the cache still holds.</summary>
    void Sweep(int frame)
    {
        if (frame < sweepAt) return;
        sweepAt = frame + 60;
        stale.Clear();
        foreach (var (key, t) in tracks)
            if (t.seenAt < frame - 30 && t.heldVersion < 0) stale.Add(key);
        foreach (var key in stale) tracks.Remove(key);
    }

    static bool Same(in DrawItem a, in DrawItem b) =>
        a.kind == b.kind && ReferenceEquals(a.sprite, b.sprite) && a.dest.Equals(b.dest) && a.src.Equals(b.src) && a.color.Equals(b.color)
        && string.Equals(a.text, b.text, StringComparison.Ordinal) && a.fontSize == b.fontSize && a.bold == b.bold
        && a.fill == b.fill && a.fillOrigin == b.fillOrigin && a.clockwise == b.clockwise && a.sliceBorder == b.sliceBorder && a.sliceScale == b.sliceScale
        && a.rotation == b.rotation && ReferenceEquals(a.line, b.line) && a.outline == b.outline;

    void Unload()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        foreach (var t in held) t.heldVersion = -1;
        held.Clear();
    }

    public void Dispose() => Unload();
}
