namespace Quorvel.Core;

/// <summary>
/// The game's read-only text resources (the language files, the deployment settings), addressed by a path without
/// extension such as "Langs/Lang_ENG". By default they are files under the session's assets folder; a test may hand
/// its session its own reader.
/// </summary>
public static class TextResources
{
    static readonly string[] extensions = [".json", ".txt", ""];

    public static string? Read(string resourcePath)
    {
        try { return GameSession.Current.textReader(resourcePath); }
        catch (Exception e)
        {
            Log.Write("TextResources: " + resourcePath + ": " + e.Message);
            return null;
        }
    }

    /// <summary>A resource's text from the files of a folder; null when there is none.</summary>
    public static string? ReadFromFolder(string root, string resourcePath)
    {
        // Resource paths come from our own code and settings; refuse anything that climbs out.
        if (resourcePath.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(resourcePath)) return null;
        foreach (var ext in extensions)
        {
            var file = System.IO.Path.Combine(root, resourcePath + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }
}
