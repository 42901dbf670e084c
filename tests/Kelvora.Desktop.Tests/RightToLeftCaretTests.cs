using System.Numerics;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests;

/// <summary>A text field holding Arabic, measured with the machine's real fonts: where a click, the arrows and typing put the caret.</summary>
public sealed class RightToLeftCaretTests : IDisposable
{
    // Meem, hah, meem, dal: joined, and drawn with the first letter at the right.
    private const string Muhammad = "\u0645\u062D\u0645\u062F";
    private const string Beh = "\u0628";

    private readonly TextRenderer _text = new(new FontSlots(_ => { }), _ => { });

    public void Dispose() => _text.Dispose();

    private (TestHost host, TextInput field) Field(string text)
    {
        TextInput field = null!;
        var host = new TestHost(scene =>
        {
            var obj = scene.CreateObject("Field", null, Space.Screen);
            obj.Transform.LocalPosition = new Vector3(540, 500, 0);
            obj.Transform.Size = new Vector2(900, 100);
            field = obj.AddComponent<TextInput>();
        });
        host.Runtime.Services.Set<ITextMeasurer>(new TextMeasurer(_text));
        host.Type(field, text, pressEnter: false);
        return (host, field);
    }

    private float[] Stops(TextInput field) => _text.Caret(field.Font.Slot, field.Text, field.FontSize)!.Stops;

    [Fact]
    public void Caret_places_in_Arabic_run_from_the_right_edge_leftwards_and_on_into_a_Latin_run_at_its_own_end()
    {
        var (_, field) = Field(Muhammad);
        var stops = Stops(field);
        float width = _text.Measure(0, Muhammad, field.FontSize).X;
        Assert.Equal(width, stops[0], 0.01f);
        Assert.Equal(0, stops[4], 0.01f);
        for (int i = 1; i < stops.Length; i++) Assert.True(stops[i] < stops[i - 1] - 1, $"place {i} at {stops[i]}, not left of place {i - 1} at {stops[i - 1]}");

        // "Team" then an Arabic word: the Latin places rise, the Arabic ones fall back from the far right to where the Latin ends.
        var mixed = Stops(Field("Team \u0639\u0644\u064A").field);
        Assert.Equal(0, mixed[0], 0.01f);
        for (int i = 1; i <= 5; i++) Assert.True(mixed[i] > mixed[i - 1]);
        Assert.True(mixed[6] > mixed[7] && mixed[7] > mixed[8]);
        Assert.Equal(mixed[5], mixed[8], 0.01f);
    }

    [Fact]
    public void A_click_on_an_Arabic_name_puts_the_caret_at_the_place_drawn_under_it()
    {
        var (host, field) = Field(Muhammad);
        var stops = Stops(field);
        var rect = field.Transform.CanvasRect;
        float left = rect.X + TextInputLayout.Padding(field);
        for (int i = 0; i < stops.Length; i++)
        {
            host.Click(new Vector2(left + stops[i] + 1, rect.Center.Y));
            Assert.Equal(i, field.Caret);
        }
    }

    [Fact]
    public void The_arrows_move_the_caret_the_way_they_point_and_a_typed_letter_lands_where_it_stands()
    {
        var (host, field) = Field(Muhammad);
        host.PressKey(Key.Home);
        Assert.Equal(0, field.Caret);
        // Leftwards on the screen is onwards through a right-to-left word.
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        Assert.Equal(2, field.Caret);
        host.PressKey(Key.Right);
        Assert.Equal(1, field.Caret);
        // How far in from the text's right edge the caret stands.
        float FromRight(int place) => Stops(field)[0] - Stops(field)[place];
        float drawnAt = FromRight(1);

        host.Runtime.Input.AddText(Beh);
        host.Step();
        Assert.Equal("\u0645" + Beh + "\u062D\u0645\u062F", field.Text);
        Assert.Equal(2, field.Caret);
        // The new letter went in just left of where the caret stood, and the caret now stands to its left.
        Assert.True(FromRight(2) > drawnAt + 5);
        Assert.Equal(drawnAt, FromRight(1), 0.5f);

        // At the left end nothing lies further left; rightwards goes back a letter.
        host.PressKey(Key.End);
        host.PressKey(Key.Left);
        Assert.Equal(5, field.Caret);
        host.PressKey(Key.Right);
        Assert.Equal(4, field.Caret);

        // A selection made leftwards, then Left: the caret goes to its left end.
        host.PressKey(Key.Home);
        host.PressKey(Key.Left, KeyModifiers.Shift);
        host.PressKey(Key.Left, KeyModifiers.Shift);
        Assert.Equal((0, 2), (field.SelectionStart, field.SelectionEnd));
        host.PressKey(Key.Right);
        Assert.Equal((0, false), (field.Caret, field.HasSelection));
    }

    [Fact]
    public void Control_and_the_arrows_go_by_words_the_way_they_point_in_a_right_to_left_line()
    {
        var (host, field) = Field(Muhammad + " \u0639\u0644\u064A");
        host.PressKey(Key.Home);
        host.PressKey(Key.Left, KeyModifiers.Control);
        Assert.Equal(4, field.Caret);
        host.PressKey(Key.Left, KeyModifiers.Control);
        Assert.Equal(8, field.Caret);
        host.PressKey(Key.Right, KeyModifiers.Control);
        Assert.Equal(5, field.Caret);
    }
}

/// <summary>The caret in an Arabic team name in the real window: Home puts it at the name's right end, End at its left.</summary>
public class RightToLeftCaretWindowTests
{
    [WindowFact]
    public void Home_and_End_put_the_caret_at_the_right_and_left_ends_of_an_Arabic_name()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.Click("TabTeam");
        app.Click("TeamNameInput");
        app.Key("ctrl+a");
        // Beh, noon, teh: short letters, so only the caret stands the field's full height.
        app.Paste("\u0628\u0646\u062A");
        var field = app.DrawnAt("TeamNameInput");

        // Canvas columns across the field where the caret's bar stands, and where letters' ink is.
        static bool Ink((byte r, byte g, byte b) c) => c.r < 110 && c.g < 110 && c.b < 130;
        (List<float> bars, float left, float right) Columns(Screenshot s)
        {
            var bars = new List<float>();
            float left = float.MaxValue, right = float.MinValue;
            for (float x = field.x + 12; x < field.x + field.width - 12; x += 2)
            {
                int run = 0, longest = 0, ink = 0;
                for (float y = field.y + 4; y < field.y + field.height - 4; y += 2)
                {
                    bool dark = Ink(s.At(x, y));
                    run = dark ? run + 1 : 0;
                    longest = Math.Max(longest, run);
                    if (dark) ink++;
                }
                // The caret is the text's height and a little more: 44 canvas pixels in a 40-pixel font.
                if (longest * 2 >= 40) bars.Add(x);
                else if (ink > 0) (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
            return (bars, left, right);
        }
        bool CaretAt(Screenshot s, bool rightEnd)
        {
            var (bars, left, right) = Columns(s);
            return bars.Count > 0 && right > left && (rightEnd ? bars.Min() >= right - 6 : bars.Max() <= left + 6);
        }

        app.Key("Home");
        app.WaitFor(s => CaretAt(s, rightEnd: true), "the caret at the right end of the name after Home");
        app.Key("End");
        app.WaitFor(s => CaretAt(s, rightEnd: false), "the caret at the left end of the name after End");
    }
}
