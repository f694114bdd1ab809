using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>
/// Each case plays the real game scene on a headless host from a new game: fresh player record, idle selection,
/// a small label table, named sprites for every picture the map and the HUD ask for, and recorded saves.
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
    };

    /// <param name="introduction">Play the new game's introduction; otherwise the player is past it, on the
    /// last objective set, so no message box covers the map and no objective scores.</param>
    protected SceneTest(int colony = 0, bool introduction = false)
    {
        SpriteCatalog.Clear();
        foreach (var id in Enum.GetValues<BuildingId>()) SpriteCatalog.Register(id.SpriteName(), 256, 256);
        foreach (var name in new[] { "building_empty", "cell_mark", "cell_selected", "transporterUp", "transporterDown",
                     "transporterLeft", "transporterRight", "btn_hud_construction", "btn_hud_cancel" })
            SpriteCatalog.Register(name, 256, 128);
        foreach (var id in Enum.GetValues<ResourceId>()) SpriteCatalog.Register("icon_" + id.LabelId(), 64, 64);
        foreach (var name in new[] { "Happiness", "Happiness1", "Happiness2", "Objective0", "Objective1",
                     "alert_Warning", "alert_Info", "alert_Stopped", "alert_Maintenance", "alert_Need_Drop", "alert_Need_Pickup" })
            SpriteCatalog.Register("icon_" + name, 64, 64);

        Labels.LoadFromDictionary(TestLabels);
        // the cases count the beeps: the switches are read once from a settings file that any earlier case or
        // run (the settings menu's own cases, a run stopped half-way) may have left with the sound off
        LocalSettings.Values.sound = true;
        LocalSettings.Values.music = true;
        Buffer.Reset();
        Buffer.currentColonyIndex = colony;
        View.Reset();
        PanZoomManager.Lock = false;
        BuildingDatas.Reset();
        Player.SetInstance(new Player());
        Player.instance.SetDefault();
        BuildingDatas.Reset();
        if (!introduction)
        {
            Player.instance.objective.msg = 8;
            Player.instance.objective.set = 19;
        }
        Colony.RandomRange = (min, max) => max - 1;
        GameManager.saveGame = () => saves++;
        GameManager.isFaulted = () => faulted;
        HudManager.analyticsLevelUp = (level, credits) => levelUps.Add((level, credits));

        host = new HeadlessHost();
        host.Start(2);
        host.Step();
    }

    public void Dispose()
    {
        host.Scene.DestroyAll();
        View.Reset();
        // a placement or move the case left open must not greet the next case's first tap
        Buffer.Reset();
        PanZoomManager.Lock = false;
        GameManager.saveGame = GameManager.DefaultSaveGame;
        GameManager.isFaulted = GameManager.DefaultIsFaulted;
        HudManager.analyticsLevelUp = HudManager.DefaultAnalyticsLevelUp;
        Colony.RandomRange = Colony.DefaultRandomRange;
        GC.SuppressFinalize(this);
    }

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

    protected List<string> Beeps => host.soundsPlayed.Where(s => s == "sfx_beep").ToList();
}
