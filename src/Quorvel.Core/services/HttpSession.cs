using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>
/// The game's connection to a Quorvel server: one HTTP client and the session token of the
/// signed-in account, renewed before it runs out. The auth and database backends share it.
/// </summary>
public sealed class HttpSession : IDisposable
{
    public readonly Uri baseAddress;
    internal readonly HttpClient client;
    readonly SemaphoreSlim renewing = new(1, 1);
    readonly TimeProvider time;

    string? token;
    long expires, issued;
    /// <summary>Signs in again without the player (anonymous and game-services accounts); null for e-mail sign-ins.</summary>
    internal Func<Task>? resign;

    public HttpSession(string url, TimeSpan? timeout = null, TimeProvider? time = null, HttpMessageHandler? handler = null)
    {
        if (!Uri.TryCreate(url.EndsWith('/') ? url : url + "/", UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException("the server address is an http:// or https:// URL");
        baseAddress = uri;
        this.time = time ?? TimeProvider.System;
        client = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            BaseAddress = uri,
            Timeout = timeout ?? TimeSpan.FromSeconds(15),
        };
    }

    public string? Uid { get; private set; }

    long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    internal void SetSession(JsonObject answer)
    {
        Uid = (string?)answer["uid"] ?? Uid;
        token = (string?)answer["token"];
        expires = (long?)answer["expires"] ?? 0;
        issued = Now;
        SignInExpired = false;
    }

    /// <summary>
    /// Whether the sign-in has reached the end of its life at the server and there is no silent way to sign in
    /// again (an e-mail account: the password is not kept); the player has to sign in once more.
    /// </summary>
    public bool SignInExpired { get; private set; }

    /// <summary>Forgets the token and the silent re-sign, so nothing more is sent for the account; gives the token it held.</summary>
    internal string? Clear()
    {
        var held = token;
        resign = null;
        token = null;
        Uid = null;
        expires = issued = 0;
        return held;
    }

    /// <summary>The token of the signed-in account, renewed first when it is due; null while nobody is signed in.</summary>
    internal async Task<string?> TokenAsync()
    {
        await KeepFreshAsync().ConfigureAwait(false);
        return token;
    }

    /// <summary>Ends a session at the server. One that cannot be told runs out by itself.</summary>
    internal async Task EndAsync(string ended)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "auth/signout") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ended);
            using var response = await client.SendAsync(request).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException)
        {
            Log.Write("HttpSession: the server did not hear the sign-out: " + e.Message);
        }
    }

    /// <summary>Sends a request; an auth or database refusal comes back as its answer, a lost server as an exception.</summary>
    internal async Task<(HttpStatusCode status, JsonNode? body)> SendAsync(HttpMethod method, string path, string? json, bool signed)
    {
        if (signed) await KeepFreshAsync().ConfigureAwait(false);
        using var request = new HttpRequestMessage(method, path);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (signed && token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await client.SendAsync(request).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        JsonNode? body = null;
        if (text.Length > 0)
        {
            try { body = JsonNode.Parse(text); }
            catch (System.Text.Json.JsonException) { throw new IOException("the server's answer is not JSON"); }
        }
        return (response.StatusCode, body);
    }

    /// <summary>Renews the token once half its life has gone, or signs in again when it has run out.</summary>
    async Task KeepFreshAsync()
    {
        if (token == null) return;
        long now = Now;
        if (now < issued + (expires - issued) / 2) return;
        await renewing.WaitAsync().ConfigureAwait(false);
        try
        {
            if (Now < issued + (expires - issued) / 2) return;
            if (Now < expires)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "auth/refresh") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await client.SendAsync(request).ConfigureAwait(false);
                if (response.IsSuccessStatusCode && JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)) is JsonObject o)
                {
                    token = (string?)o["token"];
                    expires = (long?)o["expires"] ?? 0;
                    issued = Now;
                    return;
                }
                // a server in trouble is not a refusal: the next call tries again
                if (response.StatusCode is not (HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)) return;
            }
            if (resign != null) await resign().ConfigureAwait(false);
            else SignInExpired = true;
        }
        finally { renewing.Release(); }
    }

    public void Dispose()
    {
        client.Dispose();
        renewing.Dispose();
    }
}
