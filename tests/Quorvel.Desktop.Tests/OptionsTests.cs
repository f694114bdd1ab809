/*
 * Checks the command line parser from both sides: accepted arguments come back as properties of
 * the result with a null error, while refused ones give a null result and a non-empty reason in
 * the out parameter.
 */
namespace Quorvel.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = Options.Parse(["--screenshot", "a.png", "--frames", "5", "--data-dir", "d", "--scene", "2", "--size", "800x600"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("a.png", 5, "d", 2, 800, 600), (o.screenshot, o.frames, o.dataDir, o.scene, o.width, o.height));
    }

    [Fact]
    public void Screenshot_without_frames_runs_a_default_number() =>
        Assert.Equal(60, Options.Parse(["--screenshot", "a.png"], out _)!.frames);

    /// <summary>
    /// Scene 3 is out of range though 2 is accepted above; 10x10 is well formed yet refused, while
    /// 800 lacks its height.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--scene", "3")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "800")]
    [InlineData("--screenshot")]
    [InlineData("--icons")]
    [InlineData("--bogus")]
    public void Refuses_bad_options_with_a_reason(params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
