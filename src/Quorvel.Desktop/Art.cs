using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Where the pictures and the sounds come from: drawn and synthesized in code, with optional overrides.</summary>
static class Art
{
    public static Dictionary<string, Image> DrawAll(string assetsDir) => SpriteFactory.DrawAll(assetsDir);
    public static IReadOnlyDictionary<string, short[]> Effects(string assetsDir) => AudioSynth.Effects(assetsDir);
    /// <summary>The playlist, each piece rendered only when asked (assets/Audio files replace or join it).</summary>
    public static IReadOnlyList<AudioSynth.MusicPiece> MusicPlaylist(string assetsDir) => AudioSynth.MusicPlaylist(assetsDir);
}
