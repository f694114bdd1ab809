using System.Diagnostics;

namespace Quorvel.Core.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string ProbePath()
    {
        var testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        return Path.Combine(testDir.Replace("Quorvel.Core.Tests", "Quorvel.SaveProbe", StringComparison.Ordinal), "Quorvel.SaveProbe.dll");
    }

    [Fact]
    public void A_folder_held_by_another_process_cannot_be_taken_until_that_process_lets_go()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add("--hold");
        start.ArgumentList.Add(dir);
        using var other = Process.Start(start)!;
        try
        {
            Assert.Equal("held", other.StandardOutput.ReadLine());

            Assert.Null(DataFolderLock.TryTake(dir, out var why));
            Assert.NotNull(why);
            Assert.True(DataFolderLock.InUse(dir));
        }
        finally
        {
            other.StandardInput.Close();
            if (!other.WaitForExit(10_000)) other.Kill(entireProcessTree: true);
        }
        using var mine = DataFolderLock.TryTake(dir, out _);
        Assert.NotNull(mine);
        Assert.False(DataFolderLock.InUse(Path.Combine(dir, "elsewhere")));
    }

    [Fact]
    public void A_folder_taken_once_in_this_process_is_not_taken_twice_and_is_free_again_once_let_go()
    {
        var first = DataFolderLock.TryTake(dir, out _);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(dir, out _));
        first!.Dispose();
        using var second = DataFolderLock.TryTake(dir, out _);
        Assert.NotNull(second);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, DataFolderLock.FILE_NAME)));
    }
}
