using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The heads-up display: level and its bar, objectives, credits, the colony's key values and needs, the spaceship
/// timer, the alert strip, the resource help button, the reveal animation, tips and the message queue.
/// It also moves queued score into the player record and raises the level, a share each game frame.
/// </summary>
public sealed class HudManager : SceneComponent, IHudView
{
    /// <summary>The current session's HUD, while its game scene runs.</summary>
    public static HudManager? Instance { get => GameLayer.Current.hud; private set => GameLayer.Current.hud = value; }

    /// <summary>Score moved from the queue into the record per frame.</summary>
    public const float SCORE_PER_FRAME = 20;
    /// <summary>HUD refreshes the help button stays.</summary>
    public const int HELP_REFRESHES = 20;
    public const float AD_REWARD = 10000;

    public Text txtLevel = null!;
    public Image imgLevel = null!;
    public Image[] imgObjectives = new Image[4];
    public Text[] txtObjectives = new Text[4];
    public Button BtnAction = null!;
    public Text txtCredit = null!, txtCPU = null!, txtHappiness = null!, txtWorkers = null!, txtElectricity = null!;
    public Image imgHappiness = null!;
    public Text txtConcrete = null!, txtTools = null!, txtCrystal = null!;
    public Text txtWater = null!, txtFood = null!, txtOxygen = null!, txtCarbondioxide = null!, txtHealth = null!, txtEducation = null!;
    /// <summary>The newest toast of the alert strip; its child "Text" holds the newest alert.</summary>
    public Image resourceBarAlert = null!;
    public ToastArea toasts = null!;
    public Button btnHelp = null!;
    public ResourceId helpResourceType = ResourceId.NONE;
    public int helpResourceTimer;
    public Panel MessageBox = null!;
    public MenuScriptMessageBox messageBoxScript = null!;
    public bool isMessageBoxActive;
    public readonly List<string> messageQueue = [];
    public readonly List<string> shownTips = [];
    public Button animReveal = null!;
    public Button btnAnimRevealClose = null!;
    public Text txtSpaceshipTimer2 = null!;
    public Button btnReward = null!;
    ObjectivesFold? fold;
    public float xpQueue;
    /// <summary>The card that tells a new level and what it opens.</summary>
    public LevelUpCard? levelUpCard;

    /// <summary>Reports a new level to the session's analytics.</summary>
    static void analyticsLevelUp(int level, float credits) => GameSession.Current.levelUpAnalytics(level, credits);
    /// <summary>Asks the ad provider to get a rewarded ad ready, and to show one.</summary>
    static void requestRewarded() => GameLayer.Current.requestRewarded();
    static void showRewarded() => GameLayer.Current.showRewarded();

    public override void Awake()
    {
        if (RemoveIfDuplicate(Instance)) return;
        Instance = this;
        View.Hud = this;

        var hud = hudRoot = scene.canvas.Child("Hud");
        txtLevel = hud.Child<Text>("HudLevel/TxtLevel");
        imgLevel = hud.Child<Image>("HudLevel/ImgLevel");
        for (int i = 0; i < 4; i++)
        {
            imgObjectives[i] = hud.Child<Image>($"HudObjectives/Objective{i}/ImageIcon");
            txtObjectives[i] = hud.Child<Text>($"HudObjectives/Objective{i}/TextValue");
        }
        BtnAction = hud.Child<Button>("HudObjectives/BtnAction");
        txtCredit = Value(hud, "Credit");
        txtCPU = Value(hud, "CPU");
        txtHappiness = Value(hud, "Happiness");
        imgHappiness = hud.Child<Image>("HudTopBar/Happiness/ImageIcon");
        txtWorkers = Value(hud, "Workers");
        txtElectricity = Value(hud, "Electricity");
        txtConcrete = Value(hud, "Concrete");
        txtTools = Value(hud, "Tools");
        txtCrystal = Value(hud, "Crystal");
        txtWater = Need(hud, "Water");
        txtFood = Need(hud, "Food");
        txtOxygen = Need(hud, "Oxygen");
        txtCarbondioxide = Need(hud, "Carbondioxide");
        txtHealth = Need(hud, "Health");
        txtEducation = Need(hud, "Education");
        txtSpaceshipTimer2 = hud.Child<Text>("HudSpaceship/TextValue");
        var overlay = scene.canvas.Child("HudOverlay");
        resourceBarAlert = overlay.Child<Image>("HudAlert");
        toasts = scene.FindComponent<ToastArea>() ?? scene.AddComponent(new ToastArea());
        btnHelp = overlay.Child<Button>("BtnHelp");
        btnReward = hud.Child<Button>("HudAd/BtnReward");
        MessageBox = scene.canvas.Child<Panel>("MessageBox");
        messageBoxScript = (MenuScriptMessageBox)MessageBox.tag!;
        animReveal = scene.canvas.Child<Button>("AnimReveal");
        btnAnimRevealClose = animReveal.Child<Button>("BtnClose");

        MessageBox.SetActive(false);
        btnHelp.AddListener(BtnHelpClicked);
        btnHelp.SetActive(false);
        btnAnimRevealClose.AddListener(HideRevealAnimation);
        animReveal.AddListener(HideRevealAnimation);
        levelUpCard = scene.FindComponent<LevelUpCard>();
    }

    static Text Value(Widget hud, string item) => hud.Child<Text>("HudTopBar/" + item + "/TextValue");
    static Text Need(Widget hud, string item) => hud.Child<Text>("HudNeeds/" + item + "/TextValue");

    public override void Start()
    {
        BtnAction.AddListener(BtnActionClicked);
        BtnAction.Child<Text>("Text").text = Labels.Upper(Labels.Get("ClaimReward", true));
        btnReward.AddListener(RewardBtnClicked);
        fold = scene.FindComponent<ObjectivesFold>();
        HudBreakdowns.Wire(scene.canvas.Child("Hud"));
        AdsEvents.OnRewardEarned += RewardEarned;
        requestRewarded();
        TellIfReadOnly();
        // the HUD comes on with its figures, not as a frame of empty and zero ones
        ShowFigures();
    }

    /// <summary>A game saved by a newer version is open read-only: the player hears it once, when it first comes on screen.</summary>
    void TellIfReadOnly()
    {
        var p = Player.instance;
        if (!p.savedByNewerVersion || p.readOnlyTold) return;
        p.readOnlyTold = true;
        ShowMessageBox(Labels.Get("MSG_SAVE_NEWER", p.savedBy!, GameVersion.Current, true), false, null);
    }

    public override void OnDestroy()
    {
        AdsEvents.OnRewardEarned -= RewardEarned;
        if (Instance != this) return;
        Instance = null;
        if (View.Hud == this) View.Hud = null!;
    }

    /// <summary>
    /// The part of the window, in screen pixels, that the HUD leaves to the map: under the top bar and the needs,
    /// above the bottom row of buttons, right of the objectives while they are unfolded.
    /// </summary>
    public RectF FreeArea()
    {
        float w = scene.ScreenWidth, h = scene.ScreenHeight;
        var hud = scene.canvas.Child("Hud");
        float top = 0, bottom = h, left = 0;
        foreach (var name in new[] { "HudTopBar", "HudNeeds" })
            if (hud.FindChild(name) is { activeInHierarchy: true } bar) top = Math.Max(top, UiDispatcher.ScreenRect(scene, bar).yMax);
        if (hud.FindChild("HudButtons") is { activeInHierarchy: true } row) bottom = Math.Min(bottom, UiDispatcher.ScreenRect(scene, row).y);
        if (fold is not { folded: true } && hud.FindChild("HudObjectives") is { activeInHierarchy: true } objectives)
            left = UiDispatcher.ScreenRect(scene, objectives).xMax;
        return new RectF(left, top, Math.Max(0, w - left), Math.Max(0, bottom - top));
    }

    // ---- refresh, once per game second ----

    /// <summary>The game second's refresh: the figures, then the tips they call for and the help button's countdown.</summary>
    public void UpdateHUD()
    {
        ShowFigures();
        var c = Player.instance.currentColony;
        if (c.happiness > 70) ShowTip("TIP_WORKERS_HAPPY");
        else if (!(c.happiness > 49)) ShowTip("TIP_WORKERS_UNHAPPY");

        if (helpResourceTimer >= 1)
        {
            helpResourceTimer -= 1;
            if (helpResourceTimer == 0) HideResourceHelp();
        }
    }

    /// <summary>Every figure of the HUD as the model has it; no time passes, so it may run while the game is paused.</summary>
    public void ShowFigures()
    {
        var p = Player.instance;
        var c = p.currentColony;
        var res = c.resources;

        txtLevel.text = Helper.FloatToString(p.level, "0");
        imgLevel.SetFill(p.scoreRatio);
        for (int i = 0; i < 4; i++) SetObjectiveText(p.objective.set, i);
        for (int i = 0; i < 4; i++) imgObjectives[i].sprite = Utils.LoadIcon(ObjectiveIcons[p.objective.IsDone(i) ? 1 : 0]);
        BtnAction.SetActive(p.objective.isCompleted);
        fold?.Refresh();
        Figure(txtCredit, Helper.FloatToString(p.credits, "#,#"));

        float cpu = (res.Get(ResourceId.CPU)?.storedPercent ?? 0f);
        // a warning's colour comes with a sign, so it reads without the colour too
        Figure(txtCPU, Warned(Helper.FloatToString(cpu, "0") + "%", cpu >= CPU_WARNING));
        Figure(txtHappiness, Warned(Helper.FloatToString(c.happiness, "0"), c.happiness <= NEED_WARNING));
        txtHappiness.color = Colors.COLOR_BY_FILL(c.happiness / 100);
        string face = c.happiness > 70 ? "Happiness" : c.happiness > 49 ? "Happiness1" : "Happiness2";
        imgHappiness.sprite = Utils.LoadIcon(face);
        Figure(txtWorkers, Helper.FloatToString(c.colonistsIdle, "0") + "/" + Helper.FloatToString(c.colonists, "0"));
        float electricity = (res.Get(ResourceId.ELECTRICITY)?.storedPercent ?? 0f);
        Figure(txtElectricity, Warned(Helper.FloatToString(electricity, "0") + "%", electricity <= ELECTRICITY_WARNING));
        Figure(txtConcrete, Helper.FloatToString((res.Get(ResourceId.CONCRETE)?.stored ?? 0f), "0"));
        Figure(txtTools, Helper.FloatToString((res.Get(ResourceId.TOOLS)?.stored ?? 0f), "0"));
        Figure(txtCrystal, Helper.FloatToString((res.Get(ResourceId.CRYSTAL)?.stored ?? 0f), "0"));
        txtCPU.color = cpu < CPU_WARNING ? Colors.GREEN : Colors.RED;
        txtElectricity.color = electricity > ELECTRICITY_WARNING ? Colors.GREEN : Colors.RED;

        Need(txtWater, c.water);
        Need(txtFood, c.food);
        Need(txtOxygen, c.oxygen);
        Need(txtCarbondioxide, c.carbonDioxide);
        Need(txtHealth, c.health);
        Need(txtEducation, c.education);

        txtSpaceshipTimer2.text = Helper.ToTimeString(p.spaceship.remain);
        hudRoot.SetActive(true);
    }

    Widget hudRoot = null!;

    static readonly string[] ObjectiveIcons = ["Objective0", "Objective1"];

    /// <summary>A figure of the bars: fitted to its place on one line, and only measured again when it changes.</summary>
    static void Figure(Text t, string value)
    {
        if (t.text == value) return;
        MenuKit.Put(t, value);
    }

    /// <summary>Where the figures turn red: CPU use from this percent on, electricity at or under this one, a need at or under half.</summary>
    public const float CPU_WARNING = 80, ELECTRICITY_WARNING = 20, NEED_WARNING = 50;

    /// <summary>A figure with the warning sign after it while it is in its red state.</summary>
    public static string Warned(string figure, bool warn) => warn ? figure + MenuKit.WARNING : figure;

    static void Need(Text t, float value)
    {
        // the colour goes from green to red below half; the sign says the same for a player who does not see red
        Figure(t, Warned(Helper.FloatToString(value, "0"), value <= NEED_WARNING));
        t.color = Colors.COLOR_BY_FILL(value / 100);
    }

    public void SetObjectiveText(int set, int i)
    {
        var d = ObjectiveDatas.Get(set, i);
        var label = Labels.Get("M" + d.set + "-" + d.index, true);
        var p = Player.instance;
        var c = p.currentColony;
        int? progress = d.id switch
        {
            ObjectiveId.BUILDING_COUNT => c.BuildingAvailableCount(d.tag.ToEnum<BuildingId>()),
            ObjectiveId.RESOURCE_STORED => (int)(c.resources.Get(d.tag.ToEnum<ResourceId>())?.stored ?? 0f),
            ObjectiveId.RESOURCE_STORAGE => (int)(c.resources.Get(d.tag.ToEnum<ResourceId>())?.storage ?? 0f),
            ObjectiveId.RESOURCE_SOLD => (int)p.resourceStat.TotalSold(d.tag.ToEnum<ResourceId>()),
            ObjectiveId.RESOURCE_BOUGHT => (int)p.resourceStat.TotalBought(d.tag.ToEnum<ResourceId>()),
            _ => null,
        };
        // the count is always the open colony's own, also once the goal is ticked (the tick is the player's)
        txtObjectives[i].text = progress is int n ? label + " (" + Helper.Whole(n) + "/" + Helper.Whole(d.value) + ")" : label;
    }

    // ---- score and level-up, every game frame ----

    /// <summary>One game frame's share of the queued score moves into the record, and the level follows it.</summary>
    public void DrainScore()
    {
        if (!(xpQueue > 0)) return;
        var p = Player.instance;
        if (xpQueue < SCORE_PER_FRAME)
        {
            p.score += xpQueue;
            xpQueue = 0;
        }
        else
        {
            p.score += SCORE_PER_FRAME;
            xpQueue -= SCORE_PER_FRAME;
        }
        imgLevel.SetFill(p.scoreRatio);
        if (p.level >= 4) requestRewarded();
        if (p.canLevelUp)
        {
            p.level += 1;
            txtLevel.text = Helper.FloatToString(p.level, "0");
            levelUpCard?.Reached(p.level);
            AnalyticsLevelUp();
        }
    }

    public void AddScore(float score) => xpQueue += score;

    public void AnalyticsLevelUp() => analyticsLevelUp(Player.instance.level, Player.instance.credits);

    // ---- tips and messages ----

    public void ShowTip(string id)
    {
        if (Player.instance.level < 4 || shownTips.Contains(id)) return;
        shownTips.Add(id);
        Show(Labels.Get(id, true), false, null, LoggedKind.Tip);
    }

    public void ShowMessageBox(string msg, bool showCancel, Action<bool>? callback) =>
        Show(msg, showCancel, callback, showCancel ? LoggedKind.Question : LoggedKind.Message);

    /// <summary>The log of this run's messages, alerts and tips.</summary>
    public static MessageLog Log => GameLayer.Current.messages;

    static int Now => (int)Player.instance.elapsed;

    void Show(string msg, bool showCancel, Action<bool>? callback, LoggedKind kind)
    {
        Log.Add(kind, msg, Now);
        if (isMessageBoxActive)
        {
            messageQueue.Add(msg);
            return;
        }
        messageBoxScript.Set(msg, showCancel, callback);
        // a question is never left behind the level-up card: the card waits until it is answered
        if (showCancel && levelUpCard is { shown: true }) levelUpCard.PutAside();
        isMessageBoxActive = true;
        // one modal at a time: a note that comes during a reveal or the level-up card waits under it
        ShowWaitingMessage();
    }

    /// <summary>Shows the open message unless a reveal or the level-up card stands in its place.</summary>
    public void ShowWaitingMessage() => MessageBox.SetActive(isMessageBoxActive && !animReveal.active && levelUpCard is not { shown: true });

    public void CloseMessageBox()
    {
        if (messageQueue.Count > 0)
        {
            var next = messageQueue[0];
            messageQueue.RemoveAt(0);
            messageBoxScript.Set(next, false, null);
            return;
        }
        MessageBox.SetActive(false);
        isMessageBoxActive = false;
    }

    public bool ShowObjectiveMsg()
    {
        if (isMessageBoxActive) return false;
        var o = Player.instance.objective;
        ShowMessageBox(Labels.Get("S" + o.set + "-" + o.msg, true), false, null);
        o.msg += 1;
        return true;
    }

    // ---- alerts and help ----

    public void ShowAlert(string txt) => ShowAlert(txt, warn: true);

    /// <summary>The resource the newest toast names, or none; a tap on it goes to its buildings.</summary>
    public ResourceId alertSubject => toasts.NewestSubject;

    public void ShowAlert(string txt, ResourceId subject) => ShowAlert(txt, true, subject);

    /// <summary>Shows the text as a toast; a plain notice (warn false) comes with a gentler sound than the warning.</summary>
    public void ShowAlert(string txt, bool warn) => ShowAlert(txt, warn, ResourceId.NONE);

    /// <summary>A toast that tells of something done, not a warning, with the resource's icon (a purchase).</summary>
    public void ShowNotice(string txt, ResourceId subject) => ShowAlert(txt, false, subject);

    void ShowAlert(string txt, bool warn, ResourceId subject)
    {
        toasts.Show(txt, warn, subject);
        Log.Add(LoggedKind.Alert, txt, Now);
        View.Sound.PlaySound(warn ? SoundNames.WARNING : SoundNames.NOTICE);
    }

    /// <summary>A change of menu takes away the toasts about the screen the player left; those raised by the same tap stay.</summary>
    public void ClearToasts() => toasts.ClearOlder();

    public void ShowResourceHelp(ResourceId type)
    {
        btnHelp.SetActive(true);
        btnHelp.animator?.SetInteger("Param", 1);
        btnHelp.Child<Image>("ImageIcon").sprite = Utils.LoadIcon(type.LabelId());
        helpResourceType = type;
        helpResourceTimer = HELP_REFRESHES;
        toasts.Place();
    }

    public void BtnHelpClicked()
    {
        if (helpResourceType == ResourceId.NONE) return;
        GameManager.Instance?.OpenMenu(MenuId.STORE_RESOURCES, null);
        HideResourceHelp();
    }

    public void HideResourceHelp()
    {
        btnHelp.animator?.SetInteger("Param", 0);
        btnHelp.SetActive(false);
        helpResourceType = ResourceId.NONE;
    }

    // ---- reveal and rewards ----

    public void ShowRevealAnim(string txt) => ShowRevealAnim(txt, SoundNames.ACHIEVEMENT);

    /// <summary>The reveal with a sound of its own (a level-up is not an objective's reward).</summary>
    public void ShowRevealAnim(string txt, string sound)
    {
        Log.Add(LoggedKind.Message, txt, Now);
        animReveal.Child<Text>("Text").text = Labels.Upper(txt);
        animReveal.SetActive(true);
        // the open message steps aside until the reveal is tapped away, so only one OK is ever on screen
        MessageBox.SetActive(false);
        animReveal.animator?.SetInteger("Param", 1);
        View.Sound.PlaySound(sound);
    }

    public void HideRevealAnimation()
    {
        animReveal.animator?.SetInteger("Param", 0);
        animReveal.SetActive(false);
        ShowWaitingMessage();
    }

    /// <summary>
    /// Claims the finished set: the next set starts and its reward is paid and revealed. The button goes at once,
    /// and a set that is not finished pays nothing, so a second tap before the next refresh cannot claim twice.
    /// </summary>
    public void BtnActionClicked()
    {
        ObjectiveChecks.ClaimReward();
        BtnAction.SetActive(P.objective.isCompleted);
    }

    static Player P => Player.instance;

    public void RewardBtnClicked()
    {
        GameManager.Instance?.CloseMenu();
        showRewarded();
    }

    public void RewardEarned(object? item)
    {
        // a HUD of a scene that is no longer shown pays nothing
        if (Instance != this) return;
        Player.instance.AddCredits(AD_REWARD, Player.instance.currentColony, MoneyKind.Rewards);
        ShowMessageBox(Labels.Get("MSG_CREDITS_EARNED", Helper.FloatToString(AD_REWARD, "#,#"), true), false, null);
    }
}
