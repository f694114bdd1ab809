using System.Collections.Concurrent;

namespace Quorvel.Core;

/// <summary>
/// One session's account and database services with their flags: which services are in use (the embedded file
/// of its data directory unless it was handed others), the connection and fault flags and the save's writes
/// still under way.
/// </summary>
public sealed class CloudState
{
    readonly GameSession session;
    internal IAuthService? authService;
    IRealtimeDatabase? database;
    EmbeddedServices? embedded;
    IRealtimeDatabase? subscribed;

    /// <summary>The authentication service, once the connection watch has started.</summary>
    public IAuthService? auth;
    /// <summary>The account of the last e-mail sign-in or registration.</summary>
    public AuthUser? user;
    public int connectedCounter;
    internal volatile bool connected = true;
    internal volatile bool faulted;
    internal readonly ConcurrentDictionary<Task, byte> writesInFlight = new();
    /// <summary>The statistics' writes under way: waited for when a session ends, but no part of whether the game is saved.</summary>
    internal readonly ConcurrentDictionary<Task, byte> statsInFlight = new();
    /// <summary>The server's services in use, or null while the embedded default is.</summary>
    public HttpServices? http;
    /// <summary>The signed-in player's earlier saves, as the last load found them and the saves since have kept them.</summary>
    public readonly SaveHistory history = new();
    /// <summary>What the last load of the game found.</summary>
    public LoadReport? lastLoad;
    /// <summary>The last computer sign-in was refused: the device's key is new to this player's account here.</summary>
    internal volatile bool keyChanged;
    /// <summary>Whether the player has heard the last load's notes.</summary>
    internal bool loadTold;
    /// <summary>The stored nodes the last load read, as they were (kept aside when the player starts anew over damage).</summary>
    internal SavedGame? lastRead;
    /// <summary>Why the last write of the game failed, for the player (null while the writes land).</summary>
    internal volatile string? saveFault;
    /// <summary>The cause alone (read-only, disk full, the system's words), for a question that names it.</summary>
    internal volatile string? saveFaultReason;

    /// <summary>Whether the game is kept on this computer (the embedded file), not on a server.</summary>
    public bool IsLocal => http == null;

    internal CloudState(GameSession session) { this.session = session; }

    /// <summary>Installs the services to use (a test's or a server backend); replaces the embedded default.</summary>
    public void Use(IAuthService authentication, IRealtimeDatabase db)
    {
        Unsubscribe();
        authService = authentication;
        database = db;
        auth = null;
    }

    /// <summary>Uses the embedded services kept in a directory.</summary>
    public void UseEmbedded(string directory)
    {
        Close();
        embedded = EmbeddedServices.Open(directory, session.clock);
        Use(embedded.auth, embedded.database);
    }

    /// <summary>Closes the embedded services' file and the server's connection; the next use opens the file again.</summary>
    public void Close()
    {
        closed = true;
        Unsubscribe();
        if (embedded != null && ReferenceEquals(database, embedded.database))
        {
            authService = null;
            database = null;
            auth = null;
        }
        embedded?.Dispose();
        embedded = null;
        http?.Dispose();
        http = null;
    }

    /// <summary>The embedded services of the session's data directory, opened on first use.</summary>
    // an ended session opens no file again: a late save of it would make a database where none belongs
    bool closed;

    void EnsureServices()
    {
        if (authService != null && database != null) return;
        if (closed) throw new ObjectDisposedException(nameof(CloudState), "the game session has ended");
        embedded ??= EmbeddedServices.Open(DataDirectory.Get(session), session.clock);
        authService = embedded.auth;
        database = embedded.database;
    }

    /// <summary>The database in use, without opening the embedded file when none is.</summary>
    internal IRealtimeDatabase? DatabaseIfOpen => database;

    public IRealtimeDatabase Database
    {
        get
        {
            EnsureServices();
            return database!;
        }
    }

    internal IAuthService Auth
    {
        get
        {
            EnsureServices();
            return auth ?? authService!;
        }
    }

    /// <summary>Watches the database connection (once per database) and makes the account service current.</summary>
    public void InitConnectionEvent()
    {
        EnsureServices();
        if (!ReferenceEquals(subscribed, database))
        {
            Unsubscribe();
            database!.ConnectedChanged += OnConnectedChanged;
            subscribed = database;
        }
        auth = authService;
    }

    void Unsubscribe()
    {
        if (subscribed != null) subscribed.ConnectedChanged -= OnConnectedChanged;
        subscribed = null;
    }

    // raised on the database's own thread: the flag is this session's whoever raises it
    void OnConnectedChanged(bool value)
    {
        connected = value;
        session.log.Write("CloudSignIn: connected = " + value);
    }

    internal Task Track(Task write) => Track(writesInFlight, write);

    internal Task TrackStats(Task write) => Track(statsInFlight, write);

    static Task Track(ConcurrentDictionary<Task, byte> inFlight, Task write)
    {
        inFlight.TryAdd(write, 0);
        write.ContinueWith(t => inFlight.TryRemove(t, out _), TaskScheduler.Default);
        return write;
    }

    /// <summary>Whether writes issued by a save have not yet finished.</summary>
    public bool HasPendingWrites => writesInFlight.Keys.Any(t => !t.IsCompleted);
}
