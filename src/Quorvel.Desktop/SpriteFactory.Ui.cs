/*
 * Paints the interface pictures in code: plates, round and square buttons, icons, cell marks and
 * two landscape backgrounds. UiSprites is the entry point: it yields definitions that pair a name
 * and a pixel size with a drawing delegate, and takes the HUD icon drawings from HudIcons. The
 * delegates combine a base (Plate, RoundButton, NeutralSquare or NeutralRound) with a sign drawn
 * on top. Signs come in two kinds, those written for a fixed 64-pixel canvas and placed by
 * IconInto, and those that take the side length s and scale with it. Nothing is kept between
 * drawings, but within one drawing later fills cover earlier ones, so the order of calls is part
 * of the picture.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Desktop;

// Buttons, panels, tabs and backgrounds of the screens. Panels and plain buttons are drawn so a
// nine-slice stretch keeps their rounded corners (see NineSliceBorder).
public static partial class SpriteFactory
{
    /// <summary>A rounded plate: dark outline, gradient body, light top edge and a coloured rim.</summary>
    static void Plate(Canvas c, Col body, Col rim, float radius, float rimWidth = 3, float inset = 2, float alpha = 1)
    {
        // The layers are nested: each is inset further than the one below and its corner radius
        // shrinks by the same amount, so the corners stay concentric. With inset 2 and rimWidth 3
        // the outline starts at 2, the rim at 3.5 and the body at 6.5.
        float w = c.width, h = c.height;
        var outer = Shape.RoundRect(inset, inset, w - inset * 2, h - inset * 2, radius);
        c.Fill(outer, O.WithA(0.9f * alpha));
        var body0 = Shape.RoundRect(inset + 1.5f, inset + 1.5f, w - inset * 2 - 3, h - inset * 2 - 3, radius - 1.5f);
        // The rim is a full plate, not a ring; the body painted over it leaves only the border
        // showing. A translucent body therefore lets some rim colour through, as with ui_panel at
        // 0.94.
        c.Fill(body0, rim.WithA(alpha));
        float k = rimWidth + 1.5f;
        // The radius is held at 1 or more because a wide rim on a small radius would otherwise
        // make it zero or negative.
        var inner = Shape.RoundRect(inset + k, inset + k, w - (inset + k) * 2, h - (inset + k) * 2, MathF.Max(1, radius - k));
        // The body's own alpha is multiplied in here because WithA sets the alpha of the tinted
        // and shaded colours; without it a translucent body colour would come out opaque.
        c.Fill(inner, Paint.Vertical(inset, h - inset, body.Tint(0.12f).WithA(alpha * body.a), body.Shade(0.8f).WithA(alpha * body.a)));
        // a soft sheen on the upper part
        var sheen = Shape.RoundRect(inset + k + 2, inset + k + 1, w - (inset + k + 2) * 2, MathF.Min(radius, (h - inset * 2) * 0.3f), MathF.Max(1, radius - k - 2));
        // The sheen is as tall as the corner radius but at most 30% of the plate, so on low bars
        // it stays in the upper part. On a 24-pixel bar with inset 1 the limit is 6.6 pixels.
        c.Fill(sheen, Col.White.WithA(0.07f * alpha));
    }

    /// <summary>
    /// Stacks concentric discs and then hands the icon the same canvas with the side length. Only
    /// the width is read, so the canvas must be square. The fixed steps give a 2-pixel outline and
    /// a 4-pixel rim at any size: a 96-pixel button has radii 45, 43 and 39.
    /// </summary>
    static void RoundButton(Canvas c, Col body, Col rim, Action<Canvas, float> icon)
    {
        float s = c.width, cx = s / 2;
        // The shadow is moved down 2 pixels and its radius is cut by 2, so it ends exactly on the
        // lower edge: for side 96, 50 + 46 = 96. A larger offset would be clipped.
        c.Fill(Shape.Circle(cx, cx + 2, cx - 2), O.WithA(0.5f));
        c.Fill(Shape.Circle(cx, cx, cx - 3), O);
        c.Fill(Shape.Circle(cx, cx, cx - 5), rim);
        // The gradient centre lies up and to the left of the middle, so the disc looks lit from
        // there.
        c.Fill(Shape.Circle(cx, cx, cx - 9), Paint.Radial(cx - s * 0.15f, cx - s * 0.2f, s * 0.6f, body.Tint(0.25f), body.Shade(0.7f)));
        c.Fill(Shape.Ellipse(cx, cx - s * 0.22f, s * 0.26f, s * 0.12f), Col.White.WithA(0.1f));
        icon(c, s);
    }

    /// <summary>
    /// Sets a 64-pixel icon, nearly drained of colour, on a light plate. The icon gets its own
    /// canvas first so that its silhouette can be reused for the rim.
    /// </summary>
    static void NeutralSquare(Canvas c, Action<Canvas> icon)
    {
        Plate(c, Col.Hex("#e4e8ec"), Col.White, c.width * 0.2f, 2.5f);
        var glyph = new Canvas(c.width, c.height);
        // The margin of 18% on both sides plus the 64% icon fills the width, so the glyph is
        // centred: at 128 pixels it starts at about 23 and is about 82 wide.
        IconInto(glyph, icon, c.width * 0.18f, c.height * 0.18f, c.width * 0.64f);
        glyph.Desaturate(0.85f, 0.1f);
        // a dark rim keeps the light glyph readable on the light plate
        var rim = new Canvas(c.width, c.height);
        rim.Draw(glyph, 0, 0);
        // Pixels are four floats with alpha last, so the loop starts at 3 and steps by 4. Colour
        // is zeroed and alpha kept, which turns the copy into a black silhouette of the glyph.
        for (int i = 3; i < rim.px.Length; i += 4) { float a = rim.px[i]; rim.px[i - 3] = rim.px[i - 2] = rim.px[i - 1] = 0; rim.px[i] = a; }
        // Blurring spreads the silhouette past the glyph's edge. It must be drawn before the
        // glyph, otherwise it would darken the glyph instead of framing it.
        rim.Blur(2);
        c.Draw(rim, 0, 0, 0.8f);
        c.Draw(glyph, 0, 0);
    }

    /// <summary>
    /// Uses the disc sizes of RoundButton with fixed light colours, so a change to the radii there
    /// should be made here too. The icon is drawn on a separate canvas and desaturated before it is
    /// laid on the disc; a coloured sign would otherwise mix with the tint.
    /// </summary>
    static void NeutralRound(Canvas c, Action<Canvas, float> icon)
    {
        float s = c.width, cx = s / 2;
        c.Fill(Shape.Circle(cx, cx + 2, cx - 2), O.WithA(0.5f));
        c.Fill(Shape.Circle(cx, cx, cx - 3), O);
        c.Fill(Shape.Circle(cx, cx, cx - 5), Col.White);
        c.Fill(Shape.Circle(cx, cx, cx - 9), Paint.Radial(cx - s * 0.15f, cx - s * 0.2f, s * 0.6f, Col.Hex("#f4f6f8"), Col.Hex("#a9b2ba")));
        var glyph = new Canvas(c.width, c.height);
        icon(glyph, s);
        glyph.Desaturate(0.85f, 0.15f);
        c.Draw(glyph, 0, 0);
    }

    /// <summary>Draws a 64-pixel icon scaled into a larger picture at (x, y, size).</summary>
    static void IconInto(Canvas c, Action<Canvas> icon, float x, float y, float size, float opacity = 1f)
    {
        // The icon is always painted at 64 by 64, whatever the target size, because these drawings
        // use fixed coordinates. The two vectors given to Decal are the picture's width and height
        // edges, so equal lengths at right angles scale it without distortion: size 72 enlarges it
        // 1.125 times.
        var ic = new Canvas(64, 64);
        icon(ic);
        Decal(c, ic, P(x, y), P(size, 0), P(0, size), opacity);
    }

    /// <summary>
    /// Wraps a resource icon as a delegate that fits IconInto and HudIcons; nothing is drawn until
    /// it is called.
    /// </summary>
    static Action<Canvas> ResIcon(ResourceId r) => ic => DrawResourceIcon(ic, r);

    /// <summary>
    /// An iterator: entries are produced as the caller enumerates, and creating one only builds its
    /// delegate. The delegates capture the colours below and the loop variables, which C# makes
    /// fresh for each foreach pass, so each keeps its own name and icon.
    /// </summary>
    static IEnumerable<Def> UiSprites()
    {
        var teal = Palette.Teal; var dark = Palette.Ui; var light = Palette.UiLight;
        var green = Col.Hex("#3fcf5a"); var grey = Col.Hex("#5a636c");

        // The number after the delegate, where given, is at least the plate's corner radius (here
        // 32 against 22), which keeps the rounding out of the stretched middle. Raise it along
        // with the radius.
        yield return new("ui_panel", 128, 128, c => Plate(c, dark.WithA(0.94f), teal.Shade(0.7f), 22, 2), 32);
        yield return new("ui_panel_light", 128, 128, c => Plate(c, light, teal.Shade(0.5f), 18, 2), 28);
        yield return new("ui_panel_header", 128, 64, c => Plate(c, Palette.TealDark.Shade(0.8f), teal, 18, 2), 24);
        yield return new("ui_button", 128, 64, c => Plate(c, Palette.TealDark, teal, 18), 24);
        yield return new("ui_button_pressed", 128, 64, c => Plate(c, Palette.TealDark.Shade(0.6f), teal.Shade(0.7f), 18), 24);
        yield return new("ui_button_disabled", 128, 64, c => Plate(c, grey.Shade(0.7f), grey, 18), 24);
        yield return new("ui_input", 128, 56, c => Plate(c, Col.Hex("#0c141b"), Palette.TealDark, 12, 2), 20);
        // This low bar uses inset 1 and a rim of 1.5, because the default inset and rim would take
        // up much of its 24 pixels.
        yield return new("ui_bar_bg", 64, 24, c => Plate(c, Col.Hex("#0c141b"), Col.Hex("#2b3a46"), 10, 1.5f, 1), 10);
        yield return new("ui_bar_fill", 64, 24, c =>
        {
            // The grey gradient gives the bar body, and the half-transparent strip on it, 4 pixels
            // shorter at each end than the plate's 60, reads as a highlight.
            c.Fill(Shape.RoundRect(2, 2, 60, 20, 9), Paint.Vertical(2, 22, Col.White, Col.Hex("#c8c8c8")));
            c.Fill(Shape.RoundRect(5, 4, 54, 6, 3), Col.White.WithA(0.5f));
        }, 10);
        yield return new("ui_alert_strip", 256, 64, c => Plate(c, Col.Hex("#5a1a1a").WithA(0.95f), Col.Hex("#ff3d3b"), 20, 2), 24);
        yield return new("ui_circle", 128, 128, c => c.Fill(Shape.Circle(64, 64, 62), Col.White));
        // The outer radius of 62 matches ui_circle, so the two line up when laid over each other.
        yield return new("ui_ring", 128, 128, c => c.Fill(Shape.Ring(64, 64, 50, 62), Col.White));
        yield return new("ui_white", 8, 8, c => c.Fill(Shape.Rect(0, 0, 8, 8), Col.White));
        // The knob is a round button whose icon delegate draws nothing.
        yield return new("ui_slider_knob", 48, 48, c => RoundButton(c, Palette.Hull, teal, (_, _) => { }));
        yield return new("ui_shade", 64, 64, c => c.Fill(Shape.Rect(0, 0, 64, 64), Col.Hex("#05080c").WithA(0.6f)));
        // The gradient reaches zero alpha at radius 15, which is also the circle's radius, so the
        // spark fades out with no visible edge.
        yield return new("vfx_spark", 32, 32, c => c.Fill(Shape.Circle(16, 16, 15), Paint.Radial(16, 16, 15, Col.White, Col.White.WithA(0))));

        yield return new("btn_action", 192, 72, c => Plate(c, Palette.TealDark.Tint(0.1f), teal, 22), 26);
        yield return new("btn_action_dark", 192, 72, c => Plate(c, dark, Col.Hex("#33505e"), 22), 26);
        // The detail and spaceship menus' action buttons: square, neutral (the menus tint them), with their sign.
        yield return new("btn_detail_menu_launch", 128, 128, c => NeutralSquare(c, ic =>
        {
            // DrawSpaceship works in fixed pixels for a 192 by 320 canvas, so the ship is painted
            // at that size and then shrunk. Both sides use the factor 0.1875 (192 to 36, 320 to
            // 60), which keeps its proportions.
            var ship = new Canvas(192, 320);
            DrawSpaceship(ship);
            Decal(ic, ship, P(17, 2), P(36, 0), P(0, 60));
        }));
        yield return new("btn_detail_menu_locked", 128, 128, c => NeutralSquare(c, ic => Padlock(ic, IC, 30, 44, Col.Hex("#c8ccd4"))));
        yield return new("btn_detail_menu_power", 128, 128, c => NeutralSquare(c, ic => PowerSign(ic, IC, IC + 2, 18, Col.White, 6)));
        yield return new("btn_detail_menu_move", 128, 128, c => NeutralSquare(c, ic =>
        {
            // Four arrows, a quarter turn apart, are each centred 12 pixels from the middle and
            // turned to point outwards: k = 0 right, 1 down, 2 left, 3 up, as y grows downwards.
            for (int k = 0; k < 4; k++) Solid(ic, Arrow(IC + 12 * MathF.Cos(k * MathF.PI / 2), IC + 12 * MathF.Sin(k * MathF.PI / 2), 26, k * MathF.PI / 2, 8, 18), Col.White, 2);
        }));
        yield return new("btn_detail_menu_produce", 128, 128, c => NeutralSquare(c, ic => { Gear(ic, 26, 34, 20, Palette.Ochre); Gear(ic, 46, 18, 12, Palette.Teal); }));
        yield return new("btn_detail_menu_transport", 128, 128, c => NeutralSquare(c, ic => DrawResourceIcon(ic, ResourceId.TRANSPORTER)));
        yield return new("btn_detail_menu_demolish", 128, 128, c => NeutralSquare(c, ic =>
        {
            Hammer(ic, 64);
            // Both wide strokes come before both narrow ones. Finishing one bar at a time would
            // run the second bar's outline across the first bar's red. The widths 9 and 5 leave a
            // 2-pixel edge on each side.
            ic.Line(14, 14, 50, 50, O, 9); ic.Line(50, 14, 14, 50, O, 9);
            ic.Line(14, 14, 50, 50, Col.Hex("#ff5a4a"), 5); ic.Line(50, 14, 14, 50, Col.Hex("#ff5a4a"), 5);
        }));

        yield return new("btn_item_full", 128, 128, c => Plate(c, light.Tint(0.05f), teal, 20), 26);
        yield return new("btn_item_empty", 128, 128, c =>
        {
            Plate(c, dark, Col.Hex("#2b3a46"), 20, 2);
            for (int i = 0; i < 4; i++)
            {
                // The four strokes run from 16 to 26 pixels from the centre, giving a plus sign
                // with an open middle; the first goes from (80, 64) to (90, 64).
                float a = i * MathF.PI / 2;
                c.Line(64 + 16 * MathF.Cos(a), 64 + 16 * MathF.Sin(a), 64 + 26 * MathF.Cos(a), 64 + 26 * MathF.Sin(a), Col.Hex("#3c5362"), 4);
            }
        }, 26);
        yield return new("btn_item_locked", 128, 128, c =>
        {
            Plate(c, Col.Hex("#1a1d22"), Col.Hex("#3a3f46"), 20, 2);
            Padlock(c, 64, 62, 48, Col.Hex("#6d747c"));
        });

        // The digit at the end of the name picks the look: the frame gets brighter from 0 upwards,
        // and 0 also has the thinner rim.
        yield return new("bg_upgrade_item0", 256, 160, c => Plate(c, Col.Hex("#1c2229"), Col.Hex("#3a434c"), 22, 2), 28);
        yield return new("bg_upgrade_item1", 256, 160, c => Plate(c, Palette.TealDark.Shade(0.7f), teal, 22, 3), 28);
        yield return new("bg_upgrade_item2", 256, 160, c => Plate(c, Col.Hex("#1d4a2a"), green, 22, 3), 28);
        yield return new("bg_reactor_item0", 256, 160, c => Plate(c, Col.Hex("#1c2229"), Col.Hex("#3a434c"), 22, 2), 28);
        yield return new("bg_reactor_item1", 256, 160, c => Plate(c, Col.Hex("#12303e"), Palette.Cyan, 22, 3), 28);

        foreach (var (tab, icon) in new (string, Action<Canvas>)[]
        {
            ("general", ic => DrawResourceIcon(ic, ResourceId.COLONIST)),
            ("production", ic => { Gear(ic, 26, 34, 20, Palette.Ochre); Gear(ic, 46, 18, 12, Palette.Teal); }),
            ("storageA", ic => DrawResourceIcon(ic, ResourceId.CONCRETE)),
            ("storageB", ic => DrawResourceIcon(ic, ResourceId.WATER)),
        })
        {
            // Suffix 1 is the bright tab and 0 the dim one. Both icons are centred on (88, 48),
            // from 52 + 36 and 56 + 32 across, so switching between the two changes the size but
            // does not shift the icon.
            yield return new("btn_nav_build_" + tab + "1", 160, 96, c => { Plate(c, Palette.TealDark, teal, 20); IconInto(c, icon, 52, 12, 72); });
            yield return new("btn_nav_build_" + tab + "0", 160, 96, c => { Plate(c, dark, Col.Hex("#2b3a46"), 20, 2); IconInto(c, icon, 56, 16, 64, 0.6f); });
        }

        // For these toggles the suffix 1 or 0 must agree with the flag or colour passed to the
        // sign; the plate colours change with it.
        yield return new("btn_nav_sound1", 96, 96, c => RoundButton(c, Palette.TealDark, teal, (cc, s) => Speaker(cc, s, true)));
        yield return new("btn_nav_sound0", 96, 96, c => RoundButton(c, dark, grey, (cc, s) => Speaker(cc, s, false)));
        yield return new("btn_nav_music1", 96, 96, c => RoundButton(c, Palette.TealDark, teal, (cc, s) => Note(cc, s, true)));
        yield return new("btn_nav_music0", 96, 96, c => RoundButton(c, dark, grey, (cc, s) => Note(cc, s, false)));
        yield return new("btn_nav_pause1", 96, 96, c => RoundButton(c, Palette.TealDark, teal, (cc, s) => PauseBars(cc, s, Col.White)));
        yield return new("btn_nav_pause0", 96, 96, c => RoundButton(c, dark, grey, (cc, s) => PauseBars(cc, s, Col.Hex("#8a949e"))));

        yield return new("btn_map1", 128, 128, c => MapPin(c, true));
        yield return new("btn_map0", 128, 128, c => MapPin(c, false));

        // The HUD tints its round buttons (blue, orange...), so these are drawn in light neutral tones.
        yield return new("btn_hud_construction", 112, 112, c => NeutralRound(c, (cc, s) => Hammer(cc, s)));
        yield return new("btn_hud_cancel", 112, 112, c => NeutralRound(c, (cc, s) => Cross(cc, s)));
        yield return new("btn_hud_pause", 112, 112, c => NeutralRound(c, (cc, s) => PauseBars(cc, s, Col.White)));
        yield return new("btn_hud_play", 112, 112, c => NeutralRound(c, (cc, s) => PlayTriangle(cc, s)));
        // Each name from HudIcons is added to the btn_hud_ prefix, so a new one must differ from
        // construction, cancel, pause and play above. The icon takes the middle 60% of the button,
        // with 20% left on each side.
        foreach (var (name, icon) in HudIcons())
            yield return new("btn_hud_" + name, 112, 112, c => NeutralRound(c, (cc, s) => IconInto(cc, icon, s * 0.2f, s * 0.2f, s * 0.6f)));

        // Plates the screens tint with their own colours: light and neutral, so the tint shows true.
        foreach (var name in new[] { "panel_message", "panel_alert", "panel_hud", "bg_panel", "bg_alert", "bg_hud_top" })
            yield return new(name, 128, 128, c => Plate(c, Col.Hex("#d8dde2"), Col.White, 22, 2.5f), 32);
        // The four names share one picture, even those that mention a colour, because the colour
        // comes from the tint.
        foreach (var name in new[] { "btn_wide", "btn_dark", "btn_blue", "btn_orange" })
            yield return new(name, 128, 64, c => Plate(c, Col.Hex("#e4e8ec"), Col.White, 18, 2.5f), 24);
        yield return new("bar_level_bg", 64, 24, c => Plate(c, Col.Hex("#9aa4ae"), Col.Hex("#d8dde2"), 10, 1.5f, 1), 10);
        yield return new("bar_level_fill", 64, 24, c =>
        {
            c.Fill(Shape.RoundRect(2, 2, 60, 20, 9), Paint.Vertical(2, 22, Col.White, Col.Hex("#c8c8c8")));
            c.Fill(Shape.RoundRect(5, 4, 54, 6, 3), Col.White.WithA(0.5f));
        }, 10);
        // Opacity rises from 0.75 at the centre to full at radius 46, just beyond the corners,
        // which lie about 45.3 pixels away.
        yield return new("bg_reveal", 64, 64, c => c.Fill(Shape.Rect(0, 0, 64, 64), Paint.Radial(32, 32, 46, Col.White.WithA(0.75f), Col.White)));
        // the plate under a building's floating production icon: a dark disc with a teal rim, so the icon reads on any ground
        yield return new("sign_float", 128, 128, c =>
        {
            // The shadow centre is 3 pixels lower than the disc and its radius 1 larger, so it
            // shows only below and ends at 64 + 64 = 128, the edge of the canvas.
            c.Fill(Shape.Circle(64, 67, 61), O.WithA(0.35f));
            c.Fill(Shape.Circle(64, 64, 60), O);
            c.Fill(Shape.Circle(64, 64, 57.5f), Paint.Vertical(6, 122, teal.Tint(0.3f), Palette.TealDark.Shade(0.8f)));
            // This disc leaves a rim 7.5 pixels wide, and the next one, 1.5 smaller, turns it into
            // a thin dark line between rim and face.
            c.Fill(Shape.Circle(64, 64, 50), O.WithA(0.8f));
            c.Fill(Shape.Circle(64, 64, 48.5f), Paint.Radial(56, 52, 60, light, dark));
            c.Fill(Shape.Ellipse(64, 30, 30, 9), Col.White.WithA(0.08f));
        });
        // The wider ring goes first and extends 1.5 pixels past the white one on both its inner
        // and outer edge, so the ring keeps an outline on light ground.
        yield return new("icon_ring", 64, 64, c => { c.Fill(Shape.Ring(32, 32, 22, 30), O.WithA(0.6f)); c.Fill(Shape.Ring(32, 32, 23.5f, 28.5f), Col.White); });
        // A quarter turn points the arrow down. Each size of the white arrow is 6 less than that
        // of the one beneath, which leaves the outline around it.
        yield return new("arrow_hint", 64, 64, c => { c.Fill(Arrow(32, 32, 56, MathF.PI / 2, 18, 40), O); c.Fill(Arrow(32, 31, 50, MathF.PI / 2, 12, 34), Col.White); });

        yield return new("btn_close", 72, 72, c => RoundButton(c, Col.Hex("#8a2020"), Col.Hex("#ff5a4a"), (cc, s) => Cross(cc, s)));
        // Half a turn points this arrow left.
        yield return new("btn_back", 72, 72, c => RoundButton(c, Palette.TealDark, teal, (cc, s) => { cc.Fill(Arrow(s / 2, s / 2, s * 0.5f, MathF.PI, s * 0.12f, s * 0.34f), O); cc.Fill(Arrow(s / 2, s / 2 - 1, s * 0.46f, MathF.PI, s * 0.08f, s * 0.3f), Col.White); }));
        yield return new("btn_yes", 72, 72, c => RoundButton(c, Col.Hex("#1f7a34"), Col.Hex("#5bfa5b"), (cc, s) => { cc.Fill(Check(s / 2, s / 2 + 1, s * 0.5f), O); cc.Fill(Check(s / 2, s / 2, s * 0.46f), Col.White); }));
        yield return new("btn_no", 72, 72, c => RoundButton(c, Col.Hex("#8a2020"), Col.Hex("#ff3d3b"), (cc, s) => Cross(cc, s)));

        yield return new("cell_highlight", 256, 128, c =>
        {
            // The half sizes 124 and 62 keep the 2:1 shape of the cell and leave room for the
            // stroke: half of its 4 pixels lies outside the diamond and must still fit in the 256
            // by 128 picture.
            var d = Diamond(128, 64, 124, 62);
            // The fill is nearly clear in the middle and stronger towards the corners, so whatever
            // stands on the cell stays visible.
            c.Fill(d, Paint.Radial(128, 64, 128, 64, Palette.Cyan.WithA(0.05f), Palette.Cyan.WithA(0.3f)));
            c.Stroke(d, Palette.Cyan.WithA(0.95f), 4);
        });
        yield return new("cell_mark", 256, 128, c =>
        {
            var d = Diamond(128, 64, 112, 56);
            c.Fill(d, Palette.Teal.WithA(0.28f));
            c.Stroke(d, Col.White.WithA(0.6f), 2.5f);
        });
        // the footprint of a building being placed, white so the game tints it green or red
        yield return new("cell_footprint", 256, 128, c =>
        {
            var d = Diamond(128, 64, 122, 61);
            c.Fill(d, Paint.Radial(128, 64, 128, 64, Col.White.WithA(0.12f), Col.White.WithA(0.42f)));
            c.Stroke(d, Col.White, 5);
        });
        // the light mark of a cell the chosen building may stand on: a flat dot, tinted by the game
        yield return new("cell_dot", 64, 32, c =>
        {
            c.Fill(Shape.Ellipse(32, 16, 28, 13), O.WithA(0.35f));
            c.Fill(Shape.Ellipse(32, 16, 24, 10.5f), Col.White.WithA(0.85f));
        });
        // The seed changes the layout as well as the stars; see Backdrop for the values it can
        // take.
        yield return new("bg_login", 960, 540, c => Backdrop(c, 1));
        yield return new("bg_loading", 960, 540, c => Backdrop(c, 2));
    }

    /// <summary>
    /// Pairs a name suffix with a drawing in 64-pixel coordinates. UiSprites passes each through
    /// IconInto, which supplies a canvas of that size, so the fixed numbers hold for any button
    /// size.
    /// </summary>
    static IEnumerable<(string, Action<Canvas>)> HudIcons()
    {
        yield return ("profile", ResIcon(ResourceId.COLONIST));
        yield return ("resources", ResIcon(ResourceId.MINERAL));
        yield return ("lifesupport", ResIcon(ResourceId.HEALTH));
        yield return ("upgrade", c => Solid(c, Arrow(IC, IC, 46, -MathF.PI / 2, 14, 34), Col.Hex("#5bfa5b")));
        yield return ("map", c =>
        {
            Solid(c, Shape.Circle(IC, IC, 20), Palette.Rust);
            c.Fill(Shape.Ellipse(26, 28, 8, 5), Palette.Ochre);
            // The shear raises points right of the centre and lowers those to the left by 0.3
            // pixel per pixel, so the flat ellipse becomes a tilted orbit: its right end, 30
            // pixels out, moves up 9.
            c.Stroke(Shape.Ellipse(IC, IC, 30, 9).Transformed(p => P(p.X, p.Y + (p.X - IC) * -0.3f)), Palette.Cyan, 3);
        });
        yield return ("spaceship", c =>
        {
            var s = new Canvas(192, 320);
            DrawSpaceship(s);
            Decal(c, s, P(16, 0), P(38, 0), P(0, 64));
        });
        yield return ("reactor", c =>
        {
            c.Stroke(Shape.Ellipse(IC, IC, 26, 10), Palette.Cyan, 3.5f);
            // The same ellipse turned by 60 degrees each way gives, with the flat one, three
            // evenly spread orbits. The core is drawn last to cover their crossings.
            c.Stroke(Shape.Ellipse(IC, IC, 26, 10).Transformed(p => Rot(p, MathF.PI / 3)), Palette.Cyan, 3.5f);
            c.Stroke(Shape.Ellipse(IC, IC, 26, 10).Transformed(p => Rot(p, -MathF.PI / 3)), Palette.Cyan, 3.5f);
            Solid(c, Shape.Circle(IC, IC, 7), Palette.Hazard, 2);
        });
        yield return ("settings", c => Gear(c, IC, IC, 24, Palette.Hull));
        yield return ("objectives", c => { Solid(c, Shape.Circle(IC, IC, 24), Col.Hex("#2fb24a")); c.Fill(Check(IC, IC, 28), Col.White); });
        yield return ("alerts", c => Badge(c, Col.Hex("#ff3d3b"), (cc, x, y) => { cc.Line(x, y - 5, x, y + 1, O, 3); cc.Fill(Shape.Circle(x, y + 5, 1.7f), O); }));
        yield return ("store", ResIcon(ResourceId.CREDITS));
        // The question mark is an arc from the left over the top and 0.9 radians past the right,
        // about 232 degrees in all, then a short stem and a dot.
        yield return ("help", c => { Solid(c, Shape.Circle(IC, IC, 22), Palette.Hull); c.Fill(Shape.Polyline(Shape.EllipsePoints(IC, 26, 8, 8, MathF.PI, MathF.Tau + 0.9f, 14), 5), O); c.Line(IC, 34, IC, 39, O, 5); c.Fill(Shape.Circle(IC, 46, 3), O); });
        yield return ("ad", c => { Solid(c, Shape.RoundRect(8, 14, 48, 36, 8), Palette.Hull); c.Fill(Shape.Poly(P(26, 22), P(42, 32), P(26, 42)), O); });
        // the statistics: a small screen with a rising line and its points
        yield return ("stats", c =>
        {
            Solid(c, Shape.RoundRect(8, 12, 48, 40, 7), Palette.Ui);
            var rise = new[] { P(16, 42), P(27, 31), P(36, 36), P(48, 21) };
            // The same line is filled twice, 7 and then 4 wide, which leaves an edge of 1.5
            // pixels. The points follow so that they sit on top of the line.
            c.Fill(Shape.Polyline(rise, 7), O);
            c.Fill(Shape.Polyline(rise, 4), Palette.Hazard);
            foreach (var q in rise) { c.Fill(Shape.Circle(q.X, q.Y, 4.5f), O); c.Fill(Shape.Circle(q.X, q.Y, 3), Palette.Cyan); }
        });
        // the message log: a speech bubble with lines of text in it
        yield return ("messages", c =>
        {
            Solid(c, Shape.RoundRect(8, 10, 48, 36, 9), Palette.Hull);
            // The tail starts at y = 44, 2 pixels above the bubble's lower edge at 46, so the two
            // join without a gap.
            Solid(c, Shape.Poly(P(18, 44), P(30, 44), P(16, 56)), Palette.Hull, 2);
            for (int i = 0; i < 3; i++) c.Line(17, 20 + i * 8, i == 2 ? 36 : 47, 20 + i * 8, O, 3.5f);
        });
    }

    /// <summary>
    /// Rotates p about (IC, IC), so it suits shapes centred there. As y grows downwards, a positive
    /// angle turns clockwise on screen: at a quarter turn a point 10 to the right ends up 10 below.
    /// </summary>
    static Vector2 Rot(Vector2 p, float a)
    {
        float dx = p.X - IC, dy = p.Y - IC, cs = MathF.Cos(a), sn = MathF.Sin(a);
        return P(IC + dx * cs - dy * sn, IC + dx * sn + dy * cs);
    }

    /// <summary>
    /// Takes half sizes, not full ones, and lists the corners from the top clockwise: (128, 64,
    /// 124, 62) gives (128, 2), (252, 64), (128, 126) and (4, 64).
    /// </summary>
    static Shape Diamond(float cx, float cy, float hw, float hh) => Shape.Poly(P(cx, cy - hh), P(cx + hw, cy), P(cx, cy + hh), P(cx - hw, cy));

    static void Cross(Canvas c, float s)
    {
        float a = s * 0.32f, b = s * 0.68f;
        // Both outline strokes are laid before the white ones so that neither cuts through the
        // finished cross. They are wider by 3% of s on each side and sit 1 pixel lower, which
        // makes the lower edge heavier.
        c.Line(a, a + 1, b, b + 1, O, s * 0.16f); c.Line(b, a + 1, a, b + 1, O, s * 0.16f);
        c.Line(a, a, b, b, Col.White, s * 0.1f); c.Line(b, a, a, b, Col.White, s * 0.1f);
    }

    /// <summary>The pause sign: two upright bars.</summary>
    static void PauseBars(Canvas c, float s, Col col)
    {
        // The bars cover 0.33 to 0.46 and 0.54 to 0.67 of the side, so the pair is symmetric about
        // the middle with a gap of 0.08; changing the width w alone would push it off centre.
        float w = s * 0.13f, h = s * 0.4f, y = s * 0.3f;
        Solid(c, Shape.RoundRect(s * 0.33f, y, w, h, w * 0.25f), col, 2.5f);
        Solid(c, Shape.RoundRect(s * 0.54f, y, w, h, w * 0.25f), col, 2.5f);
    }

    /// <summary>The play sign: a triangle pointing right, set a little right of the centre so it looks centred.</summary>
    static void PlayTriangle(Canvas c, float s) =>
        Solid(c, Shape.Poly(P(s * 0.38f, s * 0.28f), P(s * 0.72f, s * 0.5f), P(s * 0.38f, s * 0.72f)), Col.White, 2.5f);

    /// <summary>
    /// All sizes are fractions of s, so it works both in a 64-pixel icon and directly on a
    /// 112-pixel button.
    /// </summary>
    static void Hammer(Canvas c, float s)
    {
        var head = Shape.Poly(P(s * 0.3f, s * 0.26f), P(s * 0.62f, s * 0.26f), P(s * 0.7f, s * 0.34f), P(s * 0.62f, s * 0.42f), P(s * 0.3f, s * 0.42f));
        // The handle is drawn before the head, which hides its upper end: the handle starts at 0.4
        // and the head reaches down to 0.42.
        c.Line(s * 0.48f, s * 0.4f, s * 0.48f, s * 0.76f, O, s * 0.14f);
        c.Line(s * 0.48f, s * 0.4f, s * 0.48f, s * 0.76f, Col.Hex("#a0703a"), s * 0.08f);
        Solid(c, head, Palette.Metal.Tint(0.35f), 2.5f);
    }

    static void Speaker(Canvas c, float s, bool on)
    {
        var col = on ? Col.White : Col.Hex("#8a949e");
        var sp = Shape.Poly(P(s * 0.22f, s * 0.4f), P(s * 0.34f, s * 0.4f), P(s * 0.5f, s * 0.26f), P(s * 0.5f, s * 0.74f), P(s * 0.34f, s * 0.6f), P(s * 0.22f, s * 0.6f));
        Solid(c, sp, col, 2);
        // When on, two arcs of radius 0.12 and 0.22 open to the right, each spanning 0.8 radians
        // above and below the axis. When off, a small cross takes their place; the else belongs to
        // this if, not to the loop.
        if (on)
            for (int i = 0; i < 2; i++)
                c.Fill(Shape.Polyline(Shape.EllipsePoints(s * 0.5f, s * 0.5f, s * (0.12f + i * 0.1f), s * (0.12f + i * 0.1f), -0.8f, 0.8f, 10), s * 0.05f), col);
        else Cross2(c, s * 0.68f, s * 0.5f, s * 0.1f, Col.Hex("#ff5a4a"));
    }

    static void Note(Canvas c, float s, bool on)
    {
        var col = on ? Col.White : Col.Hex("#8a949e");
        c.Fill(Shape.Ellipse(s * 0.36f, s * 0.66f, s * 0.09f, s * 0.07f), col);
        c.Fill(Shape.Ellipse(s * 0.62f, s * 0.6f, s * 0.09f, s * 0.07f), col);
        // Each stem stands just inside the right edge of its note head (0.44 against 0.36 + 0.09 =
        // 0.45), so the two touch. The beam joins the stem tops, so its ends must follow them if
        // they move.
        c.Line(s * 0.44f, s * 0.66f, s * 0.44f, s * 0.3f, col, s * 0.04f);
        c.Line(s * 0.7f, s * 0.6f, s * 0.7f, s * 0.24f, col, s * 0.04f);
        c.Line(s * 0.44f, s * 0.3f, s * 0.7f, s * 0.24f, col, s * 0.08f);
        if (!on) c.Line(s * 0.25f, s * 0.75f, s * 0.75f, s * 0.25f, Col.Hex("#ff5a4a"), s * 0.06f);
    }

    /// <summary>
    /// A one-colour cross around (x, y), with r as its half width and r / 2 as the stroke width.
    /// Unlike Cross it can sit anywhere and has no outline beneath.
    /// </summary>
    static void Cross2(Canvas c, float x, float y, float r, Col col)
    {
        c.Line(x - r, y - r, x + r, y + r, col, r * 0.5f); c.Line(x + r, y - r, x - r, y + r, col, r * 0.5f);
    }

    /// <summary>
    /// Uses fixed coordinates for a 128-pixel canvas. The flag changes only colours and the glow,
    /// so both states have the same outline and can be swapped in place.
    /// </summary>
    static void MapPin(Canvas c, bool active)
    {
        var col = active ? Palette.Cyan : Col.Hex("#6d7a86");
        if (active) c.Fill(Shape.Circle(64, 56, 60), Paint.Radial(64, 56, 60, col.WithA(0.45f), col.WithA(0)));
        var (cx, cy) = (64f, 50f);
        // The pin is a circle and a downward triangle in one shape. The triangle's upper corners
        // are 20 pixels from the axis, where the circle is about 20.4 wide, so they lie just
        // inside it and the sides run on smoothly to the tip.
        var pin = new Shape().Add(Shape.EllipsePoints(cx, cy, 30, 30)).Add(Shape.Poly(P(cx - 20, cy + 22), P(cx + 20, cy + 22), P(cx, cy + 64)).rings[0]);
        // The stroke goes first, so the fill then covers the part of it that falls inside the pin.
        c.Stroke(pin, O, 6);
        c.Fill(pin, Paint.Vertical(cy - 30, cy + 64, col.Tint(0.3f), col.Shade(0.6f)));
        c.Fill(Shape.Circle(cx, cy, 16), active ? Palette.Ui : Col.Hex("#2b3238"));
        // The angles from pi to a full turn give the upper half of the circle, since y grows
        // downwards; the flat base is 6 below the centre.
        var dome = new Shape().Add(Shape.EllipsePoints(cx, cy + 6, 11, 11, MathF.PI, MathF.Tau));
        c.Fill(dome, active ? Palette.Hull : Col.Hex("#6d747c"));
    }

    /// <summary>A dusky view over the colony plain, for the login and loading screens.</summary>
    static void Backdrop(Canvas c, int seed)
    {
        float w = c.width, h = c.height;
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Vertical(0, h * 0.7f, Col.Hex("#0d1a2a"), Col.Hex("#c8683a")));
        // A fixed seed repeats the same stars on each run. The numbers are drawn in the order x,
        // y, size, so an extra call in the loop would move the stars that follow.
        var rnd = new Random(seed);
        for (int i = 0; i < 90; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * h * 0.45f;
            // Stars fade towards the horizon: alpha is 0.8 at the top and 0.3 at 45% of the
            // height, the lowest they can be placed.
            c.Fill(Shape.Circle(x, y, 0.6f + (float)rnd.NextDouble() * 1.1f), Col.White.WithA(0.3f + 0.5f * (1 - y / (h * 0.45f))));
        }
        // a ringed planet low in the sky
        float px = w * (seed == 1 ? 0.74f : 0.26f), py = h * 0.26f, pr = h * 0.13f;
        c.Fill(Shape.Circle(px, py, pr), Iso.SphereShade(px, py, pr, pr, Col.Hex("#d8a070")));
        // The flat ring is sheared by 0.18 pixel per pixel, so its right end rises and its left
        // end drops.
        c.Stroke(Shape.Ellipse(px, py, pr * 1.9f, pr * 0.42f).Transformed(p => P(p.X, p.Y + (p.X - px) * -0.18f)), Col.Hex("#f0d8b0").WithA(0.6f), 3);
        // dunes, back to front
        for (int layer = 0; layer < 3; layer++)
        {
            // The outline starts in the lower left corner, follows the crest from left to right
            // and closes through the lower right, so each dune fills everything below its crest.
            var pts = new List<Vector2> { P(0, h) };
            float baseY = h * (0.62f + layer * 0.1f);
            for (int i = 0; i <= 48; i++)
            {
                float x = w * i / 48f;
                // The crest is a broad wave of 4% of the height plus a ripple of 1.5%. The layer
                // number changes the wave's frequency and phase, so the ridges do not run
                // parallel.
                pts.Add(P(x, baseY - MathF.Sin(x / w * (5 + layer * 2) + seed + layer) * h * 0.04f - MathF.Sin(x / w * 13 + layer) * h * 0.015f));
            }
            pts.Add(P(w, h));
            // The blend goes 0, 0.5, 1 over the layers, so nearer dunes are darker.
            var col = Col.Lerp(Col.Hex("#8a4a32"), Col.Hex("#3a1f1c"), layer / 2f);
            c.Fill(new Shape(pts.ToArray()), Paint.Vertical(baseY - h * 0.05f, h, col.Tint(0.1f), col.Shade(0.6f)));
            // Drawing the domes right after the middle dune puts them in front of it but behind
            // the last one.
            if (layer == 1)
            {
                // colony domes on the middle ridge, lit from inside
                for (int k = 0; k < 5; k++)
                {
                    float x = w * (0.12f + k * 0.08f + (seed - 1) * 0.45f), r = h * (0.03f + 0.015f * (k % 3));
                    // Repeats the broad wave of the crest for layer 1, where 5 + layer * 2 is 7
                    // and the phase is seed + 1; change both together or the domes leave the
                    // ridge. The ripple is left out, and 4 pixels lower the base.
                    float y = baseY - MathF.Sin(x / w * 7 + seed + 1) * h * 0.04f + 4;
                    c.Fill(new Shape().Add(Shape.EllipsePoints(x, y, r, r, MathF.PI, MathF.Tau)), Iso.SphereShade(x, y, r, r, Col.Hex("#5a4a50")));
                    c.Fill(Shape.Circle(x, y - r * 0.3f, 2.2f), Palette.Window);
                    // The glow is added to what lies below, so it only brightens, and it fades to
                    // nothing at its own radius.
                    c.Fill(Shape.Circle(x, y - r * 0.3f, r), Paint.Radial(x, y - r * 0.3f, r, Palette.Teal.WithA(0.25f), Palette.Teal.WithA(0)), Blend.Add);
                }
            }
        }
        // This comes last so that it darkens all layers alike: clear in the centre, and near its
        // full 0.55 at the corners.
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Radial(w / 2, h / 2, w * 0.75f, h * 0.8f, Col.Clear, Col.Hex("#05080c").WithA(0.55f)));
    }
}
