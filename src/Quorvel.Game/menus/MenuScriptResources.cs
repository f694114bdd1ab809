/*
 * Lists the current colony's goods in a fixed set of rows, where row i shows the good and the
 * storage building of RowKinds[i]. Build creates the rows, Wire gives them names and clicks, and
 * SetAndTick rewrites the changing figures on both Open and Tick. Wire and SetAndTick find a row's
 * parts by the child names given in Build, so a child renamed there must be renamed in them too.
 * The colony is read afresh at each refresh.
 */
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Thirteen goods of the colony with stock, capacity, net rate, number of storages and the stock's last game hour;
/// a row opens its detail.
/// </summary>
public sealed class MenuScriptResources : MenuScript
{
    /// <summary>
    /// The order here is the order on screen. The storage half serves only the building count;
    /// stock and capacity come from the colony's resource entry.
    /// </summary>
    public static readonly IReadOnlyList<(ResourceId resource, BuildingId storage)> RowKinds =
    [
        (ResourceId.MINERAL, BuildingId.MINERALSTORAGE), (ResourceId.CONCRETE, BuildingId.CONCRETESTORAGE),
        (ResourceId.GLASS, BuildingId.GLASSSTORAGE), (ResourceId.IRON, BuildingId.IRONSTORAGE),
        (ResourceId.TOOLS, BuildingId.TOOLSTORAGE), (ResourceId.STEEL, BuildingId.STEELSTORAGE),
        (ResourceId.WATER, BuildingId.WATERSTORAGE), (ResourceId.FOOD, BuildingId.FOODSTORAGE),
        (ResourceId.OXYGEN, BuildingId.OXYGENSTORAGETANK), (ResourceId.HYDROGEN, BuildingId.HYDROGENSTORAGETANK),
        (ResourceId.FUEL, BuildingId.FUELSTORAGE), (ResourceId.CRYSTALORE, BuildingId.CRYSTALORESTORAGE),
        (ResourceId.CRYSTAL, BuildingId.CRYSTALSTORAGE),
    ];

    /// <summary>
    /// The length has to match RowKinds, since the loops run over rows and index RowKinds: a
    /// fourteenth row would throw.
    /// </summary>
    public Image[] rows = new Image[13];
    public Text txtTitle = null!;
    public Button btnBack = null!, BtnClose = null!, BtnClose2 = null!, BtnLifeSupport = null!;

    public override void Open(object? param) => SetAndTick();

    public override void Tick() => SetAndTick();

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("Resources", true)));
        btnBack.AddListener(() => MenuKit.Game.CloseMenu());
        BtnClose.AddListener(() => MenuKit.Game.CloseMenu());
        BtnClose2.AddListener(() => MenuKit.Game.CloseMenu());
        BtnLifeSupport.AddListener(() => MenuKit.Game.OpenMenu(MenuId.LIFE_SUPPORT, null));
        MenuKit.Put(BtnLifeSupport.Child<Text>("Text"), Labels.Upper(Labels.Get("LifeSupport", true)));
        for (int i = 0; i < rows.Length; i++)
        {
            // Declared inside the loop, so each row's click keeps its own good.
            var type = RowKinds[i].resource;
            MenuKit.Put(Extensions.Child_Text(rows[i], "TextName"), Labels.Get(type.LabelId(), true));
            rows[i].Child<Button>("Button").AddListener(() => MenuKit.Game.OpenMenuResourceDetail(type));
        }
    }

    public void SetAndTick()
    {
        var colony = Player.instance.currentColony;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var type = RowKinds[i].resource;
            // A good the colony has no entry for is shown through a fresh Resource instead of
            // failing on null.
            var e = colony.resources.Get(type) ?? new Resource(type);
            Extensions.Child_Image(row, "ImageIcon").sprite = Utils.LoadIcon(type.LabelId());
            Extensions.Child_Image(row, "ImageFill").SetFill(MenuKit.Ratio(e.stored, e.storage));
            // a row that runs low is red, and its stock carries the warning sign as well
            bool low = e.storage > 0 && e.stored < 0.1f * e.storage;
            // With a capacity of 200, a stock of 15 is low and 25 is not; with no capacity the row
            // is not marked low.
            MenuKit.Put(Extensions.Child_Text(row, "TextStored"), HudManager.Warned(Helper.FloatToString(e.stored, "0") + " / " + Helper.FloatToString(e.storage, "0"), low));
            // Net rates between -0.1 and 0.1 count as level: 0.05 reads 0 with the sideways arrow,
            // while 0.3 reads +0.3 with the up arrow. The plus is added by hand; a negative number
            // brings its own minus.
            float n = e.net;
            string rate, arrow;
            if (n >= 0.1f) { rate = "+" + Helper.FloatToString(n, "0.0"); arrow = "ArrowUp"; }
            else if (n <= -0.1f) { rate = Helper.FloatToString(n, "0.0"); arrow = "ArrowDown"; }
            else { rate = "0"; arrow = "ArrowSide"; }
            MenuKit.Put(Extensions.Child_Text(row, "TextProduction"), rate);
            Extensions.Child_Image(row, "ImageIcon2").sprite = Utils.LoadIcon(arrow);
            // Set in both cases, so a row that has recovered loses its red.
            row.color = low ? Colors.RED_TRANSPARENT(60) : Colors.WHITE_TRANSPARENT(15);
            var stats = Player.instance.stats;
            // colony.index picks the record, so the trend belongs to the same colony as the
            // figures beside it.
            Sparkline.Fill(row.Child<LineGraph>("Trend"), stats, stats.colonies[colony.index], StatColumns.Good(type, GoodFigure.Stock));
        }
        for (int i = 0; i < rows.Length; i++)
            MenuKit.Put(Extensions.Child_Text(rows[i], "TextCount"), Helper.Whole(colony.BuildingAvailableCount(RowKinds[i].storage)) + "x");
    }

    // ---- layout ----

    const float W = 1060, ROW_Y0 = 106, ROW_STEP = 47, ROW_H = 43;

    public override void Build(Panel panel)
    {
        // wider than the other menus, for the trend at the end of each row
        MenuKit.Resize(panel, W);
        txtTitle = MenuKit.Title(panel, W - 260);
        (btnBack, BtnClose, BtnClose2) = MenuKit.CornerButtons(panel, "btnBack", "BtnClose", "BtnClose2");
        for (int i = 0; i < rows.Length; i++)
        {
            // Row tops run from 106 in steps of 47, so the thirteenth starts at 670 and ends at
            // 713; a height of 43 leaves gaps of 4.
            var row = Ui.Image(panel, "Row" + i, null, Colors.WHITE_TRANSPARENT(15)).Rect(0.5f, 0, 0, ROW_Y0 + i * ROW_STEP, W - 60, ROW_H);
            row.raycastTarget = false;
            // the whole row is the button, under its texts
            row.Add(new Button("Button") { invisible = true }).Fill();
            Ui.Icon(row, "ImageIcon", "None").Rect(0, 0.5f, 10, 0, 38, 38);
            MenuKit.Label(row, "TextName", 24, Colors.WHITE).Rect(0, 0.5f, 58, 0, 220, ROW_H - 4);
            MenuKit.Label(row, "TextCount", 22, Colors.GRAY, TextAnchor.MiddleCenter).Rect(0, 0.5f, 282, 0, 60, ROW_H - 4);
            MenuKit.FlatBar(row, "ImageFill", 0, 0.5f, 350, 0, 200, 18, Colors.BLUE_LIGHT);
            MenuKit.Label(row, "TextStored", 22, Colors.WHITE, TextAnchor.MiddleRight).Rect(0, 0.5f, 556, 0, 140, ROW_H - 4);
            MenuKit.Label(row, "TextProduction", 22, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(0, 0.5f, 700, 0, 80, ROW_H - 4);
            Ui.Icon(row, "ImageIcon2", "ArrowSide").Rect(0, 0.5f, 788, 0, 32, 32);
            // The trend takes what the fixed columns leave: 1060 - 60 - 836 - 12 = 152 wide.
            // Widening an earlier column means moving this start as well.
            Sparkline.Add(row, "Trend", Colors.BLUE_LIGHT).Rect(0, 0.5f, 836, 0, W - 60 - 836 - 12, ROW_H - 12);
            rows[i] = row;
        }
        BtnLifeSupport = MenuKit.TextButton(panel, "BtnLifeSupport", "btn_action", Colors.BLUE, 360, 60).Rect(0.5f, 1, 0, -14, 360, 60);
    }
}
