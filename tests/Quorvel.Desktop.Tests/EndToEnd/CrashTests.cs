using System.Text.RegularExpressions;
using Quorvel.Core;

namespace Quorvel.Desktop.Tests.EndToEnd;

/// <summary>
/// A crash in the real program: the game it was playing is saved, a report that gives nothing away is left in
/// crashes/, and the next start continues the game and tells the player where the report is.
/// </summary>
public class CrashTests
{
    static (int exit, string output) Play(Sandbox box, string name, string script)
    {
        var file = box.Path(name + ".sim");
        File.WriteAllText(file, script);
        return box.Run($"--script \"{file}\" --data-dir \"{box.Path("data")}\" --size 1280x720");
    }

    [DisplayTheory]
    [InlineData("frame", "main")]
    [InlineData("thread", "fault")]
    public void A_fault_leaves_a_report_and_the_saved_game_and_the_next_start_says_where_the_report_is(string where, string thread)
    {
        using var box = Sandbox.WithScreen("crash-" + where, 1280, 1024);
        var data = box.Path("data");

        var (exit, output) = Play(box, "fault", $"scene 2\nwait 2\nfault {where}\n");
        Assert.True(exit != 0, output);
        if (where == "frame") Assert.Equal(CrashGuard.EXIT_CODE, exit);
        Assert.Contains("a new game starts", output);
        Assert.Contains("Game saved to database.", output);

        var reports = Directory.GetFiles(Path.Combine(data, CrashReports.FOLDER), "crash-*.txt");
        var report = File.ReadAllText(Assert.Single(reports));
        Assert.Contains("Version: " + GameVersion.Current, report);
        Assert.Contains("Thread: " + thread, report);
        Assert.Contains("a fault asked for by the script", report);
        Assert.Contains("Scene loaded: 2 Game", report);                      // the log's last lines
        var uid = Regex.Match(output, @"User signed in successfully: .* \(([A-Za-z0-9]+)\)").Groups[1].Value;
        Assert.True(uid.Length >= 20, output);
        Assert.DoesNotContain(uid, report);

        // the game played before the crash goes on, and the player learns where the report is, once
        (exit, output) = Play(box, "after", "scene 2\nprint message\ndismiss\nprint message\ndismiss\nprint message\n");
        Assert.True(exit == 0, output);
        Assert.Contains("User loaded from database.", output);
        Assert.DoesNotContain("a new game starts", output);
        Assert.Contains(Path.GetFileName(reports[0]), output[output.IndexOf("Scene loaded: 2", StringComparison.Ordinal)..]);
        Assert.Contains("Crash: the player was told of", output);
        (_, output) = Play(box, "again", "scene 2\n");
        Assert.DoesNotContain("Crash: the player was told of", output);
    }
}
