using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// Scene 2, the game: the colony map on the world layer (ground and cell marks; then back to front the
/// buildings with their signs, vehicles, spaceship and reactor; then the cell buttons) and on the screen canvas the HUD, the menu panels, the message box and the reveal.
/// Every layout number of the game scene lives here.
/// </summary>
public sealed partial class ColonySceneBuilder : SceneBuilder
{
    public override string Name => "Game";

    // HUD layout, in reference pixels of the canvas (y down); the canvas is never smaller than 1920×1080 of them
    public const float TOP_H = 72, MARGIN = 18;
    const float LEVEL_W = 250, ITEM_X0 = LEVEL_W + MARGIN + 24, VALUE_SIZE = 30;
    const float NEED_STEP = 118, NEEDS_W = NEED_STEP * 6 + 20, NEEDS_H = 50, NEED_SIZE = 25;
    public const float OBJ_W = 580, OBJ_ROW_H = 60, OBJ_Y = TOP_H + 12, OBJ_TRACKER_H = 56, CLAIM_H = 70;
    const float BTN = 96, BTN_GAP = 10;
    /// <summary>The height of the bottom row of round buttons, from the window's bottom edge.</summary>
    public const float BOTTOM_ROW_H = BTN + 2 * BTN_GAP + MARGIN;
    // the menus fill the room between the top bar and the bottom row, at the right, so the map stays in view at the left
    public const float MENU_W = 900, MENU_TOP = TOP_H + 12, MENU_H = 1080 - MENU_TOP - BOTTOM_ROW_H - 10, MENU_Y = MENU_TOP + MENU_H / 2 - 540;
    const float BOX_W = 1040, BOX_H = 430;

    // map layout, in map units (a cell is 240 × 120)
    // the spaceship and the reactor stand on rock that no building can use: the top-right edge of every layout,
    // the top-left edge of the second colony's
    public const int SPACESHIP_CELL = 1 * MapSpace.WIDTH + 17, REACTOR_CELL = 2 * MapSpace.WIDTH + 6;
    static readonly Vector2 SpaceshipPosition = MapSpace.CellPosition(SPACESHIP_CELL), ReactorPosition = MapSpace.CellPosition(REACTOR_CELL);
    const float GROUND_W = MapSpace.CELL_WIDTH * MapSpace.WIDTH, GROUND_H = MapSpace.CELL_HEIGHT * MapSpace.WIDTH;
    const float VEHICLE_SIZE = 0.86f;

    static readonly Color4 Clear = new(1, 1, 1, 0);

    public override IEnumerable<float> Build(Scene scene)
    {
        // started straight into the game (a development run, the simulator): a new game in English
        if (Player.instance.colonies == null) Player.instance.SetDefault();
        if (Labels.Get("Continue", false) == Labels.NOT_AVAILABLE) Labels.Initialize("ENG");
        BuildWorld(scene);
        yield return 0.4f;
        BuildHud(scene);
        BuildPlacementInfo(scene);
        BuildMenus(scene);
        BuildOverlay(scene);
        BuildTimeControls(scene);
        BuildStatistics(scene);
        BuildMessageBox(scene);
        BuildPausedSign(scene);
        BuildReveal(scene);
        BuildKeyHelp(scene);
        BuildLevelUpCard(scene);
        // last on the canvas, so it draws over every panel
        scene.tooltip = scene.canvas.Add(new Tooltip("Tooltip") { sprite = Utils.LoadSprite("panel_hud"), color = Ui.Rgb(0x05080F, 0.94f), sliceBorder = 24 });
        yield return 0.8f;
        scene.AddComponent(new SoundManager());
        scene.AddComponent(new PanZoomManager());
        scene.AddComponent(new GameManager());
        scene.AddComponent(new GridManager());
        scene.AddComponent(new ToastArea());
        scene.AddComponent(new ObjectivesFold());
        scene.AddComponent(new HudManager());
        scene.AddComponent(new HudTimeControls());
        scene.AddComponent(new HudMenuKeys());
        scene.AddComponent((MenuScriptMessageBox)scene.canvas.Child("MessageBox").tag!);
        scene.AddComponent(new SponsorCardView());
        scene.AddComponent(new SaveStatusView());
        scene.AddComponent(new SignInExpiryView());
        scene.AddComponent(new ProblemsManager());
        scene.AddComponent(new MapHover());
        scene.AddComponent(new PlacementPreview());
        scene.AddComponent(new HoverOutline());
    }

    // ---- world ----

    static void BuildWorld(Scene scene)
    {
        var world = scene.world;
        // taps on the map are turned into cells by the grid view; this catches them under everything else
        var tap = world.Add(new Button("MapTapArea") { invisible = true });
        tap.sizeDelta = new Vector2(400, 400);

        var back = MapSpace.Container(world, "MapGround");
        var ground = back.Add(new Panel("Ground"));
        for (int i = 0; i < 4; i++)
        {
            // quadrants of the ground picture, which covers the bounding box of the map's diamond
            float x = i % 2 == 0 ? -GROUND_W / 4 : GROUND_W / 4;
            float top = MapSpace.CellPosition(0).Y + MapSpace.CELL_HEIGHT / 2;
            float y = i < 2 ? top - GROUND_H / 4 : top - GROUND_H * 3 / 4;
            var tile = ground.Add(new Image("ImageMap" + i) { raycastTarget = false, color = Ui.Rgb(0x1A2233) });
            tile.anchoredPosition = new Vector2(x, y);
            // edge to edge: an overlap would draw the translucent fade at the map's corners twice, as a line
            tile.sizeDelta = new Vector2(GROUND_W / 2, GROUND_H / 2);
        }
        back.Add(new Panel("CellContainer"));
        BuildPlacementGround(back);

        // buildings, their signs and the vehicles are put in here by the grid view
        var standing = world.Add(new StandingLayer("StandingContainer"));
        var shipRow = standing.RowOf(SPACESHIP_CELL);
        var pad = shipRow.Add(new Image("SpaceshipPad") { sprite = Utils.LoadSprite("spaceship_pad"), raycastTarget = false });
        PlaceStanding(pad, SpaceshipPosition, "spaceship_pad");
        pad.active = pad.sprite != null;
        var ship = shipRow.Add(new Image("SpaceshipObject") { sprite = Utils.LoadSprite("spaceship"), raycastTarget = false });
        PlaceStanding(ship, SpaceshipPosition, "spaceship");
        new Animator(ship, Animations.Spaceship(new Vector2(0, 2400)));
        var reactor = standing.RowOf(REACTOR_CELL).Add(new Image("ReactorImage") { raycastTarget = false });
        PlaceStanding(reactor, ReactorPosition, null);

        BuildPlacementWorld(world);

        // what must stay clickable over the map: the confirmations of a placement and the spaceship
        var front = MapSpace.Container(world, "Map");
        front.Add(new Panel("BuildingButtonContainer"));
        var shipButton = front.Add(new Button("BtnMenuSpaceship") { invisible = true, tip = "KeysSpaceship", tipCommand = KeyCommand.Spaceship });
        PlaceStanding(shipButton, SpaceshipPosition, "spaceship");
        var arrow2 = front.Add(new Image("ImgArrow2") { sprite = Utils.LoadSprite("arrow_hint"), raycastTarget = false });
        arrow2.color = arrow2.sprite == null ? Colors.YELLOW : new Color4(1, 1, 1, 1);
        arrow2.pivot = new Vector2(0.5f, 0);
        arrow2.anchoredPosition = SpaceshipPosition + new Vector2(0, 280);
        arrow2.sizeDelta = new Vector2(110, 110);
        new Animator(arrow2, Animations.Flash()).SetInteger("Flash", 1);
        // the spaceship objectives are where the player first needs the ship
        arrow2.active = Player.instance.objective?.set == 4;

        BuildTemplates(world.Add(new Panel("Templates") { active = false }));
    }

    /// <summary>A picture standing on a point: its bottom edge half a cell below it, like a building.</summary>
    static void PlaceStanding(Image img, Vector2 at, string? sprite)
    {
        var s = sprite == null ? null : Utils.LoadSprite(sprite);
        img.pivot = new Vector2(0.5f, 0);
        img.sizeDelta = s is { width: > 0 } ? new Vector2(s.width, s.height) * MapSpace.UNITS_PER_PIXEL : new Vector2(240, 300);
        img.anchoredPosition = at - new Vector2(0, MapSpace.CELL_HEIGHT / 2);
    }

    static void BuildTemplates(Widget t)
    {
        var building = t.Add(new Image("BuildingTemplate") { raycastTarget = false });
        building.pivot = new Vector2(0.5f, 0);
        building.sizeDelta = new Vector2(MapSpace.CELL_WIDTH, MapSpace.CELL_HEIGHT);

        var cell = t.Add(new Panel("CellTemplate") { raycastTarget = false });
        cell.sizeDelta = Vector2.Zero;
        MarkDot(cell);
        Diamond(cell, "ImageSelected", "cell_highlight", Colors.WHITE_TRANSPARENT(110));
        // the building the pointer rests on: the highlight's picture in a warm light, told apart from the selection
        var hover = Diamond(cell, "ImageHover", "cell_highlight", Colors.YELLOW with { a = 0.45f });
        if (hover.sprite != null) hover.color = Colors.YELLOW;

        var sign = t.Add(new Panel("SignTemplate") { raycastTarget = false });
        sign.sizeDelta = Vector2.Zero;
        var flt = Sign(sign, "ImageFloat", "sign_float", new Vector2(-58, 120), new Vector2(86, 86), Ui.Rgb(0x0B0F1C, 0.75f));
        if (flt.sprite == null && (flt.sprite = Utils.LoadSprite("ui_circle")) != null) flt.color = Ui.Rgb(0x0B0F1C, 0.7f); // a dark disc keeps the icon readable on light ground
        flt.invisible = flt.sprite == null; // without any disc only the resource icon floats
        Sign(flt, "ImageIcon", null, Vector2.Zero, new Vector2(62, 62), new Color4(1, 1, 1, 1)).preserveAspect = true;
        new Animator(flt, Animations.Flash());
        flt.active = false;
        var alert = Sign(sign, "ImageAlert", null, new Vector2(58, 150), new Vector2(92, 92), new Color4(1, 1, 1, 1));
        Sign(alert, "ImageIcon", null, new Vector2(0, -4), new Vector2(46, 46), new Color4(1, 1, 1, 1)).preserveAspect = true;
        new Animator(alert, Animations.Flash());
        alert.active = false;

        BuildProgressTemplate(t);

        var btn = t.Add(new Button("BuildingBtnTemplate") { invisible = true, raycastTarget = false });
        btn.sizeDelta = new Vector2(MapSpace.CELL_WIDTH, MapSpace.CELL_HEIGHT);
        ConfirmButton(btn, "BtnYes", "btn_yes", new Vector2(-62, 150), Colors.GREEN);
        ConfirmButton(btn, "BtnNo", "btn_no", new Vector2(62, 150), Colors.RED);

        var vehicle = t.Add(new Image("TransportTemplate") { sprite = Utils.LoadSprite(Transport.SPRITE_RIGHT), raycastTarget = false, preserveAspect = true });
        vehicle.pivot = new Vector2(0.5f, 0.35f);
        vehicle.sizeDelta = new Vector2(VEHICLE_SIZE, VEHICLE_SIZE);
    }

    static Image Diamond(Widget parent, string name, string sprite, Color4 fallback)
    {
        var s = Utils.LoadSprite(sprite);
        var img = parent.Add(new Image(name) { sprite = s, raycastTarget = false, color = s == null ? fallback : new Color4(1, 1, 1, 1) });
        img.sizeDelta = new Vector2(MapSpace.CELL_WIDTH, MapSpace.CELL_HEIGHT);
        img.active = false;
        return img;
    }

    static Image Sign(Widget parent, string name, string? sprite, Vector2 at, Vector2 size, Color4 fallback)
    {
        var s = sprite == null ? null : Utils.LoadSprite(sprite);
        var img = parent.Add(new Image(name) { sprite = s, raycastTarget = false, color = s == null && sprite != null ? fallback : new Color4(1, 1, 1, 1) });
        img.anchoredPosition = at;
        img.sizeDelta = size;
        return img;
    }

    static void ConfirmButton(Widget parent, string name, string sprite, Vector2 at, Color4 fallback)
    {
        var s = Utils.LoadSprite(sprite);
        var b = parent.Add(new Button(name) { sprite = s, color = s == null ? fallback : new Color4(1, 1, 1, 1) });
        b.anchoredPosition = at;
        b.sizeDelta = new Vector2(96, 96);
        b.active = false;
    }

    // ---- HUD ----

    static void BuildHud(Scene scene)
    {
        // shown by the HUD once its figures are filled
        var hud = Ui.Panel(scene.canvas, "Hud").Fill().Hidden();
        BuildTopBar(hud);
        BuildNeeds(hud);
        BuildObjectives(hud);

        var ship = Panel9(hud, "HudSpaceship").Rect(0, 0, MARGIN, OBJ_Y + OBJ_ROW_H * 4 + 24 + CLAIM_H + 20, 220, 52);
        ship.Add(new Image("ImageIcon") { sprite = Utils.LoadIcon("SPACESHIP") ?? Utils.LoadSprite("spaceship"), preserveAspect = true, raycastTarget = false }).Rect(0, 0.5f, 8, 0, 44, 44);
        Ui.Text(ship, "TextValue", "00:00", 28, Colors.WHITE, TextAnchor.MiddleLeft).Rect(0, 0.5f, 58, 0, 150, 44);
        ship.tip = "SpaceshipTimer";

        BuildMenuButtons(hud);

        var ad = Panel9(hud, "HudAd").Rect(0, 1, MARGIN, -MARGIN, BTN + 2 * BTN_GAP, BTN + 2 * BTN_GAP);
        Ui.Button(ad, "BtnReward", "btn_hud_ad", Colors.PURPLE).Rect(0.5f, 0.5f, 0, 0, BTN, BTN).tip = "Sponsored";
        BuildProblemsButton(hud);
        MessageLogView.BuildButton(hud.Child("HudTopBar"), MARGIN + 6, TOP_H - 14);
    }

    /// <summary>The bar along the top: the level with its progress, then the colony's figures, each with a tip that breaks it down.</summary>
    static void BuildTopBar(Widget hud)
    {
        var top = Panel9(hud, "HudTopBar");
        top.anchorMin = new Vector2(0, 0);
        top.anchorMax = new Vector2(1, 0);
        top.pivot = new Vector2(0.5f, 0);
        top.sizeDelta = new Vector2(0, TOP_H);

        var level = Panel9(hud, "HudLevel").Rect(0, 0, MARGIN, 8, LEVEL_W, TOP_H - 16);
        level.tip = "Level";
        // where no level badge is drawn, the upward arrow stands for the level
        var levelIcon = Icon(level, "ImageIcon", "Level").Rect(0, 0.5f, 10, 0, 44, 44);
        if (levelIcon.sprite == null) levelIcon.SetActive((levelIcon.sprite = Utils.LoadIcon("ArrowUp")) != null);
        // the number beside the badge, the bar to the next level beside the number: one line, no height lost
        Ui.Text(level, "TxtLevel", "1", 32, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 60, 0, 64, 44);
        var barBack = Ui.Image(level, "ImgLevelBack", "bar_level_bg", Ui.Rgb(0x0B0F1C, 0.9f)).Rect(0, 0.5f, 126, 0, LEVEL_W - 140, 16);
        barBack.raycastTarget = false;
        var bar = Ui.Image(level, "ImgLevel", "bar_level_fill", Colors.BLUE_LIGHT).Rect(0, 0.5f, 127, 0, LEVEL_W - 142, 14);
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;

        string[] items = ["Credit", "CPU", "Workers", "Electricity", "Happiness", "Concrete", "Tools", "Crystal"];
        string[] icons = ["CREDITS", "CPU", "COLONIST", "ELECTRICITY", "Happiness", "CONCRETE", "TOOLS", "CRYSTAL"];
        // the figures that grow long (credits, colonists) get the room the others do not need; a warning sign after
        // CPU and electricity tells their state as well as their colour does
        float[] steps = [232, 178, 200, 178, 136, 160, 160, 150];
        for (int i = 0, x = (int)ITEM_X0; i < items.Length; x += (int)steps[i], i++)
            Item(top, items[i], icons[i], x, TOP_H / 2, VALUE_SIZE, steps[i] - VALUE_SIZE * 1.4f - 18);
    }

    /// <summary>The colony's needs in a strip under the bar's right end.</summary>
    static void BuildNeeds(Widget hud)
    {
        var needs = Panel9(hud, "HudNeeds").Rect(1, 0, -MARGIN, TOP_H + 8, NEEDS_W, NEEDS_H);
        string[] needItems = ["Water", "Food", "Oxygen", "Carbondioxide", "Health", "Education"];
        string[] needIcons = ["WATER", "FOOD", "OXYGEN", "CARBONDIOXIDE", "HEALTH", "EDUCATION"];
        for (int i = 0; i < needItems.Length; i++)
            Item(needs, needItems[i], needIcons[i], 12 + i * NEED_STEP, NEEDS_H / 2, NEED_SIZE, NEED_STEP - NEED_SIZE * 1.4f - 16);
    }

    /// <summary>The four objectives of the set, foldable to a one-line tracker; the claim button hangs under them.</summary>
    static void BuildObjectives(Widget hud)
    {
        var objectives = Panel9(hud, "HudObjectives").Rect(0, 0, MARGIN, OBJ_Y, OBJ_W, OBJ_ROW_H * 4 + 24);
        for (int i = 0; i < 4; i++)
        {
            var row = Ui.Panel(objectives, "Objective" + i).Rect(0, 0, 12, 12 + i * OBJ_ROW_H, OBJ_W - 24, OBJ_ROW_H);
            Ui.Icon(row, "ImageIcon", "Objective0").Rect(0, 0.5f, 0, 0, 40, 40);
            // the fold button stands in the first row's right end
            var t = Ui.Text(row, "TextValue", "", 24, Colors.WHITE, TextAnchor.MiddleLeft).Rect(0, 0.5f, 52, 0, OBJ_W - 24 - 52 - (i == 0 ? 56 : 8), OBJ_ROW_H);
            t.lineSpacing = 1.05f;
        }
        ObjectivesFold.Build(objectives);
        var claim = Ui.Button(objectives, "BtnAction", "btn_wide", Colors.GREEN, "", 28, Ui.Rgb(0x0B0F1C)).Rect(0.5f, 1, 0, CLAIM_H + 6, 340, CLAIM_H).Hidden();
        claim.sliceBorder = 20;
    }

    /// <summary>The round menu buttons in a row from the bottom-right corner, the construction button rightmost.</summary>
    static void BuildMenuButtons(Widget hud)
    {
        string[] buttons = ["BtnMenuSettings", "BtnMenuProfile", "BtnMenuResources", "BtnMenuUpgrade", "BtnMenuMap", "BtnMenuReactor", "BtnMenuConstruction"];
        string[] sprites = ["btn_hud_settings", "btn_hud_profile", "btn_hud_resources", "btn_hud_upgrade", "btn_hud_map", "btn_hud_reactor", "btn_hud_construction"];
        // icon-only buttons: a resting pointer gets the name of the menu each one opens, and its key where it has one
        string[] tips = ["SettingsMenu", "PlayerProfile", "Resources", "UpgradeMenu", "MapMenu", "REACTOR_NAME", GameManager.CONSTRUCTION_TIP];
        // and the key that opens it
        KeyCommand[] commands = [KeyCommand.Settings, KeyCommand.Profile, KeyCommand.Resources, KeyCommand.Upgrades, KeyCommand.Map, KeyCommand.Reactor, KeyCommand.Construction];
        bool reactor = Buffer.currentColonyIndex == 1;
        int shown = reactor ? buttons.Length : buttons.Length - 1;
        Panel9(hud, "HudButtons").Rect(1, 1, -MARGIN, -MARGIN, shown * (BTN + BTN_GAP) + BTN_GAP, BTN + 2 * BTN_GAP);
        for (int i = 0, k = 0; i < buttons.Length; i++)
        {
            var b = Ui.Button(hud, buttons[i], sprites[i], i == buttons.Length - 1 ? Colors.ORANGE : Colors.BLUE);
            b.tip = tips[i];
            b.tipCommand = commands[i];
            if (buttons[i] == "BtnMenuReactor" && !reactor) { b.Rect(1, 1, 0, 0, BTN, BTN).Hidden(); continue; }
            b.Rect(1, 1, -MARGIN - BTN_GAP - (shown - 1 - k) * (BTN + BTN_GAP), -MARGIN - BTN_GAP, BTN, BTN);
            k++;
        }

        // the introduction's arrow points down at the construction button
        var arrow = Ui.Image(hud, "ImgArrow1", "arrow_hint", Utils.LoadSprite("arrow_hint") == null ? Colors.YELLOW : new Color4(1, 1, 1, 1)).Rect(1, 1, -MARGIN - BTN_GAP, -MARGIN - BTN - 3 * BTN_GAP, BTN, BTN).Hidden();
        arrow.raycastTarget = false;
        new Animator(arrow, Animations.Flash()).SetInteger("Flash", 1);
    }

    /// <summary>Over the sponsor button (the time controls stand beside it): the problems list's button, with the number of problems in a badge.</summary>
    static void BuildProblemsButton(Widget hud)
    {
        const float PLATE = BTN + 2 * BTN_GAP, BADGE = 48;
        var plate = Panel9(hud, "HudProblems").Rect(0, 1, MARGIN, -MARGIN - PLATE - BTN_GAP, PLATE, PLATE);
        var b = Ui.Button(plate, "BtnProblems", "btn_hud_alerts", Colors.BLUE).Rect(0.5f, 0.5f, 0, 0, BTN, BTN);
        b.tip = "ProblemsMenu";
        b.tipCommand = KeyCommand.Problems;
        var badge = Ui.Image(b, "ImageBadge", "ui_circle", Colors.RED).Rect(1, 0, 6, -6, BADGE, BADGE).Hidden();
        badge.raycastTarget = false;
        var n = Ui.Text(badge, "TextCount", "", 28, Colors.WHITE, TextAnchor.MiddleCenter, true).Fill();
        n.wrap = false;
    }

    /// <summary>An icon, left out when the art has none (an empty icon would draw as a blank square).</summary>
    static Image Icon(Widget parent, string name, string icon)
    {
        var img = Ui.Icon(parent, name, icon);
        img.active = img.sprite != null;
        return img;
    }

    /// <summary>A translucent HUD panel; its name carries "Hud", so map drags that start on it are ignored.</summary>
    static Image Panel9(Widget parent, string name)
    {
        var p = Ui.Image(parent, name, "panel_hud", Ui.Rgb(0x0F1830, 0.86f));
        p.sliceBorder = 24;
        return p;
    }

    static void Item(Widget parent, string name, string icon, float x, float y, float size, float textW)
    {
        float iconSize = size * 1.4f;
        // hit by the pointer (it draws nothing) so a resting pointer gets the item's name; the icon's name is the label's
        var item = parent.Add(new Image(name) { invisible = true, tip = icon.ToUpperInvariant() }).Rect(0, 0, x, y - iconSize / 2 - 4, iconSize + textW + 8, iconSize + 8);
        item.pivot = new Vector2(0, 0);
        Ui.Icon(item, "ImageIcon", icon).Rect(0, 0.5f, 0, 0, iconSize, iconSize);
        // one line that shrinks when a figure outgrows its place, never a figure broken over two lines
        var value = Ui.Text(item, "TextValue", "", size, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, iconSize + 6, 0, textW, iconSize + 4);
        value.wrap = false;
        value.tag = value.fontSize;
    }

    /// <summary>
    /// What must be seen over an open menu: the toasts that report a refusal, the resource help button and the
    /// lost-connection banner, all in the strip along the bottom that no menu reaches.
    /// </summary>
    static void BuildOverlay(Scene scene)
    {
        var hud = Ui.Panel(scene.canvas, "HudOverlay").Fill();
        ToastArea.Build(hud);
    }

    // ---- menus ----

    static void BuildMenus(Scene scene)
    {
        var menus = Ui.Panel(scene.canvas, "Menus").Fill();
        foreach (var row in GameManager.MenuTable)
        {
            // menus stand at the right, so the map stays in view and a tap on empty ground can close them
            var panel = menus.Add(new Panel(row.panel)).Rect(1, 0.5f, -MARGIN, MENU_Y, MENU_W, MENU_H);
            var script = row.script();
            script.panel = panel;
            script.id = row.id;
            panel.tag = script;
            var bg = Ui.Image(panel, "HudMenuBackground", "panel_message", Ui.Rgb(0x15203A, 0.96f)).Fill();
            bg.sliceBorder = 28;
            script.Build(panel);
            if (script.GetType() == typeof(MenuScript))
                Ui.Text(panel, "TextTitle", row.panel, 44, Colors.WHITE, TextAnchor.UpperCenter, true).Rect(0.5f, 0, 0, 40, MENU_W - 200, 70);
            panel.active = false;
        }
        var close = Ui.Button(menus, "BtnClose", "btn_close", Colors.RED, "X", 40)
            .Rect(1, 0.5f, -MARGIN - 20, MENU_Y - MENU_H / 2 + 60, 84, 84).Hidden();
        close.name = "BtnClose";
    }

    // ---- message box and reveal ----

    static void BuildMessageBox(Scene scene)
    {
        var box = Ui.Panel(scene.canvas, "MessageBox").Fill();
        var script = new MenuScriptMessageBox();
        box.tag = script;
        // the shade keeps taps off the map and the HUD while a message waits for its answer
        Ui.Image(box, "HudShade", null, Ui.Rgb(0x000000, 0.45f)).Fill();
        var bg = Ui.Image(box, "Background", "panel_message", Ui.Rgb(0x15203A, 0.97f)).Rect(0.5f, 0.5f, 0, 0, BOX_W, BOX_H);
        bg.sliceBorder = 28;
        // a click on the box while its text is still typing shows the whole text at once
        box.Add(new Button("BtnComplete") { invisible = true, hoverGlow = 0 }).Rect(0.5f, 0.5f, 0, 0, BOX_W, BOX_H);
        var txt = Ui.Text(box, "Txt", "", 32, Colors.WHITE, TextAnchor.UpperLeft).Rect(0.5f, 0.5f, 0, -40, BOX_W - 90, BOX_H - 170);
        txt.lineSpacing = 1.2f;
        Ui.Button(box, "BtnOk", "btn_wide", Colors.GREEN, "OK", 30, Ui.Rgb(0x0B0F1C)).Rect(0.5f, 0.5f, 150, BOX_H / 2 - 70, 260, 76).sliceBorder = 20;
        Ui.Button(box, "BtnCancel", "btn_wide", Colors.GRAY, "", 30, Ui.Rgb(0x0B0F1C)).Rect(0.5f, 0.5f, -150, BOX_H / 2 - 70, 260, 76).sliceBorder = 20;
        box.active = false;
    }

    static void BuildReveal(Scene scene)
    {
        var reveal = Ui.Button(scene.canvas, "AnimReveal", "bg_reveal", Ui.Rgb(0x000000, 0.6f)).Fill().Hidden();
        var text = reveal.Child<Text>("Text");
        text.fontSize = 96;
        text.color = Colors.YELLOW;
        Ui.Button(reveal, "BtnClose", "btn_wide", Colors.BLUE, "OK", 34).Rect(0.5f, 0.5f, 0, 200, 260, 80);
        new Animator(reveal, Animations.Reveal());
    }
}
