namespace Quorvel.Desktop;

/// <summary>Placeholder until the timing harness lands.</summary>
static class RendererBench
{
    public static int Run(Options o) => 0;
}
