/*
 * Paints the game's small pictures from vector shapes onto a Canvas the caller passes in, in a
 * 64-unit square whose y grows downwards. DrawResourceIcon picks a drawing by resource id, while
 * UiIcons yields pairs of a name and a paint action, so a sign is painted when its action is
 * invoked and not when the list is read. Both build on Solid for the outlined look, on shape
 * builders such as Leaf, Heart, Arrow and Check that return geometry without painting, and on
 * painters such as Face, Gear and Badge. Within a drawing the order of calls is the layering: a
 * later call covers an earlier one, so reordering lines changes the picture. Nothing is remembered
 * between calls.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Desktop;

// 64×64 icons: each resource has its own shape and colour; UI signs share the outlined look.
public static partial class SpriteFactory
{
    const float IC = 32; // icon centre

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Fills with a top-lit gradient of the colour and a dark outline, the icon look.</summary>
    static void Solid(Canvas c, Shape s, Col col, float outline = 3f)
    {
        // The gradient spans the shape's own top and bottom, so small and large shapes alike run
        // through the full range from light to dark.
        var (_, y0, _, y1) = s.Bounds();
        // The stroke goes down before the fill, which then covers whatever part of it lies inside
        // the shape. The default outline of 3 gives a stroke 5.5 wide.
        c.Stroke(s, O, outline * 2 - 0.5f);
        c.Fill(s, Paint.Vertical(y0, y1, col.Tint(0.28f), col.Shade(0.72f)));
    }

    /// <summary>
    /// Lays translucent white over what is already painted, so it has to follow the fill it lights;
    /// k is the opacity.
    /// </summary>
    static void Shine(Canvas c, Shape s, float k = 0.3f) => c.Fill(s, Col.White.WithA(k));

    /// <summary>
    /// The switch has no default, so an id without a case leaves the canvas as it was. Coordinates
    /// are fixed numbers fitted to each other: moving one part of an icon means moving its
    /// highlights and details too.
    /// </summary>
    static void DrawResourceIcon(Canvas c, ResourceId r)
    {
        // Looked up before the switch, so it also runs for NONE, ALL and TRANSPORTER, whose cases
        // do not use the result.
        var col = Palette.Of(r);
        switch (r)
        {
            case ResourceId.NONE:
                // stands for "no resource": a faint empty slot
                c.Stroke(Shape.Circle(IC, IC, 18), Col.Hex("#8a949e").WithA(0.55f), 3);
                // The slash runs through the centre and ends about 17 units from it, where it
                // meets the ring of radius 18.
                c.Line(20, 44, 44, 20, Col.Hex("#8a949e").WithA(0.55f), 3);
                break;
            case ResourceId.ALL:
                for (int i = 0; i < 4; i++)
                {
                    var rc = new[] { ResourceId.WATER, ResourceId.ELECTRICITY, ResourceId.FOOD, ResourceId.CRYSTAL }[i];
                    // i % 2 picks the column and i / 2 the row. Squares of 18 start at 12 or 34,
                    // which leaves a gap of 4 and a margin of 12; i = 2 gives (12, 34), so food
                    // sits at the lower left.
                    float x = 12 + (i % 2) * 22, y = 12 + (i / 2) * 22;
                    Solid(c, Shape.RoundRect(x, y, 18, 18, 4), Palette.Of(rc), 2);
                }
                break;
            case ResourceId.CREDITS:
                Solid(c, Shape.Star(IC, IC, 25, 0, 6, MathF.PI / 6), col);
                c.Stroke(Shape.Star(IC, IC, 18, 0, 6, MathF.PI / 6), col.Shade(0.6f), 2.4f);
                // an embossed star, so the coin never reads as the electricity bolt
                Solid(c, Shape.Star(IC, IC + 1, 12, 5.5f, 5), col.Tint(0.45f), 1.5f);
                break;
            case ResourceId.COLONIST:
                // The angles from π to 2π trace the upper half of the ellipse, because y grows
                // downwards: shoulders rising from y = 56 to 39. The head follows so that its
                // outline lies over them.
                Solid(c, new Shape().Add(Shape.EllipsePoints(IC, 56, 20, 17, MathF.PI, MathF.Tau)), col);
                Solid(c, Shape.Circle(IC, 24, 13), Palette.Hull);
                c.Fill(Shape.Ellipse(IC + 2, 25, 9, 7), Paint.Linear(24, 18, 40, 32, Palette.Cyan.Tint(0.5f), Palette.TealDark));
                Shine(c, Shape.Ellipse(IC - 2, 22, 3, 2), 0.7f);
                break;
            case ResourceId.CPU:
                for (int i = 0; i < 4; i++)
                {
                    // Four pins per side, at 19, 27.5, 36 and 44.5. Each is a wide line under a
                    // narrow one, which gives it an outline. The chip body painted after the loop
                    // spans 13 to 51 and so hides the inner pin ends at 14 and 50.
                    float k = 19 + i * 8.5f;
                    foreach (var (x0, y0, x1, y1) in new[] { (k, 6f, k, 14f), (k, 50f, k, 58f), (6f, k, 14f, k), (50f, k, 58f, k) })
                    { c.Line(x0, y0, x1, y1, O, 5.5f); c.Line(x0, y0, x1, y1, Palette.Metal.Tint(0.4f), 2.6f); }
                }
                Solid(c, Shape.RoundRect(13, 13, 38, 38, 5), Col.Hex("#2b3a40"));
                Solid(c, Shape.RoundRect(21, 21, 22, 22, 3), col, 1.5f);
                c.Fill(Shape.Circle(26, 26, 2), Col.White.WithA(0.7f));
                break;
            case ResourceId.ELECTRICITY:
                Solid(c, BoltShape(IC, IC, 26), col);
                Shine(c, Shape.Poly(P(34, 9), P(22, 31), P(26, 31), P(35, 12)), 0.45f);
                break;
            case ResourceId.WATER:
                Solid(c, DropShape(IC, 38, 17), col);
                Shine(c, Shape.Ellipse(25, 38, 4, 6), 0.5f);
                break;
            case ResourceId.MINERAL:
                Solid(c, Shape.Poly(P(8, 48), P(14, 30), P(26, 22), P(36, 30), P(40, 50)), col);
                Solid(c, Shape.Poly(P(30, 52), P(34, 34), P(46, 24), P(56, 36), P(56, 52)), col.Shade(0.9f));
                Shine(c, Shape.Poly(P(14, 31), P(26, 23), P(24, 30)), 0.4f);
                break;
            case ResourceId.IRON:
                Solid(c, Shape.Poly(P(6, 46), P(16, 22), P(44, 22), P(58, 46)), Palette.Metal.Shade(0.9f));
                c.Fill(Shape.Poly(P(16, 22), P(44, 22), P(40, 30), P(20, 30)), Palette.Metal.Tint(0.35f));
                foreach (var (x, y, s) in new[] { (20f, 38f, 6f), (34f, 33f, 5f), (46f, 40f, 5f), (28f, 43f, 4f) })
                    c.Fill(Shape.Star(x, y, s, s * 0.55f, 4), col.Tint(0.15f));
                break;
            case ResourceId.CRYSTALORE:
                Solid(c, Shape.Poly(P(6, 52), P(12, 34), P(28, 28), P(46, 32), P(58, 52)), Col.Hex("#6a5a70"));
                Crystal(c, 24, 40, 6, 26, col.Tint(0.2f), -0.25f);
                Crystal(c, 38, 42, 7, 32, col.Tint(0.3f), 0.1f);
                Crystal(c, 48, 46, 4, 16, col, 0.4f);
                break;
            case ResourceId.OXYGEN:
                foreach (var (x, y, rr) in new[] { (26f, 36f, 16f), (44f, 22f, 10f), (46f, 46f, 7f) })
                {
                    Solid(c, Shape.Circle(x, y, rr), col.WithA(0.95f), 2.5f);
                    // The highlight scales with the bubble: radius 16 moves it 5.6 left and 6.4 up
                    // from the centre, with radii 4.8 and 3.2.
                    Shine(c, Shape.Ellipse(x - rr * 0.35f, y - rr * 0.4f, rr * 0.3f, rr * 0.2f), 0.7f);
                }
                break;
            case ResourceId.HYDROGEN:
                // The bond comes first so that the two atoms cover its ends.
                c.Line(20, 40, 44, 24, O, 9); c.Line(20, 40, 44, 24, Palette.Hull, 4);
                foreach (var (x, y) in new[] { (20f, 40f), (44f, 24f) })
                {
                    Solid(c, Shape.Circle(x, y, 13), col);
                    Shine(c, Shape.Ellipse(x - 4, y - 5, 4, 3), 0.6f);
                }
                break;
            case ResourceId.FOOD:
                Solid(c, Shape.Poly(P(30, 58), P(34, 58), P(34, 30), P(30, 30)), Palette.Leaf.Shade(0.7f), 2);
                Solid(c, Leaf(P(32, 36), P(8, 18)), col);
                Solid(c, Leaf(P(32, 30), P(56, 10)), col.Tint(0.1f));
                // Painted last so the mound, from y = 50 to 60, hides the foot of the stem, which
                // ends at 58.
                Solid(c, Shape.Ellipse(IC, 55, 16, 5), Col.Hex("#8a5a3a"), 2);
                break;
            case ResourceId.CONCRETE:
                // Three faces of a block that meet at (32, 34), lit from the upper left: light
                // top, plain left, dark right. Neighbouring faces repeat their shared corners, so
                // a moved corner must change in each of them or a gap opens.
                Solid(c, Shape.Poly(P(8, 24), P(32, 14), P(56, 24), P(32, 34)), col.Tint(0.2f));
                Solid(c, Shape.Poly(P(8, 24), P(32, 34), P(32, 54), P(8, 44)), col);
                Solid(c, Shape.Poly(P(32, 34), P(56, 24), P(56, 44), P(32, 54)), col.Shade(0.7f));
                c.Fill(Shape.Circle(20, 36, 1.8f), O.WithA(0.4f)); c.Fill(Shape.Circle(44, 40, 1.8f), O.WithA(0.4f)); c.Fill(Shape.Circle(26, 24, 1.5f), O.WithA(0.3f));
                break;
            case ResourceId.CRYSTAL:
                var gem = Shape.Poly(P(16, 22), P(24, 12), P(40, 12), P(48, 22), P(32, 56));
                Solid(c, gem, col);
                c.Fill(Shape.Poly(P(16, 22), P(48, 22), P(32, 56)), col.Shade(0.75f));
                c.Fill(Shape.Poly(P(24, 12), P(40, 12), P(36, 22), P(28, 22)), col.Tint(0.5f));
                c.Fill(Shape.Poly(P(28, 22), P(36, 22), P(32, 56)), col.Tint(0.15f));
                // The facets above were filled right up to the gem's edge, over the inner part of
                // its outline, so the edge is drawn once more.
                c.Stroke(gem, O, 2);
                break;
            case ResourceId.TOOLS:
                // Handle and both ends are rings of one shape, so Solid strokes them together
                // before filling. Separate Solid calls would draw each later outline across the
                // part already filled.
                var wrench = new Shape()
                    .Add(Shape.Line(P(20, 44), P(44, 20), 9).rings[0])
                    .Add(Shape.EllipsePoints(46, 18, 11, 11))
                    .Add(Shape.EllipsePoints(18, 46, 8, 8));
                Solid(c, wrench, Palette.Metal.Tint(0.3f));
                // Cuts the jaw's opening out of the pixels painted so far, so it must come after
                // the wrench is filled. The hole in the jaw is cut the same way below.
                c.Fill(Shape.Poly(P(44, 6), P(58, 20), P(50, 22), P(42, 14)), Col.Clear, Blend.Erase);
                c.Fill(Shape.Line(P(14, 50), P(26, 38), 10), col);
                c.Stroke(Shape.Line(P(14, 50), P(26, 38), 10), O, 2);
                c.Fill(Shape.Circle(46, 18, 4), Col.Clear, Blend.Erase);
                break;
            case ResourceId.FUEL:
                var can = Shape.Poly(P(14, 16), P(40, 16), P(50, 26), P(50, 56), P(14, 56));
                Solid(c, can, col);
                Solid(c, Shape.RoundRect(40, 8, 10, 10, 2), Palette.Metal, 2);
                c.Fill(Shape.RoundRect(18, 8, 16, 6, 3), O);
                c.Line(20, 28, 42, 50, col.Shade(0.6f), 3.5f); c.Line(42, 28, 20, 50, col.Shade(0.6f), 3.5f);
                Shine(c, Shape.Rect(17, 19, 4, 32), 0.35f);
                break;
            case ResourceId.STEEL:
                // The web runs from y = 20 to 44 and so overlaps each flange by 3 units (they end
                // at 23 and begin at 41), which keeps the beam free of seams.
                var beam = new Shape()
                    .Add(Shape.Rect(10, 14, 44, 9).rings[0]).Add(Shape.Rect(10, 41, 44, 9).rings[0]).Add(Shape.Rect(27, 20, 10, 24).rings[0]);
                Solid(c, beam, col);
                Shine(c, Shape.Rect(12, 15, 40, 3), 0.45f);
                break;
            case ResourceId.TRANSPORTER:
                // The vehicle is drawn on its own larger canvas and then shrunk from 96 to 80
                // units. Starting at -8, it overhangs the icon by 8 on every side, which crops the
                // outer 9.6 pixels of the source and makes the vehicle fill the square.
                var veh = new Canvas(96, 96);
                DrawTransporter(veh, 1, 0);
                Decal(c, veh, P(-8, -8), P(80, 0), P(0, 80));
                break;
            case ResourceId.GLASS:
                var pane = Shape.Poly(P(14, 10), P(50, 16), P(50, 56), P(14, 50));
                c.Stroke(pane, O, 5);
                // A diagonal, partly transparent gradient, which Solid's vertical one cannot give,
                // so outline and fill are done by hand here in the same order.
                c.Fill(pane, Paint.Linear(14, 10, 50, 56, col.WithA(0.9f), col.Shade(0.6f).WithA(0.8f)));
                c.Fill(Shape.Poly(P(20, 18), P(28, 19), P(20, 38)), Col.White.WithA(0.7f));
                c.Fill(Shape.Poly(P(32, 20), P(36, 21), P(22, 46), P(20, 44)), Col.White.WithA(0.45f));
                break;
            case ResourceId.CARBONDIOXIDE:
                // The two lower puffs and the bar all end at y = 50, which gives the cloud its
                // flat base.
                var cloud = new Shape().Add(Shape.EllipsePoints(22, 38, 13, 12)).Add(Shape.EllipsePoints(36, 28, 15, 14)).Add(Shape.EllipsePoints(46, 40, 11, 10)).Add(Shape.RoundRect(12, 36, 44, 14, 7).rings[0]);
                Solid(c, cloud, col);
                c.Fill(Shape.Circle(28, 42, 3.5f), O.WithA(0.5f)); c.Fill(Shape.Circle(40, 42, 3.5f), O.WithA(0.5f)); c.Fill(Shape.Circle(34, 32, 3f), O.WithA(0.5f));
                break;
            case ResourceId.HEALTH:
                var heart = Heart(IC, 34, 24);
                Solid(c, heart, col);
                var cross = new Shape().Add(Shape.Rect(28, 22, 8, 22).rings[0]).Add(Shape.Rect(21, 29, 22, 8).rings[0]);
                c.Fill(cross, Col.White.WithA(0.95f));
                break;
            case ResourceId.EDUCATION:
                Solid(c, Shape.Poly(P(4, 26), P(32, 14), P(60, 26), P(32, 38)), col);
                Solid(c, Shape.Poly(P(16, 32), P(32, 39), P(48, 32), P(48, 46), P(32, 52), P(16, 46)), col.Shade(0.8f));
                c.Line(52, 28, 52, 46, O, 4); c.Line(52, 28, 52, 46, Palette.Hazard, 2);
                c.Fill(Shape.Circle(52, 48, 3.5f), Palette.Hazard);
                break;
            case ResourceId.HAPPINESS:
                Face(c, col, 1);
                break;
        }
    }

    /// <summary>
    /// Outlines a leaf from stem to tip and back, bulging by a sine that is zero at both ends and
    /// largest halfway. The half-width is 0.32 of the length: from (32, 36) to (8, 18) the leaf is
    /// 30 long and 19.2 wide.
    /// </summary>
    static Shape Leaf(Vector2 stem, Vector2 tip)
    {
        var d = tip - stem; var n = new Vector2(-d.Y, d.X) * 0.32f;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 12; i++) { float t = i / 12f; pts.Add(stem + d * t + n * MathF.Sin(MathF.PI * t)); }
        // Runs back from 11 to 1, leaving out the tip and the stem, which the first loop has
        // already added.
        for (int i = 11; i > 0; i--) { float t = i / 12f; pts.Add(stem + d * t - n * MathF.Sin(MathF.PI * t)); }
        return new Shape(pts.ToArray());
    }

    /// <summary>
    /// Samples the well-known heart curve at 48 angles, stopping before a full turn so the first
    /// point is not repeated. Dividing by 16 makes s half the heart's width, and y is subtracted
    /// because the formula grows upwards. With cy = 34 and s = 24 the notch lies at y = 26.5 and
    /// the point at 59.5.
    /// </summary>
    static Shape Heart(float cx, float cy, float s)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 48; i++)
        {
            float t = MathF.Tau * i / 48;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new(cx + x * s / 16, cy - y * s / 16));
        }
        return new Shape(pts.ToArray());
    }

    /// <summary>A face: mood 1 smiles, 0 is level, -1 frowns.</summary>
    static void Face(Canvas c, Col col, int mood)
    {
        Solid(c, Shape.Circle(IC, IC, 25), col);
        Shine(c, Shape.Ellipse(24, 20, 8, 4), 0.35f);
        c.Fill(Shape.Ellipse(24, 27, 3.5f, 5), O); c.Fill(Shape.Ellipse(40, 27, 3.5f, 5), O);
        if (mood == 0) c.Line(22, 42, 42, 42, O, 4);
        else
        {
            // With y downwards, angles between 0 and π give the lower half of an ellipse, a smile
            // whose lowest point is at y = 45; angles between π and 2π give the upper half, a
            // frown that peaks at 42. The trimmed ends keep the mouth from being a full half
            // ellipse.
            var arc = mood > 0 ? Shape.EllipsePoints(IC, 36, 12, 9, 0.35f, MathF.PI - 0.35f, 16) : Shape.EllipsePoints(IC, 50, 12, 8, MathF.PI + 0.45f, MathF.Tau - 0.45f, 16);
            c.Fill(Shape.Polyline(arc, 4), O);
        }
    }

    /// <summary>
    /// len runs from tail to tip and (cx, cy) is its middle; head is the width of the head, whose
    /// length is 0.8 of that. With len 46 and head 34 the head takes 27.2 and the shaft 18.8. Keep
    /// len above 0.8 * head, or the shaft folds back into the head.
    /// </summary>
    static Shape Arrow(float cx, float cy, float len, float angle, float shaft = 10, float head = 24)
    {
        // pointing right, then rotated
        var pts = new[] { P(-len / 2, -shaft / 2), P(len / 2 - head * 0.8f, -shaft / 2), P(len / 2 - head * 0.8f, -head / 2), P(len / 2, 0), P(len / 2 - head * 0.8f, head / 2), P(len / 2 - head * 0.8f, shaft / 2), P(-len / 2, shaft / 2) };
        // Positive angles turn clockwise on screen because y grows downwards, so -π/2 points up
        // and π/2 down.
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Shape(pts.Select(p => P(cx + p.X * cs - p.Y * sn, cy + p.X * sn + p.Y * cs)).ToArray());
    }

    /// <summary>
    /// The three points scale with s, and so does the line's width. For s = 30 around (32, 32) they
    /// are (17, 32), (28.4, 43.4) and (48.5, 20), with a width of 7.2.
    /// </summary>
    static Shape Check(float cx, float cy, float s) =>
        Shape.Polyline([P(cx - s * 0.5f, cy), P(cx - s * 0.12f, cy + s * 0.38f), P(cx + s * 0.55f, cy - s * 0.4f)], s * 0.24f);

    static void PowerSign(Canvas c, float cx, float cy, float r, Col col, float w)
    {
        // The arc leaves out 0.7 radians on either side of the top, a gap of about 80 degrees
        // through which the bar passes.
        var arc = Shape.EllipsePoints(cx, cy, r, r, -MathF.PI / 2 + 0.7f, MathF.PI * 1.5f - 0.7f, 32);
        // Arc and bar both get their wider underlay before either is coloured; otherwise the bar's
        // underlay could cut into the coloured arc.
        c.Fill(Shape.Polyline(arc, w + 3), O); c.Line(cx, cy - r - 2, cx, cy - 1, O, w + 3);
        c.Fill(Shape.Polyline(arc, w), col); c.Line(cx, cy - r - 2, cx, cy - 1, col, w);
    }

    static void Gear(Canvas c, float cx, float cy, float r, Col col)
    {
        var g = Shape.Star(cx, cy, r, r * 0.78f, 9);
        // The inner ellipse is added as a hole, so whatever lies behind the gear shows through its
        // middle.
        var s = new Shape().Add(g).Add(Shape.EllipsePoints(cx, cy, r * 0.36f, r * 0.36f), hole: true);
        Solid(c, s, col, 2.5f);
    }

    /// <summary>The player's rank: a blue shield with two white chevrons pointing up.</summary>
    static void LevelBadge(Canvas c)
    {
        var pts = new List<Vector2>();
        // Points go clockwise: the upper left corner, the upper right corner, down the right side
        // to the point, and up the left side.
        pts.AddRange(Shape.EllipsePoints(16, 14, 6, 6, MathF.PI, MathF.PI * 1.5f, 6));
        pts.AddRange(Shape.EllipsePoints(48, 14, 6, 6, MathF.PI * 1.5f, MathF.Tau, 6));
        // the sides run straight down, then bow in to the point (a quadratic curve)
        static Vector2 Side(float t, float x0) => P(x0 * (1 - t * t) + 32 * t * t, 30 * (1 - t) * (1 - t) + 2 * (1 - t) * t * 50 + 58 * t * t);
        // Side is a quadratic curve from (x0, 30) to (32, 58) with its control point at (x0, 50),
        // so it leaves the straight edge without a kink. At t = 0.5 the right side is at (48.5,
        // 47).
        for (int i = 0; i <= 12; i++) pts.Add(Side(i / 12f, 54));
        // Starts at 11 because t = 1 gives the shared point (32, 58), which the right side has
        // already added.
        for (int i = 11; i >= 0; i--) pts.Add(Side(i / 12f, 10));
        var shield = new Shape(pts.ToArray());
        var blue = Col.Hex("#3a9cf0");
        Solid(c, shield, blue);
        c.Stroke(shield.Transformed(p => P(IC + (p.X - IC) * 0.8f, 31 + (p.Y - 31) * 0.8f)), blue.Shade(0.6f), 2);
        Shine(c, Shape.RoundRect(15, 11, 34, 6, 3), 0.3f);
        foreach (var y in new[] { 24f, 36f })
        {
            var chevron = Shape.Polyline([P(22, y + 6), P(IC, y - 4), P(42, y + 6)], 6, roundJoins: false);
            c.Stroke(chevron, O, 3f);
            c.Fill(chevron, Col.White);
        }
    }

    /// <summary>The spaceship as an icon: a pale rocket climbing to the upper right, orange fins, a teal porthole and its flame.</summary>
    static void RocketIcon(Canvas c)
    {
        // drawn upright around the centre, then turned 40 degrees clockwise
        float a = 0.7f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        // Turns a point about the icon's centre; the nose tip at (32, 6) lands near (48.7, 12.1).
        // Everything below is given in upright coordinates and must pass through T or R before
        // painting.
        Vector2 T(Vector2 p) => P(IC + (p.X - IC) * cs - (p.Y - IC) * sn, IC + (p.X - IC) * sn + (p.Y - IC) * cs);
        Shape R(Shape s) => s.Transformed(T);
        var flame = R(Shape.Poly(P(26, 49), P(38, 49), P(35, 58), P(IC, 64), P(29, 58)));
        // The flame's points are turned but its gradient is not: 46 to 64 are heights on the
        // finished icon.
        c.Fill(flame, Paint.Vertical(46, 64, Palette.Hazard.Tint(0.4f), Palette.Orange.WithA(0.8f)));
        // The fins precede the body, which covers their inner corners.
        Solid(c, R(Shape.Poly(P(22, 34), P(16, 50), P(26, 46))), Palette.Orange, 2.2f);
        Solid(c, R(Shape.Poly(P(42, 34), P(48, 50), P(38, 46))), Palette.Orange.Shade(0.85f), 2.2f);
        // body: straight sides from the tail, a rounded nose up to the tip; the nose above y0 is orange
        Shape Hull(float y0, float yTail)
        {
            // The outline goes from the left of the tail up to the tip at y = 6 and down the right
            // side. The second loop skips the tip, where both sides meet.
            var pts = new List<Vector2> { P(IC - 8 * Hw(y0), yTail) };
            for (int i = 0; i <= 12; i++) { float y = y0 + (6 - y0) * i / 12f; pts.Add(P(IC - 8 * Hw(y), y)); }
            for (int i = 11; i >= 0; i--) { float y = y0 + (6 - y0) * i / 12f; pts.Add(P(IC + 8 * Hw(y), y)); }
            pts.Add(P(IC + 8 * Hw(y0), yTail));
            return new Shape(pts.ToArray());
        }
        // Half-width as a fraction of 8: full from y = 28 down, and above that a quarter ellipse
        // 22 high that closes at y = 6. At y = 14 it is about 0.77, or 6.2 units. Max keeps the
        // root's argument from going negative.
        static float Hw(float y) => y >= 28 ? 1 : MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((28 - y) / 22, 2)));
        var body = R(Hull(28, 48));
        c.Stroke(body, O, 5.5f);
        // The paint function receives positions on the finished icon, so it reverses the turn to
        // find how far across the hull a pixel lies: u is -1 at the left flank, 1 at the right.
        c.Fill(body, Paint.Func((x, y) =>
        {
            // round shading across the body: lit on its left flank
            float u = ((x - IC) * cs + (y - IC) * sn) / 8;
            return Col.Lerp(Palette.Hull.Tint(0.35f), Palette.HullDark, Math.Clamp((u + 1) / 2, 0, 1));
        }));
        c.Fill(R(Shape.Rect(24, 40, 16, 4)), Palette.Orange);
        // With y0 equal to yTail the straight sides have no length and just the cap above y = 14
        // remains. It follows the same curve as the body and so fits its edge exactly.
        c.Fill(R(Hull(14, 14)), Palette.Orange);
        // The centre is turned with the rocket, while the highlight's offset is not, so the glass
        // stays lit from the upper left of the icon.
        var port = T(P(IC, 28));
        c.Fill(Shape.Circle(port.X, port.Y, 5.5f), O);
        c.Fill(Shape.Circle(port.X, port.Y, 4), Paint.Radial(port.X - 1.5f, port.Y - 1.5f, 5, Palette.Cyan.Tint(0.6f), Palette.TealDark));
        c.Fill(R(Shape.Poly(P(29, 48), P(35, 48), P(36, 52), P(28, 52))), Palette.MetalDark);
    }

    /// <summary>An alert badge: a coloured ring with a pointer below and a small sign on its shoulder; the centre stays dark for the resource icon.</summary>
    static void Badge(Canvas c, Col col, Action<Canvas, float, float> sign)
    {
        // The pointer's base at y = 46 lies inside the circle, so ring and pointer read as one
        // outline. The dark disc of radius 18 painted later leaves a ring 6 units wide.
        var pin = new Shape().Add(Shape.EllipsePoints(IC, 28, 24, 24)).Add(Shape.Poly(P(22, 46), P(42, 46), P(32, 62)).rings[0]);
        c.Stroke(pin, O, 4);
        c.Fill(pin, Paint.Vertical(4, 62, col.Tint(0.3f), col.Shade(0.7f)));
        c.Fill(Shape.Circle(IC, 28, 18), Paint.Radial(IC, 24, 20, Palette.UiLight, Palette.Ui));
        c.Fill(Shape.Circle(51, 11, 10), O);
        c.Fill(Shape.Circle(51, 11, 8.5f), col.Tint(0.15f));
        // The sign is painted last, on the small disc. It receives the disc's centre and should
        // stay within about 8.5 units of it.
        sign(c, 51, 11);
    }

    static IEnumerable<(string, Action<Canvas>)> UiIcons()
    {
        var green = Col.Hex("#5bfa5b"); var red = Col.Hex("#ff3d3b"); var orange = Col.Hex("#ff7e2d"); var blue = Col.Hex("#308ae2");
        // An empty action: the name exists, but the canvas is left as it was passed in.
        yield return ("None", _ => { });
        yield return ("Happiness", c => Face(c, Col.Hex("#7bea5a"), 1));
        // The suffix counts down in mood: no suffix smiles, 1 is level, 2 frowns.
        yield return ("Happiness1", c => Face(c, Col.Hex("#ffd23a"), 0));
        yield return ("Happiness2", c => Face(c, Col.Hex("#ff6a4a"), -1));
        yield return ("ArrowUp", c => Solid(c, Arrow(IC, IC, 46, -MathF.PI / 2, 14, 34), green));
        yield return ("ArrowDown", c => Solid(c, Arrow(IC, IC, 46, MathF.PI / 2, 14, 34), red));
        yield return ("ArrowSide", c => Solid(c, Arrow(IC, IC, 46, 0, 12, 30), Col.Hex("#a8a8a8")));
        yield return ("Arrow", c => Solid(c, Arrow(IC, IC, 48, 0, 14, 34), Palette.Cyan));
        yield return ("Ok", c =>
        {
            Solid(c, Shape.Circle(IC, IC, 26), Col.Hex("#2fb24a"));
            // The first check is slightly larger and 2 units lower, so it shows as a shadow under
            // the white one.
            c.Fill(Check(IC, IC + 2, 32), O); c.Fill(Check(IC, IC, 30), Col.White);
        });
        yield return ("Locked", c => Padlock(c, IC, 30, 50, Col.Hex("#c8ccd4")));
        yield return ("Production", c =>
        {
            // The centres are 25.6 apart, less than the radii 20 + 12, so the small gear, painted
            // second, overlaps the large one.
            Gear(c, 26, 34, 20, Palette.Ochre);
            Gear(c, 46, 18, 12, Palette.Teal);
        });
        yield return ("Objective0", c =>
        {
            c.Fill(Shape.Circle(IC, IC, 24), Palette.Ui.WithA(0.8f));
            c.Stroke(Shape.Circle(IC, IC, 22), Col.Hex("#8a949e"), 4);
        });
        yield return ("Objective1", c =>
        {
            Solid(c, Shape.Circle(IC, IC, 24), Col.Hex("#2fb24a"));
            c.Fill(Check(IC, IC + 2, 28), O); c.Fill(Check(IC, IC, 26), Col.White);
        });
        yield return ("Stopped", c =>
        {
            c.Fill(Shape.Circle(IC, IC, 26), Palette.Ui);
            PowerSign(c, IC, IC + 2, 16, Col.Hex("#ff5a4a"), 5);
        });
        yield return ("Level", LevelBadge);
        yield return ("SPACESHIP", RocketIcon);
        // badges for the alert kinds
        yield return ("alert_Maintenance", c => Badge(c, orange, (cc, x, y) => { cc.Line(x - 4, y + 4, x + 3, y - 3, O, 3); cc.Fill(Shape.Ring(x + 3, y - 3, 1.5f, 3.6f), O); }));
        yield return ("alert_Need_Drop", c => Badge(c, red, (cc, x, y) => cc.Fill(Arrow(x, y, 14, MathF.PI / 2, 4, 10), O)));
        yield return ("alert_Need_Pickup", c => Badge(c, green, (cc, x, y) => cc.Fill(Arrow(x, y, 14, -MathF.PI / 2, 4, 10), O)));
        yield return ("alert_Warning", c => Badge(c, red, (cc, x, y) => { cc.Line(x, y - 5, x, y + 1, O, 3); cc.Fill(Shape.Circle(x, y + 5, 1.7f), O); }));
        yield return ("alert_Info", c => Badge(c, blue, (cc, x, y) => { cc.Line(x, y - 1, x, y + 5, Col.White, 3); cc.Fill(Shape.Circle(x, y - 5, 1.7f), Col.White); }));
        yield return ("alert_Stopped", c => Badge(c, blue, (cc, x, y) =>
        {
            // The same gapped arc as in PowerSign, at radius 5 and without the underlay, placed 1
            // unit lower to make room for the bar.
            cc.Fill(Shape.Polyline(Shape.EllipsePoints(x, y + 1, 5, 5, -MathF.PI / 2 + 0.7f, MathF.PI * 1.5f - 0.7f, 12), 2), Col.White);
            cc.Line(x, y - 5, x, y, Col.White, 2);
        }));
    }
}
