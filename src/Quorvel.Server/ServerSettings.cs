namespace Quorvel.Server;

/// <summary>
/// What the server is started with: from the configuration section "Quorvel" (appsettings,
/// command line "--Quorvel:Storage=postgres", or QUORVEL__STORAGE) and the plain environment
/// variables QUORVEL_TOKEN_KEY, QUORVEL_STORAGE, QUORVEL_PG and QUORVEL_SQLITE.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>The key session tokens are signed with (hex or base64, at least 32 bytes); there is no built-in one.</summary>
    public byte[] tokenKey = [];
    /// <summary>"sqlite" or "postgres".</summary>
    public string storage = "sqlite";
    public string sqlitePath = "quorvel-server.db";
    public string? postgres;
    public TimeSpan tokenLifetime = TimeSpan.FromHours(1);
    /// <summary>The largest request body taken; a bigger write is refused whole.</summary>
    public long maxBodyBytes = 4 * 1024 * 1024;
    public TimeSpan heartbeat = TimeSpan.FromSeconds(1);
    public int passwordIterations = Core.LocalAuthService.MIN_ITERATIONS;

    public static ServerSettings From(IConfiguration config)
    {
        var q = config.GetSection("Quorvel");
        string? Get(string key, string env) => q[key] ?? Environment.GetEnvironmentVariable(env);
        var key = SessionTokens.ParseKey(Get("TokenKey", "QUORVEL_TOKEN_KEY"))
                  ?? throw new InvalidOperationException("set QUORVEL_TOKEN_KEY (or Quorvel:TokenKey) to a random key of at least 32 bytes, hex or base64");
        var s = new ServerSettings
        {
            tokenKey = key,
            storage = (Get("Storage", "QUORVEL_STORAGE") ?? "sqlite").ToLowerInvariant(),
            postgres = Get("Postgres", "QUORVEL_PG"),
        };
        s.sqlitePath = Get("Sqlite", "QUORVEL_SQLITE") ?? s.sqlitePath;
        if (int.TryParse(q["TokenMinutes"], out var minutes) && minutes > 0) s.tokenLifetime = TimeSpan.FromMinutes(minutes);
        if (long.TryParse(q["MaxBodyBytes"], out var max) && max > 0) s.maxBodyBytes = max;
        // the game counts five silent seconds as a lost server
        if (int.TryParse(q["HeartbeatMs"], out var beat) && beat is > 0 and <= 4000) s.heartbeat = TimeSpan.FromMilliseconds(beat);
        if (int.TryParse(q["PasswordIterations"], out var rounds) && rounds >= Core.LocalAuthService.MIN_ITERATIONS) s.passwordIterations = rounds;
        if (s.storage is not ("sqlite" or "postgres")) throw new InvalidOperationException("Quorvel:Storage is sqlite or postgres");
        if (s.storage == "postgres" && string.IsNullOrWhiteSpace(s.postgres)) throw new InvalidOperationException("set QUORVEL_PG to the PostgreSQL connection string");
        return s;
    }

    public async Task<IServerStore> OpenStoreAsync() => storage == "postgres"
        ? await SqlServerStore.OpenPostgresAsync(postgres!)
        : SqlServerStore.OpenSqlite(sqlitePath);
}
