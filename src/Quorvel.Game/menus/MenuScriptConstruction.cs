using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The building catalogue: four tabs of kinds with what each consumes, produces or stores, its time, CPU share,
/// costs (red when the colony cannot pay) and count against its limit. Locked kinds show their unlock level.
/// </summary>
public sealed class MenuScriptConstruction : MenuScript
{
    public const int SLOTS = ConstructionTabs.SLOTS;

    public readonly BuildingId[] buildingIDs0 = [.. ConstructionTabs.Tabs[0]];
    public readonly BuildingId[] buildingIDs1 = [.. ConstructionTabs.Tabs[1]];
    public readonly BuildingId[] buildingIDs2 = [.. ConstructionTabs.Tabs[2]];
    public readonly BuildingId[] buildingIDs3 = [.. ConstructionTabs.Tabs[3]];

    public BuildingId[] buildingIDs = [];
    public int currentSet;
    public Sprite? spIconNone;
    public Text txtTitle = null!;
    public Button[] BtnItems = new Button[SLOTS];
    public Button btnSet0 = null!, btnSet1 = null!, btnSet2 = null!, btnSet3 = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!;
    /// <summary>The line under the cards that tells about the card under the pointer.</summary>
    public HoverInfo info = null!;

    static readonly string[] tabSprites = ["btn_nav_build_general", "btn_nav_build_production", "btn_nav_build_storageA", "btn_nav_build_storageB"];
    static readonly string[] tabTips = ["TabGeneral", "TabExtraction", "TabFactories", "TabStorage"];

    Button[] Tabs => [btnSet0, btnSet1, btnSet2, btnSet3];

    BuildingId[] SetList(int set) => set switch { 1 => buildingIDs1, 2 => buildingIDs2, 3 => buildingIDs3, _ => buildingIDs0 };

    public override void Open(object? param) => Set(param is int i ? i : -1);

    /// <summary>Shows a tab; -1 keeps the tab shown last.</summary>
    public void Set(int setIndex)
    {
        if (setIndex != -1) currentSet = Math.Clamp(setIndex, 0, 3);
        spIconNone ??= Utils.LoadIcon("None");
        buildingIDs = SetList(currentSet);
        var tabs = Tabs;
        for (int i = 0; i < tabs.Length; i++)
        {
            bool selected = i == currentSet;
            Extensions.SetSprite(tabs[i], tabSprites[i] + (selected ? "1" : "0"));
            tabs[i].color = tabs[i].sprite != null ? MenuKit.PureWhite : selected ? Colors.BLUE : Ui.Rgb(0x22344F);
        }
        SetAnim();
        for (int i = 0; i < SLOTS; i++)
        {
            FillItems(i);
            UpdateItemReqColors(i);
        }
        info.Reset();
        // the introduction's item tells about itself before the player points at it
        if (currentSet == Buffer.buildMenuFlashSet && Buffer.buildMenuFlashItem is >= 0 and < SLOTS) info.Show(BtnItems[Buffer.buildMenuFlashItem]);
        View.Sound.PlaySound("sfx_beep");
    }

    public override void Tick()
    {
        for (int i = 0; i < SLOTS; i++) UpdateItemReqColors(i);
    }

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("Buildings", true)));
        BtnBack.AddListener(() => MenuKit.Game.CloseMenu());
        BtnClose.AddListener(() => MenuKit.Game.CloseMenu());
        BtnClose2.AddListener(() => MenuKit.Game.CloseMenu());
        btnSet0.AddListener(() => Set(0));
        btnSet1.AddListener(() => Set(1));
        btnSet2.AddListener(() => Set(2));
        btnSet3.AddListener(() => Set(3));
        for (int i = 0; i < 4; i++) Tabs[i].tip = tabTips[i];
        for (int i = 0; i < SLOTS; i++)
        {
            int slot = i;
            BtnItems[i].AddListener(() => BuildMenuItemClicked(slot));
        }
    }

    static string Num(float v, string? pattern = null) => Helper.FloatToString(v, pattern);

    /// <summary>What the line under the cards says of a card: the kind's name and description, or its lock.</summary>
    public string? Describe(Button item)
    {
        int i = Array.IndexOf(BtnItems, item);
        if (i < 0 || buildingIDs.Length <= i || buildingIDs[i] == BuildingId.NONE) return null;
        var id = buildingIDs[i];
        var d = BuildingDatas.Get(id);
        string name = "<b>" + Labels.Upper(Labels.Get(id.NameId(), true)) + "</b>   ";
        return Player.instance.level < d.levelUnlocked
            ? name + Labels.Get("UnlockAtLevel", Helper.Whole(d.levelUnlocked), true)
            : name + Labels.Get(id.DescId(), true);
    }

    /// <summary>An icon and its figure, or neither where the card has nothing to show there.</summary>
    static void Figure(Button item, string icon, string text, string? iconName, string value)
    {
        bool shown = iconName != null && value.Length > 0;
        var img = Extensions.Child_Image(item, icon);
        var t = Extensions.Child_Text(item, text);
        img.active = shown;
        t.active = shown;
        if (!shown) { t.text = ""; return; }
        img.sprite = Utils.LoadIcon(iconName!);
        MenuKit.Put(t, value);
    }

    public void FillItems(int i)
    {
        var id = buildingIDs[i];
        var item = BtnItems[i];
        if (id == BuildingId.NONE)
        {
            item.SetActive(false);
            return;
        }
        item.SetActive(true);
        var d = BuildingDatas.Get(id);
        var player = Player.instance;
        var colony = player.currentColony;
        // in the name's own case: capitals made the longest one-word names (Dutch, German) wider than a card
        MenuKit.Put(Extensions.Child_Text(item, "TextTitle"), Labels.Get(id.NameId(), true));

        var desc = Extensions.Child_Text(item, "TextDesc");
        if (player.level < d.levelUnlocked)
        {
            desc.active = true;
            MenuKit.Put(desc, Labels.Get("UnlockAtLevel", Helper.Whole(d.levelUnlocked), true));
            foreach (var (icon, text) in FigureSlots) Figure(item, icon, text, null, "");
            foreach (var text in new[] { "TextTime", "TextMemory", "TextMaxAmount" })
                Extensions.Child_Text(item, text).text = "";
            Extensions.Child_Image(item, "ImageIcon").sprite = Utils.LoadSprite("building_locked");
            return;
        }

        // the description is read in the line under the cards; the card keeps its figures
        desc.active = false;
        desc.text = "";
        // what the kind uses, or what a storage holds, and what it makes; a row with nothing in it is left out
        bool storage = d.storage.resourceId != ResourceId.NONE;
        var first = storage ? d.storage : d.consumption;
        Figure(item, "ImageIconConsp0", "TextValueConsp0", Icon(first.resourceId, first.value),
            storage ? Num(d.storage.value, "0") : Signed(d.consumption.value));
        Figure(item, "ImageIconConsp1", "TextValueConsp1", null, "");
        Figure(item, "ImageIconProd0", "TextValueProd0", Icon(d.production.resourceId, d.production.value), Signed(d.production.value));
        Figure(item, "ImageIconProd1", "TextValueProd1", null, "");
        Extensions.Child_Image(item, "ImageIcon").sprite = Utils.LoadSprite(id.SpriteName());
        MenuKit.Put(Extensions.Child_Text(item, "TextTime"), Helper.Whole(d.constructionTime) + "s");
        for (int k = 0; k < 2; k++)
        {
            var cost = k < d.construction.Count ? d.construction[k] : null;
            Figure(item, "ImageIconReq" + k, "TextReq" + k, cost == null ? null : Icon(cost.resourceId, cost.value), cost == null ? "" : Num(cost.value));
        }
        Figure(item, "ImageIconCredit", "TextCredit", ResourceId.CREDITS.LabelId(), Num(d.constructionCredit));
        MenuKit.Put(Extensions.Child_Text(item, "TextMaxAmount"), Helper.Whole(colony.AvailableBuildingCount(id)) + "/" + Helper.Whole(d.constructionLimit));
    }

    static readonly (string icon, string text)[] FigureSlots =
    [
        ("ImageIconConsp0", "TextValueConsp0"), ("ImageIconConsp1", "TextValueConsp1"), ("ImageIconProd0", "TextValueProd0"),
        ("ImageIconProd1", "TextValueProd1"), ("ImageIconReq0", "TextReq0"), ("ImageIconReq1", "TextReq1"), ("ImageIconCredit", "TextCredit"),
    ];

    /// <summary>The icon of a figure worth showing: none for no resource or a zero amount.</summary>
    static string? Icon(ResourceId r, float value) => r == ResourceId.NONE || value == 0 ? null : r.LabelId();

    static string Signed(float v) => Num(v, "+#.#;-#.#;0.0");

    public void UpdateItemReqColors(int i)
    {
        var id = buildingIDs[i];
        if (id == BuildingId.NONE) return;
        var item = BtnItems[i];
        var d = BuildingDatas.Get(id);
        var player = Player.instance;
        var colony = player.currentColony;
        var res = colony.resources;
        if (player.level < d.levelUnlocked) return;

        float cpuAvailable = res.Get(ResourceId.CPU)?.available ?? 0;
        float cpu = res.Get(ResourceId.CPU)?.storage ?? 0;
        float share = cpu > 0 ? d.constructionCPU / cpu * 100 : cpu;
        Short(item, "TextMemory", Helper.FloatToString(share, "0") + "%", cpuAvailable < d.constructionCPU && d.constructionCPU > 0);
        for (int k = 0; k < 2 && k < d.construction.Count; k++)
        {
            var cost = d.construction[k];
            Short(item, "TextReq" + k, Num(cost.value), (res.Get(cost.resourceId)?.stored ?? 0) < -cost.value);
        }
        Short(item, "TextCredit", Num(d.constructionCredit), player.credits + d.constructionCredit < 0);
        Short(item, "TextMaxAmount", Helper.Whole(colony.AvailableBuildingCount(id)) + "/" + Helper.Whole(d.constructionLimit), colony.AvailableBuildingCount(id) >= d.constructionLimit);
    }

    /// <summary>A figure the colony falls short of: red, with the warning sign that says so without the colour.</summary>
    static void Short(Button item, string text, string value, bool isShort)
    {
        var t = Extensions.Child_Text(item, text);
        if (!t.active) return;
        var shown = isShort ? value + MenuKit.WARNING : value;
        if (t.text != shown) MenuKit.Put(t, shown);
        t.color = isShort ? MenuKit.PureRed : MenuKit.PureWhite;
    }

    /// <summary>Flashes the introduction's item while its tab is shown.</summary>
    public void SetAnim()
    {
        for (int i = 0; i < SLOTS; i++)
            BtnItems[i].animator?.SetInteger("Param", currentSet == Buffer.buildMenuFlashSet && i == Buffer.buildMenuFlashItem ? 1 : 0);
    }

    public void BuildMenuItemClicked(int i)
    {
        var id = buildingIDs[i];
        if (id == BuildingId.NONE || !BuildingDatas.IsBuildingUnlocked(id)) return;
        SetAnim();
        Player.instance.currentColony.ConstructionMenuItemClicked(id);
        Buffer.buildMenuFlashItem = -1;
    }

    // ---- layout ----

    const float PANEL_W = 1880, TAB_W = 134, TAB_H = 80, TAB_Y = 90;
    const float ITEM_X0 = 20, ITEM_Y0 = 180, ITEM_W = 452, ITEM_H = 128, GAP_X = 10, GAP_Y = 8;
    const int COLUMNS = 4;

    public override void Build(Panel panel)
    {
        // the catalogue wants the width of the window; it keeps the scene's height, so the close button stays in its corner
        MenuKit.Resize(panel, PANEL_W);
        txtTitle = MenuKit.Title(panel, 900);
        (BtnBack, BtnClose, BtnClose2) = MenuKit.CornerButtons(panel, "BtnBack", "BtnClose", "BtnClose2");

        for (int i = 0; i < 4; i++)
        {
            var tab = MenuKit.IconButton(panel, "btnSet" + i, tabSprites[i] + "0", Ui.Rgb(0x22344F), TAB_W)
                .Rect(0.5f, 0, (i - 1.5f) * (TAB_W + 24), TAB_Y, TAB_W, TAB_H);
            tab.preserveAspect = true;
            switch (i)
            {
                case 0: btnSet0 = tab; break;
                case 1: btnSet1 = tab; break;
                case 2: btnSet2 = tab; break;
                default: btnSet3 = tab; break;
            }
        }

        var flash = Animations.Flash("Param");
        for (int i = 0; i < SLOTS; i++)
        {
            int col = i % COLUMNS, row = i / COLUMNS;
            var item = MenuKit.IconButton(panel, "BtnItem" + i, "btn_action_dark", MenuKit.Row, ITEM_W)
                .Rect(0, 0, ITEM_X0 + col * (ITEM_W + GAP_X), ITEM_Y0 + row * (ITEM_H + GAP_Y), ITEM_W, ITEM_H);
            item.sliceBorder = 26;
            BuildItem(item);
            new Animator(item, flash);
            BtnItems[i] = item;
        }
        info = HoverInfo.Build(this, panel, PANEL_W - 40, Describe);
    }

    static void BuildItem(Button item)
    {
        item.Child("Text").RemoveFromParent();
        var icon = Ui.Icon(item, "ImageIcon", "None").Rect(0, 0, 10, 8, 92, 70);
        icon.sprite = null;
        MenuKit.Label(item, "TextMaxAmount", 24, MenuKit.PureWhite, TextAnchor.MiddleCenter, true).Rect(0, 0, 4, 82, 104, 36);
        // a long name takes a second line
        var title = MenuKit.Label(item, "TextTitle", 24, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 110, 4, 332, 50);
        title.lineSpacing = 1f;
        var desc = MenuKit.Label(item, "TextDesc", 23, Ui.Rgb(0xB8CCE0), TextAnchor.UpperLeft).Rect(0, 0, 110, 58, 332, 60);
        desc.lineSpacing = 1.1f;
        // two rows of figures keep clear of the plate's rim and rounded corners: what the kind uses and makes with
        // its build time and CPU share, then what it costs
        const float ICON = 26, ROW1 = 58, ROW2 = 92, SLOT = 112;
        MenuKit.IconValue(item, "ImageIconConsp0", "TextValueConsp0", 110, ROW1, ICON, 72, 23);
        MenuKit.IconValue(item, "ImageIconProd0", "TextValueProd0", 110 + 98, ROW1, ICON, 72, 23);
        // no kind uses a second good or makes one: these stay empty and hidden
        MenuKit.IconValue(item, "ImageIconConsp1", "TextValueConsp1", 110, ROW1, ICON, 72, 23);
        MenuKit.IconValue(item, "ImageIconProd1", "TextValueProd1", 110 + 98, ROW1, ICON, 72, 23);
        MenuKit.Label(item, "TextTime", 23, MenuKit.PureWhite, TextAnchor.MiddleCenter).Rect(0, 0, 110 + 196, ROW1, 56, ICON + 4);
        MenuKit.Label(item, "TextMemory", 23, MenuKit.PureWhite, TextAnchor.MiddleRight).Rect(0, 0, 110 + 252, ROW1, 80, ICON + 4);
        MenuKit.IconValue(item, "ImageIconReq0", "TextReq0", 110, ROW2, ICON, SLOT - ICON - 8, 23);
        MenuKit.IconValue(item, "ImageIconReq1", "TextReq1", 110 + SLOT, ROW2, ICON, SLOT - ICON - 8, 23);
        MenuKit.IconValue(item, "ImageIconCredit", "TextCredit", 110 + 2 * SLOT, ROW2, ICON, SLOT - ICON + 4, 23);
        Extensions.Child_Image(item, "ImageIconCredit").sprite = Utils.LoadIcon(ResourceId.CREDITS.LabelId());
        foreach (var child in item.Children) child.raycastTarget = false;
    }
}
