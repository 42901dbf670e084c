/*
 * Tests the seven formation pages in three set-ups: built by TeamPages in a scene with the ad
 * service, wired by hand to a Formation without that service, and built alone on a pitch for the
 * geometry checks. Page state is read through FixtureExtensions.Shown as seven characters in list
 * order, 1 for a shown page and 0 for a hidden one. Advert requests are counted from the
 * recorder's growing call list, so the tests work with totals or with the difference across a
 * press.
 */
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
    /// <summary>The sheet's pitch: a world object of 10 x 14.4 units on the board's centre.</summary>
    private static SceneObject Pitch(Scene scene)
    {
        var pitch = scene.CreateObject("Pitch", scene.CreateObject("Board"));
        pitch.Transform.Size = new Vector2(10, 14.4f);
        return pitch;
    }

    private static readonly string[] Operations =
        [nameof(Formation.team_1), nameof(Formation.team_2), nameof(Formation.team_3), nameof(Formation.team_4),
         nameof(Formation.team_5), nameof(Formation.team_6), nameof(Formation.team_7)];

    /// <summary>The pages with their buttons in a scene with the ad service; page 5 is shown as well before the start.</summary>
    private static (AdsHost ads, IReadOnlyList<SceneObject> pages) WithAds()
    {
        // The canvas callback assigns this while the host builds its scene; null! only satisfies
        // the compiler until then.
        IReadOnlyList<SceneObject> pages = null!;
        var ads = new AdsHost(canvas =>
        {
            pages = TeamPages.Build(Pitch(canvas.Scene));
            // Index 4 is page 5. With page 1 also visible at the start, the first press, on page
            // 1, must hide a page that no press had shown.
            pages[4].Show();
            FormationUi.PageButtons(Ui.Group(canvas, "PageButtons", 40, 1820, 1000, 90), 0, 0, 1000, 90, pages);
        });
        ads.Initialise();
        return (ads, pages);
    }

    /// <summary>
    /// Matches the whole recorded line, and counts from the start of the host's life; nothing
    /// resets it between presses.
    /// </summary>
    private static int Adverts(AdsHost ads) => ads.Recorder.Calls.Count(c => c == $"show {VireoAds_.InterstitialPlacement}");

    [Fact]
    public void The_first_page_shows_at_start_and_each_switch_leaves_its_page_alone_with_adverts_on_four_and_six_only()
    {
        var (ads, pages) = WithAds();
        Assert.Equal("1000100", FixtureExtensions.Shown(pages));

        for (int page = 1; page <= 7; page++)
        {
            // Taken before the click because the count is cumulative: only the difference belongs
            // to this press.
            int before = Adverts(ads);
            ads.Host.Click(ads.Named($"TeamPage{page}"));
            // Page 3 expects "00" + "1" + "0000", which is "0010000".
            Assert.Equal(new string('0', page - 1) + "1" + new string('0', 7 - page), FixtureExtensions.Shown(pages));
            Assert.Equal(page is 4 or 6 ? before + 1 : before, Adverts(ads));
            // Pages 4 and 6 leave an advert on screen, which has to go before the next page button
            // is clicked.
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
        // Page 6 is already the shown page here, so the second advert shows that the request
        // follows the press and not a change of page.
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
            // All pages start hidden, so the single 1 in the strings below can come only from a
            // press.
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
        // Two presses, two errors: each names its operation and the missing ad type, while the
        // page switch asserted above still took place.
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
            // team4 is the one field left out of the assignment below, although pages[3] exists
            // and is visible.
            var formation = f.Object("formation").AddComponent<Formation>();
            (formation.team1, formation.team2, formation.team3, formation.team5, formation.team6, formation.team7) =
                (pages[0], pages[1], pages[2], pages[4], pages[5], pages[6]);
            buttons = f.Buttons(formation, Operations);
        });
        host.Step();
        host.Press(buttons, nameof(Formation.team_7));
        // Pages 1 to 3 are hidden, then the unset team4 ends the operation, so pages 4 to 7 keep
        // the visible state they began with. The last 1 is therefore not the work of team_7.
        Assert.Equal("0001111", FixtureExtensions.Shown(pages));
        Assert.Contains(host.Errors, e => e.Contains("Formation.team_7") && e.Contains("team4"));
    }

    [Fact]
    public void The_seven_looks_lie_on_the_pitch_and_none_takes_a_press_meant_for_a_marker()
    {
        IReadOnlyList<SceneObject> pages = null!;
        SceneObject pitch = null!;
        var host = new TestHost(scene => pages = TeamPages.Build(pitch = Pitch(scene)));
        host.Step();
        var area = pitch.Transform.CanvasRect;
        // At 100 canvas pixels to the unit, 10 x 14.4 becomes 1000 x 1440. Centred on (540, 960)
        // it starts at 540 - 500 = 40 and 960 - 720 = 240.
        Assert.Equal(new CanvasRect(40, 240, 1000, 1440), area);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => $"team{i}"), pages.Select(p => p.Name));
        Assert.Equal(7, TeamPages.Names.Distinct().Count());

        foreach (var page in pages)
        {
            // One page at a time is active, so both the drawn rectangles and the hit tests below
            // belong to this look alone.
            foreach (var other in pages) other.SetActive(other == page);
            // Every look covers the pitch and stays on it.
            var drawn = host.Scene.TreeOrder.Where(o => o.ActiveInHierarchy && o.GetComponent<Widget>() is not null && IsUnder(o, page))
                .Select(o => o.Transform.CanvasRect).ToList();
            // The first look is the bare pitch; each of the others draws something of its own.
            Assert.True(page == pages[0] ? drawn.Count == 0 : drawn.Count > 0, $"{page.Name} draws {drawn.Count} things");
            // A thin line round the grass reads as a second touchline: only broad borders frame a look.
            Assert.DoesNotContain(drawn, r => r.Height < 8 && r.Width > 500 && (r.Y <= area.Y + 0.01f || r.Bottom >= area.Bottom - 0.01f)
                || r.Width < 8 && r.Height > 500 && (r.X <= area.X + 0.01f || r.Right >= area.Right - 0.01f));
            // The 0.01 margin absorbs float rounding in the conversion from world units to canvas
            // pixels.
            Assert.All(drawn, r => Assert.True(r.X >= area.X - 0.01f && r.Right <= area.Right + 0.01f && r.Y >= area.Y - 0.01f
                && r.Bottom <= area.Bottom + 0.01f, $"{page.Name}: {r} leaves the pitch {area}"));
            // Probes a grid from 2 pixels inside the corner: 27 columns by 36 rows, 972 points for
            // each look. A null hit means that no widget there takes the pointer.
            for (float x = area.X + 2; x < area.Right; x += 37)
                for (float y = area.Y + 2; y < area.Bottom; y += 41)
                    Assert.Null(UiInput.HitTest(host.Scene, new Vector2(x, y)));
        }
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        // The walk begins at the object itself, so a page counts as under itself, and ends past
        // the root, whose Parent is null.
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
