namespace Quorvel.WindowBench;

/// <summary>Where the programs under test are built, found from the repository this harness runs in.</summary>
static class Paths
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return dir.FullName;
        throw new InvalidOperationException("not inside the Quorvel repository: " + AppContext.BaseDirectory);
    }

    /// <summary>The Release build of a project's program; the harness measures what a player runs.</summary>
    public static string Program(string projectDir, string name)
    {
        var path = Path.Combine(Root(), projectDir, "bin", "Release", "net10.0", name);
        if (!File.Exists(path)) throw new FileNotFoundException("build it first: dotnet build -c Release " + projectDir, path);
        return path;
    }

    public static string Game => Program("src/Quorvel.Desktop", "Quorvel");
    public static string Bare => Program("bench/Quorvel.BareWindow", "Quorvel.BareWindow");

    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-windowbench-" + Environment.ProcessId, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
