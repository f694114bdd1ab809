using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;
using Quorvel.Core;

namespace Quorvel.Server;

/// <summary>
/// The HTTP face of the accounts and the database. Auth refusals answer {"code", "message"}
/// with the service's error code (and "retryAfter" in seconds, with a Retry-After header, when
/// waiting helps); database refusals answer {"error"}. The uid a database call acts for is read
/// only from its bearer token, and only while the token's session stands.
/// </summary>
public static class QuorvelServer
{
    static readonly JsonDocumentOptions parseOptions = new() { MaxDepth = 64 };

    /// <summary>The Server header of every answer: "Quorvel/" and the version.</summary>
    public static readonly string SERVER_HEADER = "Quorvel/" + GameVersion.Current;

    /// <summary>A server for tests and tools, listening on the given loopback address (port 0 picks one).</summary>
    public static async Task<WebApplication> StartAsync(ServerSettings settings, string url = "http://127.0.0.1:0", Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(url);
        configure?.Invoke(builder);
        var app = await BuildAsync(builder, settings);
        await app.StartAsync();
        return app;
    }

    /// <summary>The address a started server listens on.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, ServerSettings settings)
    {
        // A request line carries its query string: it is never logged. Otherwise the framework
        // reports only what goes wrong, unless the configuration asks for more.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        if (builder.Configuration["Logging:LogLevel:Microsoft.AspNetCore"] == null) builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var (connections, streamCap, handles) = settings.Capacity();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.maxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.AddSingleton<IConnectionListenerFactory>(sp => new BoundedListenerFactory(
            new SocketTransportFactory(sp.GetRequiredService<IOptions<SocketTransportOptions>>(), sp.GetRequiredService<ILoggerFactory>()), connections));
        AuthLimits.AddPolicy(builder.Services, settings);
        var app = builder.Build();
        // every answer names the server's version, the game's own, so a report says which server it came from
        app.Use((ctx, next) =>
        {
            ctx.Response.Headers.Server = SERVER_HEADER;
            return next(ctx);
        });
        app.UseRateLimiter();

        var store = await settings.OpenStoreAsync();
        app.Logger.LogInformation("{Storage} store open; at most {Connections} connections and {Streams} streams (open-file limit {Handles})",
            settings.storage, connections, streamCap, handles);
        var limits = new AuthLimits(settings);
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            limits.Dispose();
            store.Dispose();
        });
        var tokens = new SessionTokens(settings.tokenKey, settings.tokenLifetime, settings.clock);
        var sessions = new ServerSessions(store, tokens, settings);
        var accounts = new ServerAccounts(store, settings.passwordIterations, settings.clock);
        var streams = new StreamGate(streamCap, settings.streamsPerUser);
        var stopping = app.Lifetime.ApplicationStopping;
        _ = SweepSessions(app, sessions, stopping);

        // ---- accounts ----
        var auth = app.MapGroup("/auth").RequireRateLimiting(AuthLimits.POLICY);
        auth.MapPost("/anonymous", Handler(ctx => Auth(ctx, settings, async body =>
        {
            var (a, credential) = await accounts.AnonymousAsync(Text(body, "uid"), Text(body, "credential"), () => limits.TakeSignUp(ctx));
            return await Session(sessions, a, credential);
        })));
        auth.MapPost("/email/create", Handler(ctx => Auth(ctx, settings, async body =>
        {
            var (address, key) = ServerAccounts.Fields(Text(body, "email"), Text(body, "password"), registering: true);
            limits.TakeAccount(key);
            limits.TakeSignUp(ctx);
            var a = await accounts.CreateEmailAsync(address, key, Text(body, "password")!);
            // like the embedded service, registering does not sign in
            return new JsonObject { ["uid"] = a.uid, ["email"] = a.email };
        })));
        auth.MapPost("/email/signin", Handler(ctx => Auth(ctx, settings, async body =>
        {
            var (_, key) = ServerAccounts.Fields(Text(body, "email"), Text(body, "password"), registering: false);
            limits.TakeAccount(key);
            return await Session(sessions, await accounts.SignInEmailAsync(key, Text(body, "password")!), null);
        })));
        auth.MapPost("/gameservices", Handler(ctx => Auth(ctx, settings, async body =>
            await Session(sessions, await accounts.GameServicesAsync(Text(body, "device"), Text(body, "player"), Text(body, "credential"), () => limits.TakeSignUp(ctx)), null))));
        auth.MapPost("/profile", Handler(ctx => Signed(ctx, sessions, async session =>
        {
            var body = await Body(ctx, settings) as JsonObject ?? throw new JsonException("not an object");
            try { await accounts.UpdateProfileAsync(session.uid, Text(body, "displayName")); }
            catch (AuthException e) { return AuthRefusal(ctx, e); }
            return Results.Ok(new JsonObject());
        })));
        auth.MapPost("/refresh", Handler(ctx => Signed(ctx, sessions, session =>
        {
            var (token, expires) = sessions.Renew(session);
            return Task.FromResult(Results.Ok(new JsonObject { ["token"] = token, ["expires"] = expires }));
        })));
        auth.MapPost("/signout", Handler(ctx => Signed(ctx, sessions, async session =>
        {
            await sessions.EndAsync(session);
            return Results.Ok(new JsonObject());
        })));

        // ---- database ----
        app.MapGet("/db/{**path}", Handler(ctx => Signed(ctx, sessions, async session =>
        {
            var path = RoutePath(ctx);
            var keys = Access(path, session.uid, write: false);
            if (keys == null) return Denied(path);
            var node = await store.ReadAsync(keys);
            return Results.Text(node?.ToJsonString() ?? "null", "application/json", Encoding.UTF8);
        })));
        app.MapPut("/db/{**path}", Handler(ctx => Signed(ctx, sessions, async session =>
        {
            var path = RoutePath(ctx);
            var keys = Access(path, session.uid, write: true);
            if (keys == null) return Denied(path);
            var node = await Body(ctx, settings) ?? throw new JsonException("null is not a node");
            await store.WriteAsync([(keys, node)], settings.maxUserBytes);
            return Results.Ok(new JsonObject());
        })));
        app.MapPost("/db", Handler(ctx => Signed(ctx, sessions, async session =>
        {
            var (body, text) = await ReadBody(ctx, settings);
            var map = body as JsonObject ?? throw new JsonException("an update is an object of paths");
            long now = settings.clock.GetUtcNow().ToUnixTimeMilliseconds();
            // a save holds neither placeholders nor nulls: its nodes are stored as they came
            bool plain = text.Span.IndexOf(".sv"u8) < 0 && text.Span.IndexOf("null"u8) < 0;
            var writes = new List<(string[], JsonNode?)>();
            foreach (var (path, value) in map)
            {
                var keys = Access(path, session.uid, write: true);
                if (keys == null) return Denied(path);
                writes.Add((keys, plain ? value : WithServerValues(value, now)));
            }
            await store.WriteAsync(writes, settings.maxUserBytes);
            return Results.Ok(new JsonObject());
        })));
        app.MapGet("/time", () => Results.Ok(new JsonObject { ["now"] = settings.clock.GetUtcNow().ToUnixTimeMilliseconds() }));

        // ---- connection: an open stream while the server is up and the session stands ----
        app.MapGet("/connection", Handler(async ctx =>
        {
            var token = Bearer(ctx);
            if (await sessions.CheckAsync(token) is not { } session) return NotSignedIn();
            int refused = streams.TryEnter(session.uid);
            if (refused != 0)
            {
                // the connection goes too, so a refused stream does not keep a place that calls need
                ctx.Response.Headers.Connection = "close";
                ctx.Response.Headers.RetryAfter = "5";
                return Results.Json(new JsonObject { ["error"] = refused == 429 ? "too many streams for this account" : "too many streams" }, statusCode: refused);
            }
            try { await Stream(ctx, settings, sessions, token!, stopping); }
            finally { streams.Leave(session.uid); }
            return Results.Empty;
        }));
        return app;
    }

    /// <summary>
    /// Beats until the client goes, the server stops, the token runs out or its session ends (so
    /// the game opens the next stream with its renewed token). Each stream is a pending write and
    /// a timer, never a thread of its own.
    /// </summary>
    static async Task Stream(HttpContext ctx, ServerSettings settings, ServerSessions sessions, string token, CancellationToken stopping)
    {
        ctx.Response.Headers.ContentType = "text/event-stream";
        ctx.Response.Headers.CacheControl = "no-cache";
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        try
        {
            await ctx.Response.WriteAsync("event: connected\ndata: true\n\n", linked.Token);
            await ctx.Response.Body.FlushAsync(linked.Token);
            var recheck = settings.clock.GetUtcNow() + settings.streamRecheck;
            while (true)
            {
                await Task.Delay(settings.heartbeat, linked.Token);
                if (settings.clock.GetUtcNow() >= recheck)
                {
                    if (await sessions.CheckAsync(token, TimeSpan.Zero) == null) return;
                    recheck = settings.clock.GetUtcNow() + settings.streamRecheck;
                }
                await ctx.Response.WriteAsync(": alive\n\n", linked.Token);
                await ctx.Response.Body.FlushAsync(linked.Token);
            }
        }
        catch (OperationCanceledException) { /* client gone or server stopping */ }
        catch (IOException) { /* client gone */ }
    }

    /// <summary>Forgets ended sessions now and then, while the server runs.</summary>
    static async Task SweepSessions(WebApplication app, ServerSessions sessions, CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10));
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try { await sessions.SweepAsync(); }
                catch (System.Data.Common.DbException e) { app.Logger.LogWarning("session sweep: {Message}", e.Message); }
            }
        }
        catch (OperationCanceledException) { }
    }

    static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    static string RoutePath(HttpContext ctx) => ctx.Request.RouteValues["path"] as string ?? "";

    static string? Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    static async Task<JsonObject> Session(ServerSessions sessions, Account a, string? credential)
    {
        var (token, expires) = await sessions.StartAsync(a.uid);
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
        catch (AuthException e) { return AuthRefusal(ctx, e); }
        catch (JsonException e) { return Malformed(e); }
        catch (TooLargeException) { return TooLarge("request too large"); }
        catch (System.Data.Common.DbException e) { return Unavailable(ctx, e); }
    }

    /// <summary>An auth refusal with its status; one that passes says when to try again.</summary>
    internal static IResult AuthRefusal(HttpContext ctx, AuthException e)
    {
        int status = e.ErrorCode switch
        {
            AuthErrors.EMAIL_IN_USE => 409,
            AuthErrors.TOO_MANY_REQUESTS or AuthErrors.RATE_LIMITED => 429,
            AuthErrors.WRONG_PASSWORD or AuthErrors.INVALID_CREDENTIAL => 401,
            AuthErrors.USER_NOT_FOUND => 404,
            _ => 400,
        };
        var body = new JsonObject { ["code"] = e.ErrorCode, ["message"] = e.Message };
        if (e.RetryAfter > TimeSpan.Zero)
        {
            long seconds = (long)Math.Ceiling(e.RetryAfter.TotalSeconds);
            ctx.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            body["retryAfter"] = seconds;
        }
        return Results.Json(body, statusCode: status);
    }

    static string? Bearer(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : null;
    }

    static IResult NotSignedIn() => Results.Json(new JsonObject { ["error"] = "not signed in" }, statusCode: 401);

    /// <summary>Runs work for the token's session; refuses a missing, forged or expired token and an ended session.</summary>
    static async Task<IResult> Signed(HttpContext ctx, ServerSessions sessions, Func<Session, Task<IResult>> work)
    {
        try
        {
            if (await sessions.CheckAsync(Bearer(ctx)) is not { } session) return NotSignedIn();
            return await work(session);
        }
        catch (JsonException e) { return Malformed(e); }
        catch (TooLargeException) { return TooLarge("request too large"); }
        catch (StorageQuotaException) { return TooLarge("storage limit of this account reached"); }
        catch (ArgumentException e) { return Results.Json(new JsonObject { ["error"] = e.Message }, statusCode: 400); }
        catch (System.Data.Common.DbException e) { return Unavailable(ctx, e); }
    }

    static IResult Malformed(JsonException e) => Results.Json(new JsonObject { ["error"] = e.Message.StartsWith("malformed", StringComparison.Ordinal) ? e.Message : "malformed JSON" }, statusCode: 400);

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

    static IResult TooLarge(string why) => Results.Json(new JsonObject { ["error"] = why }, statusCode: 413);

    sealed class TooLargeException : Exception;

    static async Task<JsonNode?> Body(HttpContext ctx, ServerSettings settings) => (await ReadBody(ctx, settings)).node;

    /// <summary>The request's JSON and its text, read whole within the size limit; the text must be well-formed Unicode without NUL.</summary>
    static async Task<(JsonNode? node, ReadOnlyMemory<byte> text)> ReadBody(HttpContext ctx, ServerSettings settings)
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
        var bytes = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        if (!IsCleanText(bytes.Span)) throw new JsonException("malformed text: a lone surrogate or NUL");
        try { return (JsonNode.Parse(bytes.Span, documentOptions: parseOptions), bytes); }
        catch (ArgumentException) { throw new JsonException("malformed JSON"); }
    }

    /// <summary>
    /// Whether every key and string of a JSON text is well-formed Unicode without NUL. Neither a
    /// lone surrogate nor NUL belongs in a save, PostgreSQL stores neither, and SQLite would keep
    /// what the other backend refuses. Raw text must be UTF-8 (the reader does not look); an
    /// escaped one must unescape to text (a lone surrogate does not) without NUL (JSON has no raw
    /// control characters). Malformed JSON passes here, for the parser to refuse.
    /// </summary>
    internal static bool IsCleanText(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = parseOptions.MaxDepth });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                if (!reader.ValueIsEscaped)
                {
                    if (!System.Text.Unicode.Utf8.IsValid(reader.ValueSpan)) return false;
                }
                else if (reader.GetString()!.Contains('\0')) return false;
            }
        }
        catch (InvalidOperationException) { return false; }   // an escape that makes no text (a lone surrogate)
        catch (JsonException) { }
        return true;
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
