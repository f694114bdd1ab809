using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Where the pictures and the sounds come from.</summary>
static class Art
{
    public static Dictionary<string, Image> DrawAll(string assetsDir) => PlaceholderArt.DrawAll();
    public static IReadOnlyDictionary<string, short[]> Effects() => PlaceholderArt.Effects();
    public static IReadOnlyList<(string name, short[] samples)> Music() => [];
}
