/*
 * Drives a headless game through its screens and gathers what LayoutAudit.Check reports about each
 * as lines of text. The constructor builds a host with fixed settings and a made-up player, then
 * runs the game scene until it is settled. Walk takes pairs of a name and an action from Screens
 * and, for each, shows it, settles, lets breakScreen interfere, checks and resets. Game, Hud and
 * Colony read static instances, so both the constructor and Walk enter the host's session before
 * using them. WalkLogin stands apart, with a host of its own for scenes 0 and 1.
 */
using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Layout;

/// <summary>
/// The game in one language, window size and UI scale, walked through every screen a player can reach: the HUD and
/// each of its tips, every menu of the menu table in its main states, the message box, the reveal and the alerts.
/// Menus the table gains later are visited in their opening state without a line here.
/// </summary>
public sealed class ScreenTour : IDisposable
{
    /// <summary>Every language the game ships, as a theory's cases.</summary>
    public static TheoryData<string> Languages()
    {
        // The cases come from the game's own list, so a language added to LocalSettings.langs is
        // toured without a change here.
        var data = new TheoryData<string>();
        foreach (var code in LocalSettings.langs) data.Add(code);
        return data;
    }

    readonly HeadlessHost host;
    readonly string language;
    /// <summary>
    /// The percentage asked for, or UiScaling.AUTO. The scale in force can differ from it, and Walk
    /// then reports both.
    /// </summary>
    readonly int chosen;
    /// <summary>Breaks a screen once it is shown, before it is judged: how a test makes sure the walk finds faults.</summary>
    public Action<string, Scene>? breakScreen;

    /// <summary>
    /// The colony index picks the colony on show, but BusyPlayer puts its buildings into
    /// colonies[0] whatever the index is.
    /// </summary>
    public ScreenTour(string language, int width, int height, int percent, SpriteTable art, int colony = 0, ITextMeasurer? measurer = null)
    {
        this.language = language;
        chosen = percent;
        host = new HeadlessHost(width: width, height: height, sprites: art, measurer: measurer, setUp: s =>
        {
            s.settings.Use(new LocalSetting { language = language, uiScale = percent, isFirstRun = false });
            Labels.Initialize(language);
            s.selection.currentColonyIndex = colony;
            s.Player = BusyPlayer();
            // The hooks are pinned so that nothing outside the tour shapes a screen: saving does
            // nothing, no fault is reported, and a draw gives the same number each time, 3 for a
            // range of 0 to 4.
            s.saveGame = () => { };
            s.isFaulted = () => false;
            s.randomRange = (min, max) => max - 1;
        });
        using (host.session.Enter())
        {
            host.Start(2);
            host.Step();
            // One colony tick by hand, once a first frame has run, then a second's worth of
            // frames, so the walk starts from a HUD that has had time to take up the player's
            // figures.
            Colony.Tick();
            host.Step(GameManager.FRAME_RATE);
            Settle();
        }
    }

    public void Dispose() => host.Dispose();

    Scene Scene => host.Scene;
    /// <summary>
    /// Read anew at each use. The ! only quiets the compiler: if Instance is null, the next member
    /// access throws.
    /// </summary>
    static GameManager Game => GameManager.Instance!;
    static HudManager Hud => HudManager.Instance!;
    static Colony Colony => Player.instance.currentColony;

    /// <summary>
    /// A game well under way: most kinds unlocked, a few still locked, buildings in every state, an alert, big
    /// figures, a spaceship with cargo, upgrades bought and the reactor half built.
    /// </summary>
    static Player BusyPlayer()
    {
        var p = new Player();
        // Made current before anything else, so that code reading Player.instance during the
        // set-up meets this player. The figures follow SetDefault, which could otherwise overwrite
        // them.
        Player.SetInstance(p);
        p.SetDefault();
        p.level = 12;
        p.credits = 1_234_567;
        p.score = 98_765;
        p.objective.set = 6;
        p.objective.msg = 8;
        p.completedObjectives = 1234;
        p.constructedBuildings = 345;
        // Nine digits take far more room than a fresh game's figures, which is what a check for
        // text outside its widget needs.
        p.tradeIncome = 123_456_789;
        p.completedUpgrades.AddRange([0, 5, 10, 17]);
        p.reactorStage = 2;
        p.reactorRemain = 100;
        var c = p.colonies[0];
        // The cells matter: States offers detail screens for buildings at cell 300 and above, so
        // one placed lower here would be left out of the tour.
        Place(c, BuildingId.CONCRETEFACTORY, 300).SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.MINERAL);
        Place(c, BuildingId.HABITAT, 301, stored: 10);
        Place(c, BuildingId.WATEREXTRACTOR, 302);
        Place(c, BuildingId.TRANSPORTFACTORY, 303);
        Place(c, BuildingId.CONCRETESTORAGE, 304, stored: 300);
        Place(c, BuildingId.SOLARARRAY, 305, BuildingState.Constructing);
        Place(c, BuildingId.OXYGENGENERATOR, 306, BuildingState.Stopped);
        return p;
    }

    /// <summary>
    /// Puts a building straight into the colony's list, with no check here of cost, level or
    /// whether the cell is free. The caller picks a cell of its own for each.
    /// </summary>
    static Building Place(Colony c, BuildingId id, int cell, BuildingState state = BuildingState.Started, float stored = 0)
    {
        var b = new Building(cell, id) { state = state, stored = stored, count = 1 };
        b.Init();
        // Runs after Init because it reads b.time. Half the time left shows the construction
        // midway, neither just begun nor about to end.
        if (state == BuildingState.Constructing) b.remain = b.time / 2;
        c.buildings.Add(b);
        return b;
    }

    // ---- the walk ----

    /// <summary>Every screen's problems, each line naming the screen, the language, the window and the scale.</summary>
    public List<string> Walk()
    {
        var found = new List<string>();
        using (host.session.Enter())
        {
            // For a choice of 150 in a 1280×720 window, which holds 125 at most, this gives "ENG
            // 1280×720 at 150% (125% in force)". A difference of up to half a percent is left out.
            string where = $"{language} {host.screen.X}×{host.screen.Y} at {chosen}%{(Math.Abs(Scene.UiPercent - chosen) > 0.5f ? $" ({Scene.UiPercent:0}% in force)" : "")}";
            foreach (var (name, show) in Screens())
            {
                show();
                Settle();
                // Comes after settling, with no frame between it and the check, so a per-frame
                // update cannot undo the break before it is judged. Reset does not undo it either.
                breakScreen?.Invoke(name, Scene);
                foreach (var p in LayoutAudit.Check(Scene, host.textMeasurer)) found.Add($"{where}, {name}: {p}");
                Reset();
            }
        }
        return found;
    }

    /// <summary>Half a second, enough for the panels to open and the animations to come in, the pointer off the window.</summary>
    void Settle()
    {
        host.PointerLeave();
        host.Step(15);
    }

    /// <summary>
    /// Takes back what the actions in Screens switch on, so that each starts from the bare HUD; an
    /// action that leaves something else open needs a line here. No frame runs, as the next Settle
    /// provides them. Alerts and log entries are not taken back, and the screens that raise them
    /// come last.
    /// </summary>
    void Reset()
    {
        Scene.tooltip?.Hide();
        Game.CloseMenu();
        while (Hud.isMessageBoxActive) Hud.CloseMessageBox();
        Hud.HideRevealAnimation();
        Hud.HideResourceHelp();
        Scene.FindComponent<KeyHelpOverlay>()?.Hide();
        Scene.Get("HudOverlay/PnlConnection").SetActive(false);
        // Toggle flips whatever it finds, so it is called only when the list is folded. Unguarded,
        // it would fold the list after a screen that had left it open. The pause below is guarded
        // for the same reason.
        if (Scene.FindComponent<ObjectivesFold>() is { folded: true } fold) fold.Toggle();
        if (Game.time.paused) Game.TogglePause();
    }

    /// <summary>
    /// An iterator: the code between two yields runs only after the previous screen has been shown,
    /// checked and reset. The actions do nothing until Walk calls them.
    /// </summary>
    IEnumerable<(string name, Action show)> Screens()
    {
        yield return ("the HUD", () => { });
        yield return ("the HUD, objectives folded", () => Scene.FindComponent<ObjectivesFold>()!.Toggle());
        yield return ("the HUD, paused", () => Game.TogglePause());
        yield return ("the HUD, a shortage's help", () => Hud.ShowResourceHelp(ResourceId.IRON));
        yield return ("the HUD, the fault strip", () =>
        {
            // Switched on by hand, since isFaulted is fixed at false for the tour.
            var strip = Scene.Get("HudOverlay/PnlConnection");
            strip.SetActive(true);
            strip.Child<Text>("Text").text = Labels.Get("ERROR_NO_CONNECTION", true);
        });
        // Each widget's visibility is tested when its turn comes, not once up front. The tip is
        // shown directly at the widget's centre, with no pointer resting there.
        foreach (var owner in TipOwners())
            yield return ("the tip of " + owner.Path, () => Scene.tooltip!.Show(UiDispatcher.TipOf(owner), UiDispatcher.ScreenRect(Scene, owner).Center));
        // An empty state leaves the bare id, as in "SETTINGS", and others follow a space, as in
        // "SETTINGS languages". Tests match on these names, so a changed name can leave a
        // breakScreen without effect.
        foreach (var row in GameManager.MenuTable)
            foreach (var (state, open) in States(row.id))
                yield return ($"{row.id}{(state.Length > 0 ? " " + state : "")}", open);
        yield return ("the key list", () => Scene.FindComponent<KeyHelpOverlay>()!.Show());
        yield return ("a note", () => Hud.ShowMessageBox(Labels.Get("TIP_WORKERS_HAPPY", true), false, null));
        yield return ("a question", () => Hud.ShowMessageBox(Labels.Get("MSG_SIGN_OUT", true), true, _ => { }));
        yield return ("a long message", () => Hud.ShowMessageBox(Labels.Get("S0-0", true) + " " + Labels.Get("S0-1", true) + " " + Labels.Get("S0-2", true), false, null));
        // One above the level 12 that BusyPlayer sets.
        yield return ("the reveal", () => Hud.ShowRevealAnim(Labels.Get("Level", true) + " 13"));
        yield return ("an alert", () => Hud.ShowAlert(Labels.Get("NOT_ENOUGH_LEVEL", true) + " 22"));
        yield return ("the message log, full", () =>
        {
            // The log is filled before its menu opens, so the menu has the entries from the start.
            for (int i = 0; i < 12; i++) Hud.ShowAlert(Labels.Get("NOT_ENOUGH_STORAGE", Labels.Get(ResourceId.CRYSTALORE.LabelId(), true), true));
            HudManager.Log.Add(LoggedKind.Message, Labels.Get("S0-0", true) + " " + Labels.Get("S0-1", true), 754);
            HudManager.Log.Add(LoggedKind.Tip, Labels.Get("TIP_WORKERS_UNHAPPY", true), 3725);
            Game.OpenMenu(MenuId.MESSAGE_LOG, null);
        });
        yield return ("an alert over a menu", () =>
        {
            Game.OpenMenu(MenuId.MAP, null);
            Hud.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", Labels.Get(ResourceId.FUEL.LabelId(), true), true));
        });
        // a menu as wide as the window leaves the toasts the bottom row only
        yield return ("two alerts over the construction menu", () =>
        {
            Game.OpenMenu(MenuId.CONSTRUCTION, null);
            Hud.ShowAlert(Labels.Get("NOT_ENOUGH_LEVEL", true) + " 22");
            Hud.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", Labels.Get(ResourceId.CONCRETE.LabelId(), true), true), ResourceId.CONCRETE);
        });
    }

    /// <summary>Every widget of the HUD that names itself or tells a breakdown to a resting pointer.</summary>
    IEnumerable<Widget> TipOwners()
    {
        // A hidden widget is passed over, because no pointer could rest on it to bring up its tip.
        foreach (var root in new[] { Scene.canvas.Child("Hud"), Scene.canvas.Child("HudOverlay") })
            foreach (var w in root.Descendants())
                if ((w.tip != null || w.tipText != null) && w.activeInHierarchy) yield return w;
    }

    /// <summary>The main states of the menus that have more than one; any other menu opens as a button opens it.</summary>
    IEnumerable<(string state, Action open)> States(MenuId id)
    {
        switch (id)
        {
            case MenuId.DETAIL:
                // The list is enumerated while the actions run, so an action must not add or
                // remove a building.
                foreach (var b in Colony.buildings.Where(b => b.cell >= 300))
                {
                    yield return (b.id.ToString(), () => OpenDetail(b.cell));
                    if (b.state != BuildingState.Constructing)
                        yield return (b.id + ", demolish?", () => { OpenDetail(b.cell); Game.Menu<MenuScriptDetail>(MenuId.DETAIL)!.QuestionDemolish(); });
                }
                break;
            case MenuId.CONSTRUCTION:
                for (int tab = 0; tab < 4; tab++)
                {
                    // A for loop has one variable for all its rounds. Were the states collected
                    // first and opened later, every action would see tab as 4; the copy keeps 0 to
                    // 3 apart.
                    int t = tab;
                    yield return ("tab " + t, () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptConstruction>(id)!.Set(t); });
                }
                break;
            case MenuId.RESOURCE_DETAIL:
                foreach (var r in new[] { ResourceId.WATER, ResourceId.CRYSTALORE, ResourceId.CONCRETE, ResourceId.STEEL, ResourceId.FUEL })
                    yield return (r.ToString(), () => Game.OpenMenuResourceDetail(r));
                break;
            case MenuId.RESOURCE_SELECTION:
                yield return ("", () => Game.OpenMenu(id, 1));
                yield return ("concrete picked", () =>
                {
                    // Reset does not restore the cargo, so the plain state is yielded first and
                    // shows the menu with the cargo as it stood.
                    Player.instance.spaceship.ClearCargo(1);
                    Game.OpenMenu(id, 1);
                    Game.Menu<MenuScriptResourceSelection>(id)!.SelectResource(ResourceId.CONCRETE);
                });
                break;
            case MenuId.SETTINGS:
                yield return ("", () => Game.OpenMenu(id, null));
                yield return ("languages", () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptSettings>(id)!.ShowPanelLang(); });
                yield return ("volume", () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptSettings>(id)!.volume.Show(); });
                yield return ("UI scale", () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptSettings>(id)!.scale.Show(); });
                yield return ("saved games", () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptSettings>(id)!.saves.Show(Scene); });
                break;
            case MenuId.KEYS:
                // Read from the enum, so a new key group is toured without a change here.
                foreach (var g in Enum.GetValues<KeyGroup>())
                    yield return (g.ToString(), () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptKeys>(id)!.ShowGroup(g); });
                yield return ("waiting for a key", () => { Game.OpenMenu(id, null); Game.Menu<MenuScriptKeys>(id)!.StartCapture(KeyCommand.Map, 0); });
                yield return ("a conflict", () =>
                {
                    Game.OpenMenu(id, null);
                    Game.Menu<MenuScriptKeys>(id)!.StartCapture(KeyCommand.PanLeft, 0);
                    // Hands the chord straight to the capture callback, in place of a key press.
                    // StartCapture has to come first, as the callback is nullable and calling it
                    // while null would throw.
                    GameLayer.Current.keys.capture!(new KeyChord(Key.Backspace));
                });
                break;
            default:
                // Opens with no argument, so a menu that needs one must have a case of its own, as
                // RESOURCE_SELECTION does.
                yield return ("", () => Game.OpenMenu(id, null));
                break;
        }
    }

    static void OpenDetail(int cell)
    {
        // OpenMenu is given no argument here, so the cell travels through this static and must be
        // set before the menu opens.
        Buffer.currentBuildingCell = cell;
        Game.OpenMenu(MenuId.DETAIL, null);
    }

    // ---- the login and loading scenes ----

    /// <summary>The sign-in's panels and the loading screen, as the same player sees them.</summary>
    public static List<string> WalkLogin(string language, int width, int height, int percent, SpriteTable art, ITextMeasurer? measurer = null)
    {
        var found = new List<string>();
        using var host = new HeadlessHost(width: width, height: height, sprites: art, measurer: measurer, setUp: s =>
        {
            // a player who signed out: the sign-in asks instead of signing in by itself
            s.settings.Use(new LocalSetting { language = language, uiScale = percent, isFirstRun = false, provider = (int)ProviderId.None });
            Labels.Initialize(language);
        });
        using (host.session.Enter())
        {
            host.Start(0);
            host.Step(5);
            var m = host.Scene.FindComponent<LoginManager>()!;
            string where = $"{language} {width}×{height} at {percent}%";
            Widget[] panels = [m.pnlSignIn, m.pnlMailLogin, m.pnlMailRegister, m.pnlWait];
            foreach (var shown in panels)
            {
                // Exactly one of the four panels is active in each round. Switching them directly
                // means no sign-in has to take place to reach the later ones.
                foreach (var p in panels) p.SetActive(p == shown);
                // The connection panel is judged together with the first panel and hidden for the
                // other three.
                m.pnlConnection.SetActive(shown == m.pnlSignIn);
                host.Step(2);
                foreach (var p in LayoutAudit.Check(host.Scene, host.textMeasurer)) found.Add($"{where}, sign-in {shown.name}: {p}");
            }
            host.Start(1);
            host.Step(2);
            // Start(1) has replaced the login scene, so the scene is read from the host again and
            // m is no longer used.
            foreach (var p in LayoutAudit.Check(host.Scene, host.textMeasurer)) found.Add($"{where}, loading: {p}");
        }
        return found;
    }
}
