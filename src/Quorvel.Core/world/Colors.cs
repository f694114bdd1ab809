namespace Quorvel.Core;

/// <summary>The game's palette. WHITE is the light blue-white of the interface, not pure white.</summary>
public static class Colors
{
    public static readonly Color4 WHITE = Color4.FromBytes(220, 248, 255);
    public static readonly Color4 RED = Color4.FromBytes(255, 61, 59);
    public static readonly Color4 PURPLE = Color4.FromBytes(184, 83, 228);
    public static readonly Color4 GREEN = Color4.FromBytes(91, 250, 91);
    public static readonly Color4 BLUE_LIGHT = Color4.FromBytes(34, 208, 254);
    public static readonly Color4 BLUE = Color4.FromBytes(48, 138, 226);
    public static readonly Color4 ORANGE = Color4.FromBytes(255, 126, 45);
    public static readonly Color4 YELLOW = Color4.FromBytes(255, 246, 103);
    public static readonly Color4 GRAY = Color4.FromBytes(168, 168, 168);

    // The alpha argument is on the 0-255 scale, as the screens pass it.
    public static Color4 WHITE_TRANSPARENT(float alpha) => WHITE with { a = alpha / 255f };
    public static Color4 RED_TRANSPARENT(float alpha) => RED with { a = alpha / 255f };
    public static Color4 GREEN_TRANSPARENT(float alpha) => GREEN with { a = alpha / 255f };
    public static Color4 BLUE_TRANSPARENT(float alpha) => BLUE with { a = alpha / 255f };
    public static Color4 ORANGE_TRANSPARENT(float alpha) => ORANGE with { a = alpha / 255f };

    /// <summary>
    /// Traffic light for a fill level: red at 0 through orange to yellow at one half; above one
    /// half the red share goes to zero or below, so every higher level shows plain green.
    /// </summary>
    public static Color4 COLOR_BY_FILL(float val) =>
        val <= 0.5f ? new Color4(1f, 2f * val, 0f, 1f) : new Color4(2f * (val - 1f), 1f, 0f, 1f);
}
