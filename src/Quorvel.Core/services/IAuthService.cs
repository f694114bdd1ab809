namespace Quorvel.Core;

/// <summary>A signed-in account as the authentication service reports it.</summary>
public sealed class AuthUser
{
    public readonly string uid;
    public readonly string displayName;
    public readonly string email;

    public AuthUser(string uid, string? displayName, string? email)
    {
        this.uid = uid;
        this.displayName = displayName ?? "";
        this.email = email ?? "";
    }
}

/// <summary>A refusal of the authentication service, carrying its numeric error code and, for a refusal that passes, how long to wait.</summary>
public sealed class AuthException : Exception
{
    public readonly int ErrorCode;
    /// <summary>When the same call may be tried again; zero when waiting does not help.</summary>
    public readonly TimeSpan RetryAfter;

    public AuthException(int errorCode, string message) : base(message) => ErrorCode = errorCode;

    public AuthException(int errorCode, string message, TimeSpan retryAfter) : base(message)
    {
        ErrorCode = errorCode;
        RetryAfter = retryAfter > TimeSpan.Zero ? retryAfter : TimeSpan.Zero;
    }
}

/// <summary>The service's error codes that the sign-in screens tell apart.</summary>
public static class AuthErrors
{
    public const int EMAIL_IN_USE = 8;
    public const int INVALID_EMAIL = 11;
    public const int WRONG_PASSWORD = 12;
    public const int USER_NOT_FOUND = 14;
    public const int WEAK_PASSWORD = 23;
    public const int MISSING_EMAIL = 37;
    public const int MISSING_PASSWORD = 38;
    /// <summary>Too many failed attempts on the account; the next one must wait.</summary>
    public const int TOO_MANY_REQUESTS = 39;
    /// <summary>A game-services credential that does not verify.</summary>
    public const int INVALID_CREDENTIAL = 40;
    /// <summary>A password longer than any account takes.</summary>
    public const int PASSWORD_TOO_LONG = 41;
    /// <summary>Too many calls from one network or for one address; the server says when to try again.</summary>
    public const int RATE_LIMITED = 42;
}

/// <summary>
/// The authentication service: anonymous, e-mail and password, and game-services sign-in, plus
/// the profile update. Every call completes off the main loop; refusals fault the task with an
/// <see cref="AuthException"/>.
/// </summary>
public interface IAuthService
{
    /// <summary>The account of the last successful sign-in, or null.</summary>
    AuthUser? CurrentUser { get; }

    Task<AuthUser> SignInAnonymouslyAsync();
    Task<AuthUser> SignInWithEmailAsync(string email, string password);
    Task<AuthUser> CreateUserWithEmailAsync(string email, string password);
    /// <summary>Signs in with a credential made from the game services' server authorization code.</summary>
    Task<AuthUser> SignInWithGameServicesAsync(string authCode);
    /// <summary>Updates the profile; null leaves the display name as it is.</summary>
    Task UpdateProfileAsync(AuthUser user, string? displayName);
    /// <summary>Forgets the signed-in account: until the next sign-in no call acts for anyone.</summary>
    void SignOut();
}
