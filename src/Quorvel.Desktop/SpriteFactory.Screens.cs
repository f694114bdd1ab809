using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvel.Core;

namespace Quorvel.Desktop;

// The pictures of the map menu and the loading screen: the planet seen from space, and a patch of colony ground
// for the buildings to stand on while the game loads.
public static partial class SpriteFactory
{
    /// <summary>The sprites of this file, for the table: name, size and how each is drawn.</summary>
    static IEnumerable<Def> ScreenSprites()
    {
        yield return new("map_planet", 512, 512, DrawPlanet);
        yield return new("loading_ground", 880, 496, DrawLoadingGround);
        yield return new("map_site", 128, 64, DrawSite);
    }

    static readonly Noise planetNoise = new(977);

    /// <summary>The planet: the colonies' rust and ochre ground under a dusty atmosphere, lit from the upper left.</summary>
    static void DrawPlanet(Canvas c)
    {
        float cx = c.width / 2f, cy = c.height / 2f, r = c.width * 0.44f;
        // the haze of the atmosphere around the disc
        c.Fill(Shape.Circle(cx, cy, r * 1.1f), Paint.Radial(cx, cy, r * 1.1f, Col.Hex("#ff9a5a").WithA(0.55f), Col.Hex("#ff9a5a").WithA(0)), Blend.Add);
        var s = groundStyles[0];
        var light = Vector3.Normalize(new Vector3(-0.55f, -0.5f, 0.68f));
        c.Fill(Shape.Circle(cx, cy, r), Paint.Func([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = (x - cx) / r, dy = (y - cy) / r;
            float nz = MathF.Sqrt(MathF.Max(0, 1 - dx * dx - dy * dy));
            // a point on the globe: longitude and latitude, turned a little so the pole tilts towards us
            float lon = MathF.Atan2(dx, nz), lat = MathF.Asin(Math.Clamp(dy, -1, 1));
            float u = lon * 1.6f + 4, v = lat * 1.6f + 7;
            float h = planetNoise.Fbm(u, v, 5), fine = planetNoise.At(u * 9, v * 9);
            var col = h < 0.44f
                ? Col.Lerp(s.outside, s.outside2, h / 0.44f)
                : Col.Lerp(s.ground, s.ground2, Math.Clamp((h - 0.44f) * 3, 0, 1));
            col = col.Shade(0.92f + fine * 0.14f);
            // deposits: a few lakes in the low ground, crystal in the high
            float deposit = planetNoise.At(u * 3.1f + 50, v * 3.1f + 20);
            if (h < 0.4f && deposit > 0.72f) col = Col.Lerp(col, s.water, Math.Clamp((deposit - 0.72f) * 12, 0, 0.9f));
            else if (h > 0.62f && deposit < 0.2f) col = Col.Lerp(col, s.crystal, Math.Clamp((0.2f - deposit) * 8, 0, 0.8f));
            col = Crater(col, lon, lat);
            // pale polar frost
            float pole = Math.Clamp((MathF.Abs(lat) - 1.05f) * 3, 0, 1);
            col = Col.Lerp(col, Col.Hex("#efe2d0"), pole * (0.6f + 0.4f * fine));
            // light, a dusty rim and the night side
            float l = MathF.Max(0, dx * light.X + dy * light.Y + nz * light.Z);
            float rim = MathF.Pow(1 - nz, 3);
            col = col.Shade(0.22f + 0.95f * l);
            col = Col.Lerp(col, Col.Hex("#ffb27a"), rim * 0.55f * (0.3f + l));
            return col;
        }));
        // the game's dark outline keeps the planet in the style of the buildings
        c.Stroke(Shape.Circle(cx, cy, r), Iso.Outline.WithA(0.85f), 3);
    }

    // craters at fixed places of the globe: a dark floor and a lit rim
    static readonly (float lon, float lat, float size)[] Craters =
    [
        (-0.6f, -0.3f, 0.16f), (0.35f, 0.42f, 0.12f), (0.75f, -0.15f, 0.09f), (-0.2f, 0.7f, 0.1f), (0.1f, -0.65f, 0.08f), (-1.0f, 0.25f, 0.11f),
    ];

    static Col Crater(Col col, float lon, float lat)
    {
        foreach (var (clon, clat, size) in Craters)
        {
            float d = MathF.Sqrt((lon - clon) * (lon - clon) * MathF.Cos(lat) * MathF.Cos(lat) + (lat - clat) * (lat - clat)) / size;
            if (d > 1.15f) continue;
            if (d < 0.85f) col = col.Shade(0.82f + 0.1f * d);
            else col = col.Tint(0.18f * (1 - MathF.Abs(d - 1) / 0.15f));
        }
        return col;
    }

    /// <summary>A landing site on the planet: a lit ring on the ground, drawn flat under the map's pin.</summary>
    static void DrawSite(Canvas c)
    {
        float cx = c.width / 2f, cy = c.height / 2f;
        c.Fill(Shape.Ellipse(cx, cy, 60, 28), Paint.Radial(cx, cy, 60, 28, Col.White.WithA(0.5f), Col.White.WithA(0)));
        c.Stroke(Shape.Ellipse(cx, cy, 40, 18), Col.White.WithA(0.9f), 3);
        c.Stroke(Shape.Ellipse(cx, cy, 54, 25), Col.White.WithA(0.45f), 2);
    }

    /// <summary>
    /// A diamond of four by four cells of the first colony's ground on a block of rock, as if cut out of the map,
    /// with the cells faintly marked; the loading screen stands buildings on it.
    /// </summary>
    static void DrawLoadingGround(Canvas c)
    {
        const int CELLS = 4;
        float w = c.width, top = 0, cellH = w / CELLS / 2, cliff = c.height - CELLS * cellH;
        float cx = w / 2, midY = top + CELLS * cellH / 2, bottomY = top + CELLS * cellH;
        var s = groundStyles[0];
        Vector2 N = new(cx, top), E = new(w, midY), S = new(cx, bottomY), W = new(0, midY);
        // the rock under the ground: the left face lit, the right in shade, strata across both
        var left = Shape.Poly(W, S, S + new Vector2(0, cliff), W + new Vector2(0, cliff * 0.55f));
        var right = Shape.Poly(S, E, E + new Vector2(0, cliff * 0.55f), S + new Vector2(0, cliff));
        c.Fill(left, Paint.Vertical(midY, bottomY + cliff, s.outside2.Shade(0.85f), s.outside.Shade(0.5f)));
        c.Fill(right, Paint.Vertical(midY, bottomY + cliff, s.outside.Shade(0.7f), s.outside.Shade(0.38f)));
        for (int k = 1; k <= 3; k++)
        {
            float f = k / 4f;
            c.Line(W.X, W.Y + cliff * 0.55f * f, S.X, S.Y + cliff * f, s.outside.Shade(0.45f).WithA(0.6f), 2);
            c.Line(S.X, S.Y + cliff * f, E.X, E.Y + cliff * 0.55f * f, s.outside.Shade(0.3f).WithA(0.6f), 2);
        }
        // the ground's top face, its colours and grain as on the colony map
        var face = Shape.Poly(N, E, S, W);
        c.Fill(face, Paint.Func([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float h = groundNoise.Fbm(x / 90f, y / 45f, 4), fine = groundNoise.At(x * 0.35f, y * 0.6f);
            var col = Col.Lerp(s.ground, s.ground2, Math.Clamp(h * 1.5f - 0.25f, 0, 1)).Shade(0.94f + fine * 0.12f);
            // a mineral patch on the free cell in the middle (row 2, column 2), as deposits lie on the map
            float dx = (x - cx) / (w * 0.11f), dy = (y - 2.5f * cellH) / (cellH * 0.45f);
            float patch = 1 - MathF.Sqrt(dx * dx + dy * dy) + (groundNoise.At(x * 0.05f, y * 0.1f) - 0.5f) * 0.6f;
            if (patch > 0) col = Col.Lerp(col, s.mineral, Math.Clamp(patch * 3, 0, 0.85f));
            return col;
        }));
        // the cells' faint marks
        for (int i = 1; i < CELLS; i++)
        {
            float f = i / (float)CELLS;
            c.Line(Vector2.Lerp(N, W, f).X, Vector2.Lerp(N, W, f).Y, Vector2.Lerp(E, S, f).X, Vector2.Lerp(E, S, f).Y, Col.White.WithA(0.12f), 1.5f);
            c.Line(Vector2.Lerp(N, E, f).X, Vector2.Lerp(N, E, f).Y, Vector2.Lerp(W, S, f).X, Vector2.Lerp(W, S, f).Y, Col.White.WithA(0.12f), 1.5f);
        }
        // the lit rim of the top face, and the game's outline round the whole block
        c.Fill(Shape.Polyline([W, N, E], 2), Col.White.WithA(0.25f));
        c.Stroke(Shape.Poly(N, E, E + new Vector2(0, cliff * 0.55f), S + new Vector2(0, cliff), W + new Vector2(0, cliff * 0.55f), W), Iso.Outline.WithA(0.8f), 3);
    }
}
