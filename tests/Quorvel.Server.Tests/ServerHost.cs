using System.Reflection;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Quorvel.Core;
using Xunit.Sdk;

namespace Quorvel.Server.Tests;

/// <summary>Adds the PostgreSQL case to a theory, skipped with the reason when no test database is configured.</summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public const string VARIABLE = "QUORVEL_TEST_PG";

    public PostgresDataAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(VARIABLE)))
            Skip = VARIABLE + " is not set: no PostgreSQL to test against (.ci/run starts one)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["postgres"]];
}

/// <summary>A Quorvel server on loopback over a fresh SQLite file or the test PostgreSQL; it can be stopped and started again on its port.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-server-" + Guid.NewGuid().ToString("N"));
    public readonly ServerSettings settings;
    WebApplication? app;
    public string url = "http://127.0.0.1:0";

    public ServerHost(string storage, Action<ServerSettings>? tweak = null)
    {
        Directory.CreateDirectory(dir);
        settings = new ServerSettings
        {
            tokenKey = RandomNumberGenerator.GetBytes(32),
            storage = storage,
            sqlitePath = Path.Combine(dir, "server.db"),
            postgres = Environment.GetEnvironmentVariable(PostgresDataAttribute.VARIABLE),
            passwordIterations = 1_000,
            heartbeat = TimeSpan.FromMilliseconds(200),
        };
        tweak?.Invoke(settings);
    }

    public static async Task<ServerHost> StartAsync(string storage, Action<ServerSettings>? tweak = null)
    {
        var host = new ServerHost(storage, tweak);
        await host.StartAsync();
        return host;
    }

    public async Task StartAsync()
    {
        app = await QuorvelServer.StartAsync(settings, url);
        url = QuorvelServer.Address(app);
    }

    public async Task StopAsync()
    {
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    /// <summary>The game's services pointed at this server, with their own data directory.</summary>
    public HttpServices Client(string? dataDir = null)
    {
        var d = dataDir ?? Path.Combine(dir, "client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return new HttpServices(url, d, silence: TimeSpan.FromSeconds(1));
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Waits until a condition holds, failing after a few seconds.</summary>
    public static async Task Until(Func<bool> condition, string what, int seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>Waits until an asked condition holds, failing after a few seconds.</summary>
    public static async Task Until(Func<Task<bool>> condition, string what, int seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>Rate limits out of the way, for a test of something else.</summary>
    public static void NoRateLimits(ServerSettings s) => s.authPerAddress = s.signUpsPerAddress = s.authPerAccount = 100_000;

    public static string Mail() => "p" + Guid.NewGuid().ToString("N")[..12] + "@example.org";

    /// <summary>The test PostgreSQL's connection string, or null when there is none.</summary>
    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresDataAttribute.VARIABLE) is { Length: > 0 } pg ? pg : null;
}

