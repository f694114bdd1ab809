using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Core;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Draws a scene's draw list with the atlas and the fonts; plain rects use the atlas's white square. A sprite is
/// drawn as the trapezoids around its visible pixels, or the box around them when only a part of it is drawn.
/// What stayed still is kept in a cache from frame to frame (see <see cref="StillLayer"/>).
/// </summary>
public sealed class Renderer(SpriteAtlas atlas, Fonts fonts) : IDisposable
{
    const int RL_QUADS = 0x0007;
    const int RADIAL_SEGMENTS = 48;

    public readonly DrawList list = new();
    /// <summary>Sprites asked for that the atlas lacks, each reported once.</summary>
    readonly HashSet<string> missing = [];
    readonly StillLayer still = new();
    public Action<string>? log;
    int frame, lastPage;
    /// <summary>While set, sprites are cut to this screen rect as they are drawn (a region the map's cache draws again).</summary>
    internal RectF? clip;

    /// <summary>How the last frame was drawn, and how often the cache was drawn anew.</summary>
    public StillLayer.Stats cacheStats => still.stats;

    /// <summary>Draws the scene's frame, the clear included (the screen is not cleared when the frame comes from the cache).</summary>
    public void Draw(Scene scene)
    {
        frame++;
        list.Build(scene, fonts);
        atlas.PutAwayIdle(frame);
        Raylib.SetShapesTexture(atlas.Page(0, frame), atlas.white);
        var bg = scene.clearColor;
        still.Draw(this, CollectionsMarshal.AsSpan(list.items), new Color(bg.r, bg.g, bg.b, (byte)255), frame);
    }

    internal void DrawItems(ReadOnlySpan<DrawItem> items)
    {
        for (int i = 0; i < items.Length; i++) DrawItem(in items[i]);
    }

    internal void DrawItem(in DrawItem it)
    {
        switch (it.kind)
        {
            case DrawKind.Sprite: DrawSprite(in it); break;
            case DrawKind.Outline: DrawOutline(in it); break;
            case DrawKind.Glow: Raylib.BeginBlendMode(BlendMode.Additive); DrawSprite(in it); Raylib.EndBlendMode(); break;
            case DrawKind.Radial: DrawRadial(in it); break;
            case DrawKind.Text when clip is { } c: DrawTextCut(in it, c); break;
            case DrawKind.Text: fonts.Draw(it.text!, new Vector2(it.dest.x, it.dest.y), it.fontSize, it.bold, ToColor(it.color)); break;
            case DrawKind.Line: LineRenderer.Draw(in it); break;
        }
    }

    /// <summary>The atlas page an item is drawn from (-1 for texts, which have their fonts'), to group draws by.</summary>
    internal int PageOf(in DrawItem it) =>
        it.kind == DrawKind.Text ? -1 : it.sprite != null && Find(it.sprite, out var e) ? e.page : lastPage;

    /// <summary>True when <see cref="clip"/> can cut the item's own shapes; the others need the scissor.</summary>
    internal static bool Clippable(in DrawItem it) => it.kind is DrawKind.Sprite or DrawKind.Glow or DrawKind.Text && it.rotation == 0;

    /// <summary>
    /// A text run glyph by glyph, each cut to the clip: the quads Raylib's DrawTextEx makes (same places, same
    /// parts of the font's atlas), so a cut run looks as the whole one.
    /// </summary>
    unsafe void DrawTextCut(in DrawItem it, RectF c)
    {
        var font = fonts.For(it.fontSize, it.bold);
        var color = ToColor(it.color);
        float k = it.fontSize / font.BaseSize, pad = font.GlyphPadding;
        float x = it.dest.x, y = it.dest.y;
        foreach (var rune in it.text!.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = Raylib.GetGlyphIndex(font, cp);
            var g = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                var dest = new RectF(x + g.OffsetX * k - pad * k, y + g.OffsetY * k - pad * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                Quad(font.Texture, new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad), dest, color);
            }
            x += g.AdvanceX == 0 ? rec.Width * k : g.AdvanceX * k;
        }
    }

    /// <summary>
    /// The screen pixels an item can touch, for redrawing it alone: for a sprite the part of its rect where the
    /// atlas kept pixels (most of a building's rect is empty), for a text its run with room for accents and tails.
    /// </summary>
    internal RectF Bounds(in DrawItem it)
    {
        var d = it.dest;
        if (it.kind == DrawKind.Text)
        {
            // glyphs reach out of their run's box: accents above, descenders below, overhangs at the ends
            float m = it.fontSize * 0.4f;
            return new RectF(d.x - m, d.y - m, d.w + 2 * m, d.h + 2 * m);
        }
        if (it.kind == DrawKind.Line && it.line is { } line) return LineRenderer.Bounds(line, it.sliceScale);
        if (it.rotation != 0)
        {
            float r = MathF.Sqrt(d.w * d.w + d.h * d.h) / 2;
            var c = d.Center;
            return new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
        if (it.sprite == null || it.kind == DrawKind.Radial || !Find(it.sprite, out var e)) return d;
        if (it.kind == DrawKind.Outline) return OutlineDest(in it, in e, out _, out _);
        // as DrawSprite cuts it: the part asked for, within the kept box
        float sx0 = it.src.x * e.width, sy0 = it.src.y * e.height, sx1 = sx0 + it.src.w * e.width, sy1 = sy0 + it.src.h * e.height;
        float ix0 = MathF.Max(sx0, e.box.x0), iy0 = MathF.Max(sy0, e.box.y0), ix1 = MathF.Min(sx1, e.box.x1), iy1 = MathF.Min(sy1, e.box.y1);
        if (it.sliceBorder > 0 || sx1 <= sx0 || sy1 <= sy0) return d;
        if (ix1 <= ix0 || iy1 <= iy0) return new RectF(d.x, d.y, 0, 0);
        float kx = d.w / (sx1 - sx0), ky = d.h / (sy1 - sy0);
        return new RectF(d.x + (ix0 - sx0) * kx, d.y + (iy0 - sy0) * ky, (ix1 - ix0) * kx, (iy1 - iy0) * ky);
    }

    // A ring outside the sprite's shape: where the sprite's own alpha is low and the alpha a line's width away
    // is high. Samples outside the part of the atlas page the sprite keeps count as empty.
    const string OUTLINE_VS = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string OUTLINE_FS = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 region;
        uniform vec2 reach;
        out vec4 finalColor;
        float alphaAt(vec2 uv)
        {
            if (uv.x < region.x || uv.y < region.y || uv.x > region.z || uv.y > region.w) return 0.0;
            return texture(texture0, uv).a;
        }
        void main()
        {
            float around = 0.0;
            for (int i = 0; i < 16; i++)
            {
                float a = 6.2831853 * float(i) / 16.0;
                vec2 d = vec2(cos(a), sin(a)) * reach;
                around = max(around, max(alphaAt(fragTexCoord + d), alphaAt(fragTexCoord + d * 0.5)));
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(around - alphaAt(fragTexCoord), 0.0, 1.0));
        }
        """;
    Shader outlineShader;
    int regionLoc = -1, reachLoc = -1;
    bool outlineLoaded;

    /// <summary>
    /// The ring around a whole picture drawn in the item's dest less the outline's width on every side: the part
    /// of the picture the atlas kept, grown by that width, under the ring's shader.
    /// </summary>
    void DrawOutline(in DrawItem it)
    {
        if (!outlineLoaded)
        {
            outlineLoaded = true;
            outlineShader = Raylib.LoadShaderFromMemory(OUTLINE_VS, OUTLINE_FS);
            regionLoc = Raylib.GetShaderLocation(outlineShader, "region");
            reachLoc = Raylib.GetShaderLocation(outlineShader, "reach");
        }
        // without its shader the ring would be the picture itself in one colour; then there is no outline
        if (!Raylib.IsShaderValid(outlineShader) || regionLoc < 0 || reachLoc < 0 || it.sprite == null) return;
        if (!Lookup(it.sprite, out var tex, out var e) || e.box.x1 <= e.box.x0 || e.box.y1 <= e.box.y0) return;
        var dest = OutlineDest(in it, in e, out float sx, out float sy);
        if (dest.w <= 0 || dest.h <= 0) return;
        float d = it.outline;
        var kept = e.rect;
        var part = new Rectangle(kept.X - d * sx, kept.Y - d * sy, kept.Width + 2 * d * sx, kept.Height + 2 * d * sy);
        Raylib.BeginShaderMode(outlineShader);
        Raylib.SetShaderValue(outlineShader, regionLoc, new Vector4(kept.X / tex.Width, kept.Y / tex.Height, (kept.X + kept.Width) / tex.Width, (kept.Y + kept.Height) / tex.Height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(outlineShader, reachLoc, new Vector2(d * sx / tex.Width, d * sy / tex.Height), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(tex, part, ToRect(dest), Vector2.Zero, 0, ToColor(it.color));
        Raylib.EndShaderMode();
    }

    /// <summary>Where an outline's ring can reach on the screen, and the atlas pixels a window pixel takes across and down.</summary>
    static RectF OutlineDest(in DrawItem it, in SpriteAtlas.Entry e, out float sx, out float sy)
    {
        float d = it.outline;
        float innerW = it.dest.w - 2 * d, innerH = it.dest.h - 2 * d;
        sx = sy = 0;
        if (innerW <= 0 || innerH <= 0) return default;
        float kx = innerW / e.width, ky = innerH / e.height;
        (sx, sy) = (1 / kx, 1 / ky);
        return new RectF(it.dest.x + e.box.x0 * kx, it.dest.y + e.box.y0 * ky, (e.box.x1 - e.box.x0) * kx + 2 * d, (e.box.y1 - e.box.y0) * ky + 2 * d);
    }

    public static Color ToColor(Color4 c) => new(Color4.ToByte(c.r), Color4.ToByte(c.g), Color4.ToByte(c.b), Color4.ToByte(c.a));

    static Rectangle ToRect(RectF r) => new(r.x, r.y, r.w, r.h);

    // the catalogue hands out one Sprite per picture, so its entry is found by reference, without hashing its path
    readonly Dictionary<Sprite, (bool found, SpriteAtlas.Entry entry)> bySprite = new(ReferenceEqualityComparer.Instance);
    int atlasVersion = -1;

    bool Find(Sprite sprite, out SpriteAtlas.Entry e)
    {
        if (atlasVersion != atlas.version)
        {
            bySprite.Clear();
            atlasVersion = atlas.version;
        }
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(bySprite, sprite, out bool known);
        if (!known) slot = (atlas.TryGet(sprite.path, out var found), found);
        e = slot.entry;
        return slot.found;
    }

    bool Lookup(Sprite? sprite, out Texture2D tex, out SpriteAtlas.Entry e)
    {
        if (sprite != null && Find(sprite, out e))
        {
            tex = atlas.Page(e.page, frame);
            lastPage = e.page;
            return true;
        }
        if (sprite != null && missing.Add(sprite.path)) log?.Invoke("Renderer: no picture for " + sprite.path);
        // a plain rect takes the white square of the page drawn last, so it does not break the batch
        if (lastPage >= atlas.PageCount) lastPage = 0;
        tex = atlas.Page(lastPage, frame);
        var w = atlas.white;
        e = new SpriteAtlas.Entry(lastPage, w, (int)w.Width, (int)w.Height, new SpriteTrim.Box(0, 0, (int)w.Width, (int)w.Height), 0, 0);
        return sprite == null;
    }

    void DrawSprite(in DrawItem it)
    {
        if (!Lookup(it.sprite, out var tex, out var e)) return;
        var color = ToColor(it.color);
        if (it.sprite == null)
        {
            Quad(tex, e.rect, it.dest, color);
            return;
        }
        var d = it.dest;
        // the part asked for, in picture pixels, and the part of it the atlas kept
        float sx0 = it.src.x * e.width, sy0 = it.src.y * e.height;
        float sx1 = sx0 + it.src.w * e.width, sy1 = sy0 + it.src.h * e.height;
        if (sx1 <= sx0 || sy1 <= sy0) return;
        if (it.sliceBorder > 0)
        {
            if (it.rotation == 0) DrawSliced(tex, e, in it, color);
            return;
        }
        float ix0 = MathF.Max(sx0, e.box.x0), iy0 = MathF.Max(sy0, e.box.y0);
        float ix1 = MathF.Min(sx1, e.box.x1), iy1 = MathF.Min(sy1, e.box.y1);
        if (ix1 <= ix0 || iy1 <= iy0) return;
        float kx = d.w / (sx1 - sx0), ky = d.h / (sy1 - sy0);
        bool whole = sx0 == 0 && sy0 == 0 && sx1 == e.width && sy1 == e.height;
        if (it.rotation == 0 && whole && e.bandCount > 0)
        {
            DrawBands(tex, e, d, kx, ky, color);
            return;
        }
        var src = new Rectangle(e.rect.X + ix0 - e.box.x0, e.rect.Y + iy0 - e.box.y0, ix1 - ix0, iy1 - iy0);
        float ox = (ix0 - sx0) * kx, oy = (iy0 - sy0) * ky;
        float w = (ix1 - ix0) * kx, h = (iy1 - iy0) * ky;
        if (it.rotation != 0)
        {
            // turned about the centre of the whole picture, wherever the kept part lies in it
            Raylib.DrawTexturePro(tex, src, new Rectangle(d.x + d.w / 2, d.y + d.h / 2, w, h), new Vector2(d.w / 2 - ox, d.h / 2 - oy), it.rotation, color);
            return;
        }
        Quad(tex, src, new RectF(d.x + ox, d.y + oy, w, h), color);
    }

    /// <summary>A part of the texture onto a screen rect, cut to the clip when there is one.</summary>
    void Quad(Texture2D tex, Rectangle src, RectF dest, Color color)
    {
        if (clip is { } c)
        {
            float x0 = MathF.Max(dest.x, c.x), y0 = MathF.Max(dest.y, c.y), x1 = MathF.Min(dest.xMax, c.xMax), y1 = MathF.Min(dest.yMax, c.yMax);
            if (x1 <= x0 || y1 <= y0) return;
            float ku = src.Width / dest.w, kv = src.Height / dest.h;
            src = new Rectangle(src.X + (x0 - dest.x) * ku, src.Y + (y0 - dest.y) * kv, (x1 - x0) * ku, (y1 - y0) * kv);
            dest = new RectF(x0, y0, x1 - x0, y1 - y0);
        }
        Raylib.DrawTexturePro(tex, src, ToRect(dest), Vector2.Zero, 0, color);
    }

    /// <summary>The trapezoids around the visible pixels, as quads in one batch with everything else on the page.</summary>
    void DrawBands(Texture2D tex, in SpriteAtlas.Entry e, RectF d, float kx, float ky, Color c)
    {
        var bands = atlas.Bands(in e);
        // screen to texture, a scale and an offset on each axis
        float su = 1f / (kx * tex.Width), sv = 1f / (ky * tex.Height);
        float ou = (e.rect.X - e.box.x0) / tex.Width - d.x * su, ov = (e.rect.Y - e.box.y0) / tex.Height - d.y * sv;
        // a band cut by the clip has at most eight corners, three quads of a fan
        Rlgl.CheckRenderBatchLimit(bands.Length * 12);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Span<Vector2> corners = stackalloc Vector2[8];
        foreach (var b in bands)
        {
            // counter-clockwise on screen, as Raylib's own quads, which the culling keeps
            corners[0] = new(d.x + b.leftTop * kx, d.y + b.top * ky);
            corners[1] = new(d.x + b.leftBottom * kx, d.y + b.bottom * ky);
            corners[2] = new(d.x + b.rightBottom * kx, d.y + b.bottom * ky);
            corners[3] = new(d.x + b.rightTop * kx, d.y + b.top * ky);
            int n = clip is { } r ? ClipPolygon(corners, 4, r) : 4;
            // a fan from the first corner, two triangles a quad; an odd corner left over doubles the last
            for (int i = 1; i + 1 < n; i += 2)
            {
                Vertex(corners[0]);
                Vertex(corners[i]);
                Vertex(corners[i + 1]);
                Vertex(corners[Math.Min(i + 2, n - 1)]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f(ou + p.X * su, ov + p.Y * sv);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Cuts a convex polygon (n corners, room for eight) to a rect, one side after the other; the new count.</summary>
    static int ClipPolygon(Span<Vector2> poly, int n, RectF r)
    {
        Span<Vector2> other = stackalloc Vector2[8];
        n = Side(poly, n, other, false, r.x, true);
        n = Side(other, n, poly, false, r.xMax, false);
        n = Side(poly, n, other, true, r.y, true);
        n = Side(other, n, poly, true, r.yMax, false);
        return n;
    }

    /// <summary>Keeps the part of the polygon on one side of a line x = bound (or y = bound): above it, or below.</summary>
    static int Side(Span<Vector2> from, int count, Span<Vector2> to, bool vertical, float bound, bool above)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % count];
            float da = (vertical ? a.Y : a.X) - bound, db = (vertical ? b.Y : b.X) - bound;
            if (!above) { da = -da; db = -db; }
            if (da >= 0 && m < to.Length) to[m++] = a;
            if ((da >= 0) != (db >= 0) && m < to.Length) to[m++] = a + (b - a) * (da / (da - db));
        }
        return m;
    }

    /// <summary>
    /// A picture stretched by its borders, as Raylib's nine-patch draws it (borders at their own size, narrowed in
    /// proportion where the rect is smaller than they are), cut to the clip like any quad. Pictures meant for
    /// stretching are kept whole; one that was trimmed loses its trimmed rim from the borders and from the rect.
    /// </summary>
    void DrawSliced(Texture2D tex, in SpriteAtlas.Entry e, in DrawItem it, Color color)
    {
        int border = it.sliceBorder;
        var box = e.box;
        var d = it.dest;
        float dx = d.x + box.x0, dy = d.y + box.y0;
        float pw = d.w - box.x0 - (e.width - box.x1), ph = d.h - box.y0 - (e.height - box.y1);
        if ((int)pw <= 0) pw = 0;
        if ((int)ph <= 0) ph = 0;
        float l = Math.Max(0, border - box.x0), t = Math.Max(0, border - box.y0);
        float r = Math.Max(0, border - (e.width - box.x1)), b = Math.Max(0, border - (e.height - box.y1));
        bool center = true, middle = true;
        if (pw <= l + r) { center = false; l = l + r > 0 ? l / (l + r) * pw : 0; r = pw - l; }
        if (ph <= t + b) { middle = false; t = t + b > 0 ? t / (t + b) * ph : 0; b = ph - t; }
        var s = e.rect;
        // columns and rows: outer, inner, inner, outer, on the screen and in the texture
        Span<float> xs = [dx, dx + l, dx + pw - r, dx + pw];
        Span<float> ys = [dy, dy + t, dy + ph - b, dy + ph];
        Span<float> us = [s.X, s.X + l, s.X + s.Width - r, s.X + s.Width];
        Span<float> vs = [s.Y, s.Y + t, s.Y + s.Height - b, s.Y + s.Height];
        for (int row = 0; row < 3; row++)
        {
            if (row == 1 && !middle) continue;
            for (int col = 0; col < 3; col++)
            {
                if (col == 1 && !center) continue;
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
                Quad(tex, new Rectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]),
                    new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]), color);
            }
        }
    }

    /// <summary>A pie of the picture from the top (or the origin's side), as much of the turn as the fill.</summary>
    void DrawRadial(in DrawItem it)
    {
        if (!Lookup(it.sprite, out var tex, out var e)) return;
        var c = ToColor(it.color);
        var d = it.dest;
        float start = -MathF.PI / 2 + it.fillOrigin * MathF.PI / 2; // 0 top, 1 right, 2 bottom, 3 left
        float sweep = it.fill * MathF.Tau * (it.clockwise ? 1 : -1);
        int segs = Math.Max(2, (int)MathF.Ceiling(RADIAL_SEGMENTS * it.fill));
        // the kept box as fractions of the picture: the pie's points are held inside it, where the atlas has pixels
        float bu0 = e.box.x0 / (float)e.width, bv0 = e.box.y0 / (float)e.height;
        float bu1 = e.box.x1 / (float)e.width, bv1 = e.box.y1 / (float)e.height;
        // quads like every other draw, so the pie batches with the sprites of its page;
        // each slice is a quad with its last corner doubled, wound the way the culling keeps
        Rlgl.CheckRenderBatchLimit(segs * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < segs; i++)
        {
            float a0 = start + sweep * i / segs, a1 = start + sweep * (i + 1) / segs;
            if (sweep < 0) (a0, a1) = (a1, a0);
            Vertex(0.5f, 0.5f);
            Point(a1);
            Point(a0);
            Point(a0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Point(float angle)
        {
            // a ray from the centre to the edge of the unit square, so the pie fills the corners too
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            float k = 0.5f / Math.Max(Math.Abs(dx), Math.Abs(dy));
            Vertex(0.5f + dx * k, 0.5f + dy * k);
        }

        void Vertex(float u, float v)
        {
            u = Math.Clamp(u, bu0, bu1);
            v = Math.Clamp(v, bv0, bv1);
            Rlgl.TexCoord2f((e.rect.X + u * e.width - e.box.x0) / tex.Width, (e.rect.Y + v * e.height - e.box.y0) / tex.Height);
            Rlgl.Vertex2f(d.x + u * d.w, d.y + v * d.h);
        }
    }

    public void Dispose()
    {
        still.Dispose();
        if (outlineLoaded && Raylib.IsShaderValid(outlineShader)) Raylib.UnloadShader(outlineShader);
    }
}
