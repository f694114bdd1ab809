namespace Quorvel.Core;

/// <summary>
/// The desktop's rewarded ad: a sponsor card with a countdown. The reward is earned only when
/// the countdown has run out; closing the card before that earns nothing. Time passes through
/// Tick, which the game loop calls with the frame time.
/// </summary>
public sealed class SponsorCardAd : IRewardedAd
{
    public readonly string adUnitId;
    public readonly float duration;
    bool loaded, showing, earned;
    float remaining;

    public event Action? Loaded;
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;
    public event Action? Closed;

    public SponsorCardAd(string adUnitId, float duration)
    {
        this.adUnitId = adUnitId;
        this.duration = duration;
    }

    public bool IsLoaded => loaded;
    public bool IsShowing => showing;
    public bool HasEarned => earned;
    /// <summary>Seconds left on the countdown while the card is up.</summary>
    public float Remaining => remaining;

    public void Load()
    {
        // A sponsor card needs nothing from a network, so it is ready at once.
        loaded = true;
        Loaded?.Invoke();
    }

    public void Show()
    {
        if (!loaded || showing)
        {
            FailedToShow?.Invoke(showing ? "already showing" : "not loaded");
            return;
        }
        loaded = false;
        showing = true;
        earned = false;
        remaining = duration;
        Opening?.Invoke();
    }

    public void Tick(float deltaTime)
    {
        if (!showing || earned || !(deltaTime > 0f)) return;
        remaining = MathF.Max(0f, remaining - deltaTime);
        if (remaining > 0f) return;
        earned = true;
        UserEarnedReward?.Invoke();
    }

    /// <summary>The card's close button.</summary>
    public void Close()
    {
        if (!showing) return;
        showing = false;
        Closed?.Invoke();
    }
}

/// <summary>Makes sponsor-card ads with the deployment's countdown and keeps the one on screen.</summary>
public sealed class SponsorCardAdProvider : IRewardedAdProvider
{
    readonly Func<float> countdown;
    readonly List<SponsorCardAd> made = [];

    public SponsorCardAdProvider(Func<float>? countdownSeconds = null) =>
        countdown = countdownSeconds ?? (() => DeploySettings.Current.adCountdownSeconds);

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var ad = new SponsorCardAd(adUnitId, countdown());
        made.Add(ad);
        if (made.Count > 4) made.RemoveAt(0);
        return ad;
    }

    /// <summary>The card on screen, if any: what the game scene draws.</summary>
    public SponsorCardAd? Showing => made.LastOrDefault(a => a.IsShowing);

    public void Tick(float deltaTime) => Showing?.Tick(deltaTime);
}
