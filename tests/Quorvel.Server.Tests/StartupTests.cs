/*
 * Runs the server program as a separate process and judges it by its exit code and console. The
 * refusal tests go through Run, which waits for the process to end by itself, and OneLine, which
 * checks the error output. The logging test instead waits for the address, makes calls through
 * Raw, stops the process and only then reads the console. Exit code 1 stands for a database that
 * cannot be opened, 2 for settings that are refused.
 */
using System.Net;
using System.Security.Cryptography;
using Npgsql;

namespace Quorvel.Server.Tests;

/// <summary>The server program as an operator meets it: what it says when it cannot start, and what its console keeps of requests.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own directory, deleted again
    /// in Dispose.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-start-" + Guid.NewGuid().ToString("N"));
    static readonly string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    public StartupTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Port 0 lets the system pick a free one. A server that starts after all would not end by
    /// itself; the time limit in ExitCodeAsync then fails the test instead of letting it hang.
    /// </summary>
    static async Task<(int code, string errors)> Run(params string[] args)
    {
        await using var server = ServerProcess.Start(["--urls", "http://127.0.0.1:0", .. args]);
        int code = await server.ExitCodeAsync();
        return (code, server.Errors);
    }

    static void OneLine(string errors, string says)
    {
        // Dropping empty entries keeps the line break at the end from counting as a second line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "not one line:\n" + errors);
        Assert.StartsWith("Quorvel server: ", lines[0]);
        Assert.Contains(says, lines[0]);
    }

    [Theory, PostgresData]
    public async Task A_database_that_refuses_the_login_is_one_line_and_exit_code_1(string storage)
    {
        // a role that is not there: refused whether the test cluster checks passwords or trusts its users
        var wrong = new NpgsqlConnectionStringBuilder(ServerHost.Postgres) { Username = "quorvel_stranger", Password = "wrong" }.ConnectionString;
        var (code, errors) = await Run("--Quorvel:TokenKey=" + key, "--Quorvel:Storage=" + storage, "--Quorvel:Postgres=" + wrong);
        Assert.Equal(1, code);
        OneLine(errors, "cannot open the PostgreSQL database");
        // The password is the word searched for, so the message itself must not use that word
        // either.
        Assert.DoesNotContain("wrong", errors);   // the password stays out of the console
    }

    /// <summary>
    /// Nothing is expected to listen on port 1, and the timeout of 3 seconds bounds the attempt.
    /// /proc/version is a file on Linux, so no database can be created beneath it.
    /// </summary>
    public static TheoryData<string[], int, string> Refusals => new()
    {
        { ["--Quorvel:Storage=postgres", "--Quorvel:Postgres=Host=127.0.0.1;Port=1;Username=q;Password=q;Timeout=3"], 1, "cannot open the PostgreSQL database" },
        { ["--Quorvel:Sqlite=/proc/version/quorvel.db"], 1, "cannot open the SQLite file" },
        { ["--Quorvel:Storage=mysql"], 2, "sqlite or postgres" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task A_server_that_cannot_start_says_why_in_one_line(string[] args, int exitCode, string says)
    {
        var (code, errors) = await Run(["--Quorvel:TokenKey=" + key, .. args]);
        Assert.Equal(exitCode, code);
        OneLine(errors, says);
    }

    [Fact]
    public async Task A_key_of_equal_bytes_is_refused_at_start()
    {
        var (code, errors) = await Run("--Quorvel:TokenKey=" + new string('0', 64), "--Quorvel:Sqlite=" + Path.Combine(dir, "server.db"));
        Assert.Equal(2, code);
        OneLine(errors, "too regular");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Trace")]
    public async Task Requests_are_not_logged_at_the_default_level_and_their_query_strings_never(string? level)
    {
        string[] args = ["--Quorvel:TokenKey=" + key, "--Quorvel:Sqlite=" + Path.Combine(dir, "server.db")];
        // The hosting category is named as well because a more specific log rule wins over
        // Default, and it is the one that writes out each request with its query string.
        if (level != null) args = [.. args, "--Logging:LogLevel:Default=" + level, "--Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics=" + level];
        await using var server = ServerProcess.Start(["--urls", "http://127.0.0.1:0", .. args]);
        using var raw = new Raw(await server.AddressAsync());
        var (uid, token) = await raw.Anonymous();
        // Each call carries a query string with the same marker, so one search of the console
        // covers the write, the read and the call without a token.
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Put, $"db/players/{uid}?secret=QS1", token, "{\"level\":1}")).status);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Get, $"db/players/{uid}?secret=QS2", token)).status);
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Get, "time?secret=QS3", null)).status);
        // The console is complete only once the process has ended and its output is drained; read
        // earlier, it could lack the very lines the checks below look for.
        await server.StopAsync();

        var console = server.Output + server.Errors;
        Assert.Contains("Application is shutting down", console);   // the console was written out to the end
        Assert.DoesNotContain("secret=", console);
        if (level == null)
        {
            // Two calls above went to this path, so a request log at the default level would show
            // it.
            Assert.DoesNotContain("/db/", console);
            Assert.DoesNotContain("Request", console);
        }
        else Assert.Contains("dbug:", console);   // the level asked for was in force
    }
}
