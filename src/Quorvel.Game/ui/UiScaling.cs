namespace Quorvel.Game;

/// <summary>
/// How large the screen canvas is drawn. The layout is made in reference pixels of a 1920×1080 canvas; the player's
/// UI scale says how many screen pixels one of them takes, and a scale the window cannot hold is brought down to the
/// largest it can, so every screen keeps at least its reference room and nothing is cut off at any window size.
/// </summary>
public static class UiScaling
{
    /// <summary>Screen pixels per reference pixel at 100 %: the reference canvas just fills a 1024×600 window.</summary>
    public const float PIXELS_AT_100 = 1024f / Scene.REFERENCE_WIDTH;
    /// <summary>The choices the settings offer, in percent; <see cref="AUTO"/> follows the window and the monitor.</summary>
    public const int MIN_PERCENT = 75, MAX_PERCENT = 250, STEP = 25, AUTO = 0;
    /// <summary>Where the automatic scale stops on a monitor of ordinary density: one screen pixel per reference pixel.</summary>
    public const float AUTO_CAP_PERCENT = 100f / PIXELS_AT_100;
    /// <summary>No text is drawn smaller than this many screen pixels at 100 % (more at larger scales).</summary>
    public const float MIN_TEXT_PX = 12;
    /// <summary>The same floor in reference pixels, the unit every layout number is written in.</summary>
    public const float MIN_TEXT = MIN_TEXT_PX / PIXELS_AT_100;

    /// <summary>The choices of the settings menu, automatic first.</summary>
    public static IReadOnlyList<int> Choices { get; } = [AUTO, 75, 100, 125, 150, 175, 200, 225, 250];

    /// <summary>The largest scale, in percent, at which a window still holds the whole reference canvas.</summary>
    public static float FitPercent(float screenW, float screenH) =>
        100f * Math.Min(screenW / (Scene.REFERENCE_WIDTH * PIXELS_AT_100), screenH / (Scene.REFERENCE_HEIGHT * PIXELS_AT_100));

    /// <summary>
    /// The automatic scale: the reference canvas fills the window, up to one screen pixel per reference pixel on a
    /// monitor of ordinary density and proportionally more on a dense one (a monitor scale of 2 allows twice that).
    /// </summary>
    public static float AutoPercent(float screenW, float screenH, float displayScale) =>
        Math.Min(Math.Min(FitPercent(screenW, screenH), AUTO_CAP_PERCENT * Math.Max(1, displayScale)), MAX_PERCENT);

    /// <summary>The scale in force, in percent: the chosen one (or the automatic one), limited to what the window holds.</summary>
    public static float EffectivePercent(int chosen, float screenW, float screenH, float displayScale)
    {
        float wanted = chosen == AUTO ? AutoPercent(screenW, screenH, displayScale) : Math.Clamp(chosen, MIN_PERCENT, MAX_PERCENT);
        return Math.Max(1, Math.Min(wanted, FitPercent(screenW, screenH)));
    }

    /// <summary>Screen pixels per reference pixel at a scale in percent.</summary>
    public static float PixelsPerUnit(float percent) => percent / 100f * PIXELS_AT_100;

    /// <summary>A choice the settings file holds, made one of the offered ones (an edited file may say anything).</summary>
    public static int Normalize(int chosen)
    {
        if (chosen == AUTO) return AUTO;
        int best = Choices[1];
        foreach (var c in Choices)
            if (c != AUTO && Math.Abs(c - chosen) < Math.Abs(best - chosen)) best = c;
        return best;
    }
}
