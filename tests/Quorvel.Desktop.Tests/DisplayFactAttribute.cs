namespace Quorvel.Desktop.Tests;

/// <summary>
/// A test that opens real windows, on a private X server it starts itself: skipped, saying how to install it,
/// where there is no Xvfb. The ambient display is never used.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (XServer.Missing is { } reason) Skip = reason;
    }
}

/// <summary>A table of window cases, each on a private X server: skipped, saying how to install it, where there is no Xvfb.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (XServer.Missing is { } reason) Skip = reason;
    }
}
