using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The HUD's time controls: the pause button, the speed buttons (the current one lit), the clock of the colony on
/// screen (days:hours:minutes of game time played in it) and the PAUSED sign. They follow the game on every real
/// frame and build a new text only when what they show has changed.
/// </summary>
public sealed class HudTimeControls : SceneComponent
{
    public const string PANEL = "HudTime", SIGN = "HudPaused";
    public const string PAUSE_SPRITE = "btn_hud_pause", PLAY_SPRITE = "btn_hud_play";
    public static readonly Color4 Idle = Ui.Rgb(0x22314F), Lit = Colors.ORANGE;
    static readonly Color4 DarkText = Ui.Rgb(0x0B0F1C), LightText = new(1, 1, 1, 1);

    public Button btnPause = null!;
    public readonly Button[] btnSpeeds = new Button[TimeControl.Speeds.Count];
    public Widget clock = null!;
    public Text txtClock = null!, txtCaption = null!;
    public Widget sign = null!;

    int shownSpeed = -1;
    bool? shownPaused;
    long shownMinutes = -1;

    public static string SpeedButton(int speed) => "BtnSpeed" + speed.ToString(CultureInfo.InvariantCulture);
    public static string SpeedText(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "×";

    /// <summary>Game seconds as days:hours:minutes, the hours and minutes of two digits.</summary>
    public static string ClockText(double seconds)
    {
        long minutes = (long)Math.Floor(Math.Max(0, seconds) / 60);
        long days = minutes / (24 * 60), hours = minutes / 60 % 24;
        return days.ToString(CultureInfo.InvariantCulture) + ":" + hours.ToString("00", CultureInfo.InvariantCulture) + ":"
               + (minutes % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public override void Awake()
    {
        var panel = scene.canvas.Child("Hud/" + PANEL);
        btnPause = panel.Child<Button>("BtnPause");
        for (int i = 0; i < btnSpeeds.Length; i++) btnSpeeds[i] = panel.Child<Button>(SpeedButton(TimeControl.Speeds[i]));
        clock = panel.Child("Clock");
        txtClock = clock.Child<Text>("TextValue");
        txtCaption = clock.Child<Text>("TextCaption");
        sign = scene.canvas.Child(SIGN);
    }

    public override void Start()
    {
        btnPause.AddListener(() => GameManager.Instance?.TogglePause());
        for (int i = 0; i < btnSpeeds.Length; i++)
        {
            int speed = TimeControl.Speeds[i];
            btnSpeeds[i].AddListener(() => GameManager.Instance?.ChooseSpeed(speed));
        }
        MenuKit.Put(txtCaption, Labels.Get("ColonyTime", true));
        Refresh();
    }

    public override void Update() => Refresh();

    public void Refresh()
    {
        var time = GameLayer.Current.time;
        if (time.speed != shownSpeed)
        {
            shownSpeed = time.speed;
            for (int i = 0; i < btnSpeeds.Length; i++)
            {
                bool lit = TimeControl.Speeds[i] == shownSpeed;
                btnSpeeds[i].color = lit ? Lit : Idle;
                btnSpeeds[i].Child<Text>("Text").color = lit ? DarkText : LightText;
            }
            clock.tipArguments = [SpeedText(shownSpeed)];
        }
        if (time.paused != shownPaused)
        {
            shownPaused = time.paused;
            // a long word (Polish, Turkish) shrinks to the sign's width rather than run past it
            if (time.paused) MenuKit.Put(sign.Child<Text>("Text"), Labels.Upper(Labels.Get("PAUSED", true)));
            sign.SetActive(time.paused);
            // the button offers what a press does: play while paused, pause while running
            Extensions.SetSprite(btnPause, time.paused ? PLAY_SPRITE : PAUSE_SPRITE);
            btnPause.color = time.paused ? Colors.GREEN : Colors.BLUE;
            btnPause.tip = time.paused ? "ResumeName" : "PauseName";
        }
        long minutes = (long)Math.Floor(Player.instance.currentColony.played / 60);
        if (minutes != shownMinutes)
        {
            shownMinutes = minutes;
            txtClock.text = ClockText(Player.instance.currentColony.played);
        }
    }
}
