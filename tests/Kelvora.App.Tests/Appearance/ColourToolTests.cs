/*
 * Drives three colour components, color, color_picker and color_swatch, through buttons in small
 * scenes and checks which objects are shown or how they are tinted. Switcher, Picker and Swatch
 * each build a TestHost whose callback creates the component, wires its targets and makes one
 * button per operation name, and then run one frame. A test presses buttons by those names and
 * reads the component's own fields. Failure tests empty a reference and check two things: what was
 * done before the gap stands, and the exception ends up in the host's error list.
 */
using Kelvora.App.Appearance;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Appearance;

public class ColourToolTests
{
    /// <summary>
    /// These names label the theory rows and are also the keys under which Press finds the buttons,
    /// so an operation missing here has no button to press.
    /// </summary>
    private static readonly string[] PanelOperations =
        [nameof(color.Background), nameof(color.Shirt), nameof(color.Text), nameof(color.Img), nameof(color.team_color), nameof(color.color_disable)];

    /// <summary>A switcher whose five panels and three listed objects are all shown.</summary>
    private static (TestHost host, color switcher, Dictionary<string, Button> buttons) Switcher(Action<color>? change = null)
    {
        // Both locals are filled inside the scene callback, which has run by the time the TestHost
        // constructor returns; null! only satisfies the compiler until then.
        color switcher = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            // The object's name is part of the error text that the unwired-panel test expects ("on
            // 'colours'"), so renaming it breaks that test.
            switcher = f.Object("colours").AddComponent<color>();
            (switcher.background, switcher.shirt, switcher.text, switcher.team, switcher.img) =
                (f.Object("background"), f.Object("shirt"), f.Object("text"), f.Object("team"), f.Object("img"));
            switcher.COLOR = f.Objects("listed", 3);
            buttons = f.Buttons(switcher, PanelOperations);
            // The change runs last, so it can undo any of the wiring above, and it does so before
            // the first frame.
            change?.Invoke(switcher);
        });
        host.Step();
        return (host, switcher, buttons);
    }

    /// <summary>The panels in the switching order background, shirt, text, img, team; then the listed objects.</summary>
    private static string State(color c) =>
        FixtureExtensions.Shown(c.background, c.shirt, c.text, c.img, c.team) + " " + FixtureExtensions.Shown(c.COLOR);

    /// <summary>
    /// Everything starts as "11111 111". Text must give "00100 111": only the third panel is left
    /// on and the list is untouched. In the last row the panels stay on and the three listed
    /// objects go off.
    /// </summary>
    [Theory]
    [InlineData(nameof(color.Background), "10000 111")]
    [InlineData(nameof(color.Shirt), "01000 111")]
    [InlineData(nameof(color.Text), "00100 111")]
    [InlineData(nameof(color.Img), "00010 111")]
    [InlineData(nameof(color.team_color), "00001 111")]
    [InlineData(nameof(color.color_disable), "11111 000")]
    public void Each_panel_operation_leaves_its_panel_alone_shown_and_color_disable_hides_the_list(string operation, string state)
    {
        var (host, switcher, buttons) = Switcher();
        host.Press(buttons, operation);
        Assert.Equal(state, State(switcher));
        // The second press must leave the same state, which rules out an operation that toggles
        // instead of setting.
        host.Press(buttons, operation);
        Assert.Equal(state, State(switcher));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Text_after_Img_shows_the_text_panel_and_hides_the_image_panel()
    {
        var (host, switcher, buttons) = Switcher();
        // Pressed in the order given: Img first leaves "00010", so Text has to switch its own
        // panel back on. The theory above starts with all panels shown and could not reveal a
        // missing activation.
        host.Press(buttons, nameof(color.Img), nameof(color.Text));
        Assert.Equal("00100 111", State(switcher));
    }

    [Fact]
    public void An_unwired_panel_stops_the_switch_there_and_an_empty_list_slot_stops_color_disable_there()
    {
        // Both gaps are made in one fixture because the two presses below hit different ones:
        // Shirt meets the missing text panel, color_disable the empty middle slot.
        var (host, switcher, buttons) = Switcher(c =>
        {
            c.text = null;
            c.COLOR[1] = null;
        });
        host.Press(buttons, nameof(color.Shirt));
        // background and shirt are set before the text panel is reached; img and team are left as they were.
        Assert.Equal("01", FixtureExtensions.Shown(switcher.background, switcher.shirt));
        // "11" is the starting state, so these two show that nothing after the missing panel ran.
        Assert.Equal("11", FixtureExtensions.Shown(switcher.img, switcher.team));
        // The host collects the exception instead of passing it on, so the test can go on
        // pressing. Single also proves that one press gave one error.
        Assert.StartsWith("NullReferenceException in color.Shirt on 'colours'", Assert.Single(host.Errors));

        host.Press(buttons, nameof(color.color_disable));
        Assert.False(switcher.COLOR[0]!.ActiveSelf);
        // The list is worked from the front: slot 0 is hidden, slot 1 throws, and slot 2 is never
        // reached.
        Assert.True(switcher.COLOR[2]!.ActiveSelf);
        // Last is used because the error from the first press is still in the list.
        Assert.StartsWith("NullReferenceException in color.color_disable", host.Errors.Last());
    }

    /// <summary>
    /// Differs from every fixed colour in the table below, so a target that still has it was not
    /// written to.
    /// </summary>
    private static readonly RgbaF SceneColour = new(0.1f, 0.2f, 0.3f, 1);

    private static (TestHost host, color_picker picker, Dictionary<string, Button> buttons) Picker(Action<color_picker>? change = null)
    {
        color_picker picker = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            picker = f.Object("picker").AddComponent<color_picker>();
            picker.input_text = f.Label("text", "Harbour Rovers");
            picker.input_text.Color = SceneColour;
            picker.img = f.Image("image");
            picker.img.Tint = SceneColour;
            // Its red, green and blue differ from SceneColour, so the opacity test can tell
            // whether the image took this colour or kept its own.
            picker.img_opacity = new RgbaF(0.5f, 0.6f, 0.7f, 1);
            buttons = f.Buttons(picker,
                nameof(color_picker.change_color), nameof(color_picker.change_color_green), nameof(color_picker.change_color_white),
                nameof(color_picker.change_color_yellow), nameof(color_picker.change_color_blue), nameof(color_picker.change_color_black),
                nameof(color_picker.change_color_orange), nameof(color_picker.img_white), nameof(color_picker.img_red),
                nameof(color_picker.img_black), nameof(color_picker.opacity));
            change?.Invoke(picker);
        });
        host.Step();
        return (host, picker, buttons);
    }

    /// <summary>
    /// The expected values are the rule here, not the method names: img_white gives (1, 0, 0),
    /// img_red gives (1, 1, 1), and yellow and orange share one colour. The last argument says
    /// whether the text or the image is the target.
    /// </summary>
    [Theory]
    [InlineData(nameof(color_picker.change_color), 86 / 255f, 0f, 191 / 255f, true)]
    [InlineData(nameof(color_picker.change_color_green), 0f, 1f, 0f, true)]
    [InlineData(nameof(color_picker.change_color_white), 1f, 1f, 1f, true)]
    [InlineData(nameof(color_picker.change_color_yellow), 1f, 235 / 255f, 4 / 255f, true)]
    [InlineData(nameof(color_picker.change_color_orange), 1f, 235 / 255f, 4 / 255f, true)]
    [InlineData(nameof(color_picker.change_color_blue), 0f, 0f, 1f, true)]
    [InlineData(nameof(color_picker.change_color_black), 0f, 0f, 0f, true)]
    [InlineData(nameof(color_picker.img_white), 1f, 0f, 0f, false)]
    [InlineData(nameof(color_picker.img_red), 1f, 1f, 1f, false)]
    [InlineData(nameof(color_picker.img_black), 0f, 0f, 0f, false)]
    public void A_fixed_colour_reaches_its_one_target_and_leaves_the_other_alone(string operation, float r, float g, float b, bool onText)
    {
        var (host, picker, buttons) = Picker();
        host.Press(buttons, operation);
        var expected = new RgbaF(r, g, b, 1);
        // Both targets are compared, so an operation that also coloured the other one would fail.
        Assert.Equal(onText ? expected : SceneColour, picker.input_text!.Color);
        Assert.Equal(onText ? SceneColour : expected, picker.img!.Tint);
    }

    [Fact]
    public void Opacity_turns_an_opaque_image_transparent_at_once_in_the_colour_of_img_opacity_and_again_on_a_second_call()
    {
        var (host, picker, buttons) = Picker();
        // The colour is that of img_opacity; only the alpha falls, to a value just above zero that
        // is compared exactly.
        var end = new RgbaF(0.5f, 0.6f, 0.7f, 6.7055225e-07f);
        host.Press(buttons, nameof(color_picker.opacity));
        Assert.Equal(end, picker.img!.Tint);
        Assert.Equal(end, picker.img_opacity);
        // The first press has already changed img_opacity, so this one starts from the changed
        // field and must still end on the same alpha, not a lower one.
        host.Press(buttons, nameof(color_picker.opacity));
        Assert.Equal(end, picker.img.Tint);
    }

    [Fact]
    public void An_unwired_target_leaves_the_screen_as_it_was()
    {
        var (host, picker, buttons) = Picker(p => p.img = null);
        host.Press(buttons, nameof(color_picker.img_black), nameof(color_picker.opacity));
        // One error for each of the two presses: a failed operation does not keep the next from
        // running.
        Assert.Equal(2, host.Errors.Count());
        Assert.Equal(SceneColour, picker.input_text!.Color);
        // The first step of opacity stands: its colour holds the starting alpha.
        Assert.Equal(0.99f, picker.img_opacity.A);
    }

    /// <summary>
    /// Holds what the scene callback produces. Being a class, it can be created first and filled
    /// from inside the callback while the host is still under construction.
    /// </summary>
    private sealed class Mixer
    {
        public TestHost Host = null!;
        public color_swatch Swatch = null!;
        public Dictionary<string, Button> Buttons = null!;

        /// <summary>
        /// Only sets values. The sliders are not bound to an operation in this fixture, so a test
        /// sets them first and then presses a button.
        /// </summary>
        public void Sliders(float r, float g, float b, float a) =>
            (Swatch.Red!.Value, Swatch.Green!.Value, Swatch.Blue!.Value, Swatch.Opacity!.Value) = (r, g, b, a);
    }

    /// <summary>
    /// Adds one listed image per alpha, all with SceneColour's red, green and blue. Without
    /// arguments the list stays empty.
    /// </summary>
    private static Mixer Swatch(params float[] listAlphas)
    {
        var mixer = new Mixer();
        mixer.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            var s = mixer.Swatch = f.Object("swatch").AddComponent<color_swatch>();
            (s.Red, s.Green, s.Blue, s.Opacity) = (f.Widget<Slider>("red"), f.Widget<Slider>("green"), f.Widget<Slider>("blue"), f.Widget<Slider>("opacity"));
            s.image1 = f.Image("image1");
            s.text = f.Label("text", "Harbour Rovers");
            s.text.Color = new RgbaF(0.2f, 0.2f, 0.2f, 0.5f);
            foreach (var alpha in listAlphas)
            {
                // The count is read before the image is added, so the names run listed0, listed1
                // and so on.
                var image = f.Image($"listed{s.img.Count}");
                image.Tint = SceneColour.WithAlpha(alpha);
                s.img.Add(image);
            }
            mixer.Buttons = f.Buttons(s, nameof(color_swatch.change_color), nameof(color_swatch.text_color), nameof(color_swatch.img_color));
        });
        mixer.Host.Step();
        return mixer;
    }

    [Fact]
    public void Sliders_give_image1_all_four_channels_and_the_text_and_the_listed_images_keep_their_own_alpha()
    {
        var m = Swatch(1f, 0.25f);
        m.Sliders(1, 0, 0, 0.5f);
        m.Host.Press(m.Buttons, nameof(color_swatch.change_color));
        Assert.Equal(new RgbaF(1, 0, 0, 0.5f), m.Swatch.image1!.Tint);

        // The opacity slider now stands at 0.1, an alpha that neither the text (0.5) nor the
        // images (1 and 0.25) have, so any of them taking it over would show.
        m.Sliders(0.25f, 0.75f, 1, 0.1f);
        m.Host.Press(m.Buttons, nameof(color_swatch.text_color), nameof(color_swatch.img_color));
        Assert.Equal(new RgbaF(0.25f, 0.75f, 1, 0.5f), m.Swatch.text!.Color);
        Assert.Equal(new RgbaF(0.25f, 0.75f, 1, 1f), m.Swatch.img[0]!.Tint);
        Assert.Equal(new RgbaF(0.25f, 0.75f, 1, 0.25f), m.Swatch.img[1]!.Tint);
        // image1 keeps the colour of the first press, as neither text_color nor img_color writes
        // to it.
        Assert.Equal(new RgbaF(1, 0, 0, 0.5f), m.Swatch.image1.Tint);
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void An_empty_slot_in_the_image_list_stops_img_color_there()
    {
        var m = Swatch(1f, 1f, 1f);
        var last = m.Swatch.img[2]!;
        m.Swatch.img[1] = null;
        m.Sliders(0, 1, 0, 1);
        m.Host.Press(m.Buttons, nameof(color_swatch.img_color));
        Assert.Equal(new RgbaF(0, 1, 0, 1), m.Swatch.img[0]!.Tint);
        // This image was listed with alpha 1, the same as SceneColour's, so the whole colour can
        // be compared.
        Assert.Equal(SceneColour, last.Tint);
        Assert.StartsWith("NullReferenceException in color_swatch.img_color", Assert.Single(m.Host.Errors));
    }
}
