using System.Collections;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Once the server has ended the player's sign-in, says so and takes the player back to the e-mail sign-in with the
/// address filled in, rather than leaving the game waiting for a connection that is there all along. A server game
/// keeps nothing on this computer, so there is nothing more to save: the server holds the game as last saved.
/// </summary>
public sealed class SignInExpiryView : SceneComponent
{
    bool told;

    public override void Update()
    {
        if (told || !GameSession.Current.signInExpired()) return;
        // a question already on screen is answered first
        if (HudManager.Instance is not { isMessageBoxActive: false } hud) return;
        told = true;
        Log.Write("SignInExpiryView: the sign-in has expired, back to the login");
        hud.ShowMessageBox(Labels.Get("MSG_SIGNIN_EXPIRED", true), false, _ => scene.StartCoroutine(Leave()));
    }

    // out of the frame's updates: signing out replaces the player the game scene is still playing
    IEnumerator Leave()
    {
        yield return null;
        LoginManager.SignInAgain(host);
    }
}
