using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The statistics on the HUD: the button and the key that open the screen (and close it again), the screen's
/// crosshair each frame while it is open, and under the credits' tip the card with their last game hour.
/// </summary>
public sealed class StatsHud : SceneComponent
{
    public const string BUTTON = "Hud/HudStats/BtnStats", TREND = "HudOverlay/CreditsTrend", CREDITS = "Hud/HudTopBar/Credit";

    public Button button = null!;
    public Image trend = null!;
    Widget credits = null!;
    LineGraph spark = null!;
    Text change = null!;
    float shownAt = float.NaN, trendWidth;

    public override void Awake()
    {
        button = scene.Get<Button>(BUTTON);
        trend = scene.Get<Image>(TREND);
        credits = scene.Get(CREDITS);
        spark = trend.Child<LineGraph>("Spark");
        change = trend.Child<Text>("TextChange");
        trendWidth = trend.sizeDelta.X;
    }

    public override void Start()
    {
        button.AddListener(Open);
        trend.Child<Text>("TextCaption").text = Labels.Get("STATS_LAST_HOUR", true);
    }

    static void Open() => GameManager.Instance?.OpenMenu(MenuId.STATISTICS, null);

    public override void Update()
    {
        Keys();
        if (GameManager.Instance?.Menu<MenuScriptStatistics>(MenuId.STATISTICS) is { isShown: true } screen) screen.Pointer(host.input);
        CreditsTrend();
    }

    void Keys()
    {
        if (!host.input.Pressed(KeyCommand.Statistics) || host.runner.ui.focused != null) return;
        if (GameManager.Instance?.HudKeysWait() ?? false) return;
        Open();
    }

    /// <summary>While the credits' tip shows, the card under it draws their last game hour, refreshed each game minute.</summary>
    void CreditsTrend()
    {
        var ui = host.runner.ui;
        var tip = scene.tooltip;
        bool show = ui.tipShown && ui.tipOwner == credits && tip != null && tip.active;
        if (!show)
        {
            if (trend.active) trend.SetActive(false);
            shownAt = float.NaN;
            return;
        }
        var p = Player.instance;
        if (!trend.active || p.stats.lastMinute != shownAt)
        {
            shownAt = p.stats.lastMinute;
            float delta = Sparkline.Fill(spark, p.stats, p.stats.game, 0);
            change.text = float.IsNaN(delta) ? "" : (delta >= 0 ? "+" : "") + delta.ToString("#,0", CultureInfo.InvariantCulture);
            change.color = float.IsNaN(delta) || delta == 0 ? Colors.WHITE : delta > 0 ? Colors.GREEN : Colors.RED;
        }
        // under the tip, as wide as it when it is wider
        trend.sizeDelta = new System.Numerics.Vector2(MathF.Max(trendWidth, tip!.sizeDelta.X), trend.sizeDelta.Y);
        trend.anchoredPosition = tip.anchoredPosition + new System.Numerics.Vector2(0, tip.sizeDelta.Y + 6);
        if (!trend.active)
        {
            trend.SetActive(true);
            trend.SetAsLastSibling();
        }
    }
}
