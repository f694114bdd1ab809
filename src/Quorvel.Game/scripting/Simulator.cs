using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>A script line the simulator could not carry out, or an expectation that failed.</summary>
public sealed class ScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public readonly int line = line;
}

/// <summary>What a script plays with: the scene on screen, whole frames, taps and typing. The headless host and the real window both offer it.</summary>
public interface IScriptHost
{
    Scene Scene { get; }
    int framesPerSecond { get; }
    void Step(int frames = 1);
    void TapAt(Vector2 at);
    void TypeText(string text);
    /// <summary>A tap on a menu that lets no game time pass; a host with a real clock taps as usual.</summary>
    void TapStill(Vector2 at) => TapAt(at);
    /// <summary>Moves the pointer to a screen point without pressing, as a hand resting the mouse there.</summary>
    void PointAt(Vector2 at);
    /// <summary>One press of a key with the modifiers held, in one frame.</summary>
    void PressKey(KeyChord chord);
}

/// <summary>
/// Plays the real game scene on a headless host from a script of player actions, one command a line.
/// Everything goes through the scene's own buttons and handlers, so a run is a game a player could have played;
/// the two exceptions are `colony`, a tester's jump past the map's gate, and the store, which the game only
/// offers from a shortage's help button and a script may open ahead of need.
/// </summary>
public sealed class Simulator : IDisposable
{
    /// <summary>The headless host a script plays on by itself; null when it plays on a host it was given.</summary>
    public readonly HeadlessHost? host;
    readonly IScriptHost hands;
    readonly bool attached;
    public int saves;
    readonly TextWriter output;
    int lineNumber;

    /// <param name="seed">Seeds the colonists' arrival, so a script always plays the same game.</param>
    /// <param name="player">A game to play on instead of a new one.</param>
    /// <param name="sprites">The pictures the scenes find (a test's table of the real art); none by default.</param>
    /// <param name="speed">The game speed the script plays at (1, 2, 4 or 8); its waits are game time all the same.</param>
    /// <param name="frameTimes">The real lengths of the frames, taken in turn (a busy machine's uneven frames);
    /// a steady 30 a second by default.</param>
    public Simulator(TextWriter output, int seed = 1, Player? player = null, SpriteTable? sprites = null, int speed = 1, IReadOnlyList<float>? frameTimes = null)
    {
        this.output = output;
        // a session of its own: the host's temporary folder, the seeded rules, saves counted instead of written
        host = new HeadlessHost(seed: seed, setUp: s =>
        {
            s.saveGame = () => saves++;
            s.isFaulted = () => false;
            LoadLabels(s);
            s.Player = player ?? new Player();
            if (player == null) s.Player.SetDefault();
        }, sprites: sprites);
        _ = host.session;
        hands = new HeadlessHands(host, frameTimes is { Count: > 0 } ? frameTimes : [1f / host.framesPerSecond]);
        StartScene();
        if (speed != 1) Execute("speed", speed.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Plays on a running game as it is (the real window): its scenes, labels, saves and player stay its own.</summary>
    public Simulator(IScriptHost hands, TextWriter output)
    {
        this.hands = hands;
        this.output = output;
        attached = true;
    }

    /// <summary>
    /// The headless host's hands count in game frames: a step of n frames runs real frames (of the given lengths,
    /// the last one cut short) until exactly n game frames have passed, and a tap's two frames are one game frame
    /// each, so a script plays the same game at any speed and any frame time. Where no game clock runs (another
    /// scene, a paused game) a frame is a real frame of 1/30 s.
    /// </summary>
    sealed class HeadlessHands(HeadlessHost h, IReadOnlyList<float> frameTimes) : IScriptHost
    {
        int next;

        public Scene Scene => h.Scene;
        public int framesPerSecond => h.framesPerSecond;

        public void Step(int frames = 1)
        {
            for (int left = frames; left > 0;)
            {
                var game = GameManager.Instance;
                var time = GameLayer.Of(h.session).time;
                if (game == null || time.paused)
                {
                    h.Step();
                    left--;
                    continue;
                }
                long before = game.gameFrames;
                h.StepTime(Math.Min(frameTimes[next++ % frameTimes.Count], time.SecondsFor(left)));
                // a scene that ended in the frame took its clock with it: the frame counts as one
                left -= GameManager.Instance == game ? (int)(game.gameFrames - before) : 1;
            }
        }

        public void TapAt(Vector2 at)
        {
            h.PointerMove(at);
            h.PointerDown();
            Step();
            h.PointerUp();
            Step();
        }

        public void TypeText(string text) => h.TypeText(text);

        public void PressKey(KeyChord chord) => h.PressKey(chord.key, chord.modifiers);
        public void TapStill(Vector2 at) => h.TapAtStill(at);
        public void PointAt(Vector2 at) => h.PointerMove(at);
    }

    static void LoadLabels(GameSession s)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Langs", "Lang_ENG.json");
        if (File.Exists(path)) s.labels.LoadFromJson(File.ReadAllText(path));
    }

    // loading the game scene again replaces the one running, as a colony switch does
    void StartScene()
    {
        if (host != null)
        {
            host.Start(2);
            hands.Step();
            return;
        }
        // a running game switches colony through the loading scene, as the map menu does
        hands.Scene.host.LoadScene(1);
        hands.Step();
        WaitForScene(2);
    }

    void WaitForScene(int buildNumber)
    {
        for (int i = 0; i < SCENE_WAIT_SECONDS * hands.framesPerSecond && hands.Scene.buildNumber != buildNumber; i++) hands.Step();
        if (hands.Scene.buildNumber != buildNumber) throw Fail($"scene {buildNumber} did not come within {SCENE_WAIT_SECONDS} s");
        // the new scene's components start on its first frame; before that its menus and HUD are not wired
        hands.Step();
    }

    const int SCENE_WAIT_SECONDS = 60;
    const int REVEAL_WAIT_FRAMES = 120;

    /// <summary>Ends the game a script played by itself, and its host's temporary folder.</summary>
    public void Dispose()
    {
        if (attached) return;
        host?.Dispose();
    }

    static Player P => Player.instance;
    static Colony C => Player.instance.currentColony;
    GameManager Game => GameManager.Instance ?? throw Fail("the game scene is not running");
    GridManager Grid => GridManager.Instance ?? throw Fail("the game scene is not running");
    HudManager Hud => HudManager.Instance ?? throw Fail("the game scene is not running");

    ScriptException Fail(string message) => new(lineNumber, message);

    /// <summary>Runs every line of a script; stops at the first line that fails.</summary>
    public void Run(TextReader script)
    {
        lineNumber = 0;
        string? line;
        while ((line = script.ReadLine()) != null)
        {
            lineNumber++;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) Execute(words);
        }
    }

    public void Execute(params string[] w)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "colony":
                Buffer.currentColonyIndex = Int(w, 1, 0, P.colonies.Count - 1);
                StartScene();
                break;
            case "open":
                Open(Enum<MenuId>(w, 1));
                break;
            case "close":
                Game.CloseMenu();
                break;
            case "point":
                // a number is a map cell, anything else a widget's path
                if (int.TryParse(Arg(w, 1), out _)) PointCell(Cell(w, 1));
                else Point(Arg(w, 1), w.Length > 2 ? Float(w, 2) : 0.5f, w.Length > 3 ? Float(w, 3) : 0.5f);
                break;
            case "click":
                Click(Arg(w, 1));
                break;
            case "tap":
                TapCell(Cell(w, 1));
                break;
            case "hover":
                Hover(Cell(w, 1));
                break;
            case "construct":
                Construct(Enum<BuildingId>(w, 1), Cell(w, 2));
                break;
            case "move":
                Move(Cell(w, 1), Cell(w, 2));
                break;
            case "demolish":
                Demolish(Cell(w, 1));
                break;
            case "assign":
            case "unassign":
                Staff(Cell(w, 1), w.Length > 2 ? Int(w, 2, 1, 1000) : 1, w[0].Equals("assign", StringComparison.OrdinalIgnoreCase));
                break;
            case "off":
            case "on":
                Power(Cell(w, 1), w[0].Equals("on", StringComparison.OrdinalIgnoreCase));
                break;
            case "claim":
                if (!Hud.BtnAction.active) throw Fail("there is no reward to claim");
                Click(Hud.BtnAction);
                break;
            case "upgrade":
                Upgrade(Int(w, 1, 0, UpgradeDatas.list.Count - 1));
                break;
            case "load":
                Load(Int(w, 1, 0, Spaceship.SLOT_ARRAY_SIZE - 1), Enum<ResourceId>(w, 2), Float(w, 3));
                break;
            case "refuel":
                ShipButton(s => s.btnRefuel);
                break;
            case "sell":
                if (!P.spaceship.CanLaunch) throw Fail("the spaceship cannot launch now");
                ShipButton(s => s.btnSellResorces);
                // the sale question lists the offer; the player accepts it
                if (!Hud.isMessageBoxActive) throw Fail("the spaceship asked nothing");
                Click(Hud.messageBoxScript.BtnOk);
                break;
            case "launch":
                if (!P.spaceship.CanLaunch) throw Fail("the spaceship cannot launch now");
                ShipButton(s => s.btnLaunch);
                if (P.spaceship.isActive) throw Fail($"the spaceship did not launch: {Hud.resourceBarAlert.Child<Text>("Text").text}");
                break;
            case "ok":
                Click(Hud.messageBoxScript.BtnOk, "no message is shown");
                break;
            case "dismiss":
                // a tip or warning that pops up between actions: closed if there is one, as a player would
                DismissReveal();
                // the login scene has no HUD and so nothing to dismiss
                if (HudManager.Instance is { isMessageBoxActive: true } hud) Click(hud.messageBoxScript.BtnOk);
                break;
            case "cancel":
                Click(Hud.messageBoxScript.BtnCancel, "no message with cancel is shown");
                break;
            case "wait":
                hands.Step(Int(w, 1, 0, 100_000_000) * hands.framesPerSecond);
                break;
            case "speed":
                int speed = Int(w, 1, 1, TimeControl.Speeds[^1]);
                if (!TimeControl.IsSpeed(speed)) throw Fail($"the speeds are {string.Join(", ", TimeControl.Speeds)}, not {speed}");
                Game.ChooseSpeed(speed);
                break;
            case "pause":
                Game.TogglePause();
                break;
            case "frames":
                hands.Step(Int(w, 1, 0, 100_000_000));
                break;
            case "scene":
                WaitForScene(Int(w, 1, 0, 2));
                break;
            case "type":
                Type(Arg(w, 1), string.Join(" ", w[2..]));
                break;
            case "pick":
                Pick(Enum<BuildingId>(w, 1));
                break;
            case "look":
                LookAtCell(Cell(w, 1));
                break;
            case "zoom":
                Zoom(Float(w, 1));
                break;
            case "key":
                if (!KeyChord.TryParse(Arg(w, 1), out var chord)) throw Fail($"'{w[1]}' is not a key (F1, Escape, Ctrl+S...)");
                hands.PressKey(chord);
                break;
            case "shot":
                hands.Scene.host.TakeScreenshot(Arg(w, 1));
                hands.Step();
                break;
            case "dump":
                if (w.Length > 1) File.WriteAllText(w[1], Dump());
                else output.WriteLine(Dump());
                break;
            case "expect":
                Expect(w);
                break;
            case "print":
                output.WriteLine(Value(w, 1));
                break;
            case "fault":
                Fault(w.Length > 1 ? w[1] : "frame");
                break;
            default:
                throw Fail($"unknown command '{w[0]}'");
        }
    }

    // ---- a fault on purpose, to see what a crash leaves behind ----

    /// <summary>Throws inside the next frame ("frame"), or on a thread of its own ("thread") while frames go on.</summary>
    void Fault(string where)
    {
        switch (where)
        {
            case "frame":
                hands.Scene.AddComponent(new FaultyComponent());
                hands.Step();
                throw Fail("the fault did not end the frame");
            case "thread":
                new Thread(() => throw new InvalidOperationException("a fault asked for by the script, on a thread")) { IsBackground = true, Name = "fault" }.Start();
                // the crash ends the program; until then the main loop runs, as it would for a player
                hands.Step(FAULT_WAIT_SECONDS * hands.framesPerSecond);
                throw Fail("the fault on a thread did not end the program");
            default:
                throw Fail($"fault is 'frame' or 'thread', not '{where}'");
        }
    }

    const int FAULT_WAIT_SECONDS = 30;

    sealed class FaultyComponent : SceneComponent
    {
        public override void Update() => throw new InvalidOperationException("a fault asked for by the script, inside a frame");
    }

    // ---- actions, each through the scene ----

    void Click(string path) => Click(hands.Scene.Find(path) ?? throw Fail($"no widget '{path}'"));

    void Tap(Widget w) => hands.TapAt(UiDispatcher.ScreenRect(hands.Scene, w).Center);

    /// <summary>Taps an input field and types into it, as a player fills a form.</summary>
    void Type(string path, string text)
    {
        if (hands.Scene.Find(path) is not InputField f) throw Fail($"no input field '{path}'");
        if (!f.activeInHierarchy) throw Fail($"'{path}' is not shown");
        Tap(f);
        f.text = "";
        hands.TypeText(text);
    }

    /// <summary>A reveal or the level-up card covers the screen until it is tapped; a player taps it away before doing anything else.</summary>
    void DismissReveal()
    {
        // the card closes at the first tap, and a reveal may come from behind it
        if (HudManager.Instance?.levelUpCard is { shown: true } card) Tap(card.btnClose);
        // scenes without a HUD (the login scene) have nothing to dismiss
        var reveal = HudManager.Instance?.animReveal;
        if (reveal == null || !reveal.activeInHierarchy) return;
        // while the reveal is still opening its OK does not answer yet: the player taps again a moment later
        for (int i = 0; i < REVEAL_WAIT_FRAMES && reveal.activeInHierarchy; i += 5)
        {
            Tap(reveal.Child<Button>("BtnClose"));
            if (reveal.activeInHierarchy) hands.Step(5);
        }
        if (reveal.activeInHierarchy) throw Fail("the reveal does not close");
    }

    void Click(Widget w, string? hiddenMessage = null, bool still = false)
    {
        var reveal = HudManager.Instance?.animReveal;
        var card = HudManager.Instance?.levelUpCard?.shade;
        if (reveal == null || (w != reveal && !w.IsChildOf(reveal) && w != card && (card == null || !w.IsChildOf(card)))) DismissReveal();
        if (!w.activeInHierarchy) throw Fail(hiddenMessage ?? $"'{w.Path}' is not shown");
        // the button must be the one a tap at its centre reaches, or the script is not what a player could do
        var hit = UiDispatcher.Raycast(hands.Scene, UiDispatcher.ScreenRect(hands.Scene, w).Center);
        if (hit.Count == 0 || (hit[0] != w && !hit[0].IsChildOf(w))) throw Fail($"'{w.Path}' is covered by '{(hit.Count > 0 ? hit[0].Path : "nothing")}'");
        if (w is not Button b) throw Fail($"'{w.Path}' is not a button");
        CompleteQuestion(b);
        var at = UiDispatcher.ScreenRect(hands.Scene, b).Center;
        if (still) hands.TapStill(at);
        else hands.TapAt(at);
    }

    /// <summary>Rests the pointer on a widget, at a share of its width and height (the middle by default), until a tip would show.</summary>
    void Point(string path, float x, float y)
    {
        var w = hands.Scene.Find(path) ?? throw Fail($"no widget '{path}'");
        if (!w.activeInHierarchy) throw Fail($"'{w.Path}' is not shown");
        var r = UiDispatcher.ScreenRect(hands.Scene, w);
        hands.PointAt(new Vector2(r.x + r.w * Math.Clamp(x, 0, 1), r.y + r.h * Math.Clamp(y, 0, 1)));
        hands.Step((int)MathF.Ceiling((UiDispatcher.TIP_DELAY + 0.1f) * hands.framesPerSecond));
    }

    /// <summary>
    /// A question's answers wait for its whole text: a player who answers at once first clicks the box, which shows
    /// the rest. That click lets no game time pass, so a script's game stays what it was.
    /// </summary>
    void CompleteQuestion(Button answer)
    {
        if (HudManager.Instance is not { isMessageBoxActive: true } hud) return;
        var box = hud.messageBoxScript;
        if (box.msgEnded || (answer != box.BtnOk && answer != box.BtnCancel)) return;
        hands.TapStill(UiDispatcher.ScreenRect(hands.Scene, box.BtnComplete).Center);
        if (!box.msgEnded) throw Fail("a click on the message box did not show its whole text");
    }

    /// <summary>Brings a cell to the middle of the screen and taps it there.</summary>
    void TapCell(int cell, bool still = false)
    {
        var map = hands.Scene.world.Child("Map");
        TapWorld(map.anchoredPosition + GridManager.CellPosition(cell) * map.scale, still);
    }

    /// <summary>Brings a button that stands on the map towards the middle of the screen and taps its centre.</summary>
    void TapMap(Widget w, bool still = false)
    {
        if (!w.activeInHierarchy) throw Fail($"'{w.Path}' is not shown");
        DismissReveal();
        var scene = hands.Scene;
        CameraOver(w.CanvasRect().Center);
        var at = UiDispatcher.ScreenRect(scene, w).Center;
        var hit = UiDispatcher.Raycast(scene, at);
        if (hit.Count == 0 || (hit[0] != w && !hit[0].IsChildOf(w))) throw Fail($"'{w.Path}' is covered by '{(hit.Count > 0 ? hit[0].Path : "nothing")}'");
        if (still) hands.TapStill(at);
        else hands.TapAt(at);
    }

    /// <summary>Brings a cell's building towards the middle of the screen and rests the pointer on it until its tip shows.</summary>
    void Hover(int cell)
    {
        NoMessageShown();
        var scene = hands.Scene;
        var map = scene.world.Child("Map");
        hands.PointAt(CameraOver(map.anchoredPosition + GridManager.CellPosition(cell) * map.scale));
        hands.Step((int)MathF.Ceiling((UiDispatcher.TIP_DELAY + 0.1f) * hands.framesPerSecond));
        if (scene.FindComponent<MapHover>() is not { shown: true }) throw Fail($"no tip shows over cell {cell}");
    }

    /// <summary>
    /// Puts the camera over a world point as far as the map's bounds let it, as the next frame would, and gives
    /// where the point then is on the screen: near the map's edge that is off the middle.
    /// </summary>
    Vector2 CameraOver(Vector2 world)
    {
        var scene = hands.Scene;
        var cam = scene.camera;
        cam.position = scene.FindComponent<PanZoomManager>() != null
            ? PanZoomManager.Clamp(world, cam.orthographicSize, scene.ScreenWidth / scene.ScreenHeight)
            : world;
        return cam.WorldToScreen(world, scene.ScreenWidth, scene.ScreenHeight);
    }

    void TapWorld(Vector2 at, bool still)
    {
        DismissReveal();
        var screen = CameraOver(at);
        if (still) hands.TapStill(screen);
        else hands.TapAt(screen);
    }

    /// <summary>
    /// A tap on a menu's button on the way through a command's walk. These walks were once direct calls that took
    /// no time, so they pass none, and a script's game time stays what it was.
    /// </summary>
    void MenuClick(Widget w) => Click(w, still: true);

    /// <summary>A message box covers the menus and the map: the script answers it first, as the player would.</summary>
    void NoMessageShown()
    {
        DismissReveal();
        if (Hud.isMessageBoxActive) throw Fail($"a message covers the screen (ok or dismiss it first): {Hud.messageBoxScript.msg}");
    }

    /// <summary>The buttons on the HUD that open a menu each.</summary>
    static readonly Dictionary<MenuId, string> HudMenuButtons = new()
    {
        [MenuId.CONSTRUCTION] = "Hud/BtnMenuConstruction",
        [MenuId.PROFILE] = "Hud/BtnMenuProfile",
        [MenuId.RESOURCES] = "Hud/BtnMenuResources",
        [MenuId.TECH_TREE] = "Hud/BtnMenuUpgrade",
        [MenuId.MAP] = "Hud/BtnMenuMap",
        [MenuId.REACTOR] = "Hud/BtnMenuReactor",
        [MenuId.SETTINGS] = "Hud/BtnMenuSettings",
        [MenuId.PROBLEMS] = ProblemsManager.BUTTON,
        [MenuId.STATISTICS] = StatsHud.BUTTON,
    };

    /// <summary>
    /// Opens a menu from what the screen offers for it: its HUD button, the spaceship standing on the map, or
    /// the help button a shortage brings up for the store. The rest open from the map or from other menus.
    /// </summary>
    void Open(MenuId id)
    {
        NoMessageShown();
        if (Game.currentMenuType == id) return;
        // an open menu covers the HUD; the player closes it first
        Game.CloseMenu();
        if (HudMenuButtons.TryGetValue(id, out var path))
        {
            var b = hands.Scene.Find(path) ?? throw Fail($"no widget '{path}'");
            if (!b.activeInHierarchy) throw Fail($"the {id} menu has no button on this screen");
            MenuClick(b);
        }
        else if (id == MenuId.SPACESHIP)
        {
            TapMap(Grid.btnMenuSpaceship, still: true);
        }
        else if (id == MenuId.STORE_RESOURCES && Hud.btnHelp.activeInHierarchy)
        {
            MenuClick(Hud.btnHelp);
        }
        else if (id == MenuId.STORE_RESOURCES)
        {
            // the store's one door is the help button of a shortage; a script buys ahead of need, so it steps in
            // through the menu controller as that button does
            Game.OpenMenu(id, null);
        }
        else throw Fail($"the {id} menu opens from the map or another menu: tap or click there");
        if (Game.currentMenuType != id) throw Fail($"the {id} menu did not open");
    }

    T MenuOf<T>(MenuId id) where T : MenuScript => Game.Menu<T>(id) ?? throw Fail($"no {id} menu");

    void Construct(BuildingId id, int cell)
    {
        if (!Pick(id)) return;
        TapCell(cell);
        var yes = Grid.BuildingButtons[cell].BtnYes;
        if (!yes.active)
        {
            Grid.DeactiveGridEdit();
            throw Fail($"{id} cannot stand on cell {cell}");
        }
        Tap(yes);
        // the costs are checked again at the confirmation; a refusal there keeps the placement open, and
        // the player backs out of it instead of leaving the next menu to be swallowed by it
        if (C.GetBuildingByCell(cell) == null)
        {
            output.WriteLine($"line {lineNumber}: {id} refused: {Hud.resourceBarAlert.Child<Text>("Text").text}");
            Grid.DeactiveGridEdit();
        }
    }

    /// <summary>
    /// The player opens the catalogue, turns to the tab that lists the kind and taps its item, which starts its
    /// placement; false (and the refusal printed) when the game refuses it.
    /// </summary>
    bool Pick(BuildingId id)
    {
        var menu = MenuOf<MenuScriptConstruction>(MenuId.CONSTRUCTION);
        Open(MenuId.CONSTRUCTION);
        BuildingId[][] tabs = [menu.buildingIDs0, menu.buildingIDs1, menu.buildingIDs2, menu.buildingIDs3];
        int tab = Array.FindIndex(tabs, t => Array.IndexOf(t, id) >= 0);
        if (tab < 0) throw Fail($"{id} is not in the construction menu");
        if (menu.currentSet != tab) MenuClick(tab switch { 0 => menu.btnSet0, 1 => menu.btnSet1, 2 => menu.btnSet2, _ => menu.btnSet3 });
        if (!BuildingDatas.IsBuildingUnlocked(id))
        {
            Game.CloseMenu();
            output.WriteLine($"line {lineNumber}: {id} refused: locked");
            return false;
        }
        MenuClick(menu.BtnItems[Array.IndexOf(tabs[tab], id)]);
        if (Buffer.currentGridMode != GridMode.Construction)
        {
            output.WriteLine($"line {lineNumber}: {id} refused: {Hud.resourceBarAlert.Child<Text>("Text").text}");
            Game.CloseMenu();
            return false;
        }
        return true;
    }

    /// <summary>Rests the pointer on a cell where the camera shows it, without pressing.</summary>
    void PointCell(int cell)
    {
        var scene = hands.Scene;
        var map = scene.world.Child("Map");
        var at = scene.camera.WorldToScreen(map.anchoredPosition + GridManager.CellPosition(cell) * map.scale, scene.ScreenWidth, scene.ScreenHeight);
        if (at.X < 0 || at.Y < 0 || at.X >= scene.ScreenWidth || at.Y >= scene.ScreenHeight) throw Fail($"cell {cell} is not on the screen (look at it first)");
        hands.PointAt(at);
        hands.Step();
    }

    /// <summary>Puts the camera over a cell, as far as the map's bounds let it.</summary>
    void LookAtCell(int cell)
    {
        var scene = hands.Scene;
        var map = scene.world.Child("Map");
        CameraOver(map.anchoredPosition + GridManager.CellPosition(cell) * map.scale);
        hands.Step();
    }

    /// <summary>Sets the camera's size (half the window's height in world units), held to the camera's bounds.</summary>
    void Zoom(float size)
    {
        var pz = hands.Scene.FindComponent<PanZoomManager>() ?? throw Fail("the game scene is not running");
        // the opening zoom would undo it
        hands.Step(Math.Max(0, (int)MathF.Ceiling((1 - pz.t) * 2 * hands.framesPerSecond)));
        pz.Zoom(hands.Scene.camera.orthographicSize - size);
        hands.Step();
    }

    void Move(int from, int to)
    {
        var b = BuildingAt(from);
        MenuClick(DetailOf(from).btnMove);
        if (Buffer.currentGridMode != GridMode.Move) throw Fail($"{b.id} cannot be moved");
        TapCell(to);
        if (Buffer.currentGridMode == GridMode.Move)
        {
            Grid.DeactiveGridEdit();
            throw Fail($"{b.id} cannot move to cell {to}");
        }
    }

    /// <summary>The detail menu's demolish, then yes to its question.</summary>
    void Demolish(int cell)
    {
        var detail = DetailOf(cell);
        if (!detail.btnDemolish.activeInHierarchy) throw Fail($"{BuildingAt(cell).id} cannot be demolished");
        MenuClick(detail.btnDemolish);
        MenuClick(detail.btnQuestionYes);
        Game.CloseMenu();
    }

    /// <summary>The detail menu's power switch, pressed only when the building is not already as asked.</summary>
    void Power(int cell, bool on)
    {
        var b = BuildingAt(cell);
        var detail = DetailOf(cell);
        if (!detail.btnPower.activeInHierarchy) throw Fail($"{b.id} has no power switch");
        bool stopped = b.state == BuildingState.Stopped;
        if (stopped == on) MenuClick(detail.btnPower);
        Game.CloseMenu();
    }

    /// <summary>Opens the building's detail menu by tapping its cell, unless it is open for it already.</summary>
    MenuScriptDetail DetailOf(int cell)
    {
        var b = BuildingAt(cell);
        var detail = MenuOf<MenuScriptDetail>(MenuId.DETAIL);
        NoMessageShown();
        // a tap on the cell whose detail is already shown would close it
        if (!(detail.isShown && detail.currentBuilding == b))
        {
            Game.CloseMenu();
            TapCell(cell, still: true);
        }
        if (!detail.isShown || detail.currentBuilding != b) throw Fail($"the detail menu of cell {cell} did not open");
        // the menu may bring up its tip about workers over itself; the player reads it and taps OK
        if (Hud.isMessageBoxActive) MenuClick(Hud.messageBoxScript.BtnOk);
        return detail;
    }

    /// <summary>The upgrade menu's tile at a position; a refusal is reported, not fatal.</summary>
    void Upgrade(int position)
    {
        Open(MenuId.TECH_TREE);
        int before = P.completedUpgrades.Count;
        MenuClick(MenuOf<MenuScriptUpgrade>(MenuId.TECH_TREE).btnItems[position]);
        if (P.completedUpgrades.Count == before) output.WriteLine($"line {lineNumber}: upgrade refused: {Hud.resourceBarAlert.Child<Text>("Text").text}");
        Game.CloseMenu();
    }

    /// <summary>A button of the spaceship menu; the menu is left open, as the player leaves it.</summary>
    void ShipButton(Func<MenuScriptSpaceship, Button> which)
    {
        Open(MenuId.SPACESHIP);
        MenuClick(which(MenuOf<MenuScriptSpaceship>(MenuId.SPACESHIP)));
    }

    /// <summary>Taps the building's cell for its detail menu and its + or − button n times, then closes the menu.</summary>
    void Staff(int cell, int n, bool add)
    {
        var b = BuildingAt(cell);
        var detail = DetailOf(cell);
        for (int i = 0; i < n; i++)
        {
            // the player reads the free workers and the building's count and stops clicking when nothing would change
            if (add ? C.colonistsIdle <= 0 || b.colonist >= b.colonistReq : b.colonist <= 0) break;
            MenuClick(add ? detail.btnAddColonist : detail.btnRemoveColonist);
        }
        Game.CloseMenu();
    }

    /// <summary>The spaceship menu's slot, then the good in the selection menu, the slider for the amount, and the good again to load it.</summary>
    void Load(int slot, ResourceId resource, float amount)
    {
        var ship = P.spaceship;
        if (!ship.isActive) throw Fail("the spaceship is away");
        if (slot >= ship.slotCount) throw Fail($"the spaceship has {ship.slotCount} slots");
        // a tap on a loaded slot unloads it; the menus only fill empty slots
        if (ship.slotsResourceId[slot] != ResourceId.NONE && ship.slotsStored[slot] > 0) throw Fail($"slot {slot} is loaded already");
        var selection = MenuOf<MenuScriptResourceSelection>(MenuId.RESOURCE_SELECTION);
        int good = selection.storedResources.FindIndex(r => r.id == resource);
        if (good < 0) throw Fail($"{resource} cannot be loaded");
        Open(MenuId.SPACESHIP);
        MenuClick(MenuOf<MenuScriptSpaceship>(MenuId.SPACESHIP).slots[slot]);
        if (Game.currentMenuType != MenuId.RESOURCE_SELECTION) throw Fail("the resource selection did not open");
        MenuClick(selection.cargos[good]);
        if (selection.selectedResourceId == resource)
        {
            float taken = selection.takenResourceAmount;
            if (amount < taken)
            {
                // the slider floors what it is set to: a tap half a unit past the amount lands on it
                var slider = selection.slider;
                var r = UiDispatcher.ScreenRect(hands.Scene, slider);
                float whole = MathF.Floor(Math.Max(amount, 0));
                hands.TapStill(new Vector2(r.x + r.w * (whole + 0.5f) / taken, r.Center.Y));
                if (selection.selectedResourceIdAmount != whole) throw Fail($"the slider set {selection.selectedResourceIdAmount}, not {whole}");
            }
            MenuClick(selection.selectedCargo);
        }
        Game.CloseMenu();
    }

    Building BuildingAt(int cell) => C.GetBuildingByCell(cell) ?? throw Fail($"no building on cell {cell}");

    // ---- state ----

    /// <summary>The game as the cloud save writes it: one JSON node per record.</summary>
    public static string Dump()
    {
        var p = Player.instance;
        var root = new JsonObject
        {
            ["players"] = JsonNode.Parse(GameJson.Serialize(p)),
            ["player-objectives"] = JsonNode.Parse(GameJson.Serialize(p.objective)),
            ["player-spaceships"] = JsonNode.Parse(GameJson.Serialize(p.spaceship)),
            ["player-resourcestats"] = JsonNode.Parse(GameJson.Serialize(p.resourceStat)),
        };
        var colonies = new JsonObject();
        for (int i = 0; i < p.colonies.Count; i++) colonies[i.ToString(CultureInfo.InvariantCulture)] = JsonNode.Parse(GameJson.Serialize(p.colonies[i]));
        root["player-colonies"] = colonies;
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>A figure of the game by name: level, score, credits, set, msg, elapsed, colonists, menu, stored RES, count KIND.</summary>
    string Value(string[] w, int at)
    {
        var inv = CultureInfo.InvariantCulture;
        return Arg(w, at).ToLowerInvariant() switch
        {
            "level" => P.level.ToString(inv),
            "score" => P.score.ToString(inv),
            "credits" => P.credits.ToString(inv),
            "set" => P.objective.set.ToString(inv),
            "msg" => P.objective.msg.ToString(inv),
            "states" => string.Join(",", P.objective.states),
            "elapsed" => P.elapsed.ToString(inv),
            "colonists" => P.totalColonist.ToString(inv),
            "menu" => Game.currentMenuType.ToString(),
            "message" => Hud.isMessageBoxActive ? Hud.messageBoxScript.msg : "",
            "stored" => (C.resources.Get(Enum<ResourceId>(w, at + 1))?.stored ?? 0).ToString(inv),
            "count" => C.AvailableBuildingCount(Enum<BuildingId>(w, at + 1)).ToString(inv),
            "colony" => Buffer.currentColonyIndex.ToString(inv),
            "reactor" => P.reactorStage.ToString(inv),
            "reactorremain" => P.reactorRemain.ToString(inv),
            "fuel" => P.spaceship.fuel.ToString(inv),
            var other => throw Fail($"unknown figure '{other}'"),
        };
    }

    void Expect(string[] w)
    {
        string name = Arg(w, 1).ToLowerInvariant();
        int valueAt = name is "stored" or "count" ? 3 : 2;
        string actual = Value(w, 1), expected = Arg(w, valueAt);
        bool ok = float.TryParse(actual, NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
                  && float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e)
            ? MathF.Abs(a - e) <= (w.Length > valueAt + 1 ? Float(w, valueAt + 1) : 0.001f)
            : actual == expected;
        if (!ok) throw Fail($"expected {string.Join(" ", w[1..valueAt])} {expected}, found {actual}");
    }

    // ---- arguments ----

    string Arg(string[] w, int i) => i < w.Length ? w[i] : throw Fail($"'{w[0]}' needs more arguments");

    int Int(string[] w, int i, int min, int max) =>
        int.TryParse(Arg(w, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v : throw Fail($"'{w[i]}' is not a whole number from {min} to {max}");

    int Cell(string[] w, int i) => Int(w, i, 0, GridManager.mapSize - 1);

    float Float(string[] w, int i) =>
        float.TryParse(Arg(w, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw Fail($"'{w[i]}' is not a number");

    T Enum<T>(string[] w, int i) where T : struct, Enum =>
        System.Enum.TryParse<T>(Arg(w, i), true, out var v) && System.Enum.IsDefined(v) && !int.TryParse(w[i], out _)
            ? v : throw Fail($"'{w[i]}' is not a {typeof(T).Name}");
}

static class WidgetTree
{
    public static bool IsChildOf(this Widget w, Widget ancestor)
    {
        for (var p = w.parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }
}
