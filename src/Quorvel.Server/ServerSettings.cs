namespace Quorvel.Server;

/// <summary>
/// What the server is started with: from the configuration section "Quorvel" (appsettings,
/// command line "--Quorvel:Storage=postgres", or QUORVEL__STORAGE) and the plain environment
/// variables QUORVEL_TOKEN_KEY, QUORVEL_STORAGE, QUORVEL_PG and QUORVEL_SQLITE.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>The key session tokens are signed with (hex or base64, at least 32 random bytes); there is no built-in one.</summary>
    public byte[] tokenKey = [];
    /// <summary>"sqlite" or "postgres".</summary>
    public string storage = "sqlite";
    public string sqlitePath = "quorvel-server.db";
    public string? postgres;
    /// <summary>How long one token is good; the game renews it at half its life.</summary>
    public TimeSpan tokenLifetime = TimeSpan.FromHours(1);
    /// <summary>How long a sign-in lasts at most: no renewal reaches past it.</summary>
    public TimeSpan sessionLifetime = TimeSpan.FromDays(30);
    /// <summary>How long a session found standing is trusted before the store is asked again (a sign-out elsewhere shows within this).</summary>
    public TimeSpan sessionRecheck = TimeSpan.FromSeconds(2);
    /// <summary>The largest request body taken; a bigger write is refused whole.</summary>
    public long maxBodyBytes = 4 * 1024 * 1024;
    /// <summary>The most one user may keep stored, all their nodes together; a write that grows past it is refused whole.</summary>
    public long maxUserBytes = 8 * 1024 * 1024;
    public TimeSpan heartbeat = TimeSpan.FromSeconds(1);
    public int passwordIterations = Core.PasswordHashing.MIN_ITERATIONS;

    /// <summary>How often a held stream asks whether its session still stands; a stream of an ended session closes within this.</summary>
    public TimeSpan streamRecheck = TimeSpan.FromMinutes(1);
    /// <summary>Connection streams one user may hold at once (a game holds one).</summary>
    public int streamsPerUser = 3;
    /// <summary>Connection streams held at most; 0 leaves it to the process's handle limit.</summary>
    public int maxStreams;
    /// <summary>Connections taken at most; 0 leaves it to the process's handle limit.</summary>
    public int maxConnections;

    /// <summary>Sign-in, registration and session calls one network address may make in one window.</summary>
    public int authPerAddress = 60;
    public TimeSpan authWindow = TimeSpan.FromMinutes(1);
    /// <summary>New accounts (anonymous or e-mail) one network address may open in one window.</summary>
    public int signUpsPerAddress = 30;
    public TimeSpan signUpWindow = TimeSpan.FromHours(1);
    /// <summary>Sign-ins and registrations naming one e-mail address in one window, from anywhere.</summary>
    public int authPerAccount = 10;
    public TimeSpan accountWindow = TimeSpan.FromMinutes(1);

    /// <summary>The server's clock: tokens, sessions and the password slow-down read it.</summary>
    public TimeProvider clock = TimeProvider.System;

    public static ServerSettings From(IConfiguration config)
    {
        var q = config.GetSection("Quorvel");
        string? Get(string key, string env) => q[key] ?? Environment.GetEnvironmentVariable(env);
        const string MAKE_ONE = "set QUORVEL_TOKEN_KEY (or Quorvel:TokenKey) to a random key of at least 32 bytes, hex or base64 (for example: openssl rand -hex 32)";
        var key = SessionTokens.ParseKey(Get("TokenKey", "QUORVEL_TOKEN_KEY")) ?? throw new InvalidOperationException(MAKE_ONE);
        if (SessionTokens.Weakness(key) is { } weak) throw new InvalidOperationException("the token key is " + weak + ": " + MAKE_ONE);
        var s = new ServerSettings
        {
            tokenKey = key,
            storage = (Get("Storage", "QUORVEL_STORAGE") ?? "sqlite").ToLowerInvariant(),
            postgres = Get("Postgres", "QUORVEL_PG"),
        };
        s.sqlitePath = Get("Sqlite", "QUORVEL_SQLITE") ?? s.sqlitePath;
        int Positive(string name, int fallback) => int.TryParse(q[name], out var v) && v > 0 ? v : fallback;
        if (int.TryParse(q["TokenMinutes"], out var minutes) && minutes > 0) s.tokenLifetime = TimeSpan.FromMinutes(minutes);
        if (int.TryParse(q["SessionDays"], out var days) && days > 0) s.sessionLifetime = TimeSpan.FromDays(days);
        if (long.TryParse(q["MaxBodyBytes"], out var max) && max > 0) s.maxBodyBytes = max;
        if (long.TryParse(q["MaxUserBytes"], out var quota) && quota > 0) s.maxUserBytes = quota;
        // the game counts five silent seconds as a lost server
        if (int.TryParse(q["HeartbeatMs"], out var beat) && beat is > 0 and <= 4000) s.heartbeat = TimeSpan.FromMilliseconds(beat);
        if (int.TryParse(q["PasswordIterations"], out var rounds) && rounds >= Core.PasswordHashing.MIN_ITERATIONS) s.passwordIterations = rounds;
        s.streamsPerUser = Positive("StreamsPerUser", s.streamsPerUser);
        s.maxStreams = Positive("MaxStreams", s.maxStreams);
        s.maxConnections = Positive("MaxConnections", s.maxConnections);
        s.authPerAddress = Positive("AuthPerMinute", s.authPerAddress);
        s.signUpsPerAddress = Positive("SignUpsPerHour", s.signUpsPerAddress);
        s.authPerAccount = Positive("AccountPerMinute", s.authPerAccount);
        if (s.storage is not ("sqlite" or "postgres")) throw new InvalidOperationException("Quorvel:Storage is sqlite or postgres");
        if (s.storage == "postgres" && string.IsNullOrWhiteSpace(s.postgres)) throw new InvalidOperationException("set QUORVEL_PG to the PostgreSQL connection string");
        return s;
    }

    /// <summary>
    /// Connections and streams at most: from the settings, else from the open-file handles this
    /// process has left (the runtime holds a couple of hundred, about a hundred more once every
    /// assembly is loaded), keeping a quarter for those and for the store's own connections.
    /// </summary>
    public (int connections, int streams, int handles) Capacity()
    {
        int handles = HandleLimit();
        int free = handles - OpenHandles();
        int reserve = Math.Max(128, free / 4) + (storage == "postgres" ? SqlServerStore.DEFAULT_POOL : 8);
        int connections = maxConnections > 0 ? maxConnections : Math.Max(16, free - reserve);
        // a quarter stays free for the calls that save and load
        int streams = maxStreams > 0 ? maxStreams : Math.Max(8, connections * 3 / 4);
        return (connections, Math.Min(streams, connections), handles);
    }

    /// <summary>The soft limit on open files of this process (Linux); 1024 where it cannot be read.</summary>
    static int HandleLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return soft == "unlimited" ? 1 << 20 : (int)Math.Min(1 << 20, long.Parse(soft, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 1024;
    }

    static int OpenHandles()
    {
        try { return Directory.GetFiles("/proc/self/fd").Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 256; }
    }

    public async Task<IServerStore> OpenStoreAsync() => storage == "postgres"
        ? await SqlServerStore.OpenPostgresAsync(postgres!)
        : SqlServerStore.OpenSqlite(sqlitePath);
}
