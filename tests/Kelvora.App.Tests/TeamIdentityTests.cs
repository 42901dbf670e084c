/*
 * Checks how team and player texts pass from inputs to labels and settings, how the edit panel's
 * buttons switch tabs, and how the fixture date is made. Panel wires a Team and an EditMenu over
 * shared tab objects, and TeamNameStore builds one of two components that copy an input's text to
 * a label and a setting. Neither helper runs a frame, so a test can seed settings before the
 * components start and must step the host itself. The date test also replaces the clock and the
 * culture, so its result does not depend on the machine.
 */
using System.Globalization;
using Kelvora.App.Sheet;
using Kelvora.App.Shell;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class TeamIdentityTests
{
    /// <summary>
    /// Holds what Panel's scene builder creates, so that tests can reach the parts by field. The
    /// fields other than Host are filled by that builder.
    /// </summary>
    private sealed class Identity
    {
        public TestHost Host = null!;
        public Team Team = null!;
        public EditMenu Menu = null!;
        public TextInput TeamName = null!, Coach = null!, PlayerName = null!, Country = null!;
        public List<SceneObject?> Tabs = null!;
        public Dictionary<string, Button> TeamButtons = null!, MenuButtons = null!;
    }

    /// <summary>The team's and a player's texts, each mirrored at the end of editing, over one edit panel's tabs.</summary>
    private static Identity Panel(int tabs = 4, Action<Identity>? change = null)
    {
        var id = new Identity();
        id.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            id.Tabs = f.Objects("tab", tabs);
            var team = id.Team = f.Object("team").AddComponent<Team>();
            team.Name = f.Label("team label", "My team");
            team.Coach = f.Label("coach label", "Coach");
            team.NameInput = id.TeamName = f.Input("team name");
            team.CoachInput = id.Coach = f.Input("coach");
            // Team gets its own list of at most the first three tabs and EditMenu one of them all.
            // The tab objects are shared, so each component changes what the other's list shows.
            team.ui = id.Tabs.Take(3).ToList();
            var menu = id.Menu = f.Object("edit menu").AddComponent<EditMenu>();
            menu.Name = f.Label("player label", "Player");
            menu.Country = f.Label("country label", "Country");
            menu.nameInput = id.PlayerName = f.Input("player name");
            menu.countryInput = id.Country = f.Input("country");
            menu.ui = id.Tabs.ToList();
            // Binds each input's end of editing to a method by name, so the texts reach labels and
            // settings through these four methods.
            id.TeamName.EditEnded.Bind(team, nameof(Team.OnNameChange));
            id.Coach.EditEnded.Bind(team, nameof(Team.OnCoachChange));
            id.PlayerName.EditEnded.Bind(menu, nameof(EditMenu.Player));
            id.Country.EditEnded.Bind(menu, nameof(EditMenu.Nationality));
            id.TeamButtons = f.Buttons(team, nameof(Team.EditPlayer), nameof(Team.EditTeam), nameof(Team.EditKits));
            id.MenuButtons = f.Buttons(menu, nameof(EditMenu.EditPlayer), nameof(EditMenu.EditTeam), nameof(EditMenu.EditKits), nameof(EditMenu.Details));
            // Runs after all the wiring and before the first frame, so a test can undo any part of
            // it.
            change?.Invoke(id);
        });
        return id;
    }

    [Fact]
    public void Identity_texts_are_mirrored_and_each_is_stored_and_flushed_at_once_but_never_restored_at_start()
    {
        var id = Panel();
        // Plants a kept value under the coach's key; after the first frame the label must still
        // read the scene's own text.
        id.Host.Settings.SetString("Coach", "kept from last time");
        id.Host.Step();
        Assert.Equal("Coach", id.Team.Coach!.Text);

        var settings = id.Host.Settings;
        (TextInput input, TextLabel label, string key, string text)[] edits =
        [
            (id.TeamName, id.Team.Name!, "Name", "Kelvora FC"),
            (id.Coach, id.Team.Coach, "Coach", "Ms Ward"),
            (id.Country, id.Menu.Country!, "Country", "Côte d'Ivoire"),
            (id.PlayerName, id.Menu.Name!, "Name", "Drogba"),
        ];
        // Counting starts here, so writes made before the edits do not matter.
        int writes = settings.WriteCount;
        // The team's and the player's names share the key Name, so each setting is read back right
        // after its own edit, before a later row can replace it.
        foreach (var (input, label, key, text) in edits)
        {
            id.Host.Type(input, text);
            Assert.Equal(text, label.Text);
            Assert.Equal(text, settings.GetString(key));
            // The increment asks for exactly one more write per edit, so a missing, late or
            // doubled flush fails.
            Assert.Equal(++writes, settings.WriteCount);
        }
        Assert.Empty(id.Host.Errors);
    }

    [Theory]
    [InlineData(true, "Drogba")]
    [InlineData(false, "Kelvora FC")]
    public void Team_and_player_names_share_one_key_and_the_last_typed_is_kept(bool teamFirst, string kept)
    {
        var id = Panel();
        id.Host.Step();
        TextInput[] order = teamFirst ? [id.TeamName, id.PlayerName] : [id.PlayerName, id.TeamName];
        // The text goes with the input and not with its place in the order. With teamFirst,
        // "Kelvora FC" is stored first and "Drogba" then replaces it under the same key.
        id.Host.Type(order[0], order[0] == id.TeamName ? "Kelvora FC" : "Drogba");
        id.Host.Type(order[1], order[1] == id.TeamName ? "Kelvora FC" : "Drogba");
        Assert.Equal(kept, id.Host.Settings.GetString("Name"));
    }

    [Fact]
    public void An_unwired_label_stops_the_mirror_before_anything_is_stored()
    {
        // Removes the label only, so the input still calls OnCoachChange. As no key may exist
        // afterwards, the label has to be written before the setting.
        var id = Panel(change: id => id.Team.Coach = null);
        id.Host.Step();
        id.Host.Type(id.Coach, "Ms Ward");
        Assert.False(id.Host.Settings.HasKey("Coach"));
        Assert.StartsWith("NullReferenceException in Team.OnCoachChange on 'team'", Assert.Single(id.Host.Errors));
    }

    /// <summary>
    /// Each digit of the expected text is one tab, 1 for shown. From tab one, with the fourth shown
    /// by hand, the menu's EditKits hides both and shows the third, giving 0010, while Team's
    /// leaves the fourth alone and gives 0011.
    /// </summary>
    [Theory]
    [InlineData("menu", nameof(EditMenu.EditPlayer), "1000")]
    [InlineData("menu", nameof(EditMenu.EditTeam), "0100")]
    [InlineData("menu", nameof(EditMenu.EditKits), "0010")]
    [InlineData("menu", nameof(EditMenu.Details), "0001")]
    [InlineData("team", nameof(Team.EditPlayer), "1001")]
    [InlineData("team", nameof(Team.EditTeam), "0101")]
    [InlineData("team", nameof(Team.EditKits), "0011")]
    public void Tab_buttons_show_their_tab_alone_among_the_component_s_tabs(string component, string operation, string shown)
    {
        var id = Panel();
        id.Host.Step();
        // Team's list holds the first three tabs only: the fourth is not its to hide.
        id.Tabs[3]!.Show();
        id.Host.Press(component == "menu" ? id.MenuButtons : id.TeamButtons, operation);
        Assert.Equal(shown, FixtureExtensions.Shown(id.Tabs));
        Assert.Empty(id.Host.Errors);
    }

    [Fact]
    public void The_edit_menu_opens_on_the_player_tab_whatever_the_scene_showed()
    {
        // The scene starts as 0010, so reaching 1000 takes both hiding the third tab and showing
        // the first.
        var id = Panel(change: id =>
        {
            id.Tabs[0]!.Hide();
            id.Tabs[2]!.Show();
        });
        id.Host.Step();
        Assert.Equal("1000", FixtureExtensions.Shown(id.Tabs));
    }

    [Fact]
    public void A_tab_list_too_short_for_the_tab_stops_after_hiding_the_first_tab_with_one_error()
    {
        var id = Panel(tabs: 3);
        id.Host.Step();
        // Shown by hand so that the result tells how far Details got. The first tab is hidden,
        // then index 3 is missing from a list of three, and the second tab stays as it was, giving
        // 010.
        id.Tabs[1]!.Show();
        id.Host.Press(id.MenuButtons, nameof(EditMenu.Details));
        Assert.Equal("010", FixtureExtensions.Shown(id.Tabs));
        Assert.StartsWith("ArgumentOutOfRangeException in EditMenu.Details on 'edit menu'", Assert.Single(id.Host.Errors));
    }

    [Fact]
    public void Team_label_takes_the_label_on_its_own_object_and_follows_its_input_which_it_shows_and_hides()
    {
        team component = null!;
        TextLabel own = null!, wired = null!;
        TextInput input = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            own = f.Label("team label", "scene text");
            component = own.Owner.AddComponent<team>();
            // Wires a label from another object, which the component must replace with the one on
            // its own object at start. The wired label's text must stay untouched.
            component.Team_ = wired = f.Label("another label", "left alone");
            component.text = input = f.Input("team name", "Rovers");
            buttons = f.Buttons(component, nameof(team.type_text), nameof(team.show_text));
        });
        host.Step();
        Assert.Same(own, component.Team_);
        Assert.Equal(("Rovers", "left alone"), (own.Text, wired.Text));

        // No end-of-editing event is bound in this scene, so the new text has to reach the label
        // through the frame itself.
        input.Text = "Rangers";
        host.Step();
        Assert.Equal("Rangers", own.Text);

        // show_text hides the input's object, and type_text below shows it again.
        host.Press(buttons, nameof(team.show_text));
        Assert.False(input.Owner.ActiveSelf);
        host.Press(buttons, nameof(team.type_text));
        Assert.True(input.Owner.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Builds a label and an input around team_i, which restores the kept name, or team_, which
    /// does not. The kept name is set after the scene is described but before any frame. A null
    /// leaves the key absent, which is a different case from a stored empty text.
    /// </summary>
    private static (TestHost host, TextLabel label, TextInput input) TeamNameStore(bool restoring, string sceneText, string? stored)
    {
        TextLabel label = null!;
        TextInput input = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            label = f.Label("team label", "scene label");
            input = f.Input("team name", sceneText);
            if (restoring)
            {
                // The two members differ only in case: Team takes the label and team the input.
                var c = f.Object("store").AddComponent<team_i>();
                (c.Team, c.team) = (label, input);
            }
            else
            {
                var c = f.Object("store").AddComponent<team_>();
                (c.Team, c.team) = (label, input);
            }
        });
        if (stored is not null) host.Settings.SetString("Team", stored);
        return (host, label, input);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Team_name_labels_store_what_their_input_showed_on_the_last_frame_the_empty_text_included(bool restoring)
    {
        var (host, label, input) = TeamNameStore(restoring, "", null);
        host.Step();
        // Ends on the empty text, which must replace "Lions FC" and not be skipped as if nothing
        // had been typed.
        foreach (var text in new[] { "Lions", "Lions FC", "" })
        {
            input.Text = text;
            host.Step();
            Assert.Equal(text, label.Text);
            Assert.Equal(text, host.Settings.GetString("Team"));
            // Asked separately because reading back an empty text does not by itself prove that
            // the key was stored.
            Assert.True(host.Settings.HasKey("Team"));
        }
        // The file is written once for each change (the first frame's empty text included),
        // however many frames flush it.
        host.Step(10);
        // The four are the first frame's empty text, "Lions", "Lions FC" and the final empty text;
        // the ten unchanged frames add none.
        Assert.Equal(4, host.Settings.WriteCount);
    }

    /// <summary>
    /// A stored empty name counts as kept and wins over the scene's text, while with null the
    /// scene's text stays and is stored. Line breaks turn into spaces: \r\n gives one and the last
    /// \n another, hence the blank at the end of "Real Madrid ".
    /// </summary>
    [Theory]
    [InlineData("Tigers", "", "Tigers")]
    [InlineData("", "Scene FC", "")]
    [InlineData(null, "Scene FC", "Scene FC")]
    [InlineData("Real\r\nMadrid\n", "", "Real Madrid ")]
    public void The_restoring_label_brings_back_the_kept_team_name_in_label_and_input_on_one_line(string? stored, string sceneText, string shown)
    {
        var (host, label, input) = TeamNameStore(true, sceneText, stored);
        host.Step(2);
        // The setting is compared too, so a kept name with line breaks must also be stored again
        // in its one-line form.
        Assert.Equal((shown, shown, shown), (label.Text, input.Text, host.Settings.GetString("Team")));
    }

    [Fact]
    public void The_plain_label_leaves_the_input_as_the_scene_has_it()
    {
        var (host, label, input) = TeamNameStore(false, "Scene FC", "Tigers");
        // One frame is enough to replace the stored "Tigers" with the scene's text.
        host.Step();
        Assert.Equal(("Scene FC", "Scene FC", "Scene FC"), (label.Text, input.Text, host.Settings.GetString("Team")));
    }

    /// <summary>A clock at a fixed instant in a chosen time zone.</summary>
    private sealed class FixedClock(DateTimeOffset now, TimeSpan zoneOffset) : TimeProvider
    {
        /// <summary>
        /// TimeProvider works out its local time from this instant and LocalTimeZone, so the two
        /// overrides together fix the local day.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;

        /// <summary>
        /// Created once per clock and without daylight saving rules, so the offset is the same on
        /// any date.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone { get; } =
            TimeZoneInfo.CreateCustomTimeZone("fixture", zoneOffset, "fixture", "fixture");
    }

    /// <summary>
    /// The zone can move the day: 03:00 UTC on 1 January at -5 hours is 22:00 on 31 December, and
    /// 23:30 UTC on 4 March at +1 is 00:30 on the 5th. The Thai and Saudi cultures use other
    /// calendars by default, so their rows demand a Gregorian date whatever the culture.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31T12:00:00Z", 0, "en-GB", "31-12-2025")]
    [InlineData("2026-01-01T03:00:00Z", -5, "en-US", "31-12-2025")]
    [InlineData("2024-03-04T23:30:00Z", 1, "de-DE", "05-03-2024")]
    [InlineData("2025-12-31T12:00:00Z", 7, "th-TH", "31-12-2025")]
    [InlineData("2025-12-31T12:00:00Z", 3, "ar-SA", "31-12-2025")]
    public void The_fixture_is_the_local_day_of_the_start_stored_unflushed_shown_and_logged(
        string utcNow, int zoneHours, string culture, string fixture)
    {
        // Set before the component starts, so a date formatted by the current culture would show
        // up in the result.
        using var _ = new CultureScope(culture);
        date component = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            component = f.Object("fixture").AddComponent<date>();
            component.Date = f.Label("fixture label", "00-00-0000");
            // Starts hidden, so the press at the end has a visible effect.
            component.img = f.Object("fixture image", shown: false);
            buttons = f.Buttons(component, nameof(date.img_));
        });
        // Parsed with the invariant culture because the current one is now the case's own.
        var now = DateTimeOffset.Parse(utcNow, CultureInfo.InvariantCulture);
        // The clock has to be in place before the first step, since the day is taken at the start.
        host.Runtime.Services.Set<TimeProvider>(new FixedClock(now, TimeSpan.FromHours(zoneHours)));
        host.Step();

        Assert.Equal(fixture, host.Settings.GetString("Fixture"));
        // The date can be read back although no write was counted, unlike the names above, which
        // are flushed at each edit.
        Assert.Equal(0, host.Settings.WriteCount);
        Assert.Equal(" Fixture " + fixture, component.Date!.Text);
        Assert.Contains(fixture, host.Infos);

        host.Press(buttons, nameof(date.img_));
        Assert.True(component.img!.ActiveSelf);
        Assert.Empty(host.Errors);
    }
}
