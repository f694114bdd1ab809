namespace Quorvel.Core;

/// <summary>
/// Where the device's files live (settings.json, the local database, the log): the current session's data
/// directory, which its host chose (the desktop program's --data-dir, else the platform's per-user folder).
/// </summary>
public static class DataDirectory
{
    /// <summary>The platform's per-user application-data folder for the game.</summary>
    public static string Default =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Quorvel");

    /// <summary>The current session's directory, created on first use.</summary>
    public static string Get() => Get(GameSession.Current);

    public static string Get(GameSession s)
    {
        try { Directory.CreateDirectory(s.dataDirectory); }
        catch (Exception e) { Log.Write("DataDirectory: cannot create " + s.dataDirectory + ": " + e.Message); }
        return s.dataDirectory;
    }

    /// <summary>A file in the data directory, as "directory/name".</summary>
    public static string File(string name) => FileOf(GameSession.Current, name);

    public static string FileOf(GameSession s, string name) => Get(s) + "/" + name;
}
