using Quorvel.Core;

namespace Quorvel.Desktop.Tests.EndToEnd;

/// <summary>The program started on a data folder another process holds as a running game does.</summary>
public class SecondStartTests
{
    [DisplayFact]
    public void A_start_on_a_folder_in_use_says_so_in_a_window_and_on_the_console_and_quits_leaving_the_folder_alone()
    {
        var dir = GameProcess.TempDir("second-start");
        var data = Path.Combine(dir, "data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"language\":\"DEU\"}");
        using var held = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(held);
        var shot = Path.Combine(dir, "second-start.png");

        var (exit, output) = GameProcess.Run($"--data-dir \"{data}\" --screenshot \"{shot}\" --frames 20 --size 1280x720");

        Assert.Equal(RaylibHost.FOLDER_IN_USE_EXIT, exit);
        Assert.Contains("is in use by another Quorvel", output);
        Assert.True(File.Exists(shot));
        // nothing of the folder was read into a file or written: no log, no database, no window state
        Assert.Equal([DataFolderLock.FILE_NAME, "settings.json"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
        Assert.Equal("{\"language\":\"DEU\"}", File.ReadAllText(Path.Combine(data, "settings.json")));
    }
}
