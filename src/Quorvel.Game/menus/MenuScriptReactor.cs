/*
 * Draws the reactor's stages and output from the state kept in Player. Build creates the widgets,
 * after which Wire can fill in the fixed captions and attach the clicks; Open, Set and Tick all
 * lead to the same full redraw. That redraw lets SetItem reset each tile first and only then draws
 * the running stage's progress. A click hands the stage number to Player and changes no widget
 * itself, so its effect appears when Tick next runs.
 */
using Quorvel.Core;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The reactor of the second colony: its four stages with price, duration and state, the progress of the stage
/// under way and what the finished reactor gives. A click on the next stage's tile starts it.
/// </summary>
public sealed class MenuScriptReactor : MenuScript
{
    /// <summary>
    /// Sections for positive, negative and zero numbers: 12.5 reads +12.5 and 0 reads 0.0.
    /// </summary>
    const string NUMBER = "+#.#;-#.#;0.0";
    /// <summary>What the output panels objProd0 to objProd2 stand for.</summary>
    public static readonly IReadOnlyList<ResourceId> Outputs = [ResourceId.CREDITS, ResourceId.ELECTRICITY, ResourceId.CPU];

    // layout inside the 900 × 800 panel
    const float TILE_W = 860, TILE_H = 112, TILE_STEP = 122, TOP = 104, PROD_Y = 606, PROD_W = 272, PROD_H = 150;

    public Text txttitle = null!;
    public readonly Button[] item = new Button[Player.REACTOR_STAGES];
    public readonly Widget[] objProd = new Widget[3];
    public readonly Cargo[] req = Enumerable.Range(0, Player.REACTOR_STAGES).Select(Player.ReactorRequirement).ToArray();

    public override void Build(Panel panel)
    {
        txttitle = Title(panel, 600);
        txttitle.name = "txttitle";
        for (int i = 0; i < item.Length; i++)
        {
            // Tile tops lie 122 apart: 104, 226, 348 and 470 for four stages. The last ends at
            // 582, 24 above the output panels.
            var tile = item[i] = Ui.Button(panel, "item" + i, "bg_reactor_item0", Ui.Rgb(0x22344F)).Rect(0.5f, 0, 0, TOP + i * TILE_STEP, TILE_W, TILE_H);
            // The caption the button arrives with has to go before the menu's own child of the
            // same name is added, because SetItem looks that child up by name.
            tile.Child("Text").RemoveFromParent();
            tile.sliceBorder = 20;
            Ui.Icon(tile, "ImageIcon", "Locked").Rect(0, 0.5f, 20, -4, 64, 64);
            Label(tile, "Text", 30, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 100, -4, 430, 80);
            Label(tile, "TextValue0", 30, Theme.Text, TextAnchor.MiddleRight, true).Rect(1, 0.5f, -220, -4, 90, 56);
            Ui.Icon(tile, "ImageResource1", req[i].resourceId.LabelId()).Rect(1, 0.5f, -146, -4, 48, 48);
            Label(tile, "TextValue1", 30, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0.5f, -18, -4, 126, 56);
            FlatBar(tile, "ImageFill", 0.5f, 1, 0, -8, TILE_W - 40, 16, Colors.GREEN);
        }
        for (int k = 0; k < objProd.Length; k++)
        {
            // k - 1 centres the row, with offsets -294, 0 and 294. Three panels of 272 and two
            // gaps of 22 make 860, the tiles' width.
            var p = objProd[k] = Ui.Image(panel, "objProd" + k, "ui_panel_light", Row).Rect(0.5f, 0, (k - 1) * (PROD_W + 22), PROD_Y, PROD_W, PROD_H);
            ((Image)p).sliceBorder = 20;
            ((Image)p).raycastTarget = false;
            Ui.Icon(p, "ImageIcon", Outputs[k].LabelId()).Rect(0, 0, 16, 14, 44, 44);
            Label(p, "TextName", 26, Theme.TextDim, TextAnchor.MiddleLeft, true).Rect(0, 0, 68, 10, PROD_W - 80, 52);
            Label(p, "TextValue", 40, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 66, PROD_W - 30, 50);
            FlatBar(p, "ImageFill", 0.5f, 1, 0, -14, PROD_W - 32, 18, Colors.BLUE_LIGHT);
        }
    }

    protected override void Wire()
    {
        Put(txttitle, Labels.Upper(Labels.Get("REACTOR_NAME", true)));
        for (int i = 0; i < item.Length; i++)
        {
            // A copy for each pass: the lambdas would otherwise share i, and every click would
            // send item.Length.
            int index = i;
            item[i].AddListener(() => OnItemClick(index));
        }
        for (int k = 0; k < objProd.Length; k++) Put(objProd[k].Child<Text>("TextName"), Labels.Get(Outputs[k].LabelId(), true));
    }

    public override void Open(object? param) => Set();

    public void Set() => Tick();

    public override void Tick()
    {
        var p = Player.instance;
        int s = p.reactorStage, r = p.reactorRemain;
        for (int i = 0; i < item.Length; i++) SetItem(i, s);
        bool completed = p.IsReactorCompleted;
        for (int k = 0; k < objProd.Length; k++)
        {
            // Index 1 is electricity in Outputs, the one panel that gets a figure, and only once
            // the reactor is completed. Reordering Outputs would put the figure under another
            // name.
            var value = k == 1 && completed ? Helper.Format(Constants.REACTOR_PRODUCTION, NUMBER) : "0";
            Put(objProd[k].Child<Text>("TextValue"), value);
            objProd[k].Child<Image>("ImageFill").SetFill(completed ? 1 : 0);
        }
        // Has to follow the SetItem loop, which empties this bar. With a total of 100 and 25
        // remaining it shows 0.75; the bounds check covers a stage number past the last tile.
        if (r > 0 && s < item.Length)
            item[s].Child<Image>("ImageFill").SetFill((Constants.REACTOR_TOTAL - r) / (float)Constants.REACTOR_TOTAL);
    }

    /// <summary>
    /// s counts the finished stages and is also the index of the next one. With s = 2, tiles 0 and
    /// 1 show Ok and a full bar, tile 2 shows Production and tile 3 Locked.
    /// </summary>
    void SetItem(int i, int s)
    {
        var tile = item[i];
        var fill = tile.Child<Image>("ImageFill");
        Extensions.SetSprite(tile, "bg_reactor_item0");
        fill.SetFill(0);
        Put(tile.Child<Text>("TextValue0"), Utils.TimeToString(Constants.REACTOR_TOTAL));
        Put(tile.Child<Text>("TextValue1"), Helper.Format(req[i].value, NUMBER));
        tile.Child<Image>("ImageResource1").sprite = Utils.LoadIcon(req[i].resourceId.LabelId());
        var icon = tile.Child<Image>("ImageIcon");
        if (i > s) icon.sprite = Utils.LoadIcon("Locked");
        else if (i == s)
        {
            icon.sprite = Utils.LoadIcon("Production");
            Extensions.SetSprite(tile, "bg_reactor_item1");
        }
        else
        {
            icon.sprite = Utils.LoadIcon("Ok");
            Extensions.SetSprite(tile, "bg_reactor_item1");
            fill.SetFill(1);
        }
        Put(tile.Child<Text>("Text"), Labels.Get("REACTOR_DESC" + i, true));
        // without the art, the plate shows its state by colour
        tile.color = tile.sprite != null ? PureWhite : i <= s ? Ui.Rgb(0x1F4E8A) : Ui.Rgb(0x22344F);
    }

    /// <summary>Starts stage i if it is the next one and the colony can pay; the screen shows it at the next refresh.</summary>
    public void OnItemClick(int _index) => Player.instance.StartReactorStage(_index);
}
