using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The script behind one menu panel. The menu controller shows and hides the panel and calls these steps;
/// a menu overrides what it needs. The base class is the empty panel a menu has until it is built.
/// </summary>
public class MenuScript
{
    public Panel panel = null!;
    public MenuId id;
    bool wired;

    /// <summary>The scene the panel lives in (null before the panel is placed in a scene).</summary>
    public Scene? scene => panel.scene;

    /// <summary>Shows the panel; the first show wires the menu's buttons.</summary>
    public void Show()
    {
        panel.SetActive(true);
        if (wired) return;
        wired = true;
        Wire();
    }

    public void Hide() => panel.SetActive(false);
    public bool isShown => panel.active;

    /// <summary>Builds the panel's widgets when the scene is built; the empty panel has none.</summary>
    public virtual void Build(Panel panel) { }

    /// <summary>Called once, the first time the panel is shown.</summary>
    protected virtual void Wire() { }

    /// <summary>Fills the menu as it opens. param: the selected building for the detail menu, the cargo slot for resource selection, -1 for the construction menu.</summary>
    public virtual void Open(object? param) { }

    /// <summary>The refresh of each game second, for the menus that have one.</summary>
    public virtual void Tick() { }

    /// <summary>Runs before the panel hides (resource selection cancels its pending choice here).</summary>
    public virtual void Close() { }

    /// <summary>
    /// The back command while the menu is open: a menu with a panel of its own open over it (a choice, a question)
    /// closes that and answers true; false lets the back command close the menu.
    /// </summary>
    public virtual bool Back() => false;
}
