/*
 * Holds one set of fixed colours for drawing code to share, so a shade used in many pictures is
 * changed in one place. The named fields are parsed from hex text once, when the type is
 * initialized, while Of parses its literal again on each call. A resource id with no arm of its
 * own gets a neutral grey instead of an exception, so a newly added good still has a colour.
 */
namespace Quorvel.Desktop;

/// <summary>The colours of the art style: rust and ochre ground, pale structures, teal tech.</summary>
public static class Palette
{
    public static readonly Col Teal = Col.Hex("#2fd6c8");
    public static readonly Col Cyan = Col.Hex("#43e8ff");
    /// <summary>
    /// A separate literal from TealDark: the dark shade is not computed, so changing one leaves the
    /// other as it was.
    /// </summary>
    public static readonly Col TealDark = Col.Hex("#137a7a");
    public static readonly Col Hull = Col.Hex("#d9d4c8");
    /// <summary>
    /// Roughly 65% of each Hull channel, for example red 217 down to 142, which keeps the hue while
    /// darkening.
    /// </summary>
    public static readonly Col HullDark = Col.Hex("#8e8a86");
    public static readonly Col Metal = Col.Hex("#7d8792");
    /// <summary>
    /// About 60% of Metal in each channel, red going from 125 to 74.
    /// </summary>
    public static readonly Col MetalDark = Col.Hex("#4a515c");
    public static readonly Col Pad = Col.Hex("#9a8f86");
    public static readonly Col Rust = Col.Hex("#b5532c");
    public static readonly Col Ochre = Col.Hex("#d0903f");
    public static readonly Col Orange = Col.Hex("#ff8a3a");
    public static readonly Col Glass = Col.Hex("#7fd8ee");
    public static readonly Col Panel = Col.Hex("#1d3b66");
    public static readonly Col Leaf = Col.Hex("#5fcf4a");
    /// <summary>
    /// The same value as the TRANSPORTER arm in Of, but written separately, so an edit here does
    /// not reach that good.
    /// </summary>
    public static readonly Col Hazard = Col.Hex("#f2c230");
    public static readonly Col Window = Col.Hex("#ffe39a");
    public static readonly Col Ui = Col.Hex("#15222e");
    /// <summary>
    /// Lighter than Ui in all three channels, red 37 against 21, so the two can be told apart when
    /// layered.
    /// </summary>
    public static readonly Col UiLight = Col.Hex("#25394a");

    /// <summary>The colour that stands for each stored good, on icons and storages alike.</summary>
    public static Col Of(Core.ResourceId r) => r switch
    {
        Core.ResourceId.CREDITS => Col.Hex("#ffc93c"),
        Core.ResourceId.COLONIST => Col.Hex("#3fd0c0"),
        Core.ResourceId.CPU => Col.Hex("#35e07a"),
        Core.ResourceId.ELECTRICITY => Col.Hex("#ffe23a"),
        Core.ResourceId.WATER => Col.Hex("#2f8fff"),
        Core.ResourceId.MINERAL => Col.Hex("#c8b89a"),
        Core.ResourceId.IRON => Col.Hex("#b0492c"),
        Core.ResourceId.CRYSTALORE => Col.Hex("#9a5fd0"),
        Core.ResourceId.OXYGEN => Col.Hex("#8fe8ff"),
        Core.ResourceId.HYDROGEN => Col.Hex("#ff7fb5"),
        Core.ResourceId.FOOD => Col.Hex("#7fd64a"),
        Core.ResourceId.CONCRETE => Col.Hex("#a9a9a4"),
        Core.ResourceId.CRYSTAL => Col.Hex("#e65cff"),
        Core.ResourceId.TOOLS => Col.Hex("#ff9a3a"),
        Core.ResourceId.FUEL => Col.Hex("#ff6a2a"),
        Core.ResourceId.STEEL => Col.Hex("#7f9bb8"),
        Core.ResourceId.TRANSPORTER => Col.Hex("#f2c230"),
        Core.ResourceId.GLASS => Col.Hex("#a8f0ff"),
        Core.ResourceId.CARBONDIOXIDE => Col.Hex("#8d9a7c"),
        Core.ResourceId.HEALTH => Col.Hex("#ff4d5e"),
        Core.ResourceId.EDUCATION => Col.Hex("#5b8cff"),
        Core.ResourceId.HAPPINESS => Col.Hex("#ffd23a"),
        _ => Col.Hex("#9aa4ad"),
    };
}
