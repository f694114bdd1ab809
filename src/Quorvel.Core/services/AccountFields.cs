namespace Quorvel.Core;

/// <summary>The checks of the e-mail sign-in and registration forms, the same for the embedded service and the server.</summary>
public static class AccountFields
{
    /// <summary>The address as stored, or the refusal (with its code) for a missing or malformed field.</summary>
    public static string Check(string? email, string? password, bool registering)
    {
        if (string.IsNullOrWhiteSpace(email)) throw new AuthException(AuthErrors.MISSING_EMAIL, "missing e-mail address");
        if (string.IsNullOrEmpty(password)) throw new AuthException(AuthErrors.MISSING_PASSWORD, "missing password");
        var address = EmailAddress.Normalize(email) ?? throw new AuthException(AuthErrors.INVALID_EMAIL, "malformed e-mail address");
        if (password.Length > PasswordHashing.MAX_PASSWORD_LENGTH) throw new AuthException(AuthErrors.PASSWORD_TOO_LONG, "password too long");
        if (registering && password.Length < PasswordHashing.MIN_PASSWORD_LENGTH) throw new AuthException(AuthErrors.WEAK_PASSWORD, "password too short");
        return address;
    }
}
