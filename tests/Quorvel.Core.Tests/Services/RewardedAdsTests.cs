/*
 * Follows a rewarded ad from request through showing to reward and close, with a countdown card as
 * the ad. Static AdsEvents calls drive a registered RewardedAds manager, which gets its ads from
 * the provider; Tick moves the countdown and Close ends the showing. Rewards arrive through
 * OnRewardEarned and are collected in a list. The last two tests cover the deployment settings
 * that feed the countdown and the ad ids.
 */
namespace Quorvel.Core.Tests;

public class RewardedAdsTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly SponsorCardAdProvider provider = new(() => 15f);
    readonly List<object?> rewards = [];
    int made;

    /// <summary>
    /// Wraps the real provider to count created ads, so tests can tell a new request from one that
    /// was turned away.
    /// </summary>
    sealed class CountingProvider(IRewardedAdProvider inner, Action onCreate) : IRewardedAdProvider
    {
        public IRewardedAd CreateRewarded(string adUnitId) { onCreate(); return inner.CreateRewarded(adUnitId); }
    }

    /// <summary>
    /// A manager reacts to AdsEvents once registered, so many tests need no reference to it.
    /// </summary>
    RewardedAds NewManager()
    {
        var m = new RewardedAds(new CountingProvider(provider, () => made++), () => "unit");
        m.Register();
        return m;
    }

    public RewardedAdsTests() => AdsEvents.OnRewardEarned += rewards.Add;

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Showing_before_anything_loaded_only_logs()
    {
        NewManager();
        AdsEvents.ShowRewarded(null);
        Assert.Null(provider.Showing);
        Assert.Empty(rewards);
        Assert.True(dir.Logged("rewarded ad is not loaded yet"));
    }

    [Fact]
    public void Watching_to_the_end_rewards_once_and_only_when_the_countdown_ends()
    {
        var m = NewManager();
        AdsEvents.RequestRewarded();
        Assert.True(RewardedAds.IsRewardedLoaded);

        AdsEvents.ShowRewarded("item");
        var card = provider.Showing!;
        Assert.Equal(15f, card.Remaining);
        // 14.9 of 15 seconds leaves the reward unearned; the next 0.2 crosses the end, and 5 more
        // must not grant it again.
        card.Tick(14.9f);
        Assert.Empty(rewards);
        card.Tick(0.2f);
        card.Tick(5f);
        Assert.Equal(["item"], rewards);
        Assert.False(RewardedAds.IsRewardedLoaded);
        Assert.True(m.rewardedInitiated);   // showing until closed

        card.Close();
        Assert.False(m.rewardedInitiated);
        Assert.Single(rewards);
    }

    [Fact]
    public void Closing_early_earns_nothing_and_returns_to_idle()
    {
        var m = NewManager();
        AdsEvents.RequestRewarded();
        AdsEvents.ShowRewarded(null);
        provider.Tick(10f);
        provider.Showing!.Close();

        Assert.Empty(rewards);
        Assert.False(m.rewardedInitiated);
        AdsEvents.RequestRewarded();
        // A second ad is made only if the early close cleared the running request; otherwise the
        // count would stay at 1.
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_second_request_while_one_is_under_way_makes_no_second_ad()
    {
        NewManager();
        AdsEvents.RequestRewarded();
        AdsEvents.RequestRewarded();
        Assert.Equal(1, made);
        Assert.True(dir.Logged("already requested"));
    }

    [Fact]
    public void After_scene_reloads_a_reward_is_still_granted_once()
    {
        // Imitates three scenes that came and went. A handler left behind by Unregister would
        // answer the request below too and raise the ad or reward count above one.
        for (int i = 0; i < 3; i++) NewManager().Unregister();
        NewManager();

        AdsEvents.RequestRewarded();
        AdsEvents.ShowRewarded(null);
        provider.Tick(15f);

        Assert.Single(rewards);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_reward_reported_off_the_main_loop_waits_for_it()
    {
        NewManager();
        AdsEvents.RequestRewarded();
        AdsEvents.ShowRewarded(null);
        var card = provider.Showing!;

        var service = new Thread(() => card.Tick(15f));
        service.Start();
        // The countdown has surely ended once the thread is joined, so an empty list means the
        // reward is queued for RunPending and not merely late.
        service.Join();
        Assert.Empty(rewards);
        MainLoop.RunPending();
        Assert.Single(rewards);
    }

    [Fact]
    public void The_countdown_comes_from_the_deployment_settings()
    {
        DeploySettings.Use(new DeploySettings { adCountdownSeconds = 3f });
        // Made without a countdown delegate, so the duration comes from the current
        // DeploySettings.
        var ad = (SponsorCardAd)new SponsorCardAdProvider().CreateRewarded("x");
        Assert.Equal(3f, ad.duration);
        // A negative countdown is not kept; 15 seconds takes its place.
        DeploySettings.Use(new DeploySettings { adCountdownSeconds = -1f });
        Assert.Equal(15f, DeploySettings.Current.adCountdownSeconds);
    }

    [Fact]
    public void The_shipped_deployment_file_is_read()
    {
        var s = DeploySettings.Current;
        Assert.NotEqual("", s.supportEmail);
        Assert.NotEqual("", s.adRewardedId);
        Assert.Equal(s.adRewardedId, AdsItem.REWARDED.id);
        Assert.Equal(s.leaderboardId0, Constants.LEADERBOARD_ID0);
        // The file must load without a logged complaint, so the values above are not the result of
        // a reported failure.
        Assert.False(dir.Logged("DeploySettings"));
    }
}
