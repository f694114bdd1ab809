/*
 * Tests the long-lived connection stream that tells a game its server is there. The first test
 * covers who may open one, the limits for a user and for the server, and how a place becomes free;
 * the second follows the game's own client through sign-in and a server restart. The last runs the
 * server as a separate process with few handles and opens more streams than it can hold, using
 * HoldStream for a raw socket per stream. What the server notices only after a delay is awaited
 * with ServerHost.Until.
 */
using System.Net;
using System.Security.Cryptography;

namespace Quorvel.Server.Tests;

/// <summary>The connection stream: only for a standing session, a few per user, a ceiling for the server, and no thread of its own.</summary>
public sealed class StreamTests
{
    [Fact]
    public async Task A_stream_needs_a_standing_session_and_there_are_only_a_few_per_user_and_server()
    {
        await using var server = await ServerHost.StartAsync("sqlite", s =>
        {
            // The numbers keep the two refusals apart. The third stream of a meets its user limit
            // while the server holds only two of three; b then takes the last place, so c, with no
            // stream of its own, can only meet the server's limit.
            s.streamsPerUser = 2;
            s.maxStreams = 3;
            s.streamRecheck = TimeSpan.FromMilliseconds(100);
        });
        using var raw = new Raw(server.url);
        var (_, a) = await raw.Anonymous();
        var (_, b) = await raw.Anonymous();
        var (_, c) = await raw.Anonymous();
        foreach (var bad in new[] { null, "", "garbage", a[..^2] + "00" })
            using (var refused = await raw.OpenStream(bad)) Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);

        // Has no using, because it is let go by hand further down to free a place.
        var a1 = await raw.OpenStream(a);
        using var a2 = await raw.OpenStream(a);
        using (var a3 = await raw.OpenStream(a)) Assert.Equal(HttpStatusCode.TooManyRequests, a3.StatusCode);   // the user's own limit
        using var b1 = await raw.OpenStream(b);
        using (var c1 = await raw.OpenStream(c))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, c1.StatusCode);   // the server's limit
            Assert.NotNull(c1.Headers.RetryAfter);
        }
        Assert.All(new[] { a1, a2, b1 }, s => Assert.Equal(HttpStatusCode.OK, s.StatusCode));

        // a stream let go frees its place
        a1.Dispose();
        HttpResponseMessage? taken = null;
        // The server may notice the closed connection only after a while, so c keeps trying. The
        // response that succeeds is kept open in taken, and the refused ones are disposed at once.
        await ServerHost.Until(async () =>
        {
            var next = await raw.OpenStream(c);
            if (next.StatusCode == HttpStatusCode.OK) taken = next;
            else next.Dispose();
            return taken != null;
        }, "the let-go stream's place");
        using var _ = taken;

        // a signed-out session's stream ends
        Assert.Equal(HttpStatusCode.OK, (await raw.Send(HttpMethod.Post, "auth/signout", b, "{}")).status);
        // Reading to the end returns only once the server closes the stream. The time limit turns
        // a stream that outlives its session into a failure instead of a hang.
        using var read = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var rest = await new StreamReader(await b1.Content.ReadAsStreamAsync(read.Token)).ReadToEndAsync(read.Token);
        Assert.StartsWith("event: connected", rest);
    }

    [Fact]
    public async Task The_game_sees_the_server_before_sign_in_and_streams_after_it()
    {
        // With one stream per user, a refusal to a second one shows that the game's client holds
        // the first.
        await using var server = await ServerHost.StartAsync("sqlite", s => s.streamsPerUser = 1);
        using var client = server.Client();
        await ServerHost.Until(() => client.database.IsConnected, "the server to show before sign-in");
        var uid = (await client.auth.SignInAnonymouslyAsync()).uid;

        // the game's watch holds the account's one stream once signed in
        using var raw = new Raw(server.url);
        var token = await client.session.TokenAsync();
        // The probe can itself win the only place if it comes before the game. It is disposed
        // after each try, so the game's watch can take the place before a later one.
        await ServerHost.Until(async () =>
        {
            using var mine = await raw.OpenStream(token);
            return mine.StatusCode == HttpStatusCode.TooManyRequests;
        }, "the game's stream");
        Assert.True(client.database.IsConnected);

        await server.StopAsync();
        await ServerHost.Until(() => !client.database.IsConnected, "the loss to show");
        await server.StartAsync();
        await ServerHost.Until(() => client.database.IsConnected, "the server to come back");
        Assert.Equal(uid, client.session.Uid);
    }

    /// <summary>One client opening the stream on a connection of its own: the status it got (0: none in time), and the open stream when it was taken.</summary>
    static async Task<(int status, System.Net.Sockets.Socket? socket, StreamReader? reader)> HoldStream(Uri server, string token, TimeSpan patience)
    {
        // The caller owns the socket only when the status is 200; on every other way out that ends
        // in a returned result it is disposed here.
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        using var wait = new CancellationTokenSource(patience);
        try
        {
            await socket.ConnectAsync(server.Host, server.Port, wait.Token);
            var stream = new System.Net.Sockets.NetworkStream(socket);
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET /connection HTTP/1.1\r\nHost: {server.Authority}\r\nAuthorization: Bearer {token}\r\n\r\n"), wait.Token);
            var reader = new StreamReader(stream);
            var first = await reader.ReadLineAsync(wait.Token) ?? "";
            // The status is the second word of a line such as "HTTP/1.1 503 Service Unavailable".
            // A connection closed without an answer gives an empty line, which has no second word
            // and yields 0.
            int status = first.Split(' ') is [_, var code, ..] && int.TryParse(code, out var c) ? c : 0;
            if (status == 200)
            {
                // Reads up to the blank line that ends the headers, so the caller's reader starts
                // at the body.
                while (await reader.ReadLineAsync(wait.Token) is { Length: > 0 }) { }   // the headers
                return (status, socket, reader);
            }
            socket.Dispose();
            return (status, null, null);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or System.Net.Sockets.SocketException)
        {
            // A connection still waiting when patience runs out ends up here through the cancelled
            // token and is reported as 0, like one that was broken off.
            socket.Dispose();
            return (0, null, null);
        }
    }

    [Fact]
    public async Task Held_streams_past_a_small_handle_limit_neither_stop_the_server_nor_lock_players_out()
    {
        // More streams than handles, so the server cannot hold them all whatever its own ceiling
        // is.
        const int HANDLES = 512, STREAMS = 640;
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-streams-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The handle limit applies to a process of its own and so spares the test's sockets.
            // Port 0 lets the system pick a free port, which AddressAsync reports. StreamsPerUser
            // lies above the 640 streams because one account opens them all, and the user limit
            // would otherwise step in first. The process is disposed on leaving this block, before
            // the outer finally deletes its database folder.
            await using var server = ServerProcess.Start(
            [
                "--urls", "http://127.0.0.1:0", "--Quorvel:TokenKey=" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32)),
                "--Quorvel:Sqlite=" + Path.Combine(dir, "server.db"), "--Quorvel:StreamsPerUser=1000", "--Quorvel:HeartbeatMs=300",
            ], HANDLES);
            using var raw = new Raw(await server.AddressAsync());
            var (_, token) = await raw.Anonymous();

            // each stream from a client of its own; those past the server's ceiling wait at the door (the listen backlog) and give up
            var address = new Uri(await server.AddressAsync());
            var opened = await Task.WhenAll(Enumerable.Range(0, STREAMS).Select(_ => HoldStream(address, token, TimeSpan.FromSeconds(3))));
            var held = opened.Where(o => o.status == 200).ToList();
            try
            {
                // the ceiling sits below what the runtime leaves of the handles, and far above a thread count
                Assert.True(held.Count is >= 100 and < HANDLES - 100, "held " + held.Count + ": " + string.Join(", ", opened.GroupBy(o => o.status).Select(g => g.Key + " " + g.Count())) + server.Errors);
                // Only a taken stream, a refusal by the server's ceiling or no answer in time may
                // occur; a 429 would mean that the user limit got in the way.
                Assert.All(opened, o => Assert.Contains(o.status, new[] { 200, 503, 0 }));
                Assert.False(server.HasExited, server.Errors);
                // With 400 held streams the server must run on fewer than 200 threads, which a
                // thread per stream would exceed.
                Assert.True(server.Threads < held.Count / 2, $"{server.Threads} threads for {held.Count} streams");

                // the held streams beat, and a new player still signs in, saves and loads
                using (var read = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
                {
                    // Text is gathered over several reads, since a heartbeat can arrive split
                    // between two chunks.
                    var seen = new System.Text.StringBuilder();
                    var chunk = new char[256];
                    while (!seen.ToString().Contains(": alive")) seen.Append(chunk, 0, await held[^1].reader!.ReadAsync(chunk, read.Token));
                }
                using var player = new Raw(address.ToString());
                var (uid, other) = await player.Anonymous();
                Assert.Equal(HttpStatusCode.OK, (await player.Send(HttpMethod.Put, $"db/players/{uid}", other, "{\"level\":3}")).status);
                Assert.Equal("{\"level\":3}", (await player.Send(HttpMethod.Get, $"db/players/{uid}", other)).body);
            }
            finally
            {
                // Refused and timed-out tries carry no socket. The others must close here, because
                // the next step waits for their places.
                foreach (var o in opened) o.socket?.Dispose();
            }
            // and once they are let go, streams open again
            await ServerHost.Until(async () =>
            {
                using var again = await raw.OpenStream(token);
                return again.StatusCode == HttpStatusCode.OK;
            }, "a stream after the others went");
            Assert.False(server.HasExited, server.Errors);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
