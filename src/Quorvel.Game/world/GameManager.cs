using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The game scene's clock and main loop. Each real frame runs as many game frames of 1/30 game second as its time
/// at the game's speed comes to (none while paused; GameManager.Time.cs). In a game frame the vehicles move and the
/// queued score drains; on whole game seconds the spaceship, the colonies, the objectives, the connection panel,
/// tips, the periodic save, the open menu and the HUD advance. Also the menu controller (GameManager.Menus.cs) and
/// the objective check (GameManager.Objectives.cs).
/// </summary>
public sealed partial class GameManager : SceneComponent
{
    /// <summary>The current session's game scene manager, while its scene runs.</summary>
    public static GameManager? Instance { get => GameLayer.Current.gameManager; private set => GameLayer.Current.gameManager = value; }

    public const int FRAME_RATE = TimeControl.FRAMES_PER_SECOND;
    /// <summary>The game time of one game frame.</summary>
    public const float FRAME_SECONDS = 1f / FRAME_RATE;
    /// <summary>Where the colony tick, the connection check and the save come round, in game seconds and minutes.</summary>
    public const int TICK_SECONDS = 2;
    const int CONNECTION_SECONDS = 5, SAVE_MINUTES = 5;

    public float seconds;
    public float minutes;
    public float hours;
    /// <summary>The game time (seconds since the scene started) at which the next game second is due.</summary>
    public float timeKeeper1;
    /// <summary>Game seconds since the last colony tick.</summary>
    public float timeKeeper2;
    /// <summary>Game seconds since the last connection check.</summary>
    public float timeKeeper5;

    public Panel pnlConnection = null!;

    /// <summary>Writes the game: the session's save (the cloud's, or what a test or a tool counts instead).</summary>
    public static void saveGame() => GameSession.Current.saveGame();
    /// <summary>Whether the session's last write of the game failed.</summary>
    public static bool isFaulted() => GameSession.Current.isFaulted();

    /// <summary>Game seconds processed since the scene started (for tests and the simulator).</summary>
    public long processedSeconds { get; private set; }
    /// <summary>Game frames run since the scene started.</summary>
    public long gameFrames { get; private set; }

    public override void Awake()
    {
        View.Sound = SceneSound.instance;
        pnlConnection = scene.Get<Panel>("HudOverlay/PnlConnection");
        imgArrow1 = scene.Get<Image>("Hud/ImgArrow1");
        imgArrow2 = scene.Get<Image>("Map/ImgArrow2");
        btnMenuProfile = scene.Get<Button>("Hud/BtnMenuProfile");
        btnMenuResources = scene.Get<Button>("Hud/BtnMenuResources");
        btnMenuConstruction = scene.Get<Button>("Hud/BtnMenuConstruction");
        btnMenuUpgrade = scene.Get<Button>("Hud/BtnMenuUpgrade");
        btnMenuMap = scene.Get<Button>("Hud/BtnMenuMap");
        btnMenuReactor = scene.Get<Button>("Hud/BtnMenuReactor");
        BtnClose = scene.Get<Button>("Menus/BtnClose");
        hudNeeds = scene.Find("Hud/HudNeeds");
        hudBeside = new[] { scene.Find("Hud/HudObjectives"), scene.Find("Hud/HudSpaceship") }.OfType<Widget>().ToArray();
        FindMenus();
    }

    public override void Start()
    {
        if (RemoveIfDuplicate(Instance)) return;
        Instance = this;
        View.Menu = this;

        host.runInBackground = true;
        host.targetFrameRate = FRAME_RATE;
        host.neverSleep = true;

        // a colony just loaded has not been ticked yet: its figures are counted now, so the HUD never shows zeros
        var colony = Player.instance.currentColony;
        if (!colony.ledgerCounted)
        {
            colony.CountLedger();
            colony.Calculate(Player.instance.level);
        }
        GridManager.Instance!.Initialize();

        foreach (var m in menus.Values) m.script.Hide();

        btnMenuProfile.AddListener(() => OpenMenu(MenuId.PROFILE, null));
        btnMenuResources.AddListener(() => OpenMenu(MenuId.RESOURCES, null));
        btnMenuConstruction.AddListener(() => OpenMenu(MenuId.CONSTRUCTION, null));
        btnMenuUpgrade.AddListener(() => OpenMenu(MenuId.TECH_TREE, null));
        btnMenuMap.AddListener(() => OpenMenu(MenuId.MAP, null));
        scene.Get<Button>("Hud/BtnMenuSettings").AddListener(() => OpenMenu(MenuId.SETTINGS, null));
        if (Buffer.currentColonyIndex == 1) btnMenuReactor.AddListener(() => OpenMenu(MenuId.REACTOR, null));
        BtnClose.AddListener(CloseMenu);

        if (Player.instance.objective.msg >= 8) pnlConnection.SetActive(false);
        pnlConnection.Child<Text>("Text").text = Labels.Get("ERROR_NO_CONNECTION", true);

        timeKeeper1 = 0;
        StartTime();
    }

    public override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        EndTime();
        if (View.Menu == this) View.Menu = null!;
        if (View.Sound == SceneSound.instance) View.Sound = null!;
    }

    /// <summary>
    /// Whether something waits over the menus for its own answer (a message box, the sponsor card, the key list):
    /// the back key and the menu keys leave the menus behind it alone.
    /// </summary>
    public bool ModalOverlayShown() =>
        (HudManager.Instance?.isMessageBoxActive ?? false) || (scene.canvas.FindChild(SponsorCardView.PATH)?.active ?? false)
        || (scene.canvas.FindChild(KeyHelpOverlay.PANEL)?.active ?? false);

    /// <summary>Whether the HUD's keys wait: something over the menus waits for its answer, or a reveal plays.</summary>
    public bool HudKeysWait() => ModalOverlayShown() || (HudManager.Instance?.animReveal.active ?? false);

    public override void Update()
    {
        // the back command (Escape) backs out of the open menu first, and only with nothing open brings up the
        // settings (a second press closes them again); a menu with a panel of its own open closes that first.
        // Placement is cancelled by OpenMenu's own first step.
        // a message box or a sponsor card waits for its own buttons: the back key leaves the menus behind it alone
        if (host.input.Pressed(KeyCommand.Back))
        {
            if (scene.FindComponent<KeyHelpOverlay>() is { isShown: true } keyList) keyList.Hide();
            else if (!ModalOverlayShown()) Back();
        }

        // a right click cancels a placement or a move, as the construction button's cancel does
        if (host.input.secondaryPressed && !ModalOverlayShown() && GridManager.Instance!.IsBuildingSelected())
            View.Sound.PlaySound("sfx_beep");

        TimeInput();
        var player = Player.instance;
        int frames = time.FramesFor(host.deltaTime);
        for (int i = 0; i < frames; i++) GameFrame(player);
        if (time.paused) RefreshWhilePaused();
    }

    /// <summary>The back command: out of the open menu's own panel, or the menu, or into the settings.</summary>
    public void Back()
    {
        if (menus.TryGetValue(currentMenuType, out var m) && m.script.isShown && m.script.Back()) return;
        if (currentMenuType == MenuId.NONE || currentMenuType == MenuId.SETTINGS) OpenMenu(MenuId.SETTINGS, null);
        else
        {
            CloseMenu();
            View.Sound.PlaySound("sfx_beep");
        }
    }

    /// <summary>One game frame: the vehicles move, a due game second passes, a share of the queued score drains.</summary>
    void GameFrame(Player player)
    {
        gameFrames++;
        var colonies = player.colonies;
        for (int i = 0; i < colonies.Count; i++) colonies[i].SimulateTransportMovement(FRAME_SECONDS);
        // the clock gate: the next second falls due one game second after the last, the first at once
        if (gameFrames >= (double)timeKeeper1 * FRAME_RATE) GameSecond(player);
        HudManager.Instance?.DrainScore();
    }

    /// <summary>One game second: the clock gate has opened.</summary>
    void GameSecond(Player player)
    {
        processedSeconds++;
        seconds += 1;
        timeKeeper1 += 1;
        timeKeeper2 += 1;
        timeKeeper5 += 1;
        player.elapsed += 1;
        player.currentColony.played += 1;
        player.spaceship.Tick();

        if (timeKeeper2 >= TICK_SECONDS)
        {
            timeKeeper2 = 0;
            var colonies = player.colonies;
            for (int i = 0; i < colonies.Count; i++) colonies[i].Tick();
            CheckObjectives();
        }
        player.stats.Second(player);

        if (timeKeeper5 >= CONNECTION_SECONDS)
        {
            timeKeeper5 = 0;
            bool faulted = isFaulted();
            if (faulted && !pnlConnection.active) pnlConnection.SetActive(true);
            else if (!faulted && pnlConnection.active) pnlConnection.SetActive(false);
        }

        if (seconds == 60)
        {
            seconds = 0;
            minutes += 1;
            var colony = player.currentColony;
            if (colony.colonistsJobs - colony.colonistsBusy > 8) HudManager.Instance?.ShowTip("TIP_WORKERS_REQUIRED");
            if (colony.TransportOrderCount > 10) HudManager.Instance?.ShowTip("TIP_TOO_MANY_ORDERS");
            if (minutes % SAVE_MINUTES == 0) saveGame();
            if (minutes == 60)
            {
                minutes = 0;
                hours += 1;
            }
        }

        UpdateCurrentMenu();
        HudManager.Instance?.UpdateHUD();
    }
}
