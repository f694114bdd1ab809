using Quorvel.Core;

namespace Quorvel.Game.Tests.Login;

/// <summary>Two games started on one data folder: the second says so and quits, and the folder stays as the first left it.</summary>
public sealed class SecondStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-second-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // the lock file is the first game's, held: it has no bytes to read, only its place
    static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Path.GetFileName(f) == DataFolderLock.FILE_NAME ? [] : File.ReadAllBytes(f));

    [Fact]
    public void A_second_start_on_a_folder_in_use_says_so_and_quits_without_touching_it()
    {
        using var first = new HeadlessHost(dataDir: dir);
        Assert.True(first.TakeDataFolder());
        first.Start(0);
        // the computer's account signs in by itself and its new game comes on screen
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (first.Scene.buildNumber != 2 && DateTime.UtcNow < deadline)
        {
            first.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(2, first.Scene.buildNumber);
        var before = Files(dir);

        using (var second = new HeadlessHost(dataDir: dir))
        {
            Assert.False(second.TakeDataFolder());
            var log = new List<string>();
            second.session.log.AddSink(log.Add);
            second.Start(FolderInUseSceneBuilder.BUILD_NUMBER);
            second.Step(3);
            var notice = second.Scene.FindComponent<FolderInUseNotice>()!.notice;
            Assert.True(notice.shown);
            Assert.Equal(Labels.Get("NOTE_FOLDER_IN_USE", second.dataDirectory, true), notice.text.text);
            Assert.Contains(log, l => l.Contains("is in use by another Quorvel", StringComparison.Ordinal));
            Assert.False(second.runner.quitRequested);
            second.Tap(notice.buttons[0]);
            Assert.True(second.runner.quitRequested);
        }

        Assert.Equal(before, Files(dir));

        // once the first game ends the folder is free again
        first.ReleaseDataFolder();
        using var third = new HeadlessHost(dataDir: dir);
        Assert.True(third.TakeDataFolder());
    }
}
