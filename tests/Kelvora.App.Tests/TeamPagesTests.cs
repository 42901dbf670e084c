using System.Numerics;
using Kelvora.App.Ads;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class TeamPagesTests
{
    private static readonly CanvasRect Pitch = new(40, 360, 1000, 1440);

    private static readonly string[] Operations =
        [nameof(Formation.team_1), nameof(Formation.team_2), nameof(Formation.team_3), nameof(Formation.team_4),
         nameof(Formation.team_5), nameof(Formation.team_6), nameof(Formation.team_7)];

    /// <summary>The pages with their buttons in a scene with the ad service; page 5 is shown as well before the start.</summary>
    private static (AdsHost ads, IReadOnlyList<SceneObject> pages) WithAds()
    {
        IReadOnlyList<SceneObject> pages = null!;
        var ads = new AdsHost(canvas =>
        {
            pages = TeamPages.Build(canvas, Pitch);
            pages[4].Show();
            FormationUi.PageButtons(Ui.Group(canvas, "PageButtons", 40, 1820, 1000, 90), 0, 0, 1000, 90, pages);
        });
        ads.Initialise();
        return (ads, pages);
    }

    private static int Adverts(AdsHost ads) => ads.Recorder.Calls.Count(c => c == $"show {VireoAds_.InterstitialPlacement}");

    [Fact]
    public void The_first_page_shows_at_start_and_each_switch_leaves_its_page_alone_with_adverts_on_four_and_six_only()
    {
        var (ads, pages) = WithAds();
        Assert.Equal("1000100", FixtureExtensions.Shown(pages));

        for (int page = 1; page <= 7; page++)
        {
            int before = Adverts(ads);
            ads.Host.Click(ads.Named($"TeamPage{page}"));
            Assert.Equal(new string('0', page - 1) + "1" + new string('0', 7 - page), FixtureExtensions.Shown(pages));
            Assert.Equal(page is 4 or 6 ? before + 1 : before, Adverts(ads));
            if (ads.Sdk.OnScreen is not null) ads.Exit();
        }
        Assert.Empty(ads.Host.Errors);
    }

    [Fact]
    public void Page_six_twice_asks_for_an_advert_twice_and_page_five_never()
    {
        var (ads, _) = WithAds();
        ads.Host.Click(ads.Named("TeamPage6"));
        ads.Exit();
        ads.Host.Click(ads.Named("TeamPage6"));
        ads.Exit();
        ads.Host.Click(ads.Named("TeamPage5"));
        ads.Host.Click(ads.Named("TeamPage5"));
        Assert.Equal(2, Adverts(ads));
        Assert.Null(ads.Sdk.OnScreen);
    }

    [Fact]
    public void Without_an_ad_service_pages_four_and_six_still_switch_and_leave_an_error()
    {
        List<SceneObject?> pages = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            pages = f.Objects("page", 7, shown: false);
            var formation = f.Object("formation").AddComponent<Formation>();
            (formation.team1, formation.team2, formation.team3, formation.team4, formation.team5, formation.team6, formation.team7) =
                (pages[0], pages[1], pages[2], pages[3], pages[4], pages[5], pages[6]);
            buttons = f.Buttons(formation, Operations);
        });
        host.Step();
        host.Press(buttons, nameof(Formation.team_4));
        Assert.Equal("0001000", FixtureExtensions.Shown(pages));
        host.Press(buttons, nameof(Formation.team_6));
        Assert.Equal("0000010", FixtureExtensions.Shown(pages));
        Assert.Equal(2, host.Errors.Count(e => e.Contains("Formation.team_") && e.Contains("VireoAds_")));
    }

    [Fact]
    public void An_unwired_page_stops_the_switch_there_with_the_pages_before_it_set()
    {
        List<SceneObject?> pages = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            pages = f.Objects("page", 7);
            var formation = f.Object("formation").AddComponent<Formation>();
            (formation.team1, formation.team2, formation.team3, formation.team5, formation.team6, formation.team7) =
                (pages[0], pages[1], pages[2], pages[4], pages[5], pages[6]);
            buttons = f.Buttons(formation, Operations);
        });
        host.Step();
        host.Press(buttons, nameof(Formation.team_7));
        Assert.Equal("0001111", FixtureExtensions.Shown(pages));
        Assert.Contains(host.Errors, e => e.Contains("Formation.team_7") && e.Contains("team4"));
    }

    [Fact]
    public void None_of_the_seven_looks_takes_a_press_meant_for_a_marker()
    {
        IReadOnlyList<SceneObject> pages = null!;
        var host = new TestHost(scene => pages = TeamPages.Build(Ui.Canvas(scene), Pitch));
        host.Step();
        Assert.Equal(Enumerable.Range(1, 7).Select(i => $"team{i}"), pages.Select(p => p.Name));
        Assert.Equal(7, TeamPages.Names.Distinct().Count());

        foreach (var page in pages)
        {
            foreach (var other in pages) other.SetActive(other == page);
            Assert.NotEmpty(page.Children);
            for (float x = Pitch.X + 2; x < Pitch.Right; x += 37)
                for (float y = Pitch.Y + 2; y < Pitch.Bottom; y += 41)
                    Assert.Null(UiInput.HitTest(host.Scene, new Vector2(x, y)));
        }
    }
}
