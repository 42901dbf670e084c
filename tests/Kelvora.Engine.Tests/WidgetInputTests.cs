/*
 * Drives buttons, sliders, dropdowns and text inputs through a test host as a user would, with
 * pointer, keys, wheel and clipboard. Scenes are built in a callback, where widget events are
 * bound by method name to a Target component that lists the calls it gets. The tests then act
 * through the host and compare that list, the widget's state or the host's errors. Text tests also
 * cover whole characters, length limits and the scrolling of very long text.
 */
using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

public class WidgetInputTests
{
    /// <summary>Records the operations the scene binds to it.</summary>
    public sealed class Target : Component
    {
        public List<string> Calls { get; } = new();
        public void Plain() => Calls.Add("plain");
        /// <summary>
        /// Bindings find methods by name, so the name must stay as it is spelled in the Bind calls.
        /// </summary>
        public void play(string scene) => Calls.Add($"play {scene}");
        public void DropDown(int value) => Calls.Add($"dropdown {value}");
        public void Level(float value) => Calls.Add($"level {value}");
        public void Flag(bool on) => Calls.Add($"flag {on}");
        /// <summary>
        /// Lets a test see what becomes of an exception thrown by a bound method.
        /// </summary>
        public void Fails() => throw new InvalidOperationException("no");
    }

    /// <summary>
    /// Puts the widget in screen space, so the positions given here are in the same coordinates as
    /// the pointer's.
    /// </summary>
    private static T Widget<T>(Scene scene, string name, float x, float y, float w = 200, float h = 80) where T : Component, new()
    {
        var obj = scene.CreateObject(name, null, Space.Screen);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.Transform.Size = new Vector2(w, h);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void Bindings_carry_their_argument_or_the_event_value()
    {
        Button button = null!, failing = null!;
        Dropdown dropdown = null!;
        Slider slider = null!;
        TextInput input = null!;
        var host = new TestHost(scene =>
        {
            var t = scene.CreateObject("target").AddComponent<Target>();
            button = Widget<Button>(scene, "button", 200, 200);
            // An argument given at binding time is passed on each click. The dropdown and slider
            // below are bound without one, so their methods get the event's new value.
            button.Clicked.Bind(t, "play", "TeamSheet");
            button.Clicked.Bind(t, "Flag", true);
            failing = Widget<Button>(scene, "failing", 200, 400);
            // Bound before "Plain" on the same button, to show that a throwing method does not
            // stop the ones after it.
            failing.Clicked.Bind(t, "Fails");
            failing.Clicked.Bind(t, "Plain");
            dropdown = Widget<Dropdown>(scene, "dropdown", 600, 200);
            dropdown.SetEntries(new[] { "4-4-2", "4-3-3", "3-5-2" });
            dropdown.Changed.Bind(t, "DropDown");
            slider = Widget<Slider>(scene, "slider", 600, 600, 400, 40);
            slider.Changed.Bind(t, "Level");
            input = Widget<TextInput>(scene, "input", 200, 800, 400);
            input.EditEnded.Bind(t, "Plain");
        });
        var calls = host.Scene.FindComponent<Target>()!.Calls;
        host.Step();

        host.Click(button);
        host.Click(failing);
        host.Select(dropdown, 2);
        host.Slide(slider, 0.5f);
        // Typing ends with Enter unless told otherwise, which ends the edit and adds the last
        // "plain".
        host.Type(input, "Ada");

        Assert.Equal(new[] { "play TeamSheet", "flag True", "plain", "dropdown 2", "level 0.5", "plain" }, calls);
        Assert.Equal("InvalidOperationException in Target.Fails on 'target': no", Assert.Single(host.Errors));
        Assert.Equal("Ada", input.Text);
    }

    /// <summary>
    /// The cases are a name that does not exist, a method that needs an argument but gets none, and
    /// one that takes none but gets a number. The error shows the argument's type, so 3 appears as
    /// Int32.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, "Target.Missing()")]
    [InlineData("play", null, "Target.play()")]
    [InlineData("Plain", 3, "Target.Plain(Int32)")]
    public void Binding_an_unknown_operation_fails_the_build_naming_scene_object_and_operation(string operation, object? argument, string named)
    {
        var host = new TestHost();
        host.Runtime.Register("Broken", scene =>
        {
            var t = scene.CreateObject("target").AddComponent<Target>();
            Widget<Button>(scene, "the button", 0, 0).Clicked.Bind(t, operation, argument);
        });
        // A scene that fails to build gives false and one logged error instead of an exception.
        Assert.False(host.Runtime.LoadSceneNow("Broken"));
        var error = Assert.Single(host.Errors);
        Assert.Contains("scene 'Broken'", error);
        Assert.Contains("'the button'", error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_widget_and_a_disabled_button_swallows_it()
    {
        Button under = null!, over = null!;
        var host = new TestHost(scene =>
        {
            var t = scene.CreateObject("target").AddComponent<Target>();
            under = Widget<Button>(scene, "under", 100, 100);
            under.Clicked.Bind(t, "play", "under");
            // Same place and size as the first button but created later, so it lies on top.
            over = Widget<Button>(scene, "over", 100, 100);
            over.Clicked.Bind(t, "play", "over");
        });
        var calls = host.Scene.FindComponent<Target>()!.Calls;
        host.Click(new Vector2(100, 100));
        over.Interactable = false;
        // The top button is now disabled, yet it still takes the click: the list keeps its single
        // entry and the button below hears nothing.
        host.Click(new Vector2(100, 100));
        Assert.Equal(new[] { "play over" }, calls);
    }

    [Fact]
    public void A_button_clicks_only_when_released_over_it()
    {
        Button button = null!;
        var host = new TestHost(scene =>
        {
            var t = scene.CreateObject("target").AddComponent<Target>();
            button = Widget<Button>(scene, "b", 100, 100);
            button.Clicked.Bind(t, "Plain");
        });
        host.Pointer(new Vector2(100, 100), true);
        Assert.True(button.Pressed);
        // Letting go far from the button ends the press without a click.
        host.Pointer(new Vector2(900, 900), false);
        Assert.Empty(host.Scene.FindComponent<Target>()!.Calls);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void Text_editing_keys_work_on_whole_characters()
    {
        TextInput input = null!;
        var host = new TestHost(scene => input = Widget<TextInput>(scene, "input", 300, 300, 400));
        // The thumb with its skin tone is one character to the user, but two code points and four
        // UTF-16 units. No Enter is pressed, so the field stays in edit.
        host.Type(input, "Zoë 👍🏽 ok", pressEnter: false);
        // Control with Backspace removes the word "ok" and leaves the space before it.
        host.PressKey(Key.Backspace, KeyModifiers.Control);
        Assert.Equal("Zoë 👍🏽 ", input.Text);
        // The first press removes the space and the second the whole emoji; deleting by unit or
        // code point would leave part of it behind.
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Backspace);
        Assert.Equal("Zoë ", input.Text);
        host.PressKey(Key.Home);
        // Selects the "Z" from the start of the line, which the cut then moves to the clipboard.
        host.PressKey(Key.Right, KeyModifiers.Shift);
        host.PressKey(Key.X, KeyModifiers.Control);
        Assert.Equal("oë ", input.Text);
        host.PressKey(Key.End);
        // The caret is at the end, so the cut letter is added after the space.
        host.PressKey(Key.V, KeyModifiers.Control);
        Assert.Equal("oë Z", input.Text);
        Assert.Equal("Z", host.Clipboard.Text);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_paste()
    {
        TextInput input = null!;
        var host = new TestHost(scene =>
        {
            input = Widget<TextInput>(scene, "input", 300, 300, 400);
            input.CharacterLimit = 3;
        });
        host.Type(input, "10", pressEnter: false);
        host.Clipboard.Text = "99";
        // Two of the three places are taken, so only the first 9 of the pasted "99" fits.
        host.PressKey(Key.V, KeyModifiers.Control);
        Assert.Equal("109", input.Text);
    }

    /// <summary>Every character 10 pixels wide; counts the measures.</summary>
    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Can be set, so that a test can start the count again after the typing and count only a
        /// click.
        /// </summary>
        public int Calls { get; set; }

        public float Width(Graphics.FontRef font, float size, string text)
        {
            Calls++;
            // Ignores font and size, so a position in the text can be worked out as its index
            // times 10.
            return text.Length * 10;
        }
    }

    [Fact]
    public void A_click_in_a_long_scrolled_field_places_the_caret_on_the_character_under_it_with_a_few_measures_and_the_text_stays_put()
    {
        TextInput input = null!;
        var host = new TestHost(scene => input = Widget<TextInput>(scene, "address", 300, 300, 400));
        var measurer = new FixedWidthMeasurer();
        host.Runtime.Services.Set<ITextMeasurer>(measurer);
        // A limit of 0 means no limit, which the 100,000 characters typed next need.
        input.CharacterLimit = 0;
        host.Type(input, string.Concat(Enumerable.Repeat("0123456789", 10_000)), pressEnter: false);
        var rect = input.Transform.CanvasRect;
        float padding = TextInputLayout.Padding(input);
        // Drawn as the host draws it: the caret is at the end, so the text shifts left until the end shows.
        float Draw() => TextInputLayout.Scroll(input, rect.Width, input.Caret * 10, input.Text.Length * 10);
        float scroll = Draw();
        // The text is 1,000,000 pixels wide and the field 400, so with the caret at the end nearly
        // all of it is scrolled off to the left.
        Assert.True(scroll > 990_000);

        measurer.Calls = 0;
        // 73 pixels into what shows: 3 pixels past the boundary before character 'at'.
        int at = (int)(scroll / 10) + 7;
        // Turns a place in the text into a place on screen: add the field's left edge and padding,
        // take away the scroll. Three pixels into a character 10 wide is nearer its left side, so
        // the caret must land before it.
        host.Click(new Vector2(rect.X + padding + (at * 10 + 3 - scroll), rect.Center.Y));

        Assert.Equal(at, input.Caret);
        // Halving 100,000 characters down to one takes about 17 steps, so 40 leaves room for a
        // search but not for measuring character by character.
        Assert.InRange(measurer.Calls, 1, 40);
        // The caret is in view: the text does not move under the pointer.
        Assert.Equal(scroll, Draw());
        host.PressKey(Key.Home);
        // With the caret at the start there is nothing to scroll past.
        Assert.Equal(0, Draw());
    }

    [Fact]
    public void A_field_holds_one_line_within_its_limit_however_its_text_arrives()
    {
        TextInput input = null!;
        var host = new TestHost(scene => input = Widget<TextInput>(scene, "team", 300, 300, 400));

        // The line break pair becomes one space, and so do the tab and the line separator. The
        // escape character is dropped, but the "[31m" after it is plain text and stays.
        input.SetTextWithoutNotify("Reds\r\nUnited\tFC\u001b[31m\u2028B");
        Assert.Equal("Reds United FC[31m B", input.Text);
        input.Text = "North\nEnd";
        Assert.Equal("North End", input.Text);
        // Far more than the default limit, with a line break at the end, so the paste has to be
        // cut as well as cleaned.
        host.Clipboard.Text = new string('x', 100_000) + "\n";
        host.Click(input);
        // The paste goes in after "North End", and the old and new text together are cut to the
        // limit.
        host.PressKey(Key.V, KeyModifiers.Control);
        Assert.StartsWith("North Endxxx", input.Text);
        Assert.Equal(TextInput.DefaultCharacterLimit, input.Text.Length);
    }

    [Fact]
    public void Tab_moves_focus_and_ends_editing_of_the_input_it_leaves()
    {
        TextInput first = null!, second = null!;
        var host = new TestHost(scene =>
        {
            var t = scene.CreateObject("target").AddComponent<Target>();
            first = Widget<TextInput>(scene, "first", 300, 300, 400);
            first.EditEnded.Bind(t, "Plain");
            second = Widget<TextInput>(scene, "second", 300, 500, 400);
        });
        host.Type(first, "a", pressEnter: false);
        // Tab both moves the focus and ends the edit, so EditEnded fires once without Enter.
        host.PressKey(Key.Tab);
        Assert.True(second.Focused);
        Assert.False(first.Focused);
        Assert.Equal(new[] { "plain" }, host.Scene.FindComponent<Target>()!.Calls);
        // Adds text without naming a widget, so it reaches whichever field has the focus in the
        // next frame.
        host.Runtime.Input.AddText("b");
        host.Step();
        Assert.Equal("b", second.Text);
    }

    [Fact]
    public void Dropdown_works_with_keys_and_wheel()
    {
        Dropdown dropdown = null!;
        var host = new TestHost(scene =>
        {
            dropdown = Widget<Dropdown>(scene, "d", 500, 300);
            dropdown.SetEntries(Enumerable.Range(0, 12).Select(i => $"entry {i}"));
            dropdown.VisibleEntries = 5;
        });
        host.Click(dropdown);
        Assert.True(dropdown.IsOpen);
        host.PointerTo(dropdown.ListRect.Center);
        // Three notches down move the first row shown from 0 to 3; with 12 entries and 5 visible
        // it could go as far as 7.
        host.Runtime.Input.SetFrame(dropdown.ListRect.Center, false, -3);
        host.Runtime.RunFrame(TestHost.Frame);
        Assert.Equal(3, dropdown.FirstShown);
        // The wheel moved only the view: the keys still start from entry 0, so Down and Enter
        // choose entry 1.
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        // With the list closed, Down changes the value directly, without Enter.
        host.PressKey(Key.Down);
        Assert.Equal(2, dropdown.Value);
    }
}
