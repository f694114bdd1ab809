using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>
/// The game scene rebuilt with the real label file of a language and the pictures the player menus name, so a
/// case reads the captions a player reads.
/// </summary>
public abstract class PlayerMenuTest : SceneTest
{
    static readonly string[] MenuSprites =
    [
        "bg_upgrade_item0", "bg_upgrade_item1", "bg_upgrade_item2", "bg_reactor_item0", "bg_reactor_item1",
        "btn_map0", "btn_map1", "btn_nav_sound0", "btn_nav_sound1", "btn_nav_music0", "btn_nav_music1",
        "btn_action", "btn_action_dark", "btn_close", "btn_back", "btn_wide",
        "building_reactor0", "building_reactor1", "building_reactor2", "building_reactor3", "building_reactor4",
    ];
    static readonly string[] MenuIcons = ["Ok", "Production", "Locked", "Level", "CONCRETE"];

    protected PlayerMenuTest(int colony = 0, string language = "ENG") : base(colony)
    {
        foreach (var s in MenuSprites) SpriteCatalog.Register(s, 128, 128);
        foreach (var s in MenuIcons) SpriteCatalog.Register("icon_" + s, 64, 64);
        Reload(language);
    }

    /// <summary>Builds the game scene again from the player record, in a language.</summary>
    protected void Reload(string language)
    {
        Labels.Initialize(language);
        host.Start(2);
        host.Step();
    }

    protected T Menu<T>(MenuId id) where T : MenuScript => Game.Menu<T>(id)!;

    protected T Open<T>(MenuId id) where T : MenuScript
    {
        Game.OpenMenu(id, null);
        return Menu<T>(id);
    }

    protected string Alert => Scene.Get<Text>("HudOverlay/HudAlert/Text").text;
    protected string Reveal => Scene.Get<Text>("AnimReveal/Text").text;
    protected static string L(string id) => Labels.Get(id, true);
}
