namespace Quorvel.Core;

public static partial class Utils
{
    /// <summary>The sprite at "Sprites/" + name, or null when the host has no such picture.</summary>
    public static Sprite? LoadSprite(string spriteName) => SpriteCatalog.Find(SpriteCatalog.PREFIX + spriteName);

    /// <summary>The sprite at "Sprites/icon_" + name, or null.</summary>
    public static Sprite? LoadIcon(string iconName) => SpriteCatalog.Find(SpriteCatalog.PREFIX + "icon_" + iconName);
}
