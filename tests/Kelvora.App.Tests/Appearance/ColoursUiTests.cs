/*
 * Runs the colour mixers and the fonts panel on the full team sheet, clicking the buttons a user
 * would and reading the resulting tints, panels and text sizes from the scene. Sheet builds the
 * host, replaces the text measurer, loads the scene and runs a frame; ButtonNamed then finds a
 * button that is shown at that moment, so pages and panels have to be opened in order. Mixers and
 * fonts catch up in a frame, which is why Step comes between a change and its check.
 */
using Kelvora.App.Appearance;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Appearance;

/// <summary>The colour tools and the fonts panel on the shipped team sheet.</summary>
public class ColoursUiTests
{

    private static TestHost Sheet()
    {
        var host = AppHost.Create();
        // Set before the scene loads, so that the first frame already measures text with the
        // predictable widths.
        host.Runtime.Services.Set<ITextMeasurer>(new EvenWidths());
        host.Load(KelvoraScenes.TeamSheet);
        host.Step();
        return host;
    }

    /// <summary>
    /// Searches below the UI root unless another object is given. It throws when no shown object
    /// has the name, and also when the first one found has no Button, so a test cannot click
    /// something hidden.
    /// </summary>
    private static Button ButtonNamed(TestHost host, string name, SceneObject? under = null)
    {
        var scope = under ?? host.Scene.Roots.First(r => r.Name == "UI");
        return Find(scope, name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no shown button '{name}'");

        static SceneObject? Find(SceneObject obj, string name)
        {
            // A hidden object with the right name is not accepted; the search goes on through its
            // children and the rest of the tree, so a shown namesake can still be found.
            if (obj.Name == name && obj.ActiveInHierarchy) return obj;
            foreach (var child in obj.Children)
                if (Find(child, name) is { } found) return found;
            return null;
        }
    }

    [Fact]
    public void The_colours_button_opens_the_background_panel_its_tabs_switch_panels_and_a_new_toolbar_page_puts_them_away()
    {
        var host = Sheet();
        var scene = host.Scene;
        // Taken in the order 1 to 4, which fixes the digits below: background is first and text
        // third, and the digit after the space is the team panel.
        var tools = Enumerable.Range(1, 4).Select(i => scene.Find($"ColourTool{i}")).ToArray();
        var teamKits = scene.Find("TeamPanel")!;

        host.Click(ButtonNamed(host, "Menu2Tab"));
        host.Click(ButtonNamed(host, "OpenColours"));
        Assert.Equal("1000 0", FixtureExtensions.Shown(tools) + " " + FixtureExtensions.Shown(teamKits));
        host.Click(ButtonNamed(host, "TextTab"));
        Assert.Equal("0010 0", FixtureExtensions.Shown(tools) + " " + FixtureExtensions.Shown(teamKits));
        host.Click(ButtonNamed(host, "TeamkitsTab"));
        // The team kits tab shows a panel outside the four tools, so all four must be off while
        // TeamPanel is on.
        Assert.Equal("0000 1", FixtureExtensions.Shown(tools) + " " + FixtureExtensions.Shown(teamKits));

        // A tool has to be open again here. After TeamkitsTab the tools already read "0000", and
        // the check after Menu3Tab would pass without anything being put away.
        host.Click(ButtonNamed(host, "OpenColours"));
        host.Click(ButtonNamed(host, "Menu3Tab"));
        Assert.Equal("0000", FixtureExtensions.Shown(tools));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Background_sliders_colour_the_sheet_and_the_preview_and_the_pitch_swatches_keep_their_odd_mapping()
    {
        var host = Sheet();
        var scene = host.Scene;
        host.Click(ButtonNamed(host, "Menu2Tab"));
        host.Click(ButtonNamed(host, "OpenColours"));
        // On the sheet, setting a slider's value fires its change at once, so no button press
        // follows. The four values together must give (1, 0, 0, 0.5).
        foreach (var (name, value) in new[] { ("BackgroundRed", 1f), ("BackgroundGreen", 0f), ("BackgroundBlue", 0f), ("BackgroundOpacity", 0.5f) })
            scene.Find(name)!.GetComponent<Slider>()!.Value = value;
        var background = scene.Find("Background")!.GetComponent<Image>()!;
        Assert.Equal(new RgbaF(1, 0, 0, 0.5f), background.Tint);
        Assert.Equal(new RgbaF(1, 0, 0, 0.5f), scene.Find("BackgroundPreview")!.GetComponent<Image>()!.Tint);

        host.Click(ButtonNamed(host, "PitchTab"));
        var pitch = scene.Find("Pitch")!.GetComponent<Image>()!;
        host.Click(ButtonNamed(host, "PitchRed"));
        // The expected tints are color_picker's own constants, so this checks which constant each
        // swatch uses and not its channel values.
        Assert.Equal(color_picker.Red, pitch.Tint);
        host.Click(ButtonNamed(host, "PitchWhite"));
        Assert.Equal(color_picker.White, pitch.Tint);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_mixers_open_on_the_colour_the_sheet_shows_and_follow_other_changes_without_firing_so_a_nudge_moves_one_channel()
    {
        var host = Sheet();
        var scene = host.Scene;
        Slider SliderNamed(string name) => scene.Find(name)!.GetComponent<Slider>()!;
        var background = scene.Find("Background")!.GetComponent<Image>()!;
        var stadium = scene.FindComponent<Kelvora.App.Pitch.Stadium>()!;
        // Called directly, not through a button, so the background changes while the mixer is
        // still closed.
        stadium.Stadium_4();
        var blue = background.Tint;
        // Guards the test itself: if the slider already matched the new tint, the equality after
        // opening would prove nothing.
        Assert.NotEqual(SliderNamed("BackgroundRed").Value, blue.R);

        host.Click(ButtonNamed(host, "Menu2Tab"));
        host.Click(ButtonNamed(host, "OpenColours"));
        host.Step();
        // All four channels must match exactly, alpha included, since a later nudge writes back
        // whatever the sliders hold.
        Assert.Equal((blue.R, blue.G, blue.B, blue.A),
            (SliderNamed("BackgroundRed").Value, SliderNamed("BackgroundGreen").Value, SliderNamed("BackgroundBlue").Value, SliderNamed("BackgroundOpacity").Value));
        Assert.Equal(blue, scene.Find("BackgroundPreview")!.GetComponent<Image>()!.Tint);
        // Following fired nothing: the stadium's tint is untouched.
        Assert.Equal(blue, background.Tint);

        // A stadium picked while the mixer is open moves the sliders too; a nudge then changes red alone.
        stadium.Stadium_1();
        // The mixer is already open and nothing was clicked, so it has to notice the new tint
        // during this frame.
        host.Step();
        var green = background.Tint;
        Assert.Equal(green.G, SliderNamed("BackgroundGreen").Value);
        SliderNamed("BackgroundRed").Value = 0.9f;
        // Only red was moved. A slider left behind at the blue stadium's value would bring its old
        // channel back into the tint here.
        Assert.Equal(new RgbaF(0.9f, green.G, green.B, green.A), background.Tint);

        // The shirts' mixer opens on the kit design the shirts wear.
        scene.FindComponent<color_>()!.change_design4();
        host.Click(ButtonNamed(host, "ShirtsTab"));
        host.Step();
        // Reads the shirt of the second player in component order, by way of its Card child.
        // Single fails if a name is missing or occurs twice.
        var shirt = scene.Components.OfType<Player>().Skip(1).First().Owner.Children.Single(c => c.Name == "Card").Children.Single(c => c.Name == "Shirt")
            .GetComponent<Image>()!.Tint;
        // Only red, green and blue are compared; the shirt's alpha is not part of this check.
        Assert.Equal((shirt.R, shirt.G, shirt.B), (SliderNamed("ShirtsRed").Value, SliderNamed("ShirtsGreen").Value, SliderNamed("ShirtsBlue").Value));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_fonts_panel_sizes_and_sets_the_font_of_every_cards_name_and_number_and_a_350_number_fits_its_shirt()
    {
        var host = Sheet();
        var scene = host.Scene;
        host.Click(ButtonNamed(host, "Menu3Tab"));
        host.Click(ButtonNamed(host, "OpenFonts"));
        var cards = scene.Components.OfType<FontSizeSettings>().ToList();
        Assert.Equal(11, cards.Count);
        // The size seen on screen: the font size alone does not give it, because the label's scale
        // on the canvas also counts.
        float DrawnHeight(TextLabel t) => t.FontSize * t.Transform.CanvasScale.Y;
        // Must be read before the choices below change the size. One card's height serves as the
        // measure for all eleven.
        float smaller = DrawnHeight(cards[1].Number!);

        // Entry 5 stands for 350 on numbers and 100 on names; the font choice, 3, is an index into
        // ColoursUi.Fonts.
        host.Select(scene.Find("NumberSize")!.GetComponent<Dropdown>()!, 5);
        host.Select(scene.Find("NameSize")!.GetComponent<Dropdown>()!, 5);
        host.Select(scene.Find("Font")!.GetComponent<Dropdown>()!, 3);
        host.Step();
        // The same kind of measurer as the host was given, so the widths worked out here agree
        // with those used on the sheet.
        var measurer = new EvenWidths();
        foreach (var card in cards)
        {
            var (name, number) = (card.Name!, card.Number!);
            Assert.Equal((100f, 350f), (name.FontSize, number.FontSize));
            Assert.Equal((ColoursUi.Fonts[3], ColoursUi.Fonts[3]), (name.Font, number.Font));
            var shirt = card.Owner.Children.Single(c => c.Name == "Card").Children.Single(c => c.Name == "Shirt").Transform.CanvasRect;
            float width = measurer.Width(number.Font, number.FontSize, number.Text) * number.Transform.CanvasScale.X;
            // The number must be drawn at least half as high again as before, yet no higher than
            // its shirt.
            Assert.InRange(DrawnHeight(number), smaller * 1.5f, shirt.Height);
            // The lower bound of 1 rules out a number that fits only because it is empty or scaled
            // to nothing.
            Assert.InRange(width, 1, shirt.Width);
        }
        Assert.Empty(host.Errors);
    }
}
