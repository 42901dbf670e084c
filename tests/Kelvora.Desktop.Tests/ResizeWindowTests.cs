namespace Kelvora.Desktop.Tests;

/// <summary>What the window shows after its size changes: the picture where the program says its controls are.</summary>
public class ResizeWindowTests
{
    private static bool PlayGreen((byte r, byte g, byte b) c) => c.g > 180 && c.r < 90 && c.b < 150;

    // The share of a band of rows across Play's middle that is Play's green.
    private static double Green(Screenshot s, float y, float height) =>
        s.Count(300, y, 480, height, PlayGreen) / (double)Math.Max(1, s.Count(300, y, 480, height, _ => true));

    [WindowFact]
    public void After_a_resize_the_picture_lies_where_the_controls_are()
    {
        using var app = RunningApp.Start();
        app.WaitFor(s => s.Near(540, 1190, 0x2B, 0xD9, 0x6B), "the menu's Play button");
        // As a window manager fits a tall window to a shorter screen; then taller again.
        foreach (var (width, height) in new[] { (506, 901), (600, 1000), (540, 960) })
        {
            app.ResizeWindow(width, height);
            // Play spans 1120 to 1260 on the canvas: its top and bottom rows are green, the rows just outside are not.
            app.WaitFor(s => Green(s, 1126, 8) > 0.9 && Green(s, 1246, 8) > 0.9 && Green(s, 1090, 20) == 0 && Green(s, 1275, 20) == 0,
                $"Play drawn where it is at {width} x {height}");
        }
    }

    [WindowFact]
    public void After_twenty_switches_between_the_layouts_the_window_shows_what_a_fresh_window_of_its_size_shows()
    {
        Screenshot switched;
        using (var app = OnTheSheet())
        {
            for (int i = 0; i < 20; i++)
            {
                bool wide = i % 2 == 1;
                RunningApp.Tool("xdotool", "windowsize", app.WindowId, wide ? "1280" : "540", wide ? "800" : "960");
                app.WaitFor(_ => app.CanvasInWindow().height == (wide ? 800 : 960), $"the sheet drawn at switch {i + 1}");
            }
            switched = Settled(app);
        }
        using var fresh = OnTheSheet();
        var first = Settled(fresh);
        int differing = switched.PixelsDifferingFrom(first);
        if (differing > 0)
        {
            string path = Path.Combine(Path.GetTempPath(), $"kelvora-switched-{Guid.NewGuid():N}.ppm");
            switched.SavePpm(path);
            Assert.Fail($"{differing} pixels differ from a fresh window's; the switched window: {path}");
        }
    }

    [WindowFact]
    public void A_window_brought_back_from_beyond_the_screens_edge_shows_all_of_itself_again()
    {
        using var app = OnTheSheet();
        RunningApp.Tool("xdotool", "windowmove", app.WindowId, "0", "0");
        var before = Settled(app);
        // Half beyond the right edge of the 1280 pixels wide screen, then back: the server kept nothing of that half.
        RunningApp.Tool("xdotool", "windowmove", app.WindowId, "640", "0");
        app.WaitFrames(10);
        RunningApp.Tool("xdotool", "windowmove", app.WindowId, "0", "0");
        var after = Settled(app);
        Assert.Equal(0, after.PixelsDifferingFrom(before));
    }

    /// <summary>A wide window on the sheet, the pointer off it so that nothing shows a hover.</summary>
    private static RunningApp OnTheSheet()
    {
        var app = RunningApp.Start("--window", "1280x800");
        app.Click("Play");
        app.WaitFor(_ => app.IsShown("UI/Toolbar/Menu1/OpenFormation"), "the sheet");
        RunningApp.Tool("xdotool", "mousemove", "1279", "1023");
        return app;
    }

    /// <summary>The window once its size has long stopped changing and its pictures are drawn again.</summary>
    private static Screenshot Settled(RunningApp app)
    {
        app.WaitFrames(60);
        return app.CaptureWindow();
    }
}
