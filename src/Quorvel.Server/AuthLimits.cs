using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Quorvel.Server;

/// <summary>
/// Rate limits on the account calls, from ASP.NET Core's rate limiter: every sign-in,
/// registration and session call per network address (the middleware's policy), new accounts
/// per network address, and sign-ins and registrations per e-mail address. A refusal answers
/// 429 with Retry-After. An IPv6 address counts by its /64, the block one machine gets.
/// </summary>
public sealed class AuthLimits : IDisposable
{
    public const string POLICY = "auth";

    readonly PartitionedRateLimiter<string> signUps, accounts;

    public AuthLimits(ServerSettings s)
    {
        signUps = PerKey(s.signUpsPerAddress, s.signUpWindow);
        accounts = PerKey(s.authPerAccount, s.accountWindow);
    }

    /// <summary>The middleware's policy for the account routes, answering refusals as the game reads them.</summary>
    public static void AddPolicy(IServiceCollection services, ServerSettings s) => services.AddRateLimiter(o =>
    {
        o.AddPolicy(POLICY, ctx => RateLimitPartition.GetFixedWindowLimiter(AddressKey(ctx), _ => Window(s.authPerAddress, s.authWindow)));
        o.OnRejected = async (rejected, _) =>
        {
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : s.authWindow;
            await QuorvelServer.AuthRefusal(rejected.HttpContext, RateLimited(wait)).ExecuteAsync(rejected.HttpContext);
        };
    });

    /// <summary>Takes one new account for the caller's address; throws the refusal when its window is used up.</summary>
    public void TakeSignUp(HttpContext ctx) => Take(signUps, AddressKey(ctx));

    /// <summary>Takes one sign-in or registration for an account key; throws the refusal when its window is used up.</summary>
    public void TakeAccount(string key) => Take(accounts, key);

    static void Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        throw RateLimited(lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1));
    }

    static Core.AuthException RateLimited(TimeSpan wait) => new(Core.AuthErrors.RATE_LIMITED, "too many requests, try again later", wait);

    static PartitionedRateLimiter<string> PerKey(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(permits, window)), StringComparer.Ordinal);

    static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true };

    public static string AddressKey(HttpContext ctx)
    {
        var ip = ctx.Connection.RemoteIpAddress;
        if (ip == null) return "-";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily != AddressFamily.InterNetworkV6) return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public void Dispose()
    {
        signUps.Dispose();
        accounts.Dispose();
    }
}
