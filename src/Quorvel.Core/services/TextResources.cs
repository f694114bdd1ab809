namespace Quorvel.Core;

/// <summary>
/// The game's read-only text resources (the language files), addressed by a path without
/// extension such as "Langs/Lang_ENG". By default they are files under the assets folder
/// next to the program; a host or a test may install its own reader.
/// </summary>
public static class TextResources
{
    static readonly string[] extensions = [".json", ".txt", ""];

    /// <summary>The folder the default reader looks in.</summary>
    public static string Root = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Answers the text of a resource, or null when there is none.</summary>
    public static Func<string, string?> Reader = ReadFromRoot;

    public static string? Read(string resourcePath)
    {
        try { return Reader(resourcePath); }
        catch (Exception e)
        {
            Log.Write("TextResources: " + resourcePath + ": " + e.Message);
            return null;
        }
    }

    static string? ReadFromRoot(string resourcePath)
    {
        // Resource paths come from our own code and settings; refuse anything that climbs out.
        if (resourcePath.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(resourcePath)) return null;
        foreach (var ext in extensions)
        {
            var file = System.IO.Path.Combine(Root, resourcePath + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>Back to the files under the assets folder.</summary>
    public static void Reset()
    {
        Root = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        Reader = ReadFromRoot;
    }
}
