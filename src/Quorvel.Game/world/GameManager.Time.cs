using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Pause and speed: Space and the HUD's pause button stop the game's time, the keys 1 to 4 and the HUD's speed
/// buttons pick 1×, 2×, 4× or 8×. While paused no game frame runs, but every menu, button and placement answers
/// as ever, and the HUD and the open menu show their figures on real time instead.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Real seconds between two refreshes of the HUD and the open menu while the game is paused.</summary>
    public const float PAUSED_REFRESH_SECONDS = 0.25f;

    /// <summary>The session's speed and pause.</summary>
    public TimeControl time => GameLayer.Current.time;

    float pausedRefreshIn;
    bool hadFocus = true;

    void StartTime()
    {
        var t = time;
        if (!t.begun)
        {
            // a continued game opens at the speed last chosen; a new one always at 1×
            bool continued = Player.instance.elapsed > 0;
            t.Begin(continued ? LocalSettings.Values.gameSpeed : 1);
            if (!continued && LocalSettings.Values.gameSpeed != 1) RememberSpeed(1);
        }
        hadFocus = host.hasFocus;
        pausedRefreshIn = 0;
        ShowTitle();
    }

    void EndTime() => host.title = GameHost.TITLE;

    /// <summary>The speed commands, in the order of <see cref="TimeControl.Speeds"/>.</summary>
    public static readonly IReadOnlyList<KeyCommand> SpeedCommands = [KeyCommand.Speed1, KeyCommand.Speed2, KeyCommand.Speed3, KeyCommand.Speed4];

    /// <summary>The time commands of this frame, and the window's focus; typing into a field is not a command.</summary>
    void TimeInput()
    {
        if (host.runner.ui.focused == null)
        {
            var commands = host.input.commands;
            for (int i = 0; i < commands.Count; i++)
            {
                if (commands[i] == KeyCommand.Pause) TogglePause();
                for (int k = 0; k < SpeedCommands.Count; k++)
                    if (commands[i] == SpeedCommands[k]) ChooseSpeed(TimeControl.Speeds[k]);
            }
        }

        bool focus = host.hasFocus;
        if (focus != hadFocus)
        {
            hadFocus = focus;
            var t = time;
            if (!focus && !t.paused && LocalSettings.Values.pauseOnFocusLoss) SetPaused(true, byFocus: true);
            // only a pause the focus brought is ended by it; the player's own stays
            else if (focus && t.pausedByFocus) SetPaused(false);
        }
    }

    /// <summary>Space and the pause button: stops the game's time, or lets it run again.</summary>
    public void TogglePause() => SetPaused(!time.paused);

    void SetPaused(bool on, bool byFocus = false)
    {
        time.SetPaused(on, byFocus);
        pausedRefreshIn = 0;
        ShowTitle();
    }

    /// <summary>A speed key or button: the game runs on at that speed (a paused game too), and the choice is kept.</summary>
    public void ChooseSpeed(int speed)
    {
        if (!time.SetSpeed(speed)) return;
        if (time.paused) SetPaused(false);
        if (LocalSettings.Values.gameSpeed != speed) RememberSpeed(speed);
    }

    static void RememberSpeed(int speed)
    {
        LocalSettings.Values.gameSpeed = speed;
        LocalSettings.Save();
    }

    void ShowTitle() => host.title = time.paused ? GameHost.TITLE + " – " + Labels.Upper(Labels.Get("PAUSED", true)) : GameHost.TITLE;

    /// <summary>What the player does while paused shows at once: the figures follow on real time, as no game second comes.</summary>
    void RefreshWhilePaused()
    {
        pausedRefreshIn -= host.deltaTime;
        if (pausedRefreshIn > 0) return;
        pausedRefreshIn = PAUSED_REFRESH_SECONDS;
        UpdateCurrentMenu();
        HudManager.Instance?.ShowFigures();
    }
}
