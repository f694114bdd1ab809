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

    // the tree fills most of the screen: four rows of up to seven tiles, and under them the line that tells about
    // the tile under the pointer
    const float PANEL_W = 1880, TILE_W = 240, TILE_H = 132, GAP = 22, ROW_STEP = 146, TOP = 112, LEFT = 34;
    static readonly Color4 LinkDim = Ui.Rgb(0x2C4A7A, 0.9f), LinkLit = Ui.Rgb(0x5BFA5B);

    public Text txtTitle = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!;
    public readonly Button[] btnItems = new Button[24];
    public HoverInfo info = null!;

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
        info = HoverInfo.Build(this, panel, PANEL_W - 40, Describe);
    }

    /// <summary>A tile's name and what the upgrade does, for the line under the tree.</summary>
    public string? Describe(Button tile)
    {
        int i = Array.IndexOf(btnItems, tile);
        if (i < 0) return null;
        return "<b>" + tile.Child<Text>("TextTitle").text.Trim().Replace('\n', ' ') + "</b>   " + tile.Child<Text>("TextDef").text.Trim();
    }

    static Button Tile(Panel panel, int i, float x, float y, bool last)
    {
        var tile = Ui.Button(panel, "btnItem" + i, "bg_upgrade_item0", Ui.Rgb(0x22344F)).Rect(0, 0, x, y, TILE_W, TILE_H);
        tile.Child("Text").active = false;
        tile.sliceBorder = 20;
        var link = tile.Add(new Panel("Connections")).Rect(1, 0.5f, GAP + 4, 0, GAP + 8, 8);
        if (!last) Ui.Image(link, "Line", null, LinkLit).Fill().raycastTarget = false;
        Ui.Icon(tile, "ImageIcon", "Locked").Rect(0, 0, 10, 10, 44, 44);
        var title = Label(tile, "TextTitle", 24, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 58, 6, TILE_W - 64, 56);
        title.lineSpacing = 1.05f;
        // what the upgrade does is read in the line under the tree; the tile keeps its name, price or state
        Label(tile, "TextDef", 23, Theme.Text, TextAnchor.UpperLeft).Rect(0, 0, 12, 60, TILE_W - 24, 58).active = false;
        var cost = Ui.Panel(tile, "PanelCost").Rect(0, 1, 12, -10, TILE_W - 24, 32);
        Ui.Icon(cost, "ImageCredit", ResourceId.CREDITS.LabelId()).Rect(0, 0.5f, 0, 0, 26, 26);
        Label(cost, "TextCredit", 23, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 30, 0, 104, 30);
        Ui.Icon(cost, "ImageCrystal", ResourceId.CRYSTAL.LabelId()).Rect(0, 0.5f, 140, 0, 26, 26);
        Label(cost, "TextCrystal", 23, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 170, 0, TILE_W - 24 - 170, 30);
        var state = Label(tile, "TextDescp", 23, Colors.YELLOW, TextAnchor.LowerLeft, true).Rect(0, 1, 12, -8, TILE_W - 24, 62);
        state.lineSpacing = 1.05f;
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
        info.Reset();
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
            Put(cost.Child<Text>("TextCredit"), Helper.Whole((long)u.unlockCost));
            Put(cost.Child<Text>("TextCrystal"), Helper.Whole((long)u.unlockCostCrystal));
            descp.SetActive(false);
        }
        else
        {
            Extensions.SetSprite(tile, "bg_upgrade_item0");
            icon.sprite = Utils.LoadIcon("Locked");
            cost.SetActive(false);
            descp.SetActive(true);
            // the level is written in the player's language, not as a fixed English phrase
            Put(descp, Labels.Get("UnlockAtLevel", Helper.Whole(u.levelUnlock), true));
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
