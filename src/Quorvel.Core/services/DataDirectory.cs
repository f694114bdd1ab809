namespace Quorvel.Core;

/// <summary>
/// The one place that knows where the device's files live (settings.json, the local database,
/// the log). Hosts call Set once at start (the desktop program passes --data-dir); otherwise
/// the platform's per-user application-data folder is used.
/// </summary>
public static class DataDirectory
{
    static string? path;

    public static string Default =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Quorvel");

    /// <summary>Chooses the data directory; null or empty goes back to the default.</summary>
    public static void Set(string? directory) => path = string.IsNullOrWhiteSpace(directory) ? null : System.IO.Path.GetFullPath(directory);

    /// <summary>The chosen directory, created on first use.</summary>
    public static string Get()
    {
        var dir = path ?? Default;
        Constants.LOCAL_DIRECTORY = dir;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) { Log.Write("DataDirectory: cannot create " + dir + ": " + e.Message); }
        return dir;
    }

    /// <summary>A file in the data directory, as "directory/name".</summary>
    public static string File(string name) => Get() + "/" + name;
}
