using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The desktop's rewarded ad on screen: a full-screen sponsor card over the game with a countdown ring and a close
/// button. It owns the scene's ad manager and its sponsor-card provider, and runs the provider's clock every frame.
/// When the countdown runs out the reward goes through the ad hub and the card goes away by itself; the close button
/// before that ends the ad with nothing earned. The game's own clock keeps running under the card.
/// </summary>
public sealed class SponsorCardView : SceneComponent
{
    public const string PATH = "HudSponsorCard";

    // card layout, in reference pixels of the 1920×1080 canvas (y down)
    const float CARD_W = 1320, CARD_H = 800, RING = 120, CLOSE = 84, PAD = 28;

    public readonly SponsorCardAdProvider provider;
    public readonly AdsManager ads;

    public Panel card = null!;
    public Image ring = null!;
    public Text txtCount = null!;
    public Button btnClose = null!;
    SponsorCardAd? shown;
    static SponsorCardView? current { get => GameLayer.Current.sponsorCard; set => GameLayer.Current.sponsorCard = value; }

    public SponsorCardView(SponsorCardAdProvider? provider = null)
    {
        this.provider = provider ?? new SponsorCardAdProvider();
        ads = new AdsManager(this.provider);
    }

    /// <summary>The ad whose card is on screen, if any.</summary>
    public SponsorCardAd? Showing => provider.Showing;

    public override void Awake()
    {
        // a card left over from a scene that is gone (replaced, or never destroyed) hands the ad hub over;
        // a second card in this same scene leaves the first one in charge
        if (current != null && current != this && (current.destroyed || current.scene != scene)) current.ads.OnDestroy();
        if (current == null || current.destroyed || current.scene != scene) current = this;
        // registered at wake-up, so the HUD's first request at its start already finds the manager
        ads.Awake();
        Build(scene.canvas);
        btnClose.AddListener(CloseClicked);
        card.SetActive(false);
    }

    public override void OnDestroy()
    {
        ads.OnDestroy();
        if (current == this) current = null;
    }

    public override void Update()
    {
        var ad = provider.Showing;
        // the frame that opened the card has not shown it yet: its time does not count
        if (ad != null && ad == shown) provider.Tick(host.deltaTime);
        if (ad is { HasEarned: true }) ad.Close();
        Refresh(provider.Showing);
    }

    /// <summary>The close button: before the countdown has run out this forfeits the reward.</summary>
    public void CloseClicked()
    {
        provider.Showing?.Close();
        Refresh(null);
    }

    void Refresh(SponsorCardAd? ad)
    {
        shown = ad;
        card.SetActive(ad != null);
        if (ad == null) return;
        ring.SetFill(ad.duration > 0 ? ad.Remaining / ad.duration : 0);
        txtCount.text = Helper.FloatToString(MathF.Ceiling(ad.Remaining), "0");
    }

    // ---- widgets ----

    void Build(Widget canvas)
    {
        // the last child of the canvas draws over the HUD, the menus and the message box; "Hud" in the names keeps
        // map drags and wheel zooms that start on the card off the map
        card = Ui.Panel(canvas, PATH).Fill();
        Ui.Image(card, "HudSponsorShade", null, Ui.Rgb(0x03060C, 0.9f)).Fill();

        var frame = Ui.Image(card, "HudSponsorFrame", "panel_message", Ui.Rgb(0x15203A, 0.98f)).Rect(0.5f, 0.5f, 0, 0, CARD_W, CARD_H);
        frame.sliceBorder = 28;
        var backdrop = Ui.Image(frame, "Backdrop", "bg_login", Ui.Rgb(0x0B1428));
        backdrop.Fill(14, 14, 14, 14);
        backdrop.raycastTarget = false;
        if (backdrop.sprite != null) backdrop.color = new Color4(0.75f, 0.8f, 0.9f, 1); // dimmed, so the words stay in front

        Ui.Text(frame, "TxtSponsored", Labels.Upper(Labels.Get("Sponsored", false)), 24, Colors.GRAY, TextAnchor.MiddleLeft, true)
            .Rect(0, 0, PAD + 20, PAD + 8, 400, 40);
        Ui.Text(frame, "TxtBrand", Labels.Get("SponsorName", false), 78, Colors.ORANGE, TextAnchor.MiddleCenter, true)
            .Rect(0.5f, 0, 0, 110, CARD_W - 2 * (RING + CLOSE + PAD), 100);
        var pitch = Ui.Text(frame, "TxtPitch", Labels.Get("SPONSOR_PITCH", false), 34, Colors.WHITE, TextAnchor.UpperCenter)
            .Rect(0.5f, 0, 0, 220, CARD_W - 240, 130);
        pitch.lineSpacing = 1.2f;

        BuildShowcase(frame);

        var reward = Ui.Image(frame, "HudSponsorReward", "panel_hud", Ui.Rgb(0x0F1830, 0.9f)).Rect(0.5f, 1, 0, -PAD - 10, 760, 96);
        reward.sliceBorder = 24;
        Ui.Icon(reward, "ImageIcon", "CREDITS").Rect(0, 0.5f, 30, 0, 64, 64);
        Ui.Text(reward, "Text", Labels.Get("SponsorReward", Helper.FloatToString(HudManager.AD_REWARD, "#,#"), false), 36, Colors.YELLOW, TextAnchor.MiddleLeft, true)
            .Rect(0, 0.5f, 110, 0, 620, 80);

        // the countdown: a ring that empties clockwise around the seconds left
        var clock = Ui.Panel(frame, "Countdown").Rect(1, 0, -PAD - CLOSE - 20, PAD, RING, RING);
        Ui.Image(clock, "RingBack", "ui_ring", Ui.Rgb(0x2A3550)).Fill().raycastTarget = false;
        ring = Ui.Image(clock, "Ring", "ui_ring", Colors.YELLOW).Fill();
        ring.raycastTarget = false;
        ring.fillMethod = FillMethod.Radial360;
        txtCount = Ui.Text(clock, "Text", "", 46, Colors.WHITE, TextAnchor.MiddleCenter, true).Fill();
        Ui.Text(frame, "TxtEarly", Labels.Get("SponsorCloseEarly", false), 24, Colors.GRAY, TextAnchor.MiddleRight)
            .Rect(1, 0, -PAD, PAD + RING + 6, 520, 36);

        btnClose = Ui.Button(frame, "BtnClose", "btn_close", Colors.RED, Utils.LoadSprite("btn_close") == null ? "X" : "", 40)
            .Rect(1, 0, -PAD, PAD + (RING - CLOSE) / 2, CLOSE, CLOSE);
    }

    /// <summary>The supply company's wares: a loaded transporter between the goods it brings.</summary>
    static void BuildShowcase(Widget frame)
    {
        var row = Ui.Panel(frame, "Showcase").Rect(0.5f, 0, 0, 370, 1100, 240);
        string[] left = ["CONCRETE", "TOOLS"], right = ["ELECTRICITY", "FOOD"];
        for (int i = 0; i < 2; i++)
        {
            Good(row, left[i], new Vector2(60 + i * 170, 0));
            Good(row, right[i], new Vector2(1100 - 60 - 140 - i * 170, 0));
        }
        var vehicle = row.Add(new Image("ImageTransport") { sprite = Utils.LoadSprite(Transport.SPRITE_RIGHT), preserveAspect = true, raycastTarget = false });
        vehicle.Rect(0.5f, 0.5f, 0, 0, 260, 240);
        vehicle.active = vehicle.sprite != null;
    }

    static void Good(Widget row, string icon, Vector2 at)
    {
        var disc = Ui.Image(row, "Good" + icon, "ui_circle", Ui.Rgb(0x0B0F1C, 0.75f)).Rect(0, 0.5f, at.X, at.Y, 140, 140);
        disc.raycastTarget = false;
        Ui.Icon(disc, "ImageIcon", icon).Rect(0.5f, 0.5f, 0, 0, 96, 96);
    }
}
