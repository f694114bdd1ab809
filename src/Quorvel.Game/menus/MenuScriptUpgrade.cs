using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The upgrade tree: the 24 upgrades as tiles in their four chains (spaceship, transport, storage, production),
/// each bought, buyable or locked; a click on a tile tries to buy it.
/// </summary>
public class MenuScriptUpgrade : MenuScript
{
    /// <summary>The upgrade each tile shows: tile i is upgrade position i.</summary>
    public static readonly IReadOnlyList<UpgradeId> IDs = Enumerable.Range(1, 24).Select(i => (UpgradeId)i).ToArray();
    /// <summary>Where each chain starts in the list of positions; a chain runs to the next start.</summary>
    public static readonly IReadOnlyList<int> ChainStarts = [0, 5, 10, 17, 24];

    // the tree fills most of the screen: four rows of up to seven tiles
    const float PANEL_W = 1880, TILE_W = 240, TILE_H = 158, GAP = 22, ROW_STEP = 166, TOP = 108, LEFT = 34;
    static readonly Color4 LinkDim = Ui.Rgb(0x2C4A7A, 0.9f), LinkLit = Ui.Rgb(0x5BFA5B);

    public Text txtTitle = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!;
    public readonly Button[] btnItems = new Button[24];

    public override void Build(Panel panel)
    {
        panel.sizeDelta = new Vector2(PANEL_W, panel.sizeDelta.Y);
        txtTitle = Title(panel, 900);
        (BtnBack, BtnClose, BtnClose2) = Corners(panel, "BtnBack", "BtnClose", "BtnClose2");
        for (int chain = 0; chain < 4; chain++)
            for (int i = ChainStarts[chain]; i < ChainStarts[chain + 1]; i++)
            {
                int column = i - ChainStarts[chain];
                float x = LEFT + column * (TILE_W + GAP), y = TOP + chain * ROW_STEP;
                bool last = i == ChainStarts[chain + 1] - 1;
                // the chain's line runs behind the tiles; a bought tile lights its part of it
                if (!last) Ui.Image(panel, "Link" + i, null, LinkDim).Rect(0, 0, x + TILE_W - 4, y + TILE_H / 2 - 4, GAP + 8, 8).raycastTarget = false;
                btnItems[i] = Tile(panel, i, x, y, last);
            }
    }

    static Button Tile(Panel panel, int i, float x, float y, bool last)
    {
        var tile = Ui.Button(panel, "btnItem" + i, "bg_upgrade_item0", Ui.Rgb(0x22344F)).Rect(0, 0, x, y, TILE_W, TILE_H);
        tile.Child("Text").active = false;
        tile.sliceBorder = 20;
        var link = tile.Add(new Panel("Connections")).Rect(1, 0.5f, GAP + 4, 0, GAP + 8, 8);
        if (!last) Ui.Image(link, "Line", null, LinkLit).Fill().raycastTarget = false;
        Ui.Icon(tile, "ImageIcon", "Locked").Rect(0, 0, 10, 10, 44, 44);
        Label(tile, "TextTitle", 24, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 62, 6, TILE_W - 70, 52);
        Label(tile, "TextDef", 20, Theme.Text, TextAnchor.UpperLeft).Rect(0, 0, 12, 60, TILE_W - 24, 58);
        var cost = Ui.Panel(tile, "PanelCost").Rect(0, 1, 12, -8, TILE_W - 24, 30);
        Ui.Icon(cost, "ImageCredit", ResourceId.CREDITS.LabelId()).Rect(0, 0.5f, 0, 0, 26, 26);
        Label(cost, "TextCredit", 22, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 30, 0, 104, 30);
        Ui.Icon(cost, "ImageCrystal", ResourceId.CRYSTAL.LabelId()).Rect(0, 0.5f, 140, 0, 26, 26);
        Label(cost, "TextCrystal", 22, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 170, 0, TILE_W - 24 - 170, 30);
        Label(tile, "TextDescp", 20, Colors.YELLOW, TextAnchor.MiddleLeft, true).Rect(0, 1, 12, -8, TILE_W - 24, 30);
        return tile;
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("UpgradeMenu", true)));
        foreach (var b in new[] { BtnBack, BtnClose, BtnClose2 }) b.AddListener(() => Controller.CloseMenu());
        for (int i = 0; i < btnItems.Length; i++)
        {
            int position = i;
            btnItems[i].AddListener(() => OnItemClick(position));
        }
    }

    public override void Open(object? param) => Set();

    public void Set()
    {
        for (int i = 0; i < IDs.Count; i++) FillItem(i);
    }

    public void FillItem(int i)
    {
        var id = IDs[i];
        var u = UpgradeDatas.Get(id);
        var tile = btnItems[i];
        var player = Player.instance;
        PutTitle(tile.Child<Text>("TextTitle"), Labels.Get("UPGRADE_" + id + "_NAME", true));
        Put(tile.Child<Text>("TextDef"), Helper.FixTextLenght(Labels.Get("UPGRADE_" + id, true), 100));
        var connections = tile.Child("Connections");
        connections.SetActive(false);
        var icon = tile.Child<Image>("ImageIcon");
        var cost = tile.Child("PanelCost");
        var descp = tile.Child<Text>("TextDescp");
        if (player.IsUpgradeCompleted(i))
        {
            Extensions.SetSprite(tile, "bg_upgrade_item2");
            icon.sprite = Utils.LoadIcon("Ok");
            connections.SetActive(true);
            cost.SetActive(false);
            descp.SetActive(true);
            Put(descp, Labels.Get("Completed", true));
        }
        else if (UpgradeDatas.IsLevelUnlocked(id) && UpgradeDatas.IsPrerequisiteUnlocked(id))
        {
            Extensions.SetSprite(tile, "bg_upgrade_item1");
            icon.sprite = Utils.LoadIcon("Production");
            cost.SetActive(true);
            Put(cost.Child<Text>("TextCredit"), u.unlockCost.ToString(CultureInfo.InvariantCulture));
            Put(cost.Child<Text>("TextCrystal"), u.unlockCostCrystal.ToString(CultureInfo.InvariantCulture));
            descp.SetActive(false);
        }
        else
        {
            Extensions.SetSprite(tile, "bg_upgrade_item0");
            icon.sprite = Utils.LoadIcon("Locked");
            cost.SetActive(false);
            descp.SetActive(true);
            // the level is written in the player's language, not as a fixed English phrase
            Put(descp, Labels.Get("UnlockAtLevel", u.levelUnlock.ToString(CultureInfo.InvariantCulture), true));
        }
        // a tile whose sprite is missing keeps a plain plate in the colour of its look
        if (tile.sprite == null) tile.color = player.IsUpgradeCompleted(i) ? Ui.Rgb(0x1E5A32) : cost.active ? Ui.Rgb(0x1F4E8A) : Ui.Rgb(0x22344F);
        else tile.color = PureWhite;
    }

    /// <summary>
    /// Names end in their level ("Transport Stufe 2"), and the title beside the icon has room for about fifteen
    /// letters a line. A name that needs two lines breaks before its level word, so the number never stands
    /// alone on the second line ("Transport / Stufe 2").
    /// </summary>
    static void PutTitle(Text title, string name)
    {
        Put(title, Helper.FixTextLenght(name, 100));
        var m = title.scene?.host.textMeasurer;
        name = name.TrimEnd();
        int level = name.LastIndexOf(' ');
        int cut = level > 0 ? name.LastIndexOf(' ', level - 1) : -1;
        if (m == null || cut <= 0 || name.AsSpan(level + 1).IndexOfAnyExceptInRange('0', '9') >= 0) return;
        if (title.Layout(title.CanvasRect().w, m).lines.Count < 2) return;
        Put(title, Helper.FixTextLenght(name[..cut] + "\n" + name[(cut + 1)..], 100));
    }

    public void OnItemClick(int i)
    {
        scene?.host.Log("Clicked " + i.ToString(CultureInfo.InvariantCulture));
        if (UpgradeDatas.BuyUpgrade(i)) Set();
    }
}

/// <summary>The script the scene gives its MenuTechTree panel: the upgrade screen.</summary>
public sealed class MenuScriptTechTree : MenuScriptUpgrade;
