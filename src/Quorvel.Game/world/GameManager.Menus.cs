using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>The menu controller: one menu open at a time, the camera lock, the HUD's construction look.</summary>
public sealed partial class GameManager : IMenuController
{
    /// <summary>
    /// One row of the menu table: its panel, whether it locks the camera, whether it refreshes each game second, and
    /// the script that runs the panel.
    /// </summary>
    public sealed record MenuRow(MenuId id, string panel, bool locksCamera, bool refreshes, Func<MenuScript> script);

    /// <summary>Every menu with a panel. OBJECTIVES and ALERTS open nothing.</summary>
    public static readonly IReadOnlyList<MenuRow> MenuTable =
    [
        new(MenuId.DETAIL, "MenuDetail", false, true, () => new MenuScriptDetail()),
        new(MenuId.LIFE_SUPPORT, "MenuLifeSupport", false, true, () => new MenuScriptLifeSupport()),
        new(MenuId.RESOURCES, "MenuResources", true, true, () => new MenuScriptResources()),
        new(MenuId.RESOURCE_DETAIL, "MenuResourceDetail", true, false, () => new MenuScriptResourceDetail()),
        new(MenuId.CONSTRUCTION, "MenuConstruction", true, true, () => new MenuScriptConstruction()),
        new(MenuId.SPACESHIP, "MenuSpaceship", false, true, () => new MenuScriptSpaceship()),
        new(MenuId.TECH_TREE, "MenuTechTree", false, false, () => new MenuScriptTechTree()),
        new(MenuId.PROFILE, "MenuProfile", false, false, () => new MenuScriptProfile()),
        new(MenuId.STORE_RESOURCES, "MenuStoreResources", false, false, () => new MenuScriptStoreResources()),
        new(MenuId.RESOURCE_SELECTION, "MenuResourceSelection", true, false, () => new MenuScriptResourceSelection()),
        new(MenuId.MAP, "MenuMap", false, false, () => new MenuScriptMap()),
        new(MenuId.REACTOR, "MenuReactor", false, true, () => new MenuScriptReactor()),
        new(MenuId.SETTINGS, "MenuSettings", false, false, () => new MenuScriptSettings()),
        new(MenuId.PROBLEMS, "MenuProblems", false, false, () => new MenuScriptProblems()),
        new(MenuId.STATISTICS, "MenuStatistics", true, true, () => new MenuScriptStatistics()),
        new(MenuId.MESSAGE_LOG, "MenuMessageLog", false, true, () => new MenuScriptMessageLog()),
        new(MenuId.KEYS, "MenuKeys", false, false, () => new MenuScriptKeys()),
    ];

    public MenuId currentMenuType = MenuId.NONE;
    public MenuId nextMenuType = MenuId.NONE;

    public Image imgArrow1 = null!;
    public Image imgArrow2 = null!;

    public Button btnMenuProfile = null!, btnMenuResources = null!, btnMenuConstruction = null!, btnMenuUpgrade = null!,
        btnMenuMap = null!, btnMenuReactor = null!, BtnClose = null!;
    // the needs row lies under the menus' top edge and its bright figures would show through the panel
    Widget? hudNeeds;
    // the left-hand HUD panels show through the wide menus too, but stay beside the narrow ones
    Widget[] hudBeside = [];

    readonly Dictionary<MenuId, (MenuRow row, MenuScript script)> menus = [];

    /// <summary>The script of a menu's panel, or null for the menus that show none.</summary>
    public MenuScript? Menu(MenuId id) => menus.TryGetValue(id, out var m) ? m.script : null;

    public T? Menu<T>(MenuId id) where T : MenuScript => Menu(id) as T;

    void FindMenus()
    {
        foreach (var row in MenuTable)
        {
            var panel = scene.Get<Panel>("Menus/" + row.panel);
            var script = panel.tag as MenuScript ?? throw new MissingWidgetException($"menu panel '{row.panel}' carries no script");
            menus[row.id] = (row, script);
        }
    }

    public void OpenMenu(MenuId menuType, object? param)
    {
        // a menu's button while a building is being placed or moved only cancels that
        if (GridManager.Instance!.IsBuildingSelected()) return;
        if (menuType != MenuId.DETAIL && menuType == currentMenuType)
        {
            CloseMenu();
            return;
        }
        nextMenuType = menuType;
        CloseMenu();
        currentMenuType = menuType;
        HudManager.Instance?.ClearToasts();

        if (menus.TryGetValue(menuType, out var m))
        {
            var script = m.script;
            switch (menuType)
            {
                case MenuId.DETAIL:
                    script.Show();
                    script.Open(GridManager.Instance.SelectedBuilding);
                    break;
                case MenuId.CONSTRUCTION:
                    script.Show();
                    script.Open(-1);
                    if (imgArrow1.active) imgArrow1.SetActive(false);
                    break;
                case MenuId.SPACESHIP:
                    if (Player.instance.spaceship.isActive)
                    {
                        script.Show();
                        script.Open(null);
                        if (imgArrow2.active) imgArrow2.SetActive(false);
                    }
                    else currentMenuType = MenuId.NONE;
                    break;
                default:
                    script.Show();
                    script.Open(param);
                    break;
            }
            if (m.row.locksCamera && currentMenuType != MenuId.NONE) PanZoomManager.Lock = true;
            BtnClose.SetActive(m.script.isShown);
            hudNeeds?.SetActive(!m.script.isShown);
            ShowHudBeside(m.script.isShown ? m.script.panel : null);
        }
        View.Sound.PlaySound("sfx_beep");
    }

    /// <summary>Hides the HUD panels that the shown menu lies over (their texts would read through it) and shows the rest.</summary>
    void ShowHudBeside(Widget? menu)
    {
        var over = menu?.CanvasRect();
        foreach (var w in hudBeside)
            w.SetActive(over is not { } r || !r.Overlaps(w.CanvasRect()));
    }

    public void CloseMenu()
    {
        if (currentMenuType == MenuId.NONE) return;
        PanZoomManager.Lock = false;
        if (menus.TryGetValue(currentMenuType, out var m))
        {
            m.script.Close();
            m.script.Hide();
            BtnClose.SetActive(false);
            hudNeeds?.SetActive(true);
            ShowHudBeside(null);
            if (currentMenuType == MenuId.DETAIL
                || (currentMenuType == MenuId.CONSTRUCTION && nextMenuType != MenuId.DETAIL))
                GridManager.Instance!.SetBuildingImageSelected(-1);
        }
        currentMenuType = MenuId.NONE;
        HudManager.Instance?.ClearToasts();
    }

    public void UpdateCurrentMenu()
    {
        if (menus.TryGetValue(currentMenuType, out var m) && m.row.refreshes) m.script.Tick();
    }

    public bool CloseDetailMenuIfOpen()
    {
        if (!menus[MenuId.DETAIL].script.isShown) return false;
        CloseMenu();
        return true;
    }

    public void OpenDetailMenu()
    {
        if (currentMenuType != MenuId.DETAIL) OpenMenu(MenuId.DETAIL, null);
        else menus[MenuId.DETAIL].script.Open(GridManager.Instance!.SelectedBuilding);
        // the player should see the building the menu is about, not have it under the menu
        if (menus[MenuId.DETAIL].script.isShown) GridManager.Instance?.KeepBeside(Buffer.currentBuildingCell, menus[MenuId.DETAIL].script.panel);
    }

    /// <summary>Opens the resource detail menu for a resource (its script gets the resource as it opens).</summary>
    public void OpenMenuResourceDetail(ResourceId type) => OpenMenu(MenuId.RESOURCE_DETAIL, type);

    /// <summary>The construction button's tip; while a placement runs the button cancels it and says so.</summary>
    public const string CONSTRUCTION_TIP = "Buildings";

    public void ActivateConstructionUI()
    {
        CloseMenu();
        btnMenuProfile.SetActive(false);
        btnMenuResources.SetActive(false);
        btnMenuUpgrade.SetActive(false);
        btnMenuMap.SetActive(false);
        Extensions.SetSprite(btnMenuConstruction, "btn_hud_cancel");
        btnMenuConstruction.tip = "Cancel";
    }

    public void DeactivateConstructionUI()
    {
        btnMenuProfile.SetActive(true);
        btnMenuResources.SetActive(true);
        btnMenuUpgrade.SetActive(true);
        btnMenuMap.SetActive(true);
        Extensions.SetSprite(btnMenuConstruction, "btn_hud_construction");
        btnMenuConstruction.tip = CONSTRUCTION_TIP;
    }

    public void ConstructionMenuFlash(int set, int item)
    {
        Buffer.buildMenuFlashSet = set;
        Buffer.buildMenuFlashItem = item;
        imgArrow1.SetActive(true);
    }
}
