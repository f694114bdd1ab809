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
    public const int SLOTS = 13;
    const BuildingId N = BuildingId.NONE;

    public readonly BuildingId[] buildingIDs0 =
    [
        BuildingId.SOLARARRAY, BuildingId.POWERPLANT, BuildingId.BATTERY, BuildingId.HABITAT, BuildingId.SERVER,
        BuildingId.QUANTUMSERVER, BuildingId.CARBONDIOXIDEREMOVER, BuildingId.MEDICALCLINIC, BuildingId.TECHNOLOGYINSTITUTE, N, N, N, N,
    ];
    public readonly BuildingId[] buildingIDs1 =
    [
        BuildingId.MINERALEXTRACTOR, BuildingId.IRONEXTRACTOR, BuildingId.WATEREXTRACTOR, BuildingId.CRYSTALOREEXTRACTOR, N, N, N, N, N, N, N, N, N,
    ];
    public readonly BuildingId[] buildingIDs2 =
    [
        BuildingId.CONCRETEFACTORY, BuildingId.TOOLFACTORY, BuildingId.TRANSPORTFACTORY, BuildingId.STEELFACTORY, BuildingId.GLASSFACTORY,
        BuildingId.GREENHOUSE, BuildingId.OXYGENGENERATOR, BuildingId.HYDROGENGENERATOR, BuildingId.FUELREFINERY, BuildingId.CRYSTALREFINERY,
        BuildingId.WATERRECYCLER, N, N,
    ];
    public readonly BuildingId[] buildingIDs3 =
    [
        BuildingId.MINERALSTORAGE, BuildingId.CONCRETESTORAGE, BuildingId.IRONSTORAGE, BuildingId.TOOLSTORAGE, BuildingId.STEELSTORAGE,
        BuildingId.GLASSSTORAGE, BuildingId.WATERSTORAGE, BuildingId.FOODSTORAGE, BuildingId.OXYGENSTORAGETANK, BuildingId.HYDROGENSTORAGETANK,
        BuildingId.FUELSTORAGE, BuildingId.CRYSTALORESTORAGE, BuildingId.CRYSTALSTORAGE,
    ];

    public BuildingId[] buildingIDs = [];
    public int currentSet;
    public Sprite? spIconNone;
    public Text txtTitle = null!;
    public Button[] BtnItems = new Button[SLOTS];
    public Button btnSet0 = null!, btnSet1 = null!, btnSet2 = null!, btnSet3 = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!;

    static readonly string[] tabSprites = ["btn_nav_build_general", "btn_nav_build_production", "btn_nav_build_storageA", "btn_nav_build_storageB"];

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
        for (int i = 0; i < SLOTS; i++)
        {
            int slot = i;
            BtnItems[i].AddListener(() => BuildMenuItemClicked(slot));
        }
    }

    static string Num(float v, string? pattern = null) => Helper.FloatToString(v, pattern);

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
        MenuKit.Put(Extensions.Child_Text(item, "TextTitle"), Labels.Upper(Labels.Get(id.NameId(), true)));

        var desc = Extensions.Child_Text(item, "TextDesc");
        if (player.level < d.levelUnlocked)
        {
            MenuKit.Put(desc, Labels.Get("UnlockAtLevel", d.levelUnlocked.ToString(System.Globalization.CultureInfo.InvariantCulture), true));
            foreach (var icon in new[] { "ImageIconConsp0", "ImageIconConsp1", "ImageIconProd0", "ImageIconProd1", "ImageIconReq0", "ImageIconReq1" })
                Extensions.Child_Image(item, icon).sprite = spIconNone;
            foreach (var text in new[] { "TextValueConsp0", "TextValueConsp1", "TextValueProd0", "TextValueProd1", "TextReq0", "TextReq1", "TextTime", "TextMemory", "TextCredit", "TextMaxAmount" })
                Extensions.Child_Text(item, text).text = "";
            Extensions.Child_Image(item, "ImageIcon").sprite = Utils.LoadSprite("building_locked");
            Extensions.Child_Image(item, "ImageIconCredit").active = false;
            return;
        }

        MenuKit.Put(desc, Helper.FixTextLenght(Labels.Get(id.DescId(), true), 100));
        Extensions.Child_Image(item, "ImageIconConsp0").sprite = Utils.LoadIcon(d.consumption.resourceId.LabelId());
        MenuKit.Put(Extensions.Child_Text(item, "TextValueConsp0"), Num(d.consumption.value, "+#.#;-#.#;0.0"));
        Extensions.Child_Image(item, "ImageIconConsp1").sprite = spIconNone;
        Extensions.Child_Text(item, "TextValueConsp1").text = "";
        Extensions.Child_Image(item, "ImageIconProd0").sprite = Utils.LoadIcon(d.production.resourceId.LabelId());
        MenuKit.Put(Extensions.Child_Text(item, "TextValueProd0"), Num(d.production.value, "+#.#;-#.#;0.0"));
        if (d.storage.resourceId != ResourceId.NONE)
        {
            // a storage shows what it holds where the others show what they use
            Extensions.Child_Image(item, "ImageIconConsp0").sprite = Utils.LoadIcon(d.storage.resourceId.LabelId());
            MenuKit.Put(Extensions.Child_Text(item, "TextValueConsp0"), Num(d.storage.value, "0"));
        }
        Extensions.Child_Image(item, "ImageIcon").sprite = Utils.LoadSprite(id.SpriteName());
        MenuKit.Put(Extensions.Child_Text(item, "TextTime"), d.constructionTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s");
        float cpu = colony.resources.Get(ResourceId.CPU)?.storage ?? 0;
        float share = cpu > 0 ? d.constructionCPU / cpu * 100 : cpu;
        MenuKit.Put(Extensions.Child_Text(item, "TextMemory"), Helper.Format(share, "0") + "%");
        for (int k = 0; k < 2; k++)
        {
            var cost = k < d.construction.Count ? d.construction[k] : null;
            Extensions.Child_Image(item, "ImageIconReq" + k).sprite = cost == null ? spIconNone : Utils.LoadIcon(cost.resourceId.LabelId());
            MenuKit.Put(Extensions.Child_Text(item, "TextReq" + k), cost == null ? "" : Num(cost.value));
        }
        Extensions.Child_Image(item, "ImageIconCredit").active = true;
        MenuKit.Put(Extensions.Child_Text(item, "TextCredit"), Num(d.constructionCredit));
        MenuKit.Put(Extensions.Child_Text(item, "TextMaxAmount"), colony.AvailableBuildingCount(id) + "/" + d.constructionLimit);
    }

    public void UpdateItemReqColors(int i)
    {
        var id = buildingIDs[i];
        if (id == BuildingId.NONE) return;
        var item = BtnItems[i];
        var d = BuildingDatas.Get(id);
        var player = Player.instance;
        var colony = player.currentColony;
        var res = colony.resources;
        static Color4 C(bool red) => red ? MenuKit.PureRed : MenuKit.PureWhite;

        float cpuAvailable = res.Get(ResourceId.CPU)?.available ?? 0;
        Extensions.Child_Text(item, "TextMemory").color = C(cpuAvailable < d.constructionCPU && d.constructionCPU > 0);
        for (int k = 0; k < 2; k++)
        {
            bool red = false;
            if (k < d.construction.Count)
            {
                var cost = d.construction[k];
                red = (res.Get(cost.resourceId)?.stored ?? 0) < -cost.value;
            }
            Extensions.Child_Text(item, "TextReq" + k).color = C(red);
        }
        Extensions.Child_Text(item, "TextCredit").color = C(player.credits + d.constructionCredit < 0);
        Extensions.Child_Text(item, "TextMaxAmount").color = C(colony.AvailableBuildingCount(id) >= d.constructionLimit);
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
    const float ITEM_X0 = 20, ITEM_Y0 = 176, ITEM_W = 452, ITEM_H = 148, GAP_X = 10, GAP_Y = 6;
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
    }

    static void BuildItem(Button item)
    {
        item.Child("Text").RemoveFromParent();
        var icon = Ui.Icon(item, "ImageIcon", "None").Rect(0, 0, 10, 8, 96, 80);
        icon.sprite = null;
        MenuKit.Label(item, "TextMaxAmount", 22, MenuKit.PureWhite, TextAnchor.MiddleCenter, true).Rect(0, 0, 8, 90, 104, 26);
        MenuKit.Label(item, "TextTime", 19, MenuKit.PureWhite, TextAnchor.MiddleCenter).Rect(0, 0, 10, 114, 50, 24);
        MenuKit.Label(item, "TextMemory", 19, MenuKit.PureWhite, TextAnchor.MiddleCenter).Rect(0, 0, 60, 114, 50, 24);
        MenuKit.Label(item, "TextTitle", 24, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 116, 6, 318, 30);
        var desc = MenuKit.Label(item, "TextDesc", 19, Ui.Rgb(0xB8CCE0), TextAnchor.UpperLeft).Rect(0, 0, 116, 36, 318, 48);
        desc.lineSpacing = 1.1f;
        // the rows keep clear of the plate's rim and rounded corners
        const float ICON = 24, ROW1 = 85, ROW2 = 113;
        MenuKit.IconValue(item, "ImageIconConsp0", "TextValueConsp0", 116, ROW1, ICON, 54, 20);
        MenuKit.IconValue(item, "ImageIconConsp1", "TextValueConsp1", 199, ROW1, ICON, 54, 20);
        MenuKit.IconValue(item, "ImageIconProd0", "TextValueProd0", 282, ROW1, ICON, 54, 20);
        MenuKit.IconValue(item, "ImageIconProd1", "TextValueProd1", 365, ROW1, ICON, 54, 20);
        MenuKit.IconValue(item, "ImageIconReq0", "TextReq0", 116, ROW2, ICON, 66, 20);
        MenuKit.IconValue(item, "ImageIconReq1", "TextReq1", 211, ROW2, ICON, 66, 20);
        MenuKit.IconValue(item, "ImageIconCredit", "TextCredit", 306, ROW2, ICON, 104, 20);
        Extensions.Child_Image(item, "ImageIconCredit").sprite = Utils.LoadIcon(ResourceId.CREDITS.LabelId());
        foreach (var child in item.Children) child.raycastTarget = false;
    }
}
