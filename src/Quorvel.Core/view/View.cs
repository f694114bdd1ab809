namespace Quorvel.Core;

/// <summary>
/// Where the model finds the screen: the current session's view. The game installs its implementations when the
/// game scene starts; until then (and in model tests) every call goes to a default that does nothing.
/// </summary>
public static class View
{
    static ViewHooks V => GameSession.Current.view;

    /// <summary>The grid view; null puts back the silent default.</summary>
    public static IGridView Grid { get => V.Grid; set => V.Grid = value; }
    public static IHudView Hud { get => V.Hud; set => V.Hud = value; }
    public static ISoundPlayer Sound { get => V.Sound; set => V.Sound = value; }
    public static IMenuController Menu { get => V.Menu; set => V.Menu = value; }
}

/// <summary>One session's view hooks, silent until the game scene installs its own.</summary>
public sealed class ViewHooks
{
    sealed class Silent : IGridView, IHudView, ISoundPlayer, IMenuController { }
    static readonly Silent silent = new();

    IGridView grid = silent;
    IHudView hud = silent;
    ISoundPlayer sound = silent;
    IMenuController menu = silent;

    public IGridView Grid { get => grid; set => grid = value ?? silent; }
    public IHudView Hud { get => hud; set => hud = value ?? silent; }
    public ISoundPlayer Sound { get => sound; set => sound = value ?? silent; }
    public IMenuController Menu { get => menu; set => menu = value ?? silent; }
}
