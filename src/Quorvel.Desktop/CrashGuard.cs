using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>
/// Turns a crash into a report and a last save. The program builds one for its run: it listens for exceptions that
/// no code caught, on any thread, and the window's loop hands it the one that ended a frame. Either way the report
/// is written first, then the open window is asked to save as closing it does.
/// </summary>
public sealed class CrashGuard : IDisposable
{
    /// <summary>The exit code of a run that ended in a crash of the game's own code.</summary>
    public const int EXIT_CODE = 70;
    /// <summary>How long a crashing worker waits for the main loop to save and for the save's writes to land.</summary>
    static readonly TimeSpan SAVE_WAIT = TimeSpan.FromSeconds(8);

    public readonly CrashReports reports;
    readonly Thread mainThread = Thread.CurrentThread;
    readonly Action<string> keep;
    /// <summary>Saves the game and begins the exit, on the main thread; set while the window is open.</summary>
    volatile Action? saveAndExit;
    /// <summary>The game session the window plays (a sign-out makes a new one); set while the window is open.</summary>
    volatile Func<GameSession>? session;

    public CrashGuard(string dataDirectory)
    {
        reports = new CrashReports(dataDirectory);
        keep = reports.Keep;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Keeps the lines of a session's log for the report.</summary>
    public void Keep(SessionLog log) => log.AddSink(keep);

    /// <summary>From now on a crash asks this to save (the window, once open) the game of that session.</summary>
    public void Attach(Action save, Func<GameSession> playing)
    {
        session = playing;
        reports.knownIds = () => session?.Invoke() is { } s ? [s.user.uid, s.cloud.user?.uid] : [];
        saveAndExit = save;
    }

    public void Detach()
    {
        saveAndExit = null;
        session = null;
        reports.knownIds = null;
    }

    // the crashing thread may be one no session flows to: the lines go to the game's own log all the same
    void Write(string line)
    {
        if (session?.Invoke() is { } s) s.log.Write(line);
        else Console.Error.WriteLine(line);
    }

    /// <summary>The main loop's own crash: reports it, then saves on this thread. The report's path, or null.</summary>
    public string? MainLoopCrashed(Exception e)
    {
        var path = Report(e, "main");
        SaveHere();
        return path;
    }

    void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception ?? new InvalidOperationException("not an exception: " + e.ExceptionObject);
        if (Thread.CurrentThread == mainThread)
        {
            Report(exception, "main");
            SaveHere();
        }
        else
        {
            var t = Thread.CurrentThread;
            Report(exception, t.IsThreadPoolThread ? "thread pool" : t.Name ?? "#" + t.ManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SaveOnMainLoop();
        }
        // the process ends when this returns: the save's writes must have landed by then
        if (session?.Invoke() is not { } playing) return;
        try
        {
            using (playing.Enter()) CloudSignIn.WhenWritesComplete(SAVE_WAIT).GetAwaiter().GetResult();
        }
        catch (Exception late) { Console.Error.WriteLine("Quorvel: the save after the crash failed: " + late.Message); }
    }

    string? Report(Exception e, string thread)
    {
        Write("Crash on thread " + thread + ": " + e.GetType().FullName + ": " + e.Message);
        var path = reports.Write(e, thread);
        if (path != null)
        {
            Write("Crash report: " + path);
            Console.Error.WriteLine("Quorvel crashed; a report was written to " + path);
        }
        return path;
    }

    void SaveHere()
    {
        var save = saveAndExit;
        saveAndExit = null;   // a crash in the save itself does not save again
        if (save == null) return;
        try { save(); }
        catch (Exception e) { Write("Crash: the save failed too: " + e.Message); }
    }

    /// <summary>The game's state belongs to the main loop: a worker's crash has it save there and waits for it.</summary>
    void SaveOnMainLoop()
    {
        if (saveAndExit == null || session?.Invoke() is not { } playing) return;
        // not disposed: a main loop that comes late still sets it
        var done = new ManualResetEventSlim();
        playing.mainLoop.Post(() =>
        {
            SaveHere();
            done.Set();
        });
        if (!done.Wait(SAVE_WAIT)) Write("Crash: the main loop did not save in time");
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }
}
