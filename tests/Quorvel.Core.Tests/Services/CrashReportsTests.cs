namespace Quorvel.Core.Tests;

/// <summary>What a crash report holds and what it must never hold, and which reports count as unread.</summary>
public sealed class CrashReportsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("Signing in pilot.one@example.org", "Signing in p***@example.org")]
    [InlineData("to a.b@mail.example.co.uk and c@d.io", "to a***@mail.example.co.uk and c***@d.io")]
    [InlineData("User signed in: Ada (IZ6xdCf4eIYvGPUSUwW0jha90nHZ)", "User signed in: Ada (***)")]
    [InlineData("players/IZ6xdCf4eIYvGPUSUwW0jha90nHZ/0", "players/***/0")]
    [InlineData("Authorization: Bearer IZ6xdCf4eI.1735000000000.9f2c7a.QmFzZTY0", "Authorization: Bearer ***")]
    [InlineData("token=abc.def password: hunter2, key=k1", "token=*** password: ***, key=***")]
    [InlineData("got eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxIn0.c2ln back", "got *** back")]
    [InlineData("SIGSEGV at 0x00007f3a9c0012d0 in libraylib.so", "SIGSEGV at 0x… in libraylib.so")]
    [InlineData("/home/ada/.config/Quorvel/crashes/crash-20251224-101500.txt", "~/.config/Quorvel/crashes/crash-20251224-101500.txt")]
    // what a developer needs stays readable
    [InlineData("at Quorvel.Game.SceneRunner.Frame(Single dt, InputFrame input) in SceneRunner.cs:line 133",
                "at Quorvel.Game.SceneRunner.Frame(Single dt, InputFrame input) in SceneRunner.cs:line 133")]
    [InlineData("System.Runtime.CompilerServices.AsyncTaskMethodBuilder1 failed", "System.Runtime.CompilerServices.AsyncTaskMethodBuilder1 failed")]
    [InlineData("Content: 197 sprites on 2 pages, ready 2564 ms", "Content: 197 sprites on 2 pages, ready 2564 ms")]
    public void A_report_masks_addresses_tokens_ids_and_the_home_folder_but_keeps_the_trace(string line, string expected) =>
        Assert.Equal(expected, CrashReports.Redact(line, "/home/ada"));

    static Exception Thrown()
    {
        try { throw new InvalidOperationException("broken for pilot@example.org"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void A_report_names_time_version_system_thread_exception_and_only_the_last_lines_of_the_log()
    {
        var reports = new CrashReports(dir);
        for (int i = 1; i <= CrashReports.LOG_LINES + 50; i++) reports.Keep("line " + i);
        var text = reports.Describe(Thrown(), "main", new DateTime(2025, 12, 24, 10, 15, 0, DateTimeKind.Utc));

        Assert.StartsWith("Quorvel crash report\nTime: 2025-12-24 10:15:00 UTC\nVersion: " + GameVersion.Current + "\nSystem: " + GameVersion.Platform + "\nThread: main\n", text);
        Assert.Contains("System.InvalidOperationException: broken for p***@example.org", text);
        Assert.Contains(nameof(Thrown), text);                       // the stack trace
        Assert.Contains("Last 200 log lines:", text);
        Assert.DoesNotContain(" line 50\n", text);
        Assert.Contains(" line 51\n", text);
        Assert.EndsWith(" line 250\n", text);
        Assert.DoesNotContain("pilot@", text);
    }

    [Fact]
    public void The_signed_in_account_id_is_masked_even_where_it_looks_like_a_word()
    {
        // an id without two digits passes for a word in the general rules
        const string uid = "lAlaCEECUvpnYhRPJgOAyCpjlAjj";
        var reports = new CrashReports(dir) { knownIds = () => [uid, null, ""] };
        reports.Keep("User signed in successfully: root (" + uid + ")");
        var text = reports.Describe(Thrown(), "main", new DateTime(2025, 12, 24, 10, 15, 0, DateTimeKind.Utc));
        Assert.DoesNotContain(uid, text);
        Assert.Contains("User signed in successfully: root (***)", text);
    }

    [Fact]
    public void Reports_stay_unread_until_told_and_the_newest_one_is_the_one_told()
    {
        var reports = new CrashReports(dir);
        Assert.Null(reports.Unread());

        var first = reports.Write(Thrown(), "main");
        var second = reports.Write(Thrown(), "fault");   // the same second: a report of its own
        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first) && File.Exists(second));
        // a report holds the log's last lines: its owner's to read only
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first!));
        Assert.Equal(second, new CrashReports(dir).Unread());   // the next start finds it

        // a name that leads out of the folder, or a report deleted by hand, is not told
        File.AppendAllText(Path.Combine(dir, CrashReports.FOLDER, CrashReports.UNREAD), "../settings.json\n");
        File.Delete(second!);
        Assert.Equal(first, reports.Unread());

        reports.MarkRead();
        Assert.Null(reports.Unread());
        Assert.True(File.Exists(first));    // told, not deleted
    }
}
