using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Quorvel.Server.Tests;

/// <summary>Plain HTTP calls to a server, for what the game's own client never sends.</summary>
public sealed class Raw(string url) : IDisposable
{
    readonly HttpClient http = new() { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };

    public async Task<(HttpStatusCode status, string body)> Send(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = await SendFull(method, path, token, json == null ? null : Encoding.UTF8.GetBytes(json));
        return (status, body);
    }

    /// <summary>A call with a body of raw bytes, answering also the Retry-After it names (in seconds).</summary>
    public async Task<(HttpStatusCode status, string body, long? retryAfter)> SendFull(HttpMethod method, string path, string? token, byte[]? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        using var response = await http.SendAsync(request);
        var wait = response.Headers.RetryAfter?.Delta is { } d ? (long?)d.TotalSeconds : null;
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), wait);
    }

    public async Task<(string uid, string token)> Anonymous()
    {
        var (status, body) = await Send(HttpMethod.Post, "auth/anonymous", null, "{}");
        Assert.Equal(HttpStatusCode.OK, status);
        var o = JsonNode.Parse(body)!;
        return ((string)o["uid"]!, (string)o["token"]!);
    }

    /// <summary>Opens the connection stream and holds it; the answer's status tells whether it was taken.</summary>
    public async Task<HttpResponseMessage> OpenStream(string? token, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "connection");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
    }

    public void Dispose() => http.Dispose();
}
