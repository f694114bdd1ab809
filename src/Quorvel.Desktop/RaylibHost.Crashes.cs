using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Desktop;

// What the window does about crashes: saves when one happens, and tells the player of the last run's report.
public sealed partial class RaylibHost
{
    /// <summary>The program's crash guard; without one an exception ends the program as it would anyway.</summary>
    public CrashGuard? crashes { get; init; }

    /// <summary>The report of an earlier run the player has not been told of yet.</summary>
    string? untoldCrash;

    void WatchForCrashes()
    {
        if (crashes == null) return;
        crashes.Attach(SaveAfterCrash, () => session);
        untoldCrash = crashes.reports.Unread();
        if (untoldCrash != null) Log("Crash: the last run left a report the player has not seen: " + untoldCrash);
    }

    /// <summary>What a crash does to an open window: the close a player asks for, which saves a loaded game first.</summary>
    void SaveAfterCrash()
    {
        Log("Crash: saving before the exit");
        runner.RequestClose();
    }

    int Crashed(Exception e)
    {
        crashes!.MainLoopCrashed(e);
        return CrashGuard.EXIT_CODE;
    }

    /// <summary>Once the game is on screen, says where the last crash's report is, in the HUD's message box.</summary>
    void TellOfCrash()
    {
        if (untoldCrash == null || runner.active?.buildNumber != LoadingManager.GAME_SCENE || HudManager.Instance is not { } hud) return;
        // the path has no spaces to wrap at: the folder and the file name get a line each
        var where = Path.GetDirectoryName(untoldCrash) + Path.DirectorySeparatorChar + "\n" + Path.GetFileName(untoldCrash);
        hud.ShowMessageBox(Labels.Get("MSG_CRASH_REPORT", where, true), false, null);
        crashes!.reports.MarkRead();
        Log("Crash: the player was told of " + untoldCrash);
        untoldCrash = null;
    }
}
