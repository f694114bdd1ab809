namespace Quorvel.Core;

public static partial class CloudSignIn
{
    /// <summary>Whether the last sign-in was refused because this computer's key is new to the player's computer account here.</summary>
    public static bool deviceKeyChanged => S.keyChanged;

    /// <summary>A refusal for a changed key is told as such (the player chooses what to do); false for any other failure.</summary>
    static bool KeyChanged(Exception failure, Action<string?> callback)
    {
        if (failure.GetBaseException() is not AuthException { ErrorCode: IDeviceAccounts.KEY_CHANGED }) return false;
        S.keyChanged = true;
        Log.Write("CloudSignIn: the device key is new to this player's computer account; the player is asked");
        callback(Labels.Get("NOTE_KEY_LOST", GameSession.Current.gameServices.playerName(), true));
        return true;
    }

    /// <summary>Signs in as this player's latest computer account here, which answers to the new key from now on.</summary>
    public static Task ContinueComputerAccount(Action<string?> signInCallback) =>
        KeyChoice(d => d.ContinueComputerAccountAsync(GameServicesHandler.authCode), signInCallback);

    /// <summary>Signs in as a new computer account; the earlier one stays in the file, untouched.</summary>
    public static Task NewComputerAccount(Action<string?> signInCallback) =>
        KeyChoice(d => d.NewComputerAccountAsync(GameServicesHandler.authCode), signInCallback);

    static Task KeyChoice(Func<IDeviceAccounts, Task<AuthUser>> choose, Action<string?> callback) =>
        SignIn(() => Auth is IDeviceAccounts d ? choose(d) : throw new InvalidOperationException("no computer accounts here"),
            callback, GameServicesHandler.email, (int)ProviderId.GameServices);
}
