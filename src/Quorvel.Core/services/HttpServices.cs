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

    /// <summary>The current session's server services, or null while the embedded default is in use.</summary>
    public static HttpServices? Active => GameSession.Current.cloud.http;

    /// <summary>
    /// Whether the game's no-connection panel should show: while the server is away, and after
    /// a save the server refused. A save that failed only because the server was away no longer
    /// keeps the panel once the server is back: the next regular save writes the game.
    /// </summary>
    public bool ShowNoConnection() => !session.SignInExpired && (!database.IsConnected || (CloudSignIn.isFaulted && database.LastWriteRefused));

    /// <summary>
    /// Installs the server's services when an address is given (the option first, then the
    /// environment); without one the embedded default stays. False when the address is not a URL.
    /// </summary>
    public static bool UseIfConfigured(string? url, string directory)
    {
        url ??= Environment.GetEnvironmentVariable(SERVER_VARIABLE);
        if (string.IsNullOrWhiteSpace(url)) return true;
        var cloud = GameSession.Current.cloud;
        HttpServices services;
        try
        {
            services = new HttpServices(url.Trim(), directory);
        }
        catch (ArgumentException e)
        {
            Log.Write("HttpServices: " + e.Message);
            return false;
        }
        cloud.Use(services.auth, services.database);
        cloud.http?.Dispose();
        cloud.http = services;
        Log.Write("HttpServices: using the server at " + services.session.baseAddress);
        return true;
    }

    public void Dispose()
    {
        database.Dispose();
        session.Dispose();
    }
}
