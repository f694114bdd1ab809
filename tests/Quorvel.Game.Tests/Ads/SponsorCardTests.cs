/*
 * Plays the rewarded ad through the running game scene: a tap on the HUD button opens the sponsor
 * card, frames are stepped to run its countdown, and the tests check the card, the credits and the
 * number of rewards. Rewards are counted from the static AdsEvents.OnRewardEarned, which each test
 * instance joins in its constructor and leaves in Dispose. FramesLeft reads the ad now showing, so
 * it can be used only after Open and before the card closes.
 */
using Quorvel.Core;
using Quorvel.Game.Tests.ColonyScene;

namespace Quorvel.Game.Tests.Ads;

/// <summary>The rewarded ad as the player meets it in the game scene: the HUD's ad button, the sponsor card, its countdown and close button.</summary>
public sealed class SponsorCardTests : SceneTest, IDisposable
{
    const string BUTTON = "Hud/HudAd/BtnReward", CLOSE = SponsorCardView.PATH + "/HudSponsorFrame/BtnClose";
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at zero every time.
    /// </summary>
    int rewards;

    public SponsorCardTests() => AdsEvents.OnRewardEarned += CountReward;

    void CountReward(object? _) => rewards++;

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here and not in the
    /// base method that this one hides.
    /// </summary>
    public new void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // counting rewards from later tests.
        AdsEvents.OnRewardEarned -= CountReward;
        base.Dispose();
    }

    SponsorCardView View => Scene.FindComponent<SponsorCardView>()!;
    Widget Card => Scene.Get(SponsorCardView.PATH);

    /// <summary>Frames still to run before the countdown reaches zero.</summary>
    int FramesLeft => (int)MathF.Round(View.Showing!.Remaining * host.framesPerSecond);

    SponsorCardAd Open()
    {
        host.Tap(BUTTON);
        Assert.True(Card.active);
        return View.Showing!;
    }

    [Fact]
    public void The_ad_button_brings_up_the_card_over_everything_with_a_full_countdown()
    {
        Assert.False(Card.active);
        var ad = Open();
        Assert.Same(Scene.canvas.Children[^1], Card); // drawn last, above the HUD, menus and message box
        Assert.Equal(ad.duration, ad.Remaining, 0.1f);
        Assert.Equal(Helper.FloatToString(MathF.Ceiling(ad.Remaining), "0"), View.txtCount.text);
        Assert.True(View.ring.fillAmount > 0.95f);
        Assert.True(UiDispatcher.IsPointerOverHud(Scene, new System.Numerics.Vector2(960, 540)));

        host.Step(host.framesPerSecond * 2);
        Assert.Equal(Helper.FloatToString(MathF.Ceiling(ad.Remaining), "0"), View.txtCount.text);
        Assert.InRange(View.ring.fillAmount, 0.01f, 0.99f);
    }

    [Fact]
    public void The_reward_comes_on_the_frame_the_countdown_ends_and_only_once()
    {
        Open();
        // Stops one frame short of the end. What remains is a fraction of a second, which the
        // ceiling still shows as "1".
        host.Step(FramesLeft - 1);
        Assert.Equal(0, rewards);
        Assert.True(Card.active);
        Assert.Equal("1", View.txtCount.text);

        // Read just before the last frame, so that the exact comparison below spans a single frame
        // of the game.
        float credits = P.credits;
        host.Step();
        Assert.Equal(1, rewards);
        Assert.Equal(credits + HudManager.AD_REWARD, P.credits);
        Assert.False(Card.active);
        Assert.Null(View.Showing);
        Assert.False(View.ads.rewardedInitiated);

        host.Step(host.framesPerSecond * 20);
        Assert.Equal(1, rewards);
        Assert.True(Hud.isMessageBoxActive);
        Assert.Contains("10,000", Hud.messageBoxScript.msg);
    }

    [Fact]
    public void Closing_the_card_early_hides_it_and_earns_nothing()
    {
        Open();
        host.Step(FramesLeft - 2);
        float credits = P.credits;
        host.Tap(CLOSE);
        Assert.False(Card.active);
        Assert.Null(View.Showing);
        Assert.False(View.ads.rewardedInitiated);

        // Runs well past the moment the countdown would have ended, to catch a reward that comes
        // in spite of the closing.
        host.Step(host.framesPerSecond * 20);
        Assert.Equal(0, rewards);
        Assert.False(Hud.isMessageBoxActive);
        // An upper bound and not an equality, because the game goes on for twenty seconds and the
        // credits may change in that time.
        Assert.True(P.credits < credits + HudManager.AD_REWARD);
    }

    [Fact]
    public void A_second_press_while_the_card_shows_keeps_the_one_card_and_its_countdown()
    {
        var ad = Open();
        host.Step(host.framesPerSecond * 3);
        float left = ad.Remaining;

        host.Tap(BUTTON);       // the card covers the button: the tap lands on the card
        Hud.RewardBtnClicked(); // and a press that does reach the hub finds the ad already showing
        host.Step();

        Assert.Same(ad, View.Showing);
        Assert.Single(Scene.canvas.Children, w => w.name == SponsorCardView.PATH);
        Assert.True(ad.Remaining < left);
        // FramesLeft is read anew here: had the second press restarted the countdown, the check on
        // Remaining above would have failed first.
        host.Step(FramesLeft);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void After_scene_reloads_a_watched_ad_still_pays_once()
    {
        // Loads the scene twice more, so a handler left behind by an earlier load would show up as
        // a second reward.
        for (int i = 0; i < 2; i++)
        {
            host.runner.Activate(2);
            host.Step();
        }
        float credits = P.credits;
        Open();
        host.Step(FramesLeft);
        Assert.Equal(1, rewards);
        // The credits were read before the whole countdown, so 500 either way leaves room for what
        // else the game earns or spends meanwhile.
        Assert.InRange(P.credits - credits, HudManager.AD_REWARD - 500, HudManager.AD_REWARD + 500);
    }
}
