using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Scene 1: a patch of colony ground with a few of the game's buildings under the dusk sky, and in a HUD panel the
/// colony being landed at, the progress bar and a tip, while the game scene loads behind it.
/// </summary>
public sealed class LoadingSceneBuilder : SceneBuilder
{
    const float TITLE_Y = 36, TITLE_SIZE = 104, TAGLINE_Y = 150;
    // the ground is a diamond of ISLAND × ISLAND cells, its top corner at ISLAND_TOP
    const int ISLAND = 4;
    const float CELL_W = 220, CELL_H = CELL_W / 2, ISLAND_TOP = 330, CLIFF = 56;
    const float PANEL_W = 1160, PANEL_H = 200, PANEL_BOTTOM = 40, BAR_W = 1040, BAR_H = 30;

    /// <summary>The buildings standing on the ground, back to front: kind, row and column.</summary>
    static readonly IReadOnlyList<(BuildingId kind, int row, int col)> Diorama =
    [
        (BuildingId.SOLARARRAY, 0, 0), (BuildingId.SOLARARRAY, 0, 1), (BuildingId.BATTERY, 1, 0),
        (BuildingId.SERVER, 0, 3), (BuildingId.HABITAT, 1, 2), (BuildingId.CONCRETESTORAGE, 2, 0),
        (BuildingId.HABITAT, 2, 3), (BuildingId.TOOLSTORAGE, 3, 1), (BuildingId.CONCRETEFACTORY, 3, 3),
    ];

    public override string Name => "Loading";

    public override IEnumerable<float> Build(Scene scene)
    {
        var root = scene.canvas;
        var sky = Utils.LoadSprite("bg_loading");
        // the art a little dimmed, so the texts in front of it read; without art the plain background colour
        var bg = Ui.Image(root, "Background", "bg_loading", sky == null ? Theme.Background : Ui.Rgb(0xB8B8C4)).Fill();
        bg.raycastTarget = false;

        var ground = Ui.Image(root, "ImageGround", "loading_ground", new Color4(1, 1, 1, 1))
            .Rect(0.5f, 0, 0, ISLAND_TOP, ISLAND * CELL_W, ISLAND * CELL_H + CLIFF);
        ground.raycastTarget = false;
        ground.active = ground.sprite != null;
        var standing = Ui.Panel(root, "Buildings").Fill();
        foreach (var (kind, row, col) in Diorama.OrderBy(d => d.row + d.col).ThenBy(d => d.col))
        {
            var s = Utils.LoadSprite(kind.SpriteName());
            if (s == null) continue;
            // a building stands on its cell as on the map: its foot half a cell under the cell's centre
            float x = (col - row) * CELL_W / 2, foot = ISLAND_TOP + (row + col + 2) * CELL_H / 2;
            float w = s.width * MapSpace.UNITS_PER_PIXEL * CELL_W / MapSpace.CELL_WIDTH, h = w * s.height / s.width;
            var img = standing.Add(new Image("Building" + kind + row + col) { sprite = s, raycastTarget = false });
            img.Rect(0.5f, 0, x, foot - h, w, h);
        }

        Ui.Text(root, "TextTitle", "QUORVEL", TITLE_SIZE, Theme.Text, bold: true).Rect(0.5f, 0, 0, TITLE_Y, 1400, 130);
        Ui.Text(root, "TextSubtitle", "", 32, Theme.Accent, bold: true).Rect(0.5f, 0, 0, TAGLINE_Y, 1000, 48);

        var panel = Ui.Image(root, "PanelProgress", "panel_hud", Ui.Rgb(0x0F1830, 0.9f)).Rect(0.5f, 1, 0, -PANEL_BOTTOM, PANEL_W, PANEL_H);
        panel.sliceBorder = 24;
        panel.raycastTarget = false;
        var status = MenuKit.Label(panel, "TextStatus", 34, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0.5f, 0, 0, 18, BAR_W, 48);
        status.wrap = false;
        var back = Ui.Image(panel, "ProgressBack", "ui_bar_bg", MenuKit.BarBack).Rect(0.5f, 0, 0, 74, BAR_W, BAR_H);
        back.sliceBorder = Utils.LoadSprite("ui_bar_bg") == null ? 0 : 6;
        back.raycastTarget = false;
        var fill = back.Add(new Image("ImageProgress")
        {
            sprite = Utils.LoadSprite("ui_bar_fill"), color = Theme.Accent, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false,
        }).Fill(3, 3, 3, 3);
        var tip = MenuKit.Label(panel, "TextTip", 27, Theme.TextDim, TextAnchor.UpperLeft).Rect(0.5f, 0, 0, 118, BAR_W, 72);
        tip.lineSpacing = 1.1f;
        scene.AddComponent(new LoadingManager { imgProgress = fill, txtStatus = status, txtTip = tip });
        yield break;
    }
}
