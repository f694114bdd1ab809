/*
 * Draws the transport vehicle, the colony spaceship, the launch pad and the engine flame onto a
 * canvas supplied by the caller. The vehicle and the pad are built from isometric boxes placed in
 * cell units from 0 to 1, while the ship mixes isometric parts with shapes given directly in
 * pixels, and the flame is pixels alone. There is no depth test, so each method must paint from
 * back to front. The ship and the flame rely on fixed positions, so their canvas size matters; the
 * interface icons paint the ship at 192 by 320 and shrink the result.
 */
using System.Numerics;

namespace Quorvel.Desktop;

// The transport vehicle in its four directions of travel, and the colony spaceship.
public static partial class SpriteFactory
{
    /// <summary>Direction names and the cell axis each faces: Right runs down-right on screen (+u), Up up-right (−v).</summary>
    static readonly (string dir, int du, int dv)[] VehicleDirections = [("Up", 0, -1), ("Down", 0, 1), ("Left", -1, 0), ("Right", 1, 0)];

    /// <summary>
    /// The pair (du, dv) must be one unit step along one axis, as in VehicleDirections. It turns
    /// one description of the vehicle to each direction; with (0, 0) Map would send every part to
    /// the centre of the cell.
    /// </summary>
    static void DrawTransporter(Canvas c, int du, int dv)
    {
        const float half = 40;
        var iso = new Iso(c, 48, 64 - half / 2, half);
        var body = Palette.Hazard;
        // parts in the vehicle's own frame: forward f, side s (cell units), heights in 128-half pixels
        var parts = new List<(float f0, float f1, float s0, float s1, float h0, float h1, Col col, int layer)>
        {
            (-0.36f, -0.18f, -0.36f, -0.26f, 0, 34, Col.Hex("#22252b"), 0),
            (0.18f, 0.36f, -0.36f, -0.26f, 0, 34, Col.Hex("#22252b"), 0),
            (-0.36f, -0.18f, 0.26f, 0.36f, 0, 34, Col.Hex("#22252b"), 0),
            (0.18f, 0.36f, 0.26f, 0.36f, 0, 34, Col.Hex("#22252b"), 0),
            (-0.46f, 0.46f, -0.27f, 0.27f, 14, 40, Palette.MetalDark, 1),
            (0.12f, 0.44f, -0.25f, 0.25f, 40, 84, body, 2),
            (-0.44f, 0.06f, -0.24f, 0.24f, 40, 52, body.Shade(0.9f), 2),
            (-0.38f, 0.0f, -0.17f, 0.17f, 52, 86, Palette.Of(Core.ResourceId.CONCRETE).Tint(0.2f), 3),
        };
        // Turning can swap which corner is smaller, so the mapped corners are sorted again. For Up
        // (0, -1) the cabin's f of 0.12 and 0.44 becomes v of 0.38 and 0.06, stored as 0.06 to
        // 0.38.
        var boxes = parts.Select(p =>
        {
            var (u0, v0) = Map(p.f0, p.s0); var (u1, v1) = Map(p.f1, p.s1);
            return (ua: MathF.Min(u0, u1), ub: MathF.Max(u0, u1), va: MathF.Min(v0, v1), vb: MathF.Max(v0, v1), p.h0, p.h1, p.col, p.layer);
        }).OrderBy(b => b.layer).ThenBy(b => b.ua + b.ub + b.va + b.vb).ToList();
        (float u, float v) Map(float f, float s) => (0.5f + f * du - s * dv, 0.5f + f * dv + s * du);

        iso.Shadow(0.04f, 0.96f, 0.04f, 0.96f, 40, 0.3f);
        // The boxes are sorted by layer first (wheels, chassis, cabin and bed, load), then by the
        // sum of their u and v bounds, so within a layer the one nearer the viewer is painted
        // last.
        foreach (var b in boxes) iso.Box(b.ua, b.ub, b.va, b.vb, b.h0, b.h1, b.col);

        // windscreen on whichever cabin face looks forward, and headlights
        var (lu, lv) = Map(0.44f, -0.2f); var (ru, rv) = Map(0.44f, 0.2f);
        // Only the faces towards +u and +v are turned to the viewer, so the front shows for Right
        // and Down. For Up and Left the rear lights are drawn instead.
        bool visible = du > 0 || dv > 0;
        if (visible)
        {
            var screen = Shape.Poly(iso.P(lu, lv, 58), iso.P(ru, rv, 58), iso.P(ru, rv, 78), iso.P(lu, lv, 78));
            c.Fill(screen, Paint.Linear(iso.P(lu, lv, 78).X, iso.P(lu, lv, 78).Y, iso.P(ru, rv, 58).X, iso.P(ru, rv, 58).Y, Palette.Cyan.Tint(0.4f), Palette.TealDark));
            // The lamps sit at 0.47, just past the chassis end at 0.46, and at height 28, within
            // its 14 to 40.
            var (l2u, l2v) = Map(0.47f, -0.2f); var (r2u, r2v) = Map(0.47f, 0.2f);
            iso.Glow(iso.P(l2u, l2v, 28), 1.6f, Palette.Window);
            iso.Glow(iso.P(r2u, r2v, 28), 1.6f, Palette.Window);
        }
        else
        {
            var (bu, bv) = Map(-0.47f, 0.2f); var (b2u, b2v) = Map(-0.47f, -0.2f);
            iso.Glow(iso.P(bu, bv, 28), 1.4f, Col.Hex("#ff4d4d"));
            iso.Glow(iso.P(b2u, b2v, 28), 1.4f, Col.Hex("#ff4d4d"));
        }
        // a teal beacon on the roof
        var (cu, cv) = Map(0.28f, 0);
        iso.Glow(iso.P(cu, cv, 90), 1.6f, Palette.Teal);
    }

    /// <summary>
    /// Paints the rear fins, bell, body, nose, portholes and front fin in that order, each over the
    /// last. Moving the rear fins later would put them in front of the body.
    /// </summary>
    static void DrawSpaceship(Canvas c)
    {
        const float half = 96;
        var iso = new Iso(c, 96, 300 - half / 2, half);
        var hull = Palette.Hull.Tint(0.15f);
        float r = 0.2f;
        // The body's radius in pixels, which lets the parts drawn directly on the canvas line up
        // with the isometric cylinder.
        var (rx, _) = iso.Radii(r);
        // Converts pixels to the height units of iso, which are scaled for a half width of 128:
        // H(210) is 280 units and comes out 210 pixels tall here.
        float H(float px) => px * 128 / half;
        // fins behind the body
        var b = iso.P(0.5f, 0.5f, H(10));
        Fin(c, b.X - rx * 0.9f, b.Y - 70, -1, Palette.Orange);
        Fin(c, b.X + rx * 0.9f, b.Y - 70, 1, Palette.Orange.Shade(0.8f));
        // engine bell
        c.Fill(Shape.Poly(P(b.X - rx * 0.6f, b.Y - 4), P(b.X + rx * 0.6f, b.Y - 4), P(b.X + rx * 0.8f, b.Y + 8), P(b.X - rx * 0.8f, b.Y + 8)), Palette.MetalDark);
        c.Stroke(Shape.Poly(P(b.X - rx * 0.6f, b.Y - 4), P(b.X + rx * 0.6f, b.Y - 4), P(b.X + rx * 0.8f, b.Y + 8), P(b.X - rx * 0.8f, b.Y + 8)), O, 2);
        iso.Cylinder(0.5f, 0.5f, r, H(10), H(210), hull, hull);
        iso.Band(0.5f, 0.5f, r, H(40), H(52), Palette.Orange);
        iso.Band(0.5f, 0.5f, r, H(150), H(158), Palette.Teal);
        // nose cone
        var t = iso.P(0.5f, 0.5f, H(210));
        var cone = new List<Vector2>();
        // The cone's outline is one closed path: the front half of the base from right to left,
        // the left side up to the tip, then the right side down.
        cone.AddRange(Shape.EllipsePoints(t.X, t.Y, rx, rx / 2, 0, MathF.PI, 16));
        for (int i = 0; i <= 16; i++)
        {
            float f = i / 16f;
            cone.Add(P(t.X - rx * MathF.Cos(f * MathF.PI / 2), t.Y - 80 * MathF.Sin(f * MathF.PI / 2)));
        }
        // Runs from 15 to 1, because the tip (16) was added by the left side and the base point
        // (0) is where the path began.
        for (int i = 15; i > 0; i--)
        {
            float f = i / 16f;
            cone.Add(P(t.X + rx * MathF.Cos(f * MathF.PI / 2), t.Y - 80 * MathF.Sin(f * MathF.PI / 2)));
        }
        var coneShape = new Shape(cone.ToArray());
        c.Fill(coneShape, Iso.RoundShade(t.X, rx, hull));
        // Keeps only the points more than 52 pixels above the base. The first step that passes is
        // i = 8, at 80 * sin(45°), about 56.6, so the coloured tip ends there in a straight line.
        // The shading uses the same centre and radius as the cone, so the two match.
        c.Fill(new Shape(cone.Where(p => p.Y < t.Y - 52).ToArray()), Iso.RoundShade(t.X, rx, Palette.Orange));
        c.Stroke(coneShape, O, 2.2f);
        // portholes
        foreach (var y in new[] { 110f, 140f })
        {
            var w = iso.P(0.5f, 0.5f, H(y));
            // The point from iso is on the ship's axis. Moving it left by 0.35 rx and down by 0.45
            // rx brings it onto the front wall, which at that offset lies about 0.47 rx below.
            var p = P(w.X - rx * 0.35f, w.Y + rx * 0.45f);
            c.Fill(Shape.Circle(p.X, p.Y, 8.5f), O);
            c.Fill(Shape.Circle(p.X, p.Y, 6.5f), Paint.Radial(p.X - 2, p.Y - 2, 7, Palette.Cyan.Tint(0.6f), Palette.TealDark));
        }
        // the front fin
        Fin(c, b.X - 6, b.Y - 64, 0, Palette.Orange.Tint(0.1f));
        iso.Glow(P(t.X, t.Y - 84), 2.4f, Col.Hex("#ff4d4d"));
    }

    /// <summary>
    /// The sign of side mirrors the slanted fin to the left (-1) or right (1), with x as the edge
    /// at the body. Side 0 gives a narrow upright fin seen from the front, where x is its left
    /// edge, so a caller centres its 12 pixels by passing the axis minus 6.
    /// </summary>
    static void Fin(Canvas c, float x, float y, int side, Col col)
    {
        Shape s = side == 0
            ? Shape.Poly(P(x, y), P(x + 12, y), P(x + 14, y + 74), P(x - 2, y + 74))
            : Shape.Poly(P(x, y - 10), P(x + side * 30, y + 44), P(x + side * 32, y + 74), P(x, y + 56));
        c.Fill(s, Paint.Vertical(y - 10, y + 74, col.Tint(0.2f), col.Shade(0.7f)));
        c.Stroke(s, O, 2);
    }

    static void DrawLaunchPad(Canvas c)
    {
        var iso = new Iso(c);
        iso.Shadow(0.02f, 0.98f, 0.02f, 0.98f, 20);
        iso.Box(0.02f, 0.98f, 0.02f, 0.98f, 0, 12, Palette.Pad.Shade(0.85f));
        // The markings are centred at height 12, the top of the slab, so they lie on it; a change
        // to the slab's height must be made here too.
        var ctr = iso.P(0.5f, 0.5f, 12);
        var (rx, ry) = iso.Radii(0.34f);
        c.Fill(Shape.Ellipse(ctr.X, ctr.Y, rx, ry), Palette.MetalDark);
        c.Stroke(Shape.Ellipse(ctr.X, ctr.Y, rx, ry), Palette.Hazard, 3);
        c.Stroke(Shape.Ellipse(ctr.X, ctr.Y, rx * 0.6f, ry * 0.6f), Palette.Hazard.WithA(0.6f), 2);
        c.Fill(Shape.Ellipse(ctr.X, ctr.Y, rx * 0.3f, ry * 0.3f), Col.Hex("#2a2226"));
        foreach (var (u, v) in new[] { (0.08f, 0.08f), (0.92f, 0.08f), (0.08f, 0.92f), (0.92f, 0.92f) })
            iso.Glow(iso.P(u, v, 13), 2.6f, Palette.Teal);
    }

    /// <summary>
    /// The flame points down from y = 0, where it meets the engine, and is centred on x = 48. The
    /// glow goes first, then the outer and the shorter inner flame.
    /// </summary>
    static void DrawFlame(Canvas c)
    {
        float cx = 48;
        c.Fill(Shape.Ellipse(cx, 90, 44, 96), Paint.Radial(cx, 60, 44, 110, Palette.Orange.WithA(0.6f), Palette.Orange.WithA(0)), Blend.Add);
        var outer = Shape.Poly(P(cx - 22, 0), P(cx + 22, 0), P(cx + 14, 80), P(cx, 190), P(cx - 14, 80));
        // The gradient ends at 190, the same as the tip, and reaches zero alpha there, so the
        // flame dissolves instead of ending in a hard point.
        c.Fill(outer, Paint.Vertical(0, 190, Col.Hex("#ffb040"), Col.Hex("#ff4010").WithA(0)));
        var inner = Shape.Poly(P(cx - 12, 0), P(cx + 12, 0), P(cx + 6, 50), P(cx, 110), P(cx - 6, 50));
        c.Fill(inner, Paint.Vertical(0, 110, Col.Hex("#fffbe0"), Col.Hex("#ffd040").WithA(0.2f)));
    }
}
