using System.Collections.Concurrent;

namespace Quorvel.Server;

/// <summary>A standing session as a request shows it.</summary>
public readonly record struct Session(string uid, string sid, long ends);

/// <summary>
/// Sign-ins as the server keeps them: one stored row per session with the end of its longest
/// life, so a session can be ended (sign-out) and never outlives that end however often its
/// token is renewed. A token counts only while its session row stands; a row found standing is
/// trusted for a short while before the store is asked again, and a session ended here is
/// forgotten at once.
/// </summary>
public sealed class ServerSessions(IServerStore store, SessionTokens tokens, ServerSettings settings)
{
    readonly ConcurrentDictionary<string, (string uid, long ends, long seen)> standing = new(StringComparer.Ordinal);

    long Now => settings.clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A new session for a user who just signed in, and its first token.</summary>
    public async Task<(string token, long expires)> StartAsync(string uid)
    {
        var sid = SessionTokens.NewSessionId();
        long ends = settings.clock.GetUtcNow().Add(settings.sessionLifetime).ToUnixTimeMilliseconds();
        await store.AddSessionAsync(sid, uid, ends);
        return tokens.Issue(uid, sid, ends);
    }

    /// <summary>The session of a token that verifies and whose session still stands; otherwise null.</summary>
    public Task<Session?> CheckAsync(string? token) => CheckAsync(token, settings.sessionRecheck);

    /// <summary>As <see cref="CheckAsync(string?)"/>, trusting what was found standing for as long as given.</summary>
    public async Task<Session?> CheckAsync(string? token, TimeSpan trust)
    {
        if (tokens.Verify(token) is not { } claims) return null;
        long now = Now;
        if (!standing.TryGetValue(claims.sid, out var known) || now - known.seen >= (long)trust.TotalMilliseconds)
        {
            if (await store.FindSessionAsync(claims.sid) is not { } found)
            {
                standing.TryRemove(claims.sid, out _);
                return null;
            }
            known = (found.uid, found.ends, now);
            standing[claims.sid] = known;
        }
        if (known.uid != claims.uid || now >= known.ends) return null;
        return new Session(claims.uid, claims.sid, known.ends);
    }

    /// <summary>A fresh token of a standing session: a token's life, cut at the session's end.</summary>
    public (string token, long expires) Renew(Session session) => tokens.Issue(session.uid, session.sid, session.ends);

    public async Task EndAsync(Session session)
    {
        standing.TryRemove(session.sid, out _);
        await store.RemoveSessionAsync(session.sid);
    }

    /// <summary>Forgets ended sessions, in the store and here; how many the store held.</summary>
    public async Task<int> SweepAsync()
    {
        long now = Now;
        foreach (var (sid, known) in standing)
            if (now - known.seen >= (long)settings.sessionRecheck.TotalMilliseconds) standing.TryRemove(sid, out _);
        return await store.RemoveSessionsEndedAsync(now);
    }
}
