using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Where the pictures and the sounds come from: drawn and synthesized in code, with optional overrides.</summary>
static class Art
{
    public static Dictionary<string, Image> DrawAll(string assetsDir) => SpriteFactory.DrawAll(assetsDir);
    public static IReadOnlyDictionary<string, short[]> Effects() => AudioSynth.Effects();
    public static IReadOnlyList<(string name, short[] samples)> Music() => AudioSynth.Music();
}
