namespace Quorvel.Game;

/// <summary>
/// The session's game speed and pause, and the turning of real frame time into whole game frames of 1/30 game
/// second. The rules only ever see game frames, so a game played at 8× is the game played at 1×; pause and speed
/// change how many of them a real frame runs. Time is counted in whole ticks, so no rounding ever gains or loses
/// a frame.
/// </summary>
public sealed class TimeControl
{
    public const int FRAMES_PER_SECOND = 30;
    /// <summary>The speeds the player can pick, in the order of the keys 1 to 4.</summary>
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4, 8];
    /// <summary>The most real time one frame turns into game time: after a longer stall (the machine slept, the
    /// window was dragged) the rest is let go rather than played at once.</summary>
    public const float MAX_CATCH_UP_SECONDS = 2f;

    const long TICKS_PER_FRAME = 1_000_000, TICKS_PER_SECOND = TICKS_PER_FRAME * FRAMES_PER_SECOND;

    /// <summary>How many game frames a real second runs.</summary>
    public int speed { get; private set; } = 1;
    public bool paused { get; private set; }
    /// <summary>The pause came from the window losing the focus (not from the player), so the focus coming back ends it.</summary>
    public bool pausedByFocus { get; private set; }
    /// <summary>Whether the session's first game scene has set the speed up (a new game at 1×, a continued one at the saved choice).</summary>
    public bool begun { get; private set; }

    // game time owed but not yet a whole frame
    long ticks;

    /// <summary>Sets the speed the session's game opens at; a speed that is not one of the four means 1×.</summary>
    public void Begin(int openingSpeed)
    {
        begun = true;
        speed = IsSpeed(openingSpeed) ? openingSpeed : 1;
        paused = pausedByFocus = false;
        ticks = 0;
    }

    public static bool IsSpeed(int s)
    {
        for (int i = 0; i < Speeds.Count; i++)
            if (Speeds[i] == s) return true;
        return false;
    }

    /// <summary>Picks a speed; false (and nothing changes) for one that is not offered.</summary>
    public bool SetSpeed(int s)
    {
        if (!IsSpeed(s)) return false;
        speed = s;
        return true;
    }

    public void SetPaused(bool on, bool byFocus = false)
    {
        paused = on;
        pausedByFocus = on && byFocus;
    }

    /// <summary>The whole game frames a real frame of this length runs (none while paused), keeping the remainder for the next.</summary>
    public int FramesFor(float realSeconds)
    {
        if (paused || !(realSeconds > 0)) return 0;
        double seconds = Math.Min(realSeconds, MAX_CATCH_UP_SECONDS);
        ticks += (long)Math.Round(seconds * speed * TICKS_PER_SECOND);
        long frames = ticks / TICKS_PER_FRAME;
        ticks -= frames * TICKS_PER_FRAME;
        return (int)frames;
    }

    /// <summary>The real seconds after which the next <paramref name="frames"/> game frames are due at this speed.</summary>
    public float SecondsFor(int frames) => (float)((frames * TICKS_PER_FRAME - ticks) / (double)(speed * TICKS_PER_SECOND));
}
