using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The game scene's rewarded-ad component: listens on the ad hub while the scene lives, so
/// after any number of scene reloads each event has one listener and a reward is granted once.
/// </summary>
public sealed class AdsManager
{
    /// <summary>The current session's rewarded-ad manager.</summary>
    public static AdsManager? Instance { get => GameLayer.Current.ads; private set => GameLayer.Current.ads = value; }

    readonly RewardedAds ads;

    public AdsManager(IRewardedAdProvider provider) => ads = new RewardedAds(provider);

    public static bool IsRewardedLoaded => RewardedAds.IsRewardedLoaded;
    public bool rewardedInitiated => ads.rewardedInitiated;
    public object? currentReward => ads.currentReward;
    public IRewardedAd? rewardedAd => ads.rewardedAd;

    /// <summary>Wake-up: a second manager in the scene stays out of the way.</summary>
    public void Awake()
    {
        if (Instance != null && Instance != this) return;
        Instance = this;
        ads.Register();
    }

    public void OnDestroy()
    {
        if (Instance != this) return;
        ads.Unregister();
        Instance = null;
    }

    public void RequestRewarded() => ads.RequestRewarded();

    public void ShowRewarded(object? reward) => ads.ShowRewarded(reward);
}
