using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quorvel.Core;

namespace Quorvel.Server;

/// <summary>
/// The HTTP face of the accounts and the database. Auth refusals answer {"code", "message"}
/// with the service's error code; database refusals answer {"error"}. The uid a database call
/// acts for is read only from its bearer token.
/// </summary>
public static class QuorvelServer
{
    static readonly JsonDocumentOptions parseOptions = new() { MaxDepth = 64 };

    /// <summary>The Server header of every answer: "Quorvel/" and the version.</summary>
    public static readonly string SERVER_HEADER = "Quorvel/" + GameVersion.Current;

    /// <summary>A server for tests and tools, listening on the given loopback address (port 0 picks one).</summary>
    public static async Task<WebApplication> StartAsync(ServerSettings settings, string url = "http://127.0.0.1:0")
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(url);
        var app = await BuildAsync(builder, settings);
        await app.StartAsync();
        return app;
    }

    /// <summary>The address a started server listens on.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, ServerSettings settings)
    {
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.maxBodyBytes;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        // every answer names the server's version, the game's own, so a report says which server it came from
        app.Use((ctx, next) =>
        {
            ctx.Response.Headers.Server = SERVER_HEADER;
            return next(ctx);
        });
        var store = await settings.OpenStoreAsync();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        var tokens = new SessionTokens(settings.tokenKey, settings.tokenLifetime);
        var accounts = new ServerAccounts(store, settings.passwordIterations);
        var stopping = app.Lifetime.ApplicationStopping;

        // ---- accounts ----
        app.MapPost("/auth/anonymous", Handler(ctx => Auth(ctx, settings, async body =>
        {
            var (a, credential) = await accounts.AnonymousAsync(Text(body, "uid"), Text(body, "credential"));
            return Session(tokens, a, credential);
        })));
        app.MapPost("/auth/email/create", Handler(ctx => Auth(ctx, settings, async body =>
        {
            var a = await accounts.CreateEmailAsync(Text(body, "email"), Text(body, "password"));
            // like the embedded service, registering does not sign in
            return new JsonObject { ["uid"] = a.uid, ["email"] = a.email };
        })));
        app.MapPost("/auth/email/signin", Handler(ctx => Auth(ctx, settings, async body =>
            Session(tokens, await accounts.SignInEmailAsync(Text(body, "email"), Text(body, "password")), null))));
        app.MapPost("/auth/gameservices", Handler(ctx => Auth(ctx, settings, async body =>
            Session(tokens, await accounts.GameServicesAsync(Text(body, "device"), Text(body, "player"), Text(body, "credential")), null))));
        app.MapPost("/auth/profile", Handler(ctx => Signed(ctx, tokens, async uid =>
        {
            var body = await Body(ctx, settings) as JsonObject ?? throw new JsonException("not an object");
            try { await accounts.UpdateProfileAsync(uid, Text(body, "displayName")); }
            catch (AuthException e) { return AuthRefusal(e); }
            return Results.Ok(new JsonObject());
        })));
        app.MapPost("/auth/refresh", Handler(ctx => Signed(ctx, tokens, uid =>
        {
            var (token, expires) = tokens.Issue(uid);
            return Task.FromResult(Results.Ok(new JsonObject { ["token"] = token, ["expires"] = expires }));
        })));

        // ---- database ----
        app.MapGet("/db/{**path}", Handler(ctx => Signed(ctx, tokens, async uid =>
        {
            var path = RoutePath(ctx);
            var keys = Access(path, uid, write: false);
            if (keys == null) return Denied(path);
            var node = await store.ReadAsync(keys);
            return Results.Text(node?.ToJsonString() ?? "null", "application/json", Encoding.UTF8);
        })));
        app.MapPut("/db/{**path}", Handler(ctx => Signed(ctx, tokens, async uid =>
        {
            var path = RoutePath(ctx);
            var keys = Access(path, uid, write: true);
            if (keys == null) return Denied(path);
            var node = await Body(ctx, settings) ?? throw new JsonException("null is not a node");
            await store.WriteAsync([(keys, node)]);
            return Results.Ok(new JsonObject());
        })));
        app.MapPost("/db", Handler(ctx => Signed(ctx, tokens, async uid =>
        {
            var map = await Body(ctx, settings) as JsonObject ?? throw new JsonException("an update is an object of paths");
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var writes = new List<(string[], JsonNode?)>();
            foreach (var (path, value) in map)
            {
                var keys = Access(path, uid, write: true);
                if (keys == null) return Denied(path);
                writes.Add((keys, WithServerValues(value, now)));
            }
            await store.WriteAsync(writes);
            return Results.Ok(new JsonObject());
        })));
        app.MapGet("/time", () => Results.Ok(new JsonObject { ["now"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }));

        // ---- connection: an open stream while the server is up ----
        app.MapGet("/connection", async (HttpContext ctx) =>
        {
            ctx.Response.Headers.ContentType = "text/event-stream";
            ctx.Response.Headers.CacheControl = "no-cache";
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
            try
            {
                await ctx.Response.WriteAsync("event: connected\ndata: true\n\n", linked.Token);
                await ctx.Response.Body.FlushAsync(linked.Token);
                while (true)
                {
                    await Task.Delay(settings.heartbeat, linked.Token);
                    await ctx.Response.WriteAsync(": alive\n\n", linked.Token);
                    await ctx.Response.Body.FlushAsync(linked.Token);
                }
            }
            catch (OperationCanceledException) { /* client gone or server stopping */ }
        });
        return app;
    }

    static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    static string RoutePath(HttpContext ctx) => ctx.Request.RouteValues["path"] as string ?? "";

    static string? Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    static JsonObject Session(SessionTokens tokens, Account a, string? credential)
    {
        var (token, expires) = tokens.Issue(a.uid);
        var o = new JsonObject
        {
            ["uid"] = a.uid, ["token"] = token, ["expires"] = expires,
            ["displayName"] = a.displayName ?? "", ["email"] = a.email ?? "",
        };
        if (credential != null) o["credential"] = credential;
        return o;
    }

    static async Task<IResult> Auth(HttpContext ctx, ServerSettings settings, Func<JsonObject, Task<JsonObject>> work)
    {
        try
        {
            var body = await Body(ctx, settings) as JsonObject ?? throw new JsonException("not an object");
            return Results.Ok(await work(body));
        }
        catch (AuthException e) { return AuthRefusal(e); }
        catch (JsonException) { return Results.Json(new JsonObject { ["error"] = "malformed JSON" }, statusCode: 400); }
        catch (TooLargeException) { return TooLarge(); }
        catch (System.Data.Common.DbException e) { return Unavailable(ctx, e); }
    }

    static IResult AuthRefusal(AuthException e)
    {
        int status = e.ErrorCode switch
        {
            AuthErrors.EMAIL_IN_USE => 409,
            AuthErrors.TOO_MANY_REQUESTS => 429,
            AuthErrors.WRONG_PASSWORD or AuthErrors.INVALID_CREDENTIAL => 401,
            AuthErrors.USER_NOT_FOUND => 404,
            _ => 400,
        };
        return Results.Json(new JsonObject { ["code"] = e.ErrorCode, ["message"] = e.Message }, statusCode: status);
    }

    /// <summary>Runs work for the token's user; refuses a missing, forged or expired token.</summary>
    static async Task<IResult> Signed(HttpContext ctx, SessionTokens tokens, Func<string, Task<IResult>> work)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        var uid = header.StartsWith("Bearer ", StringComparison.Ordinal) ? tokens.Verify(header[7..]) : null;
        if (uid == null) return Results.Json(new JsonObject { ["error"] = "not signed in" }, statusCode: 401);
        try { return await work(uid); }
        catch (JsonException) { return Results.Json(new JsonObject { ["error"] = "malformed JSON" }, statusCode: 400); }
        catch (TooLargeException) { return TooLarge(); }
        catch (ArgumentException e) { return Results.Json(new JsonObject { ["error"] = e.Message }, statusCode: 400); }
        catch (System.Data.Common.DbException e) { return Unavailable(ctx, e); }
    }

    // The store is busy or away: the game counts the call as failed and tries again later.
    static IResult Unavailable(HttpContext ctx, Exception e)
    {
        ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvel.Server").LogWarning("store: {Message}", e.Message);
        return Results.Json(new JsonObject { ["error"] = "storage unavailable" }, statusCode: 503);
    }

    static string[]? Access(string path, string uid, bool write)
    {
        var keys = DatabasePaths.Split(path);
        return keys != null && DatabasePaths.CanAccess(keys, uid, write) ? keys : null;
    }

    static IResult Denied(string path) => Results.Json(new JsonObject { ["error"] = "permission denied" }, statusCode: 403);

    static IResult TooLarge() => Results.Json(new JsonObject { ["error"] = "request too large" }, statusCode: 413);

    sealed class TooLargeException : Exception;

    /// <summary>The request's JSON, read whole within the size limit.</summary>
    static async Task<JsonNode?> Body(HttpContext ctx, ServerSettings settings)
    {
        if (ctx.Request.ContentLength > settings.maxBodyBytes) throw new TooLargeException();
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + n > settings.maxBodyBytes) throw new TooLargeException();
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413) { throw new TooLargeException(); }
        try { return JsonNode.Parse(buffer.ToArray(), documentOptions: parseOptions); }
        catch (ArgumentException) { throw new JsonException("malformed JSON"); }
    }

    /// <summary>The value with every {".sv":"timestamp"} replaced by the server's time.</summary>
    internal static JsonNode? WithServerValues(JsonNode? value, long now)
    {
        switch (value)
        {
            case JsonObject o when o.Count == 1 && o[".sv"] is JsonValue v && v.TryGetValue<string>(out var sv) && sv == "timestamp":
                return JsonValue.Create(now);
            case JsonObject o:
                var copy = new JsonObject();
                foreach (var (k, child) in o)
                {
                    var c = WithServerValues(child, now);
                    if (c != null) copy[k] = c;   // a missing value is not stored
                }
                return copy;
            default:
                return value?.DeepClone();
        }
    }
}
