/*
 * Paints the building, locked-cell and reactor sprites by layering flat shapes on a canvas, placed
 * by u and v across an isometric cell and h above it. DrawBuilding picks a drawing method by
 * BuildingId, DrawReactor picks a look by construction stage, and both work through an Iso wrapped
 * round the canvas. The per-kind methods build on shared pieces for face quads, windows, stripes,
 * signs, smoke, rocks, crystals and trusses. Nothing here sorts by depth: later paint covers
 * earlier paint, so the order of calls is the depth order, with shadow and ground first. Random
 * scatter uses fixed seeds, so a picture comes out the same on each call.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Desktop;

// The building pictures: each stands on its cell's diamond at the bottom of a 256×320 picture.
public static partial class SpriteFactory
{
    /// <summary>
    /// Short name for the outline colour, used all through the drawing code, often thinned with
    /// WithA for softer lines.
    /// </summary>
    static readonly Col O = Iso.Outline;

    /// <summary>
    /// Several storage kinds share one method and differ by the ResourceId passed on, which sets
    /// colour and sign; the two gas tanks also differ by the number of spheres. A new kind needs a
    /// case here as well as its drawing method.
    /// </summary>
    static void DrawBuilding(Canvas c, BuildingId id)
    {
        var iso = new Iso(c);
        switch (id)
        {
            case BuildingId.SOLARARRAY: SolarArray(iso); break;
            case BuildingId.POWERPLANT: PowerPlant(iso); break;
            case BuildingId.BATTERY: Battery(iso); break;
            case BuildingId.HABITAT: Habitat(iso); break;
            case BuildingId.SERVER: Server(iso); break;
            case BuildingId.QUANTUMSERVER: QuantumServer(iso); break;
            case BuildingId.CARBONDIOXIDEREMOVER: Co2Remover(iso); break;
            case BuildingId.MEDICALCLINIC: Clinic(iso); break;
            case BuildingId.TECHNOLOGYINSTITUTE: Institute(iso); break;
            case BuildingId.MAINTENANCECENTER: Maintenance(iso); break;
            case BuildingId.MINERALEXTRACTOR: MineralExtractor(iso); break;
            case BuildingId.IRONEXTRACTOR: IronExtractor(iso); break;
            case BuildingId.WATEREXTRACTOR: WaterExtractor(iso); break;
            case BuildingId.CRYSTALOREEXTRACTOR: CrystalExtractor(iso); break;
            case BuildingId.CONCRETEFACTORY: ConcreteFactory(iso); break;
            case BuildingId.TOOLFACTORY: ToolFactory(iso); break;
            case BuildingId.TRANSPORTFACTORY: TransportFactory(iso); break;
            case BuildingId.STEELFACTORY: SteelFactory(iso); break;
            case BuildingId.GLASSFACTORY: GlassFactory(iso); break;
            case BuildingId.GREENHOUSE: Greenhouse(iso); break;
            case BuildingId.OXYGENGENERATOR: OxygenGenerator(iso); break;
            case BuildingId.HYDROGENGENERATOR: HydrogenGenerator(iso); break;
            case BuildingId.FUELREFINERY: FuelRefinery(iso); break;
            case BuildingId.CRYSTALREFINERY: CrystalRefinery(iso); break;
            case BuildingId.WATERRECYCLER: WaterRecycler(iso); break;
            case BuildingId.MINERALSTORAGE: PileStorage(iso, ResourceId.MINERAL); break;
            case BuildingId.IRONSTORAGE: PileStorage(iso, ResourceId.IRON); break;
            case BuildingId.CRYSTALORESTORAGE: PileStorage(iso, ResourceId.CRYSTALORE); break;
            case BuildingId.CONCRETESTORAGE: ConcreteStorage(iso); break;
            case BuildingId.TOOLSTORAGE: Warehouse(iso, ResourceId.TOOLS); break;
            case BuildingId.STEELSTORAGE: SteelStorage(iso); break;
            case BuildingId.GLASSSTORAGE: GlassStorage(iso); break;
            case BuildingId.WATERSTORAGE: TankStorage(iso, ResourceId.WATER); break;
            case BuildingId.FOODSTORAGE: Silo(iso); break;
            case BuildingId.OXYGENSTORAGETANK: SphereStorage(iso, ResourceId.OXYGEN, 1); break;
            case BuildingId.HYDROGENSTORAGETANK: SphereStorage(iso, ResourceId.HYDROGEN, 2); break;
            case BuildingId.FUELSTORAGE: TankStorage(iso, ResourceId.FUEL); break;
            case BuildingId.CRYSTALSTORAGE: CrystalVault(iso); break;
            // An id without a case of its own gets the plain box, so it still has a visible
            // picture.
            default: Generic(iso); break;
        }
    }

    // ---- shared pieces ----

    static void Foundation(Iso iso, float height = 80, float u0 = 0.1f, float u1 = 0.9f, float v0 = 0.1f, float v1 = 0.9f)
    {
        // The shadow goes down before the pad, and both must come before the building's body or
        // they would paint over it. Callers here vary only the height, which sizes the shadow; the
        // footprint stays at 0.1 to 0.9 both ways.
        iso.Shadow(u0, u1, v0, v1, height);
        iso.Pad();
    }

    /// <summary>A quad on the lit left face (v fixed) between u0..u1 and heights h0..h1.</summary>
    static Shape FaceL(Iso iso, float u0, float u1, float v, float h0, float h1) =>
        Shape.Poly(iso.P(u0, v, h0), iso.P(u1, v, h0), iso.P(u1, v, h1), iso.P(u0, v, h1));

    /// <summary>A quad on the shaded right face (u fixed) between v0..v1 and heights h0..h1.</summary>
    static Shape FaceR(Iso iso, float u, float v0, float v1, float h0, float h1) =>
        Shape.Poly(iso.P(u, v0, h0), iso.P(u, v1, h0), iso.P(u, v1, h1), iso.P(u, v0, h1));

    /// <summary>
    /// Spreads n equal panes along a left face, with gap as the share of each slot left as wall. An
    /// n of zero draws nothing, as the loop does not run.
    /// </summary>
    static void WindowsL(Iso iso, float u0, float u1, float v, float h0, float h1, int n, Col col, float gap = 0.35f)
    {
        float step = (u1 - u0) / n;
        for (int i = 0; i < n; i++)
        {
            // Half the gap falls on either side of a pane. With u from 0.18 to 0.5, three panes
            // and a gap of 0.35, a slot is about 0.107 wide and the first pane runs from about
            // 0.199 to 0.268.
            float a = u0 + step * (i + gap / 2), b = u0 + step * (i + 1 - gap / 2);
            // Each pane fades from a lighter tint at its top edge to the plain colour at its
            // bottom edge.
            iso.c.Fill(FaceL(iso, a, b, v, h0, h1), Paint.Vertical(iso.P(a, v, h1).Y, iso.P(a, v, h0).Y, col.Tint(0.35f), col));
        }
    }

    /// <summary>
    /// The right-face twin of WindowsL: it steps along v at a fixed u. Panes are one flat colour
    /// shaded to 0.8, to match the side turned away from the light.
    /// </summary>
    static void WindowsR(Iso iso, float u, float v0, float v1, float h0, float h1, int n, Col col, float gap = 0.35f)
    {
        float step = (v1 - v0) / n;
        for (int i = 0; i < n; i++)
        {
            float a = v0 + step * (i + gap / 2), b = v0 + step * (i + 1 - gap / 2);
            iso.c.Fill(FaceR(iso, u, a, b, h0, h1), col.Shade(0.8f));
        }
    }

    /// <summary>Hazard stripes across a left-face band.</summary>
    static void StripesL(Iso iso, float u0, float u1, float v, float h0, float h1, int n)
    {
        // The whole band is painted in the hazard colour first; the loop then lays dark stripes
        // over every second slot and leaves the base showing between them.
        iso.c.Fill(FaceL(iso, u0, u1, v, h0, h1), Palette.Hazard.Shade(Iso.LeftLight));
        float step = (u1 - u0) / n;
        for (int i = 0; i < n; i += 2)
        {
            float a = u0 + step * i, b = a + step;
            // The top edge is shifted 0.6 of a slot, which gives the slant, and corners are held
            // at u1 so a stripe cannot run off the band. From 0.26 to 0.62 with n of 8, a slot is
            // 0.045 and the first stripe covers 0.26 to 0.305 below and 0.287 to 0.332 above. With
            // n of 1 a single dark wedge remains.
            iso.c.Fill(Shape.Poly(iso.P(a, v, h0), iso.P(Math.Min(u1, b), v, h0), iso.P(Math.Min(u1, b + step * 0.6f), v, h1), iso.P(Math.Min(u1, a + step * 0.6f), v, h1)), O.WithA(0.85f));
        }
    }

    /// <summary>Blits a small picture onto the parallelogram spanned at origin by ex and ey (bilinear).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Decal(Canvas dst, Canvas src, Vector2 origin, Vector2 ex, Vector2 ey, float opacity = 1f)
    {
        var corners = new[] { origin, origin + ex, origin + ey, origin + ex + ey };
        // The loops visit just the box round the four corners, cut to the canvas, so a decal
        // partly or wholly outside it is clipped and writes no pixel beyond the edges.
        int x0 = Math.Max(0, (int)corners.Min(p => p.X)), x1 = Math.Min(dst.width - 1, (int)corners.Max(p => p.X) + 1);
        int y0 = Math.Max(0, (int)corners.Min(p => p.Y)), y1 = Math.Min(dst.height - 1, (int)corners.Max(p => p.Y) + 1);
        float det = ex.X * ey.Y - ex.Y * ey.X;
        // When ex and ey are parallel or zero the area is nil and the division below has no
        // answer, so nothing is drawn.
        if (MathF.Abs(det) < 1e-5f) return;
        // Taken once outside the loops: stack memory is freed only when the method returns, so
        // taking it per pixel would pile up.
        Span<float> p = stackalloc float[4];
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - origin.X, dy = y + 0.5f - origin.Y;
                // Solves offset = s * ex + t * ey for the pixel's centre by Cramer's rule. With ex
                // (56, 0) and ey (0, 52), det is 2912 and an offset of (28, 26) gives s and t of
                // 0.5, the middle of the picture.
                float s = (dx * ey.Y - dy * ey.X) / det, t = (ex.X * dy - ex.Y * dx) / det;
                // The range is half open, so a pixel centre that lies exactly on an edge shared by
                // two neighbouring decals is painted by one of them, not blended twice.
                if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
                // The half-pixel shift puts sample points at source pixel centres. For a source 96
                // wide, s of 0.5 gives 47.5, an even mix of columns 47 and 48.
                float sx = s * src.width - 0.5f, sy = t * src.height - 0.5f;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                float fx = sx - ix, fy = sy - iy;
                int o = (y * dst.width + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    // clamped at the border, so pictures laid side by side meet without a seam
                    float Sample(int xx, int yy) => src.px[(Math.Clamp(yy, 0, src.height - 1) * src.width + Math.Clamp(xx, 0, src.width - 1)) * 4 + k];
                    p[k] = (Sample(ix, iy) * (1 - fx) + Sample(ix + 1, iy) * fx) * (1 - fy) + (Sample(ix, iy + 1) * (1 - fx) + Sample(ix + 1, iy + 1) * fx) * fy;
                    // Opacity scales all four channels, not just the last, because the blend below
                    // adds the colour channels without multiplying them by alpha again.
                    p[k] *= opacity;
                }
                // Source-over blending: what is already on the canvas keeps the share that the
                // source's fourth channel leaves free.
                float inv = 1 - p[3];
                for (int k = 0; k < 4; k++) dst.px[o + k] = p[k] + dst.px[o + k] * inv;
            }
    }

    /// <summary>The stored good's sign on a left face: a dark plate with the resource icon on it.</summary>
    static void SignL(Iso iso, float u0, float u1, float v, float h0, float h1, ResourceId r)
    {
        // a plate in a deep shade of the good's colour, so the storage reads by colour from afar
        iso.c.Fill(FaceL(iso, u0, u1, v, h0, h1), Col.Lerp(Palette.Of(r), Palette.Ui, 0.55f));
        iso.c.Stroke(FaceL(iso, u0, u1, v, h0, h1), Palette.Of(r).Tint(0.2f), 2f);
        // The icon is drawn flat on its own 64 by 64 canvas first, then skewed onto the plate by
        // Decal, so the icon code needs no knowledge of the face's slant.
        var icon = new Canvas(64, 64);
        DrawResourceIcon(icon, r);
        // A margin of 12% on each side keeps the icon inside the plate's border. The origin is the
        // corner at u0 and the upper height, and ey points down the wall, so the icon's first row
        // ends up on top.
        float pu = (u1 - u0) * 0.12f, ph = (h1 - h0) * 0.12f;
        var org = iso.P(u0 + pu, v, h1 - ph);
        var ex = iso.P(u1 - pu, v, h1 - ph) - org;
        var ey = iso.P(u0 + pu, v, h0 + ph) - org;
        Decal(iso.c, icon, org, ex, ey);
    }

    /// <summary>
    /// The right-face form of SignL, running along v at a fixed u. The plate is mixed further from
    /// the good's colour, its border is left untinted and the icon is laid on at 0.9 opacity, so it
    /// reads as the shaded side.
    /// </summary>
    static void SignR(Iso iso, float u, float v0, float v1, float h0, float h1, ResourceId r)
    {
        iso.c.Fill(FaceR(iso, u, v0, v1, h0, h1), Col.Lerp(Palette.Of(r), Palette.Ui, 0.65f));
        iso.c.Stroke(FaceR(iso, u, v0, v1, h0, h1), Palette.Of(r), 2f);
        var icon = new Canvas(64, 64);
        DrawResourceIcon(icon, r);
        float pv = (v1 - v0) * 0.12f, ph = (h1 - h0) * 0.12f;
        var org = iso.P(u, v0 + pv, h1 - ph);
        var ex = iso.P(u, v1 - pv, h1 - ph) - org;
        var ey = iso.P(u, v0 + pv, h0 + ph) - org;
        Decal(iso.c, icon, org, ex, ey, 0.9f);
    }

    static void Antenna(Iso iso, float u, float v, float h0, float h1, Col light)
    {
        var a = iso.P(u, v, h0); var b = iso.P(u, v, h1);
        iso.c.Line(a.X, a.Y, b.X, b.Y, O, 3.2f);
        iso.c.Line(a.X, a.Y, b.X, b.Y, Palette.Metal.Tint(0.3f), 1.6f);
        iso.Glow(b, 2.6f, light);
    }

    /// <summary>
    /// Builds the plume as one shape of overlapping circles that grow and drift right as they rise
    /// from p. One paint covers the whole shape, so the shading runs across the plume and does not
    /// start anew in each puff.
    /// </summary>
    static void Smoke(Iso iso, Vector2 p, float size, int puffs, Col col)
    {
        var sh = new Shape();
        for (int i = 0; i < puffs; i++)
        {
            // Puff i has radius size * (0.7 + 0.28 * i). A size of 4.5 with three puffs gives
            // 3.15, 4.41 and 5.67.
            float r = size * (0.7f + i * 0.28f);
            sh.Add(Shape.EllipsePoints(p.X + i * size * 0.75f, p.Y - i * size * 1.1f - r * 0.6f, r, r));
        }
        var (x0, y0, x1, y1) = sh.Bounds();
        Iso.SoftFill(iso.c, sh, Paint.Func((x, y) =>
        {
            // Runs from 0 at the plume's top to 1 at its foot, so alpha goes from 0.55 to 0.85 and
            // the smoke thins as it climbs. Max with 1 guards the division when the bounds are
            // very small.
            float t = Math.Clamp((y - y0) / MathF.Max(1, y1 - y0), 0, 1);
            // Brightness falls from 1.15 at the left edge to 0.65 at the right, in line with light
            // from the left.
            float k = 0.65f + 0.5f * Math.Clamp(1 - (x - x0) / MathF.Max(1, x1 - x0), 0, 1);
            return col.Shade(k).WithA(0.55f + 0.3f * t);
        }), 1);
    }

    /// <summary>
    /// A cylinder with a rust ring from 10 to 5 below its rim. Pass the height of the surface it
    /// stands on as h0, for instance 58 on the power plant's hall roof.
    /// </summary>
    static void Chimney(Iso iso, float u, float v, float h0, float h1, float r, Col col, bool smoke = true)
    {
        iso.Cylinder(u, v, r, h0, h1, col, Col.Hex("#2a2226"));
        iso.Band(u, v, r, h1 - 10, h1 - 5, Palette.Rust.Tint(0.15f));
        // The radius is in cell units, so it is scaled by 90 to a puff size in pixels: 0.05 gives
        // 4.5. The smoke starts 6 above the rim.
        if (smoke) Smoke(iso, iso.P(u, v, h1 + 6), r * 90, 3, Col.Hex("#c9c2bc"));
    }

    // ---- the kinds ----

    static void Generic(Iso iso)
    {
        Foundation(iso);
        iso.Box(0.25f, 0.75f, 0.25f, 0.75f, 7, 60, Palette.Hull);
    }

    /// <summary>
    /// Lays its own shadow and a thinner pad instead of calling Foundation, which is why the posts
    /// and the control box start at height 5 where other buildings start at 7.
    /// </summary>
    static void SolarArray(Iso iso)
    {
        iso.Shadow(0.1f, 0.9f, 0.1f, 0.9f, 30, 0.25f);
        iso.Pad(thick: 5);
        var c = iso.c;
        // Two rows of two panels, tilted up towards the back to face the sky.
        float[] us = [0.13f, 0.53f];
        float[] vs = [0.13f, 0.53f];
        // The row with the smaller v lies further back and is painted first, so the front row can
        // overlap it.
        foreach (var v0 in vs)
            foreach (var u0 in us)
            {
                float u1 = u0 + 0.36f, v1 = v0 + 0.34f;
                float hb = 44, hf = 18;
                // Maps a panel's own square to the canvas: s runs along u, t from the back edge to
                // the front, while the height drops from 44 to 18. The middle, Q(0.5, 0.5), is at
                // height 31, where the post ends. All marks on the panel go through it, so they
                // share its tilt.
                Vector2 Q(float s, float t) => iso.P(u0 + (u1 - u0) * s, v0 + (v1 - v0) * t, hb + (hf - hb) * t);
                // post
                var pb = iso.P((u0 + u1) / 2, (v0 + v1) / 2, 5); var pt = Q(0.5f, 0.5f);
                c.Line(pb.X, pb.Y, pt.X, pt.Y, O, 5);
                c.Line(pb.X, pb.Y, pt.X, pt.Y, Palette.Metal, 2.6f);
                // frame edge under the front
                var edge = Shape.Poly(Q(0, 1), Q(1, 1), Q(1, 1) + new Vector2(0, 4), Q(0, 1) + new Vector2(0, 4));
                c.Fill(edge, Palette.MetalDark);
                var panel = Shape.Poly(Q(0, 0), Q(1, 0), Q(1, 1), Q(0, 1));
                c.Fill(panel, Paint.Linear(Q(0, 0).X, Q(0, 0).Y, Q(1, 1).X, Q(1, 1).Y, Col.Hex("#3a6fb8"), Col.Hex("#132a5a")));
                // Three lines this way and two the other divide a panel into 4 by 3 cells.
                for (int i = 1; i < 4; i++)
                {
                    var a = Q(i / 4f, 0); var b = Q(i / 4f, 1);
                    c.Line(a.X, a.Y, b.X, b.Y, Palette.Cyan.WithA(0.55f), 1f);
                }
                for (int i = 1; i < 3; i++)
                {
                    var a = Q(0, i / 3f); var b = Q(1, i / 3f);
                    c.Line(a.X, a.Y, b.X, b.Y, Palette.Cyan.WithA(0.55f), 1f);
                }
                // sky reflection
                c.Fill(Shape.Poly(Q(0.05f, 0.1f), Q(0.45f, 0.1f), Q(0.2f, 0.8f), Q(0.05f, 0.8f)), Col.White.WithA(0.16f));
                // The outline is stroked last so that the cell lines and the reflection do not cut
                // into it.
                c.Stroke(panel, O.WithA(0.9f), 1.8f);
            }
        iso.Box(0.78f, 0.9f, 0.44f, 0.56f, 5, 20, Palette.Hull);
        iso.Glow(iso.P(0.9f, 0.5f, 15), 1.8f, Palette.Teal);
    }

    /// <summary>
    /// The hall goes first and the cooling tower after it. The hall's chimney is smokeless, so the
    /// one plume in the picture rises from the tower.
    /// </summary>
    static void PowerPlant(Iso iso)
    {
        Foundation(iso, 160);
        // hall with glowing windows
        iso.Box(0.14f, 0.52f, 0.42f, 0.88f, 7, 58, Palette.Hull.Shade(0.9f), topCol: Palette.HullDark);
        WindowsL(iso, 0.18f, 0.5f, 0.88f, 22, 42, 3, Palette.Orange);
        WindowsR(iso, 0.52f, 0.46f, 0.85f, 22, 42, 3, Palette.Orange.Shade(0.9f));
        Chimney(iso, 0.25f, 0.55f, 58, 96, 0.05f, Palette.MetalDark, smoke: false);
        // cooling tower: a pinched tower, dark inside
        var c = iso.c;
        float u = 0.66f, v = 0.34f, r = 0.25f, h0 = 7, h1 = 150;
        var (rx, ry) = iso.Radii(r);
        var b = iso.P(u, v, h0); var t = iso.P(u, v, h1);
        // Half-width of the tower at fraction f of its height. The sine term pinches the middle
        // and the last factor narrows it steadily: the result is rx at the foot, about 0.64 rx at
        // half height and 0.82 rx at the mouth.
        float Rad(float f) => rx * (1 - 0.3f * MathF.Sin(MathF.PI * MathF.Pow(f, 0.8f)) + 0.0f) * (1 - 0.18f * f);
        var left = new List<Vector2>(); var right = new List<Vector2>();
        for (int i = 0; i <= 20; i++)
        {
            float f = i / 20f, y = b.Y + (t.Y - b.Y) * f;
            left.Add(new(b.X - Rad(f), y)); right.Add(new(b.X + Rad(f), y));
        }
        // The outline is one closed path: the front half of the foot from right to left, up the
        // left side, round the back of the mouth, then down the right side. The pieces must be
        // added in this order.
        var pts = new List<Vector2>();
        pts.AddRange(Shape.EllipsePoints(b.X, b.Y, rx, ry, 0, MathF.PI));
        pts.AddRange(left);
        float rt = Rad(1);
        pts.AddRange(Shape.EllipsePoints(t.X, t.Y, rt, rt / 2, MathF.PI, MathF.Tau));
        // Both sides were collected from the foot upwards; the right one is turned round so that
        // the path comes down it and does not jump back to the foot and cross itself.
        right.Reverse();
        pts.AddRange(right);
        var tower = new Shape(pts.ToArray());
        c.Fill(tower, Iso.RoundShade(b.X, rx * 0.9f, Col.Hex("#cfc6b8")));
        // rust stripes on the tower
        for (int i = 0; i < 2; i++)
        {
            // The stripes span 0.72 to 0.77 and 0.84 to 0.89 of the height. Rad is asked at both
            // edges, so their ends follow the tower's taper.
            float fa = 0.72f + i * 0.12f, fb = fa + 0.05f;
            float ya = b.Y + (t.Y - b.Y) * fa, yb = b.Y + (t.Y - b.Y) * fb;
            var band = Shape.Poly(new(b.X - Rad(fa), ya), new(b.X + Rad(fa), ya), new(b.X + Rad(fb), yb), new(b.X - Rad(fb), yb));
            c.Fill(band, Iso.RoundShade(b.X, rx * 0.9f, Palette.Rust));
        }
        c.Fill(Shape.Ellipse(t.X, t.Y, rt * 0.92f, rt * 0.42f), Col.Hex("#2b2024"));
        // Stroked after the stripes and the dark mouth, so the outline stays unbroken over their
        // ends.
        c.Stroke(tower, O.WithA(0.9f), iso.OutlineWidth);
        Smoke(iso, t + new Vector2(-6, -4), 13, 4, Col.Hex("#e8e2da"));
    }

    /// <summary>
    /// The cells are listed from back to front, and each is finished with bands, gauge and terminal
    /// before the next, so a nearer cell covers the one behind it.
    /// </summary>
    static void Battery(Iso iso)
    {
        Foundation(iso, 90);
        (float u, float v)[] cells = [(0.3f, 0.3f), (0.7f, 0.3f), (0.3f, 0.7f), (0.7f, 0.7f)];
        foreach (var (u, v) in cells)
        {
            iso.Cylinder(u, v, 0.15f, 7, 78, Col.Hex("#3f4852"), Col.Hex("#59636e"));
            iso.Band(u, v, 0.15f, 60, 70, Palette.Of(ResourceId.ELECTRICITY).Shade(0.9f));
            iso.Band(u, v, 0.15f, 14, 18, Palette.Teal.Shade(0.8f));
            // charge gauge on the lit side
            var p0 = iso.P(u, v + 0.15f, 22); var p1 = iso.P(u, v + 0.15f, 54);
            iso.c.Line(p0.X - 9, p0.Y - 4, p1.X - 9, p1.Y - 4, O, 6);
            // The green bar fills 75% of the dark track between heights 22 and 54. It is part of a
            // fixed picture and does not follow a real charge.
            iso.c.Line(p0.X - 9, p0.Y - 4, p0.X - 9, p0.Y - 4 - (p0.Y - p1.Y) * 0.75f, Col.Hex("#5bfa5b"), 3.4f);
            iso.Cylinder(u, v, 0.04f, 78, 86, Palette.Metal.Tint(0.3f));
        }
        iso.Glow(iso.P(0.5f, 0.5f, 95), 0.1f, Palette.Teal);
        // a lightning bolt sign on the front cell
        var bc = iso.P(0.7f, 0.85f, 44);
        var bolt = BoltShape(bc.X + 2, bc.Y, 13);
        iso.c.FillOutlined(bolt, Palette.Of(ResourceId.ELECTRICITY), O, 1.5f);
    }

    /// <summary>
    /// A six-cornered zigzag about (cx, cy), where s is half the height: 13 gives a bolt 26 high
    /// and 14.3 wide.
    /// </summary>
    static Shape BoltShape(float cx, float cy, float s) => Shape.Poly(
        new(cx + 0.15f * s, cy - s), new(cx - 0.55f * s, cy + 0.15f * s), new(cx - 0.05f * s, cy + 0.15f * s),
        new(cx - 0.25f * s, cy + s), new(cx + 0.55f * s, cy - 0.2f * s), new(cx + 0.05f * s, cy - 0.2f * s));

    /// <summary>
    /// Order matters here: the tunnel comes first so that the drum and dome cover its inner end,
    /// then the seams, windows and tunnel door go on top.
    /// </summary>
    static void Habitat(Iso iso)
    {
        Foundation(iso, 120);
        var c = iso.c;
        // entrance tunnel towards the front left
        iso.Box(0.38f, 0.62f, 0.62f, 0.95f, 7, 30, Palette.Hull, topCol: Palette.Hull.Shade(0.95f));
        iso.Cylinder(0.5f, 0.5f, 0.38f, 7, 24, Palette.TealDark, Palette.Hull);
        iso.Dome(0.5f, 0.5f, 0.36f, 24, Palette.Hull, rise: 0.92f);
        var b = iso.P(0.5f, 0.5f, 24);
        var (rx, ry) = iso.Radii(0.36f);
        // panel seams
        for (int i = 1; i < 3; i++)
        {
            // Level seams at one and two thirds of the dome's height. On a round dome the radius
            // there is sqrt(1 - f * f) of the full one, so 0.94 and 0.75. The 0.92 and the radius
            // 0.36 repeat the Dome call above and must change with it.
            float f = i / 3f;
            c.Stroke(Shape.Poly(Shape.EllipsePoints(b.X, b.Y - rx * 0.92f * f, rx * MathF.Sqrt(1 - f * f), ry * MathF.Sqrt(1 - f * f), MathF.PI * 0.02f, MathF.PI * 0.98f)), O.WithA(0.22f), 1.2f);
        }
        for (int k = -2; k <= 2; k++)
        {
            // An angle of half pi points straight at the viewer, as y grows downwards. The five
            // upright seams fan out from there in steps of 0.45 radians.
            float a = MathF.PI / 2 + k * 0.45f;
            var arc = new List<Vector2>();
            for (int i = 0; i <= 12; i++)
            {
                // f is the height fraction from rim to top. The ring shrinks to nothing at f of 1,
                // so the five seams meet in the dome's crown.
                float f = i / 12f, cos = MathF.Sqrt(1 - f * f);
                arc.Add(new(b.X + rx * cos * MathF.Cos(a), b.Y + ry * cos * MathF.Sin(a) - rx * 0.92f * f));
            }
            c.Fill(Shape.Polyline(arc, 1.1f), O.WithA(0.2f));
        }
        // windows around the base
        for (int k = 0; k < 7; k++)
        {
            // Seven windows spread from 0.12 pi to 0.88 pi, which is the visible front of the rim
            // and stops short of its side edges.
            float a = MathF.PI * (0.12f + 0.76f * k / 6f);
            float x = b.X + rx * 0.93f * MathF.Cos(a), y = b.Y + ry * 0.93f * MathF.Sin(a) - 10;
            c.Fill(Shape.RoundRect(x - 4, y - 4, 8, 7, 2), Palette.Window);
        }
        // door on the tunnel
        c.Fill(FaceL(iso, 0.44f, 0.56f, 0.95f, 7, 24), Palette.TealDark.Shade(0.7f));
        c.Fill(FaceL(iso, 0.46f, 0.54f, 0.95f, 9, 22), Palette.Cyan.WithA(0.7f));
        Antenna(iso, 0.5f, 0.5f, 24 + 56, 24 + 80, Palette.Teal);
    }

    /// <summary>
    /// The low annex lies further back and is painted before the tall rack tower, which overlaps
    /// it.
    /// </summary>
    static void Server(Iso iso)
    {
        Foundation(iso, 150);
        iso.Box(0.58f, 0.86f, 0.2f, 0.5f, 7, 44, Palette.MetalDark, topCol: Palette.Metal);
        iso.Box(0.22f, 0.66f, 0.3f, 0.8f, 7, 138, Col.Hex("#39424e"), topCol: Col.Hex("#56606c"));
        var c = iso.c;
        // rack rows of status lights on the lit face
        for (int row = 0; row < 9; row++)
        {
            // Nine rows 12.5 apart put the last one at 120 to 128, just under the roof at 138;
            // more rows or a wider step would climb off the wall.
            float h = 20 + row * 12.5f;
            c.Fill(FaceL(iso, 0.25f, 0.63f, 0.8f, h, h + 8), Col.Hex("#1a2028"));
            for (int k = 0; k < 6; k++)
            {
                var p = iso.P(0.28f + k * 0.06f, 0.8f, h + 4);
                // A fixed arithmetic pattern stands in for blinking lights, with amber tested
                // before green. In row 0, k of 0 gives 0 and is amber, k of 1 matches neither test
                // and is cyan, and k of 3 fails the first test but passes the second, so it is
                // green.
                var col = (row * 7 + k * 3) % 5 == 0 ? Col.Hex("#ffb13a") : (row + k) % 3 == 0 ? Col.Hex("#5bfa5b") : Palette.Cyan;
                c.Fill(Shape.Circle(p.X, p.Y, 1.5f), col);
            }
        }
        for (int row = 0; row < 6; row++)
            c.Fill(FaceR(iso, 0.66f, 0.34f, 0.76f, 24 + row * 18, 28 + row * 18), O.WithA(0.45f));
        Antenna(iso, 0.35f, 0.45f, 138, 176, Col.Hex("#ff4d4d"));
        iso.Glow(iso.P(0.6f, 0.72f, 138), 2f, Palette.Cyan);
        c.Fill(FaceL(iso, 0.6f, 0.84f, 0.5f, 16, 34), Palette.Cyan.WithA(0.25f));
    }

    /// <summary>
    /// The floating core must look enclosed by the four columns, so three of them are painted
    /// before it and the nearest one after it.
    /// </summary>
    static void QuantumServer(Iso iso)
    {
        Foundation(iso, 150);
        var c = iso.c;
        iso.Box(0.2f, 0.8f, 0.2f, 0.8f, 7, 34, Col.Hex("#2c3340"), topCol: Col.Hex("#46505e"));
        foreach (var (u, v) in new[] { (0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f) })
            iso.Box(u - 0.05f, u + 0.05f, v - 0.05f, v + 0.05f, 34, 120, Palette.MetalDark, topCol: Palette.Metal);
        iso.Cylinder(0.5f, 0.5f, 0.1f, 34, 70, Palette.Metal, Palette.MetalDark);
        var core = iso.P(0.5f, 0.5f, 110);
        var violet = Col.Hex("#b86bff");
        c.Fill(Shape.Circle(core.X, core.Y, 42), Paint.Radial(core.X, core.Y, 42, violet.WithA(0.5f), violet.WithA(0)), Blend.Add);
        // The full ring goes down before the core, which then hides its middle; the lower half is
        // drawn once more further on, so the ring seems to pass behind and in front.
        c.Stroke(Shape.Ellipse(core.X, core.Y, 38, 14), Palette.Cyan.WithA(0.9f), 3.5f);
        c.Fill(Shape.Circle(core.X, core.Y, 17), Iso.SphereShade(core.X, core.Y, 17, 17, Col.Hex("#c59bff")));
        c.Fill(Shape.Circle(core.X, core.Y, 17), Paint.Radial(core.X - 4, core.Y - 4, 17, Col.White.WithA(0.6f), violet.WithA(0)), Blend.Add);
        // front half of the orbit ring passes in front of the core
        c.Fill(Shape.Polyline(Shape.EllipsePoints(core.X, core.Y, 38, 14, 0, MathF.PI), 3.5f), Palette.Cyan);
        c.Stroke(Shape.Ellipse(core.X, core.Y - 2, 26, 30), violet.Tint(0.3f).WithA(0.7f), 1.6f);
        // The fourth column, with the same size and height as the three in the loop but painted
        // after the core. Change both places together.
        iso.Box(0.68f, 0.78f, 0.68f, 0.78f, 34, 120, Palette.MetalDark, topCol: Palette.Metal);
        foreach (var (u, v) in new[] { (0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f), (0.73f, 0.73f) })
            iso.Glow(iso.P(u, v, 122), 2.4f, violet);
        WindowsL(iso, 0.24f, 0.76f, 0.8f, 14, 26, 5, Palette.Cyan.WithA(0.8f));
    }

    /// <summary>
    /// A wide body with slatted sides and two roof fans. The five slats on each face end at height
    /// 47, which leaves room for the glowing strip at 50 to 53.
    /// </summary>
    static void Co2Remover(Iso iso)
    {
        Foundation(iso, 90);
        var body = Col.Hex("#8fa08a");
        iso.Box(0.14f, 0.86f, 0.26f, 0.8f, 7, 56, body, topCol: body.Shade(0.9f));
        var c = iso.c;
        // intake grilles
        for (int i = 0; i < 5; i++)
            c.Fill(FaceL(iso, 0.2f, 0.8f, 0.8f, 16 + i * 7, 19 + i * 7), O.WithA(0.5f));
        for (int i = 0; i < 5; i++)
            c.Fill(FaceR(iso, 0.86f, 0.32f, 0.74f, 16 + i * 7, 19 + i * 7), O.WithA(0.5f));
        // two fans on the roof
        foreach (var u in new[] { 0.33f, 0.67f })
        {
            var p = iso.P(u, 0.53f, 56);
            var (rx, ry) = iso.Radii(0.15f);
            c.Fill(Shape.Ellipse(p.X, p.Y, rx, ry), Col.Hex("#2a3030"));
            c.Stroke(Shape.Ellipse(p.X, p.Y, rx, ry), Palette.Metal.Tint(0.3f), 2.2f);
            for (int k = 0; k < 5; k++)
            {
                // Five blades evenly round the hub. Adding u turns the fans by 0.33 and 0.67
                // radians, so the two do not stand in the same position.
                float a = k * MathF.Tau / 5 + u;
                var tip = new Vector2(p.X + rx * 0.85f * MathF.Cos(a), p.Y + ry * 0.85f * MathF.Sin(a));
                // A blade is a triangle from the hub to a tip at 85% of the radius and a trailing
                // corner at 55%, 0.6 radians further on. Using rx and ry apart keeps the fan flat
                // on the roof.
                var side = new Vector2(p.X + rx * 0.55f * MathF.Cos(a + 0.6f), p.Y + ry * 0.55f * MathF.Sin(a + 0.6f));
                c.Fill(Shape.Poly(p, tip, side), Palette.Metal.Tint(0.15f));
            }
            c.Fill(Shape.Ellipse(p.X, p.Y, 4, 2.5f), Palette.MetalDark);
        }
        iso.Cylinder(0.28f, 0.2f, 0.07f, 40, 76, body.Shade(0.9f));
        // a clean-air glow strip
        c.Fill(FaceL(iso, 0.2f, 0.8f, 0.8f, 50, 53), Palette.Teal);
        c.Fill(FaceR(iso, 0.86f, 0.3f, 0.76f, 50, 53), Palette.Teal.Shade(0.8f));
    }

    /// <summary>
    /// The low wing lies at the back and is painted first; the taller front block then overlaps it
    /// and carries the signs.
    /// </summary>
    static void Clinic(Iso iso)
    {
        Foundation(iso, 90);
        var white = Col.Hex("#eeeae2");
        iso.Box(0.5f, 0.86f, 0.14f, 0.5f, 7, 44, white);
        iso.Box(0.16f, 0.7f, 0.36f, 0.86f, 7, 72, white);
        var c = iso.c;
        WindowsL(iso, 0.2f, 0.44f, 0.86f, 44, 60, 2, Palette.Glass);
        WindowsR(iso, 0.7f, 0.4f, 0.82f, 44, 60, 3, Palette.Glass);
        c.Fill(FaceL(iso, 0.16f, 0.7f, 0.86f, 30, 36), Palette.Teal);
        // red cross on the front and on the roof
        var red = Palette.Of(ResourceId.HEALTH);
        c.Fill(FaceL(iso, 0.52f, 0.64f, 0.86f, 9, 28), Palette.Glass.Shade(0.7f));
        // Maps a unit square onto a patch of the front block's roof, from 0.3 to 0.58 in u and
        // 0.48 to 0.76 in v. The height 72 is that block's top and has to follow it.
        Vector2 R(float s, float t) => iso.P(0.3f + s * 0.28f, 0.48f + t * 0.28f, 72);
        var cross = new Shape()
            .Add(Shape.Poly(R(0.36f, 0.08f), R(0.64f, 0.08f), R(0.64f, 0.92f), R(0.36f, 0.92f)).rings[0])
            .Add(Shape.Poly(R(0.08f, 0.36f), R(0.92f, 0.36f), R(0.92f, 0.64f), R(0.08f, 0.64f)).rings[0]);
        c.Fill(cross, red);
        var f = iso.P(0.33f, 0.86f, 52);
        var fc = new Shape().Add(Shape.Rect(f.X - 3.5f, f.Y - 11, 7, 22).rings[0]).Add(Shape.Rect(f.X - 11, f.Y - 3.5f, 22, 7).rings[0]);
        // The cross is built upright and then sheared to follow the left wall, which falls half a
        // pixel for each pixel to the right: a point 11 to the right of the centre drops by 5.5.
        c.FillOutlined(fc.Transformed(p => new Vector2(p.X, p.Y + (p.X - f.X) * 0.5f)), red, O, 1.2f);
    }

    /// <summary>
    /// Windows use a gap of 0.45, so panes fill 55% of their slots. The dome stands on a drum whose
    /// top, at 66, is repeated as the height of the slit and telescope.
    /// </summary>
    static void Institute(Iso iso)
    {
        Foundation(iso, 140);
        var body = Col.Hex("#d8d3cc");
        iso.Box(0.14f, 0.86f, 0.22f, 0.86f, 7, 54, body);
        WindowsL(iso, 0.18f, 0.82f, 0.86f, 16, 44, 5, Palette.Of(ResourceId.EDUCATION).Tint(0.2f), 0.45f);
        WindowsR(iso, 0.86f, 0.26f, 0.82f, 16, 44, 4, Palette.Of(ResourceId.EDUCATION).Tint(0.1f), 0.45f);
        iso.Cylinder(0.5f, 0.52f, 0.24f, 54, 66, Palette.MetalDark, body);
        iso.Dome(0.5f, 0.52f, 0.23f, 66, Col.Hex("#c7ced8"), 0.95f);
        var c = iso.c;
        // observatory slit with the telescope peeking out
        var top = iso.P(0.5f, 0.52f, 66);
        // The slit and telescope are measured in shares of the dome's radius, so they scale with
        // it as long as the 0.23 here equals the one in the Dome call.
        var (rx, _) = iso.Radii(0.23f);
        c.Fill(Shape.Poly(new(top.X - 6, top.Y - rx * 0.92f), new(top.X + 6, top.Y - rx * 0.92f), new(top.X + 7, top.Y - 4), new(top.X - 7, top.Y - 4)), Col.Hex("#1e2a3e"));
        c.Line(top.X, top.Y - rx * 0.55f, top.X - 14, top.Y - rx * 1.05f, O, 7);
        c.Line(top.X, top.Y - rx * 0.55f, top.X - 14, top.Y - rx * 1.05f, Palette.Metal.Tint(0.3f), 4);
        // dish on the right wing
        var d = iso.P(0.78f, 0.3f, 54);
        c.Line(d.X, d.Y, d.X, d.Y - 16, O, 3);
        c.Fill(Shape.Ellipse(d.X - 2, d.Y - 22, 12, 7), Iso.SphereShade(d.X - 2, d.Y - 22, 12, 7, Palette.Hull));
        c.Stroke(Shape.Ellipse(d.X - 2, d.Y - 22, 12, 7), O, 1.4f);
        iso.Glow(new(d.X - 2, d.Y - 24), 1.5f, Palette.Teal);
        c.Fill(FaceL(iso, 0.14f, 0.86f, 0.86f, 48, 52), Palette.Of(ResourceId.EDUCATION));
    }

    /// <summary>
    /// The workshop is painted first, then its shutter, hazard band and gear, and last the crane,
    /// which stands on the roof at height 62 and reaches over everything else.
    /// </summary>
    static void Maintenance(Iso iso)
    {
        Foundation(iso, 110);
        var body = Col.Hex("#c9a25a");
        iso.Box(0.16f, 0.8f, 0.3f, 0.84f, 7, 62, body, topCol: Palette.HullDark);
        var c = iso.c;
        c.Fill(FaceL(iso, 0.26f, 0.62f, 0.84f, 7, 46), Col.Hex("#3a3632"));
        // Six slats 6 apart end at height 42, inside the shutter that reaches 46, where the hazard
        // band begins.
        for (int i = 0; i < 6; i++) c.Fill(FaceL(iso, 0.27f, 0.61f, 0.84f, 10 + i * 6, 12 + i * 6), Palette.Metal.WithA(0.6f));
        StripesL(iso, 0.26f, 0.62f, 0.84f, 46, 52, 8);
        // gear emblem on the shaded side
        var g = iso.P(0.8f, 0.57f, 36);
        var gear = Shape.Star(g.X, g.Y, 13, 10, 8);
        // The shear has the opposite sign to one on the left wall, since the right wall rises
        // towards the right: a point 10 to the right of the centre moves up by 5.
        var gs = gear.Transformed(p => new Vector2(p.X, p.Y + (p.X - g.X) * -0.5f));
        c.FillOutlined(gs, Palette.Hazard, O, 1.3f);
        c.Fill(Shape.Ellipse(g.X, g.Y, 4, 4), O);
        // crane arm on the roof
        var b = iso.P(0.3f, 0.42f, 62); var top = iso.P(0.3f, 0.42f, 120); var tip = iso.P(0.82f, 0.22f, 114);
        c.Line(b.X, b.Y, top.X, top.Y, O, 6); c.Line(b.X, b.Y, top.X, top.Y, Palette.Hazard, 3.4f);
        c.Line(top.X, top.Y, tip.X, tip.Y, O, 6); c.Line(top.X, top.Y, tip.X, tip.Y, Palette.Hazard, 3.4f);
        c.Line(tip.X, tip.Y, tip.X, tip.Y + 30, O, 1.4f);
        c.Fill(Shape.Rect(tip.X - 3, tip.Y + 30, 6, 5), O);
        iso.Glow(top, 2f, Palette.Orange);
    }

    /// <summary>Rock and crystal bits of a deposit around an extractor.</summary>
    static void DepositBits(Iso iso, ResourceId r, int seed, int count = 9)
    {
        // A given seed repeats the same scatter. All draws come from this one sequence, and a rock
        // takes seven of its own, so adding or removing a draw shifts every bit that follows.
        var rnd = new Random(seed);
        var col = Palette.Of(r);
        for (int i = 0; i < count; i++)
        {
            // A spot inside the middle square is pushed out to the rim: to u of 0.12 from the left
            // half, else to v of 0.88. So (0.4, 0.6) becomes (0.12, 0.6), and (0.6, 0.3) becomes
            // (0.6, 0.88).
            float u = (float)rnd.NextDouble(), v = (float)rnd.NextDouble();
            // keep to the rim so the machine stays readable
            if (u > 0.22f && u < 0.78f && v > 0.22f && v < 0.78f) { if (u < 0.5f) u = 0.12f; else v = 0.88f; }
            var p = iso.P(u, v, 4);
            // Sizes run from 4 up to just under 10. Crystals scale it to three times as tall as
            // their half-width, and their lean lies between -0.5 and 0.5.
            float s = 4 + (float)rnd.NextDouble() * 6;
            if (r == ResourceId.CRYSTALORE) Crystal(iso.c, p.X, p.Y, s * 0.8f, s * 2.4f, col, (float)rnd.NextDouble() - 0.5f);
            else Rock(iso.c, p.X, p.Y, s, col, rnd);
        }
    }

    /// <summary>
    /// An uneven lump with a flat underside, shaded from light at the upper left to dark at the
    /// lower right. The caller's rnd is advanced by seven draws, so rocks sharing one sequence
    /// differ in shape.
    /// </summary>
    static void Rock(Canvas c, float x, float y, float s, Col col, Random rnd)
    {
        var pts = new List<Vector2>();
        int n = 7;
        for (int i = 0; i < n; i++)
        {
            // Seven points go from the left over the top to the right, since y grows downwards.
            // Each lies at 0.75 to 1.1 times s from the centre, then stretched to 1.2 across and
            // squeezed to 0.9 in height.
            float a = MathF.PI + MathF.PI * i / (n - 1);
            float r = s * (0.75f + 0.35f * (float)rnd.NextDouble());
            pts.Add(new(x + r * 1.2f * MathF.Cos(a), y + r * 0.9f * MathF.Sin(a)));
        }
        // Two fixed corners, 0.35 of s below the centre, close the outline, so the rock seems to
        // rest on the ground.
        pts.Add(new(x + s, y + s * 0.35f)); pts.Add(new(x - s, y + s * 0.35f));
        var sh = new Shape(pts.ToArray());
        c.Fill(sh, Paint.Linear(x - s, y - s, x + s, y + s * 0.4f, col.Tint(0.25f), col.Shade(0.55f)));
        c.Stroke(sh, O.WithA(0.8f), 1.2f);
    }

    /// <summary>
    /// A spike standing on y: w is half its width, h its height, and lean moves the tip sideways by
    /// lean * h / 2, so 0.3 on a height of 20 moves it 3 pixels to the right.
    /// </summary>
    static void Crystal(Canvas c, float x, float y, float w, float h, Col col, float lean)
    {
        var tip = new Vector2(x + lean * h * 0.5f, y - h);
        // The front edge's foot sits a little right of centre and below the base line. It splits
        // the spike into a light left facet and a dark right one, which gives it depth.
        var l = new Vector2(x - w, y); var r = new Vector2(x + w, y); var m = new Vector2(x + w * 0.15f, y + w * 0.3f);
        c.Fill(Shape.Poly(l, m, tip), col.Tint(0.25f));
        c.Fill(Shape.Poly(m, r, tip), col.Shade(0.7f));
        c.Stroke(Shape.Poly(l, m, r, tip), O.WithA(0.8f), 1.1f);
        // A soft halo below the tip, added to what lies beneath rather than covering it, so it
        // brightens the ground and the neighbours as well.
        c.Fill(Shape.Circle(tip.X, tip.Y + h * 0.3f, w * 1.6f), Paint.Radial(tip.X, tip.Y + h * 0.3f, w * 1.6f, col.WithA(0.35f), col.WithA(0)), Blend.Add);
    }

    /// <summary>
    /// Takes the place of Foundation for the extractors that call it: coloured ground, shadow, then
    /// a round pad. The pad's top is at 6, so machines on it start at that height and not at 7.
    /// </summary>
    static void DepositGround(Iso iso, ResourceId r)
    {
        // Crystal ore has no arm of its own and takes the last colour, as would any other resource
        // passed in.
        var col = r switch
        {
            ResourceId.WATER => Col.Hex("#2f6fb0"),
            ResourceId.MINERAL => Col.Hex("#a89a82"),
            ResourceId.IRON => Col.Hex("#7a3422"),
            _ => Col.Hex("#5a3a78"),
        };
        var sh = iso.Quad(0.04f, 0.04f, 0.96f, 0.96f, 0);
        iso.c.Fill(sh, Paint.Radial(iso.P(0.5f, 0.5f).X, iso.P(0.5f, 0.5f).Y, 128, 64, col, col.Shade(0.7f).WithA(0.6f)));
        // Laid after the ground, which would otherwise hide it, and before the pad, which covers
        // the part under the machine.
        iso.Shadow(0.25f, 0.75f, 0.25f, 0.75f, 120);
        // a small round pad in the middle: the machine stands on the deposit itself
        iso.Cylinder(0.5f, 0.5f, 0.3f, 0, 6, Palette.Pad, Palette.Pad.Tint(0.1f));
    }

    /// <summary>
    /// A lattice beam from a to b, w wide at a and half that at b. The two points must differ: a
    /// zero-length direction cannot be normalised and would turn the coordinates into NaN.
    /// </summary>
    static void Truss(Iso iso, Vector2 a, Vector2 b, float w, Col col)
    {
        var c = iso.c;
        var d = Vector2.Normalize(b - a);
        // The direction turned by a quarter and scaled to half of w. It goes to either side of the
        // centre line, in full at a and halved at b.
        var n = new Vector2(-d.Y, d.X) * w / 2;
        Vector2[] l = [a + n, b + n * 0.5f], r = [a - n, b - n * 0.5f];
        foreach (var side in new[] { l, r })
        {
            c.Line(side[0].X, side[0].Y, side[1].X, side[1].Y, O, 4.4f);
            c.Line(side[0].X, side[0].Y, side[1].X, side[1].Y, col, 2.4f);
        }
        int k = 6;
        for (int i = 0; i < k; i++)
        {
            // Each brace starts on one rail at step i and ends on the other at step i + 1, so the
            // six of them slant the same way and span the full length.
            var p0 = Vector2.Lerp(l[0], l[1], i / (float)k); var p1 = Vector2.Lerp(r[0], r[1], (i + 1) / (float)k);
            c.Line(p0.X, p0.Y, p1.X, p1.Y, col.Shade(0.8f), 1.3f);
        }
    }

    /// <summary>
    /// Works from back to front: engine house, drill bit, derrick, shaft, then the belt and its
    /// pile. The two truss legs share one top point, which also carries the light.
    /// </summary>
    static void MineralExtractor(Iso iso)
    {
        DepositGround(iso, ResourceId.MINERAL);
        DepositBits(iso, ResourceId.MINERAL, 12);
        var c = iso.c;
        // engine house with vents and a warning band
        iso.Box(0.52f, 0.82f, 0.18f, 0.46f, 6, 44, Col.Hex("#c86a32"), topCol: Palette.MetalDark);
        for (int i = 0; i < 3; i++) c.Fill(FaceR(iso, 0.82f, 0.22f, 0.42f, 16 + i * 7, 19 + i * 7), O.WithA(0.55f));
        StripesL(iso, 0.52f, 0.82f, 0.46f, 36, 42, 8);
        Chimney(iso, 0.6f, 0.26f, 44, 70, 0.035f, Palette.MetalDark);
        // the drill bit where the shaft meets the ground
        var bit = iso.P(0.48f, 0.6f, 6);
        // The bit is placed under the shaft's u and v and painted before it, so the shaft line
        // runs down into it.
        c.FillOutlined(Shape.Poly(new(bit.X - 9, bit.Y - 16), new(bit.X + 9, bit.Y - 16), new(bit.X, bit.Y + 6)), Palette.Metal.Tint(0.2f), O, 1.4f);
        // derrick
        var foot1 = iso.P(0.3f, 0.5f, 6); var foot2 = iso.P(0.62f, 0.74f, 6); var top = iso.P(0.45f, 0.6f, 150);
        Truss(iso, foot1, top, 10, Palette.Hazard);
        Truss(iso, foot2, top, 10, Palette.Hazard.Shade(0.85f));
        var shaftTop = iso.P(0.48f, 0.6f, 140); var shaftBot = iso.P(0.48f, 0.6f, 0);
        c.Line(shaftTop.X, shaftTop.Y, shaftBot.X, shaftBot.Y, O, 6);
        c.Line(shaftTop.X, shaftTop.Y, shaftBot.X, shaftBot.Y, Palette.Metal.Tint(0.3f), 3.5f);
        // This block is painted over the finished shaft between heights 70 and 86, which makes the
        // shaft seem to run through it.
        iso.Box(0.42f, 0.54f, 0.54f, 0.66f, 70, 86, Palette.Rust);
        iso.Glow(top, 2.4f, Palette.Orange);
        // conveyor to a pile of mineral
        var belt0 = iso.P(0.62f, 0.62f, 20); var belt1 = iso.P(0.9f, 0.9f, 36);
        iso.Pipe(belt0, belt1, 5, Palette.MetalDark);
        var rnd = new Random(5);
        var pile = iso.P(0.86f, 0.86f, 0);
        // Five rocks 6 pixels apart; the odd ones sit 5 higher, so the row looks heaped.
        for (int i = 0; i < 5; i++) Rock(c, pile.X - 12 + i * 6, pile.Y - (i % 2) * 5, 7, Palette.Of(ResourceId.MINERAL), rnd);
    }

    /// <summary>
    /// The winding tower rests on two trusses and a stay, with the wheel at their common top. The
    /// ore cart stands nearest the viewer and is painted last.
    /// </summary>
    static void IronExtractor(Iso iso)
    {
        DepositGround(iso, ResourceId.IRON);
        DepositBits(iso, ResourceId.IRON, 13);
        var c = iso.c;
        iso.Box(0.24f, 0.56f, 0.44f, 0.8f, 6, 48, Col.Hex("#6d4a3a"), topCol: Palette.MetalDark);
        // mine headframe with its wheel
        var l0 = iso.P(0.52f, 0.3f, 6); var r0 = iso.P(0.76f, 0.52f, 6); var top = iso.P(0.6f, 0.38f, 136);
        Truss(iso, l0, top, 9, Palette.Rust.Tint(0.15f));
        Truss(iso, r0, top, 9, Palette.Rust.Shade(0.85f));
        var back = iso.P(0.3f, 0.62f, 48);
        // The stay starts at height 48, the roof of the engine house, and so has to follow that
        // box's height.
        c.Line(back.X, back.Y, top.X, top.Y, O, 5); c.Line(back.X, back.Y, top.X, top.Y, Palette.Rust, 2.8f);
        c.Fill(Shape.Ring(top.X, top.Y, 11, 16), Palette.Metal.Tint(0.2f));
        c.Stroke(Shape.Ring(top.X, top.Y, 11, 16), O, 1.3f);
        // A line drawn through the centre makes two spokes, so four angles 45 degrees apart give
        // eight. Their length of 12 reaches just past the ring's inner edge at 11, so no gap
        // shows.
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 4;
            c.Line(top.X - 12 * MathF.Cos(a), top.Y - 12 * MathF.Sin(a), top.X + 12 * MathF.Cos(a), top.Y + 12 * MathF.Sin(a), Palette.Metal, 1.6f);
        }
        var cable = iso.P(0.66f, 0.44f, 6);
        c.Line(top.X + 14, top.Y, cable.X, cable.Y - 10, O, 1.4f);
        WindowsL(iso, 0.28f, 0.52f, 0.8f, 20, 34, 2, Palette.Orange);
        // ore cart
        iso.Box(0.7f, 0.9f, 0.66f, 0.86f, 4, 20, Palette.MetalDark);
        var rnd = new Random(3);
        var cart = iso.P(0.8f, 0.76f, 22);
        for (int i = 0; i < 3; i++) Rock(c, cart.X - 8 + i * 8, cart.Y + 2, 6, Palette.Of(ResourceId.IRON), rnd);
    }

    /// <summary>
    /// Paints its own ground, pool and shadow and calls neither Foundation nor DepositGround, so
    /// the pump and the tower's base start at height 0.
    /// </summary>
    static void WaterExtractor(Iso iso)
    {
        var c = iso.c;
        var pool = Col.Hex("#2f7fd0");
        var sh = iso.Quad(0.04f, 0.04f, 0.96f, 0.96f, 0);
        c.Fill(sh, Col.Hex("#b9a88e").WithA(0.35f));
        var pc = iso.P(0.62f, 0.68f);
        var (rx, ry) = iso.Radii(0.3f);
        c.Fill(Shape.Ellipse(pc.X, pc.Y, rx, ry), Paint.Radial(pc.X - 10, pc.Y - 5, rx, ry, pool.Tint(0.35f), pool.Shade(0.7f)));
        c.Stroke(Shape.Ellipse(pc.X, pc.Y, rx, ry), Col.Hex("#d6e8f0").WithA(0.6f), 2f);
        // Three short ripples, each 10 further left and 6 lower than the one before. The angles
        // 0.3 to 2.8 keep just the lower part of each ellipse.
        for (int i = 0; i < 3; i++) c.Stroke(Shape.Poly(Shape.EllipsePoints(pc.X + 8 - i * 10, pc.Y + i * 6 - 4, 12, 3, 0.3f, 2.8f)), Col.White.WithA(0.35f), 1.1f);
        // Comes after the pool so that the tower's shade falls across the water.
        iso.Shadow(0.15f, 0.55f, 0.15f, 0.55f, 120);
        iso.Cylinder(0.34f, 0.32f, 0.22f, 0, 8, Palette.Pad);
        iso.Cylinder(0.34f, 0.32f, 0.19f, 8, 96, Palette.Of(ResourceId.WATER).Shade(0.9f), Palette.Hull);
        iso.Band(0.34f, 0.32f, 0.19f, 70, 78, Palette.Hull);
        iso.Band(0.34f, 0.32f, 0.19f, 20, 24, Palette.Teal);
        // v of 0.51 is the tower's centre 0.32 plus its radius 0.19, which puts the drop on the
        // front of the tank.
        var drop = iso.P(0.34f, 0.51f, 48);
        c.FillOutlined(DropShape(drop.X - 10, drop.Y, 11), Col.White.WithA(0.95f), O, 1.2f);
        // pump head and pipe into the pool
        iso.Box(0.5f, 0.68f, 0.22f, 0.4f, 0, 34, Palette.MetalDark, topCol: Palette.Metal);
        // The pipe leaves the pump's front wall, crosses to a bend above the pool, then goes down.
        // It ends at height -2, below the ground line, so it seems to enter the water.
        var p0 = iso.P(0.6f, 0.4f, 20); var p1 = iso.P(0.62f, 0.62f, 14); var p2 = iso.P(0.62f, 0.62f, -2);
        iso.Pipe(p0, p1, 6, Palette.Metal.Tint(0.2f));
        iso.Pipe(p1, p2, 6, Palette.Metal.Tint(0.2f));
        iso.Glow(iso.P(0.59f, 0.4f, 30), 1.8f, Palette.Cyan);
    }

    /// <summary>
    /// A round belly about (cx, cy) with its point 1.7 r above the centre, so the drop is 2.7 r
    /// high in all: 11 gives 18.7 above and 11 below.
    /// </summary>
    static Shape DropShape(float cx, float cy, float r)
    {
        var pts = new List<Vector2> { new(cx, cy - r * 1.7f) };
        // The arc runs from the upper right through the bottom to the upper left, leaving the top
        // open; joining its ends to the point forms the two straight flanks.
        pts.AddRange(Shape.EllipsePoints(cx, cy, r, r, -MathF.PI * 0.18f, MathF.PI * 1.18f, 24));
        return new Shape(pts.ToArray());
    }

    /// <summary>
    /// The laser head, beam, impact glow and nearby crystals are layered in that order, so the
    /// crystals stand in front of the beam's end.
    /// </summary>
    static void CrystalExtractor(Iso iso)
    {
        DepositGround(iso, ResourceId.CRYSTALORE);
        DepositBits(iso, ResourceId.CRYSTALORE, 15, 11);
        var c = iso.c;
        var magenta = Palette.Of(ResourceId.CRYSTAL);
        iso.Box(0.22f, 0.5f, 0.48f, 0.8f, 6, 40, Col.Hex("#4a4458"), topCol: Palette.Metal);
        // laser tower with its beam into the vein
        iso.Cylinder(0.58f, 0.42f, 0.08f, 6, 120, Palette.Hull, Palette.Metal);
        iso.Band(0.58f, 0.42f, 0.08f, 90, 96, magenta);
        var head = iso.P(0.58f, 0.42f, 124);
        c.Fill(Shape.Poly(new(head.X - 10, head.Y + 2), new(head.X + 10, head.Y + 2), new(head.X + 16, head.Y + 16), new(head.X - 2, head.Y + 22)), Palette.MetalDark);
        c.Stroke(Shape.Poly(new(head.X - 10, head.Y + 2), new(head.X + 10, head.Y + 2), new(head.X + 16, head.Y + 16), new(head.X - 2, head.Y + 22)), O, 1.4f);
        var hit = iso.P(0.78f, 0.7f, 2);
        // A wide, faint line under a thin, bright one makes the beam glow. It starts near the
        // middle of the head's slanted lower edge and must be moved with the head's corner points.
        c.Line(head.X + 7, head.Y + 18, hit.X, hit.Y, magenta.WithA(0.4f), 7);
        c.Line(head.X + 7, head.Y + 18, hit.X, hit.Y, magenta.Tint(0.6f), 2.4f);
        iso.Glow(hit, 5, magenta);
        Crystal(c, hit.X - 14, hit.Y + 6, 6, 20, Palette.Of(ResourceId.CRYSTALORE).Tint(0.2f), -0.3f);
        Crystal(c, hit.X + 12, hit.Y + 8, 5, 15, Palette.Of(ResourceId.CRYSTALORE).Tint(0.2f), 0.3f);
        WindowsL(iso, 0.26f, 0.46f, 0.8f, 16, 30, 2, magenta.Tint(0.3f));
    }

    /// <summary>
    /// The hall comes first, then the rear silo and the front silo, then the pipe that joins the
    /// rear silo's front side at v 0.42 to the hall roof at 54.
    /// </summary>
    static void ConcreteFactory(Iso iso)
    {
        Foundation(iso, 130);
        var grey = Palette.Of(ResourceId.CONCRETE);
        iso.Box(0.14f, 0.6f, 0.4f, 0.86f, 7, 54, grey.Tint(0.15f), topCol: grey.Shade(0.95f));
        iso.Cylinder(0.7f, 0.28f, 0.14f, 7, 124, grey.Tint(0.25f), grey);
        iso.Cylinder(0.74f, 0.62f, 0.12f, 7, 104, grey.Tint(0.2f), grey);
        iso.Band(0.7f, 0.28f, 0.14f, 100, 106, Palette.Ochre);
        iso.Band(0.74f, 0.62f, 0.12f, 80, 86, Palette.Ochre);
        var a = iso.P(0.7f, 0.42f, 110); var b = iso.P(0.5f, 0.6f, 54);
        iso.Pipe(a, b, 5, Palette.Metal);
        // mixer drum on the hall roof
        var m = iso.P(0.32f, 0.62f, 54);
        // The drum is a flat ellipse tilted by a shear of 0.3. Its shading still uses the untilted
        // centre and radii, which is close enough at this slant to read as round.
        var drum = Shape.Ellipse(m.X, m.Y - 14, 26, 15).Transformed(p => new Vector2(p.X, p.Y + (p.X - m.X) * 0.3f));
        iso.c.Fill(drum, Iso.SphereShade(m.X, m.Y - 14, 26, 15, Palette.Ochre));
        for (int i = -1; i <= 1; i++) iso.c.Line(m.X + i * 10 - 4, m.Y - 26 + i * 3, m.X + i * 10 + 4, m.Y - 2 + i * 3, O.WithA(0.5f), 1.6f);
        iso.c.Stroke(drum, O, 1.6f);
        WindowsL(iso, 0.18f, 0.56f, 0.86f, 18, 32, 3, Palette.Window.Shade(0.9f));
        SignR(iso, 0.6f, 0.48f, 0.78f, 12, 40, ResourceId.CONCRETE);
    }

    /// <summary>
    /// A plain hall to height 46 carries a saw-tooth roof of four teeth, each with a slope, a
    /// glazed upright side and a triangular end on the lit wall.
    /// </summary>
    static void ToolFactory(Iso iso)
    {
        Foundation(iso, 130);
        var wall = Col.Hex("#b8a58c");
        iso.Box(0.14f, 0.86f, 0.3f, 0.86f, 7, 46, wall, topCol: wall.Shade(0.9f));
        var c = iso.c;
        // saw-tooth roof
        for (int i = 0; i < 4; i++)
        {
            // The teeth are 0.175 wide and cover u from 0.16 to 0.86. They are painted in rising
            // u, towards the viewer, so each one can overlap the glass of the tooth behind it.
            float u0 = 0.16f + i * 0.175f, u1 = u0 + 0.175f;
            var roof = Shape.Poly(iso.P(u0, 0.32f, 46), iso.P(u0, 0.84f, 46), iso.P(u1, 0.84f, 70), iso.P(u1, 0.32f, 70));
            c.Fill(roof, Paint.Vertical(iso.P(u1, 0.32f, 70).Y, iso.P(u0, 0.84f, 46).Y, Palette.HullDark.Tint(0.3f), Palette.HullDark));
            c.Fill(Shape.Poly(iso.P(u1, 0.32f, 46), iso.P(u1, 0.84f, 46), iso.P(u1, 0.84f, 70), iso.P(u1, 0.32f, 70)), Palette.Glass.Shade(0.7f));
            c.Fill(Shape.Poly(iso.P(u0, 0.84f, 46), iso.P(u1, 0.84f, 46), iso.P(u1, 0.84f, 70)), wall.Shade(Iso.LeftLight));
            c.Stroke(roof, O.WithA(0.7f), 1.3f);
        }
        Chimney(iso, 0.26f, 0.2f, 7, 130, 0.07f, Palette.MetalDark);
        WindowsL(iso, 0.18f, 0.82f, 0.86f, 16, 32, 4, Palette.Orange);
        SignR(iso, 0.86f, 0.4f, 0.76f, 10, 40, ResourceId.TOOLS);
    }

    /// <summary>
    /// The hall is a box up to wall height with an arch on top. The strips, the end wall, the ribs
    /// and the outline use the same arch formula with the same n, so their edges meet; a change to
    /// the curve must be made in each of them.
    /// </summary>
    static void TransportFactory(Iso iso)
    {
        Foundation(iso, 120);
        var c = iso.c;
        var body = Col.Hex("#a7b0b8");
        // hangar: a vaulted roof running along u
        float v0 = 0.22f, v1 = 0.86f, u0 = 0.14f, u1 = 0.86f, h0 = 7, wall = 40, rise = 46;
        float vm = (v0 + v1) / 2, hv = (v1 - v0) / 2;
        iso.Box(u0, u1, v0, v1, h0, wall, body);
        // the vault, as strips so it shades round
        int n = 12;
        for (int i = 0; i < n; i++)
        {
            // The angle goes from 0 at the back wall to pi at the front. It gives v = vm - hv *
            // cos and height = wall + rise * sin, so a right angle lands on the ridge at v 0.54
            // and height 86. Going back to front lets nearer strips cover farther ones.
            float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
            float va = vm - hv * MathF.Cos(a0), vb = vm - hv * MathF.Cos(a1);
            float ha = wall + rise * MathF.Sin(a0), hb = wall + rise * MathF.Sin(a1);
            var strip = Shape.Poly(iso.P(u0, va, ha), iso.P(u1, va, ha), iso.P(u1, vb, hb), iso.P(u0, vb, hb));
            // Brightest, at about 1.1, where the angle is near 0.9 radians. The clamp stops it at
            // 0.65, which the last three of the twelve strips reach.
            float light = 0.65f + 0.45f * MathF.Max(0, MathF.Cos((a0 + a1) / 2 - 0.9f));
            c.Fill(strip, body.Tint(0.1f).Shade(light));
        }
        var end = new List<Vector2>();
        for (int i = 0; i <= n; i++) { float a = MathF.PI * i / n; end.Add(iso.P(u1, vm - hv * MathF.Cos(a), wall + rise * MathF.Sin(a))); }
        // Two floor corners close the arch into the full end wall, so it also covers the box's own
        // right face.
        end.Add(iso.P(u1, v1, h0)); end.Add(iso.P(u1, v0, h0));
        c.Fill(new Shape(end.ToArray()), body.Shade(Iso.RightLight));
        for (int k = 1; k < 4; k++)
        {
            float u = u0 + (u1 - u0) * k / 4;
            var rib = new List<Vector2>();
            for (int i = 0; i <= n; i++) { float a = MathF.PI * i / n; rib.Add(iso.P(u, vm - hv * MathF.Cos(a), wall + rise * MathF.Sin(a))); }
            c.Fill(Shape.Polyline(rib, 1.4f), O.WithA(0.35f));
        }
        // The far end shows only as an edge, so this path climbs the back corner and follows the
        // arch to the front wall without being closed or filled.
        var sil = new List<Vector2> { iso.P(u0, v0, h0), iso.P(u0, v0, wall) };
        for (int i = 0; i <= n; i++) { float a = MathF.PI * i / n; sil.Add(iso.P(u0, vm - hv * MathF.Cos(a), wall + rise * MathF.Sin(a))); }
        c.Stroke(new Shape(end.ToArray()), O.WithA(0.9f), iso.OutlineWidth);
        c.Fill(Shape.Polyline(sil, iso.OutlineWidth), O.WithA(0.9f));
        // open vehicle bay on the lit side with a transporter inside
        c.Fill(FaceL(iso, 0.3f, 0.72f, v1, h0, 36), Col.Hex("#232830"));
        c.Fill(FaceL(iso, 0.3f, 0.72f, v1, 30, 36), Palette.Window.WithA(0.5f));
        var veh = new Canvas(96, 96);
        DrawTransporter(veh, 1, 0);
        var org = iso.P(0.34f, v1, 34);
        // The vehicle keeps its upright picture: ex and ey are plain screen axes, so the 96 by 96
        // canvas is shrunk to 56 by 52 without the wall's slant.
        Decal(c, veh, org + new Vector2(-4, -6), new Vector2(56, 0), new Vector2(0, 52));
        // One slot per door post: each shows a single dark wedge on the hazard colour. The lintel
        // above uses nine slots, so five dark stripes.
        StripesL(iso, 0.26f, 0.3f, v1, h0, 36, 1);
        StripesL(iso, 0.72f, 0.76f, v1, h0, 36, 1);
        StripesL(iso, 0.3f, 0.72f, v1, 36, 40, 9);
        iso.Glow(iso.P(0.51f, v1, 44), 2f, Palette.Orange);
    }

    /// <summary>
    /// The hall and its glowing mouth come first, then the furnace, the two smoking chimneys on the
    /// hall roof at 50, and the pipe from the furnace top down to that roof.
    /// </summary>
    static void SteelFactory(Iso iso)
    {
        Foundation(iso, 160);
        var dark = Col.Hex("#4b4f58");
        iso.Box(0.14f, 0.62f, 0.42f, 0.86f, 7, 50, dark, topCol: Palette.MetalDark);
        var c = iso.c;
        // molten glow through the hall's openings
        c.Fill(FaceL(iso, 0.2f, 0.56f, 0.86f, 10, 32), Col.Hex("#2a1a14"));
        // Painted inside the dark opening, from yellow at height 18 to orange at 10, so the lower
        // part of the mouth looks filled with hot metal.
        c.Fill(FaceL(iso, 0.22f, 0.54f, 0.86f, 10, 18), Paint.Vertical(iso.P(0.3f, 0.86f, 18).Y, iso.P(0.3f, 0.86f, 10).Y, Col.Hex("#ffd04a"), Col.Hex("#ff5a1a")));
        iso.Glow(iso.P(0.38f, 0.86f, 16), 6, Palette.Orange);
        // blast furnace: a tapered tower
        iso.Cylinder(0.68f, 0.34f, 0.19f, 7, 46, dark.Tint(0.1f), Palette.MetalDark);
        iso.Cylinder(0.68f, 0.34f, 0.14f, 46, 108, Palette.Rust.Shade(0.8f), Palette.MetalDark);
        iso.Band(0.68f, 0.34f, 0.14f, 70, 76, Palette.MetalDark);
        iso.Band(0.68f, 0.34f, 0.14f, 92, 98, Palette.MetalDark);
        Chimney(iso, 0.3f, 0.5f, 50, 150, 0.06f, dark);
        Chimney(iso, 0.46f, 0.66f, 50, 128, 0.05f, dark);
        var a = iso.P(0.68f, 0.34f, 108); var b = iso.P(0.5f, 0.5f, 50);
        iso.Pipe(a, b, 5, Palette.Metal);
        iso.Glow(iso.P(0.68f, 0.34f, 108), 4, Palette.Orange);
        SignR(iso, 0.62f, 0.56f, 0.82f, 12, 40, ResourceId.STEEL);
    }

    /// <summary>
    /// A hall with a glazed roof and a window front. The roof lines and the reflection lie at
    /// height 50, the top of the box, and must follow it.
    /// </summary>
    static void GlassFactory(Iso iso)
    {
        Foundation(iso, 120);
        var wall = Col.Hex("#c7ccc8");
        iso.Box(0.14f, 0.86f, 0.3f, 0.86f, 7, 50, wall, topCol: Palette.Glass.Shade(0.85f));
        var c = iso.c;
        // roof glazing grid
        for (int i = 1; i < 5; i++)
        {
            // Four lines split the roof's width of 0.72 into five bays of 0.144.
            var a = iso.P(0.14f + 0.72f * i / 5, 0.3f, 50); var b = iso.P(0.14f + 0.72f * i / 5, 0.86f, 50);
            c.Line(a.X, a.Y, b.X, b.Y, Palette.MetalDark.WithA(0.7f), 1.4f);
        }
        c.Fill(Shape.Poly(iso.P(0.2f, 0.36f, 50), iso.P(0.5f, 0.36f, 50), iso.P(0.3f, 0.6f, 50), iso.P(0.2f, 0.6f, 50)), Col.White.WithA(0.25f));
        // big windows showing the furnace glow
        c.Fill(FaceL(iso, 0.2f, 0.8f, 0.86f, 14, 40), Paint.Vertical(iso.P(0.5f, 0.86f, 40).Y, iso.P(0.5f, 0.86f, 14).Y, Palette.Glass.Tint(0.3f), Col.Hex("#ff9a4a")));
        // Bars centred at u 0.35, 0.5 and 0.65, each 0.02 wide, give four equal panes.
        for (int i = 1; i < 4; i++) c.Fill(FaceL(iso, 0.2f + 0.15f * i - 0.01f, 0.2f + 0.15f * i + 0.01f, 0.86f, 14, 40), Palette.MetalDark);
        iso.Cylinder(0.74f, 0.4f, 0.1f, 50, 86, Col.Hex("#8a5a3a"), Palette.MetalDark);
        iso.Glow(iso.P(0.74f, 0.4f, 86), 5, Palette.Orange);
        Chimney(iso, 0.3f, 0.4f, 50, 124, 0.05f, Palette.MetalDark);
        SignR(iso, 0.86f, 0.4f, 0.76f, 12, 40, ResourceId.GLASS);
    }

    /// <summary>
    /// Everything see-through depends on order: plants, then the glass arch, its end wall, ribs and
    /// ridge. The arch formula matches the hangar's but springs from the floor at 7, so the ridge
    /// is at 77.
    /// </summary>
    static void Greenhouse(Iso iso)
    {
        Foundation(iso, 80);
        var c = iso.c;
        float u0 = 0.12f, u1 = 0.88f, v0 = 0.2f, v1 = 0.84f, h0 = 7, rise = 70;
        float vm = (v0 + v1) / 2, hv = (v1 - v0) / 2;
        int n = 14;
        // plants inside first, seen through the glass
        var rnd = new Random(21);
        // Three rows of seven bushes from back to front, so nearer rows overlap farther ones. Each
        // takes two draws, one for size and one for brightness.
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 7; k++)
            {
                float u = u0 + 0.06f + k * 0.105f, v = v0 + 0.14f + row * 0.18f;
                var p = iso.P(u, v, h0);
                float s = 7 + (float)rnd.NextDouble() * 5;
                c.Fill(Shape.Ellipse(p.X, p.Y - s * 0.8f, s, s * 0.9f), Iso.SphereShade(p.X, p.Y - s * 0.8f, s, s * 0.9f, Palette.Leaf.Shade(0.85f + 0.2f * (float)rnd.NextDouble())));
            }
        // glass vault strips
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
            float va = vm - hv * MathF.Cos(a0), vb = vm - hv * MathF.Cos(a1);
            float ha = h0 + rise * MathF.Sin(a0), hb = h0 + rise * MathF.Sin(a1);
            var strip = Shape.Poly(iso.P(u0, va, ha), iso.P(u1, va, ha), iso.P(u1, vb, hb), iso.P(u0, vb, hb));
            // Goes from 0 to almost 1, highest near an angle of 0.9 radians. It drives the glass's
            // opacity, from 0.18 to about 0.48, so the lit part looks whitest and the plants show
            // best elsewhere.
            float light = MathF.Max(0, MathF.Cos((a0 + a1) / 2 - 0.9f));
            c.Fill(strip, Palette.Glass.Tint(0.3f).WithA(0.18f + 0.3f * light));
        }
        var end = new List<Vector2>();
        for (int i = 0; i <= n; i++) { float a = MathF.PI * i / n; end.Add(iso.P(u1, vm - hv * MathF.Cos(a), h0 + rise * MathF.Sin(a))); }
        c.Fill(new Shape(end.ToArray()), Palette.Glass.WithA(0.3f));
        // Six ribs, counting both ends; the end ones are thicker, as they frame the house.
        for (int k = 0; k <= 5; k++)
        {
            float u = u0 + (u1 - u0) * k / 5;
            var rib = new List<Vector2>();
            for (int i = 0; i <= n; i++) { float a = MathF.PI * i / n; rib.Add(iso.P(u, vm - hv * MathF.Cos(a), h0 + rise * MathF.Sin(a))); }
            c.Fill(Shape.Polyline(rib, k == 0 || k == 5 ? 2.6f : 1.6f), Palette.Hull.Shade(0.9f));
        }
        var ridge0 = iso.P(u0, vm, h0 + rise); var ridge1 = iso.P(u1, vm, h0 + rise);
        c.Line(ridge0.X, ridge0.Y, ridge1.X, ridge1.Y, Palette.Hull, 2f);
        c.Line(iso.P(u0, v1, h0).X, iso.P(u0, v1, h0).Y, iso.P(u1, v1, h0).X, iso.P(u1, v1, h0).Y, Palette.Hull.Shade(0.8f), 3f);
        // glints
        c.Line(iso.P(0.3f, vm + hv * 0.3f, h0 + rise * 0.95f).X, iso.P(0.3f, vm + hv * 0.3f, h0 + rise * 0.95f).Y,
            iso.P(0.5f, vm + hv * 0.3f, h0 + rise * 0.95f).X, iso.P(0.5f, vm + hv * 0.3f, h0 + rise * 0.95f).Y, Col.White.WithA(0.6f), 2f);
        c.Stroke(new Shape(end.ToArray()), O.WithA(0.6f), 1.4f);
    }

    /// <summary>
    /// The hall is painted first and the three spheres are added with their legs. Pipes, bubbles
    /// and the sign follow, so none of these is hidden by a tank.
    /// </summary>
    static void OxygenGenerator(Iso iso)
    {
        Foundation(iso, 110);
        var o2 = Palette.Of(ResourceId.OXYGEN);
        iso.Box(0.5f, 0.86f, 0.46f, 0.86f, 7, 46, Palette.Hull);
        WindowsL(iso, 0.54f, 0.82f, 0.86f, 20, 34, 2, Palette.Cyan);
        foreach (var (u, v) in new[] { (0.3f, 0.28f), (0.66f, 0.24f), (0.26f, 0.64f) })
        {
            // Three legs per tank, at the sides and the front. They reach up to 30 while the
            // sphere starts at 24, and the sphere is painted after them, so their tops are hidden.
            foreach (var (du, dv) in new[] { (-0.08f, 0f), (0.08f, 0f), (0f, 0.08f) })
            {
                var a = iso.P(u + du, v + dv, 0); var b = iso.P(u + du, v + dv, 30);
                iso.c.Line(a.X, a.Y, b.X, b.Y, O, 4); iso.c.Line(a.X, a.Y, b.X, b.Y, Palette.Metal, 2);
            }
            iso.Sphere(u, v, 0.13f, 24, o2.Shade(0.9f));
        }
        iso.Pipe(iso.P(0.3f, 0.36f, 40), iso.P(0.5f, 0.56f, 30), 4, Palette.Metal);
        iso.Pipe(iso.P(0.6f, 0.3f, 40), iso.P(0.62f, 0.46f, 40), 4, Palette.Metal);
        var rnd = new Random(9);
        var top = iso.P(0.3f, 0.28f, 70);
        // The bubbles climb 12 pixels at a time and grow from radius 3 to 6. The draw moves each
        // one between 10 left and 20 right of the tank's centre.
        for (int i = 0; i < 4; i++)
        {
            float x = top.X + (float)rnd.NextDouble() * 30 - 10, y = top.Y - i * 12 - 10;
            iso.c.Stroke(Shape.Circle(x, y, 3 + i), o2.Tint(0.4f).WithA(0.8f), 1.3f);
        }
        SignL(iso, 0.56f, 0.8f, 0.86f, 36, 46, ResourceId.OXYGEN);
    }

    /// <summary>
    /// Each of the three cylinders gets its dome at 112, exactly where its wall ends, and its
    /// coloured band before the next is drawn. The pipes come after them so that their joints stay
    /// visible.
    /// </summary>
    static void HydrogenGenerator(Iso iso)
    {
        Foundation(iso, 130);
        var h2 = Palette.Of(ResourceId.HYDROGEN);
        iso.Box(0.14f, 0.5f, 0.48f, 0.86f, 7, 44, Palette.Hull);
        WindowsL(iso, 0.18f, 0.46f, 0.86f, 18, 32, 2, h2.Tint(0.3f));
        foreach (var (u, v) in new[] { (0.3f, 0.26f), (0.7f, 0.3f), (0.72f, 0.68f) })
        {
            iso.Cylinder(u, v, 0.11f, 7, 112, Palette.Hull.Tint(0.2f), Palette.Hull);
            iso.Dome(u, v, 0.11f, 112, Palette.Hull.Tint(0.2f), 0.6f);
            iso.Band(u, v, 0.11f, 80, 90, h2);
        }
        iso.Pipe(iso.P(0.3f, 0.37f, 30), iso.P(0.3f, 0.48f, 30), 4, Palette.Metal);
        iso.Pipe(iso.P(0.6f, 0.3f, 40), iso.P(0.5f, 0.56f, 38), 4, Palette.Metal);
        // electric feed, the electrolysis step
        var bolt = iso.P(0.32f, 0.86f, 40);
        iso.c.FillOutlined(BoltShape(bolt.X, bolt.Y - 8, 8), Palette.Of(ResourceId.ELECTRICITY), O, 1.2f);
        SignR(iso, 0.5f, 0.54f, 0.8f, 10, 38, ResourceId.HYDROGEN);
    }

    /// <summary>
    /// Two distillation columns, a fuel tank and a flare stack round a low hall; the pipes between
    /// the columns are added once both stand.
    /// </summary>
    static void FuelRefinery(Iso iso)
    {
        Foundation(iso, 170);
        var fuel = Palette.Of(ResourceId.FUEL);
        iso.Box(0.48f, 0.86f, 0.5f, 0.86f, 7, 36, Palette.MetalDark, topCol: Palette.Metal);
        iso.Cylinder(0.3f, 0.3f, 0.09f, 7, 150, Palette.Hull, Palette.Metal);
        // The rings use radius 0.1 on a column of 0.09, so they stand out from the wall. Five of
        // them 24 apart end at 129, under the top at 150.
        for (int i = 0; i < 5; i++) iso.Band(0.3f, 0.3f, 0.1f, 30 + i * 24, 33 + i * 24, Palette.MetalDark);
        iso.Cylinder(0.58f, 0.3f, 0.08f, 7, 118, Palette.Hull, Palette.Metal);
        for (int i = 0; i < 4; i++) iso.Band(0.58f, 0.3f, 0.09f, 30 + i * 22, 33 + i * 22, Palette.MetalDark);
        iso.Pipe(iso.P(0.3f, 0.4f, 110), iso.P(0.58f, 0.38f, 100), 4, Palette.Metal);
        iso.Pipe(iso.P(0.58f, 0.38f, 40), iso.P(0.6f, 0.55f, 30), 4, Palette.Metal);
        iso.Cylinder(0.32f, 0.7f, 0.14f, 7, 40, fuel, fuel.Shade(0.9f));
        iso.Band(0.32f, 0.7f, 0.14f, 24, 30, Palette.Hazard);
        // flare stack with flame
        var fs = iso.P(0.78f, 0.2f, 7); var ft = iso.P(0.78f, 0.2f, 164);
        iso.c.Line(fs.X, fs.Y, ft.X, ft.Y, O, 5); iso.c.Line(fs.X, fs.Y, ft.X, ft.Y, Palette.Metal.Tint(0.3f), 3);
        var flame = Shape.Poly(new(ft.X - 5, ft.Y), new(ft.X - 3, ft.Y - 12), new(ft.X + 1, ft.Y - 22), new(ft.X + 4, ft.Y - 10), new(ft.X + 5, ft.Y));
        // The glow is laid under the flame, and by addition, so it lights up whatever is behind
        // the stack while the flame itself keeps its colours.
        iso.c.Fill(Shape.Circle(ft.X, ft.Y - 10, 16), Paint.Radial(ft.X, ft.Y - 10, 16, Palette.Orange.WithA(0.5f), Palette.Orange.WithA(0)), Blend.Add);
        iso.c.Fill(flame, Paint.Vertical(ft.Y - 22, ft.Y, Col.Hex("#fff07a"), Col.Hex("#ff5a1a")));
        SignL(iso, 0.52f, 0.82f, 0.86f, 10, 32, ResourceId.FUEL);
    }

    /// <summary>
    /// The roof at height 44 is the stage for the coils, the crystals and the glass case, so those
    /// heights and the point p all depend on the box's top.
    /// </summary>
    static void CrystalRefinery(Iso iso)
    {
        Foundation(iso, 130);
        var magenta = Palette.Of(ResourceId.CRYSTAL);
        var c = iso.c;
        iso.Box(0.16f, 0.84f, 0.16f, 0.84f, 7, 44, Col.Hex("#3d3a4a"), topCol: Palette.MetalDark);
        WindowsL(iso, 0.2f, 0.8f, 0.84f, 18, 30, 4, magenta.Tint(0.2f));
        WindowsR(iso, 0.84f, 0.2f, 0.8f, 18, 30, 4, magenta);
        // coils on both sides of the glass case
        iso.Cylinder(0.26f, 0.5f, 0.06f, 44, 104, Palette.Metal, Palette.Hull);
        iso.Cylinder(0.5f, 0.26f, 0.06f, 44, 104, Palette.Metal, Palette.Hull);
        // Copper rings slightly wider than the coil cores, 0.065 against 0.06, in five turns 10
        // apart.
        for (int i = 0; i < 5; i++) { iso.Band(0.26f, 0.5f, 0.065f, 52 + i * 10, 55 + i * 10, Col.Hex("#c87a3a")); iso.Band(0.5f, 0.26f, 0.065f, 52 + i * 10, 55 + i * 10, Col.Hex("#c87a3a")); }
        var p = iso.P(0.56f, 0.56f, 44);
        // Glow first, then the big crystal, then the two small ones in front of it; the glass case
        // follows and tints them all.
        c.Fill(Shape.Circle(p.X, p.Y - 40, 46), Paint.Radial(p.X, p.Y - 40, 46, magenta.WithA(0.45f), magenta.WithA(0)), Blend.Add);
        Crystal(c, p.X, p.Y - 6, 14, 70, magenta, 0.05f);
        Crystal(c, p.X - 16, p.Y, 8, 36, magenta.Shade(0.9f), -0.35f);
        Crystal(c, p.X + 16, p.Y + 2, 8, 30, magenta.Shade(0.9f), 0.35f);
        // glass case
        var (rx, _) = iso.Radii(0.2f);
        // The case is 88 tall from the roof and as wide as a circle of radius 0.2. The big crystal
        // starts 6 up and is 70 high, so it ends at 76 and fits inside.
        c.Fill(Shape.RoundRect(p.X - rx, p.Y - 88, rx * 2, 88, 12), Palette.Glass.WithA(0.16f));
        c.Stroke(Shape.RoundRect(p.X - rx, p.Y - 88, rx * 2, 88, 12), Palette.Glass.Tint(0.4f).WithA(0.7f), 1.6f);
        c.Line(p.X - rx + 6, p.Y - 76, p.X - rx + 6, p.Y - 20, Col.White.WithA(0.5f), 2f);
    }

    /// <summary>
    /// Two round basins, a pump house and a sign. The rear basin is listed first so that the front
    /// one can cover it.
    /// </summary>
    static void WaterRecycler(Iso iso)
    {
        Foundation(iso, 70);
        var water = Palette.Of(ResourceId.WATER);
        var c = iso.c;
        foreach (var (u, v) in new[] { (0.32f, 0.32f), (0.66f, 0.62f) })
        {
            iso.Cylinder(u, v, 0.2f, 7, 24, Palette.Pad.Tint(0.2f), Palette.Pad.Tint(0.3f));
            var t = iso.P(u, v, 24);
            // The water's radius of 0.17 inside a wall of 0.2 leaves a visible rim.
            var (rx, ry) = iso.Radii(0.17f);
            c.Fill(Shape.Ellipse(t.X, t.Y, rx, ry), Paint.Radial(t.X - 8, t.Y - 4, rx, ry, water.Tint(0.45f), water.Shade(0.65f)));
            c.Line(t.X - rx * 0.9f, t.Y, t.X + rx * 0.9f, t.Y, Palette.Metal.Tint(0.3f), 2.2f);
            c.Line(t.X, t.Y - ry * 0.9f, t.X, t.Y + ry * 0.9f, Palette.Metal.Tint(0.3f), 2.2f);
            c.Fill(Shape.Circle(t.X, t.Y, 4), Palette.MetalDark);
        }
        iso.Box(0.62f, 0.86f, 0.14f, 0.4f, 7, 50, Palette.Hull);
        iso.Pipe(iso.P(0.46f, 0.46f, 16), iso.P(0.58f, 0.5f, 16), 5, Palette.Metal);
        // recycling arrows sign
        var s = iso.P(0.86f, 0.27f, 30);
        var green = Col.Hex("#5bfa5b");
        for (int k = 0; k < 3; k++)
        {
            // The three arcs start a third of a turn, about 2.09 radians, apart but are 1.5 long,
            // which leaves gaps of about 0.59 for the arrowheads.
            float a0 = k * MathF.Tau / 3 + 0.3f;
            var arc = Shape.EllipsePoints(s.X, s.Y, 9, 9, a0, a0 + 1.5f, 8);
            c.Fill(Shape.Polyline(arc, 2.6f), green);
            var e = arc[^1];
            // The direction of travel at the arc's end, got from the derivative of (cos, sin). The
            // head points 4 pixels along it, and n, at a right angle, gives the base its width of
            // 7.
            var d = new Vector2(-MathF.Sin(a0 + 1.5f), MathF.Cos(a0 + 1.5f));
            var n = new Vector2(-d.Y, d.X);
            c.Fill(Shape.Poly(e + d * 4, e - n * 3.5f, e + n * 3.5f), green);
        }
        SignL(iso, 0.64f, 0.84f, 0.4f, 20, 44, ResourceId.WATER);
    }

    // ---- storages ----

    static void PileStorage(Iso iso, ResourceId r)
    {
        Foundation(iso, 70);
        var col = Palette.Of(r);
        var wall = Palette.Pad.Shade(0.9f);
        // three bays with low walls at the back, each heaped with the good
        var rnd = new Random((int)r * 7);
        iso.Box(0.12f, 0.88f, 0.12f, 0.2f, 7, 44, wall);
        iso.Box(0.12f, 0.2f, 0.2f, 0.88f, 7, 44, wall);
        // Four heaps, listed from the farthest to the nearest, so a front heap covers the foot of
        // the one behind.
        foreach (var (u, v) in new[] { (0.38f, 0.42f), (0.7f, 0.42f), (0.42f, 0.72f), (0.72f, 0.72f) })
        {
            var p = iso.P(u, v, 7);
            var (rx, _) = iso.Radii(0.15f);
            // The lower half is a flat curve, half as high as wide, for the foot on the ground;
            // the upper half rises to 0.75 of the radius for the mound.
            var heap = new Shape().Add(Shape.EllipsePoints(p.X, p.Y, rx, rx * 0.5f, 0, MathF.PI)).Add(Shape.EllipsePoints(p.X, p.Y, rx, rx * 0.75f, MathF.PI, MathF.Tau));
            iso.c.Fill(heap, Iso.SphereShade(p.X, p.Y, rx, rx * 0.75f, col));
            iso.c.Stroke(heap, O.WithA(0.8f), 1.4f);
            for (int i = 0; i < 3; i++)
            {
                // Bits fall within half a radius to either side and from the heap's middle up to
                // half a radius above it, which keeps them on the mound.
                float x = p.X + ((float)rnd.NextDouble() - 0.5f) * rx, y = p.Y - (float)rnd.NextDouble() * rx * 0.5f;
                if (r == ResourceId.CRYSTALORE) Crystal(iso.c, x, y, 3, 10, col.Tint(0.3f), (float)rnd.NextDouble() - 0.5f);
                else Rock(iso.c, x, y, 4, col, rnd);
            }
        }
        SignR(iso, 0.2f, 0.28f, 0.72f, 14, 42, r);
    }

    /// <summary>
    /// Blocks are painted layer by layer and, within a layer, in rising u and v, so upper and
    /// nearer blocks cover the others.
    /// </summary>
    static void ConcreteStorage(Iso iso)
    {
        Foundation(iso, 90);
        var grey = Palette.Of(ResourceId.CONCRETE);
        // stacked blocks under a canopy
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                {
                    // The top layer keeps the corners and the centre and skips the four places
                    // between, so the stack looks partly used: 9 + 9 + 5 makes 23 blocks.
                    if (layer == 2 && (i + j) % 2 == 1) continue;
                    float u = 0.18f + i * 0.22f, v = 0.18f + j * 0.22f;
                    // Blocks are 0.2 wide at a pitch of 0.22, and 20 high at a pitch of 22, so
                    // thin gaps part them. The tone switches between 0.95 and 1 with the sum of
                    // the three indices, so neighbours differ.
                    iso.Box(u, u + 0.2f, v, v + 0.2f, 7 + layer * 22, 27 + layer * 22, grey.Shade(0.95f + 0.05f * ((i + j + layer) % 2)));
                }
        SignL(iso, 0.3f, 0.6f, 0.84f, 40, 62, ResourceId.CONCRETE);
    }

    /// <summary>
    /// A closed hall whose door slats and coloured band are laid on the wall at v 0.72. The crates
    /// stand in front of it, from v 0.76, and are painted after it.
    /// </summary>
    static void Warehouse(Iso iso, ResourceId r)
    {
        Foundation(iso, 100);
        var col = Palette.Of(r);
        var wall = Col.Hex("#b0a898");
        iso.Box(0.14f, 0.86f, 0.2f, 0.72f, 7, 62, wall, topCol: Palette.HullDark);
        var c = iso.c;
        // corrugated roll-up door
        c.Fill(FaceL(iso, 0.22f, 0.56f, 0.72f, 7, 44), Palette.MetalDark);
        for (int i = 0; i < 7; i++) c.Fill(FaceL(iso, 0.22f, 0.56f, 0.72f, 9 + i * 5, 10.5f + i * 5), Palette.Metal.WithA(0.6f));
        c.Fill(FaceL(iso, 0.14f, 0.86f, 0.72f, 56, 62), col);
        c.Fill(FaceR(iso, 0.86f, 0.2f, 0.72f, 56, 62), col.Shade(0.75f));
        // crates outside
        foreach (var (u, v, h) in new[] { (0.62f, 0.76f, 0f), (0.76f, 0.76f, 0f), (0.69f, 0.76f, 16f) })
        {
            // h lifts a crate above the pad. The third has 16, the height of one crate, and a u
            // between the other two, so it rests across both; it must stay last in the list to
            // cover them.
            iso.Box(u, u + 0.12f, v, v + 0.12f, 7 + h, 23 + h, col.Shade(0.85f));
            var a = iso.P(u, v + 0.12f, 7 + h); var b = iso.P(u + 0.12f, v + 0.12f, 23 + h);
            c.Line(a.X, a.Y, b.X, b.Y, O.WithA(0.5f), 1.1f);
        }
        SignR(iso, 0.86f, 0.3f, 0.62f, 16, 48, r);
    }

    /// <summary>
    /// The beams go first, then the gantry's legs, rails and bridge above them, and finally the
    /// hook line and the sign.
    /// </summary>
    static void SteelStorage(Iso iso)
    {
        Foundation(iso, 120);
        var steel = Palette.Of(ResourceId.STEEL);
        // gantry crane over stacks of beams
        for (int layer = 0; layer < 4; layer++)
            for (int k = 0; k < 3; k++)
            {
                float v = 0.24f + k * 0.17f;
                // Beams are 9 high at a pitch of 10, so a dark line shows between layers. The tone
                // alternates with layer and stack.
                iso.Box(0.2f, 0.8f, v, v + 0.12f, 7 + layer * 10, 16 + layer * 10, steel.Shade(0.9f + 0.06f * ((layer + k) % 2)));
            }
        var legs = new[] { (0.14f, 0.14f), (0.86f, 0.14f), (0.14f, 0.86f), (0.86f, 0.86f) };
        foreach (var (u, v) in legs)
        {
            var a = iso.P(u, v, 7); var b = iso.P(u, v, 100);
            iso.c.Line(a.X, a.Y, b.X, b.Y, O, 6); iso.c.Line(a.X, a.Y, b.X, b.Y, Palette.Hazard, 3.6f);
        }
        iso.Box(0.12f, 0.88f, 0.12f, 0.18f, 96, 106, Palette.Hazard);
        iso.Box(0.12f, 0.88f, 0.82f, 0.88f, 96, 106, Palette.Hazard);
        // The bridge starts at 106, the top of the two rails, and spans both of them; the hook
        // hangs from its middle.
        iso.Box(0.45f, 0.57f, 0.14f, 0.86f, 106, 114, Palette.Hazard.Shade(0.9f));
        var hook = iso.P(0.51f, 0.5f, 106);
        iso.c.Line(hook.X, hook.Y, hook.X, hook.Y + 36, O, 1.4f);
        SignL(iso, 0.3f, 0.62f, 0.86f, 60, 84, ResourceId.STEEL);
    }

    /// <summary>
    /// Two racks, the farther one first. Panes are see-through at 0.45, so the ones behind still
    /// show and the order of racks stays visible.
    /// </summary>
    static void GlassStorage(Iso iso)
    {
        Foundation(iso, 90);
        var glass = Palette.Of(ResourceId.GLASS);
        var c = iso.c;
        foreach (var v in new[] { 0.3f, 0.56f })
        {
            iso.Box(0.16f, 0.84f, v, v + 0.06f, 7, 14, Palette.MetalDark);
            for (int k = 0; k < 6; k++)
            {
                float u = 0.2f + k * 0.105f;
                // A pane leans: its foot is at v - 0.02 and height 14, its top at v + 0.1 and
                // height 80, just under the rail at 82 that holds it.
                var pane = Shape.Poly(iso.P(u, v - 0.02f, 14), iso.P(u + 0.07f, v - 0.02f, 14), iso.P(u + 0.07f, v + 0.1f, 80), iso.P(u, v + 0.1f, 80));
                c.Fill(pane, glass.WithA(0.45f));
                c.Stroke(pane, glass.Tint(0.5f).WithA(0.8f), 1.2f);
            }
            var a = iso.P(0.16f, v + 0.1f, 82); var b = iso.P(0.84f, v + 0.1f, 82);
            c.Line(a.X, a.Y, b.X, b.Y, O, 4); c.Line(a.X, a.Y, b.X, b.Y, Palette.Metal, 2);
        }
        SignL(iso, 0.3f, 0.62f, 0.86f, 12, 36, ResourceId.GLASS);
        iso.Box(0.14f, 0.26f, 0.72f, 0.84f, 7, 40, Palette.Hull);
    }

    static void TankStorage(Iso iso, ResourceId r)
    {
        Foundation(iso, 120);
        var col = Palette.Of(r);
        // Fuel gets its own picture of three drums with hazard marks and leaves early; any other
        // resource falls to the single tall tank with the water drop.
        if (r == ResourceId.FUEL)
        {
            foreach (var (u, v) in new[] { (0.32f, 0.32f), (0.68f, 0.68f), (0.7f, 0.3f) })
            {
                // Picks out the small drum by its u. The exact comparison holds because both sides
                // are the same literal, so moving that drum means changing the number here too.
                float rr = u == 0.7f ? 0.14f : 0.19f;
                iso.Cylinder(u, v, rr, 7, 62, col.Shade(0.95f), Palette.Hull.Shade(0.9f));
                iso.Band(u, v, rr, 42, 50, Palette.Hazard);
                iso.Dome(u, v, rr, 62, Palette.Hull.Shade(0.9f), 0.3f);
            }
            var s = iso.P(0.68f, 0.87f, 26);
            iso.c.FillOutlined(Shape.Star(s.X, s.Y, 8, 0, 3, MathF.PI), Palette.Hazard, O, 1.2f);
            SignL(iso, 0.3f, 0.5f, 0.9f, 8, 26, r);
            return;
        }
        iso.Cylinder(0.5f, 0.5f, 0.34f, 7, 110, col.Shade(0.9f), Palette.Hull);
        iso.Band(0.5f, 0.5f, 0.34f, 86, 94, Palette.Hull);
        iso.Band(0.5f, 0.5f, 0.34f, 20, 24, Palette.Teal);
        iso.Dome(0.5f, 0.5f, 0.34f, 110, Palette.Hull, 0.18f);
        // a ladder up the lit side
        var a = iso.P(0.3f, 0.77f, 7); var b = iso.P(0.3f, 0.77f, 110);
        iso.c.Line(a.X, a.Y, b.X, b.Y, O.WithA(0.8f), 1.4f); iso.c.Line(a.X + 5, a.Y + 2, b.X + 5, b.Y + 2, O.WithA(0.8f), 1.4f);
        // Twelve rungs 9 pixels apart climb 99 pixels. The right rail is 5 across and 2 lower, and
        // each rung follows that slope.
        for (int i = 0; i < 12; i++) iso.c.Line(a.X, a.Y - i * 9, a.X + 5, a.Y + 2 - i * 9, O.WithA(0.6f), 1f);
        var drop = iso.P(0.6f, 0.82f, 56);
        iso.c.FillOutlined(DropShape(drop.X, drop.Y + 8, 14), Col.White.WithA(0.95f), O, 1.2f);
        // The coloured drop has the same centre as the white one but radius 9 against 14, so a
        // white border remains round it.
        iso.c.Fill(DropShape(drop.X, drop.Y + 8, 9), col.Tint(0.2f));
        SignR(iso, 0.84f, 0.38f, 0.6f, 30, 60, r);
    }

    /// <summary>
    /// Each silo's dome starts at the height where its cylinder ends, 130 and 96. The rings are a
    /// darker shade of the same colour, and the feed pipe is painted after both domes so that it
    /// lies over them.
    /// </summary>
    static void Silo(Iso iso)
    {
        Foundation(iso, 150);
        var food = Palette.Of(ResourceId.FOOD);
        iso.Box(0.5f, 0.86f, 0.52f, 0.86f, 7, 40, Col.Hex("#b49a6a"), topCol: Palette.HullDark);
        iso.Cylinder(0.34f, 0.34f, 0.2f, 7, 130, food.Shade(0.85f), Palette.Hull);
        for (int i = 0; i < 4; i++) iso.Band(0.34f, 0.34f, 0.2f, 28 + i * 26, 31 + i * 26, food.Shade(0.6f));
        iso.Dome(0.34f, 0.34f, 0.2f, 130, Palette.Hull, 0.55f);
        iso.Cylinder(0.64f, 0.26f, 0.12f, 7, 96, food.Shade(0.8f), Palette.Hull);
        iso.Dome(0.64f, 0.26f, 0.12f, 96, Palette.Hull, 0.55f);
        iso.Pipe(iso.P(0.34f, 0.34f, 150), iso.P(0.64f, 0.3f, 112), 4, Palette.Metal);
        SignL(iso, 0.56f, 0.8f, 0.86f, 10, 34, ResourceId.FOOD);
    }

    /// <summary>
    /// A count of 1 gives one large sphere of radius 0.3; any other value gives the pair of radius
    /// 0.21, so a 3 would still show two.
    /// </summary>
    static void SphereStorage(Iso iso, ResourceId r, int count)
    {
        Foundation(iso, 150);
        var col = Palette.Of(r);
        (float u, float v, float rr)[] spheres = count == 1 ? [(0.5f, 0.5f, 0.3f)] : [(0.32f, 0.36f, 0.21f), (0.66f, 0.64f, 0.21f)];
        foreach (var (u, v, rr) in spheres)
        {
            var (rx, _) = iso.Radii(rr);
            float lift = 22;
            // The legs run up to 0.8 of the radius above the sphere's underside and are painted
            // first, so the sphere hides their upper ends.
            foreach (var (du, dv) in new[] { (-rr * 0.7f, 0f), (rr * 0.7f, 0f), (0f, rr * 0.7f), (0f, -rr * 0.7f) })
            {
                var a = iso.P(u + du, v + dv, 7); var b = iso.P(u + du, v + dv, lift + rx * 0.8f);
                iso.c.Line(a.X, a.Y, b.X, b.Y, O, 5); iso.c.Line(a.X, a.Y, b.X, b.Y, Palette.Metal, 3);
            }
            iso.Sphere(u, v, rr, lift, Palette.Hull.Tint(0.1f));
            // the good's colour as a band round the sphere's equator
            var ctr = iso.P(u, v, lift);
            // The band is a closed strip: its lower edge runs from right to left 6 pixels below
            // the centre line, and its upper edge comes back 6 above it. The second arc is traced
            // in reverse, or the path would cross itself.
            var band = Shape.EllipsePoints(ctr.X, ctr.Y - rx + 6, rx * 0.995f, rx * 0.32f, 0, MathF.PI)
                .Concat(Shape.EllipsePoints(ctr.X, ctr.Y - rx - 6, rx * 0.995f, rx * 0.32f, MathF.PI, 0)).ToArray();
            iso.c.Fill(new Shape(band), Iso.RoundShade(ctr.X, rx, col));
        }
        // The last entry is the one nearest the viewer, so the sign goes beneath it; keep the
        // front sphere last if the list changes.
        var s = spheres[^1];
        SignL(iso, s.u - 0.12f, s.u + 0.12f, 0.9f, 8, 22, r);
    }

    /// <summary>
    /// The crystals must appear sunk under glass, so the order is box, dark opening, glow,
    /// crystals, glass sheet and rim. The opening, sheet and rim share one quad at height 46, the
    /// top of the box.
    /// </summary>
    static void CrystalVault(Iso iso)
    {
        Foundation(iso, 110);
        var magenta = Palette.Of(ResourceId.CRYSTAL);
        var c = iso.c;
        iso.Box(0.16f, 0.84f, 0.16f, 0.84f, 7, 46, Col.Hex("#3a3448"), topCol: Col.Hex("#28242f"));
        // glowing crystals in a glass-topped well
        var p = iso.P(0.5f, 0.5f, 46);
        c.Fill(iso.Quad(0.26f, 0.26f, 0.74f, 0.74f, 46), Col.Hex("#1a1422"));
        c.Fill(Shape.Circle(p.X, p.Y - 16, 50), Paint.Radial(p.X, p.Y - 16, 50, magenta.WithA(0.5f), magenta.WithA(0)), Blend.Add);
        Crystal(c, p.X - 18, p.Y + 6, 7, 32, magenta, -0.2f);
        Crystal(c, p.X + 2, p.Y + 12, 9, 46, Palette.Cyan, 0.05f);
        Crystal(c, p.X + 22, p.Y + 4, 7, 28, magenta.Tint(0.2f), 0.3f);
        c.Fill(iso.Quad(0.26f, 0.26f, 0.74f, 0.74f, 46), Palette.Glass.WithA(0.12f));
        c.Stroke(iso.Quad(0.26f, 0.26f, 0.74f, 0.74f, 46), Palette.Metal.Tint(0.3f), 2);
        // heavy vault door
        var d = iso.P(0.5f, 0.84f, 26);
        var door = Shape.Ellipse(d.X, d.Y, 15, 15).Transformed(q => new Vector2(q.X, q.Y + (q.X - d.X) * -0.5f));
        c.FillOutlined(door, Palette.Metal, O, 1.6f);
        c.Stroke(Shape.Ellipse(d.X, d.Y, 9, 9).Transformed(q => new Vector2(q.X, q.Y + (q.X - d.X) * -0.5f)), Palette.MetalDark, 1.6f);
        SignR(iso, 0.84f, 0.3f, 0.6f, 14, 40, ResourceId.CRYSTAL);
    }

    // ---- empty, locked and the reactor ----

    // An empty cell draws nothing: the ground shows through, and all 484 cells carry this sprite.
    static void DrawEmpty(Canvas c) { }

    /// <summary>
    /// A grey silhouette, with an untrimmed pad and no shadow, topped by a padlock. The lock is
    /// placed at height 60 over the cell's middle and painted last, so nothing covers it.
    /// </summary>
    static void DrawLocked(Canvas c)
    {
        var iso = new Iso(c);
        iso.Pad(col: Col.Hex("#4a4f58"), trim: false);
        iso.Box(0.22f, 0.78f, 0.3f, 0.82f, 7, 70, Col.Hex("#3a3f48"), topCol: Col.Hex("#4a505a"));
        iso.Dome(0.5f, 0.56f, 0.2f, 70, Col.Hex("#444a54"));
        var p = iso.P(0.5f, 0.5f, 60);
        Padlock(c, p.X, p.Y, 40, Col.Hex("#c8ccd4"));
    }

    /// <summary>
    /// Sizes are shares of s, the width of the body. The body reaches from 0.14 s above cy to 0.58
    /// s below, and the dark ring behind the shackle to 0.72 s above, so the lock is not centred on
    /// cy: an s of 40 spans about 29 up and 23 down.
    /// </summary>
    internal static void Padlock(Canvas c, float cx, float cy, float s, Col col)
    {
        c.Fill(Shape.Ring(cx, cy - s * 0.32f, s * 0.26f, s * 0.4f), O);
        // The half ring is one path: the outer arc from left to right over the top, then the inner
        // arc back. Its thickness is 0.35 - 0.22 = 0.13 of s.
        var shackle = new Shape().Add(Shape.EllipsePoints(cx, cy - s * 0.32f, s * 0.35f, s * 0.35f, MathF.PI, MathF.Tau)
            .Concat(Shape.EllipsePoints(cx, cy - s * 0.32f, s * 0.22f, s * 0.22f, MathF.Tau, MathF.PI)).ToArray());
        // Two straight legs as thick as the shackle carry it down to the body's top edge. The body
        // is painted afterwards and covers the joint.
        c.Fill(new Shape().Add(Shape.Rect(cx - s * 0.35f, cy - s * 0.34f, s * 0.13f, s * 0.2f).rings[0]).Add(Shape.Rect(cx + s * 0.22f, cy - s * 0.34f, s * 0.13f, s * 0.2f).rings[0]), col.Shade(0.85f));
        c.Fill(shackle, col.Shade(0.85f));
        c.Stroke(shackle, O, 1.4f);
        var body = Shape.RoundRect(cx - s * 0.5f, cy - s * 0.14f, s, s * 0.72f, s * 0.12f);
        c.Fill(body, Paint.Vertical(cy - s * 0.14f, cy + s * 0.58f, col.Tint(0.2f), col.Shade(0.7f)));
        // The outline thickens with the lock, about 1.54 at s of 40, but does not go below 1.2, so
        // it still shows on small ones.
        c.Stroke(body, O, MathF.Max(1.2f, s / 26));
        c.Fill(Shape.Circle(cx, cy + s * 0.14f, s * 0.09f), O);
        c.Fill(Shape.Rect(cx - s * 0.04f, cy + s * 0.16f, s * 0.08f, s * 0.2f), O);
    }

    /// <summary>
    /// Stages run from 0, a marked site, to 4, complete. Stages 0 to 3 draw what they share and
    /// return early, so code further down serves the later stages; a value above 4 would get the
    /// finished dome with an unlit wall band.
    /// </summary>
    static void DrawReactor(Canvas c, int stage)
    {
        var iso = new Iso(c);
        var wall = Col.Hex("#c9c4bc");
        var glow = Palette.Cyan;
        // The shadow grows with the stage, from height 0 to 160, as the building rises.
        iso.Shadow(0.05f, 0.95f, 0.05f, 0.95f, stage * 40);
        // The pad is 8 thick here, so the parts on it start at 8, and so does the foot of Crane.
        iso.Pad(0.03f, 8);
        if (stage == 0)
        {
            // a surveyed site: marked ring and stakes
            var ctr = iso.P(0.5f, 0.5f, 8);
            var (rx, ry) = iso.Radii(0.38f);
            // The circle is cut into 24 pieces and every second one is drawn, which makes 12
            // dashes of 15 degrees.
            for (int k = 0; k < 24; k += 2)
            {
                var arc = Shape.EllipsePoints(ctr.X, ctr.Y, rx, ry, k * MathF.Tau / 24, (k + 1) * MathF.Tau / 24, 6);
                c.Fill(Shape.Polyline(arc, 2.6f), Palette.Hazard);
            }
            foreach (var (u, v) in new[] { (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
            {
                var a = iso.P(u, v, 8); var b = iso.P(u, v, 30);
                c.Line(a.X, a.Y, b.X, b.Y, O, 4); c.Line(a.X, a.Y, b.X, b.Y, Palette.Orange, 2.2f);
            }
            iso.Box(0.62f, 0.78f, 0.68f, 0.86f, 8, 22, Palette.Hazard.Shade(0.8f));
            return;
        }
        iso.Cylinder(0.5f, 0.5f, 0.42f, 8, 22, Palette.Pad.Tint(0.15f), Palette.Pad.Tint(0.25f));
        if (stage == 1)
        {
            // foundation with scaffolding
            foreach (var (u, v) in new[] { (0.2f, 0.3f), (0.3f, 0.2f), (0.75f, 0.3f), (0.3f, 0.75f) })
            {
                var a = iso.P(u, v, 22); var b = iso.P(u, v, 90);
                c.Line(a.X, a.Y, b.X, b.Y, O, 4); c.Line(a.X, a.Y, b.X, b.Y, Palette.Hazard, 2.2f);
            }
            var t = iso.P(0.5f, 0.5f, 22);
            var (rx, ry) = iso.Radii(0.3f);
            c.Stroke(Shape.Ellipse(t.X, t.Y, rx, ry), Palette.Teal.WithA(0.8f), 2);
            Crane(iso, 0.82f, 0.2f, 150);
            return;
        }
        // The wall ends at 56 while it is being built and at 96 from stage 3 on. The band, the
        // dome and its frame are placed from this value, so they follow it.
        float wallTop = stage == 2 ? 56 : 96;
        // At stage 2 the top face is dark, so the unfinished wall looks open from above.
        iso.Cylinder(0.5f, 0.5f, 0.36f, 22, wallTop, wall, stage == 2 ? Col.Hex("#5a5350") : wall);
        iso.Band(0.5f, 0.5f, 0.36f, wallTop - 14, wallTop - 8, stage == 4 ? glow : Palette.TealDark);
        if (stage == 2)
        {
            Crane(iso, 0.82f, 0.2f, 170);
            return;
        }
        var top = iso.P(0.5f, 0.5f, wallTop);
        var (drx, _) = iso.Radii(0.36f);
        if (stage == 3)
        {
            // dome frame, not yet clad
            for (int k = 0; k < 7; k++)
            {
                // Seven ribs 30 degrees apart go from the right rim through the front to the left
                // rim; the back ones are left out.
                float a = MathF.PI * k / 6;
                var arc = new List<Vector2>();
                for (int i = 0; i <= 12; i++)
                {
                    // Here f is a share of a quarter turn: the ring shrinks with the cosine while
                    // the height grows with the sine, up to 0.8 of the radius. That is the rise
                    // given to the finished dome below, so frame and cladding have the same
                    // outline.
                    float f = i / 12f, cos = MathF.Cos(f * MathF.PI / 2);
                    arc.Add(new(top.X + drx * cos * MathF.Cos(a), top.Y + drx * 0.5f * cos * MathF.Sin(a) - drx * 0.8f * MathF.Sin(f * MathF.PI / 2)));
                }
                c.Fill(Shape.Polyline(arc, 2.4f), Palette.Metal.Tint(0.2f));
            }
            // A hoop at 0.45 of the radius up. With a rise of 0.8 that is a sine of 0.5625, whose
            // cosine is 0.83, the hoop's width; its height of 0.42 is half of that.
            c.Stroke(Shape.Ellipse(top.X, top.Y - drx * 0.45f, drx * 0.83f, drx * 0.42f), Palette.Metal, 2f);
            Crane(iso, 0.84f, 0.18f, 190);
            return;
        }
        // complete: clad dome, glowing ring and vents
        iso.Dome(0.5f, 0.5f, 0.36f, wallTop, Col.Hex("#dfe6ea"), 0.8f);
        c.Fill(Shape.Circle(top.X, top.Y - drx * 0.9f, 60), Paint.Radial(top.X, top.Y - drx * 0.9f, 60, glow.WithA(0.35f), glow.WithA(0)), Blend.Add);
        // 0.8 of the radius above the wall is the dome's crown, so the vent and its dark centre
        // sit right on top.
        c.Fill(Shape.Ellipse(top.X, top.Y - drx * 0.8f, 17, 8.5f), glow.Tint(0.5f));
        c.Fill(Shape.Ellipse(top.X, top.Y - drx * 0.8f, 10, 5), Col.Hex("#1a3040"));
        for (int k = 0; k < 5; k++)
        {
            // Five lit vents spread over the front of the wall at height 40, from 0.15 pi to 0.85
            // pi, so none falls on the side edges.
            float a = MathF.PI * (0.15f + 0.7f * k / 4);
            var b = iso.P(0.5f, 0.5f, 40);
            var (rx, ry) = iso.Radii(0.36f);
            var p = new Vector2(b.X + rx * MathF.Cos(a), b.Y + ry * MathF.Sin(a));
            c.Fill(Shape.RoundRect(p.X - 4, p.Y - 8, 8, 14, 3), glow.WithA(0.9f));
            iso.Glow(p + new Vector2(0, -1), 2f, glow);
        }
        // the containment field: a glowing ring floating round the dome
        var halo = P(top.X, top.Y - drx * 0.35f);
        // The ring is squashed to 0.42 of its height about its own centre line so that it seems to
        // lie flat, and is added as light, so the dome shows through it.
        c.Fill(Shape.Ring(halo.X, halo.Y, drx * 1.02f, drx * 1.12f).Transformed(q => new Vector2(q.X, halo.Y + (q.Y - halo.Y) * 0.42f)), glow.WithA(0.35f), Blend.Add);
        // A bright line along the front half, in the middle of the ring: 1.07 lies between 1.02
        // and 1.12, and 0.45 is 1.07 times the squash of 0.42.
        c.Fill(Shape.Polyline(Shape.EllipsePoints(halo.X, halo.Y, drx * 1.07f, drx * 0.45f, 0, MathF.PI, 40), 2.6f), glow.Tint(0.4f));
        iso.Cylinder(0.14f, 0.5f, 0.07f, 8, 70, wall);
        iso.Cylinder(0.5f, 0.14f, 0.07f, 8, 70, wall);
        iso.Glow(iso.P(0.14f, 0.5f, 70), 2.5f, glow);
        iso.Glow(iso.P(0.5f, 0.14f, 70), 2.5f, glow);
    }

    /// <summary>
    /// Shared by the building stages 1 to 3. The mast stands at height 8, the top of the reactor's
    /// pad, and height is that of its tip.
    /// </summary>
    static void Crane(Iso iso, float u, float v, float height)
    {
        var c = iso.c;
        var b = iso.P(u, v, 8); var t = iso.P(u, v, height);
        Truss(iso, b, t, 8, Palette.Hazard);
        // The long arm goes towards smaller u and larger v, across the site: a mast at (0.82, 0.2)
        // has its tip at (0.27, 0.55). The short arm points the other way and carries the
        // counterweight.
        var jib = iso.P(u - 0.55f, v + 0.35f, height - 6);
        c.Line(t.X, t.Y, jib.X, jib.Y, O, 5); c.Line(t.X, t.Y, jib.X, jib.Y, Palette.Hazard, 3f);
        var back = iso.P(u + 0.1f, v - 0.08f, height - 4);
        c.Line(t.X, t.Y, back.X, back.Y, O, 5); c.Line(t.X, t.Y, back.X, back.Y, Palette.Hazard, 3f);
        c.Fill(Shape.Rect(back.X - 5, back.Y - 2, 10, 8), Palette.MetalDark);
        // The hoist line hangs 10 pixels in from the arm's tip, starts 4 above it and is 44 long.
        c.Line(jib.X + 10, jib.Y - 4, jib.X + 10, jib.Y + 40, O, 1.3f);
        iso.Glow(t, 2f, Col.Hex("#ff4d4d"));
    }
}

static class PaintExtensions
{
    /// <summary>
    /// Wraps a paint and computes nothing until the result is sampled: it then asks the source
    /// paint at the same x and y and returns the colour with its a multiplied by k. A k of 1
    /// changes nothing, and k is not clamped, so keep it between 0 and 1.
    /// </summary>
    public static Paint WithOpacity(this Paint p, float k) => Paint.Func((x, y) => { var c = p.At(x, y); return c with { a = c.a * k }; });
}
