using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Quorvel.LoadTest;

/// <summary>
/// One player as the server sees the game: its own connections, an anonymous account, the
/// connection stream held open (at the game's cadence), and saves sent as the game sends them.
/// </summary>
public sealed class LoadPlayer : IDisposable
{
    readonly HttpClient http;
    readonly CancellationTokenSource stop = new();
    public readonly SaveTemplate save;
    public string uid = "", token = "";
    public long lastAcknowledged, lastTried;
    public int faults, staleReads;
    public string? firstFault;
    public readonly List<double> latencies = [];

    public LoadPlayer(string server, SaveTemplate save)
    {
        this.save = save;
        http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            BaseAddress = new Uri(server),
            Timeout = TimeSpan.FromSeconds(60),
        };
    }

    public async Task SignInAsync()
    {
        using var answer = await http.PostAsync("auth/anonymous", new StringContent("{}", null, "application/json"));
        var o = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        if (answer.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException("sign-in refused: " + o.ToJsonString());
        (uid, token) = ((string)o["uid"]!, (string)o["token"]!);
    }

    /// <summary>Holds the connection stream as the game's watch does, reading its beats until stopped.</summary>
    public async Task HoldStreamAsync()
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "connection");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop.Token);
            response.EnsureSuccessStatusCode();
            var body = await response.Content.ReadAsStreamAsync(stop.Token);
            var buffer = new byte[256];
            while (await body.ReadAsync(buffer, stop.Token) > 0) { }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            Fault("stream: " + e.Message);
        }
    }

    /// <summary>Sends save seq; its latency when the server acknowledged it.</summary>
    public async Task SaveAsync(long seq, System.Diagnostics.Stopwatch clock)
    {
        lastTried = seq;
        var started = clock.Elapsed;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "db") { Content = new ByteArrayContent(save.Body(uid, seq)) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                Fault($"save answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
                return;
            }
            latencies.Add((clock.Elapsed - started).TotalMilliseconds);
            lastAcknowledged = seq;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            Fault("save: " + e.Message);
        }
    }

    /// <summary>The player's node through another server (or this one): what it holds of the save.</summary>
    public async Task<JsonNode?> ReadAsync(HttpClient through, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "db/" + path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await through.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>Right after an acknowledged save, whether the other server already reads it.</summary>
    public async Task CheckJustSavedAsync(HttpClient other)
    {
        long seq = lastAcknowledged;
        try
        {
            var player = await ReadAsync(other, "players/" + uid);
            if (player?["elapsed"]?.GetValue<double>() is not { } seen || seen < seq) staleReads++;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException) { Fault("read-back: " + e.Message); }
    }

    /// <summary>Whether every node reads back as a save between the last acknowledged and the last tried (a failed one may have landed).</summary>
    public async Task<bool> ReadsBackEqualAsync(HttpClient through)
    {
        var players = await ReadAsync(through, "players/" + uid);
        long landed = (long)(players?["elapsed"]?.GetValue<double>() ?? -1);
        if (landed < lastAcknowledged || landed > lastTried) return false;
        foreach (var (path, expected) in save.Nodes(uid, landed))
            if (!JsonNode.DeepEquals(await ReadAsync(through, path), expected)) return false;
        return true;
    }

    void Fault(string what)
    {
        faults++;
        firstFault ??= what;
    }

    public void Stop() => stop.Cancel();

    public void Dispose()
    {
        stop.Cancel();
        http.Dispose();
        stop.Dispose();
    }
}
