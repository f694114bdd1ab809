using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The planet map: the three colonies on the planet, numbered in the order the levels open them and joined by that
/// route, and beside it a card for each with its name, its state (here, open, or locked with its level), its
/// colonists, buildings and credits a minute. A pin or a card switches colony, which saves the game and reloads the
/// game scene for the chosen colony.
/// </summary>
public sealed class MenuScriptMap : MenuScript
{
    public const int LOADING_SCENE = 1;

    /// <summary>How a colony stands for the player.</summary>
    public enum ColonyState { Current, Open, Locked }

    public Text txtTitle = null!, txtNote = null!;
    public Button btnClose = null!;
    public readonly Button[] btnMaps = new Button[LevelUnlocks.COLONIES];
    public Image img1 = null!, img2 = null!;
    /// <summary>Each colony's card, by colony position; the cards stand top to bottom in the order colonies open.</summary>
    public readonly Button[] cards = new Button[LevelUnlocks.COLONIES];
    /// <summary>Each colony's state line on its card: here, open, or the level it unlocks at.</summary>
    public readonly Text[] txtGates = new Text[LevelUnlocks.COLONIES];
    /// <summary>Each colony's name under its pin.</summary>
    public readonly Text[] txtPinNames = new Text[LevelUnlocks.COLONIES];

    // ---- layout, in the 900 × 800 panel ----

    const float PLANET_X = 18, PLANET_Y = 104, PLANET = 510, PIN = 104;
    // the plate under a pin: widest where a language's name is long, and never past the planet's edge
    const float NAME_W = 190, NAME_H = 30, NAME_PAD = 10;
    static readonly Color4 NamePlate = Ui.Rgb(0x0B1220, 0.82f);
    const float CARD_X = 540, CARD_W = 342, CARD_Y = 104, CARD_H = 208, CARD_GAP = 12, ICON = 40;
    // where each colony lies on the planet, as a share of the picture from its top left corner
    static readonly Vector2[] Sites = [new(0.33f, 0.5f), new(0.7f, 0.6f), new(0.52f, 0.24f)];

    public override void Build(Panel panel)
    {
        txtTitle = Title(panel, 640);
        btnClose = IconButton(panel, "btnClose", "btn_close", Colors.RED, CORNER_BTN).Rect(1, 0, -20, 18, CORNER_BTN, CORNER_BTN);
        var planet = Picture(panel, "ImagePlanet", "map_planet", Ui.Rgb(0x3A2A22)).Rect(0, 0, PLANET_X, PLANET_Y, PLANET, PLANET);
        planet.preserveAspect = true;

        var order = LevelUnlocks.ColonyOrder();
        Route(panel, order);
        for (int i = 0; i < LevelUnlocks.COLONIES; i++)
        {
            var at = SiteOf(i);
            var site = Picture(panel, "ImageSite" + i, "map_site", Colors.WHITE_TRANSPARENT(60)).Rect(0, 0, at.X - PIN * 0.55f, at.Y - PIN * 0.14f, PIN * 1.1f, PIN * 0.55f);
            site.color = site.sprite == null ? Colors.WHITE_TRANSPARENT(60) : MenuKit.PureWhite;
            // the pin's point stands on the site
            var b = btnMaps[i] = panel.Add(new Button("btnMap" + i) { invisible = true }).Rect(0, 0, at.X - PIN / 2, at.Y - PIN * 0.95f, PIN, PIN);
            b.tip = "COLONY_NAME_" + i.ToString(CultureInfo.InvariantCulture);
            Picture(b, "ImageAnim", "btn_map0", Colors.BLUE).Fill();
            // the colony's place in the opening order, in a badge like the one on its card
            var badge = Ui.Image(b, "ImageStep", "ui_circle", Colors.BLUE).Rect(0, 0, -14, -2, 40, 40);
            badge.raycastTarget = false;
            Label(badge, "TextNumber", 24, Colors.WHITE, TextAnchor.MiddleCenter, true).Fill().text =
                (order.ToList().IndexOf(i) + 1).ToString(CultureInfo.InvariantCulture);
            // the name stands below the site's ring on a dark plate, so neither the ring nor the planet's
            // light and dark patches cross its letters; the plate is fitted to the name once it is known
            var plate = Ui.Image(panel, "PlatePin" + i, "ui_bar_bg", NamePlate).Rect(0, 0, at.X - NAME_W / 2, at.Y + PIN * 0.44f, NAME_W, NAME_H);
            plate.sliceBorder = plate.sprite == null ? 0 : 6;
            plate.raycastTarget = false;
            txtPinNames[i] = Label(plate, "TextPin", 22, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0, 0, NAME_PAD, 0, NAME_W - 2 * NAME_PAD, NAME_H);
            txtPinNames[i].wrap = false;
        }
        // a padlock by the pin of a colony not yet open
        img1 = Ui.Icon(btnMaps[1], "img1", "Locked").Rect(1, 0, 6, -4, 48, 48);
        img2 = Ui.Icon(btnMaps[2], "img2", "Locked").Rect(1, 0, 6, -4, 48, 48);

        for (int k = 0; k < order.Count; k++)
        {
            int i = order[k];
            var card = cards[i] = Ui.Button(panel, "Card" + i, "ui_panel", Row).Rect(0, 0, CARD_X, CARD_Y + k * (CARD_H + CARD_GAP), CARD_W, CARD_H);
            card.Child("Text").RemoveFromParent();
            card.sliceBorder = 20;
            if (card.sprite != null) card.color = MenuKit.PureWhite;
            var step = Ui.Image(card, "ImageStep", "ui_circle", Colors.BLUE).Rect(0, 0, 14, 14, 44, 44);
            step.raycastTarget = false;
            Label(step, "TextStep", 26, Colors.WHITE, TextAnchor.MiddleCenter, true).Fill().text = (k + 1).ToString(CultureInfo.InvariantCulture);
            Label(card, "TextName", 32, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 68, 12, CARD_W - 80, 48).wrap = false;
            // two lines where a language needs them ("open: click to travel")
            txtGates[i] = Label(card, "TextState", 23, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 16, 60, CARD_W - 28, 56);
            txtGates[i].lineSpacing = 1.0f;
            Figure(card, "Colonists", Utils.LoadIcon(nameof(ResourceId.COLONIST)), nameof(ResourceId.COLONIST), 16, 120, 150);
            // a building kind stands for the buildings: its picture, as the construction menu shows it
            Figure(card, "Buildings", Utils.LoadSprite(BuildingId.CONCRETESTORAGE.SpriteName()), "Buildings", 176, 120, 150);
            Figure(card, "Credits", Utils.LoadIcon(nameof(ResourceId.CREDITS)), nameof(ResourceId.CREDITS), 16, 162, CARD_W - 40);
        }
        txtNote = Label(panel, "TextNote", 24, Colors.GRAY, TextAnchor.UpperLeft).Rect(0, 0, PLANET_X + 14, PLANET_Y + PLANET + 12, PLANET - 28, 150);
    }

    /// <summary>An icon and its figure on a card; resting the pointer on it names the figure.</summary>
    static void Figure(Widget card, string name, Sprite? icon, string tip, float x, float y, float w)
    {
        var cell = card.Add(new Image(name) { invisible = true, tip = tip }).Rect(0, 0, x, y, w, ICON);
        cell.Add(new Image("ImageIcon") { sprite = icon, preserveAspect = true, raycastTarget = false }).Rect(0, 0.5f, 0, 0, ICON, ICON);
        Label(cell, "TextValue", 26, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, ICON + 8, 0, w - ICON - 8, ICON).wrap = false;
    }

    /// <summary>Sets a pin's name and narrows its plate to it, centred under the pin.</summary>
    void FitPinName(int colony, string name)
    {
        var t = txtPinNames[colony];
        PutOneLine(t, name);
        var plate = t.parent!;
        var m = t.scene?.host.textMeasurer;
        float w = m == null ? NAME_W : Math.Min(NAME_W, m.MeasureWidth(t.text, t.fontSize, t.bold) + 2 * NAME_PAD + 4);
        float x = SiteOf(colony).X;
        plate.Rect(0, 0, x - w / 2, plate.anchoredPosition.Y, w, NAME_H);
        t.Rect(0, 0, NAME_PAD, 0, w - 2 * NAME_PAD, NAME_H);
    }

    static Vector2 SiteOf(int colony) => new(PLANET_X + Sites[colony].X * PLANET, PLANET_Y + Sites[colony].Y * PLANET);

    /// <summary>Dots from each colony to the next one the levels open, so the order reads on the planet too.</summary>
    static void Route(Widget panel, IReadOnlyList<int> order)
    {
        for (int k = 0; k + 1 < order.Count; k++)
        {
            Vector2 a = SiteOf(order[k]), b = SiteOf(order[k + 1]);
            int dots = (int)(Vector2.Distance(a, b) / 22);
            for (int d = 1; d < dots; d++)
            {
                var p = Vector2.Lerp(a, b, d / (float)dots);
                var dot = Ui.Image(panel, "Route" + k + "_" + d, "ui_circle", Colors.WHITE_TRANSPARENT(200)).Rect(0, 0, p.X - 5, p.Y - 5, 10, 10);
                dot.raycastTarget = false;
            }
        }
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("MapMenu", true)));
        Put(txtNote, Labels.Get("MAP_ORDER_NOTE", true));
        btnClose.AddListener(() => Controller.CloseMenu());
        for (int i = 0; i < LevelUnlocks.COLONIES; i++)
        {
            int index = i;
            btnMaps[i].AddListener(() => ChangeColony(index));
            cards[i].AddListener(() => ChangeColony(index));
            FitPinName(i, ColonyNames.Name(i));
            Put(cards[i].Child<Text>("TextName"), ColonyNames.Name(i));
        }
    }

    public override void Open(object? param) => Set();

    public static ColonyState StateOf(int colony) =>
        colony == Buffer.currentColonyIndex ? ColonyState.Current
        : Player.instance.level >= RequiredLevel(colony) ? ColonyState.Open
        : ColonyState.Locked;

    public void Set()
    {
        var p = Player.instance;
        int level = p.level;
        // a padlock stands by a locked colony's pin only; an open one needs no sign beside its state on the card
        img1.SetActive(level < Constants.COLONY_UNLOCKED1);
        img2.SetActive(level < Constants.COLONY_UNLOCKED2);
        for (int i = 0; i < LevelUnlocks.COLONIES; i++)
        {
            var state = StateOf(i);
            var pin = btnMaps[i].Child<Image>("ImageAnim");
            pin.sprite = Utils.LoadSprite(state == ColonyState.Current ? "btn_map1" : "btn_map0");
            // a locked colony's pin is dimmed; an open one keeps its full grey
            pin.color = pin.sprite == null ? Colors.BLUE : state == ColonyState.Locked ? Ui.Rgb(0x8A8A8A) : MenuKit.PureWhite;
            btnMaps[i].Child<Image>("ImageStep").color = StepColour(state);

            var card = cards[i];
            card.color = card.sprite == null ? Row : state == ColonyState.Current ? Ui.Rgb(0xBFF4FF) : state == ColonyState.Locked ? Ui.Rgb(0x9A9A9A) : MenuKit.PureWhite;
            card.interactable = state != ColonyState.Current;
            card.Child<Image>("ImageStep").color = StepColour(state);
            var (text, colour) = state switch
            {
                ColonyState.Current => (Labels.Get("MapHere", true), Colors.GREEN),
                ColonyState.Open => (Labels.Get("MapOpen", true), Colors.BLUE_LIGHT),
                _ => (Labels.Get("UnlockAtLevel", Helper.Whole(RequiredLevel(i)), true), Colors.YELLOW),
            };
            Put(txtGates[i], text);
            txtGates[i].color = colour;

            var c = p.colonies[i];
            Color4 figure = state == ColonyState.Locked ? Colors.GRAY : Colors.WHITE;
            SetFigure(card, "Colonists", Helper.FloatToString(c.colonists, "0"), figure);
            SetFigure(card, "Buildings", c.buildings.Count(b => b.id != BuildingId.NONE).ToString(CultureInfo.InvariantCulture), figure);
            float credits = CreditsPerMinute(c);
            SetFigure(card, "Credits", Labels.Get("PerMinuteShort", (credits >= 0.5f ? "+" : "") + Helper.FloatToString(credits, "#,0"), true), figure);
        }
    }

    static Color4 StepColour(ColonyState state) => state switch
    {
        ColonyState.Current => Colors.GREEN,
        ColonyState.Open => Colors.BLUE,
        _ => Colors.GRAY,
    };

    static void SetFigure(Widget card, string name, string value, Color4 colour)
    {
        var t = card.Child<Text>(name + "/TextValue");
        Put(t, value);
        t.color = colour;
    }

    /// <summary>What a colony earns a game minute: its taxes each tick less its buildings' upkeep each engine cycle.</summary>
    public static float CreditsPerMinute(Colony c) =>
        c.TaxIncome() * (60f / ReasonTexts.TICK_SECONDS) + c.BuildingMaintenance() * ReasonTexts.CYCLES_PER_MINUTE;

    /// <summary>The level a colony needs: the first is always open.</summary>
    public static int RequiredLevel(int index) => LevelUnlocks.ColonyLevel(index);

    /// <summary>Switches to the colony at index: refused with an alert below its level, otherwise saved and reloaded.</summary>
    public void ChangeColony(int _index)
    {
        if (_index == Buffer.currentColonyIndex) return;
        int gate = RequiredLevel(_index);
        if (Player.instance.level < gate)
        {
            View.Hud.ShowAlert(Labels.Get("NOT_ENOUGH_LEVEL", true) + " " + Helper.Whole(gate));
            return;
        }
        if (_index != 0 && GridManager.Instance != null) GridManager.Instance.isStarted = false;
        Buffer.currentColonyIndex = _index;
        GameManager.saveGame();
        scene!.host.LoadScene(LOADING_SCENE);
    }
}
