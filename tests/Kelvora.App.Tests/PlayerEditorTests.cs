/*
 * Tests the components behind the player editor: Game_Manager, which opens one page per player and
 * switches the ratings, and the smaller Rating_Player, Rate and switch_player. The Game_Manager
 * tests build their scene with PlayerEditor, whose single frame runs the component's start, then
 * press buttons keyed by operation name and compare what is shown as strings of 1 and 0. Several
 * tests use short lists or missing references to pin the order of steps inside an operation,
 * because the steps done before a failure stay done.
 */
using Kelvora.App.Sheet;
using Kelvora.App.Shell;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class PlayerEditorTests
{
    /// <summary>
    /// Paired by position with Closers: entry i opens page i and the closer at i hides it, so "_7"
    /// and "_CMF" both act on page 6. Reordering one array alone breaks the pairing.
    /// </summary>
    private static readonly string[] Openers = ["_1", "_2", "_3", "_4", "_5", "_6", "_7", "_8", "_9", "_10", "_11"];
    private static readonly string[] Closers = ["_GK", "_CB", "_CB1", "_RB", "_LB", "_DMF", "_CMF", "_RMF", "_LMF", "_AMF", "_CF"];

    /// <summary>
    /// Yields one row per opener with its closer and page index, counted from 0. The test framework
    /// needs this member to be public and static.
    /// </summary>
    public static TheoryData<string, string, int> Pages()
    {
        var data = new TheoryData<string, string, int>();
        for (int i = 0; i < Openers.Length; i++) data.Add(Openers[i], Closers[i], i);
        return data;
    }

    private sealed class Editor
    {
        public TestHost Host = null!;
        public Game_Manager Manager = null!;
        public Dictionary<string, Button> Buttons = null!;
        /// <summary>
        /// Computed on each read, like the two below, so a test sees the state after its latest
        /// press.
        /// </summary>
        public string Pages => FixtureExtensions.Shown(Manager.PlayerEdit);
        public string Ratings => FixtureExtensions.Shown(Manager.Rating);
        public string OnOff => FixtureExtensions.Shown(Manager.ON, Manager.OFF);
    }

    /// <summary>An editor with every page shown and the container hidden, and three shown rating objects.</summary>
    private static Editor PlayerEditor(int pages = 11, int ratings = 3, Action<Game_Manager>? change = null)
    {
        var e = new Editor();
        e.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            var m = e.Manager = f.Object("game manager").AddComponent<Game_Manager>();
            // The container starts hidden and the pages start shown, the reverse of what opening a
            // player must leave, so both changes are visible.
            m.Edit = f.Object("editor", shown: false);
            m.PlayerEdit = f.Objects("page", pages);
            m.Rating = f.Objects("rating", ratings);
            m.ON = f.Object("on");
            m.OFF = f.Object("off");
            e.Buttons = f.Buttons(m, [.. Openers, .. Closers, nameof(Game_Manager.AddRating), nameof(Game_Manager.CloseRating)]);
            // Runs after the wiring and before the first frame, so the component's start already
            // meets the altered scene.
            change?.Invoke(m);
        });
        e.Host.Step();
        return e;
    }

    /// <summary>
    /// A page of -1 matches no index and gives all zeros, the state with no page open; Alone(6)
    /// gives "00000010000".
    /// </summary>
    private static string Alone(int page, int pages = 11) =>
        string.Concat(Enumerable.Range(0, pages).Select(i => i == page ? '1' : '0'));

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_player_button_opens_the_editor_on_that_page_alone_and_the_position_button_hides_it(string open, string close, int page)
    {
        var e = PlayerEditor();
        e.Host.Press(e.Buttons, open);
        Assert.True(e.Manager.Edit!.ActiveSelf);
        Assert.Equal(Alone(page), e.Pages);

        e.Host.Press(e.Buttons, close);
        // Closing hides the page but leaves the container shown.
        Assert.True(e.Manager.Edit.ActiveSelf);
        Assert.Equal(Alone(-1), e.Pages);

        e.Host.Press(e.Buttons, close);
        Assert.Equal(Alone(-1), e.Pages);
        Assert.Empty(e.Host.Errors);
    }

    [Fact]
    public void Opening_another_player_replaces_the_page_and_a_position_button_touches_only_its_own_page()
    {
        var e = PlayerEditor();
        // The names are pressed in order: "_3" opens page 2, then "_7" replaces it with page 6.
        e.Host.Press(e.Buttons, "_3", "_7");
        Assert.Equal(Alone(6), e.Pages);

        // "_GK" acts on page 0, which is already hidden, so page 6 stays.
        e.Host.Press(e.Buttons, "_GK");
        Assert.Equal(Alone(6), e.Pages);
        e.Host.Press(e.Buttons, "_CMF");
        Assert.Equal(Alone(-1), e.Pages);
        Assert.True(e.Manager.Edit!.ActiveSelf);
    }

    [Fact]
    public void The_sheet_opens_with_ratings_off_and_the_on_off_pair_switches_them_all()
    {
        var e = PlayerEditor();
        // The rating objects and both buttons were built shown, so this state is the work of the
        // component's start.
        Assert.Equal(("000", "10"), (e.Ratings, e.OnOff));

        e.Host.Press(e.Buttons, nameof(Game_Manager.AddRating));
        Assert.Equal(("111", "01"), (e.Ratings, e.OnOff));
        e.Host.Press(e.Buttons, nameof(Game_Manager.AddRating));
        Assert.Equal(("111", "01"), (e.Ratings, e.OnOff));

        e.Host.Press(e.Buttons, nameof(Game_Manager.CloseRating));
        Assert.Equal(("000", "10"), (e.Ratings, e.OnOff));
        Assert.Empty(e.Host.Errors);
    }

    [Fact]
    public void Without_rating_objects_the_on_off_pair_stays_as_the_scene_has_it()
    {
        // The pair is switched as part of going through the rating objects, so with an empty list
        // neither the start nor a press reaches it.
        var e = PlayerEditor(ratings: 0);
        Assert.Equal("11", e.OnOff);
        e.Host.Press(e.Buttons, nameof(Game_Manager.CloseRating));
        Assert.Equal("11", e.OnOff);
    }

    [Fact]
    public void Too_few_pages_open_the_editor_hide_the_first_page_and_stop_while_a_page_hide_changes_nothing()
    {
        // "_7" needs index 6, which a list of five lacks. The container is shown and page 0 hidden
        // before that index fails, and neither is undone, hence "01111". "_CMF" fails on the same
        // index before it changes anything.
        var e = PlayerEditor(pages: 5);
        e.Host.Press(e.Buttons, "_7");
        Assert.True(e.Manager.Edit!.ActiveSelf);
        Assert.Equal("01111", e.Pages);
        Assert.StartsWith("ArgumentOutOfRangeException in Game_Manager._7 on 'game manager'", Assert.Single(e.Host.Errors));

        e.Host.Press(e.Buttons, "_CMF");
        Assert.Equal("01111", e.Pages);
        Assert.StartsWith("ArgumentOutOfRangeException in Game_Manager._CMF", e.Host.Errors.Last());
    }

    [Fact]
    public void An_unwired_off_button_stops_the_start_after_the_first_rating_object_and_ON()
    {
        // The start hides the first rating object and handles ON, then fails on the missing OFF,
        // so the second and third objects stay shown: "011".
        var e = PlayerEditor(change: m => m.OFF = null);
        Assert.Equal(("011", "1"), (e.Ratings, FixtureExtensions.Shown(e.Manager.ON)));
        Assert.StartsWith("NullReferenceException in Game_Manager.OnStart on 'game manager'", Assert.Single(e.Host.Errors));
    }

    [Fact]
    public void Rating_player_shows_and_hides_its_list_in_order_up_to_an_unwired_entry()
    {
        Rating_Player ratings = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            ratings = f.Object("ratings").AddComponent<Rating_Player>();
            ratings.rating = f.Objects("rating", 3, shown: false);
            buttons = f.Buttons(ratings, nameof(Rating_Player.activate), nameof(Rating_Player.close));
        });
        host.Step();
        host.Press(buttons, nameof(Rating_Player.activate));
        Assert.Equal("111", FixtureExtensions.Shown(ratings.rating));
        host.Press(buttons, nameof(Rating_Player.close));
        Assert.Equal("000", FixtureExtensions.Shown(ratings.rating));
        Assert.Empty(host.Errors);

        var last = ratings.rating[2];
        // With the middle entry missing, the first object is shown and the failure ends the
        // operation before the third, giving "10".
        ratings.rating[1] = null;
        host.Press(buttons, nameof(Rating_Player.activate));
        Assert.Equal("10", FixtureExtensions.Shown(ratings.rating[0], last));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void Rate_starts_closed_and_toggles_between_its_two_images()
    {
        Rate rate = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            rate = f.Object("rate").AddComponent<Rate>();
            rate.On = f.Image("closed");
            rate.rating = f.Image("open");
            // A value that neither state uses, so the 0 read after the first frame proves that the
            // start sets it.
            rate.index = 7;
            buttons = f.Buttons(rate, nameof(Rate.activate_rating), nameof(Rate.close_rating));
        });
        // Reads as closed image, open image, index: "100" is closed with index 0, and "011" is
        // open with index 1.
        string State() => FixtureExtensions.Shown(rate.On!.Owner, rate.rating!.Owner) + rate.index;

        host.Step();
        Assert.Equal("100", State());
        host.Press(buttons, nameof(Rate.activate_rating));
        Assert.Equal("011", State());
        host.Press(buttons, nameof(Rate.close_rating));
        Assert.Equal("100", State());
        Assert.Empty(host.Errors);
    }

    private static (TestHost host, switch_player switcher, Button press) Switcher(int sprites, bool wireImage = true)
    {
        switch_player switcher = null!;
        Button press = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            switcher = f.Object("switch").AddComponent<switch_player>();
            if (wireImage) switcher.img = f.Image("shirt");
            var texture = new Texture(1, 1);
            // The sprites share one texture and differ by name, which is what the test reads to
            // tell them apart.
            switcher.sprite1 = Enumerable.Range(0, sprites).Select(i => (Sprite?)Sprite.Whole(texture, name: $"sprite{i}")).ToList();
            press = f.Buttons(switcher, nameof(switch_player.switch_Player))[nameof(switch_player.switch_Player)];
        });
        host.Step();
        return (host, switcher, press);
    }

    [Fact]
    public void Switch_player_puts_the_sprites_on_the_image_in_turn_from_the_first()
    {
        var (host, switcher, press) = Switcher(3);
        var names = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Click(press);
            names.Add(switcher.img!.Sprite!.Name);
        }
        // The first press gives sprite0, not sprite1, and the fourth wraps round to it after the
        // last of three.
        Assert.Equal(new[] { "sprite0", "sprite1", "sprite2", "sprite0" }, names);
    }

    [Fact]
    public void Switch_player_without_sprites_changes_nothing_not_even_an_unwired_image()
    {
        // Any use of the missing image would log an error, so an empty log shows that the empty
        // list is dealt with first.
        var (host, _, press) = Switcher(0, wireImage: false);
        host.Click(press);
        Assert.Empty(host.Errors);
    }
}
