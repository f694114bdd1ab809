using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>One good: its description, how full its storages are, and a small diagram of the buildings that make it.</summary>
public sealed class MenuScriptResourceDetail : MenuScript
{
    public Text txtTitle = null!, txtName = null!, txtDesc = null!, txtStored = null!;
    public Button btnClose = null!, btnClose2 = null!, btnBack = null!;
    public Image imgIcon = null!, imgStored = null!;
    public Widget ProdViewConcrete = null!, ProdViewTool = null!, ProdViewSteel = null!, ProdViewCrystal = null!, ProdViewWater = null!;
    public Text txtMineralExtracter = null!, txtConcreteFactory = null!, txtIronExtracter = null!, txtToolFactory = null!, txtSteelFactory = null!,
        txtCrystalOreExtractor = null!, txtCrystalRefinery = null!, txtWaterExtractor = null!, txtOxygenGenerator = null!, txtGreenhouse = null!,
        txtFuelRefinery = null!;
    public ResourceId currentType = ResourceId.NONE;

    /// <summary>The controller hands the resource over as the menu opens; without one the last resource stays.</summary>
    public override void Open(object? param)
    {
        if (param is ResourceId type) Set(type);
        else if (currentType != ResourceId.NONE) Set(currentType);
    }

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("ResourceDescription", true)));
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
        btnClose2.AddListener(() => MenuKit.Game.CloseMenu());
        btnBack.AddListener(() => MenuKit.Game.OpenMenu(MenuId.RESOURCES, null));
        // every building name in the diagrams, the ones the screen names and the extra nodes alike
        foreach (var view in Views)
            foreach (var node in view.Children)
                if (node.tag is BuildingId id && node.FindChild("Name") is Text name)
                    MenuKit.Put(name, Labels.Get(id.NameId(), true));
    }

    Widget[] Views => [ProdViewConcrete, ProdViewTool, ProdViewSteel, ProdViewCrystal, ProdViewWater];

    public void Set(ResourceId type)
    {
        currentType = type;
        MenuKit.Put(txtName, Labels.Upper(Labels.Get(type.LabelId(), true)));
        MenuKit.Put(txtDesc, Labels.Get(type.LabelId() + "_DESC", true));
        imgIcon.sprite = Utils.LoadIcon(type.LabelId());
        var e = Player.instance.currentColony.resources.Get(type) ?? new Resource(type);
        float fill = MenuKit.Ratio(e.storedPercent, 100);
        // the bar turns from green to red below half; the sign says it for a player who does not see the red
        MenuKit.Put(txtStored, HudManager.Warned(Helper.FloatToString(e.stored, "0") + "/" + Helper.FloatToString(e.storage, "0"), e.storage > 0 && fill <= 0.5f));
        imgStored.SetFill(fill);
        imgStored.color = Colors.COLOR_BY_FILL(fill);
        foreach (var v in Views) v.SetActive(false);
        ViewFor(type)?.SetActive(true);
    }

    public Widget? ViewFor(ResourceId type) => type switch
    {
        ResourceId.MINERAL or ResourceId.CONCRETE => ProdViewConcrete,
        ResourceId.IRON or ResourceId.TOOLS => ProdViewTool,
        ResourceId.STEEL => ProdViewSteel,
        ResourceId.CRYSTALORE or ResourceId.CRYSTAL => ProdViewCrystal,
        ResourceId.WATER or ResourceId.OXYGEN or ResourceId.HYDROGEN or ResourceId.FOOD or ResourceId.FUEL => ProdViewWater,
        _ => null,
    };

    // ---- layout ----

    // the view reaches down to the panel's foot; a node is wide enough for the longest one-word name at the readable size
    const float W = 900, VIEW_Y = 330, VIEW_H = 500, NODE_W = 262, NODE_H = 190, PIC = 120, COLUMN = 270, ROW = 150;

    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        (btnBack, btnClose, btnClose2) = MenuKit.CornerButtons(panel, "btnBack", "btnClose", "btnClose2");

        imgIcon = Ui.Icon(panel, "imgIcon", "None").Rect(0, 0, 34, 100, 96, 96);
        txtName = MenuKit.Label(panel, "txtName", 34, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 150, 98, W - 190, 48);
        txtDesc = MenuKit.Label(panel, "txtDesc", 22, Ui.Rgb(0xB8CCE0), TextAnchor.UpperLeft).Rect(0, 0, 150, 150, W - 190, 110);
        imgStored = MenuKit.FlatBar(panel, "imgStored", 0, 0, 34, 276, W - 300, 30, Colors.GREEN);
        txtStored = MenuKit.Label(panel, "txtStored", 28, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -34, 270, 220, 42);

        // each view is a diagram: buildings left to right, an arrow with the good between them
        ProdViewConcrete = View(panel, "ProdViewConcrete");
        txtMineralExtracter = Node(ProdViewConcrete, BuildingId.MINERALEXTRACTOR, 0, 1);
        txtConcreteFactory = Node(ProdViewConcrete, BuildingId.CONCRETEFACTORY, 2, 1);
        Node(ProdViewConcrete, BuildingId.GLASSFACTORY, 2, 0);
        Arrow(ProdViewConcrete, 0, 1, 2, 1, ResourceId.MINERAL);
        Arrow(ProdViewConcrete, 0, 1, 2, 0, ResourceId.MINERAL);
        Output(ProdViewConcrete, 2, 1, ResourceId.CONCRETE);
        Output(ProdViewConcrete, 2, 0, ResourceId.GLASS);

        ProdViewTool = View(panel, "ProdViewTool");
        txtIronExtracter = Node(ProdViewTool, BuildingId.IRONEXTRACTOR, 0, 1);
        txtToolFactory = Node(ProdViewTool, BuildingId.TOOLFACTORY, 2, 1);
        Arrow(ProdViewTool, 0, 1, 2, 1, ResourceId.IRON);
        Output(ProdViewTool, 2, 1, ResourceId.TOOLS);

        ProdViewSteel = View(panel, "ProdViewSteel");
        Node(ProdViewSteel, BuildingId.IRONEXTRACTOR, 0, 1);
        txtSteelFactory = Node(ProdViewSteel, BuildingId.STEELFACTORY, 2, 1);
        Arrow(ProdViewSteel, 0, 1, 2, 1, ResourceId.IRON);
        Output(ProdViewSteel, 2, 1, ResourceId.STEEL);

        ProdViewCrystal = View(panel, "ProdViewCrystal");
        txtCrystalOreExtractor = Node(ProdViewCrystal, BuildingId.CRYSTALOREEXTRACTOR, 0, 1);
        txtCrystalRefinery = Node(ProdViewCrystal, BuildingId.CRYSTALREFINERY, 2, 1);
        Arrow(ProdViewCrystal, 0, 1, 2, 1, ResourceId.CRYSTALORE);
        Output(ProdViewCrystal, 2, 1, ResourceId.CRYSTAL);

        ProdViewWater = View(panel, "ProdViewWater");
        txtWaterExtractor = Node(ProdViewWater, BuildingId.WATEREXTRACTOR, 0, 1);
        txtOxygenGenerator = Node(ProdViewWater, BuildingId.OXYGENGENERATOR, 1, 0);
        txtGreenhouse = Node(ProdViewWater, BuildingId.GREENHOUSE, 1, 2);
        Node(ProdViewWater, BuildingId.HYDROGENGENERATOR, 1, 1);
        txtFuelRefinery = Node(ProdViewWater, BuildingId.FUELREFINERY, 2, 1);
        Arrow(ProdViewWater, 0, 1, 1, 0, ResourceId.WATER);
        Arrow(ProdViewWater, 0, 1, 1, 1, ResourceId.WATER);
        Arrow(ProdViewWater, 0, 1, 1, 2, ResourceId.WATER);
        Arrow(ProdViewWater, 1, 1, 2, 1, ResourceId.HYDROGEN);
        Output(ProdViewWater, 1, 0, ResourceId.OXYGEN);
        Output(ProdViewWater, 1, 2, ResourceId.FOOD);
        Output(ProdViewWater, 2, 1, ResourceId.FUEL);
    }

    static Widget View(Panel panel, string name)
    {
        var v = Ui.Panel(panel, name).Rect(0.5f, 0, 0, VIEW_Y, W - 60, VIEW_H).Hidden();
        Ui.Image(v, "Back", "ui_panel", MenuKit.Row).Fill().raycastTarget = false;
        return v;
    }

    /// <summary>Where the centre of a node's picture sits: three columns, up to three rows (row 1 is the middle).</summary>
    static Vector2 At(int col, int row) => new(150 + col * COLUMN, VIEW_H / 2 + (row - 1) * ROW - 20);

    static float RowScale(Widget view) => view.name == "ProdViewWater" || view.name == "ProdViewConcrete" ? 0.72f : 1f;

    static Text Node(Widget view, BuildingId id, int col, int row)
    {
        float k = RowScale(view);
        var c = At(col, row);
        if (k < 1) c = new Vector2(c.X, VIEW_H / 2 + (row - 1) * ROW - 6);
        var node = Ui.Panel(view, "Node" + id).Rect(0, 0, c.X - NODE_W / 2, c.Y - NODE_H * k / 2, NODE_W, NODE_H * k);
        node.tag = id;
        node.Add(new Image("Picture") { sprite = Utils.LoadSprite(id.SpriteName()), preserveAspect = true, raycastTarget = false })
            .Rect(0.5f, 0, 0, 0, PIC * k, PIC * k);
        var name = MenuKit.Label(node, "Name", 23, Colors.WHITE, TextAnchor.UpperCenter).Rect(0.5f, 0, 0, PIC * k + 2, NODE_W, NODE_H * k - PIC * k - 2);
        name.lineSpacing = 1.0f;
        return name;
    }

    static void Arrow(Widget view, int c0, int r0, int c1, int r1, ResourceId good)
    {
        bool compact = RowScale(view) < 1;
        Vector2 P(int c, int r) => compact ? new Vector2(At(c, r).X, VIEW_H / 2 + (r - 1) * ROW - 6 - 18) : At(c, r) - new Vector2(0, 30);
        var a = P(c0, r0) + new Vector2(PIC / 2, 0);
        var b = P(c1, r1) - new Vector2(PIC / 2 + 12, 0);
        // an elbow: along the row of the source, then up or down, then into the target
        float midX = (a.X + b.X) / 2;
        Segment(view, new Vector2(a.X, a.Y), new Vector2(midX, a.Y));
        Segment(view, new Vector2(midX, Math.Min(a.Y, b.Y)), new Vector2(midX, Math.Max(a.Y, b.Y)));
        Segment(view, new Vector2(midX, b.Y), new Vector2(b.X, b.Y));
        view.Add(new Image("Head") { color = Colors.BLUE_LIGHT, raycastTarget = false }).Rect(0, 0, b.X, b.Y - 8, 14, 16);
        Ui.Icon(view, "Good" + good, good.LabelId()).Rect(0, 0, midX - 20, b.Y - 46, 40, 40);
    }

    static void Segment(Widget view, Vector2 from, Vector2 to)
    {
        const float T = 5;
        float x = Math.Min(from.X, to.X), y = Math.Min(from.Y, to.Y);
        float w = Math.Max(T, Math.Abs(to.X - from.X)), h = Math.Max(T, Math.Abs(to.Y - from.Y));
        view.Add(new Image("Line") { color = Colors.BLUE_LIGHT, raycastTarget = false }).Rect(0, 0, x, y - T / 2, w, h + (h > T ? T : 0));
    }

    /// <summary>The good a building makes, beside its picture.</summary>
    static void Output(Widget view, int col, int row, ResourceId good)
    {
        bool compact = RowScale(view) < 1;
        var c = compact ? new Vector2(At(col, row).X, VIEW_H / 2 + (row - 1) * ROW - 6 - 18) : At(col, row) - new Vector2(0, 30);
        Ui.Icon(view, "Out" + good, good.LabelId()).Rect(0, 0, c.X + PIC / 2 * (compact ? 0.72f : 1) + 6, c.Y - 22, 44, 44);
    }
}
