using Kelvora.App.Common;

namespace Kelvora.Desktop.Tests.Export;

/// <summary>Saving and capturing in the real program, under a virtual X screen, with real input.</summary>
public class ExportWindowTests
{
    // Canvas points of the sheet's controls.
    private const float ExportTabX = 626, ExportTabY = 1747;
    private const float CaptureX = 142, SaveX = 407, PictureX = 938, ToolbarRowY = 1846;

    private static bool White((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;
    private static bool White((byte r, byte g, byte b, byte a) c) => c.r > 200 && c.g > 200 && c.b > 200;

    private static Func<(byte r, byte g, byte b, byte a), bool> Colour(int r, int g, int b, int tolerance) =>
        c => Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    private static int PanelNavy(Screenshot s) =>
        s.Count(40, 1300, 1000, 380, c => c.r is >= 17 and <= 23 && c.g is >= 30 and <= 36 && c.b is >= 58 and <= 64);

    private static RunningApp SheetOnItsExportPage()
    {
        var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.Click(ExportTabX, ExportTabY);
        return app;
    }

    private static string WaitForFile(string folder, string pattern, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder, pattern) is [var file]) return file;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"no {what} in {folder} within 10 s");
    }

    [WindowFact]
    public void Save_puts_the_sheet_with_the_logo_and_without_the_controls_into_the_pictures_folder_and_says_where()
    {
        using var app = SheetOnItsExportPage();
        // A panel open on the screen, which the picture leaves out.
        app.Click(PictureX, ToolbarRowY);
        var live = app.WaitFor(s => PanelNavy(s) > 100_000 / 4, "the picture panel open on the screen");
        app.Click(SaveX, ToolbarRowY);

        var file = WaitForFile(Path.Combine(app.DataDir, "Pictures", "Kelvora"), "Kelvora *.png", "saved picture");
        var picture = Decoded.FromFile(file);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.Equal(0, picture.Translucent());
        Assert.True(picture.Count(250, 1722, 150, 150, Colour(0x2B, 0xD9, 0x6B, 30)) > 3000, "the logo's crest");
        Assert.True(picture.Count(430, 1722, 450, 150, White) > 2000, "the logo's name");
        Assert.True(picture.Count(40, 28, 1000, 110, White) > 1000, "the team name in the header");
        // The panel and the toolbar fill these on the screen; in the picture there is the pitch and the logo.
        Assert.True(PanelNavy(live) > 100_000 / 4, "the picture panel is open on the screen");
        // A few shirt trims may share the panel's navy; the panel itself would be a hundred thousand pixels.
        Assert.True(picture.Count(40, 1300, 1000, 380, Colour(0x14, 0x21, 0x3D, 3)) < 2000, "no panel in the picture");
        Assert.Equal(0, picture.Count(0, 1700, 1080, 220, Colour(0x0E, 0x18, 0x30, 2)));

        // The message over the window says where the picture went ...
        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Done), "the message that the picture was saved");
        Assert.Contains("####SaveImageLocation#### " + file, app.Output);
        Assert.Contains("==Save image path==" + file, app.Output);

        // ... and a capture taken while it shows leaves it out; that capture keeps the controls.
        app.Click("ClosePreview");
        app.Click(CaptureX, ToolbarRowY);
        Assert.True(MessageNote.Shows(app, app.Capture(), MessageKind.Done), "the message is still on the screen");
        var note = app.MessageAt()!.Value;
        var capture = Decoded.FromFile(WaitForFile(Path.Combine(app.DataDir, "data"), "capture*.png", "capture"));
        Assert.True(MessageNote.In(capture, note) < 50, "the message is not in the capture");
        Assert.True(capture.Count(0, 1700, 1080, 220, Colour(0x0E, 0x18, 0x30, 2)) > 50_000, "the toolbar is in the capture");
    }

    [WindowFact]
    public void A_save_that_fails_brings_the_controls_back_and_says_why()
    {
        using var app = SheetOnItsExportPage();
        var pictures = Path.Combine(app.DataDir, "Pictures");
        File.WriteAllText(pictures, "a file where the Pictures folder should be");

        app.Click(SaveX, ToolbarRowY);

        app.WaitFor(s => MessageNote.Shows(app, s, MessageKind.Failed), "the message that the picture was not saved");
        app.WaitForOutput("the picture was not saved", TimeSpan.FromSeconds(5));
        Assert.Contains("[error]", app.Output);
        app.Click("ClosePreview");
        // Left of the caption, where the button shows its own green.
        app.WaitFor(s => s.Near(SaveX - 90, ToolbarRowY, 0x2B, 0xD9, 0x6B), "the toolbar's Save button back on the screen");
        Assert.True(File.Exists(pictures));
    }
}
