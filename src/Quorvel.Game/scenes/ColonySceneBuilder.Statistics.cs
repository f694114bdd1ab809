using Quorvel.Core;

namespace Quorvel.Game;

// The statistics on the HUD: their button beside the menu buttons (its tip names its key), the card that shows the
// credits' last game hour under their tip, and the component that runs both and the screen's crosshair.
public sealed partial class ColonySceneBuilder
{
    const float TREND_W = 360, TREND_H = 120;

    static void BuildStatistics(Scene scene)
    {
        var hud = scene.canvas.Child("Hud");
        // left of the row of menu buttons, whatever its length
        var row = hud.Child<Image>("HudButtons");
        float plate = BTN + 2 * BTN_GAP;
        var panel = Panel9(hud, "HudStats").Rect(1, 1, row.anchoredPosition.X - row.sizeDelta.X - BTN_GAP, -MARGIN, plate, plate);
        var button = Ui.Button(panel, "BtnStats", "btn_hud_stats", Colors.BLUE).Rect(0.5f, 0.5f, 0, 0, BTN, BTN);
        button.tip = "STATS_TITLE";
        button.tipCommand = KeyCommand.Statistics;

        var trend = Ui.Image(scene.canvas.Child("HudOverlay"), "CreditsTrend", "panel_hud", Ui.Rgb(0x05080F, 0.94f)).Rect(0, 0, 0, 0, TREND_W, TREND_H).Hidden();
        trend.sliceBorder = 24;
        trend.raycastTarget = false;
        var caption = Ui.Text(trend, "TextCaption", "", 22, Ui.Rgb(0x8C96B4), TextAnchor.MiddleLeft).Rect(0, 0, 16, 8, TREND_W - 150, 30);
        caption.wrap = false;
        Ui.Text(trend, "TextChange", "", 22, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -16, 8, 140, 30).wrap = false;
        Sparkline.Add(trend, "Spark", Ui.Rgb(0xFFC93C), 3).Rect(0, 0, 16, 44, TREND_W - 32, TREND_H - 56);

        scene.AddComponent(new StatsHud());
    }
}
