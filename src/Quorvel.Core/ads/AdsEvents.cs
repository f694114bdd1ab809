namespace Quorvel.Core;

/// <summary>The hub between the screens and the advertising code: request, show, reward earned.</summary>
public static class AdsEvents
{
    public static event Action? OnRequestRewarded;
    public static event Action<object?>? OnShowRewarded;
    public static event Action<object?>? OnRewardEarned;

    public static void RequestRewarded() => OnRequestRewarded?.Invoke();

    public static void ShowRewarded(object? item) => OnShowRewarded?.Invoke(item);

    public static void RewardEarned(object? item) => OnRewardEarned?.Invoke(item);

    /// <summary>Drops every listener (a test's fresh start).</summary>
    internal static void Clear()
    {
        OnRequestRewarded = null;
        OnShowRewarded = null;
        OnRewardEarned = null;
    }
}

/// <summary>An identifier issued by the advertising service.</summary>
public sealed class AdsItem
{
    public readonly string id;

    /// <summary>Takes the Android and the iOS identifier and keeps the Android one, as the desktop builds use that set.</summary>
    public AdsItem(string android, string ios) => id = android;

    public static AdsItem APPID => new(DeploySettings.Current.adAppId, DeploySettings.Current.adAppId);
    public static AdsItem REWARDED => new(DeploySettings.Current.adRewardedId, DeploySettings.Current.adRewardedId);
}
