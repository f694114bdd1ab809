namespace Quorvel.Desktop.Tests;

/// <summary>The monitor's density the automatic UI scale starts from: the system's scale first, else the monitor's size.</summary>
public sealed class DisplayDensityTests
{
    [Theory]
    [InlineData(1.5f, 1920, 530, 1.5f)]     // a desktop set to 150 % says so itself
    [InlineData(1f, 1920, 530, 1f)]         // an ordinary 24-inch monitor
    [InlineData(1f, 3840, 600, 1.69f)]      // a 27-inch 4K monitor at 100 %: its size tells the density
    [InlineData(1f, 3840, 0, 1f)]           // no size reported
    [InlineData(1f, 3840, 16, 1f)]          // an aspect ratio passed off as centimetres
    [InlineData(1f, 7680, 300, 2.5f)]       // no more than the largest scale from size alone
    [InlineData(float.NaN, 1920, 530, 1f)]
    public void The_density_is_the_systems_scale_or_what_the_monitors_size_says(float system, int pixels, int millimetres, float expected) =>
        Assert.Equal(expected, DisplayDensity.Scale(system, pixels, millimetres), 2);
}
