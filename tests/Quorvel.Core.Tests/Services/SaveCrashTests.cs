/*
 * Checks that a process killed while saving leaves a game on disk that loads as one whole save.
 * RunAndKill starts the probe program on the temporary folder, follows its progress lines and
 * kills it. The test then starts a session on that folder in its own process, signs in as guest
 * and compares what it loads with the level and user id the child reported.
 */
using System.Diagnostics;

namespace Quorvel.Core.Tests;

public class SaveCrashTests : ModelTest, IDisposable
{
    readonly TempDataDir dir = new();

    public new void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    static string ProbePath()
    {
        var testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // Swapping the project name in this test's own output path keeps configuration and
        // framework folders the same, so both projects must be built alike.
        var probe = Path.Combine(testDir.Replace("Quorvel.Core.Tests", "Quorvel.SaveProbe", StringComparison.Ordinal), "Quorvel.SaveProbe.dll");
        Assert.True(File.Exists(probe), "probe not built at " + probe);
        return probe;
    }

    /// <summary>Starts the saving child, lets it finish some saves, kills it and answers the last save it reported and its user id.</summary>
    static (int lastSaved, string uid) RunAndKill(string dataDir, int savesBeforeKill, int killDelayMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(dataDir);
        using var child = Process.Start(start)!;
        int last = 0;
        string uid = "";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        try
        {
            while (last < savesBeforeKill && DateTime.UtcNow < deadline)
            {
                var line = child.StandardOutput.ReadLine();
                // A null line means the output has ended; the assertion after the kill then
                // reports the shortfall with the exit code.
                if (line == null) break;
                if (line.StartsWith("uid ", StringComparison.Ordinal)) uid = line[4..];
                if (line.StartsWith("saved ", StringComparison.Ordinal)) last = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            }
            Thread.Sleep(killDelayMs);
        }
        finally
        {
            // In the finally block, so a failed parse leaves no child running; the wait lets it go
            // before the folder is opened again.
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }
        Assert.True(last >= savesBeforeKill, "the child saved only " + last + " times (exit " + (child.HasExited ? child.ExitCode : -1) + ")");
        return (last, uid);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 7)]
    public async Task Killing_the_game_mid_save_leaves_the_last_completed_save(int saves, int killDelayMs)
    {
        var (lastSaved, uid) = RunAndKill(dir.path, saves, killDelayMs);

        // the next start of the game on that folder
        dir.Start();
        Assert.Null(await ServicesFixture.Call(cb => CloudSignIn.Anonymous(cb)));
        Assert.Equal(uid, User.instance.uid);
        Assert.Null(await ServicesFixture.Call(CloudSignIn.LoadGame));

        var p = Player.instance;
        // The child may finish further saves after the last line read here, so a higher level is
        // right and a lower one is a lost save.
        Assert.True(p.level >= lastSaved, $"loaded save {p.level}, last completed {lastSaved}");
        // Every node comes from one and the same save.
        Assert.Equal(p.level, (int)p.credits);
        Assert.Equal(p.level, (int)p.spaceship.fuel);
        Assert.All(p.colonies, c => Assert.Equal(p.level, (int)c.happiness));
        Assert.All(p.colonies.SelectMany(c => c.buildings.Where(b => b.id == BuildingId.BATTERY)), b => Assert.Equal(p.level, (int)b.stored));
    }
}
