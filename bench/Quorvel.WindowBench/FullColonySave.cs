using Quorvel.Bench;
using Quorvel.Core;

namespace Quorvel.WindowBench;

/// <summary>A game of three full colonies saved for this computer's account, so the game program continues it.</summary>
static class FullColonySave
{
    public static void Write(string dataDir)
    {
        // the desktop's own kind of session over that folder, signed in as the game signs in at start, so the game
        // finds the save as its own
        using var session = new GameSession(dataDir);
        using var _ = session.Enter();
        FullMap.FullGame(session);
        string? failure = null;
        GameServicesHandler.SignIn(e => failure = e).GetAwaiter().GetResult();
        if (failure == null) CloudSignIn.GameServices(e => failure = e, GameServicesHandler.authCode, GameServicesHandler.email).GetAwaiter().GetResult();
        if (failure == null) CloudSignIn.LoadUser(e => failure = e).GetAwaiter().GetResult();
        if (failure == null && (!CloudSignIn.SaveGameAndWait(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult() || CloudSignIn.isFaulted))
            failure = "the database refused the save";
        if (failure != null) throw new InvalidOperationException("the full colonies were not saved: " + failure);
    }
}
