/*
 * Pins the numbers behind the game's colours: the fill gradient, the hex value of each listed
 * palette entry and the alpha scale of the transparent variants. It also covers the
 * integer-to-enum conversion.
 */
namespace Quorvel.Core.Tests;

public class ColorsTests
{
    /// <summary>
    /// Up to 0.5 red stays 1 and green is twice the fill, so 0.25 gives 0.5. Above that green stays
    /// 1 and red is 2 * fill - 2, so 0.75 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.51f, -0.98f, 1f)]
    [InlineData(0.75f, -0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void COLOR_BY_FILL_goes_red_to_yellow_then_jumps_to_green(float val, float r, float g)
    {
        var c = Colors.COLOR_BY_FILL(val);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(0f, c.b);
        Assert.Equal(1f, c.a);
    }

    public static TheoryData<string, Color4, string> Palette => new()
    {
        { "WHITE", Colors.WHITE, "DCF8FF" },
        { "RED", Colors.RED, "FF3D3B" },
        { "PURPLE", Colors.PURPLE, "B853E4" },
        { "GREEN", Colors.GREEN, "5BFA5B" },
        { "BLUE_LIGHT", Colors.BLUE_LIGHT, "22D0FE" },
        { "BLUE", Colors.BLUE, "308AE2" },
        { "ORANGE", Colors.ORANGE, "FF7E2D" },
        { "YELLOW", Colors.YELLOW, "FFF667" },
        { "GRAY", Colors.GRAY, "A8A8A8" },
    };

    [Theory]
    [MemberData(nameof(Palette))]
    public void Palette_colours_are_opaque_with_their_hex(string name, Color4 color, string hex)
    {
        // The name is passed as the failure message, to tell which palette row broke.
        Assert.True(color.a == 1f, name);
        Assert.Equal(hex, color.ToHexRgb());
    }

    [Fact]
    public void Transparent_forms_take_alpha_on_the_byte_scale()
    {
        // Alpha is divided by 255: 255 equals the opaque colour and 127.5 gives 0.5.
        Assert.Equal(Colors.RED, Colors.RED_TRANSPARENT(255));
        Assert.Equal(0f, Colors.RED_TRANSPARENT(0).a);
        Assert.Equal(Colors.WHITE with { a = 0.5f }, Colors.WHITE_TRANSPARENT(127.5f));
        Assert.Equal(Colors.GREEN.g, Colors.GREEN_TRANSPARENT(10).g);
        Assert.Equal(Colors.BLUE.b, Colors.BLUE_TRANSPARENT(10).b);
        Assert.Equal(Colors.ORANGE.r, Colors.ORANGE_TRANSPARENT(10).r);
    }

    public enum Sample { A = 0, B = 5 }

    /// <summary>
    /// 3 has no named member, yet it must come through as (Sample)3 and not be rejected.
    /// </summary>
    [Theory]
    [InlineData(0, Sample.A)]
    [InlineData(5, Sample.B)]
    [InlineData(3, (Sample)3)]
    public void ToEnum_keeps_the_number(int val, Sample expected) => Assert.Equal(expected, val.ToEnum<Sample>());
}
