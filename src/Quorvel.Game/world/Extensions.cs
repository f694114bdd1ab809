using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The screens' widget helpers: children by name and sprites by name.</summary>
public static class Extensions
{
    /// <summary>The image on the direct child called name.</summary>
    public static Image Child_Image(Widget obj, string name) => obj.Child<Image>(name);

    /// <summary>The text on the direct child called name.</summary>
    public static Text Child_Text(Widget obj, string name) => obj.Child<Text>(name);

    /// <summary>The button's own picture becomes the sprite of that name (none when it does not exist).</summary>
    public static void SetSprite(Button button, string spriteName) => button.sprite = Utils.LoadSprite(spriteName);

    /// <summary>
    /// A picture holding exactly the sprite's pixels. The host always draws a sprite's own region of its sheet,
    /// so the sprite itself serves.
    /// </summary>
    public static Sprite TextureFromSprite(Sprite sprite) => sprite;

    /// <summary>The enumeration value with the number val; an unnamed number comes through as that number.</summary>
    public static T ToEnum<T>(int val) where T : struct, Enum => Quorvel.Core.Extensions.ToEnum<T>(val);
}
