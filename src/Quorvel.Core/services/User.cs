namespace Quorvel.Core;

/// <summary>The signed-in player's account, filled by the session's sign-in that succeeded last.</summary>
public sealed class User
{
    /// <summary>The current session's account.</summary>
    public static User instance => GameSession.Current.user;

    public string uid = "";
    /// <summary>As the authentication service reports it; null when it has none.</summary>
    public string? displayName;
    /// <summary>Not filled by the game.</summary>
    public string? name;
    public string email = "";
    /// <summary>A ProviderId value: 1 Anonymous, 2 GameServices, 3 Email.</summary>
    public int provider;
    /// <summary>Not set by the game.</summary>
    public object? timestamp;

    internal User() { }

    /// <summary>The user node's fields; a null value is not stored.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["uid"] = uid,
        ["displayName"] = displayName,
        ["name"] = name,
        ["email"] = email,
        ["provider"] = provider,
    };

    internal void Clear()
    {
        uid = "";
        displayName = null;
        name = null;
        email = "";
        provider = 0;
        timestamp = null;
    }
}
