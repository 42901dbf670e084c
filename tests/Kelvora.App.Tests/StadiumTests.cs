/*
 * Checks the nine stadium buttons, each of which gives the pitch an artwork and sets a pair of
 * tints, and a small component that logs a line per object. Dressed wires a Stadium to two images
 * and a chosen number of artworks, then steps once so that the opening look has been applied. The
 * tests press buttons by method name, comparing sprites by reference and tints by value. The
 * background image keeps its sprite in these tests, and only its tint follows the scheme.
 */
using Kelvora.App.Pitch;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class StadiumTests
{
    private sealed record Setup(TestHost Host, Stadium Stadium, Sprite[] Artworks, Sprite Surround, Dictionary<string, Button> Buttons);

    /// <summary>
    /// Gives Stadium_0 to Stadium_8, which must match the component's method names because the
    /// buttons are bound and pressed by them.
    /// </summary>
    private static readonly string[] Operations = Enumerable.Range(0, 9).Select(i => $"Stadium_{i}").ToArray();

    /// <summary>A stadium over two images that the designer left in another sprite and tint.</summary>
    private static Setup Dressed(int artworks = 3)
    {
        // Assigned inside the scene builder below, so these hold nothing until it has run.
        Stadium stadium = null!;
        Dictionary<string, Button> buttons = null!;
        var sprites = Enumerable.Range(0, artworks).Select(i => Sprite.Whole(new Texture(2, 3, name: $"artwork{i}"))).ToArray();
        var surround = Sprite.Whole(new Texture(4, 4, name: "surround"));
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            stadium = f.Object("stadium").AddComponent<Stadium>();
            stadium.Pitch = f.Image("pitch");
            // This sprite and the half-transparent red belong to no scheme, so the opening checks
            // prove that both were replaced, alpha included.
            stadium.Pitch.Sprite = Sprite.Whole(new Texture(1, 1, name: "designer's"));
            stadium.Pitch.Tint = new RgbaF(1, 0, 0, 0.5f);
            stadium.Background = f.Image("background");
            stadium.Background.Sprite = surround;
            stadium.PitchBackground = sprites;
            buttons = f.Buttons(stadium, Operations);
        });
        host.Step();
        return new Setup(host, stadium, sprites, surround, buttons);
    }

    /// <summary>
    /// Takes channels from 0 to 255 and gives the opaque float colour that an image's Tint holds.
    /// </summary>
    private static RgbaF Tint(byte r, byte g, byte b) => new Rgba8(r, g, b, 255).ToRgbaF();

    [Fact]
    public void The_sheet_opens_on_artwork_0_in_grey_and_the_background_keeps_its_sprite()
    {
        var s = Dressed();
        Assert.Same(s.Artworks[0], s.Stadium.Pitch!.Sprite);
        Assert.Equal(Tint(89, 89, 89), s.Stadium.Pitch.Tint);
        Assert.Equal(Tint(27, 27, 27), s.Stadium.Background!.Tint);
        Assert.Same(s.Surround, s.Stadium.Background.Sprite);
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void Each_button_gives_its_artwork_and_scheme_pressed_once_or_twice_after_any_other()
    {
        // A scheme is a pair of tints, one for the pitch and one for the background around it.
        RgbaF grey = Tint(89, 89, 89), greyAround = Tint(27, 27, 27);
        RgbaF green = Tint(40, 180, 50), greenAround = Tint(45, 89, 42);
        RgbaF blue = Tint(71, 142, 210), blueAround = Tint(44, 82, 135);
        (string operation, int artwork, RgbaF pitch, RgbaF background)[] table =
        [
            (nameof(Stadium.Stadium_0), 0, grey, greyAround),
            (nameof(Stadium.Stadium_1), 0, green, greenAround),
            (nameof(Stadium.Stadium_2), 0, blue, blueAround),
            (nameof(Stadium.Stadium_3), 1, green, greenAround),
            (nameof(Stadium.Stadium_4), 1, blue, blueAround),
            (nameof(Stadium.Stadium_5), 1, grey, greyAround),
            (nameof(Stadium.Stadium_6), 2, green, greenAround),
            (nameof(Stadium.Stadium_7), 2, blue, blueAround),
            (nameof(Stadium.Stadium_8), 2, grey, greyAround),
        ];
        var s = Dressed();
        var (pitch, background) = (s.Stadium.Pitch!, s.Stadium.Background!);
        // Tries every ordered pair of buttons, 9 × 9 = 81 with a button after itself included, so
        // no result may depend on the look before it.
        foreach (var before in table)
        {
            foreach (var (operation, artwork, pitchTint, backgroundTint) in table)
            {
                s.Host.Press(s.Buttons, before.operation);
                // The second press shows that repeating a button neither toggles nor advances
                // anything.
                for (int times = 0; times < 2; times++)
                {
                    s.Host.Press(s.Buttons, operation);
                    Assert.Same(s.Artworks[artwork], pitch.Sprite);
                    Assert.Equal(pitchTint, pitch.Tint);
                    Assert.Equal(backgroundTint, background.Tint);
                    Assert.Same(s.Surround, background.Sprite);
                }
            }
        }
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void An_artwork_the_array_lacks_is_an_error_and_changes_nothing()
    {
        // Two artworks fill indexes 0 and 1, while Stadium_6 asks for index 2.
        var s = Dressed(artworks: 2);
        s.Host.Press(s.Buttons, nameof(Stadium.Stadium_6));
        Assert.StartsWith("IndexOutOfRangeException in Stadium.Stadium_6 on 'stadium'", Assert.Single(s.Host.Errors));
        // The opening sprite and both tints must survive, so the lookup has to fail before
        // anything is assigned.
        Assert.Same(s.Artworks[0], s.Stadium.Pitch!.Sprite);
        Assert.Equal(Tint(89, 89, 89), s.Stadium.Pitch.Tint);
        Assert.Equal(Tint(27, 27, 27), s.Stadium.Background!.Tint);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_background_log_writes_one_line_per_object(int objects)
    {
        background log = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            log = f.Object("log").AddComponent<background>();
            log.background_array = f.Objects("entry", objects).ToArray();
        });
        host.Step();
        log.background_image();
        // The log folds repeats into one line with a count.
        var lines = host.LogSink.Entries.Where(e => e.Text.StartsWith("Background")).ToList();
        // Counts are summed because three objects may give one entry with a count of 3. With no
        // objects there is no entry and the sum is 0.
        Assert.Equal(objects, lines.Sum(e => e.Count));
        // The text is the same for each object: the 1 is not a running number. An empty list
        // passes here, so the zero case rests on the sum above.
        Assert.All(lines, e => Assert.Equal((LogLevel.Info, "Background 1"), (e.Level, e.Text)));
    }
}
