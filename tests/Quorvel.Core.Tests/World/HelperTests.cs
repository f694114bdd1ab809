namespace Quorvel.Core.Tests;

public class HelperTests
{
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(754, "12:34")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(36000 + 61, "10:01:01")]
    [InlineData(-5, "00:00")]      // a countdown that overshoots shows zero, not "00:0-5"
    public void ToTimeString_writes_a_clock(int seconds, string expected) => Assert.Equal(expected, Helper.ToTimeString(seconds));

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(7, "00:07")]
    [InlineData(9, "00:09")]
    [InlineData(42, "00:42")]
    [InlineData(59, "00:59")]
    [InlineData(60, "1:00")]
    [InlineData(65, "1:05")]
    [InlineData(750, "12:30")]
    [InlineData(7500, "125:00")]
    [InlineData(-5, "00:00")]
    public void TimeToString_writes_minutes_and_seconds(int time, string expected) => Assert.Equal(expected, Utils.TimeToString(time));

    [Theory]
    [InlineData("abc", 5, "abc  ")]
    [InlineData("abcdef", 5, "abcdef")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("", 2, "  ")]
    public void FixTextLenght_pads_at_the_end(string txt, int len, string expected) => Assert.Equal(expected, Helper.FixTextLenght(txt, len));

    [Theory]
    // whatever rounds to zero is "0" in every pattern, never blank and never "-0"; an invalid number too
    [InlineData(0f, "+#.#;-#.#;0.0", "0")]
    [InlineData(0f, "0.0", "0")]
    [InlineData(0f, "#,#", "0")]
    [InlineData(0f, null, "0")]
    [InlineData(float.NaN, "0", "0")]
    [InlineData(float.PositiveInfinity, "0.0", "0")]
    [InlineData(-0.4f, "0", "0")]
    [InlineData(0.04f, "0.0", "0")]
    [InlineData(0.4f, "#,#", "0")]
    [InlineData(0.04f, "+#.#;-#.#;0.0", "0")]
    [InlineData(-0.04f, "+#.#;-#.#;0.0", "0")]
    // "0": whole number, halves away from zero, grouped
    [InlineData(2.5f, "0", "3")]
    [InlineData(-2.5f, "0", "-3")]
    [InlineData(1234.4f, "0", "1,234")]
    // "0.0": always one decimal, with its leading zero
    [InlineData(2.46f, "0.0", "2.5")]
    [InlineData(2.45f, "0.0", "2.5")]
    [InlineData(7f, "0.0", "7.0")]
    [InlineData(-0.25f, "0.0", "-0.3")]
    [InlineData(12345.6f, "0.0", "12,345.6")]
    // "#,#": grouping
    [InlineData(1000f, "#,#", "1,000")]
    [InlineData(1234567f, "#,#", "1,234,567")]
    [InlineData(0.5f, "#,#", "1")]
    // signed: a sign, at most one decimal, and the leading zero under one
    [InlineData(2.5f, "+#.#;-#.#;0.0", "+2.5")]
    [InlineData(10f, "+#.#;-#.#;0.0", "+10")]
    [InlineData(0.5f, "+#.#;-#.#;0.0", "+0.5")]
    [InlineData(-2.5f, "+#.#;-#.#;0.0", "-2.5")]
    [InlineData(-0.7f, "+#.#;-#.#;0.0", "-0.7")]
    [InlineData(-0.06f, "+#.#;-#.#;0.0", "-0.1")]
    [InlineData(1500f, "+#.#;-#.#;0.0", "+1,500")]
    // default form: in full up to seven significant digits, grouped
    [InlineData(12000f, null, "12,000")]
    [InlineData(-2500f, null, "-2,500")]
    [InlineData(2.5f, null, "2.5")]
    [InlineData(0.1f, "", "0.1")]
    [InlineData(1234567.8f, null, "1,234,568")]
    public void FloatToString_patterns(float val, string? format, string expected) => Assert.Equal(expected, Helper.FloatToString(val, format));

    [Theory]
    // German: a point between groups, a comma for decimals
    [InlineData("DEU", 1234567f, "#,#", "1.234.567")]
    [InlineData("DEU", -0.7f, "+#.#;-#.#;0.0", "-0,7")]
    [InlineData("DEU", 0.5f, "+#.#;-#.#;0.0", "+0,5")]
    [InlineData("DEU", 2.46f, "0.0", "2,5")]
    [InlineData("DEU", 12000f, null, "12.000")]
    [InlineData("DEU", 0f, "#,#", "0")]
    // Russian and Polish: a no-break space between groups, a comma for decimals
    [InlineData("RUS", 1234567f, "#,#", "1\u00A0234\u00A0567")]
    [InlineData("RUS", -0.7f, "+#.#;-#.#;0.0", "-0,7")]
    [InlineData("RUS", 1550f, "0", "1\u00A0550")]
    [InlineData("RUS", 0.04f, "0.0", "0")]
    [InlineData("POL", 1550f, "0", "1\u00A0550")]
    [InlineData("POL", 2.5f, null, "2,5")]
    // French groups with the narrow no-break space
    [InlineData("FRA", 1234567f, "#,#", "1\u202F234\u202F567")]
    // English as the invariant writes it
    [InlineData("ENG", 1234567f, "#,#", "1,234,567")]
    [InlineData("ENG", -0.7f, "+#.#;-#.#;0.0", "-0.7")]
    public void Figures_follow_the_shown_languages_grouping_and_decimal_mark(string language, float val, string? format, string expected)
    {
        using var dir = new TempDataDir();
        Labels.Initialize(language);
        Assert.Equal(expected, Helper.FloatToString(val, format));
    }

    [Fact]
    public void Whole_numbers_are_grouped_in_the_shown_language()
    {
        using var dir = new TempDataDir();
        Labels.Initialize("DEU");
        Assert.Equal("12.345", Helper.Whole(12345));
        Assert.Equal("0", Helper.Whole(0));
        Labels.Initialize("ENG");
        Assert.Equal("12,345", Helper.Whole(12345));
    }

    [Fact]
    public void FloatToString_logs_an_invalid_number()
    {
        using var dir = new TempDataDir();
        Helper.FloatToString(float.NaN, "0");
        Assert.True(dir.Logged("FloatToString IsNaN NaN"));
    }
}
