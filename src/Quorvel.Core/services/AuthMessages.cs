using System.Globalization;

namespace Quorvel.Core;

/// <summary>What the sign-in screens say for a refusal: its label, with the wait the service named filled in where the label has a place for it.</summary>
public static class AuthMessages
{
    public static string Text(string id, Exception? error)
    {
        var text = Labels.Get(id, true);
        if (!text.Contains("XX0", StringComparison.Ordinal)) return text;
        var wait = error?.GetBaseException() is AuthException a ? a.RetryAfter : TimeSpan.Zero;
        return text.Replace("XX0", Wait(wait), StringComparison.Ordinal);
    }

    /// <summary>A wait as the player reads it: seconds up to a minute and a half, then minutes, rounded up; never less than a second.</summary>
    public static string Wait(TimeSpan wait)
    {
        if (wait <= TimeSpan.FromSeconds(90))
            return Labels.Get("WAIT_SECONDS", Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture), false);
        return Labels.Get("WAIT_MINUTES", ((int)Math.Ceiling(wait.TotalMinutes)).ToString(CultureInfo.InvariantCulture), false);
    }
}
