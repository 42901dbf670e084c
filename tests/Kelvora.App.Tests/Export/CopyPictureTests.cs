/*
 * Checks that Ctrl+C on the team sheet copies a picture of the sheet, unless a text field has the
 * keyboard, in which case the field's text is copied. Both tests drive the shipped scene through
 * an ExportBed, whose fake capture records what was visible and whose encoder writes the shot
 * number into the bytes.
 */
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Export;

public class CopyPictureTests
{
    /// <summary>Frames until <paramref name="done"/>: the copy's work runs on a worker, which a loaded machine may keep waiting.</summary>
    private static void StepUntil(TestHost host, Func<bool> done)
    {
        // Real time, not scene time, limits the wait. Running out is not reported here: the
        // caller's next assertion fails instead.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            host.Step();
        }
    }

    [Theory]
    [InlineData(null, "Picture copied")]
    [InlineData("no clipboard program was found", "The picture was not copied: no clipboard program was found")]
    public void Ctrl_C_copies_the_picture_a_save_makes_and_says_how_it_went(string? refusal, string message)
    {
        var bed = new ExportBed();
        var host = bed.Host;
        host.PictureClipboard.Refusal = refusal;
        host.Load("TeamSheet");
        host.Step();
        host.PressKey(Key.C, KeyModifiers.Control);
        StepUntil(host, () => bed.Notifier.Messages.Count > 0);

        var shot = Assert.Single(bed.Capture.Shots);
        Assert.True(shot.AfterDraw && shot.ShownAtTheTime("Logo") && !shot.ShownAtTheTime("Toolbar"), "the picture is the sheet with the logo, no controls");
        // On success the bytes name shot 1, which ties the clipboard to the capture recorded
        // above; on a refusal the clipboard must hold no picture.
        Assert.Equal(refusal is null ? "PNG 1080x1920 shot 1" : null, host.PictureClipboard.Png is { } png ? System.Text.Encoding.ASCII.GetString(png) : null);
        Assert.Equal([message], bed.Notifier.Messages);
        Assert.True(host.Scene.Find("Toolbar")!.ActiveInHierarchy && !host.Scene.Find("Logo")!.ActiveSelf, "the controls are back");
    }

    [Fact]
    public void Ctrl_C_in_a_text_field_copies_its_text_not_the_picture()
    {
        var bed = new ExportBed();
        var host = bed.Host;
        host.Load("TeamSheet");
        host.Step();
        host.Click(host.Scene.Find("TabTeam")!.GetComponent<Button>()!);
        var field = host.Scene.Find("TeamNameInput")!.GetComponent<TextInput>()!;
        host.Click(field);
        field.SelectAll();
        host.PressKey(Key.C, KeyModifiers.Control);
        // A few frames give a picture copy started by mistake the chance to show up as a shot.
        host.Step(5);
        Assert.Empty(bed.Capture.Shots);
        Assert.Equal(field.Text, host.Clipboard.Text);
    }
}
