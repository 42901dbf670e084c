/*
 * Checks the words and the colours of the messages shown to the user. The first two tests compare
 * the texts that FileWords makes of folders and of write errors. The last one computes contrast
 * ratios with the helpers below it is built on, Luminance and Contrast, and holds the theme's
 * message colours against the panels and the pitch colours.
 */
using Kelvora.App.Common;
using Kelvora.App.Pitch;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Tests.Export;

public class MessageWordsTests
{
    /// <summary>
    /// The rows cover the edges of the home prefix: a trailing slash is dropped, the home folder
    /// itself gets words of its own, and /home/fanatic is not inside /home/fan although the text
    /// begins alike. An empty home leaves the path whole.
    /// </summary>
    [Theory]
    [InlineData("/home/fan/Pictures/Kelvora", "/home/fan", "Pictures/Kelvora")]
    [InlineData("/home/fan/.local/share/kelvora/", "/home/fan/", ".local/share/kelvora")]
    [InlineData("/home/fan", "/home/fan", "your home folder")]
    [InlineData("/home/fanatic/Pictures", "/home/fan", "/home/fanatic/Pictures")]
    [InlineData("/media/usb/Kelvora", "/home/fan", "/media/usb/Kelvora")]
    [InlineData("/media/usb/Kelvora", "", "/media/usb/Kelvora")]
    public void A_folder_is_named_the_way_a_file_manager_reaches_it_from_the_home_folder(string folder, string home, string words) =>
        Assert.Equal(words, FileWords.Folder(folder, home));

    [Fact]
    public void Why_a_file_was_not_written_is_told_in_plain_words_without_the_systems_file_names()
    {
        var hidden = "/home/fan/Pictures/Kelvora/.Kelvora 2026 8e1f.part";
        // The cause sits in the inner exception, so the words must come from there and not from
        // the outer "wrapped".
        Assert.Equal("/srv/Kelvora cannot be written: the disk is full. Free some space, then try again.",
            FileWords.NotWritten("/srv/Kelvora", new IOException("wrapped", new IOException($"No space left on device : '{hidden}'", 28))));
        Assert.Equal("/srv/Kelvora may not be written by Kelvora. Check the folder's permissions, then try again.",
            FileWords.NotWritten("/srv/Kelvora", new UnauthorizedAccessException($"Access to the path '{hidden}' is denied.")));
        Assert.DoesNotContain(".part", FileWords.NotWritten("/srv/Kelvora", new IOException($"Input/output error : '{hidden}'", 5)));
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted. The
    /// weights add up to 1, so black gives 0 and white 1.
    /// </summary>
    private static double Luminance(RgbaF c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter. Black on
    /// white gives 1.05 / 0.05 = 21, and two equal colours give 1.
    /// </summary>
    private static double Contrast(RgbaF a, RgbaF b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Scales bytes to the 0 to 1 range that Luminance expects, so 255 becomes 1; the alpha is
    /// replaced by 1.
    /// </summary>
    private static RgbaF F(Rgba8 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1);

    [Fact]
    public void A_message_reads_clearly_and_stands_out_from_every_panel_the_toolbar_and_the_pitch()
    {
        // 4.5 is the WCAG AA minimum for normal text; the 3 used further down is its minimum for
        // graphics.
        Assert.True(Contrast(Theme.MessageInk, Theme.MessageSurface) >= 4.5, "the message's text");
        // Its button: the note's ink as the face, the note's surface as the caption.
        Assert.True(Contrast(Theme.MessageSurface, Theme.MessageInk) >= 4.5, "the Open folder caption");
        var around = new List<RgbaF> { Theme.Night, Theme.Panel, Theme.PanelRaised, Theme.Accent, Theme.AccentDark, Theme.Warning, Theme.Danger, Theme.Hex(0x0E1830) };
        around.AddRange(Stadium.Combinations.SelectMany(c => new[] { F(c.Scheme.PitchTint), F(c.Scheme.BackgroundTint) }));
        // The light note stands out from the dark panels; its dark outline from a light pitch.
        Assert.All(around, colour => Assert.True(
            Math.Max(Contrast(Theme.MessageSurface, colour), Contrast(Theme.MessageOutline, colour)) >= 3, $"the note on {colour}"));
    }
}
