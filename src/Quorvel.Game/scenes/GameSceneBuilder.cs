/*
 * Builds the game scene in two stages and then animates it. GameSceneBuilder.Build puts ground,
 * buildings and vehicles under scene.world, yields once, then fills scene.canvas with the HUD and
 * adds the components. GameDemo, added last, is handed no widgets: it finds them by name, so a
 * widget renamed in the builder must be renamed there too. Its Start connects the slider and
 * buttons, and its Update works out the ring's fill and the vehicles' positions from scene.time.
 * Both classes turn cell numbers into positions through MapSpace.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Scene 2 for now: the ground of colony 0 with a few buildings and vehicles under the map camera, a HUD strip,
/// and a panel that shows the engine's widgets. The game issues replace it with the real game scene.
/// </summary>
public sealed class GameSceneBuilder : SceneBuilder
{
    const float STRIP_H = 96, PANEL_W = 640, PANEL_H = 760, PANEL_MARGIN = 40, BUTTON_W = 260, BUTTON_H = 78;

    /// <summary>Cells and kinds of the demo buildings.</summary>
    internal static readonly (int cell, string kind)[] DemoBuildings =
    [
        (229, "SOLARARRAY"), (230, "SOLARARRAY"), (251, "BATTERY"), (252, "HABITAT"), (253, "HABITAT"),
        (207, "SERVER"), (274, "POWERPLANT"), (186, "WATEREXTRACTOR"), (296, "GREENHOUSE"), (208, "STORAGE"),
    ];

    public override string Name => "Game";

    /// <summary>
    /// An iterator runs only as far as its caller enumerates it, so stopping at the yield would
    /// leave a world without HUD or components. GameDemo comes after both halves because its Start
    /// looks up widgets from the HUD.
    /// </summary>
    public override IEnumerable<float> Build(Scene scene)
    {
        BuildWorld(scene);
        yield return 0.5f;
        BuildHud(scene);
        scene.AddComponent(new SoundManager());
        scene.AddComponent(new PanZoomManager());
        scene.AddComponent(new GameDemo());
    }

    /// <summary>
    /// The order of the three containers matters, as later siblings are drawn over earlier ones:
    /// ground, then buildings, then vehicles.
    /// </summary>
    static void BuildWorld(Scene scene)
    {
        var ground = MapSpace.Container(scene.world, "GroundTiles");
        var tiles = new List<Sprite>();
        // Numbering starts at 1 and ends at the first picture that is missing, so with map0_01 and
        // map0_03 alone just the first is used.
        for (int i = 1; Utils.LoadSprite($"map0_0{i}") is { } s; i++) tiles.Add(s);
        if (tiles.Count > 0)
        {
            // the ground picture covers the map's diamond; several tiles share it in equal columns
            float w = MapSpace.CELL_WIDTH * MapSpace.WIDTH, h = MapSpace.CELL_HEIGHT * MapSpace.WIDTH;
            // Cell 0 lies at (0, 1320) and cell 483 at (0, -1200), which puts the centre at (0,
            // 60).
            var centre = (MapSpace.CellPosition(0) + MapSpace.CellPosition(MapSpace.SIZE - 1)) / 2;
            for (int i = 0; i < tiles.Count; i++)
            {
                var img = ground.Add(new Image("ImageMap" + i) { sprite = tiles[i], raycastTarget = false });
                img.sizeDelta = new Vector2(w / tiles.Count, h);
                // The shift leads from the map's centre to the middle of column i. With two tiles
                // and w = 5280 each is 2640 wide, and they sit at -1320 and +1320.
                img.anchoredPosition = centre + new Vector2(-w / 2 + w / tiles.Count * (i + 0.5f), 0);
            }
        }

        var markers = MapSpace.Container(scene.world, "BuildingContainer");
        var empty = Utils.LoadSprite("building_empty");
        // ToDictionary throws on a repeated key, so a cell may appear only once in DemoBuildings.
        var kinds = DemoBuildings.ToDictionary(b => b.cell, b => b.kind);
        // back rows first so nearer buildings overlap the farther ones
        for (int cell = 0; cell < MapSpace.SIZE; cell++)
        {
            // A kind without a picture falls back to the empty marker, as do cells with no
            // building; if that is missing too, the cell gets no image.
            var sprite = kinds.TryGetValue(cell, out var k) ? Utils.LoadSprite("building_" + k) ?? empty : empty;
            if (sprite == null) continue;
            var img = markers.Add(new Image("Building" + cell) { sprite = sprite, raycastTarget = false });
            // A picture that reports no size counts as 256 × 128 pixels, which PlaceOnCell scales
            // to one cell, 240 × 120.
            MapSpace.PlaceOnCell(img, cell, sprite.width > 0 ? sprite.width : 256, sprite.height > 0 ? sprite.height : 128);
        }
        var vehicles = MapSpace.Container(scene.world, "GroundContainer");
        for (int i = 0; i < 4; i++)
        {
            var v = vehicles.Add(new Image("Transport" + i) { sprite = Utils.LoadSprite("transporterRight"), raycastTarget = false });
            v.sizeDelta = new Vector2(96, 96) * MapSpace.UNITS_PER_PIXEL;
            // All four start on the first cell of GameDemo's route; its Update spreads them out.
            v.anchoredPosition = MapSpace.CellPosition(252);
        }
    }

    static void BuildHud(Scene scene)
    {
        var root = scene.canvas;
        var strip = Ui.Image(root, "HudTop", "bg_hud_top", Theme.Strip);
        // The anchors span the parent's whole width, so the zero width in sizeDelta means no
        // difference from the parent, not an invisible strip.
        strip.anchorMin = new Vector2(0, 0); strip.anchorMax = new Vector2(1, 0); strip.pivot = new Vector2(0.5f, 0);
        strip.sizeDelta = new Vector2(0, STRIP_H);
        var level = Ui.Text(strip, "TextLevel", $"<color=#{Theme.Accent.ToHexRgb()}>LEVEL</color> 7", 38, Theme.Text, TextAnchor.MiddleLeft, true);
        level.Rect(0, 0.5f, 36, 0, 300, 60);
        var bar = Ui.Image(strip, "ImageLevelBack", null, Theme.ButtonDark).Rect(0, 0.5f, 250, 0, 240, 18);
        bar.Add(new Image("ImageLevel") { color = Theme.Accent, fillMethod = FillMethod.Horizontal, fillAmount = 0.62f }).Fill(2, 2, 2, 2);
        string[] resources = ["CREDITS", "CONCRETE", "TOOLS", "CRYSTAL", "ELECTRICITY", "CPU"];
        string[] values = ["12,500", "340", "85", "12", "76%", "41%"];
        for (int i = 0; i < resources.Length; i++)
        {
            // Each entry takes 56 for the icon, 8 of gap and 140 for the value, 204 of the 210
            // step. The loop runs over resources, so values needs an entry for each.
            float x = 560 + i * 210;
            Ui.Icon(strip, "ImageIcon" + i, resources[i]).Rect(0, 0.5f, x, 0, 56, 56);
            Ui.Text(strip, "TextValue" + i, values[i], 34, Theme.Text, TextAnchor.MiddleLeft).Rect(0, 0.5f, x + 64, 0, 140, 56);
        }

        var alert = Ui.Image(root, "HudAlert", "bg_alert", Ui.Rgb(0x5A1420, 0.92f)).Rect(0.5f, 0, 0, STRIP_H + 20, 1100, 70);
        Ui.Text(alert, "Text", "", 32, Theme.Text).Fill(20, 0, 20, 0);
        new Animator(alert, Animations.AlertSlide(new Vector2(0, -200)));

        var panel = Ui.Image(root, "pnlDemo", "bg_panel", Theme.Panel).Rect(1, 0.5f, -PANEL_MARGIN, 40, PANEL_W, PANEL_H);
        // GameDemo looks the panel up as "HudPanel", also in paths such as "HudPanel/ImageRing",
        // so this name is the one that counts.
        panel.name = "HudPanel";
        panel.sliceBorder = 24;
        Ui.Text(panel, "TextTitle", "COLONY OUTPOST", 44, Theme.Text, bold: true).Rect(0.5f, 0, 0, 50, PANEL_W - 60, 70);
        Ui.Text(panel, "TextBody",
            $"Solar arrays feed the batteries by day. <color=#{Theme.Warning.ToHexRgb()}>Keep the electricity above 20%</color> " +
            "or the servers stop.\nDrag the map to look around; the wheel zooms.",
            28, Theme.TextDim, TextAnchor.UpperLeft).Rect(0.5f, 0, 0, 110, PANEL_W - 60, 200);

        var ring = Ui.Image(panel, "ImageRing", "icon_ring", Theme.Accent).Rect(0, 0, 80, 390, 130, 130);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.7f;
        // Shares the ring's rectangle so the figure stands in its middle; GameDemo.Update
        // overwrites both the fill and this text.
        Ui.Text(panel, "TextRing", "70%", 34, Theme.Text, bold: true).Rect(0, 0, 80, 390, 130, 130);
        Ui.Text(panel, "TextSlider", "Cargo: 40", 30, Theme.Text, TextAnchor.MiddleLeft).Rect(0, 0, 250, 380, 340, 50);
        var slider = Ui.Slider(panel, "Slider", Theme.ButtonDark, Theme.Button, Theme.Text, 22).Rect(0, 0, 250, 450, 340, 22);
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        // No listener refreshes the label here, so the 40 must match the "Cargo: 40" written
        // above.
        slider.SetValueWithoutNotify(40);

        Ui.Button(panel, "BtnAlert", "btn_orange", Theme.Warning, "ALERT", 32).Rect(0, 1, 40, -150, BUTTON_W, BUTTON_H);
        Ui.Button(panel, "BtnReveal", "btn_blue", Theme.Button, "REVEAL", 32).Rect(1, 1, -40, -150, BUTTON_W, BUTTON_H);
        Ui.Button(panel, "BtnLoad", "btn_dark", Theme.ButtonDark, "RELOAD", 32).Rect(0.5f, 1, 0, -50, PANEL_W - 80, BUTTON_H);

        // Covers the whole canvas but starts hidden; being a button, it closes on a tap anywhere
        // once GameDemo shows it.
        var reveal = Ui.Button(root, "AnimReveal", "bg_reveal", Ui.Rgb(0x000000, 0.6f)).Fill().Hidden();
        reveal.Child<Text>("Text").fontSize = 90;
        new Animator(reveal, Animations.Reveal());
    }
}

/// <summary>Wires the demo panel and drives the demo vehicles around the houses.</summary>
public sealed class GameDemo : SceneComponent
{
    /// <summary>
    /// Neighbouring entries are one grid step apart (±1 a column, ±22 a row), and the last repeats
    /// the first to close the loop without a jump.
    /// </summary>
    static readonly int[] route = [252, 253, 254, 276, 298, 297, 296, 274, 252];

    public override void Start()
    {
        var panel = scene.Get("HudPanel");
        var alert = scene.Get<Image>("HudAlert");
        var reveal = scene.Get<Button>("AnimReveal");
        var slider = panel.Child<Slider>("Slider");
        var sliderText = panel.Child<Text>("TextSlider");
        slider.AddListener(v => sliderText.text = "Cargo: " + v);
        panel.Child<Button>("BtnAlert").AddListener(() =>
        {
            alert.Child<Text>("Text").text = "Not enough concrete for the habitat";
            alert.animator!.SetTrigger("Trig");
            SoundManager.instance?.PlaySound("sfx_warning_negative");
        });
        panel.Child<Button>("BtnReveal").AddListener(() =>
        {
            reveal.Child<Text>("Text").text = "LEVEL 8";
            reveal.active = true;
            reveal.animator!.SetInteger("Param", 1);
            SoundManager.instance?.PlaySound("sfx_achievement");
        });
        // Param goes back to 0 before hiding, so the next BtnReveal press changes it to 1 again.
        reveal.AddListener(() => { reveal.animator!.SetInteger("Param", 0); reveal.active = false; });
        panel.Child<Button>("BtnLoad").AddListener(() => { SoundManager.instance?.PlaySound("sfx_beep"); host.LoadScene(1); });
    }

    public override void Update()
    {
        var vehicles = scene.world.FindChild("GroundContainer");
        // Without the vehicles' container the ring stands still as well.
        if (vehicles == null) return;
        var ring = scene.Find("HudPanel/ImageRing") as Image;
        // The sine is scaled from -1..1 to 0..1, the range of a fill; at time 0 the ring is half
        // full.
        if (ring != null) ring.fillAmount = 0.5f + 0.5f * MathF.Sin(scene.time * 0.8f);
        if (scene.Find("HudPanel/TextRing") is Text ringText && ring != null) ringText.text = $"{ring.fillAmount * 100:0}%";
        for (int i = 0; i < vehicles.Children.Count; i++)
        {
            // each vehicle rides the loop a quarter behind the one before it
            float legs = route.Length - 1;
            // The remainder keeps p from 0 to below 8, so leg + 1 stays inside the nine-entry
            // route. At time 1.1 vehicle 1 of 4 has (0.275 + 0.25) × 8 = 4.2: a fifth of the way
            // from cell 298 to 297.
            float p = (scene.time * 0.25f + i / (float)vehicles.Children.Count) % 1f * legs;
            int leg = (int)p;
            var a = MapSpace.CellPosition(route[leg]);
            var b = MapSpace.CellPosition(route[leg + 1]);
            var v = (Image)vehicles.Children[i];
            v.anchoredPosition = Vector2.Lerp(a, b, p - leg);
            // A step of +1 gives (120, -60) and "Right", +22 gives (-120, -60) and "Down"; the
            // reverse steps give "Left" and "Up".
            var d = b - a;
            // grid steps run along the diagonals; each quadrant has its picture
            string dir = d.X >= 0 ? (d.Y >= 0 ? "Up" : "Right") : (d.Y < 0 ? "Down" : "Left");
            v.sprite = Utils.LoadSprite("transporter" + dir) ?? v.sprite;
        }
    }
}
