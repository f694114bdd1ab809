using System.Net;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>
/// The accounts of a Quorvel server. Refusals carry the server's error code, which follows the
/// embedded service's. The anonymous account's credential is kept in the data directory per
/// server, so the device comes back to the same account; game-services sign-ins show a
/// credential derived from the device key, never the key itself.
/// </summary>
public sealed class HttpAuthService : IAuthService
{
    readonly HttpSession session;
    readonly string directory;
    readonly Func<DeviceSecret?> deviceSecret;
    readonly TimeProvider time;
    volatile AuthUser? current;

    public HttpAuthService(HttpSession session, string directory, Func<DeviceSecret?>? deviceSecret = null, TimeProvider? time = null)
    {
        this.session = session;
        this.directory = directory;
        this.deviceSecret = deviceSecret ?? (() => DeviceSecret.LoadOrCreate(directory));
        this.time = time ?? TimeProvider.System;
    }

    public AuthUser? CurrentUser => current;

    /// <summary>Drops the session here and ends it at the server; the anonymous credential file stays, so a guest can come back to the account.</summary>
    public void SignOut()
    {
        current = null;
        if (session.Clear() is { } token) signedOut = session.EndAsync(token);
    }

    /// <summary>Completes once the server has been told of the last sign-out (or could not be).</summary>
    internal Task signedOut = Task.CompletedTask;

    /// <summary>The file that keeps this server's anonymous account: one per server address.</summary>
    string AnonymousFile()
    {
        var tag = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(session.baseAddress.ToString())))[..16];
        return Path.Combine(directory, "server-" + tag + ".anon");
    }

    public async Task<AuthUser> SignInAnonymouslyAsync()
    {
        var file = AnonymousFile();
        string? uid = null, credential = null;
        if (File.Exists(file) && File.ReadAllText(file).Trim().Split(' ') is [var u, var c])
        {
            uid = u;
            credential = c;
        }
        var answer = await Call("auth/anonymous", new JsonObject { ["uid"] = uid, ["credential"] = credential }).ConfigureAwait(false);
        if ((string?)answer["credential"] is { } fresh)
        {
            Directory.CreateDirectory(directory);
            var temp = file + ".tmp";
            File.WriteAllText(temp, (string?)answer["uid"] + " " + fresh);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, file, overwrite: true);
        }
        session.resign = async () => await SignedIn(await Call("auth/anonymous", Credentials(file)).ConfigureAwait(false)).ConfigureAwait(false);
        return await SignedIn(answer).ConfigureAwait(false);
    }

    static JsonObject Credentials(string file) =>
        File.ReadAllText(file).Trim().Split(' ') is [var u, var c] ? new JsonObject { ["uid"] = u, ["credential"] = c } : new JsonObject();

    public async Task<AuthUser> SignInWithEmailAsync(string email, string password)
    {
        var answer = await Call("auth/email/signin", new JsonObject { ["email"] = email, ["password"] = password }).ConfigureAwait(false);
        session.resign = null;   // the password is not kept
        return await SignedIn(answer).ConfigureAwait(false);
    }

    public async Task<AuthUser> CreateUserWithEmailAsync(string email, string password)
    {
        var answer = await Call("auth/email/create", new JsonObject { ["email"] = email, ["password"] = password }).ConfigureAwait(false);
        return new AuthUser((string)answer["uid"]!, null, (string?)answer["email"]);
    }

    public async Task<AuthUser> SignInWithGameServicesAsync(string authCode)
    {
        var secret = deviceSecret();
        if (secret == null || !GameServicesToken.TryVerify(authCode, secret, time.GetUtcNow(), LocalAuthService.TOKEN_LIFETIME, out var player))
            throw new AuthException(AuthErrors.INVALID_CREDENTIAL, "game-services credential refused");
        var body = GameServicesBody(secret, player, session.baseAddress);
        var answer = await Call("auth/gameservices", body).ConfigureAwait(false);
        session.resign = async () => await SignedIn(await Call("auth/gameservices", body).ConfigureAwait(false)).ConfigureAwait(false);
        return await SignedIn(answer).ConfigureAwait(false);
    }

    /// <summary>What a device shows a server for one player: its id and a credential only its key can make, different for every server.</summary>
    internal static JsonObject GameServicesBody(DeviceSecret secret, string player, Uri server) => new()
    {
        ["device"] = secret.deviceId,
        ["player"] = player,
        ["credential"] = Convert.ToBase64String(secret.Sign("quorvel-server\n" + server + "\n" + player)),
    };

    public async Task UpdateProfileAsync(AuthUser user, string? displayName)
    {
        if (user.uid != session.Uid) throw new AuthException(AuthErrors.USER_NOT_FOUND, "not the signed-in account");
        var (status, body) = await session.SendAsync(HttpMethod.Post, "auth/profile", new JsonObject { ["displayName"] = displayName }.ToJsonString(), signed: true).ConfigureAwait(false);
        if (status != HttpStatusCode.OK) throw Refusal(status, body);
    }

    Task<AuthUser> SignedIn(JsonObject answer)
    {
        session.SetSession(answer);
        var user = new AuthUser((string)answer["uid"]!, (string?)answer["displayName"], (string?)answer["email"]);
        current = user;
        return Task.FromResult(user);
    }

    async Task<JsonObject> Call(string path, JsonObject body)
    {
        var (status, answer) = await session.SendAsync(HttpMethod.Post, path, body.ToJsonString(), signed: false).ConfigureAwait(false);
        if (status != HttpStatusCode.OK || answer is not JsonObject o) throw Refusal(status, answer);
        return o;
    }

    /// <summary>The server's refusal as the embedded service would throw it, with the wait it names (its shortest lockout when it names none).</summary>
    static Exception Refusal(HttpStatusCode status, JsonNode? body)
    {
        if (body?["code"] is not JsonValue v || !v.TryGetValue<int>(out var code)) return new IOException("the server answered " + (int)status);
        var message = (string?)body["message"] ?? "refused";
        if (code is not (AuthErrors.TOO_MANY_REQUESTS or AuthErrors.RATE_LIMITED)) return new AuthException(code, message);
        var wait = body["retryAfter"] is JsonValue w && w.TryGetValue<double>(out var seconds) && seconds > 0
            ? TimeSpan.FromSeconds(seconds) : LocalAuthService.FIRST_DELAY;
        return new AuthException(code, message, wait);
    }
}
