using Quorvel.Core;

namespace Quorvel.Desktop.Tests.EndToEnd;

/// <summary>The program started on a data folder another process holds as a running game does.</summary>
public class SecondStartTests
{
    [DisplayFact]
    public void A_start_on_a_folder_in_use_says_so_in_a_window_and_on_the_console_and_quits_leaving_the_folder_alone()
    {
        using var box = Sandbox.WithScreen("second-start", 1280, 1024);
        var data = box.Path("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"language\":\"DEU\"}");
        using var held = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(held);
        var shot = box.Path("second-start.png");

        var (exit, output) = box.Run($"--data-dir \"{data}\" --screenshot \"{shot}\" --frames 20 --size 1280x720");

        Assert.Equal(RaylibHost.FOLDER_IN_USE_EXIT, exit);
        Assert.Contains("is in use by another Quorvel", output);
        Assert.True(File.Exists(shot));
        // nothing of the folder was read into a file or written: no log, no database, no window state
        Assert.Equal([DataFolderLock.FILE_NAME, "settings.json"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
        Assert.Equal("{\"language\":\"DEU\"}", File.ReadAllText(Path.Combine(data, "settings.json")));
    }
}
