using System.Collections.Concurrent;

namespace Quorvel.Core;

/// <summary>
/// Work handed from service threads to the current session's main loop, which runs it once per frame.
/// Service completions that touch screens or the live game go through here.
/// </summary>
public static class MainLoop
{
    /// <summary>Queues work for the next frame of the session's main loop; safe from any thread.</summary>
    public static void Post(Action work) => GameSession.Current.mainLoop.Post(work);

    /// <summary>Runs what has been posted so far; called by the game loop each frame.</summary>
    public static int RunPending() => GameSession.Current.mainLoop.RunPending();
}

/// <summary>One session's queue of work for its main loop.</summary>
public sealed class MainLoopQueue
{
    readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action work) => pending.Enqueue(work);

    public int RunPending()
    {
        int n = 0;
        int limit = pending.Count;
        while (n < limit && pending.TryDequeue(out var work))
        {
            n++;
            try { work(); }
            catch (Exception e) { Log.Write("MainLoop: " + e); }
        }
        return n;
    }
}
