/*
 * Checks FontSizeSettings, which each frame turns recorded dropdown indexes into font sizes and a
 * font for a card's name and number, and TextFit, which scales a text to fit its card. Settings
 * builds the component with two labels and three bound dropdowns but runs no frame, so each test
 * decides how many frames pass. A dropdown choice only records an index; the texts change in the
 * next frame.
 */
using System.Numerics;
using Kelvora.App.Appearance;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Appearance;

public class FontSizeTests
{
    /// <summary>
    /// None of the sizes the component sets, so a text that still has it was left alone.
    /// </summary>
    private const float SceneSize = 33;
    private static readonly FontRef SceneFont = new(5, "Classic");

    /// <summary>
    /// Each font's number equals its place in the list. The last entry has the same values as
    /// SceneFont, so a test that must see the font change has to pick another index.
    /// </summary>
    private static readonly List<FontRef> SixFonts =
        [new(0, "Sans Bold"), new(1, "Condensed"), new(2, "Serif"), new(3, "Mono"), new(4, "Italic"), new(5, "Classic")];

    /// <summary>A settings component over two texts of the scene's size and font, with three six-entry dropdowns.</summary>
    private static (TestHost host, FontSizeSettings settings) Settings(Action<FontSizeSettings>? change = null)
    {
        FontSizeSettings settings = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            var s = settings = f.Object("card").AddComponent<FontSizeSettings>();
            s.Name = f.Label("name", "Ada");
            s.Number = f.Label("number", "10");
            foreach (var text in new[] { s.Name, s.Number }) (text.FontSize, text.Font) = (SceneSize, SceneFont);
            // Lower-case name and number are the dropdowns, upper-case Name and Number the texts
            // they control.
            s.name = Choice(f, "name size");
            s.number = Choice(f, "number size");
            s.fonts = Choice(f, "font");
            // Bound by method name, so a selection runs the method that records the index.
            s.name.Changed.Bind(s, nameof(FontSizeSettings.NameSize));
            s.number.Changed.Bind(s, nameof(FontSizeSettings.NumberSize));
            s.fonts.Changed.Bind(s, nameof(FontSizeSettings.Fonts));
            s.font.AddRange(SixFonts);
            change?.Invoke(s);
        });
        // No frame has run yet. The test that counts logged errors relies on this to get exactly
        // three.
        return (host, settings);
    }

    private static Dropdown Choice(Fixture f, string name)
    {
        var dropdown = f.Widget<Dropdown>(name);
        // Six entries, indexes 0 to 5, matching the six sizes and six fonts; only the indexes
        // matter, not the captions.
        dropdown.SetEntries(["0", "1", "2", "3", "4", "5"]);
        return dropdown;
    }

    /// <summary>
    /// Indexes 0 to 5 pick a size from a separate table for each text, so 4 gives a name 90 and a
    /// number 310. The last two rows go past either end, where the text keeps SceneSize.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0, 150)]
    [InlineData(1, 60, 1, 200)]
    [InlineData(2, 70, 2, 250)]
    [InlineData(3, 80, 3, 300)]
    [InlineData(4, 90, 4, 310)]
    [InlineData(5, 100, 5, 350)]
    [InlineData(6, SceneSize, -1, SceneSize)]
    [InlineData(-1, SceneSize, 6, SceneSize)]
    public void Each_frame_gives_the_texts_the_sizes_of_the_recorded_indexes_and_other_indexes_leave_them(
        int index, float nameSize, int numberIndex, float numberSize)
    {
        // The font index is -1 so that the font stays untouched and the sizes are tested alone.
        var (host, s) = Settings(s => (s.index, s.N_index, s.f_index) = (index, numberIndex, -1));
        host.Step();
        Assert.Equal((nameSize, numberSize), (s.Name!.FontSize, s.Number!.FontSize));
        Assert.Equal((SceneFont, SceneFont), (s.Name.Font, s.Number.Font));
    }

    [Fact]
    public void A_choice_is_recorded_from_the_dropdown_and_shows_from_the_next_frame_on_for_both_texts()
    {
        var (host, s) = Settings();
        host.Step();
        // With nothing chosen all indexes are 0, so the first frame already replaces the scene's
        // size and font.
        Assert.Equal((50f, 150f, SixFonts[0]), (s.Name!.FontSize, s.Number!.FontSize, s.Name.Font));

        host.Select(s.number!, 4);
        host.Select(s.fonts!, 2);
        // Recorded at once, before any frame has run.
        Assert.Equal((4, 2), (s.N_index, s.f_index));
        // Overwritten by hand to show that the size is applied again in the frame: it must come
        // back as 310, not stay 12.
        s.Number.FontSize = 12;
        host.Step();
        Assert.Equal((50f, 310f), (s.Name.FontSize, s.Number.FontSize));
        Assert.Equal((SixFonts[2], SixFonts[2]), (s.Name.Font, s.Number.Font));
    }

    [Fact]
    public void A_font_list_without_the_chosen_entry_logs_every_frame_and_changes_neither_font_while_both_sizes_apply()
    {
        var (host, s) = Settings(s =>
        {
            // Leaves fonts 0 to 2, so index 4 has no entry while the two size indexes remain
            // valid.
            s.font.RemoveRange(3, 3);
            (s.index, s.N_index, s.f_index) = (2, 5, 4);
        });
        host.Step(3);
        Assert.Equal((70f, 350f), (s.Name!.FontSize, s.Number!.FontSize));
        Assert.Equal((SceneFont, SceneFont), (s.Name.Font, s.Number.Font));
        var error = Assert.Single(host.LogSink.Entries);
        // The same message from three frames is kept as one entry with a count of 3.
        Assert.Equal(3, error.Count);
        Assert.Contains("no entry 4", error.Text);
    }

    [Fact]
    public void An_unwired_name_text_stops_the_frame_there_and_the_number_keeps_its_size()
    {
        // Index 5 would make the number 350. It stays at SceneSize because the name is handled
        // first and its missing text ends the frame's work.
        var (host, s) = Settings(s => (s.Name, s.N_index) = (null, 5));
        host.Step();
        Assert.Equal(SceneSize, s.Number!.FontSize);
        Assert.StartsWith("NullReferenceException in FontSizeSettings.OnFrame", Assert.Single(host.Errors));
    }


    /// <summary>
    /// At 350 a text is drawn 120 high and smaller sizes in proportion: 150 gives 120 * 150 / 350,
    /// about 51.4. Each character is 0.6 of the height wide, so "1088" at 120 would be 288 wide;
    /// the limit of 100 brings it down to about 41.7.
    /// </summary>
    [Theory]
    [InlineData(350, "1", 120)]      // the largest size: drawn as high as the card holds
    [InlineData(150, "1", 120 * 150 / 350f)]
    [InlineData(500, "1", 120)]      // beyond the largest: no bigger
    [InlineData(350, "1088", 100 / (0.6f * 4))] // too wide: narrowed to the width
    public void A_card_text_is_scaled_to_fit_its_card_and_keeps_the_font_size_it_was_given(float size, string text, float drawn)
    {
        TextLabel label = null!;
        var host = new TestHost(scene =>
        {
            var card = scene.CreateObject("card");
            // The card's own scale is far from 1, so the fit has to allow for it to reach the
            // right size on the canvas.
            card.Transform.LocalScale = new Vector2(0.01f, 0.01f);
            var number = scene.CreateObject("number", card);
            label = number.AddComponent<TextLabel>();
            (label.Text, label.FontSize) = (text, size);
            var fit = number.AddComponent<TextFit>();
            (fit.Text, fit.Largest, fit.Drawn, fit.Width) = (label, 350, 120, 100);
        });
        host.Runtime.Services.Set<ITextMeasurer>(new EvenWidths());
        host.Step();
        // The fit may change only the scale; the font size belongs to whoever set it.
        Assert.Equal(size, label.FontSize);
        Assert.Equal(drawn, size * label.Transform.CanvasScale.Y, 3);
    }
}
