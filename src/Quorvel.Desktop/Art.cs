using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Where the pictures come from: drawn in code, with optional overrides (the sounds: <see cref="AudioSynth"/>).</summary>
static class Art
{
    public static Dictionary<string, Image> DrawAll(string assetsDir) => SpriteFactory.DrawAll(assetsDir);
}
