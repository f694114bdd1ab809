using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>
/// Each case plays the real game scene on a headless host of its own, in a session of its own: a new game, the idle
/// selection, a small label table, named sprites for every picture the map and the HUD ask for, a random source that
/// always draws its top value, and saves, faults and level-ups recorded instead of sent.
/// </summary>
public abstract class SceneTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected int saves;
    protected bool faulted;
    protected readonly List<(int level, float credits)> levelUps = [];

    protected static readonly Dictionary<string, string> TestLabels = new()
    {
        ["ERROR_NO_CONNECTION"] = "No connection",
        ["ERROR_SAVE_LOCAL_UNKNOWN"] = "Not saved",
        ["ClaimReward"] = "Claim reward",
        ["Continue"] = "Continue",
        ["Cancel"] = "Cancel",
        ["Level"] = "Level",
        ["CREDITS"] = "Credits",
        ["MSG_CREDITS_EARNED"] = "You earned XX0 credits",
        ["TIP_WORKERS_REQUIRED"] = "Workers required",
        ["TIP_TOO_MANY_ORDERS"] = "Too many orders",
        ["TIP_WORKERS_HAPPY"] = "Happy workers",
        ["TIP_WORKERS_UNHAPPY"] = "Unhappy workers",
        ["M0-0"] = "Build a solar array",
        ["STORAGES_ARE_EMPTY"] = "XX0 storages are empty",
        ["NOT_ENOUGH_XX0"] = "Not enough XX0",
        ["MINERAL"] = "Mineral",
        ["WAIT_SECONDS"] = "XX0 s",
        ["PLACE_OCCUPIED"] = "Taken",
        ["PLACE_ROCK"] = "Rock",
        ["PLACE_NEEDS_XX0"] = "Only on XX0",
        ["CONCRETE"] = "Concrete",
        ["TOOLS"] = "Tools",
    };

    /// <param name="introduction">Play the new game's introduction; otherwise the player is past it, on the
    /// last objective set, so no message box covers the map and no objective scores.</param>
    protected SceneTest(int colony = 0, bool introduction = false)
    {
        host = new HeadlessHost(setUp: s =>
        {
            s.labels.LoadFromDictionary(TestLabels);
            s.selection.currentColonyIndex = colony;
            s.Player.SetDefault();
            if (!introduction)
            {
                s.Player.objective.msg = 8;
                s.Player.objective.set = 19;
            }
            s.randomRange = (min, max) => max - 1;
            s.saveGame = () => saves++;
            s.isFaulted = () => faulted;
            s.levelUpAnalytics = (level, credits) => levelUps.Add((level, credits));
        });
        var sprites = host.sprites;
        foreach (var id in Enum.GetValues<BuildingId>()) sprites.Register(id.SpriteName(), 256, 256);
        foreach (var name in new[] { "building_empty", "cell_mark", "cell_selected", "transporterUp", "transporterDown",
                     "transporterLeft", "transporterRight", "btn_hud_construction", "btn_hud_cancel" })
            sprites.Register(name, 256, 128);
        foreach (var id in Enum.GetValues<ResourceId>()) sprites.Register("icon_" + id.LabelId(), 64, 64);
        foreach (var name in new[] { "Happiness", "Happiness1", "Happiness2", "Objective0", "Objective1",
                     "alert_Warning", "alert_Info", "alert_Stopped", "alert_Maintenance", "alert_Need_Drop", "alert_Need_Pickup" })
            sprites.Register("icon_" + name, 64, 64);

        host.Start(2);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The game session the case plays.</summary>
    protected GameSession Session => host.session;

    protected Quorvel.Game.Scene Scene => host.Scene;
    protected GameManager Game => GameManager.Instance!;
    protected GridManager Grid => GridManager.Instance!;
    protected HudManager Hud => HudManager.Instance!;
    protected static Player P => Player.instance;
    protected static Colony Colony0 => Player.instance.currentColony;

    /// <summary>Lets game seconds pass, at 30 frames each.</summary>
    protected void Seconds(int n) => host.Step(n * host.framesPerSecond);

    /// <summary>The screen point at the centre of a cell's diamond.</summary>
    protected Vector2 CellOnScreen(int cell)
    {
        var map = Scene.world.Child("Map");
        var world = map.anchoredPosition + GridManager.CellPosition(cell) * map.scale;
        return Scene.camera.WorldToScreen(world, Scene.ScreenWidth, Scene.ScreenHeight);
    }

    /// <summary>Points the camera at a cell, so that it is on screen and clear of the HUD.</summary>
    protected void LookAt(int cell)
    {
        var map = Scene.world.Child("Map");
        Scene.camera.position = map.anchoredPosition + GridManager.CellPosition(cell) * map.scale;
    }

    /// <summary>A tap on a cell of the map, as the player makes it.</summary>
    protected void TapCell(int cell)
    {
        LookAt(cell);
        host.TapAt(CellOnScreen(cell));
    }

    protected BuildingScript Marker(int cell) => Grid.BuildingMarkers[cell];

    /// <summary>Lets the opening zoom end; zoomed far out at its start, the camera keeps to the map's middle.</summary>
    protected void EndOpeningZoom() => host.StepUntil(() => !Scene.FindComponent<PanZoomManager>()!.gameStart, 200);

    /// <summary>The pointer comes to rest on a cell, no button held, the camera looking at it.</summary>
    protected void PointAt(int cell)
    {
        LookAt(cell);
        host.Step();
        host.PointerMove(CellOnScreen(cell));
        host.Step();
    }

    protected List<string> Beeps => host.soundsPlayed.Where(s => s == "sfx_beep").ToList();
}
