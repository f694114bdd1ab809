using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>
/// The database of a Quorvel server. Paths are checked here as well as on the server, so a bad
/// one never leaves the game. The connection state follows the server's event stream, which only
/// a signed-in account gets: it is up while the stream delivers, down from the moment it breaks or
/// falls silent, and the watch keeps knocking until the server answers again. While nobody is
/// signed in, or the server keeps no stream for this account, a plain call now and then tells
/// whether the server is there.
/// </summary>
public sealed class HttpDatabase : IRealtimeDatabase, IDisposable
{
    readonly HttpSession session;
    readonly CancellationTokenSource stop = new();
    readonly TimeSpan silence, retry;
    volatile bool connected;
    Action<bool>? changed;
    readonly object gate = new();

    /// <param name="silence">How long the stream may say nothing before the server counts as gone.</param>
    public HttpDatabase(HttpSession session, TimeSpan? silence = null, TimeSpan? retry = null)
    {
        this.session = session;
        this.silence = silence ?? TimeSpan.FromSeconds(5);
        this.retry = retry ?? TimeSpan.FromMilliseconds(500);
        _ = Task.Run(WatchAsync);
    }

    public bool IsConnected => connected;

    public event Action<bool>? ConnectedChanged
    {
        add
        {
            lock (gate) changed += value;
            value?.Invoke(connected);
        }
        remove { lock (gate) changed -= value; }
    }

    void SetConnected(bool up)
    {
        Action<bool>? handlers;
        lock (gate)
        {
            if (connected == up) return;
            connected = up;
            handlers = changed;
        }
        handlers?.Invoke(up);
    }

    async Task WatchAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (await StreamAsync().ConfigureAwait(false)) continue;   // ended by the server: open the next one at once
                await Task.Delay(silence / 2, stop.Token).ConfigureAwait(false);
                continue;
            }
            catch (Exception) when (!stop.IsCancellationRequested) { /* the server is gone or silent */ }
            catch (OperationCanceledException) { return; }
            SetConnected(false);
            try { await Task.Delay(retry, stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>
    /// Follows the event stream until it ends (true once it delivered), or knocks once when there
    /// is no stream to have (false); throws when the server cannot be reached.
    /// </summary>
    async Task<bool> StreamAsync()
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(silence);
        var token = await session.TokenAsync().ConfigureAwait(false);
        using var request = new HttpRequestMessage(HttpMethod.Get, token == null ? "time" : "connection");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await session.client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        // not signed in, or over the server's stream limits: the server is there all the same
        if (token == null || response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable)
        {
            if (token == null) response.EnsureSuccessStatusCode();
            SetConnected(true);
            return false;
        }
        response.EnsureSuccessStatusCode();
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false));
        bool delivered = false;
        while (true)
        {
            timeout.CancelAfter(silence);
            var line = await reader.ReadLineAsync(timeout.Token).ConfigureAwait(false);
            if (line == null) return delivered;
            if (line.StartsWith("event: connected", StringComparison.Ordinal) || line.StartsWith(':'))
            {
                delivered = true;
                SetConnected(true);
            }
        }
    }

    static string Checked(string path)
    {
        var keys = DatabasePaths.Split(path) ?? throw new UnauthorizedAccessException("malformed path");
        return string.Join('/', keys);
    }

    public async Task<DataSnapshot> GetAsync(string path)
    {
        var clean = Checked(path);
        var (status, body) = await session.SendAsync(HttpMethod.Get, "db/" + clean, null, signed: true).ConfigureAwait(false);
        Expect(status, body);
        return EmbeddedDatabase.Snapshot(clean[(clean.LastIndexOf('/') + 1)..], body);
    }

    public async Task SetRawJsonAsync(string path, string json)
    {
        var clean = Checked(path);
        // refused here already, so a malformed node never travels
        _ = JsonNode.Parse(json) ?? throw new JsonException("null is not a node");
        await Write(HttpMethod.Put, "db/" + clean, json).ConfigureAwait(false);
    }

    public Task SetValueAsync(string path, object? value) =>
        UpdateChildrenAsync(new Dictionary<string, object?> { [path] = value });

    public async Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> updates)
    {
        var map = new JsonObject();
        foreach (var (path, value) in updates) map[Checked(path)] = ToNode(value);
        await Write(HttpMethod.Post, "db", map.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>Whether the last write reached the server and was refused (rather than finding no server).</summary>
    public bool LastWriteRefused { get; private set; }

    async Task Write(HttpMethod method, string path, string json)
    {
        HttpStatusCode status;
        JsonNode? body;
        try { (status, body) = await session.SendAsync(method, path, json, signed: true).ConfigureAwait(false); }
        catch
        {
            LastWriteRefused = false;
            throw;
        }
        LastWriteRefused = status != HttpStatusCode.OK;
        Expect(status, body);
    }

    static void Expect(HttpStatusCode status, JsonNode? body)
    {
        if (status == HttpStatusCode.OK) return;
        var reason = (string?)body?["error"] ?? ("status " + (int)status);
        throw status switch
        {
            HttpStatusCode.Forbidden or HttpStatusCode.Unauthorized => new UnauthorizedAccessException(reason),
            HttpStatusCode.BadRequest => new JsonException(reason),
            // the server is there and said why: the player's stored game is past its size limit
            HttpStatusCode.RequestEntityTooLarge => new ServerFullException(reason),
            _ => new IOException("the server refused the call: " + reason),
        };
    }

    /// <summary>A value as the server takes it: the server time as its placeholder, dictionaries as objects.</summary>
    static JsonNode? ToNode(object? value)
    {
        switch (value)
        {
            case null: return null;
            case JsonNode n: return n.DeepClone();
            case IEnumerable<KeyValuePair<string, object?>> m:
                var obj = new JsonObject();
                foreach (var (k, v) in m)
                {
                    if (!DatabasePaths.IsValidKey(k)) throw new ArgumentException("malformed key");
                    var child = ToNode(v);
                    if (child != null) obj[k] = child;
                }
                return obj;
            default:
                if (ReferenceEquals(value, ServerValue.Timestamp)) return new JsonObject { [".sv"] = "timestamp" };
                return JsonSerializer.SerializeToNode(value, value.GetType(), GameJson.Options);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        SetConnected(false);
    }
}

/// <summary>A write the server refused because the player's stored game would be larger than it keeps for one player.</summary>
public sealed class ServerFullException(string message) : IOException("the server keeps no more for this player: " + message);
