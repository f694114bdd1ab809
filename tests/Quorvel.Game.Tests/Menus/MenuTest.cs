using Quorvel.Core;
using Quorvel.Game.Tests.ColonyScene;

namespace Quorvel.Game.Tests.Menus;

/// <summary>
/// The game scene with the real English labels and the pictures the colony menus name, so a case can read the
/// texts and sprites a player would see.
/// </summary>
public abstract class MenuTest : SceneTest
{
    static readonly string[] sprites =
    [
        "building_locked", "btn_item_full", "btn_item_empty", "btn_item_locked", "btn_detail_menu_launch", "btn_detail_menu_locked",
        "btn_detail_menu_power", "btn_detail_menu_move", "btn_detail_menu_produce", "btn_detail_menu_transport", "btn_detail_menu_demolish",
        "btn_nav_build_general0", "btn_nav_build_general1", "btn_nav_build_production0", "btn_nav_build_production1",
        "btn_nav_build_storageA0", "btn_nav_build_storageA1", "btn_nav_build_storageB0", "btn_nav_build_storageB1",
    ];
    static readonly string[] icons = ["None", "Arrow", "ArrowUp", "ArrowDown", "ArrowSide", "Production", "Locked", "SPACESHIP"];

    protected MenuTest(int colony = 0) : base(colony)
    {
        foreach (var s in sprites) SpriteCatalog.Register(s, 128, 128);
        foreach (var i in icons) SpriteCatalog.Register("icon_" + i, 64, 64);
        LoadLanguage("ENG");
    }

    protected static string LangFile(string code) => Path.Combine(AppContext.BaseDirectory, "assets", "Langs", "Lang_" + code + ".json");

    protected static void LoadLanguage(string code) => Labels.LoadFromJson(File.ReadAllText(LangFile(code)));

    protected T Open<T>(MenuId id, object? param = null) where T : MenuScript
    {
        Game.OpenMenu(id, param);
        return Game.Menu<T>(id)!;
    }

    protected static string TextOf(Widget parent, string child) => parent.Child<Text>(child).text;

    protected static string? SpriteOf(Widget parent, string child) => parent.Child<Image>(child).sprite?.name;

    /// <summary>A finished building placed in the colony shown, in the state asked for.</summary>
    protected static Building Place(BuildingId id, int cell, BuildingState state = BuildingState.Started, float stored = 0)
    {
        var b = new Building(cell, id) { state = state, stored = stored, count = 1 };
        b.Init();
        Colony0.buildings.Add(b);
        return b;
    }

    /// <summary>The colony rebuilds its ledger (and does the rest of a tick) as the game clock would.</summary>
    protected static void ColonyTick() => Colony0.Tick();

    protected string AlertText => Scene.Get<Text>("HudOverlay/HudAlert/Text").text;
}
