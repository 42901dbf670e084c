/*
 * Checks the laid-out team sheet by measuring what it draws: where cards, pills and the armband
 * end up after drags and formation changes, how well number colours contrast with shirts, and how
 * header texts fit. The card tests share the Sheet helper, which holds the host and the laid-out
 * places and turns world positions into the screen points that drags need. CardRect and Drawn
 * measure a card from its visible widgets, and AssertWholeAndApart applies them to all markers.
 * The header test sets its own text measurer before loading the scene, so that widths can be
 * calculated.
 */
using System.Numerics;
using Kelvora.App.Appearance;
using Kelvora.App.Art;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>The cards on the pitch as a picture shows them: whole, apart, the armband on its player, every number readable.</summary>
public class MatchdayCardsTests
{
    /// <summary>
    /// Places is filled by the scene's layout callback, so the members that read it work only once
    /// Build has loaded the scene.
    /// </summary>
    private sealed class Sheet
    {
        public TestHost Host = null!;
        public TeamSheet Places = null!;

        public FormationControls Controls => Places.Formation!;
        public CanvasRect Pitch => Places.Pitch.Transform.CanvasRect;

        /// <summary>
        /// Gives a place in world units without its depth. Pointer calls need the result passed
        /// through Screen first.
        /// </summary>
        public Vector2 At(SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

        public Vector2 Screen(Vector2 world) => Host.Scene.Camera.WorldToScreen(world);

        /// <summary>
        /// Opens the panel only for the choice and closes it again, then waits out the glide, so
        /// that callers find the markers at rest.
        /// </summary>
        public void Pick(int formation)
        {
            Places.FormationPanel.Object.Show();
            Host.Select(Controls.Picker, formation);
            Places.FormationPanel.Object.Hide();
            Host.StepSeconds(FormationBoard.GlideSeconds + 0.1f);
        }

        /// <summary>Presses at a canvas point, moves there in a few steps and lets go.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps = 4)
        {
            Host.Pointer(from, held: true);
            // The cast keeps the division from being a whole-number one, which would give 0 until
            // the last step. Four steps over 400 pixels put the pointer at 100, 200, 300 and 400,
            // still held, before it is let go there.
            for (int i = 1; i <= steps; i++) Host.Pointer(Vector2.Lerp(from, to, i / (float)steps), held: true);
            Host.Pointer(to, held: false);
            Host.Step();
        }
    }

    private static Sheet Build()
    {
        var sheet = new Sheet { Host = AppHost.Create() };
        sheet.Host.Runtime.Register("MatchdaySheet", scene => sheet.Places = TeamSheetScene.Lay(scene));
        sheet.Host.Load("MatchdaySheet");
        sheet.Host.Step();
        return sheet;
    }

    /// <summary>What a card draws, in canvas pixels: its shown widgets that put something on the screen.</summary>
    internal static CanvasRect CardRect(PlayerMarker marker)
    {
        // The result is the smallest box round all drawn parts: parts spanning 10 to 50 and 40 to
        // 90 across give X 10 and width 80. Min throws on an empty list, so the marker must be
        // drawing something.
        var rects = Drawn(marker.Object).ToList();
        float x0 = rects.Min(r => r.X), y0 = rects.Min(r => r.Y), x1 = rects.Max(r => r.Right), y1 = rects.Max(r => r.Bottom);
        return new CanvasRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static IEnumerable<CanvasRect> Drawn(SceneObject obj)
    {
        // An inactive object ends the walk for its whole branch. Below, images that draw nothing
        // and labels that are empty or fully transparent are left out, so they do not enlarge a
        // card.
        if (!obj.ActiveInHierarchy) yield break;
        foreach (var c in obj.Components)
            if (c is Image { DrawsSomething: true } or TextLabel { Text.Length: > 0, Color.A: > 0 }) yield return ((Widget)c).Transform.CanvasRect;
        foreach (var child in obj.Children)
            foreach (var r in Drawn(child)) yield return r;
    }

    private static void AssertWholeAndApart(Sheet s, string when)
    {
        var pitch = s.Pitch;
        foreach (var m in s.Places.Markers)
        {
            var card = CardRect(m);
            // Half a pixel of slack on each side keeps rounding from counting as leaving the
            // pitch.
            Assert.True(card.X >= pitch.X - 0.5f && card.Right <= pitch.Right + 0.5f && card.Y >= pitch.Y - 0.5f && card.Bottom <= pitch.Bottom + 0.5f,
                $"{when}: {m.Object.Name}'s card {card} leaves the pitch {pitch}");
        }
        var pills = s.Places.Markers.Select(m => (m.Object.Name, Rect: m.NamePill.Transform.CanvasRect)).ToList();
        // Starting j after i compares each pair once and no pill with itself; eleven pills make 55
        // pairs.
        for (int i = 0; i < pills.Count; i++)
            for (int j = i + 1; j < pills.Count; j++)
            {
                var (a, b) = (pills[i].Rect, pills[j].Rect);
                // The comparisons are strict, so pills that merely touch, one ending at 100 and
                // the other starting there, do not overlap.
                bool overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                Assert.False(overlap, $"{when}: the pills of {pills[i].Name} {a} and {pills[j].Name} {b} overlap");
            }
    }

    [Fact]
    public void In_every_formation_a_marker_dragged_into_a_corner_or_past_an_edge_stays_whole_on_the_pitch_and_off_every_other_pill()
    {
        var s = Build();
        // Substitutes shown, so the cards are at their tallest; a forty-letter one too.
        for (int i = 0; i < 11; i++) s.Places.Markers[i].Sub.Text = i == 5 ? "Substitute with a name of forty letters." : $"Substitute {i + 1}";
        var pitch = s.Pitch;
        for (int formation = 0; formation < FormationBoard.Names.Count; formation++)
        {
            s.Pick(formation);
            AssertWholeAndApart(s, FormationBoard.Names[formation]);
            for (int i = 0; i < 11; i++)
            {
                var marker = s.Places.Markers[i].Object;
                // Taken before any drag, this is the marker's place in the formation, to which it
                // is dragged back after each try.
                var home = s.Screen(s.At(marker));
                // The first four targets lie beyond the corners; the other four lie straight left,
                // right, above and below the marker's home.
                Vector2[] outside =
                [
                    new(-200, -200), new(1300, -200), new(-200, 2100), new(1300, 2100),
                    new(-200, home.Y), new(1300, home.Y), new(home.X, pitch.Y - 300), new(home.X, pitch.Bottom + 300),
                ];
                foreach (var target in outside)
                {
                    var from = s.Screen(s.At(marker));
                    s.Drag(from, target);
                    AssertWholeAndApart(s, $"{FormationBoard.Names[formation]}, {marker.Name} dragged towards {target}");
                    // The marker was held back on the pitch and is not at the target, so the press
                    // for the way home starts from where it now stands.
                    s.Drag(s.Screen(s.At(marker)), home);
                }
            }
        }
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_armband_stays_on_its_player_through_ten_formation_changes_and_a_drag_and_comes_off_only_when_taken_off()
    {
        var s = Build();
        var armband = s.Controls.Armband.Owner;
        var captain = s.Places.Markers[9].Object;
        var spot = captain.Scene.Find("CaptainSpot")!;
        // Kept so that the end of the test can show the armband back in exactly this place.
        var bench = s.At(armband);
        Assert.False(armband.GetComponent<Armband>()!.Worn);

        // A brisk drag, in two moves, from the bench onto the captain's shoulder.
        s.Drag(s.Screen(s.At(armband)), s.Screen(s.At(spot)), steps: 2);
        Assert.True(armband.GetComponent<Armband>()!.Worn);

        // The remainder keeps the index within the list: the choices start at 1 and wrap round to
        // 0 after the last formation.
        for (int change = 1; change <= 10; change++)
        {
            s.Places.FormationPanel.Object.Show();
            s.Host.Select(s.Controls.Picker, change % FormationBoard.Names.Count);
            s.Places.FormationPanel.Object.Hide();
            // Mid-glide and after it, the armband is on the shoulder; a click elsewhere leaves it there.
            s.Host.StepSeconds(FormationBoard.GlideSeconds / 2);
            // Checked half a glide in, while the captain is still moving. The second check comes
            // after a further full glide, when the markers have settled.
            Assert.Equal(s.At(spot), s.At(armband));
            s.Host.StepSeconds(FormationBoard.GlideSeconds);
            s.Host.Click(new Vector2(540, 1000));
            s.Host.Step();
            Assert.Equal(s.At(spot), s.At(armband));
        }

        // The grip is 0.2 world units right of and below the captain's centre, so that the press
        // takes hold of the player and not of the armband.
        var grab = s.Screen(s.At(captain) + new Vector2(0.2f, -0.2f));
        s.Drag(grab, grab + new Vector2(-250, 300), steps: 3);
        Assert.Equal(s.At(spot), s.At(armband));
        Assert.True(armband.GetComponent<Armband>()!.Worn);

        // Taken off and dropped away from the captain, it goes back to the bench and stays there.
        var away = s.Screen(s.At(captain)).X < 540 ? new Vector2(900, 700) : new Vector2(180, 700);
        // The drop is on the other half of the canvas from the captain, at least 360 pixels away
        // across: a captain at 300 gives a drop at 900.
        s.Drag(s.Screen(s.At(armband)), away, steps: 2);
        Assert.False(armband.GetComponent<Armband>()!.Worn);
        Assert.Equal(bench, s.At(armband));
        // One more formation change shows that an armband taken off no longer follows the captain.
        s.Pick(3);
        Assert.Equal(bench, s.At(armband));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_goalkeepers_card_shows_its_substitute_and_tints_its_badge_by_the_rating_like_every_other_card()
    {
        var s = Build();
        var scene = s.Host.Scene;
        var page = scene.Find("Page1")!;
        // Looks among the page's direct children only, and Single throws if the name is missing or
        // occurs twice.
        TextInput Input(string name) => page.Children.Single(c => c.Name == name).GetComponent<TextInput>()!;
        s.Places.EditPanel.Object.Show();
        scene.FindComponent<Game_Manager>()!._1();
        s.Host.Type(Input("RatingInput"), "9");
        s.Host.Type(Input("SubInput"), "Aaron Ramsdale");
        s.Host.Step();
        var keeper = s.Places.Markers[0];
        // A rating of 9 has to give this green. It is converted to floats because the badge's tint
        // is stored that way.
        Assert.Equal(new Rgba8(93, 225, 36, 255).ToRgbaF(), keeper.RatingBadge.Tint);
        Assert.Equal("Aaron Ramsdale", keeper.Sub.Text);
        // The text alone is not enough: the image behind it, on the label's parent, has to draw as
        // well.
        Assert.True(keeper.Sub.Owner.Parent!.GetComponent<Image>()!.DrawsSomething, "the substitute's pill shows");
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_empty_picture_slot_takes_no_press_so_a_marker_dropped_on_it_can_be_grabbed_again()
    {
        var s = Build();
        var slot = s.Host.Scene.Find("ImportedImage")!.GetComponent<Image>()!;
        var marker = s.Places.Markers[10].Object;
        // The marker is dropped in the middle of the slot, and its real resting place is read
        // afterwards for the next press.
        s.Drag(s.Screen(s.At(marker)), slot.Transform.CanvasRect.Center);
        var dropped = s.At(marker);
        var slotAt = slot.Transform.Position;
        s.Drag(s.Screen(dropped), new Vector2(540, 900));
        Assert.NotEqual(dropped, s.At(marker));
        // The second drag must move the marker and not the slot, which could have taken the press
        // had it been open to the pointer.
        Assert.Equal(slotAt, slot.Transform.Position);
        // With the marker gone, a press at the slot's centre hits nothing at all.
        Assert.Null(UiInput.HitTest(s.Host.Scene, slot.Transform.CanvasRect.Center));
    }

    [Fact]
    public void Every_number_reads_on_every_shirt_it_can_be_put_on_through_its_rings()
    {
        var s = Build();
        Assert.All(s.Places.Markers, m => Assert.True(m.Number.Outline > 0, $"{m.Object.Name}'s number has no outline"));

        var numberColours = color_N.Designs.Values.Append(Kits.BlackNumbers).Append(Kits.WhiteNumbers).Select(c => (RgbaF)c).ToList();
        // White is added to cover the shirt without a tint, since multiplying by white changes no
        // colour.
        var tints = color_.Designs.Select(c => (RgbaF)c).Append(RgbaF.White).ToList();
        // Outfield and team shirts are paired with each tint, while the goalkeeper's shirt gets
        // only its own designs and is also tried with the ink colour for numbers.
        var shirts = ShirtArt.OutfieldKits.Concat(ShirtArt.TeamKits).SelectMany(t => tints.Select(tint => (Shirt: t, Tint: tint, Numbers: numberColours)))
            .Concat(GK.Designs.Select(c => (Shirt: ShirtArt.GoalkeeperKit, Tint: (RgbaF)c, Numbers: numberColours.Append(Theme.Ink).ToList())));
        foreach (var (shirt, tint, numbers) in shirts)
        {
            var chest = Chest(shirt, tint);
            // With few or no pixels sampled, the contrast checks below would pass without testing
            // anything.
            Assert.True(chest.Count > 100, $"{shirt.Name}: only {chest.Count} pixels under the number");
            foreach (var number in numbers)
            {
                var (inner, outer) = number.Rings();
                // The digit shows against its inner ring, and the number (fill or a ring) stands out from every pixel under it.
                Assert.True(RgbaF.Contrast(number, inner) >= 3, $"{number.ToRgba8()} against its ring {inner.ToRgba8()}");
                // A pixel is lost only if the number and both its rings all fall below a contrast
                // of 3; one that stands out is enough. When none is lost the result is the default
                // colour, which cannot be mistaken for a sampled pixel because those have an alpha
                // of 1.
                var lost = chest.FirstOrDefault(c => new[] { number, inner, outer }.Max(ink => RgbaF.Contrast(ink, c)) < 3);
                Assert.True(lost == default, $"number {number.ToRgba8()} on {shirt.Name} tinted {tint.ToRgba8()} is lost over {lost.ToRgba8()}");
            }
        }
    }

    /// <summary>The shirt's opaque pixels where the number is printed, as drawn under the tint.</summary>
    private static List<RgbaF> Chest(Texture shirt, RgbaF tint)
    {
        var area = ShirtArt.NumberArea;
        var pixels = new List<RgbaF>();
        // Every fourth pixel is read in both directions, about one in sixteen, which keeps the
        // many shirt and tint pairs quick to check.
        for (int y = area.Y; y < area.Y + area.Height; y += 4)
            for (int x = area.X; x < area.X + area.Width; x += 4)
            {
                var p = shirt.GetPixel(x, y).ToRgbaF();
                // Pixels at most half opaque are skipped. The tint multiplies each channel, so a
                // red of 0.5 under a tint of 0.8 becomes 0.4, and the alpha is set to 1.
                if (p.A > 0.5f) pixels.Add(new RgbaF(p.R * tint.R, p.G * tint.G, p.B * tint.B, 1));
            }
        return pixels;
    }
}

/// <summary>The header's texts fitted to their places, with a stand-in for the host's fonts.</summary>
public class MatchdayHeaderTests
{

    /// <summary>
    /// Counts every character as 0.6 of the font size wide, so ten characters at size 50 and scale
    /// 1 measure 300 pixels.
    /// </summary>
    private static float Drawn(TextLabel label, string text) => 0.6f * label.FontSize * label.Transform.CanvasScale.X * text.Length;

    [Fact]
    public void A_long_team_name_takes_two_lines_a_long_coach_keeps_clear_of_the_fixture_and_captain_and_country_are_captioned()
    {
        TeamSheet sheet = null!;
        var host = AppHost.Create();
        // Set before the scene is loaded, so that the header is laid out with these widths from
        // the start.
        host.Runtime.Services.Set<ITextMeasurer>(new EvenWidths());
        host.Runtime.Register("Header", scene => sheet = TeamSheetScene.Lay(scene));
        host.Load("Header");
        var scene = host.Scene;
        TextLabel Label(string name) => scene.Find(name)!.GetComponent<TextLabel>()!;
        var (team, coach, fixture) = (Label("TeamName"), Label("Coach"), Label("Fixture"));
        host.Step();
        // With no captain entered the caption is there but fully transparent; the end of the test
        // expects it opaque once a name is typed.
        Assert.Equal(0, Label("CaptainCaption").Color.A);

        TextInput Input(string name) => scene.Find(name)!.GetComponent<TextInput>()!;
        void Tab(string name) => host.Click(scene.Find(name)!.GetComponent<Button>()!);
        sheet.EditPanel.Object.Show();
        Tab("TabTeam");
        host.Type(Input("TeamNameInput"), "Borussia Mönchengladbach Fussball Verein"); // forty characters, the input's limit
        host.Type(Input("CoachInput"), "Giovanni Christiaan van Bronckhorst-Hernández");
        Tab("TabDetails");
        host.Type(Input("CaptainInput"), "Martin Ødegaard");
        host.Type(Input("CountryInput"), "Norway");
        host.Step();
        Assert.Equal("Borussia Mönchengladbach Fussball Verein", team.Text);

        var teamRect = team.Transform.CanvasRect;
        // LineBreak is the index of the character where the line ends, and that character belongs
        // to neither line: "AB CD" with a break at 2 gives "AB" and "CD". Zero or less means a
        // single line.
        var lines = team.LineBreak > 0 ? new[] { team.Text[..team.LineBreak], team.Text[(team.LineBreak + 1)..] } : [team.Text];
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.InRange(Drawn(team, line), 1, 880));
        // The first line takes one font size in height and the second adds LineSpacing times that.
        Assert.True(team.FontSize * team.Transform.CanvasScale.Y * (1 + TextLabel.LineSpacing) <= 110, "two lines fit the header's band");
        Assert.True(teamRect.Center.X is > 539 and < 541, "the team name stays centred");

        // The coach shrinks towards its caption and ends before the fixture starts.
        var coachRect = coach.Transform.CanvasRect;
        // The coach's text is measured from the left edge of its box and the fixture's back from
        // the right edge, so the gap between the drawn letters is tested, not the one between the
        // boxes.
        float coachEnd = coachRect.X + Drawn(coach, coach.Text);
        float fixtureStart = fixture.Transform.CanvasRect.Right - Drawn(fixture, fixture.Text);
        Assert.True(coachEnd < fixtureStart, $"the coach ends at {coachEnd}, the fixture starts at {fixtureStart}");
        Assert.True(coachRect.X >= Label("CoachCaption").Transform.CanvasRect.Right, "the coach starts after its caption");

        Assert.Equal(1, Label("CaptainCaption").Color.A);
        Assert.Equal(1, Label("CountryCaption").Color.A);
        Assert.Equal("CAPTAIN", Label("CaptainCaption").Text);
        Assert.Empty(host.Errors);
    }
}
