namespace Quorvel.Core;

/// <summary>
/// A named picture. The model and the screens only pass these around; the host that draws
/// owns the pixels and resolves a sprite by its path ("Sprites/NAME").
/// </summary>
public sealed class Sprite
{
    public readonly string path;
    /// <summary>Pixel size of the picture, as the host reports it (0 when unknown).</summary>
    public readonly int width;
    public readonly int height;

    public Sprite(string path, int width = 0, int height = 0)
    {
        this.path = path;
        this.width = width;
        this.height = height;
    }

    /// <summary>The name after "Sprites/".</summary>
    public string name => path.StartsWith(SpriteCatalog.PREFIX, StringComparison.Ordinal) ? path[SpriteCatalog.PREFIX.Length..] : path;

    public override string ToString() => path;
}

/// <summary>
/// Every sprite the current session's host can draw, by path. The host fills its table at start-up
/// (drawn art plus overrides from assets/Sprites); tests may fill it by hand.
/// </summary>
public static class SpriteCatalog
{
    public const string PREFIX = "Sprites/";

    static SpriteTable T => GameSession.Current.sprites;

    public static void Register(Sprite sprite) => T.Register(sprite);
    public static void Register(string name, int width = 0, int height = 0) => T.Register(name, width, height);
    public static Sprite? Find(string path) => T.Find(path);

    /// <summary>Every path asked for that had no picture: art the screens fall back from.</summary>
    public static IReadOnlyCollection<string> Misses => T.Misses;
    public static IEnumerable<Sprite> All => T.All;
    public static int Count => T.Count;
}

/// <summary>The pictures one host can draw, by path, and the paths asked for that it could not.</summary>
public sealed class SpriteTable
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> misses = new(StringComparer.Ordinal);

    public void Register(Sprite sprite) => sprites[sprite.path] = sprite;
    public void Register(string name, int width = 0, int height = 0) => Register(new Sprite(SpriteCatalog.PREFIX + name, width, height));

    public Sprite? Find(string path)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        misses.TryAdd(path, 0);
        return null;
    }

    public IReadOnlyCollection<string> Misses => (IReadOnlyCollection<string>)misses.Keys;
    public IEnumerable<Sprite> All => sprites.Values;
    public int Count => sprites.Count;

    /// <summary>Forgets every picture, as a host does before it fills the table again.</summary>
    public void Clear()
    {
        sprites.Clear();
        misses.Clear();
    }
}
