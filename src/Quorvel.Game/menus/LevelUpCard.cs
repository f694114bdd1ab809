using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The card a new level brings: the level reached and what it opens (building kinds, upgrades, colonies, the needs
/// that start to count), each with its picture. One click anywhere closes it. It never stands over a message: it
/// waits while one is open, and a question that comes while it shows puts it aside until it is answered.
/// Levels reached while it waits or shows gather on the one card.
/// </summary>
public sealed class LevelUpCard(Button shade, float gridTop, float rowStep, float bottom) : SceneComponent
{
    public const string PANEL = "LevelUpCard";
    public const int COLUMNS = 3, TILES = 12;

    public readonly Button shade = shade;
    public Text txtTitle = null!, txtSubtitle = null!, txtMore = null!;
    public Button btnClose = null!;
    Image card = null!;
    readonly Image[] tiles = new Image[TILES];

    /// <summary>The levels the card tells of: from the first one reached since the last card was closed, to the newest.</summary>
    public int firstLevel { get; private set; }
    public int lastLevel { get; private set; }
    /// <summary>What the levels open, in the order the card lists it.</summary>
    public readonly List<Unlock> items = [];

    /// <summary>A level has been reached that the player has not been shown yet.</summary>
    public bool waiting => lastLevel > 0;
    public bool shown => shade.active;

    public override void Awake()
    {
        card = shade.Child<Image>("Card");
        txtTitle = card.Child<Text>("TextTitle");
        txtSubtitle = card.Child<Text>("TextSubtitle");
        txtMore = card.Child<Text>("TextMore");
        btnClose = card.Child<Button>("BtnClose");
        for (int i = 0; i < TILES; i++) tiles[i] = card.Child<Image>("Items/Item" + i);
        shade.AddListener(Close);
        btnClose.AddListener(Close);
    }

    /// <summary>A level was reached: it joins the card, which shows as soon as no message is open.</summary>
    public void Reached(int level)
    {
        if (!waiting) firstLevel = level;
        lastLevel = level;
        items.AddRange(LevelUnlocks.At(level));
        if (shown) Fill();
        else TryShow();
    }

    public override void Update()
    {
        if (waiting && !shown) TryShow();
        else if (shown && host.input.Pressed(KeyCommand.Confirm) && host.runner.ui.focused == null) Close();
    }

    /// <summary>The HUD is free of messages and reveals: the card may come.</summary>
    static bool HudFree => HudManager.Instance is not { } hud || (!hud.isMessageBoxActive && !hud.animReveal.active);

    void TryShow()
    {
        if (!HudFree) return;
        Fill();
        shade.SetActive(true);
        View.Sound.PlaySound(SoundNames.LEVEL_UP);
    }

    /// <summary>A question came: the card steps aside until the player has answered it.</summary>
    public void PutAside() => shade.SetActive(false);

    public void Close()
    {
        if (!shown) return;
        shade.SetActive(false);
        firstLevel = lastLevel = 0;
        items.Clear();
        // a note that came while the card showed waited under it
        HudManager.Instance?.ShowWaitingMessage();
    }

    void Fill()
    {
        string level = lastLevel.ToString(CultureInfo.InvariantCulture);
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("Level", true) + " " + level));
        MenuKit.Put(txtSubtitle, items.Count > 0 ? Labels.Get("LevelUpOpens", true)
            : NextLevelWithUnlocks(lastLevel) is int next
                ? Labels.Get("LEVELUP_NOTHING", next.ToString(CultureInfo.InvariantCulture), true)
                : Labels.Get("LEVELUP_LAST", true));
        MenuKit.Put(btnClose.Child<Text>("Text"), Labels.Upper(Labels.Get("Continue", true)));

        // a list longer than the grid ends with the count of the rest in the last tile's place
        int room = items.Count > TILES ? TILES - 1 : TILES;
        int n = Math.Min(items.Count, room);
        for (int i = 0; i < TILES; i++)
        {
            tiles[i].SetActive(i < n);
            if (i < n) FillTile(tiles[i], items[i]);
        }
        MenuKit.Put(txtMore, items.Count > n ? Labels.Get("LevelUpMore", (items.Count - n).ToString(CultureInfo.InvariantCulture), true) : "");

        int rows = (n + COLUMNS - 1) / COLUMNS;
        card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, gridTop + rows * rowStep + bottom);
    }

    /// <summary>The next level after this one that opens anything; null past the last gate.</summary>
    static int? NextLevelWithUnlocks(int level)
    {
        for (int l = level + 1; l <= level + LOOK_AHEAD; l++)
            if (LevelUnlocks.At(l).Count > 0) return l;
        return null;
    }

    const int LOOK_AHEAD = 30;

    static void FillTile(Image tile, Unlock u)
    {
        var (picture, name, kind) = Describe(u);
        tile.Child<Image>("Picture").sprite = picture;
        MenuKit.Put(tile.Child<Text>("TextName"), name);
        MenuKit.Put(tile.Child<Text>("TextKind"), kind);
    }

    /// <summary>An unlock's picture, name and what kind of thing it is, in the loaded language.</summary>
    public static (Sprite? picture, string name, string kind) Describe(Unlock u) => u.kind switch
    {
        UnlockKind.Building => (Utils.LoadSprite(u.building.SpriteName()), Labels.Get(u.building.NameId(), true), Labels.Get("UnlockBuilding", true)),
        UnlockKind.Upgrade => (UpgradePicture(u.upgrade), Labels.Get(u.upgrade.NameId(), true), Labels.Get("UnlockUpgrade", true)),
        UnlockKind.Colony => (Utils.LoadSprite("btn_map0"), ColonyNames.Name(u.colony), Labels.Get("UnlockColony", true)),
        _ => (Utils.LoadIcon(u.need.LabelId()), Labels.Get(u.need.LabelId(), true), Labels.Get("UnlockNeed", true)),
    };

    /// <summary>An upgrade is shown by what it improves: the ship, the vehicles, or the building kind it raises.</summary>
    public static Sprite? UpgradePicture(UpgradeId id)
    {
        var name = id.ToString();
        if (name.StartsWith("SPACE_SHIP", StringComparison.Ordinal)) return Utils.LoadSprite("spaceship");
        if (name.StartsWith("TRANSPORT", StringComparison.Ordinal)) return Utils.LoadSprite(Transport.SPRITE_RIGHT);
        return UpgradeKinds.TryGetValue(id, out var kind) ? Utils.LoadSprite(kind.SpriteName()) : Utils.LoadIcon("Production");
    }

    // the building kind each storage and production upgrade raises
    static readonly IReadOnlyDictionary<UpgradeId, BuildingId> UpgradeKinds = new Dictionary<UpgradeId, BuildingId>
    {
        [UpgradeId.STORAGE_LEVEL2] = BuildingId.CONCRETESTORAGE, [UpgradeId.STORAGE_LEVEL3] = BuildingId.TOOLSTORAGE,
        [UpgradeId.STORAGE_LEVEL4] = BuildingId.STEELSTORAGE, [UpgradeId.STORAGE_LEVEL5] = BuildingId.GLASSSTORAGE,
        [UpgradeId.STORAGE_LEVEL6] = BuildingId.WATERSTORAGE, [UpgradeId.STORAGE_LEVEL7] = BuildingId.FOODSTORAGE,
        [UpgradeId.STORAGE_LEVEL8] = BuildingId.CRYSTALSTORAGE,
        [UpgradeId.PRODUCTION_LEVEL2] = BuildingId.CONCRETEFACTORY, [UpgradeId.PRODUCTION_LEVEL3] = BuildingId.TOOLFACTORY,
        [UpgradeId.PRODUCTION_LEVEL4] = BuildingId.TOOLFACTORY, [UpgradeId.PRODUCTION_LEVEL5] = BuildingId.STEELFACTORY,
        [UpgradeId.PRODUCTION_LEVEL6] = BuildingId.GLASSFACTORY, [UpgradeId.PRODUCTION_LEVEL7] = BuildingId.WATERRECYCLER,
        [UpgradeId.PRODUCTION_LEVEL8] = BuildingId.GREENHOUSE,
    };
}
