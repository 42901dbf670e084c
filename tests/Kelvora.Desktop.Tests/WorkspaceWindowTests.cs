namespace Kelvora.Desktop.Tests;

/// <summary>The wide layout in the real window: the sheet whole beside the controls, and resizing between the layouts.</summary>
public class WorkspaceWindowTests
{
    private static bool IsPitch((byte r, byte g, byte b) c) => c.r > 45 && Math.Abs(c.r - c.g) < 16 && Math.Abs(c.g - c.b) < 16;

    // The whole pitch, in canvas pixels, and its top half, which no panel covers in either layout.
    private static int Pitch(Screenshot s) => s.Count(60, 260, 960, 1400, IsPitch);
    private static int TopOfPitch(Screenshot s) => s.Count(60, 260, 960, 600, IsPitch);

    private static readonly string[] Openers =
    [
        "UI/Toolbar/Menu1/OpenCard", "UI/Toolbar/Menu1/OpenFormation", "UI/Toolbar/Menu1/OpenRatings", "UI/Toolbar/Menu1/OpenEdit",
        "UI/Toolbar/Menu2Tab", "UI/Toolbar/Menu2/OpenKits", "UI/Toolbar/Menu2/OpenTeamKits", "UI/Toolbar/Menu2/OpenPitch",
        "UI/Toolbar/Menu2/OpenStadium", "UI/Toolbar/Menu2/OpenColours",
    ];

    [WindowFact]
    public void In_a_wide_window_no_panel_covers_the_sheet()
    {
        using var app = RunningApp.Start("--window", "1280x800");
        app.Click("Play");
        app.WaitFor(s => Pitch(s) > 0, "the sheet");
        var canvas = app.CanvasInWindow();
        // Full height: the sheet is as tall as the window, and the controls' column lies beside it.
        Assert.Equal(800, canvas.height, 1.0);
        Assert.True(canvas.x + 2 * canvas.width <= 1280 + 1, "the column fits beside the sheet");
        app.WaitFrames(30);
        var whole = app.Capture();
        Assert.True(Pitch(whole) > 0.5 * 960 * 1400 * Math.Pow(canvas.height / 1920, 2), "the whole pitch is drawn");
        foreach (var opener in Openers)
        {
            app.Click(opener);
            var shot = app.Capture();
            Assert.True(Pitch(shot) > 0.97 * Pitch(whole), $"after {opener} the pitch is covered ({Pitch(shot)} of {Pitch(whole)})");
        }
    }

    // Strips of the wide 1280 x 800 window beside the middle, where a modal layer's card never lies: the sheet's left and the column's right.
    private static readonly (int x, int y, int w, int h)[] Beside = [(200, 100, 180, 600), (900, 100, 180, 690)];

    private static int Brightness((byte r, byte g, byte b) c) => c.r + c.g + c.b;

    /// <summary>
    /// Whether every clearly lit pixel of <paramref name="before"/> beside the middle is at most
    /// <paramref name="share"/> as bright in <paramref name="now"/>, give or take the dim's own colour.
    /// </summary>
    private static bool DimmedBeside(Screenshot before, Screenshot now, double share)
    {
        int lit = 0;
        foreach (var (x0, y0, w, h) in Beside)
            for (int y = y0; y < y0 + h; y += 3)
                for (int x = x0; x < x0 + w; x += 3)
                {
                    int was = Brightness(before.At(x, y));
                    if (was < 150) continue;
                    lit++;
                    if (Brightness(now.At(x, y)) > share * was + 40) return false;
                }
        return lit > 200;
    }

    /// <summary>Waits for a modal layer dimming the whole window over <paramref name="under"/>, puts it away with Escape and waits for the window as it was.</summary>
    private static void DimsAllTillEscape(RunningApp app, Screenshot under, double share, string what)
    {
        app.WaitFor(_ => DimmedBeside(under, app.CaptureWindow(), share), $"{what} dimming the whole window");
        app.Key("Escape");
        app.WaitFor(_ => !DimmedBeside(under, app.CaptureWindow(), 0.9), $"{what} put away by Escape");
    }

    [WindowFact]
    public void In_a_wide_window_the_offer_the_advert_the_chooser_and_the_shortcuts_cover_all_of_it_and_block_what_is_under_them()
    {
        using var app = RunningApp.Start("--window", "1280x800");
        app.Click("Play");
        app.WaitFor(s => Pitch(s) > 0, "the sheet");
        app.WaitFrames(30);
        var sheet = app.CaptureWindow();

        app.Key("F1");
        DimsAllTillEscape(app, sheet, 0.2, "the shortcuts");

        app.Click("NoAdsButton");
        app.WaitFor(_ => DimmedBeside(sheet, app.CaptureWindow(), 0.45), "the offer dimming the whole window");
        var player = app.Find("Board/Player9");
        app.Drag("Board/Player9", 540, 700, steps: 6);
        app.Click("NoAdsClose");
        Assert.Equal(player, app.Find("Board/Player9"));

        app.Click("UI/Toolbar/Menu4Tab");
        app.Click("OpenImport");
        app.WaitFrames(5);
        var import = app.CaptureWindow();
        app.Click("FromDisk");
        DimsAllTillEscape(app, import, 0.5, "the chooser");

        app.Click("NoAdsButton");
        app.Click("WatchVideo");
        // The advert's own backdrop from corner to corner.
        (int x, int y)[] corners = [(4, 4), (1275, 4), (4, 795), (1275, 795), (300, 400), (1000, 400)];
        app.WaitFor(_ =>
        {
            var window = app.CaptureWindow();
            return corners.All(p => window.Near(p.x, p.y, 36, 18, 72, 6));
        }, "the advert over the whole window");
    }

    [WindowFact]
    public void Resizing_between_the_layouts_twenty_times_keeps_every_choice_and_the_open_panel_and_draws_the_sheet_each_time()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.Key("ctrl+4");
        app.Click("UI/Toolbar/Menu1/OpenFormation");
        app.WaitFrames(40);
        // Every choice of the sheet is in its line-up file within a second of being made.
        var lineup = Path.Combine(app.DataDir, "data", "lineups");
        Thread.Sleep(1500);
        var kept = Lineups(lineup);
        Assert.NotEqual("", kept);
        var before = app.Find("Board/Player5");
        var canvasBefore = app.CanvasInWindow();
        // Per window pixel of the sheet: the share of the pitch's top that is turf.
        double turf = TopOfPitch(app.Capture()) / (960 * 600 * Math.Pow(canvasBefore.height / 1920, 2));
        for (int i = 0; i < 20; i++)
        {
            bool wide = i % 2 == 0;
            float height = wide ? 800 : 960;
            RunningApp.Tool("xdotool", "windowsize", app.WindowId, wide ? "1280" : "540", height.ToString());
            double expected = turf * 960 * 600 * Math.Pow(height / 1920, 2);
            app.WaitFor(s => Math.Abs(app.CanvasInWindow().height - height) < 1 && TopOfPitch(s) > 0.9 * expected, $"the sheet drawn whole after resize {i + 1}");
            var canvas = app.CanvasInWindow();
            // Wide, the controls' column lies beside the sheet; narrow, the sheet fills the window's width.
            Assert.Equal(wide ? 1280 : 540, wide ? canvas.x * 2 + canvas.width * 2 : canvas.width, 2.0);
            var marker = app.Find("Board/Player5");
            // The same place on the sheet, whatever the window: the formation and the marker stayed.
            Assert.Equal((before.x - canvasBefore.x) / canvasBefore.width, (marker.x - canvas.x) / canvas.width, 0.01);
            Assert.Equal((before.y - canvasBefore.y) / canvasBefore.height, (marker.y - canvas.y) / canvas.height, 0.01);
            Assert.True(app.IsShown("UI/FormationPanel"), $"the formation panel closed at resize {i + 1}");
        }
        Thread.Sleep(1500);
        Assert.Equal(kept, Lineups(lineup));
    }

    private static string Lineups(string folder) =>
        string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ": " + File.ReadAllText(f)));

    [WindowFact]
    public void F11_puts_the_window_on_the_whole_screen_and_back()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        var window = app.WindowGeometry();
        app.Key("F11");
        app.WaitFor(_ => app.WindowGeometry() is { width: 1280, height: 1024 }, "the window on the whole 1280 x 1024 screen");
        app.WaitFor(_ => app.CanvasInWindow().height == 1024, "the sheet drawn at the screen's height");
        app.Key("F11");
        app.WaitFor(_ => app.WindowGeometry() == window, $"the window back at {window}");
    }

    [WindowFact]
    public void The_next_run_opens_the_window_where_and_as_large_as_the_last_one_left_it()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "kelvora-place-" + Guid.NewGuid().ToString("N")[..8]);
        string kept = dataDir + "-again";
        using (var first = RunningApp.StartUnsized(dataDir))
        {
            // A first run on a landscape screen opens wide.
            var opened = first.WindowGeometry();
            Assert.True(opened.width > opened.height, $"the first window is {opened.width} x {opened.height}, not wide");
            RunningApp.Tool("xdotool", "windowsize", "--sync", first.WindowId, "900", "700");
            RunningApp.Tool("xdotool", "windowmove", "--sync", first.WindowId, "50", "60");
            first.WaitFrames(5);
            Assert.Equal(0, first.Terminate(TimeSpan.FromSeconds(10)));
            CopyWindowFile(dataDir, kept);
        }
        using var second = RunningApp.StartUnsized(kept);
        Assert.Equal((50, 60, 900, 700), second.WindowGeometry());
    }

    /// <summary>Copies what a run kept of its window into another data folder, as a run's own folder goes with it.</summary>
    private static void CopyWindowFile(string from, string to)
    {
        var file = Path.Combine("config", "window.json");
        Directory.CreateDirectory(Path.Combine(to, "config"));
        File.Copy(Path.Combine(from, file), Path.Combine(to, file));
    }

    private static bool Maximised(RunningApp app) =>
        app.On("xprop", "-id", app.WindowId, "_NET_WM_STATE") is var state && state.Contains("_NET_WM_STATE_MAXIMIZED_VERT") && state.Contains("_NET_WM_STATE_MAXIMIZED_HORZ");

    private static void SetMaximised(RunningApp app, bool maximised) =>
        app.On("wmctrl", "-i", "-r", app.WindowId, "-b", (maximised ? "add" : "remove") + ",maximized_vert,maximized_horz");

    [WindowFact]
    public void A_window_left_maximised_opens_maximised_next_time_and_gives_back_its_own_size_when_restored()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "kelvora-maximised-" + Guid.NewGuid().ToString("N")[..8]);
        string kept = dataDir + "-again";
        var screen = VirtualScreen.WithWindowManager;
        using (var first = RunningApp.StartUnsized(dataDir, screen))
        {
            first.On("xdotool", "windowsize", "--sync", first.WindowId, "900", "700");
            first.WaitUntil(() => first.WindowGeometry() is { width: 900, height: 700 }, "the window at 900 x 700");
            SetMaximised(first, true);
            first.WaitUntil(() => Maximised(first) && first.WindowGeometry().width == 1280, "the window maximised by the window manager");
            first.WaitFrames(5);
            Assert.Equal(0, first.Terminate(TimeSpan.FromSeconds(10)));
            CopyWindowFile(dataDir, kept);
        }
        using var second = RunningApp.StartUnsized(kept, screen);
        second.WaitUntil(() => Maximised(second) && second.WindowGeometry().width == 1280, "the window maximised again, as wide as the screen");
        var window = second.WindowGeometry();
        Assert.True(window.width > window.height, $"the maximised window is {window.width} x {window.height}");
        // The program lays itself out for the maximised window: the canvas as tall as it is.
        second.WaitUntil(() => Math.Abs(second.CanvasInWindow().height - second.WindowGeometry().height) < 1, "the menu drawn at the window's height");
        SetMaximised(second, false);
        second.WaitUntil(() => !Maximised(second) && second.WindowGeometry() is { width: 900, height: 700 }, "the window back at its own 900 x 700");
    }
}
