using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Draws a scene's draw list with the atlas and the fonts; plain rects use the atlas's white square.</summary>
public sealed class Renderer(SpriteAtlas atlas, Fonts fonts)
{
    const int RL_QUADS = 0x0007;
    const int RADIAL_SEGMENTS = 48;

    public readonly DrawList list = new();
    /// <summary>Sprites asked for that the atlas lacks, each reported once.</summary>
    readonly HashSet<string> missing = [];
    public Action<string>? log;

    public void Draw(Scene scene)
    {
        list.Build(scene, fonts);
        Raylib.SetShapesTexture(atlas.pages[0], atlas.white);
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.kind)
            {
                case DrawKind.Sprite: DrawSprite(in it); break;
                case DrawKind.Glow: Raylib.BeginBlendMode(BlendMode.Additive); DrawSprite(in it); Raylib.EndBlendMode(); break;
                case DrawKind.Radial: DrawRadial(in it); break;
                case DrawKind.Text: fonts.Draw(it.text!, new Vector2(it.dest.x, it.dest.y), it.fontSize, it.bold, ToColor(it.color)); break;
                case DrawKind.Line: LineRenderer.Draw(in it); break;
            }
        }
    }

    public static Color ToColor(Color4 c) => new(Color4.ToByte(c.r), Color4.ToByte(c.g), Color4.ToByte(c.b), Color4.ToByte(c.a));

    static Rectangle ToRect(RectF r) => new(r.x, r.y, r.w, r.h);

    bool Lookup(Sprite? sprite, out Texture2D tex, out Rectangle src)
    {
        if (sprite != null && atlas.TryGet(sprite.path, out var e))
        {
            tex = atlas.pages[e.page];
            src = e.rect;
            return true;
        }
        if (sprite != null && missing.Add(sprite.path)) log?.Invoke("Renderer: no picture for " + sprite.path);
        tex = atlas.pages[0];
        src = atlas.white;
        return sprite == null;
    }

    void DrawSprite(in DrawItem it)
    {
        if (!Lookup(it.sprite, out var tex, out var src)) return;
        var color = ToColor(it.color);
        if (it.sprite == null)
        {
            Raylib.DrawTexturePro(tex, src, ToRect(it.dest), Vector2.Zero, 0, color);
            return;
        }
        var part = new Rectangle(src.X + it.src.x * src.Width, src.Y + it.src.y * src.Height, it.src.w * src.Width, it.src.h * src.Height);
        if (it.sliceBorder > 0)
        {
            int b = it.sliceBorder;
            var info = new NPatchInfo { Source = part, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(tex, info, ToRect(it.dest), Vector2.Zero, 0, color);
            return;
        }
        if (it.rotation != 0)
        {
            var d = it.dest;
            Raylib.DrawTexturePro(tex, part, new Rectangle(d.x + d.w / 2, d.y + d.h / 2, d.w, d.h), new Vector2(d.w / 2, d.h / 2), it.rotation, color);
            return;
        }
        Raylib.DrawTexturePro(tex, part, ToRect(it.dest), Vector2.Zero, 0, color);
    }

    /// <summary>A pie of the picture from the top (or the origin's side), as much of the turn as the fill.</summary>
    void DrawRadial(in DrawItem it)
    {
        if (!Lookup(it.sprite, out var tex, out var src)) return;
        var c = ToColor(it.color);
        var d = it.dest;
        float start = -MathF.PI / 2 + it.fillOrigin * MathF.PI / 2; // 0 top, 1 right, 2 bottom, 3 left
        float sweep = it.fill * MathF.Tau * (it.clockwise ? 1 : -1);
        int segs = Math.Max(2, (int)MathF.Ceiling(RADIAL_SEGMENTS * it.fill));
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
            Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (src.Y + v * src.Height) / tex.Height);
            Rlgl.Vertex2f(d.x + u * d.w, d.y + v * d.h);
        }
    }
}
