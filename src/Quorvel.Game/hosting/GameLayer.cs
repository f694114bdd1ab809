using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// What the game layer keeps for one game session: the managers of its game scene (one of each is in charge), the
/// camera lock, the map's touch state, and the platform pieces a test or a tool hands in instead of the real ones.
/// </summary>
public sealed class GameLayer
{
    public GameManager? gameManager;
    public HudManager? hud;
    public GridManager? grid;
    public CameraScript? camera;
    public SoundManager? sound;
    public AdsManager? ads;
    public SponsorCardView? sponsorCard;
    /// <summary>The problems list's diagnosis and jumps; it outlives the game scene a colony switch replaces.</summary>
    public readonly ProblemsState problems = new();
    /// <summary>What the statistics screen shows; it outlives the game scene a colony switch replaces.</summary>
    public readonly StatsScreenState statsScreen = new();
    /// <summary>The messages, alerts and tips of this run, for the message log.</summary>
    public readonly MessageLog messages = new();

    /// <summary>The game's speed and pause; they outlast a scene (a colony switch keeps them) but not the session.</summary>
    public readonly TimeControl time = new();

    /// <summary>
    /// The player's key map, read from the device's settings when a key first comes; it outlasts a scene but not the
    /// session. Call within the session (the settings are the current session's).
    /// </summary>
    public KeyBindings keys => keyMap ??= KeyBindings.From(LocalSettings.Values);
    KeyBindings? keyMap;

    /// <summary>Plays with the default keys and never reads the settings for others (a data folder that is another game's).</summary>
    public void UseDefaultKeys() => keyMap = new KeyBindings();

    /// <summary>While set, the map neither pans nor zooms (a menu is open over it).</summary>
    public bool panZoomLock;
    /// <summary>Whether a press that started on the map's touch area is still down.</summary>
    public bool touchDown;

    /// <summary>Whether the account services can be used: null when they can, else the reason.</summary>
    public Func<Task<string?>> checkDependencies = LoginManager.DefaultDependencyCheck;
    /// <summary>The game-services platform's sign-in; the callback gets null or a failure text.</summary>
    public Action<Action<string?>> platformSignIn = cb => _ = GameServicesHandler.SignIn(cb);
    /// <summary>Asks the ad provider to get a rewarded ad ready, and to show one.</summary>
    public Action requestRewarded = AdsEvents.RequestRewarded;
    public Action showRewarded = () => AdsEvents.ShowRewarded(null);

    /// <summary>The current session's.</summary>
    public static GameLayer Current => Of(GameSession.Current);

    public static GameLayer Of(GameSession session)
    {
        if (session.presentation is GameLayer layer) return layer;
        Interlocked.CompareExchange(ref session.presentation, new GameLayer(), null);
        return (GameLayer)session.presentation!;
    }
}
