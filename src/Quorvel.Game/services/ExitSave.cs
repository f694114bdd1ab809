using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Leaving a game (quitting, signing out, closing the window): the settings and the game are saved, and what comes
/// next waits until the save's writes have landed or the wait, counted in scene time, is over.
/// </summary>
public static class ExitSave
{
    /// <summary>How long the next step waits for the save's writes before it goes on anyway.</summary>
    public const float WAIT_SECONDS = 8f;

    /// <summary>Saves, then runs next on the scene's frames once the writes are done or the wait is over.</summary>
    public static void Then(Scene scene, Action next)
    {
        LocalSettings.Save();
        try { GameManager.saveGame(); }
        catch (Exception e) { Log.Write("ExitSave: the save failed: " + e.Message); }
        scene.StartCoroutine(WhenSaved(scene, scene.time + WAIT_SECONDS, next));
    }

    /// <summary>
    /// Closing the window: saves, then quits once the writes have landed. A save that did not land (the file cannot be
    /// written, the server is out of reach, the writes are still under way) asks first whether to quit anyway; staying
    /// keeps the game open and the next close asks again.
    /// </summary>
    public static void ThenQuit(Scene scene, Action quit, Action stay) => Then(scene, () =>
    {
        if (!CloudSignIn.HasPendingWrites && !GameManager.isFaulted()) { quit(); return; }
        var hud = HudManager.Instance;
        if (hud == null) { quit(); return; }
        var why = CloudSignIn.HasPendingWrites ? Labels.Get("FAULT_PENDING", true) : CloudSignIn.FaultReason;
        Log.Write("ExitSave: the game is not saved (" + why + "); asking before quitting");
        scene.host.runner.HoldClose();
        // the question comes before anything else waiting, which would otherwise take its place without its buttons
        hud.messageQueue.Clear();
        if (hud.isMessageBoxActive) hud.CloseMessageBox();
        hud.ShowMessageBox(Labels.Get("MSG_QUIT_UNSAVED", why, true), true, ok =>
        {
            Log.Write(ok ? "ExitSave: the player quits without a save" : "ExitSave: the player stays");
            if (ok) quit();
            else stay();
        });
    });

    static System.Collections.IEnumerator WhenSaved(Scene scene, float deadline, Action next)
    {
        // at least one frame: the next step may end the scene, which it should do after the frame's own updates
        yield return null;
        while (CloudSignIn.HasPendingWrites && scene.time < deadline) yield return null;
        if (CloudSignIn.HasPendingWrites) Log.Write("ExitSave: going on before the save's writes finished");
        next();
    }
}
