namespace Quorvel.Core;

/// <summary>
/// One game being played: every piece of state that changes while it runs and the services its rules call.
/// Hosts build it (the desktop program from its options, a headless host with its own temporary folder, a manual
/// clock and a seeded random) and make it current around each frame; the names the rules use
/// (<see cref="Player.instance"/>, <see cref="Buffer"/>, <see cref="BuildingDatas.list"/>, <see cref="CloudSignIn"/>, …)
/// forward to the current one. "Current" follows the flow of execution, so work a frame starts (a save, a sign-in)
/// finishes in the session that started it, and two sessions can step on two threads at once.
/// </summary>
public sealed class GameSession : IDisposable
{
    static readonly AsyncLocal<GameSession?> current = new();

    /// <summary>The session of the running flow; a rule reached outside any session is a fault of its caller.</summary>
    public static GameSession Current => current.Value ?? throw new InvalidOperationException(
        "No game session is current here: a host makes its session current before it runs a frame, and a test before it touches the game.");

    /// <summary>The session of the running flow, or null outside any (the server, a bare tool).</summary>
    public static GameSession? CurrentOrNull => current.Value;

    /// <summary>Settings, the local database, the log and saved screenshots live here.</summary>
    public readonly string dataDirectory;
    /// <summary>Where the read-only resources (language files, deployment settings) are found.</summary>
    public readonly string assetsDirectory;

    /// <summary>The wall clock the rules stamp things with (order ids, analytics, sign-in codes).</summary>
    public TimeProvider clock;
    /// <summary>The rules' own random source (colonists' arrival); seeded by headless hosts and replays.</summary>
    public Random random;
    /// <summary>A whole number from min (inclusive) to max (exclusive) drawn from <see cref="random"/>; a test may fix it.</summary>
    public Func<int, int, int> randomRange;
    /// <summary>The system language as the host reports it: a culture name ("de-DE"), an ISO code or an English name.</summary>
    public Func<string> systemLanguage = () => System.Globalization.CultureInfo.CurrentUICulture.Name;
    /// <summary>Answers the text of a read-only resource ("Langs/Lang_ENG"), or null; a test may hand its own.</summary>
    public Func<string, string?> textReader;

    public readonly SessionLog log = new();
    public readonly MainLoopQueue mainLoop = new();
    public readonly SettingsStore settings;
    public readonly CloudState cloud;
    public readonly User user = new();
    public readonly Selection selection = new();
    public readonly ViewHooks view = new();
    public readonly LabelTable labels = new();
    /// <summary>The pictures the host can draw; a host shares one table between the sessions it runs.</summary>
    public readonly SpriteTable sprites;
    public readonly AdsHub ads = new();
    public readonly AnalyticsLog analytics = new();
    public readonly GameServicesClient gameServices = new();

    /// <summary>Writes the game (the cloud save unless a test or a tool counts saves instead).</summary>
    public Action saveGame = CloudSignIn.SaveGame;
    /// <summary>Whether the last write of the game failed.</summary>
    public Func<bool> isFaulted = () => CloudSignIn.isFaulted;
    /// <summary>Whether the server ended the sign-in and the player has to sign in again.</summary>
    public Func<bool> signInExpired = () => HttpServices.Active?.session.SignInExpired == true;
    /// <summary>Reports a new level and the credits at that moment.</summary>
    public Action<int, float> levelUpAnalytics = (level, credits) => Analytics.LogLevelUp(level, credits);

    /// <summary>What the game layer keeps per session (its scene managers, camera lock, platform pieces).</summary>
    public object? presentation;

    Player player = new();
    BuildingCatalog? catalogue;
    DeploySettings? deploy;
    bool disposed;

    public GameSession(string dataDirectory, string? assetsDirectory = null, TimeProvider? clock = null, int? seed = null, SpriteTable? sprites = null)
    {
        this.dataDirectory = System.IO.Path.GetFullPath(dataDirectory);
        this.assetsDirectory = assetsDirectory ?? System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        this.clock = clock ?? TimeProvider.System;
        random = seed is int s ? new Random(s) : new Random();
        randomRange = (min, max) => random.Next(min, max);
        textReader = path => TextResources.ReadFromFolder(this.assetsDirectory, path);
        settings = new SettingsStore(this);
        cloud = new CloudState(this);
        this.sprites = sprites ?? new SpriteTable();
    }

    /// <summary>Makes this the session of the calling flow and of the work it starts from here on.</summary>
    public GameSession MakeCurrent()
    {
        current.Value = this;
        return this;
    }

    /// <summary>Makes this session current until the scope ends, then puts back the one before.</summary>
    public Scope Enter()
    {
        var before = current.Value;
        current.Value = this;
        return new Scope(before);
    }

    /// <summary>The end of an <see cref="Enter"/>: the session before comes back.</summary>
    public readonly struct Scope(GameSession? before) : IDisposable
    {
        public void Dispose() => current.Value = before;
    }

    /// <summary>The signed-in player's game. Setting a new record builds the catalogue again from its amounts.</summary>
    public Player Player
    {
        get => player;
        set
        {
            player = value ?? new Player();
            catalogue = null;
        }
    }

    /// <summary>The building kinds, with the thirteen amounts the player's upgrades raise, built on first use.</summary>
    public BuildingCatalog Catalogue => catalogue ??= new BuildingCatalog(player);

    /// <summary>This deployment's addresses and ids, read on first use.</summary>
    public DeploySettings Deploy
    {
        get => deploy ??= DeploySettings.Read(this);
        set => deploy = DeploySettings.Checked(value);
    }

    /// <summary>A file of the data directory, which is made on first use.</summary>
    public string DataFile(string name) => DataDirectory.FileOf(this, name);

    /// <summary>Closes the services this session opened (the local database's file, the server's connection).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cloud.Close();
        gameServices.Forget();
        log.Write("Session: ended");
    }
}
