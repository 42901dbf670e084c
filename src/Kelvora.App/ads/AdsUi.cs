using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Ads;

/// <summary>The advertising controls a scene holds, as <see cref="AdsUi.BuildOffer"/> made them.</summary>
public sealed record AdsOffer(VireoAds_ Service, desactivate_Ad Timer, NoAds Offer, Button OfferButton);

/// <summary>Builds the advertising controls into a scene's canvas.</summary>
public static class AdsUi
{
    /// <summary>The identifier the ads SDK knows Kelvora by.</summary>
    public const string GameId = "5893741";

    public const float PillWidth = 330;
    public const float PillHeight = 150;

    /// <summary>
    /// The ad service, the no-ads pill at (<paramref name="x"/>, <paramref name="y"/>) with the
    /// countdown on it, and the offer panel over the whole canvas, whose "Watch video" plays the
    /// rewarded video and starts the ad-free time. <paramref name="watchAd"/> are the buttons that
    /// work only during ad-free time. Build it after the rest of the canvas, so the panel covers it.
    /// </summary>
    public static AdsOffer BuildOffer(SceneObject canvas, float x, float y, IReadOnlyList<Button> watchAd,
        float width = PillWidth, float height = PillHeight, float textSize = Theme.BodySize)
    {
        var services = canvas.Scene.CreateObject("Ads", canvas);
        var ads = services.AddComponent<VireoAds_>();
        ads._androidGameId = GameId;
        ads.testMode = true;

        var pill = Ui.Button(canvas, "NoAdsButton", x, y, width, height, "", Theme.Warning);
        var label = Ui.Label(pill.Owner, "NoAdsTimer", 0, 0, width, height, desactivate_Ad.OfferText, textSize, Theme.Ink);
        var timer = services.AddComponent<desactivate_Ad>();
        timer.timer_text = label;
        timer.Ad_btn = pill;
        timer.Watch_ad = [.. watchAd];

        var panel = Ui.Panel(canvas, "NoAdsPanel", 0, 0, 1080, 1920, Theme.Hex(0x000000, 0.7f), 0);
        var card = Ui.Panel(panel.Owner, "NoAdsCard", 100, 600, 880, 720, Theme.Panel);
        Ui.Label(card.Owner, "NoAdsTitle", 60, 50, 760, 90, "Two minutes of premium", Theme.TitleSize, Theme.Text, TextAlign.Left);
        var body = Ui.Label(card.Owner, "NoAdsBody", 60, 160, 760, 200,
            "Watch one short video and the premium kits are yours for two minutes. " +
            "The countdown shows on the No Ads button.", Theme.BodySize, Theme.TextMuted, TextAlign.Left);
        body.Wrap = true;
        var watch = Ui.Button(card.Owner, "WatchVideo", 60, 410, 760, 120, "Watch video", Theme.Accent, Theme.Ink);
        var close = Ui.Button(card.Owner, "NoAdsClose", 60, 560, 760, 110, "Not now");
        panel.Owner.AddComponent<Dismissable>().Close = close;
        var offer = services.AddComponent<NoAds>();
        offer.Ad = panel.Owner;
        // Hidden from the start too, not only once the offer starts: it must never catch the first press.
        panel.Owner.Hide();

        pill.Clicked.Bind(offer, nameof(NoAds.getNoAd));
        // The video and the reward are separate: the time starts whatever happens to the video.
        watch.Clicked.Bind(ads, nameof(VireoAds_.RewardVideo));
        watch.Clicked.Bind(timer, nameof(desactivate_Ad.Reward));
        watch.Clicked.Bind(offer, nameof(NoAds.closeNoAd));
        close.Clicked.Bind(offer, nameof(NoAds.closeNoAd));
        return new AdsOffer(ads, timer, offer, pill);
    }

    /// <summary>A premium kits page over the whole canvas that <paramref name="opener"/> opens; build it after the rest of the canvas.</summary>
    public static PremiumKits BuildPremiumKits(SceneObject canvas, Button opener)
    {
        var page = Ui.Panel(canvas, "PremiumKitsPage", 0, 0, 1080, 1920, Theme.Hex(0x000000, 0.7f), 0);
        var card = Ui.Panel(page.Owner, "PremiumKitsCard", 100, 480, 880, 960, Theme.Panel);
        Ui.Label(card.Owner, "PremiumKitsTitle", 60, 50, 760, 90, "Premium kits", Theme.TitleSize, Theme.Text, TextAlign.Left);
        Ui.Label(card.Owner, "PremiumKitsNote", 60, 140, 760, 60, "Yours while the ad-free time runs", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        for (int i = 0; i < PremiumShirts.Length; i++)
        {
            var (body, stripe) = PremiumShirts[i];
            var shirt = Ui.Panel(card.Owner, $"PremiumKit{i}", 60 + i % 3 * 260, 240 + i / 3 * 270, 240, 240, body, 28);
            shirt.RaycastTarget = false;
            Ui.Panel(shirt.Owner, "Stripe", 95, 0, 50, 240, stripe, 0).RaycastTarget = false;
        }
        var close = Ui.Button(card.Owner, "PremiumKitsClose", 60, 810, 760, 110, "Close", Theme.Accent, Theme.Ink);
        page.Owner.AddComponent<Dismissable>().Close = close;
        var kits = canvas.Scene.CreateObject("PremiumKits", canvas).AddComponent<PremiumKits>();
        kits.Page = page.Owner;
        opener.Clicked.Bind(kits, nameof(PremiumKits.Open));
        close.Clicked.Bind(kits, nameof(PremiumKits.Close));
        return kits;
    }

    private static readonly (RgbaF body, RgbaF stripe)[] PremiumShirts =
    [
        (Theme.Hex(0x0B1426), Theme.Hex(0xF2B134)),
        (Theme.Hex(0xF4F7FB), Theme.Hex(0xE5484D)),
        (Theme.Hex(0x6B2FB3), Theme.Hex(0xF4F7FB)),
        (Theme.Hex(0x1A9E4B), Theme.Hex(0x0B1426)),
        (Theme.Hex(0xE5484D), Theme.Hex(0x0B1426)),
        (Theme.Hex(0x3D8BFF), Theme.Hex(0xF4F7FB)),
    ];
}
