namespace Quorvel.Core;

/// <summary>
/// Where the model finds the screen. The game installs its implementations when the game scene
/// starts; until then (and in model tests) every call goes to a default that does nothing.
/// </summary>
public static class View
{
    sealed class Silent : IGridView, IHudView, ISoundPlayer, IMenuController { }
    static readonly Silent silent = new();

    static IGridView grid = silent;
    static IHudView hud = silent;
    static ISoundPlayer sound = silent;
    static IMenuController menu = silent;

    /// <summary>The grid view; null puts back the silent default.</summary>
    public static IGridView Grid { get => grid; set => grid = value ?? silent; }
    public static IHudView Hud { get => hud; set => hud = value ?? silent; }
    public static ISoundPlayer Sound { get => sound; set => sound = value ?? silent; }
    public static IMenuController Menu { get => menu; set => menu = value ?? silent; }

    /// <summary>Back to the silent defaults, as after the game scene is left.</summary>
    public static void Reset()
    {
        grid = silent;
        hud = silent;
        sound = silent;
        menu = silent;
    }
}
