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

    static System.Collections.IEnumerator WhenSaved(Scene scene, float deadline, Action next)
    {
        // at least one frame: the next step may end the scene, which it should do after the frame's own updates
        yield return null;
        while (CloudSignIn.HasPendingWrites && scene.time < deadline) yield return null;
        if (CloudSignIn.HasPendingWrites) Log.Write("ExitSave: going on before the save's writes finished");
        next();
    }
}
