namespace Quorvel.Core;

/// <summary>One rewarded ad of an advertising service, created for an ad unit.</summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
    event Action? Closed;

    /// <summary>Loads the ad with a plain request (no targeting).</summary>
    void Load();
    bool IsLoaded { get; }
    void Show();
}

/// <summary>An advertising service: makes rewarded ads.</summary>
public interface IRewardedAdProvider
{
    IRewardedAd CreateRewarded(string adUnitId);
}
