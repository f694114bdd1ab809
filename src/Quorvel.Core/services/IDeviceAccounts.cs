namespace Quorvel.Core;

/// <summary>
/// The computer's own account after its device key was lost: a sign-in with a key the account does not know, while
/// this player already has a computer account here, is refused with <see cref="KEY_CHANGED"/> instead of silently
/// making a new account. The player then chooses to go on with the account they had (it answers to the new key from
/// then on) or to start a new one. Only the local account service has such accounts.
/// </summary>
public interface IDeviceAccounts
{
    /// <summary>The error code of a sign-in refused because the device's key changed under an existing account.</summary>
    public const int KEY_CHANGED = 50;

    /// <summary>Signs in as this player's latest computer account here, which takes the key of the code from now on.</summary>
    Task<AuthUser> ContinueComputerAccountAsync(string authCode);

    /// <summary>Signs in as a new computer account for this player and key; the earlier ones stay as they are.</summary>
    Task<AuthUser> NewComputerAccountAsync(string authCode);
}
