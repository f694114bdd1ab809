namespace Quorvel.Core;

/// <summary>The accounts and database of a Quorvel server, chosen by --server URL or the QUORVEL_SERVER setting.</summary>
public sealed class HttpServices : IDisposable
{
    public const string SERVER_VARIABLE = "QUORVEL_SERVER";

    public readonly HttpSession session;
    public readonly HttpAuthService auth;
    public readonly HttpDatabase database;

    public HttpServices(string url, string directory, TimeSpan? silence = null)
    {
        session = new HttpSession(url);
        auth = new HttpAuthService(session, directory);
        database = new HttpDatabase(session, silence);
    }

    static HttpServices? active;

    /// <summary>
    /// Installs the server's services when an address is given (the option first, then the
    /// environment); without one the embedded default stays. False when the address is not a URL.
    /// </summary>
    public static bool UseIfConfigured(string? url, string directory)
    {
        url ??= Environment.GetEnvironmentVariable(SERVER_VARIABLE);
        if (string.IsNullOrWhiteSpace(url)) return true;
        try
        {
            active?.Dispose();
            active = new HttpServices(url.Trim(), directory);
        }
        catch (ArgumentException e)
        {
            Log.Write("HttpServices: " + e.Message);
            return false;
        }
        CloudSignIn.Use(active.auth, active.database);
        Log.Write("HttpServices: using the server at " + active.session.baseAddress);
        return true;
    }

    public void Dispose()
    {
        database.Dispose();
        session.Dispose();
    }
}
