/*
 * Checks that Color4 parses six or eight hex digits, with or without a leading #, and writes the
 * RGB part back.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.World;

public class Color4Tests
{
    [Theory]
    [InlineData("FF3D3B", 255, 61, 59, 255)]
    [InlineData("#22D0FE", 34, 208, 254, 255)]
    [InlineData("DCF8FF80", 220, 248, 255, 128)]
    public void Parses_hex_in_both_forms(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color4.TryParseHex(hex, out var c));
        Assert.Equal((byte)r, Color4.ToByte(c.r));
        Assert.Equal((byte)g, Color4.ToByte(c.g));
        Assert.Equal((byte)b, Color4.ToByte(c.b));
        Assert.Equal((byte)a, Color4.ToByte(c.a));
        // Alpha is left out of the output, so DCF8FF80 comes back as DCF8FF; six digits without
        // alpha parse as 255.
        Assert.Equal(hex.TrimStart('#')[..6], c.ToHexRgb());
        Assert.Equal("#" + hex.TrimStart('#')[..6], c.AppendHexRgb(new System.Text.StringBuilder("#")).ToString());
    }

    /// <summary>
    /// Three-digit shorthand is refused too, not expanded.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FFF")]
    [InlineData("GG0000")]
    public void Refuses_malformed_hex(string? hex) => Assert.False(Color4.TryParseHex(hex, out _));
}
