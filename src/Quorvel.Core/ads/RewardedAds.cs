namespace Quorvel.Core;

/// <summary>
/// The rewarded ad's state machine: idle, requested, ready, showing. A request while one is
/// under way is only logged; a reward is announced on the hub once per earned ad, on the main
/// loop; events of an ad that has been replaced are ignored.
/// </summary>
public sealed class RewardedAds
{
    readonly IRewardedAdProvider provider;
    readonly Func<string> adUnitId;
    int mainThread;

    public IRewardedAd? rewardedAd;
    public bool rewardedInitiated;
    public object? currentReward;
    readonly AdsHub hub;

    /// <summary>Whether the current session's rewarded ad is ready to show.</summary>
    public static bool IsRewardedLoaded => GameSession.Current.ads.rewardedLoaded;

    bool _IsRewardedLoaded { get => hub.rewardedLoaded; set => hub.rewardedLoaded = value; }

    public RewardedAds(IRewardedAdProvider provider, Func<string>? adUnitId = null)
    {
        this.provider = provider;
        hub = GameSession.Current.ads;
        this.adUnitId = adUnitId ?? (() => AdsItem.REWARDED.id);
        mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Listens on the hub; the thread that calls this is the main loop.</summary>
    public void Register()
    {
        mainThread = Environment.CurrentManagedThreadId;
        hub.OnRequestRewarded += RequestRewarded;
        hub.OnShowRewarded += ShowRewarded;
    }

    public void Unregister()
    {
        hub.OnRequestRewarded -= RequestRewarded;
        hub.OnShowRewarded -= ShowRewarded;
    }

    public void RequestRewarded()
    {
        if (rewardedInitiated)
        {
            Log.Write("AdsManager: rewarded ad already requested");
            return;
        }
        Log.Write("AdsManager: requesting rewarded ad");
        rewardedInitiated = true;
        _IsRewardedLoaded = false;

        var ad = provider.CreateRewarded(adUnitId());
        rewardedAd = ad;
        ad.Loaded += () => { if (rewardedAd == ad) _IsRewardedLoaded = true; };
        ad.Opening += () => { };
        ad.FailedToShow += reason =>
        {
            if (rewardedAd != ad) return;
            Log.Write("AdsManager: rewarded ad failed to show: " + reason);
            rewardedInitiated = false;
            _IsRewardedLoaded = false;
        };
        ad.UserEarnedReward += () => { if (rewardedAd == ad) OnReward(); };
        ad.Closed += () =>
        {
            if (rewardedAd != ad) return;
            rewardedInitiated = false;
            _IsRewardedLoaded = false;
        };
        ad.Load();
    }

    public void ShowRewarded(object? reward)
    {
        Log.Write("AdsManager: show rewarded ad");
        currentReward = reward;
        if (rewardedAd != null && rewardedAd.IsLoaded && _IsRewardedLoaded) rewardedAd.Show();
        else Log.Write("AdsManager: rewarded ad is not loaded yet");
    }

    void OnReward()
    {
        _IsRewardedLoaded = false;
        var reward = currentReward;
        // The listener changes credits and opens a message box: that belongs on the main loop.
        if (Environment.CurrentManagedThreadId == mainThread) hub.RewardEarned(reward);
        else MainLoop.Post(() => hub.RewardEarned(reward));
    }
}
