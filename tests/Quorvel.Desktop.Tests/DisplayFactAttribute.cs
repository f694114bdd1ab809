using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>A test that opens a real window: skipped where there is no display (CI runs it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibHost.HasDisplay()) Skip = "needs a display; run under xvfb-run";
    }
}

/// <summary>A table of window cases: skipped where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibHost.HasDisplay()) Skip = "needs a display; run under xvfb-run";
    }
}
