using System.Globalization;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// Keeps the colonies' diagnosis current once a game second and shows how many problems there are on the HUD's
/// problems button. Goes to the buildings a problem of the list, or a toast, is about: the
/// camera moves over the next one, it is selected and its detail menu opens; a problem in another colony first
/// switches colony with the map's save. Backspace goes back to the view before the first jump.
/// </summary>
public sealed class ProblemsManager : SceneComponent
{
    public const string BUTTON = "Hud/HudProblems/BtnProblems";

    public Button button = null!;
    Image badge = null!;
    Text count = null!;
    float seenElapsed = float.NaN, refreshedAt;
    int shownCount = -1;
    bool arrived;

    /// <summary>Colonies the player can open are the ones listed.</summary>
    static readonly Func<int, bool> isOpen = i => Player.instance.level >= MenuScriptMap.RequiredLevel(i);

    static ProblemsState State => GameLayer.Current.problems;
    public static Diagnosis Diagnosis => State.diagnosis;

    public override void Awake()
    {
        button = scene.Get<Button>(BUTTON);
        badge = button.Child<Image>("ImageBadge");
        count = badge.Child<Text>("TextCount");
    }

    HudManager? hud;
    MenuScriptProblems? list;

    public override void Start()
    {
        hud = HudManager.Instance;
        list = GameManager.Instance?.Menu<MenuScriptProblems>(MenuId.PROBLEMS);
        button.AddListener(() => GameManager.Instance!.OpenMenu(MenuId.PROBLEMS, null));
        if (hud != null) hud.toasts.goTo = GoTo;
    }

    public override void Update()
    {
        // once a game second; and once a second of the screen's time, so that what the player changes while the game
        // is paused shows too (the time a reason has lasted still counts game seconds only)
        var p = Player.instance;
        if (p.elapsed != seenElapsed || scene.time - refreshedAt >= 1f)
        {
            seenElapsed = p.elapsed;
            refreshedAt = scene.time;
            Refresh();
        }
        // the first frame of a colony reached by a jump: the jump (or the way back) goes on here
        if (!arrived)
        {
            arrived = true;
            Arrive();
        }
        Keys();
    }

    /// <summary>Works the reasons out again and puts the number of problems on the button and, while it is open, the list.</summary>
    public void Refresh()
    {
        var d = Diagnosis;
        d.Update(Player.instance);
        if (list is { isShown: true }) list.Set();
        int n = d.ProblemCount(isOpen);
        if (n == shownCount) return;
        shownCount = n;
        count.text = n.ToString(CultureInfo.InvariantCulture);
        badge.SetActive(n > 0);
    }

    /// <summary>The problems of the colonies the player can open, as the list shows them.</summary>
    public static void Problems(List<Problem> into) => Diagnosis.Problems(into, isOpen);

    void Keys()
    {
        var commands = host.input.commands;
        if (commands.Count == 0 || host.runner.ui.focused != null) return;
        if (GameManager.Instance?.HudKeysWait() ?? false) return;
        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] == KeyCommand.Problems) GameManager.Instance?.OpenMenu(MenuId.PROBLEMS, null);
            else if (commands[i] == KeyCommand.ProblemBack) Back();
        }
    }

    // ---- jumps ----

    /// <summary>Goes to the next building with the problem (its colony first, if it is another).</summary>
    public void GoTo(Problem p)
    {
        Remember();
        if (p.colony != Buffer.currentColonyIndex)
        {
            State.pendingProblem = p;
            SwitchColony(p.colony);
            return;
        }
        Here(p);
    }

    void Here(Problem p)
    {
        if (p.kind == ReasonKind.LowHappiness)
        {
            GridManager.Instance!.IsBuildingSelected();
            GameManager.Instance!.OpenMenu(MenuId.LIFE_SUPPORT, null);
            return;
        }
        var c = Player.instance.currentColony;
        Diagnosis.Update(c);
        Focus(Next(c, b => Diagnosis.Concerns(p, b)));
    }

    /// <summary>
    /// Goes to the next building of the colony shown that a resource concerns: one with a problem about it, else one
    /// that makes it, else one that stores it.
    /// </summary>
    public void GoTo(ResourceId r)
    {
        var c = Player.instance.currentColony;
        Diagnosis.Update(c);
        var b = Next(c, x => x.reason.IsProblem && x.reason.resource == r)
                ?? Next(c, x => x.ProductionResourceId == r)
                ?? Next(c, x => x.storageType == r);
        if (b == null) return;
        Remember();
        Focus(b);
    }

    /// <summary>The first building after the selected one (around the list) that the test accepts.</summary>
    static Building? Next(Colony c, Func<Building, bool> accepts)
    {
        var list = c.buildings;
        int n = list.Count, start = -1;
        for (int i = 0; i < n; i++)
            if (list[i].cell == Buffer.currentBuildingCell) { start = i; break; }
        for (int k = 1; k <= n; k++)
        {
            var b = list[((start + k) % n + n) % n];
            if (accepts(b)) return b;
        }
        return null;
    }

    /// <summary>The camera over the building, the building selected and its detail menu open, as a tap on it does.</summary>
    void Focus(Building? b)
    {
        if (b == null) return;
        var grid = GridManager.Instance!;
        var game = GameManager.Instance!;
        // a placement in progress is given up, as a HUD button gives it up
        grid.IsBuildingSelected();
        game.CloseMenu();
        // the opening zoom would carry the building out of the place the detail menu leaves it
        if (scene.FindComponent<PanZoomManager>() is { gameStart: true } pz) EndOpeningZoom(pz.zoomOutMin);
        grid.LookAt(b.cell);
        Buffer.currentBuildingCell = b.cell;
        game.OpenDetailMenu();
        grid.SetBuildingImageSelected(b.cell);
    }

    void Remember() =>
        State.back ??= new MapView(Buffer.currentColonyIndex, scene.camera.position, scene.camera.orthographicSize);

    /// <summary>Backspace: back to the view the first jump left, in its colony. False when there is none.</summary>
    public bool Back()
    {
        if (State.back is not { } v) return false;
        State.back = null;
        if (v.colony != Buffer.currentColonyIndex)
        {
            State.pendingView = v;
            SwitchColony(v.colony);
            return true;
        }
        Restore(v);
        return true;
    }

    void Restore(MapView v)
    {
        GridManager.Instance!.IsBuildingSelected();
        GameManager.Instance!.CloseMenu();
        GridManager.Instance.SetBuildingImageSelected(-1);
        Buffer.currentBuildingCell = -1;
        EndOpeningZoom(v.zoom);
        scene.camera.position = v.camera;
    }

    /// <summary>A colony switch as the map menu makes it: the game saved, the scene loaded again for the colony.</summary>
    void SwitchColony(int colony) => GameManager.Instance!.Menu<MenuScriptMap>(MenuId.MAP)!.ChangeColony(colony);

    void Arrive()
    {
        var s = State;
        if (s.pendingProblem is { } p)
        {
            s.pendingProblem = null;
            if (p.colony == Buffer.currentColonyIndex) Here(p);
        }
        else if (s.pendingView is { } v)
        {
            s.pendingView = null;
            if (v.colony == Buffer.currentColonyIndex) Restore(v);
        }
    }

    void EndOpeningZoom(float zoom)
    {
        scene.camera.orthographicSize = zoom;
        if (scene.FindComponent<PanZoomManager>() is not { } pz) return;
        pz.gameStart = false;
        pz.orthographicSize = zoom;
    }
}
