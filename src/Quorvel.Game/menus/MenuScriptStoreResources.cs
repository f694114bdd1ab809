using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>The resource store: fixed lots of eight goods for credits, delivered at once into the colony on screen.</summary>
public sealed class MenuScriptStoreResources : MenuScript
{
    /// <summary>The goods of the purchase buttons btn0 to btn7, in order.</summary>
    public static readonly IReadOnlyList<ResourceId> Goods =
    [
        ResourceId.CONCRETE, ResourceId.TOOLS, ResourceId.GLASS, ResourceId.STEEL,
        ResourceId.WATER, ResourceId.FOOD, ResourceId.OXYGEN, ResourceId.FUEL,
    ];

    // layout, reference pixels inside the 900 × 800 panel: two columns of four lots
    const float COL_W = 400, ROW_H = 150, TOP = 116, CAPTION_H = 44, BTN_H = 84;

    public Text txtTitle = null!;
    public Button BtnClose = null!, BtnClose2 = null!, BtnClose3 = null!;
    public readonly Button[] btns = new Button[8];
    public readonly Text[] txtTexts = new Text[8];

    public override void Build(Panel panel)
    {
        txtTitle = Title(panel, 600);
        (BtnClose3, BtnClose, BtnClose2) = Corners(panel, "BtnClose3", "BtnClose", "BtnClose2");
        for (int k = 0; k < Goods.Count; k++)
        {
            float x = k % 2 == 0 ? -COL_W / 2 - 10 : COL_W / 2 + 10, y = TOP + k / 2 * ROW_H;
            txtTexts[k] = Label(panel, "txtText" + k, 28, Colors.WHITE, TextAnchor.MiddleLeft).Rect(0.5f, 0, x, y, COL_W - 20, CAPTION_H);
            var b = btns[k] = TextButton(panel, "btn" + k, "btn_action", Colors.BLUE, COL_W, BTN_H).Rect(0.5f, 0, x, y + CAPTION_H + 4, COL_W, BTN_H);
            b.Child("Text").active = false;
            Ui.Icon(b, "ImageIcon", Goods[k].LabelId()).Rect(0, 0.5f, 14, 0, 60, 60);
            Label(b, "TextAmount", 32, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 86, 0, 120, 56);
            Ui.Icon(b, "ImageCredit", ResourceId.CREDITS.LabelId()).Rect(1, 0.5f, -174, 0, 40, 40);
            Label(b, "TextCost", 30, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0.5f, -16, 0, 150, 56);
        }
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("ResourceStore", true)));
        for (int k = 0; k < Goods.Count; k++)
        {
            var r = Goods[k];
            Put(txtTexts[k], Labels.Get("Buy", true) + ": " + Labels.Upper(Labels.Get(r.LabelId(), true)));
            Put(btns[k].Child<Text>("TextAmount"), "x" + Helper.FloatToString(ResourceDatas.GetBuyAmount(r), "0"));
            Put(btns[k].Child<Text>("TextCost"), Helper.FloatToString(ResourceDatas.GetTotalCost(r), "0"));
            btns[k].AddListener(() => Buy(r));
        }
        foreach (var b in new[] { BtnClose, BtnClose2, BtnClose3 }) b.AddListener(() => Controller.CloseMenu());
    }

    /// <summary>Buys one lot of r for the colony on screen; a refusal changes nothing and says why.</summary>
    public static bool Buy(ResourceId r)
    {
        float cost = ResourceDatas.GetTotalCost(r), amount = ResourceDatas.GetBuyAmount(r);
        var player = Player.instance;
        var colony = player.currentColony;
        var hud = View.Hud;
        if (!colony.resources.CheckCost(ResourceId.CREDITS, cost))
        {
            hud.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", nameof(ResourceId.CREDITS), true));
            return false;
        }
        if (!colony.resources.CanStore(r, amount))
        {
            hud.ShowAlert(Labels.Get("NOT_ENOUGH_STORAGE", Labels.Get(r.LabelId(), true), true));
            return false;
        }
        player.AddCredits(cost, colony, MoneyKind.Store);
        colony.UpdateStorages(r, amount);
        player.resourceStat.AddToBought(r, amount);
        // a purchase is confirmed in passing, in the toast area with the goods' icon; only rewards take the whole screen
        HudManager.Instance?.ShowNotice(Labels.Get("STORE_BOUGHT", "+" + Helper.FloatToString(amount, "0"), Labels.Get(r.LabelId(), true), true), r);
        return true;
    }
}
