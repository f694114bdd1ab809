/*
 * Sends a good call, one without a token, one to an unknown route and one with malformed JSON, and
 * expects the same single Server header on all four answers. Each case starts its own
 * SQLite-backed host, so nothing carries over between them.
 */
using System.Net;
using Quorvel.Core;

namespace Quorvel.Server.Tests;

/// <summary>Every answer names the server as Quorvel and its version, the same version the game shows.</summary>
public sealed class ServerHeaderTests
{
    [Theory]
    [InlineData("POST", "auth/anonymous", "{}", HttpStatusCode.OK)]
    [InlineData("GET", "db/players/someone", null, HttpStatusCode.Unauthorized)]
    [InlineData("GET", "no/such/route", null, HttpStatusCode.NotFound)]
    [InlineData("POST", "auth/anonymous", "{not json", HttpStatusCode.BadRequest)]
    public async Task An_answer_carries_the_game_version_as_its_only_server_name(string method, string path, string? body, HttpStatusCode expected)
    {
        await using var server = await ServerHost.StartAsync("sqlite");
        using var http = new HttpClient { BaseAddress = new Uri(server.url) };
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body != null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // GetValues throws when the header is absent, and the list comparison fails on a second
        // value, so a missing name and an added one are both caught.
        Assert.Equal(["Quorvel/" + GameVersion.Current], response.Headers.GetValues("Server"));
        // There is no end anchor: a suffix after the three numbers still passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Current);
    }
}
