namespace Quorvel.Core;

/// <summary>The hub between the screens and the advertising code of the current session: request, show, reward earned.</summary>
public static class AdsEvents
{
    static AdsHub H => GameSession.Current.ads;

    public static event Action? OnRequestRewarded { add => H.OnRequestRewarded += value; remove => H.OnRequestRewarded -= value; }
    public static event Action<object?>? OnShowRewarded { add => H.OnShowRewarded += value; remove => H.OnShowRewarded -= value; }
    public static event Action<object?>? OnRewardEarned { add => H.OnRewardEarned += value; remove => H.OnRewardEarned -= value; }

    public static void RequestRewarded() => H.RequestRewarded();

    public static void ShowRewarded(object? item) => H.ShowRewarded(item);

    public static void RewardEarned(object? item) => H.RewardEarned(item);
}

/// <summary>One session's advertising hub, and whether its rewarded ad is ready to show.</summary>
public sealed class AdsHub
{
    public event Action? OnRequestRewarded;
    public event Action<object?>? OnShowRewarded;
    public event Action<object?>? OnRewardEarned;
    public volatile bool rewardedLoaded;

    public void RequestRewarded() => OnRequestRewarded?.Invoke();
    public void ShowRewarded(object? item) => OnShowRewarded?.Invoke(item);
    public void RewardEarned(object? item) => OnRewardEarned?.Invoke(item);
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
