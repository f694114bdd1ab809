namespace Quorvel.Core;

/// <summary>The menu controller as the model sees it.</summary>
public interface IMenuController
{
    void OpenMenu(MenuId menuType, object? param) { }
    void CloseMenu() { }
    /// <summary>Marks a construction menu item for highlighting and points at the construction button.</summary>
    void ConstructionMenuFlash(int set, int item) { }
}
