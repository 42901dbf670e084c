/*
 * Lays out the start screen on a 1080 by 1920 canvas and binds its buttons to components by method
 * name. The components bound here sit on one shared shell object, while the widgets hang from the
 * canvas. Later objects are drawn over earlier ones, so the background comes first and the privacy
 * panel last, with the offer and the line-ups between. The privacy text names the folders of the
 * current run, taken from the AppPaths service.
 */
using Kelvora.App.Ads;
using Kelvora.App.Lineups;
using Kelvora.App.Workspace;
using Kelvora.App.Shell;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// The first scene: the title, Play, Rate, Privacy, Exit, the no-network indicator, and the
/// no-ads offer with the premium kits it unlocks.
/// </summary>
public static class MenuScene
{
    /// <summary>What Kelvora keeps and where, with the folders of this run.</summary>
    public static string PrivacyText(AppPaths paths) =>
        "Kelvora keeps your team sheets on this computer. It has no account and collects no personal data.\n\n" +
        $"Each line-up is a file of its own in {paths.LineupsDir}. Every change is written there within a second, " +
        "so a sheet opens as you left it; a deleted line-up's file stays there, renamed, so it can be brought back. " +
        $"The names you last typed (team, coach, captain, country) are also kept in the settings file {paths.SettingsFile}. " +
        $"Pictures you save go to the Kelvora album in {paths.PicturesDir}; captures for sharing stay in {paths.DataDir} " +
        "until you delete them. A line-up you export holds that sheet and nothing else.\n\n" +
        "The adverts are Kelvora's own, drawn by the program itself: nothing is downloaded for them and nothing " +
        "about you is sent anywhere. Kelvora goes online only when you ask it to place a picture from a web " +
        "address, and then only to that address. Rate Kelvora opens the project's home page in your browser.";

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var shell = scene.CreateObject("Shell", canvas);
        // Play, Rate and Exit all go to this one component, so it has to exist before those
        // buttons are bound.
        var manager = shell.AddComponent<Scene_Manager>();
        shell.AddComponent<AppFrameRate>();

        Ui.Panel(canvas, "Background", 0, 0, 1080, 1920, Theme.Night, 0).RaycastTarget = false;
        // A corner radius of half the side makes a disc. The inner one, 320 wide and inset by 40
        // in the background's colour, leaves a ring 40 thick.
        var crest = Ui.Panel(canvas, "Crest", 340, 300, 400, 400, Theme.Accent, 200);
        crest.RaycastTarget = false;
        Ui.Panel(crest.Owner, "CrestInner", 40, 40, 320, 320, Theme.Night, 160).RaycastTarget = false;
        Ui.Label(crest.Owner, "CrestMark", 0, 0, 400, 400, "K", 260, Theme.Accent);
        Ui.Label(canvas, "Title", 0, 760, 1080, 180, "KELVORA", 150, Theme.Text);
        Ui.Label(canvas, "Subtitle", 0, 940, 1080, 70, "Design your team sheet", 46, Theme.TextMuted);

        var play = Ui.Button(canvas, "Play", 220, 1120, 640, 140, "Play", Theme.Accent, Theme.Ink, 56);
        play.Clicked.Bind(manager, nameof(Scene_Manager.play), KelvoraScenes.TeamSheet);
        // Its click is bound further down, because the list it opens is only built after the
        // adverts.
        var lineups = Ui.Button(canvas, "Lineups", 220, 1290, 640, 120, "Line-ups");
        Ui.Button(canvas, "Rate", 220, 1440, 310, 120, "Rate Kelvora").Clicked.Bind(manager, nameof(Scene_Manager.Rate));
        // The pair fills the same span as the wide buttons: 220 + 310 + 20 = 550, and 550 + 310 =
        // 860 = 220 + 640.
        var privacyButton = Ui.Button(canvas, "Privacy", 550, 1440, 310, 120, "Privacy");
        Ui.Button(canvas, "Exit", 220, 1590, 640, 120, "Exit").Clicked.Bind(manager, nameof(Scene_Manager.Exit));

        var offline = Ui.Panel(canvas, "NoNetwork", 680, 50, 350, 80, Theme.Danger, 40);
        offline.RaycastTarget = false;
        Ui.Label(offline.Owner, "NoNetworkText", 0, 0, 350, 80, "No network", 36, Theme.Text);
        shell.AddComponent<Net>().p = offline.Owner;

        // Created ahead of the two advert calls because both take it: one builds the premium kits
        // for it, the other gets it in the list of buttons the offer unlocks.
        var premium = Ui.Button(canvas, "PremiumKitsButton", 220, 1750, 640, 110, "Premium kits", Theme.PanelRaised, Theme.Warning);

        AdsUi.BuildPremiumKits(canvas, premium);
        AdsUi.BuildOffer(canvas, 40, 50, [premium]);
        // The bottom edge is held at 1800 and the top follows from the height: 1800 - 1272 = 528.
        // The list goes on the shell, which stays shown while the panel is hidden.
        var list = LineupsUi.Build(canvas, shell, 60, 1800 - LineupsUi.Height, 960, LineupsUi.Height);
        lineups.Clicked.Bind(list, nameof(LineupList.Open));
        // The panel can't be null here, since LineupsUi.Build sets it before returning the list.
        ShortcutGroup.AddLineupKeys(scene, list.panel!, lineups);

        // Last, so the privacy text lies over everything, the no-ads pill included.
        var privacyPanel = Ui.Panel(canvas, "PrivacyPanel", 0, 0, 1080, 1920, Theme.Hex(0x000000, 0.7f), 0);
        var card = Ui.Panel(privacyPanel.Owner, "PrivacyCard", 80, 280, 920, 1360, Theme.Panel);
        Ui.Label(card.Owner, "PrivacyTitle", 60, 50, 800, 90, "Privacy", Theme.TitleSize, Theme.Text, TextAlign.Left);
        // AppPaths must be registered with the runtime's services before this scene is built. The
        // text wraps within 800 and has room down to 1150, 40 above the Close button, so a longer
        // text needs a taller body and card.
        var body = Ui.Label(card.Owner, "PrivacyBody", 60, 170, 800, 980, PrivacyText(scene.Runtime.Services.Get<AppPaths>()), 34, Theme.TextMuted, TextAlign.Left);
        body.Wrap = true;
        var close = Ui.Button(card.Owner, "PrivacyClose", 60, 1190, 800, 120, "Close", Theme.Accent, Theme.Ink);
        // Dismissable is given the same button that is bound to PrivacyPolicy.Close below, so the
        // panel has one way of closing to maintain.
        privacyPanel.Owner.AddComponent<Dismissable>().Close = close;
        var privacy = shell.AddComponent<PrivacyPolicy>();
        privacy.text = privacyPanel.Owner;
        privacyButton.Clicked.Bind(privacy, nameof(PrivacyPolicy.Show));
        close.Clicked.Bind(privacy, nameof(PrivacyPolicy.Close));
    }
}
