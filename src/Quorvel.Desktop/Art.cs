using System.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Where the pictures come from: drawn in code, with optional overrides (the sounds: <see cref="AudioSynth"/>).</summary>
static class Art
{
    public static Dictionary<string, Image> DrawAll(string assetsDir) => SpriteFactory.DrawAll(assetsDir);
    /// <summary>
    /// The pictures packed for the atlas: from the art cache in cacheDir when it holds what this program and these
    /// overrides draw, else drawn now and cached. The pages the first screens show (the interface and the sign-in
    /// screen's background) are read at once; the map's buildings and each colony's ground stay in the file until
    /// they are shown.
    /// </summary>
    public static SpriteAtlas.Packed Pictures(string assetsDir, string cacheDir, Action<string> log, out bool drawn) =>
        ArtCache.Load(cacheDir, ArtCache.Key(assetsDir), () => DrawPacked(assetsDir), group => group is "ui" or "screens", log, out drawn);

    /// <summary>Every picture drawn, trimmed and packed, with the window's icon.</summary>
    public static SpriteAtlas.Packed DrawPacked(string assetsDir)
    {
        // blocking full collections would stall every core while the big pictures are allocated; the game's process
        // draws them once, at a first start, so it may choose the collector's mode for that while
        var mode = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        Dictionary<string, Image> images;
        try { images = DrawAll(assetsDir); }
        finally { GCSettings.LatencyMode = mode; }
        try
        {
            var packed = SpriteAtlas.Pack(images, path => SpriteFactory.NineSliceBorder(path[Quorvel.Core.SpriteCatalog.PREFIX.Length..]) > 0);
            // the HUD's rocket doubles as the window's icon in the task bar and the window switcher
            if (images.TryGetValue(Quorvel.Core.SpriteCatalog.PREFIX + WINDOW_ICON, out var rocket)) packed.icon = Raylib.ImageCopy(rocket);
            return packed;
        }
        finally
        {
            foreach (var img in images.Values) Raylib.UnloadImage(img);
            // drawing takes hundreds of megabytes for a moment; give them back rather than keep them for the session
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    const string WINDOW_ICON = AppIcon.SPRITE;
}
