/*
 * Tests the components that carry typed player data onto labels and coloured badges: Player,
 * team_formatiion, Edit and Rating. Builder methods wire a component to labels, inputs and images
 * in a small scene, and the tests then type, press or step frames and read the result. What
 * matters is when each component copies: Player's labels change on its operations while its badge
 * follows the frames, the goalkeeper card and Rating copy each frame, and Edit waits for its
 * operations. Player and Rating also colour by different rules, one by exact text and the other by
 * numeric bands.
 */
using Kelvora.App.Sheet;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class PlayerCardTests
{
    /// <summary>
    /// A colour that no rating produces, so finding it on a badge proves that the component has
    /// left the image alone.
    /// </summary>
    private static readonly Rgba8 SceneTint = new(10, 20, 30, 255);

    /// <summary>
    /// The fields are filled while PlayerCard builds the scene; null! only quiets the compiler
    /// until then.
    /// </summary>
    private sealed class Card
    {
        public TestHost Host = null!;
        public Player Player = null!;
        public TextInput Name = null!, Number = null!, Rating = null!, Sub = null!;
        public Dictionary<string, Button> Buttons = null!;
    }

    /// <summary>A card whose name and sub follow each edit, its number the end of editing, its rating label a button.</summary>
    private static Card PlayerCard(Action<Player>? unwire = null)
    {
        var card = new Card();
        card.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            var p = card.Player = f.Object("card").AddComponent<Player>();
            p.PlayerName = f.Label("name label", "Name");
            p.PlayerNumber = f.Label("number label", "0");
            p.PlayerRating = f.Label("rating label", "-");
            p.PlayerSub = f.Label("sub label", "Sub");
            p.Name = card.Name = f.Input("name");
            p.Number = card.Number = f.Input("number");
            // "abc" matches no rating, so the first frame leaves the badge in the scene's tint.
            p.Rating = card.Rating = f.Input("rating", "abc");
            p.Sub = card.Sub = f.Input("sub");
            p.RatingImage = f.Image("badge");
            p.RatingImage.Tint = SceneTint;
            card.Name.Changed.Bind(p, nameof(Player.OnPlayerNameChange));
            card.Number.EditEnded.Bind(p, nameof(Player.OnNumberChange));
            card.Sub.Changed.Bind(p, nameof(Player.OnSubChange));
            card.Buttons = f.Buttons(p, nameof(Player.OnRatingChange));
            // Runs after the wiring but before the first frame, so a test can remove one reference
            // and the component starts without it.
            unwire?.Invoke(p);
        });
        card.Host.Step();
        return card;
    }

    [Fact]
    public void Player_mirrors_each_input_on_its_operation_and_the_badge_follows_the_rating_input_before_the_label()
    {
        var c = PlayerCard();
        Assert.Equal(SceneTint, c.Player.RatingImage!.Tint.ToRgba8());

        c.Host.Type(c.Name, "Ada Lovelace");
        c.Host.Type(c.Number, "10");
        c.Host.Type(c.Sub, "Grace");
        // Nothing binds this input to OnRatingChange, so typing moves the badge but leaves the
        // label at "-" until the button is pressed below.
        c.Host.Type(c.Rating, "8");

        Assert.Equal("Ada Lovelace", c.Player.PlayerName!.Text);
        Assert.Equal("10", c.Player.PlayerNumber!.Text);
        Assert.Equal("Grace", c.Player.PlayerSub!.Text);
        Assert.Equal("-", c.Player.PlayerRating!.Text);
        Assert.Equal(new Rgba8(93, 225, 36, 255), c.Player.RatingImage.Tint.ToRgba8());

        c.Host.Press(c.Buttons, nameof(Player.OnRatingChange));
        Assert.Equal("8", c.Player.PlayerRating.Text);
        Assert.Empty(c.Host.Errors);
    }

    /// <summary>
    /// The ratings form four groups: 1 to 3, 4 to 6, 7 to 9, and 10 alone. These groups and colours
    /// belong to Player; the Rating component tested further down has its own.
    /// </summary>
    [Theory]
    [InlineData("1", 255, 70, 0)]
    [InlineData("2", 255, 70, 0)]
    [InlineData("3", 255, 70, 0)]
    [InlineData("4", 255, 220, 0)]
    [InlineData("5", 255, 220, 0)]
    [InlineData("6", 255, 220, 0)]
    [InlineData("7", 93, 225, 36)]
    [InlineData("8", 93, 225, 36)]
    [InlineData("9", 93, 225, 36)]
    [InlineData("10", 0, 225, 255)]
    public void Player_badge_takes_the_colour_of_the_exact_rating_text(string rating, byte r, byte g, byte b)
    {
        var c = PlayerCard();
        c.Host.Type(c.Rating, rating);
        Assert.Equal(new Rgba8(r, g, b, 255), c.Player.RatingImage!.Tint.ToRgba8());
    }

    /// <summary>
    /// Several rows equal 7 as numbers, such as "07", "7.0" and " 7", yet must not match, which
    /// pins the comparison to the text itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("11")]
    [InlineData("07")]
    [InlineData("7.0")]
    [InlineData("7/10")]
    [InlineData(" 7")]
    [InlineData("7 ")]
    [InlineData("-5")]
    public void Player_badge_keeps_its_last_colour_for_any_other_text(string rating)
    {
        var c = PlayerCard();
        // Starting from 10 makes a wrong match visible: if "07" were read as 7, the badge would
        // turn to 93, 225, 36 instead of keeping 0, 225, 255.
        c.Host.Type(c.Rating, "10");
        c.Host.Type(c.Rating, rating);
        c.Host.Step();
        Assert.Equal(new Rgba8(0, 225, 255, 255), c.Player.RatingImage!.Tint.ToRgba8());
    }

    [Fact]
    public void Player_badge_is_tinted_after_the_frame_work_that_set_the_rating_in_the_same_frame()
    {
        TextInput rating = null!;
        Image badge = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            // The card comes first in the scene, so its frame work would run before the writer's.
            var card = f.Object("card").AddComponent<Player>();
            card.Rating = rating = f.Input("rating");
            card.RatingImage = badge = f.Image("badge");
            // Added after the card, so in ordinary frame order the text "5" would arrive once the
            // card had already run.
            f.Object("writer").AddComponent<RatingWriter>().Target = rating;
        });
        // One frame is the point of the test. A second would let a badge tinted too early catch
        // up, and the colour for 5 would then prove nothing about order.
        host.Step();
        Assert.Equal(new Rgba8(255, 220, 0, 255), badge.Tint.ToRgba8());
    }

    /// <summary>Types a rating from its frame work, as a component of another Part might.</summary>
    private sealed class RatingWriter : Component
    {
        public TextInput? Target;
        protected override void OnFrame() => Target!.Text = "5";
    }

    [Fact]
    public void An_unwired_card_label_stops_its_own_operation_with_one_error_and_the_rest_of_the_card_works()
    {
        // Only the name label is missing. The number typed afterwards must still reach its label,
        // which shows that the failure ends one operation and not the component.
        var c = PlayerCard(p => p.PlayerName = null);
        c.Host.Type(c.Name, "Ada");
        c.Host.Type(c.Number, "4");

        Assert.Equal("4", c.Player.PlayerNumber!.Text);
        var error = Assert.Single(c.Host.Errors);
        // The message names the exception, the component and method, and the scene object, which
        // is how a wiring mistake is traced to its place.
        Assert.StartsWith("NullReferenceException in Player.OnPlayerNameChange on 'card'", error);
    }

    /// <summary>
    /// Holds what GoalkeeperCard creates. The panels are kept here because the card has no field
    /// for them, and the tests need to read their state.
    /// </summary>
    private sealed class Keeper
    {
        public TestHost Host = null!;
        public team_formatiion Card = null!;
        public TextInput Name = null!, Number = null!, Rating = null!;
        public List<SceneObject?> Panels = null!;
        public Dictionary<string, Button> Buttons = null!;
    }

    /// <summary>A goalkeeper's card and three objects tagged as the input panel, shown as given.</summary>
    private static Keeper GoalkeeperCard(params bool[] panelsShown)
    {
        var k = new Keeper();
        k.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            var gk = k.Card = f.Object("keeper").AddComponent<team_formatiion>();
            gk.GK = f.Label("name label");
            gk.text = k.Name = f.Input("name", "Yashin");
            gk.GK_N = f.Label("number label");
            gk.N_text = k.Number = f.Input("number", "1");
            gk.Rating = f.Label("rating label");
            gk.Field = k.Rating = f.Input("rating", "9");
            k.Panels = panelsShown.Select((shown, i) =>
            {
                var panel = f.Object($"panel{i}", shown: shown);
                // The tag is the only link between a panel and the card, since no field is wired
                // to it.
                panel.Tag = "Inputfield";
                return (SceneObject?)panel;
            }).ToList();
            k.Buttons = f.Buttons(gk, nameof(team_formatiion.hide_ui));
        });
        // The card looks for its panel when it starts, so the panels must be in the scene, shown
        // or hidden as requested, before this frame.
        k.Host.Step();
        return k;
    }

    [Fact]
    public void Goalkeeper_labels_follow_their_inputs_each_frame_independently()
    {
        var k = GoalkeeperCard();
        Assert.Equal(("Yashin", "1", "9"), (k.Card.GK!.Text, k.Card.GK_N!.Text, k.Card.Rating!.Text));

        k.Number.Text = "13";
        // A text set between frames reaches the label only when the next frame copies it.
        Assert.Equal("1", k.Card.GK_N.Text);
        k.Host.Step();
        Assert.Equal(("Yashin", "13", "9"), (k.Card.GK.Text, k.Card.GK_N.Text, k.Card.Rating.Text));

        k.Rating.Text = "not rated";
        k.Host.Step();
        Assert.Equal("not rated", k.Card.Rating.Text);
        Assert.Empty(k.Host.Errors);
    }

    /// <summary>
    /// For { false, true, true } the second panel is the first one shown at start. All three are
    /// then shown, giving "111", and hide_ui takes away the second: "101". For { false } no panel
    /// was found at start, so the press changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, "01")]
    [InlineData(new[] { false, true, true }, "101")]
    [InlineData(new[] { false }, "1")]
    [InlineData(new bool[0], "")]
    public void Hide_ui_hides_the_first_input_panel_shown_at_start_or_nothing_without_one(bool[] shownAtStart, string shownAfter)
    {
        var k = GoalkeeperCard(shownAtStart);
        // Panels shown after the start are not looked up again.
        foreach (var panel in k.Panels) panel!.Show();
        k.Host.Press(k.Buttons, nameof(team_formatiion.hide_ui));
        Assert.Equal(shownAfter, FixtureExtensions.Shown(k.Panels));
        Assert.Empty(k.Host.Errors);
    }

    /// <summary>
    /// The labels and inputs start with values other than "Player" and "7", so those two can only
    /// come from the component.
    /// </summary>
    [Fact]
    public void Edit_opens_as_Player_7_whatever_its_inputs_hold_until_its_operations_run()
    {
        Edit edit = null!;
        TextInput name = null!, number = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            edit = f.Object("preview").AddComponent<Edit>();
            edit.Name = f.Label("name label", "scene name");
            edit.Number = f.Label("number label", "99");
            edit.NameInput = name = f.Input("name", "Pelé");
            edit.NumberInput = number = f.Input("number", "10");
            buttons = f.Buttons(edit, nameof(Edit.EditName), nameof(Edit.EditNumber));
        });
        // Three frames show that Edit does not follow its inputs by itself, unlike the goalkeeper
        // card.
        host.Step(3);
        Assert.Equal(("Player", "7"), (edit.Name!.Text, edit.Number!.Text));

        host.Press(buttons, nameof(Edit.EditNumber));
        Assert.Equal(("Player", "10"), (edit.Name.Text, edit.Number.Text));
        host.Press(buttons, nameof(Edit.EditName));
        Assert.Equal(("Pelé", "10"), (edit.Name.Text, edit.Number.Text));
    }

    /// <summary>
    /// Returns before any frame has run, so the caller can choose the text that the first frame
    /// reads.
    /// </summary>
    private static (TestHost host, Rating badge, TextInput field) RatingBadge()
    {
        Rating badge = null!;
        TextInput field = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            badge = f.Object("badge").AddComponent<Rating>();
            badge.Ratingt = f.Label("rating label");
            badge.Field = field = f.Input("rating", "5");
            badge.img = f.Image("image");
        });
        // Rows that expect 10, 20, 30 check that the image was left untouched.
        badge.img!.Tint = SceneTint;
        return (host, badge, field);
    }

    /// <summary>
    /// A band includes its upper edge: 8.01 and 9 share a colour, while 8 falls in the band below.
    /// Values above 10 and NaN fit no band and keep the tint without an error. The regional format
    /// decides the value: in en-US "1,000" is a thousand, and in de-DE the dot separates groups, so
    /// "9.5" reads as 95 and is out of range, while "9,5" is nine and a half.
    /// </summary>
    [Theory]
    [InlineData("en-US", "9.5", 0, 255, 0)]
    [InlineData("en-US", "10", 0, 255, 0)]
    [InlineData("en-US", "9", 0, 237, 255)]
    [InlineData("en-US", "8.01", 0, 237, 255)]
    [InlineData("en-US", "8", 247, 147, 30)]
    [InlineData("en-US", "7", 247, 147, 30)]
    [InlineData("en-US", " 7e0 ", 247, 147, 30)]
    [InlineData("en-US", "6", 241, 90, 36)]
    [InlineData("en-US", "-2", 241, 90, 36)]
    [InlineData("en-US", "12", 10, 20, 30)]
    [InlineData("en-US", "10.01", 10, 20, 30)]
    [InlineData("en-US", "1,000", 10, 20, 30)]
    [InlineData("en-US", "NaN", 10, 20, 30)]
    [InlineData("de-DE", "9,5", 0, 255, 0)]
    [InlineData("de-DE", "9.5", 10, 20, 30)]
    [InlineData("de-DE", "8,5", 0, 237, 255)]
    public void Rating_badge_takes_the_colour_of_the_band_of_the_value_read_in_the_regional_format(
        string culture, string text, byte r, byte g, byte b)
    {
        // The culture must be in force while the frame runs, because that is when the text is
        // parsed.
        using var _ = new CultureScope(culture);
        var (host, badge, field) = RatingBadge();
        field.Text = text;
        host.Step();
        Assert.Equal(text, badge.Ratingt!.Text);
        Assert.Equal(new Rgba8(r, g, b, 255), badge.img!.Tint.ToRgba8());
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("7/10")]
    public void Rating_text_that_is_no_number_shows_keeps_the_colour_and_logs_one_folded_error_line(string text)
    {
        using var _ = new CultureScope("en-US");
        var (host, badge, field) = RatingBadge();
        // A valid 7 first gives the badge a colour other than the scene's, so the check below
        // shows that the last good colour is kept rather than the starting one.
        field.Text = "7";
        host.Step();
        field.Text = text;
        host.Step(5);

        // The label shows the bad text although parsing fails, so the copy does not depend on a
        // valid number.
        Assert.Equal(text, badge.Ratingt!.Text);
        Assert.Equal(new Rgba8(247, 147, 30, 255), badge.img!.Tint.ToRgba8());
        var error = Assert.Single(host.LogSink.Of(LogLevel.Error));
        // Each of the five frames reports the same failure, and the log folds them into one entry
        // with a count of 5.
        Assert.Equal(5, error.Count);
        Assert.Contains($"\"{text}\" is not a number", error.Text);

        // A valid text recolours the badge in the next frame and adds no further error entry.
        field.Text = "9";
        host.Step();
        Assert.Equal(new Rgba8(0, 237, 255, 255), badge.img.Tint.ToRgba8());
        Assert.Single(host.LogSink.Of(LogLevel.Error));
    }
}
